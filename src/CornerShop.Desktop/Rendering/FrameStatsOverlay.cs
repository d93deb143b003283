/*
 * Averages the frame time over windows of at least half a second and prints it with the counters
 * passed to the current call. Draw does both jobs and keeps summing while the panel is hidden, so
 * a settled figure is usually there when Toggle shows it. It has to run once per frame, or the
 * average no longer describes frames.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>The frame-time panel that F3 shows: frame time (averaged over half a second), draw calls, objects drawn
/// and the quality level, in the top-left corner under the clock.</summary>
internal sealed class FrameStatsOverlay
{
    private double _sum, _shown;
    private int _frames;
    private float _since;

    public bool visible;

    public void Toggle() => visible = !visible;

    public void Draw(FontSet fonts, float frameSeconds, in RenderStats stats, QualityPreset quality, Vector2 screen)
    {
        _sum += frameSeconds;
        _frames++;
        _since += frameSeconds;
        // Thirty frames of 0.0167 s fill the window and give 0.5 / 30 * 1000, about 16.7 ms. The
        // frame just added is counted, so the divisor is at least 1.
        if (_since >= 0.5f)
        {
            _shown = _sum / _frames * 1000.0;
            _sum = 0;
            _frames = 0;
            _since = 0;
        }
        if (!visible) return;
        var inv = CultureInfo.InvariantCulture;
        string text = string.Join('\n',
            string.Format(inv, "frame {0:0.0} ms", _shown),
            string.Format(inv, "draws {0}  (shadow {1})", stats.drawCalls, stats.shadowDraws),
            string.Format(inv, "objects {0} of {1}", stats.objectsDrawn, stats.renderers),
            "quality " + quality.name);
        float size = MathF.Max(16f, screen.Y / 40f);
        var font = fonts.For(size, bold: false);
        var m = Raylib.MeasureTextEx(font, text, size, FontSet.Spacing(size));
        var at = new Vector2(screen.X * 0.015f, screen.Y * 0.13f);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 8, at.Y - 6, m.X + 16, m.Y + 12), 0.15f, 6, new Color(20, 22, 28, 200));
        Raylib.DrawTextEx(font, text, at, size, FontSet.Spacing(size), new Color(236, 240, 246, 255));
    }
}
