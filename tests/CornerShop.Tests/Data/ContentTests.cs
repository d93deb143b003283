using System.Text.Json.Nodes;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Tests.Data;

public class ContentTests
{
    // Loaded by each test itself, so that what loading gets wrong fails the test that looks at it.
    private static GameContent Shipped => GameContent.Load(Application.contentPath);

    [Fact]
    public void The_shipped_content_covers_every_product_layout_and_rack()
    {
        var c = Shipped;
        var items = c.economyData.itemsData.records;
        var sellable = Enum.GetValues<ItemType>().Where(t => t is not (ItemType.None or ItemType.Furniture)).ToArray();
        Assert.Equal(sellable.OrderBy(t => t), items.Select(r => r.itemType).OrderBy(t => t));
        Assert.Equal(Enum.GetValues<ShelfGridType>().Length - 1, c.shelfLayouts.Length);
        Assert.Equal(Enum.GetValues<BoxGridType>().Length - 1, c.boxLayouts.Length);
        Assert.Equal(Enum.GetValues<RackType>().Length - 1, c.economyData.rackPricingData.records.Length);
        // The default price list follows the product numbers, so products added later land at its end.
        Assert.Equal(sellable, c.allItemsInGame.Select(e => e.type));
        Assert.All(c.allItemsInGame, e => Assert.Equal(-1f, e.salePrice));
        // Every table is filled from its file.
        Assert.Equal(30, c.userXpData.levelWiseXP.Length);
        Assert.NotEmpty(c.economyData.cashierData.records);
        Assert.Equal(c.economyData.cashierData.records.Length, c.cashierPortraits.Length);
        // Tiles without a product look show the name part of their picture's id.
        var milk = c.economyData.itemsData.GetItemData(ItemType.Milk);
        Assert.Equal(("item:Milk", "MILK"), (milk.icon!.id, milk.icon.look!.label));
        Assert.Same(milk.icon, milk.rackIcon);
        Assert.Equal("rack:Freezer", c.economyData.rackPricingData.GetRackData(RackType.Freezer).icon!.id);
        Assert.Equal("license:2", c.economyData.productLicensesData.GetByNumber(2).icon!.id);
        Assert.Equal("expansion:3", c.economyData.expansionLicensesData.GetByNumber(3).icon!.id);
        Assert.Equal("portrait:1", c.cashierPortraits[1].id);
        Assert.Equal(Color.Hex("#C68642"), c.cashierPortraits[1].portrait!.skin);
    }

    [Fact]
    public void Shipped_product_licences_sell_every_product_once_in_buying_order()
    {
        var shipped = Shipped;
        var licences = shipped.economyData.productLicensesData.records;
        Assert.Equal(Enumerable.Range(1, licences.Length), licences.Select(l => l.licenseNumber));
        Assert.Equal(licences.Select(l => l.licenseNumber), licences.Select(l => l.unlockOnLicense));
        Assert.Equal(58, licences.Sum(l => l.items.Length));
        Assert.Contains(ItemType.Bread, licences[0].items);       // the first order the tutorial points at
        Assert.Contains(ItemType.StrawBerry, licences[0].items);  // the starting box can be reordered
        var expansions = shipped.economyData.expansionLicensesData.records;
        Assert.Equal(new[] { 0, 2, 3, 4, 5, 6, 7 }, expansions.Select(l => l.licenseNumber));
    }

    [Fact]
    public void Generated_slot_points_lie_inside_their_space_in_fill_order()
    {
        var shipped = Shipped;
        var grid = shipped.shelfLayouts.Single(l => l.storageGridType == ShelfGridType.Grid_3X2X2_A);
        Assert.Equal(12, grid.Capacity);
        // A shelf fills from the bottom layer up, front row first.
        Assert.All(grid.points[..6], p => Assert.Equal(0f, p.Y));
        Assert.True(grid.points[6].Y > 0f);
        Assert.True(grid.points[0].Z > grid.points[3].Z);
        var box = shipped.boxLayouts.Single(l => l.storageGridType == BoxGridType.Grid_3X2x2_A);
        // A box hands out its lowest used slot first, so slot 0 is on the top layer.
        Assert.True(box.points[0].Y > box.points[^1].Y);

        var shelf = shipped.rackKinds[RackType.DrySingleRack].shelfSpace;
        foreach (var layout in shipped.shelfLayouts)
            Assert.Equal(layout.Capacity, layout.points.Distinct().Count());
        Assert.All(shipped.economyData.itemsData.records.Where(r => r.categoryType == StorageItemCategory.Dry), r =>
        {
            var pts = shipped.shelfLayouts.Single(l => l.storageGridType == r.shelfGridType).points;
            Assert.All(pts, p => Assert.True(MathF.Abs(p.X) <= shelf.X / 2 && MathF.Abs(p.Z) <= shelf.Z / 2 && p.Y + r.itemTrans!.size.Y <= shelf.Y + 1e-4f,
                $"{r.itemType} slot {p} is outside a dry shelf"));
        });
    }

