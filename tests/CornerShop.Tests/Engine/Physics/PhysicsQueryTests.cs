/*
 * Checks ray casts and overlap queries against colliders whose surfaces can be worked out by hand.
 * A test opens a host first, builds its colliders after it, queries through P and lets the using
 * declaration dispose the host. Several tests query without stepping the host, which pins down
 * that queries see new and moved colliders at once; others step it to show that the simulation
 * agrees. Theory rows hold delegates rather than objects, so a scene is not built until the
 * running test has its own host.
 */
using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Physics.PhysicsScene;
using P = CornerShop.Engine.Physics;

namespace CornerShop.Tests.Engine.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Along +z from the origin: an ignore-raycast box at z 1, a trigger at z 2 (layer 5), a box at z 4 (layer 8)
    /// and a box at z 6 (layer 0), each one unit deep.
    /// </summary>
    private static GameHost Lane()
    {
        var host = Host();
        // Half a unit of depth puts the near faces at z 0.5, 1.5, 3.5 and 5.5, the distances a ray
        // from the origin reports.
        StaticBox("Hidden", new Vector3(0, 0, 1), Vector3.One, layer: P.IgnoreRaycastLayer);
        StaticBox("Trigger", new Vector3(0, 0, 2), Vector3.One, layer: 5, trigger: true);
        StaticBox("Interactable", new Vector3(0, 0, 4), Vector3.One, layer: 8);
        StaticBox("Shelf", new Vector3(0, 0, 6), Vector3.One, layer: 0);
        return host;
    }

    /// <summary>
    /// A row expects the nearest collider that passes both the layer mask and the trigger flag.
    /// Clearing bit 5 moves the answer from Trigger at 1.5 to Interactable at 3.5 even though
    /// triggers are included. A null name means a miss: a limit of 3.4 ends just short of the face
    /// at 3.5, and nothing in the lane is on layer 19. The last number is not read for a miss.
    /// </summary>
    public static TheoryData<string, int, bool, float, string?, float> RayCases => new()
    {
        // case, mask, triggers, max distance, expected collider, expected distance
        { "default mask skips the ignore-raycast layer and triggers", P.DefaultRaycastLayers, false, 100f, "Interactable", 3.5f },
        { "all layers", P.AllLayers, false, 100f, "Hidden", 0.5f },
        { "triggers included", P.DefaultRaycastLayers, true, 100f, "Trigger", 1.5f },
        { "trigger layer masked out", P.DefaultRaycastLayers & ~(1 << 5), true, 100f, "Interactable", 3.5f },
        { "only layer 0", 1 << 0, true, 100f, "Shelf", 5.5f },
        { "layers 19, 8 and 0", (1 << 19) | (1 << 8) | (1 << 0), true, 100f, "Interactable", 3.5f },
        { "too short", 1 << 8, false, 3.4f, null, 0f },
        { "nothing on the layers", 1 << 19, true, 100f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_returns_the_nearest_hit_the_mask_and_trigger_flag_allow(string @case, int mask, bool triggers, float max,
        string? expected, float distance)
    {
        using var host = Lane();
        // The direction is three units long, yet the limit and the reported distance are in world
        // units. If the limit were scaled by that length, 3.4 would reach 10.2 and the "too short"
        // row would hit.
        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var h, max, mask, triggers);
        Assert.True(hit == (expected != null), @case);
        if (expected == null) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        // From the origin along +z the hit point's z equals the distance, and the face struck
        // points back along -z.
        Assert.Equal(new Vector3(0, 0, distance), h.point, new Vec3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, h.normal, new Vec3Comparer(1e-3f));
        Assert.Same(h.collider.gameObject, h.gameObject);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var host = Lane();
        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers, includeTriggers: true);
        Assert.Equal(new[] { "Hidden", "Trigger", "Interactable", "Shelf" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 0.5f, 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
        // With the default arguments the ignored layer and the trigger drop out, and Shelf at 5.5
        // lies beyond the limit of 5, so one hit is left.
        Assert.Equal(new[] { "Interactable" }, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f).Select(h => h.collider.name));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var host = Lane();
        // The origin is the centre of Trigger, which the mask and flag both allow, so only the
        // start inside it can rule it out. The next face is at 3.5, which is 1.5 from the origin
        // at z 2.
        Assert.True(P.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out var h, 100f, P.AllLayers, includeTriggers: true));
        Assert.Equal("Interactable", h.collider.name);
        Assert.Equal(1.5f, h.distance, 3);
        // A zero vector has no direction to normalise; the query must answer with a miss.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out _), "a zero direction hits nothing");
    }

    /// <summary>
    /// Distances follow from centre minus half extent. The scaled sphere takes the largest axis of
    /// its scale: 0.5 times 3 gives radius 1.5 and a hit at 3.5, where scaling by z alone would
    /// give 4.5. A capsule's height includes its caps, so height 3 reaches 1.5 from the centre. The
    /// box turned 45 degrees meets the ray with an edge, half a diagonal (about 0.707) before its
    /// centre.
    /// </summary>
    public static TheoryData<string, Action, Vector3, Vector3, float> ShapeCases => new()
    {
        // case, build, ray origin, ray direction, expected distance
        { "sphere", () => Sphere(new Vector3(0, 0, 5), 1f, Vector3.One), Vector3.Zero, Vector3.UnitZ, 4f },
        { "scaled sphere", () => Sphere(new Vector3(0, 0, 5), 0.5f, new Vector3(1, 3, 1)), Vector3.Zero, Vector3.UnitZ, 3.5f },
        { "capsule side", () => Capsule(new Vector3(0, 0, 5), 0.5f, 3f, 1, Quaternion.Identity), new Vector3(0, 1, 0), Vector3.UnitZ, 4.5f },
        { "capsule cap", () => Capsule(new Vector3(0, 0, 5), 0.5f, 3f, 1, Quaternion.Identity), new Vector3(0, 5, 5), -Vector3.UnitY, 3.5f },
        { "capsule along z", () => Capsule(new Vector3(0, 0, 5), 0.5f, 3f, 2, Quaternion.Identity), Vector3.Zero, Vector3.UnitZ, 3.5f },
        { "box turned 45 degrees", () => TurnedBox(new Vector3(0, 0, 5), 45f), Vector3.Zero, Vector3.UnitZ, 5f - MathF.Sqrt(0.5f) },
        { "box scaled by its object", () => ScaledBox(new Vector3(0, 0, 5), new Vector3(1, 1, 4)), Vector3.Zero, Vector3.UnitZ, 3f },
        { "box offset by its centre", () => OffsetBox(new Vector3(0, 0, 5), new Vector3(0, 0, -2)), Vector3.Zero, Vector3.UnitZ, 2.5f },
    };

    /// <summary>
    /// Scale is set on the transform before the collider is added, while the radius stays in local
    /// units, so the size tested is the product of the two.
    /// </summary>
    private static void Sphere(Vector3 at, float radius, Vector3 scale)
    {
        var go = new GameObject("Shape");
        go.transform.position = at;
        go.transform.localScale = scale;
        go.AddComponent<SphereCollider>(c => c.radius = radius);
    }

    /// <summary>
    /// The direction picks the local axis of the length: 1 is y and 2 is z, as the cap and along-z
    /// rows show.
    /// </summary>
    private static void Capsule(Vector3 at, float radius, float height, int direction, Quaternion rotation)
    {
        var go = new GameObject("Shape");
        go.transform.SetPositionAndRotation(at, rotation);
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = radius;
            c.height = height;
            c.direction = direction;
        });
    }

    /// <summary>
    /// The pose changes after the collider exists, so this row also depends on the query picking up
    /// a rotation made without a step. The scaled and offset boxes do the same with scale and
    /// centre.
    /// </summary>
    private static void TurnedBox(Vector3 at, float yaw) =>
        StaticBox("Shape", at, Vector3.One).transform.rotation = Rotation.Euler(0, yaw, 0);

    private static void ScaledBox(Vector3 at, Vector3 scale) => StaticBox("Shape", at, Vector3.One).transform.localScale = scale;

    private static void OffsetBox(Vector3 at, Vector3 center) => StaticBox("Shape", at, Vector3.One).center = center;

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Rays_hit_each_shape_where_its_surface_is(string @case, Action build, Vector3 origin, Vector3 direction, float distance)
    {
        // The host must exist before the builder runs, and no step follows, so the ray has to find
        // a collider that was only just added.
        using var host = Host();
        build();
        Assert.True(P.Raycast(origin, direction, out var h), @case);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(1f, h.normal.Length(), 3);
        // A negative dot product accepts slanted and curved surfaces but rejects a normal that
        // points away from the origin's side.
        Assert.True(Vector3.Dot(h.normal, direction) < 0f, "the normal faces the ray");
    }

    [Fact]
    public void Queries_see_moves_made_this_frame()
    {
        using var host = Host();
        var box = StaticBox("Box", new Vector3(0, 0, 5), Vector3.One);
        host.Step();
        // The box now spans x 2.5 to 3.5, so the old ray along x 0 must miss. No step runs from
        // here on; each query has to pick up the change before it.
        box.transform.position = new Vector3(3, 0, 5);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(P.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.distance, 3);

        // The new parent sits at the origin, so attaching leaves the box in place; the parent's
        // move then lifts it to y 10.
        box.transform.parent = new GameObject("Parent").transform;
        box.transform.parent!.position = new Vector3(0, 10, 0);
        Assert.True(P.Raycast(new Vector3(3, 10, 0), Vector3.UnitZ, out h), "a parent's move carries its static child");
        // A depth of 3 brings the near face to 5 - 1.5 = 3.5.
        box.size = new Vector3(1, 1, 3);
        Assert.True(P.Raycast(new Vector3(3, 10, 0), Vector3.UnitZ, out h));
        Assert.Equal(3.5f, h.distance, 3);
        // Doubling z moves the centre from 5 to 10 and the depth from 3 to 6, so the near face is
        // at 10 - 3 = 7.
        box.transform.parent!.localScale = new Vector3(1, 1, 2); // the parent's scale stretches it about the parent
        Assert.True(P.Raycast(new Vector3(3, 10, 0), Vector3.UnitZ, out h));
        Assert.Equal(7f, h.distance, 3);
    }

    [Fact]
    public void A_collider_moved_and_turned_at_once_is_found_at_its_new_pose_in_queries_and_steps()
    {
        using var host = Host();
        // A bar four units long along x; moved to x 5 and turned to lie along z in one change.
        var bar = StaticBox("Bar", Vector3.Zero, new Vector3(4, 0.2f, 0.2f), trigger: true);
        // The probe spans z 1.5 to 1.7 at x 5. The bar reaches it only when both moved and turned:
        // moved alone it would cover z -0.1 to 0.1. Being kinematic, the probe does not fall away.
        var probe = Body("Probe", new Vector3(5, 0, 1.6f), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        var seen = probe.gameObject.AddComponent<TriggerLog>();
        host.Step();
        Assert.Empty(seen.entered);

        bar.transform.SetPositionAndRotation(new Vector3(5, 0, 0), Rotation.Euler(0, 90, 0));
        var probes = new (string place, Vector3 at, bool inside)[]
        {
            ("the turned bar's far end", new Vector3(5, 0, 1.8f), true),
            ("the turned bar's other end", new Vector3(5, 0, -1.8f), true),
            ("where a bar only moved would reach", new Vector3(6.8f, 0, 0), false),
            ("where it lay before", new Vector3(-1.8f, 0, 0), false),
        };
        // These checks come before the next step, so they test the query's view of the new pose;
        // the step below tests the simulation's view.
        foreach (var (place, at, inside) in probes)
            Assert.True(inside == P.CheckBox(at, new Vector3(0.05f), Quaternion.Identity, P.AllLayers, includeTriggers: true), place);

        host.Step();
        // Comparing the whole list also fails on a second enter event.
        Assert.Equal(new[] { "Bar" }, seen.entered);
    }

    private sealed class TriggerLog : Component
    {
        public readonly List<string> entered = new();
        protected internal override void OnTriggerEnter(Collider other) => entered.Add(other.gameObject.name);
    }

    /// <summary>
    /// Each row pairs a way to take the box out with its undo. A destroyed box has no undo, so its
    /// second delegate is empty. The first word of the last name matters: the test adds a Rigidbody
    /// when the name starts with "body".
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>, Action<BoxCollider>> LeaveCases => new()
    {
        { "object deactivated", c => c.gameObject.SetActive(false), c => c.gameObject.SetActive(true) },
        { "parent deactivated", c => c.transform.parent!.gameObject.SetActive(false), c => c.transform.parent!.gameObject.SetActive(true) },
        { "collider disabled", c => c.enabled = false, c => c.enabled = true },
        { "object destroyed", c => GameObject.Destroy(c.gameObject), _ => { } },
        { "body object deactivated", c => c.gameObject.SetActive(false), c => c.gameObject.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void Objects_disabled_leave_ray_casts_and_come_back_when_enabled(string @case, Action<BoxCollider> leave, Action<BoxCollider> back)
    {
        using var host = Host();
        var parent = new GameObject("Parent");
        var box = StaticBox("Box", new Vector3(0, 0, 5), Vector3.One);
        box.transform.SetParent(parent.transform);
        // Gravity is off so that the box stays on the ray's line during the steps.
        if (@case.StartsWith("body")) box.gameObject.AddComponent<Rigidbody>(rb => rb.useGravity = false);
        host.Step();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        leave(box);
        // Leaving is checked after a step, coming back with no step in between.
        host.Step();
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _), @case);
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 5), 1f));

        back(box);
        // For the destroyed box the test ends here, as there is nothing to bring back.
        if (box.gameObject.isDestroyed) return;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h), @case + ", back");
        Assert.Same(box, h.collider);
    }

    [Fact]
    public void Overlaps_return_the_colliders_inside_the_volume_on_the_masked_layers()
    {
        using var host = Host();
        StaticBox("A", new Vector3(0, 0, 0), Vector3.One);
        StaticBox("B", new Vector3(2, 0, 0), Vector3.One, layer: 8);
        StaticBox("T", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var walker = Walker("Walker", new Vector3(4, -0.9f, 0));

        // Sorted by name, so the expectations do not rest on the order in which a query returns
        // its colliders.
        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.name).OrderBy(n => n));
        // Box sizes are half extents: 0.6 about x 1 covers 0.4 to 1.6 and reaches A, which ends at
        // 0.5, and B, which starts at 1.5. With 0.45 it covers 0.55 to 1.45 and touches neither.
        // Turned 45 degrees, its corners reach 0.45 times the square root of 2, about 0.636, and
        // touch both.
        Assert.Equal("A,B", Names(P.OverlapBox(new Vector3(1, 0, 0), new Vector3(0.6f, 0.1f, 0.1f))));
        Assert.Equal("B", Names(P.OverlapBox(new Vector3(1, 0, 0), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity, 1 << 8)));
        Assert.Equal("", Names(P.OverlapBox(new Vector3(1, 0, 0), new Vector3(0.45f, 0.1f, 0.1f))));
        // Turned 45 degrees the same box reaches past both gaps.
        Assert.Equal("A,B", Names(P.OverlapBox(new Vector3(1, 0, 0), new Vector3(0.45f, 0.1f, 0.45f), Rotation.Euler(0, 45, 0))));
        // A and T both lie 0.5 from the centre, inside the radius of 0.6, so the trigger flag
        // alone decides whether T is listed.
        Assert.Equal("A", Names(P.OverlapSphere(new Vector3(0, 0, 1), 0.6f)));
        Assert.Equal("A,T", Names(P.OverlapSphere(new Vector3(0, 0, 1), 0.6f, P.AllLayers, includeTriggers: true)));
        // The list starts with an unrelated collider to show that this overload replaces the
        // contents instead of adding to them, and returns the number found.
        var kept = new List<Collider> { walker };
        Assert.Equal(2, P.OverlapBox(new Vector3(1, 0, 0), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity, kept));
        Assert.Equal("A,B", Names(kept.ToArray()));
        Assert.True(P.CheckBox(new Vector3(1, 0, 0), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.False(P.CheckBox(new Vector3(1, 0, 0), new Vector3(0.45f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.False(P.CheckSphere(new Vector3(0, 0, 2), 0.2f));
        Assert.True(P.CheckSphere(new Vector3(0, 0, 2), 0.2f, P.AllLayers, includeTriggers: true));
        // A walker is placed by its feet at y -0.9, so its default capsule covers y 0 and the
        // query returns the controller itself as the collider.
        Assert.Equal("Walker", Names(P.OverlapSphere(new Vector3(4, 0, 0), 0.1f)));
        Assert.Same(walker, P.OverlapSphere(new Vector3(4, 0, 0), 0.1f)[0]);
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is within the tolerance, rather than
/// comparing component by component.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within tolerance must share a hash code, and nearly equal values cannot be hashed
    /// apart reliably, so a constant keeps the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
