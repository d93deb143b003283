using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

public sealed class StockingTests : PlayerSceneFixture
{
    [Fact]
    public void Holding_the_mouse_button_moves_one_product_per_repeat_and_letting_go_stops()
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        Assert.Equal(PlayerController.HeldLayer, box.gameObject.layer);
        Assert.True(panel.ThrowBtn!.activeInHierarchy);

        var rack = RackOf(RackType.FruitsSingleRack);
        var shelf = rack.shelvesHandlers[1];
        AimAtShelf(rack, 1);
        Assert.True(shelf == player.CurrentShelf, $"aimed at {player.hitInfo.collider?.gameObject.name} layer {player.hitInfo.collider?.gameObject.layer} parent {player.hitInfo.collider?.transform.parent?.name}");
        Assert.True(player.IsShelfMatch);
        Assert.True(panel.ItemPlaceBtn!.activeInHierarchy);

        int before = box.GetQuantity();
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.Single(shelf.items);
        RunFor(0.31f); // three more repeats at 0.1 s
        Assert.InRange(shelf.items.Count, 3, 5);
        Assert.Equal(before, box.GetQuantity() + shelf.items.Count);

        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        int placed = shelf.items.Count;
        RunFor(1f);
        Assert.Equal(placed, shelf.items.Count);
        Assert.Equal(placed, shelf.shelfData.ItemQuantity);

        // Each product has landed in its own slot, and none is left on the held layer.
        var slots = shelf.shelfGrid!.slots;
        int k = shelf.items.Count;
        foreach (var item in shelf.items)
        {
            var t = item.itemTransform!;
            Assert.Same(slots[--k], t.parent);
            Assert.True(t.localPosition.Length() < 1e-3f, $"still at {t.localPosition}");
            Assert.NotEqual(PlayerController.HeldLayer, t.gameObject.layer);
        }
    }

    [Fact]
    public void Placing_stops_by_itself_when_the_box_runs_out_or_the_shelf_fills()
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        var rack = RackOf(RackType.FruitsSingleRack);
        var shelf = rack.shelvesHandlers[0];
        AimAtShelf(rack, 0);
        int inBox = box.GetQuantity();

        input.SetMouseButton(MouseButton.Left, true);
        RunFor(3f);
        int capacity = shelf.capacity;
        int expected = Math.Min(inBox, capacity);
        Assert.Equal(expected, shelf.items.Count);
        Assert.Equal(inBox - expected, box.GetQuantity());
        Assert.Equal(inBox - expected, box.boxData.itemsQuatity);

        // A second full box onto the same shelf: only the free slots fill, the rest stays in the box.
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Tap(Key.Q);
        RunFor(1f);
        Assert.False(player.ObjectPicked);
        var second = NewBox(ItemType.StrawBerry, new Vector3(1.6f, 0.3f, 6.2f));
        RunFor(1f);
        PickUp(second);
        AimAtShelf(rack, 0);
        int free = capacity - shelf.items.Count;
        int full = second.GetQuantity();
        input.SetMouseButton(MouseButton.Left, true);
        RunFor(3f);
        Assert.Equal(capacity, shelf.items.Count);
        Assert.Equal(full - free, second.GetQuantity());
        Assert.False(player.IsShelfMatch && panel.ItemPlaceBtn!.activeInHierarchy, "the place button stayed up on a full shelf");
    }

    [Fact]
    public void Holding_the_right_button_takes_products_back_into_the_open_box()
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        var rack = RackOf(RackType.FruitsSingleRack);
        var shelf = rack.shelvesHandlers[2];
        AimAtShelf(rack, 2);
        input.SetMouseButton(MouseButton.Left, true);
        RunFor(0.45f);
        input.SetMouseButton(MouseButton.Left, false);
        RunFor(0.6f);
        int onShelf = shelf.items.Count;
        int inBox = box.GetQuantity();
        Assert.True(onShelf >= 3);
        Assert.True(player.isREmoveItem);
        Assert.True(panel.ItemRemoveBtn!.activeInHierarchy);

        input.SetMouseButton(MouseButton.Right, true);
        RunFor(0.15f);
        input.SetMouseButton(MouseButton.Right, false);
        RunFor(0.6f);
        int taken = onShelf - shelf.items.Count;
        Assert.InRange(taken, 1, 3);
        Assert.Equal(inBox + taken, box.GetQuantity());
        var back = box.items.Peek().itemTransform!;
        Assert.True(back.localPosition.Length() < 1e-3f);
        Assert.Equal(PlayerController.HeldLayer, back.gameObject.layer);
    }

    [Fact]
    public void A_closed_box_places_nothing_until_it_is_opened()
    {
        LoadScene();
        var box = NewBox(ItemType.Salt, new Vector3(1.6f, 0.3f, 6.2f));
        RunFor(1f);
        Assert.False(box.IsBoxOpenend);
        PickUp(box);
        Assert.True(panel.OpenitemBoxBtn!.activeInHierarchy);
        var rack = RackOf(RackType.DrySingleRack);
        var shelf = rack.shelvesHandlers[1];
        AimAtShelf(rack, 1);
        Assert.Null(player.CurrentShelf);
        Assert.False(panel.ItemPlaceBtn!.activeInHierarchy);
        input.SetMouseButton(MouseButton.Left, true);
        RunFor(0.5f);
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.Empty(shelf.items);

        Tap(Key.O);
        Assert.True(box.IsBoxOpenend);
        host.Step();
        Assert.True(panel.CloseBoxBtn!.activeInHierarchy);
        Assert.True(panel.ItemPlaceBtn.activeInHierarchy);
        input.SetMouseButton(MouseButton.Left, true);
        RunFor(0.25f);
        Assert.NotEmpty(shelf.items);
    }
}
