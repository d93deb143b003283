using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>
/// Turns a vibration strength into a vibration of a fixed length, sent through the scene's sound channel; the
/// desktop rumbles a gamepad that can, and does nothing otherwise. The first instance created is the one used.
/// </summary>
public sealed class Haptics : Component
{
    public const int ShortMs = 45, MediumMs = 60, HeavyMs = 70;

    public static Haptics? Instance => SceneInstances.Get<Haptics>();

    protected override void Awake() => SceneInstances.SetIfEmpty(this);

    protected override void OnDestroy() => SceneInstances.Release(this);

    public void Haptics_Short() => scene.sounds.Vibrate(ShortMs);
    public void Haptics_Medium() => scene.sounds.Vibrate(MediumMs);
    public void Haptics_Heavy() => scene.sounds.Vibrate(HeavyMs);
}