    [Fact]
    public void Slot_points_fill_front_row_first_and_bottom_up_on_shelves_top_down_in_boxes()
    {
        var spacing = new System.Numerics.Vector3(0.1f, 0.2f, 0.3f);
        var shelf = SlotLayout.Generate(2, 2, 2, spacing, topLayerFirst: false);
        var box = SlotLayout.Generate(2, 2, 2, spacing, topLayerFirst: true);
        float[] x = { -0.05f, 0.05f, -0.05f, 0.05f }, z = { 0.15f, 0.15f, -0.15f, -0.15f };
        for (int k = 0; k < 8; k++)
        {
            float layer = k < 4 ? 0f : 0.2f;
            Assert.Equal(x[k % 4], shelf[k].X, 1e-6f);
            Assert.Equal(z[k % 4], shelf[k].Z, 1e-6f);
            Assert.Equal(layer, shelf[k].Y, 1e-6f);
            Assert.Equal(shelf[k] with { Y = 0.2f - layer }, box[k]);
        }
        var row = SlotLayout.Generate(3, 1, 1, spacing, topLayerFirst: false);
        Assert.Equal(new[] { -0.1f, 0f, 0.1f }, row.Select(p => MathF.Round(p.X, 6)));
        Assert.All(row, p => Assert.Equal((0f, 0f), (p.Y, p.Z)));
        Assert.Throws<ArgumentOutOfRangeException>(() => SlotLayout.Generate(0, 1, 1, spacing, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => SlotLayout.Generate(1, 0, 1, spacing, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => SlotLayout.Generate(1, 1, 0, spacing, false));
        // The smallest layout is one slot at the origin.
        Assert.Equal(new[] { System.Numerics.Vector3.Zero }, SlotLayout.Generate(1, 1, 1, spacing, topLayerFirst: true));
    }

    [Theory]
    [InlineData("Grid_4X3_C", 4, 3, 1)]
    [InlineData("Grid2X3X2", 2, 3, 2)]
    [InlineData("grid5X3_C", 5, 3, 1)]
    [InlineData("Grid_10X2_", 10, 2, 1)]
    [InlineData("Grid_3X2x2_A", 3, 2, 2)]
    [InlineData("Grid_4x3A", 4, 3, 1)]
    public void A_layout_name_gives_its_columns_rows_and_layers(string name, int columns, int rows, int layers) =>
        Assert.Equal((columns, rows, layers), SlotLayout.ParseName(name));

    [Theory]
    [InlineData("Grid_4X")]
    [InlineData("Shelf_4X3")]
    [InlineData("Grid_4X3_AB")]
    [InlineData("Grid_AX3")]
    public void A_name_that_does_not_say_its_size_gives_none(string name) => Assert.Null(SlotLayout.ParseName(name));

    public static TheoryData<string, string, string[]> BrokenContent => new()
    {
        { "items.json", "items[?itemType=Milk].marketPrice=0.85", new[] { "items.json", "(Milk)", "'unitPrice'", "below marketPrice" } },
        { "items.json", "items[?itemType=Bread].packingQuantity=-", new[] { "items.json", "(Bread)", "'packingQuantity'", "missing" } },
        { "items.json", "items[?itemType=Milk].categoryType=\"fridge\"", new[] { "items.json", "items[12]", "'categoryType'", "'fridge' is not a StorageItemCategory", "did you mean 'Fridge'" } },
        { "items.json", "items[?itemType=Salt].colour=\"#FFFFFF\"", new[] { "items.json", "'colour'", "is not a known field (names are case-sensitive)" } },
        { "items.json", "items[?itemType=Honey]=-", new[] { "items.json", "no record for Honey" } },
        { "items.json", "items[?itemType=Bread].packingQuantity=8", new[] { "(Bread)", "'boxGridType'", "6 slots", "packingQuantity 8" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.3,0.1,0.17]", new[] { "(Bread)", "'look.size'", "does not fit a slot" } },
        { "items.json", "items[?itemType=Bread].look.label=\"WHOLEMEAL\"", new[] { "(Bread)", "'look.label'", "1 to 8" } },
        { "items.json", "items[?itemType=Bread].unitPrice=0.355", new[] { "(Bread)", "'unitPrice'", "whole number of cents" } },
        { "items.json", "items[?itemType=Nuggets].categoryType=\"Fridge\"", new[] { "(Nuggets)", "'shelfGridType'", "Grid_5X3_ on a SingleFridge shelf" } },
        { "items.json", "items[?itemType=Apple].boxType=\"CardBoard\"", new[] { "(Apple)", "'boxType'", "woodenBox" } },
        { "layouts.json", "shelfLayouts[?type=Grid_10X2_].spacing=[0.2,0,0.1]", new[] { "layouts.json", "(Grid_10X2_)", "'spacing'", "fits in none" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].columns=5", new[] { "layouts.json", "(Grid_4x3_A)", "'columns'", "the name says 4" } },
        { "layouts.json", "boxLayouts[?type=Grid_4x2B].spacing=[0.13,0,0.15]", new[] { "layouts.json", "boxLayouts", "'spacing'", "same size and spacing as" } },
        { "layouts.json", "boxLayouts[?type=Grid_7X2_]=-", new[] { "layouts.json", "no layout for Grid_7X2_" } },
        { "layouts.json", "shelfLayouts[?type=Grid_3X2X2_A].spacing=[0.16,0,0.1]", new[] { "(Grid_3X2X2_A)", "'spacing'", "2 layers" } },
        { "licenses.json", "productLicenses[1].licenseNumber=3", new[] { "licenses.json", "productLicenses[1]", "'licenseNumber'", "this one is 2" } },
        { "licenses.json", "productLicenses[2].requiredLevel=2", new[] { "productLicenses[2]", "'requiredLevel'", "must be above" } },
        { "licenses.json", "productLicenses[1].items=[\"Bread\"]", new[] { "productLicenses[1]", "'items[0]'", "already listed by licence 1" } },
        { "licenses.json", "productLicenses[14].requiredLevel=99", new[] { "productLicenses[14]", "'requiredLevel'", "beyond the last level" } },
        { "licenses.json", "expansionLicenses[1].licenseNumber=1", new[] { "expansionLicenses[1]", "'licenseNumber'", "this one is 2" } },
        { "cashiers.json", "resumes[2].resumeIndex=7", new[] { "cashiers.json", "resumes[2]", "'resumeIndex'", "this one is 2" } },
        { "cashiers.json", "resumes[0].MaxSalary=10", new[] { "resumes[0]", "'MaxSalary'", "above minSalary" } },
        { "levels.json", "levelWiseXP=[]", new[] { "levels.json", "'levelWiseXP'", "at least one level" } },
        { "levels.json", "levelWiseXP=[10,0,20]", new[] { "content/levels.json, level 2, field 'levelWiseXP[1]'", "0 must be 1 to 1000000" } },
        { "racks.json", "racks[?rackType=Freezer]=-", new[] { "racks.json", "no price for Freezer" } },
        { "racks.json", "racks[?rackType=FruitsDoubleRack].reach=[0,1]", new[] { "racks.json", "(FruitsDoubleRack)", "'reach'", "one reach per level (3)" } },
        { "racks.json", "racks[?rackType=Meat].reach=[0,1,4]", new[] { "(Meat)", "'reach[2]'", "0 (lowest) to 3" } },
        { "racks.json", "racks[?rackType=DrySingleRack].levelHeights=[0.14,0.58,0.5,1.46]", new[] { "(DrySingleRack)", "'levelHeights[2]'", "bottom up" } },
        { "racks.json", "racks[?rackType=SingleFridge].look.height=1.5", new[] { "(SingleFridge)", "'levelHeights'", "above the rack's height" } },
        { "racks.json", "racks[?rackType=Freezer].category=-", new[] { "(Freezer)", "'category'", "missing" } },
        { "racks.json", "racks[?rackType=Meat].look.frame=\"red\"", new[] { "(Meat)", "'look.frame'", "#RRGGBB" } },
        { "racks.json", "racks[?rackType=DrySingleRack].shelfSpace=[0.5,0.38,0.45]", new[] { "items.json", "on a DrySingleRack shelf" } },
        { "new_game.json", "cashierData.CashierIndex=0", new[] { "new_game.json", "'cashierData.CashierIndex'", "-1" } },
        { "new_game.json", "playerData.userCash=-", new[] { "new_game.json", "'playerData.userCash'", "missing" } },
        { "new_game.json", "racksData[0].shelves=[]", new[] { "new_game.json", "racksData[0] (FruitsSingleRack)", "'shelves'", "3 shelves" } },
        { "new_game.json", "boxesData[0].gridType=\"Grid_4x3B\"", new[] { "new_game.json", "boxesData[0] (StrawBerry)", "'gridType'", "Grid_4x3A" } },
        { "new_game.json", "latestExpansionIndex=0", new[] { "content/new_game.json, field 'latestExpansionIndex'", "starts at 1 (the base shop)" } },
        { "new_game.json", "latestLicenseIndex=0", new[] { "content/new_game.json, field 'latestLicenseIndex'", "must be 1 to 15" } },
        { "new_game.json", "latestLicenseIndex=16", new[] { "'latestLicenseIndex'", "must be 1 to 15" } },
        { "new_game.json", "isOpened=true", new[] { "'isOpened'", "sign closed" } },
        { "new_game.json", "playerData.userLevel=0", new[] { "'playerData.userLevel'", "must be 1 to 30" } },
        { "new_game.json", "playerData.userLevel=31", new[] { "'playerData.userLevel'", "must be 1 to 30" } },
        { "new_game.json", "playerData.userCash=-0.01", new[] { "'playerData.userCash'", "whole cents" } },
        { "new_game.json", "playerData.userCash=40.005", new[] { "'playerData.userCash'", "whole cents" } },
        { "new_game.json", "playerData.userEnergy=-1", new[] { "'playerData.userEnergy'", "negative" } },
        { "new_game.json", "playerData.userXps=-1", new[] { "'playerData.userXps'", "negative" } },
        { "new_game.json", "tutorialData.state=\"Nowhere\"", new[] { "new_game.json", "'tutorialData.state'" } },
        { "new_game.json", "tutorialData={\"state\":\"PlaceItems\",\"shopTutorial\":\"Expansion\",\"isTutorialActive\":true,\"softTutorial\":false}", new[] { "'tutorialData.state'", "starts at Welcome" } },
        { "new_game.json", "gameSettings.soundVolume=1.01", new[] { "'gameSettings.soundVolume'", "0 to 1" } },
        { "new_game.json", "gameSettings.characterSpeed=-0.1", new[] { "'gameSettings.characterSpeed'", "0 to 1" } },
        { "new_game.json", "gameSettings.resolution=-1", new[] { "'gameSettings.resolution'", "an option index from 0" } },
        { "new_game.json", "gameSettings.fpsLimit=-1", new[] { "'gameSettings.fpsLimit'", "an option index from 0" } },
        { "new_game.json", "cashierData.OnCounter=true", new[] { "'cashierData.OnCounter'", "no cashier is on duty" } },
        { "new_game.json", "dayStats.count=2", new[] { "'dayStats.count'", "day 1" } },
        { "new_game.json", "dayStats.hours=24", new[] { "'dayStats.hours'", "0 to 23" } },
        { "new_game.json", "dayStats.hours=-1", new[] { "'dayStats.hours'", "0 to 23" } },
        { "new_game.json", "dayStats.minutes=60", new[] { "'dayStats.minutes'", "0 to 59" } },
        { "new_game.json", "dayStats.income=5", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.profit=-5", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.isDayEnd=true", new[] { "'dayStats.isWorkingHours'" } },
        { "new_game.json", "userItemsPricingData=[{\"type\":\"None\",\"salePrice\":-1,\"powerConsumed\":0}]", new[] { "'userItemsPricingData[0].type'", "not a product" } },
        { "new_game.json", "userItemsPricingData=[{\"type\":\"Milk\",\"salePrice\":-2,\"powerConsumed\":0}]", new[] { "'userItemsPricingData[0].salePrice'", "is -1 (not set) or a price" } },
        { "new_game.json", "racksData[0].storageType=\"Dry\"", new[] { "racksData[0] (FruitsSingleRack)", "'storageType'", "a FruitsSingleRack stores Fruits_Veges" } },
        { "new_game.json", "racksData[0].transformData.scaleY=0", new[] { "racksData[0] (FruitsSingleRack)", "'transformData'", "scale must be positive" } },
        { "new_game.json", "racksData[0].shelves[0]={\"itemType\":\"None\",\"shelfGridType\":\"None\",\"ItemQuantity\":1}", new[] { "'shelves[0].ItemQuantity'", "holds nothing" } },
        { "new_game.json", "racksData[0].shelves[1]={\"itemType\":\"Milk\",\"shelfGridType\":\"Grid_5X3_A\",\"ItemQuantity\":1}", new[] { "'shelves[1].itemType'", "stored Fridge" } },
        { "new_game.json", "racksData[0].shelves[1]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_3X3_A\",\"ItemQuantity\":1}", new[] { "'shelves[1].shelfGridType'", "uses Grid_4x3_A" } },
        { "new_game.json", "racksData[0].shelves[2]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":13}", new[] { "'shelves[2].ItemQuantity'", "1 to 12" } },
        { "new_game.json", "racksData[0].shelves[2]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":0}", new[] { "'shelves[2].ItemQuantity'", "1 to 12" } },
        { "new_game.json", "boxesData[0].itemsQuatity=13", new[] { "boxesData[0] (StrawBerry)", "'itemsQuatity'", "0 to 12" } },
        { "new_game.json", "boxesData[0].itemsQuatity=-1", new[] { "boxesData[0] (StrawBerry)", "'itemsQuatity'", "0 to 12" } },
        { "new_game.json", "boxesData[0].boxType=\"CardBoard\"", new[] { "boxesData[0] (StrawBerry)", "'boxType'", "woodenBox" } },
        { "new_game.json", "boxesData[0].isCrate=true", new[] { "boxesData[0] (StrawBerry)", "'isCrate'" } },
        { "new_game.json", "boxesData[0].transformData.posX=1e39", new[] { "boxesData[0]", "'transformData'" } },
        { "items.json", "items[?itemType=Milk].minPrice=1.4", new[] { "(Milk)", "'minPrice'", "below marketPrice" } },
        { "items.json", "items[?itemType=Milk].maxPrice=1.4", new[] { "(Milk)", "'maxPrice'", "above marketPrice" } },
        { "items.json", "items[?itemType=Milk].unitPrice=-0.5", new[] { "(Milk)", "'unitPrice'" } },
        { "items.json", "items[?itemType=Milk].BoxRotation=46", new[] { "(Milk)", "'BoxRotation'", "-45 and 45" } },
        { "items.json", "items[?itemType=Milk].BoxRotation=-46", new[] { "(Milk)", "'BoxRotation'", "-45 and 45" } },
        { "items.json", "items[?itemType=Milk].packingQuantity=0", new[] { "(Milk)", "'packingQuantity'", "1 to 100" } },
        { "items.json", "items[?itemType=Milk].packingQuantity=101", new[] { "(Milk)", "'packingQuantity'", "1 to 100" } },
        { "items.json", "items[?itemType=Milk].unlockOnLicense=0", new[] { "(Milk)", "'unlockOnLicense'", "start at 1" } },
        { "items.json", "items[?itemType=Milk].shelfGridType=\"None\"", new[] { "(Milk)", "'shelfGridType'", "has no layout" } },
        { "items.json", "items[?itemType=Milk].unitPrice=-", new[] { "(Milk)", "'unitPrice'", "missing" } },
        { "items.json", "items[?itemType=Milk].BoxRotation=-", new[] { "(Milk)", "'BoxRotation'", "missing" } },
        { "items.json", "items[?itemType=Milk].look=-", new[] { "(Milk)", "'look'", "missing" } },
        { "levels.json", "levelWiseXP=[10,1000001]", new[] { "levels.json", "level 2", "'levelWiseXP[1]'", "1 to 1000000" } },
        { "levels.json", "levelWiseXP=-", new[] { "levels.json", "'levelWiseXP'", "missing" } },
        { "licenses.json", "productLicenses=[]", new[] { "licenses.json", "'productLicenses'", "at least" } },
        { "licenses.json", "expansionLicenses=[]", new[] { "licenses.json", "'expansionLicenses'", "base shop" } },
        { "licenses.json", "productLicenses[0].gameCurrencyType=\"Energy\"", new[] { "productLicenses[0] (Everyday Basics)", "'gameCurrencyType'", "Cash" } },
        { "licenses.json", "productLicenses[0].items=-", new[] { "productLicenses[0] (Everyday Basics)", "'items'", "missing" } },
        { "licenses.json", "productLicenses[0].amountToUnlock=-", new[] { "productLicenses[0] (Everyday Basics)", "'amountToUnlock'", "missing" } },
        { "licenses.json", "productLicenses[0].requiredLevel=-", new[] { "productLicenses[0] (Everyday Basics)", "'requiredLevel'", "missing" } },
        { "cashiers.json", "resumes=-", new[] { "cashiers.json", "'resumes'", "missing" } },
        { "cashiers.json", "portraits=-", new[] { "cashiers.json", "'portraits'", "missing" } },
        { "racks.json", "racks[?rackType=FruitsSingleRack].currencyType=\"Energy\"", new[] { "racks.json", "(FruitsSingleRack)", "'currencyType'" } },
        { "racks.json", "racks[?rackType=FruitsSingleRack].amountToUnlock=-", new[] { "racks.json", "(FruitsSingleRack)", "'amountToUnlock'", "missing" } },
        { "racks.json", "racks[?rackType=FruitsSingleRack].bays=0", new[] { "racks.json", "(FruitsSingleRack)", "'bays'" } },
        { "racks.json", "racks[?rackType=FruitsSingleRack].shelfSpace=[0.9,0,0.5]", new[] { "racks.json", "(FruitsSingleRack)", "'shelfSpace'" } },
        { "racks.json", "racks[?rackType=FruitsSingleRack].look.depth=0", new[] { "racks.json", "(FruitsSingleRack)", "'look.depth'" } },
        { "racks.json", "=<not json>", new[] { "racks.json" } },
        // The day clock's settings.
        { "tuning.json", "dayClock.fullDayOfRealTimeMinutes=0", new[] { "content/tuning.json, dayClock,", "'fullDayOfRealTimeMinutes'", "above 0 and at most 600", "not 0" } },
        { "tuning.json", "dayClock.fullDayOfRealTimeMinutes=600.5", new[] { "'fullDayOfRealTimeMinutes'", "not 600.5" } },
        { "tuning.json", "dayClock.shopOpeningHour=-1", new[] { "'shopOpeningHour'", "0 to 23, not -1" } },
        { "tuning.json", "dayClock.shopOpeningHour=24", new[] { "'shopOpeningHour'", "0 to 23, not 24" } },
        { "tuning.json", "dayClock.shopClosingHour=0", new[] { "'shopClosingHour'", "1 to 23, not 0" } },
        { "tuning.json", "dayClock.shopClosingHour=24", new[] { "'shopClosingHour'", "1 to 23, not 24" } },
        { "tuning.json", "dayClock.shopClosingHour=8", new[] { "'shopClosingHour'", "after the opening hour (8), not 8" } },
        { "tuning.json", "dayClock.shopOpeningHour=-", new[] { "'shopOpeningHour'", "missing" } },
        { "tuning.json", "dayClock.dayColor=\"#FFF\"", new[] { "tuning.json", "'dayColor'" } },
        { "tuning.json", "dayClock.nightSky=-", new[] { "'nightSky'", "missing" } },
        { "tuning.json", "dayClock=-", new[] { "tuning.json", "'dayClock'", "missing" } },
        // Names, kinds and boxes of a product.
        { "items.json", "items[?itemType=Bread].itemName=\"   \"", new[] { "(Bread)", "'itemName'", "1 to 24 characters" } },
        { "items.json", "items[?itemType=Bread].itemName=\"Abcdefghijklmnopqrstuvwxy\"", new[] { "(Bread)", "'itemName'", "1 to 24 characters" } },
        { "items.json", "items[?itemType=Bread].itemType=\"Furniture\"", new[] { "items[", "'itemType'", "Furniture is not a product that can be sold" } },
        { "items.json", "items[?itemType=Bread].itemType=\"None\"", new[] { "'itemType'", "None is not a product that can be sold" } },
        { "items.json", "items[?itemType=Bread].itemType=\"Milk\"", new[] { "items[12] (Milk)", "'itemType'", "listed twice" } },
        { "items.json", "items[?itemType=Bread].boxType=\"Crate\"", new[] { "(Bread)", "'boxType'", "carries furniture" } },
        { "items.json", "items[?itemType=Bread].boxType=\"woodenBox\"", new[] { "(Bread)", "'boxType'", "use CardBoard" } },
        { "items.json", "items[?itemType=Apple].categoryType=\"Dry\"", new[] { "(Apple)", "'categoryType'", "(Fruits_Veges)" } },
        { "items.json", "items[?itemType=Bread].currencyType=\"Energy\"", new[] { "(Bread)", "'currencyType'", "always bought with Cash" } },
        { "items.json", "items[?itemType=Milk].maxPrice=10000.01", new[] { "(Milk)", "'maxPrice'", "at most 10000 dollars" } },
        { "items.json", "items[?itemType=Bread].shelfGridType=\"Grid_4X1_A\"", new[] { "(Bread)", "'shelfGridType'", "Grid_4X1_A has 4 slots, fewer than one box of 6" } },
        // A product's look, and whether it fits its shelf and its box.
        { "items.json", "items[?itemType=Bread].look.body=\"D9A441\"", new[] { "(Bread)", "'look.body'", "'D9A441' is not a colour of the form #RRGGBB" } },
        { "items.json", "items[?itemType=Bread].look.accent=\"#8C5A2\"", new[] { "(Bread)", "'look.accent'", "#RRGGBB" } },
        { "items.json", "items[?itemType=Bread].look.shape=-", new[] { "(Bread)", "'look.shape'", "missing" } },
        { "items.json", "items[?itemType=Bread].look.label=\" BREAD\"", new[] { "(Bread)", "'look.label'", "without surrounding spaces" } },
        { "items.json", "items[?itemType=Bread].look.label=\"\"", new[] { "(Bread)", "'look.label'", "1 to 8 printable" } },
        { "items.json", "items[?itemType=Bread].look.label=\"BR\\u0007AD\"", new[] { "(Bread)", "'look.label'", "printable" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.1]", new[] { "(Bread)", "'look.size'", "three numbers", "has 2" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0,0.17]", new[] { "(Bread)", "'look.size'", "above 0 and at most 0.6 m" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.61,0.17]", new[] { "(Bread)", "'look.size'", "above 0 and at most 0.6 m" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.1,0.18]", new[] { "(Bread)", "'look.size'", "in a CardBoard box", "a product 0.11 × 0.18 m does not fit a slot 0.16 × 0.17 m" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.31,0.17]", new[] { "(Bread)", "'look.size'", "in a CardBoard box", "0.31 m high does not fit the 0.3 m of clear height" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.5,0.17]", new[] { "(Bread)", "'look.size'", "on a DrySingleRack shelf", "0.5 m high does not fit the 0.38 m of clear height" } },
        { "items.json", "items[?itemType=BlackTea].look.size=[0.1,0.1,0.08]", new[] { "(BlackTea)", "'look.size'", "0.1 m high does not fit the 0.09 m between layers" } },
        // Each product is made orderable by the licence its record names.
        { "items.json", "items[?itemType=Milk].unlockOnLicense=2", new[] { "items.json", "(Milk)", "'unlockOnLicense'", "is 2, but product licence 5 is the one that lists Milk" } },
        { "licenses.json", "productLicenses[0].items[2]=-", new[] { "items.json", "(Bread)", "'unlockOnLicense'", "no product licence in content/licenses.json lists Bread" } },
        // Rack kinds.
        { "racks.json", "racks[?rackType=Meat].rackType=\"none\"", new[] { "racks[7]", "'rackType'", "none is not a rack" } },
        { "racks.json", "racks[?rackType=Meat].rackType=\"Freezer\"", new[] { "racks[7] (Freezer)", "'rackType'", "listed twice" } },
        { "racks.json", "racks[?rackType=Meat].rackName=\" \"", new[] { "(Meat)", "'rackName'", "1 to 32 characters" } },
        { "racks.json", "racks[?rackType=Meat].rackName=\"Abcdefghijklmnopqrstuvwxyzabcdefg\"", new[] { "(Meat)", "'rackName'", "1 to 32 characters" } },
        { "racks.json", "racks[?rackType=Meat].amountToUnlock=0", new[] { "(Meat)", "'amountToUnlock'", "at least 1 dollar" } },
        { "racks.json", "racks[?rackType=Meat].bays=5", new[] { "(Meat)", "'bays'", "1 to 4" } },
        { "racks.json", "racks[?rackType=Meat].shelfSpace=[1.0,0.33]", new[] { "(Meat)", "'shelfSpace'", "three numbers", "has 2" } },
        { "racks.json", "racks[?rackType=Meat].shelfSpace=[3.01,0.33,0.5]", new[] { "(Meat)", "'shelfSpace'", "at most 3 m" } },
        { "racks.json", "racks[?rackType=Meat].levelHeights=[]", new[] { "(Meat)", "'levelHeights'", "1 to 6 levels, has 0" } },
        { "racks.json", "racks[?rackType=Meat].levelHeights=[0.1,0.2,0.3,0.4,0.5,0.6,0.7]", new[] { "(Meat)", "'levelHeights'", "1 to 6 levels, has 7" } },
        { "racks.json", "racks[?rackType=Meat].levelHeights=[0,0.68,1.06]", new[] { "(Meat)", "'levelHeights[0]'", "above 0" } },
        { "racks.json", "racks[?rackType=Meat].levelHeights=[0.3,0.68,0.68]", new[] { "(Meat)", "'levelHeights[2]'", "each above the last" } },
        { "racks.json", "racks[?rackType=Meat].reach=[0,-1,2]", new[] { "(Meat)", "'reach[1]'", "0 (lowest) to 3" } },
        { "racks.json", "racks[?rackType=Meat].chest=-", new[] { "(Meat)", "'chest'", "missing" } },
        { "racks.json", "racks[?rackType=Meat]=-", new[] { "content/racks.json, racks, field 'rackType': no price for Meat" } },
        { "racks.json", "racks[?rackType=Meat].look.height=1.3", new[] { "content/racks.json, racks[7] (Meat), field 'levelHeights'", "ends at 1.39 m, above the rack's height 1.3 m" } },
        { "racks.json", "racks[?rackType=Meat].look.height=0", new[] { "(Meat)", "'look.height'", "above 0 and at most 3 m" } },
        { "racks.json", "racks[?rackType=Meat].look.height=3.01", new[] { "(Meat)", "'look.height'", "above 0 and at most 3 m" } },
        { "racks.json", "racks[?rackType=Meat].look.depth=0.49", new[] { "(Meat)", "'look.depth'", "at least the shelf depth 0.5 m" } },
        { "racks.json", "racks[?rackType=Meat].look.depth=3.01", new[] { "(Meat)", "'look.depth'", "at most 3 m" } },
        { "racks.json", "racks[?rackType=Meat].look.bayGap=-0.01", new[] { "(Meat)", "'look.bayGap'", "0 to 0.5 m" } },
        { "racks.json", "racks[?rackType=Meat].look.bayGap=0.51", new[] { "(Meat)", "'look.bayGap'", "0 to 0.5 m" } },
        { "racks.json", "racks[?rackType=Meat].look.sign=\"\"", new[] { "(Meat)", "'look.sign'", "1 to 16 printable" } },
        { "racks.json", "racks[?rackType=Meat].look.sign=\"Butcher & Fishmonger\"", new[] { "(Meat)", "'look.sign'", "1 to 16 printable" } },
        { "racks.json", "racks[?rackType=Meat].look.sign=\"Butcher \"", new[] { "(Meat)", "'look.sign'", "without surrounding spaces" } },
        { "racks.json", "racks[?rackType=Meat].look.glassDoor=-", new[] { "(Meat)", "'look.glassDoor'", "missing" } },
        { "racks.json", "racks[?rackType=Meat].look.board=\"#12\"", new[] { "(Meat)", "'look.board'", "#RRGGBB" } },
        { "racks.json", "racks[?rackType=Meat].look.back=\"white\"", new[] { "(Meat)", "'look.back'", "#RRGGBB" } },
        { "racks.json", "racks[?rackType=Meat].look.signColor=-", new[] { "(Meat)", "'look.signColor'", "missing" } },
        // Slot layouts.
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].type=\"None\"", new[] { "shelfLayouts[0]", "'type'", "None has no layout" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].type=\"Grid_4x3_B\"", new[] { "shelfLayouts[2] (Grid_4x3_B)", "'type'", "listed twice" } },
        { "layouts.json", "boxLayouts[?type=Grid_4x2A].type=\"Grid_4x2B\"", new[] { "boxLayouts[1] (Grid_4x2B)", "'type'", "listed twice" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].rows=2", new[] { "(Grid_4x3_A)", "'rows'", "the name says 3, the file says 2" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].layers=2", new[] { "(Grid_4x3_A)", "'layers'", "the name says 1, the file says 2" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].layers=-", new[] { "(Grid_4x3_A)", "'layers'", "missing" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0.15,0.12]", new[] { "(Grid_4x3_A)", "'spacing'", "three numbers [x, y, z], has 2" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0,0,0.12]", new[] { "(Grid_4x3_A)", "'spacing'", "(z) must be positive" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0.15,0,0]", new[] { "(Grid_4x3_A)", "'spacing'", "(z) must be positive" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0.15,-0.01,0.12]", new[] { "(Grid_4x3_A)", "'spacing'", "(y) cannot be negative" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[1e39,0,0.12]", new[] { "(Grid_4x3_A)", "'spacing'", "(z) must be positive" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0.15,0,1e39]", new[] { "(Grid_4x3_A)", "'spacing'", "(z) must be positive" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0.15,1e39,0.12]", new[] { "(Grid_4x3_A)", "'spacing'", "(y) cannot be negative" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_B].spacing=[0.15,0,0.12]", new[] { "content/layouts.json, shelfLayouts (Grid_4x3_B), field 'spacing'", "same size and spacing as Grid_4x3_A" } },
        { "layouts.json", "shelfLayouts[?type=Grid_4X1_A]=-", new[] { "content/layouts.json, shelfLayouts, field 'type'", "no layout for Grid_4X1_A" } },
        { "layouts.json", "boxLayouts[?type=Grid_7X2_]=-", new[] { "content/layouts.json, boxLayouts, field 'type'", "no layout for Grid_7X2_" } },
        { "layouts.json", "shelfLayouts[?type=Grid_2X2X6_A].spacing=[0.22,0.1,0.2]", new[] { "(Grid_2X2X6_A)", "'spacing'", "the layout takes 0.44 × 0.6 × 0.4 m and fits in none of: a FruitsSingleRack shelf (0.9 × 0.35 × 0.5 m); " } },
        { "layouts.json", "boxLayouts[?type=Grid_4x2A].spacing=[0.3,0,0.15]", new[] { "boxLayouts[0] (Grid_4x2A)", "'spacing'", "fits in none of: a CardBoard box", "a woodenBox box" } },
        // Licences.
        { "licenses.json", "productLicenses[1].unlockOnLicense=1", new[] { "content/licenses.json, productLicenses[1] (Snack Aisle)", "'unlockOnLicense'", "must equal the licence number 2" } },
        { "licenses.json", "productLicenses[1].items=[]", new[] { "productLicenses[1] (Snack Aisle)", "'items'", "at least one product" } },
        { "licenses.json", "productLicenses[1].items[0]=\"None\"", new[] { "productLicenses[1]", "'items[0]'", "None is not a product" } },
        { "licenses.json", "productLicenses[1].items[0]=\"Furniture\"", new[] { "productLicenses[1]", "'items[0]'", "Furniture is not a product" } },
        { "licenses.json", "productLicenses[0].requiredLevel=2", new[] { "productLicenses[0] (Everyday Basics)", "'requiredLevel'", "needs level 1" } },
        { "licenses.json", "productLicenses[0].amountToUnlock=5", new[] { "productLicenses[0] (Everyday Basics)", "'amountToUnlock'", "its price is 0" } },
        { "licenses.json", "productLicenses[1].amountToUnlock=0", new[] { "productLicenses[1] (Snack Aisle)", "'amountToUnlock'", "at least 1 dollar" } },
        { "licenses.json", "productLicenses[1].requiredLevel=1", new[] { "productLicenses[1]", "'requiredLevel'", "1 must be above the previous licence's 1" } },
        { "licenses.json", "productLicenses[14].requiredLevel=31", new[] { "productLicenses[14]", "'requiredLevel'", "31 is beyond the last level (30)" } },
        { "licenses.json", "productLicenses[0].licenseName=\" \"", new[] { "productLicenses[0]", "'licenseName'", "1 to 32 characters" } },
        { "licenses.json", "productLicenses[0].licenseName=\"Everyday Basics For Every Single Day\"", new[] { "productLicenses[0]", "'licenseName'", "1 to 32 characters" } },
        { "licenses.json", "productLicenses[0].licenseNumber=-", new[] { "productLicenses[0] (Everyday Basics)", "'licenseNumber'", "missing" } },
        { "licenses.json", "productLicenses[0].unlockOnLicense=-", new[] { "productLicenses[0] (Everyday Basics)", "'unlockOnLicense'", "missing" } },
        { "licenses.json", "expansionLicenses[0].licenseNumber=1", new[] { "expansionLicenses[0] (Base Shop)", "'licenseNumber'", "this one is 0" } },
        { "licenses.json", "expansionLicenses[1].unlockOnLicense=3", new[] { "expansionLicenses[1] (Next Door)", "'unlockOnLicense'", "must equal the licence number 2" } },
        { "licenses.json", "expansionLicenses[1].items=[\"Bread\"]", new[] { "expansionLicenses[1] (Next Door)", "'items'", "lists no products" } },
        { "licenses.json", "expansionLicenses[2].requiredLevel=4", new[] { "expansionLicenses[2] (Side Hall)", "'requiredLevel'", "4 must be above the previous licence's 4" } },
        { "licenses.json", "expansionLicenses[0].amountToUnlock=10", new[] { "expansionLicenses[0] (Base Shop)", "'amountToUnlock'", "its price is 0" } },
        // Applicants.
        { "cashiers.json", "resumes=[]", new[] { "content/cashiers.json, field 'resumes'", "at least one applicant" } },
        { "cashiers.json", "portraits=[{\"skin\":\"#F1C27D\",\"hair\":\"#2B1B17\",\"shirt\":\"#2A9D8F\"},{\"skin\":\"#C68642\",\"hair\":\"#000000\",\"shirt\":\"#E76F51\"}]", new[] { "cashiers.json", "'portraits'", "needs at least 3", "has 2" } },
        { "cashiers.json", "resumes[1].Name=\"\"", new[] { "resumes[1]", "'Name'", "1 to 32 characters" } },
        { "cashiers.json", "resumes[1].minSalary=0", new[] { "resumes[1] (Tom Becker)", "'minSalary'", "above 0" } },
        { "cashiers.json", "resumes[1].MaxSalary=22", new[] { "resumes[1] (Tom Becker)", "'MaxSalary'", "22.00 must be above minSalary 22.00" } },
        { "cashiers.json", "resumes[1].resumeIndex=-", new[] { "resumes[1]", "'resumeIndex'", "missing" } },
        { "cashiers.json", "portraits[1].skin=\"tan\"", new[] { "portraits[1]", "'skin'", "#RRGGBB" } },
        { "cashiers.json", "portraits[1].hair=\"black\"", new[] { "portraits[1]", "'hair'", "#RRGGBB" } },
        { "cashiers.json", "portraits[1].shirt=-", new[] { "portraits[1]", "'shirt'", "missing" } },
        // How the reader words what the serializer refuses.
        { "items.json", "items[?itemType=Bread].unitPrice=\"cheap\"", new[] { "items.json", "items[", "'unitPrice'", "must be a number (line 1)" } },
        { "items.json", "items[?itemType=Bread].itemName=5", new[] { "items.json", "'itemName'", "must be text in quotes" } },
        { "items.json", "items[?itemType=Bread].categoryType=0", new[] { "'categoryType'", "a StorageItemCategory must be written as its name in quotes" } },
        { "items.json", "items[?itemType=Bread].itemType=\"Loaf\"", new[] { "'itemType'", "'Loaf' is not a ItemType; known names: None, ", ", ..." } },
        { "items.json", "items=5", new[] { "items.json", "'items'", "has the wrong kind of value" } },
        { "racks.json", "racks[?rackType=Meat].chest=1", new[] { "racks.json", "'chest'", "must be true or false" } },
        { "racks.json", "racks[?rackType=Meat].category=\"Deli\"", new[] { "'category'", "known names: Dry, Fridge, Fruits_Veges, Frozen" } },
        { "levels.json", "levelWiseXP=[10,\"x\"]", new[] { "levels.json", "'levelWiseXP[1]'", "must be a whole number" } },
        { "levels.json", "=null", new[] { "levels.json", "the file holds null" } },
        // The new-game template: every field written out, each within what a new game allows.
        { "new_game.json", "racksData=null", new[] { "new_game.json", "'racksData'", "is missing" } },
        { "new_game.json", "racksData[0].shelves[1].ItemQuantity=-", new[] { "new_game.json", "'racksData[0].shelves[1].ItemQuantity'", "is missing" } },
        { "new_game.json", "playerData.userLevel=\"one\"", new[] { "new_game.json", "'playerData.userLevel'", "must be a whole number" } },
        { "new_game.json", "racksData[0].shelves[1].ItemQuantity=\"x\"", new[] { "new_game.json, racksData[0]", "'shelves[1].ItemQuantity'", "must be a whole number" } },
        { "new_game.json", "orderData=[{\"durationInSeconds\":60,\"ItemType\":\"Bread\",\"RackType\":\"none\",\"isCrate\":false,\"bulkQuantitiy\":1,\"energy\":0,\"startingDateTime\":\"2026-01-01T08:00:00\"}]", new[] { "'orderData'", "no orders on the way" } },
        { "new_game.json", "playerData.userCash=1e39", new[] { "'playerData.userCash'", "whole cents" } },
        { "new_game.json", "playerData.userXps=1e39", new[] { "'playerData.userXps'" } },
        { "new_game.json", "gameSettings.musicVolume=-0.01", new[] { "'gameSettings.musicVolume'", "0 to 1" } },
        { "new_game.json", "gameSettings.cameraSensitivity=1.5", new[] { "'gameSettings.cameraSensitivity'", "0 to 1" } },
        { "new_game.json", "dayStats.minutes=-1", new[] { "'dayStats.minutes'", "0 to 59" } },
        { "new_game.json", "dayStats.servedCustomerCount=1", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.suppliesPurchasedAmount=1", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.otherExpense=1", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.isWorkingHours=true", new[] { "'dayStats.isWorkingHours'", "before opening" } },
        { "new_game.json", "racksData[0].type=\"none\"", new[] { "racksData[0] (none)", "'type'", "must be a rack kind" } },
        { "new_game.json", "racksData[0].shelves[0]={\"itemType\":\"None\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":1}", new[] { "racksData[0] (FruitsSingleRack)", "'shelves[0].itemType'", "None is not a product" } },
        { "new_game.json", "racksData[1].transformData.scaleX=0", new[] { "racksData[1] (DrySingleRack)", "'transformData'", "scale must be positive" } },
        { "new_game.json", "racksData[1].transformData.scaleZ=0", new[] { "racksData[1] (DrySingleRack)", "'transformData'", "scale must be positive" } },
        { "new_game.json", "racksData[1].transformData.eulerZ=-1e39", new[] { "racksData[1] (DrySingleRack)", "'transformData'", "finite" } },
        { "new_game.json", "boxesData[0].productType=\"None\"", new[] { "boxesData[0] (None)", "'productType'", "None is not a product" } },
        { "new_game.json", "boxesData[0].productType=\"Furniture\"", new[] { "boxesData[0] (Furniture)", "'isCrate'", "isCrate true, boxType Crate and productType Furniture" } },
        { "new_game.json", "boxesData[0].boxType=\"Crate\"", new[] { "boxesData[0] (StrawBerry)", "'isCrate'", "isCrate true, boxType Crate" } },
        { "new_game.json", $"boxesData[0]={Crate("none", 0, "None")}", new[] { "boxesData[0] (Furniture)", "'racktype'", "must hold a rack kind" } },
        { "new_game.json", $"boxesData[0]={Crate("Meat", 1, "None")}", new[] { "boxesData[0] (Furniture)", "'itemsQuatity'", "holds no products" } },
        { "new_game.json", $"boxesData[0]={Crate("Meat", 0, "Grid_4x3A")}", new[] { "boxesData[0] (Furniture)", "'itemsQuatity'", "gridType None" } },
        // A crate is all three of isCrate, boxType Crate and productType Furniture, or it is refused.
        { "new_game.json", $"boxesData[0]={Crate("Meat", 0, "None").Replace("\"isCrate\":true", "\"isCrate\":false")}", new[] { "boxesData[0] (Furniture)", "'isCrate'", "isCrate true, boxType Crate and productType Furniture" } },
        { "new_game.json", $"boxesData[0]={Crate("Meat", 0, "None").Replace("\"boxType\":\"Crate\"", "\"boxType\":\"CardBoard\"")}", new[] { "boxesData[0] (Furniture)", "'isCrate'", "isCrate true, boxType Crate and productType Furniture" } },
        { "new_game.json", $"boxesData[0]={Crate("Meat", 0, "None").Replace("\"productType\":\"Furniture\"", "\"productType\":\"Bread\"")}", new[] { "boxesData[0] (Bread)", "'isCrate'", "isCrate true, boxType Crate and productType Furniture" } },
        // Sizes the range checks let through are still held to the box and the slot.
        { "items.json", "items[?itemType=Bread].packingQuantity=1", new[] { "(Bread)", "'boxGridType'", "has 6 slots but a full box holds packingQuantity 1" } },
        { "items.json", "items[?itemType=Bread].packingQuantity=100", new[] { "(Bread)", "'boxGridType'", "has 6 slots but a full box holds packingQuantity 100" } },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.6,0.17]", new[] { "(Bread)", "'look.size'", "0.6 m high does not fit" } },
        { "racks.json", "racks[?rackType=Meat].look.sign=\"Butc\\u0007her\"", new[] { "(Meat)", "'look.sign'", "printable characters" } },
        // Opening at the last hour leaves no hour to close at.
        { "tuning.json", "dayClock.shopOpeningHour=23", new[] { "content/tuning.json, dayClock, field 'shopClosingHour'", "after the opening hour (23), not 20" } },
    };

