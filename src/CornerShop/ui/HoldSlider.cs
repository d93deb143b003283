using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>
/// The press-and-hold rule shared by the panels' plus and minus buttons: a held button moves a 0..1 slider at a
/// sixth and a half of its range per second, speeds up over a second to two thirds of the range per second, and
/// slows again in the last 30 % of the range towards the end it moves to.
/// </summary>
public static class HoldSlider
{
    /// <summary>One fixed step of <paramref name="dt"/> seconds of a held button.</summary>
    public static void Step(ref float position, ref float acceleration, bool raise, float dt)
    {
        if (raise)
        {
            if (position >= 1f)
            {
                position = 1f;
                acceleration = 0f;
                return;
            }
            acceleration += position > 0.7f ? -2f * dt : dt;
            position += Speed(acceleration, dt);
        }
        else
        {
            if (position <= 0f)
            {
                position = 0f;
                acceleration = 0f;
                return;
            }
            acceleration += position < 0.3f ? -2f * dt : dt;
            position -= Speed(acceleration, dt);
        }
    }

    /// <summary>
    /// Wires a raise and a lower button to a panel's hold: pressing one holds in its direction; lifting the finger,
    /// or sliding it off the button, ends the hold unless the other button is still held, which then takes over.
    /// </summary>
    public static void Bind(Button? raise, Button? lower, Action<bool> setDirection, Action<bool> setFingerUp)
    {
        void Wire(Button button, Button? other, bool up)
        {
            button.onPress += () =>
            {
                setDirection(up);
                setFingerUp(false);
            };
            void End()
            {
                if (other is { isHeld: true }) setDirection(!up);
                else setFingerUp(true);
            }
            button.onRelease += End;
            button.onPointerExit += End;
        }
        if (raise != null) Wire(raise, lower, true);
        if (lower != null) Wire(lower, raise, false);
    }

    private static float Speed(float acceleration, float dt) => dt / 6.5f + (dt / 1.5f - dt / 6.5f) * FloatMath.Clamp01(acceleration);
}
