using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;

namespace CornerShop.Monetization;

/// <summary>Which analytics service the advert settings name as the main one.</summary>
public enum SDKType { None = 0, GoogleAnalytics = 1, ByteBrewAnalytics = 2 }

/// <summary>
/// The one place the game reports analytics events and user properties. Each event goes to the primary service
/// (when <see cref="LogOnGoogleAnalytics"/> is set and it is ready) and then to the second service (when
/// <see cref="LogOnByteBrewAnalytics"/> is set and it is ready); an event reported while neither is ready reaches
/// neither. Every reported event is also kept in memory (the last few hundred) for tests and the debug overlay.
/// Parameter values are strings: whole numbers in invariant form, cash cut to whole dollars, enumerations by name.
/// </summary>
public static class EventsTracker
{
    private const int Limit = 300;
    private static readonly List<(string name, IReadOnlyDictionary<string, string>? parameters)> Recent =
        SceneInstances.NewList<(string, IReadOnlyDictionary<string, string>?)>("EventsTracker.Recent");

    public static SDKType sdkType = SDKType.GoogleAnalytics;
    public static bool LogOnGoogleAnalytics = true;
    public static bool LogOnByteBrewAnalytics = true;
    /// <summary>The ad-revenue attribution service has started (there is none on this build).</summary>
    public static bool SolarEngineInitialized;

    /// <summary>Counters of the current run; nothing in the game counts adverts into <see cref="adCount"/>.</summary>
    public static int adCount, offerShownCount, userTransactionCountSoFar;
    public static int[] purchasableOfferShownCounts = Array.Empty<int>();

    /// <summary>The primary service (the local analytics file on this build); ready only once
    /// <see cref="FirebaseManager.hasInitialized"/>.</summary>
    public static IAnalyticsBackend? primary;
    /// <summary>The second service; none on this build.</summary>
    public static IAnalyticsBackend? second;

    /// <summary>Events reported so far in this run, oldest first.</summary>
    public static IReadOnlyList<(string name, IReadOnlyDictionary<string, string>? parameters)> recentEvents => Recent;

    private static bool PrimaryReady => FirebaseManager.hasInitialized && primary is { isReady: true };
    private static bool SecondReady => second is { isReady: true };

