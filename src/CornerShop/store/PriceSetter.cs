using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>
/// The price panel: one sale price per product, chosen between the catalogue's minimum and maximum with a slider
/// or two press-and-hold buttons. Shows cost, market price, the chosen price and the profit per unit. A price
/// above the market price falls into one of six bands, and each band costs one power the first time a product is
/// confirmed in it. Confirming pays that power, stores the price in the saved game and refreshes every price tag
/// of the product; a confirm the player cannot pay for keeps the panel open and stores nothing.
/// </summary>
public sealed class PriceSetter : Component
{
    /// <summary>Number of price bands between the market price and the maximum price.</summary>
    public const int BandCount = 6;
    /// <summary>Prices up to this much above the market price are still free.</summary>
    public const float MarketTolerance = 0.005f;
    public const float ButtonSoundCooldown = 0.08f;
    public const float SliderSoundCooldown = 0.1f;
    public const string NotEnoughPower = "Not Enough Power";

    // ---- widgets set by the scene ----
    /// <summary>The panel itself; shown while a price is being chosen.</summary>
    public Widget panel = null!;
    /// <summary>Pointer hint shown the first time the panel opens during the tutorial.</summary>
    public Widget? tutorialHand;
    public Image? itemImage;
    public Text productName = null!;
    public Text costText = null!;
    public Text profitText = null!;
    public Text priceText = null!;
    public Text marketPriceText = null!;
    public Text powerText = null!;
    /// <summary>Slider position 0..1 across the product's price range.</summary>
    public Slider priceSlider = null!;
    public Button? priceUpButton;
    public Button? priceDownButton;
    public Button? confirmButton;
    public Color profitColor = UiKit.CashGreen;
    public Color lossColor = UiKit.LossRed;
    /// <summary>Tile colour behind a picture that has no product look.</summary>
    public Color pictureBackground = Color.Rgba(255, 255, 255, 30);

    // ---- run-time state ----
    /// <summary>True while no price button is held.</summary>
    public bool fingerUp = true;
    /// <summary>Direction of the held button: true raises the price.</summary>
    public bool priceIncrease;
    /// <summary>Price band of the current price, 0 (up to the market price) to 6.</summary>
    public int powerInt;
    public float currentPrice;
    public float currentProfit;
    /// <summary>Slider position driven by the held buttons, 0..1.</summary>
    public float priceChange;
    /// <summary>How far a held button has sped up, 0..1.</summary>
    public float sliderValChange;
    public ItemEconomyDatumRecord currentItemData = ItemEconomyDatumRecord.Empty;
    public ItemType currentItemType = ItemType.None;
    /// <summary>The panel has been opened at least once in this run.</summary>
    public bool AlreadyActive;
    /// <summary>Power due on confirming the current price.</summary>
    public int powerCalculation;
    public int powerConsumeAble;
    public bool soundPlaying;
    public bool sliderSoundPlaying;

    /// <summary>Raised after a confirmed price has been stored (product and the stored price).</summary>
    public event Action<ItemType, float>? PriceConfirmed;

    private readonly PanelHold _hold = new();

    /// <summary>True while the panel is on screen.</summary>
    public bool isOpen => panel.activeSelf;

    protected override void Awake()
    {
        priceSlider.minValue = 0f;
        priceSlider.maxValue = 1f;
        priceSlider.onValueChanged += ProfitCalculation;
        HoldSlider.Bind(priceUpButton, priceDownButton, PriceIncreasingBool, FingerUpFunc);
        if (confirmButton != null) confirmButton.onClick += () => OpenPriceSetPanel(false);
        panel.SetActive(false);
        // Stryker disable once all : the hint sits on the hidden panel, and opening the panel sets it either way
        tutorialHand?.SetActive(false);
    }

    // ---- loading a product ----

    /// <summary>Loads the panel for a product: its stored price (or its cost when none is set), cost, market price and power due.</summary>
    public void GetItemData(ItemType itemType)
    {
        var data = DataManager.Instance!;
        currentItemType = itemType;
        currentPrice = data.shopData.GetUserItemPricingData(itemType).salePrice;
        currentItemData = data.GetItemPricingData(itemType);
        // Stryker disable once String : UpdatePowerFunc below writes the power due over it
        powerText.text = "0";

        float profit;
        if (currentPrice >= 0f)
        {
            priceText.text = Extension.ToMoneyText(currentPrice);
            SetSliderPosition(SliderPosition(currentPrice));
            profit = currentPrice - currentItemData.unitPrice;
        }
        else
        {
            currentPrice = currentItemData.unitPrice;
            priceText.text = Extension.ToMoneyText(currentPrice);
            SetSliderPosition(SliderPosition(currentItemData.unitPrice));
            profit = 0f;
        }
        currentProfit = Cents(profit);
        // Text and colour follow the loaded profit even when the slider did not move (and so its handler did not
        // run), written as the slider writes it: a loss reads "-$0.10" on opening as it does while dragging.
        profitText.text = ProfitLabel(currentProfit);
        profitText.color = currentProfit < 0f ? lossColor : profitColor;

        if (itemImage != null) ProductPicture.Show(itemImage, currentItemData.icon, pictureBackground);
        productName.text = currentItemData.itemName;
        costText.text = Extension.ToMoneyText(currentItemData.unitPrice);
        marketPriceText.text = Extension.ToMoneyText(currentItemData.marketPrice);
        priceChange = priceSlider.value;
        // The band is worked out for this product's price, not left from the product shown before.
        UpdatePowerFunc();
    }

