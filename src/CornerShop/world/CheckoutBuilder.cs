/*
 * Assembles the checkout in code and returns a CheckoutScene holding the references others need.
 * Build works in order of dependency: points and displays on the counter, then the canvas and its
 * panels, then the components whose fields take those objects, then the button handlers, and last
 * it hides what should not show at the start. Denominations feeds both the currency pool and the
 * drawer's buttons, so the two cover the same values. The card machine's keys and the on-screen
 * keypad use the same key names; WireKey turns the keypad's names into calls on CardMachine, while
 * the machine's keys carry theirs in a CardMachineKey. World positions are offsets from the
 * counter and points of ShopLayout.
 */
using System.Globalization;
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Engine;
using CornerShop.UI;
using static CornerShop.World.ShopLayout;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>What the checkout builder made, for the systems and tests that reach into it.</summary>
public sealed record CheckoutScene(CheckoutHandler handler, CurrencyExchanger drawer, CurrencyPooling pool, CardMachine cardMachine,
    Canvas canvas, Widget drawerPanel, Widget keypadPanel, Dictionary<float, Button> denominationButtons, Button undoButton,
    Button clearButton, Dictionary<string, Button> keypadButtons, Button takePaymentButton, Button scanButton);

/// <summary>
/// Builds the checkout on the counter: the grid of places for a basket, the bag, the till screen, the card machine
/// with its keys, the cash drawer with its display, and the two on-screen panels (the drawer's notes and coins,
/// the card keypad), each usable with the mouse, touch and keyboard.
/// </summary>
public static class CheckoutBuilder
{
    /// <summary>Counter-top places, one per product: the most a customer may buy.</summary>
    public static int GridPointCount => CheckoutGrid.Length;

    /// <summary>The drawer's denominations in button order, with their keyboard keys.</summary>
    public static readonly (float value, Key key, string hint)[] Denominations =
    {
        (0.01f, Key.Digit1, "1"), (0.05f, Key.Digit2, "2"), (0.10f, Key.Digit3, "3"), (0.25f, Key.Digit4, "4"), (0.50f, Key.Digit5, "5"),
        (1f, Key.Digit6, "6"), (5f, Key.Digit7, "7"), (10f, Key.Digit8, "8"), (20f, Key.Digit9, "9"), (50f, Key.Digit0, "0"),
    };

    private static readonly Color ScreenBack = Color.Rgba(18, 30, 26);
    private static readonly Color BillGreen = Color.Rgba(120, 255, 160);
    private static readonly Color MachineBody = Color.Rgba(40, 44, 52);
    private static readonly Color KeyColor = Color.Rgba(210, 214, 222);
    /// <summary>
    /// Height of the counter's upper surface, from which the till, the drawer and its display are
    /// placed, so they follow a change in the counter's size.
    /// </summary>
    private static float Top => CounterCenter.Y + CounterSize.Y / 2f;

    /// <summary>
    /// Reads the tuning from the content folder; the other overload lets a caller supply its own.
    /// </summary>
    public static CheckoutScene Build() => Build(CheckoutTuning.Load(Application.contentPath));

