using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Checkout;

/// <summary>
/// One customer served at the counter in the real scene: a parked figure with a basket of products stands at the
/// counter, the player takes the counter, scans, takes the card or the cash and settles it.
/// </summary>
public sealed class CheckoutFlowTests : GameFixture
{
    private CheckoutHandler handler => CheckoutHandler.instance!;
    private readonly List<string> prompts = new();

    private static readonly (ItemType type, float price)[] Basket = { (ItemType.Lemon, 2.50f), (ItemType.Bread, 1.20f) };
    private const float BasketBill = 3.70f;

    private float Cost(ItemType type) => Extension.RoundToDecimalPlaces(data.GetItemPricingData(type).unitPrice, 2);
    private float BasketProfit => Basket.Sum(b => b.price - Cost(b.type));

    private AIController Customer()
    {
        Load();
        UIManager.instance!.PromptShown += (text, _) => prompts.Add(text);
        ADSCaller.ClearRequests();
        return NextCustomer("Customer");
    }

    /// <summary>A figure standing at the counter with <see cref="Basket"/> in its basket, parked so that it does not walk.</summary>
    private static AIController NextCustomer(string name)
    {
        var go = new GameObject(name);
        go.transform.position = ShopLayout.CounterCustomerPoint;
        var animator = go.AddComponent<Animator>();
        var agent = go.AddComponent<NavAgent>();
        var bag = new GameObject("ShoppingBag", go.transform, active: false);
        var ai = go.AddComponent<AIController>(a =>
        {
            a.sleep = true;
            a.animator = animator;
            a.agent = agent;
            a.shoppingBag = bag;
            a.bagParent = go.transform;
            a.customerGender = CustomerGender.Female;
        });
        foreach (var (type, price) in Basket)
            ai.pickUpItemList.Add(new PickUpItem { Item = ItemManager.Instance!.GetPooledItem(type), itemPrice = price });
        return ai;
    }

    /// <summary>A key tapped a frame after the last change, as a player would: the context buttons show a frame late.</summary>
    private void Press(Key key)
    {
        host.Step();
        host.input.SetKey(key, true);
        host.Step();
        host.input.SetKey(key, false);
        host.Step();
    }

    /// <summary>A mouse click on an on-screen widget, the cursor free, a frame after it has shown.</summary>
    private void Click(Widget w)
    {
        host.Step();
        Assert.True(w.activeInHierarchy, $"{w.name} is not on screen");
        host.input.cursorLocked = false;
        host.input.SetMousePosition(w.root!.CanvasToScreen(w.rect.center));
        MouseClick();
    }

