using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>Something that can show a rewarded advert and say whether it was watched to the end.</summary>
public interface IRewardedAdSource
{
    bool isReady { get; }
    void Show(AdCallLocation location, Action<bool> watched);
}

/// <summary>
/// Advert pacing and the rewarded adverts. The desktop build has no advert network: without a
/// <see cref="rewardedSource"/> a rewarded advert is never available, its callback reports failure at once and
/// the reward is not granted.
/// </summary>
public sealed class AdsManager : Component
{
    public IRewardedAdSource? rewardedSource;

    public static AdsManager? Instance => SceneInstances.Get<AdsManager>();

    protected override void Awake() => SceneInstances.SetIfEmpty(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    public bool RewardedAdAvailable => rewardedSource is { isReady: true };

    public void PlayRewardedAd(Action<bool> callback, AdCallLocation location)
    {
        if (rewardedSource is not { isReady: true }) { callback(false); return; }
        rewardedSource.Show(location, callback);
    }

    public void PlayInterstitialAd(AdCallLocation location) => ADSCaller.PlayInterstital(location);
}
