using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>
/// A short floating text whose show animation (a rise and a fade-in) restarts every time it is shown, like the
/// change read-outs beside the wallet balances.
/// </summary>
public sealed class PopInText
{
    public const float AnimationSeconds = 0.35f;
    private const float Rise = 28f;

    private readonly Vector2 _restPosition;
    private Tween? _tween;

    public PopInText(Text text)
    {
        this.text = text;
        _restPosition = text.anchoredPosition;
        text.SetActive(false);
    }

    public Text text { get; }
    public bool isShown => text.activeSelf;

    /// <summary>Hides and shows the text again with <paramref name="value"/>, restarting its animation.</summary>
    public void Show(string value)
    {
        text.SetActive(false);
        text.text = value;
        text.SetActive(true);
        _tween?.Kill();
        text.alpha = 0f;
        text.anchoredPosition = _restPosition + new Vector2(0, Rise);
        _tween = Tweens.Float(0f, 1f, AnimationSeconds, p =>
        {
            text.alpha = FloatMath.Clamp01(p);
            text.anchoredPosition = _restPosition + new Vector2(0, Rise * (1f - p));
        }).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void Hide()
    {
        _tween?.Kill();
        text.SetActive(false);
    }
}
