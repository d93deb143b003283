using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.Tests.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Data;

/// <summary>
/// A short session in the real game (shop opened, clock running, a price set, the wallet changed, customers
/// shopping), closed and started again: every saved field comes back, the screen shows it, and saving the
/// reloaded game at once writes the same record.
/// </summary>
public sealed class PlayedSessionSaveTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    private GameFixture Start(ShopData save)
    {
        _game?.Dispose();
        _game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(save)));
        _game.Load();
        return _game;
    }

    private ShopData QuitAndRead()
    {
        _game!.host.Quit();
        return SaveSerializer.Read<ShopData>(Path.Combine(_game.dataFolder, DataReader_Writer.FileName));
    }

    private static ShopData StockedGame()
    {
        var d = DataScene.Content.newGameData.DeepCopy();
        d.racksData = new List<RackDatum>
        {
            StoreScene.RackRecord(RackType.DryDoubleRack, new Vector3(-3.3f, 0, 4f), 90f,
                StoreScene.ShelfOf(ItemType.Salt, 6), StoreScene.ShelfOf(ItemType.Bread, 6), default, default, default, StoreScene.ShelfOf(ItemType.Salt, 6)),
        };
        d.boxesData = new List<BoxDatum>
        {
            StoreScene.BoxRecord(ItemType.Milk, 12, new Vector3(3.6f, 0.2f, 9.1f)),
            StoreScene.CrateRecord(RackType.Meat, new Vector3(3.6f, 0.3f, 8.3f)),
        };
        d.latestLicenseIndex = 2;
        d.playerData.userXps = 37f;
        d.playerData.userLevel = 3;
        d.cashierData.CashierIndex = 2;
        d.gameSettings.musicVolume = 0.3f;
        d.dayStats.servedCustomerCount = 3;
        d.dayStats.income = 12.75f;
        d.orderData = new List<OrderDatum>
        {
            new() { durationInSeconds = 40, ItemType = ItemType.Bread, RackType = RackType.none, bulkQuantitiy = 2, energy = 3, startingDateTime = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Local) },
        };
        return d;
    }

    // The parts of a record that may honestly differ between two saves a moment apart: the time stamp, the clock
    // minute that ran on while saving was being armed, and boxes that settled by a few centimetres.
    private static ShopData Settled(ShopData d, ShopData reference)
    {
        var c = d.DeepCopy();
        c.dayStats.gameClosingTime = reference.dayStats.gameClosingTime;
        if (c.dayStats.hours == reference.dayStats.hours && Math.Abs(c.dayStats.minutes - reference.dayStats.minutes) <= 1)
            c.dayStats.minutes = reference.dayStats.minutes;
        for (int i = 0; i < c.racksData.Count && i < reference.racksData.Count; i++)
        {
            var r = c.racksData[i];
            if (Close(r.transformData, reference.racksData[i].transformData, 1e-3f)) r.transformData = reference.racksData[i].transformData;
            c.racksData[i] = r;
        }
        for (int i = 0; i < c.boxesData.Count && i < reference.boxesData.Count; i++)
        {
            var b = c.boxesData[i];
            if (Close(b.transformData, reference.boxesData[i].transformData, 0.05f)) b.transformData = reference.boxesData[i].transformData;
            c.boxesData[i] = b;
        }
        return c;
    }

    private static bool Close(TransformData a, TransformData b, float metres) =>
        Vector3.Distance(a.GetPos(), b.GetPos()) < metres
        && Vector3.Distance(a.GetScale(), b.GetScale()) < 1e-3f
        && Quaternion.Dot(Rotation.Euler(a.eulerX, a.eulerY, a.eulerZ), Rotation.Euler(b.eulerX, b.eulerY, b.eulerZ)) is var dot && MathF.Abs(dot) > 0.9999f;

    [Fact]
    public void A_played_session_comes_back_whole_after_a_restart()
    {
        var game = Start(StockedGame());
        var ui = UIManager.instance!;

        // Play: open the shop, set a price above the market, take some cash, let the clock and the customers run.
        OnOff.instance!.InteractWithBtn();
        var salt = game.data.GetItemPricingData(ItemType.Salt);
        var panel = ui.priceSetter!;
        panel.OpenFor(ItemType.Salt);
        panel.priceSlider.value = panel.SliderPosition(salt.marketPrice + (salt.maxPrice - salt.marketPrice) * 0.4f);
        panel.OpenPriceSetPanel(false);
        Assert.False(panel.isOpen);
        ui.cashAndPowerInfo.AddCash(12.5f);
        game.RunFor(50f);

        var first = QuitAndRead();
        Assert.True(first.isOpened);
        Assert.True(first.dayStats.isWorkingHours);
        Assert.True(first.dayStats.hours > 8, $"the clock stood at {first.dayStats.hours}:{first.dayStats.minutes}");
        Assert.True(first.GetUserItemPricingData(ItemType.Salt).salePrice > salt.marketPrice);
        Assert.True(first.GetUserItemPricingData(ItemType.Salt).powerConsumed > 0);
        Assert.Equal((2, 37f, 2, 0.3f, 3, 12.75f), (first.latestLicenseIndex, first.playerData.userXps, first.cashierData.CashierIndex,
            first.gameSettings.musicVolume, first.dayStats.servedCustomerCount, first.dayStats.income));

        // Start again: the screen shows the saved game.
        game = Start(first);
        ui = UIManager.instance!;
        Assert.Equal(CashAndPowerInfo(first.playerData.userCash), ui.cashAndPowerInfo.cashText.text);
        Assert.Equal(first.playerData.userEnergy.ToString(), ui.cashAndPowerInfo.powerText.text);
        Assert.Equal(CornerShop.Progression.TimeSystem.DayLabel(first.dayStats.count), ui.Timesystem!.daysText.text);
        Assert.Equal(CornerShop.Progression.TimeSystem.HoursLabel(first.dayStats.hours), ui.Timesystem.hoursText.text);
        Assert.True(OnOff.instance!.IsShopOpen);
        Assert.Equal(first.orderData.Count, game.shopData.orderData.Count);

        // ...and saving it at once writes the record it was loaded from.
        var second = QuitAndRead();
        Assert.Equal(first.racksData.Count, second.racksData.Count);
        Assert.Equal(first.boxesData.Count, second.boxesData.Count);
        Assert.Equal(SaveSerializer.Serialize(first), SaveSerializer.Serialize(Settled(second, first)));
    }

    private static string CashAndPowerInfo(float cash) => CornerShop.Progression.CashAndPowerInfo.FormatAmount(cash);
}
