using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CornerShop.Engine;

/// <summary>
/// The physics of one scene, over the Jitter2 rigid-body library. Components register themselves when enabled and
/// leave when disabled or destroyed (and come back when enabled again); the scene calls <see cref="Step"/> once per
/// fixed step, after every <c>FixedUpdate</c>. Each step: bodies and colliders catch up with the transforms that
/// moved (static colliders and kinematic bodies follow them; a dynamic body whose transform was moved by hand is
/// teleported), gathered forces are applied, the simulation advances, dynamic bodies write their pose back to their
/// transforms, and trigger and contact callbacks are delivered. Queries and character moves first catch up with
/// every transform moved so far, so they see this frame's moves.
/// <para><b>Bodies.</b> A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an
/// ancestor (several colliders make one compound body); a collider with none is static scenery, which may still be
/// moved through its transform. Fast dynamic bodies are swept so they do not pass through thin walls.</para>
/// <para><b>Triggers.</b> A trigger collider reports a pair with any other collider it overlaps (solid or trigger)
/// unless both are static scenery, both belong to the same body, their layers are set to ignore each other, or one
/// is a character controller and the other lies on that controller's own object or below it. So a trigger that is
/// carried about without a body (a detector under the player's hands, say) needs a kinematic
/// <see cref="Rigidbody"/> to notice walls and other scenery. Overlap is tested geometrically every step, so a body
/// asleep inside a trigger stays inside.</para>
/// <para><b>Contacts.</b> Contact pairs are those the simulation resolves: a dynamic body against anything solid
/// (character capsules included), not kinematic or static against static.</para>
/// <para><b>Callbacks.</b> Enter comes in the first step a pair exists, stay in every later step it exists (for
/// contacts only while one of the bodies is awake), exit in the first step it no longer exists (for contacts: once
/// it has been gone for three steps, so a contact that flickers while a body settles is one contact), or at once
/// when either collider is disabled, destroyed, turned from trigger to solid or back, or loses its body, as long as
/// the enter was delivered. Each callback goes to every enabled component on the collider's object and, when the
/// collider is part of a body on another object, to those on the body's object too; both sides of a pair hear of
/// it. In a step, exits come first, then enters, then stays.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, ITransformObserver
{
    private readonly Scene _scene;
    private readonly World _world;
    private int _bodyCount;
    private readonly List<BodyEntry> _movingBodies = new();
    private readonly List<Collider> _liveColliders = new();
    private readonly List<ColliderEntry> _triggers = new();
    private readonly HashSet<ColliderEntry> _dirtyColliders = new();
    private readonly HashSet<BodyEntry> _dirtyBodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly Dictionary<Transform, List<BodyEntry>> _watched = new();
    private readonly HashSet<Transform> _changed = new();
    private readonly int[] _layerCollides = new int[32];
    private int _nextId;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            BroadPhaseFilter = new PairFilter(this),
            // Pairs closing slower than this are not swept; sweeping costs, and slow ones cannot pass through anything.
            CcdVelocityThreshold = 1.5f,
        };
        Array.Fill(_layerCollides, ~0);
        _rayPre = RayPreFilter;
        _guardPre = GuardPreFilter;
        _rayPost = static r => r.Lambda > 0f;
    }

    public Vector3 gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>The enabled colliders (character controllers included), in no particular order.</summary>
    public IReadOnlyList<Collider> colliders => _liveColliders;

    /// <summary>Bodies and static colliders in the simulation (for diagnostics and benchmarks).</summary>
    public int bodyCount => _bodyCount;

    /// <summary>Bodies the simulation currently moves (awake dynamic and kinematic ones).</summary>
    public int awakeBodyCount => _world.RawData.ActiveRigidBodies.Length;

    // ---- layers ----

    /// <summary>Stops (or restarts) contacts, trigger pairs and character moves between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1 << layer2);
            _layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1 << layer2;
            _layerCollides[layer2] |= 1 << layer1;
        }
        if (!ignore) return;
        // The simulation keeps a pair's contact until the two separate; drop the ones now ignored.
        var dropped = new List<Arbiter>();
        foreach (var b in _movingBodies)
        {
            if (!b.isDynamic) continue;
            foreach (var arbiter in b.jbody.Contacts)
            {
                ref var key = ref arbiter.Handle.Data.Key;
                if (_shapesById.TryGetValue(key.Key1, out var s1) && _shapesById.TryGetValue(key.Key2, out var s2)
                    && !LayersCollide(s1.entry.collider.gameObject.layer, s2.entry.collider.gameObject.layer)
                    && !dropped.Contains(arbiter))
                    dropped.Add(arbiter);
            }
        }
        foreach (var arbiter in dropped)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            _world.Remove(arbiter);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollides[layer1] & (1 << layer2)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1 << b)) != 0;

    // ---- registration (from the components' OnEnable / OnDisable) ----

    internal void Register(Collider c)
    {
        if (_disposed) return;
        var e = c.entry ??= new ColliderEntry(c, ++_nextId);
        if (e.live) return;
        e.live = true;
        e.liveIndex = _liveColliders.Count;
        _liveColliders.Add(c);
        _dirtyColliders.Add(e);
    }

    internal void Unregister(Collider c)
    {
        var e = c.entry;
        if (e == null || !e.live) return;
        e.live = false;
        // Swap-remove: a full shop registers and drops thousands of colliders.
        var last = _liveColliders[^1];
        _liveColliders[e.liveIndex] = last;
        last.entry!.liveIndex = e.liveIndex;
        _liveColliders.RemoveAt(_liveColliders.Count - 1);
        _dirtyColliders.Remove(e);
        if (_disposed) return;
        if (e.body != null) Detach(e);
        EndPairsOf(e);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (_disposed || c.entry is not { live: true } e) return;
        if (e.body != null)
        {
            // A trigger that becomes solid (or the other way) ends its pairs of the other kind.
            if (e.shape != null && e.shape.isTrigger != c.isTrigger) EndPairsOf(e);
            _dirtyBodies.Add(e.body);
        }
        else
        {
            _dirtyColliders.Add(e);
        }
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.entry != null) return;
        var jb = _world.CreateRigidBody();
        var b = new BodyEntry(rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, rb.transform, jb) { rigidbody = rb };
        rb.entry = b;
        AddBody(b);
        var (v, w) = rb.TakeStoredVelocity();
        ApplySettings(b);
        PlaceBody(b);
        if (b.isDynamic)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }
        // The colliders under it may now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.entry is { live: true } ce) _dirtyColliders.Add(ce);
        _dirtyBodies.Add(b);
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.entry;
        if (b == null) return;
        rb.entry = null;
        if (_disposed) return;
        var moved = b.colliders.ToArray();
        foreach (var ce in moved)
        {
            Detach(ce);
            if (ce.live) _dirtyColliders.Add(ce); // to static scenery, or to a body further up
        }
        RemoveBody(b);
        foreach (var ce in moved) EndPairsOf(ce);
    }

    internal void OnBodyChanged(Rigidbody rb)
    {
        if (_disposed || rb.entry is not { } b) return;
        var kind = rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        if (kind != b.kind)
        {
            // Either way the body starts still: a kinematic body's velocity is only how it was driven to its
            // transform, and a thrown box takes the velocity its impulse gives it, not the carrier's.
            b.jbody.Velocity = JVector.Zero;
            b.jbody.AngularVelocity = JVector.Zero;
            b.kind = kind;
            ApplySettings(b);
            // The kinematic body starts from where the simulation left it.
            b.stepPosition = b.jbody.Position;
            b.stepRotation = b.jbody.Orientation;
            b.syncedVersion = b.stepVersion = -1;
            b.jbody.SetActivationState(true);
            _dirtyBodies.Add(b); // a dynamic body sits at its centre of mass, a kinematic one at its transform
        }
        else
        {
            ApplySettings(b); // mass, gravity, drag, frozen rotation, sweeping
        }
    }

    // ---- structure ----

    private void AddBody(BodyEntry b)
    {
        _bodyCount++;
        if (b.isMoving) _movingBodies.Add(b);
    }

    private void RemoveBody(BodyEntry b)
    {
        if (b.removed) return;
        b.removed = true;
        Unwatch(b);
        WakeTouching(b.jbody);
        _bodyCount--;
        _movingBodies.Remove(b);
        _dirtyBodies.Remove(b);
        foreach (var ce in b.colliders)
            if (ce.shape != null) ForgetShape(ce);
        _world.Remove(b.jbody);
    }

    /// <summary>Gives every dirty collider its body and rebuilds every dirty body. Runs before each step and query.</summary>
    private void Flush()
    {
        if (_dirtyColliders.Count > 0)
        {
            var batch = _dirtyColliders.ToArray();
            _dirtyColliders.Clear();
            foreach (var e in batch)
            {
                if (!e.live) continue;
                var target = OwnerFor(e);
                if (e.body == target)
                {
                    _dirtyBodies.Add(target);
                    continue;
                }
                if (e.body != null) Detach(e);
                Attach(e, target);
            }
        }
        if (_dirtyBodies.Count > 0)
        {
            var batch = _dirtyBodies.ToArray();
            _dirtyBodies.Clear();
            foreach (var b in batch)
                if (!b.removed) Rebuild(b);
        }
    }

    private BodyEntry OwnerFor(ColliderEntry e)
    {
        var c = e.collider;
        if (c is not CharacterController)
        {
            for (Transform? t = c.transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb?.entry is { } found) return found;
            }
        }
        // A static collider or a controller owns its own body; keep the one it has.
        if (e.body != null && e.body.owner == e) return e.body;
        var kind = c is CharacterController ? BodyKind.Character : BodyKind.Static;
        var b = new BodyEntry(kind, c.transform, _world.CreateRigidBody()) { owner = e };
        AddBody(b);
        ApplySettings(b);
        return b;
    }

    private void Attach(ColliderEntry e, BodyEntry b)
    {
        e.body = b;
        b.colliders.Add(e);
        if (e.collider.transform != b.transform) b.compound = true;
        _dirtyBodies.Add(b);
    }

    private void Detach(ColliderEntry e)
    {
        var b = e.body;
        if (b == null) return;
        if (e.shape != null)
        {
            WakeTouching(b.jbody);
            b.jbody.RemoveShape(e.shape, MassInertiaUpdateMode.Preserve);
            ForgetShape(e);
        }
        b.colliders.Remove(e);
        e.body = null;
        if (b.owner == e) RemoveBody(b);
        else
        {
            b.compound = b.colliders.Exists(ce => ce.collider.transform != b.transform);
            _dirtyBodies.Add(b);
        }
    }

    private void ForgetShape(ColliderEntry e)
    {
        if (e.shape == null) return;
        _shapesById.Remove(e.shape.ShapeId);
        if (e.shape.isTrigger) _triggers.Remove(e);
        e.shape = null;
    }

    private static void WakeTouching(RigidBody jb)
    {
        foreach (var arbiter in jb.Contacts)
        {
            if (arbiter.Body1.MotionType != MotionType.Static) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType != MotionType.Static) arbiter.Body2.SetActivationState(true);
        }
    }

    /// <summary>Rebuilds a body's shapes from its colliders (offsets, scale, trigger flags) and its mass.</summary>
    private void Rebuild(BodyEntry b)
    {
        var jb = b.jbody;
        foreach (var ce in b.colliders)
        {
            if (ce.shape == null) continue;
            jb.RemoveShape(ce.shape, MassInertiaUpdateMode.Preserve);
            ForgetShape(ce);
        }
        WakeTouching(jb);

        Transform rt = b.transform;
        bool upright = b.kind == BodyKind.Character;
        Quaternion rq = upright ? Quaternion.Identity : rt.rotation;
        Quaternion inv = Quaternion.Inverse(rq);
        Vector3 rp = rt.position;
        foreach (var ce in b.colliders)
        {
            Transform ct = ce.collider.transform;
            ce.localPosition = upright ? Vector3.Zero : Vector3.Transform(ct.position - rp, inv);
            ce.localRotation = upright ? Quaternion.Identity : Quaternion.Normalize(inv * ct.rotation);
            ce.scale = ct.lossyScale;
            ce.transformVersion = ct.version;
        }

        // The library puts a body's centre of mass at its origin: find it and build the shapes around it.
        Vector3 com = Vector3.Zero;
        if (b.isDynamic)
        {
            float volume = 0f;
            foreach (var ce in b.colliders)
            {
                if (ce.collider.isTrigger) continue;
                var probe = ce.collider.CreateShape(ce, ce.localPosition, ce.localRotation, ce.scale);
                probe.CalculateMassInertia(out _, out JVector c, out float m);
                com += (Vector3)c * m;
                volume += m;
            }
            if (volume > 0f) com /= volume;
        }
        b.centerOfMass = com;

        foreach (var ce in b.colliders)
        {
            var shape = ce.collider.CreateShape(ce, ce.localPosition - com, ce.localRotation, ce.scale);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ce.shape = shape;
            _shapesById[shape.ShapeId] = shape;
            if (shape.isTrigger) _triggers.Add(ce);
        }
        ApplySettings(b);
        PlaceBody(b);
        Watch(b);
        if (b.isMoving) jb.SetActivationState(true);
    }

    // ---- following transforms ----

    void ITransformObserver.TransformChanged(Transform transform) => _changed.Add(transform);

    /// <summary>Watches the body's own transform and those of its colliders on descendants.</summary>
    private void Watch(BodyEntry b)
    {
        Unwatch(b);
        WatchOne(b, b.transform);
        foreach (var ce in b.colliders)
            if (ce.collider.transform != b.transform && !b.watching.Contains(ce.collider.transform)) WatchOne(b, ce.collider.transform);
    }

    private void WatchOne(BodyEntry b, Transform t)
    {
        if (!_watched.TryGetValue(t, out var list))
        {
            list = new List<BodyEntry>(1);
            _watched[t] = list;
            t.observer = this;
        }
        list.Add(b);
        b.watching.Add(t);
    }

    private void Unwatch(BodyEntry b)
    {
        foreach (var t in b.watching)
        {
            if (!_watched.TryGetValue(t, out var list)) continue;
            list.Remove(b);
            if (list.Count > 0) continue;
            _watched.Remove(t);
            if (t.observer == this) t.observer = null;
        }
        b.watching.Clear();
    }

    private static void UpdateMass(BodyEntry b)
    {
        float mass = b.rigidbody?.mass ?? 1f;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var ce in b.colliders)
        {
            if (ce.shape == null || ce.shape.isTrigger) continue;
            ce.shape.CalculateMassInertia(out var i, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, i);
            volume += m;
        }
        inertia = volume > 1e-12f
            ? JSymmetricMatrix.Multiply(inertia, mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass); // a solid ball of radius 0.5
        b.jbody.SetMassInertia(inertia, mass);
    }

    private void ApplySettings(BodyEntry b)
    {
        var jb = b.jbody;
        var motion = b.kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Dynamic => MotionType.Dynamic,
            _ => MotionType.Kinematic,
        };
        if (jb.MotionType != motion) jb.MotionType = motion;
        var rb = b.rigidbody;
        jb.AffectedByGravity = b.isDynamic && (rb?.useGravity ?? false);
        if (rb != null)
        {
            float dt = _scene.clock.fixedDeltaTime;
            jb.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            var allowed = b.isDynamic && rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (jb.AllowedMotion != allowed) jb.AllowedMotion = allowed;
            jb.EnableCcd = b.isDynamic && rb.continuousCollision;
            if (b.isDynamic && !b.removed) UpdateMass(b);
        }
    }

    /// <summary>Puts the library body at its transform's pose at once (a teleport).</summary>
    private void PlaceBody(BodyEntry b)
    {
        var (p, q) = TargetPose(b);
        b.jbody.Position = p;
        b.jbody.Orientation = q;
        b.stepPosition = p;
        b.stepRotation = q;
        b.syncedVersion = b.stepVersion = b.transform.version;
    }

    private static (Vector3 position, Quaternion rotation) TargetPose(BodyEntry b)
    {
        Transform t = b.transform;
        if (b.kind == BodyKind.Character && b.owner?.collider is CharacterController cc)
            return (cc.WorldCapsule().center, Quaternion.Identity);
        Quaternion q = t.rotation;
        return (t.position + Vector3.Transform(b.centerOfMass, q), q);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        _bodyCount = 0;
        _movingBodies.Clear();
        _triggers.Clear();
        _shapesById.Clear();
        _triggerPairs.Clear();
        _contactPairs.Clear();
        foreach (var t in _watched.Keys)
            if (t.observer == this) t.observer = null;
        _watched.Clear();
        _changed.Clear();
    }

    /// <summary>Rejects pairs the simulation need not resolve: triggers (their overlaps are tested separately),
    /// pairs with no dynamic body, and layers set to ignore each other.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            if (a.isTrigger || b.isTrigger) return false;
            var ba = a.entry.body;
            var bb = b.entry.body;
            if (ba == null || bb == null || ba == bb) return false;
            if (!ba.isDynamic && !bb.isDynamic) return false;
            return world.LayersCollide(a.entry.collider.gameObject.layer, b.entry.collider.gameObject.layer);
        }
    }
}
