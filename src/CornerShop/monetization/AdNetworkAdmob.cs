/*
 * Runs one advert network from consent to revenue reports, holding at most one advert each of
 * banner, interstitial, rewarded and app-open. Initialize starts the SDK, and its answer sets
 * isInitialized and requests all four kinds. Every load goes through Request, which empties the
 * kind's field; the answer either fills it and attaches callbacks or moves on to another unit.
 * Show methods use only what is already loaded, and closing a full-screen advert destroys it and
 * requests the next. SDK callbacks pass through Dispatch before they touch the shared fields.
 */
using System.Globalization;
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The first advert network: consent, start-up, a short waterfall of units per advert kind with retries, showing,
/// impression statuses and revenue reports. Counter keys of shown adverts are "AdmobBanner", "AdmobInter",
/// "AdmobRewardAd" and "AdmobAppOpen".
/// </summary>
public sealed class AdNetworkAdmob : AdNetworkBase
{
    public const string Network = "Simple_Admob";
    public const string SubNetwork = "none";
    /// <summary>Seconds before a failed interstitial, rewarded or banner load tries the next unit.</summary>
    public const float RetryDelay = 1.2f;
    /// <summary>Free memory (MB) a load needs.</summary>
    public const double LoadMemoryMB = 100;

    /// <summary>
    /// Null means that nothing is ready, either because no load has succeeded yet or because the
    /// last advert was dropped.
    /// </summary>
    public SdkAd? bannerView, interstitial, rewardedAd, appOpenAd;
    /// <summary>
    /// Positions in the unit lists of the settings. Failures move them forward; closing an
    /// interstitial, rewarded or app-open advert sets its index back to 0.
    /// </summary>
    public int bannerIndex, interIndex, rewardIndex, appOpenIndex;
    /// <summary>
    /// Count delayed retries. Initialize clears all three, and a loaded banner also clears its own.
    /// </summary>
    public int RequestCounterBanner, RequestCounterinter, RequestCounterRewarded;
    public int currentAppOpenLoadingTry;
    public int maxAppOpenLoadingTries => settings.maxAppOpenLoadingTries;
    public bool bannerStatus, loadingAppOpen, mIsShowingAppOpenAd;
    /// <summary>
    /// Remember where the current advert was asked for, because its closing or opening is reported
    /// later by callbacks that carry no location.
    /// </summary>
    public AdCallLocation interlocation, rewardedloction, appopenloction;
    public AdmobImpressionData bannerData, interData, rewardedData, appOpenData;

    /// <summary>
    /// True from an accepted request until its answer, so that readiness checks and ShowBanner do
    /// not start a second load meanwhile.
    /// </summary>
    private bool _loadingInter, _loadingRewarded, _loadingBanner;

    /// <summary>
    /// With consent messages switched off, start-up begins at once. Otherwise it waits for the
    /// consent answer, and after an error or a refusal to request adverts this method starts
    /// nothing.
    /// </summary>
    public void ShowConsentAndInitialize()
    {
        if (!settings.showConsentMsg)
        {
            Initialize();
            return;
        }
        sdk.RequestConsent(settings.tagForUnderAgeOfConsent, settings.debugGeography, (status, canRequestAds, error) => Dispatch(() =>
        {
            EngineLog.Info("Debug Consent=>" + status);
            if (error == null && canRequestAds) Initialize();
        }));
    }

    public override void Initialize()
    {
        RequestCounterBanner = RequestCounterinter = RequestCounterRewarded = 0;
        sdk.Initialize(() => Dispatch(InitializationComplete));
        EventsTracker.TrackEvent("adMob_Initialized");
    }

    private void InitializationComplete()
    {
        // Has to be set before the requests below, because CanLoad tests it and all four would
        // otherwise be turned down.
        isInitialized = true;
        RequestRewardedAd();
        RequestInterstitial();
        RequestAppOpenAd();
        RequestBanner();
        manager.AdmobInitSuccess();
    }

    // ---- loading ----

    private bool CanLoad => isInitialized && MonetizationUtils.IsMemoryAvailable(LoadMemoryMB);

    /// <summary>
    /// In test mode the index and list are ignored, and Mrec borrows the banner's test unit.
    /// Otherwise an index outside the list or a null entry gives an empty unit, which Request turns
    /// down.
    /// </summary>
    private string Unit(AdType kind, string[] list, int index)
    {
        if (settings.testAds) return sdk.TestUnit(kind == AdType.Mrec ? AdType.Banner : kind);
        return index >= 0 && index < list.Length ? list[index] ?? "" : "";
    }

