using CornerShop.Data;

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

    public static readonly (string name, string description)[] All =
    {
        (LevelUp, "the busy day at level 1 with the experience bar full: the shop reaches level 2 as the day starts"),
        (ExpansionReady, "the busy day at level 4 with the cash for the first expansion, to buy at the terminal's licences"),
        (Expanded, "the busy day with the first expansion bought and its room stocked, customers shopping in it"),
    };

    /// <summary>When the scene was asked for one of these scenarios, makes its fixture the game that is loaded.</summary>
    public static void PrepareIfChosen(DataManager? data)
    {
        if (data == null || GameWorld.setup.scenario is not { } name || All.All(s => s.name != name)) return;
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
