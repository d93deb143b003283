using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;

namespace CornerShop.UI;

/// <summary>One choice in a row of options: its selection marker and its label.</summary>
public class SettingOption
{
    public Widget? selected;
    public Text? textColor;
    public Button? button;
}

public sealed class ResolutionSettings : SettingOption;

public sealed class FpsSettings : SettingOption;

/// <summary>The quality and frame-rate option rows of the panel.</summary>
public sealed class ResolutionAndFPS
{
    public ResolutionSettings[] resolutionSettings = [];
    public FpsSettings[] fpsSettings = [];
}

/// <summary>
/// The settings panel: music and sound volume, look sensitivity and walking speed, haptics, shadows, the quality
/// level and the frame-rate cap (all kept in the saved game's settings), the feedback form, and the settings of
/// this computer (window or full screen, window size, when the touch controls show, the action keys), kept in the
/// settings store. Opened from the heads-up display and from the pause menu; Esc closes it.
/// </summary>
public sealed partial class SettingsHandler : Component
{
    public static readonly Color SelectedColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>Seconds between two ticks of a dragged slider.</summary>
    public const float SliderTickSeconds = 0.1f;

    public static SettingsHandler? Instance => SceneInstances.Get<SettingsHandler>();

    // ---- widgets, set by the scene ----
    public Widget? panel;
    public Slider? soundVolume;
    public Slider? musicVolume;
    public Slider? camSensitivity;
    public Slider? charSpeed;
    public Widget? hapticsOn, hapticsOff, shadowsOn, shadowsOff;
    public ResolutionAndFPS resolutionAndFps = new();

    // ---- editor data ----
    public SettingsContent content = SettingsContent.Default;
    public Vector2 CameraSensitivityminmax => content.CameraSensitivityminmax;
    public Vector2 SpeedMinMax => content.SpeedMinMax;

    // ---- state ----
    public int currentResolution;
    public int currentFps;
    public float soundVal;
    public float musicVal;
    public bool isStart;
    public bool sliderSoundPlaying;
    public bool isOpen => panel is { activeSelf: true };

    /// <summary>Set when the panel hid the play screen on opening, so closing shows it again.</summary>
    private bool _hidPlayScreen;
    private bool _cursorWasLocked;
    private bool _escapeWasClaimed;
    /// <summary>The panel holds the saved values: before that its pending values are not the player's and are never saved.</summary>
    private bool _filled;

    protected override void Awake() => SceneInstances.SetIfEmpty(this);

    protected override void OnDestroy() => SceneInstances.Release(this);

    private static ref GameSettings Saved => ref DataManager.Instance!.shopData.gameSettings;
    private static bool HasSave => DataManager.Instance != null;

    // ---- start-up ----

    /// <summary>Fills the panel from the saved settings and applies them (no toggle flips and no sound plays).</summary>
    public void InitializeSettings()
    {
        isStart = true;
        if (HasSave)
        {
            ref var s = ref Saved;
            SetSlider(musicVolume, s.musicVolume);
            SetSlider(soundVolume, s.soundVolume);
            musicVal = Slider01(s.musicVolume);
            soundVal = Slider01(s.soundVolume);
            SoundsManager.Instance?.SetBGMVolume(musicVal);
            SoundsManager.Instance?.SetSoundVolume(soundVal);
            SetSlider(camSensitivity, s.cameraSensitivity);
            SetSlider(charSpeed, s.characterSpeed);
            EnableHaptics(true);
            EnableShadows(true);
            SetResolution(s.resolution);
            SetFps(s.fpsLimit);
        }
        isStart = false;
        _filled = true;
        SoundsManager.Instance?.PlayBG();
        ApplySensitivityAndSpeed();
        RefreshMachineSettings();
    }

    // ---- effective values ----

    /// <summary>min + clamp(value, 0, 1) × (max − min); a value that is not a number counts as the middle.</summary>
    public static float Effective(float value, Vector2 range) => range.X + Slider01(value) * (range.Y - range.X);

    public float GetSensitivity() => Effective(HasSave ? Saved.cameraSensitivity : 0.5f, CameraSensitivityminmax);
    public float GetCharacterSpeed() => Effective(HasSave ? Saved.characterSpeed : 0.5f, SpeedMinMax);

    private void ApplySensitivityAndSpeed()
    {
        var input = UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;
        input?.SetCameraSensivity(GetSensitivity());
        input?.SetSpeedSensivity(GetCharacterSpeed());
    }

    // ---- sliders ----

    public void SetMusicVolume(float value)
    {
        musicVal = value;
        SoundsManager.Instance?.SetBGMVolume(value);
        SliderTick();
    }

    public void SetSoundVolume(float value)
    {
        soundVal = value;
        SoundsManager.Instance?.SetSoundVolume(value);
        SliderTick();
    }

    public void SetCameraSensitivity(float value)
    {
        if (HasSave) Saved.cameraSensitivity = value;
        (UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance)?.SetCameraSensivity(GetSensitivity());
        SliderTick();
    }

    public void SetCharacterSpeed(float value)
    {
        if (HasSave) Saved.characterSpeed = value;
        SliderTick();
        (UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance)?.SetSpeedSensivity(GetCharacterSpeed());
    }

