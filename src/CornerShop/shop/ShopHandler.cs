using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Shop;

/// <summary>
/// The shop terminal: a full-screen panel with four side tabs. Panel 0 orders stock (product cards for every owned
/// licence, furniture cards for every rack kind) into a cart and buys it with cash as stock orders; panel 1 holds
/// the licence and expansion cards; panel 2 the paid services (the box-dumping service, and room for more);
/// panel 3 the free cash and power offers. Opened at the laptop (panel 0) and by the heads-up shop button
/// (panel 3); Esc closes it, Enter buys the cart.
/// </summary>
public sealed class ShopHandler : Component
{
    public const string NotEnoughCash = "NOT ENOUGH CASH";
    public const int PanelCount = 4;
    public const int OrdersPanel = 0;
    public const int LicencesPanel = 1;
    public const int ServicesPanel = 2;
    public const int OffersPanel = 3;
    public const int DumpPowerPrice = 10;
    public const float OfferCash = 15f;
    public const int OfferPower = 10;
    /// <summary>Below this much cash, with no full box to open, the ordering step of the tutorial gives up.</summary>
    public const float TutorialCashFloor = 2.16f;

    public static ShopHandler? instance => SceneInstances.Get<ShopHandler>();

    // ---- scene ----
    /// <summary>The whole terminal: shown while it is open.</summary>
    public Widget panel = null!;
    public Widget? buyBtnTutorial;
    /// <summary>The list the cart's lines go into.</summary>
    public Widget cartParent = null!;
    /// <summary>Makes a new, hidden cart line under <see cref="cartParent"/>.</summary>
    public Func<ShopBtnHandler> orderInfo = null!;
    public ShopBtnHandler? furnitureBtn;
    public ShopBtnHandler? expansionBtn;
    public Text grandTotal = null!;
    public Widget[] shopInternalPanels = Array.Empty<Widget>();
    public ShopBtnHandler[] sideButtons = Array.Empty<ShopBtnHandler>();
    public OrderSection orderSection = new();
    public LicenseSection licenseSection = new();
    /// <summary>Panel 2's list of service cards; the box-dumping service is its first card.</summary>
    public Widget? servicesParent;
    /// <summary>The heads-up shop button (it opens the offers panel); the tutorial hides it while it runs.</summary>
    public Button? hudShopButton;
    /// <summary>Draws a rack kind's picture on an image (furniture cards and lines); the catalogue picture when unset.</summary>
    public Action<Image, RackType>? rackPicture;
    /// <summary>The cash and power on hand, shown in the terminal's title bar.</summary>
    public Text? walletText;

    // ---- state ----
    /// <summary>The cart, in the order lines were added.</summary>
    public readonly List<ShopBtnHandler> orderList = new();
    /// <summary>The tutorial's order-placing step has been reported.</summary>
    public bool OneTimeforevent;
    /// <summary>The cart's total, dollars.</summary>
    public float amount;

    private readonly List<ShopBtnHandler> _spareLines = new();
    private bool _cursorWasLocked;
    private float _shownCash;
    private int _shownPower;

    /// <summary>True while the terminal is shown.</summary>
    public bool isOpen => panel.activeSelf;

    protected override void Awake()
    {
        SceneInstances.Set(this);
        panel.SetActive(false);
    }

    protected override void Start()
    {
        UIManager.instance?.RegisterStartup(UIStartupStep.ShopTerminal, Initialize);
        var controls = UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;
        if (controls != null) controls.openShopPanel = OpenShopPanel;
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>Builds the cards from the loaded game and shows an empty cart.</summary>
    public void Initialize()
    {
        ActiveLicenseItems();
        SetLicense();
        grandTotal.text = "$0";
    }

    // ---- opening, closing, switching ----

    public void OpenShopPanel(int panelNumber)
    {
        if (TerminalTutorial.IsShopTutorialAt(ShopTutorial.Furniture))
        {
            if (!IsPanelShown(OrdersPanel)) ShowHint(SideButton(OrdersPanel), true);
            PointAtTab(furnitureBtn);
        }
        else if (TerminalTutorial.IsShopTutorialAt(ShopTutorial.Liscense))
        {
            if (!IsPanelShown(LicencesPanel)) ShowHint(SideButton(LicencesPanel), true);
        }
        else if (TerminalTutorial.IsShopTutorialAt(ShopTutorial.Expansion))
        {
            ShowHint(SideButton(LicencesPanel), true);
            PointAtTab(expansionBtn);
        }
        if (TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock))
            TerminalTutorial.Event(TutorialStates.Started, TutorialSteps.OrderSelection);

        // Opened again while open (both ways in at once), it only changes panel: the player is held once.
        bool wasOpen = isOpen;
        panel.SetActive(true);
        if (!wasOpen) HoldPlayer(true);
        SetLicense();
        OpenInternalPanel(panelNumber);
    }

