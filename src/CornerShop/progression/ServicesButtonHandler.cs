using System.Globalization;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// A services card of the shop terminal: the hired cashier or the restocker, bought once for cash or power when the
/// shop has reached its level. The card shows what it costs, the level it waits for, or that it is owned; the
/// restocker's card also dismisses the restocker.
/// </summary>
public sealed class ServicesButtonHandler : Component
{
    public const string NotEnoughPower = "NOT ENOUGH POWER";
    public const string NotEnoughCash = "NOT ENOUGH CASH";

    // ---- scene ----
    /// <summary>The card itself: the card refreshes each time it comes into view.</summary>
    public Widget? card;
    public Image? itemImage;
    public int UnlockOn;
    public int amountToUnlock;
    public bool powerDeduct;
    public bool isCashier;
    public bool isRestocker;
    public Widget ownedBtn = null!;
    public Button purchaseBtn = null!;
    public Widget unlockAtLevelBtn = null!;
    public Text unlockLvlText = null!;
    public Text unlockPrice = null!;
    /// <summary>The restocker card's dismiss button (shown while owned).</summary>
    public Button? fireBtn;

    // ---- state ----
    public int priceToUnlock;
    public bool owned;
    public bool unlocked;
    public bool locked;

    protected override void Awake()
    {
        purchaseBtn.onClick += OnCLickButton;
        if (fireBtn != null) fireBtn.onClick += OnClickFire;
    }

    private bool _wasShown;

    protected override void OnEnable() => SetCardButton();

    protected override void Update()
    {
        bool shown = card?.activeInHierarchy ?? false;
        if (shown && !_wasShown) SetCardButton();
        _wasShown = shown;
    }

    private static DataManager? data => DataManager.Instance;

    /// <summary>The shop level, from the saved experience data.</summary>
    private static int shopLevel => data?.shopData.playerData.userLevel ?? 0;

    /// <summary>Shows the card as owned, buyable or waiting for its level.</summary>
    public void SetCardButton()
    {
        if (data == null) return;
        ref var shop = ref data.shopData;
        owned = isCashier ? shop.cashierUnlocked : isRestocker && shop.resockerUnlocked && shop.isRestockerHired;
        if (owned)
        {
            ownedBtn.SetActive(true);
            purchaseBtn.SetActive(false);
            unlockAtLevelBtn.SetActive(false);
        }
        else if (shopLevel >= UnlockOn)
        {
            unlocked = true;
            locked = false;
            purchaseBtn.SetActive(true);
            ownedBtn.SetActive(false);
            unlockAtLevelBtn.SetActive(false);
        }
        else if (!unlocked)
        {
            locked = true;
            unlockAtLevelBtn.SetActive(true);
            purchaseBtn.SetActive(false);
            ownedBtn.SetActive(false);
            unlockLvlText.text = "Shop Lvl " + UnlockOn.ToString(CultureInfo.InvariantCulture);
        }
        unlockPrice.text = PriceLabel(amountToUnlock, powerDeduct);
        unlockPrice.SetActive(!owned);
        fireBtn?.SetActive(owned && isRestocker);
        // The dismiss button shares the footer with the owned mark.
        if (fireBtn != null) ownedBtn.sizeDelta = new System.Numerics.Vector2(owned ? 240 : 424, ownedBtn.sizeDelta.Y);
        if (fireBtn != null && owned) ownedBtn.anchoredPosition = new System.Numerics.Vector2(-92, ownedBtn.anchoredPosition.Y);
        else if (fireBtn != null) ownedBtn.anchoredPosition = new System.Numerics.Vector2(0, ownedBtn.anchoredPosition.Y);
        priceToUnlock = amountToUnlock;
    }

    /// <summary>A card's price: a bare number of power, or cash with "$" before it.</summary>
    public static string PriceLabel(int amount, bool inPower) =>
        (inPower ? "" : "$") + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Buys the service; refuses with a prompt when the power or cash is lacking.</summary>
    public void OnCLickButton()
    {
        if (!unlocked || locked || owned || data == null) return;
        ref var shop = ref data.shopData;
        var hub = UIManager.instance;
        var wallet = hub?.cashAndPowerInfo;
        if (powerDeduct)
        {
            if (shop.playerData.userEnergy < priceToUnlock)
            {
                hub?.ShowPrompt(NotEnoughPower, PromptColors.Refusal, PromptType.Bottom, true);
                return;
            }
            wallet?.DeductPower(priceToUnlock);
        }
        else
        {
            if (shop.playerData.userCash < priceToUnlock)
            {
                hub?.ShowPrompt(NotEnoughCash, PromptColors.Refusal, PromptType.Bottom, true);
                return;
            }
            wallet?.DeductCash(priceToUnlock);
            shop.dayStats.otherExpense = Extension.RoundToDecimalPlaces(shop.dayStats.otherExpense + priceToUnlock, 2);
        }
        int closing = hub?.Timesystem?.shopClosingHour ?? 20;
        bool dayLeft = shop.dayStats.hours < closing - 1;
        if (isCashier)
        {
            shop.cashierUnlocked = true;
            if (dayLeft) AI_Manager.instance?.CheckCashier();
        }
        if (isRestocker)
        {
            shop.resockerUnlocked = true;
            shop.isRestockerHired = true;
            if (dayLeft) AI_Manager.instance?.CheckRestocker();
        }
        // Both services report under the one service kind the analytics catalogue has for hired help.
        EventsTracker.ServicePurchased(ServiceType.cashierLicense);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
        SetCardButton();
    }

    /// <summary>Dismisses the restocker: it finishes the box in hand and leaves, and the card is buyable again.</summary>
    public void OnClickFire()
    {
        if (!isRestocker) return;
        AI_Manager.instance?.FireRestocker();
        unlocked = false;
        SetCardButton();
    }
}
