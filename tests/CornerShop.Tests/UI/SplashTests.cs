/*
 * Checks how the splash fills, ends, reports itself and hides the game. SplashTests runs it in a
 * bare scene where time is the only input, while GameSplashTests runs it in the real game, where
 * it must also wait for the save and where the analytics question appears. The loading flag, the
 * clock override and the recorded events are static, so SplashTests clears the events before and
 * after a test and removes the override.
 */
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

/// <summary>The splash on its own in a bare scene (no saved game to wait for), on a 50 ms clock.</summary>
public sealed class SplashTests : SceneTest
{
    /// <summary>
    /// Events are collected statically, so those of an earlier test are removed before the first
    /// splash is built.
    /// </summary>
    public SplashTests() : base(0.05f) => EventsTracker.Clear();

    public override void Dispose()
    {
        base.Dispose();
        // A clock override left behind would make later splashes believe the program started long
        // ago and skip themselves.
        SplashManager.applicationTime = null;
        EventsTracker.Clear();
    }

    /// <summary>
    /// For 4.55 s the bar reaches 0.7 at 2.45 s, and the remaining 2.1 s add 2.1 * 0.5 / 7 = 0.15,
    /// which makes 0.85. At the fast rate one frame adds about 0.014, so in the first row even one
    /// frame too many or too few falls outside the margin.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.2857f)]   // 2 / 7 per second below 0.7
    [InlineData(2.45f, 0.7f)]
    [InlineData(4.55f, 0.85f)]    // 0.5 / 7 per second above
    public void The_bar_fills_fast_to_0_7_and_slowly_after(float seconds, float fill)
    {
        var splash = SplashManager.Build(7f);
        host.RunFor(seconds);
        Assert.InRange(splash.lastFill, fill - 0.01f, fill + 0.01f);
        Assert.InRange(splash.loadingFillRT.fillAmount, fill - 0.01f, fill + 0.01f);
        Assert.True(SplashManager.isLoading);
    }

    [Fact]
    public void With_the_defaults_the_splash_ends_at_6_65_s_and_told_to_fill_immediately_much_sooner()
    {
        SplashManager.Build(7f);
        Assert.True(host.RunUntil(() => !SplashManager.isLoading, 10f));
        // 0.7 is reached at 2.45 s and the last 0.3 takes 0.3 * 7 / 0.5 = 4.2 s, together 6.65 s.
        // The margin covers the 50 ms frames.
        Assert.InRange(host.time, 6.6, 6.75);

        // Clears the stored first-launch state and ends the first host, so the second run starts
        // from a fresh scene and a clock of its own.
        Application.settings.DeleteAll();
        host.Dispose();
        using var second = new GameHost(_ => { }, new GameHostOptions { frameTime = 0.05f });
        var fast = SplashManager.Build(7f);
        fast.FillImmediately();
        Assert.True(second.RunUntil(() => !SplashManager.isLoading, 10f));
        // The slow part from 0.925 to 1 takes 0.075 * 7 / 0.5 = 1.05 s.
        Assert.InRange(second.time, 0.5, 1.5); // past 0.925 within a few frames, then 0.5 / 7 per second
    }

