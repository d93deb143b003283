using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.World;
using static CornerShop.World.ShopLayout;

namespace CornerShop.Tests.Desktop;

public sealed class ShopSceneTests : IDisposable
{
    private readonly GameHost _host = new(GameFixture.BuildWithoutTutorial);

    private List<Collider> Solid => _host.scene.FindAll<Collider>().Where(c => !c.isTrigger && c.GetComponentInParent<CharacterController>() == null).ToList();

    private bool InsideAnySolid(Vector3 p) => Solid.Any(c => c.bounds.Contains(p));

    [Fact]
    public void Walls_stand_on_the_obstacle_layer_with_colliders_and_the_floor_is_solid()
    {
        var shop = _host.scene.rootObjects.Single(o => o.name == "Shop").transform;
        // The left wall is the first wall an expansion takes down.
        var solidWalls = shop.Find("Walls")!.children.Concat(shop.FindPath("Expansions/ExpansionWall 1")!.children)
            .Select(t => t.gameObject).Where(g => g.GetComponent<Collider>() != null && g.name.Contains("Wall")).ToList();
        Assert.True(solidWalls.Count >= 8);
        Assert.All(solidWalls, w => Assert.Equal(ObstacleLayer, w.layer));

        var floor = _host.scene.rootObjects.Single(o => o.name == "Shop").transform.FindPath("Floor/FloorSlab")!.GetComponent<BoxCollider>()!;
        Assert.Equal(0f, floor.bounds.max.Y, 2);
        Assert.True(floor.bounds.min.X <= InteriorMinX && floor.bounds.max.X >= InteriorMaxX);
        Assert.True(floor.bounds.min.Z <= InteriorMinZ && floor.bounds.max.Z >= InteriorMaxZ);
    }

    [Fact]
    public void The_entrance_and_the_gate_are_open_and_walls_close_the_room_beside_them()
    {
        // Points at waist height in the middle of each opening, and just beside it in the wall.
        Assert.False(InsideAnySolid(new Vector3(EntranceCenterX, 1f, -WallThickness / 2)));
        Assert.False(InsideAnySolid(new Vector3(EntranceCenterX + EntranceWidth / 2 - 0.1f, 2f, -WallThickness / 2)));
        Assert.True(InsideAnySolid(new Vector3(EntranceCenterX + EntranceWidth / 2 + 0.3f, 1f, -WallThickness / 2)));
        Assert.True(InsideAnySolid(new Vector3(EntranceCenterX, EntranceHeight + 0.2f, -WallThickness / 2))); // lintel
        float gateMid = (GateMinZ + GateMaxZ) / 2;
        Assert.False(InsideAnySolid(new Vector3(InteriorMaxX + WallThickness / 2, 1f, gateMid)));
        Assert.True(InsideAnySolid(new Vector3(InteriorMaxX + WallThickness / 2, 1f, GateMinZ - 0.3f)));
        // Elsewhere the room is closed on all four sides.
        Assert.True(InsideAnySolid(new Vector3(InteriorMinX - 0.1f, 1f, 5f)));
        Assert.True(InsideAnySolid(new Vector3(0f, 1f, InteriorMaxZ + 0.1f)));
        Assert.True(InsideAnySolid(new Vector3(InteriorMaxX + 0.1f, 1f, 3f)));
        Assert.True(InsideAnySolid(new Vector3(-4f, 1f, -0.1f)));
    }

    [Fact]
    public void The_player_starts_inside_free_space_with_the_camera_at_eye_height()
    {
        var walker = _host.scene.FindFirst<FirstPersonWalker>()!;
        Vector3 p = walker.transform.position;
        Assert.InRange(p.X, InteriorMinX, InteriorMaxX);
        Assert.InRange(p.Z, InteriorMinZ, InteriorMaxZ);
        for (float y = 0.1f; y < 1.8f; y += 0.2f) Assert.False(InsideAnySolid(p + new Vector3(0, y, 0)), $"blocked at height {y}");
        Assert.Same(walker.cameraTransform!.GetComponent<Camera>(), Camera.main);
        Assert.Equal(1.6f, Camera.main!.transform.position.Y - p.Y, 3);
    }

    [Fact]
    public void Racks_counter_and_delivery_points_fit_the_room_without_overlapping()
    {
        var blocks = new List<(string name, Bounds b)>
        {
            ("counter", new Bounds(new Vector3(CounterCenter.X, 0.5f, CounterCenter.Z), CounterSize)),
            ("wall rack", new Bounds(WallRackCenter + new Vector3(0, WallRackSize.Y / 2, 0), WallRackSize)),
        };
        foreach (var (pos, yaw) in RackSpots)
        {
            var size = MathF.Abs(MathF.Sin(yaw * Rotation.Deg2Rad)) > 0.5f ? new Vector3(RackSize.Z, RackSize.Y, RackSize.X) : RackSize;
            blocks.Add(($"rack at {pos}", new Bounds(pos + new Vector3(0, RackSize.Y / 2, 0), size)));
        }
        foreach (var (name, b) in blocks)
        {
            Assert.True(b.min.X >= InteriorMinX && b.max.X <= InteriorMaxX && b.min.Z >= InteriorMinZ && b.max.Z <= InteriorMaxZ, $"{name} leaves the room");
            Assert.True(b.max.Z < BackArea.Y || b.min.X > BackArea.Z || b.max.X < BackArea.X, $"{name} stands in the back area");
        }
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(blocks[i].b.Intersects(blocks[j].b), $"{blocks[i].name} overlaps {blocks[j].name}");

        foreach (var d in DropPoints)
            Assert.True(d.X > BackArea.X && d.X < BackArea.Z && d.Z > BackArea.Y && d.Z < BackArea.W, $"drop point {d} is outside the back area");
        foreach (var p in DropPoints.Append(CashierPoint).Append(CounterCustomerPoint).Append(QueueStart).Append(TrashPoint + new Vector3(0.6f, 0, -0.6f)))
            Assert.False(InsideAnySolid(p + new Vector3(0, 0.5f, 0)), $"{p} is inside something solid");
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.ResetForTests();
    }
}
