using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Navigation;

/// <summary>Small walkable worlds for the navigation tests: a floor, boxes on the obstacle layer, agents.</summary>
internal static class NavWorld
{
    public const int ObstacleLayer = 10;

    /// <summary>A host whose scene holds a grid over a flat floor rectangle at height 0.</summary>
    public static (GameHost host, NavGrid grid) Floor(NavRect floor, Action<Scene>? build = null)
    {
        NavGrid grid = null!;
        var host = new GameHost(scene =>
        {
            grid = new GameObject("Navigation").AddComponent<NavGrid>();
            grid.walkableAreas.Add(new NavArea(floor));
            build?.Invoke(scene);
        });
        return (host, grid);
    }

    /// <summary>A box collider on the obstacle layer standing on the floor: centre (x, z), footprint w × d, height h.</summary>
    public static GameObject Box(string name, float x, float z, float w, float d, float h = 2f, float yaw = 0f, int layer = ObstacleLayer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, h * 0.5f, z);
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(w, h, d));
        return go;
    }

    /// <summary>A rack like the shop's: a root with shelves on layer 0 and an obstacle child on layer 10.</summary>
    public static GameObject Rack(string name, float x, float z, float yaw = 0f)
    {
        var root = new GameObject(name);
        root.transform.position = new Vector3(x, 0f, z);
        root.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var shelf = new GameObject("Shelf", root.transform);
        shelf.transform.localPosition = new Vector3(0f, 1f, 0f);
        shelf.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 0.05f, 0.6f));
        var obstacle = new GameObject("AiCollider", root.transform) { layer = ObstacleLayer };
        obstacle.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        obstacle.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1.8f, 0.6f));
        return root;
    }

    public static NavAgent Agent(string name, Vector3 at, float speed = 2f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavAgent>(a => a.speed = speed);
    }

    /// <summary>Every cell of the grid, for comparing two scans.</summary>
    public static (NavCell cell, float height)[] Snapshot(NavGrid grid)
    {
        var cells = new (NavCell, float)[grid.width * grid.depth];
        for (int z = 0; z < grid.depth; z++)
        for (int x = 0; x < grid.width; x++)
            cells[z * grid.width + x] = (grid.GetCell(x, z), grid.GetCell(x, z) == NavCell.NoFloor ? 0f : grid.GetCellHeight(x, z));
        return cells;
    }

    /// <summary>Points every 5 cm along a polyline.</summary>
    public static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> corners)
    {
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            Vector3 a = corners[i], b = corners[i + 1];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }

    /// <summary>Whether a ground point lies within <paramref name="margin"/> of an upright box collider's footprint.</summary>
    public static bool NearBox(GameObject box, Vector3 p, float margin)
    {
        var c = box.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
        Vector3 local = c.transform.InverseTransformPoint(new Vector3(p.X, c.transform.position.Y, p.Z)) - c.center;
        return MathF.Abs(local.X) <= c.size.X * 0.5f + margin && MathF.Abs(local.Z) <= c.size.Z * 0.5f + margin;
    }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float d = 0f;
        for (int i = 0; i + 1 < corners.Count; i++)
            d += Vector2.Distance(new Vector2(corners[i].X, corners[i].Z), new Vector2(corners[i + 1].X, corners[i + 1].Z));
        return d;
    }
}