    /// <summary>The slider position of a price: 0 when the range is empty, else its fraction of the range.</summary>
    public float SliderPosition(float price)
    {
        float min = currentItemData.minPrice, max = currentItemData.maxPrice;
        return min == max ? 0f : FloatMath.Clamp01((price - min) / (max - min));
    }

    private void SetSliderPosition(float position) => priceSlider.value = position;

    // ---- the slider ----

    /// <summary>The slider's handler: the price at the position, its profit in profit or loss colour, the band and power due.</summary>
    public void ProfitCalculation(float sliderValue)
    {
        currentPrice = PriceAt(sliderValue);
        ShowPriceAndProfit();
        priceChange = priceSlider.value;
        tutorialHand?.SetActive(false);
        UpdatePowerFunc();
        PlaySliderSound();
    }

    private float PriceAt(float position) =>
        currentItemData.minPrice + FloatMath.Clamp01(position) * (currentItemData.maxPrice - currentItemData.minPrice);

    private void ShowPriceAndProfit()
    {
        currentProfit = Cents(Cents(currentPrice) - currentItemData.unitPrice);
        profitText.text = ProfitLabel(currentProfit);
        profitText.color = currentProfit < 0f ? lossColor : profitColor;
        priceText.text = Extension.ToMoneyText(currentPrice);
    }

    /// <summary>Works out the price band of the current price and the power due for it.</summary>
    public void UpdatePowerFunc()
    {
        powerInt = PriceBand(currentPrice, currentItemData.marketPrice, currentItemData.maxPrice);
        // Stryker disable once Equality : at the market price the band is 0, so the power due is 0 either way
        if (currentPrice > currentItemData.marketPrice)
        {
            int paid = DataManager.Instance!.shopData.GetUserItemPricingData(currentItemType).powerConsumed;
            powerCalculation = powerConsumeAble = Math.Max(0, powerInt - paid);
            powerText.text = powerCalculation.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            powerCalculation = powerConsumeAble = 0;
            powerText.text = "0";
        }
    }

    /// <summary>
    /// The band of a price: 0 up to half a cent above the market price, else 1 to 6 across the six equal steps from
    /// the market price to the maximum (any price just above the market is band 1, the maximum band 6).
    /// </summary>
    public static int PriceBand(float price, float marketPrice, float maxPrice)
    {
        if (!(price > marketPrice + MarketTolerance)) return 0;
        float width = (maxPrice - marketPrice) / BandCount;
        // Stryker disable once Equality : with no width the step below is infinite and clamps to the top band as well
        if (!(width > 0f)) return BandCount;
        int band = (int)MathF.Floor((price - marketPrice) / width);
        return Math.Clamp(band, 1, BandCount);
    }

    // ---- the hold buttons ----

    public void PriceIncreasingBool(bool increase) => priceIncrease = increase;

    public void FingerUpFunc(bool isFingerUp) => fingerUp = isFingerUp;

    protected override void FixedUpdate() => IncreasePrice();

    /// <summary>
    /// One fixed step of a held button: the price moves at a sixth and a half of the range per second, speeds up over
    /// a second to two thirds of the range per second, and slows again in the last 30 % of the range.
    /// </summary>
    public void IncreasePrice()
    {
        if (fingerUp)
        {
            sliderValChange = 0f;
            return;
        }
        HoldSlider.Step(ref priceChange, ref sliderValChange, priceIncrease, Time.fixedDeltaTime);
        tutorialHand?.SetActive(false);
        currentPrice = PriceAt(priceChange);
        ShowPriceAndProfit();
        SetSliderPosition(SliderPosition(currentPrice));
        PlayButtonSound();
        PlaySliderSound();
    }

    // ---- sounds ----

