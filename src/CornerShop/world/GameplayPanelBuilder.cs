/*
 * Creates the buttons used to handle items, boxes, racks and the counter, and the dialog that
 * offers to sell a rack. Build makes its buttons through ActionButton, which looks up the key and
 * notes button and action in a shared static list when there is an action. Build then gathers the
 * widgets into one UICanvasControllerInput, moves the list into it and connects the buttons to its
 * methods, so the wiring must follow the panel's creation. BuildSellPanel does not touch that list
 * and sets up its own handler.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the context buttons of the gameplay control panel on the controls canvas, and the sell panel on a canvas
/// of its own (it stays up while the play screen is hidden). Every button carries its key.
/// </summary>
public static class GameplayPanelBuilder
{
    /// <summary>
    /// Buttons are see-through at rest (alpha 200 of 255) and grow more solid under the pointer
    /// (230) and when pressed (240).
    /// </summary>
    private static readonly Color ActionColor = Color.Rgba(255, 255, 255, 200);
    private static readonly Color ActionPressed = Color.Rgba(255, 230, 150, 240);

    public static UICanvasControllerInput Build(ControlsHud hud)
    {
        var go = hud.canvas.gameObject;
        var ui = hud.canvas.ui.root;
        var right = new Vector2(1f, 1f);

        // Anchor (1, 1) is the bottom right corner and y grows downward, so negative offsets move
        // left and up. The buttons are 110 high and the rows 140 apart (330, 470, 610), leaving
        // gaps of 30. Buttons with the same position, such as Pick Up and Move Rack, cover each
        // other if shown together.
        var pickup = ActionButton(ui, "PickupBtn", "Pick Up", PlayerAction.Interact, right, new Vector2(-90f, -330f));
        var simplePick = ActionButton(ui, "SimplePickUpBtn", "Move Rack", PlayerAction.PickRack, right, new Vector2(-90f, -330f));
        var throwBtn = ActionButton(ui, "ThrowBtn", "Throw", PlayerAction.Throw, right, new Vector2(-90f, -470f));
        // A null action gives no shortcut and no entry in actionButtons, so the mouse hint has to
        // be passed in as text.
        var place = ActionButton(ui, "ItemPlaceBtn", "Place", null, right, new Vector2(-390f, -330f), "Hold LMB");
        var remove = ActionButton(ui, "ItemRemoveBtn", "Take Back", null, right, new Vector2(-390f, -470f), "Hold RMB");
        var openBox = ActionButton(ui, "OpenitemBoxBtn", "Open Box", PlayerAction.OpenCloseBox, right, new Vector2(-90f, -610f));
        var closeBox = ActionButton(ui, "CloseBoxBtn", "Close Box", PlayerAction.OpenCloseBox, right, new Vector2(-90f, -610f));
        var openCrate = ActionButton(ui, "OpenCrateBoxBtn", "Open Crate", PlayerAction.OpenCrate, right, new Vector2(-90f, -610f));
        var leave = ActionButton(ui, "CheckOutBtn", "Leave Counter", PlayerAction.LeaveCounter, new Vector2(0.5f, 1f), new Vector2(0f, -40f));
        // ActionButton leaves the pivot at the bottom right corner; without this change the button
        // would sit left of the centre line.
        leave.pivot = new Vector2(0.5f, 1f);
        leave.sizeDelta = new Vector2(300f, 110f);
        AddHint(pickup, "Tap to pick up");
        AddHint(throwBtn, "Throw it away");
        AddHint(place, "Hold to fill the shelf");
        AddHint(openBox, "Open the box");
        AddHint(leave, "Leave the counter");

        // Rack placement: one row at the bottom centre.
        var placement = ui.Add(new Widget("PlacementBtn"));
        placement.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 120f));
        placement.layout = new HorizontalLayout { spacing = 20, childAlignment = new Vector2(0.5f, 0.5f) };
        var placeRack = ActionButton(placement, "PlaceBtn", "Place", PlayerAction.PlaceRack, Vector2.Zero, Vector2.Zero);
        var rotateLeft = ActionButton(placement, "RotateLeftBtn", "Turn Left", PlayerAction.RotateLeft, Vector2.Zero, Vector2.Zero);
        var rotateRight = ActionButton(placement, "RotateRightBtn", "Turn Right", PlayerAction.RotateRight, Vector2.Zero, Vector2.Zero);
        var cancel = ActionButton(placement, "CancelBtn", "Cancel", PlayerAction.CancelRack, Vector2.Zero, Vector2.Zero);
        var sell = ActionButton(placement, "SellBtn", "Sell", PlayerAction.SellRack, Vector2.Zero, Vector2.Zero);
        // At ActionButton's width of 230 the row would need 5 * 230 + 4 * 20 = 1230 units, more
        // than its 1000; at 180 it needs 980.
        foreach (var b in new[] { placeRack, rotateLeft, rotateRight, cancel, sell }) b.sizeDelta = new Vector2(180f, 110f);

        // Hold bar under the crosshair.
        var fillParent = UiKit.Panel(ui, "FillParent", new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(420f, 56f), UiKit.PanelColor);
        fillParent.pivot = new Vector2(0.5f, 0.5f);
        var fill = fillParent.Add(new Image("Fillimge") { color = UiKit.Accent, cornerRadius = 12f, fillMethod = FillMethod.Horizontal, fillAmount = 0f, raycastTarget = false });
        fill.Stretch(new Padding(8, 8, 8, 8));
        var fillText = fillParent.Add(new Text("FillCounter", "0%") { fontSize = 30, color = Color.White, bold = true, alignment = TextAlign.MiddleCenter });
        fillText.Stretch();

        var joystick = go.AddComponent<FixedJoystick>(j => j.joystick = hud.joystick);
        var look = go.AddComponent<UIVirtualTouchZone>(z => z.zone = hud.lookZone);
        var panel = go.AddComponent<UICanvasControllerInput>(p =>
        {
            p.canvas = hud.canvas;
            p.Joystick = joystick;
            p.MouseLook = look;
            p.PickupBtn = pickup;
            p.SimplePickUpBtn = simplePick;
            p.ThrowBtn = throwBtn;
            p.ItemPlaceBtn = place;
            p.ItemRemoveBtn = remove;
            p.OpenitemBoxBtn = openBox;
            p.CloseBoxBtn = closeBox;
            p.OpenCrateBoxBtn = openCrate;
            p.CheckOutBtn = leave;
            p.OtherControlls = hud.walkingControls;
            p.PlacementBtn = placement;
            p.FillParent = fillParent;
            p.Fillimge = fill;
            p.FillCounter = fillText;
        });

        pickup.onClick += panel.PickObject;
        // Wired to onPress, not onClick, so the rack action starts as the button goes down, before
        // any release.
        simplePick.onPress += panel.ActiveRackFill;
        // Reads the shortcut on each call, so a later change of key is followed; a button without
        // a key answers false.
        panel.holdKeyReleased = () => simplePick.shortcut != Key.None && panel.scene.input.GetKeyUp(simplePick.shortcut);
        // Keyed by button because two buttons can share an action: Open Box and Close Box both map
        // to OpenCloseBox. The list is static, so without the Clear the next Build would also give
        // these buttons to its own panel.
        foreach (var (button, action) in Bound) panel.actionButtons[button] = action;
        Bound.Clear();
        throwBtn.onClick += panel.ThrowPickedItem;
        openBox.onClick += () => panel.OpenBoxOrCloseBox(true);
        closeBox.onClick += () => panel.OpenBoxOrCloseBox(false);
        openCrate.onClick += panel.OpenCrate;
        leave.onClick += () => panel.ActiveCheckOutBtn(false);
        placeRack.onClick += panel.PlaceBtn;
        rotateLeft.onClick += () => panel.RotateBtn(false);
        rotateRight.onClick += () => panel.RotateBtn(true);
        cancel.onClick += panel.CancelBtn;
        sell.onClick += panel.SellBtn;
        // Place and Take Back get no click handler above; these trackers take them over, with true
        // for placing and false for taking back.
        panel.ItemPlaceTracker = ItemplacementEventTracker.Attach(place, true, throwBtn, openBox, closeBox);
        panel.ItemRemoveTracker = ItemplacementEventTracker.Attach(remove, false, throwBtn, openBox, closeBox);
        return panel;
    }

    /// <summary>The sell panel: the offer, a sell button and a close button, on its own canvas above the play screen.</summary>
    public static SellRackHandler BuildSellPanel()
    {
        var go = new GameObject("SellRackCanvas");
        var canvas = go.AddComponent<Canvas>();
        var root = canvas.ui.root;
        var panel = UiKit.Panel(root, "SellRackPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 420f), UiKit.PanelColor, blocksPointer: true);
        UiKit.Label(panel, "Title", "Sell this rack?", 44, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(660f, 70f), bold: true);
        var price = UiKit.Label(panel, "Price", "$0.00", 72, UiKit.CashGreen, TextAlign.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(660f, 110f), bold: true);
        var sell = UiKit.Button(panel, "SellButton", "SELL", new Vector2(0.5f, 1f), new Vector2(-160f, -44f), new Vector2(280f, 100f), Key.Enter, "Enter", UiKit.CashGreen);
        var close = UiKit.Button(panel, "CloseButton", "KEEP", new Vector2(0.5f, 1f), new Vector2(160f, -44f), new Vector2(280f, 100f), Key.Backspace, "Bksp");
        var handler = go.AddComponent<SellRackHandler>(h =>
        {
            h.panel = panel;
            h.priceText = price;
        });
        sell.onClick += handler.OnCLickSell;
        close.onClick += () => handler.ClosePanel(true);
        // Hides only the panel widget. The game object stays active, and so does the handler on it
        // that the caller receives.
        panel.SetActive(false);
        return handler;
    }

    /// <summary>The buttons made for actions with a key during one build, handed to the panel at its end.</summary>
    private static readonly List<(Button, PlayerAction)> Bound = new();

    private static Button ActionButton(Widget parent, string name, string label, PlayerAction? action, Vector2 anchor, Vector2 position, string? hint = null)
    {
        // A null action falls back to Key.None. For the hint text an explicit hint wins over the
        // key's label.
        Key key = action is { } a ? KeyBindings.KeyFor(a) : Key.None;
        var b = parent.Add(new Button(name, label)
        {
            shortcut = key,
            keyHint = hint ?? KeyBindings.Label(key),
            cornerRadius = 28f,
            color = ActionColor,
            pressedColor = ActionPressed,
            hoverColor = Color.Rgba(255, 255, 255, 230),
        });
        b.Place(anchor, position, new Vector2(230f, 110f));
        // The position now names the bottom right corner: an x of -90 makes the button span 320 to
        // 90 units left of its anchor.
        b.pivot = new Vector2(1f, 1f);
        b.label!.fontSize = 32f;
        if (action is { } bound) Bound.Add((b, bound));
        return b;
    }

    /// <summary>A hint bubble above a button (its second child), with a pointing hand as the hint's second child.</summary>
    private static void AddHint(Button button, string text)
    {
        var hint = button.Add(new Image("Hint") { color = Color.Rgba(24, 32, 44, 220), cornerRadius = 14f, raycastTarget = false });
        // With the pivot set to the middle below, the bubble's centre lies 60 above the button's
        // top edge, so it spans 35 to 85 above it.
        hint.Place(new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(300f, 50f));
        hint.pivot = new Vector2(0.5f, 0.5f);
        var t = hint.Add(new Text("HintText", text) { fontSize = 26, color = Color.White, alignment = TextAlign.MiddleCenter, shrinkToFit = true });
        t.Stretch(new Padding(10, 4, 10, 4));
        // Passes a function instead of the key, so the shortcut is looked up when asked for and
        // not fixed here.
        TapHints.shared.Add(t, () => button.shortcut);
        // Must be added after the text to stay the second child. A radius of half its 20 unit side
        // makes it a round dot.
        var hand = hint.Add(new Image("Hand") { color = UiKit.Accent, cornerRadius = 10f, raycastTarget = false });
        hand.Place(new Vector2(1f, 0.5f), new Vector2(10f, 0f), new Vector2(20f, 20f));
        hint.SetActive(false);
    }
}
