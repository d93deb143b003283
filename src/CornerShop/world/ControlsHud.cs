using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>The on-screen walking controls: joystick (left), look zone (right), jump and run buttons, a crosshair and a
/// line of keyboard hints. Each control shows the key that does the same.</summary>
public sealed class ControlsHud
{
    public required Canvas canvas { get; init; }
    public required Joystick joystick { get; init; }
    public required LookZone lookZone { get; init; }
    public required Button jumpButton { get; init; }
    public required Button sprintButton { get; init; }
    public required Image crosshair { get; init; }
    public required Text hints { get; init; }
    /// <summary>The joystick, look zone and jump and run buttons as one group, hidden while serving at the counter.</summary>
    public required Widget walkingControls { get; init; }

    /// <summary>Builds the canvas object "ControlsCanvas". Build it before the objects that read it.</summary>
    public static ControlsHud Build()
    {
        var go = new GameObject("ControlsCanvas");
        var canvas = go.AddComponent<Canvas>();
        var ui = canvas.ui.root.Add(new Widget("OtherControlls"));
        ui.Stretch();

        // The look zone covers the right half and reaches 150 units past the middle; drawn first so buttons sit on it.
        var look = ui.Add(new LookZone("LookZone") { keyHint = "Mouse" });
        look.anchorMin = new Vector2(0.5f, 0f);
        look.anchorMax = new Vector2(1f, 1f);
        look.pivot = new Vector2(1f, 0.5f);
        look.sizeDelta = new Vector2(150f, 0f);

        var stick = ui.Add(new Joystick("Joystick") { keyHint = "WASD" });
        stick.Place(new Vector2(0f, 1f), new Vector2(90f, -90f), new Vector2(320f, 320f));
        stick.cornerRadius = 160f;

        Button RoundButton(string name, string label, string key, Vector2 offset)
        {
            var b = ui.Add(new Button(name, label) { keyHint = key, cornerRadius = 80f });
            b.Place(new Vector2(1f, 1f), offset, new Vector2(160f, 160f));
            b.color = Color.Rgba(255, 255, 255, 150);
            b.pressedColor = Color.Rgba(255, 255, 255, 230);
            b.hoverColor = Color.Rgba(255, 255, 255, 190);
            return b;
        }
        var jump = RoundButton("JumpButton", "Jump", "Space", new Vector2(-90f, -110f));
        var sprint = RoundButton("SprintButton", "Run", "Shift", new Vector2(-290f, -70f));

        var cross = canvas.ui.Add(new Image("Crosshair") { color = Color.Rgba(255, 255, 255, 220), cornerRadius = 7f, raycastTarget = false });
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 14f));
        cross.pivot = new Vector2(0.5f, 0.5f);
        cross.borderColor = Color.Rgba(40, 40, 40, 160);
        cross.borderWidth = 2f;

        var hintBar = canvas.ui.Add(new Image("KeyHintBar") { color = Color.Rgba(20, 24, 32, 120), cornerRadius = 22f, raycastTarget = false });
        hintBar.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(600f, 48f)); // top centre, clear of the clock, the boost and the wallet
        var hints = hintBar.Add(new Text("KeyHints", "Esc  pause     Tab  free mouse     F2  screenshot")
        {
            fontSize = 26f,
            color = Color.Rgba(255, 255, 255, 240),
            alignment = TextAlign.MiddleCenter,
            shrinkToFit = true,
        });
        hints.Stretch(new Padding(18f, 0f, 18f, 0f));

        return new ControlsHud { canvas = canvas, joystick = stick, lookZone = look, jumpButton = jump, sprintButton = sprint, crosshair = cross, hints = hints, walkingControls = ui };
    }
}
