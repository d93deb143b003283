using System.Globalization;
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;
using CornerShop.Tests.Player;

namespace CornerShop.Tests.PlayThrough;

/// <summary>
/// The player's hands and eyes for the play-through tests: every action is the keyboard, the mouse, the player's
/// position and view, and what is read off the screen (buttons, prompts, panels).
/// </summary>
internal sealed class ShopPlayer
{
    private readonly Func<GameHost> _host;

    public ShopPlayer(Func<GameHost> host) => _host = host;

    /// <summary>Every prompt shown since <see cref="Listen"/>.</summary>
    public readonly List<string> prompts = new();

    /// <summary>Starts collecting the prompts of the scene's interface hub.</summary>
    public void Listen() => UIManager.instance!.PromptShown += (t, _) => prompts.Add(t);

    private GameHost host => _host();
    private InputState input => host.input;
    private PlayerController player => PlayerController.Instance!;
    private UICanvasControllerInput panel => UIManager.instance!.gameplayPanel!;
    public CheckoutHandler Checkout => CheckoutHandler.instance!;
    private int _cardBills;

    /// <summary>The basket of the customer at the counter is laid out and ready to scan.</summary>
    public bool BasketOnCounter => Checkout.currAi is { } ai && Checkout.items.Count > 0
                                   && Checkout.items.Count == ai.pickUpItemList.Count && Checkout.items.All(i => i.isReady);

    public PriceSetter PriceSetter => UIManager.instance!.priceSetter!;

    public Rack RackOf(RackType type) => RacksManager.instance!.racks.First(r => r.rackData.type == type);

    // Two frames run after each turn of the view before the next action.
    public void StandAndAim(Vector3 feet, Vector3 point) => PlayerDriver.StandAndAim(host, feet, point, frames: 2);

    public void Aim(Vector3 point) => PlayerDriver.Aim(host, point, frames: 2);

    public void Tap(Key key) => PlayerDriver.Tap(host, key);

    public void PickUp(Box box)
    {
        PlayerDriver.StandAtBox(host, box, frames: 2);
        Assert.True(player.CurrentIntrection == box.Interaction, $"not aiming at the box (aimed at {player.hitInfo.collider?.name})");
        Assert.True(panel.PickupBtn!.activeInHierarchy, "no pick-up button over the box");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
        host.RunFor(0.5f);
        Assert.True(player.ObjectPicked, "the box was not picked up");
        Assert.Same(box, player.GetGrabedBox());
    }

    public void AimAtShelf(Rack rack, int index)
    {
        var shelf = rack.shelvesHandlers[index];
        var front = Vector3.Transform(Vector3.UnitZ, rack.transform.rotation);
        var p = rack.transform.position + front * 1.3f;
        StandAndAim(new Vector3(p.X, 0, p.Z), shelf.shelfCollider!.bounds.center);
        Assert.True(player.CurrentShelf == shelf, $"not aiming at the shelf (aimed at {player.hitInfo.collider?.name}); prompts: {string.Join(" | ", prompts)}");
        Assert.True(panel.ItemPlaceBtn!.activeInHierarchy, $"no place button at the shelf; prompts: {string.Join(" | ", prompts)}");
    }

    /// <summary>Holds the price panel's raise key (Up) for <paramref name="seconds"/>; the price shown on the panel.</summary>
    public float RaisePrice(float seconds)
    {
        Assert.True(PriceSetter.isOpen, "the price panel is not open");
        input.SetKey(Key.Up, true);
        host.RunFor(seconds);
        input.SetKey(Key.Up, false);
        host.Step();
        return float.Parse(PriceSetter.priceText.text.TrimStart('$'), CultureInfo.InvariantCulture);
    }

    public void ConfirmPrice()
    {
        Tap(Key.Enter);
        Assert.False(PriceSetter.isOpen, $"the price panel did not close; prompts: {string.Join(" | ", prompts)}");
        Assert.True(input.cursorLocked, "the mouse was not captured again for walking after the price panel");
    }

    /// <summary>Walks the held box to the trash and drops it in with the interact key.</summary>
    public void Trash(Box box)
    {
        var bin = DumpPoint.instance!;
        var at = bin.transform.position;
        int shown = prompts.Count;
        StandAndAim(new Vector3(at.X + 1.4f, 0, at.Z - 1.0f), bin.GetComponent<Collider>()?.bounds.center ?? at + new Vector3(0, 0.4f, 0));
        Assert.True(player.DumpPt == bin, $"not aiming at the trash (aimed at {player.hitInfo.collider?.name})");
        AssertPrompted(bin.Interaction.InteractionPrompt, shown);
        Assert.True(panel.PickupBtn!.activeInHierarchy, "no button to throw the box in the trash");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
        host.RunFor(2f);
        Assert.False(player.ObjectPicked, "the box is still in the hands");
        Assert.Null(player.GetGrabedBox());
    }

