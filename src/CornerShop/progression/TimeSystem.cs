using System.Globalization;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The shop's working day. While working hours run, every fixed step turns real time into game minutes; the hour
/// advances at each minute 0 (never at the opening hour's first one); at the closing hour the day ends once.
/// Shows the day number and a 12-hour clock, blends sky and sun from day to night by the hour, shows the end-day
/// button once the shop is empty, and runs the profit boost. Its state lives in the saved day record, so a
/// restart resumes at the saved hour and minute.
/// </summary>
public sealed class TimeSystem : Component
{
    /// <summary>Game minutes the profit boost is paid for; it ends at 90 % of them.</summary>
    public const float BoostMinutes = 300f;

    // ---- scene settings ----
    /// <summary>Real minutes for half a game day.</summary>
    public float fullDayOfRealTimeMinutes = DayClockTuning.Fallback.fullDayOfRealTimeMinutes;
    public int shopOpeningHour = DayClockTuning.Fallback.shopOpeningHour;
    public int shopClosingHour = DayClockTuning.Fallback.shopClosingHour;
    public Text daysText = null!;
    public Text hoursText = null!;
    public Text minutesText = null!;
    public Text timeFormat = null!;
    public Color DayColor = DayClockTuning.Fallback.DayColor;
    public Color NightColor = DayClockTuning.Fallback.NightColor;
    /// <summary>The day and night skies that the sky blend moves between.</summary>
    public Color daySky = DayClockTuning.Fallback.daySky;
    public Color nightSky = DayClockTuning.Fallback.nightSky;
    public Button? boostButton;
    public Widget? timerFill;
    public Image? fillImage;

    // ---- run-time state ----
    public int totalRealTimeMinutes;
    /// <summary>Game minutes per real second.</summary>
    public float secondsToCalculation;
    /// <summary>The running game-minute counter; grows only while working hours run.</summary>
    public float calculateSeconds;
    public int timeFormatCalculation;
    public float skyboxHours;
    public float profitStartTime;
    public float ProfitEndTime;
    public bool executeOnce;
    public bool stopTime;
    public bool startDayTime;
    public bool shopAlreadyOpened;
    /// <summary>The profit boost is running (not saved: a restart ends it).</summary>
    public bool increaseProfit;

    /// <summary>Raised when the shop is opened at the start of a day.</summary>
    public event Action? OnDayStart;
    /// <summary>Raised once when the closing hour is reached.</summary>
    public event Action? OnDayEnded;

    private static ref DayStats Day => ref DataManager.Instance!.shopData.dayStats;

    protected override void Awake() => SetBoostWidgets(boostButton, timerFill, fillImage);

    /// <summary>Takes the profit boost's button, running-boost display and its fill; both start hidden.</summary>
    public void SetBoostWidgets(Button? button, Widget? timer, Image? fill)
    {
        if (boostButton != null) boostButton.onClick -= ActivateBoostProfit;
        boostButton = button;
        timerFill = timer;
        fillImage = fill;
        if (boostButton != null)
        {
            boostButton.onClick += ActivateBoostProfit;
            boostButton.SetActive(false);
        }
        timerFill?.SetActive(false);
    }

    /// <summary>Sets up the clock for the loaded game (called by the UI hub).</summary>
    public void StartDay()
    {
        totalRealTimeMinutes = 1440;
        secondsToCalculation = totalRealTimeMinutes / (fullDayOfRealTimeMinutes * 2f * 60f);
        calculateSeconds = Day.minutes;
        InitializeDayTimeOnStart();
        WorkingHoursStarted(Day.isWorkingHours);
        startDayTime = true;
        shopAlreadyOpened = false;
        // A game saved on a minute 0 during working hours has already advanced the hour for that minute.
        executeOnce = Day.isWorkingHours && Day.minutes == 0;
        ApplySky();
        // Stryker disable once all : which hours the birds are heard is sound only, nothing kept or counted
        if (Day.hours <= 16) SoundsManager.Instance?.EnableBirdChirping();
        else SoundsManager.Instance?.DisableBirdChirping();
    }

