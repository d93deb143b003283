using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// The shadow of a collider on the ground plane, with its height range, and the test whether a ground point
/// lies within a margin of it. Boxes standing upright give rectangles (exact rounded margin); boxes tipped in
/// any other way give the convex polygon of their shadow, tested by its edge directions (the margin has
/// square corners there); spheres give discs and capsules the ground segment of their axis.
/// </summary>
internal struct Footprint
{
    private const float Tiny = 1e-5f;

    public enum Kind : byte { Rect, Polygon, Disc, Capsule }

    public Kind kind;
    /// <summary>Centre (rect, polygon, disc) or first end (capsule) on the ground.</summary>
    public float cx, cz;
    /// <summary>Rect: unit axes u = (ux, uz), v = (vx, vz) with half lengths ha, hb. Capsule: second end (ux, uz).</summary>
    public float ux, uz, vx, vz, ha, hb;
    /// <summary>Disc and capsule radius.</summary>
    public float radius;
    /// <summary>Polygon: up to six unit directions and the half width of the shadow along each.</summary>
    public Axes axes;
    public int axisCount;
    /// <summary>The ground rectangle around the shape (no margin).</summary>
    public NavRect rect;
    public float minY, maxY;

    [System.Runtime.CompilerServices.InlineArray(6)]
    public struct Axes
    {
        private Vector3 _element; // (dx, dz, half width)
    }

