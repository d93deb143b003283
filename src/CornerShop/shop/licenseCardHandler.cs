using System.Globalization;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Shop;

/// <summary>
/// One card of the licences panel: a product licence or an expansion, bought with cash strictly in order once the
/// shop has reached the licence's level. The card stands for the licence its place in the list gives it (the first
/// product card for licence 1, the first expansion card for the base shop, every later card for its place + 1),
/// and shows it as owned, buyable or waiting for its level.
/// </summary>
public sealed class licenseCardHandler : ILicenceCard
{
    public const string NotEnoughCashPrompt = "NOT ENOUGH CASH";

    // ---- scene settings ----
    /// <summary>The card itself; its place under its parent decides which licence it stands for.</summary>
    public Widget root = null!;
    public bool isLicense;
    public Image itemImage = null!;
    public Text licenseName = null!;
    public Text unlockPrice = null!;
    /// <summary>What the licence brings: its products, or the room it opens.</summary>
    public Text? details;
    public Widget ownedBtn = null!;
    public Button purchaseBtn = null!;
    public Button unlockAtLevelBtn = null!;
    public Text unlockLvlText = null!;
    public Widget? tutorialHand;
    public Color lockedColor = Color.Rgba(150, 150, 150);
    public Color unlockedColor = Color.White;

    /// <summary>Refreshes every card of the panel (the terminal's licence refresh).</summary>
    public Action? refreshAllCards;
    /// <summary>Lists the products of the owned licences again (the terminal's product cards).</summary>
    public Action? licensesChanged;

    // ---- run-time state ----
    public int siblingIndex;
    public int buttonIndex;
    public LicenseDatumRecord data = LicenseDatumRecord.Empty;
    public int latestLicenseIndex;
    public int priceToUnlock;
    public bool owned;
    public bool unlocked;
    public bool locked;

    /// <summary>Connects the card's buttons; call once after its widgets are set.</summary>
    public licenseCardHandler Wire()
    {
        purchaseBtn.onClick += OnCLickButton;
        unlockAtLevelBtn.onClick += ExplainLock;
        return this;
    }

    /// <summary>Shows the card's licence as owned, buyable now, or locked until its level or its predecessor.</summary>
    public void SetCardButton()
    {
        if (DataManager.Instance is not { } dm) return;
        siblingIndex = root.parent == null ? 0 : IndexIn(root.parent);
        buttonIndex = siblingIndex > 0 ? siblingIndex + 1 : isLicense ? 1 : 0;
        data = isLicense ? dm.GetProductLicenseData(buttonIndex) : dm.GetExpansionLicenseData(buttonIndex);
        latestLicenseIndex = isLicense ? dm.shopData.latestLicenseIndex : dm.shopData.latestExpansionIndex;

        // Each refresh decides the state afresh: a card bought since the last one must not stay buyable.
        owned = latestLicenseIndex >= data.unlockOnLicense;
        unlocked = !owned && ShopExpHandler.HasReachedLevel(data.requiredLevel) && siblingIndex == latestLicenseIndex;
        locked = !owned && !unlocked;

        ownedBtn.SetActive(owned);
        purchaseBtn.SetActive(unlocked);
        unlockAtLevelBtn.SetActive(locked);
        if (locked) unlockLvlText.text = "Shop Lvl " + data.requiredLevel.ToString(CultureInfo.InvariantCulture);

        licenseName.text = data.licenseName;
        unlockPrice.text = "$" + data.amountToUnlock.ToString(CultureInfo.InvariantCulture);
        unlockPrice.SetActive(!owned);
        LicensePicture.Show(itemImage, data, isLicense);
        itemImage.color = Tint(itemImage.color, owned ? unlockedColor : lockedColor);
        if (details != null) details.text = Details(data, isLicense);
        priceToUnlock = data.amountToUnlock;
        root.SetActive(true);
    }

