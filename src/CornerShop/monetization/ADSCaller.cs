using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The game's own advert pacing in front of the ads manager: banners and interstitials only above the level in
/// "AfterLevel", and at the checkout counter one interstitial per "AfterCustomerDealingCount" requests. Every
/// interstitial request the game makes is recorded (for tests and the debug overlay).
/// </summary>
public sealed class ADSCaller : Component
{
    public const string AfterCustomerDealingCountKey = "AfterCustomerDealingCount";
    public const string AfterLevelKey = "AfterLevel";
    public const string AllowToShowKey = "allowtoshow";

    private static readonly List<AdCallLocation> Requests = SceneInstances.NewList<AdCallLocation>("ADSCaller.Requests");

    public static ADSCaller? Instance => SceneInstances.Get<ADSCaller>();

    /// <summary>Counter requests left before the next counter interstitial may pass.</summary>
    public int CoustomerClear;
    public DataManager? manager;
    /// <summary>Whether the player stands at the checkout counter.</summary>
    public Func<bool> isPlayerOnCounter = () => CornerShop.Player.PlayerController.Instance is { IsOnCounter: true };

    /// <summary>Interstitial requests made so far, oldest first (cleared with <see cref="ClearRequests"/>).</summary>
    public static IReadOnlyList<AdCallLocation> interstitialRequests => Requests;

    public static void ClearRequests() => Requests.Clear();

    internal static void Record(AdCallLocation location) => Requests.Add(location);

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        manager ??= DataManager.Instance;
        if (AdsManager.Instance != null)
        {
            AdsManager.Instance.OnRemoteConfigDataLoad += RemoteConfigLoaded;
            AdsManager.Instance.onInterstitialDismiss += Dismissed;
        }
        CoustomerClear = Application.settings.GetInt(AfterCustomerDealingCountKey, RemoteConfigKeys.CustomerCheckoutCount.defaultValue);
    }

    protected override void OnDestroy()
    {
        if (AdsManager.Instance != null)
        {
            AdsManager.Instance.OnRemoteConfigDataLoad -= RemoteConfigLoaded;
            AdsManager.Instance.onInterstitialDismiss -= Dismissed;
        }
        SceneInstances.Release(this);
    }

    private void RemoteConfigLoaded()
    {
        var store = Application.settings;
        store.SetInt(AfterCustomerDealingCountKey, FirebaseManager.Get(RemoteConfigKeys.CustomerCheckoutCount));
        store.SetInt(AfterLevelKey, FirebaseManager.Get(RemoteConfigKeys.AfterLevel));
        CoustomerClear = store.GetInt(AfterCustomerDealingCountKey, RemoteConfigKeys.CustomerCheckoutCount.defaultValue);
    }

    private static int AfterLevel => Application.settings.GetInt(AfterLevelKey, RemoteConfigKeys.AfterLevel.defaultValue);

    private int PlayerLevel => (manager ?? DataManager.Instance)?.shopData.playerData.userLevel ?? 0;

    /// <summary>Shows the banner at the top right once the player is above "AfterLevel"; hides it before.</summary>
    public static void Showbanner() => Instance?.ShowbannerNow();

    private void ShowbannerNow()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        if (AfterLevel >= PlayerLevel)
        {
            ads.HideBanner();
            return;
        }
        ads.RepositionBanner(BannerPosition.TopRight, BannerPosition.TopRight);
        ads.ShowBanner();
    }

    private void DelayedShowbanner() => ShowbannerNow();

    /// <summary>An interstitial request from the game at <paramref name="location"/>.</summary>
    public static void PlayInterstital(AdCallLocation location)
    {
        Record(location);
        Instance?.PlayInterstitalNow(location);
    }

    private void PlayInterstitalNow(AdCallLocation location)
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        var store = Application.settings;
        if (store.GetInt(AllowToShowKey, 0) == 1)
        {
            ads.RepositionBanner(BannerPosition.TopRight, BannerPosition.TopRight);
            ads.ShowBanner();
        }
        if (AfterLevel >= PlayerLevel)
        {
            ads.HideBanner();
            return;
        }
        if (store.GetInt(AllowToShowKey, 0) != 1)
        {
            Invoke(nameof(DelayedShowbanner), 2f);
            store.SetInt(AllowToShowKey, 1);
        }
        if (isPlayerOnCounter())
        {
            int before = CoustomerClear;
            CoustomerClear--;
            if (before >= 2) return;
        }
        else if (!ads.adsGapOver) return;
        ads.ShowInterstitialNow(location);
    }

    /// <summary>An interstitial closed: the counter starts its count again.</summary>
    public static void OnIntersititalDisimss() => Instance?.Dismissed();

    private void Dismissed() => CoustomerClear = Application.settings.GetInt(AfterCustomerDealingCountKey, RemoteConfigKeys.CustomerCheckoutCount.defaultValue);
}