    // The common part of every load: the unit at the kind's index (or the test unit), remembered for revenue
    // reports; the previous advert of the kind destroyed; the answer handled on the next frame.
    private bool Request(AdType kind, string[] units, int index, ref AdmobImpressionData data, ref SdkAd? current, Action<SdkAd?> answered)
    {
        // A refusal here or for an empty unit leaves the current advert in place, reports no
        // failure and plans no retry. False tells the caller not to raise its loading flag.
        if (!CanLoad) return false;
        string unit = Unit(kind, units, index);
        if (unit.Length == 0) return false;
        data = new AdmobImpressionData { adUnit = unit, adType = kind };
        // The old advert goes before the new one has arrived, so a request made while one is ready
        // leaves the kind empty until the answer.
        current?.Destroy();
        current = null;
        sdk.Load(kind, unit, (ad, _) => Dispatch(() => answered(ad)));
        return true;
    }

    /// <summary>
    /// The loading flag is raised after Request returns. That works because the answer is
    /// dispatched to a later frame; an answer handled inside the call would clear the flag first
    /// and leave it stuck at true.
    /// </summary>
    public void RequestInterstitial()
    {
        if (Request(AdType.Interstitial, settings.interstitialIds, interIndex, ref interData, ref interstitial, ad =>
        {
            _loadingInter = false;
            if (ad == null)
            {
                WaterfallFailed(AdType.Interstitial, ref interIndex, settings.interstitialIds.Length, ref RequestCounterinter, nameof(RequestInterstitial));
                return;
            }
            interstitial = ad;
            ad.closed = () => Dispatch(InterstitialClosed);
            ad.paid = (micros, currency) => Dispatch(() => Paid(interData, micros, currency));
            Track(AdsImpressionStatusType.Load, AdType.Interstitial, AdCallLocation.None);
        })) _loadingInter = true;
    }

    public void RequestRewardedAd()
    {
        if (Request(AdType.Rewarded, settings.rewardedIds, rewardIndex, ref rewardedData, ref rewardedAd, ad =>
        {
            _loadingRewarded = false;
            if (ad == null)
            {
                WaterfallFailed(AdType.Rewarded, ref rewardIndex, settings.rewardedIds.Length, ref RequestCounterRewarded, nameof(RequestRewardedAd));
                return;
            }
            rewardedAd = ad;
            ad.closed = () => Dispatch(RewardedClosed);
            // Earning the reward reports true at once. RewardedClosed reports false on every
            // close, even after a reward, so the manager can receive both calls for one advert.
            ad.earnedReward = () => Dispatch(() => manager.OnRewardedAdDismissed(true));
            ad.paid = (micros, currency) => Dispatch(() => Paid(rewardedData, micros, currency));
            Track(AdsImpressionStatusType.Load, AdType.Rewarded, AdCallLocation.None);
        })) _loadingRewarded = true;
    }

    public void RequestBanner()
    {
        if (Request(AdType.Banner, settings.bannerIds, bannerIndex, ref bannerData, ref bannerView, ad =>
        {
            _loadingBanner = false;
            if (ad == null) { BannerFailed(); return; }
            bannerView = ad;
            // A fresh banner is placed and hidden straight away, so loading alone never puts it on
            // screen; ShowBanner does that.
            ad.Reposition(settings.admobBannerPos);
            ad.Hide();
            ad.closed = () => Dispatch(() =>
            {
                BannerLoaded = false;
                Track(AdsImpressionStatusType.Close, AdType.Banner, AdCallLocation.Banner);
            });
            ad.paid = (micros, currency) => Dispatch(() => Paid(bannerData, micros, currency));
            BannerLoaded = true;
            RequestCounterBanner = 0;
            Track(AdsImpressionStatusType.Complete, AdType.Banner, AdCallLocation.Banner);
        })) _loadingBanner = true;
    }

