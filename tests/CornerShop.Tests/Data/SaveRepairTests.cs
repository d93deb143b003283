using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Tests.Data;

/// <summary>
/// Saves that read fine but hold what the game cannot use: each loads with its repair, said in one log line, or
/// is set aside and the previous save loaded.
/// </summary>
public class SaveRepairTests
{
    private delegate void Damage(ref ShopData d);

    /// <summary>A game in its fourth day with one stocked dry rack, a box of salt and an order of bread.</summary>
    private static ShopData Game(float cash = 120f)
    {
        var d = DataScene.Content.newGameData.DeepCopy();
        d.tutorialData = new TutorialData { state = TutorialState.Finished, shopTutorial = ShopTutorial.Finished };
        d.playerData.userCash = cash;
        d.dayStats.count = 4;
        var salt = DataScene.Content.economyData.itemsData.GetItemData(ItemType.Salt);
        d.racksData = new List<RackDatum>
        {
            new()
            {
                type = RackType.DrySingleRack, storageType = StorageItemCategory.Dry,
                shelves = new[] { new Shelf { itemType = ItemType.Salt, shelfGridType = salt.shelfGridType, ItemQuantity = 3 }, default, default, default },
                transformData = TransformData.Of(new Vector3(-3.3f, -0.046f, 4f), new Vector3(0, 90, 0), Vector3.One),
            },
        };
        d.boxesData = new List<BoxDatum>
        {
            new() { boxType = salt.boxType, productType = ItemType.Salt, gridType = salt.boxGridType, itemsQuatity = 2, transformData = TransformData.Of(new Vector3(3f, 0.3f, 9f), Vector3.Zero, Vector3.One) },
        };
        d.orderData = new List<OrderDatum> { new() { ItemType = ItemType.Bread, bulkQuantitiy = 1, durationInSeconds = 30, startingDateTime = DataScene.Now } };
        return d;
    }

    private static void Rack(ref ShopData d, Func<RackDatum, RackDatum> change) => d.racksData[0] = change(d.racksData[0].DeepCopy());

    private static ItemEconomyDatumRecord Product(ItemType type) => DataScene.Content.economyData.itemsData.GetItemData(type);

    private static UserItemPricingData[] Prices(ref ShopData d) => d.userItemsPricingData = (UserItemPricingData[])DataScene.Content.allItemsInGame.Clone();

    private static int LastExpansion => DataScene.Content.economyData.expansionLicensesData.records.Max(e => e.licenseNumber);

    /// <summary>Where a box without a place goes: a metre above the new game's first box.</summary>
    private static Vector3 DropArea => DataScene.Content.newGameData.boxesData[0].transformData.GetPos() + Vector3.UnitY;

