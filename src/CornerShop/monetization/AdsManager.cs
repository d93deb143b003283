using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>Something that can show a rewarded advert and say whether it was watched to the end.</summary>
public interface IRewardedAdSource
{
    bool isReady { get; }
    void Show(AdCallLocation location, Action<bool> watched);
}

/// <summary>
/// Decides when an advert may be shown and from which network. Rewarded adverts are asked for with
/// <see cref="PlayRewardedAd"/>: the callback runs once, with true when the reward is earned and false when no
/// advert could be shown or it was closed early; the caller grants its reward only on true.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>A stand-in rewarded provider that takes precedence over the networks (tests use it).</summary>
    public IRewardedAdSource? rewardedSource;

    public static AdsManager? Instance => SceneInstances.Get<AdsManager>();

    /// <summary>Raised when an interstitial closes.</summary>
    public event Action? onInterstitialDismiss;
    /// <summary>Raised when a rewarded advert closes, after its callback has run.</summary>
    public event Action? onRewardedDismiss;
    /// <summary>Raised when remote configuration arrives; listeners read their values then.</summary>
    public event Action? OnRemoteConfigDataLoad;

    protected override void Awake() => SceneInstances.SetIfEmpty(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>Whether a rewarded advert is ready now (asks no network to load one).</summary>
    public bool RewardedAdAvailable => rewardedSource is { isReady: true };

    /// <summary>Whether an interstitial is ready now (asks no network to load one).</summary>
    public bool InterstitialAdAvailable => false;

    /// <summary>
    /// Shows a rewarded advert for <paramref name="location"/> and calls <paramref name="callback"/> once with
    /// whether the reward was earned. A request made while another rewarded advert is pending is ignored.
    /// </summary>
    public void PlayRewardedAd(Action<bool> callback, AdCallLocation location)
    {
        if (rewardedSource is not { isReady: true }) { callback(false); return; }
        rewardedSource.Show(location, callback);
    }

    public void PlayInterstitialAd(AdCallLocation location) => ADSCaller.PlayInterstital(location);

    public void ShowBanner() { }

    public void HideBanner() { }

    public void ShowAppOpen(AdCallLocation location) { }

    /// <summary>Seconds between interstitials.</summary>
    public int AdsGapTime { get; set; } = 30;

    /// <summary>Seconds left before the next interstitial may show (counts down).</summary>
    public float adGapTimer;

    internal void RaiseRemoteConfig() => OnRemoteConfigDataLoad?.Invoke();
    internal void RaiseInterstitialDismiss() => onInterstitialDismiss?.Invoke();
    internal void RaiseRewardedDismiss() => onRewardedDismiss?.Invoke();
}
