using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>Builders for the widgets every panel uses, in the game's colours (reference units: 1920×1080).</summary>
public static class UiKit
{
    public static readonly Color PanelColor = Color.Rgba(24, 32, 44, 215);
    public static readonly Color PanelLight = Color.Rgba(245, 247, 250, 240);
    public static readonly Color Accent = Color.Rgba(255, 196, 0);
    public static readonly Color CashGreen = Color.Rgba(76, 200, 110);
    public static readonly Color PowerBlue = Color.Rgba(90, 170, 255);
    public static readonly Color LossRed = Color.Rgba(240, 80, 70);
    public static readonly Color Ink = Color.Rgba(30, 34, 40);

    /// <summary>A rounded rectangle anchored at <paramref name="anchor"/> (fractions of the parent, (0, 0) top left).
    /// Decorative unless <paramref name="blocksPointer"/>: taps pass through to the world.</summary>
    public static Image Panel(Widget parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float cornerRadius = 18f, bool blocksPointer = false)
    {
        var img = parent.Add(new Image(name) { color = color, cornerRadius = cornerRadius, raycastTarget = blocksPointer });
        img.Place(anchor, position, size);
        return img;
    }

    /// <summary>A text filling its parent (with insets), or placed when <paramref name="size"/> is given.</summary>
    public static Text Label(Widget parent, string name, string text, float fontSize, Color color,
        TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null, Vector2? position = null, Vector2? size = null, bool bold = false)
    {
        var t = parent.Add(new Text(name, text) { fontSize = fontSize, color = color, alignment = align, bold = bold, shrinkToFit = true });
        if (size is { } s) t.Place(anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, s);
        else t.Stretch(new Padding(12, 4, 12, 4));
        return t;
    }

    /// <summary>A labelled button with its keyboard shortcut shown on it.</summary>
    public static Button Button(Widget parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Key shortcut = Key.None, string keyHint = "", Color? color = null)
    {
        var b = parent.Add(new Button(name, label) { color = color ?? PanelLight, cornerRadius = 16f, shortcut = shortcut, keyHint = keyHint });
        b.Place(anchor, position, size);
        return b;
    }

    /// <summary>A circle with a glyph in it: the coin and bolt badges of the wallet.</summary>
    public static Image Badge(Widget parent, string name, string glyph, Color color, Vector2 anchor, Vector2 position, float diameter)
    {
        var circle = Panel(parent, name, anchor, position, new Vector2(diameter), color, diameter / 2f);
        Label(circle, name + "Glyph", glyph, diameter * 0.62f, Color.White, bold: true).Stretch();
        return circle;
    }
}
