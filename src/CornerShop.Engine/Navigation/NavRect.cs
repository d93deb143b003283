using System.Numerics;

namespace CornerShop.Engine;

/// <summary>An axis-aligned rectangle on the ground plane (x across, z along), in world metres.</summary>
public readonly record struct NavRect(float xMin, float zMin, float xMax, float zMax)
{
    public float width => xMax - xMin;
    public float depth => zMax - zMin;
    public bool isEmpty => !(xMax > xMin) || !(zMax > zMin);

    /// <summary>The ground rectangle under a world box.</summary>
    public static NavRect FromBounds(Bounds b) => new(b.min.X, b.min.Z, b.max.X, b.max.Z);

    /// <summary>A rectangle of <paramref name="width"/> by <paramref name="depth"/> centred on (x, z).</summary>
    public static NavRect Centered(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, z - depth * 0.5f, x + width * 0.5f, z + depth * 0.5f);

    public bool Contains(float x, float z) => x >= xMin && x <= xMax && z >= zMin && z <= zMax;
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);

    public bool Overlaps(NavRect o) => xMin <= o.xMax && o.xMin <= xMax && zMin <= o.zMax && o.zMin <= zMax;

    public NavRect Expanded(float margin) => new(xMin - margin, zMin - margin, xMax + margin, zMax + margin);

    /// <summary>The smallest rectangle holding both; an empty rectangle adds nothing.</summary>
    public NavRect Union(NavRect o)
    {
        if (isEmpty) return o;
        if (o.isEmpty) return this;
        return new(MathF.Min(xMin, o.xMin), MathF.Min(zMin, o.zMin), MathF.Max(xMax, o.xMax), MathF.Max(zMax, o.zMax));
    }
}

/// <summary>A walkable floor rectangle at a height: a room, a pavement, a street.</summary>
public readonly record struct NavArea(NavRect rect, float height = 0f)
{
    public NavArea(float xMin, float zMin, float xMax, float zMax, float height = 0f)
        : this(new NavRect(xMin, zMin, xMax, zMax), height) { }
}
