/*
 * Keeps a list of timed notices and paints them as a stack, oldest at the top. Show stores the
 * moment a notice ends, and Draw drops the expired ones before painting, so both need times in
 * seconds from the same clock.
 */
using System.Numerics;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>Short notices from the program itself (screenshot saved, saving off) shown at the top of the window.</summary>
internal sealed class Toasts
{
    private readonly List<(string text, double until, bool warning)> _items = new();

    public void Show(string text, double now, float seconds = 3f, bool warning = false) => _items.Add((text, now + seconds, warning));

    public void Draw(FontSet fonts, Vector2 screen, double now)
    {
        // Removing first lets the later notices move up in the same frame.
        _items.RemoveAll(t => t.until < now);
        float scale = MathF.Min(screen.X / 1920f, screen.Y / 1080f);
        float size = 30f * scale, y = 90f * scale;
        foreach (var (text, until, warning) in _items)
        {
            // Opaque until the last half second, then fading: 0.25 s left gives 0.5.
            float fade = (float)Math.Clamp(until - now, 0, 0.5) / 0.5f;
            var font = fonts.For(size, false);
            var m = Raylib.MeasureTextEx(font, text, size, FontSet.Spacing(size));
            var box = new Rectangle(screen.X / 2 - m.X / 2 - size * 0.7f, y, m.X + size * 1.4f, size * 1.8f);
            var bg = warning ? new Color(170, 50, 40, (int)(220 * fade)) : new Color(30, 34, 42, (int)(210 * fade));
            Raylib.DrawRectangleRounded(box, 0.5f, 8, bg);
            Raylib.DrawTextEx(font, text, new Vector2(box.X + size * 0.7f, y + size * 0.4f), size, FontSet.Spacing(size), new Color(255, 255, 255, (int)(255 * fade)));
            // A box is 1.8 sizes high, which leaves a gap of 0.4.
            y += size * 2.2f;
        }
    }
}
