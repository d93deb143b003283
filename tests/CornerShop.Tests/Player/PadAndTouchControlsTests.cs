using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

public sealed class PadAndTouchControlsTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();

    public void Dispose() => _game.Dispose();

    private InputState input => _game.scene.input;
    private FirstPersonWalker walker => PlayerController.Instance!.Controller!;
    private TouchControlsVisibility touch => _game.scene.FindFirst<TouchControlsVisibility>()!;

    [Fact]
    public void The_left_stick_walks_and_the_right_stick_turns_both_scaled_by_the_settings()
    {
        Assert.True(input.cursorLocked);
        float TurnInHalfASecond(float sensitivity)
        {
            SettingsHandler.Instance!.SetCameraSensitivity(sensitivity);
            float yaw = walker.yaw;
            input.padRightStick = new Vector2(1, 0);
            _game.RunFor(0.5f);
            input.padRightStick = Vector2.Zero;
            return Rotation.Wrap180(walker.yaw - yaw);
        }
        float slow = TurnInHalfASecond(0f), fast = TurnInHalfASecond(1f);
        Assert.Equal(walker.padDegreesPerSecond * 0.5f * 0.3f, slow, 0);
        Assert.Equal(walker.padDegreesPerSecond * 0.5f * 1.7f, fast, 0);

        float WalkedInASecond(float speed)
        {
            SettingsHandler.Instance!.SetCharacterSpeed(speed);
            walker.Respawn();
            walker.SetView(90f, 0f); // along the shop's open floor
            var start = walker.transform.position;
            input.padLeftStick = new Vector2(0, 1);
            _game.RunFor(1f);
            input.padLeftStick = Vector2.Zero;
            _game.RunFor(0.5f);
            var d = walker.transform.position - start;
            return new Vector2(d.X, d.Z).Length();
        }
        float slowWalk = WalkedInASecond(0f), fastWalk = WalkedInASecond(1f);
        Assert.InRange(fastWalk / slowWalk, 1.4f / 0.6f * 0.85f, 1.4f / 0.6f * 1.15f);
    }

    [Fact]
    public void The_touch_controls_show_after_a_touch_hide_on_a_key_and_can_be_pinned()
    {
        Assert.False(touch.shown); // a desktop starts without them
        input.SetTouch(5, new Vector2(200, 600));
        _game.host.Step();
        Assert.True(touch.shown);
        Assert.False(_game.scene.FindFirst<TouchControlsVisibility>()!.controls[0].hidden);
        _game.host.Step(); // the touch ends
        _game.host.Step();
        Assert.True(touch.shown); // they stay up after the finger lifts

        input.SetKey(Key.W, true);
        _game.host.Step();
        input.SetKey(Key.W, false);
        Assert.False(touch.shown);

        Application.settings.SetInt(MachineSettings.TouchControlsKey, (int)TouchControlsMode.Always);
        input.SetKey(Key.W, true);
        _game.host.Step();
        input.SetKey(Key.W, false);
        Assert.True(touch.shown);

        Application.settings.SetInt(MachineSettings.TouchControlsKey, (int)TouchControlsMode.Never);
        input.SetTouch(6, new Vector2(200, 600));
        _game.host.Step();
        Assert.False(touch.shown);
        Assert.True(touch.controls.All(c => c.hidden));
    }

    [Theory]
    [InlineData("pad button")]
    [InlineData("left stick")]
    [InlineData("right stick")]
    public void A_click_on_the_view_with_the_mouse_free_brings_the_touch_controls_and_the_pad_puts_them_away(string how)
    {
        Assert.True(_game.host.RunUntil(() => !SplashManager.isLoading, 5f), "the splash did not end");
        input.cursorLocked = false;
        input.lastDevice = InputDevice.KeyboardMouse;
        // A click on a button (other than the touch controls' own) is not a touch on the play screen.
        var panel = UIManager.instance!.gameplayPanel!;
        panel.ActiveThrowBtn();
        var button = (Button)panel.ThrowBtn!;
        _game.host.Step(); // laid out
        Click(button.root!.CanvasToScreen(button.rect.center));
        Assert.False(touch.shown);
        Assert.Equal(InputDevice.KeyboardMouse, input.lastDevice);

        Click(new Vector2(400, 420));
        Assert.True(touch.shown);
        Assert.Equal(InputDevice.Touch, input.lastDevice);

        switch (how)
        {
            case "pad button": input.SetPadButton(PadButton.South, true); break;
            case "left stick": input.padLeftStick = new Vector2(0, 0.8f); break;
            case "right stick": input.padRightStick = new Vector2(0.8f, 0); break;
        }
        _game.host.Step();
        Assert.False(touch.shown);
    }

    private void Click(Vector2 at)
    {
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, true);
        _game.host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        _game.host.Step();
        input.cursorLocked = false; // a click on the view also captures the mouse
    }

    [Fact]
    public void The_hint_line_names_the_pad_while_a_pad_is_in_use()
    {
        var line = touch.hintLine!;
        Assert.Contains("Esc", line.text);
        input.lastDevice = InputDevice.Gamepad;
        _game.host.Step();
        Assert.Contains("Start", line.text);
        input.lastDevice = InputDevice.KeyboardMouse;
        _game.host.Step();
        Assert.Contains("Esc", line.text);
    }
}
