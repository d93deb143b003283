using System.Numerics;

namespace CornerShop.Engine;

/// <summary>Queries against the active scene's physics.</summary>
public static class Physics
{
    private static PhysicsWorld World => Scene.Active?.physics ?? throw new InvalidOperationException("No active scene.");

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);
}
