/*
 * Checks the rating request, from the start of a day to the store page, and the launcher that
 * opens web addresses. Both classes replace the static SystemBrowser.start with a recorder that
 * reports success, so no browser starts and the tests can inspect the process that would have been
 * run; Dispose puts the launcher back. RatingTests brings up the star panel by moving on a day, or
 * turns the panel off and plugs in a scripted review client.
 */
using System.Diagnostics;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

public sealed class RatingTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();
    private readonly List<ProcessStartInfo> _started = new();
    private Review_Manager Review => Review_Manager.instance!;
    private RateUs Panel => Review.rateUs;

    public RatingTests()
    {
        SystemBrowser.start = info =>
        {
            _started.Add(info);
            return true;
        };
        _game.RunFor(0.5f);
        // The star tests rely on the panel, so another configuration fails here with its reason.
        Assert.True(Review.UsePanel, "the shipped remote configuration asks with the star panel");
    }

    public void Dispose()
    {
        SystemBrowser.ResetForTests();
        _game.Dispose();
        // The event list is static; events left in it would upset a later test that expects
        // exactly one report.
        EventsTracker.Clear();
    }

    /// <summary>Ends the day and starts the next from the day's statistics.</summary>
    private void NextDay()
    {
        // The day has to end first, since the next one is started from its statistics panel.
        UIManager.instance!.Timesystem!.DayEndButton();
        UIManager.instance.dayStatsHandler!.StartNewDay();
    }

    [Fact]
    public void The_request_shows_once_at_the_start_of_the_configured_day_and_never_again()
    {
        Assert.Equal(1, _game.shopData.dayStats.count);
        // On day 1 the request is refused; one day later it opens by itself, without a call from
        // the test.
        Assert.False(Review.ShowRateUS());
        NextDay();
        Assert.True(Panel.isOpen);
        Assert.False(_game.scene.input.cursorLocked);
        Panel.RateUSPanelBackButtonPressed();
        Assert.False(Panel.isOpen);
        Assert.Contains(EventsTracker.recentEvents, e => e.name == "UserRateUsDidnotRate");

        Assert.False(Review.ShowRateUS());      // dismissed on its day: not asked again
        NextDay();
        Assert.False(Panel.isOpen);
        // No star was pressed, yet the setting reads as given: closing the panel is enough to stop
        // further requests.
        Assert.Equal(Review_Manager.ReviewGiven, Application.settings.GetInt(Review_Manager.ReviewGivenKey));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_or_five_stars_thank_the_player_and_open_the_store_page_three_or_fewer_do_not(int stars, bool good)
    {
        NextDay();
        Panel.OnClickStars(stars);
        Assert.Equal(stars, Panel.starsImages.Count(s => s.activeSelf));
        Assert.Equal(good, Panel.Conffite.isPlaying);
        // A low rating waits for the button, while a good one needs no further press.
        if (!good) Panel.OnClickRateUs();
        // The good path needs 1.8 s and 1 s, 2.8 s in all, so 3.2 s covers it.
        _game.RunFor(3.2f); // a good rating goes on by itself after 1.8 s; the store page opens 1 s later

        // Single also proves that the rating was reported only once.
        var report = EventsTracker.recentEvents.Single(e => e.name == "UserRateUs_");
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), report.parameters!["Star"]);
        Assert.False(Panel.isOpen);
        if (good)
        {
            var page = Assert.Single(_started);
            Assert.Equal("xdg-open", page.FileName);
            Assert.False(page.UseShellExecute);
            Assert.Equal(["https://flathub.org/apps/io.github.cornershop.CornerShop"], page.ArgumentList);
        }
        else Assert.Empty(_started);
    }

    [Fact]
    public void A_star_pressed_after_a_good_rating_changes_nothing_and_the_keys_rate_as_the_stars_do()
    {
        NextDay();
        // Down for one frame and up for the next, so it is one full key press.
        _game.scene.input.SetKey(Key.Digit5, true);
        _game.host.Step();
        _game.scene.input.SetKey(Key.Digit5, false);
        _game.host.Step();
        Assert.Equal(5, Panel.ratedStars);
        Panel.OnClickStars(2);
        Assert.Equal(5, Panel.ratedStars);
        Assert.Equal(5, Panel.starsImages.Count(s => s.activeSelf));
        // Past the 1.8 s after which a good rating moves on, but short of the 2.8 s at which the
        // store page opens, so the thanks are still showing.
        _game.RunFor(2f);
        Assert.Equal(RateUs.ThanksText, Panel.RateUsText!.text);
    }

    /// <summary>
    /// Answers at once, inside the call. Asking for the review info succeeds every time; launching
    /// ends with the given error, where null means success, and is counted.
    /// </summary>
    private sealed class ScriptedReview(string? launchError) : IReviewClient
    {
        public int launches;
        public void RequestReviewInfo(Action<object?, string?> done) => done(new object(), null);
        public void LaunchReviewFlow(object info, Action<string?> done)
        {
            launches++;
            done(launchError);
        }
    }

    [Theory]
    [InlineData(false, null, true)]        // no review sheet on this machine: the store page
    [InlineData(true, null, false)]        // the sheet did it
    [InlineData(true, "failed", true)]     // the sheet failed: the store page
    public void Without_the_panel_the_review_sheet_is_asked_for_and_the_store_page_stands_in_for_it(bool sheet, string? error, bool storePage)
    {
        // A null client stands for a machine with no review sheet.
        var client = sheet ? new ScriptedReview(error) : null;
        Review.reviewClient = client;
        Review.UsePanel = false;
        // Sets the day count to the one the request waits for, so no day has to be played.
        _game.shopData.dayStats.count = Review.GatheredDataForReview;
        Assert.True(Review.ShowRateUS());
        _game.RunFor(1.2f);
        Assert.Equal(storePage ? 1 : 0, _started.Count);
        // A failed sheet still counts as one launch; the store page then opens in addition to it.
        Assert.Equal(sheet ? 1 : 0, client?.launches ?? 0);
        Assert.False(Panel.isOpen);
    }
}