    /// <summary>Shows panel <paramref name="panelNumber"/> (0..3) and highlights its side tab.</summary>
    public void OpenInternalPanel(int panelNumber)
    {
        for (int k = 0; k < shopInternalPanels.Length; k++)
        {
            shopInternalPanels[k].SetActive(k == panelNumber);
            if (k < sideButtons.Length) sideButtons[k].btnSelected?.SetActive(k == panelNumber);
        }
        if (panelNumber == OrdersPanel)
        {
            ShowHalf(orderSection.products.partition, orderSection.products.relatedBtn, true);
            ShowHalf(orderSection.furniture.partition, orderSection.furniture.relatedBtn, false);
            ShowHint(SideButton(OrdersPanel), false);
            CheckCardsForTutorial();
        }
        else if (panelNumber == LicencesPanel) ShowHint(SideButton(LicencesPanel), false);
        Tap(HapticType.Light);
    }

    /// <summary>Shows one half of the orders or licences panel.</summary>
    public void OpenPartition(Partition btnType)
    {
        switch (btnType)
        {
            case Partition.Product:
                ShowHalf(orderSection.products.partition, orderSection.products.relatedBtn, true);
                ShowHalf(orderSection.furniture.partition, orderSection.furniture.relatedBtn, false);
                CheckCardsForTutorial();
                break;
            case Partition.Furniture:
                ShowHalf(orderSection.furniture.partition, orderSection.furniture.relatedBtn, true);
                ShowHalf(orderSection.products.partition, orderSection.products.relatedBtn, false);
                ShowHint(orderSection.furniture.relatedBtn, false);
                if (TerminalTutorial.IsShopTutorialAt(ShopTutorial.Furniture)) TerminalTutorial.AdvanceShopTutorial();
                break;
            case Partition.License:
                ShowHalf(licenseSection.license.partition, licenseSection.license.relatedBtn, true);
                ShowHalf(licenseSection.expansion.partition, licenseSection.expansion.relatedBtn, false);
                break;
            case Partition.Expansion:
                ShowHalf(licenseSection.expansion.partition, licenseSection.expansion.relatedBtn, true);
                ShowHalf(licenseSection.license.partition, licenseSection.license.relatedBtn, false);
                ShowHint(licenseSection.expansion.relatedBtn, false);
                if (TerminalTutorial.IsShopTutorialAt(ShopTutorial.Expansion)) TerminalTutorial.AdvanceShopTutorial();
                break;
        }
        Tap(HapticType.Light);
    }

