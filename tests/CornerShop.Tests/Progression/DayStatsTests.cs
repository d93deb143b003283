using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Tests.Data;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

/// <summary>The end-of-day statistics panel and the day's totals, which only the next day clears.</summary>
public sealed class DayStatsTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    private static DayStatsHandler stats => UIManager.instance!.dayStatsHandler!;
    private static TimeSystem clock => UIManager.instance!.Timesystem!;
    private ref DayStats day => ref _game!.shopData.dayStats;

    private GameFixture Start(ShopData? save = null)
    {
        _game?.Dispose();
        _game = save is { } s
            ? new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(s)))
            : new GameFixture();
        _game.Load();
        return _game;
    }

    private ShopData QuitAndRead()
    {
        _game!.host.Quit();
        return SaveSerializer.Read<ShopData>(Path.Combine(_game.dataFolder, DataReader_Writer.FileName));
    }

    /// <summary>A day over at the closing hour with the shop empty and these totals.</summary>
    private static ShopData EndedDay(int served, float income, float supplies, float other)
    {
        var d = DataScene.Content.newGameData.DeepCopy();
        d.tutorialData.isTutorialActive = false; // a day played past the guided first day
        d.dayStats.hours = 20;
        d.dayStats.isWorkingHours = false;
        d.dayStats.isDayEnd = true;
        d.dayStats.servedCustomerCount = served;
        d.dayStats.income = income;
        d.dayStats.suppliesPurchasedAmount = supplies;
        d.dayStats.otherExpense = other;
        return d;
    }

    [Theory]
    [InlineData(50f, 60f, 0f, "-$10", false)]
    [InlineData(80f, 20.5f, 10f, "+$49.5", true)]
    [InlineData(30f, 20f, 10f, "+$0", true)]
    public void The_panel_reveals_the_ended_day_line_by_line_and_the_result_in_its_colour(float income, float supplies, float other, string result, bool profit)
    {
        var game = Start(EndedDay(4, income, supplies, other));
        Assert.True(UIManager.instance!.endDayButton!.activeSelf);
        // A game loaded at the end of a day is told to end it, not to open the shop.
        Assert.Equal(string.Concat(ObjectiveBanner.EndDay), TutorialHandler.instance!.objectiveBanner!.objectiveText);

        clock.DayEndButton();
        Assert.True(stats.isOpen);
        Assert.False(stats.newDayBtn.activeSelf);
        Assert.False(stats.incomeText.activeSelf);
        Assert.False(CornerShop.Player.UICanvasControllerInput.Instance!.isShown, "the play controls stay over the statistics");
        // One more line every 0.35 s: income, supplies, other costs, the result, the balance, then the button.
        var lines = new[] { stats.incomeText, stats.supplyCostText, stats.otherCostText, stats.profitText, stats.balanceText };
        game.RunFor(0.15f);
        for (int shown = 0; shown <= lines.Length; shown++)
        {
            Assert.Equal(Enumerable.Range(0, lines.Length).Select(i => i < shown), lines.Select(l => l.activeSelf));
            Assert.False(stats.newDayBtn.activeSelf);
            game.RunFor(DayStatsHandler.waitTime);
        }
        Assert.Equal(("DAY 1", "4"), (stats.dayCount.text, stats.satisfiedCustomerText.text));
        Assert.True(stats.incomeText.activeSelf);

        game.RunFor(0.2f);
        Assert.Equal(("+" + Extension.ToMoneyText(income), "-" + Extension.ToMoneyText(supplies), "-" + Extension.ToMoneyText(other)),
            (stats.incomeText.text, stats.supplyCostText.text, stats.otherCostText.text));
        Assert.Equal(result, stats.profitText.text);
        Assert.Equal(profit ? stats.profitColor : stats.lossColor, stats.profitText.color);
        Assert.Equal("$40", stats.balanceText.text);
        Assert.True(stats.newDayBtn.activeSelf);
        // The totals wait for the new-day button.
        Assert.Equal((4, income), (day.servedCustomerCount, day.income));

        stats.newDayBtn.Click();
        Assert.False(stats.isOpen);
        Assert.True(CornerShop.Player.UICanvasControllerInput.Instance.isShown);
        Assert.Equal((2, 0, 0f, 0f, 0f, 0f), (day.count, day.servedCustomerCount, day.income, day.suppliesPurchasedAmount, day.otherExpense, day.profit));
        Assert.Equal(clock.shopOpeningHour, day.hours);

        // With the panel gone a late new-day call leaves the new day's takings alone.
        day.income = 5f;
        day.servedCustomerCount = 1;
        stats.StartNewDay();
        Assert.Equal((1, 5f), (day.servedCustomerCount, day.income));
    }

    [Theory]
    [InlineData(false, false, 8, 1, null)]   // before opening
    [InlineData(true, false, 14, 1, null)]   // mid-day
    [InlineData(true, false, 20, 1, null)]   // working at the closing hour: the clock ends the day itself
    [InlineData(false, true, 20, 1, null)]   // closed, the end-day button waiting
    [InlineData(false, false, 20, 2, "DAY 1")] // closed on the statistics panel of day 1
    [InlineData(false, false, 21, 4, "DAY 3")]
    public void Only_a_game_closed_on_the_statistics_panel_loads_with_the_panel_up(bool working, bool dayEnd, int hours, int count, string? shown)
    {
        var d = DataScene.Content.newGameData.DeepCopy();
        d.tutorialData.isTutorialActive = false;
        d.dayStats.isWorkingHours = working;
        d.dayStats.isDayEnd = dayEnd;
        d.dayStats.hours = hours;
        d.dayStats.count = count;
        var game = Start(d);
        game.RunFor(0.5f);
        Assert.Equal(shown != null, stats.isOpen);
        if (shown == null) return;
        Assert.Equal(shown, stats.dayCount.text);
        // The panel hides the play controls until its new-day button brings them back with the next day.
        Assert.False(CornerShop.Player.UICanvasControllerInput.Instance!.isShown);
        game.RunFor(2.5f);
        CornerShop.Monetization.ADSCaller.ClearRequests();
        stats.newDayBtn.Click();
        Assert.True(CornerShop.Player.UICanvasControllerInput.Instance.isShown);
        Assert.Equal((count, clock.shopOpeningHour, false), (day.count, day.hours, stats.isOpen));
        // The new day brings the rating request on its day, and an advert on the others.
        bool rating = Review_Manager.instance!.rateUs.isOpen;
        Assert.Equal(count == Review_Manager.instance.GatheredDataForReview, rating);
        Assert.Equal(rating ? Array.Empty<CornerShop.Monetization.AdCallLocation>() : new[] { CornerShop.Monetization.AdCallLocation.InterIdle },
            CornerShop.Monetization.ADSCaller.interstitialRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_day_brings_the_play_controls_back_only_if_they_were_up_when_the_day_was_ended(bool controlsUp)
    {
        var game = Start(EndedDay(2, 10f, 0f, 0f));
        var controls = CornerShop.Player.UICanvasControllerInput.Instance!;
        controls.ShowPanel(controlsUp);
        clock.DayEndButton();
        Assert.False(controls.isShown);
        game.RunFor(2.5f);
        stats.newDayBtn.Click();
        Assert.Equal(controlsUp, controls.isShown);
    }

    [Fact]
    public void Day_totals_survive_a_reload_mid_day_and_one_on_the_statistics_panel_and_reset_on_the_next_day_only()
    {
        // Mid-day, working hours running.
        var d = DataScene.Content.newGameData.DeepCopy();
        d.isOpened = true;
        d.dayStats.hours = 14;
        d.dayStats.isWorkingHours = true;
        d.dayStats.servedCustomerCount = 7;
        d.dayStats.income = 31.25f;
        d.dayStats.suppliesPurchasedAmount = 12f;
        d.dayStats.otherExpense = 40f;
        Start(d);
        _game!.RunFor(3f);
        var saved = QuitAndRead();
        Assert.Equal((7, 31.25f, 12f, 40f), (saved.dayStats.servedCustomerCount, saved.dayStats.income, saved.dayStats.suppliesPurchasedAmount, saved.dayStats.otherExpense));

        // The day is over and ended; the game closes while the statistics are on the screen.
        saved.dayStats.hours = 20;
        saved.dayStats.isWorkingHours = false;
        saved.dayStats.isDayEnd = true;
        saved.isOpened = false;
        Start(saved);
        clock.DayEndButton();
        var onPanel = QuitAndRead();
        Assert.Equal((2, 7, 31.25f), (onPanel.dayStats.count, onPanel.dayStats.servedCustomerCount, onPanel.dayStats.income));

        // Back in the game the panel is up again for the day that ended, and its totals are not carried into day 2.
        Start(onPanel);
        Assert.True(stats.isOpen);
        _game!.RunFor(2.5f);
        Assert.Equal(("DAY 1", "7"), (stats.dayCount.text, stats.satisfiedCustomerText.text));
        stats.StartNewDay();
        Assert.Equal((2, 0, 0f, 0f, 0f), (day.count, day.servedCustomerCount, day.income, day.suppliesPurchasedAmount, day.otherExpense));
        Assert.False(stats.isOpen);
    }
}

/// <summary>The objective banner through a day after the tutorial: open the shop, serve everyone, end the day.</summary>
public sealed class ObjectiveBannerTests : IDisposable
{
    private readonly CornerShop.Tests.Customers.CustomerShop _shop = new();

    public void Dispose() => _shop.Dispose();

    [Fact]
    public void Closing_with_customers_inside_says_why_end_day_has_not_appeared_until_the_last_one_has_left()
    {
        var banner = CornerShop.Progression.TutorialHandler.instance!.objectiveBanner!;
        var endDay = UIManager.instance!.endDayButton!;
        Assert.Equal(string.Concat(ObjectiveBanner.OpenShop), banner.objectiveText);
        Assert.Equal(("Open the shop to allow ", "customers to enter", "!"), (banner.parts[0].text, banner.parts[1].text, banner.parts[2].text));
        Assert.True(banner.isShown);

        _shop.Open();
        Assert.False(banner.isShown);
        var rack = _shop.AddRack(-3.3f, 4.0f, (CornerShop.Data.ItemType.Bread, 8));
        var served = _shop.ServeAtCounter(afterSeconds: 20f);
        var ai = _shop.Enter(new[] { rack }, count: 1);
        _shop.day.hours = _shop.clock.shopClosingHour;

        Assert.True(_shop.RunUntil(() => !_shop.day.isWorkingHours, 5f), "the day did not close");
        Assert.True(ai.inShop);
        Assert.Equal("You cannot end Day without dealing All customers in the SHop!", banner.objectiveText);
        Assert.Equal(("You cannot end Day without dealing ", "All customers", " in the SHop!"),
            (banner.parts[0].text, banner.parts[1].text, banner.parts[2].text));
        Assert.True(banner.isShown);
        Assert.False(endDay.activeSelf);

        Assert.True(_shop.RunUntil(() => _shop.manager.inShopCustomer.Count == 0, 120f), "the customer never left");
        Assert.Single(served);
        Assert.Equal("End Day to Start Next Day!", banner.objectiveText);
        Assert.Equal(("End Day to ", "Start Next Day", "!"), (banner.parts[0].text, banner.parts[1].text, banner.parts[2].text));
        Assert.True(endDay.activeSelf);

        _shop.clock.DayEndButton();
        Assert.False(banner.isShown);
        // The shop stays closed at the closing hour while the statistics are up: nothing asks to open it yet.
        _shop.RunFor(0.5f);
        Assert.False(banner.isShown);
        UIManager.instance!.dayStatsHandler!.StartNewDay();
        Assert.Equal(string.Concat(ObjectiveBanner.OpenShop), banner.objectiveText);
        Assert.True(banner.isShown);
    }
}
