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

    private void CloseAndReload()
    {
        new CornerShop.Desktop.AppLifecycle(_host!).Close();
        _host!.Dispose();
        _host = new GameHost(GameWorld.Build, new GameHostOptions { seed = 9, dataFolder = _folder, frameTime = 0.02f });
        Assert.True(_host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Products_held_unpaid_are_on_their_shelves_after_a_close_and_paid_ones_are_not(bool oneCustomerPays)
    {
        File.WriteAllText(Path.Combine(_folder, DataReader_Writer.FileName), "not a save");
        var setup = new GameSetup { seed = 5, scenario = BusyDay.Name };
        _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 5, dataFolder = _folder, frameTime = 0.02f });
        Assert.True(_host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load");
        var before = Stock();
        var expected = Stock();

        if (!oneCustomerPays)
        {
            Assert.True(_host.RunUntil(() => Holding().Any(), 120f), "no customer took a product");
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
            Assert.True(_host.RunUntil(() => CheckoutHandler.instance!.currAi is { pickUpItemList.Count: > 0 }, 300f),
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
}
