namespace CornerShop.Data;

/// <summary>
/// Everything the game reads from <c>content/</c>, loaded and checked once at start. <see cref="Load"/> throws a
/// <see cref="ContentException"/> naming the file, record and field of the first problem; the game must not start then.
/// </summary>
public sealed class GameContent
{
    public const string ItemsFile = "items.json";
    public const string LayoutsFile = "layouts.json";
    public const string RacksFile = "racks.json";
    public const string LicensesFile = "licenses.json";
    public const string CashiersFile = "cashiers.json";
    public const string LevelsFile = "levels.json";
    public const string NewGameFile = "new_game.json";

    public required UserXps userXpData { get; init; }
    public required EconomyData economyData { get; init; }
    /// <summary>The rack kinds of this content folder.</summary>
    public required RackKinds rackKinds { get; init; }
    /// <summary>One layout per <see cref="ShelfGridType"/> but None, in enumeration order.</summary>
    public required ShelfGridData[] shelfLayouts { get; init; }
    /// <summary>One layout per <see cref="BoxGridType"/> but None, in enumeration order.</summary>
    public required BoxGridData[] boxLayouts { get; init; }
    /// <summary>The new-game template. Callers take a <see cref="ShopData.DeepCopy"/>.</summary>
    public required ShopData newGameData { get; init; }
    /// <summary>Applicant portraits, by skin index.</summary>
    public required Picture[] cashierPortraits { get; init; }
    /// <summary>The default pricing entry of every product (no price set), in product number order.</summary>
    public required UserItemPricingData[] allItemsInGame { get; init; }

    public static GameContent Load(string folder)
    {
        int[] levels = TableContent.ReadLevels(folder);
        var racks = RackKinds.Read(folder);
        var layouts = LayoutContent.Read(folder, racks);
        var items = ItemContent.Read(folder, layouts, racks);
        var (productLicenses, expansionLicenses) = TableContent.ReadLicenses(folder, levels.Length, items);
        ItemContent.CheckLicenses(items, productLicenses);
        var (resumes, portraits) = TableContent.ReadCashiers(folder);

        var economy = new EconomyData
        {
            itemsData = new ItemEconomyData { records = items },
            rackPricingData = new RacksEconomyData { records = racks.prices },
            productLicensesData = new LicensesEconomyData { records = productLicenses },
            expansionLicensesData = new LicensesEconomyData { records = expansionLicenses },
            cashierData = new CashierData { records = resumes },
        };
        var allItems = items.OrderBy(r => (int)r.itemType)
            .Select(r => new UserItemPricingData { type = r.itemType, salePrice = -1f, powerConsumed = 0 })
            .ToArray();
        var newGame = NewGameContent.Read(folder, economy, layouts, levels.Length, racks);

        return new GameContent
        {
            userXpData = new UserXps { levelWiseXP = levels },
            rackKinds = racks,
            economyData = economy,
            shelfLayouts = layouts.shelf.Values.Select(s => s.data).ToArray(),
            boxLayouts = layouts.box.Values.Select(s => s.data).ToArray(),
            newGameData = newGame,
            cashierPortraits = portraits,
            allItemsInGame = allItems,
        };
    }

    /// <summary>A fresh data asset over these tables (its saved-state copy empty).</summary>
    public DataSO CreateDataAsset() => new()
    {
        shopData = ShopData.Empty(),
        userXpData = userXpData,
        economyData = economyData,
    };
}
