using System.Globalization;
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;
using CornerShop.Tests.Player;

namespace CornerShop.Tests.PlayThrough;

/// <summary>
/// A brand-new game played through its first day with nothing but the keyboard, the mouse and the player's
/// position and view: stock the shelf from the starting crate, price it, bin the crate, open the shop, serve
/// everyone who comes to the counter, end the day, close the game and load it again.
/// </summary>
public sealed class FirstDayTests : IDisposable
{
    private readonly GameFixture _game = new(seed: 7, guidedFirstDay: true);

    private GameHost? _again;

    public void Dispose()
    {
        _again?.Dispose();
        _game.Dispose();
    }

    private GameHost host => _again ?? _game.host;
    private InputState input => host.input;
    private ref ShopData data => ref DataManager.Instance!.shopData;
    private readonly ShopPlayer you;

    public FirstDayTests() => you = new ShopPlayer(() => host);

    [Fact]
    public void A_new_game_is_stocked_priced_opened_served_closed_and_comes_back_after_a_restart()
    {
        _game.Load();
        host.Step();
        // A player who knows the game skips the guided day from the pause menu.
        var tutorial = TutorialHandler.instance!;
        Assert.True(tutorial.canSkip, "the new game did not start with the guided day");
        tutorial.SkipTutorial();
        host.RunFor(TutorialHandler.SlideSeconds + 0.5f);
        Assert.False(tutorial.isTutorialActive);
        float startingCash = data.playerData.userCash;
        you.Listen();
        input.cursorLocked = true;

        var fruitRack = you.RackOf(RackType.FruitsSingleRack);
        var crate = BoxManager.instance!.Boxes.Single();
        Assert.Equal(ItemType.StrawBerry, crate.boxData.productType);
        int inCrate = crate.GetQuantity();
        Assert.True(inCrate > 0);

        // Stock the first shelf of the fruit rack and price the strawberries on the way.
        you.PickUp(crate);
        you.AimAtShelf(fruitRack, 0);
        you.HoldPlace(() => crate.GetQuantity() == 0 && you.PriceSetter.isOpen);
        Assert.Equal(inCrate, fruitRack.shelvesHandlers[0].shelfData.ItemQuantity);
        var strawberry = _game.data.GetItemPricingData(ItemType.StrawBerry);
        Assert.Equal(Extension.ToMoneyText(strawberry.unitPrice), you.PriceSetter.priceText.text);
        float price = you.RaisePrice(0.3f);
        Assert.True(price > strawberry.unitPrice, $"the price did not go up from {strawberry.unitPrice}");
        you.ConfirmPrice();
        Assert.Equal(price, data.GetUserItemPricingData(ItemType.StrawBerry).salePrice);
        Assert.Equal(Extension.ToMoneyText(price), fruitRack.shelvesHandlers[0].priceTagText!.text);

        you.Trash(crate);
        Assert.DoesNotContain(crate, BoxManager.instance!.Boxes);

        you.OpenSign();
        Assert.True(data.isOpened);
        Assert.True(data.dayStats.isWorkingHours);
        you.TakeCounter();

        // Serve everyone who comes to the counter until the closing hour has passed and the shop is empty.
        var shelf = fruitRack.shelvesHandlers[0];
        var hud = UIManager.instance!.cashAndPowerInfo;
        var served = ServeTheDay();
        Assert.Contains(served, s => s.method == PaymentMethod.Card);
        Assert.Contains(served, s => s.method == PaymentMethod.Cash);
        Assert.Equal(inCrate - served.Sum(s => s.bought), shelf.shelfData.ItemQuantity);
        Assert.Equal(served.Count, data.dayStats.servedCustomerCount);
        Assert.Equal(served.Sum(s => s.bill), data.dayStats.income, 3);
        Assert.Equal(served.Sum(s => s.bill) - served.Sum(s => s.bought) * strawberry.unitPrice, data.dayStats.profit, 3);
        float cash = data.playerData.userCash;
        // Ten customers make the first level: its reward is in the wallet and the bar starts over.
        Assert.True(served.Count < 10 || data.playerData.userLevel >= 2, $"{served.Count} customers served and the shop is still at level 1");
        Assert.Equal(served.Count + (data.playerData.userLevel - 1), data.playerData.userXps, 3);
        Assert.Equal(startingCash + served.Sum(s => s.bill) + levelRewards, cash, 3);
        Assert.Equal(CashAndPowerInfo.FormatAmount(cash), hud.cashText.text);
        Assert.False(OnOff.instance!.IsShopOpen, "the sign did not close at the closing hour");

        // End the day from its button, still at the counter, and the next one is ready to open.
        var clock = UIManager.instance!.Timesystem!;
        you.ClickButton("EndDay");
        // The day's statistics come first, line by line; the totals are cleared only by starting the next day.
        var stats = UIManager.instance!.dayStatsHandler!;
        Assert.True(stats.isOpen);
        Assert.False(stats.newDayBtn.activeInHierarchy);
        host.RunFor(2.5f);
        Assert.Equal(("DAY 1", served.Count.ToString(CultureInfo.InvariantCulture)), (stats.dayCount.text, stats.satisfiedCustomerText.text));
        Assert.Equal("+" + Extension.ToMoneyText(data.dayStats.income), stats.incomeText.text);
        Assert.Equal("$" + CashAndPowerInfo.FormatAmount(cash), stats.balanceText.text);
        Assert.Equal(served.Count, data.dayStats.servedCustomerCount);
        you.ClickButton("NewDay");
        Assert.False(stats.isOpen);
        Assert.Equal("DAY 2", clock.daysText.text);
        Assert.Equal(2, data.dayStats.count);
        Assert.Equal(0, data.dayStats.servedCustomerCount);
        Assert.Equal(0f, data.dayStats.income);
        Assert.Equal(("08", ":00", "AM"), (clock.hoursText.text, clock.minutesText.text, clock.timeFormat.text));
        Assert.False(data.dayStats.isDayEnd);
        Assert.False(UIManager.instance!.endDayButton!.activeSelf);
        you.LeaveCounter();

        // Close the window; the game starts again from its data folder with the shop as it was left.
        var rackStock = RacksManager.instance!.racks.Select(r => r.rackData.shelves.Select(s => (s.itemType, s.ItemQuantity)).ToArray()).ToArray();
        new CornerShop.Desktop.AppLifecycle(host).Close();
        host.Dispose();
        _again = new GameHost(GameWorld.Build, new GameHostOptions { dataFolder = _game.dataFolder, seed = 7, frameTime = 0.02f });
        Assert.True(_again.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load again");
        _again.RunFor(0.5f);
        you.Listen();
        ref var loaded = ref DataManager.Instance!.shopData;
        Assert.Equal(cash, loaded.playerData.userCash);
        Assert.Equal(CashAndPowerInfo.FormatAmount(cash), UIManager.instance!.cashAndPowerInfo.cashText.text);
        Assert.Equal(2, loaded.dayStats.count);
        Assert.Equal("DAY 2", UIManager.instance!.Timesystem!.daysText.text);
        Assert.Equal(price, loaded.GetUserItemPricingData(ItemType.StrawBerry).salePrice);
        Assert.Equal(rackStock, RacksManager.instance!.racks.Select(r => r.rackData.shelves.Select(s => (s.itemType, s.ItemQuantity)).ToArray()).ToArray());
        Assert.Empty(BoxManager.instance!.Boxes);
        var shelfAgain = you.RackOf(RackType.FruitsSingleRack).shelvesHandlers[0];
        Assert.Equal(ItemType.StrawBerry, shelfAgain.shelfData.itemType);
        if (shelfAgain.shelfData.ItemQuantity > 0) Assert.Equal(Extension.ToMoneyText(price), shelfAgain.priceTagText!.text);

        // Day 2 opens at the opening hour and its clock runs.
        _again.input.cursorLocked = true;
        you.OpenSign();
        Assert.True(loaded.isOpened);
        Assert.True(loaded.dayStats.isWorkingHours);
        Assert.Equal(8, loaded.dayStats.hours);
        host.RunFor(2f);
        Assert.True(DataManager.Instance!.shopData.dayStats.minutes > 0, "the clock of day 2 does not run");
    }

    // ---- the day at the counter ----

    /// <summary>Cash paid by the level-ups of the day served.</summary>
    private int levelRewards;

    /// <summary>
    /// Serves every customer who lays a basket on the counter until the day has ended and the last one has left;
    /// after each, the wallet on the screen and the day's served count and income have gone up by the bill. The
    /// end-day button stays away while anyone is still inside.
    /// </summary>
    private List<(PaymentMethod method, float bill, int bought)> ServeTheDay()
    {
        var manager = AI_Manager.instance!;
        var hud = UIManager.instance!.cashAndPowerInfo;
        var endDay = UIManager.instance!.endDayButton!;
        var served = new List<(PaymentMethod method, float bill, int bought)>();
        bool done = host.RunUntil(() =>
        {
            Assert.False(endDay.activeInHierarchy && manager.inShopCustomer.Count > 0, "the day could be ended with customers inside");
            if (UIManager.instance!.levelUpHandler!.isOpen) you.ClickButton("KeepPlaying");
            if (you.BasketOnCounter)
            {
                float wallet = data.playerData.userCash;
                int level = data.playerData.userLevel;
                var day = data.dayStats;
                var sale = you.ServeCustomer();
                served.Add(sale);
                // A level reached while serving pays its reward into the wallet too.
                int reward = Enumerable.Range(level + 1, data.playerData.userLevel - level).Sum(l => LevelUpHandler.Reward(l).cash);
                levelRewards += reward;
                Assert.Equal(CashAndPowerInfo.FormatAmount(wallet + sale.bill + reward), hud.cashText.text);
                Assert.Equal(day.servedCustomerCount + 1, data.dayStats.servedCustomerCount);
                Assert.Equal(day.income + sale.bill, data.dayStats.income, 3);
            }
            return !data.dayStats.isWorkingHours && manager.inShopCustomer.Count == 0;
        }, 900f);
        Assert.True(done, $"the day did not end with an empty shop: {data.dayStats.hours}:{data.dayStats.minutes:00}, {manager.inShopCustomer.Count} inside");
        Assert.NotEmpty(served);
        return served;
    }
}