    private void SliderTick()
    {
        if (isStart || sliderSoundPlaying) return;
        sliderSoundPlaying = true;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.SliderSound, HapticType.None);
        Invoke(nameof(SliderCooldownSound), SliderTickSeconds);
    }

    public void SliderCooldownSound() => sliderSoundPlaying = false;

    // ---- toggles ----

    public void EnableHaptics(bool isStart)
    {
        if (HasSave) Toggle(ref Saved.hapticsActive, isStart, hapticsOn, hapticsOff);
    }

    public void EnableShadows(bool isStart)
    {
        if (!HasSave) return;
        Toggle(ref Saved.shadows, isStart, shadowsOn, shadowsOff);
        scene.quality.shadows = Saved.shadows;
    }

    /// <summary>Flips a saved flag (unless filling the panel) with its click, and shows the indicator that matches it.</summary>
    private static void Toggle(ref bool flag, bool isStart, Widget? on, Widget? off)
    {
        if (!isStart)
        {
            flag = !flag;
            SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
        }
        on?.SetActive(flag);
        off?.SetActive(!flag);
    }

    // ---- options ----

    /// <summary>Selects quality level <paramref name="resolutionIndex"/> (the renderer's levels, low to high).</summary>
    public void SetResolution(int resolutionIndex)
    {
        currentResolution = resolutionIndex;
        Mark(resolutionAndFps.resolutionSettings, resolutionIndex);
        scene.quality.level = resolutionIndex;
        // The window opens with this level's multisampling next time.
        Application.settings.SetInt(MachineSettings.QualityKey, scene.quality.level);
        if (!isStart) SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.None);
    }

    /// <summary>Selects frame-rate option <paramref name="fpsIndex"/>: 0, 1 and 2 cap at 30, 60 and 90 frames a second.</summary>
    public void SetFps(int fpsIndex)
    {
        currentFps = fpsIndex;
        Mark(resolutionAndFps.fpsSettings, fpsIndex);
        if (fpsIndex is >= 0 and <= 2) scene.quality.targetFrameRate = 30 * fpsIndex + 30;
        if (!isStart) SoundsManager.Instance?.PlayPlayerSound(SoundType.SettingBtn, HapticType.Light);
    }

    private static void Mark(SettingOption[] options, int index)
    {
        foreach (var o in options)
        {
            o.selected?.SetActive(false);
            if (o.textColor != null) o.textColor.color = Color.White;
        }
        if (index < 0 || index >= options.Length) return;
        options[index].selected?.SetActive(true);
        if (options[index].textColor is { } t) t.color = SelectedColor;
    }

    // ---- panel ----

    /// <summary>Opens or closes the panel; closing keeps the pending values in the saved settings.</summary>
    public void OpenSettingsPanel(bool isActive)
    {
        if (panel == null || isActive == isOpen) return;
        if (isActive) ShowAnalytics();
        panel.SetActive(isActive);
        var player = PlayerController.Instance;
        if (player != null) player.PlanelIsNotOpen = isActive;
        // The keys and the pad stop walking while the panel is up, as the hidden joystick does.
        if (player?.Controller is { } walker && player is not { IsOnCounter: true }) walker.controlsEnabled = !isActive;
        var gameplay = UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;
        if (isActive)
        {
            _hidPlayScreen = player is not { IsOnCounter: true } && gameplay is { isShown: true };
            if (_hidPlayScreen) gameplay!.ShowPanel(false);
            _cursorWasLocked = scene.input.cursorLocked;
            _escapeWasClaimed = scene.input.escapeClaimed;
            scene.input.cursorLocked = false;
        }
        else
        {
            CancelRebinding();
            if (_hidPlayScreen) gameplay?.ShowPanel(true);
            _hidPlayScreen = false;
            if (_cursorWasLocked) scene.input.cursorLocked = true;
            SaveSettingsData();
            Application.settings.Save();
            ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
        }
        // Esc closes this panel while it is open, and goes back to whoever had it before.
        scene.input.escapeClaimed = isActive || _escapeWasClaimed;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
    }

    /// <summary>Copies the pending volumes, quality and frame-rate option into the saved settings.</summary>
    public void SaveSettingsData()
    {
        if (!HasSave || !_filled) return;
        ref var s = ref Saved;
        s.soundVolume = soundVal;
        s.musicVolume = musicVal;
        s.resolution = currentResolution;
        s.fpsLimit = currentFps;
    }

    /// <summary>Leaving the game keeps the latest settings: a value not yet in the saved record is written and saved again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !HasSave) return;
        var before = Saved;
        SaveSettingsData();
        if (!before.Equals(Saved)) DataManager.Instance!.SaveGame();
    }

    /// <summary>Opens the feedback form in the browser; an address that is not a web address is refused with a prompt.</summary>
    public void SendFeedBack()
    {
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
        string? error = Application.OpenURL(content.feedbackAddress);
        if (error != null) UIManager.instance?.ShowPrompt("Cannot open the feedback form: " + error, PromptColors.Refusal, PromptType.Top, true);
    }

    protected override void Update()
    {
        if (!isOpen) return;
        scene.input.escapeClaimed = true;
        if (UpdateRebinding()) return;
        if (scene.input.GetKeyDown(Key.Escape) || scene.input.GetPadButtonDown(PadButton.East)) OpenSettingsPanel(false);
    }

    private static void SetSlider(Slider? slider, float value) => slider?.SetValueWithoutNotify(Slider01(value));

    private static float Slider01(float value) => float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
}
