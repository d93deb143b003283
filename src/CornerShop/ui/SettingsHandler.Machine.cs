using CornerShop.Engine;
using CornerShop.Player;

namespace CornerShop.UI;

/// <summary>The settings of this computer: window or full screen, window size, touch controls and the action keys.</summary>
public sealed partial class SettingsHandler
{
    public const string RebindPromptText = "Press a key for {0}   (Esc cancels)";

    public SettingOption[] displayModeOptions = [];
    public SettingOption[] windowSizeOptions = [];
    public SettingOption[] touchControlOptions = [];
    public readonly Dictionary<PlayerAction, Button> keyButtons = new();
    /// <summary>The line under the key list: what to do while a key is being bound, or why a key was refused.</summary>
    public Text? keysNote;

    /// <summary>The action waiting for its new key, or null.</summary>
    public PlayerAction? rebinding { get; private set; }

    /// <summary>Raised when any action's key changed (the play screen relabels its buttons).</summary>
    public event Action? KeysChanged;

    /// <summary>Shows the stored window mode, size, touch-control mode and keys, and asks the window for them.</summary>
    public void RefreshMachineSettings()
    {
        ShowAnalytics();
        bool full = MachineSettings.FullScreen();
        var size = MachineSettings.WindowSize();
        MarkMachine(displayModeOptions, full ? 1 : 0);
        MarkMachine(windowSizeOptions, size is { } s ? Array.IndexOf(MachineSettings.Resolutions, s) : -1);
        MarkMachine(touchControlOptions, (int)MachineSettings.TouchControls());
        RefreshKeyLabels();
    }

    /// <summary>Window (false) or full screen (true), kept in the settings store and applied by the window at once.</summary>
    public void SetDisplayMode(bool fullScreen)
    {
        MachineSettings.SetDisplay(fullScreen, MachineSettings.WindowSize());
        scene.window.Set(fullScreen, MachineSettings.WindowSize());
        MarkMachine(displayModeOptions, fullScreen ? 1 : 0);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
    }

    /// <summary>One of <see cref="MachineSettings.Resolutions"/>: the window's size, or the full-screen mode.</summary>
    public void SetWindowSize(int index)
    {
        if (index < 0 || index >= MachineSettings.Resolutions.Length) return;
        var size = MachineSettings.Resolutions[index];
        bool full = MachineSettings.FullScreen();
        MachineSettings.SetDisplay(full, size);
        scene.window.Set(full, size);
        MarkMachine(windowSizeOptions, index);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
    }

    public void SetTouchControls(TouchControlsMode mode)
    {
        Application.settings.SetInt(MachineSettings.TouchControlsKey, (int)mode);
        MarkMachine(touchControlOptions, (int)mode);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
    }

    // ---- key rebinding ----

    /// <summary>Waits for the next key press to become <paramref name="action"/>'s key.</summary>
    public void StartRebinding(PlayerAction action)
    {
        rebinding = action;
        RefreshKeyLabels();
        if (keyButtons.TryGetValue(action, out var b) && b.label != null) b.label.text = "...";
        Note(string.Format(System.Globalization.CultureInfo.InvariantCulture, RebindPromptText, KeyBindings.DisplayName(action)), SelectedColor);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.None);
    }

    public void CancelRebinding()
    {
        if (rebinding == null) return;
        rebinding = null;
        RefreshKeyLabels();
        Note("", Color.White);
    }

    /// <summary>Puts every action back on its default key.</summary>
    public void ResetKeys()
    {
        CancelRebinding();
        KeyBindings.ResetAll();
        RefreshKeyLabels();
        KeysChanged?.Invoke();
        Note("Every key is back to its default.", Color.White);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
    }

    /// <summary>While a key is awaited: Esc cancels, any other key is bound (swapping with an action that had it). True when the frame's keys were taken.</summary>
    private bool UpdateRebinding()
    {
        if (rebinding is not { } action) return false;
        var input = scene.input;
        if (input.GetKeyDown(Key.Escape))
        {
            CancelRebinding();
            return true;
        }
        Key pressed = input.keysPressed.FirstOrDefault();
        if (pressed == Key.None) return true;
        string? refused = KeyBindings.Rebind(action, pressed, out var swapped);
        rebinding = null;
        RefreshKeyLabels();
        if (refused != null)
        {
            Note(refused + "; pick another key.", UiKit.LossRed);
            SoundsManager.Instance?.PlayPlayerSound(SoundType.Alertcomplete, HapticType.Light);
            return true;
        }
        Note(swapped.Count == 0
            ? $"{KeyBindings.DisplayName(action)}: {KeyBindings.Label(pressed)}"
            : $"{KeyBindings.DisplayName(action)}: {KeyBindings.Label(pressed)}; {string.Join(", ", swapped.Select(KeyBindings.DisplayName))} now on {KeyBindings.Label(KeyBindings.KeyFor(swapped[0]))}", Color.White);
        Application.settings.Save();
        KeysChanged?.Invoke();
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
        return true;
    }

    private void RefreshKeyLabels()
    {
        foreach (var (action, button) in keyButtons)
        {
            if (button.label != null) button.label.text = KeyBindings.Label(KeyBindings.KeyFor(action));
            button.color = button.hoverColor = action == rebinding ? SelectedColor : UiKit.PanelLight;
        }
    }

    private void Note(string text, Color color)
    {
        if (keysNote == null) return;
        keysNote.text = text;
        keysNote.color = color;
    }

    private static void MarkMachine(SettingOption[] options, int index) => Mark(options, index);
}