    /// <summary>Refreshes the display and prepares the day (at start and from the new-day button).</summary>
    public void InitializeDayTimeOnStart()
    {
        ref var day = ref Day;
        minutesText.text = MinutesLabel(day.minutes);
        hoursText.text = HoursLabel(day.hours);
        daysText.text = DayLabel(day.count);
        SetEndDayButton(day.isDayEnd);
        if (!day.isWorkingHours)
        {
            if (!day.isDayEnd) day.hours = shopOpeningHour;
            hoursText.text = shopOpeningHour.ToString("00", CultureInfo.InvariantCulture);
            stopTime = false;
        }
        timeFormat.text = AmPm(day.hours);
        skyboxHours = 0f;
        scene.renderSettings.skyColor = daySky;
        scene.renderSettings.sunColor = DayColor;
        scene.renderSettings.nightBlend = 0f;
        TutorialHandler.instance?.ShowObjective(true, false);
        SoundsManager.Instance?.EnableBirdChirping();
        EventsTracker.DayStarted(DataManager.Instance!.shopData, DataManager.Instance.CustomerServerd);
    }

    public void DayStart() => OnDayStart?.Invoke();

    public void DayEnded() => OnDayEnded?.Invoke();

    public void WorkingHoursStarted(bool isActive)
    {
        Day.isWorkingHours = isActive;
        if (isActive) TutorialHandler.instance?.DisableObjective();
    }

    protected override void FixedUpdate()
    {
        if (DataManager.Instance is not { worldBuilt: true }) return;
        ref var day = ref Day;
        if (!day.isWorkingHours) return;
        // At or past the closing hour: a game saved under a later closing hour than the one configured now still
        // ends its day instead of counting hours past midnight.
        if (day.hours >= shopClosingHour && !stopTime)
        {
            CloseTheDay();
            return;
        }
        if (!startDayTime) return;
        calculateSeconds += secondsToCalculation * Time.fixedDeltaTime;
        CalculateDaysAndTime();
    }

    /// <summary>Writes the minute and, at each minute 0 after the day's first, advances the hour.</summary>
    public void CalculateDaysAndTime()
    {
        ref var day = ref Day;
        day.minutes = (int)MathF.Floor(calculateSeconds) % 60;
        minutesText.text = MinutesLabel(day.minutes);
        if (day.minutes != 0) executeOnce = false;
        else if (shopAlreadyOpened && !executeOnce)
        {
            executeOnce = true;
            day.hours++;
            hoursText.text = HoursLabel(day.hours);
            timeFormat.text = AmPm(day.hours);
        }
        shopAlreadyOpened = day.minutes != 0 || day.hours != shopOpeningHour;

        StepBoost();
        if (day.hours >= shopClosingHour - 5) boostButton?.SetActive(false);
        ApplySky();
        // Stryker disable once all : which hours the birds are heard is sound only, nothing kept or counted
        if (day.hours > 16) SoundsManager.Instance?.DisableBirdChirping();
    }

    private void CloseTheDay()
    {
        ref var day = ref Day;
        day.minutes = 0;
        minutesText.text = ":00";
        // The next day counts on from here: keep the counter on the whole hour its minute 0 stands for.
        calculateSeconds = MathF.Floor(calculateSeconds / 60f) * 60f;
        AI_Manager.instance?.HideStrollers();
        WorkingHoursStarted(false);
        day.isDayEnd = true;
        bool customerLeft = AI_Manager.instance == null || AI_Manager.instance.inShopCustomer.Count == 0;
        if (customerLeft) SetEndDayButton(true);
        TutorialHandler.instance?.ShowObjective(false, customerLeft);
        DayEnded();
        stopTime = true;
    }

