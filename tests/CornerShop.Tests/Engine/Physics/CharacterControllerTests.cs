/*
 * Checks how a CharacterController meets floors, walls, ledges, triggers and loose bodies, in
 * small scenes built from the PhysicsScene helpers. Each test opens its own host first, then adds
 * its scenery and walker. Longer walks call Walk.Frame once per Run callback, so that gravity
 * depends on the grounded state left by the previous move; the tests about recoil and disabling
 * call Move directly. Pusher and Recoil sit on the walker's own GameObject, where they receive the
 * hit reports that the assertions then read.
 */
using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Physics.PhysicsScene;

namespace CornerShop.Tests.Engine.Physics;

/// <summary>
/// Two numbers recur in the expected positions. The walker's centre stops 0.3 short of a vertical
/// face, so a face at z 2 gives 1.7. A step lasts 0.02 seconds, as the stall case shows: speed 40
/// makes 0.8 units in one move.
/// </summary>
public class CharacterControllerTests
{
    /// <summary>Walks with gravity as a player controller would: falling speed builds up in the air and resets on the ground.</summary>
    private sealed class Walk(CharacterController cc)
    {
        private float _fall;
        public readonly List<CollisionFlags> flags = new();

        public void Frame(Vector3 horizontalVelocity)
        {
            // isGrounded still holds the result of the previous Move here. On the ground the fall
            // speed is held at -2, not 0, so that the frame presses 0.04 units down and meets the
            // floor again; a purely horizontal move would not push against it. In the air the
            // speed grows by about 0.196 a frame.
            _fall = cc.isGrounded ? -2f : _fall - 9.81f * Step;
            flags.Add(cc.Move((horizontalVelocity + new Vector3(0, _fall, 0)) * Step));
        }
    }

