using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;
using Key = CornerShop.Engine.Key;
using MouseButton = CornerShop.Engine.MouseButton;

namespace CornerShop.Desktop;

/// <summary>
/// Copies raylib's keyboard and mouse state into the engine's <see cref="InputState"/> once per frame. Keys the
/// program itself uses (Esc, F2, F11, F12) are not passed on. On X11 a touch screen reaches the program as the
/// mouse, so touches arrive through the mouse pointer.
/// </summary>
internal static class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();
    private static readonly HashSet<KeyboardKey> PressedThisFrame = new();

    /// <summary>
    /// Collects this frame's key presses from raylib's queue. A tap shorter than a frame is pressed and released
    /// within one poll and never shows as held; the queue still has it. Call once per frame, before the checks.
    /// </summary>
    public static void BeginFrame()
    {
        X11ButtonPresses.Poll();
        PressedThisFrame.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) PressedThisFrame.Add((KeyboardKey)k);
    }

    /// <summary>Pressed in this frame, however briefly.</summary>
    public static bool WasPressed(KeyboardKey key) => PressedThisFrame.Contains(key) || Raylib.IsKeyPressed(key);

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) t.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            t.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
            t.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        t.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete), (Key.Period, KeyboardKey.Period),
            (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.F1, KeyboardKey.F1), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5),
            (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8), (Key.F9, KeyboardKey.F9),
            (Key.F10, KeyboardKey.F10),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        });
        return t.ToArray();
    }

    /// <summary>Writes this frame's state. <paramref name="skipMouseDelta"/> drops the jump raylib reports right after the cursor is captured or freed.</summary>
    public static void Feed(InputState input, bool focused, bool skipMouseDelta, float dt = 0f)
    {
        input.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.hasFocus = focused;
        if (!focused)
        {
            input.ReleaseAll();
            input.mouseDelta = Vector2.Zero;
            X11ButtonPresses.Discard();
            return;
        }
        // A tap that came and went within the frame counts as held for this one frame (and is let go in the next).
        foreach (var (key, rk) in Keys) input.SetKey(key, Raylib.IsKeyDown(rk) || PressedThisFrame.Contains(rk));
        // Escape is the pause menu's, except while a game panel has claimed it to close itself.
        input.SetKey(Key.Escape, input.escapeClaimed
                                 && (Raylib.IsKeyDown(KeyboardKey.Escape) || PressedThisFrame.Contains(KeyboardKey.Escape)));
        input.SetMousePosition(Raylib.GetMousePosition());
        FeedMouseButton(input, MouseButton.Left, Raylib_cs.MouseButton.Left);
        FeedMouseButton(input, MouseButton.Right, Raylib_cs.MouseButton.Right);
        FeedMouseButton(input, MouseButton.Middle, Raylib_cs.MouseButton.Middle);
        input.mouseDelta = skipMouseDelta ? Vector2.Zero : Raylib.GetMouseDelta();
        input.wheelDelta += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.AddTypedText(char.ConvertFromUtf32(c));
        PadInput.Feed(input, dt);
    }

    /// <summary>
    /// A click pressed and released between two polls never shows in raylib's button state; the X server still
    /// counted its press. It is handed on as a press followed by its release, which the input state keeps held for
    /// this one frame. Presses outside the window (the server reports every one) are not the game's.
    /// </summary>
    private static void FeedMouseButton(InputState input, MouseButton button, Raylib_cs.MouseButton raylib)
    {
        bool down = Raylib.IsMouseButtonDown(raylib);
        bool pressedUnseen = X11ButtonPresses.Take((int)raylib) > 0 && !down && !input.GetMouseButton(button)
                             && !Raylib.IsMouseButtonReleased(raylib) && (input.cursorLocked || InsideWindow(input.mousePosition));
        if (pressedUnseen) input.SetMouseButton(button, true);
        input.SetMouseButton(button, down);
    }

    private static bool InsideWindow(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();

    /// <summary>The free mouse as a pointer for interface trees outside the scene (the pause menu).</summary>
    public static List<Pointer> MousePointer(ref Vector2 pressedAt)
    {
        var list = new List<Pointer>(1);
        var pos = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
        {
            pressedAt = pos;
            list.Add(new Pointer(InputState.MousePointerId, pos, Vector2.Zero, PointerPhase.Began, pos));
        }
        else if (Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left))
            list.Add(new Pointer(InputState.MousePointerId, pos, delta, PointerPhase.Ended, pressedAt));
        else if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left))
            list.Add(new Pointer(InputState.MousePointerId, pos, delta, delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved, pressedAt));
        else if (X11ButtonPresses.Take(0) > 0 && InsideWindow(pos))
        {
            // A click between two polls: its press and its release in this one frame.
            pressedAt = pos;
            list.Add(new Pointer(InputState.MousePointerId, pos, Vector2.Zero, PointerPhase.Began, pos));
            list.Add(new Pointer(InputState.MousePointerId, pos, Vector2.Zero, PointerPhase.Ended, pos));
        }
        return list;
    }

    /// <summary>The raylib key for an engine key, for checking edges outside the scene.</summary>
    public static KeyboardKey? ToRaylib(Key key)
    {
        foreach (var (k, rk) in Keys)
            if (k == key) return rk;
        return key == Key.Escape ? KeyboardKey.Escape : null;
    }
}
