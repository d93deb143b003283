using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

public sealed class TargetingTests : PlayerSceneFixture
{
    private Counter TheCounter => host.scene.FindAll<Counter>().First(c => c.Interaction.interactionType == InteractionType.Counter);

    private void AimAtCounter()
    {
        var area = TheCounter.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(2.2f, 0f, area.Z - 0.3f), area);
    }

    [Fact]
    public void A_box_out_of_reach_is_not_lit_and_offers_nothing()
    {
        LoadScene();
        var box = StrawberryBox;
        var at = box.transform.position;
        StandAndAim(new Vector3(at.X - player.MaxRayDistance - 0.5f, 0f, at.Z), box.boxCollider.bounds.center);
        Assert.Same(box.gameObject, player.hitInfo.collider?.gameObject);
        Assert.False(box.Interaction.isLit);
        Assert.False(panel.PickupBtn!.activeInHierarchy);

        StandAndAim(new Vector3(at.X - 1.2f, 0f, at.Z), box.boxCollider.bounds.center);
        Assert.True(box.Interaction.isLit);
        Assert.True(panel.PickupBtn.activeInHierarchy);

        // Stepping back out of reach puts the light and the button out again.
        StandAndAim(new Vector3(at.X - player.MaxRayDistance - 0.5f, 0f, at.Z), box.boxCollider.bounds.center);
        Assert.False(box.Interaction.isLit);
        Assert.False(panel.PickupBtn.activeInHierarchy);
    }

    [Theory]
    [InlineData("captured click", true, true)]
    [InlineData("touch on the view", true, true)]
    [InlineData("touch on the look zone", true, false)]
    [InlineData("captured click", false, false)]
    [InlineData("click that captures the mouse", true, false)]
    public void Tapping_the_lit_box_picks_it_up_unless_the_tap_lands_on_the_interface(string how, bool inReach, bool picked)
    {
        LoadScene();
        var box = StrawberryBox;
        var at = box.transform.position;
        var centre = box.boxCollider.bounds.center;
        // Facing +x, so +z is on the left: the crosshair on the box's right half leaves its left half in view left
        // of the look zone.
        var aim = centre - new Vector3(0, 0, 0.12f);
        float distance = inReach ? 1.1f : player.MaxRayDistance + 0.5f;
        StandAndAim(new Vector3(at.X - distance, 0f, aim.Z), aim);
        Assert.Same(box.gameObject, player.hitInfo.collider?.gameObject);
        Assert.Equal(inReach, box.Interaction.isLit);

        var eye = player.Origin!.GetComponent<Camera>()!;
        var size = input.screenSize;
        switch (how)
        {
            case "captured click":
                input.SetMouseButton(MouseButton.Left, true);
                host.Step();
                input.SetMouseButton(MouseButton.Left, false);
                break;
            case "touch on the view":
                var left = eye.WorldToScreenPoint(centre + new Vector3(0, 0, 0.15f), size);
                var onView = new Vector2(left.X, left.Y);
                Assert.False(Canvas.IsPointerOverUI(host.scene, onView), "the touch point is on the interface");
                input.SetTouch(1, onView);
                host.Step();
                break;
            case "click that captures the mouse":
                input.cursorLocked = false;
                host.Step();
                input.SetMousePosition(new Vector2(400, 420)); // the view, clear of the controls
                input.SetMouseButton(MouseButton.Left, true);
                host.Step();
                input.SetMouseButton(MouseButton.Left, false);
                Assert.True(input.cursorLocked);
                break;
            case "touch on the look zone":
                Assert.Equal("LookZone", Canvas.Raycast(host.scene, size / 2f)?.name);
                input.SetTouch(1, size / 2f);
                host.Step();
                break;
        }
        RunFor(0.4f);
        Assert.Equal(picked, player.ObjectPicked);
        if (picked) Assert.Same(box, player.GetGrabedBox());
    }

    [Theory]
    [InlineData("inside, in front of it", 2.0f, true)]
    [InlineData("outside, through the front wall", -1.5f, false)]
    [InlineData("outside, up against the front wall", -0.35f, false)]
    public void The_sign_is_a_target_only_from_inside_the_wall(string where, float standZ, bool lit)
    {
        LoadScene();
        var sign = OnOff.instance!;
        var board = sign.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(board.X, 0f, standZ), board);
        Assert.True(Vector3.Distance(player.transform.position, sign.transform.position) < player.MaxRayDistance, where);
        Assert.Equal(lit, sign.Interaction.isLit);
        Assert.Equal(lit, panel.PickupBtn!.activeInHierarchy);

        // E acts only on what is lit: from outside the shop stays as it was.
        bool before = shopData.isOpened;
        Tap(Key.E);
        RunFor(0.6f);
        Assert.Equal(lit ? !before : before, shopData.isOpened);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, "Press E to Open store and Let costumer In")]
    [InlineData(InputDevice.Gamepad, "Press A to Open store and Let costumer In")]
    [InlineData(InputDevice.Touch, "Tap to Open store and Let costumer In")]
    public void The_sign_s_prompt_names_the_key_of_the_device_in_use_and_its_button_says_what_it_does(InputDevice device, string prompt)
    {
        LoadScene();
        input.lastDevice = device;
        var sign = OnOff.instance!;
        var board = sign.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(board.X, 0f, 2.0f), board);
        Assert.Equal(prompt, prompts.Last().text);
        Assert.Equal("Open Shop", PickupLabel);

        Tap(Key.E);
        Assert.True(sign.IsShopOpen);
        Assert.Equal("Close Shop", PickupLabel);
        Assert.Equal(ActionWording.ForDevice(OnOff.OpenPrompt, device), prompts.Last().text);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, "Tap to take the counter", "Press E to take the counter")]
    [InlineData(InputDevice.Touch, "Tap to take the counter", "Tap to take the counter")]
    [InlineData(InputDevice.KeyboardMouse, "Box is Full!", "Box is Full!")]
    [InlineData(InputDevice.Gamepad, "Throw To Trash", "Throw To Trash")]
    public void Only_prompts_that_ask_for_a_tap_change_with_the_device(InputDevice device, string written, string shown) =>
        Assert.Equal(shown, ActionWording.ForDevice(written, device));

    [Theory]
    [InlineData("Tap to end the day", InputDevice.KeyboardMouse, Key.N, "Press N to end the day")]
    [InlineData("Tap BUY to place the order", InputDevice.KeyboardMouse, Key.Enter, "Press Enter (BUY) to place the order")]
    [InlineData("Tap ADD", InputDevice.KeyboardMouse, Key.None, "Click ADD")]
    [InlineData("Tap to pick up", InputDevice.Gamepad, Key.E, "Press A to pick up")]
    [InlineData("Tap to end the day", InputDevice.Gamepad, Key.N, "Press N to end the day")] // no pad button for it: the key
    [InlineData("Tap OK", InputDevice.Gamepad, Key.Enter, "Press D-pad up (OK)")]
    [InlineData("Tap Here to start", InputDevice.KeyboardMouse, Key.E, "Press E Here to start")]
    [InlineData("Tap X to close", InputDevice.KeyboardMouse, Key.E, "Press E X to close")]
    [InlineData("Tapping is not a tap", InputDevice.KeyboardMouse, Key.E, "Tapping is not a tap")]
    [InlineData("Tap BUY to place the order", InputDevice.Touch, Key.Enter, "Tap BUY to place the order")]
    public void A_hint_that_asks_for_a_tap_names_the_key_of_its_control(string written, InputDevice device, Key key, string shown) =>
        Assert.Equal(shown, ActionWording.ForDevice(written, device, key));

    [Fact]
    public void On_screen_hints_follow_the_device_in_use()
    {
        LoadScene();
        var hint = UIManager.instance!.gameplayPanel!.PickupBtn!.SelfAndDescendants().OfType<Text>().First(t => t.name == "HintText");
        input.lastDevice = InputDevice.KeyboardMouse;
        host.Step();
        Assert.Equal("Press E to pick up", hint.text);
        input.lastDevice = InputDevice.Touch;
        host.Step();
        Assert.Equal("Tap to pick up", hint.text);

        // A hint added while the device stays the same is worded for it at once.
        input.lastDevice = InputDevice.KeyboardMouse;
        host.Step();
        var later = new Text("Later", "Tap to see more");
        TapHints.shared.Add(later, () => Key.G);
        host.Step();
        Assert.Equal("Press G to see more", later.text);
    }

    private string PickupLabel => ((Button)panel.PickupBtn!).label!.text;

    [Theory]
    [InlineData(InteractionType.Counter, "Take Counter")]
    [InlineData(InteractionType.laptop, "Open Terminal")]
    [InlineData(InteractionType.PriceSetter, "Set Price")]
    [InlineData(InteractionType.dump, "Throw Away")]
    [InlineData(InteractionType.Box, "Pick Up")]
    [InlineData(InteractionType.WorldProp, "Pick Up")]
    [InlineData(InteractionType.Self, "Pick Up")]
    [InlineData(InteractionType.OnOff, "Open Shop")] // a new game starts with the sign closed
    public void The_pick_up_button_is_labelled_with_what_it_does_to_the_target(InteractionType type, string label) =>
        Assert.Equal(label, ActionWording.PickupLabel(type));

    [Fact]
    public void The_pick_up_button_says_what_it_will_do_with_the_counter_and_the_laptop()
    {
        LoadScene();
        AimAtCounter();
        Assert.True(panel.PickupBtn!.activeInHierarchy);
        Assert.Equal("Take Counter", PickupLabel);

        var laptop = host.scene.FindAll<Counter>().First(c => c.Interaction.interactionType == InteractionType.laptop);
        var at = laptop.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(2.4f, 0f, at.Z), at);
        Assert.True(laptop.Interaction.isLit, $"aimed at {player.hitInfo.collider?.name}");
        Assert.Equal("Open Terminal", PickupLabel);

        PlayerDriver.StandAtBox(host, StrawberryBox);
        Assert.Equal("Pick Up", PickupLabel);

        // With the box in the hands, the same button over the trash throws it away.
        PickUp(StrawberryBox);
        var bin = host.scene.FindAll<DumpPoint>().First();
        var mouth = bin.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(mouth.X + 1.2f, 0f, mouth.Z), mouth);
        Assert.Same(bin, player.DumpPt);
        Assert.Equal("Throw Away", PickupLabel);
    }

    private bool PromptUp(string text) => UIManager.instance!.promptActive && UIManager.instance.promptText.text == text;

    [Fact]
    public void An_object_s_prompt_goes_when_the_aim_moves_on_to_a_rack()
    {
        LoadScene();
        var laptop = host.scene.FindAll<Counter>().First(c => c.Interaction.interactionType == InteractionType.laptop);
        var at = laptop.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(2.4f, 0f, at.Z), at);
        string shown = prompts.Last().text;
        Assert.EndsWith("open the shop terminal", shown);
        Assert.True(PromptUp(shown));

        AimAtShelf(RackOf(RackType.FruitsSingleRack), 1);
        Assert.NotNull(player.NewBoxedOpenedRack);
        Assert.False(PromptUp(shown), "the terminal's prompt still shows over the rack");

        // Aimed at again, it shows again at once.
        StandAndAim(new Vector3(2.4f, 0f, at.Z), at);
        Assert.True(PromptUp(shown));
    }

    [Fact]
    public void A_shelf_s_refusal_names_the_rack_as_players_know_it_and_goes_when_a_fitting_shelf_is_aimed_at()
    {
        LoadScene();
        PickUp(StrawberryBox);
        AimAtShelf(RackOf(RackType.DrySingleRack), 1);
        const string refusal = "Place Products to Fruit & Veg Rack";
        Assert.Equal(refusal, prompts.Last().text);
        Assert.True(PromptUp(refusal));
        Assert.DoesNotContain(prompts, p => p.text.Contains('_'));

        AimAtShelf(RackOf(RackType.FruitsSingleRack), 1);
        Assert.True(player.IsShelfMatch);
        Assert.False(PromptUp(refusal), "the refusal still shows over the shelf that takes the box");
    }

    /// <summary>Where a target kind is aimed at, the way the player faces it, and whether it is the target now.</summary>
    private (Vector3 point, Vector3 facing, Func<bool> targeted) Target(string kind)
    {
        Counter CounterOf(InteractionType t) => host.scene.FindAll<Counter>().First(c => c.Interaction.interactionType == t);
        var rack = RackOf(RackType.FruitsSingleRack);
        var rackFacing = -Vector3.Transform(Vector3.UnitZ, rack.transform.rotation);
        switch (kind)
        {
            case "sign":
                return (OnOff.instance!.GetComponent<BoxCollider>()!.bounds.center, -Vector3.UnitZ, () => OnOff.instance.Interaction.isLit);
            case "laptop":
                var laptop = CounterOf(InteractionType.laptop);
                return (laptop.GetComponent<BoxCollider>()!.bounds.center, Vector3.UnitX, () => laptop.Interaction.isLit);
            case "counter":
                var counter = CounterOf(InteractionType.Counter);
                return (counter.GetComponent<BoxCollider>()!.bounds.center, Vector3.UnitX, () => counter.Interaction.isLit);
            case "box":
                var box = StrawberryBox;
                var at = box.boxCollider.bounds.center;
                return (at, Vector3.Normalize(new Vector3(at.X - PlayerDriver.ShopCentre.X, 0, at.Z - PlayerDriver.ShopCentre.Z)), () => box.Interaction.isLit);
            case "shelf":
                return (ShelfPoint(rack.shelvesHandlers[1]), rackFacing, () => player.NewBoxedOpenedRack == rack);
            case "shelf, holding a box":
                PickUp(StrawberryBox);
                var shelf = rack.shelvesHandlers[1];
                return (ShelfPoint(shelf), rackFacing, () => player.CurrentShelf == shelf);
            default:
                PickUp(StrawberryBox);
                var bin = host.scene.FindAll<DumpPoint>().First();
                return (bin.GetComponent<BoxCollider>()!.bounds.center, -Vector3.UnitX, () => player.DumpPt == bin);
        }
    }

    [Theory]
    [InlineData("sign")]
    [InlineData("laptop")]
    [InlineData("counter")]
    [InlineData("box")]
    [InlineData("shelf")]
    [InlineData("shelf, holding a box")]
    [InlineData("trash, holding a box")]
    public void Every_kind_of_target_is_in_reach_from_two_and_a_half_metres_and_out_of_it_from_four(string kind)
    {
        LoadScene();
        var (point, facing, targeted) = Target(kind);
        foreach (var (metres, expected) in new[] { (1.0f, true), (2.5f, true), (4.0f, false), (1.0f, true) })
        {
            var feet = point - facing * metres;
            StandAndAim(new Vector3(feet.X, 0f, feet.Z), point);
            Assert.True(expected == targeted(), $"{kind} from {metres} m: aimed at {player.hitInfo.collider?.name}");
        }
    }

    /// <summary>The context buttons up now, by short name, in a fixed order.</summary>
    private string Buttons() => string.Join(" ", new (string name, Widget? button)[]
        {
            ("pick", panel.PickupBtn), ("rack", panel.SimplePickUpBtn), ("throw", panel.ThrowBtn), ("place", panel.ItemPlaceBtn),
            ("remove", panel.ItemRemoveBtn), ("open", panel.OpenitemBoxBtn), ("close", panel.CloseBoxBtn),
            ("crate", panel.OpenCrateBoxBtn), ("placement", panel.PlacementBtn),
        }.Where(b => b.button!.activeSelf).Select(b => b.name));

    private bool CardShown => UIManager.instance!.ProductInfoHandler!.ProductInfo_.activeSelf;

    /// <summary>Puts a plain block in the shop (in reach, but nothing to do with it) and gives the way to aim at it.</summary>
    private Action PlainBlock()
    {
        var block = new GameObject("Block");
        block.transform.position = new Vector3(3.5f, 0.5f, 3f);
        block.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 1f, 0.6f));
        Physics.SyncTransforms();
        return () => StandAndAim(new Vector3(2.3f, 0f, 3f), block.transform.position);
    }

    [Fact]
    public void With_empty_hands_each_target_offers_its_own_button_and_turning_away_takes_it_back()
    {
        LoadScene();
        var aimAway = PlainBlock();
        var box = StrawberryBox;
        var fruit = RackOf(RackType.FruitsSingleRack);
        var dry = RackOf(RackType.DrySingleRack);

        PlayerDriver.StandAtBox(host, box);
        RunFor(0.5f);
        Assert.Equal("pick", Buttons());
        Assert.True(box.Interaction.isLit);
        Assert.True(CardShown, "no product card for the aimed box");

        AimAtShelf(fruit, 1);
        Assert.Equal("rack", Buttons());
        Assert.False(box.Interaction.isLit);
        Assert.Null(player.CurrentIntrection);
        Assert.Same(fruit, player.NewBoxedOpenedRack);
        Assert.True(fruit.PlayerIntrecting);
        Assert.True(fruit.Interaction.isLit);
        RunFor(0.5f);
        Assert.False(CardShown, "the product card stayed up over a rack");

        AimAtShelf(dry, 1);
        Assert.Equal("rack", Buttons());
        Assert.Same(dry, player.NewBoxedOpenedRack);
        Assert.False(fruit.Interaction.isLit);
        Assert.True(dry.Interaction.isLit);

        // Something in reach that is none of the targets: the rack is forgotten and nothing is offered.
        aimAway();
        Assert.Equal("", Buttons());
        Assert.Null(player.NewBoxedOpenedRack);
        Assert.False(dry.PlayerIntrecting);
        Assert.False(dry.Interaction.isLit);

        PlayerDriver.StandAtBox(host, box);
        Assert.Equal("pick", Buttons());
        aimAway();
        Assert.Equal("", Buttons());
        Assert.False(box.Interaction.isLit);
        RunFor(0.5f);
        Assert.False(CardShown, "the product card stayed up with the box no longer aimed at");

        // The aimed rack is forgotten also when the player steps back out of reach.
        AimAtShelf(fruit, 1);
        Assert.Equal("rack", Buttons());
        StandAndAim(InFrontOf(fruit, player.MaxRayDistance + 0.5f), ShelfPoint(fruit.shelvesHandlers[1]));
        Assert.Equal("", Buttons());
        Assert.Null(player.NewBoxedOpenedRack);
        Assert.False(fruit.PlayerIntrecting);
    }

    [Fact]
    public void Holding_a_box_each_target_offers_its_own_buttons_and_turning_away_takes_them_back()
    {
        LoadScene();
        var aimAway = PlainBlock();
        var box = StrawberryBox;
        var fruit = RackOf(RackType.FruitsSingleRack);
        var shelf = fruit.shelvesHandlers[1];
        PickUp(box);
        Assert.Equal("throw", Buttons());

        AimAtShelf(fruit, 1);
        Assert.Equal("throw place", Buttons());
        Assert.Same(shelf, player.CurrentShelf);
        Assert.True(player.IsShelfMatch);
        Assert.False(player.isREmoveItem);

        input.SetMouseButton(MouseButton.Left, true);
        RunFor(0.25f);
        input.SetMouseButton(MouseButton.Left, false);
        RunFor(0.6f);
        Assert.NotEmpty(shelf.items);
        Assert.Equal("throw place remove", Buttons());
        Assert.True(player.isREmoveItem);

        aimAway();
        Assert.Equal("throw", Buttons());
        Assert.Null(player.CurrentShelf);
        Assert.False(fruit.Interaction.isLit);

        // The shelf is a target through its price tag too.
        var tag = shelf.PriceHolder!.gameObject;
        Assert.True(tag.activeInHierarchy);
        var front = tag.transform.position + shelf.transform.forward * 1.2f;
        StandAndAim(new Vector3(front.X, 0f, front.Z), tag.transform.position);
        Assert.Same(tag, player.hitInfo.collider?.gameObject);
        Assert.Same(shelf, player.CurrentShelf);
        Assert.Equal("throw place remove", Buttons());

        var bin = DumpPoint.instance!;
        var mouth = bin.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(new Vector3(mouth.X + 1.2f, 0f, mouth.Z), mouth);
        Assert.Same(bin, player.DumpPt);
        Assert.Null(player.CurrentShelf);
        Assert.True(bin.Interaction.isLit);
        Assert.Equal("pick throw", Buttons());

        aimAway();
        Assert.Null(player.DumpPt);
        Assert.False(bin.Interaction.isLit);
        Assert.Equal("throw", Buttons());

        AimAtShelf(fruit, 1);
        Assert.Same(shelf, player.CurrentShelf);
        StandAndAim(InFrontOf(fruit, player.MaxRayDistance + 0.5f), ShelfPoint(shelf));
        Assert.Null(player.CurrentShelf);
        Assert.Equal("throw", Buttons());
    }

    [Fact]
    public void The_counter_is_offered_and_taken_from_the_staff_side()
    {
        LoadScene();
        var area = TheCounter.GetComponent<BoxCollider>()!.bounds.center;
        StandAndAim(CornerShop.World.ShopLayout.CashierPoint, area);
        Assert.True(TheCounter.Interaction.isLit, $"aimed at {player.hitInfo.collider?.name}");
        Assert.True(panel.PickupBtn!.activeInHierarchy);
        Tap(Key.E);
        Assert.True(player.IsOnCounter);
    }

    [Fact]
    public void Clicking_the_lit_counter_takes_it_and_its_offer_goes_away()
    {
        LoadScene();
        AimAtCounter();
        Assert.True(TheCounter.Interaction.isLit);
        Assert.True(panel.PickupBtn!.activeInHierarchy);
        var blocker = player.GetComponent<NavBlocker>()!;
        Assert.True(blocker.enabled, "customers would walk through the player");

        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.True(player.IsOnCounter);
        // Behind the counter's camera the body stands where it was taken from: no one has to walk around it.
        Assert.False(blocker.enabled);
        Assert.False(panel.PickupBtn.activeInHierarchy);
        Assert.True(panel.CheckOutBtn!.activeInHierarchy);
    }

    [Fact]
    public void Clicking_a_lit_price_tag_opens_the_price_panel_for_its_shelf()
    {
        byte[] stocked = CornerShop.Tests.Store.PricingTests.StockedSave();
        using var game = new PlayerSceneFixture(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), stocked)).LoadScene();
        var shelf = game.RackOf(RackType.DrySingleRack).shelvesHandlers[1];
        var tag = shelf.PriceHolder!.gameObject;
        var front = tag.transform.position + shelf.transform.forward * 1.2f;
        game.StandAndAim(new Vector3(front.X, 0f, front.Z), tag.transform.position);
        Assert.Same(tag, game.player.hitInfo.collider?.gameObject);
        Assert.True(tag.GetComponent<Interaction>()!.isLit);

        game.input.SetMouseButton(MouseButton.Left, true);
        game.host.Step();
        game.input.SetMouseButton(MouseButton.Left, false);
        game.host.Step();
        var prices = UIManager.instance!.priceSetter!;
        Assert.True(prices.isOpen);
        Assert.Equal(ItemType.Salt, prices.currentItemType);
    }

    [Fact]
    public void The_counter_is_not_offered_while_the_hired_cashier_works_it()
    {
        LoadScene();
        shopData.cashierData.OnCounter = true;
        AimAtCounter();
        Assert.False(TheCounter.Interaction.isLit);
        Assert.False(panel.PickupBtn!.activeInHierarchy);

        shopData.cashierData.OnCounter = false;
        host.Step();
        Assert.True(TheCounter.Interaction.isLit);
        Assert.True(panel.PickupBtn.activeInHierarchy);
    }

    [Fact]
    public void Taking_the_counter_with_E_and_leaving_it_with_Q_gives_the_walk_back_only_after_the_blend()
    {
        LoadScene();
        AimAtCounter();
        Tap(Key.E);
        Assert.True(player.IsOnCounter);
        Assert.True(panel.CheckOutBtn!.activeInHierarchy);
        Assert.False(panel.OtherControlls!.activeInHierarchy);
        RunFor(1f);
        Assert.False(input.cursorLocked);

        // Walking keys do nothing at the counter.
        Vector3 at = player.transform.position;
        input.SetKey(Key.W, true);
        RunFor(0.3f);
        input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(at, player.transform.position) < 1e-3f);

        Tap(Key.Q);
        Assert.False(panel.CheckOutBtn.activeInHierarchy);
        Assert.True(panel.OtherControlls.activeInHierarchy);
        Assert.True(player.IsOnCounter, "walking again before the view came back");
        RunFor(CameraController.Instance!.blendTime + 0.1f);
        Assert.False(player.IsOnCounter);
        Assert.False(player.ObjectPicked);
    }

    [Fact]
    public void During_the_early_tutorial_racks_cannot_be_moved_and_the_trash_is_not_offered()
    {
        LoadScene();
        shopData.tutorialData.isTutorialActive = true;
        shopData.tutorialData.state = TutorialState.PlaceItems;
        CornerShop.Progression.TutorialHandler.instance!.tutorialNumber = 5;
        var rack = RackOf(RackType.DrySingleRack);
        AimAtShelf(rack, 1);
        Assert.False(panel.SimplePickUpBtn!.activeInHierarchy);

        PickUp(StrawberryBox);
        var trash = DumpPoint.instance!;
        StandAndAim(new Vector3(-4.2f, 0f, 8.4f), trash.transform.position + new Vector3(0, 0.5f, 0));
        Assert.False(trash.Interaction.isLit);
        Assert.False(panel.PickupBtn!.activeInHierarchy);
        Tap(Key.E);
        RunFor(1f);
        Assert.True(player.ObjectPicked, "the box went into the trash during the early tutorial");

        CornerShop.Progression.TutorialHandler.instance.tutorialNumber = 6;
        host.Step();
        Assert.True(trash.Interaction.isLit);
        Assert.True(panel.PickupBtn.activeInHierarchy);
    }
}
