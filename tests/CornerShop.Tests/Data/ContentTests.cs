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

    public static TheoryData<string, string, string[]> BrokenContent => new()
    {
        { "items.json", "items[?itemType=Milk].marketPrice=0.85", new[] { "items.json", "(Milk)", "'unitPrice'", "below marketPrice" } },
        { "items.json", "items[?itemType=Bread].packingQuantity=-", new[] { "items.json", "(Bread)", "'packingQuantity'", "missing" } },
        { "items.json", "items[?itemType=Milk].categoryType=\"fridge\"", new[] { "items.json", "items[12]", "'categoryType'", "'fridge' is not a StorageItemCategory", "did you mean 'Fridge'" } },
        { "items.json", "items[?itemType=Salt].colour=\"#FFFFFF\"", new[] { "items.json", "colour" } },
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
        { "levels.json", "levelWiseXP=[10,0,20]", new[] { "levels.json", "'levelWiseXP[1]'" } },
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
        { "new_game.json", "latestExpansionIndex=0", new[] { "new_game.json", "'latestExpansionIndex'" } },
        { "new_game.json", "latestLicenseIndex=0", new[] { "new_game.json", "'latestLicenseIndex'", "must be 1 to 15" } },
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
        { "new_game.json", "gameSettings.resolution=-1", new[] { "'gameSettings.resolution'" } },
        { "new_game.json", "gameSettings.fpsLimit=-1", new[] { "'gameSettings.fpsLimit'" } },
        { "new_game.json", "cashierData.OnCounter=true", new[] { "'cashierData.OnCounter'" } },
        { "new_game.json", "dayStats.count=2", new[] { "'dayStats.count'", "day 1" } },
        { "new_game.json", "dayStats.hours=24", new[] { "'dayStats.hours'", "0 to 23" } },
        { "new_game.json", "dayStats.hours=-1", new[] { "'dayStats.hours'", "0 to 23" } },
        { "new_game.json", "dayStats.minutes=60", new[] { "'dayStats.minutes'", "0 to 59" } },
        { "new_game.json", "dayStats.income=5", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.profit=-5", new[] { "'dayStats'", "start at 0" } },
        { "new_game.json", "dayStats.isDayEnd=true", new[] { "'dayStats.isWorkingHours'" } },
        { "new_game.json", "userItemsPricingData=[{\"type\":\"None\",\"salePrice\":-1,\"powerConsumed\":0}]", new[] { "'userItemsPricingData[0].type'", "not a product" } },
        { "new_game.json", "userItemsPricingData=[{\"type\":\"Milk\",\"salePrice\":-2,\"powerConsumed\":0}]", new[] { "'userItemsPricingData[0].salePrice'" } },
        { "new_game.json", "racksData[0].storageType=\"Dry\"", new[] { "racksData[0] (FruitsSingleRack)", "'storageType'" } },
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
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_is_refused_with_a_message_naming_file_record_and_field(string file, string edit, string[] expected)
    {
        string dir = CopyContent();
        try
        {
            Edit(Path.Combine(dir, file), edit);
            var e = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"expected \"{part}\" in: {e.Message}");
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
        { "racksData[0].shelves[0]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":12}", "shelf", 12 },
        { "racksData[0].shelves[0]={\"itemType\":\"StrawBerry\",\"shelfGridType\":\"Grid_4x3_A\",\"ItemQuantity\":1}", "shelf", 1 },
        { "boxesData[0].itemsQuatity=0", "box", 0 },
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
                _ => throw new ArgumentException(field),
            };
            Assert.Equal(expected, actual, 1e-5);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Content_files_are_read_by_readers_made_at_compile_time()
    {
        foreach (var t in new[] { typeof(ItemsFile), typeof(LevelsFile), typeof(LicensesFile), typeof(CashiersFile), typeof(LayoutsFile), typeof(RacksFile), typeof(ShopData), typeof(Tuning.TuningFile), typeof(CornerShop.UI.SoundsData.SoundsFile) })
            Assert.Same(ContentJsonContext.Default, ContentJson.Options.GetTypeInfo(t).OriginatingResolver);
    }

    [Fact]
    public void A_missing_content_file_is_named()
    {
        string dir = CopyContent();
        try
        {
            File.Delete(Path.Combine(dir, GameContent.LicensesFile));
            var e = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("content/licenses.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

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
        var root = JsonNode.Parse(File.ReadAllText(file))!;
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
