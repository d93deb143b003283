using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.World;

namespace CornerShop.Bench;

/// <summary>
/// Damages a real save many ways and loads each into the real game headless, beside the good save as its backup:
/// counts crashes (an exception out of the game), hangs (a load that takes longer than the limit) and silent accepts
/// (the running game holds nonsense: an unknown product, rack or box kind, a pose or amount that is not a number,
/// a count beyond its slots, a clock outside the day, more racks or boxes than the shop holds, a rack twice).
/// <para>With <c>--kills N</c> it runs the kill trial instead: a child game saving over and over is killed with
/// SIGKILL N times at random moments; after each kill the save must read and the next start must load it.</para>
/// <para>With <c>--bounds</c> it times the load of the largest saves the check lets through against the real one.</para>
/// <para>Usage: <c>save-fuzz [--mutations N] [--seed N] [--kills N] [--bounds]</c> (2000 mutations, seed 1).</para>
/// </summary>
public sealed class SaveFuzzBenchmark : IBenchmark
{
    private const int Frames = 150;
    private const float HangSeconds = 10f;

    public string name => "save-fuzz";
    public string description => "mutated saves loaded into the real game (crashes, hangs, silent accepts); --kills N: kill-during-save trial";

    public int Run(string[] args)
    {
        int mutations = 2000, seed = 1, kills = 0;
        string? writer = null;
        bool bounds = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            int Number() => int.Parse(next ?? throw new ArgumentException($"{args[i]} needs a value"), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--mutations": mutations = Number(); i++; break;
                case "--seed": seed = Number(); i++; break;
                case "--kills": kills = Number(); i++; break;
                case "--save-loop": writer = next; i++; break;
                case "--bounds": bounds = true; break;
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        if (writer != null) return SaveKillTrial.SaveForever(writer);
        if (kills > 0) return SaveKillTrial.Run(kills, seed);
        if (bounds) return Bounds();
        return Fuzz(mutations, seed);
    }

    private static int Fuzz(int count, int seed)
    {
        var clock = Stopwatch.StartNew();
        byte[] save = MakeRealSave();
        var mutations = new SaveMutations(save, seed);
        int crashes = 0, hangs = 0, silent = 0, repaired = 0, setAside = 0, asSaved = 0;
        var notes = new List<string>();
        double slowest = 0;
        for (int i = 0; i < count; i++)
        {
            var m = mutations.Next();
            var (outcome, seconds) = LoadWithLimit(m.bytes, save);
            slowest = Math.Max(slowest, seconds);
            switch (outcome.kind)
            {
                case "crash": crashes++; notes.Add($"crash #{i} {m.kind} ({m.description}): {outcome.detail}"); break;
                case "hang": hangs++; notes.Add($"hang #{i} {m.kind} ({m.description})"); break;
            }
            if (outcome.kind is "crash" or "hang")
            {
                if (outcome.kind == "hang") break; // the game thread still runs: the rest would not be measured fairly
                continue;
            }
            if (outcome.nonsense != null || m.nonsense && outcome.kind == nameof(LoadOutcome.Save) && outcome.repairs == 0)
            {
                silent++;
                notes.Add($"silent accept #{i} {m.kind} ({m.description}): {outcome.nonsense ?? "loaded unrepaired"}");
            }
            if (outcome.kind == nameof(LoadOutcome.Save)) { asSaved++; if (outcome.repairs > 0) repaired++; }
            else setAside++;
        }
        Console.WriteLine(string.Join(' ', "save-fuzz",
            $"mutations={count}", $"crashes={crashes}", $"hangs={hangs}", $"silent_accepts={silent}",
            $"loaded={asSaved}", $"repaired={repaired}", $"set_aside={setAside}",
            string.Create(CultureInfo.InvariantCulture, $"slowest_load_s={slowest:F2}"),
            string.Create(CultureInfo.InvariantCulture, $"wall_s={clock.Elapsed.TotalSeconds:F1}")));
        foreach (var n in notes.Take(20)) Console.WriteLine("  " + n);
        return crashes == 0 && hangs == 0 && silent == 0 ? 0 : 1;
    }

    /// <summary>
    /// The time of the fuzz's load (150 frames) for the real save and for the largest saves the check lets through:
    /// as many racks as the shop holds piled at nearly one pose, as many boxes at one pose.
    /// </summary>
    private static int Bounds()
    {
        byte[] save = MakeRealSave();
        var record = SaveSerializer.Deserialize<ShopData>(save);
        var racks = record.DeepCopy();
        while (racks.racksData.Count < SaveRepair.MaxRacks)
        {
            var r = racks.racksData[0].DeepCopy();
            r.transformData.posX += 0.01f * racks.racksData.Count;
            racks.racksData.Add(r);
        }
        var boxes = record.DeepCopy();
        while (boxes.boxesData.Count < SaveRepair.MaxBoxes) boxes.boxesData.Add(boxes.boxesData[0]);
        var results = new List<string>();
        foreach (var (label, bytes) in new[] { ("real", save), ("racks_at_cap", SaveSerializer.Serialize(racks)), ("boxes_at_cap", SaveSerializer.Serialize(boxes)) })
        {
            Load(bytes, save); // warm
            var watch = Stopwatch.StartNew();
            var outcome = Load(bytes, save);
            results.Add(string.Create(CultureInfo.InvariantCulture, $"{label}_s={watch.Elapsed.TotalSeconds:F2}({outcome.kind})"));
        }
        Console.WriteLine("save-bounds frames=" + Frames + " " + string.Join(' ', results));
        return 0;
    }

    private sealed record LoadResult(string kind, int repairs, string? nonsense, string? detail);

    /// <summary>Loads on a worker thread so that a load that never ends is seen as a hang.</summary>
    private static (LoadResult result, double seconds) LoadWithLimit(byte[] bytes, byte[] backup)
    {
        LoadResult? result = null;
        var watch = Stopwatch.StartNew();
        var thread = new Thread(() =>
        {
            try { result = Load(bytes, backup); }
            catch (Exception e) { result = new LoadResult("crash", 0, null, $"{e.GetType().Name}: {e.Message}"); }
        }, 64 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(HangSeconds))) return (new LoadResult("hang", 0, null, null), watch.Elapsed.TotalSeconds);
        return (result!, watch.Elapsed.TotalSeconds);
    }

