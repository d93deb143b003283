using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Staff;

namespace CornerShop.World;

/// <summary>
/// Scenarios that show the hired help in the window: applicants come in and the first one's interview opens; the
/// staffed shop seen from the floor in front of the counter, where the cashier serves; and the staffed shop with
/// the view following the restocker while it carries a box to a shelf. They start from the staffed-week fixture
/// (the hiring one with no cashier hired yet) and act only on the view, and on the interview as a player would.
/// </summary>
public sealed class StaffShowcase : Component
{
    public const string Hiring = "staff-hiring";
    public const string Counter = "staff-counter";
    public const string Restocking = "staff-restocking";
    public const string DayEnd = "staff-day-end";

    private static readonly (string name, string description)[] Names =
    {
        (Hiring, "the cashier service bought and three applicants coming in; the first one's interview opens"),
        (Counter, "the staffed shop seen from in front of the counter, where the hired cashier serves"),
        (Restocking, "the staffed shop with the view following the restocker as it carries boxes to the shelves"),
        (DayEnd, "the staffed shop's first day run to its end by the staff, its statistics left on screen"),
    };

    public static IEnumerable<(string name, string description)> all => Names;

    public static bool IsShowcase(string? scenario) => Names.Any(n => n.name == scenario);

    /// <summary>The showcases start from the staffed week's game; the hiring one with no cashier hired yet.</summary>
    public static void PrepareIfChosen(DataManager? data)
    {
        var scenario = GameWorld.setup.scenario;
        if (!IsShowcase(scenario) || data == null) return;
        var d = StaffedWeek.Fixture(data.dataReader.newGameData, data);
        if (scenario == Hiring)
        {
            d.cashierData = new SavedCashier { CashierIndex = -1 };
            d.playerData.userEnergy = Math.Max(d.playerData.userEnergy, 20);
        }
        ScenarioGame.Use(data, d, scenario!);
    }

    public static void AddIfChosen()
    {
        var scenario = GameWorld.setup.scenario;
        if (!IsShowcase(scenario)) return;
        new GameObject("StaffShowcase").AddComponent<StaffShowcase>();
        // The staffed shop runs as in the staffed week, with the morning's stock delivered.
        if (scenario != Hiring) new GameObject("StaffedWeek").AddComponent<StaffedWeekRun>(r => r.holdFirstDayStats = scenario == DayEnd);
    }

    private bool _interviewOpened;

    protected override void LateUpdate()
    {
        var player = PlayerController.Instance;
        var manager = AI_Manager.instance;
        if (player?.Controller is not { } walker || manager == null || DataManager.Instance is not { worldBuilt: true }) return;
        switch (GameWorld.setup.scenario)
        {
            case Hiring:
                if (_interviewOpened) return;
                Place(player, walker, new Vector3(2.9f, 0f, 0.9f), new Vector3(0.4f, 1.3f, 1.5f));
                var first = manager.cashiers.OfType<CashierController>().FirstOrDefault();
                if (first is { currAction: AiCashierAction.WaitingForResponse } && manager.cashiers.Count == 3 && first.interaction.gameObject.activeSelf)
                {
                    _interviewOpened = true;
                    first.OnInteraction();
                }
                break;
            case Counter:
                Place(player, walker, new Vector3(1.3f, 0f, 4.9f), new Vector3(4.2f, 1.1f, 2.4f));
                break;
            case Restocking:
                if (manager.currRestocker is Restocker { onduty: true } r)
                    Place(player, walker, new Vector3(5.4f, 0f, 5.4f), r.transform.position + new Vector3(0f, 0.8f, 0f));
                break;
        }
    }

    /// <summary>Stands the player at <paramref name="at"/> looking at <paramref name="look"/>.</summary>
    private static void Place(PlayerController player, FirstPersonWalker walker, Vector3 at, Vector3 look)
    {
        player.transform.position = at;
        var eye = at + new Vector3(0f, walker.eyeHeight, 0f);
        var d = look - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        walker.SetView(yaw, pitch);
    }
}
