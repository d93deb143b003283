/*
 * Connects one advert SDK to the ads manager for interstitials, rewarded adverts and banners.
 * Initialisation must succeed before a request has effect; Load then starts one, and Loaded stores
 * the advert with its handlers or schedules a retry. SDK answers pass through the base class's
 * Dispatch queue, so the advert fields, unit indexes and loading flags change on the main thread.
 * Closing a full-screen advert destroys it, requests its successor and then tells the manager,
 * while a banner stays until destroyed.
 */
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The second advert network. It loads one advert per kind at a time, walking its unit list on failures (one
/// pass, the next unit after <see cref="AdNetworkAdmob.RetryDelay"/>), and reports statuses under "MaxBanner",
/// "MaxInter" and "MaxRewardAd". An interstitial shown in place of a rewarded advert ends, when closed, as a
/// watched rewarded advert.
/// </summary>
public sealed class AdNetworkAppLovin : AdNetworkBase
{
    public const string Network = "Max";
    public const string SubNetwork = "none";

    public SdkAd? interstitial, rewardedAd, banner;
    /// <summary>
    /// Positions in the unit lists. A successful load leaves its index alone, so the next request
    /// starts with the unit that last worked.
    /// </summary>
    public int interIndex, rewardIndex, bannerIndex;
    private bool _loadingInter, _loadingRewarded, _loadingBanner;
    private AdCallLocation _interLocation, _rewardedLocation;
    private bool _replacement;

    public override void Initialize()
    {
        sdk.Initialize(() => Dispatch(() =>
        {
            // Must be set before the requests below, since Load drops requests until then. The
            // banner is not requested here; the manager's ShowBanner asks for it.
            isInitialized = true;
            RequestRewarded();
            RequestInterstitial();
            manager.ApplovinInitSuccess();
        }));
    }

    public void RequestInterstitial() => Load(AdType.Interstitial, settings.maxInterstitial, ref interIndex, ref _loadingInter);

    public void RequestRewarded() => Load(AdType.Rewarded, settings.maxRewarded, ref rewardIndex, ref _loadingRewarded);

    public override void LoadBanner() => Load(AdType.Banner, settings.maxBanner, ref bannerIndex, ref _loadingBanner);

    private void Load(AdType kind, string[] units, ref int index, ref bool loading)
    {
        // Requests are dropped, not queued. An empty list disables the kind, even with testAds on.
        if (!isInitialized || loading || units.Length == 0) return;
        if (index >= units.Length) index = 0;
        string unit = settings.testAds ? sdk.TestUnit(kind) : units[index];
        if (string.IsNullOrEmpty(unit)) return;
        loading = true;
        // The lambda passes kind because C# lambdas cannot capture ref parameters; Loaded uses it
        // to find the flag to clear.
        sdk.Load(kind, unit, (ad, error) => Dispatch(() => Loaded(kind, ad)));
    }

    private void Loaded(AdType kind, SdkAd? ad)
    {
        // The flag is cleared before the outcome is examined, otherwise Load would refuse the
        // retry.
        switch (kind)
        {
            case AdType.Interstitial: _loadingInter = false; break;
            case AdType.Rewarded: _loadingRewarded = false; break;
            default: _loadingBanner = false; break;
        }
        if (ad == null)
        {
            Track(AdsImpressionStatusType.FailtoLoad, kind, AdCallLocation.None);
            // With three units, failures at index 0 and 1 each schedule a retry; the failure at
            // index 2 resets the index to 0 and schedules none.
            if (NextUnit(kind)) Invoke(kind switch
            {
                AdType.Interstitial => nameof(RequestInterstitial),
                AdType.Rewarded => nameof(RequestRewarded),
                _ => nameof(LoadBanner),
            }, AdNetworkAdmob.RetryDelay);
            return;
        }
        Track(AdsImpressionStatusType.Load, kind, AdCallLocation.None);
        switch (kind)
        {
            case AdType.Interstitial:
                interstitial = ad;
                ad.closed = () => Dispatch(InterstitialClosed);
                break;
            case AdType.Rewarded:
                rewardedAd = ad;
                // The reward arrives before the close. The manager then ignores the false sent by
                // RewardedClosed, because it has already recorded this advert as watched.
                ad.earnedReward = () => Dispatch(() => manager.OnRewardedAdDismissed(true));
                ad.closed = () => Dispatch(RewardedClosed);
                break;
            default:
                banner = ad;
                ad.Reposition(settings.MaxBannerPos);
                // Stays hidden until the manager, seeing BannerLoaded, calls ShowBanner.
                ad.Hide();
                BannerLoaded = true;
                break;
        }
    }

    // Moves to the next unit; false once the list has been walked (the next request starts from the first again).
    private bool NextUnit(AdType kind)
    {
        // A ref local, so the increment and reset below write to the field itself.
        ref int index = ref kind == AdType.Interstitial ? ref interIndex : ref kind == AdType.Rewarded ? ref rewardIndex : ref bannerIndex;
        int count = kind switch
        {
            AdType.Interstitial => settings.maxInterstitial.Length,
            AdType.Rewarded => settings.maxRewarded.Length,
            _ => settings.maxBanner.Length,
        };
        index++;
        if (index < count) return true;
        index = 0;
        return false;
    }

    public override bool HasInterstitial(bool doRequest)
    {
        if (interstitial != null) return true;
        // The answer comes through the queue in a later frame, so this call still returns false.
        if (doRequest) RequestInterstitial();
        return false;
    }

    public override bool HasRewarded(bool doRequest)
    {
        if (rewardedAd != null) return true;
        if (doRequest) RequestRewarded();
        return false;
    }

    public override void ShowInterstitial(AdCallLocation location, bool replacesRewarded = false)
    {
        if (interstitial == null) return;
        // Location and replacement flag are kept for InterstitialClosed, which receives no
        // arguments.
        _interLocation = location;
        _replacement = replacesRewarded;
        interstitial.Show();
        Track(AdsImpressionStatusType.Show, replacesRewarded ? AdType.Rewarded_Replacement : AdType.Interstitial, location);
    }

    private void InterstitialClosed()
    {
        Track(AdsImpressionStatusType.Complete, _replacement ? AdType.Rewarded_Replacement : AdType.Interstitial, _interLocation);
        interstitial?.Destroy();
        interstitial = null;
        RequestInterstitial();
        // The interstitial field is still null here, so a callback cannot show another one and
        // have its replacement flag cleared below.
        if (_replacement) manager.OnRewardedAdDismissed(true);
        else manager.InterstitialDismissed();
        _replacement = false;
    }

    public override void ShowRewardedAd(AdCallLocation location)
    {
        if (rewardedAd == null) return;
        _rewardedLocation = location;
        rewardedAd.Show();
        Track(AdsImpressionStatusType.Show, AdType.Rewarded, location);
    }

    private void RewardedClosed()
    {
        Track(AdsImpressionStatusType.Complete, AdType.Rewarded, _rewardedLocation);
        rewardedAd?.Destroy();
        rewardedAd = null;
        RequestRewarded();
        // Without an earlier reward, false reaches the waiting callback unless the advert was open
        // for over 15 seconds, which the manager counts as watched.
        manager.OnRewardedAdDismissed(false);
    }

    public override void ShowBanner()
    {
        if (banner == null) return;
        banner.Show();
        AdsManager.BannerIsVisible = true;
        Track(AdsImpressionStatusType.Show, AdType.Banner, AdCallLocation.Banner);
    }

    /// <summary>
    /// Leaves AdsManager.BannerIsVisible unchanged; the manager's HideBanner clears it.
    /// </summary>
    public override void HideBanner() => banner?.Hide();

    public override void DestroyBanner()
    {
        banner?.Destroy();
        banner = null;
        // Makes the manager's ShowBanner request a new load instead of choosing this banner.
        BannerLoaded = false;
    }

    public override void RepositionBanner(BannerPosition position) => banner?.Reposition(position);

    /// <summary>
    /// Rewarded_Replacement takes the default name, so a replacement interstitial is reported under
    /// "MaxRewardAd".
    /// </summary>
    private static void Track(AdsImpressionStatusType status, AdType kind, AdCallLocation location) =>
        EventsTracker.TrackAdImpressionStatus(status, kind, location, kind switch
        {
            AdType.Banner => "MaxBanner",
            AdType.Interstitial => "MaxInter",
            _ => "MaxRewardAd",
        }, Network, SubNetwork);
}
