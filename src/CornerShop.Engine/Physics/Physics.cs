using System.Numerics;

namespace CornerShop.Engine;

/// <summary>Queries against the active scene's physics (see <see cref="PhysicsWorld"/>). Every query first brings
/// the world up to date with the transforms moved so far, so it sees this frame's moves.</summary>
public static class Physics
{
    /// <summary>The layer that ray casts with the default mask skip.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    private static PhysicsWorld World => Scene.Active?.physics ?? throw new InvalidOperationException("No active scene.");

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.
    /// A ray that starts inside a collider does not hit it; a zero direction hits nothing.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Whether the ray hits anything within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/> on the masked layers, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>The colliders overlapping a box given by its centre, half sizes and rotation in world space.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        bool includeTriggers = false) =>
        World.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>As <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, bool)"/>, into a list the caller keeps
    /// (cleared first, so a scan of many cells allocates nothing); returns the count.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers, results);

    /// <summary>Whether any collider overlaps the box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        bool includeTriggers = false) =>
        World.CheckBox(center, halfExtents, rotation, layerMask, includeTriggers);

    /// <summary>Whether any collider that <paramref name="accept"/> takes overlaps the box. The filter runs before the
    /// exact overlap test, so a box full of scenery that the caller would discard costs little.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Func<Collider, bool> accept,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        World.CheckBox(center, halfExtents, rotation, layerMask, includeTriggers, accept);

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.CheckSphere(center, radius, layerMask, includeTriggers);

    /// <summary>The colliders overlapping a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>Stops (or restarts) contacts, trigger pairs and character moves between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Brings bodies and colliders up to date with their transforms now (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
