using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.World;

namespace CornerShop.Tests.Customers;

public sealed class BusyDayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-busy-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Application.ResetForTests();
        Application.UseDataFolder(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Start(string? scenario)
    {
        var setup = new GameSetup { seed = 5, scenario = scenario };
        _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 5, dataFolder = _folder, frameTime = 0.02f });
        Assert.True(_host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 10f), "the game did not load");
    }

    [Fact]
    public void The_busy_day_starts_open_past_the_tutorial_with_every_rack_stocked_full_and_customers_come_in()
    {
        File.WriteAllText(Path.Combine(_folder, DataReader_Writer.FileName), "not a save");
        Start(BusyDay.Name);
        var d = DataManager.Instance!.shopData;

        Assert.True(d.isOpened);
        Assert.True(d.dayStats.isWorkingHours);
        Assert.False(d.tutorialData.isTutorialActive);
        var racks = RacksManager.instance!.racks;
        Assert.Equal(BusyDay.Racks.Length, racks.Count);
        foreach (var rack in racks)
            foreach (var shelf in rack.shelvesHandlers)
            {
                Assert.NotEqual(ItemType.None, shelf.shelfData.itemType);
                Assert.True(shelf.capacity > 0 && shelf.shelfData.ItemQuantity == shelf.capacity,
                    $"{rack.rackData.type} shelf {shelf.shelfIndex}: {shelf.shelfData.ItemQuantity} of {shelf.capacity} {shelf.shelfData.itemType}");
            }

        Assert.True(_host!.RunUntil(() => AI_Manager.instance!.inShopCustomer.Count > 0, 60f), "no customer came in");
    }

    [Fact]
    public void The_command_line_knows_the_busy_day()
    {
        var r = CornerShop.Desktop.CommandLine.Parse(new[] { "--headless", "--scenario", BusyDay.Name });
        Assert.Null(r.error);
        Assert.Equal(BusyDay.Name, r.options!.scenario);
    }

    [Fact]
    public void Customers_about_a_busy_shop_keep_their_bodies_out_of_the_racks()
    {
        Start(BusyDay.Name);
        var host = _host!;
        var racks = RacksManager.instance!.racks;
        var customers = host.scene.FindAll<AIController>().ToList();
        // A walker's body (shoulders, the basket at its side) reaches this far from its centre.
        const float body = 0.22f;
        float closest = float.MaxValue;
        string where = "";
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            host.Step();
            if (frame % 5 != 0) continue;
            foreach (var ai in customers)
            {
                // Figures parked out of sight stand wherever they were put.
                if (!ai.gameObject.activeInHierarchy || ai.agent is not { solid: true }) continue;
                var p = ai.transform.position;
                foreach (var rack in racks)
                {
                    var b = rack.AiCollider.GetComponent<BoxCollider>()!.bounds;
                    float dx = MathF.Max(0, MathF.Max(b.min.X - p.X, p.X - b.max.X));
                    float dz = MathF.Max(0, MathF.Max(b.min.Z - p.Z, p.Z - b.max.Z));
                    float d = MathF.Sqrt(dx * dx + dz * dz);
                    if (d < closest) (closest, where) = (d, $"{ai.name} at {p} by {rack.rackData.type}");
                }
            }
        }
        Assert.True(closest >= body, $"a customer came within {closest:F2} m of a rack: {where}");
    }

    [Fact]
    public void Customers_about_a_busy_shop_walk_past_each_other_not_through()
    {
        Start(BusyDay.Name);
        var host = _host!;
        var customers = host.scene.FindAll<AIController>().ToList();
        // Two bodies this close share most of their width: one walking through the other, not brushing past.
        const float through = 0.3f;
        const float frameTime = 0.02f;
        // Frames each pair has been that close in a row; a pair that parts is dropped.
        var inside = new Dictionary<(AIController, AIController), int>();
        int longest = 0, lingering = 0;
        string who = "";
        for (int frame = 0; frame < 3 * 60 * 50; frame++)
        {
            host.Step();
            var seen = new HashSet<(AIController, AIController)>();
            var visible = customers.Where(c => c.gameObject.activeInHierarchy && c.agent is { solid: true }).ToList();
            for (int i = 0; i < visible.Count; i++)
                for (int j = i + 1; j < visible.Count; j++)
                {
                    NavAgent a = visible[i].agent!, b = visible[j].agent!;
                    // Two who both stand (in line, at a shelf) are not walking through anybody.
                    if (a.velocity == Vector3.Zero && b.velocity == Vector3.Zero) continue;
                    Vector3 pa = a.transform.position, pb = b.transform.position;
                    if (Vector2.Distance(new(pa.X, pa.Z), new(pb.X, pb.Z)) >= through) continue;
                    var pair = (visible[i], visible[j]);
                    seen.Add(pair);
                    int frames = inside.GetValueOrDefault(pair) + 1;
                    inside[pair] = frames;
                    if (frames > longest) (longest, who) = (frames, $"{visible[i].name} ({visible[i].currAction}) and {visible[j].name} ({visible[j].currAction}) about {pa}");
                }
            foreach (var (pair, frames) in inside.Where(p => !seen.Contains(p.Key)).ToList())
            {
                if (frames * frameTime > 0.2f) lingering++;
                inside.Remove(pair);
            }
        }
        // Walkers part within moments of meeting: at most a brush at a crowded spot, never a walk through.
        Assert.True(longest * frameTime <= 1f, $"{who} were inside each other for {longest * frameTime:F2} s");
        Assert.True(lingering <= 5, $"{lingering} times two customers stayed inside each other for more than 0.2 s");
    }
}
