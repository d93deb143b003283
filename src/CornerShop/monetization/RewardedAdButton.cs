using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The mark on a rewarded button: "AD" while an advert is ready, the loading glyph (pulsing) while none is. After
/// the button is pressed it checks every few seconds (the first time after 3 s) until an advert is ready again.
/// </summary>
public sealed class RewardedAdButton : Component
{
    public const string ReadyText = "\u25B6 AD";

    public Button button = null!;
    public Text mark = null!;
    public string loadingText = "...";
    public float recheckingTime = 4f;
    public bool canShowLoadingIcon;

    private Color _normal;
    private float _timer = 3f;
    private bool _available = true;

    protected override void Start()
    {
        _normal = mark.color;
        if (AdsManager.Instance?.adsSettings is { } s)
        {
            loadingText = s.adLoadingIcon;
            recheckingTime = s.AdsCheckingTime;
        }
        button.onClick += Clicked;
        Check();
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= Clicked;
    }

    private void Clicked()
    {
        canShowLoadingIcon = true;
        _timer = 3f;
        Check();
    }

    /// <summary>Whether the mark shows an advert ready.</summary>
    public bool showsReady => _available;

    protected override void Update()
    {
        if (!canShowLoadingIcon) return;
        _timer -= Time.unscaledDeltaTime;
        if (_timer <= 0f)
        {
            _timer = recheckingTime;
            Check();
        }
        if (!_available) mark.alpha = 0.45f + 0.55f * MathF.Abs(MathF.Sin(Time.realtimeSinceStartup * 3f));
    }

    /// <summary>Asks whether a rewarded advert is ready (without asking for one to load).</summary>
    public void Check()
    {
        if (!AdsManager.CanCheckAdButtonAdAvailability) return;
        var ads = AdsManager.Instance;
        _available = MonetizationUtils.InternetAvailable && ads is { RewardedAdAvailable: true };
        mark.text = _available ? ReadyText : loadingText;
        mark.color = _normal;
        mark.alpha = 1f;
        if (_available) canShowLoadingIcon = false;
    }

    /// <summary>Puts the mark on a rewarded button (top left corner) and the component on <paramref name="owner"/>.</summary>
    public static RewardedAdButton Attach(GameObject owner, Button button)
    {
        var mark = button.Add(new Text("AdMark", ReadyText) { fontSize = 22, bold = true, color = Color.White, alignment = TextAlign.MiddleLeft });
        mark.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(10, -14), new System.Numerics.Vector2(120, 28));
        return owner.AddComponent<RewardedAdButton>(r =>
        {
            r.button = button;
            r.mark = mark;
        });
    }
}