    public void RequestAppOpenAd()
    {
        if (Request(AdType.AppOpen, settings.appOpenIds, appOpenIndex, ref appOpenData, ref appOpenAd, ad =>
        {
            loadingAppOpen = false;
            // A failed load waits 2 seconds and then lets LoadNextAppOpen choose the unit, without
            // going through WaterfallFailed.
            if (ad == null) { Invoke(nameof(LoadNextAppOpen), 2f); return; }
            appOpenAd = ad;
            // The showing flag follows the SDK's opened callback and not the call to Show, so an
            // advert that fails to present does not leave it set.
            ad.opened = () => Dispatch(() =>
            {
                Track(AdsImpressionStatusType.Complete, AdType.AppOpen, appopenloction);
                mIsShowingAppOpenAd = true;
            });
            ad.closed = () => Dispatch(AppOpenClosed);
            ad.failedToPresent = _ => Dispatch(() =>
            {
                Track(AdsImpressionStatusType.FailtoLoad, AdType.AppOpen, appopenloction);
                Invoke(nameof(LoadNextAppOpen), 2f);
            });
            ad.paid = (micros, currency) => Dispatch(() => Paid(appOpenData, micros, currency));
            currentAppOpenLoadingTry = 0;
            Track(AdsImpressionStatusType.Load, AdType.AppOpen, AdCallLocation.None);
            // Called last, when the advert is stored and its callbacks are attached, so that the
            // manager could show it immediately.
            manager.CheckFirstTimeAppOpen();
        })) loadingAppOpen = true;
    }

    // ---- failure rules ----

    // Interstitial and rewarded: the next unit after 1.2 s while the run's retries are at most 2; past the end of
    // the list the index returns to the first unit and no retry follows.
    private void WaterfallFailed(AdType kind, ref int index, int unitCount, ref int counter, string retry)
    {
        Track(AdsImpressionStatusType.FailtoLoad, kind, AdCallLocation.None);
        index++;
        if (index >= unitCount)
        {
            index = 0;
            return;
        }
        // Counts of 0, 1 and 2 let a retry through, which makes three retries before the counter
        // blocks further ones.
        if (counter > 2) return;
        counter++;
        // Drops a retry still waiting under the same name, so that only one is pending.
        CancelInvoke(retry);
        Invoke(retry, RetryDelay);
    }

    /// <summary>
    /// Failures with the counter at 0, 1 and 2 each plan a retry; the next one only moves the
    /// index. After that, or at the end of the list, loading resumes when ShowBanner finds no view.
    /// </summary>
    private void BannerFailed()
    {
        Track(AdsImpressionStatusType.FailtoLoad, AdType.Banner, AdCallLocation.Banner);
        bannerIndex++;
        if (bannerIndex < settings.bannerIds.Length)
        {
            if (RequestCounterBanner <= 2) Invoke(nameof(RequestBanner), RetryDelay);
            RequestCounterBanner++;
        }
        else
        {
            bannerView?.Destroy();
            bannerView = null;
            bannerIndex = 0;
            BannerLoaded = false;
            bannerStatus = false;
        }
    }

    /// <summary>After a failed app-open load or presentation: the next unit, while tries remain.</summary>
    public void LoadNextAppOpen()
    {
        // With three units and two tries allowed, a failure at index 0 loads 1, the next loads 2,
        // and a third sets the index back to 0 and stops. The index moves even when no request
        // follows.
        appOpenIndex++;
        if (appOpenIndex >= settings.appOpenIds.Length) appOpenIndex = 0;
        appOpenAd?.Destroy();
        appOpenAd = null;
        if (currentAppOpenLoadingTry >= maxAppOpenLoadingTries) return;
        currentAppOpenLoadingTry++;
        RequestAppOpenAd();
    }

    // ---- readiness ----

    public override bool HasInterstitial(bool doRequest)
    {
        // The pattern rejects both null and an advert that has been destroyed. A false result may
        // still have started a load, so asking again later can succeed.
        if (interstitial is { destroyed: false }) return true;
        if (doRequest && !_loadingInter) RequestInterstitial();
        return false;
    }

    public override bool HasRewarded(bool doRequest)
    {
        if (rewardedAd is { destroyed: false }) return true;
        if (doRequest && !_loadingRewarded) RequestRewardedAd();
        return false;
    }

    // ---- showing ----

    public override void ShowInterstitial(AdCallLocation location, bool replacesRewarded = false)
    {
        if (interstitial == null) return;
        interlocation = location;
        interstitial.Show();
        Track(AdsImpressionStatusType.Show, AdType.Interstitial, location);
    }

    /// <summary>
    /// The manager hears of the close before the next load starts. The index returns to 0 so that
    /// each new load begins with the first unit of the list.
    /// </summary>
    private void InterstitialClosed()
    {
        manager.InterstitialDismissed();
        Track(AdsImpressionStatusType.Complete, AdType.Interstitial, interlocation);
        interIndex = 0;
        interstitial?.Destroy();
        interstitial = null;
        RequestInterstitial();
    }

