using CornerShop.Engine;
namespace CornerShop.Data;

// The shapes of the content files, as written. Every field is nullable so that a missing one can be named.

internal sealed class ItemsFile
{
    public List<ItemEntry>? items { get; set; }
}

internal sealed class ItemEntry
{
    public ItemType? itemType { get; set; }
    public string? itemName { get; set; }
    public StorageItemCategory? categoryType { get; set; }
    public ShelfGridType? shelfGridType { get; set; }
    public BoxType? boxType { get; set; }
    public BoxGridType? boxGridType { get; set; }
    public int? unlockOnLicense { get; set; }
    public float? unitPrice { get; set; }
    public float? minPrice { get; set; }
    public float? marketPrice { get; set; }
    public float? maxPrice { get; set; }
    public float? BoxRotation { get; set; }
    public int? packingQuantity { get; set; }
    public GameCurrencyType? currencyType { get; set; }
    public LookEntry? look { get; set; }
}

internal sealed class LookEntry
{
    public LookShape? shape { get; set; }
    public string? body { get; set; }
    public string? accent { get; set; }
    public string? label { get; set; }
    public float[]? size { get; set; }
}

internal sealed class LayoutsFile
{
    public List<LayoutEntry<ShelfGridType>>? shelfLayouts { get; set; }
    public List<LayoutEntry<BoxGridType>>? boxLayouts { get; set; }
}

internal sealed class LayoutEntry<TGrid> where TGrid : struct, Enum
{
    public TGrid? type { get; set; }
    public int? columns { get; set; }
    public int? rows { get; set; }
    public int? layers { get; set; }
    /// <summary>Metres between neighbouring slots: [between columns (x), between layers (y), between rows (z)].</summary>
    public float[]? spacing { get; set; }
}

internal sealed class RacksFile
{
    public List<RackEntry>? racks { get; set; }
}

internal sealed class RackEntry
{
    public RackType? rackType { get; set; }
    public string? rackName { get; set; }
    public GameCurrencyType? currencyType { get; set; }
    public int? amountToUnlock { get; set; }
    public StorageItemCategory? category { get; set; }
    public int? bays { get; set; }
    /// <summary>[width (x), clear height (y), depth (z)] of one shelf, in metres.</summary>
    public float[]? shelfSpace { get; set; }
    /// <summary>Height of each shelf level of a bay above the rack's floor, bottom up.</summary>
    public float[]? levelHeights { get; set; }
    /// <summary>The reach motion a customer uses at each level, 0 (lowest) to 3 (highest).</summary>
    public int[]? reach { get; set; }
    public bool? chest { get; set; }
    public RackLookEntry? look { get; set; }
}

internal sealed class RackLookEntry
{
    public float? height { get; set; }
    public float? depth { get; set; }
    public float? bayGap { get; set; }
    public string? frame { get; set; }
    public string? board { get; set; }
    public string? back { get; set; }
    public string? signColor { get; set; }
    public string? sign { get; set; }
    public bool? glassDoor { get; set; }
    public Surface? surface { get; set; }
}

internal sealed class LicensesFile
{
    public List<LicenseEntry>? productLicenses { get; set; }
    public List<LicenseEntry>? expansionLicenses { get; set; }
}

internal sealed class LicenseEntry
{
    public int? licenseNumber { get; set; }
    public string? licenseName { get; set; }
    public int? unlockOnLicense { get; set; }
    public List<ItemType>? items { get; set; }
    public GameCurrencyType? gameCurrencyType { get; set; }
    public int? requiredLevel { get; set; }
    public int? amountToUnlock { get; set; }
}

internal sealed class CashiersFile
{
    public List<ResumeEntry>? resumes { get; set; }
    public List<PortraitEntry>? portraits { get; set; }
}

internal sealed class ResumeEntry
{
    public int? resumeIndex { get; set; }
    public string? Name { get; set; }
    public float? minSalary { get; set; }
    public float? MaxSalary { get; set; }
}

internal sealed class PortraitEntry
{
    public string? skin { get; set; }
    public string? hair { get; set; }
    public string? shirt { get; set; }
}

internal sealed class LevelsFile
{
    public int[]? levelWiseXP { get; set; }
}
