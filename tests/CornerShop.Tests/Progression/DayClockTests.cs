using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

public sealed class DayClockTests : IDisposable
{
    private GameFixture? _game;
    private TimeSystem clock => UIManager.instance!.Timesystem!;
    private ref DayStats day => ref DataManager.Instance!.shopData.dayStats;

    public void Dispose() => _game?.Dispose();

    private void Start(Action<string>? prepare = null, float realMinutesPerHalfDay = 12f)
    {
        _game = new GameFixture(prepare);
        _game.Load();
        // With 12 real minutes per half day, one game minute passes per real second.
        clock.fullDayOfRealTimeMinutes = realMinutesPerHalfDay;
        clock.StartDay();
    }

    /// <summary>What the sign does when it opens: the shop is open and the working hours start.</summary>
    private void OpenShop()
    {
        DataManager.Instance!.shopData.isOpened = true;
        clock.DayStart();
        clock.WorkingHoursStarted(true);
    }

    /// <summary>Ends the day from its button and starts the next one from the statistics panel's button.</summary>
    private void EndDayAndStartNext()
    {
        clock.DayEndButton();
        // The end-day button goes as soon as it is pressed, while the statistics are up.
        Assert.False(UIManager.instance!.endDayButton!.activeSelf);
        UIManager.instance!.dayStatsHandler!.StartNewDay();
    }

    private string Face => clock.hoursText.text + clock.minutesText.text + " " + clock.timeFormat.text;

    [Theory]
    [InlineData(8, "08", "AM")]
    [InlineData(9, "09", "AM")]
    [InlineData(11, "11", "AM")]
    [InlineData(12, "12", "PM")]
    [InlineData(13, "01", "PM")]
    [InlineData(21, "09", "PM")]
    [InlineData(22, "10", "PM")]
    [InlineData(23, "11", "PM")]
    [InlineData(0, "00", "AM")]
    public void Hours_show_on_a_twelve_hour_face(int hours, string face, string ampm)
    {
        Assert.Equal(face, TimeSystem.HoursLabel(hours));
        Assert.Equal(ampm, TimeSystem.AmPm(hours));
    }

    [Theory]
    [InlineData(0, ":00")]
    [InlineData(7, ":07")]
    [InlineData(9, ":09")]
    [InlineData(10, ":10")]
    [InlineData(42, ":42")]
    public void Minutes_show_with_two_digits(int minute, string text) => Assert.Equal(text, TimeSystem.MinutesLabel(minute));

    [Fact]
    public void The_clock_stands_still_before_the_shop_opens_and_runs_a_game_minute_per_second_after()
    {
        Start();
        Assert.Equal(TimeSystem.HoursLabel(clock.shopOpeningHour) + ":00 " + TimeSystem.AmPm(clock.shopOpeningHour), Face);
        _game!.RunFor(5f);
        Assert.Equal((8, 0), (day.hours, day.minutes));

        OpenShop();
        _game!.RunFor(30.01f);
        Assert.Equal((8, 30), (day.hours, day.minutes));
        Assert.Equal("08:30 AM", Face);
        Assert.Equal("DAY 1", clock.daysText.text);
    }

    [Fact]
    public void The_hour_advances_once_at_each_minute_zero_but_not_at_the_opening()
    {
        Start();
        OpenShop();
        _game!.RunFor(59.5f);
        Assert.Equal("08:59 AM", Face);
        _game!.RunFor(1f);
        Assert.Equal("09:00 AM", Face);
        _game!.RunFor(0.4f); // every fixed step of minute 0 sees the same minute
        Assert.Equal(9, day.hours);
        _game!.RunFor(178.6f);
        Assert.Equal("11:59 AM", Face);
        _game!.RunFor(1f);
        Assert.Equal("12:00 PM", Face);
        _game!.RunFor(60f);
        Assert.Equal("01:00 PM", Face);
    }