    public void CloseShopPanel()
    {
        if (!isOpen) return;
        panel.SetActive(false);
        HoldPlayer(false);
        if (PlayerController.Instance is not { IsOnCounter: true }) CameraController.Instance?.ActiveStoreCamera(false);

        if (TerminalTutorial.IsShopTutorialAt(ShopTutorial.Liscense)) TerminalTutorial.AdvanceShopTutorial();
        if (TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock))
        {
            if (HasFullPack()) TerminalTutorial.AdvanceFrom(TutorialState.WaitingForOrder);
            else if (Cash < TutorialCashFloor) TerminalTutorial.AdvanceFrom(TutorialState.Finished);
        }
        if (AdsManager.Instance != null) AdsManager.Instance.PlayInterstitialAd(AdCallLocation.InterIdle);
        else ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
        Tap(HapticType.Light);
        buyBtnTutorial?.SetActive(false);
    }

    // ---- cards ----

    /// <summary>
    /// Lists a product card for every product of every owned licence (licences in order, their products in
    /// order) and fills every furniture card from the rack kind's price record.
    /// </summary>
    public void ActiveLicenseItems()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        foreach (var card in orderSection.products.item) card.SetActive(false);
        var licences = dm.Data.economyData.productLicensesData.records;
        int owned = Math.Min(dm.shopData.latestLicenseIndex, licences.Length);
        for (int i = 0; i < owned; i++)
            foreach (var type in licences[i].items ?? Array.Empty<ItemType>())
            {
                var card = ProductCard(type);
                if (card == null) continue;
                card.SetCardData(dm.GetItemPricingData(type), orderSection.products.item.IndexOf(card));
                card.root.SetAsLastSibling(); // listed in licence order
                card.SetActive(true);
            }
        var furniture = orderSection.furniture.item;
        foreach (var record in dm.Data.economyData.rackPricingData.records)
        {
            var card = furniture.FirstOrDefault(c => c.rackType == record.rackType);
            if (card == null) continue;
            card.SetCardData(dm.GetRackPriceRecord(record.rackType), furniture.IndexOf(card));
        }
    }

    /// <summary>Refreshes every licence and expansion card.</summary>
    public void SetLicense()
    {
        foreach (var card in licenseSection.license.item) card.SetCardButton();
        foreach (var card in licenseSection.expansion.item) card.SetCardButton();
    }

    // ---- cart ----

    /// <summary>Adds a card's prepared order to the cart: merged into a line of the same goods (at most 10 units), else a new line.</summary>
    public void AddNewItemToCart(ShopBtnHandler btnHandler)
    {
        if (!OneTimeforevent && TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock))
        {
            TerminalTutorial.Event(TutorialStates.Started, TutorialSteps.OrderPlacing);
            OneTimeforevent = true;
        }
        var prepared = btnHandler.orderData;
        foreach (var line in orderList)
        {
            bool same = line.orderData.isCrate
                ? line.orderData.ItemType == ItemType.Furniture && line.orderData.RackType != RackType.none
                  && prepared.isCrate && prepared.RackType == line.orderData.RackType
                : !prepared.isCrate && prepared.ItemType == line.orderData.ItemType;
            if (!same) continue;
            line.totalUnits = Math.Clamp(line.totalUnits + prepared.bulkQuantitiy, ShopBtnHandler.MinUnits, ShopBtnHandler.MaxUnits);
            line.orderData.bulkQuantitiy = line.totalUnits;
            if (line.numberOfUnits != null) line.numberOfUnits.text = line.totalUnits.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float price = btnHandler.packPrice * line.totalUnits;
            if (line.unitPrice != null)
                line.unitPrice.text = line.orderData.isCrate ? ShopBtnHandler.Money(price) : Extension.ToMoneyText(Extension.RoundToDecimalPlaces(price, 2));
            return;
        }

        var newLine = TakeLine();
        if (newLine.itemName != null) newLine.itemName.text = btnHandler.itemName?.text ?? "";
        newLine.btnType = ShopBtnType.OrderInfo;
        newLine.itemType = btnHandler.itemType;
        newLine.rackType = btnHandler.rackType;
        newLine.packPrice = btnHandler.packPrice;
        newLine.thisItemPrice = btnHandler.thisItemPrice;
        newLine.totalUnits = btnHandler.totalUnits;
        newLine.orderData = prepared with
        {
            bulkQuantitiy = btnHandler.totalUnits,
            ItemType = btnHandler.itemType,
            RackType = btnHandler.rackType,
        };
        if (newLine.unitPrice != null) newLine.unitPrice.text = ShopBtnHandler.Money(btnHandler.packPrice * btnHandler.totalUnits);
        if (newLine.numberOfUnits != null) newLine.numberOfUnits.text = btnHandler.totalUnits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var dm = DataManager.Instance;
        newLine.ShowPicture(newLine.isFurniture ? dm?.GetRackPriceRecord(newLine.rackType).icon : dm?.GetItemPricingData(newLine.itemType).icon);
        newLine.root.SetAsLastSibling();
        newLine.SetActive(true);
        orderList.Add(newLine);
    }

    /// <summary>Takes a line out of the cart (its units went to 0); it is kept hidden for the next line.</summary>
    public void RemoveCartLine(ShopBtnHandler line)
    {
        orderList.Remove(line);
        line.SetActive(false);
        if (!_spareLines.Contains(line)) _spareLines.Add(line);
    }

    /// <summary>The cart's total: each line's pack or furniture price from the catalogue times its units.</summary>
    public void UpdateOrderList()
    {
        amount = CartTotal();
        grandTotal.text = ShopBtnHandler.Money(amount);
    }

    /// <summary>The clear-cart button: empties the cart.</summary>
    public void ClearOrderList()
    {
        foreach (var line in orderList)
        {
            line.SetActive(false);
            _spareLines.Add(line);
        }
        orderList.Clear();
        amount = 0f;
        grandTotal.text = "$0";
        Tap(HapticType.Medium);
        buyBtnTutorial?.SetActive(false);
    }

    /// <summary>
    /// The buy button: with enough cash, hands the cart to the order system as stock orders, pays for it and
    /// closes the terminal; without, refuses with "NOT ENOUGH CASH" and changes nothing.
    /// </summary>
    public void OrderPlace()
    {
        if (orderList.Count == 0) return;
        amount = CartTotal();
        if (Extension.RoundToDecimalPlaces(Cash, 2) < amount)
        {
            UIManager.instance?.ShowPrompt(NotEnoughCash, PromptColors.Refusal, PromptType.Bottom, true);
            return;
        }
        if (TerminalTutorial.IsFirstRun)
        {
            if (TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock))
                TerminalTutorial.Event(TutorialStates.Completed, TutorialSteps.OrderPlacing);
            buyBtnTutorial?.SetActive(false);
            TerminalTutorial.DisableArrow();
            DisableLockFromSideButtons(false);
        }
        var orders = orderList.Select(l => l.orderData).ToList();
        OrderSystem.instance?.AddNewOrdersList(orders);
        float paid = amount;
        ClearOrderList();
        var dm = DataManager.Instance!;
        UIManager.instance?.cashAndPowerInfo.DeductCash(paid);
        dm.shopData.dayStats.suppliesPurchasedAmount = Extension.RoundToDecimalPlaces(dm.shopData.dayStats.suppliesPurchasedAmount + paid, 2);
        if (TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock)) TerminalTutorial.Advance();
        CloseShopPanel();
        SoundsManager.Instance?.PlayPlayerSound(SoundType.OrderPlaced, HapticType.Light);
    }

    protected override void Update()
    {
        if (walletText == null || !isOpen || DataManager.Instance == null) return;
        var player = DataManager.Instance.shopData.playerData;
        if (player.userCash == _shownCash && player.userEnergy == _shownPower && walletText.text.Length > 0) return;
        _shownCash = player.userCash;
        _shownPower = player.userEnergy;
        walletText.text = "CASH " + Extension.ToMoneyText(player.userCash) + "     POWER "
                          + player.userEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- services and offers ----

    /// <summary>The box-dumping service: with 10 power and at least one empty box in the shop, throws them all away for 10 power.</summary>
    public void DumpEmptyBoxes()
    {
        var dm = DataManager.Instance;
        if (dm == null || dm.shopData.playerData.userEnergy < DumpPowerPrice) return;
        if (BoxManager.instance == null || !BoxManager.instance.DumpAllBoxes()) return;
        UIManager.instance?.cashAndPowerInfo.DeductPower(DumpPowerPrice);
        EventsTracker.ServicePurchased(ServiceType.dumpBox);
    }

    /// <summary>The free-cash offer: a rewarded advert, and 15 cash when it was watched.</summary>
    public void AddCashOnAD() => Rewarded(AdCallLocation.AddCash, () => UIManager.instance?.cashAndPowerInfo.AddCash(OfferCash));

    /// <summary>The free-power offer: a rewarded advert, and 10 power when it was watched.</summary>
    public void AddPowerOnAD() => Rewarded(AdCallLocation.AddPower, () => UIManager.instance?.cashAndPowerInfo.AddPower(OfferPower));

    private static void Rewarded(AdCallLocation location, Action reward)
    {
        if (AdsManager.Instance == null) return;
        AdsManager.Instance.PlayRewardedAd(watched => { if (watched) reward(); }, location);
    }

    // ---- tutorial pointers ----

    /// <summary>The product cards coming into view check whether they carry the tutorial's hand.</summary>
    private void CheckCardsForTutorial()
    {
        foreach (var card in orderSection.products.item)
            if (card.activeSelf) card.CheckForTutorial();
    }

    /// <summary>Hides the tutorial hand of every product card.</summary>
    public void DisableLockFromItems()
    {
        foreach (var card in orderSection.products.item) card.tutorialHand?.SetActive(false);
    }

    /// <summary>Shows or hides the lock cover of the four side tabs.</summary>
    public void DisableLockFromSideButtons(bool isActive)
    {
        foreach (var tab in sideButtons) tab.lockBtn?.SetActive(isActive);
    }

    // ---- helpers ----

    private static float Cash => DataManager.Instance?.shopData.playerData.userCash ?? 0f;

    private float CartTotal()
    {
        var dm = DataManager.Instance;
        if (dm == null) return 0f;
        float total = 0f;
        foreach (var line in orderList)
        {
            float price = line.orderData.isCrate
                ? dm.GetRackPriceRecord(line.orderData.RackType).amountToUnlock
                : dm.GetItemPricingData(line.orderData.ItemType).PackPrice;
            total += price * line.orderData.bulkQuantitiy;
        }
        return Extension.RoundToDecimalPlaces(total, 2);
    }

    private ShopBtnHandler? ProductCard(ItemType type) => orderSection.products.item.FirstOrDefault(c => c.itemType == type);

    private ShopBtnHandler TakeLine()
    {
        if (_spareLines.Count > 0)
        {
            var spare = _spareLines[^1];
            _spareLines.RemoveAt(_spareLines.Count - 1);
            return spare;
        }
        return orderInfo();
    }

    /// <summary>A full, unopened pack among the boxes in the shop.</summary>
    private static bool HasFullPack()
    {
        var boxes = BoxManager.instance;
        var dm = DataManager.Instance;
        if (boxes == null || dm == null) return false;
        foreach (var b in boxes.Boxes)
            if (!b.boxData.isCrate && b.boxData.itemsQuatity == dm.GetItemPricingData(b.boxData.productType).packingQuantity)
                return true;
        return false;
    }

    private bool IsPanelShown(int k) => isOpen && k < shopInternalPanels.Length && shopInternalPanels[k].activeSelf;

    private ShopBtnHandler? SideButton(int k) => k < sideButtons.Length ? sideButtons[k] : null;

    private static void ShowHint(ShopBtnHandler? tab, bool show) => tab?.hint?.SetActive(show);

    /// <summary>The shop tutorial points at a tab, or moves on when the tab has already been chosen.</summary>
    private static void PointAtTab(ShopBtnHandler? tab)
    {
        if (tab == null) return;
        if (tab.chosenMark is { activeSelf: true }) TerminalTutorial.AdvanceShopTutorial();
        else ShowHint(tab, true);
    }

    private static void ShowHalf(Widget list, ShopBtnHandler tab, bool show)
    {
        list.SetActive(show);
        tab.btnSelected?.SetActive(show);
    }

    /// <summary>Holds the player while the terminal is open: the play screen hides, walking stops, the mouse is free and Esc belongs to the terminal.</summary>
    private void HoldPlayer(bool open)
    {
        (UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance)?.ShowPanel(!open);
        var player = PlayerController.Instance;
        var walker = player?.Controller ?? scene.FindFirst<FirstPersonWalker>(includeInactive: true);
        if (walker != null) walker.controlsEnabled = !open;
        var input = scene.input;
        input.escapeClaimed = open;
        if (open)
        {
            _cursorWasLocked = input.cursorLocked;
            input.cursorLocked = false;
        }
        else if (_cursorWasLocked) input.cursorLocked = true;
    }

    internal static void Tap(HapticType haptic) => SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, haptic);
}