    [Fact]
    public void The_first_launch_is_reported_once_per_installation_and_the_first_splash_end_once()
    {
        int ended = 0;
        var splash = SplashManager.Build(1.5f);
        splash.onSplashScreenEnded += () => ended++;
        host.RunFor(3f);
        Assert.Equal(1, ended);
        // Other events may be recorded as well, so only names starting with "first" are compared;
        // the launch must come before the splash end.
        Assert.Equal(["firstLaunch", "firstSplashEnded"], EventsTracker.recentEvents.Select(e => e.name).Where(n => n.StartsWith("first", StringComparison.Ordinal)));
        Assert.Equal(SplashManager.FirstSplashEnded, Application.settings.GetInt(SplashManager.FirstSplashStatusKey));
        // The splash removes itself when it ends; inactive objects are searched too, so merely
        // hiding it would not pass.
        Assert.Empty(scene.FindAll<SplashManager>(includeInactive: true));

        // The next start of the same installation reports neither.
        EventsTracker.Clear();
        // The settings are deliberately kept here, because the stored status is what marks the
        // installation as already reported.
        SplashManager.Build(1.5f);
        host.RunFor(3f);
        Assert.DoesNotContain(EventsTracker.recentEvents, e => e.name.StartsWith("first", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_scene_loaded_more_than_3_s_after_start_skips_the_splash_and_reports_its_end_only_when_asked(bool invokeOnSceneLoad, int endedEvents)
    {
        // Stands in for the time since the program started: 10 s is past the 3 s limit. It is set
        // before the splash is built.
        SplashManager.applicationTime = () => 10.0;
        int ended = 0;
        var splash = SplashManager.Build(7f);
        // The flag and the handler are set between Build and the first step, since the skip
        // happens within that step.
        splash.invokeSplashScreenEndedOnSceneLoad = invokeOnSceneLoad;
        splash.onSplashScreenEnded += () => ended++;
        host.Step();
        Assert.False(SplashManager.isLoading);
        Assert.Equal(endedEvents, ended);
    }
}

/// <summary>The splash in the real game: it covers everything until the saved game has loaded.</summary>
public sealed class GameSplashTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a game that
    /// is built but not loaded.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_splash_covers_the_screen_from_the_first_frame_until_the_game_is_loaded_then_hands_over_to_the_heads_up_display()
    {
        Assert.True(Canvas.IsScreenCovered(_game.scene)); // built with the scene, before the first frame
        var splash = SplashManager.instance!;
        splash.splashTime = 0.1f;                          // a bar full long before the save is read
        while (true)
        {
            _game.host.Step();
            // Leaves before the cover check, because the splash may go from the frame in which the
            // world is built.
            if (_game.data.worldBuilt) break;
            Assert.True(Canvas.IsScreenCovered(_game.scene), $"the game showed at {_game.host.time:0.00} s before it was loaded");
        }
        _game.host.Step();
        Assert.False(SplashManager.isLoading);
        Assert.False(Canvas.IsScreenCovered(_game.scene));
        Assert.True(CornerShop.UI.UIManager.instance!.canvas.isActiveAndEnabled);
    }

    [Fact]
    public void The_first_run_asks_about_analytics_once_and_an_unanswered_question_goes_away_as_a_no()
    {
        var question = _game.scene.FindFirst<AnalyticsConsentPanel>()!;
        Assert.True(question.isOpen);
        _game.Load();
        _game.RunFor(1f);
        Assert.True(question.isOpen);             // still up over the game for a while
        // Together with the second already run, this passes the question's time limit.
        _game.RunFor(question.secondsAfterSplash);
        Assert.False(question.isOpen);
        Assert.True(AnalyticsConsent.hasBeenAsked);
        // Not answering is stored as asked and refused, so the question does not return and
        // nothing is collected without a yes.
        Assert.False(AnalyticsConsent.isAllowed);
    }

    [Fact]
    public void Allowing_analytics_on_the_question_starts_the_local_file()
    {
        var question = _game.scene.FindFirst<AnalyticsConsentPanel>()!;
        // The answer is given before loading, which shows that the question takes the key while
        // the splash is still up.
        _game.scene.input.SetKey(Key.Y, true);
        _game.host.Step();
        _game.scene.input.SetKey(Key.Y, false);
        _game.host.Step();
        Assert.False(question.isOpen);
        Assert.True(AnalyticsConsent.isAllowed);
        _game.Load();
        // Gives the game time to initialise analytics and write its first events before the file
        // is read.
        _game.RunFor(2f);
        var file = Path.Combine(_game.dataFolder, LocalAnalyticsSink.FileName);
        Assert.Contains("firebase_Analytics_Initialized", File.ReadAllText(file));
        Assert.Contains("\"installDate\"", File.ReadAllText(file));
    }
}
