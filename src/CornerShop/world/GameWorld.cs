using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>Builds the game's scene: the shop, its managers and the player.</summary>
public static class GameWorld
{
    public static void Build(Scene scene)
    {
        DataSetup.Build(scene);
        var tuning = Tuning.Load(Application.contentPath);

        // Systems start in the order they are created here, and those that build from the loaded game subscribe
        // to the data-loaded event when they start: keep the creation order the order of that event's subscribers.
        var services = new GameObject("Services");
        services.AddComponent<SoundsManager>();
        services.AddComponent<TutorialHandler>();
        services.AddComponent<AdsManager>();
        var root = new GameObject("Shop");
        root.isStatic = true;

        // The heads-up display comes last: the UI hub starts its panels after every other system has
        // built its part of the world from the loaded game.
        HudBuilder.Build(tuning);
    }
}
