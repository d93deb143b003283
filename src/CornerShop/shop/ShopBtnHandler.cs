using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Shop;

/// <summary>
/// One button of the terminal: a side tab, a tab inside a panel, a product or furniture card, or a line of the
/// cart. A card keeps the quantity the player chose (1 to 10) and the order it would place; a cart line keeps the
/// units it holds. Shown and hidden through <see cref="SetActive"/>, which runs the card's tutorial check.
/// </summary>
public sealed class ShopBtnHandler
{
    public const int MinUnits = 1;
    public const int MaxUnits = 10;

    // ---- scene ----
    public ShopBtnType btnType;
    /// <summary>The product; <see cref="ItemType.Furniture"/> on a furniture card.</summary>
    public ItemType itemType;
    public RackType rackType;
    /// <summary>On a tab: the half it opens.</summary>
    public Partition partitionType;
    /// <summary>The widget of the button itself.</summary>
    public Widget root = null!;
    /// <summary>The highlight of a chosen tab.</summary>
    public Widget? btnSelected;
    public Widget? tutorialHand;
    /// <summary>The cover of a side tab the tutorial has locked.</summary>
    public Widget? lockBtn;
    /// <summary>A tab's mark that the shop tutorial has already shown it.</summary>
    public Widget? chosenMark;
    /// <summary>A tab's pointing hint.</summary>
    public Widget? hint;
    public Image? itemImage;
    public Image? displayIcon;
    public Text? itemName;
    public Text? unitPrice;
    public Text? addToCartPriceText;
    public Text? numberOfUnits;
    /// <summary>The terminal this button belongs to.</summary>
    public ShopHandler shop = null!;
    /// <summary>Tile colour behind a picture that has no product look.</summary>
    public Color pictureBackground = Color.Rgba(255, 255, 255, 40);

    // ---- state ----
    /// <summary>The order this card would put into the cart, or the order a cart line stands for.</summary>
    public OrderDatum orderData;
    /// <summary>Position of the card in its list.</summary>
    public int productNumber;
    /// <summary>The chosen quantity (the units of a cart line).</summary>
    public int totalUnits;
    /// <summary>Unit price of a product, price of a furniture piece.</summary>
    public float thisItemPrice;
    /// <summary>Price of one pack of a product, or of one furniture piece.</summary>
    public float packPrice;

    public ShopBtnHandler(ShopBtnType type)
    {
        btnType = type;
        totalUnits = type == ShopBtnType.OrderInfo ? 0 : MinUnits;
        orderData.bulkQuantitiy = totalUnits;
    }

    public bool isFurniture => itemType == ItemType.Furniture;
    public bool activeSelf => root.activeSelf;

    /// <summary>Shows or hides the button; a card being shown checks whether it carries the tutorial's hand.</summary>
    public void SetActive(bool value)
    {
        bool wasActive = root.activeSelf;
        root.SetActive(value);
        if (value && !wasActive) CheckForTutorial();
    }

    /// <summary>Fills a product card from the product's record.</summary>
    public void SetCardData(ItemEconomyDatumRecord data, int index)
    {
        itemType = data.itemType;
        rackType = RackType.none;
        ShowPicture(data.icon);
        if (displayIcon != null) ProductPicture.Show(displayIcon, data.rackIcon, pictureBackground);
        if (itemName != null) itemName.text = data.itemName;
        if (unitPrice != null) unitPrice.text = Money(data.unitPrice);
        productNumber = index;
        thisItemPrice = data.unitPrice;
        packPrice = data.PackPrice;
        ShowPackTotal();
    }

    /// <summary>Fills a furniture card from the rack kind's price record.</summary>
    public void SetCardData(RackEconomyDatumRecord data, int index)
    {
        itemType = ItemType.Furniture;
        rackType = data.rackType;
        ShowPicture(data.icon);
        if (itemName != null) itemName.text = data.rackName;
        if (unitPrice != null) unitPrice.text = Money(data.amountToUnlock);
        thisItemPrice = packPrice = data.amountToUnlock;
        productNumber = index;
        ShowPackTotal();
    }