    [Fact]
    public void The_closing_hour_ends_the_day_once_and_with_an_empty_shop_shows_the_end_day_button()
    {
        Start();
        int ended = 0;
        clock.OnDayEnded += () => ended++;
        OpenShop();
        day.hours = clock.shopClosingHour - 1;
        clock.calculateSeconds = 59.5f;
        clock.shopAlreadyOpened = true;

        _game!.RunFor(3f);

        Assert.Equal(1, ended);
        Assert.Equal((clock.shopClosingHour, 0), (day.hours, day.minutes));
        Assert.False(day.isWorkingHours);
        Assert.True(day.isDayEnd);
        var button = UIManager.instance!.endDayButton!;
        Assert.True(button.activeInHierarchy);
        Assert.True(button.children[1].activeSelf); // the day-1 hint

        _game!.RunFor(5f);
        Assert.Equal(1, ended);
        Assert.Equal(":00", clock.minutesText.text);
    }

    [Fact]
    public void Ending_the_day_moves_to_the_next_day_before_opening_with_fresh_totals()
    {
        Start();
        OpenShop();
        day.income = 55f;
        day.servedCustomerCount = 4;
        day.hours = clock.shopClosingHour - 1;
        clock.calculateSeconds = 59.5f;
        clock.shopAlreadyOpened = true;
        _game!.RunFor(2f);

        // The closing hour's sky is the night's.
        var sky = _game!.scene.renderSettings;
        Assert.Equal((1f, Color.Lerp(clock.DayColor, clock.NightColor, 1f), Color.Lerp(clock.daySky, clock.nightSky, 1f)), (sky.nightBlend, sky.sunColor, sky.skyColor));

        ADSCaller.ClearRequests();
        EventsTracker.Clear();
        clock.DayEndButton();
        // The statistics panel shows the ended day; its totals stay until the next day is started from it.
        Assert.Equal((2, 4, 55f), (day.count, day.servedCustomerCount, day.income));
        Assert.Equal(new[] { AdCallLocation.InterIdle }, ADSCaller.interstitialRequests);
        UIManager.instance!.dayStatsHandler!.StartNewDay();

        Assert.Equal(2, day.count);
        Assert.Equal("DAY 2", clock.daysText.text);
        Assert.False(day.isDayEnd);
        Assert.False(day.isWorkingHours);
        Assert.Equal(clock.shopOpeningHour, day.hours);
        Assert.Equal((0, 0f), (day.servedCustomerCount, day.income));
        Assert.False(UIManager.instance!.endDayButton!.activeSelf);
        // The new morning has the day's sky again, and the new day is reported with its number.
        Assert.Equal((0f, 0f, clock.DayColor, clock.daySky), (clock.skyboxHours, sky.nightBlend, sky.sunColor, sky.skyColor));
        var started = Assert.Single(EventsTracker.recentEvents, e => e.name == "dayStarted").parameters!;
        Assert.Equal("2", started["dayCount"]);

        // Day 2 opens at minute 0 of the opening hour, closes at the closing hour too, and its end-day button has no hint.
        OpenShop();
        _game!.RunFor(0.5f);
        Assert.Equal((clock.shopOpeningHour, 0), (day.hours, day.minutes));
        int ended = 0;
        clock.OnDayEnded += () => ended++;
        day.hours = clock.shopClosingHour;
        _game!.RunFor(0.1f);
        Assert.Equal((1, true, false), (ended, day.isDayEnd, day.isWorkingHours));
        Assert.True(UIManager.instance!.endDayButton!.activeSelf);
        Assert.False(UIManager.instance!.endDayButton!.children[1].activeSelf);
    }

