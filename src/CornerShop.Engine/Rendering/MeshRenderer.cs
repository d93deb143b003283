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

/// <summary>
/// Draws the object as a coloured shape, scaled by its transform. Objects with the same shape and colour are drawn
/// together in one instanced draw; objects marked <see cref="GameObject.isStatic"/> are merged into shared meshes
/// (so moving one costs a rebuild); anything outside the camera's view is skipped by its <see cref="bounds"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Box;
    public Color color = Color.White;
    public Mesh? customMesh;
    /// <summary>A name for the object's look (for example a product's shape), free for the game to use and shown by tools.</summary>
    public string? look;
    /// <summary>Drawn partly see-through (alpha taken from <see cref="color"/>).</summary>
    public bool transparent;
    /// <summary>Ignored by lighting (screens, signs, glowing things).</summary>
    public bool unlit;
    /// <summary>The material the shape is made of, which the renderer paints over its colour.</summary>
    public Surface surface = Surface.Plain;
    /// <summary>Whether the shape throws a shadow (ceilings, lamps and small goods do not).</summary>
    public bool castShadows = true;

    /// <summary>An outline drawn around the shape, for aimed objects.</summary>
    public bool outline;
    public Color outlineColor = Color.Rgba(255, 214, 0);
    public float outlineWidth = 0.02f;

    /// <summary>False hides the shape without disabling the component.</summary>
    public bool visible = true;

    /// <summary>The shape's box in local space (before the transform).</summary>
    public Bounds localBounds => LocalBoundsOf(mesh, customMesh);

    /// <summary>The shape's box in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var lb = localBounds;
            return Bounds.Transformed(lb.center, lb.size, transform.localToWorldMatrix);
        }
    }

    public static Bounds LocalBoundsOf(MeshKind kind, Mesh? custom) => kind switch
    {
        MeshKind.Capsule => new Bounds(System.Numerics.Vector3.Zero, new(1, 2, 1)),
        MeshKind.Plane => new Bounds(System.Numerics.Vector3.Zero, new(1, 0, 1)),
        MeshKind.Custom => custom?.localBounds ?? default,
        _ => new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One),
    };

    /// <summary>The enabled renderers of a scene, for the host that draws it.</summary>
    public static IReadOnlyList<MeshRenderer> AllIn(Scene scene) => SceneRegistry<MeshRenderer>.For(scene).items;

    /// <summary>Changes whenever a renderer is enabled or disabled in the scene.</summary>
    public static int RegistryVersion(Scene scene) => SceneRegistry<MeshRenderer>.For(scene).version;

    protected internal override void OnEnable() => SceneRegistry<MeshRenderer>.For(scene).Add(this);
    protected internal override void OnDisable() => SceneRegistry<MeshRenderer>.For(scene).Remove(this);
}

/// <summary>
/// A triangle mesh in local space, for shapes the primitives do not cover. Triangles wind clockwise seen from
/// their front side (the engine's left-handed convention); the renderer culls their back faces.
/// </summary>
public sealed class Mesh
{
    private Bounds? _localBounds;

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

    /// <summary>The box around the vertices.</summary>
    public Bounds localBounds
    {
        get
        {
            if (_localBounds is { } b) return b;
            if (vertices.Length == 0) return (_localBounds = new Bounds()).Value;
            var mn = vertices[0];
            var mx = vertices[0];
            foreach (var v in vertices)
            {
                mn = System.Numerics.Vector3.Min(mn, v);
                mx = System.Numerics.Vector3.Max(mx, v);
            }
            return (_localBounds = Bounds.FromMinMax(mn, mx)).Value;
        }
    }
}
