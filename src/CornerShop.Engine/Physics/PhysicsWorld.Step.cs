using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CornerShop.Engine;

public sealed partial class PhysicsWorld
{
    private int _stepIndex;

    /// <summary>Brings every body and collider up to date with its transform, now. Queries and character moves
    /// do this themselves.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        Flush();
        SyncMoved(0f);
        Flush();
    }

    private readonly List<Transform> _changedBatch = new();
    private readonly List<BodyEntry> _syncBatch = new();
    private int _syncStamp;

    /// <summary>
    /// Catches up the bodies whose transforms changed since the last time (and, in a step, every moving body, which
    /// a kinematic one needs to learn that it stopped).
    /// </summary>
    private void SyncMoved(float stepDt)
    {
        int stamp = ++_syncStamp;
        if (stepDt > 0f)
        {
            for (int i = 0; i < _movingBodies.Count; i++)
            {
                var b = _movingBodies[i];
                b.syncStamp = stamp;
                SyncBody(b, stepDt);
            }
        }
        if (_changed.Count == 0) return;
        _changedBatch.AddRange(_changed);
        _changed.Clear();
        foreach (var t in _changedBatch)
        {
            if (!_watched.TryGetValue(t, out var list)) continue;
            foreach (var b in list)
            {
                if (b.syncStamp == stamp) continue;
                b.syncStamp = stamp;
                _syncBatch.Add(b);
            }
        }
        _changedBatch.Clear();
        foreach (var b in _syncBatch)
            if (!b.removed) SyncBody(b, stepDt);
        _syncBatch.Clear();
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds: catch up with transforms, apply gathered forces,
    /// simulate, write dynamic poses back, deliver trigger and contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        SyncMoved(dt);
        Flush();

        foreach (var b in _movingBodies)
        {
            if (b.hasPendingForces) ApplyForces(b, dt);
            b.velocityHistory[_stepIndex & 3] = b.jbody.Velocity;
            b.prePosition = b.jbody.Position;
        }

        if (SimulationHasWork()) _world.Step(dt, false);
        _stepIndex++;

        foreach (var b in _movingBodies)
        {
            if (b.isDynamic)
            {
                GuardTunneling(b);
                WriteBack(b);
            }
            else FinishKinematicStep(b);
        }

        DetectTriggers();
        CollectContacts();
        DeliverEvents();
    }

    /// <summary>
    /// Whether stepping the simulation could change anything. A step costs the same fixed amount however little is
    /// awake (the library scans its whole pair table), so it is left out while every body that can move sleeps and
    /// none is about to wake: wake-ups requested since the last step (forces, teleports, new or removed bodies and
    /// contacts, a moved static body waking what touches it) mark the body's island active, so they show here. A
    /// static body woken by a move counts too unless all its shapes are triggers, which the simulation never
    /// resolves (their overlaps are tested separately, every step).
    /// </summary>
    private bool SimulationHasWork()
    {
        foreach (var island in _world.Islands.Active)
        {
            foreach (var jb in island.Bodies)
            {
                if (jb.MotionType != MotionType.Static) return true;
                foreach (var shape in jb.Shapes)
                    if (shape is not ColliderShape { isTrigger: true }) return true;
            }
        }
        return false;
    }

    private void SyncBody(BodyEntry b, float stepDt)
    {
        Transform t = b.transform;
        if (b.compound && CompoundChanged(b))
        {
            Rebuild(b);
            return;
        }

        bool kinematicStep = stepDt > 0f && (b.kind is BodyKind.Kinematic or BodyKind.Character);
        int seen = kinematicStep ? b.stepVersion : b.syncedVersion;
        if (t.version == seen)
        {
            if (kinematicStep) StopKinematic(b);
            return;
        }

        // A new scale means new shape sizes.
        foreach (var ce in b.colliders)
        {
            if (ce.collider.transform == t && ce.scale != t.lossyScale)
            {
                Rebuild(b);
                if (kinematicStep) StopKinematic(b);
                return;
            }
        }

        var (p, q) = TargetPose(b);
        var jb = b.jbody;
        if (kinematicStep)
        {
            // Drive the body from where the last step left it to the transform's pose within this step, so it
            // pushes what it meets instead of jumping into it.
            if ((Vector3)jb.Position != b.stepPosition || (Quaternion)jb.Orientation != b.stepRotation)
            {
                jb.Position = b.stepPosition;
                jb.Orientation = b.stepRotation;
            }
            jb.Velocity = (p - b.stepPosition) / stepDt;
            jb.AngularVelocity = AngularVelocity(b.stepRotation, q, stepDt);
            b.stepPosition = p;
            b.stepRotation = q;
            b.stepVersion = b.syncedVersion = t.version;
            return;
        }

        MoveBody(jb, p, q);
        if (b.isDynamic) jb.SetActivationState(true);
        b.syncedVersion = t.version;
        if (b.kind == BodyKind.Static) b.stepVersion = t.version;
    }

    /// <summary>
    /// Puts a library body at a pose. Each of the library's pose setters refits the body's shapes in the broad
    /// phase (a search of the whole tree); when both change, the rotation is written first without that, so a
    /// turning, walking body pays for one refit instead of two.
    /// </summary>
    private static void MoveBody(RigidBody jb, Vector3 p, Quaternion q)
    {
        bool moved = (Vector3)jb.Position != p, turned = (Quaternion)jb.Orientation != q;
        if (moved && turned)
        {
            jb.Data.Orientation = q;
            jb.Position = p;
        }
        else if (moved) jb.Position = p;
        else if (turned) jb.Orientation = q;
    }

    /// <summary>A collider below the body's own transform moved or scaled relative to it.</summary>
    private static bool CompoundChanged(BodyEntry b)
    {
        Transform rt = b.transform;
        Quaternion inv = Quaternion.Inverse(rt.rotation);
        foreach (var ce in b.colliders)
        {
            Transform ct = ce.collider.transform;
            if (ct == rt || ct.version == ce.transformVersion) continue;
            Vector3 lp = Vector3.Transform(ct.position - rt.position, inv);
            Quaternion lr = Quaternion.Normalize(inv * ct.rotation);
            if (Vector3.DistanceSquared(lp, ce.localPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(lr, ce.localRotation)) < 1f - 1e-7f
                || ct.lossyScale != ce.scale)
                return true;
            ce.transformVersion = ct.version;
        }
        return false;
    }

    private static void StopKinematic(BodyEntry b)
    {
        var jb = b.jbody;
        if (jb.Velocity != JVector.Zero) jb.Velocity = JVector.Zero;
        if (jb.AngularVelocity != JVector.Zero) jb.AngularVelocity = JVector.Zero;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = Quaternion.Negate(d);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    private void ApplyForces(BodyEntry b, float dt)
    {
        b.hasPendingForces = false;
        var jb = b.jbody;
        if (b.isDynamic)
        {
            float invMass = 1f / (b.rigidbody?.mass ?? 1f);
            Vector3 dv = b.velocityChange + b.acceleration * dt + (b.impulse + b.force * dt) * invMass;
            Vector3 angularMomentum = b.angularImpulse + b.torque * dt;
            Vector3 dw = b.angularVelocityChange + b.angularAcceleration * dt;
            if (angularMomentum != Vector3.Zero)
            {
                JSymmetricMatrix invInertia = jb.Data.InverseInertiaWorld;
                dw += (Vector3)JVector.Transform(angularMomentum, invInertia);
            }
            if (dv != Vector3.Zero) jb.Velocity = (Vector3)jb.Velocity + dv;
            if (dw != Vector3.Zero) jb.AngularVelocity = (Vector3)jb.AngularVelocity + dw;
            if (dv != Vector3.Zero || dw != Vector3.Zero) jb.SetActivationState(true);
        }
        b.force = b.acceleration = b.impulse = b.velocityChange = Vector3.Zero;
        b.torque = b.angularAcceleration = b.angularImpulse = b.angularVelocityChange = Vector3.Zero;
    }

    /// <summary>
    /// The simulation's sweeps can miss a thin wall when a body starts the step exactly touching it; a body whose
    /// centre passed through the surface of something fixed is put back where the step began, without the part of
    /// its velocity that ran into the surface.
    /// </summary>
    private void GuardTunneling(BodyEntry b)
    {
        var jb = b.jbody;
        if (!jb.IsActive) return;
        Vector3 from = b.prePosition;
        Vector3 travel = (Vector3)jb.Position - from;
        float distance = travel.Length();
        if (distance < 0.02f) return;
        _guardBody = b;
        _guardLayer = b.transform.gameObject.layer;
        bool hit = _world.DynamicTree.RayCast(from, travel / distance, distance, _guardPre, _rayPost, out _, out JVector n, out float at);
        _guardBody = null;
        if (!hit) return;

        // Set the body down against the surface: its centre goes back along the normal by its own reach that way.
        Vector3 normal = n;
        Vector3 towardSurface = (Vector3)JVector.ConjugatedTransform(-n, jb.Orientation);
        float reach = 0f;
        foreach (var ce in b.colliders)
        {
            if (ce.shape == null || ce.shape.isTrigger) continue;
            ce.shape.SupportMap(towardSurface, out JVector far);
            reach = MathF.Max(reach, Vector3.Dot(far, towardSurface));
        }
        Vector3 dir = travel / distance;
        Vector3 put = from + dir * at + normal * (reach + 0.002f);
        if (Vector3.Dot(put - from, dir) < 0f) put = from;
        jb.Position = put;
        Vector3 v = jb.Velocity;
        float into = Vector3.Dot(v, normal);
        if (into < 0f) jb.Velocity = v - into * normal;
    }

    private BodyEntry? _guardBody;
    private int _guardLayer;

    private bool GuardPreFilter(Jitter2.Collision.IDynamicTreeProxy proxy) =>
        proxy is ColliderShape { isTrigger: false } s && s.entry.body is { } ob && ob != _guardBody && !ob.isDynamic
        && s.entry.live && LayersCollide(_guardLayer, s.entry.collider.gameObject.layer);

    private static void WriteBack(BodyEntry b)
    {
        var jb = b.jbody;
        if (!jb.IsActive) return;
        Quaternion q = Quaternion.Normalize(jb.Orientation);
        Vector3 p = (Vector3)jb.Position - Vector3.Transform(b.centerOfMass, q);
        Transform t = b.transform;
        if (t.position != p || t.rotation != q) t.SetPositionAndRotation(p, q);
        b.syncedVersion = b.stepVersion = t.version;
    }

    /// <summary>After a step a kinematic body should sit at its target; put it there if integration drifted.</summary>
    private static void FinishKinematicStep(BodyEntry b)
    {
        var jb = b.jbody;
        if (Vector3.DistanceSquared(jb.Position, b.stepPosition) > 1e-8f) jb.Position = b.stepPosition;
        if (MathF.Abs(Quaternion.Dot(jb.Orientation, b.stepRotation)) < 1f - 1e-6f) jb.Orientation = b.stepRotation;
    }

    // ---- body state for Rigidbody ----

    internal Vector3 GetVelocity(Rigidbody rb) => rb.entry?.jbody.Velocity ?? Vector3.Zero;

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        if (rb.entry is not { isDynamic: true } b) return;
        b.jbody.Velocity = v;
        if (v != Vector3.Zero) b.jbody.SetActivationState(true);
    }

    internal Vector3 GetAngularVelocity(Rigidbody rb) => rb.entry?.jbody.AngularVelocity ?? Vector3.Zero;

    internal void SetAngularVelocity(Rigidbody rb, Vector3 v)
    {
        if (rb.entry is not { isDynamic: true } b) return;
        b.jbody.AngularVelocity = v;
        if (v != Vector3.Zero) b.jbody.SetActivationState(true);
    }

    internal bool IsSleeping(Rigidbody rb) => rb.entry is not { } b || !b.jbody.IsActive;

    internal void AddForce(Rigidbody rb, Vector3 f, ForceMode mode, bool angular)
    {
        if (rb.entry is not { isDynamic: true } b || !float.IsFinite(f.X + f.Y + f.Z)) return;
        switch (mode, angular)
        {
            case (ForceMode.Force, false): b.force += f; break;
            case (ForceMode.Acceleration, false): b.acceleration += f; break;
            case (ForceMode.Impulse, false): b.impulse += f; break;
            case (ForceMode.VelocityChange, false): b.velocityChange += f; break;
            case (ForceMode.Force, true): b.torque += f; break;
            case (ForceMode.Acceleration, true): b.angularAcceleration += f; break;
            case (ForceMode.Impulse, true): b.angularImpulse += f; break;
            default: b.angularVelocityChange += f; break;
        }
        b.hasPendingForces = true;
    }

    internal void WakeUp(Rigidbody rb) => rb.entry?.jbody.SetActivationState(true);

    internal void SyncFromTransform(Rigidbody rb)
    {
        if (_disposed || rb.entry is not { } b) return;
        Flush();
        if (b.removed) return;
        PlaceBody(b);
        if (b.isDynamic) b.jbody.SetActivationState(true);
        else StopKinematic(b);
    }
}