    private static readonly Dictionary<string, (Damage damage, string line, Func<ShopData, bool> repaired)> Repairs = new()
    {
        ["unknown product on a shelf"] = ((ref ShopData d) => d.racksData[0].shelves[1] = new Shelf { itemType = (ItemType)900, shelfGridType = ShelfGridType.Grid_5X3_A, ItemQuantity = 4 },
            "racksData[0].shelves[1] holds 4 of unknown", d => d.racksData[0].shelves[1].itemType == ItemType.None && d.racksData[0].shelves[1].ItemQuantity == 0),
        ["more units than slots"] = ((ref ShopData d) => d.racksData[0].shelves[0].ItemQuantity = 5000,
            "racksData[0].shelves[0] count 5000", d => d.racksData[0].shelves[0].ItemQuantity is > 0 and < 5000),
        ["unknown rack kind"] = ((ref ShopData d) => Rack(ref d, r => r with { type = (RackType)77 }),
            "racksData[0] is of unknown rack kind 77", d => d.racksData.Count == 0),
        ["the same rack twice"] = ((ref ShopData d) => d.racksData.Add(d.racksData[0].DeepCopy()),
            "racksData[1] (DrySingleRack) stands exactly where", d => d.racksData.Count == 1),
        ["a rack turned by NaN degrees"] = ((ref ShopData d) => Rack(ref d, r => { r.transformData.eulerY = float.NaN; return r; }),
            "racksData[0] (DrySingleRack) rotation", d => d.racksData[0].transformData.eulerY == 0f),
        ["box of an unknown product"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { productType = (ItemType)900 },
            "boxesData[0] holds unknown product 900", d => d.boxesData.Count == 0),
        ["box at an infinite place"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { transformData = TransformData.Of(new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero, Vector3.One) },
            "boxesData[0] stood at", d => d.boxesData[0].transformData.GetPos() == DropArea && d.boxesData[0].itemsQuatity == 2),
        ["box far outside the shop"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { transformData = TransformData.Of(new Vector3(3f, 0.3f, -450f), Vector3.Zero, Vector3.One) },
            "boxesData[0] stood at", d => d.boxesData[0].transformData.GetPos() == DropArea && d.boxesData[0].productType == ItemType.Salt),
        ["box of an unknown kind"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { boxType = (BoxType)50 },
            "boxesData[0] is of unknown box kind 50", d => d.boxesData.Count == 0),
        ["crate of a rack kind the catalogue lacks"] = ((ref ShopData d) => d.boxesData.Add(new BoxDatum { boxType = BoxType.Crate, productType = ItemType.Furniture, isCrate = true, racktype = (RackType)77, transformData = d.boxesData[0].transformData }),
            "boxesData[1] is a crate of unknown rack kind 77", d => d.boxesData.Count == 1 && d.boxesData[0].productType == ItemType.Salt),
        ["rack box not marked as a crate, of a kind the catalogue lacks"] = ((ref ShopData d) => d.boxesData[0] = new BoxDatum { boxType = BoxType.Crate, productType = ItemType.Furniture, racktype = (RackType)77, transformData = d.boxesData[0].transformData },
            "boxesData[0] is a crate of unknown rack kind 77", d => d.boxesData.Count == 0),
        ["box in another product's layout"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { gridType = Product(ItemType.Milk).boxGridType },
            $"boxesData[0] layout {(int)Product(ItemType.Milk).boxGridType} set to {Product(ItemType.Salt).boxGridType}", d => d.boxesData[0].gridType == Product(ItemType.Salt).boxGridType && d.boxesData[0].itemsQuatity == 2),
        ["box counting more units than its slots"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { itemsQuatity = 99 },
            "boxesData[0] count 99 of Salt set to 10 (the box has 10 slots)", d => d.boxesData[0].itemsQuatity == 10),
        ["box counting fewer than no units"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { itemsQuatity = -4 },
            "boxesData[0] count -4 of Salt set to 0", d => d.boxesData[0].itemsQuatity == 0 && d.boxesData.Count == 1),
        ["box tilted by NaN degrees"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { xRotation = float.NaN },
            "boxesData[0] tilt NaN set to", d => d.boxesData[0].xRotation == Product(ItemType.Salt).BoxRotation),
        ["box turned by infinite degrees"] = ((ref ShopData d) => d.boxesData[0] = d.boxesData[0] with { transformData = TransformData.Of(new Vector3(3f, 0.3f, 9f), new Vector3(0, float.PositiveInfinity, 0), Vector3.One) },
            "boxesData[0] rotation", d => d.boxesData[0].transformData.GetEulerAngles() == Vector3.Zero && d.boxesData[0].transformData.posZ == 9f),
        ["hour past the day"] = ((ref ShopData d) => d.dayStats.hours = 31, "dayStats.hours 31 set to 23", d => d.dayStats.hours == 23),
        ["minute before the hour"] = ((ref ShopData d) => d.dayStats.minutes = -4, "dayStats.minutes -4 set to 0", d => d.dayStats.minutes == 0),
        ["price that is not a number"] = ((ref ShopData d) => { d.userItemsPricingData = (UserItemPricingData[])DataScene.Content.allItemsInGame.Clone(); d.userItemsPricingData[2].salePrice = float.NaN; },
            "userItemsPricingData[2]", d => d.userItemsPricingData[2].salePrice == -1f),
        ["licence the catalogue lacks"] = ((ref ShopData d) => d.latestLicenseIndex = 99,
            "latestLicenseIndex 99", d => d.latestLicenseIndex == DataScene.Content.economyData.productLicensesData.records.Length),
        ["unknown step of a finished tutorial"] = ((ref ShopData d) => d.tutorialData.state = (TutorialState)999,
            "tutorialData.state 999", d => d.tutorialData.state == TutorialState.Finished),
        ["volume that is not a number"] = ((ref ShopData d) => d.gameSettings.musicVolume = float.NaN,
            "gameSettings.musicVolume NaN", d => d.gameSettings.musicVolume == DataScene.Content.newGameData.gameSettings.musicVolume),
        ["unknown step of a finished shop tutorial"] = ((ref ShopData d) => d.tutorialData.shopTutorial = (ShopTutorial)999,
            "tutorialData.shopTutorial 999", d => d.tutorialData.shopTutorial == ShopTutorial.Finished),
        ["licence 0"] = ((ref ShopData d) => d.latestLicenseIndex = 0, "latestLicenseIndex 0", d => d.latestLicenseIndex == 1),
        ["expansion the catalogue lacks"] = ((ref ShopData d) => d.latestExpansionIndex = 99,
            $"latestExpansionIndex 99 is not an expansion of the catalogue (1 to {LastExpansion}); set to {LastExpansion}", d => d.latestExpansionIndex == LastExpansion),
        ["expansion 0"] = ((ref ShopData d) => d.latestExpansionIndex = 0, "latestExpansionIndex 0", d => d.latestExpansionIndex == 1),
        ["negative price"] = ((ref ShopData d) => Prices(ref d)[4].salePrice = -3f,
            "userItemsPricingData[4]", d => d.userItemsPricingData[4].salePrice == -1f && d.userItemsPricingData[5].salePrice == DataScene.Content.allItemsInGame[5].salePrice),
        ["power paid below nothing"] = ((ref ShopData d) => Prices(ref d)[3] = DataScene.Content.allItemsInGame[3] with { salePrice = 2.5f, powerConsumed = -2 },
            "userItemsPricingData[3]", d => d.userItemsPricingData[3].Equals(DataScene.Content.allItemsInGame[3] with { salePrice = 2.5f, powerConsumed = 0 })),
        ["day 0"] = ((ref ShopData d) => d.dayStats.count = 0, "dayStats.count 0 set to 1", d => d.dayStats.count == 1),
        ["customers served below none"] = ((ref ShopData d) => d.dayStats.servedCustomerCount = -3,
            "dayStats.servedCustomerCount -3 set to 0", d => d.dayStats.servedCustomerCount == 0),
        ["rack of another storage type"] = ((ref ShopData d) => Rack(ref d, r => r with { storageType = StorageItemCategory.Fridge }),
            "racksData[0] storageType Fridge set to Dry", d => d.racksData[0].storageType == StorageItemCategory.Dry && d.racksData[0].shelves[0].ItemQuantity == 3),
        ["more shelves than the rack has"] = ((ref ShopData d) => Rack(ref d, r => r with { shelves = r.shelves.Concat(new Shelf[2]).ToArray() }),
            "racksData[0] (DrySingleRack) has 6 shelves; the 2 beyond its 4 are dropped", d => d.racksData[0].shelves.Length == 4 && d.racksData[0].shelves[0].ItemQuantity == 3),
        ["units on a shelf with no product"] = ((ref ShopData d) => d.racksData[0].shelves[2] = new Shelf { ItemQuantity = 4 },
            "racksData[0].shelves[2] holds no product but 4 units; emptied", d => d.racksData[0].shelves[2].ItemQuantity == 0 && d.racksData[0].shelves[0].ItemQuantity == 3),
        ["a fridge product on a dry shelf"] = ((ref ShopData d) => d.racksData[0].shelves[1] = new Shelf { itemType = ItemType.Milk, shelfGridType = Product(ItemType.Milk).shelfGridType, ItemQuantity = 3 },
            $"racksData[0].shelves[1] holds 3 of unknown or misplaced product {(int)ItemType.Milk}", d => d.racksData[0].shelves[1].Equals(default(Shelf))),
        ["free shelf counting units"] = ((ref ShopData d) => d.racksData[0].shelves[0].shelfGridType = ShelfGridType.None,
            "racksData[0].shelves[0] is a free shelf counting 3 units; set to 0", d => d.racksData[0].shelves[0] is { itemType: ItemType.Salt, shelfGridType: ShelfGridType.None, ItemQuantity: 0 }),
        ["shelf in another product's layout"] = ((ref ShopData d) => d.racksData[0].shelves[0].shelfGridType = Product(ItemType.Milk).shelfGridType,
            $"racksData[0].shelves[0] layout {(int)Product(ItemType.Milk).shelfGridType} set to {Product(ItemType.Salt).shelfGridType}", d => d.racksData[0].shelves[0].shelfGridType == Product(ItemType.Salt).shelfGridType && d.racksData[0].shelves[0].ItemQuantity == 3),
        ["rack turned ten million degrees"] = ((ref ShopData d) => Rack(ref d, r => { r.transformData.eulerZ = -1e7f; return r; }),
            "racksData[0] (DrySingleRack) rotation", d => d.racksData[0].transformData.GetEulerAngles() == Vector3.Zero),
    };

