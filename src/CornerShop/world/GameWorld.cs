using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>Builds the game's scene: the on-screen controls, the shop, its managers and the player.</summary>
public static class GameWorld
{
    /// <summary>The setup of the scene built last.</summary>
    public static GameSetup setup { get; private set; } = new();

    public static void Build(Scene scene) => Build(scene, new GameSetup());

    public static void Build(Scene scene, GameSetup gameSetup)
    {
        setup = gameSetup;
        SetDaylight(scene.renderSettings);
        DataSetup.Build(scene);
        var tuning = Tuning.Load(Application.contentPath);

        // Systems start in the order they are created here, and those that build from the loaded game subscribe
        // to the data-loaded event when they start: keep the creation order the order of that event's subscribers.
        var services = new GameObject("Services");
        services.AddComponent<SoundsManager>();
        services.AddComponent<TutorialHandler>();
        services.AddComponent<AdsManager>();

        var hud = ControlsHud.Build();
        ShopBuilder.Build();
        StoreBuilder.Build();
        BuildPlayer(hud);

        // The heads-up display comes last: the UI hub starts its panels after every other system has
        // built its part of the world from the loaded game.
        HudBuilder.Build(tuning);
    }

    /// <summary>The player: a body with a character controller and the walker, and the camera at eye height.</summary>
    public static FirstPersonWalker BuildPlayer(ControlsHud? hud)
    {
        var body = new GameObject("Player");
        body.transform.position = ShopLayout.PlayerStart;
        body.transform.rotation = Rotation.Euler(0, ShopLayout.PlayerStartYaw, 0);
        body.AddComponent<CharacterController>();
        var eye = new GameObject("PlayerCamera", body.transform);
        var walker = body.AddComponent<FirstPersonWalker>(w =>
        {
            w.cameraTransform = eye.transform;
            w.joystick = hud?.joystick;
            w.lookZone = hud?.lookZone;
            w.jumpButton = hud?.jumpButton;
            w.sprintButton = hud?.sprintButton;
        });
        eye.transform.localPosition = new System.Numerics.Vector3(0, walker.eyeHeight, 0);
        eye.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 62f;
            c.nearClip = 0.05f;
            c.farClip = 220f;
        });
        return walker;
    }

    private static void SetDaylight(RenderSettings rs)
    {
        rs.skyColor = Color.Rgba(104, 168, 232);
        rs.horizonColor = Color.Rgba(214, 232, 246);
        rs.ambientColor = Color.Rgba(168, 170, 182);
        rs.sunColor = Color.Rgba(255, 248, 232);
        rs.sunDirection = System.Numerics.Vector3.Normalize(new(-0.35f, -1f, 0.5f));
        rs.sunIntensity = 0.9f;
    }
}
