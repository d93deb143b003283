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

    public static Key DefaultFor(PlayerAction action) => Defaults[action];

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
        Key.None => "",
        _ => key.ToString(),
    };
}
