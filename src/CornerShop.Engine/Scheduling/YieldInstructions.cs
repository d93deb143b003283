namespace CornerShop.Engine;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin(FrameClock clock) { }

    /// <summary>True while the routine must stay suspended.</summary>
    internal abstract bool KeepWaiting(FrameClock clock);
}

/// <summary>Waits for a number of seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;
    public float seconds { get; } = seconds;
    internal override void Begin(FrameClock clock) => _until = clock.time + seconds;
    internal override bool KeepWaiting(FrameClock clock) => clock.time < _until - 1e-7;
}

/// <summary>Waits for a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;
    public float seconds { get; } = seconds;
    internal override void Begin(FrameClock clock) => _until = clock.unscaledTime + seconds;
    internal override bool KeepWaiting(FrameClock clock) => clock.unscaledTime < _until - 1e-7;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(FrameClock clock) => !condition();
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(FrameClock clock) => condition();
}
