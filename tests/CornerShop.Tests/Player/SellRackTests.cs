using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

public sealed class SellOfferTests
{
    [Theory]
    [InlineData(250, 150f, "$150.00")]
    [InlineData(99, 59.4f, "$59.40")]
    [InlineData(0, 0f, "$0.00")]
    [InlineData(1, 0.6f, "$0.60")]
    public void The_offer_is_sixty_percent_of_the_catalogue_price(int amountToUnlock, float price, string shown)
    {
        float offer = SellRackHandler.OfferFor(amountToUnlock);
        Assert.Equal(price, offer, 4);
        Assert.Equal(shown, Extension.ToMoneyText(offer));
    }
}

public sealed class RackMovingTests : PlayerSceneFixture
{
    private Rack PickUpFruitRack()
    {
        var rack = RackOf(RackType.FruitsSingleRack);
        AimAtShelf(rack, 1);
        Assert.Same(rack, player.NewBoxedOpenedRack);
        HoldToPickRack();
        Assert.True(rack.AllowToPicked, "the rack was not picked up");
        Assert.True(player.ObjectPicked);
        Assert.True(panel.PlacementBtn!.activeInHierarchy);
        return rack;
    }

    [Fact]
    public void Letting_go_before_the_bar_fills_leaves_the_rack_standing()
    {
        LoadScene();
        var rack = RackOf(RackType.FruitsSingleRack);
        AimAtShelf(rack, 1);
        input.SetKey(Key.E, true);
        RunFor(0.5f);
        input.SetKey(Key.E, false);
        RunFor(1f);
        Assert.False(rack.AllowToPicked);
        Assert.False(player.ObjectPicked);
    }

    [Fact]
    public void A_rack_with_a_customer_at_it_cannot_be_picked_up()
    {
        LoadScene();
        var rack = RackOf(RackType.FruitsSingleRack);
        var customer = new GameObject("Customer");
        rack.AddCostumer(customer.transform);
        AimAtShelf(rack, 1);
        input.SetKey(Key.E, true);
        RunFor(1.2f);
        input.SetKey(Key.E, false);
        host.Step();
        Assert.False(rack.AllowToPicked);
        Assert.False(panel.FillActive);
    }

