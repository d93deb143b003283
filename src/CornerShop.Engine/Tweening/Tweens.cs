/*
 * Animates transforms and floats over time, alone or chained. The factories in Tweens put a new
 * tween in the active scene's TweenRunner, whose Run advances the active ones by the frame's time
 * and then drops those that ended. Concrete tweens store their start in Begin and write an
 * interpolated value in Apply. A Sequence instead feeds time to one step after another, so the
 * runner drives it through StepSequence and skips plain tweens marked inSequence.
 */
using System.Numerics;

namespace CornerShop.Engine;

internal sealed class PositionTween(Transform t, Vector3 to, float duration, bool local) : Tween(duration, t)
{
    private Vector3 _from;
    protected override void Begin() => _from = local ? target!.localPosition : target!.position;
    protected override void Apply(float p)
    {
        // Lerp does not clamp, so an ease that overshoots carries the object past its goal: from x
        // = 0 to 10, p = 1.1 gives 11.
        var v = Vector3.Lerp(_from, to, p);
        if (local) target!.localPosition = v; else target!.position = v;
    }
}

internal sealed class RotationTween(Transform t, Quaternion to, float duration, bool local) : Tween(duration, t)
{
    private Quaternion _from;
    protected override void Begin() => _from = local ? target!.localRotation : target!.rotation;
    protected override void Apply(float p)
    {
        // Slerp takes the shorter way round; out-back overshoot is clamped for rotations.
        var q = Quaternion.Slerp(_from, to, FloatMath.Clamp01(p));
        if (local) target!.localRotation = q; else target!.rotation = q;
    }
}

internal sealed class ScaleTween(Transform t, Vector3 to, float duration) : Tween(duration, t)
{
    private Vector3 _from;
    protected override void Begin() => _from = target!.localScale;
    protected override void Apply(float p) => target!.localScale = Vector3.Lerp(_from, to, p);
}

/// <summary>
/// The start is read once, in Begin, after any delay. An owner ends the tween when its object is
/// destroyed and lets the runner's Kill find it; without one neither applies.
/// </summary>
internal sealed class FloatTween(Func<float> getFrom, float to, float duration, Action<float> setter, Transform? owner) : Tween(duration, owner)
{
    private float _from;
    protected override void Begin() => _from = getFrom();
    protected override void Apply(float p) => setter(FloatMath.LerpUnclamped(_from, to, p));
}

internal sealed class IntervalTween(float duration, Action? callback) : Tween(duration, null)
{
    protected override void Apply(float p) { }
    internal Action? callbackAtEnd => callback;
}

/// <summary>Tweens run one after another; callbacks and pauses can sit between them.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _steps = new();
    private int _current;
    private float _waited;

    /// <summary>
    /// With no target of its own, the sequence outlives a destroyed object: only the steps that
    /// move that object end, and the next step follows.
    /// </summary>
    internal Sequence() : base(0f, null) { }

    public Sequence Append(Tween tween)
    {
        // A step made by a factory such as MoveTo is already in the runner's list; this mark keeps
        // the runner from advancing it a second time beside the sequence.
        tween.inSequence = true;
        _steps.Add(tween);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds, null));

    public Sequence AppendCallback(Action callback)
    {
        // A zero-length step completes on the pass that reaches it and hands its time on, so the
        // callback costs the following step nothing.
        var t = new IntervalTween(0f, null);
        t.OnComplete(callback);
        return Append(t);
    }

    internal float AdvanceSteps(float dt)
    {
        if (_waited < delay)
        {
            _waited += dt;
            if (_waited < delay) return 0f;
            // Only the time past the delay reaches the steps: with a delay of 1, 0.9 waited and dt
            // = 0.25, they get 0.15.
            dt = _waited - delay;
        }
        // One pass can finish several steps, since a completed step returns its unused time: with
        // 0.1 s of a step to go and dt = 0.25, the next gets 0.15. Steps run on the sequence's
        // time, whatever their own unscaled setting.
        while (_current < _steps.Count)
        {
            var step = _steps[_current];
            if (step.isKilled) { _current++; continue; }
            float left = step.Advance(dt);
            // A step still active has used up all the time. One whose target was destroyed is
            // inactive and returned 0, so the next step is reached in this pass with no time to
            // spend.
            if (step.isActive) return 0f;
            _current++;
            dt = left;
        }
        return dt;
    }

    internal bool finished => _current >= _steps.Count;

    protected override void Apply(float p) { }

    internal void KillSteps()
    {
        foreach (var s in _steps) s.Kill();
    }
}

