using System.Globalization;
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The advert break counter shown before an idle advert plays: "AD Break IN: 3 s!" counting the whole seconds of a
/// 3 s countdown, which starts again whenever the label is shown or hidden.
/// </summary>
public sealed class AdCounter : Component
{
    public const float Seconds = 3f;
    public const string Format = "AD Break IN: {0} s!";

    public Widget label = null!;
    public Text text = null!;
    private float _left = Seconds;

    protected override void Start()
    {
        label.SetActive(false);
        if (AdsManager.Instance != null) AdsManager.Instance.beforeAutoInterstitialPlay += Show;
    }

    protected override void OnDestroy()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.beforeAutoInterstitialPlay -= Show;
    }

    public void Show()
    {
        _left = Seconds;
        label.SetActive(true);
        Refresh();
    }

    protected override void Update()
    {
        if (!label.activeSelf) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            label.SetActive(false);
            _left = Seconds;
            return;
        }
        Refresh();
    }

    private void Refresh() => text.text = string.Format(CultureInfo.InvariantCulture, Format, (int)MathF.Ceiling(_left));
}
