/*
 * Runs the advert network against a controllable SDK and checks which units are requested, when,
 * and which events are reported. Units listed in sdk.failing do not load, so a test that needs the
 * first load to fail fills that set before Build or Start. Time passes only when the host steps,
 * which makes the retry delays exact enough to check just before and just after they end. Has…
 * called with false only asks whether an advert is ready, while true also requests one.
 */
using CornerShop.Monetization;

namespace CornerShop.Tests.Monetization;

public sealed class AdNetworkTests : AdsScene
{
    [Fact]
    public void Three_failing_interstitial_units_are_tried_once_each_1_2_s_apart_and_the_waterfall_stops_at_the_first_again()
    {
        sdk.failing.UnionWith(["inter-a", "inter-b", "inter-c"]);
        Build();
        Assert.True(host.RunUntil(() => sdk.UnitsLoaded(AdType.Interstitial).Count > 0, 5f));
        Assert.Equal(["inter-a"], sdk.UnitsLoaded(AdType.Interstitial)); // its answer waits a frame, the retry 1.2 s more

        // 1.1 s is still short of the 1.2 s delay, and the next 0.2 s pass it. Together the two
        // checks pin the delay from both sides.
        host.RunFor(1.1f);
        Assert.Single(sdk.UnitsLoaded(AdType.Interstitial));
        host.RunFor(0.2f);
        Assert.Equal(["inter-a", "inter-b"], sdk.UnitsLoaded(AdType.Interstitial));
        host.RunFor(1.3f);
        Assert.Equal(["inter-a", "inter-b", "inter-c"], sdk.UnitsLoaded(AdType.Interstitial));
        // Long enough for several more retries, so an unchanged count shows that the walk has
        // stopped. The index is back at the first unit, ready for the next request.
        host.RunFor(5f);
        Assert.Equal(3, sdk.UnitsLoaded(AdType.Interstitial).Count);
        Assert.Equal(0, admob.interIndex);
        Assert.Equal(3, Events("adImpression_FailtoLoad").Count(p => p!["type"] == "interstitial"));
        Assert.False(admob.HasInterstitial(false));
    }

    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.Rewarded)]
    public void After_three_retries_in_a_run_a_failure_waits_for_the_next_request_until_the_network_starts_again(AdType kind)
    {
        string[] units = kind == AdType.Interstitial ? ["inter-a", "inter-b", "inter-c"] : ["rewarded-a", "rewarded-b", "rewarded-c"];
        sdk.failing.UnionWith(units);
        Start();
        host.RunFor(5f);  // units a, b, c: two retries
        Ask(kind);        // a fresh request walks the list again: a fails, the third retry loads b
        host.RunFor(5f);
        // Five loads so far: a, b, c from the start and its two retries, then a and b from the new
        // request and the third retry.
        Assert.Equal(units.Concat(units.Take(2)), sdk.UnitsLoaded(kind));
        Assert.Equal(3, Counter(kind));

        // b failed with the counter above 2: no retry follows on its own, only the next request tries c.
        host.RunFor(5f);
        Assert.Equal(5, sdk.UnitsLoaded(kind).Count);
        Ask(kind);
        host.RunFor(5f);
        Assert.Equal(6, sdk.UnitsLoaded(kind).Count);

        // Starting again sets the retry counter to 0, so the failures can retry once more: one
        // load and two retries raise the count from 6 to 9.
        admob.Initialize();
        Assert.Equal(0, Counter(kind));
        host.RunFor(5f);  // retries again after the new start
        Assert.Equal(9, sdk.UnitsLoaded(kind).Count);
    }

    private int Counter(AdType kind) => kind == AdType.Interstitial ? admob.RequestCounterinter : admob.RequestCounterRewarded;

    /// <summary>
    /// Passing true makes the check request an advert when none is ready, which stands in for the
    /// game asking for one.
    /// </summary>
    private void Ask(AdType kind)
    {
        if (kind == AdType.Interstitial) admob.HasInterstitial(true);
        else admob.HasRewarded(true);
    }

    [Fact]
    public void A_loaded_banner_stays_hidden_until_the_manager_shows_it_and_a_list_walked_to_its_end_destroys_the_view()
    {
        Start();
        var banner = sdk.ads.Single(a => a.kind == AdType.Banner);
        Assert.True(admob.BannerLoaded);
        Assert.False(banner.visible);
        // The event key ends with a space, and a lookup without it would not find the entry.
        Assert.Single(Events("adImpressionCompleted"), p => p!["adType "] == "Banner");

        manager.ShowBanner();
        Assert.True(banner.visible);
        Assert.True(AdsManager.BannerIsVisible);
        manager.HideBanner();
        Assert.False(banner.visible);

        // The first banner has already loaded, so only the new request fails. That is why banner-a
        // appears twice in the list below: once loaded, then once failed before banner-b.
        sdk.failing.UnionWith(["banner-a", "banner-b"]);
        admob.bannerIndex = 0;
        admob.RequestBanner();
        host.RunFor(3f);
        Assert.Equal(["banner-a", "banner-a", "banner-b"], sdk.UnitsLoaded(AdType.Banner));
        Assert.Null(admob.bannerView);
        Assert.False(admob.BannerLoaded);
        Assert.Equal(0, admob.bannerIndex);
    }

    [Fact]
    public void Answers_of_the_sdk_reach_the_game_on_the_next_frame()
    {
        Build();
        // Stops on the frame in which the first load is recorded, before its answer has been
        // passed on. Running longer would miss that gap.
        host.RunUntil(() => sdk.loads.Count > 0, 5f);
        Assert.False(admob.HasRewarded(false));  // loaded inside the SDK, not yet handed over
        host.Step();
        Assert.True(admob.HasRewarded(false));
    }

    [Fact]
    public void A_rewarded_advert_reports_show_earn_and_close_and_the_next_one_loads()
    {
        Start();
        bool? result = null;
        int calls = 0;
        // Counting the calls as well as keeping the result shows that earning and closing together
        // report only once.
        manager.PlayRewardedAd(ok => { result = ok; calls++; }, AdCallLocation.AddCash);
        var ad = sdk.ads.Single(a => a.unit == "rewarded-a");
        Assert.Equal(1, ad.shows);
        Assert.Single(Events("adImpression_Show"), p => p!["location"] == "addCash" && p["type"] == "rewarded" && p["network"] == "Simple_Admob");

        // The amount is in millionths of the currency: 12,500 / 1,000,000 = 0.0125, the value
        // expected in the revenue event.
        ad.Pay(12_500, "EUR");
        ad.Earn();
        ad.Close();
        // Earn and Close reach the game only with this step, so the callback cannot be checked
        // before it.
        host.Step();
        Assert.Equal((true, 1), (result, calls));
        var completed = Events("adImpressionCompleted").Single(p => p!["adType "] == "Rewarded");
        // The sequence comparison fixes the order of the keys too, not just their presence.
        Assert.Equal(["adType ", "mainNetwork", "subNetwork", "location", "adTypeShownCount"], completed!.Keys);
        Assert.Equal("AddCash", completed["location"]);
        var revenue = Events("ad_impression").Single()!;
        Assert.Equal(("Admob", "Simple Admob", "rewarded-a", "Admob_Rewarded", "0.0125", "EUR"),
            (revenue["ad_platform"], revenue["ad_source"], revenue["ad_unit_name"], revenue["ad_format"], revenue["value"], revenue["currency"]));
        host.Step();
        Assert.Equal(2, sdk.UnitsLoaded(AdType.Rewarded).Count);
        Assert.True(admob.HasRewarded(false));
    }

    [Fact]
    public void A_failed_app_open_load_tries_the_next_unit_after_2_s_until_its_tries_are_used()
    {
        sdk.failing.UnionWith(["open-a", "open-b"]);
        Start();
        Assert.Equal(["open-a"], sdk.UnitsLoaded(AdType.AppOpen));
        host.RunFor(2.1f);
        Assert.Equal(["open-a", "open-b"], sdk.UnitsLoaded(AdType.AppOpen));
        host.RunFor(2.1f);
        // After the last unit the list starts over at open-a, since the number of tries, not the
        // length of the list, sets the end.
        Assert.Equal(["open-a", "open-b", "open-a"], sdk.UnitsLoaded(AdType.AppOpen));
        host.RunFor(6f);
        Assert.Equal(3, sdk.UnitsLoaded(AdType.AppOpen).Count); // two tries after the first load
    }

    [Fact]
    public void Consent_first_then_start_when_the_settings_ask_for_it()
    {
        Build(s => s.showConsentMsg = true);
        // RunUntil returns false when the 5 s run out, so a start that never finishes fails here.
        Assert.True(host.RunUntil(() => admob.isInitialized, 5f));
        Assert.Contains(CornerShop.Engine.EngineLog.entries, e => e.message == "Debug Consent=>Obtained");
        Assert.Single(Events("adMob_Initialized"));
    }
}
