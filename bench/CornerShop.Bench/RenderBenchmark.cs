using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CornerShop.Desktop;
using CornerShop.Engine;
using CornerShop.World;
using Raylib_cs;
using EColor = CornerShop.Engine.Color;
using EMesh = CornerShop.Engine.Mesh;

namespace CornerShop.Bench;

/// <summary>
/// The game's renderer drawing the shop with 6,000 products of 40 looks on its shelves, against a bare loop that
/// draws the same objects with one <c>DrawMeshInstanced</c> per look from ready-made matrices. 
/// All in one window at 1280×720, from the player's view and from an overview of the whole floor.
/// Each quality level prints one line: the game's renderer as it runs at that level (shadow maps, surfaces,
/// occlusion, coarse meshes for small far objects) against the same baseline, per view (the median of three rounds
/// measured in turns with the baseline), and the worse of the two ratios. The baseline draws with the renderer's own
/// lit program, without shadows.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string name => "render";
    public string description => "scene renderer vs a bare instanced loop, 6,000 products (needs a display)";

    private const int DefaultProducts = 6000;
    private const int Looks = 40;

    public int Run(string[] args)
    {
        // Arguments: [frames] [products]
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 100;
        int products = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p >= 0 ? p : DefaultProducts;
        if (!DisplayCheck.CanOpenDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        using var host = new GameHost(GameWorld.Build, new GameHostOptions { seed = 3 });
        // The saved game's racks depend on the player's progress; the benchmark stands its own shelving on the
        // rack spots so the product count does not change with the new-game template.
        var shelving = new GameObject("BenchShelving") { isStatic = true };
        for (int i = 0; i < ShopLayout.RackSpots.Length; i++)
            ShopBuilder.BuildPlaceholderRack(shelving.transform, $"Bench rack {i + 1}", ShopLayout.RackSpots[i].position, ShopLayout.RackSpots[i].yaw);
        int placed = StockShelves(host.scene, products);
        host.Step();
        var camera = Camera.main!;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "CornerShop render benchmark");
        Raylib.SetTargetFPS(0);
        var fonts = FontSet.Load();
        var renderer = new SceneRenderer(fonts);
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var bare = new BareInstanced(host.scene, renderer.shaders);

        var views = new (string name, Vector3 position, Quaternion rotation)[]
        {
            ("player", camera.transform.position, camera.transform.rotation),
            ("overview", new Vector3(0.5f, 3.0f, 0.3f), Rotation.LookRotation(new Vector3(-1.2f, 0.6f, 7f) - new Vector3(0.5f, 3.0f, 0.3f))),
        };
        var overviewGo = new GameObject("BenchCamera");
        var overviewCam = overviewGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = camera.fieldOfView;
            c.priority = -100;
            c.farClip = camera.farClip;
        });
        host.Step();

        // Each level from each view, the game's renderer and the bare baseline measured in turns (three rounds of
        // each), so a machine busy with other work slows both alike; the figure is the median of the rounds' ratios.
        const int Rounds = 3;
        for (int level = 0; level < QualityPreset.All.Length; level++)
        {
            renderer.qualityOverride = level;
            var line = new System.Text.StringBuilder();
            RenderStats stats = default;
            double worst = 0;
            for (int v = 0; v < views.Length; v++)
            {
                overviewGo.transform.SetPositionAndRotation(views[v].position, views[v].rotation);
                overviewCam.priority = 100;
                // Enough frames first for the moved camera's shapes to settle into the static shadow map.
                Measure(SceneRenderer.SettleFrames + 5, () => renderer.Draw(host.scene, overviewCam, screen));
                var ratios = new double[Rounds];
                double gameMs = 0, baseMs = 0;
                for (int r = 0; r < Rounds; r++)
                {
                    double g = Measure(frames, () => renderer.Draw(host.scene, overviewCam, screen));
                    stats = renderer.stats;
                    double b = Measure(frames, () => bare.Draw(host.scene, overviewCam, instanced: true));
                    ratios[r] = g / b;
                    gameMs += g / Rounds;
                    baseMs += b / Rounds;
                }
                Array.Sort(ratios);
                double ratio = ratios[Rounds / 2];
                worst = Math.Max(worst, ratio);
                line.Append(string.Create(CultureInfo.InvariantCulture,
                    $" {views[v].name}_ms={gameMs:0.00} {views[v].name}_baseline_ms={baseMs:0.00} {views[v].name}_ratio={ratio:0.00}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render quality={QualityPreset.For(level).name} ratio={worst:0.00}{line} shadow_map={renderer.shadows.staticSize} draws={stats.drawCalls} objects={bare.objects} products={placed} looks={Looks}"));
        }

        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Average milliseconds of a whole frame (begin, draw, end and swap) after a warm-up.</summary>
    private static double Measure(int frames, Action draw)
    {
        var sw = new Stopwatch();
        double total = 0;
        for (int i = 0; i < frames + 20; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            sw.Stop();
            if (i >= 20) total += sw.Elapsed.TotalMilliseconds;
        }
        return total / frames;
    }

    /// <summary>Puts product-sized boxes, cans and fruit of 40 looks in rows on every shelf board of the shop.</summary>
    private static int StockShelves(Scene scene, int count)
    {
        var shelves = scene.AllObjects().Where(o => o.name.StartsWith("Shelf ", StringComparison.Ordinal) && o.GetComponent<MeshRenderer>() != null)
            .Select(o => o.GetComponent<MeshRenderer>()!.bounds).ToList();
        var looks = Enumerable.Range(0, Looks).Select(i => (
            kind: (i % 3) switch { 0 => MeshKind.Box, 1 => MeshKind.Cylinder, _ => MeshKind.Sphere },
            color: HueColor(i / (float)Looks),
            size: (i % 3) switch
            {
                0 => new Vector3(0.07f, 0.14f + 0.01f * (i % 5), 0.05f),
                1 => new Vector3(0.065f, 0.12f + 0.01f * (i % 4), 0.065f),
                _ => new Vector3(0.07f, 0.07f, 0.07f),
            })).ToArray();
        var root = new GameObject("Products");
        int n = 0;
        const float step = 0.08f;
        for (int pass = 0; n < count && pass < 4; pass++)
            foreach (var b in shelves)
            {
                float top = b.max.Y;
                bool alongX = b.size.X > b.size.Z;
                float length = alongX ? b.size.X : b.size.Z, depth = alongX ? b.size.Z : b.size.X;
                int across = (int)((length - 0.04f) / step), deep = Math.Max(1, (int)((depth - 0.02f) / step));
                for (int d = pass; d < deep && n < count; d += 4)
                    for (int a = 0; a < across && n < count; a++)
                    {
                        var look = looks[(a / 6 + d * 7 + (int)(top * 10)) % Looks];
                        float u = -length / 2 + 0.04f + (a + 0.5f) * step, v = -depth / 2 + 0.01f + (d + 0.5f) * step;
                        var go = new GameObject("Product", root.transform);
                        go.transform.position = b.center + (alongX ? new Vector3(u, 0, v) : new Vector3(v, 0, u)) with { Y = top + look.size.Y / 2 };
                        go.transform.localScale = look.size;
                        go.AddComponent<MeshRenderer>(r =>
                        {
                            r.mesh = look.kind;
                            r.color = look.color;
                        });
                        n++;
                    }
            }
        return n;
    }

    private static EColor HueColor(float h)
    {
        float r = MathF.Abs(h * 6 - 3) - 1, g = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        return new EColor(0.25f + 0.7f * Math.Clamp(r, 0, 1), 0.25f + 0.7f * Math.Clamp(g, 0, 1), 0.25f + 0.7f * Math.Clamp(b, 0, 1));
    }

    /// <summary>
    /// The baseline: every renderer of the scene grouped by shape and colour once, with its matrices computed once,
    /// drawn each frame with one bare <c>DrawMeshInstanced</c> per group (or one <c>DrawMesh</c> per object), with the
    /// renderer's own shader and lighting; no scene walk, no culling, no merging, no text.
    /// </summary>
    private sealed unsafe class BareInstanced
    {
        private readonly LitShaders _shaders;
        private readonly List<(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Matrix4x4[] matrices)> _groups = new();

        public int objects { get; }

        public BareInstanced(Scene scene, LitShaders shaders)
        {
            _shaders = shaders;
            var meshes = new Dictionary<EMesh, Raylib_cs.Mesh>();
            foreach (var g in MeshRenderer.AllIn(scene).Where(r => r.visible && r.mesh != MeshKind.Custom).GroupBy(r => (r.mesh, r.color)))
            {
                var em = PrimitiveGeometry.For(g.Key.mesh);
                if (!meshes.TryGetValue(em, out var rm)) meshes[em] = rm = GpuMeshes.Upload(em.vertices, em.normals, em.colors, em.indices);
                var matrices = g.Select(r => RaylibSpace.Model(r.transform.localToWorldMatrix)).ToArray();
                _groups.Add((rm, g.Key.color.ToRaylib(), matrices));
                objects += matrices.Length;
            }
        }

        public void Draw(Scene scene, Camera cam, bool instanced)
        {
            Raylib.ClearBackground(scene.renderSettings.horizonColor.ToRaylib());
            Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
            Raylib.BeginMode3D(RaylibSpace.Camera(cam.transform.position, cam.transform.rotation, cam.fieldOfView));
            _shaders.SetLighting(scene.renderSettings, cam.transform.position, new LightFrame { fogDensity = QualityPreset.Medium.fogDensity });
            foreach (var (mesh, color, matrices) in _groups)
            {
                if (instanced)
                {
                    _shaders.SetColor(ref _shaders.instancedMaterial, color);
                    fixed (Matrix4x4* p = matrices) Raylib.DrawMeshInstanced(mesh, _shaders.instancedMaterial, p, matrices.Length);
                }
                else
                {
                    _shaders.SetColor(ref _shaders.plainMaterial, color);
                    foreach (var m in matrices) Raylib.DrawMesh(mesh, _shaders.plainMaterial, m);
                }
            }
            Raylib.EndMode3D();
        }
    }
}
