using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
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
        var data = DataSetup.Build(scene);
        if (gameSetup.guidedFirstDay is { } guided) data.dataReader.newGameData.tutorialData.isTutorialActive = guided;
        TerminalShowcase.PrepareIfChosen(DataManager.Instance);
        var tuning = Tuning.Load(Application.contentPath);
        TellAboutBadSettings();
        // The splash covers the screen from the first frame until the saved game is loaded.
        var frontEnd = FrontEndBuilder.Build(FrontEndSettings.Load(Application.contentPath));

        // Systems start in the order they are created here, and those that build from the loaded game subscribe
        // to the data-loaded event when they start: keep the creation order the order of that event's subscribers.
        var customers = CustomerBuilder.Build(scene);
        StaffBuilder.Build(customers);
        var services = new GameObject("Services");
        services.AddComponent<SoundsManager>(s => s.Data = SoundsData.Load(Application.contentPath));
        services.AddComponent<Haptics>();
        MonetizationBuilder.Build(services.transform, AdsSetting.Load(Application.contentPath));
        frontEnd.AddServices(services);

        var hud = ControlsHud.Build();
        WorldPropsBuilder.Build();
        hud.canvas.gameObject.AddComponent<TouchControlsVisibility>(v =>
        {
            v.controls = [hud.joystick, hud.lookZone, hud.jumpButton, hud.sprintButton];
            v.hintLine = hud.hints;
        });
        ShopBuilder.Build();
        StoreBuilder.Build();
        OrderWidgetBuilder.Build();
        CheckoutBuilder.Build();
        BuildPlayer(hud);
        InteractablesBuilder.Build();
        // The tutorial points at the boxes and racks rebuilt from the save: it starts after them.
        TutorialBuilder.Build(services, hud);

        // The heads-up display comes last: the UI hub starts its panels after every other system has
        // built its part of the world from the loaded game.
        var hudWidgets = HudBuilder.Build(tuning);
        PricePanelBuilder.Build();
        StaffBuilder.BuildHirePanel();
        WorldPropsBuilder.BuildPanel();
        StaffedWeek.AddDriverIfChosen();
        StaffShowcase.AddIfChosen();
        var terminal = ShopTerminalBuilder.Build();
        LicenseCardsBuilder.AddToTerminal(terminal);
        if (UIManager.instance?.shopHandler?.servicesParent is { } serviceList && StaffBuilder.staffKinds is { } staff)
            ServicesCardsBuilder.Build(serviceList, staff);
        BuildSettings(hudWidgets);
        if (TerminalShowcase.IsShowcase(gameSetup.scenario)) new GameObject("Showcase").AddComponent<TerminalShowcase>();
        if (PlayerShowcase.IsShowcase(gameSetup.scenario)) new GameObject("Showcase").AddComponent<PlayerShowcase>();
        if (FrontEndShowcase.IsShowcase(gameSetup.scenario)) new GameObject("Showcase").AddComponent<FrontEndShowcase>();
        if (ProgressionScenarios.IsProgression(gameSetup.scenario)) new GameObject("Showcase").AddComponent<ProgressionShowcase>();
        if (UIManager.instance?.Timesystem is { } clock) ProgressionPanelsBuilder.Build(clock);
    }

    /// <summary>
    /// The player: a body with a character controller, the walker and the hands (<see cref="PlayerController"/>),
    /// the eye camera with the holders in front of it, the camera rig with its counter and shop viewpoints, and
    /// the context buttons and sell panel of the controls.
    /// </summary>
    public static FirstPersonWalker BuildPlayer(ControlsHud? hud)
    {
        var body = new GameObject("Player");
        body.transform.position = ShopLayout.PlayerStart;
        body.transform.rotation = Rotation.Euler(0, ShopLayout.PlayerStartYaw, 0);
        body.layer = Physics.IgnoreRaycastLayer;
        body.AddComponent<CharacterController>();
        // Customers walk around the player instead of through them.
        body.AddComponent<NavBlocker>(b => b.radius = 0.35f);
        var eye = new GameObject("PlayerCamera", body.transform);
        var panel = hud != null ? GameplayPanelBuilder.Build(hud) : null;
        var walker = body.AddComponent<FirstPersonWalker>(w =>
        {
            w.cameraTransform = eye.transform;
            w.joystick = hud?.joystick;
            w.lookZone = hud?.lookZone;
            w.jumpButton = hud?.jumpButton;
            w.sprintButton = hud?.sprintButton;
            w.inputs = panel?.starterAssetsInputs;
        });
        eye.transform.localPosition = new Vector3(0, walker.eyeHeight, 0);
        var eyeCamera = eye.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 62f;
            c.nearClip = 0.05f;
            c.farClip = 220f;
        });

        var objectHolder = new GameObject("ObjectHolder", eye.transform);
        // Held things sit at their own offset from this point (a box at about a third of a metre below the eyes and
        // three quarters of a metre ahead), so the holder itself is at the eye.
        objectHolder.transform.localPosition = Vector3.Zero;
        var rackHolder = new GameObject("RackHolder", body.transform);
        rackHolder.transform.localPosition = new Vector3(0f, 0f, 2.1f);
        // Carried with the held box: tells when the box touches a wall from inside, so it is not thrown through it.
        var wallDetector = new GameObject("WallDetector", objectHolder.transform);
        wallDetector.transform.localPosition = new Vector3(0f, -0.35f, 0.75f);
        wallDetector.AddComponent<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.useGravity = false;
        });
        wallDetector.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(0.55f, 0.45f, 0.55f);
        });
        var detector = wallDetector.AddComponent<BoxDetectWall>();
        wallDetector.SetActive(false);
        body.AddComponent<PlayerController>(p =>
        {
            p.WallDectector = detector;
            p.Controller = walker;
            p.Origin = eye.transform;
            p.ObjectHolder = objectHolder.transform;
            p.RackHolder = rackHolder.transform;
            p.RayLayerMask = ~((1 << PlayerController.HeldLayer) | (1 << Physics.IgnoreRaycastLayer) | (1 << ShopLayout.ObstacleLayer));
        });
        if (panel != null) panel.Controller = PlayerController.Instance;
        body.AddComponent<WorldTap>();

        BuildCameraRig(eye.transform, eyeCamera);
        if (hud != null) GameplayPanelBuilder.BuildSellPanel();
        return walker;
    }

    /// <summary>The camera rig: a blend camera over the player's own, and the counter and shop viewpoints.</summary>
    private static void BuildCameraRig(Transform follow, Camera eyeCamera)
    {
        var rig = new GameObject("CameraRig");
        var blend = new GameObject("BlendCamera", rig.transform);
        var blendCamera = blend.AddComponent<Camera>(c =>
        {
            c.fieldOfView = eyeCamera.fieldOfView;
            c.nearClip = eyeCamera.nearClip;
            c.farClip = eyeCamera.farClip;
            c.priority = 10;
        });
        var counter = new GameObject("CounterCamera", rig.transform);
        counter.transform.position = ShopLayout.CounterViewPoint;
        counter.transform.rotation = Rotation.Euler(ShopLayout.CounterViewPitch, ShopLayout.CashierFacingYaw, 0f);
        var store = new GameObject("StoreCamera", rig.transform);
        store.transform.position = new Vector3(0f, 4.6f, -1.2f);
        store.transform.rotation = Rotation.Euler(42f, 0f, 0f);
        rig.AddComponent<CameraController>(c =>
        {
            c.GameCameras = new[] { eyeCamera, blendCamera };
            c.FollowCamera = follow;
            c.CounterCamera = counter.transform;
            c.StoreCamera = store.transform;
        });
    }

    /// <summary>The settings panel, started by the UI hub first, and its button on the heads-up display.</summary>
    private static void BuildSettings(HudWidgets hud)
    {
        var settings = SettingsPanelBuilder.Build(SettingsContent.Load(Application.contentPath));
        UIManager.instance?.RegisterStartup(UIStartupStep.Settings, settings.InitializeSettings);
        if (UICanvasControllerInput.Instance is { } panel) settings.KeysChanged += panel.RefreshKeys;
        // Under the SHOP button at the right edge: the top-left row already holds the clock and the boost.
        var button = UiKit.Button(hud.root, "SettingsButton", "Settings", new Vector2(1, 0), new Vector2(-28, 330), new Vector2(240, 70), color: UiKit.PanelColor);
        button.label!.color = Color.White;
        button.label.fontSize = 32;
        button.onClick += () => settings.OpenSettingsPanel(true);
    }

    /// <summary>Settings of this computer that could not be used are dropped (their defaults apply) and the player is told once.</summary>
    private static void TellAboutBadSettings()
    {
        var problems = new List<string>(Application.settings.problems);
        Application.settings.problems.Clear();
        foreach (var p in MachineSettings.Repair())
        {
            EngineLog.Warning(p);
            problems.Add(p);
        }
        if (problems.Count > 0)
            DataManager.Instance?.AddSaveNotice(problems.Count == 1 ? problems[0] : $"{problems.Count} settings could not be used and are back to their defaults (see the log)");
    }

    private static void SetDaylight(RenderSettings rs)
    {
        rs.skyColor = Color.Rgba(104, 168, 232);
        rs.horizonColor = Color.Rgba(214, 232, 246);
        rs.ambientColor = Color.Rgba(168, 170, 182);
        rs.sunColor = Color.Rgba(255, 248, 232);
        rs.sunDirection = Vector3.Normalize(new(-0.35f, -1f, 0.5f));
        rs.sunIntensity = 0.9f;
        FitLight(rs, 0, 0);
    }

    /// <summary>
    /// The rooms the lamps light (the shop and every expansion room beside it) and the ground the shadow map covers
    /// (the shop, the <paramref name="openAreas"/> rooms opened so far and a margin of street), so the map's detail
    /// goes where the player can walk. <paramref name="rooms"/> is how many expansion rooms stand beside the shop.
    /// </summary>
    public static void FitLight(RenderSettings rs, int openAreas, int rooms)
    {
        var max = new Vector3(ShopLayout.InteriorMaxX, ShopLayout.WallHeight, ShopLayout.InteriorMaxZ);
        var min = new Vector3(ShopLayout.InteriorMinX, 0f, ShopLayout.InteriorMinZ);
        var openMin = openAreas > 0 ? min with { X = ExpansionLayout.AreaMinX(openAreas) } : min;
        var allMin = rooms > 0 ? min with { X = ExpansionLayout.AreaMinX(rooms) } : min;
        // A room reaches halfway into its walls, so their inner faces are lit as the room is.
        var halfWall = new Vector3(ShopLayout.WallThickness / 2, 0f, ShopLayout.WallThickness / 2);
        rs.interior = Bounds.FromMinMax(allMin - halfWall, max + halfWall);
        rs.shadowArea = Bounds.FromMinMax(openMin - new Vector3(3f, 0f, 4f), max + new Vector3(3f, 0f, 3f));
    }
}
