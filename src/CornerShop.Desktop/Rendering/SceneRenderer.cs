using System.Numerics;
using System.Runtime.InteropServices;
using CornerShop.Engine;
using Raylib_cs;
using EMesh = CornerShop.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace CornerShop.Desktop;

/// <summary>Counts from the last drawn frame.</summary>
internal struct RenderStats
{
    public int renderers, culled, instancedBatches, singleDraws, staticChunks, transparent, outlines, labels;
    public override readonly string ToString() =>
        $"renderers={renderers} culled={culled} batches={instancedBatches} singles={singleDraws} static={staticChunks} transparent={transparent} outlines={outlines} labels={labels}";
}

/// <summary>
/// Draws a scene's <see cref="MeshRenderer"/>s and <see cref="TextLabel"/>s from its main camera: static scenery
/// merged (<see cref="StaticBatches"/>), everything else grouped by shape and colour and drawn instanced (a group
/// of one as a single draw), transparent shapes last from back to front, outlines as enlarged back faces, and
/// anything outside the view skipped by its bounds.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes _meshes = new();
    private readonly StaticBatches _statics = new();
    private readonly LabelRenderer _labels;
    private readonly Dictionary<MeshRenderer, Cached> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly List<MeshRenderer> _staticList = new();
    private readonly List<(MeshRenderer r, float distance)> _transparent = new();
    private readonly List<MeshRenderer> _outlines = new();
    private int _pruneVersion = -1;

    /// <summary>Objects smaller than this (bounding radius, metres) switch to coarse meshes beyond <see cref="lowDetailDistance"/>.</summary>
    public const float SmallObject = 0.3f;
    /// <summary>Metres from the camera beyond which small round objects use coarse meshes; infinity keeps full detail.</summary>
    public float lowDetailDistance = 3.5f;

    public LitShaders shaders { get; }
    public RenderStats stats;
    public StaticBatches statics => _statics;

    private sealed class Cached
    {
        public int version = int.MinValue;
        public MeshKind kind;
        public EMesh? custom;
        public Matrix4x4 model;
        public Bounds bounds;
        public float radius;
    }

    private readonly record struct BatchKey(EMesh mesh, uint color, bool unlit);

    private sealed class Batch
    {
        public RMesh gpu;
        public Raylib_cs.Color color;
        public bool unlit;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public int count;

        public void Add(in Matrix4x4 m)
        {
            if (count == matrices.Length) Array.Resize(ref matrices, count * 2);
            matrices[count++] = m;
        }
    }

    public SceneRenderer(FontSet fonts)
    {
        shaders = new LitShaders();
        _labels = new LabelRenderer(fonts);
    }

    /// <summary>Clears to the sky and draws the scene through <paramref name="camera"/> (nothing but sky without one).</summary>
    public void Draw(Scene scene, Camera? camera, Vector2 screenSize)
    {
        stats = default;
        var rs = scene.renderSettings;
        if (camera == null)
        {
            Raylib.ClearBackground(rs.skyColor.ToRaylib());
            return;
        }
        var ct = camera.transform;
        Vector3 camPos = ct.position;
        Quaternion camRot = ct.rotation;
        SkyPainter.Draw(rs, camera, screenSize);
        var frustum = camera.GetFrustum(screenSize);

        Rlgl.SetClipPlanes(camera.nearClip, camera.effectiveFarClip);
        Raylib.BeginMode3D(RaylibSpace.Camera(camPos, camRot, camera.fieldOfView));
        shaders.SetLighting(rs, camPos);

        Collect(scene, frustum, camPos);
        _statics.Sync(_staticList);
        stats.staticChunks = _statics.Draw(frustum, shaders);
        DrawBatches();
        DrawOutlines(camPos, camera.fieldOfView);
        _labels.Draw(TextLabel.AllIn(scene), frustum, camPos);
        stats.labels = _labels.drawn;
        DrawTransparent();

        Raylib.EndMode3D();
    }

    private void Collect(Scene scene, in Frustum frustum, Vector3 camPos)
    {
        foreach (var b in _activeBatches) b.count = 0;
        _activeBatches.Clear();
        _staticList.Clear();
        _transparent.Clear();
        _outlines.Clear();
        var all = MeshRenderer.AllIn(scene);
        stats.renderers = all.Count;
        PruneCache(scene, all.Count);

        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.visible) continue;
            // A see-through pane (a fridge door, a freezer lid) gets no rim: its hull would show through it as a
            // solid sheet over what it covers.
            if (r.outline && !r.transparent) _outlines.Add(r);
            if (r.gameObject.isStatic && !r.transparent)
            {
                _staticList.Add(r);
                continue;
            }
            var c = CacheFor(r);
            if (!frustum.Intersects(c.bounds))
            {
                stats.culled++;
                continue;
            }
            if (r.transparent)
            {
                _transparent.Add((r, Vector3.DistanceSquared(c.bounds.center, camPos)));
                continue;
            }
            // Small round things far away are drawn with the coarse mesh: nobody sees the facets, llvmpipe pays per vertex.
            EMesh? mesh = r.mesh == MeshKind.Custom ? r.customMesh
                : c.radius < SmallObject && Vector3.DistanceSquared(c.bounds.center, camPos) > lowDetailDistance * lowDetailDistance
                    ? PrimitiveGeometry.LowDetail(r.mesh)
                    : PrimitiveGeometry.For(r.mesh);
            if (mesh == null) continue;
            var key = new BatchKey(mesh, Pack(r.color), r.unlit);
            if (!_batches.TryGetValue(key, out var batch))
                _batches[key] = batch = new Batch { gpu = _meshes.For(mesh), color = r.color.ToRaylib(), unlit = r.unlit };
            if (batch.count == 0) _activeBatches.Add(batch);
            batch.Add(c.model);
        }
        // Colours that changed leave unused groups behind; drop them now and then.
        if (_batches.Count > 512)
            foreach (var (k, b) in _batches.ToList())
                if (b.count == 0) _batches.Remove(k);
    }

    private Cached CacheFor(MeshRenderer r)
    {
        if (!_cache.TryGetValue(r, out var c)) _cache[r] = c = new Cached();
        int v = r.transform.version;
        if (c.version != v || c.kind != r.mesh || !ReferenceEquals(c.custom, r.customMesh))
        {
            var m = r.transform.localToWorldMatrix;
            c.version = v;
            c.kind = r.mesh;
            c.custom = r.customMesh;
            c.model = RaylibSpace.Model(m);
            var lb = r.localBounds;
            c.bounds = Bounds.Transformed(lb.center, lb.size, m);
            c.radius = c.bounds.extents.Length();
        }
        return c;
    }

    private unsafe void DrawBatches()
    {
        foreach (var b in _activeBatches)
        {
            if (b.count == 1)
            {
                shaders.SetUnlit(false, b.unlit);
                shaders.SetColor(ref shaders.plainMaterial, b.color);
                Raylib.DrawMesh(b.gpu, shaders.plainMaterial, b.matrices[0]);
                stats.singleDraws++;
                continue;
            }
            shaders.SetUnlit(true, b.unlit);
            shaders.SetColor(ref shaders.instancedMaterial, b.color);
            fixed (Matrix4x4* p = b.matrices) Raylib.DrawMeshInstanced(b.gpu, shaders.instancedMaterial, p, b.count);
            stats.instancedBatches++;
        }
        shaders.SetUnlit(true, false);
        shaders.SetUnlit(false, false);
        shaders.SetColor(ref shaders.plainMaterial, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Each outlined shape again, a little larger, with only its back faces: a rim around the shape. The rim keeps
    /// its size on screen whatever the distance (see <see cref="OutlineRim"/>), so a shape under the nose is not
    /// buried in a thick band and a far one still shows its rim.
    /// </summary>
    private void DrawOutlines(Vector3 camPos, float fieldOfView)
    {
        if (_outlines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0); // cull front faces
        shaders.SetUnlit(false, true);
        foreach (var r in _outlines)
        {
            EMesh? mesh = r.mesh == MeshKind.Custom ? r.customMesh : PrimitiveGeometry.For(r.mesh);
            if (mesh == null) continue;
            var lb = r.localBounds;
            var toWorld = r.transform.localToWorldMatrix;
            float distance = Vector3.Distance(camPos, Vector3.Transform(lb.center, toWorld));
            float width = OutlineRim.WidthAt(r.outlineWidth, distance, fieldOfView);
            Vector3 world = lb.size * r.transform.lossyScale;
            Vector3 k = new(Grow(world.X, width), Grow(world.Y, width), Grow(world.Z, width));
            var grow = Matrix4x4.CreateTranslation(-lb.center) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(lb.center);
            shaders.SetColor(ref shaders.plainMaterial, r.outlineColor.ToRaylib());
            Raylib.DrawMesh(_meshes.For(mesh), shaders.plainMaterial, RaylibSpace.Model(grow * toWorld));
            stats.outlines++;
        }
        shaders.SetUnlit(false, false);
        shaders.SetColor(ref shaders.plainMaterial, Raylib_cs.Color.White);
        Rlgl.SetCullFace(1); // back to culling back faces
    }

    private static float Grow(float size, float width) => MathF.Abs(size) < 1e-4f ? 1f : 1f + 2f * width / MathF.Abs(size);

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in _transparent)
        {
            EMesh? mesh = r.mesh == MeshKind.Custom ? r.customMesh : PrimitiveGeometry.For(r.mesh);
            if (mesh == null) continue;
            shaders.SetUnlit(false, r.unlit);
            shaders.SetColor(ref shaders.plainMaterial, r.color.ToRaylib());
            Raylib.DrawMesh(_meshes.For(mesh), shaders.plainMaterial, CacheFor(r).model);
            stats.transparent++;
        }
        Rlgl.EnableDepthMask();
        shaders.SetUnlit(false, false);
        shaders.SetColor(ref shaders.plainMaterial, Raylib_cs.Color.White);
    }

    private void PruneCache(Scene scene, int live)
    {
        int v = MeshRenderer.RegistryVersion(scene);
        if (v == _pruneVersion || _cache.Count <= live * 2 + 64) return;
        _pruneVersion = v;
        var keep = new HashSet<MeshRenderer>(MeshRenderer.AllIn(scene), ReferenceEqualityComparer.Instance);
        foreach (var r in _cache.Keys.ToList())
            if (!keep.Contains(r)) _cache.Remove(r);
    }

    private static uint Pack(CornerShop.Engine.Color c) => (uint)(c.R8 << 24 | c.G8 << 16 | c.B8 << 8 | c.A8);

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _labels.Dispose();
        _statics.Dispose();
        _meshes.Dispose();
        shaders.Dispose();
    }
}
