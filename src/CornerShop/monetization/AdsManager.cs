using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// Advert pacing and the rewarded adverts. With no advert network on the desktop, a rewarded advert is never
/// available: its callback reports failure at once and the reward is not granted.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool RewardedAdAvailable => false;

    public void PlayRewardedAd(Action<bool> callback, AdCallLocation location) => callback(false);

    public void PlayInterstitialAd(AdCallLocation location) => ADSCaller.PlayInterstital(location);
}
