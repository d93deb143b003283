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
/// after they arrive. <c>--scale N</c> multiplies those limits by N and divides the spawn delay by N; without it the
/// day runs at N = 1, 2 and 4 in one run. A whole day runs first so the timed days measure steady, fully compiled
/// code (days are run until one is no faster than the one before). Per scale it prints the simulated-to-wall-clock ratio, the wall time of a frame, the figures walking in an
/// average frame, the cost of a frame per figure and the bytes allocated per frame; then the ratio of the day without
/// people (what the rest of the game costs on this machine in this run) and the median full rescan of the walkable
/// area.
/// </summary>
public sealed class SimDayBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;
    private const double TargetRatio = 500.0;
    private const double TargetRescanMs = 5.0;
    private const double TargetBytesPerFrame = 2048;
    private const float ServeSeconds = 3f;

    public string name => "sim-day";
    public string description => "busy working days headless at 1, 2 and 4 times the customers (--scale N for one); ratio, cost per figure, garbage";

    public int Run(string[] args)
    {
        int[] scales = { 1, 2, 4 };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scale" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n >= 1) scales = new[] { n };
            else if (args[i] == "--scale")
            {
                Console.Error.WriteLine("sim-day: --scale needs a whole number of at least 1");
                return 2;
            }
        }

        // Whole days at the largest scale first, until a day takes as long as the one before: every path the timed
        // days take is then compiled and tiered up.
        double last = double.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            using var warm = new Day(scales.Max());
            double wall = 1.0 / warm.Measure().ratio;
            if (wall > last * 0.95) break;
            last = wall;
        }

        bool ok = true;
        DayFigures? first = null;
        foreach (int scale in scales)
        {
            using var day = new Day(scale);
            var f = day.Measure();
            first ??= f;
            Console.WriteLine(string.Join(' ',
                "sim-day",
                $"scale={scale}",
                Inv($"realtime_ratio={f.ratio:F1}"),
                Inv($"us_per_frame={f.usPerFrame:F1}"),
                Inv($"figures={f.figures:F1}"),
                Inv($"us_per_figure={f.usPerFigure:F2}"),
                Inv($"alloc_bytes_per_frame={f.bytesPerFrame:F0}"),
                Inv($"simulated_s={f.simulated:F0}"),
                $"frames={f.frames}",
                $"served={day.served}",
                $"made={day.manager.createdFigures}",
                $"max_queue={day.maxQueue}",
                $"day_ended={day.ended}"));
            ok &= f.bytesPerFrame <= TargetBytesPerFrame && day.ended;
            if (scale == 1) ok &= f.ratio >= TargetRatio;
            // The cost of a frame may grow with the figures, but no faster than they do.
            if (scale > 1 && first.scale == 1) ok &= f.usPerFigure <= first.usPerFigure;
        }

        // The same day without any people: what the rest of the game costs on this machine now.
        double baseRatio;
        using (var empty = new Day(1, people: false))
            baseRatio = empty.Measure().ratio;

        var scans = new double[50];
        using (var day = new Day(1))
        {
            var grid = day.manager.pathFinder!;
            for (int i = 0; i < scans.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                grid.Scan();
                scans[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(scans);
            Console.WriteLine(string.Join(' ', "sim-day", Inv($"base_ratio={baseRatio:F1}"), Inv($"rescan_ms={scans[scans.Length / 2]:F3}"),
                $"cells={grid.width}x{grid.depth}"));
        }
        ok &= scans[scans.Length / 2] <= TargetRescanMs;
        return ok ? 0 : 1;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    internal sealed record DayFigures(int scale, float simulated, long frames, double ratio, double usPerFrame, double figures, double bytesPerFrame)
    {
        public double usPerFigure => figures > 0 ? usPerFrame / figures : double.NaN;
    }

    /// <summary>The game headless on the busy-day fixture, in a data folder of its own.</summary>
    internal sealed class Day : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-sim-day-").FullName;
        private readonly GameHost _host;
        private readonly int _scale;
        public int served, maxQueue;
        public bool ended;
        private long _figureSamples, _figureCount;

        public Day(int scale, bool people = true)
        {
            _scale = scale;
            var setup = new GameSetup { seed = 11, scenario = BusyDay.Name };
            _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 11, dataFolder = _folder, frameTime = FrameTime });
            _host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 30f);
            StandInRacks.EnsureStocked();
            ScaleTheLimits(manager, 2 * scale, scale);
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

        /// <summary>Runs the working day on the wall clock and counts what it cost.</summary>
        public DayFigures Measure()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long frames0 = _host.frameCount;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            float simulated = RunWorkingDay();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long frames = _host.frameCount - frames0;
            double wall = clock.Elapsed.TotalSeconds;
            double figures = _figureSamples > 0 ? (double)_figureCount / _figureSamples : 0;
            return new DayFigures(_scale, simulated, frames, simulated / wall, wall * 1e6 / Math.Max(frames, 1), figures, (double)bytes / Math.Max(frames, 1));
        }

        /// <summary>Runs from the fixture's morning to the closing hour and until the last customer has left.</summary>
        public float RunWorkingDay()
        {
            double start = _host.time;
            var data = DataManager.Instance!;
            var m = manager;
            // Whole seconds at a time, so the loop's own checks cost nothing next to the game.
            while (data.shopData.dayStats.isWorkingHours || m.inShopCustomer.Count > 0)
            {
                _host.RunFor(1f);
                maxQueue = Math.Max(maxQueue, m.customerQueue.Count);
                _figureCount += WalkingFigures();
                _figureSamples++;
                if (_host.time - start > 3600) break;
            }
            ended = !data.shopData.dayStats.isWorkingHours && m.inShopCustomer.Count == 0;
            return (float)(_host.time - start);
        }

        private List<AIController> _figures = new();
        private int _figuresMade = -1;

        // The scene is searched again only when figures were made, so counting adds no garbage to the day.
        private int WalkingFigures()
        {
            if (manager.createdFigures != _figuresMade)
            {
                _figuresMade = manager.createdFigures;
                _figures = _host.scene.FindAll<AIController>(includeInactive: true);
            }
            int n = 0;
            foreach (var ai in _figures)
                if (!ai.sleep && ai.gameObject.activeInHierarchy) n++;
            return n;
        }

        /// <summary>The scene's limits times <paramref name="limits"/> and the spawn delay divided by <paramref name="spawn"/>.</summary>
        private static void ScaleTheLimits(AI_Manager m, int limits, int spawn)
        {
            m.populationLimit *= limits;
            m.spawnDelay /= spawn;
            SetShopLimit(m, m.inShopCustomerLimit * limits);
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
