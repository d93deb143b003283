/*
 * Builds the slot points of shelves and boxes from layouts.json and keeps beside them the numbers
 * they were generated from. Read passes each entry through ReadOne, checks that its shape fits at
 * least one shelf or product box, generates the points and files both in a LayoutSet under the
 * grid type. It then checks that no type is missing and that no two layouts of a list are alike.
 * Rack kinds must be loaded first, as they give the shelf spaces. ItemContent later uses the
 * stored shapes to test each product against its own racks and box.
 */
using System.Numerics;

namespace CornerShop.Data;

/// <summary>The generating numbers of a layout, kept for the fit checks.</summary>
internal readonly record struct LayoutShape(int columns, int rows, int layers, Vector3 spacing)
{
    /// <summary>Width, height and depth the layout's cells take up (height 0 for a single layer: products stand freely).</summary>
    public Vector3 extent => new(columns * spacing.X, layers > 1 ? layers * spacing.Y : 0f, rows * spacing.Z);

    /// <summary>
    /// Compares axis by axis without turning the layout, and an exact fit passes: 5 columns at 0.10
    /// m take 0.50 m, the full width of a CardBoard box.
    /// </summary>
    public bool FitsIn(Vector3 space) =>
        extent.X <= space.X + LayoutContent.Tolerance && extent.Y <= space.Y + LayoutContent.Tolerance && extent.Z <= space.Z + LayoutContent.Tolerance;

    public override string ToString() => $"{columns}×{rows}×{layers} at [{spacing.X:0.###}, {spacing.Y:0.###}, {spacing.Z:0.###}] m";
}

internal sealed class LayoutSet
{
    /// <summary>
    /// Sorted by enum value, so enumerating Values gives the enumeration order that GameContent
    /// promises for its layout arrays, whatever the order in the file.
    /// </summary>
    public readonly SortedDictionary<ShelfGridType, (ShelfGridData data, LayoutShape shape)> shelf = new();
    public readonly SortedDictionary<BoxGridType, (BoxGridData data, LayoutShape shape)> box = new();
}

internal static class LayoutContent
{
    /// <summary>
    /// In metres, so 0.1 mm: enough to absorb float rounding in sums of spacings.
    /// </summary>
    public const float Tolerance = 1e-4f;
    private const string Shown = "content/" + GameContent.LayoutsFile;

    public static LayoutSet Read(string folder, RackKinds racks)
    {
        var file = ContentJson.Read<LayoutsFile>(folder, GameContent.LayoutsFile);
        var set = new LayoutSet();
        var shelves = new ContentSite(Shown, "").Require(file.shelfLayouts, "shelfLayouts");
        var boxes = new ContentSite(Shown, "").Require(file.boxLayouts, "boxLayouts");

        var shelfSpaces = racks.all.Select(r => (name: $"a {r.type} shelf", space: r.shelfSpace)).ToArray();
        // Crate is left out because it holds a rack and has no slots.
        var boxSpaces = new[] { BoxType.CardBoard, BoxType.woodenBox }
            .Select(b => (name: $"a {b} box", space: FixtureSizes.BoxSpace(b))).ToArray();

        for (int i = 0; i < shelves.Count; i++)
        {
            var (type, shape, site) = ReadOne(shelves[i], $"shelfLayouts[{i}]", ShelfGridType.None);
            // Checked before Add, which would throw on a duplicate key without naming the record.
            if (set.shelf.ContainsKey(type)) throw site.Fail("type", $"{type} is listed twice");
            CheckFitsSomewhere(shape, site, shelfSpaces);
            // Shelf points are generated without the top layer first, box points below with it;
            // this flag is the one difference in how the two loops generate points.
            var data = new ShelfGridData { storageGridType = type, points = SlotLayout.Generate(shape.columns, shape.rows, shape.layers, shape.spacing, topLayerFirst: false) };
            set.shelf.Add(type, (data, shape));
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            var (type, shape, site) = ReadOne(boxes[i], $"boxLayouts[{i}]", BoxGridType.None);
            if (set.box.ContainsKey(type)) throw site.Fail("type", $"{type} is listed twice");
            CheckFitsSomewhere(shape, site, boxSpaces);
            var data = new BoxGridData { storageGridType = type, points = SlotLayout.Generate(shape.columns, shape.rows, shape.layers, shape.spacing, topLayerFirst: true) };
            set.box.Add(type, (data, shape));
        }

        // A grid type added to either enum stops the load until the file describes it.
        foreach (var t in Enum.GetValues<ShelfGridType>())
            if (t != ShelfGridType.None && !set.shelf.ContainsKey(t))
                throw new ContentException(Shown, "shelfLayouts", "type", $"no layout for {t}: every shelf layout needs its slot points");
        foreach (var t in Enum.GetValues<BoxGridType>())
            if (t != BoxGridType.None && !set.box.ContainsKey(t))
                throw new ContentException(Shown, "boxLayouts", "type", $"no layout for {t}: every box layout needs its slot points");

        // Each list is checked by itself, so a shelf layout and a box layout may share a shape.
        CheckLettersDiffer(set.shelf.Select(p => (p.Key.ToString(), p.Value.shape)), "shelfLayouts");
        CheckLettersDiffer(set.box.Select(p => (p.Key.ToString(), p.Value.shape)), "boxLayouts");
        return set;
    }

