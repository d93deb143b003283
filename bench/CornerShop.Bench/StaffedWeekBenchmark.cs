using System.Diagnostics;
using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Bench;

/// <summary>
/// The staffed week headless: seven game days of the busy shop run by the hired cashier and restocker with stock
/// ordered ahead and nobody at the controls. Prints the wall time, game days per wall minute and the most scene
/// objects seen at once, and fails when the week ends with the cash not grown, a product unaccounted for
/// (shelves + boxes + sold ≠ delivered), money not conserved to the cent, or the objects still growing on the last day.
/// </summary>
public sealed class StaffedWeekBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;

    public string name => "staffed-week";
    public string description => "seven game days run by the staff alone; wall time, days per wall minute, largest object count";

    public int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 7;
        var folder = Directory.CreateTempSubdirectory("cornershop-staffed-week-").FullName;
        try
        {
            var setup = new GameSetup { seed = seed, scenario = StaffedWeek.Name };
            using var host = new GameHost(sc => GameWorld.Build(sc, setup), new GameHostOptions { seed = seed, dataFolder = folder, frameTime = FrameTime });
            var run = StaffedWeekRun.current!;
            var perDay = new List<int>();
            int lastDay = 0, dayMax = 0;
            var clock = Stopwatch.StartNew();
            while (!run.finished && host.time < 3 * 3600)
            {
                host.RunFor(1f);
                dayMax = Math.Max(dayMax, run.maxObjects);
                if (run.daysCompleted != lastDay)
                {
                    perDay.Add(dayMax);
                    lastDay = run.daysCompleted;
                }
            }
            clock.Stop();
            double wall = clock.Elapsed.TotalSeconds;
            float cash = Extension.RoundToDecimalPlaces(DataManager.Instance!.shopData.playerData.userCash, 2);
            int shelves = StaffedWeekRun.UnitsOnShelves(), boxes = StaffedWeekRun.UnitsInBoxes();

            Console.WriteLine(string.Join(' ',
                "staffed-week",
                $"days={run.daysCompleted}",
                string.Create(CultureInfo.InvariantCulture, $"wall_s={wall:F2}"),
                string.Create(CultureInfo.InvariantCulture, $"days_per_wall_minute={run.daysCompleted / (wall / 60.0):F1}"),
                $"max_objects={run.maxObjects}"));
            Console.WriteLine(run.Summary() + " objects_by_day=" + string.Join(',', perDay));

            var faults = new List<string>();
            if (!run.finished) faults.Add("the week did not end");
            if (!(cash > run.startCash)) faults.Add($"cash did not grow ({run.startCash:F2} to {cash:F2})");
            if (shelves + boxes + run.sold != run.delivered) faults.Add($"products: {shelves} on shelves + {boxes} in boxes + {run.sold} sold != {run.delivered} delivered");
            if (cash != run.expectedCash) faults.Add($"money: {cash:F2} in the wallet, {run.expectedCash:F2} by the books");
            // Bounded: the last day adds no more than a tenth to the largest count of the day before.
            if (perDay.Count >= 2 && perDay[^1] > perDay[^2] * 1.1) faults.Add($"objects still growing: {perDay[^2]} then {perDay[^1]}");
            foreach (var f in faults) Console.WriteLine("FAULT " + f);
            return faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            Application.ResetForTests();
            Application.UseDataFolder(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
