using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Tests.Store;

public sealed class RackCarryTests : IDisposable
{
    private readonly StoreScene _s = new();
    private readonly Transform _anchor = new GameObject("Anchor").transform;

    private static float Yaw(Transform t) => ((t.eulerAngles.Y % 360f) + 360f) % 360f;

    [Fact]
    public void Two_right_turns_and_one_left_leave_the_rack_a_quarter_turn_right_and_placing_saves_it()
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(-2, 0, 5));
        _anchor.position = rack.transform.position;
        rack.EnabletoChangePlace(_anchor);
        Assert.True(rack.AllowToPicked);
        Assert.True(rack.Tranparentmesh.activeSelf);
        Assert.False(rack.SimpleMesh.activeSelf);
        Assert.All(rack.colliders, c => Assert.False(c.enabled));
        Assert.All(rack.shelvesHandlers, s => Assert.False(s.GridHolder.gameObject.activeSelf));

        rack.Rotate90Degree(true);
        _s.RunFor(0.2f);
        rack.Rotate90Degree(true);
        rack.Rotate90Degree(false);
        _s.RunFor(1f);
        Assert.Equal(90f, Yaw(rack.transform), 1);

        rack.PlaceNow();
        Assert.False(rack.AllowToPicked);
        Assert.Null(rack.RackFollower);
        Assert.True(rack.SimpleMesh.activeSelf);
        Assert.All(rack.colliders, c => Assert.True(c.enabled));
        Assert.Equal(StoreLayers.Obstacle, rack.AiCollider.layer);
        Assert.Equal(Rack.FloorHeight, rack.rackData.transformData.posY, 3);
        Assert.Equal(90f, ((rack.rackData.transformData.eulerY % 360f) + 360f) % 360f, 1);
    }

    /// <summary>
    /// While carried a rack shows only its see-through look, tinted by whether it may be put down, with its shelves,
    /// products and tags hidden and nothing to aim at. Placed or put back, even in the middle of a turn, it stands
    /// solid at its final turn with every shelf back, a tag on each stocked shelf only, and its obstacle on the
    /// walkable-area layer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carried_rack_hides_its_shelves_and_placed_or_put_back_shows_them_as_they_were(bool place)
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(-2, 0, 5));
        _s.Stock(rack.shelvesHandlers[0], ItemType.Salt, 3);
        rack.AiCollider.SetLayerRecursively(StoreLayers.Default);
        foreach (var r in rack.renderers) r.color = Color.White;
        _anchor.position = rack.transform.position;
        var noPlace = _s.racks.NotPlaceAblePts!;
        Assert.False(noPlace.activeSelf);
        rack.EnabletoChangePlace(_anchor);

        Assert.True(noPlace.activeSelf);
        Assert.All(rack.shelvesHandlers, s => Assert.False(s.shelfCollider!.enabled));
        Assert.All(rack.shelvesHandlers, s => Assert.False(s.PriceHolder!.gameObject.activeSelf));
        Assert.True(rack.CollisionDectector.activeSelf);
        Assert.All(rack.renderers, r => Assert.Equal(rack.NotIntrectedd, r.color));
        rack.IsAllowToPlace(true);
        Assert.All(rack.renderers, r => Assert.Equal(rack.Intreacted, r.color));
        rack.IsAllowToPlace(false);
        Assert.All(rack.renderers, r => Assert.Equal(rack.NotIntrectedd, r.color));

        rack.Rotate90Degree(true);
        _s.RunFor(0.1f); // half-way through the turn
        if (place) rack.PlaceNow();
        else rack.CancelPlacement();
        // Put down mid-turn, it stands at once, and stays, at its final turn, and is saved so.
        Assert.Equal(place ? 90f : 0f, Yaw(rack.transform), 1);
        if (place) Assert.Equal(90f, ((rack.rackData.transformData.eulerY % 360f) + 360f) % 360f, 1);
        _s.RunFor(0.05f);
        Assert.Equal(place ? 90f : 0f, Yaw(rack.transform), 1);
        _s.RunFor(1f);

        Assert.Equal(place ? 90f : 0f, Yaw(rack.transform), 1);
        Assert.True(rack.SimpleMesh.activeSelf);
        Assert.False(rack.Tranparentmesh.activeSelf);
        Assert.False(rack.CollisionDectector.activeSelf);
        Assert.False(noPlace.activeSelf);
        Assert.All(rack.shelvesHandlers, s => Assert.True(s.shelfCollider!.enabled));
        Assert.All(rack.shelvesHandlers, s => Assert.True(s.GridHolder.gameObject.activeSelf));
        Assert.Equal(rack.shelvesHandlers.Select(s => s.items.Count > 0), rack.shelvesHandlers.Select(s => s.PriceHolder!.gameObject.activeSelf));
        Assert.Equal(StoreLayers.Obstacle, rack.AiCollider.layer);
        Assert.Equal(3, rack.rackData.shelves[0].ItemQuantity);
    }

    [Fact]
    public void The_carried_rack_follows_its_anchor_smoothly_at_floor_height()
    {
        var rack = _s.AddRack(RackType.SingleFridge, new Vector3(-3, 0, 3));
        _anchor.position = new Vector3(2, 1.2f, 6);
        rack.EnabletoChangePlace(_anchor);
        var start = rack.transform.position;

        _s.host.Step();
        float firstStep = Vector3.Distance(start, rack.transform.position);
        Assert.InRange(firstStep, 0.0001f, Rack.FollowMaxSpeed * 0.02f + 1e-4f);
        _s.RunFor(1.5f);
        var p = rack.transform.position;
        Assert.Equal(2f, p.X, 2);
        Assert.Equal(6f, p.Z, 2);
        Assert.Equal(Rack.FloorHeight, p.Y, 3);
    }

    [Fact]
    public void Cancelling_a_move_puts_the_rack_back_where_and_as_it_stood()
    {
        var rack = _s.AddRack(RackType.Meat, new Vector3(-1, 0, 6), yaw: 180f);
        rack.EnabletoChangePlace(_anchor);
        _anchor.position = new Vector3(3, 0, 3);
        rack.Rotate90Degree(true);
        _s.RunFor(1f);

        rack.CancelPlacement();

        var p = rack.transform.position;
        Assert.Equal(new Vector3(-1, Rack.FloorHeight, 6), p); // on the floor, where it stood
        Assert.Equal(180f, Yaw(rack.transform), 1);
        Assert.False(rack.AllowToPicked);
        Assert.True(rack.gameObject.activeSelf);
        Assert.Contains(rack, _s.racks.racks);
        Assert.All(rack.colliders, c => Assert.True(c.enabled));
        Assert.Equal(StoreLayers.Obstacle, rack.AiCollider.layer);
        _s.RunFor(0.5f);
        Assert.Equal(new Vector3(-1, Rack.FloorHeight, 6), rack.transform.position); // no longer follows
    }

    [Fact]
    public void A_rack_with_someone_working_at_it_cannot_be_picked_up()
    {
        var rack = _s.AddRack(RackType.FruitsSingleRack, new Vector3(0, 0, 5));
        var customer = new GameObject("Customer").transform;
        rack.AddCostumer(customer);
        rack.AddCostumer(customer);
        Assert.Single(rack.Custumers);
        Assert.False(rack.CanBePicked);

        rack.EnabletoChangePlace(_anchor);
        Assert.False(rack.AllowToPicked);
        Assert.Null(rack.RackFollower);
        Assert.True(rack.SimpleMesh.activeSelf);

        rack.RemoveCostumer(customer);
        Assert.True(rack.CanBePicked);
        rack.EnabletoChangePlace(_anchor);
        Assert.True(rack.AllowToPicked);
        Assert.False(rack.CanBePicked); // already carried
    }

    [Fact]
    public void Stand_points_are_handed_out_in_turn_in_front_of_the_rack()
    {
        var rack = _s.AddRack(RackType.DryDoubleRack, new Vector3(0, 0, 5));
        var points = Enumerable.Range(0, 5).Select(_ => rack.GetRackPoint()).ToList();
        Assert.Equal(new[] { points[0], points[1], points[0], points[1], points[0] }, points);
        Assert.NotSame(points[0], points[1]);
        Assert.All(points, p => Assert.True(p.position.Z > rack.transform.position.Z + 0.3f, "stand points are on the customer side"));

        // A turn left over from a rack with more stand points starts again at the first.
        foreach (int stale in new[] { 2, 7, -1 })
        {
            rack.customerPointIndex = stale;
            Assert.Same(points[0], rack.GetRackPoint());
            Assert.Same(points[1], rack.GetRackPoint());
        }
    }

    /// <summary>
    /// A record with fewer shelf entries than the rack has shelves fills those it names and leaves the rest free (what is
    /// then put on a shelf it has no entry for is not written anywhere); one with more fills every shelf and ignores the rest.
    /// With no shelf entries at all nothing is restored and stocking still works.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(null)] // no shelf entries at all
    public void A_rack_restores_the_shelves_its_record_names_and_keeps_unnamed_shelves_out_of_it(int? extraEntries)
    {
        var rack = _s.AddRack(RackType.DrySingleRack, new Vector3(0, 0, 5));
        int shelves = rack.shelvesHandlers.Length;
        Shelf[]? entries = extraEntries is { } extra
            ? Enumerable.Range(0, shelves + extra).Select(_ => StoreScene.ShelfOf(ItemType.Bread, 2)).ToArray()
            : null;
        rack.rackData.shelves = entries!; // a record read without shelf entries has none
        rack.SetShelves();
        int named = entries?.Length ?? 0;
        for (int j = 0; j < shelves; j++)
            Assert.Equal(j < named ? 2 : 0, rack.shelvesHandlers[j].items.Count);

        var last = rack.shelvesHandlers[^1];
        _s.Stock(last, ItemType.Bread, 1);
        Assert.Equal(named >= shelves ? 3 : 1, last.items.Count);
        if (entries != null)
        {
            Assert.Equal(entries.Length, rack.rackData.shelves!.Length);
            Assert.All(rack.rackData.shelves.Take(shelves - 1), e => Assert.Equal(2, e.ItemQuantity));
            if (named >= shelves) Assert.Equal(3, rack.rackData.shelves[shelves - 1].ItemQuantity);
            Assert.All(rack.rackData.shelves.Skip(shelves), e => Assert.Equal(2, e.ItemQuantity));
        }
        else Assert.Null(rack.rackData.shelves);
    }

    /// <summary>Cancelling when nothing is carried changes nothing: the rack stays where it stands, in the shop.</summary>
    [Fact]
    public void Cancelling_a_rack_that_is_not_carried_leaves_it_standing()
    {
        var rack = _s.AddRack(RackType.Meat, new Vector3(-1, 0, 6));
        rack.setFirstTime = true; // even one fresh from its crate
        rack.CancelPlacement();
        Assert.True(rack.gameObject.activeSelf);
        Assert.Contains(rack, _s.racks.racks);
        Assert.Equal(new Vector3(-1, Rack.FloorHeight, 6), rack.transform.position);
    }

    [Fact]
    public void A_carried_rack_over_another_rack_or_a_no_place_area_cannot_be_placed_until_it_is_clear()
    {
        var standing = _s.AddRack(RackType.DrySingleRack, new Vector3(-3, 0, 5));
        var carried = _s.AddRack(RackType.DrySingleRack, new Vector3(2, 0, 5));
        _anchor.position = carried.transform.position;
        carried.EnabletoChangePlace(_anchor);
        Assert.True(standing.CollisionDectector.activeInHierarchy);
        Assert.True(_s.racks.NotPlaceAblePts!.activeSelf);

        _anchor.position = new Vector3(-2.6f, 0, 5.1f);
        _s.RunFor(1f);
        Assert.True(carried.InNotTouchingOtherRack);
        Assert.All(carried.renderers, r => Assert.Equal(carried.Intreacted, r.color));
        carried.PlaceNow();
        Assert.True(carried.AllowToPicked);

        _anchor.position = new Vector3(0.5f, 0, 5f);
        _s.RunFor(1f);
        Assert.False(carried.InNotTouchingOtherRack);

        _anchor.position = new Vector3(4.5f, 0, 9.1f); // the delivery area
        _s.RunFor(1f);
        Assert.True(carried.InNotTouchingOtherRack);

        _anchor.position = new Vector3(0.5f, 0, 5f);
        _s.RunFor(1f);
        carried.PlaceNow();
        Assert.False(carried.AllowToPicked);
        Assert.False(standing.CollisionDectector.activeInHierarchy);
        Assert.False(_s.racks.NotPlaceAblePts!.activeSelf);
        Assert.Equal(0.5f, carried.rackData.transformData.posX, 2);
    }

    /// <summary>A move cancelled while blocked by another rack leaves no block behind: carried again from its free spot, the rack can be put down.</summary>
    [Fact]
    public void A_move_cancelled_while_blocked_starts_the_next_carry_clear()
    {
        _s.AddRack(RackType.DrySingleRack, new Vector3(-3, 0, 5));
        var carried = _s.AddRack(RackType.DrySingleRack, new Vector3(0.5f, 0, 5));
        var volume = carried.CollisionDectector.GetComponent<RackCollisionDetector>()!;
        _anchor.position = carried.transform.position;
        carried.EnabletoChangePlace(_anchor);
        _anchor.position = new Vector3(-2.6f, 0, 5.1f);
        _s.RunFor(1f);
        Assert.True(carried.InNotTouchingOtherRack);
        Assert.NotEmpty(volume.Collider);

        carried.CancelPlacement();
        Assert.False(carried.InNotTouchingOtherRack);
        Assert.Empty(volume.Collider);

        _anchor.position = carried.transform.position;
        carried.EnabletoChangePlace(_anchor);
        Assert.All(carried.renderers, r => Assert.Equal(carried.NotIntrectedd, r.color));
        _s.RunFor(0.2f);
        carried.PlaceNow();
        Assert.False(carried.AllowToPicked);
    }

    public void Dispose() => _s.Dispose();
}
