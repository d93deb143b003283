namespace CornerShop.Desktop;

/// <summary>
/// How wide an outline's rim is drawn. A shape's outline width (metres, as the game sets it: a hundredth of its
/// interface units) is taken as a width on screen: the rim covers <see cref="PixelsPerWidthUnit"/> window pixels
/// per interface unit at the 1080-pixel reference height, at any distance, so it scales with the window like the
/// interface does.
/// </summary>
internal static class OutlineRim
{
    public const float PixelsPerWidthUnit = 3f;
    private const float ReferenceHeight = 1080f;

    /// <summary>The rim's width in metres for a shape <paramref name="distance"/> metres from a camera with a
    /// vertical field of view of <paramref name="fieldOfView"/> degrees.</summary>
    public static float WidthAt(float outlineWidth, float distance, float fieldOfView)
    {
        float units = outlineWidth * 100f;
        float viewHeight = 2f * MathF.Max(distance, 0.05f) * MathF.Tan(fieldOfView * MathF.PI / 360f);
        return units * PixelsPerWidthUnit / ReferenceHeight * viewHeight;
    }

    /// <summary>Window pixels a rim of <paramref name="metres"/> covers at that distance in a window
    /// <paramref name="windowHeight"/> pixels tall.</summary>
    public static float PixelsOf(float metres, float distance, float fieldOfView, float windowHeight) =>
        metres / (2f * MathF.Max(distance, 0.05f) * MathF.Tan(fieldOfView * MathF.PI / 360f)) * windowHeight;
}
