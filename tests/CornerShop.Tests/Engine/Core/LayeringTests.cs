using System.Reflection;

namespace CornerShop.Tests.Engine.Core;

public sealed class LayeringTests
{
    [Theory]
    [InlineData(typeof(CornerShop.Engine.Scene))]
    [InlineData(typeof(CornerShop.World.GameWorld))]
    public void Engine_and_game_assemblies_do_not_reference_raylib(Type inAssembly)
    {
        var refs = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_engine_does_not_reference_the_game()
    {
        var refs = typeof(CornerShop.Engine.Scene).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("CornerShop", refs);
        Assert.DoesNotContain("CornerShop.Desktop", refs);
        Assert.Equal(typeof(CornerShop.World.GameWorld).Assembly.GetReferencedAssemblies()
            .Where(a => a.Name!.StartsWith("CornerShop")).Select(a => a.Name), new[] { "CornerShop.Engine" });
    }
}
