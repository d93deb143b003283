/*
 * Checks how rigid bodies move under gravity, forces, contacts and direct changes to their
 * transforms. Scenes come from PhysicsScene, whose host advances 0.02 s per frame, so the expected
 * numbers come from counting steps: 50 frames are one second. Run calls its callback before each
 * step, so a callback can either drive a transform or sample the state the previous step left.
 * Settling checks allow a few centimetres for contact, while free motion is held to tighter
 * limits.
 */
using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Physics.PhysicsScene;
using P = CornerShop.Engine.Physics;

namespace CornerShop.Tests.Engine.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_falls_comes_to_rest_on_the_floor_and_stays_there()
    {
        using var host = Host();
        Floor();
        // The box is 0.4 high, so its centre rests at 0.2. The fall takes about 0.76 s of the 2 s
        // run, which leaves time to settle.
        var box = Body("Box", new Vector3(0, 3, 0), new Vector3(0.6f, 0.4f, 0.6f));
        float lowest = float.MaxValue;
        Run(host, 100, _ => lowest = MathF.Min(lowest, box.transform.position.Y));
        // Tracking the lowest point catches a deep sink at impact that is corrected before the run
        // ends; 3 cm is allowed.
        Assert.True(lowest > 0.2f - 0.03f, $"sank to {lowest}");
        Assert.Equal(0.2f, box.transform.position.Y, 0.02f);

        // Resting: no drift, no jitter, asleep.
        Vector3 rest = box.transform.position;
        float wander = 0f;
        // Distance is measured from one fixed point, so slow drift adds up over the 3 s instead of
        // hiding in tiny changes per step.
        Run(host, 150, _ => wander = MathF.Max(wander, Vector3.Distance(rest, box.transform.position)));
        Assert.True(wander < 0.002f, $"moved {wander} while resting");
        Assert.True(box.isSleeping);
        Assert.True(Vector3.Dot(box.transform.up, Vector3.UnitY) > 0.999f, "still upright");
    }

    /// <summary>
    /// The last row moves 0.6 per step towards a wall 0.05 thick. Leaving drag aside, four steps
    /// bring the centre from 0.2 to 2.6, and a plain fifth step would put it at 3.2, past the
    /// wall's far side at 3.175. Checking for overlap only at the end of a step could then push the
    /// box out on the wrong side.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.1f, 3.07f)]
    [InlineData(12f, 0.1f, 3.03f)]
    [InlineData(12f, 0.1f, 3.05f)] // starts a step exactly touching the wall
    [InlineData(30f, 0.05f, 3.125f)]
    public void A_thrown_box_stops_at_a_wall_it_hits(float speed, float wallThickness, float wallFace)
    {
        using var host = Host();
        Floor();
        StaticBox("Wall", new Vector3(0, 1.5f, wallFace + wallThickness / 2f), new Vector3(6, 3, wallThickness));
        var box = Body("Box", new Vector3(0, 1f, 0.2f), new Vector3(0.4f, 0.4f, 0.4f), mass: 2f);
        var log = box.gameObject.AddComponent<EventLog>();
        // Mass 2 turns the impulse into a velocity of speed along z and 2 upwards, which keeps the
        // box off the floor until it reaches the wall.
        box.AddForce(new Vector3(0, 4f, speed * 2f), ForceMode.Impulse);
        float farthest = 0f;
        Run(host, 200, _ => farthest = MathF.Max(farthest, box.transform.position.Z));
        // The box's front is 0.2 ahead of its centre, so the centre may reach the wall face minus
        // 0.2, plus 3 cm of slack. The next check rejects a stop more than 0.3 early.
        Assert.True(farthest < wallFace - 0.2f + 0.03f, $"reached z {farthest}, into or through the wall");
        Assert.True(farthest > wallFace - 0.5f, $"stopped at {farthest}, short of the wall");
        Assert.Contains("CollisionEnter:Wall", log.events);
        Assert.Equal(0.2f, box.transform.position.Y, 0.03f); // and it dropped to the floor in front of it
    }

    /// <summary>
    /// Impulse divides by mass: 4 / 2 = 2. VelocityChange ignores mass: 4. Force uses mass and
    /// time: 4 / 2 * 0.02 = 0.04. Acceleration uses time only: 4 * 0.02 = 0.08.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // mass 2, a push of 4 along x, one 0.02 s step
        { ForceMode.Impulse, 2f },
        { ForceMode.VelocityChange, 4f },
        { ForceMode.Force, 0.04f },
        { ForceMode.Acceleration, 0.08f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void AddForce_changes_velocity_by_its_mode_at_the_next_step(ForceMode mode, float expected)
    {
        using var host = Host();
        var box = Body("Box", new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        box.useGravity = false;
        host.Step();
        box.AddForce(new Vector3(4, 0, 0), mode);
        // The push is held until the next step, so the velocity reads zero straight after the
        // call.
        Assert.Equal(0f, box.velocity.X);
        host.Step();
        Assert.Equal(expected, box.velocity.X, 3);
        host.Step();
        Assert.Equal(expected, box.velocity.X, 3); // a force lasts one step; velocity stays
        Assert.Equal(5f, box.transform.position.Y, 4);
    }

    [Fact]
    public void Gravity_drag_and_frozen_rotation_shape_the_motion()
    {
        using var host = Host();
        // The bodies are set apart, and the dragged one travels along its own line at z 10, so no
        // contact disturbs the figures.
        var falling = Body("Falling", new Vector3(0, 50, 0), Vector3.One);
        var floating = Body("Floating", new Vector3(5, 50, 0), Vector3.One);
        floating.useGravity = false;
        var dragged = Body("Dragged", new Vector3(0, 50, 10), Vector3.One);
        dragged.useGravity = false;
        dragged.drag = 1f;
        dragged.velocity = new Vector3(10, 0, 0);
        var spinning = Body("Spinning", new Vector3(15, 50, 0), Vector3.One);
        spinning.useGravity = false;
        var frozen = Body("Frozen", new Vector3(20, 50, 0), Vector3.One);
        frozen.useGravity = false;
        frozen.freezeRotation = true;
        // One step runs before the torques and the push, so those act over 50 steps, while gravity
        // and drag act over 51.
        host.Step();
        spinning.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        frozen.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        frozen.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);

        Run(host, 50);
        // The formula is the exact curve for 1.02 s. Stepwise integration strays from it: updating
        // velocity before position adds about 0.1 of fall, which the tolerance of 0.15 covers.
        Assert.Equal(50f - 0.5f * 9.81f * 1.02f * 1.02f, falling.transform.position.Y, 0.15f);
        Assert.Equal(new Vector3(5, 50, 0), floating.transform.position);
        // Drag multiplies the velocity by 1 - drag * 0.02 in each step: 10 * 0.98^51 is about
        // 3.57.
        Assert.Equal(10f * MathF.Pow(1f - 0.02f, 51), dragged.velocity.X, 0.01f); // set before the first of 51 steps
        Assert.Equal(3f * MathF.Pow(1f - 0.05f * 0.02f, 50), spinning.angularVelocity.Y, 0.01f); // default angular drag 0.05
        // The dot product is the cosine of half the angle turned, so below 0.9 means more than
        // about 52 degrees. The absolute value is needed because a quaternion and its negation are
        // the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(spinning.transform.rotation, Quaternion.Identity)) < 0.9f, "it turned");
        Assert.Equal(Vector3.Zero, frozen.angularVelocity);
        Assert.Equal(Quaternion.Identity, frozen.transform.rotation);
        // Freezing rotation must leave linear motion alone: 1 unit per second for 50 steps moves
        // it from 20 to 21.
        Assert.Equal(21f, frozen.transform.position.X, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies_aside()
    {
        using var host = Host();
        Floor();
        var pusher = Body("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(0.5f, 1f, 2f), kinematic: true);
        var box = Body("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Run(host, 30);
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.transform.position); // no gravity on it
        // A move of 0.02 per frame is 1 unit per second. The last index is 149, so the pusher ends
        // at -2 + 2.98 = 0.98.
        Run(host, 150, i => pusher.transform.position = new Vector3(-2f + 0.02f * i, 0.5f, 0));
        Assert.Equal(0.98f, pusher.transform.position.X, 4);
        // Both are 0.25 deep from centre to face along x, so touching means 0.5 apart; 0.45 leaves
        // 5 cm for overlap.
        Assert.True(box.transform.position.X > pusher.transform.position.X + 0.45f, $"box at {box.transform.position.X}, pusher at {pusher.transform.position.X}");
        Assert.True(box.transform.position.X < 2f, "pushed, not flung");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_hand_teleports_it_and_keeps_its_velocity()
    {
        using var host = Host();
        var box = Body("Box", new Vector3(0, 0, 0), Vector3.One);
        box.useGravity = false;
        box.velocity = new Vector3(1, 0, 0);
        host.Step();
        box.transform.position = new Vector3(0, 10, 0);
        // The query comes before any step and must already find the top face at 10.5, 9.5 below
        // the ray's origin.
        Assert.True(P.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var h));
        Assert.Equal(9.5f, h.distance, 3);
        host.Step();
        // One step at the kept velocity of 1 adds 0.02 to the x set by hand.
        Assert.Equal(new Vector3(0.02f, 10, 0), box.transform.position, new Vec3Comparer(1e-4f));
        Assert.Equal(1f, box.velocity.X, 4);
    }

    [Fact]
    public void Colliders_under_one_body_move_together_and_rest_on_the_lowest()
    {
        using var host = Host();
        Floor();
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var left = StaticBox("Left", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        // Passing false keeps the local pose rather than the world pose; the local position set
        // next then places the box beside the cart's centre.
        left.transform.SetParent(root.transform, false);
        left.transform.localPosition = new Vector3(-0.5f, 0, 0);
        var right = StaticBox("Right", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        right.transform.SetParent(root.transform, false);
        right.transform.localPosition = new Vector3(0.5f, 0, 0);
        Assert.Same(rb, left.attachedRigidbody);

        Run(host, 150);
        // The root has no collider of its own, so the cart's height is settled by its children,
        // each 0.2 from centre to underside.
        Assert.Equal(0.2f, left.transform.position.Y, 0.02f);
        Assert.Equal(0.2f, right.transform.position.Y, 0.02f);
        Assert.Equal(1f, Vector3.Distance(left.transform.position, right.transform.position), 3);
        Assert.True(P.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out var h));
        Assert.Same(right, h.collider);
        Assert.Same(rb, h.rigidbody);

        // A collider moved on the body moves the body's shape with it.
        right.transform.localPosition = new Vector3(1.5f, 0, 0);
        // Right now spans x 1.3 to 1.7 and Left ends near -0.3, so a ray down x 0.5 passes between
        // them to the floor.
        Assert.True(P.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out h));
        Assert.Equal("Floor", h.collider.name);
        Assert.True(P.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out h));
        Assert.Same(right, h.collider);

        // Without its body the two are static scenery where they are.
        rb.enabled = false;
        Assert.Null(left.attachedRigidbody);
        // Ten steps would show a fall if the boxes were still simulated as a body.
        Run(host, 10);
        Assert.Equal(0.2f, left.transform.position.Y, 0.02f);
    }

    [Fact]
    public void The_transform_scale_sizes_a_body()
    {
        using var host = Host();
        Floor();
        var box = Body("Box", new Vector3(0, 2, 0), Vector3.One);
        // Scaling after the components are added must still resize the shape: height 0.5 rests at
        // 0.25, and width 2 puts the side face at x -1, 4 from the ray's origin.
        box.transform.localScale = new Vector3(2f, 0.5f, 2f);
        Run(host, 100);
        Assert.Equal(0.25f, box.transform.position.Y, 0.02f);
        Assert.True(P.Raycast(new Vector3(-5, 0.2f, 0), Vector3.UnitX, out var h));
        Assert.Equal(4f, h.distance, 2);
        // Writing the simulated pose back to the transform must leave its scale alone.
        Assert.Equal(new Vector3(2f, 0.5f, 2f), box.transform.localScale);
    }

    [Fact]
    public void A_body_switched_to_kinematic_holds_still_and_back_to_dynamic_falls_with_its_impulse()
    {
        using var host = Host();
        Floor();
        var box = Body("Box", new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f));
        // Ten steps leave the box in mid-air and falling, so holding still afterwards shows that
        // the switch stopped its motion.
        Run(host, 10);
        box.isKinematic = true;
        Vector3 held = box.transform.position;
        Run(host, 20);
        Assert.Equal(held, box.transform.position);
        Assert.Equal(Vector3.Zero, box.velocity);

        // Carried along, then thrown as a held box is: dynamic again with an impulse in the same frame.
        Run(host, 10, i => box.transform.position = held + new Vector3(0.1f * i, 0, 0));
        Assert.Equal(5f, box.velocity.X, 0.01f); // driven toward its transform
        // This jump from x 0.9 back to 0 must not count as motion: over one step it would read as
        // -45 units per second.
        box.transform.position = new Vector3(0, 1.5f, 0);
        box.isKinematic = false;
        box.AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        host.Step();
        Assert.Equal(3f, box.velocity.Z, 0.05f);
        Assert.Equal(0f, box.velocity.X, 0.01f); // not the carrier's velocity
        Run(host, 150);
        Assert.Equal(0.2f, box.transform.position.Y, 0.02f);
        // From 1.5 the fall to rest height takes about half a second, enough at 3 units per second
        // to pass z 1 before landing.
        Assert.True(box.transform.position.Z > 1f);
    }

    [Fact]
    public void Bodies_on_layers_set_to_ignore_each_other_pass_through_even_when_already_resting()
    {
        using var host = Host();
        // The floor has a layer of its own, so ignoring the pair 0 and 9 separates the two boxes
        // while both still collide with the floor.
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: 3);
        var bottom = Body("Bottom", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1));
        var top = Body("Top", new Vector3(0, 0.75f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        top.gameObject.layer = 9;
        Run(host, 100);
        Assert.Equal(0.75f, top.transform.position.Y, 0.02f);
        // Top must be asleep before the rule changes, so the test covers a settled contact being
        // dropped and not just a new one being prevented.
        Assert.True(top.isSleeping);

        P.IgnoreLayerCollision(0, 9);
        Run(host, 60);
        Assert.Equal(0.25f, top.transform.position.Y, 0.02f); // through the bottom box, onto the floor
        Assert.Equal(0.25f, bottom.transform.position.Y, 0.02f);
    }
}
