/*
 * Lets a small scene fall fully asleep, then disturbs it and watches for the reaction. The theory
 * applies one disturbance per row to a resting box or its floor and accepts the movement at any
 * moment of the following 40 frames. The other test moves a trigger and then a kinematic body
 * through the sleeping scene, because the first must report contact without waking the box and the
 * second must push it.
 */
using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Physics.PhysicsScene;

namespace CornerShop.Tests.Engine.Physics;

/// <summary>
/// Once every body has gone to sleep the world does no simulation work; whatever disturbs a sleeping body must still
/// wake it in the next step, exactly as while other bodies were awake.
/// </summary>
public class SleepingWorldTests
{
    /// <summary>
    /// Each predicate must be false at the moment of the disturbance. The box rests at y 0.2, and
    /// one moved by hand starts at 2, so the upper bound of 1.5 makes it prove that it fell. The
    /// lowered floor has its top at -3, leaving room to drop below -1.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody, Rigidbody, BoxCollider>, Func<Rigidbody, bool>> Disturbances => new()
    {
        { "impulse", (box, _, _) => box.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse), box => box.transform.position.Y > 0.5f },
        { "velocity set", (box, _, _) => box.velocity = new Vector3(2, 0, 0), box => box.transform.position.X > 0.3f },
        { "woken and pushed sideways", (box, _, _) => { box.WakeUp(); box.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange); }, box => box.transform.position.X > 0.3f },
        { "moved by hand", (box, _, _) => box.transform.position = new Vector3(0, 2, 0), box => box.transform.position.Y is > 0.1f and < 1.5f },
        { "floor taken away", (_, _, floor) => floor.gameObject.SetActive(false), box => box.transform.position.Y < -1f },
        { "floor moved down", (_, _, floor) => floor.transform.position = new Vector3(0, -3.5f, 0), box => box.transform.position.Y < -1f },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_sleeping_body_wakes_when_disturbed_after_the_whole_world_fell_asleep(
        string @case, Action<Rigidbody, Rigidbody, BoxCollider> disturb, Func<Rigidbody, bool> moved)
    {
        using var host = Host();
        var floor = Floor();
        var box = Body("Box", new Vector3(0, 1, 0), new Vector3(0.4f, 0.4f, 0.4f));
        // A kinematic body out of the box's reach; it has to fall asleep too before the whole
        // world is at rest.
        var pusher = Body("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(0.5f, 1f, 2f), kinematic: true);
        Run(host, 400);
        Assert.True(box.isSleeping, $"{@case}: box still awake");
        Assert.True(pusher.isSleeping, $"{@case}: pusher still awake");
        Vector3 rest = box.transform.position;

        Run(host, 50); // nothing moves while all sleep
        // Exact equality holds because a sleeping body's transform is left untouched.
        Assert.Equal(rest, box.transform.position);

        disturb(box, pusher, floor);
        bool seen = false;
        // Results are gathered across the frames because some are brief: an impulse of 4 lifts the
        // box to about 1.0, and it is nearly back down after 40 frames. The callback runs before
        // each step, so the check after the loop covers the last one.
        Run(host, 40, _ => seen |= moved(box));
        Assert.True(seen || moved(box), $"{@case}: box at {box.transform.position}");
    }

    [Fact]
    public void A_sleeping_kinematic_body_set_moving_pushes_a_sleeping_box_and_a_moving_trigger_still_reports_it()
    {
        using var host = Host();
        Floor();
        var box = Body("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var log = box.gameObject.AddComponent<EventLog>();
        var pusher = Body("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(0.5f, 1f, 2f), kinematic: true);
        var sweep = StaticBox("Sweep", new Vector3(0, 0.5f, -5), new Vector3(1, 1, 1), trigger: true);
        Run(host, 400);
        Assert.True(box.isSleeping && pusher.isSleeping);

        // A trigger without a body swept across the sleeping box: enter and exit, and the box sleeps on.
        Run(host, 100, i => sweep.transform.position = new Vector3(0, 0.5f, -5 + 0.1f * i));
        Assert.Equal(1, log.Count("TriggerEnter:Sweep"));
        Assert.Equal(1, log.Count("TriggerExit:Sweep"));
        Assert.True(box.isSleeping);
        Assert.Equal(0.25f, box.transform.position.Y, 0.02f);

        // The pusher touches the box once its centre reaches x -0.5, about halfway through, and
        // stops at 0.98 with the box roughly 0.5 ahead.
        Run(host, 150, i => pusher.transform.position = new Vector3(-2f + 0.02f * i, 0.5f, 0));
        Assert.True(box.transform.position.X > pusher.transform.position.X + 0.45f, $"box at {box.transform.position.X}, pusher at {pusher.transform.position.X}");
        Assert.True(box.transform.position.X < 2f, "pushed, not flung");
    }
}
