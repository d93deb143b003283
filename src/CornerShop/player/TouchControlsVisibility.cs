using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// Shows the on-screen walking controls (joystick, look zone, jump and run) once the screen is touched (or clicked
/// while the mouse is free, off the interface) and hides them again when a key or a pad button is pressed; the
/// settings can pin them on or off. Hidden controls are see-through but still answer a touch, so the touch that
/// brings them back already steers. Also keeps the hint line along the top in the words of the device in use.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    public Widget[] controls = [];
    public Text? hintLine;

    /// <summary>The controls are up.</summary>
    public bool shown { get; private set; }
    private bool? _padHints;

    protected override void Start() => Apply(MachineSettings.TouchControls() == TouchControlsMode.Always);

    protected override void Update()
    {
        var input = scene.input;
        bool touched = input.touches.Any(t => t.phase == PointerPhase.Began)
                       || (!input.cursorLocked && input.GetMouseButtonDown(MouseButton.Left) && !OverOtherInterface(input));
        if (touched) input.lastDevice = InputDevice.Touch;
        var mode = MachineSettings.TouchControls();
        bool want = mode switch
        {
            TouchControlsMode.Always => true,
            TouchControlsMode.Never => false,
            _ => touched || (shown && !input.anyKeyboardKeyDown && !input.anyPadButtonDown && input.padLeftStick == default && input.padRightStick == default),
        };
        if (want != shown) Apply(want);

        bool pad = input.lastDevice == InputDevice.Gamepad;
        if (hintLine != null && pad != _padHints)
        {
            _padHints = pad;
            hintLine.text = PadBindings.HintLine(pad);
        }
    }

    private void Apply(bool value)
    {
        shown = value;
        foreach (var w in controls) w.hidden = !value;
    }

    /// <summary>A click on a button or panel is not a touch on the play screen.</summary>
    private bool OverOtherInterface(InputState input)
    {
        var hit = Canvas.Raycast(scene, input.mousePosition);
        return hit != null && Array.IndexOf(controls, hit) < 0;
    }
}