    /// <summary>A field left out of a record is named, never read as 0 or empty.</summary>
    public static TheoryData<string, string, string> MissingFields => new()
    {
        { "items.json", "items", "content/items.json, field 'items'" },
        { "items.json", "items[?itemType=Bread].itemType", "items[2], field 'itemType'" },
        { "items.json", "items[?itemType=Bread].itemName", "(Bread), field 'itemName'" },
        { "items.json", "items[?itemType=Bread].categoryType", "(Bread), field 'categoryType'" },
        { "items.json", "items[?itemType=Bread].boxType", "(Bread), field 'boxType'" },
        { "items.json", "items[?itemType=Bread].minPrice", "(Bread), field 'minPrice'" },
        { "items.json", "items[?itemType=Bread].marketPrice", "(Bread), field 'marketPrice'" },
        { "items.json", "items[?itemType=Bread].maxPrice", "(Bread), field 'maxPrice'" },
        { "items.json", "items[?itemType=Bread].currencyType", "(Bread), field 'currencyType'" },
        { "items.json", "items[?itemType=Bread].unlockOnLicense", "(Bread), field 'unlockOnLicense'" },
        { "items.json", "items[?itemType=Bread].shelfGridType", "(Bread), field 'shelfGridType'" },
        { "items.json", "items[?itemType=Bread].boxGridType", "(Bread), field 'boxGridType'" },
        { "items.json", "items[?itemType=Bread].look.body", "(Bread), field 'look.body'" },
        { "items.json", "items[?itemType=Bread].look.accent", "(Bread), field 'look.accent'" },
        { "items.json", "items[?itemType=Bread].look.label", "(Bread), field 'look.label'" },
        { "items.json", "items[?itemType=Bread].look.size", "(Bread), field 'look.size'" },
        { "racks.json", "racks", "content/racks.json, field 'racks'" },
        { "racks.json", "racks[?rackType=Meat].rackType", "racks[7], field 'rackType'" },
        { "racks.json", "racks[?rackType=Meat].rackName", "(Meat), field 'rackName'" },
        { "racks.json", "racks[?rackType=Meat].currencyType", "(Meat), field 'currencyType'" },
        { "racks.json", "racks[?rackType=Meat].bays", "(Meat), field 'bays'" },
        { "racks.json", "racks[?rackType=Meat].shelfSpace", "(Meat), field 'shelfSpace'" },
        { "racks.json", "racks[?rackType=Meat].levelHeights", "(Meat), field 'levelHeights'" },
        { "racks.json", "racks[?rackType=Meat].reach", "(Meat), field 'reach'" },
        { "racks.json", "racks[?rackType=Meat].look", "(Meat), field 'look'" },
        { "racks.json", "racks[?rackType=Meat].look.height", "(Meat), field 'look.height'" },
        { "racks.json", "racks[?rackType=Meat].look.depth", "(Meat), field 'look.depth'" },
        { "racks.json", "racks[?rackType=Meat].look.bayGap", "(Meat), field 'look.bayGap'" },
        { "racks.json", "racks[?rackType=Meat].look.sign", "(Meat), field 'look.sign'" },
        { "racks.json", "racks[?rackType=Meat].look.frame", "(Meat), field 'look.frame'" },
        { "racks.json", "racks[?rackType=Meat].look.board", "(Meat), field 'look.board'" },
        { "racks.json", "racks[?rackType=Meat].look.back", "(Meat), field 'look.back'" },
        { "layouts.json", "shelfLayouts", "content/layouts.json, field 'shelfLayouts'" },
        { "layouts.json", "boxLayouts", "content/layouts.json, field 'boxLayouts'" },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].type", "shelfLayouts[0], field 'type'" },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].columns", "(Grid_4x3_A), field 'columns'" },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].rows", "(Grid_4x3_A), field 'rows'" },
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing", "(Grid_4x3_A), field 'spacing'" },
        { "licenses.json", "productLicenses", "content/licenses.json, field 'productLicenses'" },
        { "licenses.json", "expansionLicenses", "content/licenses.json, field 'expansionLicenses'" },
        { "licenses.json", "productLicenses[1].licenseName", "productLicenses[1], field 'licenseName'" },
        { "licenses.json", "productLicenses[1].gameCurrencyType", "(Snack Aisle), field 'gameCurrencyType'" },
        { "cashiers.json", "resumes[1].Name", "resumes[1], field 'Name'" },
        { "cashiers.json", "resumes[1].minSalary", "(Tom Becker), field 'minSalary'" },
        { "cashiers.json", "resumes[1].MaxSalary", "(Tom Becker), field 'MaxSalary'" },
        { "cashiers.json", "portraits[1].skin", "portraits[1], field 'skin'" },
        { "cashiers.json", "portraits[1].hair", "portraits[1], field 'hair'" },
        { "tuning.json", "dayClock.fullDayOfRealTimeMinutes", "dayClock, field 'fullDayOfRealTimeMinutes'" },
        { "tuning.json", "dayClock.shopClosingHour", "dayClock, field 'shopClosingHour'" },
        { "tuning.json", "dayClock.dayColor", "dayClock, field 'dayColor'" },
        { "tuning.json", "dayClock.nightColor", "dayClock, field 'nightColor'" },
        { "tuning.json", "dayClock.daySky", "dayClock, field 'daySky'" },
        { "new_game.json", "playerData.userCash", "content/new_game.json, field 'playerData.userCash'" },
        { "new_game.json", "racksData[0].shelves[1].ItemQuantity", "content/new_game.json, field 'racksData[0].shelves[1].ItemQuantity'" },
    };

    [Theory]
    [MemberData(nameof(MissingFields))]
    public void A_missing_field_is_named_by_its_record(string file, string path, string named) =>
        Broken_content_is_refused_with_a_message_naming_file_record_and_field(file, path + "=-", new[] { named + ": is missing" });

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_is_refused_with_a_message_naming_file_record_and_field(string file, string edit, string[] expected)
    {
        string dir = CopyContent();
        try
        {
            Edit(Path.Combine(dir, file), edit);
            var e = Assert.Throws<ContentException>(() => Load(dir, file));
            foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"expected \"{part}\" in: {e.Message}");
            // The serializer's own tail ("Path: … | LineNumber: …") is left off: the message already names the place.
            Assert.DoesNotContain("LineNumber", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Refusals quoted whole: the message says where and what, with nothing added or left out.</summary>
    public static TheoryData<string, string, string> RefusalsWordForWord => new()
    {
        { "levels.json", "=null", "content error in content/levels.json: the file holds null" },
        { "levels.json", "levelWiseXP=-", "content error in content/levels.json, field 'levelWiseXP': is missing" },
        { "levels.json", "levelWiseXP=[]", "content error in content/levels.json, field 'levelWiseXP': needs at least one level" },
        { "items.json", "items[?itemType=Honey]=-", "content error in content/items.json, items, field 'itemType': no record for Honey: every product needs one" },
        // A short enumeration lists every name it knows, and nothing after them.
        { "racks.json", "racks[?rackType=Meat].category=\"Deli\"", "content error in content/racks.json, racks[7], field 'category': 'Deli' is not a StorageItemCategory; known names: Dry, Fridge, Fruits_Veges, Frozen" },
    };

    [Theory]
    [MemberData(nameof(RefusalsWordForWord))]
    public void Some_refusals_read_word_for_word(string file, string edit, string message)
    {
        string dir = CopyContent();
        try
        {
            Edit(Path.Combine(dir, file), edit);
            Assert.Equal(message, Assert.Throws<ContentException>(() => Load(dir, file)).Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>New-game files at the edges of what a new game allows: each loads and starts with that value.</summary>
    public static TheoryData<string, string, double> NewGameAtTheEdges => new()
    {
        { "latestLicenseIndex=15", "latestLicenseIndex", 15 },
        { "playerData.userLevel=30", "userLevel", 30 },
        { "playerData.userCash=0", "userCash", 0 },
        { "playerData.userCash=12.34", "userCash", 12.34 },
        { "dayStats.hours=23", "hours", 23 },
        { "dayStats.minutes=59", "minutes", 59 },
        { "dayStats.hours=0", "hours", 0 },
        { "gameSettings.soundVolume=1", "soundVolume", 1 },
        { "gameSettings.musicVolume=0", "musicVolume", 0 },
        { "userItemsPricingData=[{\"type\":\"Milk\",\"salePrice\":0,\"powerConsumed\":0}]", "salePrice", 0 },
        { "userItemsPricingData=[{\"type\":\"Milk\",\"salePrice\":-1,\"powerConsumed\":0}]", "salePrice", -1 },
        { "racksData[0].shelves[0]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":12}", "shelf", 12 },
        { "racksData[0].shelves[0]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":1}", "shelf", 1 },
        { "boxesData[0].itemsQuatity=0", "box", 0 },
        { "playerData.userEnergy=0", "userEnergy", 0 },
        { "gameSettings.characterSpeed=1", "characterSpeed", 1 },
        { "gameSettings.cameraSensitivity=0", "cameraSensitivity", 0 },
        { "gameSettings.resolution=0", "resolution", 0 },
        { "gameSettings.fpsLimit=0", "fpsLimit", 0 },
        // Lists the game fills itself may be left out.
        { "orderData=-", "orders", 0 },
        { "userItemsPricingData=-", "prices", 0 },
        // A tutorial that is not running may stand at any step.
        { "tutorialData={\"state\":\"Finished\",\"shopTutorial\":\"Finished\",\"isTutorialActive\":false,\"softTutorial\":false}", "tutorial", (int)TutorialState.Finished },
        // A new game may start with a rack still in its crate.
        { $"boxesData[0]={Crate("Meat", 0, "None")}", "crate", (int)RackType.Meat },
    };

    [Theory]
    [MemberData(nameof(NewGameAtTheEdges))]
    public void A_new_game_at_the_edges_of_what_it_allows_loads_with_that_value(string edit, string field, double expected)
    {
        string dir = CopyContent();
        try
        {
            Edit(Path.Combine(dir, GameContent.NewGameFile), edit);
            var d = GameContent.Load(dir).newGameData;
            double actual = field switch
            {
                "latestLicenseIndex" => d.latestLicenseIndex,
                "userLevel" => d.playerData.userLevel,
                "userCash" => d.playerData.userCash,
                "hours" => d.dayStats.hours,
                "minutes" => d.dayStats.minutes,
                "soundVolume" => d.gameSettings.soundVolume,
                "musicVolume" => d.gameSettings.musicVolume,
                "salePrice" => d.userItemsPricingData[0].salePrice,
                "shelf" => d.racksData[0].shelves[0].ItemQuantity,
                "box" => d.boxesData[0].itemsQuatity,
                "userEnergy" => d.playerData.userEnergy,
                "characterSpeed" => d.gameSettings.characterSpeed,
                "cameraSensitivity" => d.gameSettings.cameraSensitivity,
                "resolution" => d.gameSettings.resolution,
                "fpsLimit" => d.gameSettings.fpsLimit,
                "orders" => d.orderData.Count,
                "prices" => d.userItemsPricingData.Length,
                "tutorial" => (int)d.tutorialData.state,
                "crate" => d.boxesData[0].isCrate ? (int)d.boxesData[0].racktype : -1,
                _ => throw new ArgumentException(field),
            };
            Assert.Equal(expected, actual, 1e-5);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The other content files at the edges of what each check allows: each loads, with the value as written.</summary>
    public static TheoryData<string, string, string, double> ContentAtTheEdges => new()
    {
        { "items.json", "items[?itemType=Milk].BoxRotation=45", "Milk.BoxRotation", 45 },
        { "items.json", "items[?itemType=Milk].BoxRotation=-45", "Milk.BoxRotation", -45 },
        { "items.json", "items[?itemType=Bread].itemName=\"  Abcdefghijklmnopqrstuvwx  \"", "Bread.itemName", 24 },
        { "items.json", "items[?itemType=Milk].maxPrice=10000", "Milk.maxPrice", 10000 },
        { "items.json", "items[?itemType=Milk].unitPrice=0.01", "Milk.unitPrice", 0.01 },
        { "items.json", "items[?itemType=Milk].minPrice=1.39", "Milk.minPrice", 1.39 },
        { "items.json", "items[?itemType=Milk].unitPrice=1.39", "Milk.unitPrice", 1.39 },
        { "items.json", "items[?itemType=Milk].maxPrice=1.41", "Milk.maxPrice", 1.41 },
        { "items.json", "items[?itemType=Bread].look.label=\"WHOLEMEA\"", "Bread.label", 8 },
        { "items.json", "items[?itemType=Bread].look.label=\"B\"", "Bread.label", 1 },
        // Names are read without their surrounding spaces. Bread fits a 0.16 m wide slot of its box and stands 0.3 m high in it.
        { "items.json", "items[?itemType=Bread].look.size=[0.16,0.1,0.17]", "Bread.width", 0.16 },
        { "items.json", "items[?itemType=Bread].look.size=[0.11,0.3,0.17]", "Bread.height", 0.3 },
        { "racks.json", "racks[?rackType=Meat].look.bayGap=0", "Meat.bayGap", 0 },
        { "racks.json", "racks[?rackType=Meat].look.bayGap=0.5", "Meat.bayGap", 0.5 },
        { "racks.json", "racks[?rackType=Meat].look.depth=0.5", "Meat.depth", 0.5 },
        { "racks.json", "racks[?rackType=Meat].look.depth=3", "Meat.depth", 3 },
        // The top level's clear height (1.06 + 0.33 m) may end exactly at the top of the rack.
        { "racks.json", "racks[?rackType=Meat].look.height=1.39", "Meat.height", 1.39 },
        { "racks.json", "racks[?rackType=Meat].look.height=3", "Meat.height", 3 },
        { "racks.json", "racks[?rackType=Meat].shelfSpace=[3,0.33,0.5]", "Meat.width", 3 },
        { "racks.json", "racks[?rackType=Meat].amountToUnlock=1", "Meat.price", 1 },
        { "racks.json", "racks[?rackType=Meat].bays=4", "Meat.shelves", 12 },
        { "racks.json", "racks[?rackType=Meat].reach=[0,3,3]", "Meat.topReach", 3 },
        { "racks.json", "racks[?rackType=Meat].look.sign=\"ABCDEFGHIJKLMNOP\"", "Meat.sign", 16 },
        { "racks.json", "racks[?rackType=Meat].rackName=\"  Abcdefghijklmnopqrstuvwxyzabcdef  \"", "Meat.rackName", 32 },
        { "racks.json", "racks[?rackType=Meat]={\"rackType\":\"Meat\",\"rackName\":\"Chilled Counter\",\"currencyType\":\"Cash\",\"amountToUnlock\":380,\"category\":\"Fridge\",\"bays\":1,\"shelfSpace\":[1.0,0.33,0.5]," +
          "\"levelHeights\":[0.1,0.3,0.5,0.7,0.9,1.1],\"reach\":[0,0,1,1,2,3],\"chest\":false,\"look\":{\"height\":1.45,\"depth\":0.6,\"bayGap\":0.06,\"frame\":\"#AA282E\",\"board\":\"#F6F7FA\",\"back\":\"#E6E2DE\",\"signColor\":\"#AA282E\",\"sign\":\"Butcher\",\"glassDoor\":true}}", "Meat.levels", 6 },
        // A stand that names no surface is made of metal.
        { "racks.json", "racks[?rackType=FruitsSingleRack].look.surface=-", "FruitsSingleRack.surface", (int)Surface.Metal },
        { "licenses.json", "productLicenses[14].requiredLevel=30", "licence15.requiredLevel", 30 },
        { "licenses.json", "productLicenses[1].amountToUnlock=1", "licence2.price", 1 },
        { "licenses.json", "productLicenses[1].licenseName=\" Snack Aisle Snack Aisle Snack Ai \"", "licence2.name", 32 },
        { "licenses.json", "expansionLicenses[1].items=-", "expansion2.items", 0 },
        { "cashiers.json", "portraits=[{\"skin\":\"#F1C27D\",\"hair\":\"#2B1B17\",\"shirt\":\"#2A9D8F\"},{\"skin\":\"#C68642\",\"hair\":\"#000000\",\"shirt\":\"#E76F51\"},{\"skin\":\"#8D5524\",\"hair\":\"#3B2F2F\",\"shirt\":\"#F4A261\"}]", "portraits", 3 },
        { "cashiers.json", "resumes[1].MaxSalary=22.01", "resume1.MaxSalary", 22.01 },
        { "cashiers.json", "resumes[1].minSalary=0.01", "resume1.minSalary", 0.01 },
        // A single layer stands on the shelf floor, whatever its spacing between layers says.
        { "layouts.json", "shelfLayouts[?type=Grid_4x3_A].spacing=[0.15,0.5,0.12]", "Grid_4x3_A.top", 0 },
        { "levels.json", "levelWiseXP[0]=1", "xp[0]", 1 },
        { "levels.json", "levelWiseXP[29]=1000000", "xp[29]", 1000000 },
        { "tuning.json", "dayClock.fullDayOfRealTimeMinutes=600", "minutes", 600 },
        { "tuning.json", "dayClock.shopOpeningHour=0", "open", 0 },
        { "tuning.json", "dayClock.shopClosingHour=23", "close", 23 },
        { "tuning.json", "dayClock.shopClosingHour=9", "close", 9 },
        { "tuning.json", "dayClock={\"fullDayOfRealTimeMinutes\":9,\"shopOpeningHour\":0,\"shopClosingHour\":1,\"dayColor\":\"#FFF8E8\",\"nightColor\":\"#6A78B8\",\"daySky\":\"#68A8E8\",\"nightSky\":\"#1C2444\"}", "close", 1 },
    };

    [Theory]
    [MemberData(nameof(ContentAtTheEdges))]
    public void Content_at_the_edges_of_what_it_allows_loads_with_that_value(string file, string edit, string what, double expected)
    {
        string dir = CopyContent();
        try
        {
            Edit(Path.Combine(dir, file), edit);
            if (file == Tuning.FileName)
            {
                var clock = Tuning.Load(dir).dayClock;
                double setting = what switch
                {
                    "minutes" => clock.fullDayOfRealTimeMinutes,
                    "open" => clock.shopOpeningHour,
                    "close" => clock.shopClosingHour,
                    _ => throw new ArgumentException(what),
                };
                Assert.Equal(expected, setting, 1e-5);
                return;
            }
            var c = GameContent.Load(dir);
            var items = c.economyData.itemsData;
            var meat = c.rackKinds[RackType.Meat];
            double actual = what switch
            {
                "Milk.BoxRotation" => items.GetItemData(ItemType.Milk).BoxRotation,
                "Milk.maxPrice" => items.GetItemData(ItemType.Milk).maxPrice,
                "Milk.minPrice" => items.GetItemData(ItemType.Milk).minPrice,
                "Milk.unitPrice" => items.GetItemData(ItemType.Milk).unitPrice,
                "Bread.itemName" => items.GetItemData(ItemType.Bread).itemName.Length,
                "Bread.label" => items.GetItemData(ItemType.Bread).itemTrans!.label.Length,
                "Bread.width" => items.GetItemData(ItemType.Bread).itemTrans!.size.X,
                "Bread.height" => items.GetItemData(ItemType.Bread).itemTrans!.size.Y,
                "Meat.bayGap" => meat.look.bayGap,
                "Meat.depth" => meat.look.depth,
                "Meat.height" => meat.look.height,
                "Meat.width" => meat.shelfSpace.X,
                "Meat.price" => c.economyData.rackPricingData.GetRackData(RackType.Meat).amountToUnlock,
                "Meat.shelves" => meat.shelfCount,
                "Meat.topReach" => meat.ReachOf(meat.shelfCount - 1),
                "Meat.sign" => meat.look.sign.Length,
                "Meat.rackName" => meat.price.rackName.Length,
                "Meat.levels" => meat.levels,
                "FruitsSingleRack.surface" => (int)c.rackKinds[RackType.FruitsSingleRack].look.surface,
                "licence15.requiredLevel" => c.economyData.productLicensesData.GetByNumber(15).requiredLevel,
                "licence2.price" => c.economyData.productLicensesData.GetByNumber(2).amountToUnlock,
                "licence2.name" => c.economyData.productLicensesData.GetByNumber(2).licenseName.Length,
                "expansion2.items" => c.economyData.expansionLicensesData.GetByNumber(2).items.Length,
                "portraits" => c.cashierPortraits.Length,
                "resume1.MaxSalary" => c.economyData.cashierData.GetByResume(1).MaxSalary,
                "resume1.minSalary" => c.economyData.cashierData.GetByResume(1).minSalary,
                "Grid_4x3_A.top" => c.shelfLayouts.Single(l => l.storageGridType == ShelfGridType.Grid_4x3_A).points.Max(p => p.Y),
                "xp[0]" => c.userXpData.levelWiseXP[0],
                "xp[29]" => c.userXpData.levelWiseXP[29],
                _ => throw new ArgumentException(what),
            };
            Assert.Equal(expected, actual, 1e-5);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Rack_kinds_are_found_by_kind_in_kind_order_and_named_by_their_sign()
    {
        var kinds = Shipped.rackKinds;
        var every = Enum.GetValues<RackType>().Where(t => t != RackType.none).ToArray();
        Assert.Equal(every, kinds.all.Select(k => k.type));
        Assert.Equal(every, kinds.prices.Select(p => p.rackType));
        Assert.Equal(new[] { RackType.SingleFridge, RackType.DoubleFridge, RackType.Meat }, kinds.For(StorageItemCategory.Fridge).Select(k => k.type));
        Assert.Equal("Chilled", kinds.RackName(StorageItemCategory.Fridge));
        Assert.Equal((Surface.Wood, Surface.Metal), (kinds[RackType.FruitsSingleRack].look.surface, kinds[RackType.Meat].look.surface));
        Assert.False(kinds.TryGet(RackType.none, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => kinds[RackType.none]);

        // A double rack numbers its shelves bay by bay, each bay from the bottom level up.
        var dry = kinds[RackType.DryDoubleRack];
        Assert.Equal((8, 4), (dry.shelfCount, dry.levels));
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, Enumerable.Range(0, 8).Select(dry.LevelOf));
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, Enumerable.Range(0, 8).Select(dry.ReachOf));
        Assert.Equal(2, kinds[RackType.Freezer].ReachOf(1));
    }

    [Fact]
    public void Racks_of_a_category_no_kind_takes_are_named_after_the_category()
    {
        string dir = CopyContent();
        try
        {
            Edit(Path.Combine(dir, GameContent.RacksFile), "racks[?rackType=FruitsSingleRack].category=\"Dry\"");
            Edit(Path.Combine(dir, GameContent.RacksFile), "racks[?rackType=FruitsDoubleRack].category=\"Dry\"");
            var kinds = RackKinds.Read(dir);
            Assert.Empty(kinds.For(StorageItemCategory.Fruits_Veges));
            Assert.Equal("Fruits Veges", kinds.RackName(StorageItemCategory.Fruits_Veges));
            Assert.Equal("Fruit & Veg", kinds.RackName(StorageItemCategory.Dry));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_shipped_rack_table_is_read_once_and_again_from_a_new_content_folder()
    {
        string shipped = Application.contentPath;
        string dir = CopyContent();
        try
        {
            var table = RackKinds.Shipped;
            Assert.Same(table, RackKinds.Shipped);
            Assert.Equal(shipped, table.folder);

            Edit(Path.Combine(dir, GameContent.RacksFile), "racks[?rackType=Meat].rackName=\"Deli Counter\"");
            Application.contentPath = dir;
            Assert.Equal(dir, RackKinds.Shipped.folder);
            Assert.Equal("Deli Counter", RackKinds.Of(RackType.Meat).price.rackName);
        }
        finally
        {
            Application.contentPath = shipped;
            Directory.Delete(dir, true);
        }
        Assert.Equal("Chilled Counter", RackKinds.Of(RackType.Meat).price.rackName);
    }

    /// <summary>Where the serializer's path of a bad value splits into the record and the field of the message.</summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("$", "", "")]
    [InlineData("$.items[3].look.size[1]", "items[3]", "look.size[1]")]
    [InlineData("$.racksData[0].shelves[2].ItemQuantity", "racksData[0]", "shelves[2].ItemQuantity")]
    [InlineData("$.levelWiseXP[2]", "", "levelWiseXP[2]")]
    [InlineData("$.playerData.userLevel", "", "playerData.userLevel")]
    [InlineData("$[1].x", "[1]", "x")]
    public void A_path_splits_into_record_and_field(string? path, string record, string field) =>
        Assert.Equal((record, field), ContentJson.SplitPath(path));

    [Fact]
    public void A_new_game_file_may_carry_comments_and_trailing_commas()
    {
        string dir = CopyContent();
        try
        {
            string file = Path.Combine(dir, GameContent.NewGameFile);
            string text = File.ReadAllText(file);
            Assert.Contains("\"orderData\": []", text);
            File.WriteAllText(file, "// the first day\n" + text.Replace("\"orderData\": []", "\"orderData\": [], // nothing on the way"));
            Assert.Equal(1, GameContent.Load(dir).newGameData.latestLicenseIndex);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Enumerations_are_written_and_read_back_by_their_exact_names()
    {
        string text = System.Text.Json.JsonSerializer.Serialize(new[] { StorageItemCategory.Fruits_Veges, StorageItemCategory.Frozen }, ContentJson.Options);
        Assert.Equal("[\"Fruits_Veges\",\"Frozen\"]", text);
        Assert.Equal(new[] { StorageItemCategory.Fruits_Veges, StorageItemCategory.Frozen }, System.Text.Json.JsonSerializer.Deserialize<StorageItemCategory[]>(text, ContentJson.Options));
    }

    [Fact]
    public void Content_files_are_read_by_readers_made_at_compile_time()
    {
        foreach (var t in new[] { typeof(ItemsFile), typeof(LevelsFile), typeof(LicensesFile), typeof(CashiersFile), typeof(LayoutsFile), typeof(RacksFile), typeof(ShopData), typeof(Tuning.TuningFile), typeof(CornerShop.UI.SoundsData.SoundsFile) })
            Assert.Same(ContentJsonContext.Default, ContentJson.Options.GetTypeInfo(t).OriginatingResolver);
    }

    [Theory]
    [InlineData(GameContent.LevelsFile)]
    [InlineData(GameContent.RacksFile)]
    [InlineData(GameContent.LayoutsFile)]
    [InlineData(GameContent.ItemsFile)]
    [InlineData(GameContent.LicensesFile)]
    [InlineData(GameContent.CashiersFile)]
    [InlineData(GameContent.NewGameFile)]
    public void A_missing_content_file_is_named(string file)
    {
        string dir = CopyContent();
        try
        {
            File.Delete(Path.Combine(dir, file));
            var e = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Equal(("content/" + file, ""), (e.file, e.record));
            Assert.Contains($"content error in content/{file}: cannot read '{Path.Combine(dir, file)}'", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static object Load(string dir, string file) => file == Tuning.FileName ? Tuning.Load(dir) : GameContent.Load(dir);

    /// <summary>A furniture crate box holding <paramref name="rack"/>, as the new-game file writes one.</summary>
    private static string Crate(string rack, int quantity, string grid) =>
        new JsonObject
        {
            ["boxType"] = "Crate", ["productType"] = "Furniture", ["gridType"] = grid, ["racktype"] = rack,
            ["itemsQuatity"] = quantity, ["isOpened"] = false, ["isCrate"] = true, ["xRotation"] = 0,
            ["transformData"] = new JsonObject
            {
                ["posX"] = 1, ["posY"] = 0, ["posZ"] = 1, ["eulerX"] = 0, ["eulerY"] = 0, ["eulerZ"] = 0, ["scaleX"] = 1, ["scaleY"] = 1, ["scaleZ"] = 1,
            },
        }.ToJsonString();

    internal static string CopyContent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cornershop-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Application.contentPath)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    /// <summary>
    /// Applies "path=value" to a JSON file: path segments are names, [n] indices or [?key=value] selections;
    /// a value of "-" removes the target, and a path of "" replaces the whole file with the text after "=".
    /// </summary>
    private static void Edit(string file, string edit)
    {
        int eq = FindAssignment(edit);
        string path = edit[..eq], value = edit[(eq + 1)..];
        if (path.Length == 0)
        {
            File.WriteAllText(file, value);
            return;
        }
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var segments = System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[[^\]]+\]").Select(m => m.Value).ToList();
        JsonNode parent = root;
        for (int i = 0; i < segments.Count - 1; i++) parent = Step(parent, segments[i]);
        string last = segments[^1];
        if (value == "-")
        {
            if (parent is JsonObject o) o.Remove(last);
            else parent.AsArray().Remove(Step(parent, last));
        }
        else if (parent is JsonObject o) o[last] = JsonNode.Parse(value);
        else
        {
            var arr = parent.AsArray();
            arr[arr.IndexOf(Step(parent, last))] = JsonNode.Parse(value);
        }
        File.WriteAllText(file, root.ToJsonString());
    }

    private static int FindAssignment(string edit)
    {
        int depth = 0;
        for (int i = 0; i < edit.Length; i++)
        {
            if (edit[i] == '[') depth++;
            else if (edit[i] == ']') depth--;
            else if (edit[i] == '=' && depth == 0) return i;
        }
        throw new ArgumentException(edit);
    }

    private static JsonNode Step(JsonNode node, string segment)
    {
        if (!segment.StartsWith('[')) return node[segment]!;
        string inner = segment[1..^1];
        if (inner.StartsWith('?'))
        {
            var (key, val) = (inner[1..].Split('=')[0], inner.Split('=')[1]);
            return node.AsArray().First(e => e![key]!.GetValue<string>() == val)!;
        }
        return node[int.Parse(inner)]!;
    }
}
