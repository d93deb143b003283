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

        // The heads-up display comes last: the UI hub starts its panels after every other system has
        // built its part of the world from the loaded game.
        HudBuilder.Build();
    }
}
