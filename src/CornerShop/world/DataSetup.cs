using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>
/// Adds the game data to the scene: the catalogue and slot-layout templates from <c>content/</c>, the
/// <see cref="DataManager"/> and the save file reader. Content that fails its checks throws a
/// <see cref="ContentException"/>; the program must then refuse to start and show its message.
/// </summary>
public static class DataSetup
{
    public static DataManager Build(Scene scene, GameContent? content = null)
    {
        content ??= GameContent.Load(Application.contentPath);

        var templates = new GameObject("Slot grid templates", active: false);
        var shelfGrids = content.shelfLayouts.Select(d =>
            new GameObject($"ShelfGrid {d.storageGridType}", templates.transform).AddComponent<ShelfGrid>(g => g.gridData = d)).ToArray();
        var boxGrids = content.boxLayouts.Select(d =>
            new GameObject($"BoxGrid {d.storageGridType}", templates.transform).AddComponent<BoxGrid>(g => g.gridData = d)).ToArray();

        var asset = content.CreateDataAsset();
        var go = new GameObject("Game data", active: false);
        var manager = go.AddComponent<DataManager>(m =>
        {
            m.Data = asset;
            m.shelvesGrid = shelfGrids;
            m.boxesGrid = boxGrids;
            m.allItemsInGame = content.allItemsInGame;
            m.cashierSprites = content.cashierPortraits;
        });
        manager.dataReader = go.AddComponent<DataReader_Writer>(r =>
        {
            r.data = asset;
            r.newGameData = content.newGameData;
        });
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// One line for the headless run: day, cash, power, level, racks, boxes and orders of the live game, for example
    /// "day=1 cash=$40.00 power=15 level=1 racks=2 boxes=1 orders=0". Before the saved game has been loaded the
    /// line starts with "loading:".
    /// </summary>
    public static string HeadlessSummary()
    {
        var dm = DataManager.Instance;
        if (dm == null) return "no game data in the scene";
        var d = dm.shopData;
        int racks = dm.racksSource?.liveRackCount ?? d.racksData?.Count ?? 0;
        int boxes = dm.boxesSource?.liveBoxCount ?? d.boxesData?.Count ?? 0;
        int orders = dm.ordersSource?.liveOrderCount ?? d.orderData?.Count ?? 0;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"day={d.dayStats.count} cash={Money.ToMoneyText(d.playerData.CashInCents())} power={d.playerData.userEnergy} level={d.playerData.userLevel} racks={racks} boxes={boxes} orders={orders}");
        return dm.worldBuilt ? line : "loading: " + line;
    }
}
