using System.Numerics;

namespace CornerShop.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>A contact point; the normal points from the other collider toward the one whose callback receives it.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal);

/// <summary>A contact between two colliders, seen from one of them: <see cref="collider"/> is the other one.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The other body's velocity minus this one's, taken just before the step in which they touched
    /// (for stay and exit: before the current step).</summary>
    public Vector3 relativeVelocity { get; }
    /// <summary>The contact points of the step (empty on exit).</summary>
    public IReadOnlyList<ContactPoint> contacts { get; }
}

/// <summary>A collider that a <see cref="CharacterController"/> touched during a move.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal,
        Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterController controller { get; }
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The touched point on the collider's surface.</summary>
    public Vector3 point { get; }
    /// <summary>The surface normal there, pointing toward the controller.</summary>
    public Vector3 normal { get; }
    /// <summary>The direction of the whole motion passed to <see cref="CharacterController.Move"/> (unit length, or zero).</summary>
    public Vector3 moveDirection { get; }
    /// <summary>How far the controller actually moved in that call.</summary>
    public float moveLength { get; }
}
