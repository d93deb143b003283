/*
 * Walks customers through a simulated shop and checks how the manager's queue forms, moves up and
 * empties. Customers enter, pick up goods and join customerQueue, and the CustomerAtCounter event
 * records each arrival at the counter in a list the tests read. Customers then leave through
 * ExitShop or SleepAi, and the tests check who comes next, who is still inside and what the shop
 * shows. The queue must have settled before anyone is made to leave, because the later checks
 * count arrivals from that point.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Customers;

public sealed class QueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no queue, clock or pool state carries over.
    /// </summary>
    private readonly CustomerShop _shop = new();
    private AI_Manager manager => _shop.manager;

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// True within the agent's reach of the slot, which is looser than standing on it. Checks for
    /// the exact spot measure the distance themselves, with the height left out.
    /// </summary>
    private static bool Near(Transform slot, AIController ai) => NavAgent.IsAtTarget(ai.transform.position, slot.position);

    /// <summary>Three customers queued one after another, each with one loaf, the first at the counter.</summary>
    private (Rack rack, AIController[] queued, List<AIController> atCounter) ThreeInQueue()
    {
        _shop.Open();
        var rack = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 12));
        var atCounter = new List<AIController>();
        // Subscribed before anyone enters, so the first arrival is recorded too. After the set-up
        // the list holds one customer, and a count of two means the next one has arrived.
        manager.CustomerAtCounter += atCounter.Add;
        var queued = new AIController[3];
        // Each customer must be in the queue before the next one enters; otherwise walking times
        // could change the order, and the index in the array would no longer match the place in
        // line.
        for (int i = 0; i < 3; i++)
        {
            queued[i] = _shop.Enter(new[] { rack }, count: 1);
            var ai = queued[i];
            Assert.True(_shop.RunUntil(() => manager.customerQueue.Contains(ai), 60f), $"customer {i} never queued");
        }
        // Settled means the head has reached the counter and the two behind it are standing in
        // wait, not still walking to their slots.
        Assert.True(_shop.RunUntil(() => atCounter.Count == 1 && queued.Skip(1).All(q => q.queueWait), 60f), "the queue did not settle");
        return (rack, queued, atCounter);
    }

    [Fact]
    public void Customers_queue_in_order_and_move_up_a_slot_when_the_head_has_paid()
    {
        var (_, q, atCounter) = ThreeInQueue();
        Assert.Equal(q, manager.customerQueue);
        Assert.Same(q[0], atCounter[0]);
        for (int i = 0; i < 3; i++) Assert.True(Near(manager.QueuePoints[i], q[i]), $"customer {i} is not at slot {i}");
        Assert.Equal(AiCurrAction.CheckOut, q[0].currAction);
        Assert.Equal(AiCurrAction.MovingToQueue, q[1].currAction);
        // The one served turns to the counter; those waiting behind look towards it once they have slid into their slots.
        _shop.RunFor(0.4f);
        Assert.True(Vector3.Dot(q[0].transform.forward, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, manager.counterFacingYaw, 0f))) > 0.99f, "the customer at the counter does not face it");
        foreach (var waiting in q.Skip(1))
        {
            // With the height removed only the heading counts. A dot product above 0.99 allows
            // about 8 degrees.
            var toCounter = manager.counterLookPoint!.position - waiting.transform.position;
            toCounter.Y = 0f;
            Assert.True(Vector3.Dot(waiting.transform.forward, Vector3.Normalize(toCounter)) > 0.99f, $"{waiting.name} does not look towards the counter");
        }

        // Nothing runs between this call and the next check, so the head must be off the queue by
        // the time ExitShop returns; only the walking up takes time.
        q[0].ExitShop();

        Assert.Equal(new[] { q[1], q[2] }, manager.customerQueue);
        Assert.True(_shop.RunUntil(() => atCounter.Count == 2, 30f), "the next customer did not reach the counter");
        Assert.Same(q[1], atCounter[1]);
        // The last customer was already waiting at its old slot, so queueWait alone would not show
        // that it has moved; it must also be near the second slot.
        Assert.True(_shop.RunUntil(() => Near(manager.QueuePoints[1], q[2]) && q[2].queueWait, 30f), "the last customer did not move up");
        Assert.True(Near(manager.QueuePoints[0], q[1]));
        // Moved up, it slides onto its new slot and looks towards the counter again.
        _shop.RunFor(0.4f);
        var offSlot = manager.QueuePoints[1].position - q[2].transform.position;
        offSlot.Y = 0f;
        Assert.True(offSlot.Length() < 0.01f, $"the customer moved up stands {offSlot.Length()} from its slot");
        var ahead = manager.counterLookPoint!.position - q[2].transform.position;
        ahead.Y = 0f;
        Assert.True(Vector3.Dot(q[2].transform.forward, Vector3.Normalize(ahead)) > 0.99f, "the customer moved up does not look towards the counter");
        Assert.Equal(AiCurrAction.HideOut, q[0].currAction);
        Assert.DoesNotContain(q[0], manager.inShopCustomer);
    }

    [Fact]
    public void The_queue_takes_the_limit_plus_one_and_refuses_the_next()
    {
        _shop.Open();
        var slots = new List<Transform?>();
        // Two more than the limit: with a limit of 4, six ask, five get slots 0 to 4 in the order
        // they asked, and the sixth gets null and is not queued.
        var crowd = Enumerable.Range(0, manager.inShopCustomerLimit + 2).Select(_ => manager.MaleCustomerPool).ToList();
        foreach (var ai in crowd) slots.Add(manager.GoingTowardsQueue(ai));

        Assert.Equal(manager.QueuePoints.Take(manager.inShopCustomerLimit + 1), slots.Take(manager.inShopCustomerLimit + 1));
        Assert.Null(slots[^1]);
        Assert.Equal(crowd.Take(manager.inShopCustomerLimit + 1), manager.customerQueue);
    }

    [Fact]
    public void A_head_of_the_queue_still_short_of_the_counter_after_two_seconds_is_sent_straight_there()
    {
        var (_, q, atCounter) = ThreeInQueue();
        // The next customer stands still, as if blocked, when the queue re-forms.
        q[0].ExitShop();
        // Stopped after the head has left, so this customer is now first in line but cannot arrive
        // by itself.
        q[1].agent.isStopped = true;
        _shop.RunFor(1.5f);
        Assert.True(manager.waitingFormCustomer);
        Assert.Single(atCounter);

        // 1.5 and 0.7 seconds make 2.2, just past the two-second wait. Being sent again clears the
        // waiting flag, though the customer has not arrived yet.
        _shop.RunFor(0.7f);
        Assert.False(manager.waitingFormCustomer);
        Assert.Equal(AiCurrAction.CheckOut, q[1].currAction);
        Assert.Same(manager.QueuePoints[0], q[1].targetPos);
        // Once free to walk, it must still raise the arrival event like any other customer.
        q[1].agent.isStopped = false;
        Assert.True(_shop.RunUntil(() => atCounter.Count == 2, 30f));
    }

    [Fact]
    public void Serving_a_customer_during_working_hours_sends_one_new_customer_towards_the_shop()
    {
        var (_, q, _) = ThreeInQueue();
        // Counted as a baseline, since customers may already be outside. The first exit adds one;
        // the second, after hours, adds none, so the total stays at the baseline plus one.
        int outside = manager.outSideShopCustomer.Count;
        q[0].ExitShop();
        Assert.Equal(outside + 1, manager.outSideShopCustomer.Count);

        _shop.day.isWorkingHours = false;
        q[1].ExitShop();
        Assert.Equal(outside + 1, manager.outSideShopCustomer.Count);
    }

    [Theory]
    // the player behind the counter, a cashier on duty, whether the customer calls out on arriving
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_customer_reaching_an_unattended_counter_calls_out_and_hands_its_basket_over(bool player, bool cashier, bool callsOut)
    {
        _shop.Open();
        var rack = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 12));
        var atCounter = new List<AIController>();
        manager.CustomerAtCounter += atCounter.Add;
        // Both flags are set before the customer enters, so they already hold when it arrives and
        // decides whether to call out.
        CornerShop.Player.PlayerController.Instance!.IsOnCounter = player;
        CornerShop.Checkout.CheckoutHandler.instance!.cashierActive = cashier;
        var heard = new List<CustomerSounds>();

        var ai = _shop.Enter(new[] { rack }, count: 1);
        // The condition also gathers the sounds heard so far, before it tests for the arrival. The
        // same sound may be added many times, which does no harm because only its presence is
        // checked.
        Assert.True(_shop.RunUntil(() =>
        {
            heard.AddRange(_shop.scene.sounds.history.Where(s => s.category == SoundsManager.CustomerCategory).Select(s => (CustomerSounds)s.value));
            return atCounter.Count == 1;
        }, 60f), $"the customer did not reach the counter ({ai.currAction})");

        Assert.Equal(callsOut, heard.Contains(CustomerSounds.CustomerOnCounter));
        // It has stepped right onto the counter's spot, not merely within reach of it.
        var spot = ai.targetPos!.position - ai.transform.position;
        spot.Y = 0f;
        Assert.True(spot.Length() < 0.01f, $"the customer stands {spot.Length()} from the counter's spot");
        // Arrival ends the wait for the head. If the flag stayed set, the two-second timer would
        // send a customer to the counter who is already there.
        Assert.False(manager.waitingFormCustomer);
        Assert.Equal(0f, manager.waitTime);
        Assert.False(ai.agent.canMove);
        Assert.False(ai.queueWait);
        Assert.All(ai.baskets, b => Assert.False(b.activeSelf));
        Assert.False(ai.dummyItems!.activeSelf);
        Assert.Same(ai, CornerShop.Checkout.CheckoutHandler.instance.currAi);
    }

    /// <summary>
    /// How the last one inside goes: the third in the queue pays, or a browsing customer gives up
    /// after the whole queue has paid.
    /// </summary>
    public enum LastLeaves { Pays, GivesUp }

    [Theory]
    [InlineData(LastLeaves.Pays)]
    [InlineData(LastLeaves.GivesUp)]
    public void After_closing_the_end_day_button_shows_when_the_last_customer_leaves(LastLeaves how)
    {
        var (_, q, _) = ThreeInQueue();
        var button = UIManager.instance!.endDayButton!;
        AIController? browsing = null;
        if (how == LastLeaves.GivesUp)
        {
            // Still inside with nothing found when the others have paid.
            browsing = manager.FemaleCustomerPool;
            // With no racks to visit, TargetNextRack finds nothing and sends the customer out.
            browsing.shoppingData = new AiShoppingData(new List<Rack>(), 2);
            browsing.inShop = true;
            // Added by hand because this customer did not come in through the door; being on this
            // list is what keeps the button hidden.
            manager.inShopCustomer.Add(browsing);
        }
        _shop.day.hours = _shop.clock.shopClosingHour;
        _shop.RunFor(0.5f); // the clock closes the day
        Assert.False(_shop.day.isWorkingHours);
        Assert.False(button.activeSelf);

        q[0].ExitShop();
        q[1].ExitShop();
        Assert.False(button.activeSelf);
        q[2].ExitShop();
        if (browsing != null)
        {
            // The queue is empty by now, but one customer is still inside, so the button has to
            // wait for the inside list and not just for the queue.
            Assert.False(button.activeSelf);
            browsing.TargetNextRack();
            Assert.Equal(AiCurrAction.HideOut, browsing.currAction);
        }

        Assert.Empty(manager.inShopCustomer);
        Assert.True(button.activeSelf);
    }
}

/// <summary>
/// However a queued customer goes, its place is given up and the one behind it reaches the counter: the queue never
/// holds someone who has left.
/// </summary>
public sealed class QueueLeavingTests : IDisposable
{
    private readonly CustomerShop _shop = new();
    private AI_Manager manager => _shop.manager;

    public void Dispose() => _shop.Dispose();

    public enum Leaves
    {
        /// <summary>The head pays after the day's lists were emptied at day start while it queued.</summary>
        HeadPaysAfterDayStart,
        /// <summary>The customer second in line walks away; then the head pays.</summary>
        SecondWalksAway,
        /// <summary>The head walks away without paying.</summary>
        HeadWalksAway,
        /// <summary>The head pays and the next walks away just as the queue moves up.</summary>
        NextWalksAwayAsTheQueueMovesUp,
    }

    [Theory]
    [InlineData(Leaves.HeadPaysAfterDayStart)]
    [InlineData(Leaves.SecondWalksAway)]
    [InlineData(Leaves.HeadWalksAway)]
    [InlineData(Leaves.NextWalksAwayAsTheQueueMovesUp)]
    public void The_next_customer_in_line_reaches_the_counter(Leaves how)
    {
        _shop.Open();
        var rack = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 12));
        var atCounter = new List<AIController>();
        manager.CustomerAtCounter += atCounter.Add;
        var q = new AIController[3];
        for (int i = 0; i < 3; i++)
        {
            var ai = q[i] = _shop.Enter(new[] { rack }, count: 1);
            Assert.True(_shop.RunUntil(() => manager.customerQueue.Contains(ai), 60f), $"customer {i} never queued");
        }
        Assert.True(_shop.RunUntil(() => atCounter.Count == 1 && q.Skip(1).All(c => c.queueWait), 60f), "the queue did not settle");

        AIController next;
        AIController? walkedAway = null;
        switch (how)
        {
            case Leaves.HeadPaysAfterDayStart:
                manager.DayStart();
                Pay(q[0]);
                next = q[1];
                break;
            case Leaves.SecondWalksAway:
                // Leaves from the middle while the head is still being served. The queue closes up
                // at once to first and third, so the third is next when the head pays.
                q[1].SleepAi();
                Assert.Equal(new[] { q[0], q[2] }, manager.customerQueue);
                Pay(q[0]);
                next = q[2];
                walkedAway = q[1];
                break;
            case Leaves.NextWalksAwayAsTheQueueMovesUp:
                // Paying makes the second customer the head, and it walks away before any time has
                // run. The place at the counter must pass on to the third.
                Pay(q[0]);
                q[1].SleepAi();
                next = q[2];
                walkedAway = q[1];
                break;
            default:
                q[0].SleepAi();
                next = q[1];
                walkedAway = q[0];
                break;
        }

        // The first arrival came during the set-up, so a count of two means someone has reached
        // the counter since the departure.
        Assert.True(_shop.RunUntil(() => atCounter.Count == 2, 30f),
            $"nobody reached the counter again; queue: {string.Join(", ", manager.customerQueue.Select(c => c.currAction))}");
        Assert.Same(next, atCounter[1]);
        Assert.Same(next, manager.customerQueue[0]);
        Assert.All(manager.customerQueue, c => Assert.Contains(c, manager.inShopCustomer));
        if (walkedAway != null)
        {
            // Whatever the queue did meanwhile, the one who left keeps walking away.
            Assert.DoesNotContain(walkedAway, manager.customerQueue);
            // Either already asleep or still on its way out. A queue order given to it by mistake
            // would replace HideOut with another action.
            Assert.True(walkedAway.sleep || walkedAway is { goingForSleep: true, currAction: AiCurrAction.HideOut },
                $"the customer who left is {walkedAway.currAction}");
        }
    }

    private static void Pay(AIController ai)
    {
        // Plays out a payment without the checkout: the goods go back to the item pool, then the
        // customer leaves.
        foreach (var p in ai.pickUpItemList) CornerShop.Store.ItemManager.Instance!.ReturnPooledItem(p.Item);
        ai.ExitShop();
    }

    [Fact]
    public void A_customer_turned_away_at_the_door_at_once_still_goes_back_to_its_pool()
    {
        // The shop is closed: whoever reaches the door turns away.
        manager.inShopCustomerLimit = 4;
        manager.NeedNewCustomers();
        // The newest entry is the customer just sent for.
        var ai = manager.outSideShopCustomer.Last();
        // It reaches the door in its first second (before its walk has settled) and is sent away.
        _shop.host.RunFor(0.5f);
        ai.CheckingShop();
        Assert.True(ai.goingForSleep);
        Assert.True(_shop.RunUntil(() => ai.sleep, 120f), $"the customer never went back to its pool ({ai.currAction}, leaving: {ai.goingForSleep})");
        // Either gender may have been sent, so the pool to look in is chosen from the customer
        // itself.
        Assert.Contains(ai, ai.customerGender == CustomerGender.Female ? manager.femalePooledCustomers : manager.malePooledCustomers);
    }
}
