using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>
/// The busy-day scenario: a game past its tutorial, with five stocked racks, the sign open and the working day
/// under way at nine, so customers shop from the first minute. Each start writes this fixture as the save file of
/// the data folder (the program gives the scenario a folder of its own unless one is named), so it never touches
/// the player's own game.
/// </summary>
public static class BusyDay
{
    public const string Name = "busy-day";
    public const string Description = "a stocked shop with the sign open and the day under way, customers shopping at once";
    /// <summary>The same shop an hour before closing, for a look at the evening light.</summary>
    public const string EveningName = "busy-evening";
    public const string EveningDescription = "the busy-day shop at seven in the evening, an hour before closing";
    private const int EveningHour = 19;

    /// <summary>Where the fixture's racks stand (on the floor, heading in degrees about y) and what kind each is.</summary>
    public static readonly (RackType type, Vector3 position, float yaw)[] Racks =
    {
        (RackType.DryDoubleRack, ShopLayout.RackSpots[0].position, ShopLayout.RackSpots[0].yaw),
        (RackType.DryDoubleRack, ShopLayout.RackSpots[1].position, ShopLayout.RackSpots[1].yaw),
        (RackType.SingleFridge, ShopLayout.RackSpots[2].position, ShopLayout.RackSpots[2].yaw),
        (RackType.FruitsDoubleRack, ShopLayout.RackSpots[3].position, ShopLayout.RackSpots[3].yaw),
        (RackType.Freezer, new Vector3(-1.8f, 0f, 8.9f), 0f),
    };

    /// <summary>When the scene was asked for this scenario, makes the fixture the game that is loaded.</summary>
    public static void PrepareIfChosen(DataManager? data)
    {
        string? chosen = GameWorld.setup.scenario;
        if ((chosen != Name && chosen != EveningName) || data == null) return;
        var fixture = Fixture(data.dataReader.newGameData, data);
        if (chosen == EveningName) fixture.dayStats.hours = EveningHour;
        UseAsSave(data, fixture);
    }

    /// <summary>Makes <paramref name="fixture"/> the game that is loaded, and writes it as the data folder's save.</summary>
    public static void UseAsSave(DataManager data, ShopData fixture)
    {
        data.dataReader.newGameData = fixture;
        var path = data.dataReader.filePath;
        if (Application.savingEnabled && path != null && Path.IsPathRooted(path))
        {
            string? error = SaveSerializer.TryWrite(path, fixture, path + DataReader_Writer.BackupSuffix);
            if (error != null) EngineLog.Warning("The scenario's save could not be written: " + error);
        }
    }

    /// <summary>The fixture game: the template with the tutorial done, cash, the racks stocked full and the day open.</summary>
    public static ShopData Fixture(ShopData template, DataManager data)
    {
        var d = template.DeepCopy();
        d.tutorialData.isTutorialActive = false;
        d.tutorialData.softTutorial = false;
        d.tutorialData.state = TutorialState.Finished;
        d.tutorialData.shopTutorial = ShopTutorial.Finished;
        d.isOpened = true;
        d.playerData.userCash = Math.Max(d.playerData.userCash, 500f);
        d.playerData.userLevel = Math.Max(d.playerData.userLevel, 3);
        // A third of the way through level 3, so the experience bar agrees with the level.
        var levels = data.Data.userXpData.levelWiseXP;
        d.playerData.userXps = Math.Max(d.playerData.userXps, levels.Take(2).Sum() + levels[Math.Min(2, levels.Length - 1)] / 3);
        d.dayStats.count = Math.Max(1, d.dayStats.count);
        d.dayStats.hours = 9;
        d.dayStats.minutes = 0;
        d.dayStats.isWorkingHours = true;
        d.dayStats.isDayEnd = false;
        d.boxesData = new List<BoxDatum>();
        d.orderData = new List<OrderDatum>();

        var products = data.Data.economyData.itemsData.records;
        var next = new Dictionary<StorageItemCategory, int>();
        d.racksData = new List<RackDatum>();
        foreach (var (type, position, yaw) in Racks)
        {
            var kind = RackKinds.Of(type);
            var category = kind.category;
            var ofCategory = products.Where(p => p.categoryType == category && p.itemType != ItemType.None).ToArray();
            var shelves = new Shelf[kind.shelfCount];
            for (int j = 0; j < shelves.Length && ofCategory.Length > 0; j++)
            {
                int k = next.GetValueOrDefault(category);
                next[category] = k + 1;
                var product = ofCategory[k % ofCategory.Length];
                int capacity = data.GetShelfGrid(product.shelfGridType)?.Capacity ?? 0;
                shelves[j] = new Shelf { itemType = product.itemType, shelfGridType = product.shelfGridType, ItemQuantity = capacity };
            }
            d.racksData.Add(new RackDatum
            {
                type = type,
                storageType = category,
                shelves = shelves,
                transformData = TransformData.Of(new Vector3(position.X, -0.046f, position.Z), new Vector3(0f, yaw, 0f), Vector3.One),
            });
        }
        return d;
    }
}
