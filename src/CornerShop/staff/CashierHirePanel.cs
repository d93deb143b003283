using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Staff;

/// <summary>
/// The interview panel: the applicant's portrait, name and wage range, a wage slider between two press-and-hold
/// buttons, and the power the hire costs (ten at the lowest wage, none at the highest). Hiring pays the power and
/// the wage for the whole duty at once; a hire the player cannot pay for keeps the panel open and changes nothing.
/// </summary>
public sealed class CashierHirePanel : Component
{
    public const string NotEnoughPower = "Not Enough Power!";
    public const string NotEnoughCash = "Not Enough CASH!";
    public const float ButtonSoundCooldown = 0.08f;
    public const float SliderSoundCooldown = 0.1f;

    // ---- widgets set by the scene ----
    public Widget panel = null!;
    /// <summary>The portrait frame; <see cref="portraitParts"/> are drawn in it.</summary>
    public Image itemImage = null!;
    /// <summary>Shirt, head and hair of the portrait, coloured from the applicant's picture.</summary>
    public Image[] portraitParts = Array.Empty<Image>();
    public Text productName = null!;
    public Text priceText = null!;
    public Text powerText = null!;
    public Text? rangeText;
    public Slider priceSlider = null!;
    public Button? priceUpButton;
    public Button? priceDownButton;
    public Button? hireButton;
    public Button? rejectButton;
    public Button? closeButton;

    // ---- state ----
    public bool fingerUp = true;
    /// <summary>Power the player must hold to hire at all.</summary>
    public int powerInt = 5;
    public float currentPrice;
    public float priceChange;
    public CashierDatum cashierDatum = CashierDatum.Empty;
    public bool priceIncrease;
    public CashierController? currCashier;
    public int powerCalculation;
    public int powerConsumeAble;
    public float sliderValChange;
    public bool soundPlaying;
    public bool sliderSoundPlaying;

    private readonly PanelHold _hold = new();

    protected override void Awake()
    {
        priceSlider.minValue = 0f;
        priceSlider.maxValue = 1f;
        priceSlider.onValueChanged += ProfitCalculation;
        HoldSlider.Bind(priceUpButton, priceDownButton, PriceIncreasingBool, FingerUpFunc);
        if (hireButton != null) hireButton.onClick += OnPressOK;
        if (rejectButton != null) rejectButton.onClick += OnClickReject;
        if (closeButton != null) closeButton.onClick += OnClickCloseButton;
        panel.SetActive(false);
    }

    public bool PanelOpened() => panel.activeSelf;

    /// <summary>Opens the interview of <paramref name="cashier"/> with the resume at <paramref name="resumeIndex"/>.</summary>
    public void OpenResume(int resumeIndex, CashierController cashier)
    {
        currCashier = cashier;
        cashier.Data.resumeIndex = resumeIndex;
        var table = DataManager.Instance?.Data.economyData.cashierData.records ?? Array.Empty<CashierDatum>();
        cashierDatum = resumeIndex >= 0 && resumeIndex < table.Length ? table[resumeIndex] : cashier.ExpenseData;

        currentPrice = (cashierDatum.minSalary + cashierDatum.MaxSalary) / 2f;
        priceText.text = Extension.ToMoneyText(currentPrice);
        float span = cashierDatum.MaxSalary - cashierDatum.minSalary;
        priceChange = span == 0f ? 0f : FloatMath.Clamp01((currentPrice - cashierDatum.minSalary) / span);
        priceSlider.SetValueWithoutNotify(priceChange);
        productName.text = cashierDatum.Name;
        if (rangeText != null)
            rangeText.text = Extension.ToMoneyText(cashierDatum.minSalary) + " - " + Extension.ToMoneyText(cashierDatum.MaxSalary);
        ShowPortrait(cashier.demoSkin);
        UpdatePower();

        var player = PlayerController.Instance;
        if (player != null && !player.IsOnCounter && cashier.headPoint != null) player.GetTragetLookPt(cashier.headPoint);
        fingerUp = true;
        sliderValChange = 0f;
        bool wasOpen = panel.activeSelf;
        panel.SetActive(true);
        if (!wasOpen) SetPlayerHold(true);
    }

    private void ShowPortrait(int skin)
    {
        var pictures = DataManager.Instance?.cashierSprites ?? Array.Empty<Picture>();
        var look = skin >= 0 && skin < pictures.Length ? pictures[skin].portrait : null;
        if (look == null) return;
        var colours = new[] { look.shirt, look.skin, look.hair };
        for (int i = 0; i < portraitParts.Length && i < colours.Length; i++) portraitParts[i].color = colours[i];
    }