    public static TheoryData<string> RepairCases => new(Repairs.Keys);

    [Theory]
    [MemberData(nameof(RepairCases))]
    public void A_save_with_something_repairable_loads_repaired_and_says_so_in_one_line(string name)
    {
        var (damage, line, repaired) = Repairs[name];
        using var dir = new TempFolder();
        var d = Game();
        damage(ref d);
        dir.Write(d);

        using var s = new DataScene(dir.path);
        s.Armed();

        Assert.Equal(LoadOutcome.Save, s.dm.dataReader.loadOutcome);
        Assert.True(repaired(s.dm.shopData), $"{name}: not repaired");
        Assert.Equal(120f, s.dm.shopData.playerData.userCash);
        var lines = EngineLog.entries.Where(e => e.message.StartsWith("save repaired: ", StringComparison.Ordinal)).ToList();
        var only = Assert.Single(lines);
        Assert.Contains(line, only.message);
        Assert.Equal("Save loaded; 1 damaged value repaired.", s.dm.TakeSaveNotice());
        Assert.Contains(EngineLog.entries, e => e.message == "Save loaded; 1 damaged value repaired.");
        Assert.Empty(Directory.GetFiles(dir.path, "*.damaged-*"));
    }

    private static readonly Dictionary<string, (Damage damage, string reason)> Refusals = new()
    {
        ["cash that is not a number"] = ((ref ShopData d) => d.playerData.userCash = float.NaN, "playerData.userCash is NaN"),
        ["infinite cash"] = ((ref ShopData d) => d.playerData.userCash = float.PositiveInfinity, "playerData.userCash is Infinity"),
        ["negative cash"] = ((ref ShopData d) => d.playerData.userCash = -5f, "playerData.userCash is negative"),
        ["level 0"] = ((ref ShopData d) => d.playerData.userLevel = 0, "playerData.userLevel 0 is not a level"),
        ["a level past the table"] = ((ref ShopData d) => d.playerData.userLevel = 999, "playerData.userLevel 999"),
        ["a rack at a NaN place"] = ((ref ShopData d) => Rack(ref d, r => { r.transformData.posX = float.NaN; return r; }), "racksData[0] (DrySingleRack) stands at"),
        ["more racks than the floor holds"] = ((ref ShopData d) =>
        {
            var r = d.racksData[0];
            for (int i = 0; i < SaveRepair.MaxRacks; i++) d.racksData.Add(r.DeepCopy());
        }, $"racksData holds {SaveRepair.MaxRacks + 1} racks"),
        ["thousands of boxes"] = ((ref ShopData d) =>
        {
            for (int i = 0; i < 3000; i++) d.boxesData.Add(d.boxesData[0]);
        }, "boxesData holds 3001 boxes"),
        ["more orders than a shop waits for"] = ((ref ShopData d) =>
        {
            for (int i = 0; i < SaveRepair.MaxOrders; i++) d.orderData.Add(d.orderData[0]);
        }, $"orderData holds {SaveRepair.MaxOrders + 1} orders"),
        ["unknown step of a running tutorial"] = ((ref ShopData d) => d.tutorialData = new TutorialData { state = (TutorialState)999, isTutorialActive = true }, "tutorialData.state 999"),
        ["unknown step of a running shop tutorial"] = ((ref ShopData d) => d.tutorialData = d.tutorialData with { shopTutorial = (ShopTutorial)999, softTutorial = true }, "tutorialData.shopTutorial 999"),
        ["negative experience"] = ((ref ShopData d) => d.playerData.userXps = -1f, "playerData.userXps is -1"),
        ["experience that is not a number"] = ((ref ShopData d) => d.playerData.userXps = float.NaN, "playerData.userXps is NaN"),
        ["a price list longer than any catalogue"] = ((ref ShopData d) => d.userItemsPricingData = new UserItemPricingData[SaveRepair.MaxPriceEntries + 1],
            $"userItemsPricingData holds {SaveRepair.MaxPriceEntries + 1} entries"),
        ["a rack far outside the shop"] = ((ref ShopData d) => Rack(ref d, r => { r.transformData.posY = 900f; return r; }), "racksData[0] (DrySingleRack) stands at"),
    };

