namespace CornerShop.Monetization;

/// <summary>One value the game reads from remote configuration: its name, whether it is a whole number or a
/// flag, the built-in default and the range a whole number must lie in.</summary>
public sealed record RemoteConfigKey(string name, bool isFlag, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
{
    public bool defaultFlag => defaultValue != 0;
}

/// <summary>The remote configuration values the game reads, with their built-in defaults.</summary>
public static class RemoteConfigKeys
{
    /// <summary>Seconds between interstitials.</summary>
    public static readonly RemoteConfigKey ADGap = new("ADGap", false, 30, 0, 3600);
    /// <summary>Customers served at the counter per counter interstitial.</summary>
    public static readonly RemoteConfigKey CustomerCheckoutCount = new("CustomerCheckoutCount", false, 5, 1, 10_000);
    /// <summary>Banners and interstitials only above this shop level.</summary>
    public static readonly RemoteConfigKey AfterLevel = new("AfterLevel", false, 1, 0, 10_000);
    /// <summary>The day on which the rating request is shown.</summary>
    public static readonly RemoteConfigKey ReviewDayCount = new("ReviewDayCount", false, 2, 1, 1_000_000);
    /// <summary>Ask with the game's own star panel instead of the platform review sheet.</summary>
    public static readonly RemoteConfigKey ReviewUiPanel = new("ReviewUiPanel", true, 0);
    /// <summary>House advert network: percentage of load requests that are filled.</summary>
    public static readonly RemoteConfigKey HouseAdFillPercent = new("HouseAdFillPercent", false, 100, 0, 100);
    /// <summary>House advert network: milliseconds a load takes.</summary>
    public static readonly RemoteConfigKey HouseAdLoadMillis = new("HouseAdLoadMillis", false, 1500, 0, 60_000);

    public static readonly IReadOnlyList<RemoteConfigKey> All =
        [ADGap, CustomerCheckoutCount, AfterLevel, ReviewDayCount, ReviewUiPanel, HouseAdFillPercent, HouseAdLoadMillis];

    public static RemoteConfigKey? Find(string name) => All.FirstOrDefault(k => k.name == name);
}
