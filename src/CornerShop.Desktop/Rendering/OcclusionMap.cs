using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// Baked ambient occlusion of the floor: the footprints of the things that stand on it (walls, racks, the counter,
/// boxes) blurred into a soft darkening around them, so corners and the ground under and beside furniture read as
/// enclosed. People are too slight to count. The renderer looks for a change now and then
/// (<see cref="CheckEveryFrames"/>) and bakes again only when something that counts has moved.
/// </summary>
internal sealed class OcclusionMap : IDisposable
{
    /// <summary>Metres per texel.</summary>
    public const float Cell = 0.04f;
    /// <summary>How dark the floor gets right beside a footprint.</summary>
    public const float Strength = 0.5f;
    private const int BlurRadius = 4, BlurPasses = 3;
    /// <summary>Frames between looks for a change: a rack being carried rebakes a few times a second, not every frame.</summary>
    public const int CheckEveryFrames = 20;
    /// <summary>The least floor area (square metres) of a shape that darkens the floor around it.</summary>
    public const float MinFootprint = 0.06f;
    private readonly List<Bounds> _footprints = new();

    private Texture2D _texture;
    private int _w, _h;
    private long _signature = long.MinValue;

    public uint texture => _texture.Id;
    /// <summary>Min x, min z and the reciprocal width and depth of the map, in raylib space.</summary>
    public Vector4 rect { get; private set; }
    public int bakes { get; private set; }

    public void Update(Bounds area, IReadOnlyList<MeshRenderer> renderers)
    {
        _footprints.Clear();
        long signature = HashCode.Combine(area.center, area.size);
        foreach (var renderer in renderers)
        {
            if (!StandsOnFloor(renderer, out var b)) continue;
            _footprints.Add(b);
            signature = signature * 31 + HashCode.Combine(b.min, b.max);
        }
        if (signature == _signature && _texture.Id != 0) return;
        _signature = signature;
        var values = Bake(area, _footprints, out int w, out int h, out var r);
        rect = r;
        Upload(values, w, h);
        bakes++;
    }

    /// <summary>Whether a shape stands on the floor and is large enough to shade it; its world box.</summary>
    public static bool StandsOnFloor(MeshRenderer r, out Bounds b)
    {
        b = default;
        if (r.unlit || r.transparent || !r.visible) return false;
        b = r.bounds;
        // Things that stand on the floor and rise above it; the floor itself and what hangs high do not count.
        return b.max.Y >= 0.05f && b.min.Y <= 0.3f && b.size.Y >= 0.08f && b.size.X * b.size.Z >= MinFootprint;
    }

    /// <summary>The occlusion over <paramref name="area"/> as bytes (255 open floor), row by row along raylib z.</summary>
    public static byte[] Bake(Bounds area, IReadOnlyList<Bounds> footprints, out int w, out int h, out Vector4 rect)
    {
        float minX = area.min.X, maxX = area.max.X;
        float minZ = -area.max.Z, maxZ = -area.min.Z; // raylib's z is mirrored
        w = Math.Clamp((int)MathF.Ceiling((maxX - minX) / Cell), 1, 2048);
        h = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / Cell), 1, 2048);
        rect = new Vector4(minX, minZ, 1f / (w * Cell), 1f / (h * Cell));
        var cover = new float[w * h];
        foreach (var b in footprints)
        {
            int x0 = (int)MathF.Floor((b.min.X - minX) / Cell), x1 = (int)MathF.Ceiling((b.max.X - minX) / Cell);
            int z0 = (int)MathF.Floor((-b.max.Z - minZ) / Cell), z1 = (int)MathF.Ceiling((-b.min.Z - minZ) / Cell);
            for (int z = Math.Max(0, z0); z < Math.Min(h, z1); z++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                    cover[z * w + x] = 1f;
        }
        var tmp = new float[cover.Length];
        for (int i = 0; i < BlurPasses; i++)
        {
            BoxBlur(cover, tmp, w, h, horizontal: true);
            BoxBlur(tmp, cover, w, h, horizontal: false);
        }
        var bytes = new byte[w * h];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round((1f - Strength * MathF.Min(1f, cover[i] * 1.6f)) * 255f), 0, 255);
        return bytes;
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, bool horizontal)
    {
        int n = horizontal ? w : h, lines = horizontal ? h : w;
        float k = 1f / (2 * BlurRadius + 1);
        for (int line = 0; line < lines; line++)
        {
            float sum = 0;
            for (int i = -BlurRadius; i <= BlurRadius; i++) sum += At(src, w, line, Math.Clamp(i, 0, n - 1), horizontal);
            for (int i = 0; i < n; i++)
            {
                int idx = horizontal ? line * w + i : i * w + line;
                dst[idx] = sum * k;
                sum += At(src, w, line, Math.Min(n - 1, i + BlurRadius + 1), horizontal) - At(src, w, line, Math.Max(0, i - BlurRadius), horizontal);
            }
        }
    }

    private static float At(float[] a, int w, int line, int i, bool horizontal) => horizontal ? a[line * w + i] : a[i * w + line];

    private unsafe void Upload(byte[] values, int w, int h)
    {
        if (_texture.Id != 0 && (w != _w || h != _h))
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
        fixed (byte* p = values)
        {
            if (_texture.Id == 0)
            {
                var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                _texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
                _w = w;
                _h = h;
            }
            else Raylib.UpdateTexture(_texture, p);
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
