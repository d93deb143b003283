/*
 * Runs the whole game inside xUnit tests and checks racks, boxes, crates, prices and throwing both
 * in the live shop and in the save file. Each test calls Start first, which builds and loads a
 * GameFixture, from a prepared save if one is passed in. The tests then act through the managers'
 * static instances and let game time pass with RunFor, since flights, carrying and wall checks
 * need it. Saved quits the game and reads its file back, so it comes last for a given game; a test
 * that wants to go on must call Start again.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.Tests.Data;
using CornerShop.Tests.Player;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Store;

/// <summary>The store in the real game: the new game's fixtures, saving and loading, crates and the price panel.</summary>
public sealed class StoreSaveTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, which is why tests reach it with "_game!" only after that call. It
    /// holds one game at a time.
    /// </summary>
    private GameFixture? _game;

    private GameFixture Start(ShopData? save = null)
    {
        // The managers are reached through static instances, so the previous game is closed before
        // the next is built; otherwise two games would be alive behind the same instances.
        _game?.Dispose();
        // The save goes in as a real file in the game's folder, so Load reads it the way it reads
        // a player's save. With no save the callback is null, no file is written, and the game
        // starts from the new-game template.
        _game = new GameFixture(save is { } s ? folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(s)) : null);
        _game.Load();
        return _game;
    }

    private static ShopData SaveWith(IEnumerable<RackDatum> racks, IEnumerable<BoxDatum> boxes)
    {
        // The template belongs to shared content that other tests compare against, so the lists
        // are replaced on a deep copy. Everything except racks and boxes stays as in a new game.
        var d = DataScene.Content.newGameData.DeepCopy();
        d.racksData = racks.ToList();
        d.boxesData = boxes.ToList();
        return d;
    }

    /// <summary>
    /// Gets the save by closing the game and then parsing the file in its folder. Read live
    /// positions before calling this, because the game has quit by the time it returns.
    /// </summary>
    private ShopData Saved()
    {
        _game!.host.Quit();
        return SaveSerializer.Read<ShopData>(Path.Combine(_game.dataFolder, DataReader_Writer.FileName));
    }

    /// <summary>
    /// Looked up again at each use, so after a second Start these give the new game's objects.
    /// Before the first Start there is no game to ask.
    /// </summary>
    private static List<Rack> Racks => RacksManager.instance!.racks;
    private static List<Box> Boxes => BoxManager.instance!.Boxes;

    [Theory]
    // the shelf a customer's unit names, whether the saved rack is of the product's kind, and the shelves saved after
    [InlineData(0, true, true, 2, 0)]    // back onto its own shelf
    [InlineData(1, true, true, 1, 1)]    // onto the free shelf
    [InlineData(-1, true, false, 1, 0)]  // a shelf before the first: nothing written, no crash
    [InlineData(2, true, false, 1, 0)]   // one past the last shelf
    [InlineData(7, true, false, 1, 0)]
    [InlineData(0, false, false, 1, 0)]  // a rack for another kind of product
    public void A_unit_put_back_into_the_save_goes_only_onto_a_real_shelf_of_its_kind(int shelf, bool sameKind, bool taken, int onFirst, int onSecond)
    {
        var game = Start();
        var record = game.data.GetItemPricingData(ItemType.Milk);
        // Picks the first category that differs from milk's, so the wrong-kind case keeps working
        // if categories are added or reordered.
        var other = Enum.GetValues<StorageItemCategory>().First(c => c != record.categoryType);
        // The first shelf holds one milk and the second is free. A unit put back on shelf 0 makes
        // 1 + 1 = 2 there, while one put on shelf 1 turns the free shelf into a milk shelf with
        // one unit.
        var rack = new RackDatum
        {
            storageType = sameKind ? record.categoryType : other,
            shelves = new[] { new Shelf { itemType = ItemType.Milk, shelfGridType = record.shelfGridType, ItemQuantity = 1 }, new Shelf() },
        };

        Assert.Equal(taken, RacksManager.TryPutBack(rack, shelf, record, allowFree: true));
        Assert.Equal((onFirst, onSecond), (rack.shelves[0].ItemQuantity, rack.shelves[1].ItemQuantity));
        // The free shelf may take on the product only when the unit really landed there. A refused
        // unit must leave its type at None, or the shelf would look reserved while empty.
        Assert.Equal(onSecond == 1 ? ItemType.Milk : ItemType.None, rack.shelves[1].itemType);
    }

    [Fact]
    public void The_new_game_shows_the_racks_and_box_of_its_template()
    {
        Start();
        var template = DataScene.Content.newGameData;
        // Compares the types as sequences, so the order of racks counts too; the loop below pairs
        // rack i with template record i.
        Assert.Equal(template.racksData.Select(r => r.type), Racks.Select(r => r.rackData.type));
        for (int i = 0; i < Racks.Count; i++)
        {
            var p = template.racksData[i].transformData.GetPos();
            // Within a millimetre rather than equal, as positions pass through the transform's
            // floating-point maths.
            Assert.True(Vector3.Distance(p, Racks[i].transform.position) < 1e-3f, $"rack {i} at {Racks[i].transform.position}, template {p}");
            Assert.InRange(p.X, ShopLayout.InteriorMinX, ShopLayout.InteriorMaxX);
            Assert.InRange(p.Z, ShopLayout.InteriorMinZ, ShopLayout.InteriorMaxZ);
            Assert.True(Racks[i].gameObject.activeInHierarchy);
        }
        Assert.Equal(template.boxesData.Select(b => (b.productType, b.itemsQuatity)), Boxes.Select(b => (b.boxData.productType, b.GetQuantity())));
        Assert.All(Boxes, b =>
        {
            var p = b.transform.position;
            Assert.InRange(p.X, ShopLayout.InteriorMinX, ShopLayout.InteriorMaxX);
            Assert.InRange(p.Z, ShopLayout.InteriorMinZ, ShopLayout.InteriorMaxZ);
        });
        // The headless summary must report the same counts as the template, so a run without a
        // window can be checked from its text.
        Assert.Contains($"racks={template.racksData.Count} boxes={template.boxesData.Count}", DataSetup.HeadlessSummary());
    }

    /// <summary>
    /// Goes round twice: a prepared save is loaded, changed a little and saved, then that result is
    /// loaded and saved untouched. The first round shows that changes are kept, the second that
    /// loading and saving alone alter nothing.
    /// </summary>
    [Fact]
    public void Saving_and_loading_gives_back_the_same_racks_shelves_and_boxes()
    {
        // Holds partly filled racks, a rack with no goods, an opened box, closed ones and a crate.
        // Six shelves are given for the dry rack, with goods at index 0 and 5, and the loaded rack
        // is expected to show eight.
        var save = SaveWith(
            new[]
            {
                StoreScene.RackRecord(RackType.DryDoubleRack, new Vector3(-3.3f, 0, 4f), 90f,
                    StoreScene.ShelfOf(ItemType.Salt, 6), default, default, default, default, StoreScene.ShelfOf(ItemType.Bread, 3)),
                StoreScene.RackRecord(RackType.Freezer, new Vector3(-0.3f, 0, 4f), 90f, default, StoreScene.ShelfOf(ItemType.Nuggets, 5)),
                StoreScene.RackRecord(RackType.SingleFridge, new Vector3(-3.3f, 0, 6.6f), 270f),
            },
            new[]
            {
                StoreScene.BoxRecord(ItemType.Salt, 4, new Vector3(2.6f, 0.2f, 9.1f), opened: true),
                StoreScene.BoxRecord(ItemType.Milk, 12, new Vector3(3.6f, 0.2f, 9.1f)),
                StoreScene.BoxRecord(ItemType.StrawBerry, 7, new Vector3(4.6f, 0.2f, 9.1f)),
                StoreScene.CrateRecord(RackType.Meat, new Vector3(3.6f, 0.3f, 8.3f)),
            });
        Start(save);

        // What was saved is what stands in the shop.
        Assert.Equal(new[] { RackType.DryDoubleRack, RackType.Freezer, RackType.SingleFridge }, Racks.Select(r => r.rackData.type));
        Assert.Equal(new[] { 6, 0, 0, 0, 0, 3, 0, 0 }, Racks[0].shelvesHandlers.Select(s => s.items.Count));
        Assert.Equal(ShelfGridType.None, Racks[0].shelvesHandlers[1].shelfData.shelfGridType);
        Assert.Equal(new[] { 0, 5 }, Racks[1].shelvesHandlers.Select(s => s.items.Count));
        Assert.Equal(new[] { 4, 12, 7, 0 }, Boxes.Select(b => b.GetQuantity()));
        // The strawberry box reads as open although its record does not say so, and the save
        // further down still has isOpened false for it. The live state and the saved flag are
        // therefore checked separately.
        Assert.Equal(new[] { true, false, true, false }, Boxes.Select(b => b.IsBoxOpenend));

        // Play a little: a customer takes two salts, the milk is opened and one carton taken out.
        Racks[0].GetItem(ItemType.Salt);
        Racks[0].GetItem(ItemType.Salt);
        Boxes[1].OpenBox();
        Boxes[1].GetItem();
        _game!.RunFor(2f);

        var first = Saved();
        // Six salts less the two taken leaves 4; the bread on shelf 5 stays at 3.
        Assert.Equal(new[] { 4, 0, 0, 0, 0, 3, 0, 0 }, first.racksData[0].shelves.Select(s => s.ItemQuantity));
        // Nobody touched the freezer or the fridge, so their shelves must come back equal in full,
        // not only in quantity.
        Assert.Equal(save.racksData[1].shelves, first.racksData[1].shelves);
        Assert.Equal(save.racksData[2].shelves, first.racksData[2].shelves);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(save.racksData[i].transformData.GetPos(), first.racksData[i].transformData.GetPos()) < 1e-3f);
            // The same heading can come back as a negative angle or one past a full turn, so it is
            // brought into 0 to 360 first: -90 % 360 + 360 = 270, which matches the saved 270.
            Assert.Equal(save.racksData[i].transformData.eulerY, ((first.racksData[i].transformData.eulerY % 360f) + 360f) % 360f, 1);
        }
        // The milk box goes from 12 to 11 after one carton; the crate counts no units and stays at
        // 0.
        Assert.Equal(new[] { 4, 11, 7, 0 }, first.boxesData.Select(b => b.itemsQuatity));
        Assert.Equal(new[] { true, true, false, false }, first.boxesData.Select(b => b.isOpened));
        Assert.Equal(new[] { false, false, false, true }, first.boxesData.Select(b => b.isCrate));
        Assert.Equal(RackType.Meat, first.boxesData[3].racktype);

        // Loading that save gives the same shop again, and saving it again changes nothing.
        Start(first);
        Assert.Equal(new[] { 4, 0, 0, 0, 0, 3, 0, 0 }, Racks[0].shelvesHandlers.Select(s => s.items.Count));
        Assert.Equal(new[] { 4, 11, 7, 0 }, Boxes.Select(b => b.GetQuantity()));
        Assert.True(Boxes[1].IsBoxOpenend);
        var second = Saved();
        for (int i = 0; i < first.racksData.Count; i++)
        {
            Assert.Equal(first.racksData[i].type, second.racksData[i].type);
            Assert.Equal(first.racksData[i].shelves, second.racksData[i].shelves);
            Assert.True(Vector3.Distance(first.racksData[i].transformData.GetPos(), second.racksData[i].transformData.GetPos()) < 1e-3f);
        }
        for (int i = 0; i < first.boxesData.Count; i++)
        {
            var (a, b) = (first.boxesData[i], second.boxesData[i]);
            Assert.Equal((a.boxType, a.productType, a.gridType, a.racktype, a.itemsQuatity, a.isOpened, a.isCrate), (b.boxType, b.productType, b.gridType, b.racktype, b.itemsQuatity, b.isOpened, b.isCrate));
            // Boxes have physics bodies and may settle a little while the game runs, so they get 5
            // cm of slack where racks get a millimetre.
            Assert.True(Vector3.Distance(a.transformData.GetPos(), b.transformData.GetPos()) < 0.05f, $"box {i} moved from {a.transformData.GetPos()} to {b.transformData.GetPos()}");
        }
    }

    /// <summary>
    /// Feeds in a rack record that disagrees with itself and checks that the loaded shelves, the
    /// stock customers can take and the next save agree with one another.
    /// </summary>
    [Fact]
    public void A_saved_rack_record_out_of_step_with_its_shelves_is_mended_on_load_and_saves_what_the_shelves_hold()
    {
        var record = StoreScene.RackRecord(RackType.DryDoubleRack, new Vector3(-3.3f, 0, 4f), 90f);
        // Two shelf records for a rack of eight: a free shelf that still counts units, and one counting more than it holds.
        record.shelves = new[]
        {
            new Shelf { itemType = ItemType.Salt, shelfGridType = ShelfGridType.None, ItemQuantity = 4 },
            StoreScene.ShelfOf(ItemType.Salt, 500),
        };
        Start(SaveWith(new[] { record }, Array.Empty<BoxDatum>()));
        var rack = Racks.Single();
        int saltCapacity = rack.shelvesHandlers[1].capacity;
        // Guards the test's own set-up: the shelf must hold at least one salt, and fewer than the
        // 500 recorded, or the trimming below would prove nothing.
        Assert.InRange(saltCapacity, 1, 499);

        // The first record names salt and counts 4 but has no grid, which makes the shelf free, so
        // its count must drop to zero on load.
        Assert.Equal(0, rack.shelvesHandlers[0].shelfData.ItemQuantity);
        Assert.Equal(saltCapacity, rack.shelvesHandlers[1].items.Count);
        Assert.Equal(saltCapacity, rack.shelvesHandlers[1].shelfData.ItemQuantity);
        // A customer takes every salt there is and then finds none: nothing counted on the free shelf.
        for (int i = 0; i < saltCapacity; i++) Assert.False(rack.GetItem(ItemType.Salt).isEmpty);
        // If the 4 units of the free shelf were still counted, a customer would be sent to a rack
        // with nothing to hand over.
        Assert.True(rack.GetItem(ItemType.Salt).isEmpty);
        Assert.Empty(rack.GetItemypes());
        Assert.Empty(RacksManager.instance!.GetRacksWithItems());

        // What goes on a shelf the record had no entry for is saved.
        var shelf6 = rack.shelvesHandlers[6];
        for (int i = 0; i < 3; i++)
        {
            var unit = CornerShop.Store.ItemManager.Instance!.GetPooledItem(ItemType.Bread);
            Assert.NotNull(shelf6.AddItemToShelf(unit));
        }
        var saved = Saved().racksData.Single().shelves;
        Assert.Equal(8, saved.Length);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 3, 0 }, saved.Select(s => s.ItemQuantity));
        Assert.Equal(ItemType.Bread, saved[6].itemType);
    }

    /// <summary>
    /// Follows one crate through both outcomes: opened and cancelled, then opened and placed. The
    /// crate object is hidden while its rack is carried, not replaced, so cancelling can bring back
    /// the very same one.
    /// </summary>
    [Fact]
    public void Opening_a_crate_hands_over_its_rack_and_cancelling_gives_the_same_crate_back_closed()
    {
        Start(SaveWith(Array.Empty<RackDatum>(), new[] { StoreScene.CrateRecord(RackType.DoubleFridge, new Vector3(2.6f, 0.3f, 9.1f)) }));
        var crate = Boxes.Single();
        var player = PlayerController.Instance!;
        var throwButton = UIManager.instance!.gameplayPanel!.ThrowBtn!;
        StoreLinks.ShowThrowButton(true); // as while the crate is held
        Assert.True(throwButton.activeInHierarchy);

        crate.OpenBox();
        Assert.False(throwButton.activeInHierarchy); // the rack in the hands is placed, not thrown
        // Opening adds the rack to the shop at once, before it is placed. AllowToPicked is true
        // while a rack is carried, and setFirstTime marks that it has not yet been placed since
        // leaving its crate.
        var rack = Racks.Single();
        Assert.Equal(RackType.DoubleFridge, rack.rackData.type);
        Assert.True(rack.AllowToPicked);
        Assert.True(rack.setFirstTime);
        Assert.Same(player.RackHolder, rack.RackFollower);
        Assert.Same(rack, player.NewBoxedOpenedRack);
        // The crate leaves the list as the rack enters it, so rack and crate are not both counted
        // as stock.
        Assert.Empty(Boxes);
        Assert.False(crate.gameObject.activeSelf);

        rack.CancelPlacement();
        Assert.Empty(Racks);
        Assert.False(rack.gameObject.activeSelf);
        Assert.Equal(new[] { crate }, Boxes);
        Assert.True(crate.gameObject.activeSelf);
        // The crate must come back closed and in the player's hands, or it could not be opened
        // again as it is below.
        Assert.False(crate.boxData.isOpened);
        Assert.True(player.ObjectPicked);
        Assert.Same(crate.Interaction, player.CurrentIntrection);
        Assert.Null(BoxManager.instance!.lastCrateBox);

        // Opened again and placed this time, in a free spot of the floor: the rack stays and the crate is gone from the save.
        player.transform.SetPositionAndRotation(new Vector3(0.8f, 0, 5.3f), Quaternion.Identity);
        crate.OpenBox();
        var placed = Racks.Single();
        _game!.RunFor(1f);
        placed.PlaceNow();
        Assert.False(placed.AllowToPicked);
        Assert.False(placed.setFirstTime);
        var saved = Saved();
        Assert.Empty(saved.boxesData);
        Assert.Equal(RackType.DoubleFridge, saved.racksData.Single().type);
        // However the rack was held, once placed it is saved at floor height, checked to three
        // decimals.
        Assert.Equal(Rack.FloorHeight, saved.racksData[0].transformData.posY, 3);
    }

    [Fact]
    public void A_rack_still_carried_out_of_its_crate_is_saved_where_it_is_carried()
    {
        Start(SaveWith(Array.Empty<RackDatum>(), new[] { StoreScene.CrateRecord(RackType.Freezer, new Vector3(2.6f, 0.3f, 9.1f)) }));
        Boxes.Single().OpenBox();
        var rack = Racks.Single();
        _game!.RunFor(1f);
        // Taken before Saved closes the game. The save is expected to keep this X and Z but
        // replace the height with the floor's, so that a rack from a crate does not load hanging
        // in the air.
        var at = rack.transform.position;
        var saved = Saved();
        var pose = saved.racksData.Single().transformData;
        Assert.True(Vector3.Distance(new Vector3(at.X, Rack.FloorHeight, at.Z), pose.GetPos()) < 1e-3f, $"saved at {pose.GetPos()}, carried at {at}");
        Assert.Equal(1f, pose.scaleY);
    }

    /// <summary>A placed rack picked up and still carried when the game closes is saved where it stood, not in mid-air.</summary>
    [Fact]
    public void A_placed_rack_still_carried_at_a_save_is_saved_where_it_stood()
    {
        Start();
        var rack = Racks[0];
        var stood = rack.transform.position;
        // Stands in for the player's hands: the rack follows whatever transform it is given, so
        // the test can move it without walking the player.
        var anchor = new GameObject("Anchor").transform;
        anchor.position = stood;
        rack.EnabletoChangePlace(anchor);
        anchor.position = stood + new Vector3(1.5f, 0, 1f);
        _game!.RunFor(1f);
        // Shows that the rack really followed the anchor, which moved about 1.8 m. Without this, a
        // rack that stayed put would pass the check on the save as well.
        Assert.True(Vector3.Distance(stood, rack.transform.position) > 1f);
        var pose = Saved().racksData[0].transformData;
        Assert.True(Vector3.Distance(stood, pose.GetPos()) < 1e-3f, $"saved at {pose.GetPos()}, stood at {stood}");
    }

    [Fact]
    public void Taking_the_last_unit_of_an_unpriced_product_opens_the_price_panel_for_the_player()
    {
        // One unit in an opened box, so a single GetItem takes the last one.
        Start(SaveWith(Array.Empty<RackDatum>(), new[] { StoreScene.BoxRecord(ItemType.Salt, 1, new Vector3(2.6f, 0.2f, 9.1f), opened: true) }));
        var panel = UIManager.instance!.priceSetter!;
        Assert.False(panel.isOpen);
        Assert.False(Boxes.Single().GetItem().isEmpty);
        Assert.True(panel.isOpen);
        Assert.Equal(ItemType.Salt, panel.currentItemType);
        // The sale price still reads -1, the unpriced value: opening the panel asks the player for
        // a price and does not set one.
        Assert.Equal(-1f, _game!.shopData.GetUserItemPricingData(ItemType.Salt).salePrice);
    }

    /// <summary>
    /// Tries the same placement twice, inside a wall and clear of it, to show that the block is
    /// lifted again and is not a lasting refusal.
    /// </summary>
    [Fact]
    public void A_rack_carried_into_a_wall_is_blocked_until_it_is_clear_of_it()
    {
        Start();
        var rack = Racks[0];
        var anchor = new GameObject("Anchor").transform;
        anchor.position = rack.transform.position;
        rack.EnabletoChangePlace(anchor);

        anchor.position = new Vector3(ShopLayout.InteriorMinX + 0.1f, 0, 7.5f); // half into the left wall
        _game!.RunFor(1f);
        // True here means blocked, and false means the rack may be put down; read the flag that
        // way when using it.
        Assert.True(rack.InNotTouchingOtherRack);
        rack.PlaceNow();
        // PlaceNow does nothing while blocked, so the rack is still carried and the player can try
        // elsewhere.
        Assert.True(rack.AllowToPicked);

        anchor.position = new Vector3(-1.5f, 0, 7.5f);
        _game.RunFor(1f);
        Assert.False(rack.InNotTouchingOtherRack);
        rack.PlaceNow();
        Assert.False(rack.AllowToPicked);
    }

    [Fact]
    public void A_box_picked_up_flies_into_the_hands_and_thrown_in_the_trash_is_gone_from_the_save()
    {
        Start();
        var box = Boxes.Single();
        var player = PlayerController.Instance!;
        box.DoMoveToStack();
        Assert.True(box.BoxPicked);
        Assert.True(player.ObjectPicked);
        // Half a second is enough for the flight to end. The checks on parent and offset below
        // would be too early without it.
        _game!.RunFor(0.5f);
        Assert.Same(player.ObjectHolder, box.transform.parent);
        Assert.True(Vector3.Distance(box.posOffset, box.transform.localPosition) < 1e-3f, $"held at {box.transform.localPosition}");
        // While held, the box is out of the physics: its body is kinematic, its collider is off
        // and its layer is Held, so it cannot push against the player or the shop.
        Assert.True(box.body.isKinematic);
        Assert.False(box.boxCollider.enabled);
        Assert.Equal(StoreLayers.Held, box.gameObject.layer);

        Assert.True(UIManager.instance!.gameplayPanel!.ThrowBtn!.activeInHierarchy);
        DumpPoint.instance!.DumpIt();
        // PlayerGrabedBox is the box on its way into the trash. It is set at once by DumpIt and
        // must be null again after the flight, as checked below.
        Assert.Same(box, DumpPoint.instance.PlayerGrabedBox);
        Assert.False(UIManager.instance.gameplayPanel.ThrowBtn.activeInHierarchy);
        Assert.Null(box.transform.parent);
        Assert.Contains(_game.scene.sounds.history, r => r.value == (int)SoundType.BoxTrash);
        _game.RunFor(1f);
        Assert.Empty(Boxes);
        Assert.False(box.gameObject.activeSelf);
        Assert.Null(DumpPoint.instance.PlayerGrabedBox);
        Assert.Empty(Saved().boxesData);
    }

    [Theory]
    [InlineData(ItemType.Salt)]       // a cardboard box
    [InlineData(ItemType.StrawBerry)] // an open tray
    [InlineData(ItemType.Furniture)]  // a furniture crate
    public void A_held_box_sits_below_the_line_of_sight_clear_of_the_camera_and_partly_in_view(ItemType product)
    {
        // Furniture comes in crates, which have a record of their own, so this case builds a crate
        // for a rack instead of a box of goods.
        var record = product == ItemType.Furniture
            ? StoreScene.CrateRecord(RackType.DrySingleRack, new Vector3(2.6f, 0.4f, 9.1f))
            : StoreScene.BoxRecord(product, 4, new Vector3(2.6f, 0.3f, 9.1f));
        Start(SaveWith(Array.Empty<RackDatum>(), new[] { record }));
        var box = Boxes.Single();
        box.DoMoveToStack();
        _game!.RunFor(0.5f);

        var camera = Camera.main!;
        var size = BoxTemplates.OuterSize(box.boxData.boxType);
        // Start at the far ends of the range so that the first corner replaces both.
        float nearest = float.MaxValue, highest = float.MinValue;
        foreach (var corner in Corners(size / 2))
        {
            // Takes each corner from the box's own space to the world and then into the camera's,
            // where Z is the distance ahead of the eye and Y the height above the line of sight.
            var seen = camera.transform.InverseTransformPoint(box.transform.TransformPoint(corner));
            nearest = MathF.Min(nearest, seen.Z);
            // The angle above or below the view's centre in degrees. A corner 0.3 below and 0.6
            // ahead gives about -26.6.
            highest = MathF.Max(highest, MathF.Atan2(seen.Y, seen.Z) * Rotation.Rad2Deg);
        }
        Assert.True(nearest > 0.3f, $"the box comes within {nearest} of the eye");
        Assert.True(camera.transform.InverseTransformPoint(box.transform.position).Y < 0f, "the box is not below the line of sight");
        // At least 3 degrees of the box must show above the lower edge of the view. With a field
        // of view of 60, the highest corner must lie above -27 degrees.
        Assert.True(highest > -camera.fieldOfView / 2 + 3f, $"the top of the box is {highest} degrees below the view's centre: out of view");
        Assert.True(highest < 0f, "the box hides the crosshair");
    }

    [Theory]
    [InlineData(ItemType.Salt)]
    [InlineData(ItemType.StrawBerry)]
    [InlineData(ItemType.Furniture)]
    public void Any_held_box_reaching_into_a_wall_blocks_the_throw_and_a_box_clear_of_it_does_not(ItemType product)
    {
        var record = product == ItemType.Furniture
            ? StoreScene.CrateRecord(RackType.DrySingleRack, new Vector3(2.6f, 0.4f, 9.1f))
            : StoreScene.BoxRecord(product, 4, new Vector3(2.6f, 0.3f, 9.1f));
        Start(SaveWith(Array.Empty<RackDatum>(), new[] { record }));
        var player = PlayerController.Instance!;
        var box = Boxes.Single();
        box.DoMoveToStack();
        _game!.RunFor(0.5f);
        // How far ahead of the eye the far side of the held box reaches.
        float reach = box.posOffset.Z + BoxTemplates.OuterSize(box.boxData.boxType).Z / 2;

        // A negative gap puts the far side of the box 10 cm inside the wall, a positive one 15 cm
        // short of it. Blocking comes twice, to show that the detector works again after it has
        // been cleared.
        foreach (var (gap, blocked) in new[] { (-0.1f, true), (0.15f, false), (-0.1f, true) })
        {
            // The distance is worked out from each box's own reach, so large crates and small
            // trays meet the wall by the same amount. With a reach of 0.9, a gap of 0.15 stands
            // the player 1.05 from the wall.
            player.transform.position = new Vector3(ShopLayout.InteriorMinX + reach + gap, 0, 8.6f);
            player.Controller!.SetView(-90f, 0f);
            // The box and its detector follow the view, so the game has to run before AllowToThrow
            // reflects the new spot.
            _game.RunFor(0.3f);
            Assert.True(blocked != player.AllowToThrow, $"{product} held {gap} m from the wall: allowed to throw {player.AllowToThrow}");
        }
    }

    /// <summary>
    /// Gives the eight corners of a box centred on zero from its half size, by combining both signs
    /// on the three axes.
    /// </summary>
    private static IEnumerable<Vector3> Corners(Vector3 half)
    {
        foreach (float x in new[] { -1f, 1f })
            foreach (float y in new[] { -1f, 1f })
                foreach (float z in new[] { -1f, 1f })
                    yield return new Vector3(x * half.X, y * half.Y, z * half.Z);
    }

    /// <summary>
    /// Two boxes overlap in the trash's hands: the second is dumped half a second after the first.
    /// The end of the first flight must not lose or free the second box.
    /// </summary>
    [Fact]
    public void A_box_picked_up_while_the_last_one_still_flies_to_the_trash_is_the_one_thrown_away_next()
    {
        Start(SaveWith(Array.Empty<RackDatum>(), new[]
        {
            StoreScene.BoxRecord(ItemType.Salt, 0, new Vector3(2.6f, 0.2f, 9.1f)),
            StoreScene.BoxRecord(ItemType.Milk, 0, new Vector3(3.6f, 0.2f, 9.1f)),
        }));
        var (first, second) = (Boxes[0], Boxes[1]);
        var trash = DumpPoint.instance!;
        first.DoMoveToStack();
        _game!.RunFor(0.5f);
        trash.DumpIt();
        _game.RunFor(0.2f);
        Assert.False(first.BoxPicked);

        second.DoMoveToStack();
        _game.RunFor(0.3f);
        trash.DumpIt();
        // The new box takes over the slot even though another was dumped just before it.
        Assert.Same(second, trash.PlayerGrabedBox);
        Assert.Null(second.transform.parent);
        _game.RunFor(1.5f);
        Assert.Empty(Boxes);
        Assert.False(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
    }

    /// <summary>
    /// Lets go a fifth of the way into the half second that other tests allow for pick-up. The
    /// flight to the hands must stop, or it would go on pulling the box back to the player.
    /// </summary>
    [Fact]
    public void A_box_thrown_before_it_reached_the_hands_flies_off_loose()
    {
        Start();
        var box = Boxes.Single();
        box.DoMoveToStack();
        _game!.RunFor(0.1f);
        box.ThrowObject();
        _game.RunFor(0.1f);
        Assert.Null(box.transform.parent);
        Assert.False(box.body.isKinematic);
        Assert.True(box.boxCollider.enabled);
        Assert.False(UIManager.instance!.gameplayPanel!.ThrowBtn!.activeInHierarchy);
        // Loose is not enough: the box must also be moving, so a throw that only drops it fails
        // here.
        Assert.True(box.body.velocity.Length() > 1f);
    }

    /// <summary>
    /// The wall detector wraps whatever box is held, a tilted tray of fruit or a level carton, with the same small
    /// margin all round, so a box touching a wall blocks the throw whatever its size and tilt.
    /// </summary>
    [Theory]
    [InlineData(ItemType.StrawBerry)] // carried tilted
    [InlineData(ItemType.Bread)]
    public void The_wall_detector_wraps_the_held_box_with_a_small_margin(ItemType product)
    {
        Start(SaveWith(Array.Empty<RackDatum>(), new[] { StoreScene.BoxRecord(product, 4, new Vector3(2.6f, 0.3f, 9.1f)) }));
        var player = PlayerController.Instance!;
        var detector = player.WallDectector!;
        var box = Boxes.Single();
        player.transform.position = new Vector3(0.5f, 0, 5f);
        // The bounds compared below are aligned to the world's axes and grow when a box is turned.
        // Looking straight along one axis keeps the measured sizes close to the box's own.
        player.Controller!.SetView(0f, 0f);
        box.DoMoveToStack();
        _game!.RunFor(0.5f);
        // Makes sure the tray really is tilted, otherwise this case would test nothing that the
        // level carton does not.
        if (product == ItemType.StrawBerry) Assert.NotEqual(0f, box.boxData.xRotation);

        var wrap = detector.volume!.bounds;
        var held = box.boxCollider.bounds;
        var margin = new Vector3(BoxDetectWall.Margin);
        Assert.True(Vector3.Distance(held.center, wrap.center) < 2e-3f, $"centred at {wrap.center}, the box at {held.center}");
        // The margin is on both sides of each axis, so it counts twice: a box 0.4 wide with a
        // margin of 0.02 needs a detector 0.44 wide.
        Assert.True(Vector3.Distance(held.size + 2 * margin, wrap.size) < 2e-3f, $"size {wrap.size} round a box of {held.size}");
    }

    [Fact]
    public void Throwing_is_refused_while_the_held_box_touches_an_inside_wall()
    {
        Start();
        var player = PlayerController.Instance!;
        var detector = player.WallDectector!;
        Boxes.Single().DoMoveToStack();
        _game!.RunFor(0.5f);
        Assert.True(detector.gameObject.activeInHierarchy);
        Assert.NotNull(detector.TrowIcon);

        // Puts the player at the given X, turns the view to the left wall and lets the game run
        // briefly so that the detector notices.
        void StandFacingLeftWall(float x)
        {
            player.transform.position = new Vector3(x, 0, 8.6f);
            player.Controller!.SetView(-90f, 0f);
            _game.RunFor(0.3f);
        }

        StandFacingLeftWall(ShopLayout.InteriorMinX + 0.75f); // the held box reaches into the wall
        Assert.False(player.AllowToThrow);
        // IsPlayerExit goes with AllowToThrow here: false while the detector touches a wall.
        Assert.False(detector.IsPlayerExit);
        Assert.Equal(BoxDetectWall.Blocked, detector.TrowIcon!.color);

        StandFacingLeftWall(-3f);
        Assert.True(player.AllowToThrow);
        Assert.Equal(BoxDetectWall.Free, detector.TrowIcon.color);

        StandFacingLeftWall(ShopLayout.InteriorMinX + 0.75f);
        Assert.False(player.AllowToThrow);
        // The player does not step back, so only letting go can lift the block. If it stayed,
        // throwing would remain refused with nothing in the hands.
        player.ObjectPicked = false; // let go: the detector goes with the hands
        _game.RunFor(0.1f);
        Assert.False(detector.gameObject.activeInHierarchy);
        Assert.True(player.AllowToThrow);
        Assert.Equal(BoxDetectWall.Free, detector.TrowIcon.color);
    }

    /// <summary>
    /// A tap on a rack starts the player's hold-to-pick-up bar only while the crosshair is on the rack, the camera is
    /// within reach and the rack is not carried already.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, false, true)]
    [InlineData(false, 2f, false, false)] // the crosshair is elsewhere
    [InlineData(true, 5.9f, false, true)]
    [InlineData(true, 6.5f, false, false)] // out of reach
    [InlineData(true, 2f, true, false)] // already carried
    public void Tapping_a_rack_starts_the_pick_up_bar_only_when_aimed_at_within_reach_and_not_carried(bool aimed, float distance, bool carried, bool fills)
    {
        Start();
        var rack = Racks[0];
        var player = PlayerController.Instance!;
        var panel = UIManager.instance!.gameplayPanel!;
        // Places the camera itself at the wanted distance from the rack. The cases at 5.9 and 6.5
        // bracket the reach limit.
        Camera.main!.transform.position = rack.transform.position + new Vector3(0, 0, distance);
        player.NewBoxedOpenedRack = rack;
        // Sets the aimed state by hand. No game time passes before the tap, so the running game
        // has no chance to work it out anew from where the camera points.
        rack.AllowToIntreact(aimed);
        rack.AllowToPicked = carried;
        Assert.False(panel.FillActive);
        rack.OnTap();
        Assert.Equal(fills, panel.FillActive);
        Assert.Equal(carried, rack.AllowToPicked); // the bar comes first: a tap alone picks nothing up
    }

    /// <summary>
    /// A tap (touch or click) on a box picks it up and a tap on the trash point throws the held box away, but only
    /// while the crosshair lights the object, and never when the tap lands on a button over it.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // the crosshair is elsewhere
    [InlineData(true, true, false)] // the tap is on a button of the interface
    public void Tapping_a_box_picks_it_up_and_tapping_the_trash_throws_it_away_only_when_lit_and_not_through_a_button(bool lit, bool onButton, bool acts)
    {
        Start();
        var box = Boxes.Single();
        var bin = DumpPoint.instance!;
        var player = PlayerController.Instance!;
        var input = _game!.scene.input;
        var centre = input.screenSize / 2;
        // Covers the middle of the screen in all three cases, so the case that acts also shows
        // that a button alone stops nothing: it needs a touch on it.
        UiKit.Button(UIManager.instance!.canvas.ui.root, "Probe", "probe", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Prepares the case, calls the tap handler directly, then steps the game. The light is put
        // out just before the call, because the aiming done earlier has switched it on.
        void Tap(Interaction target, Action onTap)
        {
            if (!lit) target.DisableOutline();
            if (onButton) input.SetTouch(5, centre);
            onTap();
            _game.host.Step();
            _game.host.Step(); // the touch is lifted
        }

        bin.DumpIt(); // empty hands: nothing to throw away
        Assert.Null(bin.PlayerGrabedBox);
        Assert.Contains(box, Boxes);

        PlayerDriver.StandAtBox(_game.host, box, frames: 2);
        Assert.Same(box.Interaction, player.CurrentIntrection);
        Tap(box.Interaction, box.OnTap);
        _game.RunFor(0.5f);
        Assert.Equal(acts, box.BoxPicked);
        Assert.Equal(acts, player.ObjectPicked);
        // The trash half needs a box in the hands, so when the tap was rightly refused the box is
        // picked up directly.
        if (!acts)
        {
            box.DoMoveToStack();
            _game.RunFor(0.5f);
        }

        var at = bin.transform.position;
        // Stands about 1.7 m from the bin and aims at the middle of its collider, or at a point
        // 0.4 above its origin if it has none.
        PlayerDriver.StandAndAim(_game.host, new Vector3(at.X + 1.4f, 0, at.Z - 1.0f), bin.GetComponent<Collider>()?.bounds.center ?? at + new Vector3(0, 0.4f, 0));
        Assert.True(player.DumpPt == bin, "not aiming at the trash");
        Tap(bin.Interaction, bin.OnTap);
        _game.RunFor(2f);
        // When the tap acts, the box leaves the shop and the hands are empty; when it is refused,
        // the box stays listed and is still held.
        Assert.Equal(acts, !Boxes.Contains(box));
        Assert.Equal(!acts, player.ObjectPicked);
    }

    /// <summary>A tap on a loose furniture item acts on it only while the crosshair lights it, and not through a button.</summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Tapping_a_furniture_item_acts_on_it_only_when_lit_and_not_through_a_button(bool lit, bool onButton, bool acts)
    {
        Start();
        var player = PlayerController.Instance!;
        var go = new GameObject("Stool");
        go.transform.position = new Vector3(0.8f, 0.3f, 5.3f);
        var body = go.AddComponent<Rigidbody>();
        var collider = go.AddComponent<CornerShop.Engine.BoxCollider>(c => c.size = new Vector3(0.4f, 0.4f, 0.4f));
        var interaction = go.AddComponent<Interaction>();
        var item = go.AddComponent<CornerShop.Store.Racks>(r => { r.body = body; r.itemCollider = collider; });
        int acted = 0;
        // Counts the interaction's event rather than looking at the item, so a tap that fired
        // twice would fail too.
        interaction.OnInteractWithObjects += () => acted++;
        var input = _game!.scene.input;
        UiKit.Button(UIManager.instance!.canvas.ui.root, "Probe", "probe", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));

        player.CurrentIntrection = interaction;
        // A new interaction is left unlit for the middle case, and the tap follows with no step in
        // between, so the game does not change the light.
        if (lit) interaction.EnableOutLine(false);
        if (onButton) input.SetTouch(5, input.screenSize / 2);
        item.OnTap();
        Assert.Equal(acts ? 1 : 0, acted);
    }

    /// <summary>A loose furniture item: picked up into the hands, turned to face the player, and thrown along the view.</summary>
    [Fact]
    public void A_furniture_item_is_carried_in_the_hands_and_thrown_along_the_view()
    {
        Start();
        var player = PlayerController.Instance!;
        var panel = UIManager.instance!.gameplayPanel!;
        // A parent other than the scene's root, to show that the item remembers where it belonged
        // and goes back there when thrown.
        var corner = new GameObject("Corner");
        var go = new GameObject("Stool", corner.transform);
        go.transform.position = new Vector3(0.8f, 0.3f, 5.3f);
        var body = go.AddComponent<Rigidbody>();
        var collider = go.AddComponent<CornerShop.Engine.BoxCollider>(c => c.size = new Vector3(0.4f, 0.4f, 0.4f));
        go.AddComponent<Interaction>();
        var item = go.AddComponent<CornerShop.Store.Racks>(r => { r.body = body; r.itemCollider = collider; });
        Assert.Same(corner.transform, item.Parent);
        Assert.Same(player.ObjectHolder, item.ObjectHolder);
        Assert.NotNull(item.Interaction);

        item.DoMoveToStack();
        Assert.Same(player.ObjectHolder, go.transform.parent);
        Assert.True(player.ObjectPicked);
        Assert.True(body.isKinematic);
        Assert.False(collider.enabled);
        _game!.RunFor(0.5f);
        Assert.True(go.transform.localPosition.Length() < 1e-3f, $"held at {go.transform.localPosition}");
        // Half a turn may read as 180 or -180, so the angle is brought into 0 to 360 before
        // comparing.
        Assert.Equal(180f, ((go.transform.localEulerAngles.Y % 360f) + 360f) % 360f, 1);
        Assert.True(panel.ThrowBtn!.activeInHierarchy);

        // Read before the throw and kept at its full length, since the length scales the expected
        // speed below; only the comparison of direction uses the normalised copy.
        var throwDirection = CameraController.Instance!.GetCameraDirection();
        var along = Vector3.Normalize(throwDirection);
        item.ThrowObject();
        Assert.Same(corner.transform, go.transform.parent);
        Assert.False(player.ObjectPicked);
        Assert.False(body.isKinematic);
        Assert.True(collider.enabled);
        // Only a moment passes, so gravity has hardly bent the path or changed the speed yet.
        _game.RunFor(0.02f);
        var v = body.velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), along) > 0.95f, $"thrown {v}, the view is {along}");
        // An impulse changes speed by its size divided by the mass: an impulse of 6 on a mass of 2
        // gives 3. The slack of 0.3 covers what gravity adds in the short run above.
        Assert.Equal(CornerShop.Store.Racks.ThrowImpulse * throwDirection.Length() / body.mass, v.Length(), 0.3f);
    }

    /// <summary>The card names what is in the box aimed at: a crate its rack and one piece, a box its product and a full pack.</summary>
    [Fact]
    public void The_product_card_names_a_crate_s_rack_and_a_box_s_product_with_its_pack_size()
    {
        Start(SaveWith(Array.Empty<RackDatum>(), new[]
        {
            StoreScene.CrateRecord(RackType.Freezer, new Vector3(2.6f, 0.3f, 9.1f)),
            StoreScene.BoxRecord(ItemType.Milk, 3, new Vector3(3.6f, 0.2f, 9.1f)),
        }));
        var card = UIManager.instance!.ProductInfoHandler!;
        var data = DataManager.Instance!;

        // The crate goes first on purpose: the box shown after it must clear the rack the card
        // remembers, which the last check looks at.
        Boxes[0].SetItemInfo();
        Assert.Equal(data.GetRackPriceRecord(RackType.Freezer).rackName, card.productName.text);
        Assert.Equal("Count : 1", card.productCount.text);
        Assert.Equal(RackType.Freezer, card.currentRack);

        Boxes[1].SetItemInfo();
        var milk = data.GetItemPricingData(ItemType.Milk);
        Assert.Equal(milk.itemName, card.productName.text);
        // The card gives the size of a full pack, not the 3 units left in this box.
        Assert.Equal("Count : " + milk.packingQuantity, card.productCount.text);
        Assert.Equal(ItemType.Milk, card.currentItem);
        Assert.Equal(RackType.none, card.currentRack);
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// games do not carry over. The null check covers a test that failed before its game was made.
    /// </summary>
    public void Dispose() => _game?.Dispose();
}