    /// <summary>The footprint of a collider as it stands now.</summary>
    public static Footprint Of(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                return OfBox(box.center, box.size, box.transform.localToWorldMatrix, box.bounds);
            case SphereCollider sphere:
            {
                Bounds b = sphere.bounds;
                float r = b.extents.X;
                return new Footprint
                {
                    kind = Kind.Disc, cx = b.center.X, cz = b.center.Z, radius = r,
                    rect = NavRect.FromBounds(b), minY = b.min.Y, maxY = b.max.Y,
                };
            }
            case CapsuleCollider capsule:
                return OfCapsule(capsule);
            default:
            {
                // Any other shape: its world box stands in for it.
                Bounds b = c.bounds;
                return OfBox(Vector3.Zero, b.size, Matrix4x4.CreateTranslation(b.center), b);
            }
        }
    }

    /// <summary>The footprint of a local box (<paramref name="center"/>, <paramref name="size"/>) seen through a world matrix.</summary>
    public static Footprint OfBox(Vector3 center, Vector3 size, Matrix4x4 m, Bounds worldBounds)
    {
        Vector3 c = Vector3.Transform(center, m);
        // Ground shadows of the three half-edges (row-vector matrices: row i is local axis i in world space).
        Span<Vector2> g = stackalloc Vector2[3];
        g[0] = new Vector2(m.M11, m.M13) * (size.X * 0.5f);
        g[1] = new Vector2(m.M21, m.M23) * (size.Y * 0.5f);
        g[2] = new Vector2(m.M31, m.M33) * (size.Z * 0.5f);

        var f = new Footprint { cx = c.X, cz = c.Z, minY = worldBounds.min.Y, maxY = worldBounds.max.Y };
        float ex = MathF.Abs(g[0].X) + MathF.Abs(g[1].X) + MathF.Abs(g[2].X);
        float ez = MathF.Abs(g[0].Y) + MathF.Abs(g[1].Y) + MathF.Abs(g[2].Y);
        f.rect = new NavRect(c.X - ex, c.Z - ez, c.X + ex, c.Z + ez);

        // Upright box: one half-edge has no shadow and the other two are square to each other.
        int a = -1, b = -1, nonZero = 0;
        for (int i = 0; i < 3; i++)
        {
            if (g[i].LengthSquared() <= Tiny * Tiny) continue;
            nonZero++;
            if (a < 0) a = i; else b = i;
        }
        if (nonZero == 2)
        {
            float la = g[a].Length(), lb = g[b].Length();
            if (MathF.Abs(Vector2.Dot(g[a], g[b])) <= 1e-3f * la * lb)
            {
                f.kind = Kind.Rect;
                f.ux = g[a].X / la; f.uz = g[a].Y / la; f.ha = la;
                f.vx = g[b].X / lb; f.vz = g[b].Y / lb; f.hb = lb;
                return f;
            }
        }

        // Tipped box: the shadow is the sum of the three half-edge segments, a convex polygon whose edges run
        // along them; test across each edge, along each half-edge and along the world axes.
        f.kind = Kind.Polygon;
        f.AddAxis(1f, 0f, ex);
        f.AddAxis(0f, 1f, ez);
        for (int i = 0; i < 3; i++)
        {
            float len = g[i].Length();
            if (len <= Tiny) continue;
            Vector2 along = g[i] / len;
            Vector2 across = new(-along.Y, along.X);
            f.AddAxis(across.X, across.Y, HalfWidth(g, across));
            if (f.axisCount < 6) f.AddAxis(along.X, along.Y, HalfWidth(g, along));
        }
        return f;
    }

    private static float HalfWidth(ReadOnlySpan<Vector2> g, Vector2 dir) =>
        MathF.Abs(Vector2.Dot(g[0], dir)) + MathF.Abs(Vector2.Dot(g[1], dir)) + MathF.Abs(Vector2.Dot(g[2], dir));

    private void AddAxis(float dx, float dz, float halfWidth)
    {
        if (axisCount >= 6) return;
        axes[axisCount++] = new Vector3(dx, dz, halfWidth);
    }

    private static Footprint OfCapsule(CapsuleCollider capsule)
    {
        Matrix4x4 m = capsule.transform.localToWorldMatrix;
        Vector3 s = capsule.transform.lossyScale;
        Vector3 axis = capsule.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float axisScale = capsule.direction switch { 0 => MathF.Abs(s.X), 2 => MathF.Abs(s.Z), _ => MathF.Abs(s.Y) };
        float sideScale = capsule.direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
        };
        float r = capsule.radius * sideScale;
        // Half the distance between the cap centres, in local units.
        float half = axisScale > Tiny ? MathF.Max(0f, capsule.height * 0.5f * axisScale - r) / axisScale : 0f;
        Vector3 p = Vector3.Transform(capsule.center + axis * half, m);
        Vector3 q = Vector3.Transform(capsule.center - axis * half, m);
        Bounds b = capsule.bounds;
        return new Footprint
        {
            kind = Kind.Capsule, cx = p.X, cz = p.Z, ux = q.X, uz = q.Z, radius = r,
            rect = new NavRect(MathF.Min(p.X, q.X) - r, MathF.Min(p.Z, q.Z) - r, MathF.Max(p.X, q.X) + r, MathF.Max(p.Z, q.Z) + r),
            minY = MathF.Min(p.Y, q.Y) - r, maxY = MathF.Max(p.Y, q.Y) + r,
        };
    }

    /// <summary>True when the ground point (x, z) lies inside the shape or within <paramref name="margin"/> of it.</summary>
    public readonly bool Covers(float x, float z, float margin)
    {
        float dx = x - cx, dz = z - cz;
        switch (kind)
        {
            case Kind.Rect:
            {
                float a = MathF.Abs(dx * ux + dz * uz) - ha;
                float b = MathF.Abs(dx * vx + dz * vz) - hb;
                if (a <= 0f && b <= 0f) return true;
                a = MathF.Max(a, 0f);
                b = MathF.Max(b, 0f);
                return a * a + b * b <= margin * margin;
            }
            case Kind.Polygon:
                for (int i = 0; i < axisCount; i++)
                {
                    Vector3 ax = axes[i];
                    if (MathF.Abs(dx * ax.X + dz * ax.Y) > ax.Z + margin) return false;
                }
                return true;
            case Kind.Disc:
            {
                float r = radius + margin;
                return dx * dx + dz * dz <= r * r;
            }
            default:
            {
                // Distance from the point to the segment between the two cap centres.
                float sx = ux - cx, sz = uz - cz;
                float len2 = sx * sx + sz * sz;
                float t = len2 > 0f ? Math.Clamp((dx * sx + dz * sz) / len2, 0f, 1f) : 0f;
                float px = dx - sx * t, pz = dz - sz * t;
                float r = radius + margin;
                return px * px + pz * pz <= r * r;
            }
        }
    }
}