/// <summary>Runs the scene's tweens once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly FrameClock _clock;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(FrameClock clock) => _clock = clock;

    public int activeCount => _tweens.Count(t => t.isActive);

    public T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween that moves <paramref name="target"/>.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int n = 0;
        // Loops over a copy because completing a tween runs its callbacks, which may add tweens to
        // the list; those new ones are not killed.
        foreach (var t in _tweens.ToArray())
            if (t.target == target && t.isActive) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(Transform target)
    {
        foreach (var t in _tweens)
            if (t.target == target && t.isActive) return true;
        return false;
    }

    internal void Run()
    {
        // The count is fixed first, so tweens added by callbacks wait for the next pass. Ended
        // tweens are removed only after the loop, which keeps the indices valid.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.isActive) continue;
            float dt = t.unscaled ? _clock.unscaledDeltaTime : _clock.deltaTime;
            if (t is Sequence s) StepSequence(s, dt);
            else if (!t.inSequence) t.Advance(dt);
        }
        _tweens.RemoveAll(t => !t.isActive);
    }

    private static void StepSequence(Sequence s, float dt)
    {
        if (s.isKilled) { s.KillSteps(); return; }
        s.AdvanceSteps(dt);
        // Completing through Kill raises the sequence's OnComplete and makes it inactive, so Run
        // drops it at the end of this pass.
        if (s.finished) s.Kill(complete: true);
    }
}

/// <summary>Tween factories; the tweens join the active scene's runner and start on its next pass.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each call, so KillTweens and IsTweening search only the scene that is active at
    /// that moment.
    /// </summary>
    private static TweenRunner Runner => Scene.Active?.tweens ?? throw new InvalidOperationException("No active scene.");

    private static T Start<T>(T t) where T : Tween => Runner.Add(t);

    public static Tween MoveTo(this Transform t, Vector3 worldTarget, float duration) => Start(new PositionTween(t, worldTarget, duration, false));
    public static Tween LocalMoveTo(this Transform t, Vector3 localTarget, float duration) => Start(new PositionTween(t, localTarget, duration, true));
    public static Tween RotateTo(this Transform t, Quaternion worldTarget, float duration) => Start(new RotationTween(t, worldTarget, duration, false));
    /// <summary>
    /// The angles become a quaternion first, so only the final orientation counts: from no
    /// rotation, 270 degrees about one axis plays as 90 degrees the other way.
    /// </summary>
    public static Tween RotateTo(this Transform t, Vector3 worldEuler, float duration) => t.RotateTo(Rotation.Euler(worldEuler), duration);
    public static Tween LocalRotateTo(this Transform t, Quaternion localTarget, float duration) => Start(new RotationTween(t, localTarget, duration, true));
    public static Tween LocalRotateTo(this Transform t, Vector3 localEuler, float duration) => t.LocalRotateTo(Rotation.Euler(localEuler), duration);
    public static Tween ScaleTo(this Transform t, Vector3 target, float duration) => Start(new ScaleTween(t, target, duration));
    public static Tween ScaleTo(this Transform t, float uniform, float duration) => t.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Animates a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, Transform? owner = null) =>
        Start(new FloatTween(() => from, to, duration, setter, owner));

    /// <summary>Animates a float from its value when the tween begins.</summary>
    public static Tween Float(Func<float> getter, float to, float duration, Action<float> setter, Transform? owner = null) =>
        Start(new FloatTween(getter, to, duration, setter, owner));

    /// <summary>Calls back after a pause.</summary>
    public static Tween Delay(float seconds, Action callback) => Start(new IntervalTween(seconds, null)).OnComplete(callback);

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>A move not started on its own: for <see cref="Engine.Sequence.Append"/>.</summary>
    public static Tween MoveStep(Transform t, Vector3 worldTarget, float duration) => new PositionTween(t, worldTarget, duration, false);
    public static Tween LocalMoveStep(Transform t, Vector3 localTarget, float duration) => new PositionTween(t, localTarget, duration, true);
    public static Tween RotateStep(Transform t, Quaternion worldTarget, float duration) => new RotationTween(t, worldTarget, duration, false);
    public static Tween LocalRotateStep(Transform t, Quaternion localTarget, float duration) => new RotationTween(t, localTarget, duration, true);
    public static Tween ScaleStep(Transform t, Vector3 target, float duration) => new ScaleTween(t, target, duration);
    /// <summary>
    /// Has no owner, so destroying an object does not end this step.
    /// </summary>
    public static Tween FloatStep(float from, float to, float duration, Action<float> setter) => new FloatTween(() => from, to, duration, setter, null);

    public static int KillTweens(this Transform t, bool complete = false) => Runner.Kill(t, complete);
    public static bool IsTweening(this Transform t) => Runner.IsTweening(t);
}
