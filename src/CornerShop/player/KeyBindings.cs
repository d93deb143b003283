using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>The desktop actions that have a key of their own.</summary>
public enum PlayerAction
{
    Interact,
    Throw,
    OpenCloseBox,
    OpenCrate,
    PickRack,
    RotateLeft,
    RotateRight,
    PlaceRack,
    CancelRack,
    SellRack,
    LeaveCounter,
}

/// <summary>
/// The one table of keyboard bindings. Each action's key lives in the settings store under "Key." + the action's
/// name (the key's number), so it can be changed without touching code; an action with no stored value, or with a
/// value that is no key, uses its default. Placing and taking back products are on the mouse buttons (held left,
/// held right) as well as on their on-screen buttons.
/// </summary>
public static class KeyBindings
{
    public const string StorePrefix = "Key.";

    private static readonly Dictionary<PlayerAction, Key> Defaults = new()
    {
        [PlayerAction.Interact] = Key.E,
        [PlayerAction.Throw] = Key.Q,
        [PlayerAction.OpenCloseBox] = Key.O,
        [PlayerAction.OpenCrate] = Key.O,
        [PlayerAction.PickRack] = Key.E,
        [PlayerAction.RotateLeft] = Key.F,
        [PlayerAction.RotateRight] = Key.R,
        [PlayerAction.PlaceRack] = Key.Enter,
        [PlayerAction.CancelRack] = Key.Backspace,
        [PlayerAction.SellRack] = Key.X,
        [PlayerAction.LeaveCounter] = Key.Q,
    };

    /// <summary>Keys that do something fixed elsewhere and cannot be given to an action, with what they do.</summary>
    private static readonly Dictionary<Key, string> Reserved = BuildReserved();

    /// <summary>The names of the actions as the settings panel shows them.</summary>
    public static string DisplayName(PlayerAction action) => action switch
    {
        PlayerAction.Interact => "Pick up / use",
        PlayerAction.Throw => "Throw",
        PlayerAction.OpenCloseBox => "Open / close box",
        PlayerAction.OpenCrate => "Open crate",
        PlayerAction.PickRack => "Move rack (hold)",
        PlayerAction.RotateLeft => "Rack: turn left",
        PlayerAction.RotateRight => "Rack: turn right",
        PlayerAction.PlaceRack => "Rack: place",
        PlayerAction.CancelRack => "Rack: cancel",
        PlayerAction.SellRack => "Rack: sell",
        PlayerAction.LeaveCounter => "Leave counter",
        _ => action.ToString(),
    };

    public static Key DefaultFor(PlayerAction action) => Defaults[action];

    /// <summary>What a key is kept for (walking, the counter, the program), or null when an action may take it.</summary>
    public static string? ReservedFor(Key key) => Reserved.TryGetValue(key, out var use) ? use : null;

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>. Any other action on that key takes the
    /// action's old key instead (the two swap), so no key is lost. A reserved key is refused: the reason is
    /// returned and nothing changes. Returns null and the actions that swapped on success.
    /// </summary>
    public static string? Rebind(PlayerAction action, Key key, out List<PlayerAction> swapped, SettingsStore? store = null)
    {
        swapped = new List<PlayerAction>();
        if (key == Key.None) return "no key";
        if (ReservedFor(key) is { } use) return $"{Label(key)} is kept for {use}";
        Key old = KeyFor(action, store);
        if (old == key) return null;
        foreach (var other in Enum.GetValues<PlayerAction>())
            if (other != action && KeyFor(other, store) == key)
            {
                Bind(other, old, store);
                swapped.Add(other);
            }
        Bind(action, key, store);
        return null;
    }

    /// <summary>Every action back on its default key.</summary>
    public static void ResetAll(SettingsStore? store = null)
    {
        foreach (var a in Enum.GetValues<PlayerAction>()) (store ?? Application.settings).DeleteKey(StoreKey(a));
    }

    private static Dictionary<Key, string> BuildReserved()
    {
        var r = new Dictionary<Key, string>();
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.LeftShift, Key.RightShift, Key.Space }) r[k] = "walking";
        foreach (var k in new[] { Key.C, Key.T, Key.Delete, Key.Period, Key.KeypadDecimal, Key.KeypadEnter }) r[k] = "the counter";
        for (int i = 0; i < 10; i++)
        {
            r[Key.Digit0 + i] = "the counter";
            r[Key.Keypad0 + i] = "the counter";
        }
        foreach (var k in new[] { Key.Tab, Key.Escape, Key.F2, Key.F3, Key.F11, Key.F12, Key.N }) r[k] = k == Key.N ? "ending the day" : "the program";
        return r;
    }

    public static string StoreKey(PlayerAction action) => StorePrefix + action;

    /// <summary>The key bound to an action in <paramref name="store"/> (the program's store when null).</summary>
    public static Key KeyFor(PlayerAction action, SettingsStore? store = null)
    {
        store ??= Application.settings;
        int stored = store.GetInt(StoreKey(action), (int)DefaultFor(action));
        return Enum.IsDefined(typeof(Key), stored) && stored != (int)Key.None ? (Key)stored : DefaultFor(action);
    }

    public static void Bind(PlayerAction action, Key key, SettingsStore? store = null) =>
        (store ?? Application.settings).SetInt(StoreKey(action), (int)key);

    /// <summary>The text shown on a button for a key: a letter, or the key's short name.</summary>
    public static string Label(Key key) => key switch
    {
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.Space => "Space",
        Key.Delete => "Del",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.None => "",
        _ => key.ToString(),
    };
}
