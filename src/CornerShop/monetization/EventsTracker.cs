using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;

namespace CornerShop.Monetization;

/// <summary>
/// The one place the game reports analytics events and user properties. Every event the game reports is kept in
/// memory (the last few hundred, for tests and the debug overlay); it is delivered only to the analytics back-ends
/// that are ready, so an event reported before any is ready goes nowhere else. Parameter values are strings.
/// </summary>
public static class EventsTracker
{
    private const int Limit = 300;
    private static readonly List<(string name, IReadOnlyDictionary<string, string>? parameters)> Recent =
        SceneInstances.NewList<(string, IReadOnlyDictionary<string, string>?)>("EventsTracker.Recent");

    /// <summary>Events reported so far in this run, oldest first.</summary>
    public static IReadOnlyList<(string name, IReadOnlyDictionary<string, string>? parameters)> recentEvents => Recent;

    /// <summary>Reports an event; <paramref name="parameters"/> keep the order they were added in.</summary>
    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        Recent.Add((eventName, parameters));
        if (Recent.Count > Limit) Recent.RemoveAt(0);
    }

    public static void SetUserProperty(string key, string value) { }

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
    public static void CashierHired(in ShopData data) =>
        TrackEvent("cashierHired", Params(Stats(data)));

    public static void ServicePurchased(ServiceType service) =>
        TrackEvent("servicePurchased", Params(("serviceId", Int((int)service)), ("serviceName", service.ToString())));

    public static void TrackUserReviewEvent(int stars) => TrackEvent("UserRateUs_", Params(("Star", Int(stars))));

    public static void TrackSdkInitialzingEvent(bool admob, bool applovin, int ramGb) =>
        TrackEvent("allSdkInitialized", Params(
            ("isUsingAplovin", applovin ? "True" : "False"), ("isUsingAdomb", admob ? "True" : "False"), ("availabeRamSize", Int(ramGb))));

    public static void Clear() => Recent.Clear();

    private static (string, string)[] Stats(in ShopData data) => new[]
    {
        ("dayCount", Int(data.dayStats.count)), ("userLevel", Int(data.playerData.userLevel)),
        ("userEnergy", Int(data.playerData.userEnergy)), ("userCash", Cash(data.playerData.userCash)),
    };

    private static IReadOnlyDictionary<string, string> Params(params (string key, string value)[] pairs)
    {
        var map = new OrderedDictionary<string, string>(pairs.Length);
        foreach (var (k, v) in pairs) map.Add(k, v);
        return map;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Cash is reported as whole dollars, the cents cut off.
    private static string Cash(float cash) => ((int)cash).ToString(CultureInfo.InvariantCulture);
}
