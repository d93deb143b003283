using System.Numerics;
using static CornerShop.World.ShopLayout;

namespace CornerShop.World;

/// <summary>
/// The measurements of the rooms that expansions open, in metres. They line up to the left of the shop (−x), each
/// as deep as the shop (z 0 to 10) and <see cref="AreaWidth"/> wide, with one wall between two neighbours:
/// <code>
///  ┌──────┬──────┬─────────────┐
///  │area 2│area 1│    shop     │   wall k stands on the right side of area k,
///  │      │      │             │   between it and area k − 1 (area 0 is the shop)
///  └──────┴──────┴──┤    ├─────┘
/// </code>
/// Area k's interior runs from <see cref="AreaMinX"/> to <see cref="AreaMaxX"/>; the shop's left wall is wall 1.
/// </summary>
public static class ExpansionLayout
{
    public const float AreaWidth = 5f;

    /// <summary>The left edge of area k's floor (k ≥ 1).</summary>
    public static float AreaMinX(int k) => InteriorMinX - k * (AreaWidth + WallThickness);

    /// <summary>The right edge of area k's floor: the inner face of wall k.</summary>
    public static float AreaMaxX(int k) => AreaMinX(k) + AreaWidth;

    /// <summary>The outer face of the last area's left wall: where the neighbouring building begins.</summary>
    public static float WestEdge(int areas) => (areas > 0 ? AreaMinX(areas) : InteriorMinX) - WallThickness;

    /// <summary>
    /// The walkable ground of area k once it is open: its floor and the strip of the wall that opened it, so the
    /// way in from area k − 1 is part of it.
    /// </summary>
    public static (float xMin, float zMin, float xMax, float zMax) WalkableArea(int k) =>
        (AreaMinX(k), InteriorMinZ, AreaMaxX(k) + WallThickness, InteriorMaxZ);

    /// <summary>Spots for racks in area k: a row along its middle, headed like the shop's rows (length along z).</summary>
    public static (Vector3 position, float yaw)[] RackSpots(int k)
    {
        float x = (AreaMinX(k) + AreaMaxX(k)) / 2f;
        return new[] { (new Vector3(x, 0f, 3.2f), 90f), (new Vector3(x, 0f, 6.4f), 90f) };
    }
}
