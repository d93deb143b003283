/*
 * Draws text labels as quads whose textures are composed on the CPU and cached. Draw rejects
 * hidden, distant, averted and out-of-view labels first, then gets a texture from TextureFor,
 * which calls Render on a miss, and emits the quad through Quad. Each use stamps the cache entry
 * with the frame number, and Trim, run after the loop, unloads the entries unused for longest. The
 * cache owns the textures, so they live until Trim or Dispose releases them.
 */
using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// Draws <see cref="TextLabel"/>s as textured quads in the world. Each distinct text (with its colours and area
/// shape) is rendered once into a texture and kept in a cache of recently used ones.
/// </summary>
internal sealed class LabelRenderer : IDisposable
{
    private const int PixelsPerLine = 40;
    private const int MaxTextureSide = 1024;
    /// <summary>
    /// A limit between frames, not within one: Trim runs after the loop, so a frame with many new
    /// texts can exceed it for a while.
    /// </summary>
    private const int CacheLimit = 600;

    private readonly FontSet _fonts;
    private readonly Dictionary<Key, Entry> _cache = new();
    private long _frame;

    /// <summary>
    /// Compared by value, so labels alike in text, colours and pixel size share one texture.
    /// Position is left out: moving a label costs no new texture.
    /// </summary>
    private readonly record struct Key(string text, uint color, uint background, int width, int height, uint band, string emblem, uint emblemColor);

    private sealed class Entry
    {
        public Texture2D texture;
        public long lastUsed;
    }

    public LabelRenderer(FontSet fonts) => _fonts = fonts;

    public int drawn { get; private set; }
    public int cached => _cache.Count;