    /// <summary>
    /// Creates new objects on each call. The tuning supplies the change factor, the typing limits
    /// and the customers' notes.
    /// </summary>
    public static CheckoutScene Build(CheckoutTuning tuning)
    {
        var root = new GameObject("Checkout");
        var t = root.transform;

        var grid = new Transform[GridPointCount];
        for (int i = 0; i < grid.Length; i++)
        {
            // Index i matches CheckoutGrid[i], lifted by 0.01 so that what is placed there clears
            // the counter top.
            grid[i] = new GameObject($"GridPoint {i}", t).transform;
            grid[i].position = CheckoutGrid[i] + new Vector3(0, 0.01f, 0);
        }
        var bag = Point("BagPoint", t, BagPoint);
        var cashierPoint = Point("CashierPoint", t, CashierPoint);

        // Till screen above the register, facing the one serving.
        var till = new GameObject("BillingScreen", t);
        // The till's root stays at the origin, so world positions can be given to its children
        // directly. The backing block's face ends 0.005 behind the text, which keeps the text
        // visible.
        var tillPos = new Vector3(CounterCenter.X + 0.1f, Top + 0.42f, CounterCenter.Z - 0.7f);
        Block("TillScreenBack", till.transform, tillPos + new Vector3(-0.02f, 0, 0), new Vector3(0.03f, 0.2f, 0.36f), MachineBody, solid: false);
        var total = Label("TotalAmount", till.transform, "$0.00", tillPos, 270f, new Vector2(0.34f, 0.18f), 0.11f, Color.Rgba(120, 255, 160), ScreenBack);

        var card = BuildCardMachine(t, out var cardAnchor, out var cardScreen, out var screenAmount, out var typedAmount, out var machineKeys);
        var drawerDisplay = BuildDrawerDisplay(t, out var received, out var billText, out var changeText, out var givingText);
        var spawn = Point("DrawerSpawn", t, new Vector3(CounterCenter.X + 0.35f, Top - 0.08f, CounterCenter.Z + 0.75f));
        var currencyPos = Point("CurrencyPos", t, new Vector3(CounterCenter.X + 0.1f, Top + 0.002f, CounterCenter.Z + 0.75f));
        // Far below the floor and so out of sight; the pool takes it as its hidePlace.
        var hide = Point("CurrencyHidePlace", t, new Vector3(0, -20f, 0));

        var panels = new GameObject("CheckoutPanels");
        var canvas = panels.AddComponent<Canvas>(c => c.sortOrder = 5);
        var ui = canvas.ui.root;

        // Gets one currency entry per denomination, and the two methods themselves rather than
        // finished pieces, so it can make a new note or coin whenever it calls them.
        var pool = root.AddComponent<CurrencyPooling>(p =>
        {
            p.hidePlace = hide;
            p.currencies = Denominations.Select(d => new currencyList(d.value)).ToArray();
            p.dollor = NewNote;
            p.coin = NewCoin;
            p.mat = new CurrencyFace(Color.White, 0f);
        });

        // The panel comes before the drawer component because the component's fields take its
        // texts and pay button.
        var drawerPanel = BuildDrawerPanel(ui, out var denominationButtons, out var undo, out var clear, out var pay,
            out var pBill, out var pReceived, out var pChange, out var pGiving);
        // Amounts appear twice, on the counter display and on the screen panel, so the drawer is
        // given both sets of texts.
        var drawer = root.AddComponent<CurrencyExchanger>(x =>
        {
            x.displayScreen = drawerDisplay;
            x.billingScreen = till;
            x.interactionpanel = drawerPanel;
            x.currencyPos = currencyPos;
            x.spawntrans = spawn;
            x.recievedAmountText = received;
            x.totalAmountText = billText;
            x.changeText = changeText;
            x.givingText = givingText;
            x.payButton = pay;
            x.changeReturnFactor = tuning.changeReturnFactor;
            x.panelBillText = pBill;
            x.panelReceivedText = pReceived;
            x.panelChangeText = pChange;
            x.panelGivingText = pGiving;
        });
        // Each pass has its own value variable, so every handler keeps its own denomination: the
        // button made for 0.25 calls CountChange(0.25f).
        foreach (var (value, button) in denominationButtons) button.onClick += () => drawer.CountChange(value);
        undo.onClick += drawer.UndoChange;
        clear.onClick += drawer.ClearChange;
        pay.onClick += drawer.Pay;

        var keypadPanel = BuildKeypadPanel(ui, out var keypadButtons, out var typedPanelText, out var billPanelText, out var digitHands, out var pointHand,
            out var clearHand, out var okHand);
        // Like the drawer, it takes a label on the machine and a text on the panel for both the
        // bill and the typed amount.
        var machine = root.AddComponent<CardMachine>(m =>
        {
            m.cardScreen = cardScreen;
            m.InteractionPanel = keypadPanel;
            m.billingScreen = till;
            m.screenAmountText = screenAmount;
            m.cardMachineAmountText = typedAmount;
            m.cardPaneltext = typedPanelText;
            m.cardPanelBillText = billPanelText;
            m.wholeNumberLimit = tuning.wholeNumberLimit;
            m.percisionNumberLimit = tuning.percisionNumberLimit;
            m.totalLenght = tuning.totalLenght;
            m.tutorialHands = digitHands;
            m.tutorialptHands = pointHand;
            m.ClearHandBtn = clearHand;
            m.OKHand = okHand;
        });
        // The panel's buttons call the machine through onClick, while the keys on the counter only
        // receive their name in a component.
        foreach (var (key, button) in keypadButtons) WireKey(machine, key, button);
        foreach (var (key, go) in machineKeys) go.AddComponent<CardMachineKey>(k => k.key = key);

        // Context buttons while serving: take the offered payment, scan the next product.
        var take = UiKit.Button(ui, "TakePayment", "TAKE PAYMENT", new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(360, 76), Key.T, "T", UiKit.Accent);
        // Occupies the very spot of the take-payment button, so the two would cover each other if
        // shown together; both start hidden.
        var scan = UiKit.Button(ui, "ScanNext", "SCAN ITEM", new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(360, 76), Key.C, "C", UiKit.Accent);
        take.SetActive(false);
        scan.SetActive(false);

        var handler = root.AddComponent<CheckoutHandler>(h =>
        {
            h.GridPoints = grid;
            // This is the card slot's transform on the machine, not the CardMachine component.
            h.cardMachine = cardAnchor;
            h.BagPoint = bag;
            h.billingScreen = till;
            h.cashierPoint = cashierPoint;
            h.totaAmountText = total;
            h.customerNotes = tuning.customerNotes;
        });
        root.AddComponent<CounterTap>(c =>
        {
            c.takePaymentButton = take;
            c.scanButton = scan;
        });

        // Hiding comes last, once the components hold their references. The till screen is shared
        // by the handler, the drawer and the card machine, so switching it affects all three.
        till.SetActive(false);
        cardScreen.SetActive(false);
        drawerDisplay.SetActive(false);
        drawerPanel.SetActive(false);
        keypadPanel.SetActive(false);
        // Needs the hand fields set above, so it can't move ahead of the machine's creation.
        machine.HideAllHands();
        return new CheckoutScene(handler, drawer, pool, machine, canvas, drawerPanel, keypadPanel, denominationButtons, undo, clear,
            keypadButtons, take, scan);
    }

