namespace CornerShop.Monetization;

/// <summary>
/// The small advert SDK both network adapters are written against. An SDK may answer on any thread and at any
/// time; the adapters queue every answer to the next frame before it touches the game.
/// </summary>
public interface IAdSdk
{
    /// <summary>Asks for the player's consent where the network needs it; answers with the consent status, whether
    /// adverts may be requested and an error text (null when none).</summary>
    void RequestConsent(bool tagForUnderAgeOfConsent, int debugGeography, Action<string, bool, string?> done);

    /// <summary>Starts the SDK; <paramref name="done"/> runs once it is ready.</summary>
    void Initialize(Action done);

    /// <summary>The network's public test unit for an advert kind.</summary>
    string TestUnit(AdType kind);

    /// <summary>Loads one advert; <paramref name="done"/> runs once, with the advert or with an error text.</summary>
    void Load(AdType kind, string unit, Action<SdkAd?, string?> done);
}

/// <summary>One advert loaded by an SDK. The SDK raises its events; the adapter hooks them.</summary>
public abstract class SdkAd
{
    protected SdkAd(AdType kind, string unit)
    {
        this.kind = kind;
        this.unit = unit;
    }

    public AdType kind { get; }
    public string unit { get; }
    public bool destroyed { get; private set; }

    public Action? opened;
    public Action? closed;
    public Action? earnedReward;
    public Action<string>? failedToPresent;
    /// <summary>Revenue of one impression: value in millionths of the currency, and the currency code.</summary>
    public Action<long, string>? paid;

    /// <summary>Shows the advert (a banner becomes visible).</summary>
    public abstract void Show();

    /// <summary>Hides a banner; full-screen adverts ignore it.</summary>
    public virtual void Hide() { }

    /// <summary>Moves a banner to a position.</summary>
    public virtual void Reposition(BannerPosition position) { }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        opened = closed = earnedReward = null;
        failedToPresent = null;
        paid = null;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
