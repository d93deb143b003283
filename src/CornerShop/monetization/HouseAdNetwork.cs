using System.Collections;
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The advert SDK of the desktop build: a local network that serves the shop's own tips and offers as cards the
/// game draws (<see cref="HouseAdCard"/>). A load takes "HouseAdLoadMillis" and is filled with the chance
/// "HouseAdFillPercent" (remote configuration). Nothing leaves the machine, so no consent form is needed.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdSdk
{
    public HouseAdCard card = null!;
    public HouseAdCreative[] creatives = [];
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 10f;

    public int fillPercent = RemoteConfigKeys.HouseAdFillPercent.defaultValue;
    public int loadMillis = RemoteConfigKeys.HouseAdLoadMillis.defaultValue;

    /// <summary>When set, the fill rate of every house network whatever the configuration says (the test suite
    /// sets 0 so that scenes which are not about adverts never meet one).</summary>
    public static int? fillPercentOverride;

    private SceneRandom _random = null!;

    private int fill => fillPercentOverride ?? fillPercent;

    protected override void Awake() => _random = new SceneRandom(scene.random.seed ^ 0x5EEDAD);

    protected override void Start()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.OnRemoteConfigDataLoad += ReadConfig;
    }

    protected override void OnDestroy()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.OnRemoteConfigDataLoad -= ReadConfig;
    }

    private void ReadConfig()
    {
        fillPercent = FirebaseManager.Get(RemoteConfigKeys.HouseAdFillPercent);
        loadMillis = FirebaseManager.Get(RemoteConfigKeys.HouseAdLoadMillis);
    }

    public void RequestConsent(bool tagForUnderAgeOfConsent, int debugGeography, Action<string, bool, string?> done) =>
        done("NotRequired", true, null);

    public void Initialize(Action done) => done();

    public string TestUnit(AdType kind) => "house-test-" + kind;

    public void Load(AdType kind, string unit, Action<SdkAd?, string?> done) => StartCoroutine(LoadLater(kind, unit, done));

    private IEnumerator LoadLater(AdType kind, string unit, Action<SdkAd?, string?> done)
    {
        if (loadMillis > 0) yield return new WaitForSecondsRealtime(loadMillis / 1000f);
        if (creatives.Length == 0 || _random.Range(0, 100) >= fill)
        {
            done(null, "no fill");
            yield break;
        }
        done(new HouseAd(this, kind, unit, creatives[_random.Range(0, creatives.Length)]), null);
    }

    /// <summary>One card of the house network.</summary>
    public sealed class HouseAd : SdkAd
    {
        private readonly HouseAdNetwork _network;

        public HouseAd(HouseAdNetwork network, AdType kind, string unit, HouseAdCreative creative) : base(kind, unit)
        {
            _network = network;
            this.creative = creative;
        }

        public HouseAdCreative creative { get; }
        public BannerPosition position { get; private set; } = BannerPosition.Bottom;

        /// <summary>Seconds the card stays before it can be closed (interstitials) or before it earns (rewarded).</summary>
        public float seconds => kind == AdType.Rewarded ? _network.rewardedSeconds : _network.interstitialSeconds;

        public override void Show()
        {
            if (destroyed) return;
            if (kind is AdType.Banner or AdType.Mrec) _network.card.ShowBanner(this);
            else _network.card.Show(this);
        }

        public override void Hide()
        {
            if (kind is AdType.Banner or AdType.Mrec) _network.card.HideBanner(this);
        }

        public override void Reposition(BannerPosition newPosition)
        {
            position = newPosition;
            if (kind is AdType.Banner or AdType.Mrec) _network.card.PlaceBanner(this);
        }

        protected override void OnDestroyed() => _network.card.Forget(this);
    }
}
