namespace CornerShop.Engine;

/// <summary>
/// A value animated over time. Set it up with the fluent setters right after creating it; it starts on the next
/// tween pass. The start value is read when the delay has passed, so chained tweens start from where the previous
/// one left off.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _elapsed;
    private bool _begun;

    protected Tween(float duration, Transform? target)
    {
        this.duration = MathF.Max(0f, duration);
        this.target = target;
    }

    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public bool unscaled { get; private set; }
    /// <summary>The transform this tween moves; the tween dies with its object.</summary>
    public Transform? target { get; }
    public bool isComplete { get; private set; }
    public bool isKilled { get; private set; }
    public bool isActive => !isComplete && !isKilled;
    internal bool inSequence { get; set; }

    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            if (!_begun) { _begun = true; Begin(); }
            Apply(1f);
            Finish();
        }
        isKilled = true;
    }

    /// <summary>Advances by <paramref name="dt"/>; returns the unused time once complete (for sequences).</summary>
    internal float Advance(float dt)
    {
        if (!isActive) return dt;
        if (target != null && target.gameObject.isDestroyed) { isKilled = true; return 0f; }
        _elapsed += dt;
        if (_elapsed < delay) return 0f;
        if (!_begun) { _begun = true; Begin(); }
        float t = duration <= 0f ? 1f : (_elapsed - delay) / duration;
        if (t >= 1f)
        {
            Apply(1f);
            float left = _elapsed - delay - duration;
            Finish();
            return MathF.Max(0f, left);
        }
        Apply(Easing.Evaluate(ease, t));
        return 0f;
    }

    private void Finish()
    {
        isComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start value.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies eased progress in [0, 1] (out-back may overshoot).</summary>
    protected abstract void Apply(float easedProgress);
}