    /// <summary>
    /// Serves both enums; the caller passes its own None. The returned site carries the type's
    /// name, so the caller's later errors show it as well.
    /// </summary>
    private static (TGrid type, LayoutShape shape, ContentSite site) ReadOne<TGrid>(LayoutEntry<TGrid> e, string record, TGrid none)
        where TGrid : struct, Enum
    {
        var site = new ContentSite(Shown, record);
        TGrid type = site.Require(e.type, "type");
        // The operator == is not available on a type parameter, hence the comparer.
        if (EqualityComparer<TGrid>.Default.Equals(type, none)) throw site.Fail("type", "None has no layout");
        site = new ContentSite(Shown, $"{record} ({type})");
        int columns = site.Require(e.columns, "columns");
        int rows = site.Require(e.rows, "rows");
        int layers = site.Require(e.layers, "layers");
        // The enum name states the size and the file repeats it, and the two must agree: a name
        // that says 4 columns with 3 in the file fails on columns.
        var named = SlotLayout.ParseName(type.ToString());
        if (named is not { } n) throw site.Fail("type", "the name does not say columns × rows (× layers)");
        if (columns != n.columns) throw site.Fail("columns", $"the name says {n.columns}, the file says {columns}");
        if (rows != n.rows) throw site.Fail("rows", $"the name says {n.rows}, the file says {rows}");
        if (layers != n.layers) throw site.Fail("layers", $"the name says {n.layers}, the file says {layers}");
        float[] sp = site.Require(e.spacing, "spacing");
        if (sp.Length != 3) throw site.Fail("spacing", $"needs three numbers [x, y, z], has {sp.Length}");
        // Written as negated comparisons so that NaN fails too; infinity needs the finite test.
        if (!(sp[0] > 0f) || !(sp[2] > 0f) || !float.IsFinite(sp[0]) || !float.IsFinite(sp[2]))
            throw site.Fail("spacing", "the spacing between columns (x) and between rows (z) must be positive");
        if (!(sp[1] >= 0f) || !float.IsFinite(sp[1])) throw site.Fail("spacing", "the spacing between layers (y) cannot be negative");
        // A y spacing of 0 is fine for a single layer, whose extent ignores it. With more layers
        // it would put them all at one height and make the extent's height 0, which passes any
        // height check.
        if (layers > 1 && sp[1] == 0f) throw site.Fail("spacing", $"{layers} layers need a spacing between layers (y)");
        return (type, new LayoutShape(columns, rows, layers, new Vector3(sp[0], sp[1], sp[2])), site);
    }

    private static void CheckFitsSomewhere(LayoutShape shape, ContentSite site, (string name, Vector3 space)[] spaces)
    {
        // One fitting space is enough here, because the racks and box a layout is really used with
        // depend on the products that name it.
        if (spaces.Any(s => shape.FitsIn(s.space))) return;
        var e = shape.extent;
        throw site.Fail("spacing", $"the layout takes {e.X:0.###} × {e.Y:0.###} × {e.Z:0.###} m and fits in none of: " +
                                   string.Join("; ", spaces.Select(s => $"{s.name} ({s.space.X:0.##} × {s.space.Y:0.##} × {s.space.Z:0.##} m)")));
    }

    /// <summary>Layouts of equal size must differ in spacing: that is what their letters tell apart.</summary>
    private static void CheckLettersDiffer(IEnumerable<(string name, LayoutShape shape)> layouts, string list)
    {
        // The record struct compares by value, so the key covers columns, rows, layers and all
        // three spacings. Equality is exact, without the tolerance: 0.100 and 0.101 count as
        // different.
        var seen = new Dictionary<LayoutShape, string>();
        foreach (var (name, shape) in layouts)
        {
            if (seen.TryGetValue(shape, out var other))
                throw new ContentException(Shown, $"{list} ({name})", "spacing", $"same size and spacing as {other}; layouts of equal size differ by their spacing");
            seen.Add(shape, name);
        }
    }
}
