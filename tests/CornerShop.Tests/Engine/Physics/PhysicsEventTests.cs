/*
 * Checks when trigger and collision events are delivered, to which objects and how often. Each
 * test opens a host, places triggers, static boxes or bodies with the PhysicsScene helpers, and
 * puts EventLog components on the objects of interest. Run or Step then advances the world, and
 * the assertions read the logs as strings made of the event and the other object's name, so the
 * names given to objects matter. Mostly exact counts are compared, because a repeated enter or
 * exit is as wrong as a lost one.
 */
using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Physics.PhysicsScene;

namespace CornerShop.Tests.Engine.Physics;

public class PhysicsEventTests
{
    /// <summary>
    /// Three ways of covering the same 0.05 units a step: writing the transform, a velocity of 2.5
    /// left to the simulation, and CharacterController.Move.
    /// </summary>
    public enum Mover
    {
        Kinematic,
        Dynamic,
        Walker,
    }

    /// <summary>A 2 x 2 x 2 trigger volume at x 0; the mover crosses it along x from -4 to 4, alone or with a crowd
    /// of other moving bodies standing well away from it.</summary>
    [Theory]
    [InlineData(Mover.Kinematic, 0)]
    [InlineData(Mover.Dynamic, 0)]
    [InlineData(Mover.Walker, 0)]
    [InlineData(Mover.Kinematic, 80)]
    [InlineData(Mover.Walker, 80)]
    public void Something_moving_through_a_trigger_enters_once_stays_and_exits_once(Mover kind, int crowd)
    {
        using var host = Host();
        Floor();
        var gate = StaticBox("Gate", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var gateLog = gate.gameObject.AddComponent<EventLog>();
        // 80 bystanders make four rows of 20 at z 6 to 9, one unit apart and clear of the gate,
        // which ends at z 1. Being kinematic, they do not fall or drift into the crossing.
        for (int i = 0; i < crowd; i++)
            Body($"Bystander {i}", new Vector3(-10 + (i % 20), 1, 6 + i / 20), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true);
        GameObject mover;
        Action<int> drive;
        switch (kind)
        {
            case Mover.Kinematic:
            {
                var rb = Body("Mover", new Vector3(-4, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
                mover = rb.gameObject;
                drive = _ => rb.transform.position += new Vector3(0.05f, 0, 0);
                break;
            }
            case Mover.Dynamic:
            {
                var rb = Body("Mover", new Vector3(-4, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
                // With gravity the box would drop during the crossing instead of keeping its
                // height at the middle of the gate.
                rb.useGravity = false;
                rb.velocity = new Vector3(2.5f, 0, 0);
                mover = rb.gameObject;
                drive = _ => { };
                break;
            }
            default:
            {
                var cc = Walker("Mover", new Vector3(-4, 0, 0));
                mover = cc.gameObject;
                drive = _ => cc.Move(new Vector3(0.05f, -0.01f, 0));
                break;
            }
        }
        var moverLog = mover.AddComponent<EventLog>();

        // -1 means not seen yet. Both steps are sampled at the same point of the callback, so a
        // constant delay in delivery cancels out of their difference.
        int enteredAt = -1, exitedAt = -1;
        Run(host, 160, i =>
        {
            drive(i);
            if (enteredAt < 0 && gateLog.Count("TriggerEnter:Mover") > 0) enteredAt = i;
            if (exitedAt < 0 && gateLog.Count("TriggerExit:Mover") > 0) exitedAt = i;
        });
        Assert.True(mover.transform.position.X > 3.5f, $"the mover got across ({mover.transform.position.X})");
        Assert.Equal(1, gateLog.Count("TriggerEnter:Mover"));
        Assert.Equal(1, gateLog.Count("TriggerExit:Mover"));
        Assert.Equal(1, moverLog.Count("TriggerEnter:Gate"));
        Assert.Equal(1, moverLog.Count("TriggerExit:Gate"));
        // About 2.5 units of overlap (2 of trigger plus the mover's own width) at 0.05 a step.
        Assert.InRange(exitedAt - enteredAt, 45, 60);
        Assert.InRange(gateLog.Count("TriggerStay:Mover"), 45, 60);
        // Distinct keeps the first of each string, so this checks the order enter, stay, exit and
        // that no other event reached the gate.
        Assert.Equal(new[] { "TriggerEnter:Mover", "TriggerStay:Mover", "TriggerExit:Mover" }, gateLog.events.Distinct());
        Assert.DoesNotContain(gateLog.events, e => e.StartsWith("Collision"));
    }

    [Fact]
    public void Static_scenery_overlapping_a_static_trigger_never_fires()
    {
        using var host = Host();
        var trigger = StaticBox("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var shelf = StaticBox("Shelf", Vector3.Zero, Vector3.One);
        var zoneLog = trigger.gameObject.AddComponent<EventLog>();
        var shelfLog = shelf.gameObject.AddComponent<EventLog>();
        Run(host, 10);
        shelf.transform.position = new Vector3(0.5f, 0, 0); // moved static scenery is still static
        Run(host, 10);
        Assert.Empty(zoneLog.events);
        Assert.Empty(shelfLog.events);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_and_triggers_do_not_stop_bodies()
    {
        using var host = Host();
        Floor();
        var slab = StaticBox("Slab", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4), trigger: true);
        var pit = StaticBox("Pit", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var box = Body("Box", new Vector3(0, 4, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var log = box.gameObject.AddComponent<EventLog>();
        // The box passes the slab, which spans y 1.9 to 2.1, and comes to rest in the pit, which
        // spans 0 to 1; hence an exit from the first and none from the second.
        Run(host, 250);
        Assert.Equal(0.2f, box.transform.position.Y, 0.03f); // fell through both triggers onto the floor
        Assert.True(box.isSleeping);
        Assert.Equal(1, log.Count("TriggerEnter:Slab"));
        Assert.Equal(1, log.Count("TriggerExit:Slab"));
        Assert.Equal(1, log.Count("TriggerEnter:Pit"));
        Assert.Equal(0, log.Count("TriggerExit:Pit"));
        // Sleep does not silence a trigger: one more step must add exactly one stay, unlike the
        // collision stays in the landing test, which stop while the box sleeps.
        int stays = log.Count("TriggerStay:Pit");
        host.Step();
        Assert.Equal(stays + 1, log.Count("TriggerStay:Pit"));
        Assert.Empty(slab.gameObject.GetComponents<EventLog>());
        Assert.True(pit.isActiveAndEnabled);
    }

    /// <summary>
    /// The string labels the case and is also compared inside the test, so renaming one here means
    /// changing the condition there.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>> EndCases => new()
    {
        { "trigger disabled", t => t.enabled = false },
        { "trigger object deactivated", t => t.gameObject.SetActive(false) },
        { "trigger destroyed", t => GameObject.Destroy(t.gameObject) },
        { "trigger turned solid", t => t.isTrigger = false },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void A_trigger_that_goes_away_with_something_inside_delivers_exit_once(string @case, Action<BoxCollider> end)
    {
        using var host = Host();
        var zone = StaticBox("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<EventLog>();
        var visitor = Body("Visitor", Vector3.Zero, Vector3.One, kinematic: true);
        var visitorLog = visitor.gameObject.AddComponent<EventLog>();
        Run(host, 3);
        Assert.Equal(1, visitorLog.Count("TriggerEnter:Zone"));

        end(zone);
        Run(host, 5);
        Assert.Equal(1, visitorLog.Count("TriggerExit:Zone"));
        // The filter skips collision events, which a zone turned solid could bring. Among trigger
        // events the exit must come last, with no stay or new enter after it.
        Assert.Equal("TriggerExit:Zone", visitorLog.events.Last(e => e.StartsWith("Trigger")));
        if (@case != "trigger destroyed" && @case != "trigger object deactivated")
            Assert.Equal(1, zoneLog.Count("TriggerExit:Visitor")); // its own components still hear of it
    }

    [Fact]
    public void Triggers_report_to_the_body_object_of_a_child_collider_and_honour_ignored_layers()
    {
        using var host = Host();
        var zone = StaticBox("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.gameObject.layer = 9;
        var cart = new GameObject("Cart");
        cart.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var cartLog = cart.AddComponent<EventLog>();
        var wheel = StaticBox("Wheel", Vector3.Zero, Vector3.One);
        // The wheel gets no Rigidbody of its own; under the cart it counts as part of the cart's
        // body, so the enter must reach both logs. Passing false keeps its local position, which
        // leaves it at the cart's origin inside the zone.
        wheel.transform.SetParent(cart.transform, false);
        var wheelLog = wheel.gameObject.AddComponent<EventLog>();
        Run(host, 3);
        Assert.Equal(1, cartLog.Count("TriggerEnter:Zone"));
        Assert.Equal(1, wheelLog.Count("TriggerEnter:Zone"));

        // Nothing moves here: ignoring layers 0 and 9 while the wheel is still inside the zone
        // must by itself bring the exit. The query below swaps the two layers to show that their
        // order does not matter.
        CornerShop.Engine.Physics.IgnoreLayerCollision(0, 9);
        Run(host, 3);
        Assert.Equal(1, wheelLog.Count("TriggerExit:Zone"));
        Assert.True(CornerShop.Engine.Physics.GetIgnoreLayerCollision(9, 0));
    }

    [Fact]
    public void A_landing_box_reports_one_contact_to_both_sides_and_an_exit_when_lifted_away()
    {
        using var host = Host();
        var floor = Floor();
        var floorLog = floor.gameObject.AddComponent<EventLog>();
        var box = Body("Box", new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var boxLog = box.gameObject.AddComponent<EventLog>();
        Run(host, 120);

        Assert.Equal(1, boxLog.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:Box"));
        var hit = boxLog.collisions[0];
        Assert.Same(floor, hit.collider);
        Assert.NotEmpty(hit.contacts);
        Assert.All(hit.contacts, c => Assert.True(c.normal.Y > 0.99f, "the box's normal points from the floor up to it"));
        Assert.All(hit.contacts, c => Assert.Equal(0f, c.point.Y, 0.03f));
        // The box starts at 2 and rests at 0.2, which gives the 1.8, and the root comes to about
        // 5.94. The value is positive although the box falls, so it is the other side's velocity
        // as seen from the box; the floor's report holds the opposite sign.
        Assert.Equal(MathF.Sqrt(2f * 9.81f * 1.8f), hit.relativeVelocity.Y, 0.4f); // fell 1.8 units onto it
        var floorSide = floorLog.collisions[0];
        Assert.All(floorSide.contacts, c => Assert.True(c.normal.Y < -0.99f));
        Assert.Equal(-hit.relativeVelocity.Y, floorSide.relativeVelocity.Y, 3);
        Assert.True(box.isSleeping);
        int stays = boxLog.Count("CollisionStay:Floor");
        Run(host, 10);
        Assert.Equal(stays, boxLog.Count("CollisionStay:Floor")); // no stays while asleep

        // Made kinematic first, so that gravity cannot pull the box back to the floor once it is
        // lifted.
        box.isKinematic = true;
        box.transform.position = new Vector3(0, 3, 0);
        Run(host, 3);
        Assert.Equal(0, boxLog.Count("CollisionExit:Floor")); // a contact may flicker for a few steps
        Run(host, 2);
        Assert.Equal(1, boxLog.Count("CollisionExit:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit:Box"));
    }

    [Fact]
    public void Disabling_a_resting_body_ends_its_contacts_and_wakes_what_lay_on_it()
    {
        using var host = Host();
        Floor();
        var bottom = Body("Bottom", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1));
        var top = Body("Top", new Vector3(0, 0.75f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var topLog = top.gameObject.AddComponent<EventLog>();
        Run(host, 150);
        Assert.True(top.isSleeping);
        Assert.Equal(1, topLog.Count("CollisionEnter:Bottom"));

        bottom.gameObject.SetActive(false);
        // No step has run since SetActive, so the exit must be delivered during that call.
        Assert.Equal(1, topLog.Count("CollisionExit:Bottom"));
        // The drop of 0.5 takes about 0.32 seconds, or 16 steps, but only if the sleeping box is
        // woken; left asleep it would hang at 0.75.
        Run(host, 60);
        Assert.Equal(0.25f, top.transform.position.Y, 0.03f); // it fell to the floor
        Assert.Equal(1, topLog.Count("CollisionEnter:Floor"));
    }
}
