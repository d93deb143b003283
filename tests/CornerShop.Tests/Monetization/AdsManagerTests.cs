/*
 * Drives the ads manager and both network adapters through requests, closes, timers and memory
 * limits. A test first calls Start, or Build when it needs control before the networks have
 * started, then makes a request on the manager, acts on the visible scripted advert and checks the
 * callback results, the sent events or the manager's flags. The scripted SDK answers at once but
 * the adapters handle an answer on the next frame, so a Step or a short RunFor has to come between
 * an advert's signal and the check. Settings are one shared object, so a test can change them
 * while the manager runs.
 */
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.Tests.Monetization;

public sealed class AdsManagerTests : AdsScene
{
    /// <summary>
    /// One entry per callback, so comparing the whole list checks the number of answers as well as
    /// their values.
    /// </summary>
    private readonly List<bool> _rewards = new();

    private void AskRewarded(AdCallLocation location = AdCallLocation.AddPower) => manager.PlayRewardedAd(_rewards.Add, location);

    /// <summary>
    /// Single throws unless exactly one advert of the kind is visible, so this lookup also proves
    /// that an advert is up and that no second one of its kind is.
    /// </summary>
    private ScriptedAd Showing(AdType kind) => sdk.ads.Single(a => a.kind == kind && a.visible);

    /// <summary>
    /// Earn is never called here, so only the open time decides: 16 s is past the 15 s limit and
    /// gives true, 10 s gives false.
    /// </summary>
    [Theory]
    [InlineData(16f, true)]
    [InlineData(10f, false)]
    public void A_rewarded_advert_closed_without_its_reward_counts_as_watched_only_after_15_s(float openSeconds, bool rewarded)
    {
        Start();
        AskRewarded();
        var ad = Showing(AdType.Rewarded);
        host.RunFor(openSeconds);
        ad.Close();
        // The close is handled on the next frame; without this step the list would still be empty.
        host.Step();
        Assert.Equal([rewarded], _rewards);
    }

    [Fact]
    public void The_earned_signal_then_the_close_grant_one_reward_and_a_second_request_while_one_is_pending_is_ignored()
    {
        Start();
        AskRewarded(AdCallLocation.QuickDelivery);
        var ad = Showing(AdType.Rewarded);
        AskRewarded(AdCallLocation.AddCash); // ignored: no second advert, no second callback
        // Adverts that were loaded but not shown are in the list too, so the count takes only
        // those with a show.
        Assert.Equal(1, sdk.ads.Count(a => a.kind == AdType.Rewarded && a.shows > 0));
        Assert.True(manager.rewardedPending);

        // The reward arrives a frame before the close. The close that follows must end the request
        // without calling back a second time.
        ad.Earn();
        host.Step();
        ad.Close();
        host.RunFor(0.2f);
        Assert.Equal([true], _rewards);
        Assert.False(manager.rewardedPending);

        // The next request shows the next advert and its own callback.
        AskRewarded();
        // Closed at once with no reward signal, so this request answers false, which also shows
        // that the true of the first request does not carry over.
        Showing(AdType.Rewarded).Close();
        host.Step();
        Assert.Equal([true, false], _rewards);
    }

    [Fact]
    public void Rewarded_adverts_fall_back_from_the_preferred_network_to_the_other_and_to_an_interstitial_in_its_place()
    {
        // Set before Start because a unit's failure is decided when it is loaded, and the first
        // loads happen during the start.
        sdk.failing.UnionWith(["rewarded-a", "rewarded-b", "rewarded-c"]);
        Start();
        AskRewarded();
        var max = Showing(AdType.Rewarded);
        Assert.Equal("max-rewarded", max.unit);
        // The advert on screen is already loaded and stays usable; only loads asked for from here
        // on fail.
        sdk.failing.Add("max-rewarded"); // from now on the second network has no rewarded advert either
        max.Close();
        host.RunFor(0.2f);
        Assert.Equal([false], _rewards);

        // Its interstitial stands in and counts as watched.
        AskRewarded();
        var stand = Showing(AdType.Interstitial);
        Assert.Equal("max-inter", stand.unit);
        Assert.Contains(Events("adImpression_Show"), p => p!["location"] == "max_Reward_Replacement" && p["type"] == "rewarded_Replacement");
        sdk.failing.Add("max-inter");
        stand.Close();
        host.RunFor(0.2f);
        Assert.Equal([false, true], _rewards);

        // Nothing at all: the callback says so at once.
        AskRewarded();
        // No frame runs between the request and this check, so the callback has to come from
        // inside the call.
        Assert.Equal([false, true, false], _rewards);
        Assert.False(manager.rewardedPending);
    }