    /// <summary>The game started on a data folder holding <paramref name="bytes"/> as its save and the good save as its backup.</summary>
    private static LoadResult Load(byte[] bytes, byte[] backup)
    {
        string folder = Directory.CreateTempSubdirectory("cornershop-fuzz-").FullName;
        int repairs = 0;
        void Count(LogEntry e)
        {
            // Repairs of the save check, and the order system's own notice for orders it drops.
            if (e.message.StartsWith("save repaired: ", StringComparison.Ordinal) || e.message.Contains("no longer sold", StringComparison.Ordinal)) repairs++;
        }
        EngineLog.Logged += Count;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), bytes);
            File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName + DataReader_Writer.BackupSuffix), backup);
            using var host = new GameHost(s => GameWorld.Build(s, new GameSetup { seed = 3 }), new GameHostOptions { seed = 3, dataFolder = folder });
            for (int f = 0; f < Frames; f++) host.Step();
            var dm = DataManager.Instance!;
            if (!dm.worldBuilt) return new LoadResult("crash", repairs, null, "the world was not built");
            string kind = dm.dataReader.loadOutcome.ToString();
            return new LoadResult(kind, repairs, Nonsense(dm), null);
        }
        finally
        {
            EngineLog.Logged -= Count;
            Application.ResetForTests();
            Application.UseDataFolder(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>What the running game holds that no game can hold, or null.</summary>
    internal static string? Nonsense(DataManager dm)
    {
        var d = dm.shopData;
        bool Product(ItemType t) => dm.GetItemPricingData(t).itemType == t && t is not (ItemType.None or ItemType.Furniture);
        bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        if (!float.IsFinite(d.playerData.userCash) || d.playerData.userCash < 0) return $"cash {d.playerData.userCash}";
        if (d.playerData.userLevel < 1 || d.playerData.userLevel > dm.Data.userXpData.levelWiseXP.Length) return $"level {d.playerData.userLevel}";
        if (!float.IsFinite(d.playerData.userXps)) return "experience";
        if (!Enum.IsDefined(d.tutorialData.state)) return $"tutorial state {(int)d.tutorialData.state}";
        if (d.latestLicenseIndex < 1 || d.latestLicenseIndex > dm.Data.economyData.productLicensesData.records.Length) return $"licence {d.latestLicenseIndex}";
        if (d.dayStats.hours is < 0 or > 23 || d.dayStats.minutes is < 0 or > 59) return $"clock {d.dayStats.hours}:{d.dayStats.minutes}";
        if (!float.IsFinite(d.dayStats.income)) return "income";
        foreach (var p in d.userItemsPricingData)
            if (!float.IsFinite(p.salePrice)) return $"price of {p.type}";
        if (d.userItemsPricingData.Length > SaveRepair.MaxPriceEntries) return $"{d.userItemsPricingData.Length} prices";
        var racks = RacksManager.instance?.racks ?? new List<Rack>();
        if (racks.Count > SaveRepair.MaxRacks) return $"{racks.Count} racks";
        for (int i = 0; i < racks.Count; i++)
        {
            var r = racks[i];
            if (!Finite(r.transform.position) || !Finite(r.transform.eulerAngles)) return $"rack {i} pose";
            for (int k = 0; k < i; k++)
                if (racks[k].rackData.type == r.rackData.type && Vector3.Distance(racks[k].transform.position, r.transform.position) < 0.01f
                    && Vector3.Distance(racks[k].transform.eulerAngles, r.transform.eulerAngles) < 0.01f)
                    return $"racks {k} and {i} at one pose";
            foreach (var h in r.shelvesHandlers)
            {
                if (h.shelfData.itemType != ItemType.None && !Product(h.shelfData.itemType)) return $"rack {i} holds product {(int)h.shelfData.itemType}";
                if (h.items.Count > h.capacity || h.shelfData.ItemQuantity > h.capacity) return $"rack {i} shelf over its slots";
            }
        }
        var boxes = BoxManager.instance?.Boxes ?? new List<Box>();
        if (boxes.Count > SaveRepair.MaxBoxes) return $"{boxes.Count} boxes";
        foreach (var b in boxes)
        {
            if (!Finite(b.transform.position)) return "box pose";
            if (!b.boxData.isCrate && b.boxData.productType != ItemType.None && !Product(b.boxData.productType)) return $"box of product {(int)b.boxData.productType}";
            if (!float.IsFinite(b.boxData.xRotation)) return "box tilt";
        }
        var orders = CornerShop.Shop.OrderSystem.instance?.orders ?? d.orderData;
        foreach (var o in orders)
        {
            if (!o.isCrate && !Product(o.ItemType)) return $"order of product {(int)o.ItemType}";
            if (o.bulkQuantitiy is < 1 or > CornerShop.Shop.OrderSystem.MaxBulkQuantity) return $"order of {o.bulkQuantitiy} packs";
        }
        if (orders.Count > SaveRepair.MaxOrders) return $"{orders.Count} orders";
        return null;
    }

    /// <summary>The save a real game writes: the busy-day shop with the new game's boxes and an order on the way.</summary>
    internal static byte[] MakeRealSave()
    {
        string folder = Directory.CreateTempSubdirectory("cornershop-fuzz-base-").FullName;
        try
        {
            using (var host = new GameHost(s => GameWorld.Build(s, new GameSetup { seed = 3, scenario = BusyDay.Name }),
                       new GameHostOptions { seed = 3, dataFolder = folder }))
            {
                host.RunUntil(() => DataManager.Instance is { worldBuilt: true, dataLoaded: true }, 30f);
                host.RunFor(5f);
                host.Quit();
            }
            string path = Path.Combine(folder, DataReader_Writer.FileName);
            var record = SaveSerializer.Read<ShopData>(path);
            var template = GameContent.Load(Application.contentPath).newGameData;
            record.boxesData.AddRange(template.boxesData);
            record.orderData.Add(new OrderDatum { ItemType = ItemType.Salt, bulkQuantitiy = 2, durationInSeconds = 40, energy = 2, startingDateTime = DateTime.Now });
            return SaveSerializer.Serialize(record);
        }
        finally
        {
            Application.ResetForTests();
            Application.UseDataFolder(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
