using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// The triangle meshes of the primitive shapes (<see cref="MeshKind"/>), with normals, in the sizes the kinds
/// promise and wound for the engine (clockwise seen from outside). Kept coarse on purpose: drawing costs per
/// vertex on software GL, so cylinders have 12 sides and spheres 6 rings of 12 segments.
/// </summary>
public static class PrimitiveGeometry
{
    private static readonly Dictionary<MeshKind, Mesh> Cache = new();
    private static readonly Dictionary<MeshKind, Mesh> LowCache = new();

    public const int CylinderSides = 12;
    public const int SphereRings = 6;
    public const int SphereSegments = 12;
    public const int CapsuleSides = 12;
    public const int CapsuleCapRings = 4;

    /// <summary>The shared mesh of a primitive kind (not <see cref="MeshKind.Custom"/>).</summary>
    public static Mesh For(MeshKind kind)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(kind, out var m)) return m;
            m = kind switch
            {
                MeshKind.Box => Box(),
                MeshKind.Cylinder => Cylinder(CylinderSides),
                MeshKind.Sphere => Sphere(SphereRings, SphereSegments),
                MeshKind.Capsule => Capsule(CapsuleSides, CapsuleCapRings),
                MeshKind.Plane => Plane(),
                _ => throw new ArgumentException($"{kind} has no built-in mesh.", nameof(kind)),
            };
            Cache[kind] = m;
            return m;
        }
    }

    /// <summary>
    /// A coarser mesh of the same shape and size for objects seen from afar (6-sided cylinders, spheres of 3 rings
    /// of 6); boxes and planes have no coarser form and come back as they are.
    /// </summary>
    public static Mesh LowDetail(MeshKind kind)
    {
        if (kind is MeshKind.Box or MeshKind.Plane or MeshKind.Custom) return For(kind);
        lock (LowCache)
        {
            if (LowCache.TryGetValue(kind, out var m)) return m;
            m = kind switch
            {
                MeshKind.Cylinder => Cylinder(6),
                MeshKind.Sphere => Sphere(3, 6),
                _ => Capsule(6, 2),
            };
            LowCache[kind] = m;
            return m;
        }
    }

    /// <summary>A 1×1×1 box centred on the origin: 24 vertices so each face has its own normal.</summary>
    public static Mesh Box()
    {
        var b = new Builder();
        (Vector3 n, Vector3 a, Vector3 c)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, a, c) in faces)
        {
            Vector3 o = n * 0.5f;
            int i0 = b.Vertex(o - a * 0.5f - c * 0.5f, n);
            int i1 = b.Vertex(o + a * 0.5f - c * 0.5f, n);
            int i2 = b.Vertex(o + a * 0.5f + c * 0.5f, n);
            int i3 = b.Vertex(o - a * 0.5f + c * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("prim:box");
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(int sides)
    {
        var b = new Builder();
        int ring0 = -1;
        for (int i = 0; i <= sides; i++)
        {
            float t = i * MathF.Tau / sides;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            int lo = b.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n);
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            if (i == 0) ring0 = lo;
        }
        for (int i = 0; i < sides; i++)
        {
            int a = ring0 + i * 2, c = a + 2;
            b.Quad(a, c, c + 1, a + 1);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Vertex(new Vector3(0, y, 0), n);
            int first = -1;
            for (int i = 0; i < sides; i++)
            {
                float t = i * MathF.Tau / sides;
                int v = b.Vertex(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f), n);
                if (i == 0) first = v;
            }
            for (int i = 0; i < sides; i++) b.Triangle(centre, first + i, first + (i + 1) % sides);
        }
        return b.Build($"prim:cylinder{sides}");
    }

    /// <summary>A sphere of diameter 1 from latitude rings and longitude segments.</summary>
    public static Mesh Sphere(int rings, int segments)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        Grid(b, 0, rings, segments);
        return b.Build($"prim:sphere{rings}x{segments}");
    }

    /// <summary>A capsule of diameter 1 and height 2 along y: two half spheres joined by a straight band.</summary>
    public static Mesh Capsule(int sides, int capRings)
    {
        var b = new Builder();
        int rows = 0;
        for (int half = 0; half < 2; half++)
        {
            float offset = half == 0 ? 0.5f : -0.5f;
            for (int r = 0; r <= capRings; r++)
            {
                float phi = (half == 0 ? r : r + capRings) * MathF.PI / (2 * capRings);
                for (int s = 0; s <= sides; s++)
                {
                    float theta = s * MathF.Tau / sides;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    b.Vertex(n * 0.5f + new Vector3(0, offset, 0), n);
                }
                rows++;
            }
        }
        Grid(b, 0, rows - 1, sides);
        return b.Build($"prim:capsule{sides}x{capRings}");
    }

    /// <summary>
    /// A round shape turned about y from a profile of (radius, height) points, bottom to top, in the unit box
    /// (radius up to 0.5, height from −0.5 to 0.5), closed by flat caps where the profile ends off the axis. Shaded
    /// smooth along the profile except where it turns by more than about 40 degrees (a bottle's base, a lid's rim).
    /// </summary>
    public static Mesh Lathe(string key, IReadOnlyList<(float radius, float y)> profile, int sides)
    {
        if (profile.Count < 2) throw new ArgumentException("A profile needs two points at least.", nameof(profile));
        var b = new Builder();
        // The outward normal of each segment in the (radius, height) plane.
        var segment = new Vector2[profile.Count - 1];
        for (int i = 0; i < segment.Length; i++)
        {
            var d = new Vector2(profile[i + 1].radius - profile[i].radius, profile[i + 1].y - profile[i].y);
            segment[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        int stride = sides + 1;
        for (int i = 0; i < segment.Length; i++)
        {
            // Each segment has its own two rows, so a sharp turn keeps a crisp edge; gentle turns share a normal.
            Vector2 Normal(int point)
            {
                int other = point == i ? i - 1 : i + 1;
                if (other < 0 || other >= segment.Length) return segment[i];
                var mean = segment[i] + segment[other];
                return Vector2.Dot(segment[i], segment[other]) > 0.76f && mean.LengthSquared() > 1e-6f ? Vector2.Normalize(mean) : segment[i];
            }
            int first = -1;
            foreach (int point in new[] { i, i + 1 })
            {
                var (r, y) = profile[point];
                var n2 = Normal(point);
                for (int s = 0; s <= sides; s++)
                {
                    float t = s * MathF.Tau / sides;
                    float c = MathF.Cos(t), sn = MathF.Sin(t);
                    int v = b.Vertex(new Vector3(c * r, y, sn * r), Vector3.Normalize(new Vector3(c * n2.X, n2.Y, sn * n2.X)));
                    if (first < 0) first = v;
                }
            }
            for (int s = 0; s < sides; s++)
            {
                int a = first + s, c2 = a + stride;
                b.Quad(a, a + 1, c2 + 1, c2);
            }
        }
        foreach (var (end, sign) in new[] { (profile[0], -1f), (profile[^1], 1f) })
        {
            if (end.radius <= 1e-4f) continue;
            var n = new Vector3(0, sign, 0);
            int centre = b.Vertex(new Vector3(0, end.y, 0), n);
            int first = -1;
            for (int s = 0; s < sides; s++)
            {
                float t = s * MathF.Tau / sides;
                int v = b.Vertex(new Vector3(MathF.Cos(t) * end.radius, end.y, MathF.Sin(t) * end.radius), n);
                if (first < 0) first = v;
            }
            for (int s = 0; s < sides; s++) b.Triangle(centre, first + s, first + (s + 1) % sides);
        }
        return b.Build(key);
    }

    /// <summary>A 1×1 square in the x–z plane facing +y.</summary>
    public static Mesh Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Vertex(new(-0.5f, 0, -0.5f), n), i1 = b.Vertex(new(0.5f, 0, -0.5f), n);
        int i2 = b.Vertex(new(0.5f, 0, 0.5f), n), i3 = b.Vertex(new(-0.5f, 0, 0.5f), n);
        b.Quad(i0, i1, i2, i3);
        return b.Build("prim:plane");
    }

    // Rows of (columns + 1) vertices starting at `first`; quads between consecutive rows.
    private static void Grid(Builder b, int first, int lastRow, int columns)
    {
        int stride = columns + 1;
        for (int r = 0; r < lastRow; r++)
            for (int s = 0; s < columns; s++)
            {
                int a = first + r * stride + s, c = a + stride;
                b.Quad(a, a + 1, c + 1, c);
            }
    }

    /// <summary>
    /// Collects vertices and triangles in any order, then winds every triangle the engine's way: clockwise seen
    /// from the side its vertex normals face. Degenerate triangles (at the poles) are dropped.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            _v.Add(p);
            _n.Add(n);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (cross.LengthSquared() < 1e-12f) return;
            Vector3 n = _n[a] + _n[b] + _n[c];
            // Clockwise from the front: the standard cross product points away from the normal.
            if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string key) => new(_v.ToArray(), _i.ToArray(), _n.ToArray()) { key = key };
    }
}