    /// <summary>The card's plus and minus: 1 to 10 units; a step past either end changes nothing.</summary>
    public void SetProductQuantity(bool increase)
    {
        int next = totalUnits + (increase ? 1 : -1);
        if (next >= MinUnits && next <= MaxUnits)
        {
            totalUnits = next;
            orderData.bulkQuantitiy = totalUnits;
            ShowPackTotal();
        }
        if (numberOfUnits != null) numberOfUnits.text = Count(totalUnits);
        ShopHandler.Tap(HapticType.Light);
    }

    /// <summary>The card's add button: prepares the card's order and puts it into the cart.</summary>
    public void AddToCart()
    {
        if (isFurniture)
        {
            orderData.ItemType = ItemType.None;
            orderData.RackType = rackType;
            orderData.isCrate = true;
        }
        else
        {
            orderData.ItemType = itemType;
            orderData.RackType = RackType.none;
            orderData.isCrate = false;
        }
        orderData.bulkQuantitiy = totalUnits;

        if (TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock))
        {
            shop.buyBtnTutorial?.SetActive(true);
            TerminalTutorial.Event(TutorialStates.Completed, TutorialSteps.OrderSelection);
        }
        shop.AddNewItemToCart(this);
        shop.UpdateOrderList();

        tutorialHand?.SetActive(false);
        shop.DisableLockFromItems();
        shop.DisableLockFromSideButtons(false);
        ShopHandler.Tap(HapticType.Light);
    }

    /// <summary>A cart line's plus and minus: up to 10 units; a line taken down to 0 leaves the cart.</summary>
    public void SetCartProductQuantity(bool increase)
    {
        if (increase)
        {
            if (totalUnits <= MaxUnits - 1) totalUnits++;
        }
        else
        {
            totalUnits--;
            if (totalUnits <= 0)
            {
                totalUnits = 0;
                shop.RemoveCartLine(this);
            }
        }
        orderData.bulkQuantitiy = totalUnits;
        if (numberOfUnits != null) numberOfUnits.text = Count(totalUnits);
        if (unitPrice != null) unitPrice.text = Money(packPrice * totalUnits);
        shop.UpdateOrderList();
        ShopHandler.Tap(HapticType.Light);
    }

    /// <summary>A tab's click.</summary>
    public void OpenPartition() => shop.OpenPartition(partitionType);

    /// <summary>A card shows the tutorial's hand only on the bread card, while the cart is empty during the ordering step.</summary>
    public void CheckForTutorial()
    {
        if (tutorialHand == null) return;
        bool show = btnType == ShopBtnType.OrderBtn && itemType == ItemType.Bread
                    && TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock) && shop.orderList.Count == 0;
        tutorialHand.SetActive(show);
    }

    /// <summary>
    /// Shows the goods' picture: a furniture piece drawn by the terminal's rack picture when it has one, else
    /// the catalogue picture.
    /// </summary>
    public void ShowPicture(Picture? picture)
    {
        if (itemImage == null) return;
        if (isFurniture && shop.rackPicture != null) shop.rackPicture(itemImage, rackType);
        else ProductPicture.Show(itemImage, picture, pictureBackground);
    }

    /// <summary>The card's add-button price: the price of one pack or piece times the chosen quantity.</summary>
    private void ShowPackTotal()
    {
        if (addToCartPriceText != null) addToCartPriceText.text = Money(packPrice * totalUnits);
        if (numberOfUnits != null) numberOfUnits.text = Count(totalUnits);
    }

    /// <summary>"$" and the amount as the wallet shows it ($6, $2.5, $0.75).</summary>
    public static string Money(float amount) => "$" + CashAndPowerInfo.FormatAmount(Extension.RoundToDecimalPlaces(amount, 2));

    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