    /// <summary>Draws every visible label in front of the camera and inside the view; call inside 3D mode.</summary>
    public void Draw(IReadOnlyList<TextLabel> labels, Frustum frustum, Vector3 cameraPosition)
    {
        _frame++;
        drawn = 0;
        if (labels.Count == 0) return;
        // rlgl draws batched vertices later, with the state current at that time, so pending
        // geometry must go out before culling is switched off. The flush after the loop does the
        // same for the quads before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var l in labels)
        {
            if (!l.visible || string.IsNullOrEmpty(l.text) || l.size.X <= 0 || l.size.Y <= 0) continue;
            var t = l.transform;
            Vector3 pos = t.position;
            if (Vector3.Distance(pos, cameraPosition) > l.maxDistance) continue;
            // Readable from the side its local -z faces.
            if (!l.doubleSided && Vector3.Dot(cameraPosition - pos, t.forward) > 0) continue;
            // Comes before the texture lookup, so a label out of view neither renders a texture
            // nor refreshes its cache stamp.
            if (!frustum.Intersects(l.bounds)) continue;
            var tex = TextureFor(l);
            if (tex.Id == 0) continue;
            Quad(l, tex);
            drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Trim();
    }

    private void Quad(TextLabel l, Texture2D tex)
    {
        var m = l.transform.localToWorldMatrix;
        float hw = l.size.X / 2, hh = l.size.Y / 2;
        // Seen from -z, +x runs to the right and +y up.
        Vector3 tl = RaylibSpace.Point(Vector3.Transform(new Vector3(-hw, hh, 0), m));
        Vector3 tr = RaylibSpace.Point(Vector3.Transform(new Vector3(hw, hh, 0), m));
        Vector3 br = RaylibSpace.Point(Vector3.Transform(new Vector3(hw, -hh, 0), m));
        Vector3 bl = RaylibSpace.Point(Vector3.Transform(new Vector3(-hw, -hh, 0), m));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Row 0 of the image is its top, so v = 0 belongs to the upper corners. The white vertex
        // colour leaves the texture's own colours unchanged.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Texture2D TextureFor(TextLabel l)
    {
        // The texture has the label's proportions, one line of text about PixelsPerLine pixels high.
        float pxPerUnit = PixelsPerLine / MathF.Max(0.001f, l.lineHeight);
        int w = Math.Clamp((int)MathF.Round(l.size.X * pxPerUnit), 8, MaxTextureSide);
        int h = Math.Clamp((int)MathF.Round(l.size.Y * pxPerUnit), 8, MaxTextureSide);
        float fit = MathF.Min((float)w / MathF.Max(1, l.size.X * pxPerUnit), (float)h / MathF.Max(1, l.size.Y * pxPerUnit));
        var key = new Key(l.text, Pack(l.color), Pack(l.background), w, h, Pack(l.band), l.emblem, Pack(l.emblemColor));
        if (_cache.TryGetValue(key, out var e))
        {
            e.lastUsed = _frame;
            return e.texture;
        }
        var tex = Render(l, w, h, PixelsPerLine * fit);
        _cache[key] = new Entry { texture = tex, lastUsed = _frame };
        return tex;
    }

    /// <summary>
    /// Paints background, bands, badge and text in that order, each over the last. It works on a
    /// CPU image, so no render target has to be switched while 3D mode is active.
    /// </summary>
    private Texture2D Render(TextLabel l, int w, int h, float lineSize)
    {
        var lines = l.text.Split('\n');
        var img = Raylib.GenImageColor(w, h, l.background.ToRaylib());
        // A packet's dress: bands across the top and bottom and a round badge at the left; the text takes what is left.
        int left = 0, top = 0, bottom = h;
        if (l.band.a > 0)
        {
            // At h = 200 the bands are 33 pixels high, a fainter stripe of 5 starts at 34, and
            // badge and text are centred between 33 and 167.
            int bandH = Math.Max(2, h / 6);
            Raylib.ImageDrawRectangle(ref img, 0, 0, w, bandH, l.band.ToRaylib());
            Raylib.ImageDrawRectangle(ref img, 0, h - bandH, w, bandH, l.band.ToRaylib());
            Raylib.ImageDrawRectangle(ref img, 0, bandH + 1, w, Math.Max(1, h / 40), l.band.ToRaylib(0.5f));
            top = bandH;
            bottom = h - bandH;
        }
        if (l.emblem.Length > 0 && l.emblemColor.a > 0)
        {
            // The badge fits both the height between the bands and a sixth of the width. For 800
            // by 200 with bands: r = min(66, 133) = 66, cx = 86, and the text area starts at 154.
            int r = Math.Max(3, Math.Min((bottom - top) / 2 - 1, w / 6));
            int cx = r + Math.Max(2, w / 40), cy = (top + bottom) / 2;
            Raylib.ImageDrawCircle(ref img, cx, cy, r, l.emblemColor.ToRaylib());
            // A smaller disc in the background colour, then a still smaller one in the badge
            // colour, leave a thin ring. A transparent background would give no ring, so white
            // stands in.
            Raylib.ImageDrawCircle(ref img, cx, cy, Math.Max(1, r * 3 / 4), l.background.a > 0 ? l.background.ToRaylib() : Raylib_cs.Color.White);
            Raylib.ImageDrawCircle(ref img, cx, cy, Math.Max(1, r * 5 / 8), l.emblemColor.ToRaylib());
            float es = r * 1.1f;
            var ef = _fonts.For(es, bold: true);
            var em = Raylib.MeasureTextEx(ef, l.emblem, es, FontSet.Spacing(es));
            Raylib.ImageDrawTextEx(ref img, ef, l.emblem, new Vector2(cx - em.X / 2, cy - em.Y / 2), (int)MathF.Round(es), FontSet.Spacing(es), Raylib_cs.Color.White);
            left = cx + r + 2;
        }
        int areaW = w - left, areaH = bottom - top;
        float size = lineSize * 0.8f;
        var font = _fonts.For(size, bold: true);
        // Shrink to fit the area.
        float widest = lines.Max(line => Raylib.MeasureTextEx(font, line, size, FontSet.Spacing(size)).X);
        // Capped at 1, so short text is not enlarged. A widest line of 1000 pixels in an area 800
        // wide gives 796 / 1000, and the size drops to about 80 percent.
        float scale = MathF.Min(1f, MathF.Min((areaW - 4) / MathF.Max(1, widest), (areaH - 2) / (lines.Length * size * 1.1f)));
        size *= scale;
        float lineStep = size * 1.1f;
        // Centres the block of lines, then each line within its step, which is a tenth taller than
        // the text.
        float y = top + (areaH - lineStep * lines.Length) / 2 + (lineStep - size) / 2;
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, FontSet.Spacing(size));
            Raylib.ImageDrawTextEx(ref img, font, line, new Vector2(left + (areaW - m.X) / 2, y), (int)MathF.Round(size), FontSet.Spacing(size), l.color.ToRaylib());
            y += lineStep;
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Trilinear filtering blends between mip levels, so they have to exist before the filter
        // is set.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>
    /// Called after the last flush, so no texture is unloaded while a quad still waits for it. With
    /// 610 entries the ten with the oldest stamps go; ToList finishes the query before entries are
    /// removed.
    /// </summary>
    private void Trim()
    {
        if (_cache.Count <= CacheLimit) return;
        foreach (var (k, e) in _cache.OrderBy(p => p.Value.lastUsed).Take(_cache.Count - CacheLimit).ToList())
        {
            Raylib.UnloadTexture(e.texture);
            _cache.Remove(k);
        }
    }

    /// <summary>
    /// Red lands in the top byte and alpha in the lowest: opaque red becomes 0xFF0000FF.
    /// </summary>
    private static uint Pack(CornerShop.Engine.Color c) => (uint)(c.R8 << 24 | c.G8 << 16 | c.B8 << 8 | c.A8);

    public void Dispose()
    {
        foreach (var e in _cache.Values) Raylib.UnloadTexture(e.texture);
        _cache.Clear();
    }
}
