using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Bench;

/// <summary>
/// The engine's core loop under load: 2,000 components updating every frame and 200 boxes dropped into a walled
/// pen where they fall, pile up and settle, stepped for 3,000 frames of 1/60 s on the headless host.
/// </summary>
public sealed class SimCoreBenchmark : IBenchmark
{
    private const int Components = 2000;
    private const int Boxes = 200;
    private const int Frames = 3000;
    private const float FrameTime = 1f / 60f;

    public string name => "sim-core";
    public string description => "2,000 updating components and 200 falling, piling boxes for 3,000 frames";

    public int Run(string[] args)
    {
        // A short run first, so the timed one measures the loop rather than the JIT compiler.
        using (var warm = new GameHost(Build, new GameHostOptions { seed = 7, frameTime = FrameTime }))
            for (int i = 0; i < 200; i++) warm.Step();

        using var host = new GameHost(Build, new GameHostOptions { seed = 7, frameTime = FrameTime });
        host.Step(); // starts every component

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) host.Step();
        clock.Stop();

        double wall = clock.Elapsed.TotalSeconds;
        double simulated = Frames * FrameTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sim-core ms_per_frame={wall * 1000.0 / Frames:F3} realtime_ratio={simulated / wall:F1}"));
        return 0;
    }

    private static void Build(Scene scene)
    {
        Collider("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        // A 3 x 3 pen so the boxes pile up instead of spreading out.
        Collider("North", new Vector3(0, 1.5f, 1.6f), new Vector3(3.4f, 3, 0.2f));
        Collider("South", new Vector3(0, 1.5f, -1.6f), new Vector3(3.4f, 3, 0.2f));
        Collider("East", new Vector3(1.6f, 1.5f, 0), new Vector3(0.2f, 3, 3.4f));
        Collider("West", new Vector3(-1.6f, 1.5f, 0), new Vector3(0.2f, 3, 3.4f));

        var random = scene.random;
        for (int i = 0; i < Boxes; i++)
        {
            int layer = i / 25, slot = i % 25;
            var go = new GameObject("Box" + i);
            go.transform.position = new Vector3(-1.2f + slot % 5 * 0.6f, 1f + layer * 0.7f, -1.2f + slot / 5 * 0.6f)
                                    + new Vector3(random.Range(-50, 51), 0, random.Range(-50, 51)) * 0.001f;
            go.transform.rotation = Rotation.Euler(0, random.Range(0, 90), 0);
            go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.4f, 0.3f, 0.4f));
            go.AddComponent<Rigidbody>();
        }

        var holder = new GameObject("Props");
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("Prop" + i, holder.transform);
            go.transform.localPosition = new Vector3(i % 50, 5, i / 50);
            go.AddComponent<Bobbing>(b => b.phase = i * 0.01f);
        }
    }

    private static void Collider(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>(c => c.size = size);
    }

    /// <summary>A typical small per-frame behaviour: a timer and a transform moved every frame.</summary>
    private sealed class Bobbing : Component
    {
        public float phase;
        private Vector3 _home;
        private float _t;

        protected override void Start() => _home = transform.localPosition;

        protected override void Update()
        {
            _t += Time.deltaTime;
            transform.localPosition = _home + new Vector3(0, 0.1f * MathF.Sin(_t * 2f + phase), 0);
        }
    }
}
