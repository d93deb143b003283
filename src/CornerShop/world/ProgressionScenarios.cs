using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Shop;

namespace CornerShop.World;

/// <summary>
/// Scenarios around the shop's progress, all on the busy day (<see cref="BusyDay"/>): one where the experience bar
/// is full so the shop reaches level 2 as it starts, one with the level and cash for the first expansion, and one
/// with that expansion bought and its room stocked, so customers shop in it from the first minute.
/// </summary>
public static class ProgressionScenarios
{
    public const string LevelUp = "level-up";
    public const string ExpansionReady = "expansion-ready";
    public const string Expanded = "expanded";
    public const string DayOver = "day-over";

    public static readonly (string name, string description)[] All =
    {
        (LevelUp, "the busy day at level 1 with the experience bar full: the shop reaches level 2 as the day starts"),
        (ExpansionReady, "the busy day at level 4 with the cash for the first expansion, to buy at the terminal's licences"),
        (Expanded, "the busy day with the first expansion bought and its room stocked, customers shopping in it"),
        (DayOver, "the busy day over with its takings and costs, the shop empty and END DAY up"),
    };

    public static bool IsProgression(string? scenario) => All.Any(s => s.name == scenario);

    /// <summary>When the scene was asked for one of these scenarios, makes its fixture the game that is loaded.</summary>
    public static void PrepareIfChosen(DataManager? data)
    {
        if (data == null || GameWorld.setup.scenario is not { } name || !IsProgression(name)) return;
        BusyDay.UseAsSave(data, Fixture(name, data.dataReader.newGameData, data));
    }

    public static ShopData Fixture(string name, ShopData template, DataManager data)
    {
        var d = BusyDay.Fixture(template, data);
        var table = data.Data.userXpData.levelWiseXP;
        switch (name)
        {
            case LevelUp:
                d.playerData.userLevel = 1;
                d.playerData.userXps = table[0];
                break;
            case ExpansionReady:
            case Expanded:
                d.playerData.userLevel = 4;
                d.playerData.userXps = table.Take(3).Sum() + 12;
                d.playerData.userCash = Math.Max(d.playerData.userCash, 1000f);
                if (name == Expanded) Expand(ref d, data);
                break;
            case DayOver:
                d.isOpened = false;
                d.dayStats.isWorkingHours = false;
                d.dayStats.isDayEnd = true;
                d.dayStats.hours = Tuning.Load(Application.contentPath).dayClock.shopClosingHour;
                d.dayStats.servedCustomerCount = 23;
                d.dayStats.income = 148.6f;
                d.dayStats.suppliesPurchasedAmount = 62.4f;
                d.dayStats.otherExpense = 40f;
                d.dayStats.profit = 51.35f;
                break;
        }
        return d;
    }

    /// <summary>The first expansion bought, with a copy of the busy day's first two racks on the new room's spots.</summary>
    private static void Expand(ref ShopData d, DataManager data)
    {
        var expansion = data.GetExpansionLicenseData(2);
        d.latestExpansionIndex = Math.Max(d.latestExpansionIndex, expansion.licenseNumber);
        var spots = ExpansionLayout.RackSpots(1);
        for (int i = 0; i < spots.Length && i < d.racksData.Count; i++)
        {
            var copy = d.racksData[i].DeepCopy();
            var (position, yaw) = spots[i];
            copy.transformData = TransformData.Of(new System.Numerics.Vector3(position.X, -0.046f, position.Z),
                new System.Numerics.Vector3(0f, yaw, 0f), System.Numerics.Vector3.One);
            d.racksData.Add(copy);
        }
    }
}

/// <summary>
/// Sets the scene of a progression scenario once the game has loaded: the expansion scenarios face the player
/// towards the shop's left side, where the first expansion's room lies, and the one before the expansion opens the
/// terminal on its expansion cards.
/// </summary>
public sealed class ProgressionShowcase : ShowcaseBase
{
    /// <summary>Where the player stands and looks (yaw, pitch in degrees) to see the left wall and the room behind it.</summary>
    public static readonly Vector3 ViewPoint = new(-2.2f, 0f, 0.7f);
    public const float ViewYaw = -72f;
    public const float ViewPitch = 6f;

    protected override void OnLoaded() => Invoke(nameof(Show), 0.1f);

    public void Show()
    {
        var scenario = GameWorld.setup.scenario;
        if (scenario is not (ProgressionScenarios.ExpansionReady or ProgressionScenarios.Expanded)) return;
        if (PlayerController.Instance?.Controller is { } walker)
        {
            walker.transform.position = ViewPoint;
            walker.SetView(ViewYaw, ViewPitch);
        }
        if (scenario != ProgressionScenarios.ExpansionReady || ShopHandler.instance is not { } shop) return;
        shop.OpenShopPanel(ShopHandler.LicencesPanel);
        shop.OpenPartition(Partition.Expansion);
    }
}
