namespace CornerShop.UI;

/// <summary>The panels the UI hub starts once the saved game is loaded, in the order they start.</summary>
public enum UIStartupStep
{
    /// <summary>The settings panel takes the saved settings.</summary>
    Settings,
    /// <summary>The level-up panel builds its table of licence and expansion levels.</summary>
    LevelTable,
    /// <summary>The wallet shows the saved balances.</summary>
    Wallet,
    /// <summary>The shop terminal builds its cards.</summary>
    ShopTerminal,
    /// <summary>The day's statistics panel comes back when the game was closed while it was up.</summary>
    DayStats,
    /// <summary>The day clock starts.</summary>
    DayClock,
    /// <summary>The product information card resets.</summary>
    ProductCard,
}
