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
    public int renderers, culled, instancedBatches, singleDraws, staticChunks, transparent, outlines, labels, shadowDraws, objectsDrawn;
    /// <summary>Draw calls of the frame, shadow passes included.</summary>
    public readonly int drawCalls => instancedBatches + singleDraws + staticChunks + transparent + outlines + labels + shadowDraws;
    public override readonly string ToString() =>
        $"renderers={renderers} culled={culled} batches={instancedBatches} singles={singleDraws} static={staticChunks} transparent={transparent} outlines={outlines} labels={labels} shadow_draws={shadowDraws} objects={objectsDrawn} draws={drawCalls}";
}

/// <summary>
/// Draws a scene's <see cref="MeshRenderer"/>s and <see cref="TextLabel"/>s from its main camera: static scenery
/// merged (<see cref="StaticBatches"/>), everything else grouped by shape and colour and drawn instanced (a group
/// of one as a single draw), transparent shapes last from back to front, outlines as enlarged back faces, and
/// anything outside the view or past the quality level's draw distance skipped by its bounds. Before the view is
/// drawn, the sun's shadow maps and the floor's occlusion are brought up to date (see <see cref="ShadowMaps"/>,
/// <see cref="OcclusionMap"/>); the scene's quality level decides how much of that is drawn.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes _meshes = new();
    private readonly StaticBatches _statics = new();
    private readonly LabelRenderer _labels;
    private readonly SurfaceTextures _surfaces;
    private readonly ShadowMaps _shadows = new();
    private readonly OcclusionMap _occlusion = new();
    private readonly Dictionary<EMesh, Batch> _casterBatches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _activeCasters = new();
    private readonly Dictionary<EMesh, Batch> _settledBatches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _activeSettled = new();
    private long _settledSignature;
    private long _frameCount;
    private IReadOnlyList<MeshRenderer>? _allRenderers;
    private QualityPreset _quality = QualityPreset.Medium;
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
    public SurfaceTextures surfaces => _surfaces;
    public ShadowMaps shadows => _shadows;
    public QualityPreset quality => _quality;
    /// <summary>When set, the quality level drawn whatever the scene asks for (benchmarks, the command line).</summary>
    public int? qualityOverride;

    private sealed class Cached
    {
        public int version = int.MinValue;
        public MeshKind kind;
        public EMesh? custom;
        public Matrix4x4 model;
        public Bounds bounds;
        public float radius;
        /// <summary>The renderer frame at which the shape last moved.</summary>
        public long movedAt;
    }

    /// <summary>Frames a shape must stand still before its shadow joins the static map.</summary>
    public const int SettleFrames = 30;

    private readonly record struct BatchKey(EMesh mesh, uint color, bool unlit, Surface surface);

    private sealed class Batch
    {
        public RMesh gpu;
        public Raylib_cs.Color color;
        public bool unlit;
        public Surface surface;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public int count;

        public void Add(in Matrix4x4 m)
        {
            if (count == matrices.Length) Array.Resize(ref matrices, count * 2);
            matrices[count++] = m;
        }
    }

    public SceneRenderer(FontSet fonts, Task<(byte[] pixels, float repeats, bool unit)[]>? surfacePainting = null)
    {
        shaders = new LitShaders();
        _surfaces = new SurfaceTextures(surfacePainting);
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
        int level = qualityOverride ?? scene.quality.level;
        _quality = QualityPreset.For(level);
        lowDetailDistance = _lowDetailOverride ?? _quality.lowDetailDistance;
        var ct = camera.transform;
        Vector3 camPos = ct.position;
        Quaternion camRot = ct.rotation;
        var frustum = camera.GetFrustum(screenSize);

        float drawDistance = MathF.Min(camera.farClip, QualitySettings.DrawDistanceOf(level));
        Collect(scene, frustum, camPos, drawDistance);
        _statics.Sync(_staticList);
        var light = PrepareLight(rs, scene.quality.shadows);

        SkyPainter.Draw(rs, camera, screenSize);
        Rlgl.SetClipPlanes(camera.nearClip, drawDistance);
        Raylib.BeginMode3D(RaylibSpace.Camera(camPos, camRot, camera.fieldOfView));
        shaders.SetLighting(rs, camPos, light);

        stats.staticChunks = _statics.Draw(frustum, shaders, _surfaces);
        DrawBatches();
        DrawOutlines(camPos, camera.fieldOfView);
        _labels.Draw(TextLabel.AllIn(scene), frustum, camPos);
        stats.labels = _labels.drawn;
        DrawTransparent();
        shaders.EndLighting();

        Raylib.EndMode3D();
    }

    private float? _lowDetailOverride;

    /// <summary>Full detail at any distance (true) or the quality level's coarse meshes for small far things (false).</summary>
    public void ForceFullDetail(bool on) => _lowDetailOverride = on ? float.PositiveInfinity : null;

    /// <summary>Brings the shadow maps and the floor's occlusion up to date and says what the lit programs read.</summary>
    private LightFrame PrepareLight(RenderSettings rs, bool shadows)
    {
        bool shadowsOn = shadows && _quality.staticShadowSize > 0;
        _shadows.Configure(shadowsOn ? _quality.staticShadowSize : 0, shadowsOn ? _quality.dynamicShadowSize : 0);
        if (_frameCount++ % OcclusionMap.CheckEveryFrames == 0) _occlusion.Update(rs.shadowArea, _allRenderers ?? Array.Empty<MeshRenderer>());
        if (shadowsOn)
        {
            _shadows.Aim(rs);
            _shadows.DrawStatic(_statics.signature ^ _settledSignature, () =>
                stats.shadowDraws += _statics.DrawCasters(shaders) + DrawCasters(_activeSettled));
            if (_activeCasters.Count > 0) _shadows.DrawDynamic(() => stats.shadowDraws += DrawCasters(_activeCasters));
        }
        return new LightFrame
        {
            lightViewProjection = _shadows.viewProjection,
            staticShadowTexture = shadowsOn ? _shadows.staticTexture : 0,
            dynamicShadowTexture = shadowsOn ? _shadows.dynamicTexture : 0,
            occlusionTexture = _occlusion.texture,
            // The moving map is read only while something moves in it: a still shop pays for one map, not two.
            shadowInfo = shadowsOn
                ? new Vector4(1f, _activeCasters.Count > 0 ? 1f : 0f, 1f / _shadows.staticSize, 1f / _shadows.dynamicSize)
                : Vector4.Zero,
            occlusionRect = _occlusion.rect,
            fogDensity = _quality.fogDensity,
            shadowTaps = _quality.shadowTaps,
        };
    }

    /// <summary>Shadow casters grouped by shape, drawn instanced with the depth-only programs.</summary>
    private unsafe int DrawCasters(List<Batch> batches)
    {
        foreach (var b in batches)
        {
            if (b.count == 1) Raylib.DrawMesh(b.gpu, shaders.depthPlainMaterial, b.matrices[0]);
            else
                fixed (Matrix4x4* p = b.matrices) Raylib.DrawMeshInstanced(b.gpu, shaders.depthInstancedMaterial, p, b.count);
        }
        return batches.Count;
    }

    private void AddCaster(Dictionary<EMesh, Batch> groups, List<Batch> active, MeshRenderer r, Cached c)
    {
        EMesh? mesh = r.mesh == MeshKind.Custom ? r.customMesh : PrimitiveGeometry.LowDetail(r.mesh);
        if (mesh == null) return;
        if (!groups.TryGetValue(mesh, out var batch)) groups[mesh] = batch = new Batch { gpu = _meshes.For(mesh) };
        if (batch.count == 0) active.Add(batch);
        batch.Add(c.model);
    }

    private void Collect(Scene scene, in Frustum frustum, Vector3 camPos, float drawDistance)
    {
        foreach (var b in _activeBatches) b.count = 0;
        _activeBatches.Clear();
        _staticList.Clear();
        _transparent.Clear();
        _outlines.Clear();
        foreach (var b in _activeCasters) b.count = 0;
        _activeCasters.Clear();
        foreach (var b in _activeSettled) b.count = 0;
        _activeSettled.Clear();
        _settledSignature = 17;
        var all = MeshRenderer.AllIn(scene);
        _allRenderers = all;
        stats.renderers = all.Count;
        PruneCache(scene, all.Count);
        var shadowArea = scene.renderSettings.shadowArea;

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
            if (r.castShadows && !r.transparent && !r.unlit && shadowArea.Intersects(c.bounds))
            {
                // What has stood still for a while (a placed rack, a box at rest) is drawn into the static map with
                // the scenery; only what moves is drawn again every frame.
                if (_frameCount - c.movedAt > SettleFrames)
                {
                    AddCaster(_settledBatches, _activeSettled, r, c);
                    _settledSignature = _settledSignature * 31 + HashCode.Combine(r, c.version);
                }
                else AddCaster(_casterBatches, _activeCasters, r, c);
            }
            float reach = drawDistance + c.radius;
            if (!frustum.Intersects(c.bounds) || Vector3.DistanceSquared(c.bounds.center, camPos) > reach * reach)
            {
                stats.culled++;
                continue;
            }
            stats.objectsDrawn++;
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
            var key = new BatchKey(mesh, Pack(r.color), r.unlit, r.surface);
            if (!_batches.TryGetValue(key, out var batch))
                _batches[key] = batch = new Batch { gpu = _meshes.For(mesh), color = r.color.ToRaylib(), unlit = r.unlit, surface = r.surface };
            if (batch.count == 0) _activeBatches.Add(batch);
            batch.Add(c.model);
        }
        stats.objectsDrawn += _staticList.Count;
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
            c.movedAt = _frameCount;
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
            var surface = _surfaces[b.surface];
            if (b.count == 1)
            {
                shaders.SetUnlit(false, b.unlit);
                shaders.SetSurface(false, surface.repeatsPerMetre, surface.unit);
                shaders.SetTexture(ref shaders.plainMaterial, surface.texture);
                shaders.SetColor(ref shaders.plainMaterial, b.color);
                Raylib.DrawMesh(b.gpu, shaders.plainMaterial, b.matrices[0]);
                stats.singleDraws++;
                continue;
            }
            shaders.SetUnlit(true, b.unlit);
            shaders.SetSurface(true, surface.repeatsPerMetre, surface.unit);
            shaders.SetTexture(ref shaders.instancedMaterial, surface.texture);
            shaders.SetColor(ref shaders.instancedMaterial, b.color);
            fixed (Matrix4x4* p = b.matrices) Raylib.DrawMeshInstanced(b.gpu, shaders.instancedMaterial, p, b.count);
            stats.instancedBatches++;
        }
        shaders.SetUnlit(true, false);
        shaders.SetUnlit(false, false);
        ResetSurface();
    }

    private void ResetSurface()
    {
        var plain = _surfaces[Surface.Plain];
        shaders.SetTexture(ref shaders.plainMaterial, plain.texture);
        shaders.SetTexture(ref shaders.instancedMaterial, plain.texture);
        shaders.SetSurface(false, 1f, false);
        shaders.SetSurface(true, 1f, false);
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
            var surface = _surfaces[r.surface];
            shaders.SetSurface(false, surface.repeatsPerMetre, surface.unit);
            shaders.SetTexture(ref shaders.plainMaterial, surface.texture);
            shaders.SetColor(ref shaders.plainMaterial, r.color.ToRaylib());
            Raylib.DrawMesh(_meshes.For(mesh), shaders.plainMaterial, CacheFor(r).model);
            stats.transparent++;
        }
        Rlgl.EnableDepthMask();
        shaders.SetUnlit(false, false);
        ResetSurface();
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
        _shadows.Dispose();
        _occlusion.Dispose();
        _surfaces.Dispose();
        _meshes.Dispose();
        shaders.Dispose();
    }
}
