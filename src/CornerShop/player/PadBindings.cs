using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// What each button of a standard gamepad does: most stand for a key (the action keys follow their rebinding),
/// the shoulder buttons for the held mouse buttons that place and take back products. The sticks walk and look;
/// while the cursor is free the right stick moves it and South clicks. The same table gives the hints shown on
/// the on-screen buttons while a pad is in use.
/// </summary>
public static class PadBindings
{
    /// <summary>A pad button and the key it presses (a function, so rebinding an action moves the pad's too).</summary>
    private static readonly (PadButton pad, Func<Key> key)[] KeyTable =
    [
        (PadButton.South, () => KeyBindings.KeyFor(PlayerAction.Interact)),
        (PadButton.East, () => KeyBindings.KeyFor(PlayerAction.Throw)),
        (PadButton.West, () => KeyBindings.KeyFor(PlayerAction.OpenCloseBox)),
        (PadButton.North, () => Key.Space),
        (PadButton.LeftTrigger, () => Key.LeftShift),
        (PadButton.RightTrigger, () => Key.C),
        (PadButton.DpadLeft, () => KeyBindings.KeyFor(PlayerAction.RotateLeft)),
        (PadButton.DpadRight, () => KeyBindings.KeyFor(PlayerAction.RotateRight)),
        (PadButton.DpadUp, () => KeyBindings.KeyFor(PlayerAction.PlaceRack)),
        (PadButton.DpadDown, () => KeyBindings.KeyFor(PlayerAction.CancelRack)),
        (PadButton.RightStick, () => KeyBindings.KeyFor(PlayerAction.SellRack)),
        (PadButton.Back, () => Key.Tab),
    ];

    /// <summary>The pad button that holds the left mouse button (place products), and the one for the right (take back).</summary>
    public const PadButton PlaceButton = PadButton.RightBumper, TakeBackButton = PadButton.LeftBumper;
    /// <summary>Opens and closes the pause menu.</summary>
    public const PadButton PauseButton = PadButton.Start;
    /// <summary>Clicks at the cursor while it is free.</summary>
    public const PadButton ClickButton = PadButton.South;

    /// <summary>Each key a pad button stands for, as the keys are bound now.</summary>
    public static IEnumerable<(PadButton pad, Key key)> Keys() => KeyTable.Select(e => (e.pad, e.key()));

    public static string Label(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => b.ToString(),
    };

    /// <summary>
    /// The pad's hint for an on-screen control whose keyboard hint is <paramref name="keyHint"/> (and key
    /// <paramref name="shortcut"/>, when it has one), or null when no pad button does the same.
    /// </summary>
    public static string? HintFor(string keyHint, Key shortcut)
    {
        switch (keyHint)
        {
            case "Hold LMB": return "Hold " + Label(PlaceButton);
            case "Hold RMB": return "Hold " + Label(TakeBackButton);
            case "WASD": return "L stick";
            case "Mouse": return "R stick";
            case "Esc": return Label(PauseButton);
        }
        if (shortcut == Key.None) return null;
        foreach (var (pad, key) in Keys())
            if (key == shortcut) return Label(pad);
        return null;
    }

    /// <summary>The line of hints along the top of the play screen, for the keyboard or the pad.</summary>
    public static string HintLine(bool pad) => pad
        ? "Start  pause     Back  free cursor     A  use     B  throw"
        : "Esc  pause     Tab  free mouse     F2  screenshot";
}