    [Fact]
    public void A_card_sale_can_be_made_with_the_mouse_on_the_screen_buttons()
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        var counter = scene.FindFirst<CounterTap>()!;
        handler.AddPickedItems(ai);
        handler.CheckoutLogin();
        RunFor(0.4f);
        Click(counter.scanButton!);
        Click(counter.scanButton!);
        Assert.Equal(BasketBill, handler.customerBill);
        Click(counter.takePaymentButton!);
        var machine = CardMachine.Instance!;
        Assert.True(machine.isOpen);
        var keys = machine.InteractionPanel.SelfAndDescendants().OfType<Button>().ToDictionary(b => b.label!.text);
        foreach (var key in new[] { "3", ".", "7", "OK" }) Click(keys[key]);
        Assert.False(machine.isOpen);
        Assert.Equal(cash + BasketBill, shopData.playerData.userCash, 4);
    }

    [Fact]
    public void Clicks_in_the_world_scan_products_take_the_card_and_press_the_machine_s_keys()
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        var camera = CounterView();
        var tap = scene.FindFirst<CounterTap>()!;
        bool ClickAt(Transform t, Vector3 offset = default) => tap.TapAt(OnScreen(camera, t.position + offset));

        handler.AddPickedItems(ai);
        var products = ai.pickUpItemList.Select(p => p.Item.itemTransform!).ToList();
        handler.CheckoutLogin();
        host.Step();
        Assert.False(ClickAt(products[0], new(0, 0.05f, 0))); // still landing: its collider is not on yet
        RunFor(0.4f);
        foreach (var product in products)
            Assert.True(ClickAt(product, new(0, 0.05f, 0)), $"{product.name} could not be clicked");
        Assert.Equal(BasketBill, handler.customerBill);

        var card = BillingMethod.OfferedIn(scene)!;
        Assert.True(ClickAt(card.transform), "the card could not be clicked");
        Assert.True(CardMachine.Instance!.isOpen);
        RunFor(0.6f);
        var keys = scene.FindAll<CardMachineKey>().ToDictionary(k => k.key);
        void Press(params string[] pressed)
        {
            foreach (var key in pressed) Assert.True(ClickAt(keys[key].transform), $"key {key} could not be clicked");
        }
        Press("9", "9", "DEL");
        Assert.Equal("9", CardMachine.Instance.amount);
        Press("C");
        Assert.Equal("0", CardMachine.Instance.amount);
        Press("3", ".", "7", "OK");
        Assert.Equal(cash + BasketBill, shopData.playerData.userCash, 4);

        // The machine closed, its keys type nothing.
        Press("5");
        Assert.False(CardMachine.Instance.isOpen);
        Assert.Equal("0", CardMachine.Instance.amount);
    }

    /// <summary>A camera behind the counter, as the player serving sees it, looking at <paramref name="target"/> when given.</summary>
    private Camera CounterView(Vector3? target = null)
    {
        var view = new GameObject("View");
        view.transform.position = ShopLayout.CounterViewPoint;
        view.transform.rotation = Rotation.Euler(ShopLayout.CounterViewPitch, ShopLayout.CashierFacingYaw, 0f);
        if (target is { } t) view.transform.LookAt(t);
        return view.AddComponent<Camera>(c => c.priority = 1000);
    }

    private Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world, host.input.screenSize);
        return new Vector2(p.X, p.Y);
    }

    private void MouseClick()
    {
        host.input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        host.input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    [Fact]
    public void Clicks_and_touches_reach_the_counter_only_while_serving_and_never_through_a_panel()
    {
        var ai = Customer();
        handler.AddPickedItems(ai);
        scene.FindFirst<Counter>()!.ActiveCounter();   // behind the counter: the walking controls are put away
        Assert.True(handler.onCounter);
        RunFor(0.4f);
        var first = ai.pickUpItemList[0].Item.itemTransform!;
        var second = ai.pickUpItemList[1].Item.itemTransform!;
        var camera = CounterView(first.position + new Vector3(0, 0.05f, 0));
        var input = host.input;

        // Pointing at a product is not a click on it.
        input.cursorLocked = false;
        input.SetMousePosition(OnScreen(camera, first.position + new Vector3(0, 0.05f, 0)));
        RunFor(0.2f);
        Assert.Equal(0, handler.billedItems);

        // Over a panel, a click or a tap is the panel's, not the product's behind it.
        var cover = new GameObject("Cover").AddComponent<Canvas>(c => c.sortOrder = 50);
        UiKit.Panel(cover.ui.root, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8000, 8000), Color.Black, blocksPointer: true);
        host.Step();
        MouseClick();
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        handler.items.Single(i => i.item.Item.itemTransform == first).OnTap();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.Equal(0, handler.billedItems);
        GameObject.DestroyImmediate(cover.gameObject);
        host.Step();

        // With the mouse captured the click goes where the crosshair is, the middle of the screen, wherever the
        // pointer was left.
        input.cursorLocked = true;
        input.SetMousePosition(Vector2.Zero);
        MouseClick();
        Assert.Equal((1, Basket[0].price), (handler.billedItems, handler.customerBill));

        // A finger on the screen scans what it touches.
        scene.random.Reseed(SeedFor(PaymentMethod.Card));
        input.SetTouch(7, OnScreen(camera, second.position + new Vector3(0, 0.05f, 0)));
        host.Step();
        Assert.Equal(2, handler.billedItems);   // as the finger comes down
        host.Step();
        host.Step();
        Assert.Equal((2, BasketBill), (handler.billedItems, handler.customerBill));
        RunFor(0.6f); // both in the bag

        // The card held out cannot be taken by a player who is not serving, only from behind the counter.
        var card = BillingMethod.OfferedIn(scene)!;
        handler.CheckoutLogOut();
        camera.transform.LookAt(card.transform.position);
        input.cursorLocked = false;
        input.SetMousePosition(OnScreen(camera, card.transform.position));
        MouseClick();
        Assert.True(card.isOffered);
        Assert.False(CardMachine.Instance!.isOpen);
        handler.CheckoutLogin();
        MouseClick();
        Assert.True(CardMachine.Instance.isOpen);

        // Nor does a click on a panel press the machine's key behind it.
        var seven = scene.FindAll<CardMachineKey>().Single(k => k.key == "7").transform;
        RunFor(0.6f);
        camera.transform.LookAt(seven.position);
        input.SetMousePosition(OnScreen(camera, seven.position));
        cover = new GameObject("Cover").AddComponent<Canvas>(c => c.sortOrder = 50);
        UiKit.Panel(cover.ui.root, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8000, 8000), Color.Black, blocksPointer: true);
        host.Step();
        MouseClick();
        Assert.Equal("0", CardMachine.Instance.amount);
        GameObject.DestroyImmediate(cover.gameObject);
        host.Step();
        MouseClick();
        Assert.Equal("7", CardMachine.Instance.amount);
    }

    [Fact]
    public void The_scan_and_take_payment_buttons_show_only_for_the_next_thing_to_do_at_the_counter()
    {
        var ai = Customer();
        var tap = scene.FindFirst<CounterTap>()!;
        (bool scan, bool take) Buttons() => (tap.scanButton!.activeSelf, tap.takePaymentButton!.activeSelf);
        handler.AddPickedItems(ai);
        RunFor(0.4f);
        Assert.Equal((false, false), Buttons());        // away from the counter

        handler.CheckoutLogin();
        host.Step();
        Assert.Equal((true, false), Buttons());          // products to scan
        foreach (var item in handler.items.ToList()) item.Scan();
        host.Step();
        Assert.NotNull(BillingMethod.OfferedIn(scene));
        Assert.Equal((false, true), Buttons());          // everything scanned, the payment held out

        handler.CheckoutLogOut();
        host.Step();
        Assert.Equal((false, false), Buttons());
    }

    [Fact]
    public void The_counter_has_a_place_for_every_product_a_customer_may_buy()
    {
        Load();
        Assert.InRange(AI_Manager.instance!.CheckoutItemsLimit, 1, handler.GridPoints.Length);
        Assert.Equal(handler.GridPoints.Length, handler.GridPoints.Select(p => p.position).Distinct().Count());
    }

    [Fact]
    public void A_full_basket_of_the_bulkiest_products_keeps_clear_of_what_stands_on_the_counter()
    {
        var ai = Customer();
        ai.pickUpItemList.Clear();
        var bulky = new[] { ItemType.TissueBox, ItemType.Dogfood, ItemType.WashingPowder, ItemType.Bread, ItemType.Paratha, ItemType.WaterPack };
        for (int i = 0; i < handler.GridPoints.Length; i++)
            ai.pickUpItemList.Add(new PickUpItem { Item = ItemManager.Instance!.GetPooledItem(bulky[i % bulky.Length]), itemPrice = 1f });
        handler.AddPickedItems(ai);
        handler.CheckoutLogin();
        RunFor(0.5f);

        // What else stands on the counter top: the card machine, the drawer's display, the till, the scanner and the
        // laptop by their drawn pieces; the drawer's notes and the customer's bag by the ground they cover.
        var standing = new List<(string name, Bounds bounds)>();
        var pieces = new[] { "CardMachine", "Register", "Scanner", "Laptop" }.Select(n => GameObject.Find(n)!)
            .Append(CurrencyExchanger.instance!.displayScreen);
        foreach (var piece in pieces)
            foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                standing.Add((piece.name + "/" + r.gameObject.name, r.bounds));
        var top = handler.GridPoints[0].position.Y;
        var notes = CurrencyExchanger.instance!.currencyPos.position;
        standing.Add(("notes", new Bounds(notes + new Vector3(0, 0.02f, 0), new Vector3(0.26f, 0.04f, 0.26f))));
        var bagSize = CustomerFigures.ShoppingBagSize;
        standing.Add(("bag", new Bounds(handler.BagPoint!.position with { Y = top + bagSize.Y / 2 }, bagSize)));

        var laid = handler.items.Select(b => (name: b.item.Item.itemType.ToString(), bounds: BoundsOf(b.item.Item.itemTransform!))).ToList();
        Assert.Equal(handler.GridPoints.Length, laid.Count);
        foreach (var (product, p) in laid)
        {
            foreach (var (name, b) in standing)
                Assert.False(Shrunk(p).Intersects(b), $"{product} at {p.center} overlaps {name} at {b.center}");
            Assert.Single(laid, other => Shrunk(other.bounds).Intersects(Shrunk(p)));
        }
    }

    private static Bounds BoundsOf(Transform t)
    {
        var rs = t.gameObject.GetComponentsInChildren<MeshRenderer>();
        var b = rs[0].bounds;
        foreach (var r in rs) b.Encapsulate(r.bounds);
        return b;
    }

    /// <summary>Two millimetres off every side, so pieces that only touch do not count as overlapping.</summary>
    private static Bounds Shrunk(Bounds b) => new(b.center, b.size - new Vector3(0.004f));

    [Fact]
    public void A_basket_larger_than_the_counter_is_laid_out_whole_and_can_be_paid()
    {
        var ai = Customer();
        while (ai.pickUpItemList.Count <= handler.GridPoints.Length)
            ai.pickUpItemList.Add(new PickUpItem { Item = ItemManager.Instance!.GetPooledItem(ItemType.Lemon), itemPrice = 1f });
        int count = ai.pickUpItemList.Count;
        handler.AddPickedItems(ai);
        handler.CheckoutLogin();
        RunFor(0.4f);
        Assert.Equal(count, handler.items.Count);
        foreach (var item in handler.items.ToList()) item.Scan();
        Assert.Equal(count, handler.billedItems);
        Assert.NotNull(BillingMethod.OfferedIn(scene));
    }

    [Theory]
    [InlineData(new[] { 5f }, CurrencyExchanger.LessChangePrompt)]                           // 6.30 is due
    [InlineData(new[] { 10f, 5f }, CurrencyExchanger.TooMuchChangePrompt)]                   // more than twice what is due
    public void Short_change_or_far_too_much_angers_the_customer_and_keeps_the_drawer_open(float[] pieces, string prompt)
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        var face = ai.gameObject.AddComponent<Animator>();
        ai.skinAnimator = face;
        string? angry = null;
        face.TriggerSet += name => angry ??= name == "Angry" ? name : null;
        var notes = ScanAll(ai, PaymentMethod.Cash);
        notes.cashPaying = 10f;
        notes.Take();
        var drawer = CurrencyExchanger.instance!;
        foreach (float p in pieces) drawer.CountChange(p);
        drawer.Pay();
        Assert.True(drawer.isOpen);
        Assert.Equal(AnimationState.No, ai.currentState);
        Assert.Equal("Angry", angry);
        Assert.Contains(scene.sounds.history, s => s.category == SoundsManager.CustomerCategory && s.value == (int)CustomerSounds.Female_Reaction_Bad);
        Assert.Equal(prompt, Assert.Single(prompts));
        Assert.Equal(cash, shopData.playerData.userCash);
        Assert.False(ai.billPaid);
    }

    [Theory]
    [InlineData(5, 3, true)]
    [InlineData(5, 4, false)] // the next licence needs a higher level
    [InlineData(-1, 0, false)] // every licence bought
    public void A_thinking_customer_shows_a_product_of_the_next_licence_it_may_buy(int licenseNumber, int requiredLevel, bool shown)
    {
        var ai = Customer();
        shopData.playerData.userLevel = 3;
        AI_Manager.instance!.NextLiscense = new LicenseDatumRecord
        {
            licenseName = "Test", licenseNumber = licenseNumber, requiredLevel = requiredLevel, items = new[] { ItemType.Lemon, ItemType.Bread },
        };
        var names = new[] { data.GetItemPricingData(ItemType.Lemon).itemName, data.GetItemPricingData(ItemType.Bread).itemName };
        bool seen = false;
        for (int i = 0; i < 40; i++)
        {
            ai.BillingStarted();
            if (!ai.thinking!.gameObject.activeSelf) continue;
            seen = true;
            Assert.Contains(ai.thinking.sprite.text, names);
            ai.thinking.gameObject.SetActive(false);
        }
        Assert.Equal(shown, seen);
    }

    /// <summary>Lays the basket out, takes the counter and scans every product, the last with a draw that picks the payment.</summary>
    private BillingMethod ScanAll(AIController ai, PaymentMethod wanted)
    {
        handler.AddPickedItems(ai);
        handler.CheckoutLogin();
        RunFor(0.4f);
        for (int i = 0; i < Basket.Length - 1; i++) Press(Key.C);
        // The customer draws 0–4 for the card and 5–9 for cash: seed the draw so each path is taken for sure.
        scene.random.Reseed(SeedFor(wanted));
        Assert.True(CounterTap.NextToScan(handler) is not null);
        CounterTap.NextToScan(handler)!.OnTap();
        var offered = BillingMethod.OfferedIn(scene);
        Assert.NotNull(offered);
        Assert.Equal(wanted, offered.paymentMethod);
        return offered;
    }

    /// <summary>A seed for the customer's draws: 0–4 the card, 5–9 cash; then, for cash, 0–4 the exact bill, 5–9 a note.</summary>
    private static int SeedFor(PaymentMethod method, bool exactCash = false)
    {
        for (int seed = 1; ; seed++)
        {
            var draws = new SceneRandom(seed);
            if (draws.Range(0, 10) >= 5 != (method == PaymentMethod.Cash)) continue;
            if (method == PaymentMethod.Card || draws.Range(0, 10) < 5 == exactCash) return seed;
        }
    }

    [Fact]
    public void The_basket_is_laid_out_on_the_counter_and_each_scan_adds_to_the_bill()
    {
        var ai = Customer();
        // Units come off a shelf on the shelf's layer, their pushers with them.
        foreach (var p in ai.pickUpItemList) p.Item.itemTransform!.gameObject.SetLayerRecursively(0);
        int buzzes = scene.sounds.vibrations.Count;
        handler.AddPickedItems(ai);
        Assert.Equal(buzzes + 1, scene.sounds.vibrations.Count); // the player is away: only the basket's own thud is felt
        RunFor(0.4f);
        // On the counter each product pushes dropped boxes off it, with a pusher that rays pass through.
        foreach (var p in ai.pickUpItemList)
        {
            var pusher = p.Item.itemTransform!.GetComponentInChildren<BoxThrower>(includeInactive: true)!;
            Assert.True(pusher.gameObject.activeInHierarchy, $"{p.Item.itemType} has no pusher on the counter");
            Assert.Equal(Physics.IgnoreRaycastLayer, pusher.gameObject.layer);
        }
        Assert.Equal(Basket.Length, handler.items.Count);
        for (int i = 0; i < Basket.Length; i++)
        {
            var t = ai.pickUpItemList[i].Item.itemTransform!;
            Assert.Same(handler.GridPoints[i], t.parent);
            Assert.True(t.localPosition.Length() < 1e-3f, "the product landed on its place");
            Assert.False(handler.items[i].outline.enabled); // the player is away: no outline yet
        }
        Assert.True(ai.shoppingBag!.activeSelf);
        Assert.Same(handler.BagPoint, ai.shoppingBag.transform.parent);

        // A tap from away does nothing; taking the counter lights the products up.
        handler.items[0].OnTap();
        Assert.Equal(0, handler.billedItems);
        handler.CheckoutLogin();
        Assert.True(handler.billingScreen.activeSelf);
        Assert.All(handler.items, i => Assert.True(i.outline.enabled));
        // Stepping away puts the till and the outlines out again, and back behind the counter they return.
        handler.CheckoutLogOut();
        Assert.False(handler.billingScreen.activeSelf);
        Assert.All(handler.items, i => Assert.False(i.outline.enabled));
        handler.CheckoutLogin();
        Assert.All(handler.items, i => Assert.True(i.outline.enabled));

        Press(Key.C);
        Assert.Equal(1, handler.billedItems);
        Assert.Equal("$2.50", handler.totaAmountText.text);
        // A second tap on it while it flies to the bag does not charge it again, nor does the cashier's scan.
        var scannedFirst = ai.pickUpItemList[0].Item.itemTransform;
        var first = handler.items.Single(i => i.item.Item.itemTransform == scannedFirst);
        first.OnTap();
        first.CashierItemBilling();
        // Nor does a cashier scan the rest while the player serves.
        handler.items.Single(i => i != first).CashierItemBilling();
        Assert.Equal((1, 2.50f), (handler.billedItems, handler.customerBill));
        var scanned = ai.pickUpItemList[0].Item.itemTransform!;
        RunFor(0.6f);
        Assert.False(scanned.gameObject.activeSelf); // in the bag, back in the pool
        Assert.False(scanned.GetComponentInChildren<BoxThrower>(includeInactive: true)!.gameObject.activeSelf);
        // Back in the pool it is a plain unit again: it cannot be scanned a second time or knocked about by its collider.
        Assert.Null(scanned.GetComponent<ItemBilling>());
        Assert.False(scanned.GetComponent<BoxCollider>()!.enabled);
        Assert.Single(handler.items);
        Assert.Null(BillingMethod.OfferedIn(scene)); // not everything scanned yet

        handler.items[0].OnTap();
        Assert.Equal("$3.70", handler.totaAmountText.text);
        Assert.Equal(BasketBill, handler.customerBill);
        Assert.Equal(BasketProfit, handler.profitPreCustomer, 4);
        Assert.NotNull(BillingMethod.OfferedIn(scene));
    }

    [Fact]
    public void A_card_customer_is_charged_on_the_machine_and_booked()
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        float xp = shopData.playerData.userXps;
        var day = shopData.dayStats;
        int lifetime = data.CustomerServerd;

        var card = ScanAll(ai, PaymentMethod.Card);
        var gestures = new List<string>();
        ai.animator.TriggerSet += gestures.Add;
        Press(Key.T);
        Assert.Contains(nameof(AnimationState.HandReturn), gestures);   // the card taken, the hand goes back
        var machine = CardMachine.Instance!;
        Assert.True(machine.isOpen);
        // The last product is still on its way to the bag, but the counter holds nothing to scan or light up any more,
        // and the machine's screen stands in for the till's.
        Assert.Empty(handler.items);
        Assert.False(handler.billingScreen.activeSelf);
        Assert.False(card.isOffered);
        RunFor(0.6f);
        Assert.Same(handler.cardMachine, card.transform.parent);

        foreach (var key in new[] { Key.Digit3, Key.KeypadDecimal, Key.Keypad7 }) Press(key); // the digit row or the number pad
        Assert.Equal("3.7", machine.cardPaneltext.text);
        Press(Key.Enter);

        Assert.False(machine.isOpen);
        Assert.Equal(cash + BasketBill, shopData.playerData.userCash, 4);
        Assert.Equal(day.servedCustomerCount + 1, shopData.dayStats.servedCustomerCount);
        Assert.Equal(day.income + BasketBill, shopData.dayStats.income, 4);
        Assert.Equal(day.profit + BasketProfit, shopData.dayStats.profit, 4);
        Assert.Equal(xp + 1f, shopData.playerData.userXps);
        Assert.Equal("$0.00", handler.totaAmountText.text);
        Assert.Equal(new[] { AdCallLocation.InterCashCounter }, ADSCaller.interstitialRequests);

        RunFor(2f);
        Assert.Equal(AiCurrAction.HideOut, ai.currAction);
        // A card payer has no change to pick up and none given over: it leaves with the plain reaction.
        Assert.DoesNotContain(nameof(AnimationState.CollectCash), gestures);
        Assert.DoesNotContain(nameof(AnimationState.Hurrah), gestures);
        var reactions = scene.sounds.history.Where(s => s.category == SoundsManager.CustomerCategory).Select(s => (CustomerSounds)s.value).ToList();
        Assert.Contains(CustomerSounds.Female_Reaction_Normal, reactions);
        Assert.DoesNotContain(CustomerSounds.Female_Reaction_Good, reactions);
        Assert.Empty(ai.pickUpItemList);
        Assert.False(card.gameObject.activeSelf);       // back in the hand for the next visit
        Assert.Same(ai.paymentHand ?? ai.transform, card.transform.parent);
        Assert.Same(ai.bagParent, ai.shoppingBag!.transform.parent);
        Assert.Equal(lifetime + 1, data.CustomerServerd);
    }

    public static TheoryData<float, string?, float> CashCases => new()
    {
        // extra change handed back over what is due, the refund prompt it brings, and the note paid with (0: the
        // customer's own choice)
        { 0f, null, 0f },
        { 0.50f, "The refund of 0.50$ exceeding the original amount is issued to the Customer!", 0f },
        // A twenty for a bill of 3.70 and 13.70 too much handed back: the sale costs the shop 10.00.
        { 13.70f, "The refund of 13.70$ exceeding the original amount is issued to the Customer!", 20f },
        // The whole bill handed back on top of the change: the sale brings nothing.
        { 3.70f, "The refund of 3.70$ exceeding the original amount is issued to the Customer!", 10f },
    };

    [Theory]
    [MemberData(nameof(CashCases))]
    public void A_cash_customer_gets_change_counted_from_the_drawer_and_is_booked(float extra, string? refundPrompt, float paidWith)
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        var day = shopData.dayStats;

        var notes = ScanAll(ai, PaymentMethod.Cash);
        if (paidWith > 0f) notes.cashPaying = paidWith;
        float offered = Extension.RoundToDecimalPlaces(notes.cashPaying, 2);
        Assert.True(offered >= BasketBill);
        var gestures = new List<string>();
        ai.animator.TriggerSet += gestures.Add;
        Press(Key.T);
        var drawer = CurrencyExchanger.instance!;
        Assert.True(drawer.isOpen);
        Assert.False(handler.billingScreen.activeSelf); // the drawer's display stands in for the till's
        Assert.Equal(offered, drawer.amountRecived);
        Assert.False(notes.gameObject.activeSelf);

        float handedBack = Extension.RoundToDecimalPlaces(drawer.change + extra, 2);
        foreach (float piece in ChangeFor(handedBack)) drawer.CountChange(piece);
        Press(Key.Enter);

        Assert.False(drawer.isOpen);
        float booked = Extension.RoundToDecimalPlaces(BasketBill - extra, 2);
        Assert.Equal(cash + booked, shopData.playerData.userCash, 4);
        Assert.Equal(day.income + booked, shopData.dayStats.income, 4);
        Assert.Equal(day.profit + BasketProfit - extra, shopData.dayStats.profit, 4);
        Assert.Equal(day.servedCustomerCount + 1, shopData.dayStats.servedCustomerCount);
        if (refundPrompt == null) Assert.DoesNotContain(prompts, p => p.StartsWith("The refund of ", StringComparison.Ordinal));
        else Assert.Contains(refundPrompt, prompts);
        // The wallet's read-out shows the sale as a gain or, when the refund outweighs it, as a loss.
        var wallet = UIManager.instance!.cashAndPowerInfo;
        if (booked != 0f)
        {
            var readout = booked > 0f ? wallet.cashIncTextAnim : wallet.cashDecTextAnim;
            Assert.True(readout.isShown);
            Assert.StartsWith(booked > 0f ? "+$" : "-$", readout.text.text);
            Assert.DoesNotContain("-", readout.text.text[2..]);
        }

        RunFor(3f);
        Assert.Equal(AiCurrAction.HideOut, ai.currAction);
        // Change handed back is picked up from the counter; a customer who paid the exact bill has none to pick up.
        Assert.Equal(handedBack > 0f, gestures.Contains(nameof(AnimationState.CollectCash)));
        Assert.Equal(extra > 0f, gestures.Contains(nameof(AnimationState.Hurrah)));
        var sounds = scene.sounds.history.Where(s => s.category == SoundsManager.CustomerCategory).Select(s => (CustomerSounds)s.value).ToList();
        Assert.Contains(extra > 0 ? CustomerSounds.Female_Reaction_Good : CustomerSounds.Female_Reaction_Normal, sounds);
        Assert.Empty(drawer.currencyGiven);
    }

    [Fact]
    public void Two_customers_overpaid_one_after_the_other_are_each_announced_as_a_refund()
    {
        const string refund = "The refund of 0.50$ exceeding the original amount is issued to the Customer!";
        var customer = Customer();
        for (int served = 1; served <= 2; served++)
        {
            var notes = ScanAll(customer, PaymentMethod.Cash);
            notes.cashPaying = 10f;
            notes.Take();
            var drawer = CurrencyExchanger.instance!;
            foreach (float piece in ChangeFor(Extension.RoundToDecimalPlaces(drawer.change + 0.5f, 2))) drawer.CountChange(piece);
            drawer.Pay();
            Assert.Equal(served, prompts.Count(p => p == refund));
            RunFor(2.5f);
            customer = NextCustomer("Customer 2");
        }
    }

    [Fact]
    public void The_profit_boost_raises_the_takings_but_not_the_profit()
    {
        var ai = Customer();
        UIManager.instance!.Timesystem!.increaseProfit = true;
        float cash = shopData.playerData.userCash;
        var day = shopData.dayStats;
        ScanAll(ai, PaymentMethod.Card);
        Press(Key.T);
        CardMachine.Instance!.AddNumber("3");
        CardMachine.Instance.AddNumber(".");
        CardMachine.Instance.AddNumber("7");
        CardMachine.Instance.Pay();
        float boosted = Extension.RoundToDecimalPlaces(BasketBill * 1.25f, 2);
        Assert.Equal(cash + boosted, shopData.playerData.userCash, 4);
        Assert.Equal(day.income + boosted, shopData.dayStats.income, 4);
        Assert.Equal(day.profit + BasketProfit, shopData.dayStats.profit, 4);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Customers_think_of_new_products_only_from_shop_level_three(int level, bool asked)
    {
        var ai = Customer();
        shopData.playerData.userLevel = level;
        ScanAll(ai, PaymentMethod.Card);
        Assert.Equal(asked, ai.thinking != null);
    }

    [Theory]
    [InlineData(true, TutorialState.OrderStock, false)]   // the tutorial goes on past the counter
    [InlineData(false, TutorialState.Checkout, false)]    // saved at its counter step
    [InlineData(false, TutorialState.Finished, true)]
    public void An_advert_is_asked_for_after_a_served_customer_only_outside_the_tutorial(bool tutorialActive, TutorialState state, bool advert)
    {
        var ai = Customer();
        shopData.tutorialData.isTutorialActive = tutorialActive;
        shopData.tutorialData.state = state;
        ScanAll(ai, PaymentMethod.Card);
        Press(Key.T);
        foreach (char c in "3.7") CardMachine.Instance!.AddNumber(c.ToString());
        CardMachine.Instance!.Pay();
        Assert.True(ai.billPaid);
        Assert.Equal(advert ? new[] { AdCallLocation.InterCashCounter } : Array.Empty<AdCallLocation>(), ADSCaller.interstitialRequests);
    }

    [Theory]
    [InlineData(Key.Digit4, false)]      // a wrong amount: the pad gives only the key's own short tap
    [InlineData(Key.Backspace, true)]    // nothing typed at all: a firmer buzz
    public void A_wrong_card_amount_angers_the_customer_and_books_nothing(Key typed, bool buzzes)
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        ScanAll(ai, PaymentMethod.Card);
        Press(Key.T);
        Press(typed);
        Press(Key.Enter);
        Assert.True(CardMachine.Instance!.isOpen);
        Assert.Equal(AnimationState.No, ai.currentState);
        Assert.Contains(CardMachine.WrongAmountPrompt, prompts);
        Assert.Equal(cash, shopData.playerData.userCash);
        Assert.Equal(buzzes ? Haptics.MediumMs : Haptics.ShortMs, scene.sounds.vibrations.Last());
    }

    [Theory]
    [InlineData(-1f)]   // no sale price set: the catalogue price
    [InlineData(0f)]    // priced at nothing: given away
    public void A_product_without_a_sale_price_is_charged_at_its_catalogue_price_and_one_priced_at_zero_is_free(float salePrice)
    {
        var ai = Customer();
        var item = ai.pickUpItemList[0];
        item.itemPrice = salePrice;
        ai.pickUpItemList[0] = item;
        ScanAll(ai, PaymentMethod.Card);
        float charged = salePrice < 0f ? data.GetItemPricingData(Basket[0].type).unitPrice : salePrice;
        Assert.Equal(Extension.RoundToDecimalPlaces(charged + Basket[1].price, 2), handler.customerBill);
    }

    public static TheoryData<PaymentMethod, bool> CashierCases => new()
    {
        { PaymentMethod.Card, false },
        { PaymentMethod.Cash, false },   // a note over the bill: the cashier counts the change and the customer picks it up
        { PaymentMethod.Cash, true },    // the exact bill: no change to pick up
    };

    [Theory]
    [MemberData(nameof(CashierCases))]
    public void With_a_cashier_on_duty_the_payment_is_settled_by_itself_after_a_moment(PaymentMethod method, bool exactCash)
    {
        var ai = Customer();
        float cash = shopData.playerData.userCash;
        handler.CashierActivated(handler);
        Assert.True(handler.billingScreen.activeSelf);
        // The player stepping behind the counter does not take it over from the cashier.
        handler.CheckoutLogin();
        Assert.False(handler.onCounter);
        int counterSounds = scene.sounds.history.Count(s => s.category == SoundsManager.CounterCategory);
        var gestures = new List<string>();
        ai.animator.TriggerSet += gestures.Add;
        handler.AddPickedItems(ai);
        RunFor(0.4f);
        var items = handler.items.ToList();
        foreach (var item in items)
        {
            if (item == items[^1]) scene.random.Reseed(SeedFor(method, exactCash));
            item.CashierItemBilling();
            item.CashierItemBilling();   // a unit is scanned once
        }
        Assert.Equal(BasketBill, handler.customerBill);

        Assert.Null(BillingMethod.OfferedIn(scene)); // nothing waits for a tap
        Assert.False(CardMachine.Instance!.isOpen);
        Assert.False(CurrencyExchanger.instance!.isOpen);
        RunFor(1.4f);
        Assert.Equal(cash, shopData.playerData.userCash);
        RunFor(0.2f);
        Assert.Equal(cash + BasketBill, shopData.playerData.userCash, 4);
        Assert.Empty(ADSCaller.interstitialRequests); // the counter advert is for the player's own serving
        Assert.Equal(counterSounds, scene.sounds.history.Count(s => s.category == SoundsManager.CounterCategory));
        Assert.DoesNotContain(prompts, p => p.StartsWith("The refund of ", StringComparison.Ordinal));

        RunFor(3f);
        Assert.Equal(method == PaymentMethod.Cash && !exactCash, gestures.Contains(nameof(AnimationState.CollectCash)));
        Assert.DoesNotContain(nameof(AnimationState.Hurrah), gestures);

        handler.CashierDeactivated();
        Assert.False(handler.billingScreen.activeSelf);
        Assert.False(handler.cashierActive);
    }

    [Fact]
    public void In_the_tutorial_the_first_customer_pays_by_card_and_the_second_offers_the_bill_plus_ten()
    {
        var first = Customer();
        shopData.tutorialData.isTutorialActive = true;
        shopData.tutorialData.state = TutorialState.Checkout;
        var tutorial = CornerShop.Progression.TutorialHandler.instance!;
        tutorial.customerCleared = 0;
        (bool billing, bool accept) Hands() => (tutorial.billingHand!.shown, tutorial.acceptPaymentHand!.shown);

        // Behind an empty counter there is nothing to point at; the basket brings the hand over the products.
        handler.CheckoutLogin();
        Assert.Equal((false, false), Hands());
        handler.AddPickedItems(first);
        Assert.Equal((true, false), Hands());
        RunFor(0.4f);
        var products = handler.items.ToList();
        products[0].OnTap();
        Assert.Equal((false, false), Hands());          // scanning has begun: the hand has done its work
        products[1].OnTap();
        Assert.Equal((false, true), Hands());           // everything scanned: now the payment held out
        var card = BillingMethod.OfferedIn(scene);
        Assert.Equal(PaymentMethod.Card, card?.paymentMethod);
        card!.OnTap();
        Assert.Equal((false, false), Hands());
        foreach (char c in "3.7") CardMachine.Instance!.AddNumber(c.ToString());
        CardMachine.Instance!.Pay();
        Assert.Equal(1, tutorial.customerCleared);
        RunFor(2f);

        var second = NextCustomer("Customer 2");
        handler.AddPickedItems(second);
        Assert.Equal((false, false), Hands());          // the second customer is served without the hands
        RunFor(0.4f);
        foreach (var item in handler.items.ToList()) item.OnTap();
        var notes = BillingMethod.OfferedIn(scene);
        Assert.Equal(PaymentMethod.Cash, notes?.paymentMethod);
        Assert.Equal(BasketBill + 10f, notes!.cashPaying, 4);
        Assert.Empty(ADSCaller.interstitialRequests);
    }

    private static IEnumerable<float> ChangeFor(float amount)
    {
        float left = amount;
        foreach (var (value, _, _) in CheckoutBuilder.Denominations.Reverse())
            while (left >= value - 0.001f)
            {
                yield return value;
                left = Extension.RoundToDecimalPlaces(left - value, 2);
            }
    }
}
