using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Navigation.NavWorld;

namespace CornerShop.Tests.Engine.Navigation;

public class NavGridTests
{
    [Fact]
    public void Path_goes_around_a_box_and_stays_clear_of_it()
    {
        GameObject box = null!;
        var (host, grid) = Floor(new NavRect(0, -4, 10, 4), _ => box = Box("Crate", 5f, 0f, 1f, 3f));
        using var _ = host;
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(1, 0, 0), new Vector3(9, 0, 0), path));

        Assert.Equal(new Vector3(1, 0, 0), path[0]);
        Assert.Equal(new Vector3(9, 0, 0), path[^1]);
        Assert.All(Samples(path), p => Assert.False(NearBox(box, p, 0.1f), $"{p} touches the crate"));
        for (int i = 0; i + 1 < path.Count; i++) Assert.True(grid.HasLineOfSight(path[i], path[i + 1]));
        // Smoothed: around one corner on each side of the crate, not a staircase of cells.
        Assert.InRange(path.Count, 3, 5);
        Assert.InRange(Length(path), 8.2f, 9.5f);
    }

    [Theory]
    [InlineData(1f, -3f, 9f, 3.5f)]
    [InlineData(0.3f, 3.7f, 9.6f, -3.2f)]
    [InlineData(2.2f, 1.1f, 2.9f, 1.4f)]
    public void Open_floor_gives_the_straight_line(float x0, float z0, float x1, float z1)
    {
        var (host, grid) = Floor(new NavRect(0, -4, 10, 4));
        using var _ = host;
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), path));

        Assert.Equal(new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z1) }, path);
    }

    [Fact]
    public void Path_avoids_a_rack_placed_after_a_rescan()
    {
        var (host, grid) = Floor(new NavRect(0, -4, 10, 4));
        using var _ = host;
        var path = new List<Vector3>();
        Vector3 from = new(1, 0, 0), to = new(9, 0, 0);
        Assert.True(grid.FindPath(from, to, path));
        Assert.Equal(2, path.Count);

        var rack = Rack("Rack", 5f, 0f, yaw: 90f);
        Assert.True(grid.FindPath(from, to, path));
        Assert.Equal(2, path.Count); // the grid reads the scene only when told

        grid.Scan();
        Assert.True(grid.FindPath(from, to, path));
        Assert.True(path.Count > 2);
        Assert.All(Samples(path), p => Assert.False(NearBox(rack, p, 0.1f), $"{p} touches the rack"));
    }

    public static TheoryData<string> Changes => new() { "move", "turn", "add", "deactivate", "disable collider", "relayer", "region" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Partial_update_gives_the_same_cells_as_a_full_scan(string change)
    {
        GameObject rack = null!, wall = null!;
        var (host, grid) = Floor(new NavRect(-2, -1, 14, 11), _ =>
        {
            wall = Box("Wall", 6f, 5f, 0.2f, 8f, 3f);
            rack = Rack("Rack", 3f, 3f);
            Rack("Other", 9f, 7f, yaw: 30f);
        });
        using var _ = host;
        grid.Scan();
        var before = Snapshot(grid);
        GameObject changed;

        switch (change)
        {
            case "move": rack.transform.position = new Vector3(3.6f, 0f, 7.3f); changed = rack; break;
            case "turn": rack.transform.rotation = Rotation.Euler(0f, 37f, 0f); changed = rack; break;
            case "add": changed = Rack("New", 10.5f, 2f, yaw: 90f); break;
            case "deactivate": wall.SetActive(false); changed = wall; break;
            case "disable collider": wall.GetComponent<BoxCollider>()!.enabled = false; changed = wall; break;
            case "relayer": rack.SetLayerRecursively(19); changed = rack; break;
            default:
                Bounds old = rack.GetComponentInChildren<BoxCollider>()!.bounds;
                rack.transform.position += new Vector3(0.7f, 0f, 0.4f);
                old.Encapsulate(rack.GetComponentInChildren<BoxCollider>()!.bounds);
                grid.UpdateRegion(old);
                changed = null!;
                break;
        }
        if (changed != null) grid.UpdateObject(changed);
        var partial = Snapshot(grid);
        grid.Scan();
        var full = Snapshot(grid);

        Assert.NotEqual(before, full);
        Assert.Equal(full, partial);
    }

    [Fact]
    public void Destination_behind_closed_walls_has_no_path_until_a_wall_is_opened()
    {
        GameObject door = null!;
        var (host, grid) = Floor(new NavRect(0, 0, 12, 10), _ =>
        {
            // A closed room from (6, 2) to (10, 8); the west wall is the one that opens.
            Box("North", 8f, 8f, 4.2f, 0.2f);
            Box("South", 8f, 2f, 4.2f, 0.2f);
            Box("East", 10f, 5f, 0.2f, 6.2f);
            door = Box("West", 6f, 5f, 0.2f, 6.2f);
        });
        using var _ = host;
        var path = new List<Vector3> { Vector3.One };
        Vector3 from = new(2, 0, 5), inside = new(8, 0, 5);

        Assert.False(grid.FindPath(from, inside, path));
        Assert.Empty(path);
        Assert.False(grid.FindPath(inside, from, path));

        door.SetActive(false);
        Assert.False(grid.FindPath(from, inside, path)); // still the old cells
        grid.UpdateObject(door);
        Assert.True(grid.FindPath(from, inside, path));
        Assert.Equal(inside, path[^1]);
    }

    [Fact]
    public void Diagonal_moves_never_squeeze_between_two_corners()
    {
        // One-metre cells, no clearance: a staircase of blocks touching only at their corners splits the floor.
        var (host, grid) = Floor(new NavRect(0, 0, 6, 6), _ =>
        {
            for (int i = 0; i < 6; i++) Box($"Block{i}", i + 0.5f, 5.5f - i, 1f, 1f);
        });
        using var _ = host;
        grid.cellSize = 1f;
        grid.agentRadius = 0f;
        grid.Scan();
        var path = new List<Vector3>();

        Assert.Equal(NavCell.Walkable, grid.GetCell(1, 1));
        Assert.Equal(NavCell.Walkable, grid.GetCell(4, 4));
        Assert.False(grid.HasLineOfSight(new Vector3(2.5f, 0, 2.5f), new Vector3(3.5f, 0, 3.5f)));
        Assert.False(grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(5.5f, 0, 5.5f), path));
        Assert.True(grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 1.5f), path));
    }

    [Theory]
    // start inside the crate: the path begins at the nearest walkable cell
    [InlineData(5f, 0f, 9f, 0f, true, false)]
    // destination inside the crate: the path ends at the nearest walkable point beside it
    [InlineData(1f, 0f, 5f, 0.2f, false, true)]
    // both inside (two crates)
    [InlineData(5f, 0f, 8f, 3f, true, true)]
    public void Start_or_destination_inside_an_obstacle_snaps_to_the_nearest_walkable_cell(
        float sx, float sz, float ex, float ez, bool startInside, bool endInside)
    {
        var (host, grid) = Floor(new NavRect(0, -4, 10, 4), _ =>
        {
            Box("Crate", 5f, 0f, 1f, 1f);
            Box("Barrel", 8f, 3f, 0.6f, 0.6f);
        });
        using var _ = host;
        var path = new List<Vector3>();
        Vector3 start = new(sx, 0, sz), end = new(ex, 0, ez);

        Assert.True(grid.FindPath(start, end, path));

        Assert.All(path, p => Assert.True(grid.IsWalkable(p), $"{p} is not walkable"));
        for (int i = 0; i + 1 < path.Count; i++) Assert.True(grid.HasLineOfSight(path[i], path[i + 1]));
        if (startInside) Assert.InRange(Vector3.Distance(path[0], start), 0.5f, 1.1f);
        else Assert.Equal(start, path[0]);
        if (endInside) Assert.InRange(Vector3.Distance(path[^1], end), 0.4f, 1.1f);
        else Assert.Equal(end, path[^1]);
    }

    [Theory]
    // a stand point 15 cm in front of the rack, inside the clearance: walked to exactly
    [InlineData(5f, 0.45f, true)]
    // a point under the rack: the path ends beside it
    [InlineData(5f, 0.1f, false)]
    // a point in a slot too narrow to enter, between two walls: the path ends outside, never through a wall
    [InlineData(8.3f, -3f, false)]
    public void Destination_within_clearance_is_reached_but_never_through_an_obstacle(float x, float z, bool reachedExactly)
    {
        var walls = new List<GameObject>();
        GameObject rack = null!;
        var (host, grid) = Floor(new NavRect(0, -4, 12, 4), _ =>
        {
            rack = Rack("Rack", 5f, 0f);
            walls.Add(Box("SlotLeft", 8f, -1f, 0.2f, 6f));
            walls.Add(Box("SlotRight", 8.6f, -1f, 0.2f, 6f));
        });
        using var _ = host;
        var path = new List<Vector3>();
        Vector3 to = new(x, 0, z);

        Assert.True(grid.FindPath(new Vector3(2, 0, 3), to, path));

        Assert.Equal(reachedExactly, path[^1] == to);
        Assert.All(Samples(path), p => Assert.False(NearBox(rack, p, 0f) || walls.Any(w => NearBox(w, p, 0f)), $"{p} is inside an obstacle"));
        if (!reachedExactly) Assert.True(grid.IsWalkable(path[^1]));
    }

    [Fact]
    public void Points_deep_inside_a_large_obstacle_have_no_path()
    {
        var (host, grid) = Floor(new NavRect(0, 0, 20, 20), _ => Box("Block", 10f, 10f, 8f, 8f));
        using var _ = host;
        var path = new List<Vector3>();

        Assert.False(grid.FindPath(new Vector3(10, 0, 10), new Vector3(1, 0, 1), path));
        Assert.False(grid.FindPath(new Vector3(1, 0, 1), new Vector3(10, 0, 10), path));
        Assert.False(grid.FindPath(new Vector3(1, 0, 1), new Vector3(40, 0, 1), path)); // off the floor entirely
        Assert.True(grid.FindPath(new Vector3(1, 0, 1), new Vector3(10, 0, 6.8f), path)); // just inside the edge
    }

    public static TheoryData<string, float, float, NavCell> Shapes => new()
    {
        // A cell is Solid when its centre is under the shape, Blocked when within the agent radius (0.3) of it.
        // a 2 m × 0.4 m box turned 45°: its diagonal is under it, the corners of its world box are clear
        { "turned box", 5f, 5f, NavCell.Solid },
        { "turned box", 5.6f, 4.4f, NavCell.Solid },
        { "turned box", 4.3f, 5.7f, NavCell.Solid },
        { "turned box", 5.4f, 5.1f, NavCell.Blocked },
        { "turned box", 5.6f, 5.6f, NavCell.Walkable },
        // a sphere of radius 0.5 at (2, 8)
        { "sphere", 2.2f, 8.1f, NavCell.Solid },
        { "sphere", 2.7f, 8f, NavCell.Blocked },
        { "sphere", 2.95f, 8f, NavCell.Walkable },
        // a capsule lying along x from 7 to 9 at z 8, radius 0.2
        { "capsule", 8.1f, 8.1f, NavCell.Solid },
        { "capsule", 8.8f, 8.4f, NavCell.Blocked },
        { "capsule", 8f, 8.6f, NavCell.Walkable },
        { "capsule", 9.6f, 8f, NavCell.Walkable },
        // a 0.4 × 2 × 0.4 post tipped 30° about z: its shadow reaches 0.67 m along x either side
        { "tipped box", 8.3f, 2.1f, NavCell.Solid },
        { "tipped box", 8.8f, 2f, NavCell.Blocked },
        { "tipped box", 7.1f, 2f, NavCell.Blocked },
        { "tipped box", 8f, 2.7f, NavCell.Walkable },
        { "tipped box", 9.1f, 2f, NavCell.Walkable },
        // clear of everything, and the things that must not block
        { "open floor", 1f, 1f, NavCell.Walkable },
        { "sign overhead", 2f, 3f, NavCell.Walkable },
        { "floor mat", 2f, 5f, NavCell.Walkable },
        { "inactive box", 4f, 1f, NavCell.Walkable },
        { "other layer", 6.5f, 0.8f, NavCell.Walkable },
        { "trigger", 1f, 6f, NavCell.Solid },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Obstacle_shapes_block_the_cells_they_cover(string what, float x, float z, NavCell expected)
    {
        var (host, grid) = Floor(new NavRect(0, 0, 10, 10), _ =>
        {
            Box("Turned", 5f, 5f, 2f, 0.4f, yaw: 45f);
            var sphere = new GameObject("Ball") { layer = ObstacleLayer };
            sphere.transform.position = new Vector3(2f, 0.5f, 8f);
            sphere.AddComponent<SphereCollider>(c => c.radius = 0.5f);
            var capsule = new GameObject("Pipe") { layer = ObstacleLayer };
            capsule.transform.position = new Vector3(8f, 0.2f, 8f);
            capsule.AddComponent<CapsuleCollider>(c => { c.radius = 0.2f; c.height = 2.4f; c.direction = 0; });
            var tipped = Box("Tipped", 8f, 2f, 0.4f, 0.4f, 2f);
            tipped.transform.rotation = Rotation.Euler(0f, 0f, 30f);
            tipped.transform.position = new Vector3(8f, 0.9f, 2f);
            var sign = Box("Sign", 2f, 3f, 1f, 0.2f, 0.5f);
            sign.transform.position = new Vector3(2f, 2.5f, 3f);
            Box("Mat", 2f, 5f, 1f, 1f, 0.05f);
            Box("Stored", 4f, 1f, 1f, 1f).SetActive(false);
            Box("Product", 6.5f, 0.8f, 1f, 1f, layer: 0);
            Box("Zone", 1f, 6f, 0.5f, 0.5f).GetComponent<BoxCollider>()!.isTrigger = true;
        });
        using var _ = host;

        Assert.True(grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz));
        NavCell cell = grid.GetCell(cx, cz);
        Assert.True(cell == expected, $"{what} at ({x}, {z}): {cell}, not {expected}");
    }

    [Fact]
    public void Triggers_can_be_left_out()
    {
        var (host, grid) = Floor(new NavRect(0, 0, 4, 4), _ => Box("Zone", 2f, 2f, 1f, 1f).GetComponent<BoxCollider>()!.isTrigger = true);
        using var _ = host;
        grid.triggersBlock = false;
        grid.Scan();

        Assert.True(grid.IsWalkable(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void Floor_comes_from_areas_and_floor_colliders_with_their_heights()
    {
        NavGrid grid = null!;
        using var host = new GameHost(_ =>
        {
            grid = new GameObject("Navigation").AddComponent<NavGrid>();
            grid.floorMask = LayerMask.Of(3);
            grid.walkableAreas.Add(new NavArea(0, 0, 30, 4, height: 0f)); // street
            var pavement = new GameObject("Pavement") { layer = 3 };
            pavement.transform.position = new Vector3(15f, 0.06f, 5f);
            pavement.AddComponent<BoxCollider>(c => c.size = new Vector3(30f, 0.12f, 2f));
            var shop = new GameObject("ShopFloor") { layer = 3 };
            shop.transform.position = new Vector3(15f, 0.1f, 11f);
            shop.AddComponent<BoxCollider>(c => c.size = new Vector3(12f, 0.2f, 10f));
        });

        grid.Scan();

        Assert.Equal(new NavRect(0, 0, 30, 16), grid.gridRect);
        Assert.Equal(NavCell.Walkable, CellAt(grid, 3f, 2f));
        Assert.Equal(NavCell.NoFloor, CellAt(grid, 3f, 10f)); // beside the shop, behind the pavement
        Assert.True(grid.TryGetFloorHeight(new Vector3(3, 5, 2), out float street));
        Assert.True(grid.TryGetFloorHeight(new Vector3(3, 5, 5), out float pave));
        Assert.True(grid.TryGetFloorHeight(new Vector3(15, 5, 11), out float inside));
        Assert.Equal(0f, street, 4);
        Assert.Equal(0.12f, pave, 4);
        Assert.Equal(0.2f, inside, 4);
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(1, 0, 1), new Vector3(14, 0, 14), path));
        Assert.All(Samples(path), p => Assert.NotEqual(NavCell.NoFloor, CellAt(grid, p.X, p.Z)));
        Assert.Equal(0.2f, path[^1].Y, 4);
        Assert.False(grid.FindPath(new Vector3(1, 0, 1), new Vector3(3, 0, 12), path));
    }

    private static NavCell CellAt(NavGrid grid, float x, float z) =>
        grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz) ? grid.GetCell(cx, cz) : NavCell.NoFloor;
}
