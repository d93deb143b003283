/*
 * Checks how a rack's shelf takes, refuses, gives up and restores units of a product, and what
 * each change does to the saved record, the price tag and the price a customer pays. Most tests
 * add a rack to the scene in _s, fill a shelf with Stock, then act on the shelf itself or go
 * through the rack with calls such as GetItem and GetItemsList. Results are read from the live
 * shelf and from the entry with the same index in rack.rackData.shelves, because the two have to
 * stay in step. The refusal texts and the lock held by the place button are checked without a
 * rack.
 */
using System.Globalization;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Store;

namespace CornerShop.Tests.Store;

public sealed class ShelfTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every test case, theory rows included, so
    /// each case starts with its own scene and Dispose tears it down afterwards. Stock, prices and
    /// racks do not carry over between cases.
    /// </summary>
    private readonly StoreScene _s = new();

    [Fact]
    public void A_full_shelf_refuses_and_once_emptied_takes_another_product_on_its_own_layout()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        // The capacity is looked up through the product's own grid type, so the test keeps working
        // when the bread layout gets more or fewer slots.
        int breadCapacity = _s.dm.GetShelfGrid(_s.Item(ItemType.Bread).shelfGridType)!.Capacity;
        _s.Stock(shelf, ItemType.Bread, breadCapacity);

        // The three flags are, in order, category matches, product matches and space is left. A
        // shelf full of bread asked about bread therefore answers true, true, false.
        Assert.Equal(new ShelfResponseToItem(true, true, false), shelf.GetShelfResponse(ItemType.Bread));
        Assert.False(shelf.GetShelfResponse(ItemType.Salt).isShelfItemTypeMatched);
        // A refused unit shows as a null slot. Neither refusal may move the count, on the shelf or
        // in the record, which the next lines compare.
        Assert.Null(shelf.AddItemToShelf(_s.Unit(ItemType.Bread)));
        Assert.Null(shelf.AddItemToShelf(_s.Unit(ItemType.Salt)));
        Assert.Equal(breadCapacity, shelf.items.Count);
        Assert.Equal(breadCapacity, rack.rackData.shelves[0].ItemQuantity);

        // Each of these removals must yield a real unit. The last one also frees the shelf, which
        // the record shows as grid type None.
        for (int i = 0; i < breadCapacity; i++) Assert.False(shelf.RemoveItemFromShelf().isEmpty);
        Assert.Equal(ShelfGridType.None, rack.rackData.shelves[0].shelfGridType);
        Assert.Equal(ItemType.Bread, rack.rackData.shelves[0].itemType); // the last product is remembered

        // Whether a shelf is free depends on its grid type and not on the remembered product: the
        // record still says Bread here, yet Salt gets all three flags.
        Assert.Equal(new ShelfResponseToItem(true, true, true), shelf.GetShelfResponse(ItemType.Salt));
        var slot = shelf.AddItemToShelf(_s.Unit(ItemType.Salt));
        Assert.NotNull(slot);
        var salt = _s.Item(ItemType.Salt);
        // The first unit of a new product swaps the layout, so grid type and capacity must now be
        // Salt's, and the unit stands in the first slot of that new layout.
        Assert.Equal(salt.shelfGridType, shelf.shelfGrid!.gridData.storageGridType);
        Assert.Equal(_s.dm.GetShelfGrid(salt.shelfGridType)!.Capacity, shelf.capacity);
        Assert.Same(shelf.shelfGrid.slots[0], slot);
        Assert.Equal(new Shelf { itemType = ItemType.Salt, shelfGridType = salt.shelfGridType, ItemQuantity = 1 }, rack.rackData.shelves[0]);
    }

    [Fact]
    public void A_unit_still_in_its_slot_survives_the_shelf_taking_a_new_product()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        _s.Stock(shelf, ItemType.Bread, 1);
        var taken = shelf.RemoveItemFromShelf(); // left in its slot for the taker to move
        _s.Stock(shelf, ItemType.Salt, 1);
        // Some time has to pass before the checks: if the unit were to go together with the
        // replaced bread layout, that might happen only on a later step, and checking at once
        // would miss it.
        _s.RunFor(0.1f);
        Assert.False(taken.itemTransform!.gameObject.isDestroyed);
        Assert.True(taken.itemTransform.gameObject.activeInHierarchy);
    }

    /// <summary>A shelf part-stocked with one product takes no unit of another, neither placed nor put back, and a full one no more of its own.</summary>
    [Fact]
    public void A_part_stocked_shelf_refuses_another_product_and_a_full_one_refuses_a_unit_put_back()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        _s.Stock(shelf, ItemType.Bread, 2);
        Assert.Null(shelf.AddItemToShelf(_s.Unit(ItemType.Salt)));
        // No result is read from this call, so a refusal can be seen only by its effects: the
        // shelf still holds nothing but bread and the record still counts 2.
        shelf.AddItemBackException(_s.Unit(ItemType.Salt));
        Assert.All(shelf.items, u => Assert.Equal(ItemType.Bread, u.itemType));
        Assert.Equal(new Shelf { itemType = ItemType.Bread, shelfGridType = _s.Item(ItemType.Bread).shelfGridType, ItemQuantity = 2 }, rack.rackData.shelves[0]);

        var full = rack.shelvesHandlers[1];
        int capacity = _s.dm.GetShelfGrid(_s.Item(ItemType.Salt).shelfGridType)!.Capacity;
        _s.Stock(full, ItemType.Salt, capacity);
        var extra = _s.Unit(ItemType.Salt);
        full.AddItemBackException(extra);
        Assert.Equal(capacity, full.items.Count);
        Assert.Equal(capacity, rack.rackData.shelves[1].ItemQuantity);
        // Without a parent the refused unit was not hung in any slot, so it cannot stand on the
        // shelf without being counted.
        Assert.Null(extra.itemTransform!.parent);
    }

    /// <summary>The last unit taken and put back at once (it did not fit the box): the shelf is the product's again, in the save too.</summary>
    [Fact]
    public void The_last_unit_put_back_gives_the_shelf_its_product_again_in_the_saved_record()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[2];
        _s.Stock(shelf, ItemType.Bread, 1);
        var unit = shelf.RemoveItemFromShelf();
        // Taking the single unit has already freed the shelf, so putting it back must restore the
        // grid type as well as raise the quantity from 0 to 1.
        Assert.Equal(ShelfGridType.None, rack.rackData.shelves[2].shelfGridType);
        shelf.AddItemBackException(unit);
        Assert.Equal(new Shelf { itemType = ItemType.Bread, shelfGridType = _s.Item(ItemType.Bread).shelfGridType, ItemQuantity = 1 }, rack.rackData.shelves[2]);
        Assert.True(shelf.PriceHolder!.gameObject.activeSelf);
    }

    /// <summary>
    /// A saved shelf that names a product but holds none answers for that product the first time it is asked and is
    /// then free, in the saved record too; taking from it frees it as well.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stocked_shelf_found_empty_is_released_for_any_product(bool askedFirst)
    {
        var salt = StoreScene.ShelfOf(ItemType.Salt, 0);
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        // The entry has to be replaced before SetShelves runs, since that call rebuilds the
        // shelves from the rack's record. The result is a shelf with Salt's grid type and no
        // units.
        rack.rackData.shelves[1] = salt;
        rack.SetShelves();
        var shelf = rack.shelvesHandlers[1];
        Assert.Equal(salt.shelfGridType, shelf.shelfData.shelfGridType);
        Assert.False(shelf.PriceHolder!.gameObject.activeSelf);

        // Asking changes the shelf. The first answer for Bread is true, false, true, because the
        // shelf still counts as Salt's; the same question at the end of the test gets true, true,
        // true. Code that asks twice must expect two different answers.
        if (askedFirst) Assert.Equal(new ShelfResponseToItem(true, false, true), shelf.GetShelfResponse(ItemType.Bread));
        else Assert.True(shelf.RemoveItemFromShelf().isEmpty);
        Assert.Equal(ShelfGridType.None, rack.rackData.shelves[1].shelfGridType);
        Assert.False(shelf.PriceHolder.gameObject.activeSelf);
        Assert.Equal(new ShelfResponseToItem(true, true, true), shelf.GetShelfResponse(ItemType.Bread));
    }

    [Fact]
    public void A_product_of_another_category_is_refused_with_the_rack_kind_it_needs()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[1];
        var answer = shelf.GetShelfResponse(ItemType.StrawBerry);
        // A wrong category turns all three flags false, even the one for space, although this
        // shelf is empty.
        Assert.Equal(new ShelfResponseToItem(false, false, false), answer);
        Assert.Null(shelf.AddItemToShelf(_s.Unit(ItemType.StrawBerry)));
        Assert.Empty(shelf.items);
        Assert.Equal(ShelfGridType.None, rack.rackData.shelves[1].shelfGridType);
        Assert.False(shelf.PriceHolder!.gameObject.activeSelf);
        // The category passed in is the product's, not the rack's, so the text names the kind of
        // rack the player should go to.
        Assert.Equal("Place Products to Fruit & Veg Rack", answer.RefusalText(StorageItemCategory.Fruits_Veges, false));
    }

    /// <summary>
    /// The columns are category, product, space, whether the box is empty, and the text. The first
    /// two rows differ only in the empty box, which turns a full shelf's message into the trash
    /// one. With all flags false the category message wins over the other two. Null means nothing
    /// is refused, even with an empty box. The space at the end of "Products Shelf Must be Same "
    /// is part of the expected text.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, "Not Enough Space on Shelf")]
    [InlineData(true, true, false, true, "Throw To Trash")]
    [InlineData(true, false, true, false, "Products Shelf Must be Same ")]
    [InlineData(false, false, false, false, "Place Products to Frozen Rack")]
    [InlineData(true, true, true, true, null)]
    public void Each_refusal_has_its_own_text(bool category, bool type, bool space, bool boxEmpty, string? text)
    {
        Assert.Equal(text, new ShelfResponseToItem(category, type, space).RefusalText(StorageItemCategory.Frozen, boxEmpty));
    }

    [Fact]
    public void Low_stock_is_noticed_when_two_or_fewer_remain_and_on_every_later_removal()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[2];
        _s.Stock(shelf, ItemType.Salt, 5);
        var noticedAt = new List<int>();
        // The handler gets the shelf itself and notes how many units it holds when notified, so
        // the numbers below are counts after the removal.
        shelf.lowStockNoticed += s => noticedAt.Add(s.items.Count);

        for (int i = 0; i < 5; i++) shelf.RemoveItemFromShelf();
        Assert.Equal(new[] { 2, 1, 0 }, noticedAt); // leaving 4 and 3: no notice
        // An attempt that takes nothing still notifies, which adds a second 0 to the list.
        shelf.RemoveItemFromShelf(); // taking from an empty shelf
        Assert.Equal(new[] { 2, 1, 0, 0 }, noticedAt);
        Assert.Equal(ShelfGridType.None, rack.rackData.shelves[2].shelfGridType);
    }

    [Fact]
    public void Taking_from_an_empty_shelf_gives_an_empty_unit_and_hides_the_price_tag()
    {
        var rack = _s.AddRack(RackType.SingleFridge, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        var unit = shelf.RemoveItemFromShelf();
        Assert.True(unit.isEmpty);
        // The two calls report an empty shelf differently: looking gives null, while taking gives
        // a unit with isEmpty set. Callers need the matching check for each.
        Assert.Null(shelf.checkitemfromShelf());
        Assert.False(shelf.PriceHolder!.gameObject.activeSelf);

        // The tag shows while a unit is left and goes with the last one.
        _s.Stock(shelf, ItemType.Milk, 2);
        shelf.RemoveItemFromShelf();
        Assert.True(shelf.PriceHolder.gameObject.activeSelf);
        shelf.RemoveItemFromShelf();
        Assert.False(shelf.PriceHolder.gameObject.activeSelf);
    }

    /// <summary>A free shelf restored from a record that remembers its last product tags that product at its catalogue price when no price is set.</summary>
    [Fact]
    public void A_free_shelf_remembering_its_product_tags_it_at_the_catalogue_price()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        shelf.SetSHelf(new Shelf { itemType = ItemType.Salt, shelfGridType = ShelfGridType.None, ItemQuantity = 0 });
        // A price of -1 means that none is set, so the tag has to find a product to price, and on
        // this free shelf the remembered Salt is the one it can use.
        shelf.SetShelfItemPrice(-1f);
        float unit = _s.Item(ItemType.Salt).unitPrice;
        // Guards the comparison below: with a catalogue price of zero, a tag that simply showed
        // zero would pass as well.
        Assert.True(unit > 0f);
        Assert.Equal("$" + unit.ToString("F2", CultureInfo.InvariantCulture), shelf.priceTagText!.text);
    }

    /// <summary>
    /// The columns are rack kind, shelf index and expected reach. A bay of the dry double rack has
    /// four levels, so shelf 5 is level 5 - 4 = 1 of the second bay, while shelf 2 is level 2 of
    /// the first. Both freezer rows expect 2, whichever shelf is stocked.
    /// </summary>
    [Theory]
    [InlineData(RackType.Freezer, 0, 2)]
    [InlineData(RackType.Freezer, 1, 2)]
    [InlineData(RackType.DryDoubleRack, 5, 1)]
    [InlineData(RackType.DryDoubleRack, 2, 2)]
    // Three levels per bay: the second bay's shelves 3, 4, 5 are its bottom, middle and top.
    [InlineData(RackType.FruitsDoubleRack, 3, 0)]
    [InlineData(RackType.FruitsDoubleRack, 4, 1)]
    [InlineData(RackType.FruitsDoubleRack, 5, 2)]
    [InlineData(RackType.Meat, 2, 2)]
    public void A_customer_reaches_by_the_shelf_level_in_its_bay_except_into_a_freezer(RackType type, int shelfIndex, int reach)
    {
        var rack = _s.AddRack(type, new Vector3(0, 0, 5));
        // The product must belong to a category the rack accepts, or the shelf would refuse the
        // stock and GetItem would have nothing to find.
        var product = type switch
        {
            RackType.Freezer => ItemType.Nuggets,
            RackType.FruitsDoubleRack => ItemType.Apple,
            RackType.Meat => ItemType.Milk,
            _ => ItemType.Salt,
        };
        _s.Stock(rack.shelvesHandlers[shelfIndex], product, 2);
        var taken = rack.GetItem(product);
        Assert.False(taken.isEmpty);
        // The shelfIndex on a taken unit is the reach level and not the shelf's place in the rack,
        // so it must not be used to index shelvesHandlers. The record below is found by the rack's
        // own index and drops from 2 to 1.
        Assert.Equal(reach, taken.shelfIndex);
        Assert.Equal(1, rack.rackData.shelves[shelfIndex].ItemQuantity);
    }

    [Fact]
    public void Every_rack_kind_is_built_bay_by_bay_from_its_record()
    {
        // Looping over the table of kinds means that a kind added there is checked without a
        // change here.
        foreach (var kind in RackKinds.Shipped.all)
        {
            var rack = _s.AddRack(kind.type, new Vector3(0, 0, 5));
            Assert.Equal(kind.shelfCount, rack.shelvesHandlers.Length);
            Assert.Equal(kind.shelfCount, rack.rackData.shelves.Length);
            Assert.Equal(kind.category, rack.rackData.storageType);
            Assert.Equal(kind.bays, rack.customerPosition.Length);
            for (int j = 0; j < kind.shelfCount; j++)
            {
                var shelf = rack.shelvesHandlers[j].transform;
                // The remainder picks the shelf at the same level in the first bay: with three
                // levels, shelf 4 is compared with shelf 1.
                var first = rack.shelvesHandlers[j % kind.levels].transform;
                // Levels rise within a bay at the record's heights; the next bay starts again at the bottom, to the right.
                Assert.Equal(kind.levelHeights[kind.LevelOf(j)] - kind.levelHeights[0],
                    shelf.localPosition.Y - rack.shelvesHandlers[0].transform.localPosition.Y, 3);
                // Shelves of the first bay skip the comparison, since there the shelf would be
                // compared with itself.
                Assert.True(j < kind.levels || shelf.localPosition.X > first.localPosition.X, $"{kind.type} shelf {j} is not in a bay right of the first");
                Assert.Equal(kind.shelfSpace, ((CornerShop.Engine.BoxCollider)rack.shelvesHandlers[j].shelfCollider!).size);
            }
            // The next rack is built on the same spot, so this one is taken off the list and
            // destroyed at once instead of being left standing inside it.
            _s.racks.racks.Remove(rack);
            CornerShop.Engine.GameObject.DestroyImmediate(rack.gameObject);
        }
    }

    [Fact]
    public void Four_units_are_taken_from_the_first_shelf_holding_the_product_then_the_next()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        _s.Stock(rack.shelvesHandlers[0], ItemType.Salt, 1);
        _s.Stock(rack.shelvesHandlers[1], ItemType.Bread, 3);
        _s.Stock(rack.shelvesHandlers[3], ItemType.Salt, 5);
        var first = rack.shelvesHandlers[0].items.Peek().itemTransform;
        // Both this and the line above must be read before the units are taken. The copied list
        // keeps the top-first order in which removals hand units out.
        var fromSecond = rack.shelvesHandlers[3].items.Take(3).Select(u => u.itemTransform).ToList(); // top first

        // Six units of Salt are in stock and four come back: the one on shelf 0, then three from
        // shelf 3, which keeps 5 - 3 = 2. The bread on shelf 1 is passed over.
        var list = rack.GetItemsList(ItemType.Salt);

        Assert.Equal(4, list.Count);
        Assert.Same(first, list[0].Item.itemTransform);
        Assert.Equal(fromSecond, list.Skip(1).Select(p => p.Item.itemTransform));
        Assert.All(list, p => Assert.Equal(ItemType.Salt, p.Item.itemType));
        Assert.Equal(new[] { 0, 3, 0, 2 }, rack.rackData.shelves.Select(s => s.ItemQuantity));
        Assert.Equal(new[] { ItemType.Bread, ItemType.Salt }, rack.GetItemypes());
        Assert.Equal((2, 3), (rack.CountOf(ItemType.Salt), rack.CountOf(ItemType.Bread)));
        // A product the rack does not hold gives an empty list, not null, so a caller can loop
        // over it without a check.
        Assert.Empty(rack.GetItemsList(ItemType.Milk));
    }

    [Fact]
    public void Without_a_sale_price_the_tag_and_the_customer_use_the_catalogue_price_never_minus_one()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a tag formatted with the current culture
        // would fail here. The finally block puts the old culture back so that it does not leak
        // into other code on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
            var shelf = rack.shelvesHandlers[0];
            float unit = _s.Item(ItemType.Salt).unitPrice;
            Assert.Equal(-1f, _s.dm.shopData.GetUserItemPricingData(ItemType.Salt).salePrice);
            // Three units are enough for the two GetItem calls below, so the shelf still has stock
            // and a tag when the prices are compared.
            _s.Stock(shelf, ItemType.Salt, 3);
            Assert.Equal("$" + unit.ToString("F2", CultureInfo.InvariantCulture), shelf.priceTagText!.text);
            Assert.True(shelf.PriceHolder!.gameObject.activeSelf);
            Assert.Equal(unit, rack.GetItem(ItemType.Salt).itemPrice);

            shelf.SetShelfItemPrice(-1f);
            Assert.DoesNotContain("-1", shelf.priceTagText.text);

            // Two calls are made: one stores the price, the other passes it to the racks for their
            // tags. The tag is checked for the plain "$1234.50", without a thousands separator,
            // and the customer's unit for the same amount.
            _s.dm.shopData.SetUserItemPricingData(ItemType.Salt, 1234.5f);
            _s.racks.UpdateItemDisplayPrice(ItemType.Salt, 1234.5f);
            Assert.Equal("$1234.50", shelf.priceTagText.text);
            Assert.Equal(1234.5f, rack.GetItem(ItemType.Salt).itemPrice);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>Any price the player set, free or a dollar included, is what the tag shows and the customer pays; only "no price" (or a broken negative entry) falls back to the catalogue.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(-1f, true)]
    [InlineData(-2.5f, true)]
    public void The_tag_and_the_customer_use_the_set_price_and_the_catalogue_price_only_when_none_is_set(float salePrice, bool catalogue)
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[1];
        // The price is stored before stocking, so the first tag check covers a shelf that looks
        // the price up itself. The call near the end hands the same value over directly, and both
        // ways must agree.
        _s.dm.shopData.SetUserItemPricingData(ItemType.Salt, salePrice);
        _s.Stock(shelf, ItemType.Salt, 2);
        // A set price of 0 must show as "$0.00" and not fall back, so a check such as "greater
        // than zero" would be wrong. -2.5 falls back just as -1 does.
        float expected = catalogue ? _s.Item(ItemType.Salt).unitPrice : salePrice;
        Assert.Equal("$" + expected.ToString("F2", CultureInfo.InvariantCulture), shelf.priceTagText!.text);
        Assert.Equal(expected, rack.GetItem(ItemType.Salt).itemPrice);
        shelf.SetShelfItemPrice(salePrice);
        Assert.Equal("$" + expected.ToString("F2", CultureInfo.InvariantCulture), shelf.priceTagText.text);
    }

    [Fact]
    public void A_unit_put_back_returns_to_its_slot_on_the_shelf_layer()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        _s.Stock(shelf, ItemType.Bread, 3);
        var unit = shelf.RemoveItemFromShelf();
        // Puts the unit in the state of one held in the hand, without a parent and on the held
        // layer. Putting it back has to undo both, or it would float free of the shelf or stay on
        // the wrong layer.
        unit.itemTransform!.SetParent(null);
        unit.itemTransform.gameObject.SetLayerRecursively(StoreLayers.Held);

        shelf.AddItemBackException(unit);

        // Three units fill slots 0, 1 and 2, and the last one in was taken first, so it belongs in
        // slot 2 again.
        Assert.Same(shelf.shelfGrid!.slots[2], unit.itemTransform.parent);
        Assert.Equal(Vector3.Zero, unit.itemTransform.localPosition);
        Assert.Equal(StoreLayers.Default, unit.itemTransform.gameObject.layer);
        Assert.Equal(3, rack.rackData.shelves[0].ItemQuantity);
        shelf.AddItemBackException(_s.Unit(ItemType.Salt)); // another product is not taken
        Assert.Equal(3, shelf.items.Count);
    }

    [Fact]
    public void A_held_place_button_locks_the_shop_buttons_until_it_is_let_go_left_or_hidden()
    {
        var place = new CornerShop.Engine.Button("Place");
        var locked = new[] { new CornerShop.Engine.Button("Throw"), new CornerShop.Engine.Button("Open") };
        var tracker = ItemplacementEventTracker.Attach(place, true, locked);
        var pointer = new CornerShop.Engine.PointerEventData { pointerId = 1 };
        // Each entry holds a label for the failure message, a way to press and a way to end the
        // press. Hiding the button brings no key or pointer release, so the tracker has to notice
        // that case separately.
        var endings = new (string how, Action press, Action end)[]
        {
            ("released", place.KeyDown, place.KeyUp),
            ("left by the pointer", () => place.OnPointerDown(pointer), () => place.OnPointerExit(pointer)),
            ("hidden", place.KeyDown, () => place.SetActive(false)),
        };
        foreach (var (how, press, end) in endings)
        {
            // Every pass starts with the button shown, since a press needs an active button and
            // one of the endings hides it.
            place.SetActive(true);
            press();
            Assert.True(tracker.BtnPress);
            Assert.All(locked, b => Assert.False(b.interactable));
            end();
            Assert.False(tracker.BtnPress, $"still pressed after being {how}");
            // Clearing the pressed state is not enough: if an ending left the other buttons
            // locked, the player could no longer throw or open.
            Assert.All(locked, b => Assert.True(b.interactable, $"still locked after being {how}"));
        }
    }

    /// <summary>
    /// Restoring a shelf that already holds units gives those back to the pool first and drops their empty layout: the
    /// shelf then holds exactly the new record's units, each standing in a slot of its own, and a record counting more
    /// than the slots is cut to them in the rack's record too.
    /// </summary>
    [Fact]
    public void Restoring_a_stocked_shelf_again_reuses_its_old_units_and_stands_each_new_one_in_its_slot()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        var shelf = rack.shelvesHandlers[0];
        shelf.SetSHelf(StoreScene.ShelfOf(ItemType.Bread, 3));
        // Copied to a list because the restore below changes the shelf's items, and these three
        // objects must be recognised afterwards.
        var first = shelf.items.Select(u => u.itemTransform).ToList();
        var oldGrid = shelf.shelfGrid!;
        int capacity = shelf.capacity;
        int created = CornerShop.Store.ItemManager.Instance!.createdCount;

        shelf.SetSHelf(StoreScene.ShelfOf(ItemType.Bread, capacity + 5));
        // Gives the old layout's removal time to finish before isDestroyed is read.
        _s.RunFor(0.05f);
        // The three old units are reused, so only the difference is newly created: a capacity of
        // 12 would mean 9 new units. The 5 units above capacity must not be created at all.
        Assert.Equal(created + capacity - 3, CornerShop.Store.ItemManager.Instance!.createdCount);
        Assert.All(first, t => Assert.Contains(shelf.items, u => u.itemTransform == t));
        Assert.Equal(capacity, shelf.items.Count);
        Assert.Equal(capacity, rack.rackData.shelves![0].ItemQuantity);
        Assert.True(oldGrid.gameObject.isDestroyed);
        var slots = shelf.shelfGrid!.slots;
        Assert.All(shelf.items, u =>
        {
            Assert.Same(slots[u.itemIndex], u.itemTransform!.parent);
            Assert.Equal(Vector3.Zero, u.itemTransform.localPosition);
        });
        // The loop above would still pass if two units shared an index and stood in the same slot;
        // counting the distinct indexes rules that out.
        Assert.Equal(capacity, shelf.items.Select(u => u.itemIndex).Distinct().Count());
    }

    public void Dispose() => _s.Dispose();
}