    private void PlayButtonSound()
    {
        if (soundPlaying) return;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.PriceSlider, HapticType.None);
        soundPlaying = true;
        Invoke(nameof(CooldownSound), ButtonSoundCooldown);
    }

    private void PlaySliderSound()
    {
        if (sliderSoundPlaying) return;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SliderSound, HapticType.None);
        sliderSoundPlaying = true;
        Invoke(nameof(SliderCooldownSound), SliderSoundCooldown);
    }

    public void CooldownSound() => soundPlaying = false;

    public void SliderCooldownSound() => sliderSoundPlaying = false;

    // ---- opening and confirming ----

    /// <summary>True shows the panel; false confirms the shown price and closes it (it stays open when the power does not suffice).</summary>
    public void OpenPriceSetPanel(bool isActive)
    {
        if (isActive)
        {
            Open();
            return;
        }
        if (!isOpen) return;
        if (!DeductPower())
        {
            SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
            return;
        }
        FingerUpFunc(true);
        panel.SetActive(false);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);

        float price = Extension.RoundToDecimalPlaces(currentPrice, 2);
        DataManager.Instance!.shopData.SetUserItemPricingData(currentItemType, price);
        RefreshPriceTags(currentItemType, price);
        PriceConfirmed?.Invoke(currentItemType, price);

        ReportTutorial();
        ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
        SetPlayerHold(false);
    }

    /// <summary>Loads a product and opens the panel for it (a price tag tapped, the last product of an unpriced box taken).</summary>
    public void OpenFor(ItemType itemType)
    {
        GetItemData(itemType);
        OpenPriceSetPanel(true);
    }

    private void Open()
    {
        bool wasOpen = isOpen;
        panel.SetActive(true);
        fingerUp = true;
        sliderValChange = 0f;
        tutorialHand?.SetActive(TutorialActive && !AlreadyActive);
        AlreadyActive = true;
        if (!wasOpen) SetPlayerHold(true);
    }

    private static bool TutorialActive => DataManager.Instance is { } d && d.shopData.tutorialData.isTutorialActive;

    /// <summary>Tells the first-run tutorial that a price has been set.</summary>
    private static void ReportTutorial()
    {
        var tutorial = TutorialHandler.instance;
        if (!TutorialActive || tutorial == null) return;
        if (StartedNotCompleted(tutorial, TutorialSteps.BoxItemPricing))
        {
            tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.BoxItemPricing);
            tutorial.TutorialEvents(TutorialStates.Started, TutorialSteps.BoxThrowTrash);
        }
        if (DataManager.Instance!.shopData.tutorialData.state == TutorialState.SetPrice)
        {
            if (StartedNotCompleted(tutorial, TutorialSteps.PriceAdjustment))
                tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.PriceAdjustment);
            tutorial.ChangetoNextState();
        }
    }

    private static bool StartedNotCompleted(TutorialHandler t, TutorialSteps step) =>
        t.currentStartedStep == step && t.CurrentCompleteStep != step;

    /// <summary>Pays the power due for the current band; refuses with a prompt when the player has too little.</summary>
    public bool DeductPower()
    {
        var data = DataManager.Instance!;
        int due = Math.Max(0, powerCalculation);
        if (data.shopData.playerData.userEnergy < due)
        {
            UIManager.instance?.ShowPrompt(NotEnoughPower, PromptColors.Refusal, PromptType.Bottom, true);
            return false;
        }
        UIManager.instance?.cashAndPowerInfo.DeductPower(due);
        // Stryker disable once Equality : at the band already paid, storing it again changes nothing
        if (powerInt >= data.shopData.GetUserItemPricingData(currentItemType).powerConsumed)
            data.shopData.SetUserEnergyData(currentItemType, powerInt);
        return true;
    }

    /// <summary>Leaving the game while the panel is open confirms the shown price, and saves again so the price is in the file.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !isOpen) return;
        OpenPriceSetPanel(false);
        if (!isOpen) DataManager.Instance?.SaveGame();
    }

    // ---- links to the rest of the shop ----

    private static void RefreshPriceTags(ItemType itemType, float price) =>
        RacksManager.instance?.UpdateItemDisplayPrice(itemType, price);

    private void SetPlayerHold(bool panelOpen) => _hold.Set(scene, panelOpen);

    // ---- formats ----


    /// <summary>A profit as the panel shows it: "$0.25", "$0.00", or "-$0.20" for a loss.</summary>
    public static string ProfitLabel(float profit) => profit >= 0f
        ? "$" + profit.ToString("F2", CultureInfo.InvariantCulture)
        : "-$" + MathF.Abs(profit).ToString("F2", CultureInfo.InvariantCulture);

    private static float Cents(float amount) => Extension.RoundToDecimalPlaces(amount, 2);
}