public sealed class SystemBrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _started = new();

    public SystemBrowserTests() => SystemBrowser.start = info =>
    {
        _started.Add(info);
        return true;
    };

    public void Dispose() => SystemBrowser.ResetForTests();

    [Theory]
    [InlineData("https://flathub.org/apps/io.github.cornershop.CornerShop", true)]
    [InlineData("http://example.org/feedback?from=game&v=1", true)]
    [InlineData("https://example.org/$(touch%20x);id", true)]  // passed as it is, as one argument: nothing runs it
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_open_each_as_one_argument_of_xdg_open_without_a_shell(string address, bool opens)
    {
        Assert.Equal(opens, SystemBrowser.Open(address));
        if (!opens)
        {
            // A refused address must not even reach the start delegate. The one with a space is
            // refused although it is https.
            Assert.Empty(_started);
            return;
        }
        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address travels in ArgumentList, where each entry is one argument whatever
        // characters it holds; the Arguments string would be split at spaces.
        Assert.Equal("", info.Arguments);
        Assert.Equal([address], info.ArgumentList);
    }

    [Fact]
    public void A_missing_xdg_open_is_a_warning_not_a_crash()
    {
        // Takes the recorder out again, so that Open really tries to start xdg-open.
        SystemBrowser.ResetForTests();
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // With no real folder on PATH the program cannot be found. PATH belongs to the whole
            // process, so the finally block restores it even when an assertion fails.
            Environment.SetEnvironmentVariable("PATH", "/nonexistent");
            EngineLog.Clear();
            Assert.False(SystemBrowser.Open("https://example.org/"));
            Assert.Contains(EngineLog.entries, e => e.level == LogLevel.Warning && e.message.Contains("xdg-open"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