    [Fact]
    public void Interstitials_wait_for_the_gap_come_from_the_preferred_network_and_restart_the_gap_when_closed()
    {
        Start(s => s.interstitialGap = 5);
        int dismissed = 0;
        manager.onInterstitialDismiss += () => dismissed++;
        manager.PlayInterstitialAd(AdCallLocation.InterIdle);
        // The first request falls inside the 5 s gap and is dropped, not queued: nothing appears
        // until a new request is made after the gap.
        Assert.DoesNotContain(sdk.ads, a => a.visible);

        host.RunFor(5f);
        Assert.True(manager.adsGapOver);
        manager.PlayInterstitialAd(AdCallLocation.InterIdle);
        var ad = Showing(AdType.Interstitial);
        Assert.Equal("inter-a", ad.unit);
        // Showing the advert already ends the gap-over state and holds back the next app-open
        // advert, before any close.
        Assert.False(manager.adsGapOver);
        Assert.False(manager.canShowNextAppOpen);

        ad.Close();
        host.Step();
        Assert.Equal(1, dismissed);
        // The gap restarts from 5 s at the close, and at most a frame or so of 50 ms has been
        // taken off by now.
        Assert.InRange(manager.adGapTimer, 4.9f, 5f);

        // The priority is read when an advert is requested, so changing it now redirects the next
        // interstitial without a rebuild.
        settings.interstitialAdPriority = AdSdkType.Applovin;
        host.RunFor(5.2f);
        manager.PlayInterstitialAd(AdCallLocation.InterIdle);
        Assert.Equal("max-inter", Showing(AdType.Interstitial).unit);
    }

    [Fact]
    public void A_frame_that_carries_the_gap_timer_past_minus_one_leaves_the_gap_not_over()
    {
        // Build without Start, and no host frames, so the timer moves only through the StepTimers
        // calls below.
        Build();
        manager.adGapTimer = 0.5f;
        // 0.5 - 2 = -1.5, which is beyond -1, so the flag stays false. The second half takes 0.5 -
        // 1 = -0.5, between -1 and 0, and the flag is set.
        manager.StepTimers(2f);
        Assert.False(manager.adsGapOver);

        manager.adGapTimer = 0.5f;
        manager.StepTimers(1f);
        Assert.True(manager.adsGapOver);
    }

    [Theory]
    [InlineData(1024, true, false, false)]  // 1 GB: no advert at all
    [InlineData(2048, false, true, false)]  // 2 GB: the first network only
    [InlineData(4096, false, true, true)]   // both
    public void The_memory_gate_decides_which_networks_start(double memoryMB, bool noAds, bool admobStarts, bool applovinStarts)
    {
        // Replaces the 8 GB given by the base class, and must come before Build so that the
        // networks see this size when they start.
        MonetizationUtils.systemMemoryMB = () => memoryMB;
        // Prefers the second network on purpose, so that the 2 GB case can show the priority being
        // moved to the one network that runs.
        Build(s => s.rewardedAdPriority = AdSdkType.Applovin);
        // Start would fail here, since it insists that both networks come up; a plain run leaves
        // room for one or neither.
        host.RunFor(3f);
        Assert.Equal((noAds, admobStarts, applovinStarts), (manager.NotAllowToPlayAnyAd, admob.isInitialized, applovin.isInitialized));
        var started = Events("allSdkInitialized").Single()!;
        Assert.Equal([applovinStarts ? "True" : "False", admobStarts ? "True" : "False"], [started["isUsingAplovin"], started["isUsingAdomb"]]);
        if (memoryMB == 2048) Assert.Equal(AdSdkType.Admob, settings.rewardedAdPriority);
        if (noAds)
        {
            AskRewarded();
            Assert.Equal([false], _rewards);
        }
    }

    [Fact]
    public void Short_of_free_memory_a_rewarded_request_is_refused_and_still_answered()
    {
        Start();
        // Leaves 100 MB of the 8192 once the networks are running, so the refusal comes from the
        // request and not from the start.
        MonetizationUtils.managedHeapMB = () => 8192 - 100;
        AskRewarded();
        Assert.Equal([false], _rewards);
        Assert.Single(Events("notShowing_Rewarded_DueToLackOfSpace"));
        Assert.False(manager.rewardedPending);
    }

