using System.Runtime.InteropServices;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The textures of the <see cref="Surface"/>s, painted in code at start-up. Each is a light pattern (mostly near
/// white) that the shape's colour is multiplied by, so the builders' colours stay what they are and gain tiles,
/// grain or tape. Each knows how often it repeats per metre of the shape.
/// </summary>
internal sealed class SurfaceTextures : IDisposable
{
    public const int Size = 256;

    public readonly struct Entry
    {
        public readonly Texture2D texture;
        public readonly float repeatsPerMetre;
        /// <summary>Laid once over each face of the unit shape instead of per metre (a box's tape runs over its middle).</summary>
        public readonly bool unit;

        public Entry(Texture2D texture, float repeatsPerMetre, bool unit)
        {
            this.texture = texture;
            this.repeatsPerMetre = repeatsPerMetre;
            this.unit = unit;
        }
    }

    private readonly Entry[] _entries;

    /// <summary>
    /// Paints every surface on the thread pool. The program starts this first thing, so the painting runs while the
    /// scene is built and the window opens; the textures are made from it once there is a GL context.
    /// </summary>
    public static Task<(byte[] pixels, float repeats, bool unit)[]> PaintAllAsync() => Task.Run(() =>
    {
        var kinds = Enum.GetValues<Surface>();
        var painted = new (byte[] pixels, float repeats, bool unit)[kinds.Length];
        Parallel.For(0, kinds.Length, i => painted[i] = Paint(kinds[i]));
        return painted;
    });

    /// <summary>Uploads the painted surfaces (painting them now when no painting was started); needs the GL context.</summary>
    public SurfaceTextures(Task<(byte[] pixels, float repeats, bool unit)[]>? painting = null)
    {
        var kinds = Enum.GetValues<Surface>();
        _entries = new Entry[kinds.Length];
        var painted = (painting ?? PaintAllAsync()).GetAwaiter().GetResult();
        for (int i = 0; i < kinds.Length; i++)
        {
            var (pixels, repeats, unit) = painted[i];
            _entries[(int)kinds[i]] = new Entry(Upload(pixels, kinds[i] == Surface.Plain ? 1 : Size), repeats, unit);
        }
    }

    public Entry this[Surface s] => _entries[(int)s];

    /// <summary>The pattern of a surface as RGBA bytes, its repeats per metre, and whether it is laid per shape.</summary>
    public static (byte[] pixels, float repeats, bool unit) Paint(Surface s) => s switch
    {
        Surface.Tiles => (Tiles(), 1f, false),
        Surface.Wood => (Wood(), 1.2f, false),
        Surface.Paint => (Plaster(), 0.5f, false),
        Surface.Cardboard => (Cardboard(), 1f, true),
        Surface.Metal => (Metal(), 1f, false),
        Surface.Concrete => (Concrete(), 0.5f, false),
        Surface.Asphalt => (Asphalt(), 0.4f, false),
        Surface.CeilingPanels => (Panels(), 1f / 1.2f, false),
        Surface.Fabric => (Fabric(), 6f, false),
        Surface.Brick => (Brick(), 1f, false),
        _ => (new byte[] { 255, 255, 255, 255 }, 1f, false),
    };

    // ---- painters: each fills Size × Size pixels of brightness (and a little tint) ----

    private static byte[] Tiles() => Fill((x, y) =>
    {
        // Two by two tiles of half a metre, grey grout, a faint speckle and a slight shade per tile.
        int tx = x * 2 / Size, ty = y * 2 / Size;
        int gx = x % (Size / 2), gy = y % (Size / 2);
        bool grout = gx < 3 || gy < 3;
        float tile = 0.93f + 0.05f * Hash(tx * 7 + ty * 13 + 3);
        float v = grout ? 0.62f : tile * (0.96f + 0.04f * Noise(x, y, 0.25f, 0.25f, 5));
        return (v, v, v);
    });

    private static byte[] Wood() => Fill((x, y) =>
    {
        // Grain along u: rings bent by low noise, darker late wood, a few planks.
        float bend = Noise(x, y, 0.02f, 0.05f, 11) * 6f;
        float ring = MathF.Abs(MathF.Sin((y + bend) * Cycles(13)));
        int plank = y * 4 / Size;
        float v = 0.84f + 0.08f * ring * ring + 0.05f * Hash(plank * 31 + 1) + 0.03f * Noise(x, y, 0.5f, 0.05f, 2);
        if (y % (Size / 4) < 2) v *= 0.8f;
        return (v * 1.02f, v, v * 0.96f);
    });

    private static byte[] Plaster() => Fill((x, y) =>
    {
        float v = 0.94f + 0.035f * Noise(x, y, 0.06f, 0.06f, 7) + 0.02f * Noise(x, y, 0.5f, 0.5f, 8);
        return (v, v, v);
    });

    private static byte[] Cardboard() => Fill((x, y) =>
    {
        // Corrugation ribs, fibre noise, scuffs, and darker folds along the edges of each panel (laid once per panel).
        float rib = 0.95f + 0.05f * MathF.Sin(x * Cycles(36));
        float v = rib * (0.9f + 0.08f * Noise(x, y, 0.3f, 0.3f, 21)) * (0.96f + 0.04f * Noise(x, y, 0.03f, 0.03f, 22));
        int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
        if (edge < 6) v *= 0.78f + 0.22f * edge / 6f;
        return (v, v * 0.97f, v * 0.93f);
    });

    private static byte[] Metal() => Fill((x, y) =>
    {
        float streak = Noise(x, y, 0.02f, 0.25f, 31);
        float v = 0.93f + 0.04f * streak + 0.025f * Noise(x, y, 0.4f, 0.4f, 32);
        return (v, v, v * 1.02f);
    });

    private static byte[] Concrete() => Fill((x, y) =>
    {
        int gx = x % (Size / 2), gy = y % (Size / 2);
        float v = 0.84f + 0.1f * Noise(x, y, 0.08f, 0.08f, 41) + 0.06f * Hash(x * 3 + y * 1031);
        if (gx < 2 || gy < 2) v *= 0.75f;
        return (v, v, v);
    });

    private static byte[] Asphalt() => Fill((x, y) =>
    {
        float speck = Hash(x * 131 + y * 7919);
        float v = 0.8f + 0.12f * Noise(x, y, 0.05f, 0.05f, 51) + (speck > 0.93f ? 0.25f : speck < 0.05f ? -0.15f : 0f);
        return (v, v, v);
    });

    private static byte[] Panels() => Fill((x, y) =>
    {
        int gx = x % (Size / 2), gy = y % (Size / 2);
        float v = 0.97f + 0.02f * Noise(x, y, 0.7f, 0.7f, 61);
        if (gx < 3 || gy < 3) v = 0.7f;
        return (v, v, v);
    });

    private static byte[] Fabric() => Fill((x, y) =>
    {
        float warp = 0.5f + 0.5f * MathF.Sin(x * Cycles(64)), weft = 0.5f + 0.5f * MathF.Sin(y * Cycles(64));
        float v = 0.86f + 0.1f * ((x / 4 + y / 4) % 2 == 0 ? warp : weft) + 0.03f * Noise(x, y, 0.2f, 0.2f, 71);
        return (v, v, v);
    });

    private static byte[] Brick() => Fill((x, y) =>
    {
        // Sixteen courses a metre, every other one shifted half a brick.
        const int course = Size / 16;
        int row = y / course;
        int shift = row % 2 == 0 ? 0 : Size / 8;
        int bx = (x + shift) % (Size / 4);
        bool mortar = y % course < 3 || bx < 3;
        if (mortar) return (1f, 1f, 0.98f);
        float v = 0.72f + 0.16f * Hash(row * 17 + (x + shift) / (Size / 4) % 4 * 5) + 0.06f * Noise(x, y, 0.3f, 0.3f, 81);
        return (v, v * 0.92f, v * 0.88f);
    });

    // ---- helpers ----

    private static byte[] Fill(Func<int, int, (float r, float g, float b)> at)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = at(x, y);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>The angle step per pixel of a wave that repeats <paramref name="n"/> times across the texture.</summary>
    private static float Cycles(int n) => MathF.Tau * n / Size;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A repeatable value in [0, 1) for an integer.</summary>
    public static float Hash(int n)
    {
        unchecked
        {
            uint h = (uint)n * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>
    /// Smooth value noise in [0, 1] at about <paramref name="fx"/> × <paramref name="fy"/> cells per pixel, rounded
    /// to a whole number of cells across the texture so it tiles without a seam.
    /// </summary>
    public static float Noise(int px, int py, float fx, float fy, int seed)
    {
        int cx = Math.Max(1, (int)MathF.Round(Size * fx)), cy = Math.Max(1, (int)MathF.Round(Size * fy));
        float x = px * (float)cx / Size, y = py * (float)cy / Size;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Lattice(x0 % cx, y0 % cy, seed), b = Lattice((x0 + 1) % cx, y0 % cy, seed);
        float c = Lattice(x0 % cx, (y0 + 1) % cy, seed), d = Lattice((x0 + 1) % cx, (y0 + 1) % cy, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Lattice(int x, int y, int seed) => Hash(x * 73856093 ^ y * 19349663 ^ seed * 83492791);

    private static unsafe Texture2D Upload(byte[] pixels, int side)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var img = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = side,
                Height = side,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            if (side > 1)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) Raylib.UnloadTexture(e.texture);
    }
}
