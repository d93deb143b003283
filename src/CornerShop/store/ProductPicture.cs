using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// Shows a catalogue picture on an image: a product as a tile in its body colour with its short label in its
/// accent colour, anything else by the name in its picture id.
/// </summary>
public static class ProductPicture
{
    /// <summary>Label size as a fraction of the tile's shorter side.</summary>
    public const float LabelScale = 0.2f;

    public static void Show(Image image, Picture? picture, Color emptyColor)
    {
        if (picture?.look is { } look)
        {
            image.color = look.body;
            image.icon = look.label;
            image.iconColor = ReadableOn(look.body, look.accent);
            image.iconScale = LabelScale;
            return;
        }
        image.color = emptyColor;
        image.icon = picture == null ? null : NameOf(picture.id);
        image.iconColor = Color.White;
        image.iconScale = LabelScale;
    }

    /// <summary>The name part of a picture id ("rack:Freezer" → "Freezer").</summary>
    public static string NameOf(string id) => id[(id.LastIndexOf(':') + 1)..];

    /// <summary>The accent colour, or black or white when the accent is too close to the body to read.</summary>
    public static Color ReadableOn(Color body, Color accent)
    {
        if (MathF.Abs(Luma(body) - Luma(accent)) >= 0.3f) return accent;
        return Luma(body) > 0.5f ? Color.Rgba(20, 20, 24) : Color.White;
    }

    private static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
}
