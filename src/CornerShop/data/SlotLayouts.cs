using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>
/// A shelf slot layout: slot anchor points in the local space of a shelf's grid holder (see
/// <see cref="FixtureSizes"/>), one per unit, filled in order.
/// </summary>
public struct ShelfGridData
{
    public ShelfGridType storageGridType;
    public Vector3[] points;

    public readonly int Capacity => points?.Length ?? 0;
}

/// <summary>A box slot layout: slot anchor points in the local space of a box's inner floor, one per unit.</summary>
public struct BoxGridData
{
    public BoxGridType storageGridType;
    public Vector3[] points;

    public readonly int Capacity => points?.Length ?? 0;
}

/// <summary>
/// Generates slot points on a regular grid: columns along x, rows along z, layers along y, centred on the
/// origin in x and z with the first layer at y = 0. Each point is the bottom centre of a product.
/// <para>Order: on a shelf the bottom layer comes first, so a shelf fills from the bottom up; in a box the top
/// layer comes first, because a box holding n units uses its last n slots and hands out the lowest of them
/// first. Within a layer the front row (+z) comes first, and within a row the column at −x.</para>
/// </summary>
public static class SlotLayout
{
    public static Vector3[] Generate(int columns, int rows, int layers, Vector3 spacing, bool topLayerFirst)
    {
        if (columns < 1 || rows < 1 || layers < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A layout needs at least one column, row and layer.");
        var points = new Vector3[columns * rows * layers];
        int k = 0;
        for (int li = 0; li < layers; li++)
        {
            int layer = topLayerFirst ? layers - 1 - li : li;
            for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                float x = (col - (columns - 1) * 0.5f) * spacing.X;
                float z = ((rows - 1) * 0.5f - row) * spacing.Z;
                points[k++] = new Vector3(x, layer * spacing.Y, z);
            }
        }
        return points;
    }

    /// <summary>The columns, rows and layers a layout name promises ("Grid_4X3_C" → 4, 3, 1; "Grid2X3X2" → 2, 3, 2), or null.</summary>
    public static (int columns, int rows, int layers)? ParseName(string name)
    {
        var m = System.Text.RegularExpressions.Regex.Match(name, @"^[Gg]rid_?(\d+)[xX](\d+)(?:[xX](\d+))?_?[A-Za-z]?_?$");
        if (!m.Success) return null;
        int c = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int r = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        int l = m.Groups[3].Success ? int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) : 1;
        return (c, r, l);
    }
}

/// <summary>
/// A shelf slot grid in the scene. The templates (one per layout, held by <c>DataManager.shelvesGrid</c>) carry only
/// their <see cref="gridData"/>; <see cref="Create"/> builds a live grid with one slot object per point.
/// </summary>
public sealed class ShelfGrid : Component
{
    public ShelfGridData gridData;
    /// <summary>The slot objects of a live grid, slot k at point k; empty on a template.</summary>
    public Transform[] slots = Array.Empty<Transform>();

    public int Capacity => gridData.Capacity;

    /// <summary>A live grid of <paramref name="data"/> under <paramref name="parent"/>, at zero local position and identity rotation.</summary>
    public static ShelfGrid Create(ShelfGridData data, Transform parent)
    {
        var go = new GameObject($"ShelfGrid {data.storageGridType}", parent);
        var slots = SlotObjects.Build(go.transform, data.points);
        return go.AddComponent<ShelfGrid>(g => { g.gridData = data; g.slots = slots; });
    }
}

/// <summary>A box slot grid in the scene; see <see cref="ShelfGrid"/>.</summary>
public sealed class BoxGrid : Component
{
    public BoxGridData gridData;
    public Transform[] slots = Array.Empty<Transform>();

    public int Capacity => gridData.Capacity;

    public static BoxGrid Create(BoxGridData data, Transform parent)
    {
        var go = new GameObject($"BoxGrid {data.storageGridType}", parent);
        var slots = SlotObjects.Build(go.transform, data.points);
        return go.AddComponent<BoxGrid>(g => { g.gridData = data; g.slots = slots; });
    }
}

internal static class SlotObjects
{
    public static Transform[] Build(Transform grid, Vector3[]? points)
    {
        grid.localPosition = Vector3.Zero;
        grid.localRotation = Quaternion.Identity;
        if (points == null) return Array.Empty<Transform>();
        var slots = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var slot = new GameObject($"Slot {i}", grid);
            slot.transform.localPosition = points[i];
            slots[i] = slot.transform;
        }
        return slots;
    }
}
