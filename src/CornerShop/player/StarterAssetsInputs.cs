using System.Numerics;

namespace CornerShop.Player;

/// <summary>What the on-screen controls ask of the walker this frame: move and look vectors and the jump and run flags.</summary>
public sealed class StarterAssetsInputs
{
    /// <summary>x to the right, y forward, length at most 1.</summary>
    public Vector2 move;
    /// <summary>The look zone's output: x turns right, y (screen up positive) tips the view up.</summary>
    public Vector2 look;
    public bool jump;
    public bool sprint;
    /// <summary>The effective look sensitivity and walking speed of the settings: they scale the mouse, the keys and the pad as well.</summary>
    public float lookSensitivity = 1f;
    public float speedSensitivity = 1f;
    /// <summary>When set the walking speed follows the length of <see cref="move"/>.</summary>
    public bool analogMovement = true;
}
