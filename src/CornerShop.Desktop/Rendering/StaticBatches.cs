using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;
using EMesh = CornerShop.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace CornerShop.Desktop;

/// <summary>
/// Static scenery merged into a few meshes: renderers are grouped by an 8 m floor cell (so whole cells can be
/// culled), by lit or unlit, by surface and by whether they cast shadows, their triangles baked into raylib space
/// with their colours as vertex colours.
/// The merge is rebuilt when any static renderer is added, removed, moved, recoloured, shown or hidden.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 8f;
    private const int MaxVertices = 65000;

    private readonly List<Chunk> _chunks = new();
    private long _signature = long.MinValue;

    public sealed class Chunk
    {
        public RMesh mesh;
        public Bounds bounds;
        public bool unlit;
        public Surface surface;
        public bool castsShadow;
        public int vertexCount;
    }

    public IReadOnlyList<Chunk> chunks => _chunks;
    public int rebuilds { get; private set; }
    /// <summary>Changes whenever the merge is rebuilt: what the static shadow and occlusion maps were drawn from.</summary>
    public long signature => _signature;

    /// <summary>A value that changes whenever anything drawn by the merge changes.</summary>
    public static long Signature(List<MeshRenderer> statics)
    {
        long sum = statics.Count;
        foreach (var r in statics)
        {
            var h = HashCode.Combine(r, r.transform.version, r.color, r.mesh, r.customMesh, r.unlit, r.surface, r.castShadows);
            sum += h * 2654435761L;
        }
        return sum;
    }

    /// <summary>Rebuilds the merged meshes if the static renderers changed.</summary>
    public void Sync(List<MeshRenderer> statics)
    {
        long sig = Signature(statics);
        if (sig == _signature) return;
        _signature = sig;
        Rebuild(statics);
    }

    public int Draw(in Frustum frustum, LitShaders shaders, SurfaceTextures surfaces)
    {
        int drawn = 0;
        foreach (var c in _chunks)
        {
            if (!frustum.Intersects(c.bounds)) continue;
            shaders.SetUnlit(false, c.unlit);
            var s = surfaces[c.surface];
            shaders.SetSurface(false, s.repeatsPerMetre, false);
            shaders.SetTexture(ref shaders.plainMaterial, s.texture);
            Raylib.DrawMesh(c.mesh, shaders.plainMaterial, Matrix4x4.Identity);
            drawn++;
        }
        shaders.SetUnlit(false, false);
        shaders.SetTexture(ref shaders.plainMaterial, surfaces[Surface.Plain].texture);
        return drawn;
    }

    /// <summary>Draws the merged meshes that cast shadows with the depth-only program (inside a shadow pass).</summary>
    public int DrawCasters(LitShaders shaders)
    {
        int drawn = 0;
        foreach (var c in _chunks)
        {
            if (!c.castsShadow) continue;
            Raylib.DrawMesh(c.mesh, shaders.depthPlainMaterial, Matrix4x4.Identity);
            drawn++;
        }
        return drawn;
    }

    private void Rebuild(List<MeshRenderer> statics)
    {
        Clear();
        rebuilds++;
        var groups = new Dictionary<GroupKey, List<MeshRenderer>>();
        foreach (var r in statics)
        {
            var b = r.bounds;
            var key = new GroupKey((int)MathF.Floor(b.center.X / CellSize), (int)MathF.Floor(b.center.Z / CellSize), r.unlit, r.surface,
                r.castShadows && !r.unlit);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (key, list) in groups)
        {
            var builder = new Builder();
            foreach (var r in list)
            {
                EMesh? mesh = r.mesh == MeshKind.Custom ? r.customMesh : PrimitiveGeometry.For(r.mesh);
                if (mesh == null || mesh.vertices.Length == 0) continue;
                if (builder.vertices.Count + mesh.vertices.Length > MaxVertices) Flush(builder, key);
                builder.Add(mesh, r.transform.localToWorldMatrix, r.color, r.bounds);
            }
            Flush(builder, key);
        }
    }

    private readonly record struct GroupKey(int cellX, int cellZ, bool unlit, Surface surface, bool castsShadow);

    private void Flush(Builder b, GroupKey key)
    {
        if (b.vertices.Count == 0) return;
        var mesh = GpuMeshes.Upload(b.vertices.ToArray(), b.normals.ToArray(), b.colors.ToArray(), b.indices.ToArray());
        _chunks.Add(new Chunk
        {
            mesh = mesh,
            bounds = b.bounds,
            unlit = key.unlit,
            surface = key.surface,
            castsShadow = key.castsShadow,
            vertexCount = b.vertices.Count,
        });
        b.Reset();
    }

    private void Clear()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.mesh);
        _chunks.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>Bakes meshes into raylib world space.</summary>
    private sealed class Builder
    {
        public readonly List<Vector3> vertices = new();
        public readonly List<Vector3> normals = new();
        public readonly List<CornerShop.Engine.Color> colors = new();
        public readonly List<int> indices = new();
        public Bounds bounds;
        private bool _hasBounds;

        public void Add(EMesh mesh, Matrix4x4 m, CornerShop.Engine.Color color, Bounds worldBounds)
        {
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            int first = vertices.Count;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                vertices.Add(RaylibSpace.Point(Vector3.Transform(mesh.vertices[i], m)));
                var n = mesh.normals != null && i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY;
                var wn = Vector3.TransformNormal(n, normalMatrix);
                normals.Add(RaylibSpace.Direction(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY));
                var c = mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : CornerShop.Engine.Color.White;
                colors.Add(new CornerShop.Engine.Color(c.r * color.r, c.g * color.g, c.b * color.b, c.a * color.a));
            }
            // A mirrored transform turns the winding over; undo it so the front stays the front.
            bool flip = m.GetDeterminant() < 0;
            for (int i = 0; i + 2 < mesh.indices.Length; i += 3)
            {
                indices.Add(first + mesh.indices[i]);
                indices.Add(first + mesh.indices[flip ? i + 2 : i + 1]);
                indices.Add(first + mesh.indices[flip ? i + 1 : i + 2]);
            }
            if (!_hasBounds)
            {
                bounds = worldBounds;
                _hasBounds = true;
            }
            else bounds.Encapsulate(worldBounds);
        }

        public void Reset()
        {
            vertices.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
            _hasBounds = false;
            bounds = default;
        }
    }
}
