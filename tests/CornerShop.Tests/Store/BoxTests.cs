/*
 * Exercises the shop's boxes in a small store scene: their units and lids, throwing, delivery,
 * disposal, saving and loading. Open builds the scene from saved box records, and a test then
 * works on the boxes that the box manager rebuilt from them, in the order the records were given.
 * Steps that depend on physics or timed animation are followed by RunFor, which advances the scene
 * before the result is checked. The scene is kept in one field and disposed after each test, so a
 * test should build only one. The helper class at the end looks up box capacities in the content.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Store;

public sealed class BoxTests : IDisposable
{
    /// <summary>
    /// A free place on the floor, slightly raised; tests with several boxes offset the others from
    /// it so that they do not overlap.
    /// </summary>
    private static readonly Vector3 Spot = new(-2f, 0.3f, 6f);
    private StoreScene _s = null!;

    /// <summary>
    /// Adds the records to the save before the scene loads, so the boxes go through the normal
    /// rebuilding from saved data.
    /// </summary>
    private StoreScene Open(params BoxDatum[] boxes)
    {
        _s = new StoreScene((ref ShopData d) => d.boxesData.AddRange(boxes));
        return _s;
    }

    /// <summary>
    /// Finds the slot that is the unit's parent and gives its index; a unit that is not in one of
    /// the box's slots gives -1.
    /// </summary>
    private static int SlotOf(Box box, PooledItem unit) => Array.IndexOf(box.grid!.slots, unit.itemTransform!.parent);

    [Fact]
    public void A_rebuilt_box_fills_its_last_slots_and_gives_and_takes_at_the_top()
    {
        // Pomegranates ship open in a 12-slot tray.
        Open(StoreScene.BoxRecord(ItemType.Pomegrante, 3, Spot));
        var box = _s.boxes.Boxes.Single();
        Assert.Equal(12, box.capacity);
        Assert.Same(box.transform.Find("Inside"), box.grid!.transform.parent); // the units stand on the box's inner floor
        // Three units in a tray of 12 take the last slots, 12 - 3 = 9 up to 11, and the first in
        // the sequence is the next to be taken.
        Assert.Equal(new[] { 9, 10, 11 }, box.items.Select(u => SlotOf(box, u)));
        Assert.Equal(new[] { 9, 10, 11 }, box.items.Select(u => u.itemIndex));

        var taken = box.GetItem();
        // Slot 9 is the lowest one filled, which makes its unit the top of the stack.
        Assert.Equal(9, taken.itemIndex);
        Assert.Equal(2, box.boxData.itemsQuatity);

        var fromShelf = _s.Unit(ItemType.Pomegrante);
        // Returned units fill from the top of the stack downwards: with 10 and 11 still filled,
        // the first goes to slot 9 and the next to slot 8.
        Assert.Same(box.grid!.slots[9], box.AddItemBackToBox(taken));
        Assert.Same(box.grid.slots[8], box.AddItemBackToBox(fromShelf));
        Assert.Equal(4, box.boxData.itemsQuatity);

        var refused = box.GetItem();
        // The unit is detached from its slot to stand for one already on its way to a shelf when
        // the shelf refuses it.
        refused.itemTransform!.SetParent(null);
        box.AddItemBackException(refused);
        // It goes back to slot 8, the one it left, and gets the layer of held things again.
        Assert.Equal(8, SlotOf(box, refused));
        Assert.Equal(StoreLayers.Held, refused.itemTransform.gameObject.layer);
        Assert.Equal(box.items.Count, box.boxData.itemsQuatity);
    }

    [Fact]
    public void The_count_always_equals_the_units_in_the_box()
    {
        Open(StoreScene.BoxRecord(ItemType.Salt, 2, Spot, opened: true));
        var box = _s.boxes.Boxes.Single();
        var held = new List<PooledItem>();
        // Each step is a delegate that runs only in the loop below, so held[0] and held[1] exist
        // by the time the later steps use them.
        var steps = new (string what, Action act)[]
        {
            ("take", () => held.Add(box.GetItem())),
            ("take", () => held.Add(box.GetItem())),
            ("take from empty", () => Assert.True(box.GetItem().isEmpty)),
            ("put back", () => box.AddItemBackToBox(held[0])),
            ("refused put back", () => box.AddItemBackException(held[1])),
            ("close", box.CloseBox),
            ("closed box refuses", () => Assert.Null(box.AddItemBackToBox(_s.Unit(ItemType.Salt)))),
            ("open", box.OpenBox),
        };
        foreach (var (what, act) in steps)
        {
            act();
            // Checked after each step, so a failure names the step that broke it. The count runs
            // 2, 1, 0, stays 0 for the take from empty, then 1, 2, and stays 2 through closing,
            // the refusal and opening.
            Assert.True(box.items.Count == box.boxData.itemsQuatity, $"after '{what}' the box counts {box.boxData.itemsQuatity} but holds {box.items.Count}");
            Assert.Equal(box.items.Count, box.GetQuantity());
        }
        Assert.Equal(2, box.GetQuantity());
    }

    [Fact]
    public void Full_closed_and_crate_boxes_refuse_products_from_shelves()
    {
        // The capacity comes from the content before the scene is opened, because the record needs
        // it to describe a full box.
        var salt = _s_SaltCapacity();
        Open(StoreScene.BoxRecord(ItemType.Salt, salt, Spot, opened: true),
            StoreScene.BoxRecord(ItemType.Bread, 1, Spot + new Vector3(1, 0, 0)),
            StoreScene.CrateRecord(RackType.Freezer, Spot + new Vector3(2.5f, 0, 0)));
        var (full, closed, crate) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1], _s.boxes.Boxes[2]);

        Assert.Null(full.AddItemBackToBox(_s.Unit(ItemType.Salt)));
        Assert.False(closed.IsBoxOpenend);
        Assert.Null(closed.AddItemBackToBox(_s.Unit(ItemType.Bread)));
        Assert.Null(crate.AddItemBackToBox(_s.Unit(ItemType.Bread)));
        // The refusals leave the counts as they were: the full box at capacity, the closed one at
        // 1 and the crate at 0.
        Assert.Equal(new[] { salt, 1, 0 }, _s.boxes.Boxes.Select(b => b.boxData.itemsQuatity));

        // The same box accepts the same kind of unit once open, so the lid was what made it
        // refuse.
        closed.OpenBox();
        Assert.NotNull(closed.AddItemBackToBox(_s.Unit(ItemType.Bread)));
    }

    private static int _s_SaltCapacity() => DataSceneLayouts.BoxCapacity(StoreScene.Economy.itemsData.GetItemData(ItemType.Salt).boxGridType);

    [Fact]
    public void A_tray_of_produce_stays_open_and_a_cardboard_lid_opens_and_closes_once()
    {
        Open(StoreScene.BoxRecord(ItemType.StrawBerry, 12, Spot), StoreScene.BoxRecord(ItemType.Milk, 12, Spot + Vector3.UnitX));
        var (tray, carton) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1]);
        // The number of sounds so far is the baseline; closing a tray must add none.
        var sounds = _s.scene.sounds.history.Count;

        // Produce trays have no lid to shut, so this call must leave the box open and silent.
        tray.CloseBox();
        Assert.True(tray.IsBoxOpenend);
        Assert.Equal(sounds, _s.scene.sounds.history.Count);

        carton.OpenBox();
        carton.OpenBox();
        Assert.True(carton.boxData.isOpened);
        Assert.True(carton.openLid!.activeSelf);
        Assert.Equal(1, carton.boxAnimator!.IsTriggerSet(Box.OpenTrigger) ? 1 : 0);
        carton.CloseBox();
        Assert.False(carton.IsBoxOpenend);
        Assert.True(carton.closedLid!.activeSelf);
    }

    /// <summary>
    /// A lid already open or already shut is left as it is: no second sound and no animation. A furniture crate has
    /// no lid: opening it hands its rack over and the crate leaves the shop's boxes without a box's opening sound.
    /// </summary>
    [Fact]
    public void A_lid_opens_and_shuts_once_and_a_crate_opens_into_its_rack_without_a_lid()
    {
        Open(StoreScene.BoxRecord(ItemType.Milk, 12, Spot), StoreScene.CrateRecord(RackType.Freezer, Spot + 2 * Vector3.UnitX));
        var (carton, crate) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1]);
        // Counts the sounds of one type in the scene's history, which keeps growing, so the
        // expected numbers below are running totals.
        int Sounds(SoundType t) => _s.scene.sounds.history.Count(r => r.value == (int)t);

        carton.CloseBox(); // shut already
        Assert.Equal(0, Sounds(SoundType.BoxClose));
        Assert.False(carton.boxAnimator!.IsTriggerSet(Box.CloseTrigger));
        carton.OpenBox();
        carton.OpenBox();
        Assert.Equal(1, Sounds(SoundType.BoxOpen));
        carton.CloseBox();
        carton.CloseBox();
        Assert.Equal(1, Sounds(SoundType.BoxClose));
        Assert.True(carton.closedLid!.activeSelf);

        // Taken before the crate is opened, so that exactly one added rack can be shown.
        int racks = _s.racks.racks.Count;
        crate.OpenBox();
        // The opened crate is remembered here although it has left the list of boxes.
        Assert.Same(crate, _s.boxes.lastCrateBox);
        Assert.DoesNotContain(crate, _s.boxes.Boxes);
        Assert.Equal(racks + 1, _s.racks.racks.Count);
        Assert.Equal(RackType.Freezer, _s.racks.racks[^1].rackData.type);
        Assert.False(crate.boxData.isOpened);
        // Still the one opening sound from the carton, so the crate added none.
        Assert.Equal(1, Sounds(SoundType.BoxOpen));
    }

    /// <summary>Units leave a box by its exit points in turn, whatever the running count handed in, even a negative one.</summary>
    [Fact]
    public void Units_leave_a_box_by_its_exit_points_in_turn()
    {
        Open(StoreScene.BoxRecord(ItemType.Milk, 12, Spot, opened: true));
        var box = _s.boxes.Boxes.Single();
        Assert.Equal(2, box.MoveToRackPt.Length);
        var unit = box.GetItem().itemTransform!;
        unit.SetParent(null);
        // The index wraps round the two exits: 2 goes to exit 0 and 3 to exit 1. Negative counts
        // need care because -1 % 2 is -1 in C#, which is no valid index; -1 must give exit 1 and
        // -4 exit 0.
        foreach (var (index, exit) in new[] { (0, 0), (1, 1), (2, 0), (3, 1), (-1, 1), (-4, 0) })
        {
            // Moved back to the origin before each call, so a call that did nothing could not pass
            // on the place left by the one before.
            unit.position = Vector3.Zero;
            box.MovetoExitPt(index, unit);
            Assert.True(Vector3.Distance(box.MoveToRackPt[exit].position, unit.position) < 1e-4f, $"unit {index} left at {unit.position}, not exit {exit}");
        }

        box.MoveToRackPt = Array.Empty<Transform>(); // a box without exit points leaves the unit where it is
        unit.position = Spot;
        box.MovetoExitPt(5, unit);
        Assert.Equal(Spot, unit.position);
    }

    /// <summary>A furniture crate is labelled with the name of the rack inside, in capitals.</summary>
    [Fact]
    public void A_crate_is_labelled_with_the_rack_inside()
    {
        Open(StoreScene.CrateRecord(RackType.Freezer, Spot));
        var crate = _s.boxes.Boxes.Single();
        string name = _s.dm.GetRackPriceRecord(RackType.Freezer).rackName;
        Assert.NotEmpty(name);
        // Assert.All passes on an empty list, so the crate must first be shown to have labels.
        Assert.NotEmpty(crate.labels);
        Assert.All(crate.labels, l => Assert.Equal(name.ToUpperInvariant(), l.text));
    }

    /// <summary>
    /// A saved carton that was open comes back with its lid open, a closed one closed, and a tray of produce open
    /// without any lid animation; the top unit can be looked at without taking it, and a full box takes no unit back.
    /// </summary>
    [Fact]
    public void Rebuilt_boxes_show_the_lid_they_were_saved_with_and_a_full_one_takes_nothing_back()
    {
        // The first carton is filled to its full capacity, which the last part of the test needs
        // for the refused unit.
        int milk = DataSceneLayouts.BoxCapacity(StoreScene.Economy.itemsData.GetItemData(ItemType.Milk).boxGridType);
        Open(StoreScene.BoxRecord(ItemType.Milk, milk, Spot, opened: true),
            StoreScene.BoxRecord(ItemType.Salt, 2, Spot + Vector3.UnitX),
            StoreScene.BoxRecord(ItemType.StrawBerry, 0, Spot + 2 * Vector3.UnitX));
        var (open, closed, tray) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1], _s.boxes.Boxes[2]);

        Assert.True(open.openLid!.activeSelf);
        Assert.False(open.closedLid!.activeSelf);
        Assert.True(open.boxAnimator!.IsTriggerSet(Box.OpenTrigger));
        Assert.True(closed.closedLid!.activeSelf);
        Assert.False(closed.openLid!.activeSelf);
        Assert.False(closed.boxAnimator!.IsTriggerSet(Box.OpenTrigger));
        Assert.True(tray.IsBoxOpenend);
        // A tray may have no animator at all, and that counts as no animation.
        Assert.False(tray.boxAnimator?.IsTriggerSet(Box.OpenTrigger) ?? false);

        // Returns the transform of the unit that would be taken next, and the count stays at 2.
        Assert.Same(closed.items.Peek().itemTransform, closed.CheckBoxItem());
        Assert.Equal(2, closed.GetQuantity());
        // An empty tray has no top unit, so looking gives null.
        Assert.Null(tray.CheckBoxItem());

        var extra = _s.Unit(ItemType.Milk);
        // Even the way back for units refused by a shelf must not push a box past its capacity;
        // both counts stay at the full number.
        open.AddItemBackException(extra);
        Assert.Equal(milk, open.GetQuantity());
        Assert.Equal(milk, open.boxData.itemsQuatity);
    }

    [Fact]
    public void Bulk_dumping_takes_only_loose_empty_product_boxes()
    {
        // One box for each case: empty and loose, empty but about to be held, still holding units,
        // and a furniture crate.
        Open(StoreScene.BoxRecord(ItemType.Salt, 0, Spot, opened: true),
            StoreScene.BoxRecord(ItemType.Bread, 0, Spot + new Vector3(1, 0, 0), opened: true),
            StoreScene.BoxRecord(ItemType.Milk, 3, Spot + new Vector3(2, 0, 0)),
            StoreScene.CrateRecord(RackType.Meat, Spot + new Vector3(0, 0, 1.5f)));
        var boxes = _s.boxes.Boxes.ToList();
        boxes[1].BoxPicked = true;

        // The result tells whether anything was thrown away: true for the loose salt box, then
        // false on the second call with nothing left to take.
        Assert.True(_s.boxes.DumpAllBoxes());
        Assert.Equal(new[] { boxes[1], boxes[2], boxes[3] }, _s.boxes.Boxes);
        Assert.False(boxes[0].gameObject.activeSelf);
        Assert.False(_s.boxes.DumpAllBoxes());
        Assert.Equal(3, _s.boxes.Boxes.Count);
    }

    /// <summary>A carton of milk picked up by the player, held 1.2 m up and thrown.</summary>
    private Box ThrownByThePlayer()
    {
        Open(StoreScene.BoxRecord(ItemType.Milk, 12, new Vector3(-3, 0.3f, 4)));
        var box = _s.boxes.Boxes.Single();
        // Lets the box settle on the floor before it is picked up.
        _s.RunFor(1f);
        // Same order as a real pick-up: the box is marked as held, then made non-interactable, and
        // only then moved and thrown.
        box.ObjectPicked();
        box.SetNotIntrectable();
        box.transform.position = new Vector3(-3, 1.2f, 4);
        box.ThrowObject();
        return box;
    }

    [Fact]
    public void A_thrown_box_flies_along_the_throw_and_comes_to_rest_on_the_floor()
    {
        var box = ThrownByThePlayer();
        Assert.False(box.BoxPicked);
        Assert.True(box.throwYet);
        Assert.Equal(StoreLayers.Interactable, box.gameObject.layer);
        // Long enough for the throw to show as forward speed, while the box is still in the air.
        _s.RunFor(0.1f);
        Assert.True(box.body.velocity.Z > 2f, $"flies forward: {box.body.velocity}");
        Assert.Contains(_s.scene.sounds.history, r => r.value == (int)SoundType.BoxThrow);

        // Covers the flight, the landing and the settle time, after which the throw flag is
        // cleared and the body is left to ordinary physics.
        _s.RunFor(4f);
        Assert.False(box.throwYet);
        Assert.False(box.body.isKinematic);
        Assert.True(box.boxCollider.enabled);
        Assert.True(box.transform.position.Z > 5f, "it landed ahead of where it was thrown");
        // The underside may lie a few centimetres off zero, since resting contacts are not exact.
        Assert.InRange(box.boxCollider.bounds.min.Y, -0.03f, 0.05f);
        Assert.True(box.body.velocity.Length() < 0.05f, $"at rest: {box.body.velocity}");
    }

    /// <summary>The player's throw lobs the box: it leaves the hands rising at about a third of a right angle, not flat and not steep.</summary>
    [Fact]
    public void A_box_thrown_by_the_player_leaves_rising_at_about_thirty_degrees()
    {
        var box = ThrownByThePlayer();
        // Measured almost at once, because gravity lowers the angle as the flight goes on.
        _s.RunFor(0.02f);
        var v = box.body.velocity;
        // The angle between the velocity and the floor: rising at 1.2 m/s while moving 2 m/s
        // across gives about 31 degrees, which lies inside the range.
        float rise = MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * Rotation.Rad2Deg;
        Assert.InRange(rise, 25f, 38f);
    }

    /// <summary>The restocker throws a box ahead of itself, along the box's own forward, harder than the player does.</summary>
    [Fact]
    public void A_box_thrown_by_the_restocker_leaves_its_hands_and_flies_along_the_box_s_forward()
    {
        Open(StoreScene.BoxRecord(ItemType.Milk, 0, new Vector3(-3, 0.3f, 4)));
        var box = _s.boxes.Boxes.Single();
        var hands = new GameObject("Restocker hands").transform;
        // The hands are turned by 90 degrees, so the box's forward differs from the world's and a
        // throw along a fixed axis would be caught.
        hands.SetPositionAndRotation(new Vector3(-3, 1.2f, 4), Rotation.Euler(0, 90, 0));
        box.pickedByAI = box.BoxPicked = true;
        box.SetNotIntrectable();
        box.transform.SetParent(hands, false);
        box.gameObject.SetLayerRecursively(StoreLayers.Held);
        // Read while the box is still in the hands, as the direction it had at the moment of the
        // throw.
        var forward = box.transform.forward;

        box.ThrownByAI();
        Assert.Null(box.transform.parent);
        Assert.False(box.BoxPicked);
        Assert.True(box.throwYet);
        Assert.Equal(StoreLayers.Interactable, box.gameObject.layer);
        Assert.False(box.body.isKinematic);
        Assert.True(box.boxCollider.enabled);
        Assert.Contains(_s.scene.sounds.history, r => r.value == (int)SoundType.BoxThrow);
        _s.RunFor(0.02f);
        var v = box.body.velocity;
        // Only the horizontal part is compared; a dot product above 0.95 between unit vectors
        // means within about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), forward) > 0.95f, $"thrown {v}, the box faces {forward}");
        // An impulse divided by the mass gives the speed it adds, so 10 on a 2 kg box would give 5
        // m/s. The tolerance of 0.2 allows for what the first steps of the simulation change.
        Assert.Equal(Box.RestockerThrowImpulse / box.body.mass, new Vector3(v.X, 0, v.Z).Length(), 0.2f);
    }

    [Fact]
    public void Picking_up_again_during_the_settle_second_keeps_the_box_held()
    {
        Open(StoreScene.BoxRecord(ItemType.Milk, 12, new Vector3(-3, 0.3f, 4)));
        var box = _s.boxes.Boxes.Single();
        box.ObjectPicked();
        box.SetNotIntrectable();
        box.ThrownByAI();
        _s.RunFor(0.3f);
        // Picked up 0.3 seconds after the throw, before the box has settled.
        box.ObjectPicked();
        box.SetNotIntrectable();
        // Takes the time since the throw to 1.5 seconds, past the moment when settling would have
        // handed the box back to physics.
        _s.RunFor(1.2f);
        Assert.True(box.body.isKinematic);
        Assert.False(box.boxCollider.enabled);
        Assert.False(box.throwYet);
    }

    [Fact]
    public void Taking_the_last_unit_of_an_unpriced_product_sets_the_market_price_for_the_restocker_but_not_in_the_placing_tutorial()
    {
        Open(StoreScene.BoxRecord(ItemType.Salt, 1, Spot, opened: true), StoreScene.BoxRecord(ItemType.Bread, 2, Spot + Vector3.UnitX, opened: true));
        var (salt, bread) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1]);
        // Both boxes are marked as carried by the restocker, since the automatic price applies to
        // his taking of units.
        salt.pickedByAI = bread.pickedByAI = true;

        _s.dm.shopData.tutorialData.isTutorialActive = true;
        _s.dm.shopData.tutorialData.state = TutorialState.PlaceItems;
        Assert.False(salt.GetItem().isEmpty);
        // A sale price of -1 marks a product without a price; the last salt unit is gone, but the
        // tutorial step keeps it unpriced.
        Assert.Equal(-1f, _s.dm.shopData.GetUserItemPricingData(ItemType.Salt).salePrice);

        _s.dm.shopData.tutorialData.isTutorialActive = false;
        _s.dm.shopData.tutorialData.state = TutorialState.Finished;
        bread.GetItem();
        Assert.Equal(-1f, _s.dm.shopData.GetUserItemPricingData(ItemType.Bread).salePrice); // one left: not yet
        bread.GetItem();
        // The second take empties the box outside the tutorial, and now the market price is filled
        // in.
        Assert.Equal(_s.Item(ItemType.Bread).marketPrice, _s.dm.shopData.GetUserItemPricingData(ItemType.Bread).salePrice);
    }

    [Fact]
    public void A_box_sent_to_the_trash_flies_there_shrinks_and_leaves_the_shop()
    {
        Open(StoreScene.BoxRecord(ItemType.Salt, 0, Spot, opened: true));
        var box = _s.boxes.Boxes.Single();
        box.pickedByAI = true;
        box.BoxPicked = true;
        // Puts the box in a pair of hands with the held layer, so the test can show that the dump
        // undoes each of these.
        var hands = new GameObject("Restocker hands").transform;
        box.transform.SetParent(hands, true);
        box.gameObject.SetLayerRecursively(StoreLayers.Held);
        DumpPoint.instance!.DumpByAi(box);
        Assert.Contains(box, _s.boxes.Boxes); // still on its way
        // Out of the hands, in nobody's, and nothing bumps it off its flight.
        Assert.Null(box.transform.parent);
        Assert.False(box.BoxPicked);
        Assert.Equal(StoreLayers.Interactable, box.gameObject.layer);
        Assert.True(box.body.isKinematic);
        Assert.False(box.boxCollider.enabled);
        // Two runs of 0.4 seconds bracket the flight: the box is still listed after the first and
        // gone by 0.8.
        _s.RunFor(0.4f);
        Assert.Contains(box, _s.boxes.Boxes);
        _s.RunFor(0.4f);
        Assert.DoesNotContain(box, _s.boxes.Boxes);
        Assert.False(box.gameObject.activeSelf);
        Assert.True(Vector3.Distance(box.transform.position, DumpPoint.instance.DumpPt.position) < 0.05f);
        Assert.True(box.transform.localScale.X < 1f);
    }

    [Fact]
    public void Delivered_boxes_go_to_the_lowest_pile_and_stack_without_falling_over()
    {
        Open();
        var order = _s.boxes.GetBoxData(ItemType.Milk);
        int points = _s.boxes.dropPoints.Length;
        // The first deliveries fill each drop point once and the last two must stack. ToList makes
        // them all happen here, once; the lazy query would deliver again at each enumeration.
        var delivered = Enumerable.Range(0, points + 2).Select(_ => _s.boxes.DeliverToDropPoint(order)!).ToList();
        Assert.All(delivered, b => Assert.Equal(12, b.GetQuantity()));
        Assert.Equal(points + 2, _s.boxes.Boxes.Count);

        // Time for the piles to come to rest before their positions are compared.
        _s.RunFor(3f);
        var ground = delivered.Take(points).ToList();
        Assert.All(ground, b => Assert.InRange(b.boxCollider.bounds.min.Y, -0.03f, 0.05f));
        for (int i = points; i < delivered.Count; i++)
        {
            var upper = delivered[i];
            // The box below is the ground box nearest on the floor plane, with height left out.
            var below = ground.OrderBy(b => Vector2.Distance(new(b.transform.position.X, b.transform.position.Z), new(upper.transform.position.X, upper.transform.position.Z))).First();
            // The upper box's underside must meet the lower one's top to one decimal place, and
            // the centres must be within 0.1 m of each other.
            Assert.Equal(below.boxCollider.bounds.max.Y, upper.boxCollider.bounds.min.Y, 1);
            Assert.True(Vector3.Distance(new(below.transform.position.X, 0, below.transform.position.Z), new(upper.transform.position.X, 0, upper.transform.position.Z)) < 0.1f);
        }
    }

    /// <summary>
    /// On an empty floor the first delivery goes to the first drop point, put down a centimetre above the floor so
    /// it settles without a jolt; a furniture crate taken out of the shop is kept (its rack may come back in it).
    /// </summary>
    [Fact]
    public void The_first_delivery_lands_at_the_first_drop_point_and_a_crate_taken_out_is_kept()
    {
        Open(StoreScene.CrateRecord(RackType.Freezer, Spot));
        var crate = _s.boxes.Boxes.Single();
        _s.boxes.DumpBox(crate);
        // Destruction may take effect only as the scene runs on, so it is advanced before the
        // crate is shown to be still there.
        _s.RunFor(0.1f);
        Assert.False(crate.gameObject.isDestroyed);
        Assert.DoesNotContain(crate, _s.boxes.Boxes);

        var point = _s.boxes.dropPoints[0];
        var delivered = _s.boxes.DeliverToDropPoint(_s.boxes.GetBoxData(ItemType.Milk))!;
        var at = delivered.transform.position;
        Assert.Equal((point.position.X, point.position.Z), (at.X, at.Z));
        // The position is the box's centre: half its height plus one centimetre above the point,
        // so a box 0.4 m high starts at 0.21 m.
        Assert.Equal(point.position.Y + delivered.boxCollider.size.Y / 2 + 0.01f, at.Y, 3);
        _s.RunFor(0.1f);
        at = delivered.transform.position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(point.position.X, point.position.Z)) < 0.02f, $"moved off its drop point to {at}");
    }

    /// <summary>A box the player holds over a drop point, or one already thrown away, is no pile: a delivery lands on the floor there.</summary>
    [Fact]
    public void A_held_or_thrown_away_box_over_a_drop_point_does_not_raise_its_pile()
    {
        Open(StoreScene.BoxRecord(ItemType.Milk, 12, Spot), StoreScene.BoxRecord(ItemType.Salt, 0, Spot + Vector3.UnitX));
        var (held, gone) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1]);
        var point = _s.boxes.dropPoints[0];
        // Both boxes are placed right over the first drop point, where either would raise the pile
        // if it were counted.
        foreach (var b in new[] { held, gone })
        {
            b.SetNotIntrectable();
            b.transform.position = point.position + new Vector3(0, 0.2f, 0);
            // The transform was set directly, so the physics body is moved to match before the
            // delivery looks at the floor.
            b.body.SyncFromTransform();
        }
        // One box is now held and the other is hidden like a box thrown away, the two states that
        // a pile must ignore.
        held.ObjectPicked();
        gone.gameObject.SetActive(false);

        var delivered = _s.boxes.DeliverToDropPoint(_s.boxes.GetBoxData(ItemType.Milk))!;
        var at = delivered.transform.position;
        Assert.Equal((point.position.X, point.position.Z), (at.X, at.Z));
        // To one decimal place this is floor height; a box counted as a pile would lift the
        // delivery by much more.
        Assert.Equal(point.position.Y + delivered.boxCollider.size.Y / 2, at.Y, 1);
    }

    /// <summary>A carton thrown away gives its units back to the pool and is gone for good; a box moved about is saved where it now lies.</summary>
    [Fact]
    public void A_thrown_away_carton_returns_its_units_and_a_moved_box_is_saved_where_it_lies()
    {
        Open(StoreScene.BoxRecord(ItemType.Bread, 3, Spot), StoreScene.BoxRecord(ItemType.Milk, 2, Spot + new Vector3(1.5f, 0, 0)));
        var (bread, milk) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1]);
        // The transforms are collected before the dump, because they have to be checked after the
        // box is gone.
        var units = bread.items.Select(u => u.itemTransform).ToList();
        _s.boxes.DumpBox(bread);
        _s.RunFor(0.1f);
        Assert.True(bread.gameObject.isDestroyed);
        Assert.All(units, u => Assert.False(u!.gameObject.activeSelf));
        // The next bread unit asked for is one of the three just given back, so the pool reuses
        // them.
        Assert.Contains(_s.Unit(ItemType.Bread).itemTransform, units);

        var moved = new Vector3(-1f, 0.3f, 7f);
        milk.SetNotIntrectable();
        milk.transform.position = moved;
        // Gathering writes the boxes' present positions into the save; only the milk box is left
        // to be recorded.
        _s.dm.GatherAllData();
        var saved = _s.dm.shopData.boxesData.Single();
        Assert.Equal(ItemType.Milk, saved.productType);
        Assert.True(Vector3.Distance(moved, saved.transformData.GetPos()) < 1e-3f, $"saved at {saved.transformData.GetPos()}");
    }

    /// <summary>
    /// A saved box without a product is skipped and the rest load where they were saved; with no crate opened,
    /// cancelling a rack placement brings nothing back; with no drop point a delivery is still made and kept.
    /// </summary>
    [Fact]
    public void Loading_skips_a_box_without_a_product_and_a_delivery_without_drop_points_is_still_kept()
    {
        var noProduct = StoreScene.BoxRecord(ItemType.Milk, 0, Spot + Vector3.UnitX);
        // Turns a valid record into one without a product, placed between two good ones to show
        // that loading goes on after it.
        noProduct.productType = ItemType.None;
        Open(StoreScene.BoxRecord(ItemType.Bread, 3, Spot), noProduct, StoreScene.BoxRecord(ItemType.Milk, 2, Spot + 2 * Vector3.UnitX));
        Assert.Equal([ItemType.Bread, ItemType.Milk], _s.boxes.Boxes.Select(b => b.boxData.productType));
        _s.RunFor(1f);
        var bread = _s.boxes.Boxes[0].transform.position;
        Assert.True(Vector2.Distance(new(bread.X, bread.Z), new(Spot.X, Spot.Z)) < 0.05f, $"the loaded box moved to {bread}");

        _s.boxes.FurnitureNotSet();
        Assert.Equal(2, _s.boxes.Boxes.Count);

        // With no points to choose from, the delivery must still return a box and list it.
        _s.boxes.dropPoints = [];
        var delivered = _s.boxes.DeliverToDropPoint(_s.boxes.GetBoxData(ItemType.Salt));
        Assert.NotNull(delivered);
        Assert.Contains(delivered, _s.boxes.Boxes);
    }

    /// <summary>In a shop without a product card, aiming at a box or a crate shows nothing and changes nothing.</summary>
    [Fact]
    public void Aiming_at_a_box_without_a_product_card_changes_nothing()
    {
        Open(StoreScene.BoxRecord(ItemType.Bread, 3, Spot), StoreScene.CrateRecord(RackType.Freezer, Spot + Vector3.UnitX));
        foreach (var box in _s.boxes.Boxes)
        {
            box.SetItemInfo();
            // A crate holds no product units, so its count is 0, and the bread box keeps its 3.
            Assert.Equal(box.boxData.isCrate ? 0 : 3, box.GetQuantity());
        }
    }

    /// <summary>
    /// The store's services taken down no longer answer for the shop: the save keeps the boxes and racks it had, a
    /// later load builds none into them, and none of them is found any more.
    /// </summary>
    [Fact]
    public void Store_services_taken_down_let_go_of_the_save_and_of_later_loads()
    {
        var racks = new[] { StoreScene.RackRecord(RackType.DrySingleRack, new Vector3(0, 0, 5), 0f) };
        // Built directly rather than through Open, because this test needs a rack in the save as
        // well as a box.
        _s = new StoreScene((ref ShopData d) =>
        {
            d.boxesData.Add(StoreScene.BoxRecord(ItemType.Milk, 5, Spot));
            d.racksData.AddRange(racks);
        });
        // References are kept because the static instances become null once the services are
        // destroyed.
        var (boxes, rackManager) = (_s.boxes, _s.racks);
        Assert.Single(rackManager.racks);
        GameObject.Destroy(boxes);
        GameObject.Destroy(rackManager);
        GameObject.Destroy(DumpPoint.instance);
        GameObject.Destroy(ItemManager.Instance);
        // The destruction takes effect as the scene runs, so it needs a moment before the
        // instances are checked.
        _s.RunFor(0.05f);
        Assert.Null(BoxManager.instance);
        Assert.Null(RacksManager.instance);
        Assert.Null(DumpPoint.instance);
        Assert.Null(ItemManager.Instance);
        Assert.Null(_s.dm.boxesSource);
        Assert.Null(_s.dm.racksSource);

        // With no sources registered, gathering must leave the saved lists alone instead of
        // emptying them.
        _s.dm.GatherAllData();
        Assert.Equal(ItemType.Milk, _s.dm.shopData.boxesData.Single().productType);
        Assert.Equal(RackType.DrySingleRack, _s.dm.shopData.racksData.Single().type);
        // A service still listening would build the saved box and rack a second time, so the
        // counts must stay at one.
        _s.dm.DataLoaded();
        Assert.Single(boxes.Boxes);
        Assert.Single(rackManager.racks);
    }

    /// <summary>A reward box is a full, closed pack of a reward product, held still and kept out of the shop's boxes.</summary>
    [Fact]
    public void A_reward_box_is_a_full_pack_that_lies_still_outside_the_shop_s_boxes()
    {
        Open();
        var reward = _s.boxes.GetFirstLinsceneBox()!;
        var item = _s.Item(reward.boxData.productType);
        Assert.InRange(_s.boxes.RandomIndex, 0, _s.boxes.RewardedBox.Length - 1);
        // The product must be that of the entry RandomIndex points to, so the check holds
        // whichever reward was drawn.
        Assert.Equal(_s.boxes.RewardedBox[_s.boxes.RandomIndex].boxData.productType, reward.boxData.productType);
        Assert.Equal(item.packingQuantity, reward.GetQuantity());
        Assert.Equal(item.packingQuantity, reward.boxData.itemsQuatity);
        // Kinematic and without a collider, the box neither falls nor gets knocked about.
        Assert.True(reward.body.isKinematic);
        Assert.False(reward.boxCollider.enabled);
        Assert.DoesNotContain(reward, _s.boxes.Boxes);
    }

    [Fact]
    public void A_loose_box_falling_against_a_rack_is_pushed_away_along_the_rack_s_front()
    {
        // The first box starts above the place where the rack will stand; the second is 2.8 m
        // further along z and serves as the control.
        Open(StoreScene.BoxRecord(ItemType.Milk, 12, new Vector3(-2f, 0.8f, 5.2f)), StoreScene.BoxRecord(ItemType.Milk, 12, new Vector3(-2f, 0.8f, 8f)));
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(-2f, 0, 5f), yaw: 90f); // front towards +x
        var (onRack, control) = (_s.boxes.Boxes[0], _s.boxes.Boxes[1]);
        // Time enough to fall from 0.8 m, be pushed off and come to rest.
        _s.RunFor(2f);
        Assert.True(onRack.transform.position.X - rack.transform.position.X > 0.6f, $"not pushed off: {onRack.transform.position}");
        // Where along the front it ends up depends on how it tumbles; it stays within the rack's length and a box.
        Assert.InRange(onRack.transform.position.Z, 3.4f, 6.6f);
        Assert.InRange(control.transform.position.X, -2.3f, -1.7f); // on the floor away from the rack it stays
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_dropped_on_a_product_waiting_at_the_counter_is_pushed_away(bool waiting)
    {
        Open(StoreScene.BoxRecord(ItemType.Salt, 4, new Vector3(0, 0.6f, 5f)));
        var unit = _s.Unit(ItemType.Milk);
        unit.itemTransform!.position = new Vector3(0, 0, 5f);
        // The pusher starts hidden, so the search has to include inactive objects.
        var pusher = unit.itemTransform.GetComponentInChildren<BoxThrower>(includeInactive: true)!;
        Assert.False(pusher.gameObject.activeSelf); // hidden as it leaves the pool
        // The two cases differ only in this switch, so any difference in where the box lands comes
        // from the pusher.
        pusher.gameObject.SetActive(waiting);

        var box = _s.boxes.Boxes.Single();
        _s.RunFor(1.5f);
        // Measured along z from the starting point at 5: above 0.3 m with the pusher on, and
        // within 0.1 m either way with it off.
        float moved = box.transform.position.Z - 5f;
        if (waiting) Assert.True(moved > 0.3f, $"pushed only {moved:0.00} m");
        else Assert.InRange(moved, -0.1f, 0.1f);
    }

    /// <summary>
    /// The field stays null if a test fails before its scene is built, hence the null check.
    /// </summary>
    public void Dispose() => _s?.Dispose();
}

internal static class DataSceneLayouts
{
    /// <summary>
    /// Looks up the layout of this grid type in the loaded content; First throws when there is
    /// none, so a missing layout fails at once and gives no false capacity.
    /// </summary>
    public static int BoxCapacity(BoxGridType type) => CornerShop.Tests.Data.DataScene.Content.boxLayouts.First(l => l.storageGridType == type).Capacity;
}
