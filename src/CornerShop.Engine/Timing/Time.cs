namespace CornerShop.Engine;

/// <summary>The active scene's clock, read the way game code reads it. Inside a fixed step
/// <see cref="deltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static FrameClock Clock => Scene.Active?.clock ?? throw new InvalidOperationException("No active scene.");

    public static float deltaTime => Clock.inFixedStep ? Clock.fixedDeltaTime : Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float fixedDeltaTime => Clock.fixedDeltaTime;
    public static float time => (float)(Clock.inFixedStep ? Clock.fixedTime : Clock.time);
    public static double timeAsDouble => Clock.time;
    public static float unscaledTime => (float)Clock.unscaledTime;
    /// <summary>Real seconds since the scene started (the scene's unscaled clock).</summary>
    public static float realtimeSinceStartup => (float)Clock.unscaledTime;
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }
}
