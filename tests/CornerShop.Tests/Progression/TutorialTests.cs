using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.Tests.PlayThrough;
using CornerShop.Tests.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

/// <summary>
/// The guided first day of a new game, played with the keyboard, the mouse and the player's position and view, state
/// by state; what the player is shown at each (instruction, arrow, marker, hands) and what is saved and reported.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    private readonly GameFixture _game = new(seed: 7, guidedFirstDay: true);
    private readonly ShopPlayer you;

    public TutorialTests()
    {
        EventsTracker.Clear();
        you = new ShopPlayer(() => _game.host);
    }

    public void Dispose() => _game.Dispose();

    private GameHost host => _game.host;
    private InputState input => host.input;
    private TutorialHandler tutorial => TutorialHandler.instance!;
    private ref TutorialData saved => ref DataManager.Instance!.shopData.tutorialData;
    private PlayerController player => PlayerController.Instance!;
    private FirstPersonWalker walker => player.Controller!;

    private void Start()
    {
        _game.Load();
        host.RunFor(0.6f);
        you.Listen();
    }

    private string Instruction => tutorial.instructionShowing ? tutorial.instruction!.text : "";

    /// <summary>The steps reported so far, as "Started:LookedArround".</summary>
    private static List<string> Reported() => EventsTracker.recentEvents
        .Where(e => e.name == TutorialHandler.TutorialEventName)
        .Select(e => e.parameters!["stepState"] + ":" + e.parameters["stepName"]).ToList();

    private void Hold(Key key, float seconds)
    {
        input.SetKey(key, true);
        host.RunFor(seconds);
        input.SetKey(key, false);
        host.Step();
    }

    private void MoveMouse(float seconds)
    {
        double end = host.scene.clock.unscaledTime + seconds;
        while (host.scene.clock.unscaledTime < end)
        {
            input.mouseDelta = new Vector2(6f, 0f);
            host.Step();
        }
        input.mouseDelta = Vector2.Zero;
        host.Step();
    }

    private void AssertState(TutorialState state)
    {
        Assert.Equal(state, saved.state);
        Assert.Equal(state, tutorial.currState);
        Assert.Equal((int)state, tutorial.tutorialNumber);
    }

    /// <summary>The arrow hangs over <paramref name="target"/> and the marker follows it.</summary>
    private void AssertPointsAt(Transform target)
    {
        Assert.Same(target, tutorial.currtarget);
        Assert.True(tutorial.arrow!.activeSelf, "the arrow is not shown");
        var a = tutorial.arrow.transform.position;
        Assert.InRange(MathF.Abs(a.X - target.position.X) + MathF.Abs(a.Z - target.position.Z), 0f, 0.25f);
        Assert.True(a.Y > target.position.Y, "the arrow is not above its target");
        Assert.True(tutorial.marker!.enabled, "the marker is off");
    }

    [Fact]
    public void The_guided_day_is_played_through_with_the_real_controls_state_by_state()
    {
        Start();
        var start = player.transform.position;

        // Welcome: a panel, nothing to walk or look with; the keys do nothing.
        AssertState(TutorialState.Welcome);
        Assert.True(tutorial.welcomePanel!.activeSelf);
        Assert.False(tutorial.joystick!.activeSelf || tutorial.freelook!.activeSelf || tutorial.jumpButton!.activeSelf);
        Hold(Key.W, 0.5f);
        Assert.Equal(start.X, player.transform.position.X, 2);
        Assert.Equal(start.Z, player.transform.position.Z, 2);
        PlayerDriver.Tap(host, Key.Enter);
        AssertState(TutorialState.Objectives);
        Assert.True(tutorial.objectivePanel!.activeSelf);
        Assert.False(tutorial.welcomePanel.activeSelf);
        host.RunFor(0.5f);
        Assert.Equal(TutorialHandler.ObjectivesText, Instruction);
        PlayerDriver.Tap(host, Key.Enter);

        // Looking only, then walking too.
        AssertState(TutorialState.LookAround);
        Assert.False(tutorial.objectivePanel.activeSelf);
        Assert.True(tutorial.freelook.activeSelf);
        Assert.False(tutorial.joystick.activeSelf);
        Assert.True(tutorial.lookAround!.activeSelf);
        Hold(Key.W, 0.5f);
        Assert.Equal(start.Z, player.transform.position.Z, 2);
        float yaw = walker.yaw;
        MoveMouse(0.5f);
        Assert.NotEqual(yaw, walker.yaw);
        Assert.Equal(TutorialHandler.LookAroundText, Instruction);
        Assert.True(host.RunUntil(() => saved.state == TutorialState.MoveAround, tutorial.lookAroundTimer + 0.5f), "looking around did not lead on");
        Assert.True(tutorial.joystick.activeSelf && tutorial.jumpButton.activeSelf && tutorial.moveAround!.activeSelf);
        Hold(Key.W, 0.5f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 0.3f, "the player could not walk in the walking lesson");
        Assert.True(host.RunUntil(() => saved.state == TutorialState.PickUpBox, tutorial.lookAroundTimer + 0.5f), "walking did not lead on");

        // The strawberry crate: arrow, marker and instruction; picking it up leads to the rack.
        var crate = BoxManager.instance!.Boxes.Single(b => b.boxData.productType == ItemType.StrawBerry);
        AssertPointsAt(crate.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.PickUpBoxText, Instruction);
        you.PickUp(crate);
        AssertState(TutorialState.PlaceItems);
        var fruitRack = you.RackOf(RackType.FruitsSingleRack);
        AssertPointsAt(fruitRack.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.PlaceItemsText, Instruction);
        int inCrate = crate.GetQuantity();
        you.AimAtShelf(fruitRack, 0);
        you.HoldPlace(() => crate.GetQuantity() == 0);
        Assert.False(you.PriceSetter.isOpen, "the price panel opened before the pricing lesson");
        AssertState(TutorialState.DumpBox);
        AssertPointsAt(DumpPoint.instance!.DumpPt);
        host.RunFor(1.5f);
        you.Trash(crate);

        // Pricing from the shelf's price holder.
        AssertState(TutorialState.SetPrice);
        var holder = fruitRack.shelvesHandlers[0].PriceHolder!;
        AssertPointsAt(holder.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.SetPriceText, Instruction);
        you.PressPriceTag(fruitRack.shelvesHandlers[0]);
        host.RunFor(0.3f);
        Assert.True(you.PriceSetter.isOpen, "the price holder did not open the price panel");
        Assert.False(tutorial.arrow!.activeSelf, "the arrow stays up over the open price panel");
        you.RaisePrice(0.3f);
        you.ConfirmPrice();

        // Opening the shop, then two customers at the counter with the hands.
        AssertState(TutorialState.ShopOpen);
        AssertPointsAt(tutorial.shopOpen!);
        host.RunFor(1.5f);
        you.OpenSign();
        AssertState(TutorialState.Checkout);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.CheckoutProgressText(0, 2), Instruction);
        you.TakeCounter();
        Assert.False(tutorial.arrow.activeSelf);
        for (int served = 0; served < 2; served++)
        {
            Assert.True(host.RunUntil(() => you.BasketOnCounter, 240f), $"customer {served + 1} never laid a basket on the counter");
            host.Step();
            if (served == 0)
            {
                Assert.True(tutorial.billingHand!.hand.activeSelf, "no hand over the products to scan");
                Assert.Same(you.Checkout.items[0].transform, TutorialPointerTarget(tutorial.billingHand));
            }
            var sale = you.ServeCustomer();
            Assert.Equal(served == 0 ? PaymentMethod.Card : PaymentMethod.Cash, sale.method);
            Assert.False(tutorial.billingHand!.hand.activeSelf || tutorial.acceptPaymentHand!.hand.activeSelf);
            host.RunFor(0.5f);
            Assert.Equal(served + 1, tutorial.customerCleared);
            Assert.Equal(TutorialHandler.CheckoutProgressText(served + 1, 2), tutorial.instruction!.text);
        }
        Assert.True(tutorial.checkoutTargetCompleted);
        Assert.True(tutorial.checkoutButton!.children[2].activeSelf, "no nudge to leave the counter");
        PlayerDriver.Tap(host, you.KeyOf("CheckOutBtn"));
        AssertState(TutorialState.OrderStock);
        host.RunFor(1.5f);
        AssertPointsAt(tutorial.laptop!);
        Assert.Equal(TutorialHandler.OrderStockText, Instruction);

        Assert.Equal(new[]
        {
            "Started:TutorialStarted", "Completed:TutorialStarted", "Started:LookedArround", "Completed:LookedArround",
            "Started:JoystickMovement", "Completed:JoystickMovement", "Started:CratePicking", "Completed:CratePicking",
            "Started:ItemPlacing", "Completed:ItemPlacing", "Started:ThrowTrash", "Completed:ThrowTrash",
            "Started:PriceAdjustment", "Completed:PriceAdjustment", "Started:ShopOpening", "Completed:ShopOpening",
            "Started:CheckOutIn", "Completed:CheckOutIn", "Started:Cust1_ItemScan", "Completed:Cust1_ItemScan",
            "Started:Cust1_Checkout", "Completed:Cust1_Checkout", "Started:Cust2_ItemScan", "Completed:Cust2_ItemScan",
            "Started:Cust2_Checkout", "Completed:Cust2_Checkout", "Started:LeaveCheckOut", "Completed:LeaveCheckOut",
            "Started:LaptopIn",
        }, Reported());
    }

    private static Transform? TutorialPointerTarget(ScreenPointer pointer) => pointer.target?.Invoke();
}
