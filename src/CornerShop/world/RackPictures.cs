using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>
/// Draws a rack kind as a small front view on an image, in the rack's own colours: its bays with their shelf
/// levels, glass doors on a fridge, a lid on a chest freezer. The parts are children of the image and scale with it.
/// </summary>
public static class RackPictures
{
    private const string PartName = "RackPart";
    public static readonly Color Background = Color.Rgba(226, 232, 240);

    public static void Show(Image image, RackType type)
    {
        foreach (var old in image.children.Where(c => c.name == PartName).ToList()) image.Remove(old);
        image.color = Background;
        image.icon = null;
        if (!RackKinds.Shipped.TryGet(type, out var kind)) return;
        var look = kind.look;
        // Taller kinds fill more of the tile; all stand on the same floor line.
        float top = 0.9f - Math.Clamp(look.height / 2.1f, 0.3f, 1f) * 0.75f;
        float width = kind.bays > 1 ? 0.8f : 0.46f;
        float x0 = 0.5f - width / 2, x1 = 0.5f + width / 2;
        const float bottom = 0.9f;
        if (kind.chest)
        {
            Part(image, x0, 0.5f, x1, bottom, look.frame);
            Part(image, x0 + 0.03f, 0.53f, x1 - 0.03f, 0.6f, look.back);
            Part(image, x0 - 0.02f, 0.45f, x1 + 0.02f, 0.52f, look.board);
            return;
        }
        Part(image, x0, top, x1, bottom, look.frame);
        float bayWidth = (width - 0.06f) / kind.bays;
        for (int b = 0; b < kind.bays; b++)
        {
            float bx0 = x0 + 0.03f + b * bayWidth + (b > 0 ? 0.01f : 0f), bx1 = x0 + 0.03f + (b + 1) * bayWidth - (b < kind.bays - 1 ? 0.01f : 0f);
            Part(image, bx0, top + 0.04f, bx1, bottom - 0.05f, look.back);
            int levels = Math.Max(1, kind.levels);
            for (int l = 0; l < levels; l++)
            {
                float y = bottom - 0.08f - l * (bottom - top - 0.14f) / levels;
                Part(image, bx0, y - 0.025f, bx1, y, look.board);
            }
            if (look.glassDoor) Part(image, bx0 + 0.01f, top + 0.05f, bx1 - 0.01f, bottom - 0.06f, Color.Rgba(190, 230, 250, 90));
        }
    }

    private static void Part(Image image, float x0, float y0, float x1, float y1, Color color)
    {
        var part = image.Add(new Image(PartName) { color = color, raycastTarget = false, cornerRadius = 2f });
        part.anchorMin = new Vector2(x0, y0);
        part.anchorMax = new Vector2(x1, y1);
        part.pivot = new Vector2(0.5f, 0.5f);
        part.anchoredPosition = Vector2.Zero;
        part.sizeDelta = Vector2.Zero;
    }
}
