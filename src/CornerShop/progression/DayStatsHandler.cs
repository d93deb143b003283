using System.Collections;
using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The end-of-day statistics panel, between the end-day button and the next day: served customers, income,
/// supplies and other costs, the day's result and the balance, revealed one line at a time. Its new-day button
/// clears the day's totals and prepares the next day; until then the totals stay as the day left them.
/// </summary>
public sealed class DayStatsHandler : Component
{
    /// <summary>Seconds between two lines of the reveal.</summary>
    public const float waitTime = 0.35f;

    public static DayStatsHandler? instance => SceneInstances.Get<DayStatsHandler>();

    // ---- scene settings ----
    public Widget panel = null!;
    public Button newDayBtn = null!;
    public Text dayCount = null!;
    public Text satisfiedCustomerText = null!;
    public Text incomeText = null!;
    public Text supplyCostText = null!;
    public Text otherCostText = null!;
    public Text profitText = null!;
    public Text balanceText = null!;
    public Color profitColor = UiKit.CashGreen;
    public Color lossColor = UiKit.LossRed;
    public TimeSystem? timeSystem;

    private Coroutine? _reveal;
    private bool _controlsWereShown = true;

    public bool isOpen => panel.activeSelf;

    protected override void Awake()
    {
        SceneInstances.Set(this);
        newDayBtn.onClick += StartNewDay;
        panel.SetActive(false);
        if (timeSystem != null) timeSystem.DayStatsRequested += OpenFromEndDay;
    }

    protected override void OnDestroy()
    {
        if (timeSystem != null) timeSystem.DayStatsRequested -= OpenFromEndDay;
        SceneInstances.Release(this);
    }

    private void OpenFromEndDay() => ActiveDayStatsPanel(true);

    /// <summary>
    /// At load: a game closed while this panel was up (the day ended and counted on, the next not yet started)
    /// shows the panel again, so the ended day's totals are cleared by its new-day button and not carried into
    /// the next day.
    /// </summary>
    public void ResumeInterruptedDayEnd()
    {
        if (DataManager.Instance is not { } data || timeSystem == null) return;
        var day = data.shopData.dayStats;
        if (day.isWorkingHours || day.isDayEnd || day.hours < timeSystem.shopClosingHour) return;
        day.count = Math.Max(1, day.count - 1);
        Open(day);
    }

    /// <summary>Shows the panel (and starts its reveal) or hides it.</summary>
    public void ActiveDayStatsPanel(bool isActive)
    {
        if (isActive) Open(DataManager.Instance!.shopData.dayStats);
        else Close();
    }

    private void Close()
    {
        StopCoroutine(_reveal);
        _reveal = null;
        panel.SetActive(false);
    }

    /// <summary>Shows <paramref name="day"/>'s figures, those of the moment the day was ended.</summary>
    private void Open(DayStats day)
    {
        StopCoroutine(_reveal);
        _reveal = null;
        panel.SetActive(true);
        _controlsWereShown = UICanvasControllerInput.Instance is not { isShown: false };
        UICanvasControllerInput.Instance?.ShowPanel(false);
        foreach (var t in Amounts) t.SetActive(false);
        _reveal = StartCoroutine(Reveal(day));
    }

    private Text[] Amounts => new[] { incomeText, supplyCostText, otherCostText, profitText, balanceText };

    private IEnumerator Reveal(DayStats day)
    {
        newDayBtn.SetActive(false);
        float spent = day.suppliesPurchasedAmount + day.otherExpense;
        dayCount.text = "DAY " + day.count.ToString(CultureInfo.InvariantCulture);
        satisfiedCustomerText.text = day.servedCustomerCount.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(waitTime);
        Show(incomeText, "+" + Extension.ToMoneyText(day.income));
        yield return new WaitForSeconds(waitTime);
        Show(supplyCostText, "-" + Extension.ToMoneyText(day.suppliesPurchasedAmount));
        yield return new WaitForSeconds(waitTime);
        Show(otherCostText, "-" + Extension.ToMoneyText(day.otherExpense));
        yield return new WaitForSeconds(waitTime);
        Show(profitText, ResultText(day.income, spent));
        profitText.color = day.income < spent ? lossColor : profitColor;
        yield return new WaitForSeconds(waitTime);
        Show(balanceText, "$" + CashAndPowerInfo.FormatAmount(DataManager.Instance!.shopData.playerData.userCash));
        yield return new WaitForSeconds(waitTime);
        newDayBtn.SetActive(true);
        _reveal = null;
    }

    /// <summary>"+$" and the result, or "-$" and its size when the day cost more than it brought in.</summary>
    public static string ResultText(float income, float spent)
    {
        float result = Extension.RoundToDecimalPlaces(income - spent, 2);
        return income < spent ? "-$" + CashAndPowerInfo.FormatAmount(MathF.Abs(result)) : "+$" + CashAndPowerInfo.FormatAmount(result);
    }

    private static void Show(Text text, string value)
    {
        text.text = value;
        text.SetActive(true);
    }

    /// <summary>The new-day button: clears the day's totals, closes the panel and prepares the next day with the sign closed.</summary>
    public void StartNewDay()
    {
        if (!isOpen) return;
        newDayBtn.SetActive(false);
        ADSCaller.Showbanner();
        ActiveDayStatsPanel(false);
        // The new day may bring the rating request; only when it does not is an advert asked for.
        timeSystem?.StartNextDay();
        if (Review_Manager.instance?.rateUs is not { isOpen: true }) ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
        // The controls come back as they were: at the counter they carry the button that leaves it.
        if (_controlsWereShown) UICanvasControllerInput.Instance?.ShowPanel(true);
    }
}
