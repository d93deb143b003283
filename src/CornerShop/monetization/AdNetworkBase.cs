using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>The unit last requested for an advert kind, kept for revenue reports.</summary>
public struct AdmobImpressionData
{
    public string adUnit;
    public AdType adType;
}

/// <summary>
/// One advert network behind the ads manager. Every answer of its SDK is queued to the next frame before it
/// touches the game (<see cref="Dispatch"/>).
/// </summary>
public abstract class AdNetworkBase : Component
{
    public AdsManager manager = null!;
    public AdsSetting settings = new();
    public IAdSdk sdk = null!;

    public bool isInitialized;

    /// <summary>Whether a banner has loaded (it is still hidden until the ads manager shows it).</summary>
    public bool BannerLoaded;

    private readonly Queue<Action> _nextFrame = new();
    private readonly object _lock = new();

    public abstract void Initialize();
    /// <summary>True when an interstitial is ready; with <paramref name="doRequest"/> a load starts when it is not.</summary>
    public abstract bool HasInterstitial(bool doRequest);
    /// <summary>True when a rewarded advert is ready; with <paramref name="doRequest"/> a load starts when it is not.</summary>
    public abstract bool HasRewarded(bool doRequest);
    public abstract void ShowInterstitial(AdCallLocation location, bool replacesRewarded = false);
    public abstract void ShowRewardedAd(AdCallLocation location);
    public abstract void LoadBanner();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void DestroyBanner();
    public abstract void RepositionBanner(BannerPosition position);

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame.</summary>
    protected void Dispatch(Action action)
    {
        lock (_lock) _nextFrame.Enqueue(action);
    }

    // Answers queued while this frame's answers run wait for the next frame.
    protected override void Update()
    {
        int count;
        lock (_lock) count = _nextFrame.Count;
        for (int i = 0; i < count; i++)
        {
            Action next;
            lock (_lock) next = _nextFrame.Dequeue();
            next();
        }
    }
}
