using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// The move joystick fixed at the bottom left. Forwards the <see cref="Joystick"/> widget's direction (length at
/// most 1, y forward) through <see cref="output"/>; it is centred again when shown or hidden, when the finger
/// lifts and when the application pauses or resumes.
/// </summary>
public sealed class FixedJoystick : Component
{
    public Joystick? joystick;

    public event Action<Vector2>? output;

    public Vector2 Direction => joystick?.direction ?? Vector2.Zero;

    protected override void Awake()
    {
        if (joystick != null) joystick.onValueChanged += v => output?.Invoke(v);
    }

    public void ResetJoystick()
    {
        if (joystick != null) joystick.ResetHandle();
        else output?.Invoke(Vector2.Zero);
    }

    protected override void OnApplicationPause(bool paused) => ResetJoystick();
}
