using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.World;

namespace CornerShop.Tests.Customers;

/// <summary>
/// Customers are not saved: closing the game while they hold products must leave those products on the shelves of
/// the next start, except what they have already paid for.
/// </summary>
public sealed class UnpaidBasketSaveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-baskets-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Application.ResetForTests();
        Application.UseDataFolder(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static (ItemType, int)[][] Stock() =>
        RacksManager.instance!.racks.Select(r => r.shelvesHandlers.Select(s => (s.shelfData.itemType, s.shelfData.ItemQuantity)).ToArray()).ToArray();

    private static IEnumerable<AIController> Holding() =>
        AI_Manager.instance!.inShopCustomer.Where(c => c.pickUpItemList.Count > 0);

    /// <summary>An open shop with every shelf full, its customers about to come in.</summary>
    private void StartBusyDay()
    {
        File.WriteAllText(Path.Combine(_folder, DataReader_Writer.FileName), "not a save");
        var setup = new GameSetup { seed = 5, scenario = BusyDay.Name };
        _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 5, dataFolder = _folder, frameTime = 0.02f });
        Assert.True(_host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load");
    }

    private void CloseAndReload()
    {
        new CornerShop.Desktop.AppLifecycle(_host!).Close();
        _host!.Dispose();
        _host = new GameHost(GameFixture.BuildWithoutTutorial, new GameHostOptions { seed = 9, dataFolder = _folder, frameTime = 0.02f });
        Assert.True(_host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Products_held_unpaid_are_on_their_shelves_after_a_close_and_paid_ones_are_not(bool oneCustomerPays)
    {
        StartBusyDay();
        var before = Stock();
        var expected = Stock();

        if (!oneCustomerPays)
        {
            Assert.True(_host!.RunUntil(() => Holding().Any(), 120f), "no customer took a product");
            Assert.Equal(0, DataManager.Instance!.CustomerServerd);
            Assert.NotEqual(before, Stock());

            // A save while playing carries the units back in the record only: shelves and baskets stay as they are.
            var live = Stock();
            var held = Holding().ToDictionary(c => c, c => c.pickUpItemList.Count);
            DataManager.Instance!.GatherAllData();
            Assert.Equal(live, Stock());
            Assert.All(held, h => Assert.Equal(h.Value, h.Key.pickUpItemList.Count));
            Assert.Equal(before, DataManager.Instance!.shopData.racksData.Select(r => r.shelves.Select(s => (s.itemType, s.ItemQuantity)).ToArray()).ToArray());
        }
        else
        {
            Assert.True(_host!.RunUntil(() => CheckoutHandler.instance!.currAi is { pickUpItemList.Count: > 0 }, 300f),
                "no customer reached the counter");
            var payer = CheckoutHandler.instance!.currAi!;
            var racks = RacksManager.instance!.racks;
            foreach (var unit in payer.pickUpItemList)
            {
                int r = racks.IndexOf(unit.shelf!.rack);
                expected[r][unit.shelf.shelfIndex].Item2--;
            }
            float cash = DataManager.Instance!.shopData.playerData.userCash;
            foreach (var unit in payer.pickUpItemList) CheckoutHandler.instance.BillItem(unit);
            CheckoutHandler.instance.CustomerCleared(PaymentMethod.Card, 0f, 0f);
            Assert.True(DataManager.Instance!.shopData.playerData.userCash > cash, "the bill was not paid");
        }

        CloseAndReload();
        Assert.Equal(expected, Stock());
    }

    [Fact]
    public void A_unit_whose_shelf_was_filled_again_is_saved_on_a_free_shelf_of_its_kind()
    {
        StartBusyDay();
        var expected = Stock();
        Assert.True(_host!.RunUntil(() => Holding().Any(), 120f), "no customer took a product");

        var held = Holding().SelectMany(c => c.pickUpItemList).ToList();
        var source = held[0].shelf!;
        var type = held[0].Item.itemType;
        var rack = source.rack;
        Assert.All(held.Where(u => u.Item.itemType == type), u => Assert.Same(source, u.shelf));
        Assert.DoesNotContain(RacksManager.instance!.racks.SelectMany(r => r.shelvesHandlers), s => s.shelfData.shelfGridType == ShelfGridType.None);
        var free = rack.shelvesHandlers.First(s => s != source && s.shelfData.itemType != type && held.All(u => u.shelf != s));

        // The player clears one shelf and fills the customer's source shelf up again.
        Restock(free, type, 0);
        Restock(source, type, source.capacity);

        int r = RacksManager.instance.racks.IndexOf(rack);
        expected[r][source.shelfIndex] = (type, source.capacity);
        expected[r][free.shelfIndex] = (type, held.Count(u => u.shelf == source));

        CloseAndReload();
        Assert.Equal(expected, Stock());
    }

    public enum Meanwhile { SourceShelfTookAnotherProduct, EarlierShelfOfTheFirstRackHasTheProductWithRoom }

    /// <summary>
    /// The player changes the shelves around a customer's basket before closing: the saved shelves must hold exactly
    /// what they held, with the customer's units back where they came from or, if that shelf now sells something
    /// else, on a free shelf, never on a shelf of another product and never moved to an earlier shelf of the same one.
    /// </summary>
    [Theory]
    [InlineData(Meanwhile.SourceShelfTookAnotherProduct)]
    [InlineData(Meanwhile.EarlierShelfOfTheFirstRackHasTheProductWithRoom)]
    public void The_saved_shelves_after_a_mid_day_close_hold_exactly_what_they_held(Meanwhile meanwhile)
    {
        StartBusyDay();
        var expected = Stock();
        var racks = RacksManager.instance!.racks;
        var first = racks[0];
        List<PickUpItem> Held() => Holding().SelectMany(c => c.pickUpItemList).ToList();
        bool Ready() => meanwhile == Meanwhile.SourceShelfTookAnotherProduct
            ? Held().Count > 0
            : Held() is var h && h.Any(u => u.shelf!.rack == first && u.shelf.shelfIndex > 0) && h.All(u => u.shelf != first.shelvesHandlers[0]);
        Assert.True(_host!.RunUntil(Ready, 300f), "no customer took the products this case needs");

        var held = Held();
        if (meanwhile == Meanwhile.SourceShelfTookAnotherProduct)
        {
            var source = held[0].shelf!;
            var type = held[0].Item.itemType;
            var rack = source.rack;
            Assert.All(held.Where(u => u.Item.itemType == type), u => Assert.Same(source, u.shelf));
            var free = rack.shelvesHandlers.First(s => s != source && held.All(u => u.shelf != s));
            var other = DataManager.Instance!.GetPricingData().itemsData.records
                .First(p => p.itemType != type && p.itemType != ItemType.None && p.categoryType == rack.rackData.storageType).itemType;

            // The player empties the source shelf and starts it on another product (with room to spare), and clears a shelf.
            Restock(source, other, 1);
            Restock(free, type, 0);
            int r = racks.IndexOf(rack);
            expected[r][source.shelfIndex] = (other, 1);
            expected[r][free.shelfIndex] = (type, held.Count(u => u.shelf == source));
        }
        else
        {
            var unit = held.First(u => u.shelf!.rack == first && u.shelf.shelfIndex > 0);
            var type = unit.Item.itemType;
            var earlier = first.shelvesHandlers[0];

            // The first shelf of the first rack is turned over to the same product, one short of full.
            int full = DataManager.Instance!.GetShelfGrid(DataManager.Instance.GetItemPricingData(type).shelfGridType)!.Capacity;
            Restock(earlier, type, full - 1);
            expected[0][0] = (type, full - 1);
        }

        CloseAndReload();
        Assert.Equal(expected, Stock());
    }

    public enum Emptied { SourceStaysFree, SourceTookAnotherProduct }

    /// <summary>
    /// A customer takes every unit of a shelf and the game is saved before it pays: the units are saved back on the
    /// shelf they came from, not on an earlier free shelf; when that shelf has meanwhile taken another product, on a
    /// later shelf of the same product with room, once each, and the free shelf stays free.
    /// </summary>
    [Theory]
    [InlineData(Emptied.SourceStaysFree)]
    [InlineData(Emptied.SourceTookAnotherProduct)]
    public void Units_from_a_shelf_a_customer_emptied_are_saved_once_where_they_belong(Emptied meanwhile)
    {
        using var shop = new CustomerShop();
        var rack = shop.AddRack(-2f, 5f, (ItemType.None, 0), (ItemType.Salt, 2), (ItemType.Salt, 1));
        var customer = shop.manager.FemaleCustomerPool;
        shop.manager.inShopCustomer.Add(customer);
        customer.pickUpItemList.Add(rack.GetItem(ItemType.Salt));
        customer.pickUpItemList.Add(rack.GetItem(ItemType.Salt));
        Assert.All(customer.pickUpItemList, u => Assert.Same(rack.shelvesHandlers[1], u.shelf));
        Assert.Equal(ShelfGridType.None, rack.rackData.shelves[1].shelfGridType);
        if (meanwhile == Emptied.SourceTookAnotherProduct)
            Assert.NotNull(rack.shelvesHandlers[1].AddItemToShelf(ItemManager.Instance!.GetPooledItem(ItemType.Bread)));

        DataManager.Instance!.GatherAllData();
        var saved = DataManager.Instance.shopData.racksData.Single().shelves.Select(s => (s.shelfGridType != ShelfGridType.None ? s.itemType : ItemType.None, s.ItemQuantity));
        var expected = meanwhile == Emptied.SourceStaysFree
            ? new[] { (ItemType.None, 0), (ItemType.Salt, 2), (ItemType.Salt, 1), (ItemType.None, 0) }
            : new[] { (ItemType.None, 0), (ItemType.Bread, 1), (ItemType.Salt, 3), (ItemType.None, 0) };
        Assert.Equal(expected, saved);
    }

    /// <summary>Empties <paramref name="shelf"/> into the pool, then puts <paramref name="count"/> units of <paramref name="type"/> on it.</summary>
    private static void Restock(ShelfHandler shelf, ItemType type, int count)
    {
        while (shelf.items.Count > 0) ItemManager.Instance!.ReturnPooledItem(shelf.RemoveItemFromShelf());
        while (shelf.items.Count < count)
        {
            var unit = ItemManager.Instance!.GetPooledItem(type);
            var slot = shelf.AddItemToShelf(unit);
            Assert.NotNull(slot);
            unit.itemTransform!.SetParent(slot, worldPositionStays: false);
        }
    }
}
