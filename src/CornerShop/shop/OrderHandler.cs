using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Shop;

/// <summary>
/// The countdown widget of the running stock order on the heads-up display: minutes and seconds left, and the
/// power price of delivering at once, which falls from the order's starting price towards 1 as the countdown
/// runs. Its buttons deliver at once for that power or after a rewarded advert.
/// </summary>
public sealed class OrderHandler : Component
{
    public const string NotEnoughPower = "Not Enough Power";

    // ---- scene ----
    /// <summary>The widget itself; shown while a countdown runs.</summary>
    public Widget widget = null!;
    public Text timeText = null!;
    public Text secondsText = null!;
    public Text powerCost = null!;
    public Widget? tutorialHand;
    public Button? PowerBtn;
    public OrderSystem orderSystem = null!;

    // ---- state ----
    /// <summary>The order being counted down: a copy of the head of the queue.</summary>
    public OrderDatum orderData;
    /// <summary>Seconds left.</summary>
    public float tempTime;
    /// <summary>Whole minutes left, for the display.</summary>
    public float m;
    /// <summary>No countdown runs.</summary>
    public bool istimeCompleted = true;
    /// <summary>Seconds between two steps down of the power price.</summary>
    public float energyDeductionThreshold;
    /// <summary>Seconds until the next step down; carried over from one order to the next.</summary>
    public float deductionThreshold;
    /// <summary>A delivery for power was made less than a second ago.</summary>
    public bool Ordered;

    protected override void Awake() => widget.SetActive(false);

    /// <summary>Starts counting down <see cref="orderData"/> from its duration.</summary>
    public void SetUpOrderTimer()
    {
        istimeCompleted = false;
        tempTime = Math.Max(0, orderData.durationInSeconds);
        widget.SetActive(false);
        widget.SetActive(true);
        energyDeductionThreshold = orderData.energy > 0 ? tempTime / orderData.energy : tempTime;
        ShowTime();
        powerCost.text = orderData.energy.ToString(CultureInfo.InvariantCulture);
        if (TerminalTutorial.IsFirstRunAt(TutorialState.OrderStock))
        {
            tutorialHand?.SetActive(true);
            TerminalTutorial.Event(TutorialStates.Started, TutorialSteps.OrderDelivered);
        }
    }

    /// <summary>Hides the widget and makes its power button usable again.</summary>
    public void PlayAnimOut()
    {
        widget.SetActive(false);
        if (PowerBtn != null) PowerBtn.interactable = true;
    }

    protected override void Update()
    {
        if (istimeCompleted) return;
        float dt = Time.deltaTime;
        tempTime -= dt;
        if (deductionThreshold <= 0f)
        {
            deductionThreshold = energyDeductionThreshold;
            if (orderData.energy > 1) orderData.energy--;
        }
        else deductionThreshold -= dt;
        ShowTime();
        if (tempTime <= 0f)
        {
            istimeCompleted = true;
            tutorialHand?.SetActive(false);
            orderSystem.PrepareOrder(orderData, true);
        }
        powerCost.text = orderData.energy.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The power button: delivers now for the current power price.</summary>
    public void OnClickDeliveryWithEnergy()
    {
        int power = DataManager.Instance?.shopData.playerData.userEnergy ?? 0;
        if (istimeCompleted) return;
        if (power < orderData.energy || Ordered)
            UIManager.instance?.ShowPrompt(NotEnoughPower, PromptColors.Refusal, PromptType.Bottom, true);
        else
        {
            if (PowerBtn != null) PowerBtn.interactable = false;
            istimeCompleted = true;
            UIManager.instance?.cashAndPowerInfo.DeductPower(orderData.energy);
            orderSystem.PrepareOrder(orderData, true);
            tutorialHand?.SetActive(false);
            Ordered = true;
            Invoke(nameof(InvokeNextOrder), 1f);
        }
        ShopHandler.Tap(HapticType.Light);
    }

    /// <summary>The advert button: delivers now after a rewarded advert watched to the end; otherwise the countdown goes on.</summary>
    public void CompleteOrderWithAd()
    {
        if (istimeCompleted || AdsManager.Instance == null) return;
        orderSystem.rewardedPause = true;
        AdsManager.Instance.PlayRewardedAd(watched =>
        {
            orderSystem.AdvertEnded();
            if (!watched || istimeCompleted) return;
            istimeCompleted = true;
            orderSystem.PrepareOrder(orderData, true);
            tutorialHand?.SetActive(false);
            ShopHandler.Tap(HapticType.Light);
        }, AdCallLocation.QuickDelivery);
    }

    /// <summary>A second power delivery may be paid for again.</summary>
    public void InvokeNextOrder() => Ordered = false;

    /// <summary>Above a minute "mm:" and "ss"; from a minute down "00:" and the seconds.</summary>
    private void ShowTime()
    {
        float left = Math.Max(0f, tempTime);
        if (left > 60f)
        {
            m = MathF.Floor(left / 60f);
            timeText.text = TwoDigits((int)m) + ":";
            secondsText.text = TwoDigits((int)MathF.Floor(left - m * 60f));
        }
        else
        {
            m = 0f;
            timeText.text = "00:";
            secondsText.text = TwoDigits((int)MathF.Floor(left));
        }
    }

    private static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
