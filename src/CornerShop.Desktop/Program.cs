using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new GameHost(GameWorld.Build);
        host.RunFor(1f);
        Console.WriteLine($"frames={host.frameCount}");
        return 0;
    }
}
