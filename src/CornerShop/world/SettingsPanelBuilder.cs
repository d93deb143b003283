/*
 * Builds the whole settings screen in one pass and wires it to a SettingsHandler. Build creates
 * the canvas, a full-screen dim image and the panel inside it, then attaches the handler and fills
 * its fields with the widgets that the row helpers return. Each helper places its row at the
 * running y, passed by ref, and moves y down for the next, so the order of calls is the order on
 * screen. Clicks and slider moves call handler methods; Build returns the handler with the panel
 * hidden.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the settings panel on a canvas of its own above the heads-up display: the game's settings on the left
/// (volumes, look and speed, haptics, shadows, quality, frame rate, feedback), this computer's on the right (window,
/// size, touch controls, the action keys), and a close button.
/// </summary>
public static class SettingsPanelBuilder
{
    public const int SortOrder = 60;
    /// <summary>
    /// Row is the step from one row to the next, and the helpers take their heights from it: 74
    /// gives a 60 high label, a 32 high slider and 54 high buttons.
    /// </summary>
    private const float Row = 74f, LabelWidth = 270f, ColumnWidth = 700f;
    private static readonly Vector2 TopLeft = Vector2.Zero;

    public static SettingsHandler Build(SettingsContent content)
    {
        var go = new GameObject("SettingsCanvas");
        var canvas = go.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var root = canvas.ui.root;
        var dim = root.Add(new Image("SettingsPanel") { color = Color.Rgba(8, 12, 20, 150), raycastTarget = true });
        dim.Stretch();
        var panel = UiKit.Panel(dim, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1600f, 900f), Color.Rgba(24, 32, 44, 240), 28f, blocksPointer: true);
        UiKit.Label(panel, "Title", "Settings", 52, Color.White, TextAlign.MiddleLeft, TopLeft, new Vector2(50, 26), new Vector2(600, 70), bold: true);
        var close = UiKit.Button(panel, "Close", "Close", new Vector2(1, 0), new Vector2(-40, 26), new Vector2(200, 70), Key.None, "Esc", UiKit.Accent);
        close.label!.fontSize = 32;

        // The initialiser below sets h during AddComponent, and the lines after it already write
        // to its fields. The lambdas read h when they run, but the method groups (h.SendFeedBack,
        // h.ToggleAnalytics, h.ResetKeys) bind to the handler at once, so they have to come after
        // this step.
        SettingsHandler h = null!;
        go.AddComponent<SettingsHandler>(s =>
        {
            h = s;
            s.panel = dim;
            s.content = content;
        });
        close.onClick += () => h.OpenSettingsPanel(false);

        // ---- the game's settings (saved with the game) ----
        float x = 50f, y = 120f;
        Heading(panel, "Game", x, ref y);
        h.musicVolume = SliderRow(panel, "Music", x, ref y, v => h.SetMusicVolume(v));
        h.soundVolume = SliderRow(panel, "Sounds", x, ref y, v => h.SetSoundVolume(v));
        h.camSensitivity = SliderRow(panel, "Look sensitivity", x, ref y, v => h.SetCameraSensitivity(v));
        h.charSpeed = SliderRow(panel, "Walking speed", x, ref y, v => h.SetCharacterSpeed(v));
        (h.hapticsOn, h.hapticsOff) = ToggleRow(panel, "Vibration (pad)", x, ref y, () => h.EnableHaptics(false));
        (h.shadowsOn, h.shadowsOff) = ToggleRow(panel, "Shadows", x, ref y, () => h.EnableShadows(false));
        var quality = OptionRow(panel, "Quality", x, ref y, content.qualityOptions, () => new ResolutionSettings(), i => h.SetResolution(i), fontSize: 24);
        var fps = OptionRow(panel, "Frame rate", x, ref y, content.fpsOptions, () => new FpsSettings(), i => h.SetFps(i), fontSize: 24);
        h.resolutionAndFps = new ResolutionAndFPS { resolutionSettings = quality, fpsSettings = fps };
        // The heading and eight rows have brought y to 120 + 48 + 8 * 74 = 760, so after this gap
        // the 70 high button covers 772 to 842 of the panel's 900.
        y += 12;
        var feedback = UiKit.Button(panel, "Feedback", "Send feedback", TopLeft, new Vector2(x, y), new Vector2(300, 70));
        feedback.label!.fontSize = 30;
        feedback.onClick += h.SendFeedBack;
        // Beside it, whether this computer keeps the play statistics (the first run asks once).
        float statsY = y - 4;
        (h.analyticsOn, h.analyticsOff) = ToggleRow(panel, "Play statistics", x + 330, ref statsY, h.ToggleAnalytics);

        // ---- this computer's settings ----
        x = 850f;
        y = 120f;
        Heading(panel, "This computer", x, ref y);
        // Less than the default label width, which leaves more for the buttons: two options get
        // (700 - 230 - 60 - 10) / 2 = 200 each instead of 180.
        const float rightLabel = 230f;
        h.displayModeOptions = OptionRow(panel, "Display", x, ref y, ["Window", "Full screen"], () => new SettingOption(), i => h.SetDisplayMode(i == 1),
            labelWidth: rightLabel);
        // The sizes are long labels: their row has the whole width, under its own label.
        RowLabel(panel, "Window size", x, y);
        y += 50;
        // The empty name makes RowLabel add nothing, and the width of -10 cancels the 10 that
        // OptionRow adds, so the buttons begin exactly at x and share 650 less the gaps between
        // them.
        h.windowSizeOptions = OptionRow(panel, "", x, ref y, MachineSettings.Resolutions.Select(r => $"{r.width}×{r.height}").ToArray(),
            () => new SettingOption(), i => h.SetWindowSize(i), fontSize: 24, labelWidth: -10f);
        // The index is cast straight to TouchControlsMode, so these names have to stay in the
        // order of the enum's values.
        h.touchControlOptions = OptionRow(panel, "Touch controls", x, ref y, ["On touch", "Always", "Never"], () => new SettingOption(),
            i => h.SetTouchControls((TouchControlsMode)i), labelWidth: rightLabel);
        y += 6;
        UiKit.Label(panel, "KeysTitle", "Keys (click, then press a key)", 28, Color.Rgba(200, 210, 225), TextAlign.MiddleLeft, TopLeft, new Vector2(x, y), new Vector2(520, 44));
        var reset = UiKit.Button(panel, "ResetKeys", "Defaults", TopLeft, new Vector2(x + 540, y), new Vector2(160, 44));
        reset.label!.fontSize = 24;
        reset.onClick += h.ResetKeys;
        y += 52;
        var actions = Enum.GetValues<PlayerAction>();
        // Rounded up, so an odd count puts the extra action on the left: nine actions give five
        // rows, indexes 0 to 4 on the left and 5 to 8 on the right, where i % half starts again at
        // row 0.
        int half = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float cx = x + (i < half ? 0 : 360), cy = y + (i % half) * 54;
            UiKit.Label(panel, "Action " + action, KeyBindings.DisplayName(action), 24, Color.White, TextAlign.MiddleLeft, TopLeft, new Vector2(cx, cy), new Vector2(230, 46));
            var key = UiKit.Button(panel, "Key " + action, KeyBindings.Label(KeyBindings.KeyFor(action)), TopLeft, new Vector2(cx + 236, cy), new Vector2(110, 46));
            key.label!.fontSize = 24;
            key.label.color = UiKit.Ink;
            key.onClick += () => h.StartRebinding(action);
            h.keyButtons[action] = key;
        }
        // The key grid starts at y = 498. Up to 12 actions (six rows) the note below it ends at
        // 874, inside the 900 high panel; a 13th would add a seventh row and push that end to 928.
        y += half * 54 + 8;
        h.keysNote = UiKit.Label(panel, "KeysNote", "", 26, Color.White, TextAlign.MiddleLeft, TopLeft, new Vector2(x, y), new Vector2(ColumnWidth, 44));

        dim.SetActive(false);
        return h;
    }

    private static void Heading(Widget panel, string text, float x, ref float y)
    {
        UiKit.Label(panel, "Heading " + text, text.ToUpperInvariant(), 26, UiKit.Accent, TextAlign.MiddleLeft, TopLeft, new Vector2(x, y), new Vector2(ColumnWidth, 40), bold: true);
        y += 48;
    }

    private static Text? RowLabel(Widget panel, string text, float x, float y) => text.Length == 0 ? null :
        UiKit.Label(panel, "Label " + text, text, 30, Color.White, TextAlign.MiddleLeft, TopLeft, new Vector2(x, y), new Vector2(LabelWidth, Row - 14));

    private static Slider SliderRow(Widget panel, string label, float x, ref float y, Action<float> changed)
    {
        RowLabel(panel, label, x, y);
        var slider = panel.Add(new Slider("Slider " + label) { fillColor = UiKit.Accent });
        slider.Place(TopLeft, new Vector2(x + LabelWidth + 10, y + 14), new Vector2(ColumnWidth - LabelWidth - 70, Row - 42));
        slider.onValueChanged += changed;
        y += Row;
        return slider;
    }

    /// <summary>A toggle: one button showing "On" (green) or "Off" (grey); the two indicators are its children.</summary>
    private static (Widget on, Widget off) ToggleRow(Widget panel, string label, float x, ref float y, Action flip)
    {
        RowLabel(panel, label, x, y);
        var button = UiKit.Button(panel, "Toggle " + label, "", TopLeft, new Vector2(x + LabelWidth + 10, y + 6), new Vector2(170, Row - 20), color: Color.Rgba(60, 70, 86));
        // Both indicators cover the whole button, so neither is a raycast target: the click is
        // meant for the button beneath.
        var on = button.Add(new Image("On") { color = UiKit.CashGreen, cornerRadius = 16f, raycastTarget = false });
        on.Stretch();
        UiKit.Label(on, "OnText", "On", 28, Color.White, bold: true);
        var off = button.Add(new Image("Off") { color = Color.Rgba(120, 128, 140), cornerRadius = 16f, raycastTarget = false });
        off.Stretch();
        UiKit.Label(off, "OffText", "Off", 28, Color.White, bold: true);
        // One indicator shows at a time, and the row starts as "On". The click only calls flip, so
        // whoever holds the returned pair has to switch both.
        off.SetActive(false);
        button.onClick += flip;
        y += Row;
        return (on, off);
    }

    private static T[] OptionRow<T>(Widget panel, string label, float x, ref float y, string[] names, Func<T> make, Action<int> chosen,
        float fontSize = 26, float labelWidth = LabelWidth)
        where T : SettingOption
    {
        RowLabel(panel, label, x, y);
        // The buttons share what the label, a margin of 60 and the gaps of 10 leave. Three options
        // with a 230 label get (700 - 230 - 60 - 20) / 3 = 130 each, at x + 240, x + 380 and x +
        // 520. An empty list gives no buttons, but the row still takes its height.
        float width = (ColumnWidth - labelWidth - 60 - (names.Length - 1) * 10) / names.Length;
        var options = new T[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The loop variable is shared by the lambdas; without this copy each button would
            // report names.Length.
            int index = i;
            var b = UiKit.Button(panel, $"Option {label} {names[i]}", "", TopLeft, new Vector2(x + labelWidth + 10 + i * (width + 10), y + 6),
                new Vector2(width, Row - 20), color: Color.Rgba(60, 70, 86));
            var text = UiKit.Label(b, "Text", names[i], fontSize, Color.White, bold: true);
            var marker = b.Add(new Image("Selected") { color = SettingsHandler.SelectedColor, cornerRadius = 3f, raycastTarget = false });
            marker.Place(new Vector2(0.5f, 1f), new Vector2(0, -5), new Vector2(width - 30, 6));
            marker.SetActive(false);
            b.onClick += () => chosen(index);
            var o = make();
            o.selected = marker;
            o.textColor = text;
            o.button = b;
            options[i] = o;
        }
        y += Row;
        return options;
    }
}
