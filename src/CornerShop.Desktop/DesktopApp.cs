using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CornerShop.Engine;
using CornerShop.UI;
using CornerShop.World;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The game in a raylib window: each frame reads the window state and input, steps the scene (unless paused),
/// draws the scene and its interface, and handles the program's own keys (Esc pause menu, F2 screenshot, F11 full
/// screen). Closing by any route (window button, pause-menu Quit, a quit request from the game, SIGINT or SIGTERM,
/// the end of a <c>--frames</c> or <c>--screenshot</c> run) goes through <see cref="AppLifecycle.Close"/>, which saves.
/// </summary>
internal sealed class DesktopApp
{
    private const float ScreenshotFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly int _seed;
    private volatile bool _closeRequested;

    private DesktopApp(DesktopOptions options, string dataFolder, int seed)
    {
        _options = options;
        _dataFolder = dataFolder;
        _seed = seed;
    }

    public static int Run(DesktopOptions options, string dataFolder, int seed) => new DesktopApp(options, dataFolder, seed).Run();

    private int Run()
    {
        var startClock = Stopwatch.StartNew();
        // The surfaces' textures are painted on the thread pool while the scene is built and the window opens.
        var surfacePainting = SurfaceTextures.PaintAllAsync();
        string? shotPath = _options.screenshot == null ? null : Path.GetFullPath(_options.screenshot);
        bool shotMode = shotPath != null;
        var setup = new GameSetup { seed = _seed, scenario = _options.scenario };
        using var host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = _seed, dataFolder = _dataFolder });
        string? screenshotsFolder = Application.savingEnabled ? Path.Combine(_dataFolder, "screenshots") : null;
        UseWorkingFolderForRaylib(screenshotsFolder);

        // The command line wins over the window mode and size kept in the settings.
        bool flagsChoose = _options.fullscreen || _options.windowed || _options.resolution != null;
        bool fullscreen = flagsChoose ? _options.fullscreen : MachineSettings.FullScreen();
        var (w, h) = _options.resolution ?? (flagsChoose ? null : MachineSettings.WindowSize()) ?? (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        host.scene.window.Set(fullscreen, (w, h));
        int appliedWindow = host.scene.window.version;
        // Multisampling is chosen as the window opens, from the quality level the settings last used.
        host.scene.quality.level = _options.quality ?? MachineSettings.Quality();
        var msaa = host.scene.quality.msaaSamples > 0 ? ConfigFlags.Msaa4xHint : 0;
        // The scene starts before the window opens: its first frame, of no time, starts the saved game's loading and
        // the splash, whose waits are in real time, so the time spent opening the window and loading the fonts
        // counts towards them (it is the first window frame's time).
        host.scene.input.screenSize = new Vector2(w, h);
        host.Step(0f);
        var sinceSceneStart = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (shotMode ? 0 : ConfigFlags.VSyncHint) | msaa);
        Raylib.InitWindow(w, h, "CornerShop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("CornerShop: the window could not be opened");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        int appliedFps = host.scene.quality.targetFrameRate;
        Raylib.SetTargetFPS(shotMode ? 0 : appliedFps);
        FitOrFullscreen(fullscreen, _options.resolution != null || (!flagsChoose && MachineSettings.WindowSize() != null), w, h);
        Application.urlOpener = XdgOpen.Open;

        // Raylib resources are released explicitly, before the window (and its GL context) closes.
        var fonts = FontSet.Load();
        // The scene's renderer (shaders, meshes, textures) is made once the first frame is up, under the splash, or
        // as soon as the 3D view is first drawn: the first frame does not wait for it.
        SceneRenderer? renderer = null;
        SceneRenderer Renderer()
        {
            if (renderer != null) return renderer;
            renderer = new SceneRenderer(fonts, surfacePainting) { qualityOverride = _options.quality };
            if (!renderer.shaders.ready) Console.Error.WriteLine("CornerShop: warning: the scene shaders did not compile; drawing may be wrong");
            return renderer;
        }
        var frameStats = new FrameStatsOverlay();
        if (_options.view != null) AddViewCamera(host.scene, _options.view);
        var painter = new UiPainter(fonts);
        var audio = AudioOutput.Open(!_options.noSound);
        audio.Attach(host.scene.sounds, host.input);
        if (_options.measureStartup && !_options.noSound) audio.WaitUntilReady();
        var toasts = new Toasts();
        var clock = Stopwatch.StartNew();
        var menu = new PauseMenu(Application.savingEnabled
            ? $"Progress is saved in {Application.persistentDataPath}"
            : $"Saving is off: {Application.dataFolderProblem}");
        var lifecycle = new AppLifecycle(host);

        if (Application.dataFolderProblem != null) toasts.Show("Saving is off: " + Application.dataFolderProblem, 0, 8f, warning: true);
        menu.resume.onClick += () => Resume(menu, host);
        menu.quit.onClick += () => _closeRequested = true;
        menu.skipTutorial.onClick += () =>
        {
            CornerShop.Progression.TutorialHandler.instance?.SkipTutorial();
            Resume(menu, host);
        };
        menu.settings.onClick += () =>
        {
            Resume(menu, host);
            CornerShop.UI.SettingsHandler.Instance?.OpenSettingsPanel(true);
        };
        Action onQuit = () => _closeRequested = true;
        Application.QuitRequested += onQuit;
        var signals = new List<PosixSignalRegistration>();
        foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                _closeRequested = true;
            }));

        int exitCode = 0;
        int frame = 0;
        bool stateShown = false;
        bool readyShown = false;
        // The first frame's mouse delta is the distance from (0, 0) to wherever the pointer starts: drop it.
        bool cursorCaptured = false, skipMouseDelta = true;
        Vector2 menuPressAt = default;
        try
        {
            while (!_closeRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                bool focused = shotMode || Raylib.IsWindowFocused();
                bool minimized = !shotMode && Raylib.IsWindowMinimized();
                lifecycle.WindowState(focused, minimized);
                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                float dt = shotMode ? ScreenshotFrameTime : frame == 0 ? (float)sinceSceneStart.Elapsed.TotalSeconds : Raylib.GetFrameTime();

                RaylibInput.BeginFrame();
                if (!shotMode && (RaylibInput.WasPressed(KeyboardKey.Escape) || PadInput.PausePressed()))
                {
                    if (menu.isOpen) Resume(menu, host);
                    else if (!host.input.escapeClaimed) menu.Open(CornerShop.Progression.TutorialHandler.instance is { canSkip: true });
                }
                if (!shotMode && RaylibInput.WasPressed(KeyboardKey.F3)) frameStats.Toggle();
                if (!shotMode && RaylibInput.WasPressed(KeyboardKey.F11))
                {
                    bool full = !IsFullscreen();
                    MachineSettings.SetDisplay(full, MachineSettings.WindowSize());
                    host.scene.window.Set(full, host.scene.window.size);
                }
                if (!shotMode && host.scene.window.version != appliedWindow)
                {
                    appliedWindow = host.scene.window.version;
                    ApplyWindow(host.scene.window);
                }
                if (!shotMode && host.scene.quality.targetFrameRate != appliedFps)
                {
                    appliedFps = host.scene.quality.targetFrameRate;
                    Raylib.SetTargetFPS(appliedFps);
                }
                bool screenshotKey = !shotMode && RaylibInput.WasPressed(KeyboardKey.F2);

                if (menu.isOpen)
                {
                    menu.ui.Process(new UIFrameInput(screen, RaylibInput.MousePointer(ref menuPressAt), Raylib.GetMousePosition(),
                        Raylib.GetMouseWheelMove()), dt);
                }

                // A screenshot run takes no input at all, so it shows the same view every time.
                if (!shotMode) RaylibInput.Feed(host.input, focused, skipMouseDelta, dt);
                else host.input.screenSize = screen;
                skipMouseDelta = false;
                bool running = !menu.isOpen && !lifecycle.paused;
                host.scene.isDrawn = !minimized;
                if (running) host.Step(dt);

                bool wantCaptured = !shotMode && running && focused && host.input.cursorLocked;
                if (wantCaptured != cursorCaptured)
                {
                    if (wantCaptured) Raylib.DisableCursor();
                    else Raylib.EnableCursor();
                    cursorCaptured = wantCaptured;
                    skipMouseDelta = true;
                }
                audio.Update();

                Raylib.BeginDrawing();
                if (!minimized)
                {
                    // Nothing of the game state is drawn before the saved game is in place: until then the
                    // loading splash (an opaque full-screen canvas) shows, or a plain loading screen without one.
                    // Under the splash the 3D view is drawn once early on, out of sight, so the first view of the
                    // loaded game does not also pay for the renderer's first use.
                    bool ready = UIManager.GameStateReady, covered = Canvas.IsScreenCovered(host.scene);
                    if (ready && !covered) Renderer().Draw(host.scene, CornerShop.Engine.Camera.main, screen);
                    else
                    {
                        if (covered && frame == 2) Renderer().Draw(host.scene, CornerShop.Engine.Camera.main, screen);
                        Raylib.ClearBackground(Raylib_cs.Color.Black);
                    }
                    if (ready || covered)
                    {
                        painter.padHints = host.input.lastDevice == InputDevice.Gamepad;
                        foreach (var canvas in Canvas.All(host.scene)) painter.Draw(canvas.ui, screen);
                    }
                    else LoadingScreen.Draw(fonts, screen, clock.Elapsed.TotalSeconds);
                    if (menu.isOpen) painter.Draw(menu.ui, screen);
                    if (renderer != null) frameStats.Draw(fonts, Raylib.GetFrameTime(), renderer.stats, renderer.quality, screen);
                }
                frame++;
                if (frame == 2) Renderer();
                if (!readyShown && UIManager.GameStateReady)
                {
                    readyShown = true;
                    if (_options.measureStartup)
                        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                            $"startup ready_ms={startClock.Elapsed.TotalMilliseconds:0} frame={frame}"));
                }
                if (frame == 1 && _options.measureStartup)
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"startup first_frame_ms={startClock.Elapsed.TotalMilliseconds:0} sound={(_options.noSound ? "off" : audio.available ? "on" : "rendered, no device")}"));
                if (_options.measureStartup && !stateShown && !minimized && ShowsLoadedGame(host.scene))
                {
                    // The first frame that shows the loaded game; a measuring run without --frames ends with it.
                    stateShown = true;
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"startup state_ms={startClock.Elapsed.TotalMilliseconds:0} frames={frame}"));
                    if (_options.frames == null) _closeRequested = true;
                }
                if (shotMode && frame >= (_options.frames ?? DesktopOptions.DefaultScreenshotFrames))
                {
                    string? error = Screenshots.SaveFrame(shotPath!);
                    if (error != null)
                    {
                        Console.Error.WriteLine("CornerShop: screenshot failed: " + error);
                        exitCode = 1;
                    }
                    _closeRequested = true;
                }
                else if (screenshotKey) TakeScreenshot(screenshotsFolder, toasts, clock.Elapsed.TotalSeconds);
                toasts.Draw(fonts, screen, clock.Elapsed.TotalSeconds);
                Raylib.EndDrawing();

                if (!shotMode && _options.frames is { } limit && frame >= limit) _closeRequested = true;
            }
        }
        finally
        {
            lifecycle.Close();
            Application.QuitRequested -= onQuit;
            foreach (var s in signals) s.Dispose();
        }
        audio.Dispose();
        renderer?.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>A camera over every other at a named viewpoint, for pictures of the shop.</summary>
    private static void AddViewCamera(Scene scene, string view)
    {
        var (eye, target) = ShopViews.Get(view);
        var go = new GameObject("ViewCamera");
        go.transform.SetPositionAndRotation(eye, Rotation.LookRotation(target - eye));
        go.AddComponent<CornerShop.Engine.Camera>(c =>
        {
            c.fieldOfView = 62f;
            c.priority = 1000;
            c.farClip = 220f;
        });
    }

    /// <summary>The loaded game is drawn: its state is ready and no splash covers the view of it.</summary>
    private static bool ShowsLoadedGame(Scene scene) => UIManager.GameStateReady && !Canvas.IsScreenCovered(scene);

    private static void Resume(PauseMenu menu, GameHost host)
    {
        menu.Close();
        host.input.cursorLocked = true;
    }

    private static void TakeScreenshot(string? folder, Toasts toasts, double now)
    {
        if (folder == null)
        {
            toasts.Show("Screenshot not saved: " + (Application.dataFolderProblem ?? "saving is off"), now, 4f, warning: true);
            return;
        }
        string path = Screenshots.NextPath(folder, Application.Now);
        string? error = Screenshots.SaveFrame(path);
        if (error == null) toasts.Show("Screenshot saved: " + path, now);
        else
        {
            toasts.Show("Screenshot failed: " + error, now, 4f, warning: true);
            Console.Error.WriteLine("CornerShop: screenshot failed: " + error);
        }
    }

    /// <summary>
    /// raylib saves its own F12 screenshots into the working folder it finds at start; point that at the data
    /// folder's screenshots (or the temporary folder when saving is off) so they never land in the user's folder.
    /// Every path from the command line is already absolute by now.
    /// </summary>
    private static void UseWorkingFolderForRaylib(string? screenshotsFolder)
    {
        try
        {
            string dir = screenshotsFolder ?? Path.GetTempPath();
            Directory.CreateDirectory(dir);
            Directory.SetCurrentDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CornerShop: warning: cannot use '{screenshotsFolder}' for screenshots: {e.Message}");
        }
    }

    private static bool IsFullscreen() => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window in the mode and size the settings ask for.</summary>
    private static void ApplyWindow(WindowSettings want)
    {
        if (want.fullScreen != IsFullscreen())
        {
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
        }
        if (!want.fullScreen && want.size is { } size) FitWindow(size.width, size.height);
    }

    /// <summary>The window at this size, shrunk to fit the screen when it is larger.</summary>
    private static void FitWindow(int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            float k = MathF.Min(mw * 0.95f / w, mh * 0.9f / h);
            (w, h) = ((int)(w * k), (int)(h * k));
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }

    /// <summary>Full screen (a real mode change when a size was asked for, a borderless window otherwise), or the window fitted to the screen.</summary>
    private static void FitOrFullscreen(bool fullscreen, bool sizeGiven, int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (fullscreen)
        {
            if (sizeGiven) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
            return;
        }
        // A window larger than the screen is shrunk to fit it.
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            float k = MathF.Min(mw * 0.95f / w, mh * 0.9f / h);
            Raylib.SetWindowSize((int)(w * k), (int)(h * k));
        }
    }
}