    /// <summary>
    /// Three names are commands; any other, the point included, is typed as text through AddNumber.
    /// A new command key needs its own case here or its name would be entered as part of the
    /// amount.
    /// </summary>
    private static void WireKey(CardMachine machine, string key, Button button)
    {
        switch (key)
        {
            case "DEL": button.onClick += machine.DeleteLastDigit; break;
            case "C": button.onClick += machine.ClearAmount; break;
            case "OK": button.onClick += machine.Pay; break;
            default: button.onClick += () => machine.AddNumber(key); break;
        }
    }

    /// <summary>
    /// Sets the world position, not the local one, so a caller with a displaced parent must add the
    /// parent's position itself.
    /// </summary>
    private static Transform Point(string name, Transform parent, Vector3 position)
    {
        var p = new GameObject(name, parent).transform;
        p.position = position;
        return p;
    }

    private static GameObject BuildCardMachine(Transform parent, out Transform cardAnchor, out GameObject cardScreen,
        out TextLabel screenAmount, out TextLabel typedAmount, out List<(string key, GameObject go)> keys)
    {
        var machine = new GameObject("CardMachine", parent);
        var mt = machine.transform;
        // Set before the children are made: blocks and labels below are given relative to this
        // root, whereas Point needs world coordinates.
        mt.position = CardMachinePoint;
        Block("Body", mt, new Vector3(0, 0.02f, 0), new Vector3(0.16f, 0.04f, 0.24f), MachineBody, solid: false);
        Block("Head", mt, new Vector3(-0.06f, 0.12f, 0), new Vector3(0.04f, 0.2f, 0.18f), MachineBody, solid: false);
        // Adds the machine's position because Point works in world space.
        cardAnchor = Point("CardSlot", mt, mt.position + new Vector3(-0.02f, 0.05f, 0));

        // Holds only the two labels, so switching it off clears the screen while the body and keys
        // stay on the counter.
        cardScreen = new GameObject("CardScreen", mt);
        // The head's front face lies at x = -0.04, so -0.035 puts the text just before it.
        screenAmount = Label("Bill", cardScreen.transform, "$0.00", new Vector3(-0.035f, 0.19f, 0), 270f, new Vector2(0.17f, 0.045f), 0.035f,
            Color.Rgba(0, 255, 0), ScreenBack);
        typedAmount = Label("Typed", cardScreen.transform, "0", new Vector3(-0.035f, 0.145f, 0), 270f, new Vector2(0.17f, 0.04f), 0.032f,
            Color.White, ScreenBack);

        // A 4×4 key block under the screen: 7 8 9 DEL / 4 5 6 C / 1 2 3 OK / 0 .
        string[,] layout = { { "7", "8", "9", "DEL" }, { "4", "5", "6", "C" }, { "1", "2", "3", "OK" }, { "0", ".", "", "" } };
        keys = new List<(string, GameObject)>();
        // Rows advance along x and columns along z: "5" at row 1, column 1 lands at x 0.005, z
        // -0.025. Empty names leave gaps, which makes 14 keys. The keypad panel repeats this
        // layout, so change both together.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                string key = layout[r, c];
                if (key.Length == 0) continue;
                var pos = new Vector3(-0.02f + 0.025f * r, 0.045f, -0.07f + 0.045f * c);
                var go = Block($"Key {key}", mt, pos, new Vector3(0.02f, 0.01f, 0.04f), key == "OK" ? UiKit.CashGreen : KeyColor, 8);
                go.isStatic = false;
                // Measured in the key's own scale, where the top face is at 0.5; 0.51 therefore
                // floats just above it and 0.9 nearly fills the key.
                var label = Label($"KeyLabel {key}", go.transform, key, new Vector3(0, 0.51f, 0), 0f, new Vector2(0.9f, 0.9f), 0.5f, UiKit.Ink, Color.Clear);
                // Replaces the upright heading given to Label, laying the text flat on the key's
                // top.
                label.transform.localRotation = Rotation.Euler(90, 270, 0);
                label.gameObject.isStatic = false;
                keys.Add((key, go));
            }
        return machine;
    }

    /// <summary>
    /// Four rows 0.07 apart and 0.065 tall leave small gaps between them and fit the 0.3 high
    /// backing.
    /// </summary>
    private static GameObject BuildDrawerDisplay(Transform parent, out TextLabel received, out TextLabel bill, out TextLabel change, out TextLabel giving)
    {
        var display = new GameObject("DrawerDisplay", parent);
        var at = new Vector3(CounterCenter.X + 0.3f, Top + 0.32f, CounterCenter.Z + 0.45f);
        Block("DisplayBack", display.transform, at + new Vector3(-0.02f, 0, 0), new Vector3(0.03f, 0.3f, 0.42f), MachineBody, solid: false);
        bill = DisplayRow(display.transform, "Bill", "BILL", at + new Vector3(0, 0.105f, 0), Color.White);
        received = DisplayRow(display.transform, "Received", "CASH", at + new Vector3(0, 0.035f, 0), Color.White);
        change = DisplayRow(display.transform, "Change", "CHANGE", at + new Vector3(0, -0.035f, 0), Color.White);
        // Starts in the drawer's ShortColor, while the other amounts start white.
        giving = DisplayRow(display.transform, "Giving", "GIVING", at + new Vector3(0, -0.105f, 0), CurrencyExchanger.ShortColor);
        return display;
    }

    /// <summary>One line of the drawer's display: a caption on the left, the amount on the right (as seen from behind the counter).</summary>
    private static TextLabel DisplayRow(Transform parent, string name, string caption, Vector3 at, Color color)
    {
        // The caption spans -0.2 to -0.05 along z and the amount -0.05 to 0.2, so they meet
        // without overlapping and stay within the 0.42 wide backing. Only the amount is returned,
        // as the caption never changes.
        Label(name + "Caption", parent, caption, at + new Vector3(0, 0, -0.125f), 270f, new Vector2(0.15f, 0.065f), 0.035f, Color.Rgba(170, 190, 180), ScreenBack);
        return Label(name, parent, "$0.00", at + new Vector3(0, 0, 0.075f), 270f, new Vector2(0.25f, 0.065f), 0.05f, color, ScreenBack);
    }

    private static Widget BuildDrawerPanel(Widget ui, out Dictionary<float, Button> denominations, out Button undo, out Button clear, out Button pay,
        out Text bill, out Text received, out Text change, out Text giving)
    {
        // Bottom left, clear of the drawer's own display on the counter.
        var panel = UiKit.Panel(ui, "CashDrawerPanel", new Vector2(0, 1), new Vector2(24, -24), new Vector2(760, 560), UiKit.PanelColor, blocksPointer: true);
        // Pivot and anchor are both the bottom left corner, so the offset of 24 is a plain margin
        // from the screen's edges.
        panel.pivot = new Vector2(0, 1);
        UiKit.Label(panel, "Title", "CASH DRAWER", 34, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(24, 14), new Vector2(400, 50), bold: true);
        bill = Row(panel, "Bill", "Bill", 0);
        received = Row(panel, "Received", "Cash received", 1);
        change = Row(panel, "Change", "Change due", 2);
        giving = Row(panel, "Giving", "Giving back", 3);

        // Keyed by float, so a lookup must use exactly the value listed in Denominations, not one
        // reached by arithmetic.
        denominations = new Dictionary<float, Button>();
        for (int i = 0; i < Denominations.Length; i++)
        {
            var (value, key, hint) = Denominations[i];
            // Whole dollars read "$5" and smaller values become cents, so 0.25 reads "25c". The
            // "0" format rounds away float error from the multiplication.
            string label = value >= 1f ? "$" + value.ToString("0", CultureInfo.InvariantCulture) : (value * 100f).ToString("0", CultureInfo.InvariantCulture) + "c";
            // Five to a row puts the values below one dollar on the first row and the rest on the
            // second. Index 6, the $5 button, gets column 1, row 1 and so x 168, y 384.
            int col = i % 5, row = i / 5;
            var b = UiKit.Button(panel, $"Give {label}", label, new Vector2(0, 0), new Vector2(24 + col * 144, 300 + row * 84), new Vector2(132, 72), key, hint,
                value >= 1f ? Color.Rgba(200, 232, 196) : Color.Rgba(236, 232, 214));
            b.pivot = new Vector2(0, 0);
            denominations[value] = b;
        }
        // These keys and the digits are also bound on the card keypad, so the two panels should
        // not be open at the same time.
        undo = UiKit.Button(panel, "Undo", "UNDO", new Vector2(0, 0), new Vector2(24, 476), new Vector2(228, 68), Key.Backspace, "Bksp");
        clear = UiKit.Button(panel, "Clear", "CLEAR", new Vector2(0, 0), new Vector2(266, 476), new Vector2(228, 68), Key.Delete, "Del");
        pay = UiKit.Button(panel, "Pay", "GIVE CHANGE", new Vector2(0, 0), new Vector2(508, 476), new Vector2(228, 68), Key.Enter, "Enter", UiKit.CashGreen);
        // With a top left pivot the positions above are the buttons' corners; the third ends at
        // 736, keeping the margin of 24 on the right.
        undo.pivot = clear.pivot = pay.pivot = new Vector2(0, 0);
        foreach (var b in new[] { undo, clear, pay }) ClearOfKeyCap(b, 30);
        return panel;
    }

    private static Text Row(Widget panel, string name, string caption, int index)
    {
        // Rows start at 74, 128, 182 and 236. The last ends at 284, just above the denomination
        // buttons at 300, so a fifth row would run into them.
        float y = 74 + index * 54;
        UiKit.Label(panel, name + "Caption", caption, 30, Color.Rgba(200, 210, 225), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(24, y), new Vector2(360, 48))
            .pivot = new Vector2(0, 0);
        var value = UiKit.Label(panel, name + "Amount", "$0.00", 34, Color.White, TextAlign.MiddleRight, new Vector2(0, 0), new Vector2(396, y), new Vector2(340, 48), bold: true);
        value.pivot = new Vector2(0, 0);
        return value;
    }

    private static Widget BuildKeypadPanel(Widget ui, out Dictionary<string, Button> keys, out Text typed, out Text bill, out Widget[] digitHands,
        out Widget pointHand, out Widget clearHand, out Widget okHand)
    {
        var panel = UiKit.Panel(ui, "CardKeypadPanel", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(470, 600), UiKit.PanelColor, blocksPointer: true);
        // Anchored and pivoted at the bottom right, opposite the drawer's panel, so the negative
        // offsets are margins.
        panel.pivot = new Vector2(1, 1);
        UiKit.Label(panel, "Title", "CARD MACHINE", 34, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(24, 14), new Vector2(400, 50), bold: true)
            .pivot = new Vector2(0, 0);
        var screen = UiKit.Panel(panel, "Screen", new Vector2(0, 0), new Vector2(24, 72), new Vector2(422, 72), ScreenBack, 10);
        screen.pivot = new Vector2(0, 0);
        // Without a size the text fills the screen and is aligned right; the bill shares the same
        // strip from the left.
        typed = UiKit.Label(screen, "Typed", "0", 44, Color.White, TextAlign.MiddleRight, bold: true);
        // The amount to type, read off the panel rather than the small screen of the machine on the counter.
        bill = UiKit.Label(screen, "Bill", "", 30, BillGreen, TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(230, 56), bold: true);
        bill.pivot = new Vector2(0, 0.5f);

        // Must hold the same names as the machine's own keys, since both sets act on one
        // CardMachine.
        string[,] layout = { { "7", "8", "9", "DEL" }, { "4", "5", "6", "C" }, { "1", "2", "3", "OK" }, { "0", ".", "", "" } };
        keys = new Dictionary<string, Button>();
        // Indexed by the digit itself, not by place in the layout, so "7" fills entry 7 although
        // it is built first.
        digitHands = new Widget[10];
        // Out parameters need a value before the loop; the keys ".", "C" and "OK" in the layout
        // replace these nulls.
        pointHand = clearHand = okHand = null!;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                string key = layout[r, c];
                if (key.Length == 0) continue;
                var (shortcut, hint) = ShortcutOf(key);
                // Steps of 106 and 104 leave gaps of 12 between keys: "OK" at row 2, column 3 has
                // its corner at x 342, y 372.
                var b = UiKit.Button(panel, $"Key {key}", key, new Vector2(0, 0), new Vector2(24 + c * 106, 164 + r * 104), new Vector2(94, 92), shortcut, hint,
                    key == "OK" ? UiKit.CashGreen : null);
                b.pivot = new Vector2(0, 0);
                // Digits and the point have a hint equal to their label, so only DEL, C and OK are
                // lowered and shrunk.
                if (hint != key) ClearOfKeyCap(b, 38);
                keys[key] = b;
                // DEL has no pointing hand. It is already in the dictionary by now, so it still
                // gets its click handler.
                if (key == "DEL") continue;
                // Not a raycast target, so a tap on the hand still reaches the key beneath it.
                var hand = b.Add(new Image("Hand") { color = UiKit.Accent, cornerRadius = 14, raycastTarget = false, borderColor = Color.White, borderWidth = 4 });
                hand.Place(new Vector2(0.5f, 1), new Vector2(0, 24), new Vector2(40, 40));
                UiKit.Label(hand, "HandGlyph", "^", 32, UiKit.Ink, bold: true);
                // Subtracting '0' turns the character into its index: '7' gives 7.
                if (key.Length == 1 && char.IsAsciiDigit(key[0])) digitHands[key[0] - '0'] = hand;
                else if (key == ".") pointHand = hand;
                else if (key == "C") clearHand = hand;
                else if (key == "OK") okHand = hand;
            }
        return panel;
    }

    /// <summary>Lowers a short button's label below the key cap drawn over its top right corner, so the two never touch.</summary>
    private static void ClearOfKeyCap(Button b, float fontSize)
    {
        // Expects a button that was made with a label; a null label would throw here.
        b.label!.fontSize = fontSize;
        b.label.Stretch(new Padding(12, 24, 12, 4));
    }

    /// <summary>
    /// The last arm counts up from Digit0, so "7" gives Digit7. It only suits names that start with
    /// a digit; any other new key needs an arm of its own.
    /// </summary>
    private static (Key key, string hint) ShortcutOf(string key) => key switch
    {
        "DEL" => (Key.Backspace, "Bksp"),
        "C" => (Key.Delete, "Del"),
        "OK" => (Key.Enter, "Enter"),
        "." => (Key.Period, "."),
        _ => (Key.Digit0 + (key[0] - '0'), key),
    };

    /// <summary>
    /// A thin flat box, 0.15 by 0.07, new on each call.
    /// </summary>
    private static GameObject NewNote() => NewPiece("Note", MeshKind.Box, new Vector3(0.15f, 0.002f, 0.07f));

    /// <summary>
    /// A flat disc 0.026 across, built the same way from a cylinder.
    /// </summary>
    private static GameObject NewCoin() => NewPiece("Coin", MeshKind.Cylinder, new Vector3(0.026f, 0.003f, 0.026f));

    /// <summary>A piece: a root, a body child, and the face renderer as the body's first child.</summary>
    private static GameObject NewPiece(string name, MeshKind kind, Vector3 size)
    {
        var go = new GameObject(name);
        var body = new GameObject("Body", go.transform);
        var face = new GameObject("Face", body.transform);
        // The size is put on the face alone, leaving root and body at scale one, so moving or
        // scaling them doesn't start from a distorted shape.
        face.transform.localScale = size;
        face.AddComponent<MeshRenderer>(r => r.mesh = kind);
        return go;
    }
}