    /// <summary>Shows or hides the end-day button; on day 1 its pointing hint (second child) comes with it.</summary>
    public void SetEndDayButton(bool visible)
    {
        var button = UIManager.instance?.endDayButton;
        if (button == null) return;
        button.SetActive(visible);
        if (button.children.Count > 1) button.children[1].SetActive(visible && Day.count == 1);
    }

    /// <summary>
    /// The end-day button: shows the day's statistics and moves to the next day number. With no statistics panel
    /// listening, the next day is prepared at once (<see cref="StartNextDay"/>).
    /// </summary>
    public void DayEndButton()
    {
        ref var day = ref Day;
        day.isDayEnd = false;
        SetEndDayButton(false);
        var statsPanel = DayStatsRequested;
        statsPanel?.Invoke();
        day.count++;
        daysText.text = DayLabel(day.count);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.DayEnd, HapticType.Light);
        TutorialHandler.instance?.DisableObjective();
        ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
        if (statsPanel == null) StartNextDay();
    }

    /// <summary>Raised when the end-day button asks for the day's statistics panel (which then calls <see cref="StartNextDay"/>).</summary>
    public event Action? DayStatsRequested;

    /// <summary>Raised when a new day has been prepared: the shop sign closes for it.</summary>
    public event Action? OnNewDay;

    /// <summary>A new day before opening: the day's totals start from zero and the clock goes back to the opening hour.</summary>
    public void StartNextDay()
    {
        ref var day = ref Day;
        day.servedCustomerCount = 0;
        day.income = 0f;
        day.suppliesPurchasedAmount = 0f;
        day.otherExpense = 0f;
        day.profit = 0f;
        InitializeDayTimeOnStart();
        OnNewDay?.Invoke();
    }

    /// <summary>The boost button: a rewarded advert buys 300 game minutes of bills raised by a quarter.</summary>
    public void ActivateBoostProfit()
    {
        if (AdsManager.Instance == null) return;
        AdsManager.Instance.PlayRewardedAd(ok =>
        {
            if (!ok) return;
            profitStartTime = calculateSeconds;
            ProfitEndTime = calculateSeconds + BoostMinutes;
            increaseProfit = true;
            boostButton?.SetActive(false);
            timerFill?.SetActive(true);
        }, AdCallLocation.BoostProfit);
    }

    private void StepBoost()
    {
        if (!increaseProfit) return;
        float span = ProfitEndTime - profitStartTime;
        float progress = span == 0f ? 0f : FloatMath.Clamp01((calculateSeconds - profitStartTime) / span);
        if (fillImage != null) fillImage.fillAmount = 1f - progress;
        if (progress < 0.9f) return;
        increaseProfit = false;
        boostButton?.SetActive(true);
        timerFill?.SetActive(false);
    }

    private void ApplySky()
    {
        int open = shopOpeningHour, close = shopClosingHour;
        skyboxHours = close == open ? 0f : FloatMath.Clamp01((Day.hours - open) / (float)(close - open));
        scene.renderSettings.skyColor = Color.Lerp(daySky, nightSky, skyboxHours);
        scene.renderSettings.sunColor = Color.Lerp(DayColor, NightColor, skyboxHours);
        scene.renderSettings.nightBlend = skyboxHours;
    }

    // ---- display formats ----

    public static string DayLabel(int count) => "DAY " + count.ToString(CultureInfo.InvariantCulture);

    public static string MinutesLabel(int minute) =>
        (minute > 9 ? ":" : ":0") + minute.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hour on a 12-hour face, two digits: 13 h → "01", 22 h → "10", 8 h → "08", 12 h → "12".</summary>
    public static string HoursLabel(int hours)
    {
        if (hours > 12)
        {
            int h = hours - 12;
            return (hours < 22 ? "0" : "") + h.ToString(CultureInfo.InvariantCulture);
        }
        return (hours <= 9 ? "0" : "") + hours.ToString(CultureInfo.InvariantCulture);
    }

    public static string AmPm(int hours) => hours < 12 ? "AM" : "PM";
}