    [Fact]
    public void A_rack_picked_up_turned_and_placed_keeps_its_new_pose_after_a_reload()
    {
        LoadScene();
        var rack = PickUpFruitRack();
        float yawBefore = rack.transform.eulerAngles.Y;
        // The carried rack is not offered to be picked up again.
        player.ActiveRackFill();
        Assert.False(panel.FillActive);

        // Carry it to the open floor on the right, turn it a quarter and put it down.
        StandAndAim(new Vector3(-1.5f, 0f, 6.2f), new Vector3(-1.5f, 0.5f, 9f));
        Tap(Key.R);
        RunFor(1.5f);
        Assert.False(rack.InNotTouchingOtherRack, "the carried rack overlaps something");
        Tap(Key.Enter);
        RunFor(1f);
        Assert.False(rack.AllowToPicked);
        Assert.False(player.ObjectPicked);
        Assert.False(panel.PlacementBtn!.activeInHierarchy);
        Vector3 placed = rack.transform.position;
        float yawPlaced = rack.transform.eulerAngles.Y;
        Assert.True(Vector3.Distance(new Vector3(-0.3f, 0, 4f), new Vector3(placed.X, 0, placed.Z)) > 1f, $"the rack stayed at {placed}");
        Assert.Equal(90f, MathF.Abs(Rotation.Wrap180(yawPlaced - yawBefore)), 1);

        using var again = Reload();
        var restored = RacksManager.instance!.racks.First(r => r.rackData.type == RackType.FruitsSingleRack);
        Assert.True(Vector3.Distance(placed, restored.transform.position) < 0.01f, $"restored at {restored.transform.position}, placed at {placed}");
        Assert.Equal(Rotation.Wrap360(yawPlaced), Rotation.Wrap360(restored.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void Placing_is_refused_while_the_rack_overlaps_another_rack()
    {
        LoadScene();
        var rack = PickUpFruitRack();
        // Carry it onto the dry-goods rack.
        StandAndAim(new Vector3(-1.2f, 0f, 4f), new Vector3(-5f, 0.5f, 4f));
        RunFor(1.5f);
        Assert.True(rack.InNotTouchingOtherRack);
        Tap(Key.Enter);
        RunFor(0.5f);
        Assert.True(rack.AllowToPicked);
        Assert.True(panel.PlacementBtn!.activeInHierarchy);

        // Backspace cancels: the rack goes back where it stood.
        Tap(Key.Backspace);
        RunFor(1f);
        Assert.False(rack.AllowToPicked);
        Assert.True(Vector3.Distance(new Vector3(-0.3f, 0f, 4f), new Vector3(rack.transform.position.X, 0, rack.transform.position.Z)) < 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_a_move_leaves_no_throw_button_with_empty_hands(bool keptFromSellPanel)
    {
        LoadScene();
        var rack = PickUpFruitRack();
        if (keptFromSellPanel)
        {
            Tap(Key.X);
            Assert.True(UIManager.instance!.sellrackHandler!.isOpen);
            Tap(Key.Backspace);
            Assert.True(rack.AllowToPicked);
        }
        Tap(Key.Backspace);
        RunFor(0.5f);
        Assert.False(rack.AllowToPicked);
        Assert.False(player.ObjectPicked);
        Assert.False(panel.ThrowBtn!.activeInHierarchy, "the throw button is up with nothing in the hands");
        Assert.False(panel.PlacementBtn!.activeInHierarchy);
    }

    [Fact]
    public void Selling_a_carried_rack_pays_sixty_percent_and_it_is_gone_after_a_reload()
    {
        LoadScene();
        var grid = CornerShop.Customers.AI_Manager.instance!.pathFinder!;
        var stood = RackOf(RackType.FruitsSingleRack).transform.position;
        Assert.False(grid.IsWalkable(stood), "the rack's floor was walkable before it was sold");
        var rack = PickUpFruitRack();
        var sell = UIManager.instance!.sellrackHandler!;
        int amount = data.GetRackPriceRecord(RackType.FruitsSingleRack).amountToUnlock;
        float cash = shopData.playerData.userCash;
        int racks = RacksManager.instance!.racks.Count;

        Tap(Key.X);
        Assert.True(sell.isOpen);
        Assert.False(panel.isShown);
        Assert.False(panel.PlacementBtn!.activeSelf);
        Assert.Equal(Extension.ToMoneyText(amount * 0.6f), sell.priceText!.text);

        // Keeping it closes the panel with the rack still carried and the placement buttons back.
        Tap(Key.Backspace);
        Assert.False(sell.isOpen);
        Assert.True(panel.isShown);
        Assert.True(rack.AllowToPicked);
        Assert.True(panel.PlacementBtn!.activeInHierarchy);
        Assert.Equal(cash, shopData.playerData.userCash);
        // The sell button of a closed panel sells nothing.
        sell.OnCLickSell();
        Assert.True(rack.gameObject.activeSelf);
        Assert.Equal(racks, RacksManager.instance.racks.Count);
        Assert.Equal(cash, shopData.playerData.userCash);

        Tap(Key.X);
        Tap(Key.Enter);
        Assert.False(sell.isOpen);
        Assert.True(panel.isShown);
        Assert.False(panel.PlacementBtn.activeInHierarchy);
        Assert.False(rack.gameObject.activeSelf);
        Assert.False(player.ObjectPicked);
        Assert.Null(player.NewBoxedOpenedRack);
        Assert.Equal(racks - 1, RacksManager.instance.racks.Count);
        Assert.Equal(Extension.RoundToDecimalPlaces(cash + amount * 0.6f, 2), shopData.playerData.userCash, 2);
        float paid = shopData.playerData.userCash;
        // Customers may walk where it stood.
        RunFor(1f);
        Assert.True(grid.IsWalkable(stood), "the sold rack still blocks the floor it stood on");

        using var again = Reload();
        Assert.DoesNotContain(RacksManager.instance!.racks, r => r.rackData.type == RackType.FruitsSingleRack);
        Assert.Equal(racks - 1, RacksManager.instance.racks.Count);
        Assert.Equal(paid, DataManager.Instance!.shopData.playerData.userCash, 2);
    }

    /// <summary>A mouse click on an on-screen widget with the cursor free, a frame after it has shown.</summary>
    private void Click(Widget w)
    {
        host.Step();
        Assert.True(w.activeInHierarchy, $"{w.name} is not on screen");
        input.cursorLocked = false;
        input.SetMousePosition(w.root!.CanvasToScreen(w.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    private static Widget Named(Widget root, string name) => root.SelfAndDescendants().First(w => w.name == name);

    [Fact]
    public void The_sell_panel_works_with_the_mouse_keep_then_sell()
    {
        LoadScene();
        var rack = PickUpFruitRack();
        var sell = UIManager.instance!.sellrackHandler!;
        float cash = shopData.playerData.userCash;
        float offer = SellRackHandler.OfferFor(data.GetRackPriceRecord(RackType.FruitsSingleRack).amountToUnlock);

        Click(Named(panel.PlacementBtn!, "SellBtn"));
        Assert.True(sell.isOpen);
        Click(Named(sell.panel!, "CloseButton"));
        Assert.False(sell.isOpen);
        Assert.True(rack.AllowToPicked);
        Assert.Equal(cash, shopData.playerData.userCash);

        Click(Named(panel.PlacementBtn!, "SellBtn"));
        Click(Named(sell.panel!, "SellButton"));
        Assert.False(sell.isOpen);
        Assert.False(rack.gameObject.activeSelf);
        Assert.DoesNotContain(rack, RacksManager.instance!.racks);
        Assert.Equal(Extension.RoundToDecimalPlaces(cash + offer, 2), shopData.playerData.userCash, 2);
    }
}

public sealed class BoxHandlingTests : PlayerSceneFixture
{
    private Box NewCrate(RackType rack, Vector3 at)
    {
        var datum = new BoxDatum
        {
            boxType = BoxType.Crate,
            productType = ItemType.Furniture,
            gridType = BoxGridType.None,
            racktype = rack,
            isCrate = true,
            transformData = TransformData.Of(Vector3.Zero, Vector3.Zero, Vector3.One),
        };
        var t = BoxManager.instance!.InstantiateOrder(datum)!;
        t.position = at;
        t.GetComponent<Rigidbody>()?.SyncFromTransform();
        RunFor(1f);
        return t.GetComponent<Box>()!;
    }

    [Fact]
    public void Cancelling_a_rack_fresh_from_its_crate_gives_the_crate_back_with_its_throw_button()
    {
        LoadScene();
        var crate = NewCrate(RackType.DrySingleRack, new Vector3(-1.5f, 0.3f, 7f));
        PickUp(crate);
        StandAndAim(new Vector3(-1.5f, 0f, 6.2f), new Vector3(-1.5f, 0.5f, 9f));
        Tap(Key.O);
        RunFor(1.5f);
        Assert.True(panel.PlacementBtn!.activeInHierarchy);

        Tap(Key.Backspace);
        RunFor(0.5f);
        Assert.True(player.ObjectPicked);
        Assert.Same(crate, player.GetGrabedBox());
        Assert.True(panel.ThrowBtn!.activeInHierarchy);
    }

    [Fact]
    public void A_furniture_crate_opens_into_a_rack_that_is_placed_where_the_player_stands()
    {
        LoadScene();
        int racks = RacksManager.instance!.racks.Count;
        var crate = NewCrate(RackType.DrySingleRack, new Vector3(-1.5f, 0.3f, 7f));
        PickUp(crate);
        Assert.True(panel.OpenCrateBoxBtn!.activeInHierarchy);
        Assert.False(panel.OpenitemBoxBtn!.activeInHierarchy);

        StandAndAim(new Vector3(-1.5f, 0f, 6.2f), new Vector3(-1.5f, 0.5f, 9f));
        Tap(Key.O);
        RunFor(1.5f);
        Assert.Equal(racks + 1, RacksManager.instance.racks.Count);
        var rack = RacksManager.instance.racks[^1];
        Assert.Equal(RackType.DrySingleRack, rack.rackData.type);
        Assert.Same(rack, player.NewBoxedOpenedRack);
        Assert.True(rack.AllowToPicked);
        Assert.True(panel.PlacementBtn!.activeInHierarchy);
        Assert.False(panel.OpenCrateBoxBtn.activeInHierarchy);
        Assert.False(crate.gameObject.activeSelf);

        Tap(Key.Enter);
        RunFor(1f);
        Assert.False(rack.AllowToPicked);
        Assert.False(player.ObjectPicked);
        Assert.True(rack.transform.position.Z > 7.5f, $"placed at {rack.transform.position}");
    }

    [Fact]
    public void An_emptied_box_goes_into_the_trash_with_E()
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        var rack = RackOf(RackType.FruitsSingleRack);
        AimAtShelf(rack, 0);
        input.SetMouseButton(MouseButton.Left, true);
        RunFor(2f);
        input.SetMouseButton(MouseButton.Left, false);
        Assert.Equal(0, box.GetQuantity());

        // Straight from the shelf to the bin, with nothing else aimed at in between.
        var trash = DumpPoint.instance!;
        StandAndAim(new Vector3(-4.2f, 0f, 8.4f), trash.transform.position + new Vector3(0, 0.5f, 0));
        Assert.Same(trash, player.DumpPt);
        Assert.True(panel.PickupBtn!.activeInHierarchy);
        Tap(Key.E);
        RunFor(1.5f);
        Assert.False(player.ObjectPicked);
        Assert.Null(player.CurrentIntrection);
        Assert.DoesNotContain(box, BoxManager.instance!.Boxes);
        Assert.False(box.gameObject.activeSelf);
    }

    [Fact]
    public void A_box_held_against_a_wall_is_not_thrown_through_it()
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        // Face the back wall from close by: the box in the hands touches it.
        StandAndAim(new Vector3(0f, 0f, ShopLayoutBackWallZ - 0.75f), new Vector3(0f, 1.4f, ShopLayoutBackWallZ + 1f));
        RunFor(0.3f);
        Assert.False(player.AllowToThrow);
        Tap(Key.Q);
        RunFor(0.5f);
        Assert.True(player.ObjectPicked);
        Assert.Same(box.transform.parent, player.ObjectHolder);

        // A step back and the throw goes.
        StandAndAim(new Vector3(0f, 0f, ShopLayoutBackWallZ - 2.5f), new Vector3(0f, 1.4f, ShopLayoutBackWallZ));
        RunFor(0.3f);
        Assert.True(player.AllowToThrow);
        Tap(Key.Q);
        RunFor(1f);
        Assert.False(player.ObjectPicked);
        Assert.Null(box.transform.parent);
        Assert.Equal(PlayerController.InteractableLayer, box.gameObject.layer);
    }

    [Theory]
    [InlineData(90f, 0f)]    // level, towards the open right side of the shop
    [InlineData(90f, -20f)]  // looking up a little
    [InlineData(60f, 15f)]   // turned and looking down a little
    public void A_thrown_box_leaves_the_hands_ahead_of_the_view_and_rising(float yaw, float pitch)
    {
        LoadScene();
        var box = StrawberryBox;
        PickUp(box);
        player.transform.position = new Vector3(0.5f, 0f, 5f);
        Physics.SyncTransforms();
        player.Controller!.SetView(yaw, pitch);
        RunFor(0.3f);
        var view = player.Origin!.forward;

        input.SetKey(Key.Q, true);
        host.Step();
        input.SetKey(Key.Q, false);
        var from = box.transform.position;
        host.Step();
        host.Step();
        host.Step();
        Assert.False(player.ObjectPicked);
        // The throw goes along the view's forward × 1.2 plus world up ÷ 1.3: level with the view, rising above it.
        var expected = Vector3.Normalize(view * 1.2f + Vector3.UnitY / 1.3f);
        var v = box.transform.position - from;
        var flat = Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        Assert.True(Vector3.Dot(flat, Vector3.Normalize(new Vector3(view.X, 0, view.Z))) > 0.999f, $"thrown along {v}, viewing {view}");
        float rise = v.Y / new Vector2(v.X, v.Z).Length(), expectedRise = expected.Y / new Vector2(expected.X, expected.Z).Length();
        Assert.True(MathF.Abs(rise - expectedRise) < 0.1f, $"rises {rise} per metre ahead, expected {expectedRise}");
    }

    private const float ShopLayoutBackWallZ = CornerShop.World.ShopLayout.InteriorMaxZ;
}