    public override void ShowRewardedAd(AdCallLocation location)
    {
        if (rewardedAd == null) return;
        rewardedloction = location;
        rewardedAd.Show();
        Track(AdsImpressionStatusType.Show, AdType.Rewarded, location);
    }

    /// <summary>
    /// Here the manager is told last, after the used advert is gone and the next one has been
    /// requested.
    /// </summary>
    private void RewardedClosed()
    {
        Track(AdsImpressionStatusType.Complete, AdType.Rewarded, rewardedloction);
        rewardIndex = 0;
        rewardedAd?.Destroy();
        rewardedAd = null;
        RequestRewardedAd();
        manager.OnRewardedAdDismissed(false);
    }

    /// <summary>
    /// Nothing is queued: without a loaded advert the call only starts a load with a fresh set of
    /// tries, and its location is dropped.
    /// </summary>
    public void ShowAppOpen(AdCallLocation location)
    {
        if (AdsManager.ShowingAppOpen || !isInitialized || mIsShowingAppOpenAd) return;
        if (appOpenAd != null)
        {
            appopenloction = location;
            appOpenAd.Show();
            Track(AdsImpressionStatusType.Show, AdType.AppOpen, location);
        }
        else if (!loadingAppOpen)
        {
            currentAppOpenLoadingTry = 0;
            RequestAppOpenAd();
        }
    }

    private void AppOpenClosed()
    {
        // Cleared first because ShowAppOpen returns at once while it is set.
        mIsShowingAppOpenAd = false;
        appOpenIndex = 0;
        appOpenAd?.Destroy();
        appOpenAd = null;
        RequestAppOpenAd();
        manager.AppOpenDismissed();
    }

    public override void LoadBanner() => RequestBanner();

    public override void ShowBanner()
    {
        if (!isInitialized) return;
        if (bannerView == null)
        {
            // IsInvoking also sees a retry planned by BannerFailed, so the two cannot double up.
            // The banner arrives hidden, so ShowBanner has to be called again to show it.
            if (!_loadingBanner && !IsInvoking(nameof(RequestBanner))) Invoke(nameof(RequestBanner), 2f);
            return;
        }
        if (!BannerLoaded) return;
        bannerStatus = true;
        AdsManager.BannerIsVisible = true;
        bannerView.Show();
        Track(AdsImpressionStatusType.Show, AdType.Banner, AdCallLocation.Banner);
    }

    public override void HideBanner()
    {
        bannerView?.Hide();
        bannerStatus = false;
        AdsManager.BannerIsVisible = false;
    }

    /// <summary>
    /// Starts no new load; a later ShowBanner finds no view and plans one.
    /// </summary>
    public override void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        BannerLoaded = false;
        bannerStatus = false;
    }

    /// <summary>
    /// Without a view the position is lost, since a new banner starts at the position from the
    /// settings.
    /// </summary>
    public override void RepositionBanner(BannerPosition position) => bannerView?.Reposition(position);

    // ---- reports ----

    private static string CounterKey(AdType kind) => kind switch
    {
        AdType.Banner or AdType.Mrec => "AdmobBanner",
        AdType.Interstitial => "AdmobInter",
        AdType.Rewarded => "AdmobRewardAd",
        _ => "AdmobAppOpen",
    };

    private static void Track(AdsImpressionStatusType status, AdType kind, AdCallLocation location) =>
        EventsTracker.TrackAdImpressionStatus(status, kind, location, CounterKey(kind), Network, SubNetwork);

    /// <summary>
    /// Amounts arrive in millionths of the currency unit, so 2500 becomes 0.0025, written with a
    /// decimal point whatever the device's culture. Reports that come before Firebase is
    /// initialized are dropped, not stored.
    /// </summary>
    private static void Paid(AdmobImpressionData data, long micros, string currency)
    {
        if (!FirebaseManager.hasInitialized) return;
        var map = new OrderedDictionary<string, string>
        {
            ["ad_platform"] = "Admob",
            ["ad_source"] = "Simple Admob",
            ["ad_unit_name"] = data.adUnit,
            ["ad_format"] = "Admob_" + data.adType,
            ["value"] = ((float)(micros / 1_000_000.0)).ToString(CultureInfo.InvariantCulture),
            ["currency"] = currency,
        };
        EventsTracker.TrackEvent("ad_impression", map);
    }
}
