using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// How keys, the mouse and the on-screen controls become a move vector (x to the right, y forward, length at most
/// 1) and a look turn (degrees: x turns right, y tips the view down). Pure functions, so the mapping is tested
/// without a scene.
/// </summary>
public static class WalkInput
{
    /// <summary>WASD or the arrow keys; opposite keys cancel; a diagonal is as fast as a straight line.</summary>
    public static Vector2 KeyboardMove(bool forward, bool back, bool left, bool right)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (forward ? 1 : 0) - (back ? 1 : 0));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public static Vector2 KeyboardMove(InputState input) => KeyboardMove(
        input.GetKey(Key.W) || input.GetKey(Key.Up),
        input.GetKey(Key.S) || input.GetKey(Key.Down),
        input.GetKey(Key.A) || input.GetKey(Key.Left),
        input.GetKey(Key.D) || input.GetKey(Key.Right));

    public static bool Sprint(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
    public static bool JumpPressed(InputState input) => input.GetKeyDown(Key.Space);

    /// <summary>Keys and joystick together, never longer than <paramref name="maxLength"/> (the joystick's own length gives analogue speed).</summary>
    public static Vector2 CombineMove(Vector2 keys, Vector2 joystick, float maxLength = 1f)
    {
        var v = keys + joystick;
        return v.LengthSquared() > maxLength * maxLength ? Vector2.Normalize(v) * maxLength : v;
    }

    /// <summary>The pad's left stick as a move (y forward), its length kept to at most 1.</summary>
    public static Vector2 PadMove(InputState input)
    {
        var v = input.padLeftStick;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>The pad's right stick as a turn for this frame: full tilt turns <paramref name="degreesPerSecond"/>.</summary>
    public static Vector2 PadLook(InputState input, float degreesPerSecond, float deltaTime) => input.padRightStick * degreesPerSecond * deltaTime;

    /// <summary>Mouse movement in pixels turns the view only while the cursor is captured.</summary>
    public static Vector2 MouseLook(Vector2 mouseDelta, bool cursorLocked, float degreesPerPixel) =>
        cursorLocked ? mouseDelta * degreesPerPixel : Vector2.Zero;

    /// <summary>The look zone's output (reference units per frame) as a turn.</summary>
    public static Vector2 TouchLook(Vector2 zoneOutput, float degreesPerUnit) => zoneOutput * degreesPerUnit;

    /// <summary>The world direction of a move vector for a body turned by <paramref name="yawDegrees"/> (0 faces +z, 90 faces +x).</summary>
    public static Vector3 WorldMove(Vector2 move, float yawDegrees)
    {
        float r = yawDegrees * Rotation.Deg2Rad;
        var forward = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var right = new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        return forward * move.Y + right * move.X;
    }
}
