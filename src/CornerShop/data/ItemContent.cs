/*
 * Turns items.json into the product records of the economy and stops at the first entry that
 * breaks a rule. Read hands each entry to ReadOne, which checks its fields, looks up its two slot
 * layouts and tests the product's size against the racks of its category and against its box.
 * Layouts and rack kinds must therefore be loaded first. CheckLicenses is a separate, later step,
 * because reading the licences itself takes the finished items. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Data;

internal static class ItemContent
{
    /// <summary>
    /// The path as error messages show it; the file itself is opened from the folder passed to
    /// Read.
    /// </summary>
    private const string Shown = "content/" + GameContent.ItemsFile;
    private const int MaxNameLength = 24;
    private const float MaxLookSize = 0.6f;

    /// <summary>The products that are sold: every <see cref="ItemType"/> but None and Furniture.</summary>
    public static IEnumerable<ItemType> Sellable => Enum.GetValues<ItemType>().Where(t => t is not (ItemType.None or ItemType.Furniture));

    /// <summary>
    /// Records keep the file's order and a bad entry throws instead of being skipped, so record i
    /// is always entry items[i]. CheckLicenses relies on this when it names a record.
    /// </summary>
    public static ItemEconomyDatumRecord[] Read(string folder, LayoutSet layouts, RackKinds racks)
    {
        var file = ContentJson.Read<ItemsFile>(folder, GameContent.ItemsFile);
        var entries = new ContentSite(Shown, "").Require(file.items, "items");
        var records = new List<ItemEconomyDatumRecord>();
        var seen = new HashSet<ItemType>();
        for (int i = 0; i < entries.Count; i++)
        {
            var r = ReadOne(entries[i], i, layouts, racks);
            // Lookups by product return the first match, so a second record for the same product
            // would be silently ignored; it is refused here instead.
            if (!seen.Add(r.itemType)) throw new ContentException(Shown, $"items[{i}] ({r.itemType})", "itemType", "the product is listed twice");
            records.Add(r);
        }
        // A product added to ItemType stops the load until it has a record. None and Furniture are
        // left out because ReadOne refuses them.
        foreach (var t in Sellable)
            if (!seen.Contains(t)) throw new ContentException(Shown, "items", "itemType", $"no record for {t}: every product needs one");
        return records.ToArray();
    }

    private static ItemEconomyDatumRecord ReadOne(ItemEntry e, int index, LayoutSet layouts, RackKinds racks)
    {
        // Until the type is known, errors can only name the index; the site is rebuilt below so
        // that later ones name the product too.
        var site = new ContentSite(Shown, $"items[{index}]");
        var type = site.Require(e.itemType, "itemType");
        if (type is ItemType.None or ItemType.Furniture) throw site.Fail("itemType", $"{type} is not a product that can be sold");
        site = new ContentSite(Shown, $"items[{index}] ({type})");

        // Trimmed before measuring, so a name of spaces counts as length 0 and is refused, and the
        // stored name has no surrounding spaces.
        string name = site.Require(e.itemName, "itemName").Trim();
        if (name.Length == 0 || name.Length > MaxNameLength) throw site.Fail("itemName", $"needs 1 to {MaxNameLength} characters");

        var category = site.Require(e.categoryType, "categoryType");
        var boxType = site.Require(e.boxType, "boxType");
        if (boxType == BoxType.Crate) throw site.Fail("boxType", "a Crate carries furniture, not products");
        // Together the next checks tie the box to the product both ways: woodenBox exactly when it
        // ships open, CardBoard otherwise. A Crate would fail them as well, but is caught above
        // with its own message.
        bool open = BoxDatum.ShipsOpen(type);
        if (open && boxType != BoxType.woodenBox) throw site.Fail("boxType", "this produce ships in an open tray: use woodenBox");
        if (!open && boxType != BoxType.CardBoard) throw site.Fail("boxType", "only the produce that ships open uses woodenBox: use CardBoard");
        if (open && category != StorageItemCategory.Fruits_Veges) throw site.Fail("categoryType", "produce delivered in open trays belongs on fruit stands (Fruits_Veges)");

        float unit = Money(site, e.unitPrice, "unitPrice");
        float min = Money(site, e.minPrice, "minPrice");
        float market = Money(site, e.marketPrice, "marketPrice");
        float max = Money(site, e.maxPrice, "maxPrice");
        // The order is strict, so equal prices fail. The unit price is compared only with the
        // market price: unit 1.30, min 1.20, market 1.50, max 2.00 passes, while unit 1.50 does
        // not.
        if (!(min < market)) throw site.Fail("minPrice", $"{F(min)} must be below marketPrice {F(market)}");
        if (!(market < max)) throw site.Fail("maxPrice", $"{F(max)} must be above marketPrice {F(market)}");
        if (!(unit < market)) throw site.Fail("unitPrice", $"{F(unit)} must be below marketPrice {F(market)}, or selling at the market price loses money");

        float rotation = site.Require(e.BoxRotation, "BoxRotation");
        // The finite test is needed for NaN, which is not greater than 45 and would otherwise
        // pass.
        if (!float.IsFinite(rotation) || MathF.Abs(rotation) > 45f) throw site.Fail("BoxRotation", "must be between -45 and 45 degrees");
        int pack = site.Require(e.packingQuantity, "packingQuantity");
        if (pack is < 1 or > 100) throw site.Fail("packingQuantity", "must be 1 to 100 units");
        var currency = site.Require(e.currencyType, "currencyType");
        if (currency != GameCurrencyType.Cash) throw site.Fail("currencyType", "stock is always bought with Cash");
        // Only the lower bound is checked here; whether that licence exists and lists the product
        // is left to CheckLicenses.
        int licence = site.Require(e.unlockOnLicense, "unlockOnLicense");
        if (licence < 1) throw site.Fail("unlockOnLicense", "must name a product licence (numbers start at 1)");

        var look = ReadLook(site, site.Require(e.look, "look"));

        var shelfType = site.Require(e.shelfGridType, "shelfGridType");
        if (!layouts.shelf.TryGetValue(shelfType, out var shelf)) throw site.Fail("shelfGridType", $"{shelfType} has no layout");
        var boxGridType = site.Require(e.boxGridType, "boxGridType");
        if (!layouts.box.TryGetValue(boxGridType, out var box)) throw site.Fail("boxGridType", $"{boxGridType} has no layout");

        // A full box fills its layout exactly, while a shelf may have slots to spare: with a pack
        // of 12 the box layout needs 12 slots and the shelf layout 12 or more.
        if (box.data.Capacity != pack)
            throw site.Fail("boxGridType", $"{boxGridType} has {box.data.Capacity} slots but a full box holds packingQuantity {pack}");
        if (shelf.data.Capacity < pack)
            throw site.Fail("shelfGridType", $"{shelfType} has {shelf.data.Capacity} slots, fewer than one box of {pack}");
        // The product must fit every rack kind of its category, not just one, since its shelf
        // layout is the same on each of them.
        foreach (var rack in racks.For(category))
            CheckFit(site, "shelfGridType", $"{shelfType} on a {rack.type} shelf", shelf.shape, rack.shelfSpace, look.size);
        CheckFit(site, "boxGridType", $"{boxGridType} in a {boxType} box", box.shape, FixtureSizes.BoxSpace(boxType), look.size);

        var picture = new Picture { id = $"item:{type}", look = look };
        return new ItemEconomyDatumRecord
        {
            itemName = name,
            itemTrans = look,
            itemType = type,
            categoryType = category,
            shelfGridType = shelfType,
            boxType = boxType,
            boxGridType = boxGridType,
            unlockOnLicense = licence,
            icon = picture,
            rackIcon = picture,
            unitPrice = unit,
            minPrice = min,
            maxPrice = max,
            marketPrice = market,
            BoxRotation = rotation,
            packingQuantity = pack,
            currencyType = currency,
        };
    }

    /// <summary>The layout must fit the space, and the product must fit one cell of it (and the height above it).</summary>
    private static void CheckFit(ContentSite site, string field, string what, LayoutShape shape, Vector3 space, Vector3 size)
    {
        // Slack for float rounding, shared with LayoutShape.FitsIn so that both halves of the
        // check agree on what touches the limit.
        const float t = LayoutContent.Tolerance;
        if (!shape.FitsIn(space))
        {
            var x = shape.extent;
            throw site.Fail(field, $"{what}: the layout takes {x.X:0.###} × {x.Z:0.###} m (× {x.Y:0.###} m high) but the space is {space.X:0.##} × {space.Z:0.##} m (× {space.Y:0.##} m)");
        }
        if (size.X > shape.spacing.X + t || size.Z > shape.spacing.Z + t)
            throw site.Fail("look.size", $"{what}: a product {size.X:0.###} × {size.Z:0.###} m does not fit a slot {shape.spacing.X:0.###} × {shape.spacing.Z:0.###} m");
        // A single layer reports height 0 and so passes FitsIn whatever the product's height; the
        // clear height is tested here instead. In a 0.30 m high CardBoard box a single layer takes
        // products up to 0.30 m, but two layers spaced 0.14 m take only 0.14 m each.
        float room = shape.layers > 1 ? shape.spacing.Y : space.Y;
        if (size.Y > room + t)
            throw site.Fail("look.size", $"{what}: a product {size.Y:0.###} m high does not fit the {room:0.###} m {(shape.layers > 1 ? "between layers" : "of clear height")}");
    }

    private static ProductLook ReadLook(ContentSite site, LookEntry e)
    {
        var shape = site.Require(e.shape, "look.shape");
        var body = Colour(site, e.body, "look.body");
        var accent = Colour(site, e.accent, "look.accent");
        string label = site.Require(e.label, "look.label");
        // Unlike itemName, a label with surrounding spaces is refused, not trimmed.
        if (label.Length is < 1 or > ProductLook.MaxLabelLength || label.Any(char.IsControl) || label.Trim() != label)
            throw site.Fail("look.label", $"needs 1 to {ProductLook.MaxLabelLength} printable characters without surrounding spaces");
        float[] s = site.Require(e.size, "look.size");
        if (s.Length != 3) throw site.Fail("look.size", $"needs three numbers [width, height, depth], has {s.Length}");
        // The size is in metres and becomes X, Y, Z in file order, which CheckFit compares with
        // columns, height and rows.
        if (s.Any(v => !float.IsFinite(v) || v <= 0f || v > MaxLookSize)) throw site.Fail("look.size", $"each size must be above 0 and at most {MaxLookSize} m");
        return new ProductLook { shape = shape, body = body, accent = accent, label = label, size = new Vector3(s[0], s[1], s[2]) };
    }

    /// <summary>
    /// A missing '#' throws the same exception type as a failed parse, so both end in the one catch
    /// that names the field and the bad text.
    /// </summary>
    internal static Color Colour(ContentSite site, string? value, string field)
    {
        string v = site.Require(value, field);
        try
        {
            if (!v.StartsWith('#')) throw new FormatException();
            return Color.Hex(v);
        }
        catch (FormatException)
        {
            throw site.Fail(field, $"'{v}' is not a colour of the form #RRGGBB");
        }
    }

    /// <summary>A price in dollars: positive, finite and in whole cents.</summary>
    internal static float Money(ContentSite site, float? value, string field)
    {
        float v = site.Require(value, field);
        if (!float.IsFinite(v) || v <= 0f || v > 10000f) throw site.Fail(field, "must be above 0 and at most 10000 dollars");
        // Most cent amounts have no exact float form, so the distance to the nearest whole cent is
        // compared with a small tolerance. 2.99 comes to about 299.000001 cents and passes; 2.995
        // comes to about 299.5 and fails.
        double cents = v * 100.0;
        if (Math.Abs(cents - Math.Round(cents)) > 1e-3) throw site.Fail(field, $"{v.ToString(CultureInfo.InvariantCulture)} is not a whole number of cents");
        return v;
    }

    /// <summary>Each product is made orderable by exactly one licence, the one its <c>unlockOnLicense</c> names.</summary>
    public static void CheckLicenses(ItemEconomyDatumRecord[] items, LicenseDatumRecord[] licences)
    {
        // Turns the licence lists round, from product to licence number, so that each item needs
        // one lookup. An item that names licence 3 while licence 2 lists it fails, and so does an
        // item found in no list.
        var listedBy = new Dictionary<ItemType, int>();
        foreach (var l in licences)
            foreach (var t in l.items)
                listedBy[t] = l.licenseNumber;
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i];
            var site = new ContentSite(Shown, $"items[{i}] ({r.itemType})");
            if (!listedBy.TryGetValue(r.itemType, out int number))
                throw site.Fail("unlockOnLicense", $"no product licence in content/{GameContent.LicensesFile} lists {r.itemType}, so it could never be ordered");
            if (number != r.unlockOnLicense)
                throw site.Fail("unlockOnLicense", $"is {r.unlockOnLicense}, but product licence {number} is the one that lists {r.itemType}");
        }
    }

    /// <summary>
    /// Prices in error messages: two decimals and a point whatever the locale, so 1.5 reads 1.50.
    /// </summary>
    internal static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
