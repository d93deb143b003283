/*
 * Runs the hired restocker in a full shop scene and checks which shelf it picks, which box it
 * fetches and what becomes of the box afterwards. Each test lays out a rack with chosen products
 * and counts, has boxes delivered to the drop point, and then calls Hire, which returns once the
 * restocker is on duty. From there the test advances the game until a condition holds or a time
 * limit runs out. RunWatching does the same while also checking that the boxes named to it stay
 * untouched. The tests share the one shop that xUnit creates afresh with the class for each test.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Store;
using CornerShop.Staff;
using CornerShop.Tests.Customers;

namespace CornerShop.Tests.Staff;

/// <summary>The hired restocker in the real scene: which shelf and box it chooses, filling, and what it does with the box.</summary>
public sealed class RestockerTests : IDisposable
{
    private readonly CustomerShop shop = new();

    public void Dispose() => shop.Dispose();

    private ref ShopData data => ref shop.shopData;
    private BoxManager boxes => BoxManager.instance!;

    private Box Deliver(ItemType type) => boxes.DeliverToDropPoint(boxes.GetBoxData(type))!;

    /// <summary>
    /// Sets the saved flags and a morning hour first, because CheckRestocker goes by the shop's
    /// state when it brings the restocker in. It then runs the game for up to 90 seconds until the
    /// restocker reports for duty, so callers get one that is already working.
    /// </summary>
    private Restocker Hire()
    {
        data.resockerUnlocked = true;
        data.isRestockerHired = true;
        data.dayStats.hours = 9;
        shop.manager.CheckRestocker();
        var r = (Restocker)shop.manager.currRestocker!;
        Assert.True(shop.RunUntil(() => r.onduty, 90f), $"the restocker did not take up work ({r.currAction})");
        return r;
    }

    /// <summary>Runs while watching that <paramref name="untouched"/> boxes are never taken and stay full.</summary>
    private bool RunWatching(Func<bool> done, float seconds, params Box[] untouched)
    {
        // Counts are taken before the run starts, so they are the baseline that each later check
        // compares with.
        var counts = untouched.Select(b => b.GetQuantity()).ToArray();
        // The checks sit inside the condition, so they are repeated whenever it is evaluated
        // during the run and a box taken only for a moment is still noticed.
        return shop.RunUntil(() =>
        {
            for (int i = 0; i < untouched.Length; i++)
            {
                Assert.False(untouched[i].pickedByAI, $"the restocker took the {untouched[i].boxData.productType} box");
                Assert.Equal(counts[i], untouched[i].GetQuantity());
            }
            return done();
        }, seconds);
    }

    [Fact]
    public void It_fills_the_last_listed_low_shelf_of_the_box_product_first_then_the_other_and_never_takes_another_product()
    {
        // Both salt shelves start below three units, with 2 on a and 1 on b, so both count as low,
        // while the bread shelves at 6 do not.
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Salt, 2), (ItemType.Salt, 1), (ItemType.Bread, 6), (ItemType.Bread, 6));
        var a = rack.shelvesHandlers[0];
        var b = rack.shelvesHandlers[1];
        var bread = Deliver(ItemType.Bread);
        var milk = Deliver(ItemType.Milk);
        var salt = Deliver(ItemType.Salt);
        int inBox = salt.GetQuantity();
        int total = a.items.Count + b.items.Count + inBox;
        // Shelf b already holds one unit and has room for capacity - 1 more; a box with more than
        // that must leave units over for shelf a.
        Assert.True(b.capacity - 1 < inBox, "the fixture needs a box that overfills one shelf");

        var r = Hire();
        // The list names a before b, yet b is expected to be filled first: the choice goes from
        // the end of the list.
        Assert.Equal(new[] { a, b }, r.emptyShelves.Take(2).ToArray());
        ShelfHandler? first = null;
        Assert.True(RunWatching(() =>
        {
            // The thresholds are the starting counts, 2 on a and 1 on b, so the first shelf to
            // rise above its own is the one served first.
            if (first == null && a.items.Count > 2) first = a;
            if (first == null && b.items.Count > 1) first = b;
            // The pattern "is Idle or OnDuty" binds as one test, so all three conditions must hold
            // before the run ends.
            return !r.boxPicked && first != null && r.currAction is AiRestockerAction.Idle or AiRestockerAction.OnDuty;
        }, 180f, bread, milk), $"the restocker did not finish with the salt box ({r.currAction})");

        Assert.Same(b, first);
        Assert.Equal(b.capacity, b.items.Count);
        Assert.Equal(b.capacity, b.shelfData.ItemQuantity);
        // What is left goes on the other salt shelf; an emptied box goes to the trash, anything left is put down.
        int left = salt.GetQuantity();
        Assert.Equal(total, a.items.Count + b.items.Count + left);
        Assert.True(a.items.Count > 2);
        shop.RunFor(1f); // the flight into the bin
        Assert.Equal(left == 0, !boxes.Boxes.Contains(salt));
        Assert.False(salt.pickedByAI);
    }

    [Fact]
    public void A_chilled_product_never_goes_on_an_empty_dry_shelf_and_the_restocker_idles_instead()
    {
        // The only assigned low shelf wants salt and no salt is delivered, so the milk box could
        // only go to one of the three unassigned shelves.
        shop.AddRack(-1.5f, 5.2f, (ItemType.None, 0), (ItemType.None, 0), (ItemType.Salt, 2), (ItemType.None, 0));
        var milk = Deliver(ItemType.Milk);
        var r = Hire();
        Assert.True(RunWatching(() => r.isIdle, 60f, milk), $"the restocker did not idle ({r.currAction})");
        shop.RunFor(12f); // two more looks for work
        Assert.False(milk.pickedByAI);
        Assert.True(r.isIdle);
    }

    [Fact]
    public void A_box_far_from_the_drop_area_is_fetched_along_a_path_and_carried_back_to_the_shelf()
    {
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 1), (ItemType.Salt, 6), (ItemType.Salt, 6), (ItemType.Salt, 6));
        var shelf = rack.shelvesHandlers[0];
        var bread = Deliver(ItemType.Bread);
        var far = new Vector3(2.2f, 0.2f, 1.6f); // by the entrance, well outside the drop area
        bread.transform.position = far;
        // The box was moved through its transform, so its physics body has to be brought to the
        // same place before the simulation runs on.
        bread.body.SyncFromTransform();
        shop.RunFor(1f);
        var r = Hire();
        bool walkedPath = false;
        Assert.True(shop.RunUntil(() =>
        {
            // Latches true once the restocker is seen heading for the box by path movement rather
            // than by the direct approach, which may follow later in the same trip.
            walkedPath |= r.currAction == AiRestockerAction.GoingToBox && r.aipath.canMove && !r.moveTowardsBox;
            return bread.GetQuantity() == 0 && !r.boxPicked;
        }, 180f), $"the far box was not used ({r.currAction}, shelf {shelf.items.Count}/{shelf.capacity})");
        Assert.True(walkedPath, "the restocker walked straight to a far box");
        // The shelf starts with 1 unit and the bread box brings 6, which makes 7 and leaves the
        // box empty.
        Assert.Equal(7, shelf.items.Count);
        shop.RunFor(1f); // the flight into the bin
        Assert.DoesNotContain(bread, boxes.Boxes); // emptied and thrown away
        Assert.True(bread.isDestroyed, "a thrown-away carton is kept hidden in the scene");
    }

    [Fact]
    public void A_box_out_of_reach_is_passed_over_for_one_it_can_walk_up_to()
    {
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 1), (ItemType.Salt, 6), (ItemType.Salt, 6), (ItemType.Salt, 6));
        var shelf = rack.shelvesHandlers[0];
        // One box thrown out beyond the side pavement, where no path leads; one in the drop area.
        var lost = Deliver(ItemType.Bread);
        lost.transform.position = new Vector3(9.8f, 0.2f, 8.8f);
        lost.body.SyncFromTransform();
        var r = Hire();
        var good = Deliver(ItemType.Bread);
        // Hire ran with only the lost box about, so whatever was noted as unreachable is wiped and
        // the search starts again with both boxes to choose from.
        r.unreachable.Clear();
        r.StartFilling();
        Assert.True(RunWatching(() => shelf.items.Count == 7, 120f, lost), $"the reachable box was not used ({r.currAction}, shelf {shelf.items.Count})");
        Assert.Equal(6, lost.GetQuantity());
        Assert.True(good.GetQuantity() == 0 || good.isDestroyed);
    }

    [Fact]
    public void A_shelf_below_three_is_low_and_one_at_three_is_not_unless_nothing_is_assigned()
    {
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 2), (ItemType.Bread, 3), (ItemType.None, 0), (ItemType.Bread, 0));
        // Traced in order: 2 is below three, so low; 3 is not; an unassigned shelf is low; an
        // assigned shelf with 0 units is low.
        Assert.Equal(new[] { true, false, true, true }, rack.shelvesHandlers.Select(Restocker.IsLow).ToArray());
    }
}
