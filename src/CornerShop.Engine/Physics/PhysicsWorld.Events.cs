using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace CornerShop.Engine;

public sealed partial class PhysicsWorld
{
    private enum PairEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly Dictionary<long, PhysicsPair> _triggerPairs = new();
    private readonly Dictionary<long, PhysicsPair> _contactPairs = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private readonly List<PhysicsPair> _stalePairs = new();
    private readonly List<(PhysicsPair pair, PairEvent ev)> _events = new();
    private readonly Stack<List<Component>> _componentBuffers = new();

    private static long PairKey(ColliderEntry x, ColliderEntry y) =>
        x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    private static bool ControllerOwns(ColliderEntry x, ColliderEntry y) =>
        (x.collider is CharacterController cx && y.collider.transform.IsChildOf(cx.transform))
        || (y.collider is CharacterController cy && x.collider.transform.IsChildOf(cy.transform));

    private PhysicsPair AddPair(Dictionary<long, PhysicsPair> pairs, long key, ColliderEntry x, ColliderEntry y, bool trigger)
    {
        var pair = new PhysicsPair(x, y, trigger);
        pairs[key] = pair;
        x.pairs.Add(pair);
        y.pairs.Add(pair);
        return pair;
    }

    private void DropPair(PhysicsPair pair)
    {
        pair.alive = false;
        (pair.trigger ? _triggerPairs : _contactPairs).Remove(PairKey(pair.a, pair.b));
        pair.a.pairs.Remove(pair);
        pair.b.pairs.Remove(pair);
    }