    [Fact]
    public void The_app_open_advert_skips_the_first_return_after_an_advert_and_shows_on_the_next()
    {
        Start();
        Application.settings.SetInt(AdsManager.ShowAppOpenAfterwardsKey, 1);
        // The first return uses up this block and shows nothing; the second return finds it
        // lifted.
        manager.canShowNextAppOpen = false; // as after an interstitial
        host.RunFor(3f);
        host.Pause();
        host.Resume();
        Assert.DoesNotContain(sdk.ads, a => a.kind == AdType.AppOpen && a.visible);
        host.Pause();
        host.Resume();
        var open = Showing(AdType.AppOpen);
        open.Close();
        host.Step();
        Assert.True(AdsManager.ShowingAppOpen is false);
    }

    /// <summary>
    /// With a gap of 2 s the timer goes from 2 to -5 in 7 s, which triggers the announcement, and
    /// the advert follows 3 s later, at about 10 s. The checks fall at 6.8, 7.2, 9.7 and 10.3 s, on
    /// either side of both moments.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // never at the counter
    public void The_idle_advert_announces_itself_and_plays_after_the_break_once_the_idle_time_has_run_out(bool onCounter, bool plays)
    {
        Start(s =>
        {
            s.interstitialGap = 2;
            s.PlayIdleInterstital = true;
            s.playInterstitialAdAfterThisTime = true;
            s.invokeGapBeforeAutoInterstitialPlay = 3f;
        });
        manager.isPlayerOnCounter = () => onCounter;
        // Start has already used up part of the gap, so the timer is put back to make the times
        // below count from here.
        manager.ResetAdTimer();
        int announced = 0;
        manager.beforeAutoInterstitialPlay += () => announced++;
        host.RunFor(6.8f);                     // the idle timer reaches -5 after 7 s
        Assert.Equal(0, announced);
        host.RunFor(0.4f);
        Assert.Equal(plays ? 1 : 0, announced);
        host.RunFor(2.5f);
        Assert.DoesNotContain(sdk.ads, a => a.visible);
        host.RunFor(0.6f);
        Assert.Equal(plays, sdk.ads.Any(a => a.kind == AdType.Interstitial && a.visible));
        host.RunFor(5f);
        Assert.Equal(plays ? 1 : 0, announced); // once until the next advert resets the timers
    }

    [Fact]
    public void The_banner_prefers_the_second_network_and_after_four_misses_in_a_row_asks_the_first_for_one_again()
    {
        sdk.failing.UnionWith(["banner-a", "banner-b", "max-banner"]);
        Start();
        host.RunFor(3f);
        Assert.False(admob.BannerLoaded);
        // A baseline, because the first network has already tried banners during the start.
        // UnitsLoaded leaves out the second network's units, so only the retry under test can
        // raise this number.
        int admobLoads = sdk.UnitsLoaded(AdType.Banner).Count;
        // Three misses leave the first network alone; the fourth asks it for one banner and sets
        // the counter back to 0.
        for (int i = 0; i < 3; i++) manager.ShowBanner();
        host.RunFor(0.2f);
        Assert.Equal(admobLoads, sdk.UnitsLoaded(AdType.Banner).Count);
        manager.ShowBanner();  // the fourth miss
        Assert.Equal(0, manager.bannerShowCounter);
        Assert.Equal(admobLoads + 1, sdk.UnitsLoaded(AdType.Banner).Count);
        host.RunFor(0.2f);

        sdk.failing.Remove("max-banner");
        manager.ShowBanner();  // asks the second network again, which now fills
        host.RunFor(0.2f);
        manager.ShowBanner();
        // Single over the visible banners also proves that the two networks do not show one each.
        var shown = Assert.Single(sdk.ads, a => a.kind == AdType.Banner && a.visible);
        Assert.Equal("max-banner", shown.unit);
        Assert.True(AdsManager.BannerIsVisible);

        // The block outlasts the hide: the ShowBanner that follows must not bring the loaded
        // banner back.
        manager.HideAndBlockBanner();
        manager.ShowBanner();
        Assert.False(shown.visible);
    }
}
