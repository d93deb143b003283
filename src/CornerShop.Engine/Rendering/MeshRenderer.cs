namespace CornerShop.Engine;

/// <summary>The primitive shapes the renderer knows. Each is a unit shape scaled by the object's transform.</summary>
public enum MeshKind
{
    /// <summary>A 1×1×1 box centred on the origin.</summary>
    Box,
    /// <summary>A cylinder of diameter 1 and height 1 along y, centred on the origin.</summary>
    Cylinder,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule of diameter 1 and height 2 along y, centred on the origin.</summary>
    Capsule,
    /// <summary>A 1×1 square in the x–z plane facing +y.</summary>
    Plane,
    /// <summary>The <see cref="MeshRenderer.customMesh"/>.</summary>
    Custom,
}

/// <summary>Draws the object as a coloured shape. Objects with the same shape and colour are drawn together.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Box;
    public Color color = Color.White;
    public Mesh? customMesh;
    /// <summary>Drawn partly see-through (alpha taken from <see cref="color"/>).</summary>
    public bool transparent;
    /// <summary>Ignored by lighting (screens, signs, glowing things).</summary>
    public bool unlit;

    /// <summary>An outline drawn around the shape, for aimed objects.</summary>
    public bool outline;
    public Color outlineColor = Color.Rgba(255, 214, 0);
    public float outlineWidth = 0.02f;

    /// <summary>False hides the shape without disabling the component.</summary>
    public bool visible = true;
}

/// <summary>A triangle mesh in local space, for shapes the primitives do not cover.</summary>
public sealed class Mesh
{
    public Mesh(System.Numerics.Vector3[] vertices, int[] indices, System.Numerics.Vector3[]? normals = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        this.vertices = vertices;
        this.indices = indices;
        this.normals = normals;
        this.colors = colors;
    }

    /// <summary>A name shared by equal meshes so the renderer can upload each only once.</summary>
    public string? key { get; init; }
    public System.Numerics.Vector3[] vertices { get; }
    public int[] indices { get; }
    public System.Numerics.Vector3[]? normals { get; }
    public Color[]? colors { get; }
}
