using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Progression;

/// <summary>
/// The marker that keeps a target findable: while the target is out of view, an arrow badge sits on the edge of the
/// screen on the target's side (behind the player counts by where it would turn into view) and points towards it;
/// while the target is in view the arrow in the world does the pointing and the badge is hidden.
/// </summary>
public sealed class OffScreenMarker
{
    /// <summary>Distance of the badge's centre from the screen edge, in interface units.</summary>
    public const float EdgeMargin = 70f;

    public OffScreenMarker(Image badge, Vector2 referenceResolution)
    {
        this.badge = badge;
        _reference = referenceResolution;
        badge.anchorMin = badge.anchorMax = Vector2.Zero;
        badge.pivot = new Vector2(0.5f, 0.5f);
        badge.SetActive(false);
    }

    public Image badge { get; }
    public bool enabled { get; private set; }
    /// <summary>Where the badge stands, in window pixels, and whether the target is in view; set by <see cref="Follow"/>.</summary>
    public Placement placement { get; private set; }

    private readonly Vector2 _reference;

    public void SetEnabled(bool on)
    {
        enabled = on;
        if (!on) badge.SetActive(false);
    }

    /// <summary>Places the badge for <paramref name="point"/> on the target (where the arrow hangs) as the drawn camera sees it.</summary>
    public void Follow(Transform? target, Vector3 point, Vector2 screen)
    {
        var cam = Camera.main;
        if (!enabled || target == null || target.gameObject.isDestroyed || cam == null || screen.X <= 0 || screen.Y <= 0)
        {
            badge.SetActive(false);
            return;
        }
        float scale = UIRoot.ScaleFor(screen, _reference);
        placement = Place(cam.WorldToScreenPoint(point, screen), screen, EdgeMargin * scale);
        // The target itself in view is enough (the arrow over it may be above the top edge when close).
        if (!placement.onScreen && Place(cam.WorldToScreenPoint(target.position, screen), screen, EdgeMargin * scale).onScreen)
            placement = placement with { onScreen = true };
        badge.SetActive(!placement.onScreen);
        if (placement.onScreen) return;
        badge.anchoredPosition = placement.position / scale;
        badge.icon = Glyph(placement.direction);
    }

    /// <summary>Where an indicator for a point goes: its window position, the direction from the centre, and whether it is in view.</summary>
    public readonly record struct Placement(Vector2 position, Vector2 direction, bool onScreen);

    /// <summary>
    /// The indicator for a point seen at <paramref name="projected"/> (window x and y, and the depth in front of
    /// the camera, negative behind it): the point itself when it is in front and inside the margin, otherwise the
    /// place on the margin's rectangle in the point's direction from the centre.
    /// </summary>
    public static Placement Place(Vector3 projected, Vector2 screen, float margin)
    {
        var centre = screen / 2f;
        var p = new Vector2(projected.X, projected.Y);
        // The projection treats a point level with the camera as just in front of it.
        bool inFront = projected.Z > -1e-6f;
        if (inFront && p.X >= margin && p.X <= screen.X - margin && p.Y >= margin && p.Y <= screen.Y - margin)
            return new Placement(p, Normalised(p - centre), true);

        // Behind the camera the projection comes out mirrored through the centre: turn it back.
        var d = (p - centre) * (inFront ? 1f : -1f);
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        var half = new Vector2(MathF.Max(1f, centre.X - margin), MathF.Max(1f, centre.Y - margin));
        float k = MathF.Min(d.X == 0 ? float.MaxValue : half.X / MathF.Abs(d.X), d.Y == 0 ? float.MaxValue : half.Y / MathF.Abs(d.Y));
        return new Placement(centre + d * k, Normalised(d), false);
    }

    private static Vector2 Normalised(Vector2 v) => v.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>The arrow among eight that points closest to <paramref name="direction"/> (y grows downwards).</summary>
    public static string Glyph(Vector2 direction)
    {
        float angle = MathF.Atan2(direction.Y, direction.X) * Rotation.Rad2Deg; // 0 right, 90 down
        int octant = (int)MathF.Round(angle / 45f);
        return (((octant % 8) + 8) % 8) switch
        {
            0 => "→", 1 => "↘", 2 => "↓", 3 => "↙", 4 => "←", 5 => "↖", 6 => "↑", _ => "↗",
        };
    }
}
