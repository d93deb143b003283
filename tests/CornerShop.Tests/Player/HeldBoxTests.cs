using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Tests.Player;

public sealed class HeldBoxTests : PlayerSceneFixture
{
    private static Bounds WorldBounds(Box box)
    {
        var c = box.boxCollider;
        var t = box.transform;
        return Bounds.Transformed(c.center, c.size, t.localToWorldMatrix);
    }

    [Fact]
    public void A_held_box_is_drawn_back_out_of_a_rack_it_is_walked_up_to_and_goes_back_out_after()
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        RunFor(0.5f);
        Vector3 own = box.transform.localPosition;
        Assert.Equal(box.posOffset, own);

        var rack = RackOf(RackType.DrySingleRack);
        var solid = rack.gameObject.GetComponentsInChildren<Collider>()
            .Where(c => c.enabled && (!c.isTrigger || c.GetComponent<ShelfHandler>() != null)).ToList();
        Assert.NotEmpty(solid);
        // Right up against the rack's front, looking at its middle shelf.
        StandAndAim(InFrontOf(rack, 0.55f), ShelfPoint(rack.shelvesHandlers[1]));
        host.Step();
        var held = WorldBounds(box);
        foreach (var c in solid)
            Assert.False(Shrunk(held).Intersects(c.bounds), $"the held box at {held.center} is inside {c.gameObject.name}");
        Assert.True(box.transform.localPosition.Length() < own.Length(), "the box was not drawn back");

        StandAndAim(InFrontOf(rack, 2.5f), ShelfPoint(rack.shelvesHandlers[1]));
        host.Step();
        Assert.Equal(own, box.transform.localPosition);
    }

    private static Bounds Shrunk(Bounds b) => new(b.center, b.size - new Vector3(0.01f));
}
