namespace CornerShop.Monetization;

/// <summary>The kinds of advert a network serves; names are reported.</summary>
public enum AdType
{
    Banner = 0,
    Mrec = 1,
    Interstitial = 2,
    Rewarded = 3,
    AppOpen = 4,
    NativeAd = 5,
    Rewarded_Replacement = 6,
}

/// <summary>The two advert networks the manager chooses between.</summary>
public enum AdSdkType
{
    Applovin = 0,
    Admob = 1,
}

/// <summary>What happened to an advert; reported with its kind and location.</summary>
public enum AdsImpressionStatusType
{
    Load = 0,
    Show = 1,
    Click = 2,
    Close = 3,
    Complete = 4,
    FailtoLoad = 5,
}

/// <summary>Paid services, reported by number and name when bought.</summary>
public enum ServiceType
{
    dumpBox = 0,
    cashierLicense = 1,
}
