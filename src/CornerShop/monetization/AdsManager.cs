using System.Collections;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Monetization;

/// <summary>Something that can show a rewarded advert and say whether it was watched to the end.</summary>
public interface IRewardedAdSource
{
    bool isReady { get; }
    void Show(AdCallLocation location, Action<bool> watched);
}

/// <summary>
/// Decides when an advert may be shown and from which of the two networks: interstitials paced by a gap timer,
/// rewarded adverts whose callback runs once with whether the reward was earned, the banner, and app-open
/// adverts on returning to the game. Machines with less than 2 GB of memory get no adverts at all.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Free memory (MB) an interstitial, rewarded or app-open advert needs.</summary>
    public const double ShowMemoryMB = 150;
    /// <summary>Seconds after which a closed rewarded advert counts as watched even without the earned signal.</summary>
    public const float RewardedWatchedSeconds = 15f;
    public const string ShowAppOpenAfterwardsKey = "ShowAppOpenAfterwards";

    public static AdsManager? Instance => SceneInstances.Get<AdsManager>();

    public static bool BlockInterstitials;
    public static bool BannerIsVisible;
    public static bool BlockBanner;
    public static bool CanCheckAdButtonAdAvailability;
    public static bool ShowingAppOpen;

    // ---- references set by the scene ----
    public AdNetworkAdmob admob = null!;
    public AdNetworkAppLovin applovin = null!;
    public AdsSetting? adsSettings;
    /// <summary>A stand-in rewarded provider tried before the networks (tests use it).</summary>
    public IRewardedAdSource? rewardedSource;

    // ---- pacing ----
    public float adGapTimer;
    public bool adsGapOver;
    public float IdleAdTime;
    public bool idleAdTimerStatu;
    public int GapAfterDataLoad;
    public float recheckingTimer;
    public float invokeGapBeforeAutoInterstitialPlay = 3f;
    /// <summary>Whether the player stands at the checkout counter (no idle advert there).</summary>
    public Func<bool> isPlayerOnCounter = () => CornerShop.Player.PlayerController.Instance is { IsOnCounter: true };
    public bool playInterstitialAdAfterThisTime;

    // ---- rewarded ----
    public Action<bool>? RewardCompleted;
    public float rewardedAdStartTime;
    public bool mostFrequentRewardWatched;

    // ---- app-open, banner ----
    public bool canShowNextAppOpen;
    public bool showAppOpenOnLoad;
    public bool NotAllowToPlayAnyAd;
    public int bannerShowCounter;
    public int MrecShowCounter;

    /// <summary>Raised before an idle interstitial plays (the game shows the advert break counter).</summary>
    public event Action? beforeAutoInterstitialPlay;
    /// <summary>Raised when an interstitial closes.</summary>
    public event Action? onInterstitialDismiss;
    /// <summary>Raised when a rewarded advert closes, after its callback has run.</summary>
    public event Action? onRewardedDismiss;
    /// <summary>Raised when remote configuration arrives; listeners read their values then.</summary>
    public event Action? OnRemoteConfigDataLoad;
    public event Action? OnAdmobInitSuccess;
    public event Action? OnApplovinInitSuccess;
    /// <summary>Raised when a rewarded advert starts, with its location (the order system pauses its
    /// deliveries for a quick delivery).</summary>
    public event Action<AdCallLocation>? onRewardedAdStarted;

    private float? _timeScaleBeforeAd;
    private bool _started;

    /// <summary>Seconds between interstitials.</summary>
    public int AdsGapTime
    {
        get => settings.interstitialGap;
        set => settings.interstitialGap = value;
    }

    public AdsSetting settings => adsSettings ??= new AdsSetting();

    /// <summary>True while a full-screen advert holds the game.</summary>
    public bool isShowingFullScreenAd => _timeScaleBeforeAd != null;

    protected override void Awake()
    {
        if (!SceneInstances.SetIfEmpty(this))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (adsSettings == null) EngineLog.Error("Ads Settings Reference not Found");
        var s = settings;
        EventsTracker.sdkType = s.eventsSdkType;
        ResetAdTimer();
        CanCheckAdButtonAdAvailability = true;
        var store = Application.settings;
        canShowNextAppOpen = store.HasKey(ShowAppOpenAfterwardsKey);
        store.SetInt(ShowAppOpenAfterwardsKey, 1);
        ShowingAppOpen = false;
        BannerIsVisible = false;
        BlockBanner = false;
        showAppOpenOnLoad = s.showAppOpenOnLoad;
        BlockInterstitials = s.blockInterstitials;
        GapAfterDataLoad = s.interstitialGap;
        recheckingTimer = s.AdsCheckingTime;
        invokeGapBeforeAutoInterstitialPlay = s.invokeGapBeforeAutoInterstitialPlay;
        playInterstitialAdAfterThisTime = s.playInterstitialAdAfterThisTime;
        FirebaseManager.onApplied = RemoteConfigDataLoad;
    }

    protected override void Start()
    {
        _started = true;
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        SceneInstances.Release(this);
        RestoreTimeScale();
        FirebaseManager.Reset();
        EventsTracker.primary = null;
        EventsTracker.second = null;
    }

    /// <summary>
    /// Start-up: wait for a connection, start analytics and remote configuration, then gate adverts by memory:
    /// below 2 GB none, at 2 GB the first network only, from 3 GB both.
    /// </summary>
    private IEnumerator StartUp()
    {
        yield return null; // every listener of the remote configuration has subscribed by the next frame
        while (!MonetizationUtils.InternetAvailable) yield return new WaitForSecondsRealtime(2f);
        FirebaseManager.InitFirebase();
        EventsTracker.InitSolarEngine(settings.UseSolarEngine);
        yield return new WaitForSecondsRealtime(0.1f);
        yield return new WaitForSecondsRealtime(1f);
        int ramGB = (int)Math.Truncate(MonetizationUtils.RamSize);
        if (ramGB < 2)
        {
            NotAllowToPlayAnyAd = true;
            EventsTracker.TrackSdkInitialzingEvent(false, false, ramGB);
            yield break;
        }
        admob.ShowConsentAndInitialize();
        if (ramGB == 2)
        {
            EventsTracker.TrackSdkInitialzingEvent(true, false, ramGB);
            yield return new WaitForSecondsRealtime(0.5f);
            settings.OverrideAllPrioritiesTo(AdSdkType.Admob);
            yield break;
        }
        yield return new WaitForSecondsRealtime(0.5f);
        applovin.Initialize();
        EventsTracker.TrackSdkInitialzingEvent(true, true, ramGB);
        yield return new WaitForSecondsRealtime(0.5f);
    }

    /// <summary>Remote configuration has been applied: listeners first, then the interstitial gap.</summary>
    public void RemoteConfigDataLoad()
    {
        OnRemoteConfigDataLoad?.Invoke();
        settings.interstitialGap = FirebaseManager.Get(RemoteConfigKeys.ADGap);
        GapAfterDataLoad = settings.interstitialGap;
    }

    public void ResetAdTimer()
    {
        adsGapOver = false;
        idleAdTimerStatu = false;
        adGapTimer = IdleAdTime = settings.interstitialGap;
    }

    protected override void Update() => StepTimers(Time.deltaTime);

    /// <summary>One frame of the pacing timers.</summary>
    public void StepTimers(float dt)
    {
        if (BlockInterstitials) return;
        if (!adsGapOver)
        {
            adGapTimer -= dt;
            if (adGapTimer <= 0f && adGapTimer > -1f)
            {
                adsGapOver = true;
                if (settings.autoplayInterstitial) adGapTimer = -2f;
            }
        }
        if (!settings.PlayIdleInterstital) return;
        if (DataManager.Instance is { } dm && dm.shopData.tutorialData.isTutorialActive) return;
        if (idleAdTimerStatu) return;
        IdleAdTime -= dt;
        if (IdleAdTime > -5f || isPlayerOnCounter()) return;
        idleAdTimerStatu = true;
        if (MonetizationUtils.InternetAvailable && adsGapOver && (admob.HasInterstitial(false) || applovin.HasInterstitial(false)))
        {
            beforeAutoInterstitialPlay?.Invoke();
            if (playInterstitialAdAfterThisTime) Invoke(nameof(PlayDelayedInterstitial), invokeGapBeforeAutoInterstitialPlay);
        }
    }

    private void PlayDelayedInterstitial() => ShowInterstitialNow(AdCallLocation.InterIdle);

    // ---- interstitials ----

    /// <summary>Whether either network holds an interstitial (asks none to load).</summary>
    public bool InterstitialAdAvailable => admob.HasInterstitial(false) || applovin.HasInterstitial(false);

    public bool InterstitialAdAvailableIfNotDoRequest => admob.HasInterstitial(true) | applovin.HasInterstitial(true);

    /// <summary>An interstitial at <paramref name="location"/>, when one is ready and the gap since the last is over.</summary>
    public void PlayInterstitialAd(AdCallLocation location)
    {
        ADSCaller.Record(location);
        ShowInterstitialNow(location);
    }

    internal void ShowInterstitialNow(AdCallLocation location)
    {
        if (NotAllowToPlayAnyAd || BlockInterstitials) return;
        if (!InterstitialAdAvailableIfNotDoRequest) return;
        if (!MonetizationUtils.IsMemoryAvailable(ShowMemoryMB))
        {
            EventsTracker.TrackEvent("notShowing_intersitial_DueToLackOfSpace");
            return;
        }
        if (!adsGapOver) return;
        canShowNextAppOpen = false;
        var first = settings.interstitialAdPriority == AdSdkType.Admob ? (AdNetworkBase)admob : applovin;
        var other = first == admob ? (AdNetworkBase)applovin : admob;
        if (first.HasInterstitial(false)) first.ShowInterstitial(location);
        else other.ShowInterstitial(location);
        ResetAdTimer();
    }

    /// <summary>An interstitial has closed: the gap starts again.</summary>
    public void InterstitialDismissed()
    {
        settings.interstitialGap = GapAfterDataLoad;
        ResetAdTimer();
        onInterstitialDismiss?.Invoke();
    }

    // ---- rewarded ----

    /// <summary>Whether a rewarded advert is ready now (asks no network to load one).</summary>
    public bool RewardedAdAvailable =>
        !NotAllowToPlayAnyAd && (rewardedSource is { isReady: true } || admob.HasRewarded(false) || applovin.HasRewarded(false) || applovin.HasInterstitial(false));

    public bool RewardedAdAvailableIfNotDoRequest =>
        !NotAllowToPlayAnyAd && (rewardedSource is { isReady: true } | admob.HasRewarded(true) | applovin.HasRewarded(true));

    /// <summary>True while a rewarded advert is waiting for its end.</summary>
    public bool rewardedPending => RewardCompleted != null;

    /// <summary>
    /// Shows a rewarded advert for <paramref name="location"/> and calls <paramref name="callback"/> once with
    /// whether the reward was earned. A request made while another rewarded advert is pending is ignored.
    /// </summary>
    public void PlayRewardedAd(Action<bool> callback, AdCallLocation location)
    {
        if (NotAllowToPlayAnyAd)
        {
            MonetizationUtils.ShowAndroidToast("No Ad Available!");
            callback(false);
            return;
        }
        if (!MonetizationUtils.InternetAvailable)
        {
            MonetizationUtils.ShowAndroidToast("No Internet Connection!");
            callback(false);
            return;
        }
        if (!MonetizationUtils.IsMemoryAvailable(ShowMemoryMB))
        {
            EventsTracker.TrackEvent("notShowing_Rewarded_DueToLackOfSpace");
            callback(false); // a refused request still ends, so the caller is not left waiting
            return;
        }
        if (RewardCompleted != null) return;

        CanCheckAdButtonAdAvailability = false;
        CancelInvoke(nameof(EnableAdButtonAdAvailabilityCheck));
        Invoke(nameof(EnableAdButtonAdAvailabilityCheck), 3f);
        RewardCompleted = callback;
        canShowNextAppOpen = false;
        mostFrequentRewardWatched = false;
        rewardedAdStartTime = Time.realtimeSinceStartup;
        onRewardedAdStarted?.Invoke(location);

        if (rewardedSource is { isReady: true } source) source.Show(location, OnRewardedAdDismissed);
        else if (settings.rewardedAdPriority == AdSdkType.Admob)
        {
            if (admob.HasRewarded(true)) admob.ShowRewardedAd(location);
            else if (applovin.HasRewarded(true)) applovin.ShowRewardedAd(location);
            else if (applovin.HasInterstitial(true)) applovin.ShowInterstitial(AdCallLocation.Max_Reward_Replacement, true);
            else NothingToShow();
        }
        else
        {
            if (applovin.HasRewarded(true)) applovin.ShowRewardedAd(location);
            else if (applovin.HasInterstitial(true)) applovin.ShowInterstitial(AdCallLocation.Max_Reward_Replacement, true);
            else if (admob.HasRewarded(true)) admob.ShowRewardedAd(location);
            else NothingToShow();
        }
    }

    private void NothingToShow()
    {
        var callback = RewardCompleted;
        RewardCompleted = null;
        callback?.Invoke(false);
        MonetizationUtils.ShowAndroidToast("Sorry, No Ad is available right now");
    }

    private void EnableAdButtonAdAvailabilityCheck() => CanCheckAdButtonAdAvailability = true;

    /// <summary>
    /// A network's end of a rewarded advert: true when the reward is earned, false when the advert closed. The
    /// pending callback runs once; an advert open for more than 15 s counts as watched.
    /// </summary>
    public void OnRewardedAdDismissed(bool isCompleted)
    {
        if (mostFrequentRewardWatched) return;
        mostFrequentRewardWatched = isCompleted;
        if (Time.realtimeSinceStartup - rewardedAdStartTime > RewardedWatchedSeconds) mostFrequentRewardWatched = true;
        var callback = RewardCompleted;
        RewardCompleted = null;
        callback?.Invoke(mostFrequentRewardWatched);
        if (adGapTimer < 20f) adGapTimer += 10f;
        onRewardedDismiss?.Invoke();
        recheckingTimer = settings.AdsCheckingTime;
    }

    // ---- banner ----

    public void ShowBanner()
    {
        if (NotAllowToPlayAnyAd || BlockBanner) return;
        HideBanner();
        if (applovin.BannerLoaded)
        {
            // The first network's banner is hidden before the second's shows: hiding it clears the visible flag.
            admob.HideBanner();
            applovin.ShowBanner();
            bannerShowCounter = 0;
        }
        else if (admob.BannerLoaded)
        {
            bannerShowCounter = 0;
            applovin.HideBanner();
            applovin.LoadBanner();
            admob.ShowBanner();
        }
        else
        {
            applovin.LoadBanner();
            bannerShowCounter++;
            if (bannerShowCounter >= 4 && !admob.BannerLoaded)
            {
                bannerShowCounter = 0;
                admob.RequestBanner();
            }
        }
    }

    public void HideBanner()
    {
        if (admob.BannerLoaded) admob.HideBanner();
        if (applovin.BannerLoaded) applovin.HideBanner();
        BannerIsVisible = false;
    }

    public void HideAllBanners(bool applyPreviousStatus, bool callFromAppOpen)
    {
        bool was = BannerIsVisible;
        if (admob.BannerLoaded) admob.HideBanner();
        else applovin.HideBanner();
        if (applyPreviousStatus) BannerIsVisible = was;
        if (callFromAppOpen) ShowingAppOpen = true;
    }

    public void HideAndBlockBanner()
    {
        BlockBanner = true;
        HideBanner();
    }

    public void DestroyBanner()
    {
        if (settings.bannerAdSdkType == AdSdkType.Admob) admob.DestroyBanner();
        else applovin.DestroyBanner();
    }

    public void RepositionBanner(BannerPosition admobPosition, BannerPosition maxPosition)
    {
        admob.RepositionBanner(admobPosition);
        applovin.RepositionBanner(maxPosition);
    }

    /// <summary>With <see cref="AdsSetting.showBannerOnLoad"/>, the game-side caller decides whether the banner shows.</summary>
    public void CheckShowBannerOnLoad()
    {
        if (settings.showBannerOnLoad) ADSCaller.Showbanner();
    }

    // ---- app-open ----

    public void ShowAppOpen(AdCallLocation location)
    {
        if (NotAllowToPlayAnyAd || !MonetizationUtils.IsMemoryAvailable(ShowMemoryMB)) return;
        if (canShowNextAppOpen) admob.ShowAppOpen(location);
        else canShowNextAppOpen = true;
    }

    public void BlockNextAppOpen() => canShowNextAppOpen = false;

    public void CheckFirstTimeAppOpen()
    {
        if (!showAppOpenOnLoad) return;
        showAppOpenOnLoad = false;
        if (!SplashManager.isLoading) return;
        ShowAppOpen(AdCallLocation.OnLaunch);
        SplashManager.instance?.FillImmediately();
    }

    public void AppOpenDismissed()
    {
        CancelInvoke();
        Invoke(nameof(ReleaseAppOpenAgain), 5f);
    }

    private void ReleaseAppOpenAgain() => ShowingAppOpen = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !_started) return;
        if (Time.realtimeSinceStartup < 3f || ShowingAppOpen) return;
        ShowAppOpen(AdCallLocation.Unpaused);
    }

    internal void AdmobInitSuccess() => OnAdmobInitSuccess?.Invoke();
    internal void ApplovinInitSuccess() => OnApplovinInitSuccess?.Invoke();

    // ---- the game held while a full-screen advert shows ----
    // The advert on screen holds the game and gives it back when it closes, at the pace the game had before (an
    // earned reward arrives while the advert is still up, so its end does not restart the game).

    /// <summary>Stops game time while a full-screen advert covers the game.</summary>
    public void PauseGameForAd()
    {
        if (_timeScaleBeforeAd != null) return;
        _timeScaleBeforeAd = Time.timeScale;
        Time.timeScale = 0f;
    }

    /// <summary>Gives game time back at the pace it had before the advert.</summary>
    public void RestoreTimeScale()
    {
        if (_timeScaleBeforeAd is not { } before) return;
        _timeScaleBeforeAd = null;
        if (Scene.Active != null) Time.timeScale = before;
    }
}
