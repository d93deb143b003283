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
/// An upright capsule moved by <see cref="Move"/>: it slides along walls, furniture and bodies (static, kinematic
/// and dynamic colliders on <see cref="collisionMask"/>; triggers never block it), stands on floors, climbs steps up
/// to <see cref="stepOffset"/> and does not pass through thin walls however long the motion (long motions are
/// cut into sub-steps shorter than half the radius). Gravity is the caller's to add.
/// <para>The capsule is also a collider: rays and overlaps find it on its object's layer, it enters trigger volumes,
/// and dynamic bodies bounce off it (the simulation moves it as a kinematic body). It does not push bodies itself;
/// components on its object that implement <see cref="IControllerColliderHitHandler"/> hear of every collider it
/// touched during a move and may push them. Colliders on the controller's own descendants are ignored by its moves.
/// <see cref="Collider.isTrigger"/> has no effect on a controller.</para>
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.3f;
    private float _height = 1.8f;

    public CharacterController() => center = new Vector3(0, 0.9f, 0);

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height including both caps.</summary>
    public float height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Floors steeper than this (degrees) are walls: the controller does not walk up them.</summary>
    public float slopeLimit = 45f;
    /// <summary>The highest ledge the controller steps onto while walking.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Contacts closer than this count as touching for <see cref="collisionFlags"/>.</summary>
    public float skinWidth = 0.02f;
    /// <summary>The layers the capsule collides with.</summary>
    public LayerMask collisionMask = LayerMask.Everything;

    /// <summary>The last move touched something below the capsule.</summary>
    public bool isGrounded { get; internal set; }
    public CollisionFlags collisionFlags { get; internal set; }
    /// <summary>The velocity of the last move (distance moved over the frame or fixed step it was made in).</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it hits. A disabled
    /// controller does not move.</summary>
    public CollisionFlags Move(Vector3 motion) => scene.physics.MoveCharacter(this, motion);

    /// <summary>The capsule's world radius, half the straight part's length and centre.</summary>
    internal (float radius, float halfLength, Vector3 center) WorldCapsule()
    {
        Vector3 s = Vector3.Abs(transform.lossyScale);
        float r = MathF.Max(_radius * MathF.Max(s.X, s.Z), ColliderShape.MinSize);
        float halfLength = MathF.Max(_height * s.Y * 0.5f - r, 0f);
        Vector3 c = transform.position + Vector3.Transform(center * transform.lossyScale, transform.rotation);
        return (r, halfLength, c);
    }

    public override Bounds bounds
    {
        get
        {
            var (r, hl, c) = WorldCapsule();
            return new Bounds(c, new Vector3(2 * r, 2 * (r + hl), 2 * r));
        }
    }

    internal override ColliderShape CreateShape(ColliderEntry e, Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        var (r, hl, _) = WorldCapsule();
        // The character body sits at the capsule's centre and never turns.
        return ColliderShape.Capsule(e, r, hl, default, Jitter2.LinearMath.JQuaternion.Identity, false);
    }
}

/// <summary>
/// Implemented by components on a <see cref="CharacterController"/>'s object that want to hear of the colliders
/// it touched during <see cref="CharacterController.Move"/>: called once per collider per move, after the move.
/// </summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