    /// <summary>The power a hire at the slider's position costs: 10 at the lowest wage, 0 at the highest.</summary>
    public static int PowerCost(float position) => (int)MathF.Floor(10f - 10f * FloatMath.Clamp01(position));

    private void UpdatePower()
    {
        powerCalculation = powerConsumeAble = PowerCost(priceChange);
        powerText.text = powerCalculation.ToString(CultureInfo.InvariantCulture);
    }

    private float WageAt(float position) =>
        cashierDatum.minSalary + FloatMath.Clamp01(position) * (cashierDatum.MaxSalary - cashierDatum.minSalary);

    /// <summary>The slider moved: the wage and the power cost follow it.</summary>
    public void ProfitCalculation(float sliderValue)
    {
        currentPrice = WageAt(sliderValue);
        priceText.text = Extension.ToMoneyText(currentPrice);
        priceChange = priceSlider.value;
        UpdatePower();
        PlaySliderSound();
    }

    public void PriceIncreasingBool(bool increase) => priceIncrease = increase;

    public void FingerUpFunc(bool isFingerUp) => fingerUp = isFingerUp;

    protected override void FixedUpdate() => IncreasePrice();

    /// <summary>One fixed step of a held plus or minus button.</summary>
    public void IncreasePrice()
    {
        if (fingerUp || !PanelOpened())
        {
            sliderValChange = 0f;
            return;
        }
        HoldSlider.Step(ref priceChange, ref sliderValChange, priceIncrease, Time.fixedDeltaTime);
        currentPrice = WageAt(priceChange);
        priceText.text = Extension.ToMoneyText(currentPrice);
        priceSlider.SetValueWithoutNotify(FloatMath.Clamp01(priceChange));
        UpdatePower();
        PlayButtonSound();
        PlaySliderSound();
    }

    private void PlayButtonSound()
    {
        if (soundPlaying) return;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.PriceSlider, HapticType.Light);
        soundPlaying = true;
        Invoke(nameof(CooldownSound), ButtonSoundCooldown);
    }

    private void PlaySliderSound()
    {
        if (sliderSoundPlaying) return;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SliderSound, HapticType.Light);
        sliderSoundPlaying = true;
        Invoke(nameof(SliderCooldownSound), SliderSoundCooldown);
    }

    public void CooldownSound() => soundPlaying = false;

    public void SliderCooldownSound() => sliderSoundPlaying = false;

    // ---- hiring ----

    /// <summary>The hire button.</summary>
    public void OnPressOK()
    {
        if (!PanelOpened()) return;
        bool hired = DeductPower();
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
        if (!hired) return;
        Close();
        ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
    }

    /// <summary>Pays the power and the wage and hires the applicant; false with a prompt when either is lacking.</summary>
    public bool DeductPower()
    {
        var dm = DataManager.Instance;
        var cashier = currCashier;
        if (dm == null || cashier == null) return false;
        ref var shop = ref dm.shopData;
        var hub = UIManager.instance;
        // The hire needs the set minimum of power, and never more than the player holds: a cost above the balance
        // is refused like a lack of the minimum rather than taken into a negative balance.
        if (shop.playerData.userEnergy < Math.Max(powerInt, powerConsumeAble))
        {
            hub?.ShowPrompt(NotEnoughPower, PromptColors.Refusal, PromptType.Bottom, true);
            return false;
        }
        float wage = Extension.RoundToDecimalPlaces(currentPrice, 2);
        if (shop.playerData.userCash < wage)
        {
            hub?.ShowPrompt(NotEnoughCash, PromptColors.Refusal, PromptType.Bottom, true);
            return false;
        }
        int power = powerConsumeAble;
        hub?.cashAndPowerInfo.DeductPower(power);
        hub?.cashAndPowerInfo.DeductCash(wage);
        shop.dayStats.otherExpense = Extension.RoundToDecimalPlaces(shop.dayStats.otherExpense + wage, 2);
        shop.cashierData.CashierIndex = cashier.demoSkin;
        shop.cashierData.resumeIndex = cashier.Data.resumeIndex;
        cashier.Selected();
        EventsTracker.CashierHired(dm.shopData);
        return true;
    }

    public void OnClickReject()
    {
        currCashier?.Rejected();
        Close();
    }

    public void OnClickCloseButton() => Close();

    private void Close()
    {
        fingerUp = true;
        if (!panel.activeSelf) return;
        panel.SetActive(false);
        SetPlayerHold(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Close();
    }

    private void SetPlayerHold(bool panelOpen) => _hold.Set(scene, panelOpen);
}
