/*
 * Follows the settings toggle from a refused first-run answer to on and back to off, sending one
 * event in each state. The on and off marks, the consent flag, the statistics file and the saved
 * setting must all agree.
 */
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

public sealed class AnalyticsToggleTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_settings_toggle_shows_the_first_run_answer_and_turns_the_local_statistics_on_and_off()
    {
        _game.scene.FindFirst<AnalyticsConsentPanel>()!.Answer(false);
        var settings = SettingsHandler.Instance!;
        settings.OpenSettingsPanel(true);
        Assert.False(settings.analyticsOn!.activeSelf);
        Assert.True(settings.analyticsOff!.activeSelf);

        // Both marks sit inside one button, so the parent of either is what the player presses.
        var toggle = (Button)settings.analyticsOn.parent!;
        toggle.Click();
        Assert.True(AnalyticsConsent.isAllowed);
        Assert.True(settings.analyticsOn.activeSelf);
        EventsTracker.TrackEvent("levelStarted");
        toggle.Click();
        Assert.False(AnalyticsConsent.isAllowed);
        EventsTracker.TrackEvent("dayStarted");

        // The game is not stepped after the clicks, so the event and the setting must already be
        // on disk.
        string text = File.ReadAllText(Path.Combine(_game.dataFolder, LocalAnalyticsSink.FileName));
        Assert.Contains("levelStarted", text);
        Assert.DoesNotContain("dayStarted", text);
        Assert.Contains("\"AnalyticsAllowed\": 0", File.ReadAllText(Path.Combine(_game.dataFolder, SettingsStore.FileName)));
    }
}