    /// <summary>
    /// Steps in front of the shelf's price tag and looks at it, from nearer or further as a player would until the tag
    /// lights (the rack's frame is in the way from some places), then presses interact.
    /// </summary>
    public void PressPriceTag(ShelfHandler shelf)
    {
        var tag = shelf.PriceHolder!;
        var rack = shelf.rack;
        var front = Vector3.Transform(Vector3.UnitZ, rack.transform.rotation);
        foreach (float distance in new[] { 1.3f, 1.0f, 0.8f, 1.6f, 2.0f })
        {
            var p = tag.transform.position + front * distance;
            StandAndAim(new Vector3(p.X, 0, p.Z), tag.transform.position);
            if (player.CurrentIntrection == tag.Interaction) break;
        }
        Assert.True(player.CurrentIntrection == tag.Interaction, $"not aiming at the price tag (aimed at {player.hitInfo.collider?.name} at {player.hitInfo.point}; tag at {tag.transform.position} shown {tag.gameObject.activeInHierarchy}, rack at {rack.transform.position} facing {front})");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
    }

    /// <summary>The aimed object's prompt came up: newly, or it is still the one up (a notice is not repeated while it shows).</summary>
    private void AssertPrompted(string prompt, int shownBefore)
    {
        // Played at the keyboard: a prompt written for touch names the key.
        prompt = ActionWording.ForDevice(prompt, InputDevice.KeyboardMouse);
        if (UIManager.instance!.LastSave == prompt && prompts.Count > 0 && prompts[^1] == prompt) return;
        Assert.Contains(prompt, prompts.Skip(shownBefore));
    }

    public void Press(Interaction target, Vector3 from)
    {
        var point = target.GetComponent<Collider>()!.bounds.center;
        int shown = prompts.Count;
        StandAndAim(from, point);
        Assert.True(player.CurrentIntrection == target, $"not aiming at {target.gameObject.name} (aimed at {player.hitInfo.collider?.name})");
        AssertPrompted(target.InteractionPrompt, shown);
        Assert.True(panel.PickupBtn!.activeInHierarchy, $"no interact button over {target.gameObject.name}");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
    }

    public void OpenSign()
    {
        var sign = OnOff.instance!;
        Press(sign.Interaction, sign.transform.position + new Vector3(0.3f, 0, 1.3f));
        host.RunFor(0.6f);
    }

    public void TakeCounter()
    {
        var counter = host.scene.FindAll<Counter>().Single(c => c.Interaction.interactionType == InteractionType.Counter);
        Press(counter.Interaction, InteractablesBuilder.CounterExitPoint);
        Assert.True(host.RunUntil(() => CheckoutHandler.instance!.onCounter, 3f), "the counter was not taken");
        host.RunFor(1.5f);
    }

    /// <summary>
    /// Serves the customer whose basket is on the counter: clicks the first product and scans the rest with C, takes
    /// the payment with T and settles it: the bill typed on the card machine's keys, or the change counted out of the drawer
    /// with the number keys. The way it was paid, the bill shown on the counter's screen and the products bought.
    /// </summary>
    public (PaymentMethod method, float bill, int bought) ServeCustomer()
    {
        Assert.True(BasketOnCounter, "no basket on the counter");
        int bought = Checkout.items.Count;
        // The first product is clicked on, the rest are scanned with the key.
        Assert.False(input.cursorLocked, "the mouse is still captured at the counter");
        var first = Checkout.items[0];
        Click(first.transform.position);
        Assert.True(first.billed, $"clicking the product on the counter did not scan it; camera at {Camera.main?.transform.position}");
        while (Checkout.items.Any(i => !i.billed))
        {
            Assert.True(host.RunUntil(() => CounterTap.NextToScan(Checkout) != null, 3f), "a product on the counter cannot be scanned");
            host.Step();
            Tap(KeyOf("ScanNext"));
        }
        float bill = Money(Checkout.totaAmountText.text);
        Assert.True(bill > 0f);
        Assert.True(host.RunUntil(() => BillingMethod.OfferedIn(host.scene) != null, 5f), "the customer offered no payment");
        var method = BillingMethod.OfferedIn(host.scene)!.paymentMethod;
        host.Step();
        Tap(KeyOf("TakePayment"));

        if (method == PaymentMethod.Card)
        {
            var machine = CardMachine.Instance!;
            Assert.True(machine.isOpen, "the card machine did not open");
            Assert.Equal(bill, Money(machine.screenAmountText.text));
            // Every other card bill is typed on the number pad instead of the number row.
            bool pad = _cardBills++ % 2 == 1;
            foreach (char c in bill.ToString("0.00", CultureInfo.InvariantCulture))
                Tap(pad ? (c == '.' ? Key.KeypadDecimal : Key.Keypad0 + (c - '0')) : (c == '.' ? Key.Period : Key.Digit0 + (c - '0')));
            Tap(pad ? Key.KeypadEnter : Key.Enter);
            Assert.False(machine.isOpen, $"the card machine did not take the amount; prompts: {string.Join(" | ", prompts)}");
        }
        else
        {
            var drawer = CurrencyExchanger.instance!;
            Assert.True(drawer.isOpen, "the cash drawer did not open");
            float left = Money(drawer.changeText.text);
            foreach (var (value, key, _) in CheckoutBuilder.Denominations.Reverse())
                while (left >= value - 0.001f)
                {
                    Tap(key);
                    left = Extension.RoundToDecimalPlaces(left - value, 2);
                }
            Assert.Equal(drawer.changeText.text, drawer.givingText.text);
            Tap(Key.Enter);
            Assert.False(drawer.isOpen, $"the drawer did not take the change; prompts: {string.Join(" | ", prompts)}");
        }
        host.RunFor(0.5f);
        return (method, bill, bought);
    }

