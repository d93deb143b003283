/*
 * Answers ray, box and sphere queries against the physics world's broad-phase tree. Each query
 * first calls SyncTransforms, so it sees poses changed since the last step, then stores its layer
 * mask and trigger choice in fields that Accepts reads. The tree narrows the world to candidates,
 * and an exact ray or shape test decides each one. Because the filter fields and the candidate
 * list are shared, queries must run one at a time, and an accept callback must not start another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CornerShop.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list reused by RaycastAll and Overlap to avoid an allocation per query; it is
    /// emptied again after use so it keeps no removed shapes reachable.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPre _guardPre;
    /// <summary>
    /// Held in fields because the tree hands a ray filter only the proxy, so the current query's
    /// settings have to reach Accepts another way.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// Layer n passes when bit n of the mask is set: layer 3 tests 1 &lt;&lt; 3 = 8, so mask 12
    /// accepts it and mask 4 does not.
    /// </summary>
    private bool Accepts(ColliderShape s) =>
        s.entry.live && (_queryMask & (1 << s.entry.collider.gameObject.layer)) != 0 && (_queryTriggers || !s.isTrigger);

    /// <summary>
    /// Runs inside the tree's search, so a rejected shape cannot become the nearest hit and hide an
    /// accepted one behind it.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> on the masked layers. A ray that
    /// starts inside a collider does not hit that collider. Triggers are hit only with <paramref name="includeTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, bool includeTriggers)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        _queryMask = layerMask.value;
        _queryTriggers = includeTriggers;
        // The cap turns an infinite maxDistance into a finite number for the tree.
        if (!_world.DynamicTree.RayCast(origin, direction, MathF.Min(maxDistance, 1e30f), _rayPre, _rayPost,
                out var proxy, out var normal, out float lambda) || proxy is not ColliderShape s)
            return false;
        // PrepareRay made the direction unit length, so lambda is a distance in world units: from
        // the origin along (0, 0, 2), a lambda of 5 gives the point (0, 0, 5).
        hit = new RaycastHit(s.entry.collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/> on the masked layers, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, bool includeTriggers)
    {
        if (!PrepareRay(origin, ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        _queryMask = layerMask.value;
        _queryTriggers = includeTriggers;
        _queryCandidates.Clear();
        JVector o = origin, d = direction;
        // This search is not given maxDistance, so candidates may lie beyond it; the loop checks
        // the range.
        _world.DynamicTree.Query(_queryCandidates, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _queryCandidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            // Written as a negated comparison so that NaN is dropped along with zero.
            if (!s.RayCast(o, d, out var normal, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            hits.Add(new RaycastHit(s.entry.collider, origin + direction * lambda, normal, lambda));
        }
        _queryCandidates.Clear();
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        // The negated test rejects zero, negative and NaN distances but lets infinity through.
        if (_disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        // A NaN or infinite component makes the sum non-finite, so one check covers all three.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        direction /= len;
        SyncTransforms();
        return true;
    }

    /// <summary>The colliders on the masked layers that overlap a box (centre, half sizes, rotation in world space).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask layerMask, bool includeTriggers)
    {
        var found = new List<Collider>();
        Overlap(Box(halfExtents), center, rotation, layerMask, includeTriggers, found, false);
        return found.ToArray();
    }

    /// <summary>As <see cref="OverlapBox(Vector3, Vector3, Quaternion, LayerMask, bool)"/>, into a list the caller
    /// keeps (cleared first); returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask layerMask, bool includeTriggers, List<Collider> results)
    {
        // Cleared before the search, so a query that Overlap refuses still returns 0 and leaves no
        // old results.
        results.Clear();
        Overlap(Box(halfExtents), center, rotation, layerMask, includeTriggers, results, false);
        return results.Count;
    }

    /// <summary>Whether any collider on the masked layers overlaps the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask layerMask, bool includeTriggers) =>
        Overlap(Box(halfExtents), center, rotation, layerMask, includeTriggers, null, true);

    /// <summary>Whether any collider on the masked layers that <paramref name="accept"/> takes overlaps the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask layerMask, bool includeTriggers,
        Func<Collider, bool> accept) =>
        Overlap(Box(halfExtents), center, rotation, layerMask, includeTriggers, null, true, accept);

    /// <summary>The colliders on the masked layers that overlap a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask layerMask, bool includeTriggers)
    {
        var found = new List<Collider>();
        Overlap(Sphere(radius), center, Quaternion.Identity, layerMask, includeTriggers, found, false);
        return found.ToArray();
    }

    /// <summary>Whether any collider on the masked layers overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask layerMask, bool includeTriggers) =>
        Overlap(Sphere(radius), center, Quaternion.Identity, layerMask, includeTriggers, null, true);

    /// <summary>
    /// Negative half sizes count as positive and tiny ones are raised to MinSize, so a zero extent
    /// still gives the box some thickness.
    /// </summary>
    private static SupportPrimitives.Box Box(Vector3 halfExtents) => SupportPrimitives.CreateBox(new JVector(
        MathF.Max(MathF.Abs(halfExtents.X), ColliderShape.MinSize),
        MathF.Max(MathF.Abs(halfExtents.Y), ColliderShape.MinSize),
        MathF.Max(MathF.Abs(halfExtents.Z), ColliderShape.MinSize)));

    private static SupportPrimitives.Sphere Sphere(float radius) =>
        SupportPrimitives.CreateSphere(MathF.Max(MathF.Abs(radius), ColliderShape.MinSize));

    /// <returns>Whether anything overlapped.</returns>
    private bool Overlap<T>(T shape, Vector3 center, Quaternion rotation, LayerMask layerMask, bool includeTriggers,
        List<Collider>? found, bool firstOnly, Func<Collider, bool>? accept = null)
        where T : struct, ISupportMappable
    {
        if (_disposed || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        SyncTransforms();
        _queryMask = layerMask.value;
        _queryTriggers = includeTriggers;
        JQuaternion q = Quaternion.Normalize(rotation);
        JVector p = center;
        ShapeHelper.CalculateBoundingBox(shape, q, p, out JBoundingBox aabb);
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, aabb);
        bool any = false;
        foreach (var proxy in _queryCandidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            // Runs before the exact test, so accept may be asked about colliders whose bounds are
            // near but which do not overlap.
            if (accept != null && !accept(s.entry.collider)) continue;
            var jb = s.RigidBody!;
            if (!NarrowPhase.Overlap(shape, s, q, jb.Orientation, p, jb.Position)) continue;
            any = true;
            // Stops before adding, so a yes-or-no check needs no list.
            if (firstOnly) break;
            found?.Add(s.entry.collider);
        }
        _queryCandidates.Clear();
        return any;
    }
}
