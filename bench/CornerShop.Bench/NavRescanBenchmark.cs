/*
 * Times full grid scans, one-rack updates, path searches and simulation frames with forty walking
 * agents, then prints one line of key=value figures. The host's build callback creates the world,
 * hands back the grid and fills the rack list. The phases share that grid, one rack that gets
 * moved and the scene's random source, so reordering them changes which points are searched. Each
 * phase that moves the rack puts it home and rescans before the next begins. The exit code depends
 * on the median full rescan and on failed paths.
 */
using System.Diagnostics;
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Bench;

/// <summary>
/// Walkable-area scan and path search on a shop-sized world: a 12 m × 10 m shop with walls and a door,
/// 20 racks (each with a few dozen product objects that the scan must skip), a pavement and a street
/// 30 m × 8 m, and 40 walking agents.
/// </summary>
public sealed class NavRescanBenchmark : IBenchmark
{
    private const int ObstacleLayer = 10, FloorLayer = 3;
    /// <summary>
    /// Upper limit for the median full rescan; going over it makes the run return 1.
    /// </summary>
    private const double TargetRescanMs = 5.0;

    public string name => "nav-rescan";
    public string description => "full and partial walkable-area rescans, path search and agent stepping (medians)";

    public int Run(string[] args)
    {
        // Zero, a negative number or text falls back to 200, so the sample arrays below hold at
        // least one value, which Percentile needs.
        int repeats = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 200;
        NavGrid grid = null!;
        var racks = new List<GameObject>();
        using var host = new GameHost(scene => grid = BuildWorld(racks), new GameHostOptions { seed = 7 });

        // The first scan runs unoptimised code, as at the game's start.
        long cold = Stopwatch.GetTimestamp();
        grid.Scan();
        double firstScanMs = Stopwatch.GetElapsedTime(cold).TotalMilliseconds;
        // Counted before anything moves, so the printed figure describes the layout as built.
        int walkable = 0;
        for (int z = 0; z < grid.depth; z++)
        for (int x = 0; x < grid.width; x++)
            if (grid.GetCell(x, z) == NavCell.Walkable) walkable++;

        // Warm up until the JIT has optimised the hot code (it recompiles after a delay, in the background).
        var random = host.scene.random;
        var path = new List<Vector3>();
        // Racks are added row by row, so index 7 is the middle one of the third row, at x 5.7, z
        // 6.6. Its 2 m obstacle ends 0.8 m short of its right neighbour's; the 0.6 m nudge narrows
        // that gap to 0.2 m.
        var moved = racks[7];
        Vector3 home = moved.transform.position;
        long warm = Stopwatch.GetTimestamp();
        // Bounded by time, not by count; i only alternates the rack's place.
        for (int i = 0; Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.5; i++)
        {
            grid.Scan();
            moved.transform.position = home + new Vector3((i & 1) == 0 ? 0.6f : 0f, 0f, 0f);
            grid.UpdateObject(moved);
            for (int k = 0; k < 20; k++) grid.FindPath(StreetPoint(random), ShopPoint(random), path);
        }
        // The loop can stop with the rack in either place, so the timed rescans need this reset.
        moved.transform.position = home;
        grid.Scan();

        // Full rescans.
        var rescan = new double[repeats];
        for (int i = 0; i < repeats; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            grid.Scan();
            rescan[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // A rack nudged to and fro, updated around its old and new places.
        var partial = new double[repeats];
        // Rounds -20 to -1 run untimed. Even rounds shift the rack and odd ones bring it home, so
        // each update follows a real move; the move itself stays outside the clock.
        for (int i = -20; i < repeats; i++)
        {
            moved.transform.position = home + new Vector3((i & 1) == 0 ? 0.6f : 0f, 0f, 0f);
            long t0 = Stopwatch.GetTimestamp();
            grid.UpdateObject(moved);
            if (i >= 0) partial[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        moved.transform.position = home;
        grid.Scan();

        // Paths between the street and points inside the shop, both ways.
        int searches = repeats * 10, failed = 0;
        var pathUs = new double[searches];
        // The first 50 searches are neither timed nor counted as failures. Points are drawn before
        // the clock starts, and the result list is reused.
        for (int i = -50; i < searches; i++)
        {
            Vector3 street = StreetPoint(random), shop = ShopPoint(random);
            (Vector3 a, Vector3 b) = (i & 1) == 0 ? (street, shop) : (shop, street);
            long t0 = Stopwatch.GetTimestamp();
            bool found = grid.FindPath(a, b, path);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (i < 0) continue;
            pathUs[i] = us;
            if (!found) failed++;
        }

        // Forty agents walking: the cost of one frame of movement.
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject($"Walker{i}");
            // Starts spread from x -8 to 19.3 in three lanes at z -6, -5 and -4, all on the
            // street.
            go.transform.position = new Vector3(-8f + 0.7f * i, 0f, -6f + (i % 3));
            var agent = go.AddComponent<NavAgent>(a => a.speed = 1.2f);
            // The pattern repeats after 20 agents, so walkers 0 and 20 share the goal (1, 1.2).
            agent.destination = new Vector3(1f + (i % 10), 0f, 1.2f + (i % 4) * 2f);
            agents.Add(agent);
        }
        host.RunFor(0.5f);
        const int frames = 600;
        long m0 = Stopwatch.GetTimestamp();
        // Counts this thread's allocations only. The integer division below drops fractions, so a
        // total under 600 bytes prints as 0.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        // Times the whole host step, so the figure includes whatever else the scene does in a
        // frame.
        for (int f = 0; f < frames; f++) host.Step();
        double frameUs = Stopwatch.GetElapsedTime(m0).TotalMicroseconds / frames;
        long frameAlloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / frames;
        int walking = agents.Count(a => a.hasPath);

        double rescanMs = Median(rescan), partialMs = Median(partial), path50 = Median(pathUs);
        Console.WriteLine(string.Join(' ',
            "nav-rescan",
            FormattableString.Invariant($"rescan_ms={rescanMs:0.000}"),
            FormattableString.Invariant($"partial_ms={partialMs:0.000}"),
            FormattableString.Invariant($"first_scan_ms={firstScanMs:0.0}"),
            FormattableString.Invariant($"path_us={path50:0.0}"),
            FormattableString.Invariant($"path_p99_us={Percentile(pathUs, 0.99):0.0}"),
            FormattableString.Invariant($"path_max_us={pathUs.Max():0.0}"),
            FormattableString.Invariant($"frame_us_40_agents={frameUs:0.0}"),
            FormattableString.Invariant($"frame_alloc_bytes={frameAlloc}"),
            FormattableString.Invariant($"rescan_vs_target={rescanMs / TargetRescanMs:0.000}"),
            FormattableString.Invariant($"partial_vs_rescan={partialMs / rescanMs:0.000}"),
            FormattableString.Invariant($"cells={grid.width}x{grid.depth}"),
            FormattableString.Invariant($"walkable={walkable}"),
            FormattableString.Invariant($"objects={host.scene.AllObjects().Count()}"),
            FormattableString.Invariant($"failed_paths={failed}"),
            FormattableString.Invariant($"walking={walking}/40")));
        // A median of 4.9 ms with no failed path gives 0; 5.1 ms, or a single failed path, gives
        // 1. The other figures are only reported.
        return rescanMs <= TargetRescanMs && failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Both point ranges stay 0.5 m inside the floor edges. A point may still fall inside a rack or
    /// lamp post, and the search from or to it must succeed all the same for the run to pass.
    /// </summary>
    private static Vector3 StreetPoint(SceneRandom random) => new(random.Range(-8.5f, 20.5f), 0f, random.Range(-7.5f, -0.5f));
    private static Vector3 ShopPoint(SceneRandom random) => new(random.Range(0.5f, 11.5f), 0f, random.Range(0.5f, 9.5f));

    /// <summary>
    /// Fills the caller's list in a fixed order; Run picks a rack by index, so adding racks earlier
    /// changes which one moves.
    /// </summary>
    private static NavGrid BuildWorld(List<GameObject> racks)
    {
        var grid = new GameObject("Navigation").AddComponent<NavGrid>();
        grid.floorMask = LayerMask.Of(FloorLayer);

        // Street and pavement in front (z < 0), the shop floor behind its front wall (0 ≤ z ≤ 10).
        Slab("Street", -9f, -8f, 21f, -4f, 0f);
        // Lies 0.12 m above the street, so each path from the street into the shop has to climb
        // this kerb.
        Slab("Pavement", -9f, -4f, 21f, 0f, 0.12f);
        Slab("ShopFloor", 0f, 0f, 12f, 10f, 0.12f);

        // Walls with a 2 m door in the front; the right wall is the closed expansion.
        Block("FrontLeft", 2.5f, 0.1f, 5f, 0.2f, 3f, 0f);
        // Spans x 7 to 12 while the left part spans 0 to 5, leaving x 5 to 7 as the only way in.
        Block("FrontRight", 9.5f, 0.1f, 5f, 0.2f, 3f, 0f);
        Block("Back", 6f, 9.9f, 12f, 0.2f, 3f, 0f);
        Block("Left", 0.1f, 5f, 0.2f, 10f, 3f, 0f);
        Block("ExpansionWall", 11.9f, 5f, 0.2f, 10f, 3f, 0f);
        Block("Counter", 9.8f, 1.6f, 2.4f, 0.7f, 1f, 0f);

        // Twenty racks: four rows of three in the middle, four along each side wall.
        float[] rowZ = { 3f, 4.8f, 6.6f, 8.4f };
        foreach (float z in rowZ)
            for (int i = 0; i < 3; i++)
                racks.Add(Rack($"Rack{racks.Count}", 2.9f + 2.8f * i, z, 0f));
        for (int i = 0; i < 4; i++)
        {
            racks.Add(Rack($"Rack{racks.Count}", 0.6f, 2.2f + 1.9f * i, 90f));
            // The last rack is turned 75 degrees, which gives the scan an obstacle that is not
            // aligned with the axes.
            racks.Add(Rack($"Rack{racks.Count}", 11.4f, 3.4f + 1.6f * i, i == 3 ? 75f : 90f));
        }

        // Boxes lying about (interactable layer) and lamp posts on the pavement.
        for (int i = 0; i < 30; i++)
        {
            var box = new GameObject($"Box{i}") { layer = 8 };
            // Three rows of ten: box 17 stands at x 3.45, z 1.0. The 0.35 m spacing is less than
            // the 0.4 m width, so neighbours overlap.
            box.transform.position = new Vector3(1f + (i % 10) * 0.35f, 0.3f, 0.6f + (i / 10) * 0.4f);
            box.AddComponent<BoxCollider>(c => c.size = new Vector3(0.4f, 0.3f, 0.3f));
        }
        for (int i = 0; i < 6; i++)
        {
            var post = new GameObject($"Lamp{i}") { layer = ObstacleLayer };
            post.transform.position = new Vector3(-7f + 5.5f * i, 2f, -3.6f);
            post.AddComponent<CapsuleCollider>(c => { c.radius = 0.1f; c.height = 4f; });
        }
        return grid;
    }

    private static void Slab(string name, float x0, float z0, float x1, float z1, float top)
    {
        var go = new GameObject(name) { layer = FloorLayer, isStatic = true };
        // The box is 0.2 m thick, so its centre sits 0.1 m below the wanted surface: top 0.12
        // gives a centre at 0.02. Corners must be passed low before high, or the size turns
        // negative.
        go.transform.position = new Vector3((x0 + x1) * 0.5f, top - 0.1f, (z0 + z1) * 0.5f);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(x1 - x0, 0.2f, z1 - z0));
    }

    private static GameObject Block(string name, float x, float z, float w, float d, float h, float yaw)
    {
        var go = new GameObject(name) { layer = ObstacleLayer, isStatic = true };
        // Stands the block on the 0.12 m shop floor: a 3 m wall reaches from 0.12 to 3.12.
        go.transform.position = new Vector3(x, 0.12f + h * 0.5f, z);
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(w, h, d));
        return go;
    }

    /// <summary>A rack: shelves of products on layer 0 and an obstacle child on the obstacle layer.</summary>
    private static GameObject Rack(string name, float x, float z, float yaw)
    {
        // Each rack makes 54 objects: the root, 4 shelves, 48 items and one obstacle. Moving the
        // root carries the obstacle along, which is why Run can nudge and update the root alone.
        var root = new GameObject(name);
        root.transform.position = new Vector3(x, 0.12f, z);
        root.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        for (int s = 0; s < 4; s++)
        {
            var shelf = new GameObject($"Shelf{s}", root.transform);
            shelf.transform.localPosition = new Vector3(0f, 0.3f + 0.45f * s, 0f);
            shelf.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 0.04f, 0.5f));
            for (int k = 0; k < 12; k++)
            {
                var item = new GameObject($"Item{k}", shelf.transform);
                item.transform.localPosition = new Vector3(-0.8f + 0.145f * k, 0.1f, 0f);
                item.AddComponent<BoxCollider>(c => c.size = new Vector3(0.1f, 0.16f, 0.1f));
            }
        }
        var obstacle = new GameObject("AiCollider", root.transform) { layer = ObstacleLayer };
        obstacle.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        // The footprint is slightly larger than the 1.8 by 0.5 m shelves, so this one box covers
        // the floor area of the whole rack.
        obstacle.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1.8f, 0.6f));
        return root;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Takes the nearest sorted value without averaging: for 200 values the median is index 100,
    /// and for 2000 the 0.99 quantile is index 1979. Sorting a copy leaves the samples in measured
    /// order. The array must not be empty, and q must lie between 0 and 1.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * (sorted.Length - 1) + 0.5))];
    }
}
