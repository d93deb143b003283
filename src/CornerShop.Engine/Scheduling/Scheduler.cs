using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CornerShop.Engine;

/// <summary>Delayed calls by method name and resumable routines of one scene, run after <c>Update</c>.</summary>
public sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public required Component target;
        public required string method;
        public required Action call;
        public double due;
        public float repeat;
        public long order;
        public bool cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly FrameClock _clock;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<Coroutine> _routines = new();
    private long _order;

    internal Scheduler(FrameClock clock) => _clock = clock;

    public int pendingCallCount => _calls.Count(c => !c.cancelled);
    public int runningRoutineCount => _routines.Count(r => r.isRunning);

    internal void Invoke(Component target, string methodName, float delay, float repeat)
    {
        var method = MethodCache.GetOrAdd((target.GetType(), methodName), key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method == null)
            throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{methodName}' to invoke.");
        _calls.Add(new DelayedCall
        {
            target = target,
            method = methodName,
            call = () => method.Invoke(target, null),
            due = _clock.time + MathF.Max(0f, delay),
            repeat = repeat,
            order = _order++,
        });
    }

    internal void CancelInvoke(Component target, string? methodName)
    {
        foreach (var c in _calls)
            if (c.target == target && (methodName == null || c.method == methodName)) c.cancelled = true;
    }

    internal bool IsInvoking(Component target, string? methodName)
    {
        foreach (var c in _calls)
            if (!c.cancelled && c.target == target && (methodName == null || c.method == methodName)) return true;
        return false;
    }

    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _routines.Add(co);
        Advance(co);
        return co;
    }

    internal void StopCoroutine(Coroutine co) => co.isRunning = false;

    internal void StopAllCoroutines(Component owner)
    {
        foreach (var co in _routines)
            if (co.owner == owner) co.isRunning = false;
    }

    /// <summary>Runs due delayed calls (in order of due time, then of scheduling) and resumes routines whose wait is over.</summary>
    internal void Run()
    {
        RunDueCalls();
        RunRoutines();
    }

    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        double now = _clock.time;
        List<DelayedCall>? due = null;
        foreach (var c in _calls)
            if (!c.cancelled && c.due <= now + 1e-7) (due ??= new()).Add(c);
        if (due != null)
        {
            due.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
            foreach (var c in due)
            {
                if (c.cancelled || c.target.isDestroyed) { c.cancelled = true; continue; }
                if (c.repeat > 0f) c.due += c.repeat;
                else c.cancelled = true;
                try
                {
                    c.call();
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
        }
        _calls.RemoveAll(c => c.cancelled);
    }

    private void RunRoutines()
    {
        if (_routines.Count == 0) return;
        // Routines started while this runs wait for the next frame: their first part already ran.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (!co.isRunning) continue;
            if (co.owner.isDestroyed || !co.owner.enabledState) { co.isRunning = false; continue; }
            if (co.advancedFrame == _clock.frameCount) continue; // already ran this frame
            if (co.waitingOn != null && co.waitingOn.KeepWaiting(_clock)) continue;
            Advance(co);
        }
        _routines.RemoveAll(r => !r.isRunning);
    }

    private void Advance(Coroutine co)
    {
        co.waitingOn = null;
        co.advancedFrame = _clock.frameCount;
        while (co.isRunning && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.waitingOn = NextFrame.Instance;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin(_clock);
                    if (wait is Coroutine other && !other.isRunning) continue;
                    co.waitingOn = wait;
                    return;
                default:
                    // Any other value behaves like null: resume next frame.
                    co.waitingOn = NextFrame.Instance;
                    return;
            }
        }
        co.isRunning = false;
    }

    private sealed class NextFrame : YieldInstruction
    {
        public static readonly NextFrame Instance = new();
        internal override bool KeepWaiting(FrameClock clock) => false;
    }
}