    /// <summary>The buy button: pays for the licence and applies it, or says that the cash is short.</summary>
    public void OnCLickButton()
    {
        if (!unlocked || locked || DataManager.Instance is not { } dm) return;
        var ui = UIManager.instance;
        if (dm.shopData.playerData.userCash < priceToUnlock)
        {
            ui?.ShowPrompt(NotEnoughCashPrompt, PromptColors.Refusal, PromptType.Bottom, true);
            return;
        }
        if (ui != null) ui.cashAndPowerInfo.DeductCash(priceToUnlock);
        else dm.shopData.playerData.userCash -= priceToUnlock;
        dm.shopData.dayStats.otherExpense += priceToUnlock;

        if (isLicense)
        {
            dm.shopData.latestLicenseIndex = buttonIndex;
            licensesChanged?.Invoke();
            Track("lincencesUnlocked", "licenseCount");
            AI_Manager.instance?.CheckLicense();
        }
        else
        {
            dm.shopData.latestExpansionIndex = buttonIndex;
            Expansion_Manager.Instance?.NewExpansionBuyed(buttonIndex);
            tutorialHand?.SetActive(false);
            Track("expansionUnlocked", "expansionCount");
        }
        if (refreshAllCards != null) refreshAllCards();
        else SetCardButton();
    }

    /// <summary>A locked card's button: says what the licence still waits for.</summary>
    public void ExplainLock()
    {
        if (!locked || DataManager.Instance is not { } dm) return;
        string text = !ShopExpHandler.HasReachedLevel(data.requiredLevel)
            ? LevelPrompt(data.requiredLevel)
            : OrderPrompt(isLicense ? dm.GetProductLicenseData(buttonIndex - 1).licenseName : PreviousExpansionName(dm));
        UIManager.instance?.ShowPrompt(text, PromptColors.Refusal, PromptType.Bottom, true);
    }

    public static string LevelPrompt(int level) => "REACH SHOP LVL " + level.ToString(CultureInfo.InvariantCulture) + " FIRST";

    public static string OrderPrompt(string previous) => "BUY " + previous.ToUpperInvariant() + " FIRST";

    private string PreviousExpansionName(DataManager dm) =>
        dm.GetExpansionLicenseData(buttonIndex - 1) is { licenseName.Length: > 0 } previous ? previous.licenseName : "THE PREVIOUS EXPANSION";

    /// <summary>"Pringles, Wavy Lays, …" for a product licence; the room's size for an expansion.</summary>
    public static string Details(LicenseDatumRecord record, bool isLicense)
    {
        if (!isLicense)
            return record.licenseNumber > 0 ? "Opens another room beside the shop" : "The shop you started with";
        var dm = DataManager.Instance;
        var names = (record.items ?? Array.Empty<ItemType>()).Select(t => dm?.GetItemPricingData(t).itemName ?? t.ToString());
        return string.Join(", ", names);
    }

    private int IndexIn(Widget parent)
    {
        var children = parent.children;
        for (int i = 0; i < children.Count; i++)
            if (ReferenceEquals(children[i], root)) return i;
        return 0;
    }

    private static Color Tint(Color c, Color tint) => new(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a);

    private void Track(string eventName, string countKey)
    {
        if (DataManager.Instance is not { } dm) return;
        var p = dm.shopData.playerData;
        EventsTracker.TrackEvent(eventName, new Dictionary<string, string>
        {
            [countKey] = buttonIndex.ToString(CultureInfo.InvariantCulture),
            ["dayCount"] = dm.shopData.dayStats.count.ToString(CultureInfo.InvariantCulture),
            ["userLevel"] = p.userLevel.ToString(CultureInfo.InvariantCulture),
            ["userEnergy"] = p.userEnergy.ToString(CultureInfo.InvariantCulture),
            ["userCash"] = ((int)p.userCash).ToString(CultureInfo.InvariantCulture),
        });
    }
}
