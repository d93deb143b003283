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

    public SdkAd? bannerView, interstitial, rewardedAd, appOpenAd;
    public int bannerIndex, interIndex, rewardIndex, appOpenIndex;
    public int RequestCounterBanner, RequestCounterinter, RequestCounterRewarded;
    public int currentAppOpenLoadingTry;
    public int maxAppOpenLoadingTries => settings.maxAppOpenLoadingTries;
    public bool bannerStatus, loadingAppOpen, mIsShowingAppOpenAd;
    public AdCallLocation interlocation, rewardedloction, appopenloction;
    public AdmobImpressionData bannerData, interData, rewardedData, appOpenData;

    private bool _loadingInter, _loadingRewarded, _loadingBanner;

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
        isInitialized = true;
        RequestRewardedAd();
        RequestInterstitial();
        RequestAppOpenAd();
        RequestBanner();
        manager.AdmobInitSuccess();
    }

    // ---- loading ----

    private bool CanLoad => isInitialized && MonetizationUtils.IsMemoryAvailable(LoadMemoryMB);

    private string Unit(AdType kind, string[] list, int index)
    {
        if (settings.testAds) return sdk.TestUnit(kind == AdType.Mrec ? AdType.Banner : kind);
        return index >= 0 && index < list.Length ? list[index] ?? "" : "";
    }

    public void RequestInterstitial()
    {
        if (!CanLoad) return;
        string unit = Unit(AdType.Interstitial, settings.interstitialIds, interIndex);
        if (unit.Length == 0) return;
        interData = new AdmobImpressionData { adUnit = unit, adType = AdType.Interstitial };
        interstitial?.Destroy();
        interstitial = null;
        _loadingInter = true;
        sdk.Load(AdType.Interstitial, unit, (ad, error) => Dispatch(() =>
        {
            _loadingInter = false;
            if (ad == null) { InterstitialFailed(); return; }
            interstitial = ad;
            ad.closed = () => Dispatch(InterstitialClosed);
            ad.paid = (micros, currency) => Dispatch(() => Paid(interData, micros, currency));
            Track(AdsImpressionStatusType.Load, AdType.Interstitial, AdCallLocation.None);
        }));
    }

    public void RequestRewardedAd()
    {
        if (!CanLoad) return;
        string unit = Unit(AdType.Rewarded, settings.rewardedIds, rewardIndex);
        if (unit.Length == 0) return;
        rewardedData = new AdmobImpressionData { adUnit = unit, adType = AdType.Rewarded };
        rewardedAd?.Destroy();
        rewardedAd = null;
        _loadingRewarded = true;
        sdk.Load(AdType.Rewarded, unit, (ad, error) => Dispatch(() =>
        {
            _loadingRewarded = false;
            if (ad == null) { RewardedFailed(); return; }
            rewardedAd = ad;
            ad.closed = () => Dispatch(RewardedClosed);
            ad.earnedReward = () => Dispatch(() => manager.OnRewardedAdDismissed(true));
            ad.paid = (micros, currency) => Dispatch(() => Paid(rewardedData, micros, currency));
            Track(AdsImpressionStatusType.Load, AdType.Rewarded, AdCallLocation.None);
        }));
    }

    public void RequestBanner()
    {
        if (!CanLoad) return;
        string unit = Unit(AdType.Banner, settings.bannerIds, bannerIndex);
        if (unit.Length == 0) return;
        bannerData = new AdmobImpressionData { adUnit = unit, adType = AdType.Banner };
        bannerView?.Destroy();
        bannerView = null;
        _loadingBanner = true;
        sdk.Load(AdType.Banner, unit, (ad, error) => Dispatch(() =>
        {
            _loadingBanner = false;
            if (ad == null) { BannerFailed(); return; }
            bannerView = ad;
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
        }));
    }

    public void RequestAppOpenAd()
    {
        if (!CanLoad) return;
        string unit = Unit(AdType.AppOpen, settings.appOpenIds, appOpenIndex);
        if (unit.Length == 0) return;
        appOpenData = new AdmobImpressionData { adUnit = unit, adType = AdType.AppOpen };
        appOpenAd?.Destroy();
        appOpenAd = null;
        loadingAppOpen = true;
        sdk.Load(AdType.AppOpen, unit, (ad, error) => Dispatch(() =>
        {
            loadingAppOpen = false;
            if (ad == null) { Invoke(nameof(LoadNextAppOpen), 2f); return; }
            appOpenAd = ad;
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
            manager.CheckFirstTimeAppOpen();
        }));
    }

    // ---- failure rules ----

    private void InterstitialFailed()
    {
        Track(AdsImpressionStatusType.FailtoLoad, AdType.Interstitial, AdCallLocation.None);
        interIndex++;
        if (interIndex < settings.interstitialIds.Length)
        {
            if (RequestCounterinter > 2) return;
            RequestCounterinter++;
            CancelInvoke(nameof(RequestInterstitial));
            Invoke(nameof(RequestInterstitial), RetryDelay);
        }
        else interIndex = 0;
    }

    private void RewardedFailed()
    {
        Track(AdsImpressionStatusType.FailtoLoad, AdType.Rewarded, AdCallLocation.None);
        rewardIndex++;
        if (rewardIndex < settings.rewardedIds.Length)
        {
            if (RequestCounterRewarded > 2) return;
            RequestCounterRewarded++;
            CancelInvoke(nameof(RequestRewardedAd));
            Invoke(nameof(RequestRewardedAd), RetryDelay);
        }
        else rewardIndex = 0;
    }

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

    private void RewardedClosed()
    {
        Track(AdsImpressionStatusType.Complete, AdType.Rewarded, rewardedloction);
        rewardIndex = 0;
        rewardedAd?.Destroy();
        rewardedAd = null;
        RequestRewardedAd();
        manager.OnRewardedAdDismissed(false);
    }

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

    public override void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        BannerLoaded = false;
        bannerStatus = false;
    }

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
