/*
 * Paints a widget tree in one recursive pass, each widget before its children, so later siblings
 * and descendants land on top. Draw lays the tree out, takes its scale and starts the recursion;
 * DrawWidget turns each rectangle into window pixels and hands it to the painter for that kind of
 * widget. The painters share _scale for lengths still in reference units, and the clip stack
 * limits what children may cover. Draw has to run inside a raylib drawing frame.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using Raylib_cs;
using Key = CornerShop.Engine.Key;
using ERect = CornerShop.Engine.Rect;
using RColor = Raylib_cs.Color;
using Image = CornerShop.Engine.Image;

namespace CornerShop.Desktop;

/// <summary>Draws widget trees over the 3D view, scaled from reference units to window pixels.</summary>
internal sealed class UiPainter
{
    private readonly FontSet _fonts;
    /// <summary>
    /// Clip areas in window pixels, each already cut to the ones below it; the top one is in force.
    /// </summary>
    private readonly Stack<ERect> _clips = new();
    /// <summary>
    /// Window pixels per reference unit, refreshed by each Draw. Rectangles passed to the painters
    /// are already multiplied by it; radii, borders and offsets read from widgets are not.
    /// </summary>
    private float _scale = 1f;

    /// <summary>
    /// The measuring hook is static, so the painter made last supplies text widths to all users of
    /// TextMetrics. Create the painter before laying out any tree that needs them.
    /// </summary>
    public UiPainter(FontSet fonts)
    {
        _fonts = fonts;
        TextMetrics.measure = (text, size, bold) => fonts.Measure(text, size, bold);
    }

    /// <summary>Lays the tree out for the window and draws it.</summary>
    public void Draw(UIRoot ui, Vector2 screen)
    {
        // The order matters: the layout needs the window size, and the scale is read only once
        // both are done.
        ui.SetScreenSize(screen);
        ui.Layout();
        _scale = ui.scale;
        _clips.Clear();
        DrawWidget(ui.root);
        Raylib.EndScissorMode();
    }

    private void DrawWidget(Widget w)
    {
        // Returning here skips the whole subtree, so a child of a hidden or fully transparent
        // widget is not drawn, whatever its own state.
        if (!w.activeSelf || w.hidden) return;
        float a = w.effectiveAlpha;
        if (a <= 0f) return;
        var r = w.rect.Scaled(_scale);
        // The joystick, look zone and button are images too, so their cases must stand before
        // Image. A widget of another kind paints nothing itself, but its children are still
        // visited.
        switch (w)
        {
            case Joystick j: DrawJoystick(j, r, a); break;
            case LookZone z: DrawLookZone(z, r, a); break;
            case Button b: DrawButton(b, r, a); break;
            case Image img: DrawImage(img, r, img.color, a); break;
            case Slider s: DrawSlider(s, r, a); break;
            case Text t: DrawText(t, r, a); break;
        }
        if (w.children.Count == 0) return;
        bool clip = w.clipChildren;
        // Clipping starts after the widget has painted itself, so its own border or key cap may
        // reach past its rectangle. Each push needs its pop, or the siblings that follow would be
        // clipped as well.
        if (clip) PushClip(r);
        foreach (var c in w.children) DrawWidget(c);
        if (clip) PopClip();
    }

    /// <summary>
    /// The colour is a parameter because a button passes its current state colour instead of
    /// img.color. A transparent fill skips only the fill; the border and icon are still drawn.
    /// </summary>
    private void DrawImage(Image img, ERect r, CornerShop.Engine.Color color, float alpha)
    {
        if (color.a > 0)
        {
            var c = color.ToRaylib(alpha);
            switch (img.fillMethod)
            {
                case FillMethod.Radial360:
                    // Angles start at -90, the top, and grow clockwise: a fill of 0.25 sweeps from
                    // -90 to 0 degrees in 12 segments. Small fills keep at least 8.
                    if (img.fillAmount > 0)
                        Raylib.DrawCircleSector(new Vector2(r.center.X, r.center.Y), MathF.Min(r.width, r.height) / 2, -90f,
                            -90f + 360f * img.fillAmount, Math.Max(8, (int)(48 * img.fillAmount)), c);
                    break;
                default:
                    var f = img.FilledRect(r);
                    if (f.width > 0 && f.height > 0) Rounded(f, img.cornerRadius * _scale, c);
                    break;
            }
        }
        if (img.borderWidth > 0 && img.borderColor.a > 0)
            RoundedLines(r, img.cornerRadius * _scale, img.borderWidth * _scale, img.borderColor.ToRaylib(alpha));
        if (!string.IsNullOrEmpty(img.icon))
        {
            float size = MathF.Min(r.width, r.height) * img.iconScale;
            Centered(img.icon, r.center, size, img.iconColor.ToRaylib(alpha), true);
        }
    }

    /// <summary>While a gamepad is in use the caps name its buttons instead of the keys.</summary>
    public bool padHints { get; set; }

    /// <summary>The hint to draw for a control: its key, or the pad button that does the same while a pad is in use.</summary>
    private string Hint(string keyHint, Key shortcut) =>
        !padHints || keyHint.Length == 0 ? keyHint : PadBindings.HintFor(keyHint, shortcut) ?? keyHint;

    private void DrawButton(Button b, ERect r, float alpha)
    {
        DrawImage(b, r, b.currentColor, alpha);
        // A key whose label already names it (the digits of a keypad) needs no cap of its own.
        if (b.keyHint.Length == 0 || b.keyHint == b.label?.text) return;
        // The keyboard shortcut as a small key cap at the button's top right corner.
        string hint = Hint(b.keyHint, b.shortcut);
        float size = 24f * _scale;
        // The same width formula as in KeyCap, needed here to place the cap; change both together.
        // The cap ends up 0.45 of its text size above the button and 0.15 of its width past the
        // right edge.
        float w = MathF.Max(size * 1.4f, _fonts.Measure(hint, size, true) + size * 0.8f);
        KeyCap(hint, new Vector2(r.xMax - w * 0.35f, r.y + size * 0.275f), size, alpha);
    }

    /// <summary>A key's name in white on a dark rounded cap centred at <paramref name="center"/>: it reads on any background.</summary>
    private void KeyCap(string text, Vector2 center, float size, float alpha, bool bold = true, int opacity = 220)
    {
        // The minimum width keeps a one-letter cap nearly square, 1.4 by 1.45 text sizes.
        float w = MathF.Max(size * 1.4f, _fonts.Measure(text, size, bold) + size * 0.8f);
        var cap = new ERect(center.X - w / 2, center.Y - size * 0.725f, w, size * 1.45f);
        Rounded(cap, size * 0.35f, new RColor(40, 44, 52, (int)(opacity * alpha)));
        Centered(text, cap.center, size, new RColor(255, 255, 255, (int)(255 * alpha)), bold);
    }

    private void DrawJoystick(Joystick j, ERect r, float alpha)
    {
        DrawImage(j, r, j.color, alpha);
        var c = new Vector2(r.center.X, r.center.Y);
        // The handle's radius is a share of the base's radius. It needs no scaling because r is in
        // pixels, while handleOffset below is in reference units.
        float handle = r.width * j.handleSize / 2;
        var at = c + j.handleOffset * _scale;
        Raylib.DrawCircleV(at, handle, j.handleColor.ToRaylib(alpha));
        Raylib.DrawCircleLinesV(at, handle, new RColor(40, 44, 52, (int)(90 * alpha)));
        // A dark rim keeps the pale base visible over a pale floor.
        Raylib.DrawRing(c, r.width / 2 - 2f * _scale, r.width / 2, 0f, 360f, 64, new RColor(40, 44, 52, (int)(70 * alpha)));
        if (j.keyHint.Length > 0) KeyCap(Hint(j.keyHint, Key.None), new Vector2(c.X, r.yMax + 26f * _scale), 24f * _scale, alpha);
    }

    private void DrawLookZone(LookZone z, ERect r, float alpha)
    {
        DrawImage(z, r, z.color, alpha);
        if (z.keyHint.Length == 0) return;
        // In the bottom right corner, under the jump and run buttons: the middle of the zone's bottom edge is where
        // the rack placement buttons and the counter's buttons sit.
        string hint = "drag to look · " + Hint(z.keyHint, Key.None);
        float size = 24f * _scale;
        // Measured in the regular weight to match bold: false below; the cap's right edge then
        // sits 28 units inside the zone.
        float w = _fonts.Measure(hint, size, false) + size * 0.8f;
        KeyCap(hint, new Vector2(r.xMax - 28f * _scale - w / 2, r.yMax - 30f * _scale), size, alpha, bold: false, opacity: 150);
    }

    private void DrawSlider(Slider s, ERect r, float alpha)
    {
        float trackH = r.height * 0.3f;
        var track = new ERect(r.x, r.center.Y - trackH / 2, r.width, trackH);
        Rounded(track, trackH / 2, s.trackColor.ToRaylib(alpha));
        Rounded(track with { width = r.width * s.normalizedValue }, trackH / 2, s.fillColor.ToRaylib(alpha));
        // The knob's centre travels the full track, so at either end it sticks out by its radius.
        // On a 300 by 40 slider at 0.25, the centre is 75 from the left and the radius is 18.
        var knob = new Vector2(r.x + r.width * s.normalizedValue, r.center.Y);
        Raylib.DrawCircleV(knob, r.height * 0.45f, s.handleColor.ToRaylib(alpha));
        Raylib.DrawCircleLinesV(knob, r.height * 0.45f, new RColor(40, 44, 52, (int)(120 * alpha)));
    }

    private void DrawText(Text t, ERect r, float alpha)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        // Font size and line breaks are worked out in reference units and only then scaled, so the
        // text is wrapped against the unscaled width.
        float units = t.drawSize(t.rect.width);
        var lines = t.Lines(t.rect.width);
        float size = units * _scale;
        float step = size * t.lineSpacing;
        // The last line adds no extra spacing: three lines of size 20 at spacing 1.2 take 3 × 24 -
        // 4 = 68.
        float blockH = step * lines.Count - (step - size);
        // Alignment values run row by row, three to a row: 5 gives column 2 and row 1, which is
        // right-aligned and vertically centred.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row switch { 0 => r.y, 1 => r.center.Y - blockH / 2, _ => r.yMax - blockH };
        var font = _fonts.For(size, t.bold);
        var color = t.color.ToRaylib(alpha);
        bool marked = RichText.HasMarkup(t.text);
        CornerShop.Engine.Color? open = null;
        foreach (var line in lines)
        {
            float spacing = FontSet.Spacing(size);
            if (!marked)
            {
                float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
                float x = col switch { 0 => r.x, 1 => r.center.X - w / 2, _ => r.xMax - w };
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            }
            else
            {
                // Coloured parts side by side; a colour left open at a wrap carries on to the next line.
                var runs = RichText.Runs(line, t.color, open, c => open = c);
                // Measured without the markup, which would otherwise push centred and
                // right-aligned lines off their place.
                float w = Raylib.MeasureTextEx(font, RichText.Strip(line), size, spacing).X;
                float x = col switch { 0 => r.x, 1 => r.center.X - w / 2, _ => r.xMax - w };
                for (int i = 0; i < runs.Count; i++)
                {
                    var (part, c) = runs[i];
                    Raylib.DrawTextEx(font, part, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, c.ToRaylib(alpha));
                    // MeasureTextEx counts spacing only between characters, so the gap between two
                    // parts is added here. x itself stays unrounded, so rounding errors do not add
                    // up along the line.
                    x += Raylib.MeasureTextEx(font, part, size, spacing).X + spacing;
                }
            }
            y += step;
        }
    }

    private void Centered(string text, Vector2 center, float size, RColor color, bool bold, bool shadow = false)
    {
        var font = _fonts.For(size, bold);
        var m = Raylib.MeasureTextEx(font, text, size, FontSet.Spacing(size));
        var at = new Vector2(MathF.Round(center.X - m.X / 2), MathF.Round(center.Y - m.Y / 2));
        // Drawn first so the text covers it, and fading with the text's own alpha.
        if (shadow) Raylib.DrawTextEx(font, text, at + new Vector2(1.5f, 1.5f), size, FontSet.Spacing(size), new RColor(0, 0, 0, (int)(color.A * 0.6f)));
        Raylib.DrawTextEx(font, text, at, size, FontSet.Spacing(size), color);
    }

    private static void Rounded(ERect r, float radius, RColor c)
    {
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        // raylib takes roundness as a share of half the shorter side, not as a radius: 10 on a 100
        // by 40 box gives 0.5, and 20 or more gives full half-circle ends. Tiny radii or boxes are
        // drawn square, which also avoids dividing by zero.
        float shorter = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || shorter <= 1f) Raylib.DrawRectangleRec(rec, c);
        else Raylib.DrawRectangleRounded(rec, MathF.Min(1f, 2f * radius / shorter), 10, c);
    }

    private static void RoundedLines(ERect r, float radius, float thickness, RColor c)
    {
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        // The same conversion as in Rounded, so a border follows the corners of the fill beneath
        // it.
        float shorter = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || shorter <= 1f) Raylib.DrawRectangleLinesEx(rec, thickness, c);
        else Raylib.DrawRectangleRoundedLinesEx(rec, MathF.Min(1f, 2f * radius / shorter), 10, thickness, c);
    }

    private void PushClip(ERect r)
    {
        // Intersecting with the current area keeps a nested clip from showing anything its
        // ancestor cuts off.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(r) : r;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        _clips.Pop();
        // Each entry is already intersected, so the one below can be applied again as it stands.
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(ERect r)
    {
        // raylib holds a single scissor rectangle and does not nest them, so the old one is ended
        // before the next begins. A negative width or height becomes 0, which shows nothing.
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }
}
