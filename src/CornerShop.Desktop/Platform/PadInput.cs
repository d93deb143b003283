using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using Raylib_cs;
using RPad = Raylib_cs.GamepadButton;

namespace CornerShop.Desktop;

/// <summary>
/// Reads the first gamepad raylib knows into the engine's input: its buttons and sticks, the keys its buttons stand
/// for (<see cref="PadBindings"/>), the held mouse buttons of its shoulder buttons, and, while the cursor is free,
/// a pointer the right stick moves and South clicks with. Says which device was used last.
/// </summary>
internal static class PadInput
{
    public const int Pad = 0;
    /// <summary>Stick travel below this is taken as rest.</summary>
    public const float DeadZone = 0.18f;
    /// <summary>Window pixels a second the free cursor moves at full tilt.</summary>
    public const float CursorSpeed = 900f;

    private static readonly (PadButton pad, RPad raylib)[] Buttons =
    [
        (PadButton.South, RPad.RightFaceDown), (PadButton.East, RPad.RightFaceRight), (PadButton.West, RPad.RightFaceLeft),
        (PadButton.North, RPad.RightFaceUp), (PadButton.LeftBumper, RPad.LeftTrigger1), (PadButton.RightBumper, RPad.RightTrigger1),
        (PadButton.LeftTrigger, RPad.LeftTrigger2), (PadButton.RightTrigger, RPad.RightTrigger2), (PadButton.Back, RPad.MiddleLeft),
        (PadButton.Start, RPad.MiddleRight), (PadButton.DpadUp, RPad.LeftFaceUp), (PadButton.DpadDown, RPad.LeftFaceDown),
        (PadButton.DpadLeft, RPad.LeftFaceLeft), (PadButton.DpadRight, RPad.LeftFaceRight), (PadButton.LeftStick, RPad.LeftThumb),
        (PadButton.RightStick, RPad.RightThumb),
    ];

    /// <summary>A stick's value with the dead zone taken out and the rest stretched back to 0..1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < DeadZone) return Vector2.Zero;
        float k = Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return v / len * k;
    }

    /// <summary>The pause button went down this frame.</summary>
    public static bool PausePressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, RPad.MiddleRight);

    /// <summary>Writes the pad's state after the keyboard and mouse have been written.</summary>
    public static void Feed(InputState input, float dt)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        input.padConnected = connected;
        if (!connected)
        {
            foreach (var (pad, _) in Buttons) input.SetPadButton(pad, false);
            input.padLeftStick = input.padRightStick = Vector2.Zero;
            return;
        }
        bool any = false;
        foreach (var (pad, raylib) in Buttons)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, raylib);
            input.SetPadButton(pad, down);
            any |= down;
        }
        var left = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        var right = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        any |= left != Vector2.Zero || right != Vector2.Zero;
        if (any) input.lastDevice = InputDevice.Gamepad;
        else if (input.anyKeyboardKeyDown || input.mouseDelta != Vector2.Zero) input.lastDevice = InputDevice.KeyboardMouse;

        if (input.cursorLocked)
        {
            input.padLeftStick = left;
            input.padRightStick = right;
            foreach (var (pad, key) in PadBindings.Keys())
                if (input.GetPadButton(pad)) input.SetKey(key, true);
            if (input.GetPadButton(PadBindings.PlaceButton)) input.SetMouseButton(CornerShop.Engine.MouseButton.Left, true);
            if (input.GetPadButton(PadBindings.TakeBackButton)) input.SetMouseButton(CornerShop.Engine.MouseButton.Right, true);
            return;
        }
        // The cursor is free (a panel, the counter): the right stick moves it, South clicks, the rest keep their keys.
        input.padLeftStick = left;
        input.padRightStick = Vector2.Zero;
        if (right != Vector2.Zero)
        {
            var at = Vector2.Clamp(Raylib.GetMousePosition() + right * CursorSpeed * dt, Vector2.Zero, input.screenSize - Vector2.One);
            Raylib.SetMousePosition((int)at.X, (int)at.Y);
            input.SetMousePosition(at);
        }
        foreach (var (pad, key) in PadBindings.Keys())
            if (pad != PadBindings.ClickButton && input.GetPadButton(pad)) input.SetKey(key, true);
        if (input.GetPadButton(PadBindings.ClickButton)) input.SetMouseButton(CornerShop.Engine.MouseButton.Left, true);
    }
}
