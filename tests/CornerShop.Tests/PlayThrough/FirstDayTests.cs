using System.Globalization;
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;
using CornerShop.Tests.Player;

namespace CornerShop.Tests.PlayThrough;

/// <summary>
/// A brand-new game played through its first day with nothing but the keyboard, the mouse and the player's
/// position and view: stock the shelf from the starting crate, price it, bin the crate, open the shop, serve
/// everyone who comes to the counter, end the day, close the game and load it again.
/// </summary>
public sealed class FirstDayTests : IDisposable
{
    private readonly GameFixture _game = new(seed: 7);

    private GameHost? _again;

    public void Dispose()
    {
        _again?.Dispose();
        _game.Dispose();
    }

    private GameHost host => _again ?? _game.host;
    private InputState input => host.input;
    private ref ShopData data => ref DataManager.Instance!.shopData;
    private PlayerController player => PlayerController.Instance!;
    private UICanvasControllerInput panel => UIManager.instance!.gameplayPanel!;
    private readonly List<string> prompts = new();

    [Fact]
    public void A_new_game_is_stocked_priced_opened_served_closed_and_comes_back_after_a_restart()
    {
        _game.Load();
        host.Step();
        float startingCash = data.playerData.userCash;
        UIManager.instance!.PromptShown += (t, _) => prompts.Add(t);
        input.cursorLocked = true;

        var fruitRack = RackOf(RackType.FruitsSingleRack);
        var crate = BoxManager.instance!.Boxes.Single();
        Assert.Equal(ItemType.StrawBerry, crate.boxData.productType);
        int inCrate = crate.GetQuantity();
        Assert.True(inCrate > 0);

        // Stock the first shelf of the fruit rack and price the strawberries on the way.
        PickUp(crate);
        AimAtShelf(fruitRack, 0);
        HoldPlace(() => crate.GetQuantity() == 0 && PriceSetter.isOpen);
        Assert.Equal(inCrate, fruitRack.shelvesHandlers[0].shelfData.ItemQuantity);
        var strawberry = _game.data.GetItemPricingData(ItemType.StrawBerry);
        Assert.Equal(Extension.ToMoneyText(strawberry.unitPrice), PriceSetter.priceText.text);
        float price = RaisePrice(0.3f);
        Assert.True(price > strawberry.unitPrice, $"the price did not go up from {strawberry.unitPrice}");
        ConfirmPrice();
        Assert.Equal(price, data.GetUserItemPricingData(ItemType.StrawBerry).salePrice);
        Assert.Equal(Extension.ToMoneyText(price), fruitRack.shelvesHandlers[0].priceTagText!.text);

        Trash(crate);
        Assert.DoesNotContain(crate, BoxManager.instance!.Boxes);

        OpenSign();
        Assert.True(data.isOpened);
        Assert.True(data.dayStats.isWorkingHours);
        TakeCounter();

        // Serve everyone who comes to the counter until the closing hour has passed and the shop is empty.
        var shelf = fruitRack.shelvesHandlers[0];
        var hud = UIManager.instance!.cashAndPowerInfo;
        var served = ServeTheDay();
        Assert.Contains(served, s => s.method == PaymentMethod.Card);
        Assert.Contains(served, s => s.method == PaymentMethod.Cash);
        Assert.Equal(inCrate - served.Sum(s => s.bought), shelf.shelfData.ItemQuantity);
        Assert.Equal(served.Count, data.dayStats.servedCustomerCount);
        Assert.Equal(served.Sum(s => s.bill), data.dayStats.income, 3);
        Assert.Equal(served.Sum(s => s.bill) - served.Sum(s => s.bought) * strawberry.unitPrice, data.dayStats.profit, 3);
        float cash = data.playerData.userCash;
        // Ten customers make the first level: its reward is in the wallet and the bar starts over.
        Assert.True(served.Count < 10 || data.playerData.userLevel >= 2, $"{served.Count} customers served and the shop is still at level 1");
        Assert.Equal(served.Count + (data.playerData.userLevel - 1), data.playerData.userXps, 3);
        Assert.Equal(startingCash + served.Sum(s => s.bill) + levelRewards, cash, 3);
        Assert.Equal(CashAndPowerInfo.FormatAmount(cash), hud.cashText.text);
        Assert.False(OnOff.instance!.IsShopOpen, "the sign did not close at the closing hour");

        // End the day from its button, still at the counter, and the next one is ready to open.
        var clock = UIManager.instance!.Timesystem!;
        ClickButton("EndDay");
        // The day's statistics come first, line by line; the totals are cleared only by starting the next day.
        var stats = UIManager.instance!.dayStatsHandler!;
        Assert.True(stats.isOpen);
        Assert.False(stats.newDayBtn.activeInHierarchy);
        host.RunFor(2.5f);
        Assert.Equal(("DAY 1", served.Count.ToString(CultureInfo.InvariantCulture)), (stats.dayCount.text, stats.satisfiedCustomerText.text));
        Assert.Equal("+" + Extension.ToMoneyText(data.dayStats.income), stats.incomeText.text);
        Assert.Equal("$" + CashAndPowerInfo.FormatAmount(cash), stats.balanceText.text);
        Assert.Equal(served.Count, data.dayStats.servedCustomerCount);
        ClickButton("NewDay");
        Assert.False(stats.isOpen);
        Assert.Equal("DAY 2", clock.daysText.text);
        Assert.Equal(2, data.dayStats.count);
        Assert.Equal(0, data.dayStats.servedCustomerCount);
        Assert.Equal(0f, data.dayStats.income);
        Assert.Equal(("08", ":00", "AM"), (clock.hoursText.text, clock.minutesText.text, clock.timeFormat.text));
        Assert.False(data.dayStats.isDayEnd);
        Assert.False(UIManager.instance!.endDayButton!.activeSelf);
        LeaveCounter();

        // Close the window; the game starts again from its data folder with the shop as it was left.
        var rackStock = RacksManager.instance!.racks.Select(r => r.rackData.shelves.Select(s => (s.itemType, s.ItemQuantity)).ToArray()).ToArray();
        new CornerShop.Desktop.AppLifecycle(host).Close();
        host.Dispose();
        _again = new GameHost(GameWorld.Build, new GameHostOptions { dataFolder = _game.dataFolder, seed = 7, frameTime = 0.02f });
        Assert.True(_again.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load again");
        _again.RunFor(0.5f);
        UIManager.instance!.PromptShown += (t, _) => prompts.Add(t);
        ref var loaded = ref DataManager.Instance!.shopData;
        Assert.Equal(cash, loaded.playerData.userCash);
        Assert.Equal(CashAndPowerInfo.FormatAmount(cash), UIManager.instance!.cashAndPowerInfo.cashText.text);
        Assert.Equal(2, loaded.dayStats.count);
        Assert.Equal("DAY 2", UIManager.instance!.Timesystem!.daysText.text);
        Assert.Equal(price, loaded.GetUserItemPricingData(ItemType.StrawBerry).salePrice);
        Assert.Equal(rackStock, RacksManager.instance!.racks.Select(r => r.rackData.shelves.Select(s => (s.itemType, s.ItemQuantity)).ToArray()).ToArray());
        Assert.Empty(BoxManager.instance!.Boxes);
        var shelfAgain = RackOf(RackType.FruitsSingleRack).shelvesHandlers[0];
        Assert.Equal(ItemType.StrawBerry, shelfAgain.shelfData.itemType);
        if (shelfAgain.shelfData.ItemQuantity > 0) Assert.Equal(Extension.ToMoneyText(price), shelfAgain.priceTagText!.text);

        // Day 2 opens at the opening hour and its clock runs.
        _again.input.cursorLocked = true;
        OpenSign();
        Assert.True(loaded.isOpened);
        Assert.True(loaded.dayStats.isWorkingHours);
        Assert.Equal(8, loaded.dayStats.hours);
        host.RunFor(2f);
        Assert.True(DataManager.Instance!.shopData.dayStats.minutes > 0, "the clock of day 2 does not run");
    }

    // ---- the player's actions ----

    private PriceSetter PriceSetter => UIManager.instance!.priceSetter!;

    private Rack RackOf(RackType type) => RacksManager.instance!.racks.First(r => r.rackData.type == type);

    // Two frames run after each turn of the view before the next action.
    private void StandAndAim(Vector3 feet, Vector3 point) => PlayerDriver.StandAndAim(host, feet, point, frames: 2);

    private void Aim(Vector3 point) => PlayerDriver.Aim(host, point, frames: 2);

    private void Tap(Key key) => PlayerDriver.Tap(host, key);

    private void PickUp(Box box)
    {
        PlayerDriver.StandAtBox(host, box, frames: 2);
        Assert.True(player.CurrentIntrection == box.Interaction, $"not aiming at the box (aimed at {player.hitInfo.collider?.name})");
        Assert.True(panel.PickupBtn!.activeInHierarchy, "no pick-up button over the box");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
        host.RunFor(0.5f);
        Assert.True(player.ObjectPicked, "the box was not picked up");
        Assert.Same(box, player.GetGrabedBox());
    }

    private void AimAtShelf(Rack rack, int index)
    {
        var shelf = rack.shelvesHandlers[index];
        var front = Vector3.Transform(Vector3.UnitZ, rack.transform.rotation);
        var p = rack.transform.position + front * 1.3f;
        StandAndAim(new Vector3(p.X, 0, p.Z), shelf.shelfCollider!.bounds.center);
        Assert.True(player.CurrentShelf == shelf, $"not aiming at the shelf (aimed at {player.hitInfo.collider?.name}); prompts: {string.Join(" | ", prompts)}");
        Assert.True(panel.ItemPlaceBtn!.activeInHierarchy, $"no place button at the shelf; prompts: {string.Join(" | ", prompts)}");
    }

    /// <summary>Holds the price panel's raise key (Up) for <paramref name="seconds"/>; the price shown on the panel.</summary>
    private float RaisePrice(float seconds)
    {
        Assert.True(PriceSetter.isOpen, "the price panel is not open");
        input.SetKey(Key.Up, true);
        host.RunFor(seconds);
        input.SetKey(Key.Up, false);
        host.Step();
        return float.Parse(PriceSetter.priceText.text.TrimStart('$'), CultureInfo.InvariantCulture);
    }

    private void ConfirmPrice()
    {
        Tap(Key.Enter);
        Assert.False(PriceSetter.isOpen, $"the price panel did not close; prompts: {string.Join(" | ", prompts)}");
        Assert.True(input.cursorLocked, "the mouse was not captured again for walking after the price panel");
    }

    /// <summary>Walks the held box to the trash and drops it in with the interact key.</summary>
    private void Trash(Box box)
    {
        var bin = DumpPoint.instance!;
        var at = bin.transform.position;
        int shown = prompts.Count;
        StandAndAim(new Vector3(at.X + 1.4f, 0, at.Z - 1.0f), bin.GetComponent<Collider>()?.bounds.center ?? at + new Vector3(0, 0.4f, 0));
        Assert.True(player.DumpPt == bin, $"not aiming at the trash (aimed at {player.hitInfo.collider?.name})");
        Assert.Contains(bin.Interaction.InteractionPrompt, prompts.Skip(shown));
        Assert.True(panel.PickupBtn!.activeInHierarchy, "no button to throw the box in the trash");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
        host.RunFor(2f);
        Assert.False(player.ObjectPicked, "the box is still in the hands");
        Assert.Null(player.GetGrabedBox());
    }

    private void Press(Interaction target, Vector3 from)
    {
        var point = target.GetComponent<Collider>()!.bounds.center;
        int shown = prompts.Count;
        StandAndAim(from, point);
        Assert.True(player.CurrentIntrection == target, $"not aiming at {target.gameObject.name} (aimed at {player.hitInfo.collider?.name})");
        // Played at the keyboard: a prompt written for touch names the key.
        Assert.Contains(ActionWording.ForDevice(target.InteractionPrompt, InputDevice.KeyboardMouse), prompts.Skip(shown));
        Assert.True(panel.PickupBtn!.activeInHierarchy, $"no interact button over {target.gameObject.name}");
        Tap(KeyBindings.KeyFor(PlayerAction.Interact));
    }

    private void OpenSign()
    {
        var sign = OnOff.instance!;
        Press(sign.Interaction, sign.transform.position + new Vector3(0.3f, 0, 1.3f));
        host.RunFor(0.6f);
    }

    private void TakeCounter()
    {
        var counter = host.scene.FindAll<Counter>().Single(c => c.Interaction.interactionType == InteractionType.Counter);
        Press(counter.Interaction, InteractablesBuilder.CounterExitPoint);
        Assert.True(host.RunUntil(() => CheckoutHandler.instance!.onCounter, 3f), "the counter was not taken");
        host.RunFor(1.5f);
    }

    private CheckoutHandler Checkout => CheckoutHandler.instance!;
    private int _cardBills;
    /// <summary>Cash paid by the level-ups of the day served.</summary>
    private int levelRewards;

    private bool BasketOnCounter => Checkout.currAi is { } ai && Checkout.items.Count > 0
                                    && Checkout.items.Count == ai.pickUpItemList.Count && Checkout.items.All(i => i.isReady);

    /// <summary>
    /// Serves every customer who lays a basket on the counter until the day has ended and the last one has left;
    /// after each, the wallet on the screen and the day's served count and income have gone up by the bill. The
    /// end-day button stays away while anyone is still inside.
    /// </summary>
    private List<(PaymentMethod method, float bill, int bought)> ServeTheDay()
    {
        var manager = AI_Manager.instance!;
        var hud = UIManager.instance!.cashAndPowerInfo;
        var endDay = UIManager.instance!.endDayButton!;
        var served = new List<(PaymentMethod method, float bill, int bought)>();
        bool done = host.RunUntil(() =>
        {
            Assert.False(endDay.activeInHierarchy && manager.inShopCustomer.Count > 0, "the day could be ended with customers inside");
            if (UIManager.instance!.levelUpHandler!.isOpen) ClickButton("KeepPlaying");
            if (BasketOnCounter)
            {
                float wallet = data.playerData.userCash;
                int level = data.playerData.userLevel;
                var day = data.dayStats;
                var sale = ServeCustomer();
                served.Add(sale);
                // A level reached while serving pays its reward into the wallet too.
                int reward = Enumerable.Range(level + 1, data.playerData.userLevel - level).Sum(l => LevelUpHandler.Reward(l).cash);
                levelRewards += reward;
                Assert.Equal(CashAndPowerInfo.FormatAmount(wallet + sale.bill + reward), hud.cashText.text);
                Assert.Equal(day.servedCustomerCount + 1, data.dayStats.servedCustomerCount);
                Assert.Equal(day.income + sale.bill, data.dayStats.income, 3);
            }
            return !data.dayStats.isWorkingHours && manager.inShopCustomer.Count == 0;
        }, 900f);
        Assert.True(done, $"the day did not end with an empty shop: {data.dayStats.hours}:{data.dayStats.minutes:00}, {manager.inShopCustomer.Count} inside");
        Assert.NotEmpty(served);
        return served;
    }

    /// <summary>
    /// Serves the customer whose basket is on the counter: clicks the first product and scans the rest with C, takes
    /// the payment with T and settles it: the bill typed on the card machine's keys, or the change counted out of the drawer
    /// with the number keys. The way it was paid, the bill shown on the counter's screen and the products bought.
    /// </summary>
    private (PaymentMethod method, float bill, int bought) ServeCustomer()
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
    private void Click(Vector3 world)
    {
        var at = Camera.main!.WorldToScreenPoint(world, input.screenSize);
        input.SetMousePosition(new Vector2(at.X, at.Y));
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    /// <summary>The key shown on a counter button (the one a player reads off the screen).</summary>
    private Key KeyOf(string buttonName)
    {
        var button = UIManager.instance!.canvas.ui.root.Find(buttonName) as Button
                     ?? host.scene.FindAll<Canvas>().Select(c => c.ui.root.Find(buttonName)).OfType<Button>().FirstOrDefault();
        Assert.True(button != null, $"no {buttonName} button");
        Assert.True(button!.activeInHierarchy, $"the {buttonName} button is not shown");
        return button.shortcut;
    }

    /// <summary>A left click on a button of the interface with the free mouse pointer.</summary>
    private void ClickButton(string buttonName)
    {
        var canvas = host.scene.FindAll<Canvas>().First(c => c.ui.root.Find(buttonName) != null);
        var button = canvas.ui.root.Find(buttonName)!;
        Assert.True(button.activeInHierarchy, $"the {buttonName} button is not shown");
        Assert.False(input.cursorLocked, "the mouse is captured: there is no pointer to click with");
        canvas.ui.Layout();
        input.SetMousePosition(canvas.ui.CanvasToScreen(button.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    private static float Money(string text) => float.Parse(text.TrimStart('$'), CultureInfo.InvariantCulture);

    /// <summary>Leaves the counter with its key and checks the player walks again.</summary>
    private void LeaveCounter()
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
    private void HoldPlace(Func<bool> done)
    {
        input.SetMouseButton(MouseButton.Left, true);
        bool ok = host.RunUntil(done, 20f);
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.True(ok, $"holding the button did not finish the job; prompts: {string.Join(" | ", prompts)}");
    }
}
