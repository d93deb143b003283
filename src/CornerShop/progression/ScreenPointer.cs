using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Progression;

/// <summary>
/// A pointing hand on the interface that follows something in the world: it stands just above where the target
/// appears on screen and bobs towards it, so the player sees what to tap (a product to scan, the payment to take).
/// </summary>
public sealed class ScreenPointer
{
    /// <summary>How far above the target the hand stands, in interface units.</summary>
    public const float Lift = 70f;

    public ScreenPointer(Widget hand, Vector2 referenceResolution)
    {
        this.hand = hand;
        _reference = referenceResolution;
        hand.anchorMin = hand.anchorMax = Vector2.Zero;
        hand.pivot = new Vector2(0.5f, 0.5f);
        hand.SetActive(false);
    }

    public Widget hand { get; }
    /// <summary>Finds the current target each frame (it changes as products are scanned), or null.</summary>
    public Func<Transform?>? target;
    public bool shown { get; private set; }

    private readonly Vector2 _reference;
    private float _bob;

    public void SetShown(bool on)
    {
        shown = on;
        hand.SetActive(false);
    }

    public void Follow(Vector2 screen)
    {
        var t = shown ? target?.Invoke() : null;
        var cam = Camera.main;
        if (t == null || cam == null || screen.X <= 0 || screen.Y <= 0)
        {
            hand.SetActive(false);
            return;
        }
        var p = cam.WorldToScreenPoint(t.position, screen);
        if (p.Z <= 0f)
        {
            hand.SetActive(false);
            return;
        }
        float scale = UIRoot.ScaleFor(screen, _reference);
        _bob += Time.deltaTime;
        hand.anchoredPosition = new Vector2(p.X, p.Y) / scale - new Vector2(0f, Lift + 12f * MathF.Sin(_bob * 6f));
        hand.SetActive(true);
    }
}