    /// <summary>Tests every trigger against what its box overlaps and marks the overlapping pairs seen this step.</summary>
    private void DetectTriggers()
    {
        var tree = _world.DynamicTree;
        // A trigger that does not move can only meet shapes of moving bodies. While those are few they are tested
        // directly, instead of searching the tree for everything the trigger covers (mostly scenery, skipped below).
        bool fewMoving = CollectMovingShapes();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var te = _triggers[i];
            var ts = te.shape;
            var tb = te.body;
            if (ts == null || tb == null) continue;
            int layer = te.collider.gameObject.layer;
            var box = ts.WorldBoundingBox;
            _triggerCandidates.Clear();
            if (fewMoving && !tb.isMoving)
            {
                foreach (var ms in _movingShapes)
                    if (BoxesOverlap(ms.WorldBoundingBox, box)) _triggerCandidates.Add(ms);
            }
            else tree.Query(_triggerCandidates, box);
            foreach (var proxy in _triggerCandidates)
            {
                if (proxy is not ColliderShape os || os == ts) continue;
                var oe = os.entry;
                var ob = oe.body;
                if (ob == null || ob == tb || (!tb.isMoving && !ob.isMoving)) continue;
                if (!LayersCollide(layer, oe.collider.gameObject.layer) || ControllerOwns(te, oe)) continue;
                long key = PairKey(te, oe);
                if (_triggerPairs.TryGetValue(key, out var pair) && pair.seen == _stepIndex) continue;
                var tj = tb.jbody;
                var oj = ob.jbody;
                if (!NarrowPhase.Overlap(ts, os, tj.Orientation, oj.Orientation, tj.Position, oj.Position)) continue;
                pair ??= AddPair(_triggerPairs, key, te, oe, true);
                pair.seen = _stepIndex;
            }
        }
        _triggerCandidates.Clear();
        _movingShapes.Clear();
    }

    /// <summary>Above this many shapes on moving bodies, triggers that do not move search the tree as the others do.</summary>
    private const int DirectTriggerTestLimit = 64;

    private readonly List<ColliderShape> _movingShapes = new();

    /// <summary>Gathers the shapes of the moving bodies; false (and nothing gathered) when there are too many to test directly.</summary>
    private bool CollectMovingShapes()
    {
        _movingShapes.Clear();
        foreach (var b in _movingBodies)
        {
            foreach (var ce in b.colliders)
            {
                if (ce.shape == null) continue;
                if (_movingShapes.Count == DirectTriggerTestLimit)
                {
                    _movingShapes.Clear();
                    return false;
                }
                _movingShapes.Add(ce.shape);
            }
        }
        return true;
    }

    private static bool BoxesOverlap(in Jitter2.LinearMath.JBoundingBox a, in Jitter2.LinearMath.JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Reads the simulation's contact pairs (awake and asleep) and marks them seen this step.</summary>
    private void CollectContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            int touching = TouchingSlots(ref cd);
            if (touching == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var e1 = s1.entry;
            var e2 = s2.entry;
            if (e1.body == null || e2.body == null) continue;
            long key = PairKey(e1, e2);
            bool fresh = !_contactPairs.TryGetValue(key, out var pair);
            pair ??= AddPair(_contactPairs, key, e1, e2, false);
            if (pair.seen == _stepIndex) continue;
            pair.seen = _stepIndex;

            ref RigidBodyData d1 = ref cd.Body1.Data;
            ref RigidBodyData d2 = ref cd.Body2.Data;
            pair.awake = d1.IsActive || d2.IsActive;
            // The library's normal points from its first body toward its second; a's normal points from b toward a.
            bool aFirst = Unsafe.AreSame(ref pair.a.body!.jbody.Data, ref d1);
            int n = 0;
            for (int k = 0; k < 4; k++)
            {
                if ((touching & (1 << k)) == 0) continue;
                ref ContactData.Contact c = ref ContactSlot(ref cd, k);
                Vector3 point = ((Vector3)d1.Position + (Vector3)c.RelativePosition1 + (Vector3)d2.Position + (Vector3)c.RelativePosition2) * 0.5f;
                Vector3 normal = c.Normal;
                pair.points[n++] = new ContactPoint(point, aFirst ? -normal : normal);
            }
            pair.pointCount = n;
            SetApproach(pair, fresh);
        }
    }

    /// <summary>The pair's relative velocity: for a new contact the fastest approach along its normal over the
    /// last few steps, otherwise the velocities before this step.</summary>
    private void SetApproach(PhysicsPair pair, bool fresh)
    {
        var ha = pair.a.body!.velocityHistory;
        var hb = pair.b.body!.velocityHistory;
        int now = (_stepIndex - 1) & 3;
        pair.velocityA = ha[now];
        pair.velocityB = hb[now];
        if (!fresh || pair.pointCount == 0) return;
        Vector3 n = pair.points[0].normal;
        float best = MathF.Abs(Vector3.Dot(hb[now] - ha[now], n));
        for (int k = 1; k < 4; k++)
        {
            int i = (now - k) & 3;
            float speed = MathF.Abs(Vector3.Dot(hb[i] - ha[i], n));
            if (speed <= best) continue;
            best = speed;
            pair.velocityA = ha[i];
            pair.velocityB = hb[i];
        }
    }

    /// <summary>
    /// The contact slots (bits 0 to 3) that count as touching: those valid now, and those the solver pushed with in
    /// this step. A swept body is stopped by a predicted contact just short of what it flies into, and that is a hit.
    /// </summary>
    private static int TouchingSlots(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        int slots = (int)(mask & ContactData.MaskContactAll);
        for (int k = 0; k < 4; k++)
            if ((mask & (ContactData.MaskContact0 << (k + 4))) != 0 && ContactSlot(ref cd, k).Impulse > 1e-6f) slots |= 1 << k;
        return slots;
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Ends the pairs not seen this step and delivers exits, then enters, then stays.</summary>
    private void DeliverEvents()
    {
        _events.Clear();
        CollectStale(_triggerPairs, 0);
        CollectStale(_contactPairs, ContactGraceSteps);
        foreach (var pair in _stalePairs)
        {
            DropPair(pair);
            if (pair.entered) _events.Add((pair, PairEvent.Exit));
        }
        _stalePairs.Clear();
        int exits = _events.Count;
        foreach (var pair in _triggerPairs.Values)
            _events.Add((pair, pair.entered ? PairEvent.Stay : PairEvent.Enter));
        foreach (var pair in _contactPairs.Values)
        {
            if (pair.seen != _stepIndex) continue; // missing for a step or two: neither stay nor exit yet
            if (!pair.entered) _events.Add((pair, PairEvent.Enter));
            else if (pair.awake) _events.Add((pair, PairEvent.Stay));
        }
        // Exits first, then enters, then stays (the list holds enters and stays mixed after the exits). Callbacks
        // cannot add to the list (only a step does), but they may end pairs, which then get no enter or stay.
        var batch = _events;
        int count = batch.Count;
        for (int i = 0; i < exits; i++) Send(batch[i].pair, PairEvent.Exit);
        for (int i = exits; i < count; i++)
            if (batch[i].ev == PairEvent.Enter && batch[i].pair.alive)
            {
                batch[i].pair.entered = true;
                Send(batch[i].pair, PairEvent.Enter);
            }
        for (int i = exits; i < count; i++)
            if (batch[i].ev == PairEvent.Stay && batch[i].pair.alive) Send(batch[i].pair, PairEvent.Stay);
        _events.Clear();
    }

    /// <summary>
    /// Steps a contact may be missing before it ends. A body stopped by a predicted contact just short of the floor
    /// loses it for a step before it settles onto the floor; that is one landing, not two.
    /// </summary>
    private const int ContactGraceSteps = 3;

    private void CollectStale(Dictionary<long, PhysicsPair> pairs, int grace)
    {
        foreach (var pair in pairs.Values)
            if (_stepIndex - pair.seen > grace) _stalePairs.Add(pair);
    }

    /// <summary>Ends every pair of a collider that is leaving (disabled, destroyed, detached), delivering exits.</summary>
    private void EndPairsOf(ColliderEntry e)
    {
        if (e.pairs.Count == 0) return;
        var ending = e.pairs.ToArray();
        foreach (var pair in ending) DropPair(pair);
        foreach (var pair in ending)
            if (pair.entered) Send(pair, PairEvent.Exit);
    }

    private void Send(PhysicsPair pair, PairEvent ev)
    {
        Notify(pair, true, ev);
        Notify(pair, false, ev);
    }

    /// <summary>Tells one side of a pair (its collider's object and its body's object) about the other side.</summary>
    private void Notify(PhysicsPair pair, bool sideA, PairEvent ev)
    {
        var self = sideA ? pair.a : pair.b;
        var other = sideA ? pair.b : pair.a;
        var bodyObject = sideA ? pair.bodyObjectA : pair.bodyObjectB;
        int bit = PhysicsCallbacks.Bit(pair.trigger, (int)ev);
        Collision? collision = null;
        NotifyObject(self.collider.gameObject, bit, pair, sideA, other.collider, ref collision);
        if (bodyObject != null) NotifyObject(bodyObject, bit, pair, sideA, other.collider, ref collision);
    }

    private void NotifyObject(GameObject go, int bit, PhysicsPair pair, bool sideA, Collider other, ref Collision? collision)
    {
        if (go.isDestroyed) return;
        var list = _componentBuffers.Count > 0 ? _componentBuffers.Pop() : new List<Component>();
        try
        {
            foreach (var c in go.components)
                if (c.enabledState && (PhysicsCallbacks.For(c.GetType()) & bit) != 0) list.Add(c);
            foreach (var c in list)
            {
                if (!c.enabledState) continue;
                switch (bit)
                {
                    case PhysicsCallbacks.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsCallbacks.TriggerStay: c.OnTriggerStay(other); break;
                    case PhysicsCallbacks.TriggerExit: c.OnTriggerExit(other); break;
                    case PhysicsCallbacks.CollisionEnter: c.OnCollisionEnter(collision ??= MakeCollision(pair, sideA, bit)); break;
                    case PhysicsCallbacks.CollisionStay: c.OnCollisionStay(collision ??= MakeCollision(pair, sideA, bit)); break;
                    default: c.OnCollisionExit(collision ??= MakeCollision(pair, sideA, bit)); break;
                }
            }
        }
        finally
        {
            list.Clear();
            _componentBuffers.Push(list);
        }
    }

    private static Collision MakeCollision(PhysicsPair pair, bool sideA, int bit)
    {
        var other = sideA ? pair.b : pair.a;
        Vector3 relative = sideA ? pair.velocityB - pair.velocityA : pair.velocityA - pair.velocityB;
        ContactPoint[] points;
        if (bit == PhysicsCallbacks.CollisionExit || pair.pointCount == 0) points = Array.Empty<ContactPoint>();
        else
        {
            points = new ContactPoint[pair.pointCount];
            for (int i = 0; i < points.Length; i++)
            {
                var p = pair.points[i];
                points[i] = sideA ? p : p with { normal = -p.normal };
            }
        }
        return new Collision(other.collider, relative, points);
    }
}

/// <summary>Two colliders touching (contact) or overlapping (trigger); <see cref="a"/> has the lower id.</summary>
internal sealed class PhysicsPair
{
    public PhysicsPair(ColliderEntry x, ColliderEntry y, bool trigger)
    {
        (a, b) = x.id < y.id ? (x, y) : (y, x);
        this.trigger = trigger;
        bodyObjectA = BodyObject(a);
        bodyObjectB = BodyObject(b);
    }

    public readonly ColliderEntry a, b;
    public readonly bool trigger;
    /// <summary>The object of the body a collider is part of, when it is not the collider's own object.</summary>
    public readonly GameObject? bodyObjectA, bodyObjectB;
    public bool entered;
    public bool alive = true;
    public int seen;
    public bool awake;
    public Vector3 velocityA, velocityB;
    /// <summary>Contact points with normals pointing from b toward a.</summary>
    public readonly ContactPoint[] points = new ContactPoint[4];
    public int pointCount;

    private static GameObject? BodyObject(ColliderEntry e) =>
        e.body?.rigidbody is { } rb && rb.gameObject != e.collider.gameObject ? rb.gameObject : null;
}
