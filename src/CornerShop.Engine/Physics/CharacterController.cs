using System.Numerics;

namespace CornerShop.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls and furniture instead of passing through
/// them, and stands on floors. It is not pushed by bodies; gravity is the caller's to add.
/// </summary>
public sealed class CharacterController : Component
{
    public float radius = 0.3f;
    /// <summary>Total height including both caps.</summary>
    public float height = 1.8f;
    /// <summary>Offset of the capsule's middle from the object's origin.</summary>
    public Vector3 center = new(0, 0.9f, 0);
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.02f;
    /// <summary>The layers the capsule collides with.</summary>
    public LayerMask collisionMask = LayerMask.Everything;

    public bool isGrounded { get; internal set; }
    public CollisionFlags collisionFlags { get; internal set; }
    /// <summary>The velocity of the last move.</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 motion) => scene.physics.MoveCharacter(this, motion);
}