    /// <summary>A left click on the screen where <paramref name="world"/> is seen.</summary>
    public void Click(Vector3 world)
    {
        var at = Camera.main!.WorldToScreenPoint(world, input.screenSize);
        input.SetMousePosition(new Vector2(at.X, at.Y));
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    /// <summary>The key shown on a counter button (the one a player reads off the screen).</summary>
    public Key KeyOf(string buttonName)
    {
        var button = UIManager.instance!.canvas.ui.root.Find(buttonName) as Button
                     ?? host.scene.FindAll<Canvas>().Select(c => c.ui.root.Find(buttonName)).OfType<Button>().FirstOrDefault();
        Assert.True(button != null, $"no {buttonName} button");
        Assert.True(button!.activeInHierarchy, $"the {buttonName} button is not shown");
        return button.shortcut;
    }

    /// <summary>A left click on a button of the interface with the free mouse pointer.</summary>
    public void ClickButton(string buttonName)
    {
        var canvas = host.scene.FindAll<Canvas>().First(c => c.ui.root.Find(buttonName) != null);
        Click(canvas, canvas.ui.root.Find(buttonName)!);
    }

    /// <summary>A left click on <paramref name="widget"/> (say, one card's button among many) with the free mouse pointer.</summary>
    public void Click(Canvas canvas, Widget widget)
    {
        Assert.True(widget.activeInHierarchy, $"{widget.name} is not shown");
        Assert.False(input.cursorLocked, "the mouse is captured: there is no pointer to click with");
        canvas.ui.Layout();
        input.SetMousePosition(canvas.ui.CanvasToScreen(widget.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    public static float Money(string text) => float.Parse(text.TrimStart('$'), CultureInfo.InvariantCulture);

    /// <summary>Leaves the counter with its key and checks the player walks again.</summary>
    public void LeaveCounter()
    {
        Tap(KeyOf("CheckOutBtn"));
        Assert.False(Checkout.onCounter, "the player is still on the counter");
        Assert.True(host.RunUntil(() => !player.IsOnCounter, 3f), "the view did not come back from the counter");
        host.Step();
        Assert.True(panel.OtherControlls!.activeInHierarchy, "the walking controls did not come back");
        Assert.True(player.GetComponent<CharacterController>()!.enabled, "the body has no collider after the counter");
        Assert.True(input.cursorLocked, "the mouse was not captured again for walking after the counter");
        // Back on the floor the player walks away from the counter with the keyboard.
        var from = player.transform.position;
        input.SetKey(Key.W, true);
        host.RunFor(1f);
        input.SetKey(Key.W, false);
        host.Step();
        Assert.True(Vector3.Distance(from, player.transform.position) > 1f, $"the player could not walk away from the counter (from {from} to {player.transform.position})");
    }

    /// <summary>Holds the left mouse button until <paramref name="done"/> holds (at most 20 s).</summary>
    public void HoldPlace(Func<bool> done)
    {
        input.SetMouseButton(MouseButton.Left, true);
        bool ok = host.RunUntil(done, 20f);
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.True(ok, $"holding the button did not finish the job; prompts: {string.Join(" | ", prompts)}");
    }
}