    /// <summary>Reports an event; <paramref name="parameters"/> keep the order they were added in.</summary>
    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        Recent.Add((eventName, parameters));
        if (Recent.Count > Limit) Recent.RemoveAt(0);
        if (LogOnGoogleAnalytics && PrimaryReady) primary!.LogEvent(eventName, parameters);
        if (LogOnByteBrewAnalytics && SecondReady) second!.LogEvent(eventName, parameters);
    }

    public static void SetUserProperty(string key, string value)
    {
        if (LogOnGoogleAnalytics && PrimaryReady) primary!.SetUserProperty(key, value);
        if (LogOnByteBrewAnalytics && SecondReady) second!.SetUserProperty(key, value);
    }

    /// <summary>A tutorial step started or completed.</summary>
    public static void TrackTutorialEvents(TutorialStates state, TutorialSteps step) =>
        TrackEvent("tutorialProgressed", Params(
            ("stepCount", Int((int)step)), ("stepState", state.ToString()), ("stateIndex", Int((int)state)), ("stepName", step.ToString())));

    /// <summary>A new working day was started.</summary>
    public static void DayStarted(in ShopData data, int totalCustomerServed) =>
        TrackEvent("dayStarted", Params(
            ("dayCount", Int(data.dayStats.count)), ("userLevel", Int(data.playerData.userLevel)),
            ("userCash", Cash(data.playerData.userCash)), ("userEnergy", Int(data.playerData.userEnergy)),
            ("totalCustomerServed", Int(totalCustomerServed))));

    /// <summary>The player reached a new level.</summary>
    public static void LevelStarted(in ShopData data) =>
        TrackEvent("levelStarted", Params(
            ("dayCount", Int(data.dayStats.count)), ("userLevel", Int(data.playerData.userLevel)),
            ("userCash", Cash(data.playerData.userCash)), ("userEnergy", Int(data.playerData.userEnergy))));

    /// <summary>A product licence was bought; <paramref name="licenseCount"/> is how many are now owned.</summary>
    public static void LincencesBuyed(in ShopData data, int licenseCount) =>
        TrackEvent("lincencesUnlocked", Params([("licenseCount", Int(licenseCount)), .. Stats(data)]));

    /// <summary>An expansion was bought; <paramref name="expansionCount"/> is how many are now open.</summary>
    public static void ExpansionBuyed(in ShopData data, int expansionCount) =>
        TrackEvent("expansionUnlocked", Params([("expansionCount", Int(expansionCount)), .. Stats(data)]));

    /// <summary>A cashier or a restocker was hired.</summary>
    public static void CashierHired(in ShopData data) => TrackEvent("cashierHired", Params(Stats(data)));

    public static void ServicePurchased(ServiceType service) =>
        TrackEvent("servicePurchased", Params(("serviceId", Int((int)service)), ("serviceName", service.ToString())));

    public static void TrackUserReviewEvent(int stars) => TrackEvent("UserRateUs_", Params(("Star", Int(stars))));

    public static void TrackSdkInitialzingEvent(bool admob, bool applovin, int ramGb) =>
        TrackEvent("allSdkInitialized", Params(
            ("isUsingAplovin", applovin ? "True" : "False"), ("isUsingAdomb", admob ? "True" : "False"), ("availabeRamSize", Int(ramGb))));

    /// <summary>
    /// An advert's status. A completed advert first counts one more shown advert of its kind under
    /// <paramref name="counterKey"/> (settings store, starting at 1) and reports "adImpressionCompleted"; every
    /// status is then reported as "adImpression_" and its name.
    /// </summary>
    public static void TrackAdImpressionStatus(AdsImpressionStatusType status, AdType type, AdCallLocation location,
        string counterKey, string network, string subNetwork)
    {
        var store = Application.settings;
        if (status == AdsImpressionStatusType.Complete)
        {
            int shown = store.GetInt(counterKey, 1) + 1;
            store.SetInt(counterKey, shown);
            TrackAdImpressionCompleted(type, network, subNetwork, location, shown);
        }
        TrackEvent("adImpression_" + MonetizationUtils.FirstLetterCapital(status.ToString()), Params(
            ("network", network),
            ("location", MonetizationUtils.FirstLetterSmall(location.ToString())),
            ("adCount", Int(adCount)),
            ("adTypeCount", Int(store.GetInt(counterKey, 1))),
            ("type", MonetizationUtils.FirstLetterSmall(type.ToString())),
            ("status", MonetizationUtils.FirstLetterSmall(status.ToString())),
            ("subNetwork", subNetwork)));
    }

    public static void TrackAdImpressionCompleted(AdType type, string network, string subNetwork, AdCallLocation location, int shownCount) =>
        TrackEvent("adImpressionCompleted", Params(
            ("adType ", type.ToString()), ("mainNetwork", network), ("subNetwork", subNetwork),
            ("location", location.ToString()), ("adTypeShownCount", Int(shownCount))));

    /// <summary>Starts the attribution service when the settings use one (never on this build) and reports it.</summary>
    public static void InitSolarEngine(bool useSolarEngine)
    {
        SolarEngineInitialized = useSolarEngine;
        TrackEvent("solarEngine_Initialized");
    }

    /// <summary>Forgets the events, services and counters (scene teardown).</summary>
    public static void Clear()
    {
        Recent.Clear();
        primary = null;
        second = null;
        LogOnGoogleAnalytics = true;
        LogOnByteBrewAnalytics = true;
        SolarEngineInitialized = false;
        adCount = offerShownCount = userTransactionCountSoFar = 0;
        purchasableOfferShownCounts = Array.Empty<int>();
    }

    private static (string, string)[] Stats(in ShopData data) =>
    [
        ("dayCount", Int(data.dayStats.count)), ("userLevel", Int(data.playerData.userLevel)),
        ("userEnergy", Int(data.playerData.userEnergy)), ("userCash", Cash(data.playerData.userCash)),
    ];

    private static IReadOnlyDictionary<string, string> Params(params (string key, string value)[] pairs)
    {
        var map = new OrderedDictionary<string, string>(pairs.Length);
        foreach (var (k, v) in pairs) map.Add(k, v);
        return map;
    }

    internal static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Cash is reported as whole dollars, the cents cut off.
    private static string Cash(float cash) => ((int)cash).ToString(CultureInfo.InvariantCulture);
}
