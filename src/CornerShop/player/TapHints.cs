using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// The on-screen hints written for touch ("Tap to end the day"), kept in the words of the device in use: on the
/// keyboard they name the key of the control they point at (<see cref="ActionWording"/>). One per scene.
/// </summary>
public sealed class TapHints : Component
{
    private readonly List<(Text text, string written, Func<Key> key)> _hints = new();
    private InputDevice? _shownFor;

    /// <summary>The scene's hint keeper, made on first use.</summary>
    public static TapHints shared =>
        SceneInstances.Get<TapHints>() ?? new GameObject("TapHints").AddComponent<TapHints>();

    protected override void Awake() => SceneInstances.SetIfEmpty(this);

    protected override void OnDestroy() => SceneInstances.Release(this);

    /// <summary>Keeps <paramref name="text"/> (as written now, for touch) worded for the device; the tap is the key <paramref name="key"/> gives.</summary>
    public void Add(Text text, Func<Key> key)
    {
        _hints.Add((text, text.text, key));
        _shownFor = null;
    }

    protected override void LateUpdate()
    {
        var device = scene.input.lastDevice;
        if (device == _shownFor) return;
        _shownFor = device;
        foreach (var (text, written, key) in _hints) text.text = ActionWording.ForDevice(written, device, key());
    }
}
