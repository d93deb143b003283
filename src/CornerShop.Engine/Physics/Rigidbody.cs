using System.Numerics;

namespace CornerShop.Engine;

public enum ForceMode
{
    /// <summary>A continuous force (newtons), applied over the fixed step.</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Makes the object and its colliders a moving body. Dynamic bodies are moved by the simulation; kinematic ones
/// follow their transform and push dynamic ones.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;

    public float mass = 1f;
    public bool useGravity = true;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>The simulation does not turn the body (it still moves).</summary>
    public bool freezeRotation;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (enabledState) scene.physics.OnBodyChanged(this);
        }
    }

    public Vector3 velocity
    {
        get => scene.physics.GetVelocity(this);
        set => scene.physics.SetVelocity(this, value);
    }

    public Vector3 angularVelocity
    {
        get => scene.physics.GetAngularVelocity(this);
        set => scene.physics.SetAngularVelocity(this, value);
    }

    public bool isSleeping => scene.physics.IsSleeping(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => scene.physics.AddForce(this, force, mode);
    public void WakeUp() => scene.physics.WakeUp(this);

    /// <summary>Call after moving the transform by hand (teleport) so the body follows.</summary>
    public void SyncFromTransform() => scene.physics.SyncFromTransform(this);

    protected internal override void OnEnable() => scene.physics.Register(this);
    protected internal override void OnDisable() => scene.physics.Unregister(this);
}
