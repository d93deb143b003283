/*
 * Runs the real shop scene and checks the sliding entrance, the counter, the shop sign and the
 * player's push on loose bodies. Every test calls Load first, because the helpers and singletons
 * read the loaded scene. A test then places the player or an object, advances time with RunFor,
 * Tap or host.Step, and asserts on the resulting state. Positions are written straight to
 * transforms, so time has to be stepped before the doors or the aim can react.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.World;

namespace CornerShop.Tests.Player;

/// <summary>The sliding entrance, the counter's entry and the player's push, in the real shop.</summary>
public sealed class GateAndCounterTests : GameFixture
{
    /// <summary>
    /// Looked up afresh on each access, so it is usable only after Load; a scene without a gate
    /// fails here on the null.
    /// </summary>
    private Gate_Controller gate => scene.FindFirst<Gate_Controller>()!;
    private float LeftX => gate.LeftGate!.position.X;
    private float RightX => gate.RightGate!.position.X;

    /// <summary>
    /// Teleports without walking; the sync makes physics queries see the new position before the
    /// next step.
    /// </summary>
    private void MovePlayer(Vector3 to)
    {
        PlayerController.Instance!.transform.position = to;
        Physics.SyncTransforms();
    }

    /// <summary>A walking figure: a capsule that moves by navigation.</summary>
    private Transform Figure(Vector3 at)
    {
        var go = new GameObject("Figure");
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>(c => c.center = new Vector3(0, 0.9f, 0));
        // The agent must not steer, since the test writes the figure's position itself on each
        // step.
        go.AddComponent<NavAgent>(a => a.canMove = false);
        return go.transform;
    }

    [Fact]
    public void The_doors_open_while_a_figure_passes_through_the_entrance_and_close_after_it()
    {
        Load();
        // Parks the player away from the doorway at z = 0, so that only the figure can open the
        // doors.
        MovePlayer(new Vector3(-3, 0, 8));
        RunFor(0.6f);
        Assert.False(gate.DoorOpen);
        Assert.Equal(gate.LeftClosedX, LeftX, 3);
        Assert.Equal(gate.RightClosedX, RightX, 3);

        var figure = Figure(new Vector3(0, 0, -5));
        bool sawOpen = false;
        float widest = LeftX;
        for (float z = -5f; z <= 5f; z += 0.05f) // 1 m/s walk through the door
        {
            figure.position = new Vector3(0, 0, z);
            host.Step();
            // A running maximum is kept because the doors have started closing again by the end of
            // the walk, when LeftX no longer shows how far they went.
            widest = MathF.Max(widest, LeftX);
            if (MathF.Abs(z) < 0.3f)
            {
                Assert.True(gate.DoorOpen, $"closed with the figure at z={z}");
                // One sample more than 0.3 past the closed position is enough here, whereas the
                // next assertion must hold on every step near the doorway: left leaf above the
                // centre X, right leaf below it.
                sawOpen |= LeftX > gate.LeftClosedX + 0.3f;
                Assert.True(LeftX > ShopLayout.EntranceCenterX && RightX < ShopLayout.EntranceCenterX);
            }
        }
        Assert.True(sawOpen, "the doors never slid apart while the figure was in the doorway");
        Assert.Equal(gate.LeftOpenX, widest, 2); // fully open while the figure was near
        // The flag must already be false when the figure reaches z = 5; the leaves get another 0.6
        // s to slide home.
        Assert.False(gate.DoorOpen);
        RunFor(0.6f);
        Assert.Equal(gate.LeftClosedX, LeftX, 3);
        Assert.Equal(gate.RightClosedX, RightX, 3);
    }

    [Fact]
    public void The_player_walking_into_the_doorway_opens_the_gate_and_closing_a_closed_gate_does_nothing()
    {
        Load();
        MovePlayer(new Vector3(-3, 0, 8));
        RunFor(0.6f);
        // The gate is already shut, so the left leaf must stay at its closed X instead of sliding
        // further.
        gate.CloseGate();
        RunFor(0.6f);
        Assert.Equal(gate.LeftClosedX, LeftX, 3);

        MovePlayer(new Vector3(0, 0, 0.5f));
        RunFor(0.6f);
        Assert.True(gate.DoorOpen);
        Assert.Equal(gate.LeftOpenX, LeftX, 2);
        Assert.Equal(gate.RightOpenX, RightX, 2);
    }

    [Fact]
    public void Taking_the_counter_puts_the_player_in_the_counter_view_once_and_leaving_puts_them_at_its_exit()
    {
        Load();
        var player = PlayerController.Instance!;
        // Single also fails the test if the scene holds no counter of this type, or more than one.
        var counter = scene.FindAll<Counter>().Single(c => c.Interaction.interactionType == InteractionType.Counter);
        counter.Interaction.EnableOutLine(false);

        counter.ActiveCounter();
        Assert.True(player.IsOnCounter);
        Assert.False(player.GetComponent<CharacterController>()!.enabled);
        Assert.True(CameraController.Instance!.CounterCameraActive);
        Assert.False(counter.Interaction.AllowToInteract);

        player.IsOnCounter = true;
        // Makes AllowToInteract true again after the first entry cleared it. A second entry that
        // ran in full would clear it once more, so finding it still true shows that the call
        // returned early.
        counter.Interaction.EnableOutLine(false);
        counter.ActiveCounter(); // already there: nothing happens
        Assert.True(counter.Interaction.AllowToInteract);

        RunFor(1f);
        counter.DeActiveCounter();
        // No step runs after DeActiveCounter, so the call itself must have moved the player.
        // Height is not compared.
        Assert.Equal(InteractablesBuilder.CounterExitPoint.X, player.transform.position.X, 2);
        Assert.Equal(InteractablesBuilder.CounterExitPoint.Z, player.transform.position.Z, 2);
        Assert.True(player.GetComponent<CharacterController>()!.enabled);
        Assert.False(CameraController.Instance.CounterCameraActive);
    }

    [Fact]
    public void Aiming_at_the_counter_and_interacting_takes_it_and_the_throw_key_leaves_it()
    {
        Load();
        var player = PlayerController.Instance!;
        var counter = scene.FindAll<Counter>().Single(c => c.Interaction.interactionType == InteractionType.Counter);
        MovePlayer(new Vector3(ShopLayout.CounterCenter.X - 1.3f, 0, ShopLayout.CounterCenter.Z));
        // The player stands 1.3 to the low-X side of the counter, so yaw 90 looks along +X; a
        // positive pitch looks down.
        player.Controller!.SetView(90f, 25f); // facing the counter, looking down at its top
        RunFor(0.2f);
        Assert.True(counter.Interaction.AllowToInteract, "the counter is not lit under the crosshair");

        Tap(Key.E);
        Assert.True(player.IsOnCounter);
        Assert.True(CameraController.Instance!.CounterCameraActive);

        RunFor(1f);
        Tap(Key.Q);
        Assert.False(CameraController.Instance.CounterCameraActive);
        Assert.Equal(InteractablesBuilder.CounterExitPoint.X, player.transform.position.X, 1);
        // IsOnCounter may clear later than the camera flag, so it is polled for up to 3 s.
        Assert.True(host.RunUntil(() => !player.IsOnCounter, 3f), "still on the counter after the view came back");
    }

    [Fact]
    public void Aiming_at_the_sign_and_interacting_opens_the_shop()
    {
        Load();
        var player = PlayerController.Instance!;
        var at = InteractablesBuilder.SignPosition;
        MovePlayer(new Vector3(at.X, 0, at.Z + 1.4f));
        // Standing 1.4 to the +Z side of the sign, the player needs yaw 180 to look back along -Z.
        player.Controller!.SetView(180f, 8f);
        RunFor(0.2f);
        Assert.True(OnOff.instance!.Interaction.AllowToInteract, "the sign is not lit under the crosshair");
        Tap(Key.E);
        Assert.True(OnOff.instance.IsShopOpen);
        Assert.True(shopData.isOpened);
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so a later tap counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        host.input.SetKey(key, true);
        host.Step();
        host.input.SetKey(key, false);
        host.Step();
    }

    [Theory]
    [InlineData("loose", 0f, true)]        // a loose body is pushed along the walk
    [InlineData("kinematic", 0f, false)]   // a kinematic one is not
    [InlineData("loose", -0.5f, false)]    // nor one stepped on from above
    [InlineData("thrown box", 0f, false)]  // nor a box thrown a moment ago
    [InlineData("settled box", 0f, true)]  // but a box whose throw is over is
    public void Walking_into_a_loose_object_pushes_it_along_the_walking_direction(string what, float moveY, bool pushed)
    {
        Load();
        var player = PlayerController.Instance!;
        MovePlayer(new Vector3(-3, 0, 8));
        GameObject thing;
        if (what.EndsWith("box"))
        {
            var box = BoxTemplates.Build(CornerShop.Data.BoxType.CardBoard, "Box", "TEST", null);
            box.gameObject.SetActive(true);
            // Both box cases build the same box; only this flag differs, and while it is true the
            // push is refused.
            box.throwYet = what == "thrown box";
            thing = box.gameObject;
        }
        else
        {
            thing = new GameObject("Crate");
            thing.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.6f, 0.6f));
            thing.AddComponent<Rigidbody>(b => b.isKinematic = what == "kinematic");
        }
        thing.transform.position = new Vector3(-3, 0.3f, 9f);
        host.Step();
        var body = thing.GetComponent<Rigidbody>()!;
        // Set again after the step so that boxes, too, start non-kinematic; clearing the velocity
        // removes anything gained during that step, such as from gravity.
        body.isKinematic = what == "kinematic";
        body.velocity = Vector3.Zero;

        var pusher = player.GetComponent<WallsPusher>()!;
        var cc = player.GetComponent<CharacterController>()!;
        // With moveY -0.5 this gives about (0, -0.45, 0.89), a downward move that must not push.
        // With 0 it is (0, 0, 1), so the expected velocity is PushPower along Z.
        var dir = Vector3.Normalize(new Vector3(0, moveY, 1));
        var collider = thing.GetComponentInChildren<Collider>()!;
        // Calls the handler directly with a hand-made hit and reads the velocity before any step,
        // so friction and gravity cannot alter the exact value.
        pusher.OnControllerColliderHit(new ControllerColliderHit(cc, collider, thing.transform.position, -Vector3.UnitZ, dir, 0.1f));
        if (pushed) Assert.Equal(new Vector3(0, 0, dir.Z * pusher.PushPower), body.velocity);
        else Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void A_crate_in_the_way_is_pushed_when_the_player_walks_into_it()
    {
        Load();
        var player = PlayerController.Instance!;
        MovePlayer(new Vector3(-3, 0, 7.5f));
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(-3, 0.3f, 8.3f);
        crate.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.6f, 0.6f));
        crate.AddComponent<Rigidbody>();
        RunFor(0.3f);
        // Measured after the crate has settled, so that movement while settling is not counted as
        // a push.
        float startZ = crate.transform.position.Z;

        var cc = player.GetComponent<CharacterController>()!;
        // 40 moves of 0.03 make 1.2, enough to carry the player from z = 7.5 past the crate's near
        // face at 8.0. Here the contact comes from real movement, not a hand-made hit.
        for (int i = 0; i < 40; i++)
        {
            cc.Move(new Vector3(0, 0, 0.03f));
            host.Step();
        }
        Assert.True(crate.transform.position.Z > startZ + 0.2f, $"the crate stayed at z={crate.transform.position.Z}");
    }
}
