/*
 * Turns engine meshes into raylib meshes on first request and returns the stored handle after
 * that. Both For overloads end at one lookup keyed by the mesh object, and a miss goes through
 * Upload, which copies the arrays. Changes made to a mesh's arrays after its first request
 * therefore do not reach the GPU. The list keeps each cached handle for Dispose, even when the
 * weakly held engine mesh has been collected. Meshes from a direct call to Upload are not in that
 * list, so their caller unloads them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CornerShop.Engine;
using Raylib_cs;
using EMesh = CornerShop.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace CornerShop.Desktop;

/// <summary>Engine meshes uploaded to the GPU once each, in engine space (the mirror is in the draw matrices).</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly ConditionalWeakTable<EMesh, Box> _uploaded = new();
    private readonly List<RMesh> _all = new();

    /// <summary>
    /// ConditionalWeakTable takes only reference types as values, and the raylib mesh is a struct.
    /// </summary>
    private sealed class Box
    {
        public RMesh mesh;
    }

    /// <summary>
    /// A custom kind without a mesh gives an empty default, with no vertices; for the other kinds
    /// the custom argument is ignored.
    /// </summary>
    public RMesh For(MeshKind kind, EMesh? custom) =>
        kind == MeshKind.Custom ? (custom == null ? default : For(custom)) : For(PrimitiveGeometry.For(kind));

    public RMesh For(EMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var box)) return box.mesh;
        var m = Upload(mesh.vertices, mesh.normals, mesh.colors, mesh.indices);
        _uploaded.Add(mesh, new Box { mesh = m });
        _all.Add(m);
        return m;
    }

    /// <summary>Uploads raw arrays (at most 65,536 vertices: raylib indexes with 16 bits). Normals default to +y.</summary>
    public static RMesh Upload(Vector3[] vertices, Vector3[]? normals, CornerShop.Engine.Color[]? colors, int[] indices)
    {
        // Indices 0 to 65535 reach exactly 65,536 vertices; past that the ushort cast below would
        // wrap and join the wrong corners.
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException($"A mesh holds at most 65536 vertices, not {vertices.Length}.");
        var m = new RMesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
        // The buffers come from raylib's allocator because UnloadMesh frees them with its
        // counterpart; managed memory would not do.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        for (int i = 0; i < vertices.Length; i++)
        {
            m.Vertices[i * 3] = vertices[i].X;
            m.Vertices[i * 3 + 1] = vertices[i].Y;
            m.Vertices[i * 3 + 2] = vertices[i].Z;
            Vector3 n = normals != null && i < normals.Length ? normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
        }
        if (colors != null)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices.Length * 4));
            for (int i = 0; i < vertices.Length; i++)
            {
                var c = i < colors.Length ? colors[i] : CornerShop.Engine.Color.White;
                m.Colors[i * 4] = c.R8;
                m.Colors[i * 4 + 1] = c.G8;
                m.Colors[i * 4 + 2] = c.B8;
                m.Colors[i * 4 + 3] = c.A8;
            }
        }
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        // Fills in the GPU ids on m, hence the ref: a copy taken before this call could not be
        // drawn. False asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _all) Raylib.UnloadMesh(m);
        _all.Clear();
        _uploaded.Clear();
    }
}