    [Fact]
    public void Without_a_statistics_panel_ending_the_day_prepares_the_next_at_once()
    {
        Start();
        GameObject.Destroy(UIManager.instance!.dayStatsHandler!);
        _game!.RunFor(0.1f);
        int newDays = 0;
        clock.OnNewDay += () => newDays++;
        OpenShop();
        day.income = 12f;
        day.hours = clock.shopClosingHour;
        _game!.RunFor(0.1f);
        Assert.True(day.isDayEnd);

        clock.DayEndButton();
        Assert.Equal((1, 2, 0f, clock.shopOpeningHour, false), (newDays, day.count, day.income, day.hours, day.isDayEnd));
    }

    [Theory]
    [InlineData(30.4f)]
    [InlineData(3590.4f)] // the counter runs on over the days: the fifth day's closing stands in the thousands
    public void A_day_closed_part_way_through_an_hour_starts_the_next_day_on_the_hour(float counter)
    {
        Start();
        OpenShop();
        // Closing comes at 30.4 game minutes past the hour (a closing hour brought forward under a running day).
        day.hours = clock.shopClosingHour;
        clock.calculateSeconds = counter;
        _game!.RunFor(0.1f);
        Assert.True(day.isDayEnd);
        Assert.Equal(0, day.minutes);

        EndDayAndStartNext();
        OpenShop();
        _game!.RunFor(0.5f);
        Assert.Equal((clock.shopOpeningHour, 0), (day.hours, day.minutes));
        _game!.RunFor(59f);
        Assert.Equal((clock.shopOpeningHour, 59), (day.hours, day.minutes));
        _game!.RunFor(1f);
        Assert.Equal((clock.shopOpeningHour + 1, 0), (day.hours, day.minutes));
    }

    [Theory]
    [InlineData(8, 0f)]
    [InlineData(15, 0.5f)]
    [InlineData(22, 1f)]
    [InlineData(23, 1f)]
    public void The_sky_blends_to_night_by_whole_hours(int hours, float factor)
    {
        Start();
        clock.shopClosingHour = 22;
        OpenShop();
        day.hours = hours;
        clock.CalculateDaysAndTime();
        Assert.Equal(factor, clock.skyboxHours, 4);
        Assert.Equal(Color.Lerp(clock.DayColor, clock.NightColor, factor), _game!.scene.renderSettings.sunColor);
        Assert.Equal(Color.Lerp(clock.daySky, clock.nightSky, factor), _game!.scene.renderSettings.skyColor);
    }

