using CornerShop.Data;

namespace CornerShop.Monetization;

/// <summary>One card of the house advert network: a tip or an offer of the shop.</summary>
public sealed record HouseAdCreative(string title, string body, string color);

/// <summary>
/// The advert settings, read from <c>content/ads.json</c>: the unit lists of both networks, banner positions,
/// pacing, priorities, consent and the house network's cards. Fields left out of the file keep the defaults here.
/// </summary>
public sealed class AdsSetting
{
    public const string FileName = "ads.json";

    // ---- first network ----
    public string[] bannerIds = [];
    public string[] interstitialIds = [];
    public string[] rewardedIds = [];
    public string[] appOpenIds = [];
    public BannerPosition admobBannerPos = BannerPosition.Bottom;
    public int maxAppOpenLoadingTries = 3;

    // ---- second network ----
    public string maxSDKKey = "";
    public string[] maxInterstitial = [];
    public string[] maxRewarded = [];
    public string[] maxBanner = [];
    public string[] maxTestGoogleAdvIds = [];
    public BannerPosition MaxBannerPos = BannerPosition.Top;

    // ---- pacing ----
    public int interstitialGap = 30;
    public float IdleAdTime = 60f;
    public float AdsCheckingTime = 4f;
    public bool PlayIdleInterstital;
    public bool autoplayInterstitial;
    public bool showAppOpenOnLoad;
    public bool blockInterstitials;
    public bool showBannerOnLoad = true;
    public bool AllowtoCheckRewardedad = true;
    public bool showMediationOn2Gb;
    public float invokeGapBeforeAutoInterstitialPlay = 3f;
    public bool playInterstitialAdAfterThisTime;

    // ---- priorities ----
    public AdSdkType interstitialAdPriority = AdSdkType.Admob;
    public AdSdkType rewardedAdPriority = AdSdkType.Admob;
    public AdSdkType bannerAdSdkType = AdSdkType.Admob;

    // ---- consent ----
    public bool showConsentMsg;
    public bool tagForUnderAgeOfConsent;
    public int debugGeography;
    public bool testAds;

    // ---- analytics ----
    public SDKType eventsSdkType = SDKType.GoogleAnalytics;
    public bool showLogsOnEditor, showLogsOnDevice, showLogsOnAndroidToast;
    public bool UseSolarEngine;
    public string SolorEnginAppKey = "";

    /// <summary>The glyph rewarded buttons show while no advert is ready.</summary>
    public string adLoadingIcon = "...";
    public bool debugLogs, showDebugOnToast;

    // ---- house network ----
    /// <summary>Seconds before an interstitial card can be closed.</summary>
    public float houseInterstitialSeconds = 5f;
    /// <summary>Seconds a rewarded card must stay open to earn its reward.</summary>
    public float houseRewardedSeconds = 10f;
    public HouseAdCreative[] houseAds = [];

    /// <summary>Prefers <paramref name="sdk"/> for interstitials and rewarded adverts.</summary>
    public void OverrideAllPrioritiesTo(AdSdkType sdk)
    {
        interstitialAdPriority = sdk;
        rewardedAdPriority = sdk;
    }

    /// <summary>Reads and checks the settings; a problem becomes a <see cref="ContentException"/> naming the field.</summary>
    public static AdsSetting Load(string folder)
    {
        var s = ContentJson.Read<AdsSetting>(folder, FileName);
        var site = new ContentSite("content/" + FileName, "");
        if (s.interstitialGap < 0) throw site.Fail("interstitialGap", $"must be 0 or more seconds, not {s.interstitialGap}");
        if (s.IdleAdTime < 0) throw site.Fail("IdleAdTime", $"must be 0 or more seconds, not {s.IdleAdTime}");
        if (s.AdsCheckingTime <= 0) throw site.Fail("AdsCheckingTime", $"must be above 0 seconds, not {s.AdsCheckingTime}");
        if (s.invokeGapBeforeAutoInterstitialPlay < 0) throw site.Fail("invokeGapBeforeAutoInterstitialPlay", "must be 0 or more seconds");
        if (s.maxAppOpenLoadingTries < 0) throw site.Fail("maxAppOpenLoadingTries", "must be 0 or more");
        if (s.houseInterstitialSeconds is < 0 or > 120) throw site.Fail("houseInterstitialSeconds", "must be from 0 to 120 seconds");
        if (s.houseRewardedSeconds is <= 0 or > 120) throw site.Fail("houseRewardedSeconds", "must be above 0 and at most 120 seconds");
        foreach (var (list, field) in new[] { (s.bannerIds, "bannerIds"), (s.interstitialIds, "interstitialIds"), (s.rewardedIds, "rewardedIds"),
                     (s.appOpenIds, "appOpenIds"), (s.maxInterstitial, "maxInterstitial"), (s.maxRewarded, "maxRewarded"), (s.maxBanner, "maxBanner") })
            if (list == null) throw site.Fail(field, "must be a list of unit names");
        for (int i = 0; i < s.houseAds.Length; i++)
        {
            var card = s.houseAds[i];
            var at = new ContentSite("content/" + FileName, $"houseAds[{i}]");
            if (string.IsNullOrWhiteSpace(card.title)) throw at.Fail("title", "is missing");
            if (string.IsNullOrWhiteSpace(card.body)) throw at.Fail("body", "is missing");
            try { CornerShop.Engine.Color.Hex(card.color ?? ""); }
            catch (FormatException e) { throw at.Fail("color", e.Message); }
        }
        return s;
    }
}
