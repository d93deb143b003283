using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CornerShop.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _moveProxies = new();
    private readonly List<ColliderShape> _moveCandidates = new();
    private readonly List<CharacterHit> _moveHits = new();

    private readonly record struct CharacterHit(ColliderEntry entry, Vector3 point, Vector3 normal);

    /// <summary>What one move needs to know about the controller.</summary>
    private sealed class MoveContext
    {
        public CharacterController controller = null!;
        public ColliderEntry self = null!;
        public float radius, halfLength, cosSlope;
        public int mask, layer;
        public float stepOffset;
        /// <summary>How much higher steps may still lift the capsule in this move.</summary>
        public float liftLeft;
        /// <summary>On the ground and not rising: ledges up to the step offset are stepped onto.</summary>
        public bool walking;
    }

    private readonly MoveContext _move = new();

    /// <summary>
    /// Moves a controller's capsule by <paramref name="motion"/>: the motion is cut into sub-steps no longer than
    /// half the radius; after each one the capsule is pushed out of everything it overlaps and what is left of the
    /// motion loses the part that points into the surfaces it met (only the horizontal part for walls and slopes
    /// steeper than the slope limit, so walls are never climbed). While walking on the ground, an obstacle met by the
    /// capsule's lower half whose top is no higher than the step offset above the feet lifts the capsule onto it.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        if (_disposed || !cc.isActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z)) motion = Vector3.Zero;
        SyncTransforms();
        if (cc.entry is not { body: not null } self) return CollisionFlags.None;

        var (r, hl, start) = cc.WorldCapsule();
        Vector3 offset = start - cc.transform.position;
        var ctx = _move;
        ctx.controller = cc;
        ctx.self = self;
        ctx.radius = r;
        ctx.halfLength = hl;
        ctx.cosSlope = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * Rotation.Deg2Rad);
        ctx.mask = cc.collisionMask.value;
        ctx.layer = cc.gameObject.layer;
        ctx.stepOffset = MathF.Max(cc.stepOffset, 0f);
        ctx.liftLeft = ctx.stepOffset;
        ctx.walking = cc.isGrounded && motion.Y <= 1e-5f;

        _moveHits.Clear();
        var flags = CollisionFlags.None;
        Vector3 end = Slide(ctx, start, motion, ref flags, _moveHits);

        cc.transform.position = end - offset;
        float dt = _scene.clock.inFixedStep ? _scene.clock.fixedDeltaTime : _scene.clock.deltaTime;
        cc.velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;
        ReportHits(cc, motion, (end - start).Length());
        return flags;
    }

    private Vector3 Slide(MoveContext ctx, Vector3 pos, Vector3 motion, ref CollisionFlags flags, List<CharacterHit>? hits)
    {
        float maxStep = MathF.Max(ctx.radius * 0.5f, 0.005f);
        int n = Math.Clamp((int)MathF.Ceiling(motion.Length() / maxStep), 1, 1024);
        Vector3 remaining = motion;
        for (int i = 0; i < n; i++)
        {
            Vector3 delta = remaining / (n - i);
            pos += delta;
            remaining -= delta;
            pos = Resolve(ctx, pos, ref remaining, ref flags, hits);
        }
        return pos;
    }

    /// <summary>Pushes the capsule out of everything it overlaps (a few rounds), noting what it touched.</summary>
    private Vector3 Resolve(MoveContext ctx, Vector3 pos, ref Vector3 remaining, ref CollisionFlags flags, List<CharacterHit>? hits)
    {
        var capsule = SupportPrimitives.CreateCapsule(ctx.radius, ctx.halfLength);
        for (int round = 0; round < 6; round++)
        {
            GatherMoveCandidates(ctx, pos);
            bool pushed = false;
            foreach (var s in _moveCandidates)
            {
                var jb = s.RigidBody!;
                JVector cp = pos;
                if (!NarrowPhase.MprEpa(capsule, s, JQuaternion.Identity, jb.Orientation, cp, jb.Position,
                        out JVector pointA, out JVector pointB, out JVector n, out float depth, 0.02f)
                    || !(depth > 1e-5f))
                    continue;

                // The library's normal points from the capsule into the other shape.
                Vector3 surface = -(Vector3)n;
                float y = pointA.Y - pos.Y;

                // A ledge no higher than the step offset, met by the lower half while walking: step up onto it.
                float foot = pos.Y - ctx.halfLength - ctx.radius;
                float top = s.WorldBoundingBox.Max.Y;
                if (ctx.walking && ctx.liftLeft > 0f && surface.Y < ctx.cosSlope && y < 0f
                    && top > foot + 1e-3f && top - foot <= ctx.stepOffset + 1e-3f)
                {
                    float lift = MathF.Min(top - foot + 2e-3f, ctx.liftLeft);
                    ctx.liftLeft -= lift;
                    pos.Y += lift;
                    flags |= CollisionFlags.Below;
                    hits?.Add(new CharacterHit(s.entry, pointB, surface));
                    pushed = true;
                    continue;
                }

                CollisionFlags side = y < -ctx.halfLength - 1e-4f ? CollisionFlags.Below
                    : y > ctx.halfLength + 1e-4f ? CollisionFlags.Above
                    : CollisionFlags.Sides;
                pos += surface * (depth + 1e-4f);
                flags |= side;
                hits?.Add(new CharacterHit(s.entry, pointB, surface));

                // Keep the part of the motion that runs along the surface; walls and steep slopes only stop the
                // horizontal part, so they cannot be climbed.
                Vector3 clip = surface;
                if (side != CollisionFlags.Below || surface.Y < ctx.cosSlope)
                {
                    Vector3 flat = new(surface.X, 0f, surface.Z);
                    if (flat.LengthSquared() > 1e-8f && side != CollisionFlags.Above) clip = Vector3.Normalize(flat);
                }
                float into = Vector3.Dot(remaining, clip);
                if (into < 0f) remaining -= into * clip;
                pushed = true;
            }
            if (!pushed) break;
        }
        return pos;
    }

    private void GatherMoveCandidates(MoveContext ctx, Vector3 pos)
    {
        float m = 0.01f;
        var ext = new Vector3(ctx.radius + m, ctx.radius + ctx.halfLength + m, ctx.radius + m);
        var box = new JBoundingBox(pos - ext, pos + ext);
        _moveProxies.Clear();
        _moveCandidates.Clear();
        _world.DynamicTree.Query(_moveProxies, box);
        var own = ctx.controller.transform;
        foreach (var proxy in _moveProxies)
        {
            if (proxy is not ColliderShape s || s.isTrigger) continue;
            var e = s.entry;
            if (e == ctx.self || !e.live || e.body == null) continue;
            int layer = e.collider.gameObject.layer;
            if ((ctx.mask & (1 << layer)) == 0 || !LayersCollide(ctx.layer, layer)) continue;
            if (e.collider.transform.IsChildOf(own)) continue;
            _moveCandidates.Add(s);
        }
        _moveProxies.Clear();
    }

    // The working sets of a report, kept between moves; a move made by a handler while a report is being delivered
    // gets sets of its own.
    private readonly List<IControllerColliderHitHandler> _hitHandlers = new();
    private readonly HashSet<ColliderEntry> _hitSeen = new();
    private readonly List<ControllerColliderHit> _hitReport = new();
    private bool _reportingHits;

    private void ReportHits(CharacterController cc, Vector3 motion, float moved)
    {
        if (_moveHits.Count == 0) return;
        bool outer = !_reportingHits;
        var handlers = outer ? _hitHandlers : new List<IControllerColliderHitHandler>();
        handlers.Clear();
        var components = cc.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IControllerColliderHitHandler h && components[i].enabledState) handlers.Add(h);
        if (handlers.Count == 0)
        {
            _moveHits.Clear();
            return;
        }
        float len = motion.Length();
        Vector3 dir = len > 1e-9f ? motion / len : Vector3.Zero;
        var seen = outer ? _hitSeen : new HashSet<ColliderEntry>();
        var report = outer ? _hitReport : new List<ControllerColliderHit>();
        seen.Clear();
        report.Clear();
        foreach (var h in _moveHits)
            if (h.entry.live && seen.Add(h.entry))
                report.Add(new ControllerColliderHit(cc, h.entry.collider, h.point, h.normal, dir, moved));
        _moveHits.Clear();
        seen.Clear();
        _reportingHits = true;
        try
        {
            foreach (var hit in report)
                foreach (var h in handlers)
                    if (((Component)h).enabledState && hit.collider.isActiveAndEnabled) h.OnControllerColliderHit(hit);
        }
        finally
        {
            if (outer)
            {
                _reportingHits = false;
                handlers.Clear();
                report.Clear();
            }
        }
    }
}
