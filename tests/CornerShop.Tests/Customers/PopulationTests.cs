/*
 * Checks whom AI_Manager puts in and around the shop: customers sent from the street and let in or
 * turned away at the door, strollers outside, pooled figures, the next product licence and the
 * re-planning of walks after a floor scan. Each test gets its own CustomerShop with automatic
 * spawning held back, then calls the manager directly or shortens its delays and runs simulated
 * time. Reading a pool property takes a figure out and assigning to it puts one back, so a mere
 * read changes the pool. The manager's lists of customers outside, inside and queued show where a
 * figure has got to.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Customers;

public sealed class PopulationTests : IDisposable
{
    private readonly CustomerShop _shop = new();
    /// <summary>
    /// Looked up on each use through the static instance, so it throws once the manager has been
    /// destroyed.
    /// </summary>
    private AI_Manager manager => _shop.manager;

    public void Dispose() => _shop.Dispose();

    /// <summary>Sends one customer from the street and runs until it has decided at the door.</summary>
    private AIController Arrive()
    {
        manager.NeedNewCustomers();
        // The customer just sent stands at the end of the list.
        var ai = manager.outSideShopCustomer.Last();
        // GoingtoShop lasts until the decision at the door; any other action means the customer
        // was let in or turned away.
        Assert.True(_shop.RunUntil(() => ai.currAction != AiCurrAction.GoingtoShop, 60f), "the customer never reached the door");
        return ai;
    }

    /// <summary>
    /// Each value but Open spoils one condition for entry while the test keeps the others met, so a
    /// refusal has a single cause.
    /// </summary>
    public enum Door { Open, Closed, Full, EarlyTutorialWithThreeInside, NoStock }

    [Theory]
    [InlineData(Door.Open, true)]
    [InlineData(Door.Closed, false)]
    [InlineData(Door.Full, false)]
    [InlineData(Door.EarlyTutorialWithThreeInside, false)]
    [InlineData(Door.NoStock, false)]
    public void The_door_lets_a_customer_in_only_when_the_shop_is_open_stocked_and_has_room(Door door, bool entered)
    {
        _shop.Open();
        if (door != Door.NoStock) _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8), (ItemType.Salt, 8));
        var inside = new List<AIController>();
        int already = door switch { Door.Full => manager.inShopCustomerLimit, Door.EarlyTutorialWithThreeInside => 3, _ => 0 };
        // Each read of the pool property hands out another figure, so these are distinct
        // customers.
        for (int i = 0; i < already; i++) inside.Add(manager.MaleCustomerPool);
        manager.inShopCustomer.AddRange(inside);
        // Only the sign is turned; the clock's working hours, started by Open, go on.
        if (door == Door.Closed) _shop.shopData.isOpened = false;
        if (door == Door.EarlyTutorialWithThreeInside)
        {
            TutorialHandler.instance!.isTutorialActive = true;
            TutorialHandler.instance.tutorialNumber = 9;
            // Guards the case itself: with a limit of three or less the shop would simply be full,
            // and the refusal would say nothing about the tutorial.
            Assert.True(manager.inShopCustomerLimit > 3);
        }

        var ai = Arrive();

        Assert.Equal(entered, manager.inShopCustomer.Contains(ai));
        Assert.Equal(entered ? AiCurrAction.VisitingRack : AiCurrAction.HideOut, ai.currAction);
        Assert.Equal(entered, ai.inShop);
        Assert.DoesNotContain(ai, manager.outSideShopCustomer);
        // A customer turned away must also leave the count inside as it was.
        if (!entered) Assert.Equal(already, manager.inShopCustomer.Count);
    }

    [Theory]
    // hours before closing, shop full inside, strollers wanted a day, whether customers are sent, strollers made
    [InlineData(1, false, 3, true, 3)]
    [InlineData(0, false, 3, false, 0)]    // from the closing hour on the street empties
    [InlineData(1, true, 3, false, 3)]     // as many inside as the limit: nobody more is sent
    [InlineData(1, false, 0, true, 0)]     // a day without passers-by
    [InlineData(0, false, 3, false, 0, 17)]    // an earlier closing hour, read from the clock
    [InlineData(1, false, 3, true, 3, 17)]
    public void Customers_are_sent_and_strollers_made_only_before_closing_and_within_their_limits(
        int hoursLeft, bool full, int populationLimit, bool sent, int strollers, int closingHour = 0)
    {
        // Zero keeps the clock's own closing hour. With 17 and no hours left the day stands at 17,
        // so the manager must compare with the clock's setting and not with a fixed hour.
        if (closingHour > 0) _shop.clock.shopClosingHour = closingHour;
        // The fixture sets both delays to a billion seconds; half a second gives each timer
        // several turns within the three seconds run below, enough to reach a limit of three.
        manager.spawnDelay = 0.5f;
        manager.shopCheckTimerDelay = 0.5f;
        manager.populationLimit = populationLimit;
        _shop.day.hours = _shop.clock.shopClosingHour - hoursLeft;
        if (full)
            for (int i = 0; i < manager.inShopCustomerLimit; i++) manager.inShopCustomer.Add(manager.MaleCustomerPool);

        _shop.RunFor(3f);

        Assert.Equal(sent, manager.outSideShopCustomer.Count > 0);
        Assert.InRange(manager.outSideShopCustomer.Count, 0, manager.inShopCustomerLimit);
        Assert.Equal(strollers, manager.strollers.Count);
        // The flag is expected only when a limit above zero has been filled; on a day without
        // passers-by it stays false.
        Assert.Equal(populationLimit > 0 && strollers == populationLimit, manager.populationLimitReached);
    }

    [Fact]
    public void A_tutorial_no_longer_running_changes_nothing_at_the_door_whatever_step_it_stopped_at()
    {
        _shop.Open();
        _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8), (ItemType.Salt, 8));
        TutorialHandler.instance!.isTutorialActive = false;
        TutorialHandler.instance.tutorialNumber = 5;
        // Step 5 would be an early one in a running tutorial, so this shows that the active flag
        // counts and not the step number alone.
        Assert.False(CustomerTutorial.isEarly);
        // Three inside is the number at which a customer is refused during the early tutorial;
        // here the next one must still get in.
        for (int i = 0; i < 3; i++) manager.inShopCustomer.Add(manager.MaleCustomerPool);

        var ai = Arrive();

        Assert.Contains(ai, manager.inShopCustomer);
        Assert.InRange(ai.shoppingData.pickUpItemCount, 1, 2);
    }

    [Fact]
    public void Every_visit_blends_into_the_basket_walk_from_the_start()
    {
        _shop.Open();
        _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8), (ItemType.Salt, 8));
        // The test cannot tell which pooled figure will be sent next, so each one gets the
        // left-over value.
        foreach (var ai in manager.femalePooledCustomers.Concat(manager.malePooledCustomers)) ai.t = 5f; // all have shopped before

        var customer = Arrive();
        Assert.Equal(AiCurrAction.VisitingRack, customer.currAction);
        // Read as soon as the customer has been let in. A value already near 1 would mean that the
        // left-over from the earlier visit was carried into this one.
        float start = customer.animator.GetFloat("WalkType");
        Assert.True(start < 0.2f, $"the basket walk started at {start}");
        _shop.RunFor(1f);
        Assert.True(customer.animator.GetFloat("WalkType") > 0.85f);
        Assert.False(customer.changeAnimationType);
    }

    /// <summary>
    /// With the checkout limit at 5, seven or five product types give 0 to 4 products and three
    /// types give 1 to 3. At tutorial step 9 the count is fixed at 4, even though only three types
    /// are stocked.
    /// </summary>
    [Theory]
    // product types on stocked racks, tutorial step (15 = none), lowest and highest count
    [InlineData(7, 15, 0, 4)]
    [InlineData(3, 15, 1, 3)]
    [InlineData(3, 9, 4, 4)]
    [InlineData(5, 15, 0, 4)]
    public void The_shopping_count_depends_on_the_product_types_the_limit_and_the_tutorial(int types, int tutorialStep, int low, int high)
    {
        _shop.Open();
        manager.CheckoutItemsLimit = 5;
        if (tutorialStep < TutorialHandler.NoTutorialNumber)
        {
            TutorialHandler.instance!.isTutorialActive = true;
            TutorialHandler.instance.tutorialNumber = tutorialStep;
        }
        var kinds = new[] { ItemType.Bread, ItemType.Salt, ItemType.pasta, ItemType.Flour, ItemType.Biscuit, ItemType.Jelly, ItemType.Honey };
        // An emptied shelf still counts with its last product type.
        var stock = kinds.Take(types).Select((k, i) => (k, i == 0 ? 1 : 6)).ToArray();
        // A rack has four shelves, so the types are split in fours: seven types fill one rack and
        // three shelves of a second, placed 3 further along x.
        var racks = stock.Chunk(4).Select((s, i) => _shop.AddRack(-3.3f + 3f * i, 4.0f, s)).ToList();
        racks[0].GetItem(kinds[0]);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var ai = manager.FemaleCustomerPool;
            var (list, count) = manager.GoingInShop(ai);
            Assert.Equal(racks.Count, list.Count);
            Assert.InRange(count, low, high);
            seen.Add(count);
            // Taking the figure out of the shop and putting it back in its pool keeps both lists
            // from changing size over the 200 rounds.
            manager.RemoveCustomerFromShop(ai);
            manager.FemaleCustomerPool = ai;
        }
        // Every count in the range must have turned up, not merely none outside it: for low 0 and
        // high 4 the set has to be 0, 1, 2, 3, 4.
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(3, 0.3)]
    [InlineData(10, 1.0)]
    public void The_gender_setting_is_the_share_of_female_figures_in_tenths(int gender, double share)
    {
        manager.gender = gender;
        // Far above the 400 strollers made, so the limit cannot cut the sample short.
        manager.populationLimit = 1000;
        int female = 0;
        const int n = 400;
        for (int i = 0; i < n; i++)
        {
            manager.SpawnStroller();
            if (manager.strollers[^1].customerGender == CustomerGender.Female) female++;
        }
        // The share is random, hence the margin of 0.07. For a setting of 3 it allows 92 to 148
        // female figures out of 400; the standard deviation there is about 9.
        Assert.InRange(female / (double)n, share - 0.07, share + 0.07);
    }

    [Fact]
    public void A_figure_from_a_pool_shows_exactly_one_look_and_no_bag()
    {
        var first = manager.FemaleCustomerPool;
        first.shoppingBag!.SetActive(true);
        // Returning the figure has to hide the bag, or the next customer made from it would walk
        // in already carrying a purchase.
        manager.FemaleCustomerPool = first;
        Assert.False(first.shoppingBag.activeSelf);
        for (int i = 0; i < 30; i++)
        {
            var ai = i % 2 == 0 ? manager.FemaleCustomerPool : manager.MaleCustomerPool;
            Assert.Single(ai.skins, s => s.activeSelf);
            Assert.False(ai.shoppingBag!.activeSelf);
            // The animator in use must belong to the visible look; driving that of a hidden one
            // would leave the figure on screen unanimated.
            Assert.Same(ai.skins.Single(s => s.activeSelf).GetComponent<Animator>(), ai.skinAnimator);
        }
    }

    [Fact]
    public void A_pool_run_dry_makes_one_more_figure_and_a_figure_returned_twice_is_pooled_once()
    {
        var pool = manager.femalePooledCustomers;
        var taken = new List<AIController>();
        while (pool.Count > 0) taken.Add(manager.FemaleCustomerPool);
        // Counted only after the pool has been emptied, so that the next read has to make a
        // figure.
        int made = manager.createdFigures;

        var extra = manager.FemaleCustomerPool;
        Assert.Equal(made + 1, manager.createdFigures);
        Assert.Equal(CustomerGender.Female, extra.customerGender);
        Assert.False(extra.sleep || extra.goingForSleep);
        Assert.DoesNotContain(extra, taken);
        Assert.Empty(pool);

        manager.FemaleCustomerPool = extra;
        // The second return must change nothing. If the figure were listed twice, two later reads
        // would hand out the same figure as two customers.
        manager.FemaleCustomerPool = extra;
        Assert.Equal(new[] { extra }, pool);
        Assert.Same(extra, manager.FemaleCustomerPool);
        Assert.Equal(made + 1, manager.createdFigures);
    }

    [Fact]
    public void A_new_day_forgets_yesterday_s_customers_but_those_still_queued_and_takes_the_next_licence()
    {
        var queued = manager.FemaleCustomerPool;
        var browsing = manager.FemaleCustomerPool;
        var walkingUp = manager.MaleCustomerPool;
        manager.inShopCustomer.AddRange(new[] { queued, browsing });
        manager.customerQueue.Add(queued);
        manager.outSideShopCustomer.Add(walkingUp);
        manager.populationLimitReached = true;
        var table = _shop.data.Data.economyData.productLicensesData.records;
        // Set before the day starts because DayStart reads the index to choose the next licence.
        _shop.shopData.latestLicenseIndex = 2;

        manager.DayStart();

        Assert.False(manager.populationLimitReached);
        Assert.Empty(manager.outSideShopCustomer);
        // The queued customer stays in both lists, since it still has to be served; the browsing
        // one is dropped although it was inside too.
        Assert.Equal(new[] { queued }, manager.inShopCustomer);
        Assert.Equal(new[] { queued }, manager.customerQueue);
        Assert.Equal(table[2].licenseNumber, manager.NextLiscense.licenseNumber);
    }

    [Fact]
    public void At_the_day_s_end_strollers_walk_away_but_not_one_inside_nor_one_already_pooled()
    {
        manager.populationLimit = 4;
        for (int i = 0; i < 4; i++) manager.SpawnStroller();
        // A copy, because HideStrollers empties the manager's own list.
        var all = manager.strollers.ToList();
        var (inside, pooled) = (all[2], all[3]);
        inside.inShop = true;
        pooled.sleep = true;

        manager.HideStrollers();

        Assert.Empty(manager.strollers);
        Assert.All(all.Take(2), s =>
        {
            Assert.Equal(AiCurrAction.HideOut, s.currAction);
            Assert.True(s.goingForSleep);
        });
        // These two leave the stroller list like the others but are not sent off: their action is
        // untouched and no walk to a hide-out begins.
        Assert.All(new[] { inside, pooled }, s =>
        {
            Assert.Equal(AiCurrAction.Stroller, s.currAction);
            Assert.False(s.goingForSleep);
        });
        Assert.True(pooled.sleep);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]    // no hide-out of its own: a street spawn point; carrying its purchase
    public void A_figure_sent_away_walks_to_its_hide_out_and_is_parked_hidden_in_its_pool(bool ownHideOut, bool carriesBag)
    {
        var ai = manager.MaleCustomerPool;
        ai.agent.canMove = true;
        ai.agent.Teleport(manager.shopEntryPoint[0].position);
        // Default points hold no hide-out, which forces the fallback to one of the street spawn
        // points.
        ai.customerPoints = ownHideOut ? manager.customerPoints[1] : default;
        ai.inShop = true;
        ai.shoppingBag!.SetActive(carriesBag);

        ai.SleepAi();

        Assert.True(ai.goingForSleep);
        Assert.Equal(AiCurrAction.HideOut, ai.currAction);
        // The walk is chosen by the bag: 1 while it is showing, 0 without it.
        Assert.Equal(carriesBag ? 1f : 0f, ai.animator.GetFloat("WalkType"));
        if (ownHideOut) Assert.Same(manager.customerPoints[1].HideOut, ai.targetPos);
        else Assert.Contains(ai.targetPos, manager.strollerSpawnPoints);

        // SleepAi only starts the walk. The figure counts as asleep after arriving, and only then
        // are the flags cleared and the figure parked.
        Assert.True(_shop.RunUntil(() => ai.sleep, 120f), $"the figure never reached its hide-out ({ai.transform.position})");
        Assert.False(ai.goingForSleep);
        Assert.False(ai.inShop);
        Assert.False(ai.agent.canMove);
        Assert.False(ai.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(manager.defaultHidePos, ai.transform.position);
        Assert.Contains(ai, manager.malePooledCustomers);
    }

    [Fact]
    public void Strollers_walk_the_street_and_never_come_in()
    {
        _shop.Open();
        _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        manager.spawnDelay = 1f;
        manager.populationLimit = 6;
        // At one stroller a second the limit of six is reached early; the rest of the 90 seconds
        // lets them walk about, so that a wrong turn into the shop would show.
        _shop.RunFor(90f);

        Assert.Equal(6, manager.strollers.Count);
        Assert.True(manager.populationLimitReached);
        Assert.All(manager.strollers, s =>
        {
            Assert.Equal(AiCurrAction.Stroller, s.currAction);
            // The street lies at negative z, and beyond x = 6 a stroller is beside the shop; any
            // other position would be on the sales floor.
            Assert.True(s.transform.position.Z < 0f || s.transform.position.X > 6f, $"{s.name} is at {s.transform.position}");
        });
        Assert.Empty(manager.inShopCustomer);
    }

    [Fact]
    public void Once_the_game_has_loaded_the_next_licence_is_the_saved_one()
    {
        var table = _shop.data.Data.economyData.productLicensesData.records;
        int saved = _shop.shopData.latestLicenseIndex;
        // The index must lie inside the table, or the lookups below would throw instead of
        // comparing.
        Assert.InRange(saved, 0, table.Length - 1);
        Assert.Equal(table[saved].licenseNumber, manager.NextLiscense.licenseNumber);
        Assert.Equal(table[saved].items, manager.NextLiscense.items);
    }

    [Theory]
    // the saved index, or (fromEnd) how far it lies before the end of the licence table
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]      // the last licence
    [InlineData(0, true)]      // just past the table: every licence is bought
    [InlineData(-1, false)]    // no index saved
    public void The_next_licence_is_the_one_at_the_saved_index_or_none_outside_the_table(int index, bool fromEnd)
    {
        var table = _shop.data.Data.economyData.productLicensesData.records;
        // Counted from the end, 1 gives the last row, Length - 1, and 0 gives Length, the first
        // index past the table.
        int saved = fromEnd ? table.Length - index : index;
        _shop.shopData.latestLicenseIndex = saved;
        // Clearing the licence first shows that CheckLicense sets it. A cleared one has number 0,
        // so the -1 expected outside the table cannot be a left-over.
        manager.NextLiscense = default;
        manager.CheckLicense();
        bool listed = saved >= 0 && saved < table.Length;
        Assert.Equal(listed ? table[saved].licenseNumber : -1, manager.NextLiscense.licenseNumber);
        if (listed) Assert.Equal(table[saved].items, manager.NextLiscense.items);
    }

    [Theory]
    // player behind the counter, tutorial step (15 = none), whether the customer comes from the near points
    [InlineData(true, 15, true)]
    [InlineData(true, 9, true)]
    [InlineData(true, 8, false)]     // the guided first day before its counter lesson
    [InlineData(false, 15, false)]
    public void Customers_are_sent_from_near_the_door_while_the_player_waits_behind_the_counter(bool onCounter, int tutorialStep, bool urgent)
    {
        // The manager asks this delegate where the player is, so the test can answer for the
        // player without moving anyone.
        manager.isPlayerOnCounter = () => onCounter;
        if (tutorialStep < TutorialHandler.NoTutorialNumber)
        {
            TutorialHandler.instance!.isTutorialActive = true;
            TutorialHandler.instance.tutorialNumber = tutorialStep;
        }
        // The spawn points of the expected set only; a customer from the other set fails the check
        // below.
        var expected = (urgent ? manager.urgentCustomerPoints : manager.customerPoints).Select(p => p.spawn).ToList();
        for (int i = 0; i < 3; i++)
        {
            manager.NeedNewCustomers();
            var ai = manager.outSideShopCustomer.Last();
            Assert.Contains(ai.customerPoints.spawn, expected);
            Assert.True(NavAgent.IsAtTarget(ai.transform.position, ai.customerPoints.spawn!.position));
            Assert.Equal(AiCurrAction.GoingtoShop, ai.currAction);
        }
    }

    [Fact]
    public void The_tutorial_sends_two_customers_from_the_urgent_points_unless_the_entrance_is_full()
    {
        manager.UrgentCustomersInTutorial();
        Assert.Equal(2, manager.outSideShopCustomer.Count);
        for (int i = 0; i < 2; i++)
        {
            var ai = manager.outSideShopCustomer[i];
            // The order matters: the first customer belongs to the first urgent point and the
            // second to the next.
            Assert.Equal(manager.urgentCustomerPoints[i].spawn, ai.customerPoints.spawn);
            Assert.True(NavAgent.IsAtTarget(ai.transform.position, manager.urgentCustomerPoints[i].spawn!.position));
        }

        while (manager.outSideShopCustomer.Count < manager.inShopCustomerLimit) manager.outSideShopCustomer.Add(manager.MaleCustomerPool);
        manager.UrgentCustomersInTutorial();
        manager.NeedNewCustomers();
        // At the limit both ways of sending must add nobody, so the count stays exactly at the
        // limit after the two calls.
        Assert.Equal(manager.inShopCustomerLimit, manager.outSideShopCustomer.Count);
    }

    [Fact]
    public void The_manager_follows_the_clock_s_days_and_the_loaded_game_and_lets_go_of_them_when_destroyed()
    {
        var table = _shop.data.Data.economyData.productLicensesData.records;
        manager.populationLimit = 5;
        manager.SpawnStroller();
        manager.populationLimitReached = true;
        // The events are raised through the clock and the data object, not by calling the manager,
        // so this tests its subscriptions.
        _shop.clock.DayStart();
        Assert.False(manager.populationLimitReached);
        _shop.clock.DayEnded();
        Assert.Empty(manager.strollers);
        _shop.shopData.latestLicenseIndex = 1;
        manager.NextLiscense = default;
        _shop.data.DataLoaded();
        Assert.Equal(table[1].licenseNumber, manager.NextLiscense.licenseNumber);

        // Kept in a local because the manager property throws once the instance is gone.
        var gone = manager;
        GameObject.Destroy(gone);
        _shop.RunFor(0.1f);
        Assert.Null(AI_Manager.instance);
        // Each of these three values is one that a handler would change: DayStart clears the flag,
        // DayEnded empties the strollers and DataLoaded sets the licence. Finding them unchanged
        // afterwards proves that the manager has unsubscribed.
        gone.populationLimitReached = true;
        gone.strollers.Add(gone.MaleCustomerPool);
        gone.NextLiscense = default;
        _shop.clock.DayStart();
        _shop.clock.DayEnded();
        _shop.shopData.latestLicenseIndex = 2;
        _shop.data.DataLoaded();
        Assert.True(gone.populationLimitReached);
        Assert.Single(gone.strollers);
        Assert.Equal(0, gone.NextLiscense.licenseNumber);
    }

    [Fact]
    public void Figures_waiting_in_a_pool_are_parked_out_of_sight_under_the_floor_and_stand_still()
    {
        var pooled = manager.femalePooledCustomers.Concat(manager.malePooledCustomers).ToList();
        // No figure has been taken yet, so the two pools together hold exactly the initial numbers
        // from the settings.
        Assert.Equal(manager.initialFemaleFigures + manager.initialMaleFigures, pooled.Count);
        Assert.True(manager.defaultHidePos.Y < 0f);
        Assert.All(pooled, ai =>
        {
            Assert.True(ai.sleep);
            Assert.False(ai.agent.canMove);
            Assert.Equal(manager.defaultHidePos, ai.transform.position);
            Assert.False(ai.transform.GetChild(0).gameObject.activeSelf);
        });
    }

    public enum Missing { StreetPoints, EntrancePoints, CustomerPoints }

    /// <summary>
    /// The three calls below ask for one stroller and for one plus two customers, hence 1 and 3
    /// where the points exist. Street points serve only strollers; entrance and customer points
    /// serve only customers.
    /// </summary>
    [Theory]
    // the points missing; strollers made and customers sent (one asked for, two by the tutorial)
    [InlineData(Missing.StreetPoints, 0, 3)]
    [InlineData(Missing.EntrancePoints, 1, 0)]
    [InlineData(Missing.CustomerPoints, 1, 0)]
    public void Without_its_points_a_scene_sends_no_stroller_or_no_customer_and_takes_no_figure_for_it(Missing missing, int strollers, int sent)
    {
        switch (missing)
        {
            case Missing.StreetPoints: manager.strollerSpawnPoints = Array.Empty<Transform>(); break;
            case Missing.EntrancePoints: manager.shopEntryPoint = Array.Empty<Transform>(); break;
            default:
                manager.customerPoints = Array.Empty<CustomerPoints>();
                // Both sets have to go, since customers can be sent from either one.
                manager.urgentCustomerPoints = Array.Empty<CustomerPoints>();
                break;
        }
        int pooled = manager.femalePooledCustomers.Count + manager.malePooledCustomers.Count;

        manager.SpawnStroller();
        manager.NeedNewCustomers();
        manager.UrgentCustomersInTutorial();

        Assert.Equal(strollers, manager.strollers.Count);
        Assert.Equal(sent, manager.outSideShopCustomer.Count);
        // A request that cannot be met must not take a figure from a pool. Without street points,
        // for example, the pools shrink by the three customers sent and by nothing for the
        // stroller.
        Assert.Equal(pooled - strollers - sent, manager.femalePooledCustomers.Count + manager.malePooledCustomers.Count);
    }

    [Theory]
    // urgent points in the scene: the tutorial sends one customer from each of the first two
    [InlineData(1)]
    [InlineData(3)]
    public void The_tutorial_sends_one_customer_from_each_of_at_most_two_urgent_points(int points)
    {
        // The usual points top up the urgent ones, so that three are available even if the scene
        // has fewer urgent points; the next line confirms the number.
        var all = manager.urgentCustomerPoints.Concat(manager.customerPoints).Take(points).ToArray();
        Assert.Equal(points, all.Length);
        manager.urgentCustomerPoints = all;

        manager.UrgentCustomersInTutorial();

        // Compares points and order together: one point gives one customer, and three give two,
        // from the first and second.
        Assert.Equal(all.Take(2).Select(p => p.spawn), manager.outSideShopCustomer.Select(c => c.customerPoints.spawn));
    }

    [Fact]
    public void Without_urgent_points_a_player_behind_the_counter_still_gets_customers_from_the_usual_points()
    {
        manager.isPlayerOnCounter = () => true;
        manager.urgentCustomerPoints = Array.Empty<CustomerPoints>();
        manager.NeedNewCustomers();
        var ai = Assert.Single(manager.outSideShopCustomer);
        Assert.Contains(ai.customerPoints.spawn, manager.customerPoints.Select(p => p.spawn));
    }

    [Fact]
    public void Customers_let_in_visit_the_stocked_racks_in_varying_orders()
    {
        _shop.Open();
        var racks = new[] { -3.3f, -0.3f, 2.7f }.Select(x => _shop.AddRack(x, 4.0f, (ItemType.Bread, 8))).ToList();
        var firsts = new HashSet<Rack>();
        for (int i = 0; i < 30; i++)
        {
            var ai = manager.FemaleCustomerPool;
            var (list, _) = manager.GoingInShop(ai);
            // Compared as sets, because the order is meant to vary while each stocked rack has to
            // be on the list.
            Assert.Equal(racks.ToHashSet(), list.ToHashSet());
            firsts.Add(list[0]);
            manager.RemoveCustomerFromShop(ai);
            manager.FemaleCustomerPool = ai;
        }
        // Each of the three racks must have come first at least once. If all are equally likely,
        // the chance of missing one in 30 visits is about 0.002 percent.
        Assert.Equal(3, firsts.Count);
    }

    [Fact]
    public void A_rescan_of_the_floor_re_plans_the_walks_of_customers_inside_one_after_another_but_not_of_those_standing_still()
    {
        _shop.RunFor(4f); // the re-plan after loading is over
        var grid = manager.pathFinder!;
        var f = Enumerable.Range(0, 4).Select(_ => manager.FemaleCustomerPool).ToArray();
        foreach (var ai in f)
        {
            ai.agent.canMove = true;
            // Without automatic re-planning, and with the path cleared below, a path found later
            // can only come from the manager's own re-plan.
            ai.agent.autoRepath = false;
            ai.agent.Teleport(new Vector3(0f, 0f, 0.8f));
            ai.agent.destination = new Vector3(-2f, 0f, 3f);
            ai.agent.ClearPath();
        }
        // The second figure may not move and the third has its agent switched off; both stand for
        // customers who must be passed over.
        f[1].agent.canMove = false;
        f[2].agent.enabled = false;
        manager.inShopCustomer.AddRange(f);
        int version = grid.version;

        manager.ScanPath();
        _shop.RunFor(0.4f);
        // The scan is put off: 0.4 seconds after the request the grid is unchanged, and by 0.6
        // seconds its version has risen.
        Assert.Equal(version, grid.version);
        _shop.RunFor(0.2f);
        Assert.True(grid.version > version);
        _shop.RunFor(2.95f);
        // About 3.55 seconds after the request the first customer has its new path while the last
        // is still waiting, which shows that the searches are spread out and not done in one step.
        Assert.True(f[0].agent.hasPath);
        Assert.False(f[3].agent.hasPath);
        _shop.RunFor(0.25f);
        // A quarter of a second later the last one has its path too, and the two standing still
        // remain without.
        Assert.True(f[3].agent.hasPath);
        Assert.False(f[1].agent.hasPath || f[2].agent.hasPath);
    }
}
