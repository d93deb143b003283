namespace CornerShop.Monetization;

/// <summary>Where an advert is requested; its name is what gets reported.</summary>
public enum AdCallLocation
{
    None = 0,
    Banner = 1,
    OnLaunch = 2,
    Unpaused = 3,
    InterIdle = 4,
    InterCashCounter = 5,
    InterCashCounterLeave = 6,
    QuickDelivery = 7,
    AddPower = 8,
    AddCash = 9,
    worldPorps = 10,
    Max_Reward_Replacement = 11,
    SplashEnd = 12,
    BoostProfit = 13,
}
