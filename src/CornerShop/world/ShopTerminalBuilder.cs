/*
 * Creates the terminal's widgets and connects them to one ShopHandler, which holds the behaviour;
 * this class only makes, places and wires. Build starts from an inactive game object, adds the
 * frame, the side tabs and an empty area for each panel, then calls one method per panel to fill
 * its area. Those methods store the lists, tabs and labels they make in fields of the handler, and
 * attach its methods to the buttons. The helpers at the end make the repeated pieces and hand them
 * back for the caller to finish. The game object is switched on last, when the handler's fields
 * are filled.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Shop;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the shop terminal on a canvas of its own above the heads-up display: a full-screen panel with four side
/// tabs (orders, licences, services, offers), the product and furniture cards, the cart with its total and the
/// clear and buy buttons, the box-dumping service and the two free offers; and the heads-up shop button (L).
/// Build it after the heads-up display.
/// </summary>
public static class ShopTerminalBuilder
{
    /// <summary>Drawing order of the terminal's canvas: above the heads-up display, below the prompt line.</summary>
    public const int SortOrder = 50;

    /// <summary>
    /// Alpha 252 of 255 leaves the backdrop almost solid, so only about one percent of the play
    /// screen shows through.
    /// </summary>
    public static readonly Color Backdrop = Color.Rgba(14, 19, 28, 252);
    public static readonly Color CardColor = Color.Rgba(40, 50, 66, 255);
    public static readonly Color TabColor = Color.Rgba(52, 64, 84, 255);
    public static readonly Color Muted = Color.Rgba(170, 180, 196);

    /// <summary>Size of a product or furniture card.</summary>
    public static readonly Vector2 CardSize = new(310, 395);
    /// <summary>Size of a line of the cart.</summary>
    public static readonly Vector2 LineSize = new(450, 100);

    /// <summary>
    /// Indexed by panel number in Build, so the order must match the panel constants of
    /// ShopHandler: the name at OrdersPanel labels the tab that opens the area filled by
    /// BuildOrdersPanel. Fewer names than PanelCount would throw in the loop.
    /// </summary>
    private static readonly string[] SideNames = { "ORDERS", "LICENCES", "SERVICES", "OFFERS" };

    /// <summary>
    /// Works without a UIManager or a play screen, in which case the terminal is not registered or
    /// gets no heads-up button. Each call makes another terminal, and the newest replaces the
    /// handler held by UIManager.
    /// </summary>
    public static ShopHandler Build()
    {
        // Created inactive so that the handler does not come to life before its panels, tabs and
        // lists are assigned further down.
        var go = new GameObject("ShopTerminal", active: false);
        var canvas = go.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var root = canvas.ui.root;
        // Read once, here: the cards are made from this data, and records added to it later get no
        // card. With no data manager or no pricing data, a fresh EconomyData stands in, so the
        // loops over its records need no null checks.
        var economy = DataManager.Instance?.GetPricingData() ?? new EconomyData();

        // Stretched over the whole canvas and a raycast target, so a tap between the widgets lands
        // on the backdrop and not on the display beneath.
        var screen = root.Add(new Image("ShopPanel") { color = Backdrop, raycastTarget = true });
        screen.Stretch();
        UiKit.Label(screen, "Title", "SHOP TERMINAL", 44, UiKit.Accent, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(40, 24), new Vector2(600, 64), bold: true);
        var close = UiKit.Button(screen, "CloseButton", "CLOSE", new Vector2(1, 0), new Vector2(-40, 24), new Vector2(220, 72), Key.Escape, "Esc");
        // Anchor and pivot are both the top right corner (y runs downwards), so the offset of -40
        // is the gap between the button's right edge and the screen's. The same pairing is used
        // for the other right-aligned pieces.
        close.pivot = new Vector2(1, 0);

        var wallet = UiKit.Label(screen, "Wallet", "", 34, Color.White, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-290, 24), new Vector2(700, 72), bold: true);
        var handler = go.AddComponent<ShopHandler>(h =>
        {
            h.panel = screen;
            h.walletText = wallet;
            h.rackPicture = RackPictures.Show;
        });
        close.onClick += handler.CloseShopPanel;

        // Side tabs, one per panel.
        var panels = new Widget[ShopHandler.PanelCount];
        var sides = new ShopBtnHandler[ShopHandler.PanelCount];
        for (int k = 0; k < ShopHandler.PanelCount; k++)
        {
            // The click handler needs its own copy of the index. A for loop has a single k shared
            // by all its lambdas, and after the loop it equals PanelCount, so every tab would ask
            // for a panel past the last one.
            int n = k;
            // Tabs are 110 high at a pitch of 130, which leaves gaps of 20: they start at 130,
            // 260, 390 and so on.
            sides[k] = Tab(screen, handler, ShopBtnType.SideBtn, SideNames[k], new Vector2(40, 130 + k * 130), new Vector2(250, 110));
            sides[k].lockBtn = Cover(sides[k].root);
            ((Button)sides[k].root).onClick += () => handler.OpenInternalPanel(n);
            var area = screen.Add(new Widget("Panel " + SideNames[k]));
            // The side tabs end at 40 + 250 = 290, so the area starts 40 to their right. It
            // reaches to 330 + 1550 = 1880 across and 130 + 910 = 1040 down, and the panel methods
            // lay out their content within that 1550 by 910.
            area.Place(Vector2.Zero, new Vector2(330, 130), new Vector2(1550, 910));
            panels[k] = area;
        }

        BuildOrdersPanel(handler, panels[ShopHandler.OrdersPanel], economy);
        BuildLicencesPanel(handler, panels[ShopHandler.LicencesPanel]);
        BuildServicesPanel(handler, panels[ShopHandler.ServicesPanel]);
        BuildOffersPanel(handler, panels[ShopHandler.OffersPanel]);
        // Both arrays use the same index, so tab k belongs to panel k. The areas and the screen
        // itself are still active at this point; choosing which one shows is left to the handler.
        handler.shopInternalPanels = panels;
        handler.sideButtons = sides;

        // The heads-up shop button sits on the play screen, so it hides with it while a panel is open.
        var controls = UIManager.instance?.gameplayPanel ?? CornerShop.Player.UICanvasControllerInput.Instance;
        // Without a play screen, or without its canvas, the button is skipped and hudShopButton is
        // not assigned, so code that uses it has to allow for null.
        if (controls?.canvas != null)
        {
            var shopButton = UiKit.Button(controls.canvas.ui.root, "ShopButton", "SHOP", new Vector2(1, 0), new Vector2(-28, 230), new Vector2(240, 84),
                Key.L, "L", UiKit.Accent);
            shopButton.pivot = new Vector2(1, 0);
            // Opening goes through the play screen's own OpenShop and not straight to the handler,
            // whereas closing is wired directly to the handler above.
            shopButton.onClick += controls.OpenShop;
            handler.hudShopButton = shopButton;
        }
        // Registered before the object is switched on, so code that runs on activation can already
        // reach the handler through UIManager.
        if (UIManager.instance != null) UIManager.instance.shopHandler = handler;
        // Must stay after all the wiring above; see the inactive creation at the top of the
        // method.
        go.SetActive(true);
        return handler;
    }

    // ---- panel 0: orders and the cart ----

    private static void BuildOrdersPanel(ShopHandler handler, Widget area, EconomyData economy)
    {
        var productsTab = Tab(area, handler, ShopBtnType.PartitionBtn, "PRODUCTS", Vector2.Zero, new Vector2(260, 70));
        // Both tabs run the same OpenPartition, each on its own ShopBtnHandler, so the partition
        // type has to be set for them to differ.
        productsTab.partitionType = Partition.Product;
        var furnitureTab = Tab(area, handler, ShopBtnType.PartitionBtn, "FURNITURE", new Vector2(280, 0), new Vector2(260, 70));
        furnitureTab.partitionType = Partition.Furniture;
        furnitureTab.chosenMark = Mark(furnitureTab.root);
        foreach (var tab in new[] { productsTab, furnitureTab }) ((Button)tab.root).onClick += tab.OpenPartition;

        // CardList returns its list hidden, and neither is shown here, unlike in the licences
        // panel; the first partition has to be opened later.
        var products = CardList(area, "ProductList");
        var furniture = CardList(area, "FurnitureList");
        // Assigned before the loops below, because they add each card to the item list of these
        // objects.
        handler.orderSection.products = new ProductsItems { partition = products, relatedBtn = productsTab };
        handler.orderSection.furniture = new ProductsItems { partition = furniture, relatedBtn = furnitureTab };
        handler.furnitureBtn = furnitureTab;

        // One card per product of the catalogue; the listing shows those of the owned licences.
        var listContent = ((ScrollView)products).content;
        foreach (var item in economy.itemsData.records)
        {
            // Furniture is left out because racks get their cards from the rack pricing records
            // below; None is not a product.
            if (item.itemType is ItemType.None or ItemType.Furniture) continue;
            var card = Card(listContent, handler, item.itemName, withDisplayIcon: true);
            card.itemType = item.itemType;
            // Only the product cards start hidden; the furniture cards below stay active.
            card.SetActive(false);
            handler.orderSection.products.item.Add(card);
        }
        var furnitureContent = ((ScrollView)furniture).content;
        foreach (var rack in economy.rackPricingData.records)
        {
            var card = Card(furnitureContent, handler, rack.rackName, withDisplayIcon: false);
            // Every furniture card has this same item type, so the rack type is what tells one
            // from another.
            card.itemType = ItemType.Furniture;
            card.rackType = rack.rackType;
            handler.orderSection.furniture.item.Add(card);
        }

        // The cart, on the right.
        var cart = UiKit.Panel(area, "Cart", new Vector2(1, 0), new Vector2(0, 0), new Vector2(500, 910), CardColor, 22f, blocksPointer: true);
        cart.pivot = new Vector2(1, 0);
        UiKit.Label(cart, "CartTitle", "CART", 36, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(24, 14), new Vector2(300, 52), bold: true);
        var lines = cart.Add(new ScrollView("CartLines") { vertical = true });
        // Centred in the cart, with (500 - 450) / 2 = 25 on each side. It ends at 80 + 530 = 610,
        // just above the total row at 626.
        lines.Place(Vector2.Zero, new Vector2(25, 80), new Vector2(LineSize.X, 530));
        lines.content.layout = new VerticalLayout { spacing = 12, fitContent = true, stretchWidth = true };
        // The height can start at zero because the layout's fitContent grows the content with its
        // lines; only the width is fixed here.
        lines.content.sizeDelta = new Vector2(LineSize.X, 0);
        // Created for what its constructor does to the scroll view, so the result is discarded on
        // purpose. The other lists do the same.
        _ = new ContentSlider(lines);
        handler.cartParent = lines.content;
        // A factory, not a line: each call adds a new hidden line to the cart's content, and the
        // caller has to fill it in and show it.
        handler.orderInfo = () => CartLine(lines.content, handler);

        UiKit.Label(cart, "TotalLabel", "TOTAL", 30, Muted, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(24, 626), new Vector2(200, 60));
        handler.grandTotal = UiKit.Label(cart, "GrandTotal", "$0", 48, UiKit.CashGreen, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-24, 626), new Vector2(300, 60), bold: true);
        var clear = UiKit.Button(cart, "ClearCart", "CLEAR", Vector2.Zero, new Vector2(24, 706), new Vector2(170, 96), Key.Delete, "Del");
        var buy = UiKit.Button(cart, "BuyButton", "BUY", new Vector2(1, 0), new Vector2(-24, 706), new Vector2(270, 96), Key.Enter, "Enter", UiKit.Accent);
        buy.label!.bold = true;
        clear.onClick += handler.ClearOrderList;
        buy.onClick += handler.OrderPlace;
        var hand = UiKit.Label(cart, "BuyHint", "Tap BUY to place the order", 24, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(450, 40), bold: true);
        // The shortcut is passed as a function, so the hint reads the button's key when it needs
        // it and follows a later change.
        TapHints.shared.Add(hand, () => buy.shortcut);
        hand.SetActive(false);
        handler.buyBtnTutorial = hand;
    }

    // ---- panel 1: licences and expansions (their cards are added by the licence system) ----

    private static void BuildLicencesPanel(ShopHandler handler, Widget area)
    {
        var licenceTab = Tab(area, handler, ShopBtnType.PartitionBtn, "LICENCES", Vector2.Zero, new Vector2(260, 70));
        licenceTab.partitionType = Partition.License;
        var expansionTab = Tab(area, handler, ShopBtnType.PartitionBtn, "EXPANSIONS", new Vector2(280, 0), new Vector2(260, 70));
        expansionTab.partitionType = Partition.Expansion;
        expansionTab.chosenMark = Mark(expansionTab.root);
        foreach (var tab in new[] { licenceTab, expansionTab }) ((Button)tab.root).onClick += tab.OpenPartition;
        var licences = CardList(area, "LicenceList", wide: true);
        var expansions = CardList(area, "ExpansionList", wide: true);
        // The content widget is passed as well as the list, so cards can be added to it without
        // casting the list to a ScrollView.
        handler.licenseSection.license = new LicenceCards { partition = licences, relatedBtn = licenceTab, content = ((ScrollView)licences).content };
        handler.licenseSection.expansion = new LicenceCards { partition = expansions, relatedBtn = expansionTab, content = ((ScrollView)expansions).content };
        handler.expansionBtn = expansionTab;
        // The first partition is opened by hand: its list is shown, the other hidden and its tab
        // highlighted. These three have to agree, or the highlight would point at the wrong list.
        licences.SetActive(true);
        expansions.SetActive(false);
        licenceTab.btnSelected?.SetActive(true);
    }

    // ---- panel 2: services ----

    private static void BuildServicesPanel(ShopHandler handler, Widget area)
    {
        UiKit.Label(area, "ServicesTitle", "SERVICES", 36, Color.White, TextAlign.MiddleLeft, Vector2.Zero, Vector2.Zero, new Vector2(600, 70), bold: true);
        var list = area.Add(new ScrollView("ServiceList") { vertical = true });
        list.Place(Vector2.Zero, new Vector2(0, 90), new Vector2(1550, 820));
        // Three columns fit: 3 x 480 + 2 x 25 = 1490 of the 1550 available, while a fourth would
        // need 1995.
        list.content.layout = new GridLayout { cellSize = new Vector2(480, 300), cellSpacing = new Vector2(25, 25), fitContent = true };
        list.content.sizeDelta = new Vector2(1550, 0);
        _ = new ContentSlider(list);
        // Exposed so that further service cards can be added to the same grid.
        handler.servicesParent = list.content;
        // The price is only text on the button. Any charge is made in the handler's
        // DumpEmptyBoxes, so a change of cost has to be made in both places.
        var dump = Offer(list.content, "DumpBoxes", "DUMP EMPTY BOXES", "Throws away every empty box in the shop", "10 POWER", UiKit.PowerBlue);
        dump.onClick += handler.DumpEmptyBoxes;
    }

    // ---- panel 3: free offers ----

    private static void BuildOffersPanel(ShopHandler handler, Widget area)
    {
        UiKit.Label(area, "OffersTitle", "FREE OFFERS", 36, Color.White, TextAlign.MiddleLeft, Vector2.Zero, Vector2.Zero, new Vector2(600, 70), bold: true);
        var row = area.Add(new Widget("OfferRow"));
        row.Place(Vector2.Zero, new Vector2(0, 90), new Vector2(1550, 300));
        row.layout = new HorizontalLayout { spacing = 25 };
        // The amounts in these two cards are text as well; the handler's methods decide what is
        // given, so keep them in step.
        var cash = Offer(row, "FreeCash", "FREE CASH", "Watch an advert for $15", "+$15", UiKit.CashGreen);
        var power = Offer(row, "FreePower", "FREE POWER", "Watch an advert for 10 power", "+10 POWER", UiKit.PowerBlue);
        cash.onClick += handler.AddCashOnAD;
        power.onClick += handler.AddPowerOnAD;
    }

    // ---- pieces ----

    /// <summary>A scrolled grid of cards under a panel's tabs.</summary>
    private static Widget CardList(Widget area, string name, bool wide = false)
    {
        var list = area.Add(new ScrollView(name) { vertical = true });
        float width = wide ? 1550 : 1020;
        list.Place(Vector2.Zero, new Vector2(0, 90), new Vector2(width, 820));
        // The narrow form fits three cards exactly: 3 x 310 + 2 x 45 = 1020. Any increase in card
        // width or spacing would push the third column out unless the list is widened too. The
        // wide form has 60 to spare.
        list.content.layout = new GridLayout { cellSize = wide ? new Vector2(480, 300) : CardSize, cellSpacing = new Vector2(wide ? 25 : 45, 25), fitContent = true };
        list.content.sizeDelta = new Vector2(width, 0);
        _ = new ContentSlider(list);
        // Callers show the list themselves, so two lists placed at the same spot under a pair of
        // tabs do not overlap at the start.
        list.SetActive(false);
        return list;
    }

    /// <summary>A tab: a button with a highlight bar under its label and a pointing hint beside it.</summary>
    private static ShopBtnHandler Tab(Widget parent, ShopHandler handler, ShopBtnType type, string label, Vector2 position, Vector2 size)
    {
        // No click action is attached here, because side tabs open a panel and partition tabs a
        // partition. The root has to remain a Button, since callers cast it back to one to add
        // theirs.
        var button = UiKit.Button(parent, label + "Tab", label, Vector2.Zero, position, size, color: TabColor);
        button.label!.color = Color.White;
        button.label.bold = true;
        button.label.fontSize = 30;
        button.hoverColor = Color.Rgba(72, 86, 110);
        button.pressedColor = Color.Rgba(90, 104, 130);
        var selected = UiKit.Panel(button, "Selected", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(size.X - 40, 8), UiKit.Accent, 4f);
        selected.pivot = new Vector2(0.5f, 1);
        selected.SetActive(false);
        // Anchored to the tab's right edge but pivoted on its own left edge, so it begins 10
        // outside the tab and points back at it.
        var hint = UiKit.Label(button, "Hint", "<", 44, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(50, 60), bold: true);
        hint.pivot = new Vector2(0, 0.5f);
        hint.SetActive(false);
        return new ShopBtnHandler(type) { root = button, shop = handler, btnSelected = selected, hint = hint };
    }

    /// <summary>The cover a tutorial puts over a locked tab.</summary>
    private static Widget Cover(Widget tab)
    {
        // Added after the label and the highlight bar, so it is drawn over them; the low alpha of
        // 170 keeps the label readable beneath.
        var cover = tab.Add(new Image("Lock") { color = Color.Rgba(10, 14, 22, 170), cornerRadius = 16f, raycastTarget = true });
        cover.Stretch();
        cover.SetActive(false);
        return cover;
    }

    /// <summary>A tab's mark that it has been shown by the shop tutorial.</summary>
    private static Widget Mark(Widget tab)
    {
        // Has no picture and draws nothing: only its active state matters, as a flag that starts
        // off.
        var mark = tab.Add(new Widget("Chosen"));
        mark.SetActive(false);
        return mark;
    }

    /// <summary>A product or furniture card: picture, name, unit price, quantity and the add button with the pack total.</summary>
    private static ShopBtnHandler Card(Widget parent, ShopHandler handler, string name, bool withDisplayIcon)
    {
        // The rows are placed by fixed offsets from the top: picture 16 to 156, name 162 to 204,
        // unit price 206 to 240, quantity 246 to 302. The add button hangs from the bottom and
        // starts at 395 - 14 - 62 = 319, so a card more than 17 shorter would push it into the
        // quantity row.
        var card = parent.Add(new Image(name + " Card") { color = CardColor, cornerRadius = 22f, raycastTarget = true });
        card.sizeDelta = CardSize;
        var picture = card.Add(new Image("Picture") { cornerRadius = 18f, raycastTarget = false });
        picture.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(140, 140));
        picture.pivot = new Vector2(0.5f, 0);
        // Stays null on furniture cards, so users of displayIcon must check it.
        Image? rackIcon = null;
        if (withDisplayIcon)
        {
            rackIcon = card.Add(new Image("DisplayIcon") { cornerRadius = 10f, raycastTarget = false });
            rackIcon.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(56, 56));
            rackIcon.pivot = new Vector2(1, 0);
        }
        var title = UiKit.Label(card, "ItemName", name, 30, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 162), new Vector2(290, 42), bold: true);
        title.pivot = new Vector2(0.5f, 0);
        UiKit.Label(card, "UnitLabel", "Unit", 24, Muted, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(22, 206), new Vector2(100, 34));
        var unit = UiKit.Label(card, "UnitPrice", "", 28, Color.White, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-22, 206), new Vector2(180, 34), bold: true);
        unit.pivot = new Vector2(1, 0);

        var minus = SmallButton(card, "Minus", "-", new Vector2(22, 246));
        var count = UiKit.Label(card, "Units", "1", 34, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 246), new Vector2(100, 56), bold: true);
        count.pivot = new Vector2(0.5f, 0);
        // Mirrors the minus button: 310 - 22 - 70 = 218, which leaves the same margin of 22 on the
        // right.
        var plus = SmallButton(card, "Plus", "+", new Vector2(CardSize.X - 22 - 70, 246));

        // Made with empty text because it carries two labels of its own, ADD on the left and the
        // pack total on the right.
        var add = UiKit.Button(card, "AddToCart", "", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(270, 62), color: UiKit.Accent);
        add.pivot = new Vector2(0.5f, 1);
        UiKit.Label(add, "AddLabel", "ADD", 28, UiKit.Ink, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(18, 0), new Vector2(100, 62), bold: true);
        var pack = UiKit.Label(add, "AddToCartPrice", "", 30, UiKit.Ink, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-18, 0), new Vector2(160, 62), bold: true);
        pack.pivot = new Vector2(1, 0);

        var hand = UiKit.Label(card, "TutorialHand", "Tap ADD", 26, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(200, 40), bold: true);
        TapHints.shared.Add(hand, () => add.shortcut);
        hand.pivot = new Vector2(0.5f, 0);
        hand.SetActive(false);

        // Created after the widgets it refers to, and before the clicks that call it. The caller
        // still has to set the item type and add the card to a section's list.
        var handler2 = new ShopBtnHandler(ShopBtnType.OrderBtn)
        {
            root = card, shop = handler, itemImage = picture, displayIcon = rackIcon, itemName = title, unitPrice = unit,
            addToCartPriceText = pack, numberOfUnits = count, tutorialHand = hand,
        };
        minus.onClick += () => handler2.SetProductQuantity(false);
        plus.onClick += () => handler2.SetProductQuantity(true);
        add.onClick += handler2.AddToCart;
        return handler2;
    }

    /// <summary>A line of the cart: picture, name, price, and the units between a minus and a plus.</summary>
    private static ShopBtnHandler CartLine(Widget parent, ShopHandler handler)
    {
        var line = parent.Add(new Image("CartLine") { color = TabColor, cornerRadius = 16f, raycastTarget = true });
        line.sizeDelta = LineSize;
        var picture = line.Add(new Image("Picture") { cornerRadius = 12f, raycastTarget = false });
        picture.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(76, 76));
        picture.pivot = new Vector2(0, 0.5f);
        var name = UiKit.Label(line, "ItemName", "", 26, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(96, 8), new Vector2(158, 40), bold: true);
        var price = UiKit.Label(line, "Price", "", 26, UiKit.CashGreen, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(96, 52), new Vector2(158, 40), bold: true);
        // Laid out from the right edge: minus at 450 - 12 - 180 = 258, count at 318, plus at 378,
        // ending 12 short of the edge. The name and price end at 96 + 158 = 254, so longer boxes
        // would run under the minus button.
        var minus = SmallButton(line, "Minus", "-", new Vector2(LineSize.X - 12 - 60 - 60 - 60, 20), 60);
        var count = UiKit.Label(line, "Units", "1", 30, Color.White, TextAlign.MiddleCenter, Vector2.Zero, new Vector2(LineSize.X - 12 - 60 - 60, 20), new Vector2(60, 60), bold: true);
        var plus = SmallButton(line, "Plus", "+", new Vector2(LineSize.X - 12 - 60, 20), 60);
        var cartLine = new ShopBtnHandler(ShopBtnType.OrderInfo)
        {
            root = line, shop = handler, itemImage = picture, itemName = name, unitPrice = price, numberOfUnits = count,
        };
        // These change the quantity of a line already in the cart, whereas the card's buttons call
        // SetProductQuantity on the amount still to be added.
        minus.onClick += () => cartLine.SetCartProductQuantity(false);
        plus.onClick += () => cartLine.SetCartProductQuantity(true);
        line.SetActive(false);
        return cartLine;
    }

    /// <summary>
    /// The height depends on the width: the card's default of 70 gives 70 by 56, to fit its
    /// quantity row, and the cart's 60 gives a square.
    /// </summary>
    private static Button SmallButton(Widget parent, string name, string sign, Vector2 position, float size = 70)
    {
        var b = UiKit.Button(parent, name, sign, Vector2.Zero, position, new Vector2(size, size > 60 ? 56 : 60));
        b.label!.fontSize = 44;
        b.label.bold = true;
        return b;
    }

    /// <summary>A service or offer card: a title, a line of text and a button with its price.</summary>
    private static Button Offer(Widget parent, string name, string title, string text, string price, Color priceColor)
    {
        var card = parent.Add(new Image(name) { color = CardColor, cornerRadius = 22f, raycastTarget = true });
        // Equal to the cell size of the services grid. The offers row sets no cell size, so there
        // the card relies on this one.
        card.sizeDelta = new Vector2(480, 300);
        UiKit.Label(card, "Title", title, 34, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(28, 24), new Vector2(424, 52), bold: true);
        UiKit.Label(card, "Text", text, 26, Muted, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(28, 86), new Vector2(424, 70));
        var button = UiKit.Button(card, name + "Button", price, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(424, 90), color: priceColor);
        button.pivot = new Vector2(0.5f, 1);
        button.label!.bold = true;
        button.label.fontSize = 36;
        button.label.color = Color.White;
        // The button is returned, not the card, because the caller only has to attach the click
        // action.
        return button;
    }
}