    [Theory]
    [InlineData(10, 37, "10:37 AM", 23.01f, "11:00 AM")]
    [InlineData(10, 0, "10:00 AM", 59.5f, "10:59 AM")] // saved on a minute 0: the hour is not advanced again
    [InlineData(12, 59, "12:59 PM", 1.01f, "01:00 PM")]
    public void A_saved_game_in_working_hours_resumes_the_clock_at_its_minute(int hours, int minutes, string resumed, float seconds, string later)
    {
        byte[] save;
        {
            using var first = new GameFixture();
            first.Load();
            first.shopData.dayStats.hours = hours;
            first.shopData.dayStats.minutes = minutes;
            first.shopData.dayStats.isWorkingHours = true;
            first.host.Quit();
            save = File.ReadAllBytes(Path.Combine(first.dataFolder, "UserData.dat"));
        }
        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), save));
        Assert.Equal(resumed, Face);
        Assert.True(day.isWorkingHours);
        _game!.RunFor(seconds);
        Assert.Equal(later, Face);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_game_saved_after_closing_resumes_with_the_clock_still_and_the_end_day_button_up(int dayCount, bool hint)
    {
        byte[] save;
        {
            using var first = new GameFixture();
            first.Load();
            ref var d = ref first.shopData.dayStats;
            d.count = dayCount;
            d.isWorkingHours = true;
            d.hours = UIManager.instance!.Timesystem!.shopClosingHour - 1;
            d.minutes = 59;
            UIManager.instance.Timesystem.StartDay();
            first.RunFor(3f); // the clock reaches the closing hour and ends the day
            Assert.True(first.shopData.dayStats.isDayEnd);
            first.host.Quit();
            save = File.ReadAllBytes(Path.Combine(first.dataFolder, "UserData.dat"));
        }
        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), save));
        Assert.True(day.isDayEnd);
        Assert.False(day.isWorkingHours);
        var button = UIManager.instance!.endDayButton!;
        Assert.True(button.activeInHierarchy);
        Assert.Equal(hint, button.children[1].activeSelf);
        Assert.Equal(1f, _game!.scene.renderSettings.nightBlend); // the closing hour's sky
        _game!.RunFor(5f);
        Assert.Equal((clock.shopClosingHour, 0), (day.hours, day.minutes));

        // The sign stays shut until the day is ended; then the next day waits at the opening hour.
        CornerShop.Player.OnOff.instance!.InteractWithBtn();
        Assert.False(DataManager.Instance!.shopData.isOpened);
        Assert.Equal(CornerShop.Player.OnOff.DayEndPrompt, UIManager.instance.promptText.text);
        EndDayAndStartNext();
        Assert.Equal((dayCount + 1, clock.shopOpeningHour, false), (day.count, day.hours, day.isDayEnd));
        Assert.Equal(TimeSystem.DayLabel(dayCount + 1), clock.daysText.text);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void A_working_day_saved_past_the_closing_hour_ends_at_once()
    {
        Start();
        OpenShop();
        day.hours = clock.shopClosingHour + 2; // saved while the shop closed later than it does now
        day.minutes = 30;
        clock.calculateSeconds = 30.4f; // as a restart sets it from the saved minute
        _game!.RunFor(0.1f);
        Assert.True(day.isDayEnd);
        Assert.False(day.isWorkingHours);
        Assert.Equal(clock.shopClosingHour + 2, day.hours);
        Assert.True(UIManager.instance!.endDayButton!.activeInHierarchy);
        EndDayAndStartNext();
        Assert.Equal((clock.shopOpeningHour, 0), (day.hours, day.minutes));

        // The next day starts at minute 0 of the opening hour, not at the minute the old day was saved at.
        OpenShop();
        _game!.RunFor(0.5f);
        Assert.Equal(TimeSystem.HoursLabel(clock.shopOpeningHour) + ":00 " + TimeSystem.AmPm(clock.shopOpeningHour), Face);
    }

    private sealed class GrantingAds : IRewardedAdSource
    {
        public readonly List<AdCallLocation> shown = new();
        public bool isReady => true;
        public void Show(AdCallLocation location, Action<bool> watched)
        {
            shown.Add(location);
            watched(true);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(125f)]   // bought two hours into the day
    public void The_profit_boost_needs_a_watched_advert_and_ends_after_270_game_minutes(float boughtAtMinute)
    {
        Start();
        OpenShop();
        clock.calculateSeconds = boughtAtMinute;
        var button = clock.boostButton!;
        var timer = clock.timerFill!;
        Assert.False(timer.activeSelf, "a boost shows as running before any was bought");
        button.SetActive(true); // the shop sign offers it when the shop opens
        clock.ActivateBoostProfit();
        Assert.False(clock.increaseProfit); // no advert network: nothing changes
        Assert.True(button.activeSelf);

        var ads = new GrantingAds();
        AdsManager.Instance!.rewardedSource = ads;
        PressB();
        Assert.Equal(new[] { AdCallLocation.BoostProfit }, ads.shown); // one press, one advert
        Assert.True(clock.increaseProfit);
        Assert.False(button.activeSelf);
        Assert.True(timer.activeSelf);
        _game!.RunFor(150f);
        Assert.InRange(clock.fillImage!.fillAmount, 0.45f, 0.55f);
        _game!.RunFor(119f);
        Assert.True(clock.increaseProfit);
        _game!.RunFor(2f);
        Assert.False(clock.increaseProfit);
        Assert.True(button.activeSelf);
        Assert.False(timer.activeSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(125f)]
    public void The_profit_boost_ends_on_its_270th_minute_not_a_tick_later(float boughtAtMinute)
    {
        Start();
        OpenShop();
        AdsManager.Instance!.rewardedSource = new GrantingAds();
        clock.calculateSeconds = boughtAtMinute;
        clock.ActivateBoostProfit();
        Assert.True(clock.increaseProfit);

        clock.calculateSeconds = boughtAtMinute + 269.9f;
        clock.CalculateDaysAndTime();
        Assert.True(clock.increaseProfit, "the boost ended before its 270th minute");
        clock.calculateSeconds = boughtAtMinute + 270f;
        clock.CalculateDaysAndTime();
        Assert.False(clock.increaseProfit, "the boost ran past its 270th minute");
        Assert.True(clock.boostButton!.activeSelf);
    }

    [Fact]
    public void Without_an_advert_service_the_boost_button_buys_nothing()
    {
        Start();
        OpenShop();
        GameObject.Destroy(AdsManager.Instance!);
        _game!.RunFor(0.1f);
        Assert.Null(AdsManager.Instance);
        clock.boostButton!.SetActive(true);
        clock.ActivateBoostProfit();
        Assert.False(clock.increaseProfit);
        Assert.True(clock.boostButton.activeSelf);
        Assert.False(clock.timerFill!.activeSelf);
    }

    [Theory]
    [InlineData(6, 0)]   // ends an hour and a half before closing
    [InlineData(10, 30)] // ends on the hour five hours before closing
    public void A_boost_ending_within_five_hours_of_closing_does_not_bring_the_button_back(int hoursBeforeClosing, int minute)
    {
        Start();
        OpenShop();
        AdsManager.Instance!.rewardedSource = new GrantingAds();
        day.hours = clock.shopClosingHour - hoursBeforeClosing;
        day.minutes = minute;
        clock.calculateSeconds = minute;
        clock.ActivateBoostProfit();
        _game!.RunFor(275f);
        Assert.False(clock.increaseProfit);
        Assert.False(clock.boostButton!.activeSelf);
        Assert.False(clock.timerFill!.activeSelf);
    }

    [Fact]
    public void New_boost_widgets_start_hidden_and_take_over_from_the_old_button()
    {
        Start();
        OpenShop();
        var ads = new GrantingAds();
        AdsManager.Instance!.rewardedSource = ads;
        var old = clock.boostButton!;
        var root = new Widget("Hud");
        var button = root.Add(new Button("Boost"));
        var timer = root.Add(new Widget("BoostTimer"));
        var fill = timer.Add(new Image("BoostFill"));

        clock.SetBoostWidgets(button, timer, fill);
        Assert.Equal((false, false), (button.activeSelf, timer.activeSelf));

        // The button handed over no longer buys a boost, not even a second one.
        old.SetActive(true);
        old.Click();
        Assert.Empty(ads.shown);
        Assert.False(clock.increaseProfit);

        button.SetActive(true);
        button.Click();
        Assert.Equal(new[] { AdCallLocation.BoostProfit }, ads.shown);
        Assert.Equal((true, false, true), (clock.increaseProfit, button.activeSelf, timer.activeSelf));
        _game!.RunFor(30f);
        Assert.InRange(fill.fillAmount, 0.85f, 0.95f);
    }

    [Fact]
    public void An_end_day_button_without_a_hint_still_comes_up_at_closing()
    {
        Start();
        var plain = new Widget("Hud").Add(new Button("EndDay"));
        plain.Add(new Text("EndDayLabel"));
        plain.SetActive(false);
        UIManager.instance!.endDayButton = plain;
        OpenShop();
        day.hours = clock.shopClosingHour;
        _game!.RunFor(0.1f);
        Assert.True(day.isDayEnd);
        Assert.True(plain.activeSelf);
    }

    private void PressB()
    {
        var input = _game!.scene.input;
        input.SetKey(Key.B, true);
        _game.host.Step();
        input.SetKey(Key.B, false);
        _game.host.Step();
    }
}
