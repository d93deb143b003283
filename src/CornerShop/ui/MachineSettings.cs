using CornerShop.Engine;
using CornerShop.Player;

namespace CornerShop.UI;

/// <summary>When the on-screen touch controls show.</summary>
public enum TouchControlsMode
{
    /// <summary>After a touch (or a click on the screen), hidden again on keyboard or pad use.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// The settings that belong to this computer rather than to a saved game, in the settings store: window or full
/// screen, the window size, when the touch controls show, and the quality the window opens with (its
/// multisampling is chosen before the save is read). Key bindings live beside them (<see cref="KeyBindings"/>).
/// </summary>
public static class MachineSettings
{
    public const string Prefix = "Display.";
    public const string FullScreenKey = "Display.FullScreen";
    public const string WidthKey = "Display.Width";
    public const string HeightKey = "Display.Height";
    public const string TouchControlsKey = "Display.TouchControls";
    public const string QualityKey = "Display.Quality";
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    /// <summary>The window sizes offered in the settings panel.</summary>
    public static readonly (int width, int height)[] Resolutions = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private static SettingsStore Store(SettingsStore? s) => s ?? Application.settings;

    public static bool FullScreen(SettingsStore? s = null) => Store(s).GetInt(FullScreenKey, 0) == 1;

    /// <summary>The stored window size, or null when none is stored.</summary>
    public static (int width, int height)? WindowSize(SettingsStore? s = null)
    {
        var store = Store(s);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        return (store.GetInt(WidthKey), store.GetInt(HeightKey));
    }

    public static TouchControlsMode TouchControls(SettingsStore? s = null) => (TouchControlsMode)Store(s).GetInt(TouchControlsKey, 0);

    public static int Quality(SettingsStore? s = null) => Store(s).GetInt(QualityKey, QualitySettings.Medium);

    public static void SetDisplay(bool fullScreen, (int width, int height)? size, SettingsStore? s = null)
    {
        var store = Store(s);
        store.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        if (size is { } v)
        {
            store.SetInt(WidthKey, v.width);
            store.SetInt(HeightKey, v.height);
        }
    }

    /// <summary>
    /// Checks the settings of this store that the game owns (<c>Display.*</c> and <c>Key.*</c>): a key the game
    /// does not know, or a value out of its range, is removed so its default applies. Returns one message per
    /// problem; other keys are left alone (their own parts read them).
    /// </summary>
    public static List<string> Repair(SettingsStore? s = null)
    {
        var store = Store(s);
        var problems = new List<string>();
        var actions = Enum.GetNames<PlayerAction>().Select(n => KeyBindings.StorePrefix + n).ToHashSet(StringComparer.Ordinal);
        foreach (var (key, value) in store.values.ToArray())
        {
            string? problem = null;
            if (key.StartsWith(KeyBindings.StorePrefix, StringComparison.Ordinal))
            {
                if (!actions.Contains(key)) problem = "is not an action with a key";
                else if (!Enum.IsDefined(typeof(Key), value) || value == (int)Key.None) problem = $"{value} is not a key";
                else if (KeyBindings.ReservedFor((Key)value) is { } use) problem = $"{(Key)value} is kept for {use}";
            }
            else if (key.StartsWith(Prefix, StringComparison.Ordinal))
            {
                problem = key switch
                {
                    FullScreenKey => value is 0 or 1 ? null : "must be 0 (window) or 1 (full screen)",
                    WidthKey => value is >= MinWidth and <= MaxSide ? null : $"must be {MinWidth} to {MaxSide} pixels",
                    HeightKey => value is >= MinHeight and <= MaxSide ? null : $"must be {MinHeight} to {MaxSide} pixels",
                    TouchControlsKey => Enum.IsDefined(typeof(TouchControlsMode), value) ? null : "must be 0 (after a touch), 1 (always) or 2 (never)",
                    QualityKey => value is >= QualitySettings.Low and <= QualitySettings.High ? null : "must be 0, 1 or 2",
                    _ => "is not a known setting",
                };
            }
            if (problem == null) continue;
            problems.Add($"setting '{key}' {problem}; using its default");
            store.DeleteKey(key);
        }
        // A size needs both sides.
        if (store.HasKey(WidthKey) != store.HasKey(HeightKey))
        {
            problems.Add($"settings '{WidthKey}' and '{HeightKey}' go together; using the default size");
            store.DeleteKey(WidthKey);
            store.DeleteKey(HeightKey);
        }
        return problems;
    }
}
