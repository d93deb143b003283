using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.Tests.Monetization;

/// <summary>An advert SDK whose loads succeed or fail as the test says, answering at once (the adapters still
/// handle every answer on the next frame).</summary>
public sealed class ScriptedSdk : IAdSdk
{
    /// <summary>Units whose loads fail.</summary>
    public readonly HashSet<string> failing = new();
    /// <summary>Every load asked for, in order.</summary>
    public readonly List<(AdType kind, string unit)> loads = new();
    public readonly List<ScriptedAd> ads = new();
    public Action<Action>? holdInitialization;

    public void RequestConsent(bool tagForUnderAgeOfConsent, int debugGeography, Action<string, bool, string?> done) => done("Obtained", true, null);

    public void Initialize(Action done)
    {
        if (holdInitialization != null) holdInitialization(done);
        else done();
    }

    public string TestUnit(AdType kind) => "test-" + kind;

    public void Load(AdType kind, string unit, Action<SdkAd?, string?> done)
    {
        loads.Add((kind, unit));
        if (failing.Contains(unit))
        {
            done(null, "no fill");
            return;
        }
        var ad = new ScriptedAd(kind, unit);
        ads.Add(ad);
        done(ad, null);
    }

    /// <summary>The units of the first network loaded for a kind, in order (the second network's start with "max-").</summary>
    public List<string> UnitsLoaded(AdType kind) =>
        loads.Where(l => l.kind == kind && !l.unit.StartsWith("max-", StringComparison.Ordinal)).Select(l => l.unit).ToList();
}

/// <summary>An advert the test opens, rewards and closes.</summary>
public sealed class ScriptedAd(AdType kind, string unit) : SdkAd(kind, unit)
{
    public bool visible;
    public int shows;

    public override void Show()
    {
        visible = true;
        shows++;
        opened?.Invoke();
    }

    public override void Hide() => visible = false;

    public void Earn() => earnedReward?.Invoke();

    public void Close()
    {
        visible = false;
        closed?.Invoke();
    }

    public void Pay(long micros, string currency) => paid?.Invoke(micros, currency);
}

/// <summary>
/// A bare scene with the ads manager, both network adapters over one <see cref="ScriptedSdk"/> and the game-side
/// caller, on a 50 ms clock; the machine is given 8 GB so every network starts.
/// </summary>
public class AdsScene : SceneTest
{
    protected readonly ScriptedSdk sdk = new();
    protected readonly AdsSetting settings = new()
    {
        interstitialIds = ["inter-a", "inter-b", "inter-c"],
        rewardedIds = ["rewarded-a", "rewarded-b", "rewarded-c"],
        bannerIds = ["banner-a", "banner-b"],
        appOpenIds = ["open-a", "open-b"],
        maxInterstitial = ["max-inter"],
        maxRewarded = ["max-rewarded"],
        maxBanner = ["max-banner"],
        maxAppOpenLoadingTries = 2,
    };
    protected AdsManager manager = null!;
    protected AdNetworkAdmob admob = null!;
    protected AdNetworkAppLovin applovin = null!;
    protected ADSCaller caller = null!;

    protected AdsScene() : base(0.05f)
    {
        EventsTracker.Clear();
        MonetizationUtils.systemMemoryMB = () => 8192;
        MonetizationUtils.managedHeapMB = () => 100;
    }

    /// <summary>Builds the services; <paramref name="configure"/> may change the settings first.</summary>
    protected void Build(Action<AdsSetting>? configure = null)
    {
        configure?.Invoke(settings);
        var go = new GameObject("Ads", active: false);
        admob = go.AddComponent<AdNetworkAdmob>(a => { a.settings = settings; a.sdk = sdk; });
        applovin = go.AddComponent<AdNetworkAppLovin>(a => { a.settings = settings; a.sdk = sdk; });
        manager = go.AddComponent<AdsManager>(m =>
        {
            m.adsSettings = settings;
            m.admob = admob;
            m.applovin = applovin;
        });
        admob.manager = manager;
        applovin.manager = manager;
        caller = go.AddComponent<ADSCaller>();
        go.SetActive(true);
    }

    /// <summary>Builds and runs until both networks have started and loaded what they load at start.</summary>
    protected void Start(Action<AdsSetting>? configure = null)
    {
        Build(configure);
        Assert.True(host.RunUntil(() => admob.isInitialized && applovin.isInitialized, 5f), "the networks did not start");
        host.RunFor(0.2f);
    }

    protected IEnumerable<IReadOnlyDictionary<string, string>?> Events(string name) =>
        EventsTracker.recentEvents.Where(e => e.name == name).Select(e => e.parameters);

    public override void Dispose()
    {
        base.Dispose();
        MonetizationUtils.ResetForTests();
        EventsTracker.Clear();
        ADSCaller.ClearRequests();
    }
}
