using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.World;

namespace CornerShop.Bench;

/// <summary>
/// One working day of the busy-day shop headless: the stocked racks with the sign open, twice the scene's customer
/// limits (strollers, customers inside and on their way, the queue), customers served at the counter a few seconds
/// after they arrive. Prints the simulated-to-wall-clock ratio, the same ratio for the day without people (what the
/// rest of the game costs on this machine in this run), the median full rescan of the walkable area and what the
/// day did (customers served, figures made, the largest queue).
/// </summary>
public sealed class SimDayBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;
    private const double TargetRatio = 300.0;
    private const double TargetRescanMs = 5.0;
    private const float ServeSeconds = 3f;

    public string name => "sim-day";
    public string description => "a busy working day headless at twice the customer limits; realtime ratio and rescan time";

    public int Run(string[] args)
    {
        // A short run first, so the timed day measures the game rather than the JIT compiler.
        using (var warm = new Day())
            warm.Run(60f);

        // The same day without any people: what the rest of the game costs on this machine now.
        double baseRatio;
        using (var empty = new Day(people: false))
        {
            var c = Stopwatch.StartNew();
            float s = empty.RunWorkingDay();
            baseRatio = s / c.Elapsed.TotalSeconds;
        }

        using var day = new Day();
        var clock = Stopwatch.StartNew();
        float simulated = day.RunWorkingDay();
        clock.Stop();
        double ratio = simulated / clock.Elapsed.TotalSeconds;

        var grid = day.manager.pathFinder!;
        var scans = new double[50];
        for (int i = 0; i < scans.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            grid.Scan();
            scans[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(scans);
        double rescan = scans[scans.Length / 2];

        Console.WriteLine(string.Join(' ',
            "sim-day",
            string.Create(CultureInfo.InvariantCulture, $"realtime_ratio={ratio:F1}"),
            string.Create(CultureInfo.InvariantCulture, $"rescan_ms={rescan:F3}"),
            string.Create(CultureInfo.InvariantCulture, $"base_ratio={baseRatio:F1}"),
            string.Create(CultureInfo.InvariantCulture, $"simulated_s={simulated:F0}"),
            string.Create(CultureInfo.InvariantCulture, $"wall_s={clock.Elapsed.TotalSeconds:F2}"),
            $"served={day.served}",
            $"figures={day.manager.createdFigures}",
            $"max_queue={day.maxQueue}",
            $"strollers={day.strollersToday}",
            $"day_ended={day.ended}",
            $"cells={grid.width}x{grid.depth}"));
        return ratio >= TargetRatio && rescan <= TargetRescanMs ? 0 : 1;
    }

    /// <summary>The game headless on the busy-day fixture, in a data folder of its own.</summary>
    internal sealed class Day : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-sim-day-").FullName;
        private readonly GameHost _host;
        public int served, maxQueue, strollersToday;
        public bool ended;

        public Day(bool people = true)
        {
            var setup = new GameSetup { seed = 11, scenario = BusyDay.Name };
            _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 11, dataFolder = _folder, frameTime = FrameTime });
            _host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 30f);
            StandInRacks.EnsureStocked();
            DoubleTheLimits(manager);
            manager.pathFinder!.Scan();
            manager.enabled = people;
            manager.CustomerAtCounter += ai => Tweens.Delay(ServeSeconds, () => Serve(ai));
        }

        public AI_Manager manager => AI_Manager.instance!;

        private void Serve(AIController ai)
        {
            if (ai.currAction != AiCurrAction.CheckOut) return;
            foreach (var p in ai.pickUpItemList) ItemManager.Instance?.ReturnPooledItem(p.Item);
            ai.ExitShop();
            served++;
        }

        public void Run(float seconds) => _host.RunFor(seconds);

        /// <summary>Runs from the fixture's morning to the closing hour and until the last customer has left.</summary>
        public float RunWorkingDay()
        {
            double start = _host.time;
            var data = DataManager.Instance!;
            // Whole seconds at a time, so the loop's own checks cost nothing next to the game.
            while (data.shopData.dayStats.isWorkingHours || manager.inShopCustomer.Count > 0)
            {
                _host.RunFor(1f);
                maxQueue = Math.Max(maxQueue, manager.customerQueue.Count);
                strollersToday = Math.Max(strollersToday, manager.strollers.Count);
                if (_host.time - start > 3600) break;
            }
            ended = !data.shopData.dayStats.isWorkingHours && manager.inShopCustomer.Count == 0;
            return (float)(_host.time - start);
        }

        private static void DoubleTheLimits(AI_Manager m)
        {
            m.populationLimit *= 2;
            SetShopLimit(m, m.inShopCustomerLimit * 2);
        }

        /// <summary>Sets the customers' limit inside the shop and adds queue slots (closer together) up to limit + 1.</summary>
        internal static void SetShopLimit(AI_Manager m, int limit)
        {
            m.inShopCustomerLimit = limit;
            var slots = new List<Transform>(m.QueuePoints);
            for (int i = slots.Count; i <= limit; i++)
            {
                var p = new GameObject($"Queue {i}").transform;
                p.position = ShopLayout.QueueStart + new Vector3(0f, 0f, (i - 1) * ShopLayout.QueueSpacing * 0.8f);
                slots.Add(p);
            }
            m.QueuePoints = slots.ToArray();
        }

        public void Dispose()
        {
            _host.Dispose();
            Application.ResetForTests();
            Application.UseDataFolder(null);
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }
}
