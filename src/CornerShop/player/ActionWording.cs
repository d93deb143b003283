using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// Words for what the player is about to do, fitted to the device in use: a prompt written for touch ("Tap to …")
/// names the interact key on a keyboard and the pad button on a pad, and the single pick-up button says what it
/// will do with the object aimed at.
/// </summary>
public static class ActionWording
{
    private const string TapWord = "Tap ";

    /// <summary><paramref name="prompt"/> as shown on <paramref name="device"/>: touch keeps the text as written.</summary>
    public static string ForDevice(string prompt, InputDevice device) =>
        ForDevice(prompt, device, KeyBindings.KeyFor(PlayerAction.Interact));

    /// <summary>
    /// <paramref name="prompt"/> as shown on <paramref name="device"/> when the tap it asks for is the key
    /// <paramref name="key"/> (none: a click). A button named in capitals after "Tap" keeps its name beside the key.
    /// </summary>
    public static string ForDevice(string prompt, InputDevice device, Key key)
    {
        if (device == InputDevice.Touch || !prompt.StartsWith(TapWord, StringComparison.Ordinal)) return prompt;
        string rest = prompt[TapWord.Length..];
        if (key == Key.None) return "Click " + rest;
        string name = device == InputDevice.Gamepad
            ? PadBindings.HintFor(KeyBindings.Label(key), key) ?? KeyBindings.Label(key)
            : KeyBindings.Label(key);
        string first = rest.Split(' ')[0];
        bool button = first.Length > 1 && first.All(char.IsUpper);
        return button ? $"Press {name} ({first}){rest[first.Length..]}" : $"Press {name} {rest}";
    }

    /// <summary>The pick-up button's label for the object it would act on.</summary>
    public static string PickupLabel(InteractionType type) => type switch
    {
        InteractionType.OnOff => OnOff.instance is { IsShopOpen: true } ? "Close Shop" : "Open Shop",
        InteractionType.Counter => "Take Counter",
        InteractionType.laptop => "Open Terminal",
        InteractionType.PriceSetter => "Set Price",
        InteractionType.dump => "Throw Away",
        _ => "Pick Up",
    };
}
