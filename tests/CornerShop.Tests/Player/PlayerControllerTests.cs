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
        ThrowAway();
        var second = NewBox(ItemType.StrawBerry, new Vector3(-1.5f, 0.3f, 7f));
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
    public void A_press_while_the_player_is_being_turned_to_face_something_picks_nothing_up()
    {
        LoadScene();
        var box = StrawberryBox;
        PlayerDriver.StandAtBox(host, box);
        Assert.True(box.Interaction.isLit);
        var target = new GameObject("Target");
        target.transform.position = player.transform.position + new Vector3(0f, 1.6f, -3f);
        player.GetTragetLookPt(target.transform);
        player.IntreactedWithSelectedObject();
        RunFor(0.4f);
        Assert.False(player.ObjectPicked);
        Assert.False(box.BoxPicked);
    }

    [Fact]
    public void A_closed_box_places_nothing_until_it_is_opened()
    {
        LoadScene();
        var box = NewBox(ItemType.Salt, new Vector3(-1.5f, 0.3f, 7f));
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

public sealed class ShelfPromptTests : PlayerSceneFixture
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Holds the place button until the shelf holds <paramref name="count"/> products (or 5 s pass).</summary>
    private void PlaceUntil(ShelfHandler shelf, int count)
    {
        input.SetMouseButton(MouseButton.Left, true);
        host.RunUntil(() => shelf.items.Count >= count, 5f);
        input.SetMouseButton(MouseButton.Left, false);
        RunFor(0.6f);
    }

    public static TheoryData<string, string, bool> Cases => new()
    {
        // situation, the prompt expected, red
        { "other category", "Place Products to Fruit & Veg Rack", false },
        { "other product", "Products Shelf Must be Same ", true },
        { "other product", "Box is not Applicable to Store that Product", true },
        { "full shelf, empty box", "Throw To Trash", false },
        { "full shelf, full box", "Not Enough Space on Shelf", true },
        { "full shelf, full box", "Box is Full!", true },
        { "room on shelf, empty box", "No Enough Products", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shelf_that_refuses_the_held_box_says_why(string situation, string expected, bool red)
    {
        LoadScene();
        var fruit = RackOf(RackType.FruitsSingleRack);
        var strawberries = StrawberryBox;
        switch (situation)
        {
            case "other category":
                PickUp(strawberries);
                AimAtShelf(RackOf(RackType.DrySingleRack), 1);
                break;
            case "other product":
                var lemons = NewBox(ItemType.Lemon, new Vector3(-1.5f, 0.3f, 7f));
                RunFor(1f);
                PickUp(lemons);
                AimAtShelf(fruit, 0);
                PlaceUntil(fruit.shelvesHandlers[0], 2);
                ThrowAway();
                // A box with room left, so it is the product that does not fit, not the box.
                PickUp(strawberries);
                AimAtShelf(fruit, 2);
                PlaceUntil(fruit.shelvesHandlers[2], 2);
                AimAtShelf(fruit, 0);
                break;
            case "full shelf, empty box":
                PickUp(strawberries);
                AimAtShelf(fruit, 0);
                PlaceUntil(fruit.shelvesHandlers[0], 12);
                Assert.Equal(0, strawberries.GetQuantity());
                RunFor(0.2f);
                break;
            case "full shelf, full box":
                PickUp(strawberries);
                AimAtShelf(fruit, 0);
                PlaceUntil(fruit.shelvesHandlers[0], 12);
                ThrowAway();
                var more = NewBox(ItemType.StrawBerry, new Vector3(-1.5f, 0.3f, 7f));
                RunFor(1f);
                PickUp(more);
                AimAtShelf(fruit, 0);
                break;
            case "room on shelf, empty box":
                PickUp(strawberries);
                AimAtShelf(fruit, 0);
                PlaceUntil(fruit.shelvesHandlers[0], 6);
                AimAtShelf(fruit, 1);
                PlaceUntil(fruit.shelvesHandlers[1], 12 - fruit.shelvesHandlers[0].items.Count);
                Assert.Equal(0, strawberries.GetQuantity());
                RunFor(0.2f);
                break;
        }
        Assert.True(prompts.Contains((expected, red ? Red : White)), string.Join(" | ", prompts.Select(p => $"{p.text}/{p.colour}")));
        Assert.False(panel.ItemPlaceBtn!.activeInHierarchy);
    }

    [Fact]
    public void A_full_box_at_an_empty_shelf_says_nothing_and_offers_to_place()
    {
        LoadScene();
        PickUp(StrawberryBox);
        prompts.Clear();
        AimAtShelf(RackOf(RackType.FruitsSingleRack), 2);
        RunFor(0.3f);
        Assert.Empty(prompts);
        Assert.True(panel.ItemPlaceBtn!.activeInHierarchy);
        Assert.False(panel.ItemRemoveBtn!.activeInHierarchy);
    }

    [Fact]
    public void With_a_panel_open_the_shelf_feedback_is_quiet()
    {
        LoadScene();
        PickUp(StrawberryBox);
        player.PlanelIsNotOpen = true;
        prompts.Clear();
        AimAtShelf(RackOf(RackType.DrySingleRack), 1);
        RunFor(0.3f);
        Assert.DoesNotContain(prompts, p => p.text.StartsWith("Place Products to", StringComparison.Ordinal));
    }
}
