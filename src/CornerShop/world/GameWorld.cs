using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>Builds the game's scene: the shop, its managers and the player.</summary>
public static class GameWorld
{
    public static void Build(Scene scene)
    {
        DataSetup.Build(scene);
        var root = new GameObject("Shop");
        root.isStatic = true;
    }
}
