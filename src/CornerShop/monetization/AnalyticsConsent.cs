using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// Whether the player allows analytics to be recorded. Nothing is recorded until the player says yes; the first
/// run asks once, and the settings panel can change the answer at any time. Kept in the settings store.
/// </summary>
public static class AnalyticsConsent
{
    /// <summary>Settings-store key: absent until the player has answered, then 1 (allowed) or 0 (refused).</summary>
    public const string Key = "AnalyticsAllowed";

    /// <summary>True once the player has answered the question.</summary>
    public static bool hasBeenAsked => Application.settings.HasKey(Key);

    /// <summary>Whether analytics may be recorded; false until the player allows it.</summary>
    public static bool isAllowed
    {
        get => Application.settings.GetInt(Key, 0) == 1;
        set
        {
            Application.settings.SetInt(Key, value ? 1 : 0);
            Changed?.Invoke(value);
        }
    }

    /// <summary>Raised with the new answer whenever it is set.</summary>
    public static event Action<bool>? Changed;

    /// <summary>Drops the listeners (between tests).</summary>
    public static void ResetForTests() => Changed = null;
}
