using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Tests.Data;

/// <summary>A real game-data scene on a manual clock, over a temporary data folder (or none).</summary>
internal sealed class DataScene : IDisposable
{
    public static readonly GameContent Content = GameContent.Load(Application.contentPath);
    public static readonly DateTime Now = new(2026, 5, 17, 18, 30, 0, DateTimeKind.Local);

    public DataScene(string? folder, Action<Scene>? extra = null, float frameTime = 0.01f)
    {
        EngineLog.Clear();
        Application.wallClock = () => Now;
        this.folder = folder;
        host = new GameHost(s =>
        {
            DataSetup.Build(s, Content);
            extra?.Invoke(s);
        }, new GameHostOptions { dataFolder = folder, frameTime = frameTime });
    }

    public readonly GameHost host;
    public readonly string? folder;
    public DataManager dm => DataManager.Instance!;
    public string savePath => Path.Combine(folder!, DataReader_Writer.FileName);
    public double time => host.scene.clock.unscaledTime;

    /// <summary>Runs until saving is armed (the world has been built half a second before).</summary>
    public DataScene Armed()
    {
        Assert.True(host.RunUntil(() => dm.dataLoaded, 5f), "saving was never armed");
        return this;
    }

    public ShopData ReadSave() => SaveSerializer.Read<ShopData>(savePath);

    public void Dispose()
    {
        host.Dispose();
        Application.ResetForTests();
    }
}

/// <summary>A temporary data folder, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "cornershop-save-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public string File(string name) => Path.Combine(path, name);

    public void Write(ShopData data, string name = DataReader_Writer.FileName) => System.IO.File.WriteAllBytes(File(name), SaveSerializer.Serialize(data));

    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { }
    }
}

/// <summary>Subscribes to the data-loaded event when it starts, as the world's systems do, and notes when it was called.</summary>
internal sealed class LoadProbe : Component
{
    public string label = "";
    public List<(string label, double time)> calls = new();

    protected internal override void Start() => DataManager.Instance!.OnDataLoad += () => calls.Add((label, scene.clock.unscaledTime));
}

internal sealed class FakeRacks : IRacksSaveSource
{
    public List<RackDatum> racks = new();
    public int gathered;
    public int liveRackCount => racks.Count;

    public void AppendRacks(List<RackDatum> racksData)
    {
        gathered++;
        foreach (var r in racks) racksData.Add(r.DeepCopy());
    }
}

internal sealed class FakeBoxes : IBoxesSaveSource
{
    public List<BoxDatum> boxes = new();
    public int liveBoxCount => boxes.Count;
    public void AppendBoxes(List<BoxDatum> boxesData) => boxesData.AddRange(boxes);
}

internal sealed class FakeOrders : IOrdersSaveSource
{
    public List<OrderDatum> orders = new();
    public List<string> calls = new();
    public int liveOrderCount => orders.Count;

    public void SaveCurrentOrderStatus()
    {
        calls.Add("status");
        if (orders.Count > 0)
        {
            var head = orders[0];
            head.durationInSeconds = 17; // the countdown had 17 s left
            orders[0] = head;
        }
    }

    public void AppendOrders(List<OrderDatum> orderData)
    {
        calls.Add("append");
        orderData.AddRange(orders);
    }

    public void ClearOrder()
    {
        calls.Add("clear");
        orders.Clear();
    }
}
