using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.UI;

// The play statistics toggle: whether this computer keeps the local analytics file (asked once on the first run).
public sealed partial class SettingsHandler
{
    public Widget? analyticsOn, analyticsOff;

    /// <summary>Flips whether analytics are recorded on this computer and saves the answer.</summary>
    public void ToggleAnalytics()
    {
        AnalyticsConsent.isAllowed = !AnalyticsConsent.isAllowed;
        Application.settings.Save();
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
        ShowAnalytics();
    }

    /// <summary>Shows the toggle as the stored answer has it.</summary>
    public void ShowAnalytics()
    {
        bool allowed = AnalyticsConsent.isAllowed;
        analyticsOn?.SetActive(allowed);
        analyticsOff?.SetActive(!allowed);
    }
}
