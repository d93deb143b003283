namespace CornerShop.Data;

/// <summary>
/// One product of the catalogue. A value record: copied on assignment; its strings and look are shared with the
/// catalogue and never changed. The empty record (<see cref="Empty"/>, what lookups return when nothing matches)
/// has every number 0, empty strings, no look and every enumeration at 0, so its <see cref="itemType"/> is None.
/// </summary>
public struct ItemEconomyDatumRecord
{
    /// <summary>Display name in the terminal, price panel and cart.</summary>
    public string itemName;
    /// <summary>The product's model: the look the item pool builds product objects from.</summary>
    public ProductLook? itemTrans;
    public ItemType itemType;
    /// <summary>Which racks may hold it.</summary>
    public StorageItemCategory categoryType;
    /// <summary>Its slot layout on a shelf; fixes how many units a shelf holds.</summary>
    public ShelfGridType shelfGridType;
    public BoxType boxType;
    /// <summary>The slot layout of the units in its delivery box.</summary>
    public BoxGridType boxGridType;
    /// <summary>The product licence that makes it orderable.</summary>
    public int unlockOnLicense;
    public Picture? icon;
    /// <summary>The display icon of the product's shop card.</summary>
    public Picture? rackIcon;
    /// <summary>What the shop pays per unit, dollars; also the sale price while the player has set none.</summary>
    public float unitPrice;
    /// <summary>Low end of the sale-price slider, dollars.</summary>
    public float minPrice;
    /// <summary>High end of the sale-price slider, dollars.</summary>
    public float maxPrice;
    /// <summary>The market reference price, dollars; pricing above it costs power.</summary>
    public float marketPrice;
    /// <summary>Degrees the delivery box is tilted by while carried.</summary>
    public float BoxRotation;
    /// <summary>Units in one full delivery box.</summary>
    public int packingQuantity;
    public GameCurrencyType currencyType;

    /// <summary>The price of one box in the terminal and cart: unit price × pack size, rounded to the cent.</summary>
    public readonly float PackPrice => Extension.RoundToDecimalPlaces(unitPrice * (float)packingQuantity, 2);

    public static ItemEconomyDatumRecord Empty => new() { itemName = "" };
}

/// <summary>One rack kind sold as furniture.</summary>
public struct RackEconomyDatumRecord
{
    public RackType rackType;
    public string rackName;
    public Picture? icon;
    public GameCurrencyType currencyType;
    /// <summary>Purchase price of one rack in whole dollars; also the base of its resale value.</summary>
    public int amountToUnlock;

    /// <summary>The empty record: note that its <see cref="rackType"/> is 0, a real rack kind.</summary>
    public static RackEconomyDatumRecord Empty => new() { rackName = "" };
}

/// <summary>One product licence or one expansion licence.</summary>
public struct LicenseDatumRecord
{
    public string licenseName;
    /// <summary>The key of the lookups; negative stands for no licence.</summary>
    public int licenseNumber;
    /// <summary>The saved latest-licence number from which this licence counts as owned.</summary>
    public int unlockOnLicense;
    /// <summary>For a product licence, the products it makes orderable (shared, never changed).</summary>
    public ItemType[] items;
    public Picture? icon;
    public GameCurrencyType gameCurrencyType;
    /// <summary>The shop level at which it can be bought.</summary>
    public int requiredLevel;
    /// <summary>Its price in whole dollars.</summary>
    public int amountToUnlock;

    public static LicenseDatumRecord Empty => new() { licenseName = "", items = Array.Empty<ItemType>() };
}

/// <summary>One job applicant's resume.</summary>
public struct CashierDatum
{
    public int resumeIndex;
    public string Name;
    /// <summary>Low end of the wage slider, dollars.</summary>
    public float minSalary;
    /// <summary>High end of the wage slider, dollars.</summary>
    public float MaxSalary;

    public static CashierDatum Empty => new() { Name = "" };
}

/// <summary>The result of the level lookup: the total experience at which the current level began and at which the next is reached.</summary>
public struct LevelXp
{
    public float prevLevelXp;
    public float nextLevelXp;
}
