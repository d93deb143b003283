/*
 * Runs customers through a small shop scene on simulated time, from the racks to the basket, the
 * queue and back to the pool. A typical test opens the shop, adds racks as a floor position with
 * type and unit pairs, and sends a customer in with Enter, which gets the racks to visit and the
 * number of products to buy. RunUntil then advances the scene until a condition holds or the time
 * runs out, and RunFor advances it by a fixed time. The tests read the outcome from the customer,
 * the manager's queue and pools, and the units left on the racks.
 */
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Store;

namespace CornerShop.Tests.Customers;

public sealed class ShoppingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so racks, queue and pools do not carry over
    /// from one case to the next; Dispose ends the scene afterwards.
    /// </summary>
    private readonly CustomerShop _shop = new();

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// Uses the navigation agent's own arrival test, so a customer counts as being at the counter
    /// by the same tolerance the agent applies.
    /// </summary>
    private bool AtCounter(AIController ai) => CornerShop.Engine.NavAgent.IsAtTarget(ai.transform.position, _shop.manager.QueuePoints[0].position);

    [Fact]
    public void A_customer_with_a_list_of_three_takes_three_products_and_reaches_the_counter()
    {
        _shop.Open();
        var bread = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        var salt = _shop.AddRack(-0.3f, 4.0f, (ItemType.Salt, 8));
        var pasta = _shop.AddRack(-3.3f, 6.6f, (ItemType.pasta, 8));
        var atCounter = new List<AIController>();
        // Subscribed before the customer enters, so an arrival cannot be missed and a second one
        // would show up as an extra entry.
        _shop.manager.CustomerAtCounter += atCounter.Add;

        var ai = _shop.Enter(new[] { bread, salt, pasta }, count: 3);

        Assert.True(_shop.RunUntil(() => atCounter.Count == 1, 90f), $"the customer did not reach the counter ({ai.currAction})");
        Assert.Same(ai, atCounter[0]);
        // The basket keeps the order of taking, which is the order of the racks on the list.
        Assert.Equal(new[] { ItemType.Bread, ItemType.Salt, ItemType.pasta }, ai.pickUpItemList.Select(p => p.Item.itemType));
        Assert.All(ai.pickUpItemList, p => Assert.False(p.isEmpty));
        // One unit is gone from each stock of 8.
        Assert.Equal(new[] { 7, 7, 7 }, new[] { CustomerShop.Units(bread, ItemType.Bread), CustomerShop.Units(salt, ItemType.Salt), CustomerShop.Units(pasta, ItemType.pasta) });
        Assert.Equal(new[] { ai }, _shop.manager.customerQueue);
        Assert.Equal(AiCurrAction.CheckOut, ai.currAction);
        Assert.True(AtCounter(ai), $"the customer is served at {ai.transform.position}, away from the counter");
        // Nobody is left standing at a rack.
        Assert.All(new[] { bread, salt, pasta }, r => Assert.Empty(r.Custumers));
    }

    [Fact]
    public void A_customer_whose_list_is_done_goes_to_the_queue_past_the_racks_it_has_not_visited()
    {
        _shop.Open();
        var bread = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        var salt = _shop.AddRack(-0.3f, 4.0f, (ItemType.Salt, 8));

        // The list names two racks but one product is wanted, so the bread completes it and the
        // salt rack stays unvisited.
        var ai = _shop.Enter(new[] { bread, salt }, count: 1);

        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 90f), $"the customer never queued ({ai.currAction})");
        // The player picking up a rack it never meant to visit, while it walks to the queue, leaves its place there.
        salt.AllowToPicked = true;
        _shop.RunFor(0.5f);
        Assert.Equal(new[] { ai }, _shop.manager.customerQueue);
        // Put down again so that the walk to the counter ends undisturbed; the pick-up is repeated
        // below once the customer is being served.
        salt.AllowToPicked = false;
        _shop.RunFor(5f);
        Assert.Equal(ItemType.Bread, Assert.Single(ai.pickUpItemList).Item.itemType);
        Assert.Equal(8, CustomerShop.Units(salt, ItemType.Salt));
        Assert.Equal(AiCurrAction.CheckOut, ai.currAction);
        Assert.True(AtCounter(ai), $"the customer is served at {ai.transform.position}, away from the counter");

        // The player picking up a rack it never meant to visit does not pull it out of its place in the queue.
        salt.AllowToPicked = true;
        _shop.RunFor(1f);
        Assert.Equal(new[] { ai }, _shop.manager.customerQueue);
        Assert.Equal(AiCurrAction.CheckOut, ai.currAction);
        // The target is still the first queue point, so the customer was not sent off to another
        // rack.
        Assert.Same(_shop.manager.QueuePoints[0], ai.targetPos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Once_a_product_is_in_the_basket_the_filler_shows_in_whichever_basket_is_carried(int basket)
    {
        _shop.Open();
        var bread = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        var ai = _shop.Enter(new[] { bread }, count: 1);
        // Guards the case's index: if it were out of range, the loop below would switch off all
        // the baskets and the test would check nothing useful.
        Assert.True(ai.baskets.Length > basket);
        for (int i = 0; i < ai.baskets.Length; i++) ai.baskets[i].SetActive(i == basket);

        Assert.True(_shop.RunUntil(() => ai.dummyItems!.activeSelf, 60f), $"the filler was never shown ({ai.currAction})");
        // activeSelf is only the filler's own flag. activeInHierarchy also needs its parents to be
        // active, so it fails if the filler hangs under one of the hidden baskets.
        Assert.True(ai.dummyItems!.activeInHierarchy, "the filler is shown inside a basket the customer does not carry");
        Assert.True(System.Numerics.Vector3.Distance(ai.dummyItems.transform.position, ai.baskets[basket].transform.position) < 0.01f);
    }

    [Fact]
    public void Three_racks_in_a_row_with_nothing_new_send_the_customer_to_the_queue_with_what_it_has()
    {
        _shop.Open();
        // The first rack supplies the bread, which leaves the next three with nothing new to
        // offer.
        var first = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        var same = new[]
        {
            _shop.AddRack(-0.3f, 4.0f, (ItemType.Bread, 8)),
            _shop.AddRack(-3.3f, 6.6f, (ItemType.Bread, 8)),
            _shop.AddRack(-0.3f, 6.6f, (ItemType.Bread, 8)),
        };
        // Would be the fifth stop. It has a new type in stock, so salt in the basket would mean
        // that the customer did not give up after three racks.
        var untouched = _shop.AddRack(-3.3f, 2.0f, (ItemType.Salt, 8));

        // Six products are wanted and the racks hold two types, so a finished list cannot be what
        // ends the round.
        var ai = _shop.Enter(new[] { first, same[0], same[1], same[2], untouched }, count: 6);

        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 90f), $"the customer never queued ({ai.currAction})");
        Assert.Single(ai.pickUpItemList);
        // The count runs 0 after the bread, then 1, 2 and 3 at the racks that add nothing, and at
        // 3 the customer heads for the queue.
        Assert.Equal(3, ai.rackVisitCount);
        Assert.Equal(8, CustomerShop.Units(untouched, ItemType.Salt));
        // Nobody is left counted as standing at the racks it passed over.
        Assert.All(same, r => Assert.Empty(r.Custumers));

        // Served and back in its pool, the same figure comes in again later as a new customer: it shops afresh.
        foreach (var p in ai.pickUpItemList) ItemManager.Instance!.ReturnPooledItem(p.Item);
        // The units went back to the item pool first, so the basket list still refers to them
        // here; the check for an empty basket at the end shows that it is cleared for the next
        // visit.
        ai.ExitShop();
        Assert.True(_shop.RunUntil(() => ai.sleep, 90f), $"the customer did not go back to its pool ({ai.currAction})");
        var pool = _shop.manager.femalePooledCustomers;
        pool.Remove(ai);
        // Moved to the front so that the pool hands out this very figure next, which the assertion
        // below confirms.
        pool.Insert(0, ai);
        Assert.Same(ai, _shop.manager.FemaleCustomerPool);
        // Repeats an entrance by hand: the agent may move again, stands at an entry point and is
        // listed as outside before the walk to the door starts.
        ai.agent.canMove = true;
        ai.agent.Teleport(_shop.manager.shopEntryPoint[0].position);
        _shop.manager.outSideShopCustomer.Add(ai);
        ai.StartCoroutine(ai.MoveToShop(_shop.manager.shopEntryPoint[0]));
        // Any change from GoingtoShop ends the wait, so the next assertion has to make sure that
        // the new action is the shopping round.
        Assert.True(_shop.RunUntil(() => ai.currAction != AiCurrAction.GoingtoShop, 30f), "the customer never reached the door");
        Assert.Equal(AiCurrAction.VisitingRack, ai.currAction);
        Assert.Contains(ai, _shop.manager.inShopCustomer);
        // It carries nothing of what the last customer in this figure bought.
        Assert.Empty(ai.pickUpItemList);
    }

    [Theory]
    [InlineData(5, 4, 1, 4)]   // wants 5 of the one type, the cap is 4
    [InlineData(2, 8, 1, 2)]   // wants 2, takes 2
    [InlineData(3, 8, 2, 3)]   // two types on offer: takes one of them, 3 units
    public void Units_taken_at_a_rack_follow_the_wish_the_cap_and_never_all_types(int unitsWanted, int cap, int types, int expected)
    {
        _shop.Open();
        // Set before the customer enters, so that the cap already holds for its whole visit.
        _shop.manager.CheckoutItemsLimit = cap;
        // With types 1 the rack holds bread alone, with 2 bread and salt.
        var stock = new[] { (ItemType.Bread, 8), (ItemType.Salt, 8) }.Take(types).ToArray();
        var rack = _shop.AddRack(-3.3f, 4.0f, stock);

        // A count of 8 is above what the cases expect, so the wish, the cap and the choice of
        // types decide the result: a wish of 5 under a cap of 4 gives 4.
        var ai = _shop.Enter(new[] { rack }, count: 8, unitsPerType: unitsWanted);

        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 90f), $"the customer never queued ({ai.currAction})");
        // The list has one entry per unit, not per product, so its length is the number of units
        // taken.
        Assert.Equal(expected, ai.pickUpItemList.Count);
        Assert.Single(ai.pickUpItemList.Select(p => p.Item.itemType).Distinct());
    }

    [Fact]
    public void A_customer_whose_racks_are_empty_leaves_without_queueing_and_goes_back_to_its_pool()
    {
        _shop.Open();
        // The rack has to hold something when the customer enters, so that it is a rack worth
        // walking to; the single loaf is then removed behind its back.
        var stocked = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 1));
        var ai = _shop.Enter(new[] { stocked }, count: 3);
        // Someone else takes the last loaf before the customer gets there.
        stocked.GetItem(ItemType.Bread);
        // Counted while the customer is out of the pool, so its return shows as exactly one more.
        int pooled = _shop.manager.femalePooledCustomers.Count;

        Assert.True(_shop.RunUntil(() => ai.sleep, 120f), $"the customer never went back to its pool ({ai.currAction})");
        Assert.Empty(_shop.manager.customerQueue);
        Assert.Empty(_shop.manager.inShopCustomer);
        Assert.Empty(ai.pickUpItemList);
        // A customer that finds nothing must also give up its place at the rack.
        Assert.Empty(stocked.Custumers);
        Assert.Equal(pooled + 1, _shop.manager.femalePooledCustomers.Count);
        Assert.Contains(ai, _shop.manager.femalePooledCustomers);
    }

    [Fact]
    public void A_customer_turned_away_by_a_full_queue_gives_its_products_back_to_the_item_pool()
    {
        _shop.Open();
        // With a single queue point the first customer fills the queue. Waiting until it has
        // queued, before the second enters, fixes which of the two is turned away.
        _shop.manager.QueuePoints = _shop.manager.QueuePoints.Take(1).ToArray();
        var rack = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        var first = _shop.Enter(new[] { rack }, count: 1);
        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(first), 60f));

        var second = _shop.Enter(new[] { rack }, count: 1);
        Assert.True(_shop.RunUntil(() => second.goingForSleep, 60f), $"the second customer did not give up ({second.currAction})");

        Assert.Empty(second.pickUpItemList);
        Assert.All(second.baskets, b => Assert.False(b.activeSelf));
        Assert.False(second.dummyItems!.activeSelf);
        // Both customers took one unit, 8 - 2 = 6: what the second gives up goes to the item pool
        // and not back onto the shelf.
        Assert.Equal(6, CustomerShop.Units(rack, ItemType.Bread));
        // The pools are indexed by the numeric value of the item type. A returned unit lies there
        // switched off.
        var idle = ItemManager.Instance!.pooledItems[(int)ItemType.Bread].items;
        Assert.Contains(idle, u => u.itemTransform != null && !u.itemTransform.gameObject.activeSelf);
    }

    [Fact]
    public void A_rack_picked_up_by_the_player_on_the_way_is_skipped()
    {
        _shop.Open();
        var carried = _shop.AddRack(-3.3f, 6.6f, (ItemType.Bread, 8));
        var next = _shop.AddRack(-0.3f, 4.0f, (ItemType.Salt, 8));
        var ai = _shop.Enter(new[] { carried, next }, count: 1);
        // Set only after Enter, when the customer already has this rack as its goal, so the change
        // has to be noticed during the walk.
        carried.AllowToPicked = true;

        // It turns for the next rack at once instead of walking on to where the carried one stood.
        _shop.RunFor(0.1f);
        Assert.Same(next, ai.currentRack);
        // A rack has several points to stand at, and any of them will do.
        Assert.Contains(ai.targetPos, next.customerPosition);
        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 90f), $"the customer never queued ({ai.currAction})");
        Assert.Equal(8, CustomerShop.Units(carried, ItemType.Bread));
        Assert.Equal(ItemType.Salt, Assert.Single(ai.pickUpItemList).Item.itemType);
    }

    [Theory]
    [InlineData(0, false, "Rack1")]
    [InlineData(1, false, "Rack2")]
    [InlineData(2, false, "Rack3")]
    [InlineData(3, false, "Rack4")]
    [InlineData(0, true, "Rack3")]
    [InlineData(3, true, "Rack3")]
    public void The_reach_follows_the_shelf_height_and_the_unit_ends_hidden_in_the_basket(int shelf, bool freezer, string reach)
    {
        _shop.Open();
        // The other three shelves keep the tuple's default with zero units, so the bread can only
        // come from the shelf under test.
        var stock = new (ItemType, int)[4];
        stock[shelf] = (ItemType.Bread, 4);
        var rack = _shop.AddRack(-3.3f, 4.0f, stock);
        // A freezer gives Rack3 for the lowest and the highest shelf alike, where an ordinary rack
        // gives Rack1 and Rack4.
        if (freezer) rack.rackData.type = RackType.Freezer;
        var ai = _shop.Enter(new[] { rack }, count: 1);
        var triggers = new List<string>();
        ai.animator.TriggerSet += triggers.Add;
        // Latched with |= while the scene runs, because the unit is in the hand only for a moment
        // and a check after the run would come too late.
        bool heldInHand = false, shownWithFiller = false;

        // The condition doubles as a probe: it records what is visible each time it is evaluated
        // and returns true only once the customer has queued.
        Assert.True(_shop.RunUntil(() =>
        {
            // On its way to the basket the unit is brought to the right hand and sits in it; it is out of sight
            // once the basket shows its filler.
            var taken = ai.pickUpItemList.Select(p => p.Item.itemTransform).FirstOrDefault();
            heldInHand |= taken != null && taken.parent == ai.rightHand && taken.gameObject.activeSelf
                          && System.Numerics.Vector3.Distance(taken.position, ai.rightHand!.position) < 0.01f;
            shownWithFiller |= taken != null && taken.gameObject.activeSelf && ai.dummyItems!.activeSelf;
            return _shop.manager.customerQueue.Contains(ai);
        }, 60f), $"the customer never queued ({ai.currAction})");

        Assert.True(heldInHand, "the unit never sat in the customer's hand");
        Assert.False(shownWithFiller, "the unit was still in sight beside the basket's filler");
        // Triggers without the Rack prefix are left out; one reach for one unit must remain.
        Assert.Equal(new[] { reach }, triggers.Where(t => t.StartsWith("Rack")));
        var unit = Assert.Single(ai.pickUpItemList).Item.itemTransform!;
        Assert.False(unit.gameObject.activeSelf);
        // The hidden unit hangs under the basket, so it moves along with the customer.
        Assert.Same(ai.baskets[0].transform, unit.parent);
        Assert.True(ai.dummyItems!.activeSelf);
    }

    [Fact]
    public void A_customer_faces_the_rack_while_it_takes_and_turns_with_its_path_again_afterwards()
    {
        _shop.Open();
        var rack = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        var ai = _shop.Enter(new[] { rack }, count: 1);
        Assert.True(_shop.RunUntil(() => ai.pickUpItemList.Count == 1, 60f), $"the customer took nothing ({ai.currAction})");
        _shop.RunFor(0.6f); // it has stepped onto the stand point

        var toRack = rack.transform.position - ai.transform.position;
        // Only the direction on the floor counts, so the height difference is dropped before
        // normalizing.
        toRack.Y = 0f;
        // A dot product above 0.99 allows about 8 degrees of deviation.
        Assert.True(System.Numerics.Vector3.Dot(ai.transform.forward, System.Numerics.Vector3.Normalize(toRack)) > 0.99f, "the customer does not face the rack");
        // The agent must not turn the figure along its path while it faces the rack; the flag is
        // expected to be on again by the time it queues.
        Assert.False(ai.agent.updateRotation);
        Assert.Contains(ai.transform, rack.Custumers);

        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 60f), $"the customer never queued ({ai.currAction})");
        Assert.True(ai.agent.updateRotation);
        // The model under the customer must end without a turn of its own, or the figure would
        // walk at an angle to its path.
        Assert.Equal(System.Numerics.Quaternion.Identity, ai.transform.GetChild(0).localRotation);
        Assert.False(ai.waitingForItem);
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(3, 3)]
    public void In_the_tutorial_s_checkout_lesson_a_customer_takes_up_to_four_of_a_product_in_one_reach(int onShelf, int taken)
    {
        _shop.Open();
        // The lesson is set both in the running tutorial handler and in the saved shop data, so
        // that the two agree.
        var tutorial = CornerShop.Progression.TutorialHandler.instance!;
        tutorial.isTutorialActive = true;
        tutorial.tutorialNumber = 9;
        _shop.shopData.tutorialData.isTutorialActive = true;
        _shop.shopData.tutorialData.state = TutorialState.Checkout;
        var rack = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, onShelf));
        var ai = _shop.Enter(new[] { rack }, count: 4);
        var reaches = new List<string>();
        // Collects the reaches only. Several units but a single Rack1 mean that they were taken in
        // one movement.
        ai.animator.TriggerSet += t => { if (t.StartsWith("Rack")) reaches.Add(t); };

        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 60f), $"the customer never queued ({ai.currAction})");

        Assert.Equal(taken, ai.pickUpItemList.Count);
        Assert.All(ai.pickUpItemList, p => Assert.Equal(ItemType.Bread, p.Item.itemType));
        // The shelf limits the lesson's four: 6 on the shelf leave 2, and 3 on the shelf are all
        // taken and leave 0.
        Assert.Equal(onShelf - taken, CustomerShop.Units(rack, ItemType.Bread));
        Assert.Equal(new[] { "Rack1" }, reaches);
        Assert.All(ai.pickUpItemList, p =>
        {
            Assert.Same(ai.baskets[0].transform, p.Item.itemTransform!.parent);
            Assert.False(p.Item.itemTransform.gameObject.activeSelf);
        });
        Assert.Empty(rack.Custumers);
    }

    [Fact]
    public void A_customer_that_cannot_move_for_two_seconds_on_its_way_skips_that_rack()
    {
        _shop.Open();
        var blocked = _shop.AddRack(-3.3f, 6.6f, (ItemType.Bread, 8));
        var next = _shop.AddRack(-0.3f, 4.0f, (ItemType.Salt, 8));
        var ai = _shop.Enter(new[] { blocked, next }, count: 1);
        // Stopping the agent holds the customer in place while its rack remains available, so only
        // the lack of progress can make it change its goal.
        ai.agent.isStopped = true;

        // 1.8 seconds are just under the two-second limit; the 0.5 below bring the total to 2.3
        // and pass it.
        _shop.RunFor(1.8f);
        Assert.Same(blocked, ai.currentRack);
        _shop.RunFor(0.5f);
        Assert.Same(next, ai.currentRack);

        // Released so that it can walk to the next rack and finish its round.
        ai.agent.isStopped = false;
        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 60f), $"the customer never queued ({ai.currAction})");
        Assert.Equal(ItemType.Salt, Assert.Single(ai.pickUpItemList).Item.itemType);
        Assert.Equal(8, CustomerShop.Units(blocked, ItemType.Bread));
    }

    [Theory]
    [InlineData(AnimationState.Idle, true, false, null)]
    [InlineData(AnimationState.Walk, false, true, null)]
    [InlineData(AnimationState.Rack1, true, false, "Rack1")]
    [InlineData(AnimationState.Rack4, true, false, "Rack4")]
    [InlineData(AnimationState.payment, true, false, "Payment")]
    [InlineData(AnimationState.HandReturn, true, false, "HandReturn")]
    [InlineData(AnimationState.No, true, false, "No")]
    public void Body_states_set_the_animator_parameters_the_pose_reads(AnimationState state, bool idle, bool walk, string? trigger)
    {
        // Only the figure and its animator matter here, so it is taken straight from the pool and
        // the shop is not opened.
        var ai = _shop.manager.MaleCustomerPool;
        // From a state that differs, so that Idle and Walk are not skipped as repeats.
        ai.SetAnimationState(state == AnimationState.Walk ? AnimationState.Idle : AnimationState.Walk);
        var triggers = new List<string>();
        // Subscribed after the preparing state, so the list holds only what the state under test
        // triggers.
        ai.animator.TriggerSet += triggers.Add;

        ai.SetAnimationState(state);

        Assert.Equal(idle, ai.animator.GetBool("Idle"));
        Assert.Equal(walk, ai.animator.GetBool("Walk"));
        // Idle and Walk work through the two flags alone and must fire no trigger.
        Assert.Equal(trigger == null ? Array.Empty<string>() : new[] { trigger }, triggers);
        Assert.Equal(state, ai.currentState);
        Assert.Equal(state == AnimationState.Walk, ai.isWalking);
    }

    /// <summary>
    /// Selects why the second rack yields nothing. It is public because the public theory method
    /// takes it as a parameter.
    /// </summary>
    public enum Passed
    {
        /// <summary>Its last unit was taken by someone else before the customer got there.</summary>
        EmptiedBeforeArrival,
        /// <summary>It offers only what is in the basket already.</summary>
        NothingNew,
        /// <summary>The player picks it up just as the customer steps up to it.</summary>
        CarriedOffOnArrival,
    }

    [Theory]
    [InlineData(Passed.EmptiedBeforeArrival)]
    [InlineData(Passed.NothingNew)]
    [InlineData(Passed.CarriedOffOnArrival)]
    public void A_rack_with_nothing_to_take_is_passed_over_for_the_next_on_the_list(Passed how)
    {
        _shop.Open();
        var first = _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        // Flour is new to the customer, so in that case only the empty shelf can be the reason to
        // pass. In the other two cases the rack holds bread, which is in the basket already.
        var passed = _shop.AddRack(-0.3f, 4.0f, (how == Passed.EmptiedBeforeArrival ? ItemType.Flour : ItemType.Bread, 8));
        var last = _shop.AddRack(-3.3f, 6.6f, (ItemType.Salt, 8));
        // Read while the shelf is still full, before the case below may empty it.
        var passedType = passed.rackData.shelves[0].itemType;
        // It means to buy more than the racks offer, so it goes to the queue once its list runs out.
        var ai = _shop.Enter(new[] { first, passed, last }, count: 3);
        // Waits until the customer is on its way to a point at the second rack, so that the change
        // comes after its decision to go there.
        Assert.True(_shop.RunUntil(() => ai.currentRack == passed && passed.customerPosition.Contains(ai.targetPos), 60f),
            $"the customer never headed for the second rack ({ai.currAction})");
        // NothingNew needs no step here, as its stock alone makes the rack useless.
        switch (how)
        {
            case Passed.EmptiedBeforeArrival:
                while (passed.CountOf(ItemType.Flour) > 0) passed.GetItem(ItemType.Flour);
                break;
            case Passed.CarriedOffOnArrival:
                // Placed on the stand point and robbed of the rack before the scene advances
                // again, so arrival and pick-up coincide.
                ai.agent.Teleport(ai.targetPos!.position);
                passed.AllowToPicked = true;
                break;
        }
        // Taken after the change: 0 for the emptied rack, 8 for the others. The customer must
        // leave this number as it is.
        int left = CustomerShop.Units(passed, passedType);

        Assert.True(_shop.RunUntil(() => _shop.manager.customerQueue.Contains(ai), 90f), $"the customer never queued ({ai.currAction})");
        Assert.True(_shop.RunUntil(() => AtCounter(ai), 30f), $"the customer never reached the counter; it stands at {ai.transform.position}");

        Assert.Equal(new[] { ItemType.Bread, ItemType.Salt }, ai.pickUpItemList.Select(p => p.Item.itemType));
        Assert.Equal(left, CustomerShop.Units(passed, passedType));
        Assert.Equal(7, CustomerShop.Units(last, ItemType.Salt));
        Assert.Empty(passed.Custumers);
        // The take at the last rack ends any run of fruitless visits, so a pass at the second rack
        // must not stay counted.
        Assert.Equal(0, ai.rackVisitCount);
    }
}
