using System.Numerics;

namespace CornerShop.Data;

/// <summary>
/// The check every save goes through after it is read and before the world is built from it. Each field group has
/// one small rule (<see cref="Rules"/>); a rule repairs what can be repaired without inventing value and says so in
/// one line, or refuses the save when it cannot be trusted at all (the reader then sets the file aside and loads
/// the backup, as for a file that does not read).
/// <para>To check a new field group, add a rule to <see cref="Rules"/>: it gets the record and the
/// <see cref="SaveCheck"/> with the catalogue lookups, <see cref="SaveCheck.Repaired"/> and
/// <see cref="SaveCheck.Refuse"/>.</para>
/// </summary>
public static partial class SaveRepair
{
    /// <summary>One rule over one field group of the save.</summary>
    public delegate void Rule(ref ShopData data, SaveCheck check);

    // What the shop can physically hold. The floor is about 12 m by 10 m and the smallest rack stands on about
    // 2 m², so no shop holds more racks than this; boxes stand on the floor and on the drop-area piles.
    /// <summary>Most racks a save may hold.</summary>
    public const int MaxRacks = 64;
    /// <summary>Most boxes in the world a save may hold.</summary>
    public const int MaxBoxes = 200;
    /// <summary>Most pending stock orders: each delivers at most ten packs, so all of them together no more boxes than <see cref="MaxBoxes"/>.</summary>
    public const int MaxOrders = 20;
    /// <summary>Most pricing entries (the catalogue has far fewer products; a longer list of a newer build is kept).</summary>
    public const int MaxPriceEntries = 1024;
    /// <summary>A pose farther than this from the shop (metres, any axis) is not a place in the world.</summary>
    public const float WorldExtent = 200f;

    /// <summary>The rules, in the order they run; each covers the field group it is named after.</summary>
    public static readonly Rule[] Rules = { Player, Tutorial, Licences, Settings, Cashier, Prices, Day, Racks, Boxes, Orders };

    /// <summary>
    /// Runs every rule over <paramref name="data"/> (repairing it in place) against the catalogue of
    /// <paramref name="catalogue"/>; <paramref name="defaults"/> gives the values a repair falls back to.
    /// </summary>
    public static SaveCheck Run(ref ShopData data, DataManager catalogue, in ShopData defaults)
    {
        var check = new SaveCheck(catalogue, defaults);
        data.FillMissingLists();
        foreach (var rule in Rules)
        {
            rule(ref data, check);
            if (check.refusal != null) break;
        }
        return check;
    }
}

/// <summary>What one run of <see cref="SaveRepair"/> found, and the catalogue lookups its rules use.</summary>
public sealed class SaveCheck
{
    private readonly DataManager _catalogue;
    private readonly List<string> _repairs = new();

    public SaveCheck(DataManager catalogue, in ShopData defaults)
    {
        _catalogue = catalogue;
        this.defaults = defaults;
    }

    /// <summary>The values a repair falls back to (the new-game template).</summary>
    public ShopData defaults { get; }
    /// <summary>One line per repair made, naming the field and what was done.</summary>
    public IReadOnlyList<string> repairs => _repairs;
    /// <summary>Why the save cannot be used, or null.</summary>
    public string? refusal { get; private set; }

    public void Repaired(string line) => _repairs.Add(line);

    /// <summary>Refuses the save; the first reason is kept.</summary>
    public void Refuse(string reason) => refusal ??= reason;

    // ---- catalogue lookups ----

    public EconomyData economy => _catalogue.Data.economyData;

    /// <summary>Whether <paramref name="type"/> is a product of the catalogue (None and Furniture are not).</summary>
    public bool IsProduct(ItemType type) =>
        type is not (ItemType.None or ItemType.Furniture) && _catalogue.GetItemPricingData(type).itemType == type;

    public ItemEconomyDatumRecord Product(ItemType type) => _catalogue.GetItemPricingData(type);

    /// <summary>Whether <paramref name="type"/> is a rack kind of the catalogue.</summary>
    public bool IsRackKind(RackType type) =>
        Enum.IsDefined(type) && _catalogue.GetRackPriceRecord(type) is { rackName.Length: > 0 } r && r.rackType == type;

    public int ShelfCapacity(ShelfGridType type) => _catalogue.GetShelfGrid(type)?.Capacity ?? 0;

    public int BoxCapacity(BoxGridType type) => _catalogue.GetBoxGrid(type)?.Capacity ?? 0;

    public int levelCount => _catalogue.Data.userXpData.levelWiseXP?.Length ?? 0;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Whether a saved position is a finite place near the shop.</summary>
    public static bool IsInWorld(Vector3 p) =>
        IsFinite(p) && MathF.Abs(p.X) <= SaveRepair.WorldExtent && MathF.Abs(p.Y) <= SaveRepair.WorldExtent && MathF.Abs(p.Z) <= SaveRepair.WorldExtent;
}
