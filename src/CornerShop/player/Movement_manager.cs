using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// Flies objects from place to place: every frame each running motion takes one step (computed on plain values),
/// then the results are applied to the objects, the mid-way callback runs once the motion passes its mid point and
/// the completion callback runs when it ends. Starting a motion on an object that is already moving cancels the old
/// motion first. One instance per scene, <see cref="Instance"/>.
/// </summary>
public sealed class Movement_manager : Component
{
    public static Movement_manager? Instance => SceneInstances.Get<Movement_manager>();

    /// <summary>Eases linear moves and every rotation.</summary>
    public Ease linearCurve = Ease.Linear;

    // The running motions, at the same index in every list.
    private readonly List<MoveableObj> _moves = new();
    public readonly List<Transform> _objectTransforms = new();
    public readonly List<Transform?> ObjHoldersList = new();
    public readonly List<Action?> _onComplete = new();
    public readonly List<Action?> _onMid = new();
    private readonly List<long> _ids = new();
    private long _nextId;

    /// <summary>The number of motions running.</summary>
    public int runningCount => _moves.Count;

    /// <summary>True while the object has a motion running.</summary>
    public bool IsMoving(Transform t) => _objectTransforms.IndexOf(t) >= 0;

    /// <summary>The running motion of the object, if any.</summary>
    public MoveableObj? MotionOf(Transform t)
    {
        int i = _objectTransforms.IndexOf(t);
        return i < 0 ? null : _moves[i];
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.isDestroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        SceneInstances.Set(this);
        transform.position = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
        ClearAll();
    }

    /// <summary>Starts a motion of <paramref name="obj"/>; see <see cref="Extras"/> for the meaning of each argument.</summary>
    public void UseMove(Transform obj, Transform? Holder, Vector3 EndPos, Vector3 EndRot, float time, float delay, Action? OnComplete,
        bool UselocalMove, float Maxheight, bool linearMove, bool landedBezier, bool ChangeStartingRotation, bool AllowTORotate,
        Action? OnMid, float OnMidCallTime, bool RotateOnStart)
    {
        Cancel(obj);

        var start = UselocalMove ? obj.localPosition : obj.position;
        var startRot = obj.localEulerAngles;
        if (ChangeStartingRotation)
            startRot = new Vector3(ShortAngle(startRot.X), ShortAngle(startRot.Y), ShortAngle(startRot.Z));

        var move = new MoveableObj
        {
            startingPos = start,
            StartingRot = startRot,
            MidPos = new Vector3((start.X + EndPos.X) / 2f, EndPos.Y + Maxheight, (start.Z + EndPos.Z) / 2f),
            endPos = EndPos,
            endingRot = EndRot,
            targetPos = start,
            targetRot = Vector3.Zero,
            duration = time,
            delay = delay,
            OnMidCallTime = OnMidCallTime,
            UseLocalMove = UselocalMove,
            UseLinearMove = linearMove,
            AllowTORotate = AllowTORotate,
            RotateOnStart = RotateOnStart,
        };
        _moves.Add(move);
        _objectTransforms.Add(obj);
        ObjHoldersList.Add(Holder);
        _onComplete.Add(OnComplete);
        _onMid.Add(OnMid);
        _ids.Add(++_nextId);
    }

    /// <summary>Stops the object's motion where it is, running its completion and (if not yet run) mid-way callbacks.</summary>
    public void Cancel(Transform obj)
    {
        int i = _objectTransforms.IndexOf(obj);
        if (i < 0) return;
        var move = _moves[i];
        var complete = _onComplete[i];
        var mid = _onMid[i];
        RemoveAt(i);
        complete?.Invoke();
        if (!move.midCalled) mid?.Invoke();
    }

    /// <summary>Advances one motion by <paramref name="dt"/> seconds.</summary>
    public static void Step(ref MoveableObj m, float dt, Ease curve)
    {
        if (m.delay > m.delayedTimer)
        {
            m.targetPos = m.startingPos;
        }
        else if (m.normalizedT < 1f)
        {
            m.timer += m.deltaTimeFactor * dt;
            m.normalizedT = m.duration > 0f ? m.timer / m.duration : 1f;
            m.deltaTimeFactor = 1f;
            float f = Math.Clamp(Easing.Evaluate(curve, Math.Clamp(m.normalizedT, 0f, 1f)), 0f, 1f);
            m.targetPos = m.UseLinearMove
                ? m.startingPos + (m.endPos - m.startingPos) * f
                : BazzierCurvesCalculations.CalculateQuadraticBezierPoint(m.normalizedT, m.startingPos, m.MidPos, m.endPos);
            m.targetRot = m.StartingRot + (m.endingRot - m.StartingRot) * f;
        }
        if (m.timer <= 0f) m.delayedTimer += dt;
    }

    protected override void LateUpdate() => Tick(Time.deltaTime);

    /// <summary>Steps every running motion by <paramref name="dt"/> and applies the results.</summary>
    public void Tick(float dt)
    {
        int count = _moves.Count;
        if (count == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moves);
        for (int i = 0; i < span.Length; i++) Step(ref span[i], dt, linearCurve);

        // Apply from the last motion to the first; callbacks may add motions (they wait for the next frame) or cancel
        // others, so each stepped motion is found again by its id.
        var stepped = _ids.GetRange(0, count);
        for (int k = count - 1; k >= 0; k--)
        {
            int i = _ids.IndexOf(stepped[k]);
            if (i < 0) continue;
            var t = _objectTransforms[i];
            if (t.gameObject.isDestroyed)
            {
                RemoveAt(i);
                continue;
            }
            var m = _moves[i];
            if (m.isRunning)
            {
                if (m.RotateOnStart) t.localEulerAngles = m.endingRot;
                if (m.AllowTORotate) t.localEulerAngles = m.targetRot;
                SetPosition(t, m.UseLocalMove, m.targetPos);
                if (!m.midCalled && m.normalizedT >= m.OnMidCallTime && _onMid[i] is { } mid)
                {
                    m.midCalled = true;
                    _moves[i] = m;
                    mid();
                }
            }
            else
            {
                if (m.RotateOnStart) t.localEulerAngles = m.endingRot;
                SetPosition(t, m.UseLocalMove, m.endPos);
                if (m.AllowTORotate) t.localEulerAngles = m.targetRot;
                var complete = _onComplete[i];
                var midLeft = m.midCalled ? null : _onMid[i];
                RemoveAt(i);
                // A motion too short to pass its mid point in a running frame still gets its mid-way call.
                midLeft?.Invoke();
                complete?.Invoke();
            }
        }
    }

    private static void SetPosition(Transform t, bool local, Vector3 p)
    {
        if (local) t.localPosition = p;
        else t.position = p;
    }

    private static float ShortAngle(float a) => a > 180f ? a - 360f : a;

    private void RemoveAt(int i)
    {
        _moves.RemoveAt(i);
        _objectTransforms.RemoveAt(i);
        ObjHoldersList.RemoveAt(i);
        _onComplete.RemoveAt(i);
        _onMid.RemoveAt(i);
        _ids.RemoveAt(i);
    }

    private void ClearAll()
    {
        _moves.Clear();
        _objectTransforms.Clear();
        ObjHoldersList.Clear();
        _onComplete.Clear();
        _onMid.Clear();
        _ids.Clear();
    }
}
