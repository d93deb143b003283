namespace CornerShop.Engine;

public sealed record GameHostOptions
{
    /// <summary>Seed of the scene's random source.</summary>
    public int seed { get; init; } = 1;
    /// <summary>The data folder; null keeps the save and settings in memory only.</summary>
    public string? dataFolder { get; init; }
    /// <summary>Seconds per frame for <see cref="GameHost.Step()"/>, <see cref="GameHost.RunFor"/> and <see cref="GameHost.RunUntil"/>.</summary>
    public float frameTime { get; init; } = 1f / 60f;
}

/// <summary>
/// Runs a scene without a window on a manual clock: build it, step frames, raise pause, resume and quit.
/// Tests, benchmarks and the headless mode use it; the desktop program drives the same scene from real frames.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(Action<Scene> build, GameHostOptions? options = null)
    {
        this.options = options ?? new GameHostOptions();
        Scene.Active?.Teardown();
        Application.UseDataFolder(this.options.dataFolder);
        scene = new Scene("Game", this.options.seed);
        build(scene);
    }

    public GameHostOptions options { get; }
    public Scene scene { get; }
    public InputState input => scene.input;
    public double time => scene.clock.time;
    public int frameCount => scene.clock.frameCount;

    /// <summary>One frame of the configured frame time.</summary>
    public void Step() => Step(options.frameTime);

    public void Step(float dt) => scene.Step(dt);

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = scene.clock.unscaledTime + seconds - 1e-6;
        while (scene.clock.unscaledTime < end) Step();
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if <paramref name="timeoutSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        if (condition()) return true;
        double end = scene.clock.unscaledTime + timeoutSeconds;
        while (scene.clock.unscaledTime < end)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    public void Pause()
    {
        Application.isFocused = false;
        scene.SendApplicationPause(true);
    }

    public void Resume()
    {
        Application.isFocused = true;
        scene.SendApplicationPause(false);
    }

    /// <summary>The close path: pause (which saves), then quit.</summary>
    public void Quit()
    {
        scene.SendApplicationPause(true);
        scene.SendApplicationQuit();
    }

    public void Dispose() => scene.Teardown();
}
