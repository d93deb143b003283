using System.Numerics;

namespace CornerShop.Engine;

public enum ForceMode
{
    /// <summary>A continuous force (newtons), applied over the next fixed step.</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration, whatever the mass, applied over the next fixed step.</summary>
    Acceleration,
}

/// <summary>
/// Makes the object and the colliders under it (on it and its descendants, up to the next body down) one moving
/// body. A dynamic body is moved by the simulation, which writes its pose to the transform after every step;
/// moving the transform by hand teleports it (keeping its velocity). A kinematic body follows its transform and
/// pushes dynamic bodies out of its way; forces do not move it.
/// <para>Forces, impulses and velocity changes are gathered and applied at the start of the next fixed step, so
/// <see cref="velocity"/> shows them only after that step. The body's centre of mass is the volume centre of its
/// solid colliders; triggers under it add no mass.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _continuous = true;
    private Vector3 _velocity, _angularVelocity; // kept while the body is not in the world

    internal BodyEntry? entry;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            if (_mass == value) return;
            _mass = value;
            Changed();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Changed();
        }
    }

    /// <summary>Linear damping per second: each step the velocity loses drag × step of itself.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            Changed();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            Changed();
        }
    }

    /// <summary>The simulation does not turn the body (it still moves).</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            Changed();
        }
    }

    /// <summary>Sweeps fast motion so the body does not pass through thin walls (on by default).</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            Changed();
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Changed();
        }
    }

    /// <summary>World velocity (units per second). Setting it on a kinematic body has no effect.</summary>
    public Vector3 velocity
    {
        get => entry != null ? scene.physics.GetVelocity(this) : _velocity;
        set
        {
            if (entry != null) scene.physics.SetVelocity(this, value);
            else _velocity = value;
        }
    }

    /// <summary>World angular velocity (radians per second about the vector's axis).</summary>
    public Vector3 angularVelocity
    {
        get => entry != null ? scene.physics.GetAngularVelocity(this) : _angularVelocity;
        set
        {
            if (entry != null) scene.physics.SetAngularVelocity(this, value);
            else _angularVelocity = value;
        }
    }

    /// <summary>The body has come to rest and is not simulated until something wakes it.</summary>
    public bool isSleeping => entry == null || scene.physics.IsSleeping(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (entry != null) scene.physics.AddForce(this, force, mode, false);
    }

    /// <summary>Adds a torque (or angular impulse, or change of angular velocity) about the body's centre of mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (entry != null) scene.physics.AddForce(this, torque, mode, true);
    }

    public void WakeUp()
    {
        if (entry != null) scene.physics.WakeUp(this);
    }

    /// <summary>Moves the body to its transform now rather than at the next step or query (a teleport).</summary>
    public void SyncFromTransform()
    {
        if (entry != null) scene.physics.SyncFromTransform(this);
    }

    internal (Vector3 velocity, Vector3 angular) TakeStoredVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    private void Changed()
    {
        if (entry != null) scene.physics.OnBodyChanged(this);
    }

    protected internal override void OnEnable() => scene.physics.Register(this);
    protected internal override void OnDisable() => scene.physics.Unregister(this);
}
