using CornerShop.Engine;

namespace CornerShop.Progression;

/// <summary>The shop's working day: the clock, the day number, day start and end, and the profit boost.</summary>
public sealed class TimeSystem : Component
{
    /// <summary>Raised when the shop is opened at the start of a day.</summary>
    public event Action? OnDayStart;
    /// <summary>Raised once when the closing hour is reached.</summary>
    public event Action? OnDayEnded;

    /// <summary>The profit boost is running (bills are raised by a quarter).</summary>
    public bool increaseProfit;
    /// <summary>The button that offers the profit boost.</summary>
    public Button? boostButton;

    public void StartDay() { }
    public void InitializeDayTimeOnStart() { }
    public void DayStart() => OnDayStart?.Invoke();
    public void DayEnded() => OnDayEnded?.Invoke();
    public void WorkingHoursStarted(bool isActive) { }
    public void DayEndButton() { }
    public void ActivateBoostProfit() { }
}