    public static TheoryData<string> RefusalCases => new(Refusals.Keys);

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void A_save_that_cannot_be_trusted_is_set_aside_and_the_previous_save_loaded(string name)
    {
        var (damage, reason) = Refusals[name];
        using var dir = new TempFolder();
        var d = Game(cash: 300f);
        damage(ref d);
        dir.Write(d);
        dir.Write(Game(cash: 250f), DataReader_Writer.FileName + DataReader_Writer.BackupSuffix);

        using var s = new DataScene(dir.path);
        s.Armed();

        Assert.Equal(LoadOutcome.Backup, s.dm.dataReader.loadOutcome);
        Assert.Equal(250f, s.dm.shopData.playerData.userCash);
        var aside = Assert.Single(Directory.GetFiles(dir.path, "UserData.dat.damaged-*"));
        Assert.Equal(SaveSerializer.Serialize(d), File.ReadAllBytes(aside));
        Assert.Contains("the previous save was loaded", s.dm.TakeSaveNotice());
        Assert.Contains(EngineLog.entries, e => e.message.Contains("it holds what the game cannot use: " + reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_at_every_limit_the_check_allows_loads_as_saved()
    {
        using var dir = new TempFolder();
        var d = Game(cash: 0f);
        var economy = DataScene.Content.economyData;
        d.playerData.userLevel = DataScene.Content.userXpData.levelWiseXP.Length;
        d.playerData.userXps = 0f;
        d.latestLicenseIndex = economy.productLicensesData.records.Length;
        d.latestExpansionIndex = LastExpansion;
        d.gameSettings = d.gameSettings with { resolution = 0, fpsLimit = 0, soundVolume = 2.5f };
        d.cashierData = d.cashierData with { dutyEndHour = 23, DutyEndMinute = 59 };
        d.dayStats = d.dayStats with { count = 1, hours = 23, minutes = 59, servedCustomerCount = 0 };
        // A longer price list than the catalogue's (a newer build), a product given away and one with no price set.
        d.userItemsPricingData = Enumerable.Range(0, SaveRepair.MaxPriceEntries).Select(i => i < DataScene.Content.allItemsInGame.Length
            ? DataScene.Content.allItemsInGame[i] : new UserItemPricingData { type = (ItemType)(i % 50 + 1), salePrice = 1f }).ToArray();
        d.userItemsPricingData[0].salePrice = 0f;
        d.userItemsPricingData[1] = d.userItemsPricingData[1] with { salePrice = -1f, powerConsumed = 0 };
        var salt = Product(ItemType.Salt);
        Rack(ref d, r =>
        {
            r.shelves[0].ItemQuantity = 10;                                                  // every slot filled
            r.shelves[1] = new Shelf { itemType = ItemType.Salt };                           // emptied, its last product kept
            r.transformData = TransformData.Of(new Vector3(-3.3f, -0.046f, 4f), new Vector3(1e6f, -1e6f, 1e6f), Vector3.One);
            return r;
        });
        // As many racks as the floor holds, side by side; as many boxes and orders as the shop takes.
        for (int i = 1; i < SaveRepair.MaxRacks; i++)
            d.racksData.Add(d.racksData[0].DeepCopy() with { transformData = TransformData.Of(new Vector3(-3.3f + i, -0.046f, 4f), Vector3.Zero, Vector3.One) });
        d.boxesData[0] = d.boxesData[0] with { itemsQuatity = 10 };
        while (d.boxesData.Count < SaveRepair.MaxBoxes) d.boxesData.Add(d.boxesData[0] with { itemsQuatity = 0 });
        while (d.orderData.Count < SaveRepair.MaxOrders) d.orderData.Add(d.orderData[0]);
        var expected = d.DeepCopy();
        // A shelf whose units are all gone frees its layout for any product; that is no damage.
        d.racksData[0].shelves[2] = new Shelf { itemType = ItemType.Salt, shelfGridType = salt.shelfGridType };
        expected.racksData[0].shelves[2] = new Shelf { itemType = ItemType.Salt };
        dir.Write(d);

        using var s = new DataScene(dir.path);
        s.Armed();

        Assert.Equal(LoadOutcome.Save, s.dm.dataReader.loadOutcome);
        Assert.DoesNotContain(EngineLog.entries, e => e.message.StartsWith("save repaired: ", StringComparison.Ordinal));
        Assert.False(s.dm.hasSaveNotice);
        Assert.Equal(SaveSerializer.Serialize(expected), SaveSerializer.Serialize(s.dm.shopData));
    }

    [Fact]
    public void A_save_with_several_damaged_values_repairs_each_says_each_in_its_own_line_and_counts_them()
    {
        using var dir = new TempFolder();
        var d = Game();
        d.gameSettings = d.gameSettings with { soundVolume = float.NaN, musicVolume = float.PositiveInfinity, cameraSensitivity = float.NegativeInfinity, characterSpeed = float.NaN, resolution = -1, fpsLimit = -3 };
        d.cashierData = d.cashierData with { dutyEndHour = 24, DutyEndMinute = 60 };
        d.dayStats = d.dayStats with { income = float.NaN, suppliesPurchasedAmount = float.PositiveInfinity, otherExpense = float.NegativeInfinity, profit = float.NaN };
        dir.Write(d);

        using var s = new DataScene(dir.path);
        s.Armed();

        var defaults = DataScene.Content.newGameData.gameSettings;
        var loaded = s.dm.shopData;
        Assert.Equal(defaults with { resolution = 0, fpsLimit = 0, shadows = d.gameSettings.shadows, hapticsActive = d.gameSettings.hapticsActive }, loaded.gameSettings);
        Assert.Equal((23, 59), (loaded.cashierData.dutyEndHour, loaded.cashierData.DutyEndMinute));
        Assert.Equal((0f, 0f, 0f, 0f), (loaded.dayStats.income, loaded.dayStats.suppliesPurchasedAmount, loaded.dayStats.otherExpense, loaded.dayStats.profit));
        Assert.Equal((120f, 4), (loaded.playerData.userCash, loaded.dayStats.count));

        string[] expectedLines =
        {
            "gameSettings.soundVolume NaN", "gameSettings.musicVolume Infinity", "gameSettings.cameraSensitivity -Infinity", "gameSettings.characterSpeed NaN",
            "gameSettings.resolution -1 set to 0", "gameSettings.fpsLimit -3 set to 0",
            "cashierData.dutyEndHour 24 set to 23", "cashierData.DutyEndMinute 60 set to 59",
            "dayStats.income NaN is not an amount", "dayStats.suppliesPurchasedAmount Infinity", "dayStats.otherExpense -Infinity", "dayStats.profit NaN",
        };
        var lines = EngineLog.entries.Where(e => e.message.StartsWith("save repaired: ", StringComparison.Ordinal)).Select(e => e.message).ToList();
        Assert.Equal(expectedLines.Length, lines.Count);
        for (int i = 0; i < expectedLines.Length; i++) Assert.Contains(expectedLines[i], lines[i]);
        Assert.Equal($"Save loaded; {expectedLines.Length} damaged values repaired.", s.dm.TakeSaveNotice());
    }

    /// <summary>The catalogue of a data scene, for checking records without writing them.</summary>
    private static DataScene Catalogue()
    {
        var s = new DataScene(folder: null);
        s.host.Step();
        return s;
    }

    [Fact]
    public void The_check_knows_the_catalogues_products_and_rack_kinds_and_the_places_in_the_shop()
    {
        using var s = Catalogue();
        var check = new SaveCheck(s.dm, DataScene.Content.newGameData);
        foreach (var (type, known) in new[] { (ItemType.Salt, true), (ItemType.Milk, true), (ItemType.None, false), (ItemType.Furniture, false), ((ItemType)900, false) })
            Assert.True(check.IsProduct(type) == known, $"{type}: product {!known}");
        foreach (var (type, known) in new[] { (RackType.DrySingleRack, true), (RackType.Freezer, true), (RackType.none, false), ((RackType)77, false) })
            Assert.True(check.IsRackKind(type) == known, $"{type}: rack kind {!known}");

        const float edge = SaveRepair.WorldExtent;
        foreach (var (p, inWorld) in new[]
        {
            (new Vector3(edge, -edge, edge), true), (new Vector3(-edge, edge, -edge), true), (Vector3.Zero, true),
            (new Vector3(edge + 1f, 0, 0), false), (new Vector3(0, -edge - 1f, 0), false), (new Vector3(0, 0, edge + 1f), false),
            (new Vector3(float.NaN, 0, 0), false), (new Vector3(0, float.NegativeInfinity, 0), false), (new Vector3(0, 0, float.PositiveInfinity), false),
        })
            Assert.True(SaveCheck.IsInWorld(p) == inWorld, $"{p}: in the world {!inWorld}");
    }

    // Each damage refuses the save and also holds something a rule could repair, after the refusal.
    private static readonly Dictionary<string, (Damage damage, string refusal)> RefusedBeforeRepairs = new()
    {
        ["cash, then the level and the clock"] = ((ref ShopData d) =>
        {
            d.playerData.userCash = float.NaN;
            d.playerData.userLevel = 0;      // refused too, but after the cash
            d.dayStats.hours = 40;           // repairable, in a later group
        }, "playerData.userCash is NaN"),
        ["a price list too long, holding a price that is not a number"] = ((ref ShopData d) =>
        {
            d.userItemsPricingData = new UserItemPricingData[SaveRepair.MaxPriceEntries + 1];
            d.userItemsPricingData[0].salePrice = float.NaN;
        }, $"userItemsPricingData holds {SaveRepair.MaxPriceEntries + 1} entries"),
        ["too many racks, the first overfilled"] = ((ref ShopData d) =>
        {
            d.racksData[0].shelves[0].ItemQuantity = 5000;
            for (int i = 0; i < SaveRepair.MaxRacks; i++) d.racksData.Add(d.racksData[0].DeepCopy());
        }, $"racksData holds {SaveRepair.MaxRacks + 1} racks"),
        ["a rack at a NaN place before an overfilled one"] = ((ref ShopData d) =>
        {
            var second = d.racksData[0].DeepCopy();
            second.shelves[0].ItemQuantity = 5000;
            second.transformData.posX += 2f;
            Rack(ref d, r => { r.transformData.posZ = float.NaN; return r; });
            d.racksData.Add(second);
        }, "racksData[0] (DrySingleRack) stands at"),
        ["too many boxes, the first overfilled"] = ((ref ShopData d) =>
        {
            d.boxesData[0] = d.boxesData[0] with { itemsQuatity = 99 };
            for (int i = 0; i < SaveRepair.MaxBoxes; i++) d.boxesData.Add(d.boxesData[0]);
        }, $"boxesData holds {SaveRepair.MaxBoxes + 1} boxes"),
    };

    public static TheoryData<string> RefusedBeforeRepairCases => new(RefusedBeforeRepairs.Keys);

    [Theory]
    [MemberData(nameof(RefusedBeforeRepairCases))]
    public void The_check_stops_at_the_first_reason_to_refuse_keeps_that_reason_and_repairs_nothing_more(string name)
    {
        var (damage, refusal) = RefusedBeforeRepairs[name];
        using var s = Catalogue();
        var d = Game();
        damage(ref d);
        var check = SaveRepair.Run(ref d, s.dm, DataScene.Content.newGameData);
        Assert.StartsWith(refusal, check.refusal);
        Assert.Empty(check.repairs);
    }

    [Fact]
    public void A_record_from_an_older_build_with_no_lists_is_checked_without_failing()
    {
        using var s = Catalogue();
        var old = new ShopData { playerData = new PlayerData { userLevel = 1 }, latestLicenseIndex = 1, latestExpansionIndex = 1, dayStats = new DayStats { count = 1 } };
        var check = SaveRepair.Run(ref old, s.dm, DataScene.Content.newGameData);
        Assert.Null(check.refusal);
        Assert.Empty(check.repairs);
        Assert.Empty(old.userItemsPricingData);
        Assert.Empty(old.racksData);
        Assert.Empty(old.boxesData);
        Assert.Empty(old.orderData);
    }

    public static TheoryData<string, Vector3> DropAreas => new()
    {
        { "the new game's first box", new Vector3(2f, 0.25f, 8f) },
        { "no box in the new game", new Vector3(0f, 1f, 5f) },
        { "the new game's first box out of the shop", new Vector3(0f, 1f, 5f) },
    };

    [Theory]
    [MemberData(nameof(DropAreas))]
    public void A_box_without_a_place_goes_a_metre_above_the_new_games_first_box_or_else_in_front_of_the_shop(string defaults, Vector3 expected)
    {
        using var s = Catalogue();
        var template = DataScene.Content.newGameData.DeepCopy();
        var first = template.boxesData[0];
        template.boxesData.Clear();
        if (defaults != "no box in the new game")
            template.boxesData.Add(first with { transformData = TransformData.Of(defaults == "the new game's first box" ? new Vector3(2f, -0.75f, 8f) : new Vector3(0f, 0f, 300f), Vector3.Zero, Vector3.One) });
        var d = Game();
        d.boxesData[0] = d.boxesData[0] with { transformData = TransformData.Of(new Vector3(float.NaN, 0, 0), Vector3.Zero, Vector3.One) };

        var check = SaveRepair.Run(ref d, s.dm, template);

        Assert.Null(check.refusal);
        Assert.Equal(expected, d.boxesData[0].transformData.GetPos());
    }

    [Fact]
    public void A_repaired_save_builds_its_world_and_plays()
    {
        // Each of these used to stop the start: the product pool threw on an unknown product, the physics on a NaN pose.
        var d = Game();
        d.racksData[0].shelves[1] = new Shelf { itemType = (ItemType)900, shelfGridType = ShelfGridType.Grid_5X3_A, ItemQuantity = 4 };
        d.racksData.Add(d.racksData[0].DeepCopy() with { transformData = TransformData.Of(new Vector3(-0.3f, -0.046f, 4f), new Vector3(0, float.NaN, 0), Vector3.One) });
        d.boxesData[0] = d.boxesData[0] with { transformData = TransformData.Of(new Vector3(float.NaN, 0, 0), Vector3.Zero, Vector3.One) };
        d.orderData.Clear();
        byte[] save = SaveSerializer.Serialize(d);

        using var game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), save)).Load();
        game.host.RunFor(3f);

        Assert.Equal(LoadOutcome.Save, game.data.dataReader.loadOutcome);
        var racks = RacksManager.instance!.racks;
        Assert.Equal(2, racks.Count);
        Assert.Equal(3, racks[0].shelvesHandlers[0].items.Count);
        Assert.Empty(racks[0].shelvesHandlers[1].items);
        var box = Assert.Single(BoxManager.instance!.Boxes);
        Assert.True(float.IsFinite(box.transform.position.X) && float.IsFinite(box.transform.position.Y));
    }
}
