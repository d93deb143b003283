using System.Numerics;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>What the window shows until the game state may be drawn: the game's name and a loading line.</summary>
internal static class LoadingScreen
{
    private static readonly Color Back = new(24, 30, 40, 255);
    private static readonly Color Title = new(240, 236, 226, 255);
    private static readonly Color Line = new(150, 164, 182, 255);

    public static void Draw(FontSet fonts, Vector2 screen, double now)
    {
        Raylib.ClearBackground(Back);
        float scale = MathF.Min(screen.X / 1920f, screen.Y / 1080f);
        Centred(fonts, "CORNER SHOP", 120f * scale, screen.Y * 0.42f, screen, Title, bold: true);
        // The dots count up so a slow start still shows the program is alive.
        string dots = new('.', 1 + (int)(now * 2.5) % 3);
        Centred(fonts, "Loading" + dots.PadRight(3), 44f * scale, screen.Y * 0.58f, screen, Line, bold: false);
    }

    private static void Centred(FontSet fonts, string text, float size, float y, Vector2 screen, Color colour, bool bold)
    {
        var font = fonts.For(size, bold);
        var m = Raylib.MeasureTextEx(font, text, size, FontSet.Spacing(size));
        Raylib.DrawTextEx(font, text, new Vector2(screen.X / 2 - m.X / 2, y - m.Y / 2), size, FontSet.Spacing(size), colour);
    }
}