    [Fact]
    public void Stands_grounded_on_the_floor_under_gravity()
    {
        using var host = Host();
        Floor();
        var cc = Walker("Player", new Vector3(0, 1.5f, 0));
        var walk = new Walk(cc);
        Run(host, 60, _ => walk.Frame(Vector3.Zero));
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.Equal(0f, cc.transform.position.Y, 0.01f);
        Assert.Contains(CollisionFlags.None, walk.flags.Take(5)); // airborne at first
        Run(host, 30, _ => walk.Frame(new Vector3(3, 0, 0)));
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 0.01f);
        Assert.Equal(3f * 30 * Step, cc.transform.position.X, 0.02f);
        Assert.Equal(3f, cc.velocity.X, 0.05f);
    }

    [Fact]
    public void Stops_at_a_wall_and_slides_along_it()
    {
        using var host = Host();
        Floor();
        StaticBox("Wall", new Vector3(0, 1.5f, 2.05f), new Vector3(10, 3, 0.1f));
        var cc = Walker("Player", new Vector3(0, 0, 0));
        var walk = new Walk(cc);
        Run(host, 60, _ => walk.Frame(new Vector3(0, 0, 4)));
        Assert.Equal(2f - 0.3f, cc.transform.position.Z, 0.01f);
        Assert.Equal(0f, cc.transform.position.X, 0.001f);
        // Masked, because the downward push can set Below in the same move.
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);

        // Walking diagonally into it keeps the part along the wall.
        Run(host, 50, _ => walk.Frame(new Vector3(3, 0, 3)));
        Assert.Equal(2f - 0.3f, cc.transform.position.Z, 0.01f);
        Assert.Equal(3f * 50 * Step, cc.transform.position.X, 0.05f);
        Assert.Equal(0f, cc.transform.position.Y, 0.01f);
    }

    [Fact]
    public void Comes_to_rest_in_an_inside_corner()
    {
        using var host = Host();
        Floor();
        StaticBox("WallZ", new Vector3(0, 1.5f, 2.05f), new Vector3(10, 3, 0.1f));
        StaticBox("WallX", new Vector3(2.05f, 1.5f, 0), new Vector3(0.1f, 3, 10));
        var cc = Walker("Player", Vector3.Zero);
        var walk = new Walk(cc);
        var seen = new List<Vector3>();
        // At 0.08 and 0.06 units a frame, x reaches 1.7 after about 22 frames and z after about
        // 29, so the last 20 of the 80 positions belong to the time at rest.
        Run(host, 80, _ =>
        {
            walk.Frame(new Vector3(4, 0, 3));
            seen.Add(cc.transform.position);
        });
        Assert.Equal(new Vector3(1.7f, 0, 1.7f), cc.transform.position, new Vec3Comparer(0.01f));
        Assert.All(seen.TakeLast(20), p => Assert.Equal(new Vector3(1.7f, 0, 1.7f), p, new Vec3Comparer(0.01f))); // no jitter
    }

    [Theory]
    [InlineData(1.5f, 0.1f)]   // walking
    [InlineData(8f, 0.05f)]    // sprinting
    [InlineData(40f, 0.02f)]   // a stall frame: 0.8 units in one move
    public void Does_not_pass_through_a_thin_wall(float speed, float thickness)
    {
        using var host = Host();
        Floor();
        StaticBox("Wall", new Vector3(0, 1.5f, 2f + thickness / 2f), new Vector3(10, 3, thickness));
        var cc = Walker("Player", Vector3.Zero);
        var walk = new Walk(cc);
        // The final position alone would miss a walker that crossed the wall and was put back, so
        // the largest z is tracked too.
        float farthest = 0f;
        Run(host, 100, _ =>
        {
            walk.Frame(new Vector3(0, 0, speed));
            farthest = MathF.Max(farthest, cc.transform.position.Z);
        });
        Assert.True(farthest <= 2f - 0.3f + 0.01f, $"reached {farthest}");
        Assert.Equal(1.7f, cc.transform.position.Z, 0.01f);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1.0f, false)]
    public void Climbs_ledges_up_to_the_step_offset(float ledge, bool climbs)
    {
        using var host = Host();
        Floor();
        // The front face is at z 2 and the top at the ledge height. The ledge reaches back to z 6
        // and the walk covers 4.5 units at most, so a climber is still standing on it at the end.
        StaticBox("Ledge", new Vector3(0, ledge / 2f, 4f), new Vector3(4, ledge, 4));
        var cc = Walker("Player", Vector3.Zero);
        Assert.Equal(0.3f, cc.stepOffset);
        var walk = new Walk(cc);
        Run(host, 90, _ => walk.Frame(new Vector3(0, 0, 2.5f)));
        if (climbs)
        {
            Assert.True(cc.transform.position.Z > 2.5f, $"stuck at z {cc.transform.position.Z}");
            Assert.Equal(ledge, cc.transform.position.Y, 0.02f);
        }
        else
        {
            Assert.Equal(2f - 0.3f, cc.transform.position.Z, 0.02f);
            Assert.Equal(0f, cc.transform.position.Y, 0.02f);
        }
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Ignores_triggers_and_layers_outside_its_mask_but_not_bodies()
    {
        using var host = Host();
        Floor();
        StaticBox("Door", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), trigger: true);
        StaticBox("Ghost", new Vector3(0, 1, 4), new Vector3(4, 2, 0.2f), layer: 12);
        var crate = Body("Crate", new Vector3(0, 0.5f, 6.5f), new Vector3(4, 1, 1), mass: 50f);
        var cc = Walker("Player", Vector3.Zero);
        // Without this mask the ghost on layer 12 would stop the walker near z 3.6, before it
        // reached the crate.
        cc.collisionMask = LayerMask.Everything.Without(12);
        var walk = new Walk(cc);
        Run(host, 120, _ => walk.Frame(new Vector3(0, 0, 3)));
        Assert.Equal(6f - 0.3f, cc.transform.position.Z, 0.03f); // through the trigger and the ghost, stopped by the crate
        Assert.Equal(6.5f, crate.transform.position.Z, 0.05f);
    }

    private sealed class Pusher : Component, IControllerColliderHitHandler
    {
        public readonly List<ControllerColliderHit> hits = new();

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            hits.Add(hit);
            // The pattern also fails for null, so a hit without a rigidbody is only recorded. Y is
            // set to 0, so the push runs along the ground and replaces any vertical speed the body
            // had.
            if (hit.rigidbody is { isKinematic: false } rb)
                rb.velocity = new Vector3(hit.moveDirection.X * 2f, 0, hit.moveDirection.Z * 2f);
        }
    }

    [Fact]
    public void Reports_what_it_touched_so_a_component_can_push_loose_bodies()
    {
        using var host = Host();
        Floor();
        var box = Body("Box", new Vector3(0, 0.25f, 2f), new Vector3(0.5f, 0.5f, 0.5f));
        var cc = Walker("Player", Vector3.Zero);
        var pusher = cc.gameObject.AddComponent<Pusher>();
        var walk = new Walk(cc);
        Run(host, 100, _ => walk.Frame(new Vector3(0, 0, 1.5f)));
        Assert.Contains(pusher.hits, h => h.collider.name == "Floor" && h.normal.Y > 0.99f);
        var boxHit = pusher.hits.First(h => h.collider.name == "Box");
        Assert.Same(box, boxHit.rigidbody);
        Assert.True(boxHit.normal.Z < -0.9f, "the box's surface faces the player");
        Assert.True(box.transform.position.Z > 2.5f, $"box at {box.transform.position.Z}");
        // Touching centres are 0.55 apart, the walker's 0.3 plus half the box's 0.5, so 0.5 leaves
        // a little slack.
        Assert.True(cc.transform.position.Z < box.transform.position.Z - 0.5f);
    }

    /// <summary>Steps back along the floor once whenever it hears of the wall: a move made inside a report.</summary>
    private sealed class Recoil : Component, IControllerColliderHitHandler
    {
        public readonly List<string> heard = new();
        public int recoils;

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            heard.Add(hit.collider.name);
            // The nested Move reports its own hits, which call this handler again before the outer
            // report has finished. The counter is raised before Move runs, so a second report of
            // the wall could not start another recoil. It goes up only for the wall, since &&
            // skips it for other names.
            if (hit.collider.name == "Wall" && recoils++ == 0) hit.controller.Move(new Vector3(0, -0.01f, -0.5f));
        }
    }

    [Fact]
    public void A_move_made_while_hits_are_being_reported_reports_its_own_and_the_first_report_goes_on()
    {
        using var host = Host();
        Floor();
        StaticBox("Wall", new Vector3(0, 1, 1f), new Vector3(4, 2, 0.2f));
        // Starting 0.01 up and moving 0.02 down brings the walker onto the floor, while the wall's
        // face at z 0.9 stops it near z 0.6, so one move yields both hits.
        var cc = Walker("Player", new Vector3(0, 0.01f, 0));
        var recoil = cc.gameObject.AddComponent<Recoil>();
        var other = cc.gameObject.AddComponent<Pusher>();
        host.Step();
        // Into the wall and down onto the floor: both are reported to both handlers, and the recoil's own move
        // (against the floor) is reported too.
        cc.Move(new Vector3(0, -0.02f, 0.9f));
        Assert.Equal(1, recoil.recoils);
        Assert.Contains("Wall", recoil.heard);
        Assert.True(recoil.heard.Count(n => n == "Floor") >= 2, string.Join(", ", recoil.heard));
        Assert.Contains(other.hits, h => h.collider.name == "Wall");
        Assert.True(other.hits.Count(h => h.collider.name == "Floor") >= 2, string.Join(", ", other.hits.Select(h => h.collider.name)));
        // A later move is reported in full again.
        recoil.heard.Clear();
        cc.Move(new Vector3(0, -0.02f, 0.2f));
        Assert.Contains("Floor", recoil.heard);
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_leaves_the_world()
    {
        using var host = Host();
        Floor();
        var cc = Walker("Player", Vector3.Zero);
        host.Step();
        // The full name is needed: inside this namespace the bare word Physics means the namespace
        // CornerShop.Tests.Engine.Physics, not the engine's class.
        Assert.True(CornerShop.Engine.Physics.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out var h));
        Assert.Same(cc, h.collider);
        Assert.Null(cc.attachedRigidbody);

        cc.enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, cc.transform.position);
        Assert.False(CornerShop.Engine.Physics.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out _));
        cc.enabled = true;
        // No step lies between enabling and this Move, so the controller must work again at once.
        cc.Move(new Vector3(1, 0, 0));
        Assert.Equal(1f, cc.transform.position.X, 0.001f);
    }

    [Fact]
    public void Bodies_falling_on_the_controller_land_on_its_capsule()
    {
        using var host = Host();
        Floor();
        var cc = Walker("Player", Vector3.Zero);
        var box = Body("Box", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var log = box.gameObject.AddComponent<EventLog>();
        // In 40 steps, or 0.8 seconds, free fall covers about 3.1 units, enough to bring the box
        // down to the floor if the capsule did not catch it. The controller itself is not moved
        // here.
        Run(host, 40);
        Assert.Contains("CollisionEnter:Player", log.events);
        Assert.True(box.transform.position.Y > 1.5f, "it did not fall through the player");
    }
}
