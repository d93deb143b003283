using System.Numerics;
using Jitter2.Dynamics;

namespace CornerShop.Engine;

internal enum BodyKind
{
    /// <summary>A collider with no body above it: one fixed library body per collider, moved only when its transform moves.</summary>
    Static,
    Kinematic,
    Dynamic,
    /// <summary>A character controller's capsule: kinematic, always upright.</summary>
    Character,
}

/// <summary>The world's record of one registered collider.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, int id)
    {
        this.collider = collider;
        this.id = id;
    }

    public readonly Collider collider;
    /// <summary>Unique in the world; orders the two sides of a contact pair.</summary>
    public readonly int id;
    public BodyEntry? body;
    public ColliderShape? shape;
    /// <summary>Registered (enabled on an active object) and not yet unregistered.</summary>
    public bool live;
    public int liveIndex;

    // The collider's pose in its body's reference frame and the scale its shape was built with.
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 scale;
    public int transformVersion = -1;
    /// <summary>The trigger and contact pairs this collider is in.</summary>
    public readonly List<PhysicsPair> pairs = new();
}

/// <summary>The world's record of one library body: a static collider's, a <see cref="Rigidbody"/>'s or a character's.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(BodyKind kind, Transform transform, RigidBody jbody)
    {
        this.kind = kind;
        this.transform = transform;
        this.jbody = jbody;
    }

    public BodyKind kind;
    /// <summary>The transform whose pose the body has (before the centre-of-mass offset).</summary>
    public readonly Transform transform;
    public readonly RigidBody jbody;
    public Rigidbody? rigidbody;
    /// <summary>The collider that owns a static or character body.</summary>
    public ColliderEntry? owner;
    public readonly List<ColliderEntry> colliders = new();
    /// <summary>Some collider sits on a descendant of <see cref="transform"/>, so its own moves matter.</summary>
    public bool compound;
    /// <summary>Centre of mass in the reference frame (rotated with the transform, not scaled); the library body sits there.</summary>
    public Vector3 centerOfMass;
    /// <summary>The transform version the body last caught up with, for queries and for steps.</summary>
    public int syncedVersion = -1;
    public int stepVersion = -1;
    /// <summary>The transforms whose moves this body follows (its own and its compound colliders').</summary>
    public readonly List<Transform> watching = new();
    public int syncStamp;
    public bool removed;

    // A kinematic body is driven toward its transform's pose by velocity during a step; this is where the last step left it.
    public Vector3 stepPosition;
    public Quaternion stepRotation = Quaternion.Identity;

    // Forces and impulses gathered between steps, applied at the start of the next one.
    public Vector3 force, acceleration, impulse, velocityChange;
    public Vector3 torque, angularAcceleration, angularImpulse, angularVelocityChange;
    public bool hasPendingForces;

    /// <summary>Velocities before each of the last four steps (by step number mod 4), for the approach speed of
    /// a new contact: a swept body is often stopped a step or two before it touches.</summary>
    public readonly Vector3[] velocityHistory = new Vector3[4];
    /// <summary>Where the body's centre of mass was before the current step.</summary>
    public Vector3 prePosition;

    public bool isMoving => kind != BodyKind.Static;
    public bool isDynamic => kind == BodyKind.Dynamic;
}
