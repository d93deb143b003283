namespace CornerShop.Engine;

/// <summary>
/// The scene's clock. A frame advances unscaled time by the real frame time (capped) and game time by that
/// times <see cref="timeScale"/>; fixed steps of <see cref="fixedDeltaTime"/> run as often as the accumulated
/// game time needs, up to <see cref="maxFixedStepsPerFrame"/>. A faster game runs more fixed steps per frame,
/// never a longer step.
/// </summary>
public sealed class FrameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>The longest real frame time accepted; a longer stall is treated as this long.</summary>
    public float maxDeltaTime { get; set; } = 0.25f;
    public int maxFixedStepsPerFrame { get; set; } = 16;
    public float timeScale { get; set; } = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double fixedTime { get; private set; }
    public int frameCount { get; private set; }
    public bool inFixedStep { get; internal set; }

    private double _accumulator;

    /// <summary>Starts a frame of <paramref name="realDelta"/> seconds and returns how many fixed steps it runs.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = MathF.Min(realDelta, maxDeltaTime);
        deltaTime = unscaledDeltaTime * MathF.Max(0f, timeScale);
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        _accumulator += deltaTime;
        int steps = (int)Math.Floor(_accumulator / fixedDeltaTime + 1e-9);
        if (steps > maxFixedStepsPerFrame)
        {
            steps = maxFixedStepsPerFrame;
            _accumulator = steps * fixedDeltaTime; // drop the backlog rather than spiral
        }
        _accumulator -= steps * fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed() => fixedTime += fixedDeltaTime;
    internal void EndFrame() => frameCount++;
}
