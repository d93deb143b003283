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

    private static float Speed(float acceleration, float dt) => dt / 6.5f + (dt / 1.5f - dt / 6.5f) * FloatMath.Clamp01(acceleration);
}
