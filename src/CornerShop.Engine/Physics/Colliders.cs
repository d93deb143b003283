using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A shape that rays, overlaps and bodies collide with. Without a <see cref="Rigidbody"/> on it or an ancestor it
/// is static scenery. A trigger collider is passed through and reports enter, stay and exit instead.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 center;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (enabledState) scene.physics.OnColliderChanged(this);
        }
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Call after changing the shape's size, radius or centre on an enabled collider.</summary>
    public void ShapeChanged()
    {
        if (enabledState) scene.physics.OnColliderChanged(this);
    }

    protected internal override void OnEnable() => scene.physics.Register(this);
    protected internal override void OnDisable() => scene.physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds bounds => Bounds.Transformed(center, size, transform.localToWorldMatrix);
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public override Bounds bounds
    {
        get
        {
            Vector3 s = transform.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(transform.TransformPoint(center), new Vector3(2f * r));
        }
    }
}

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public override Bounds bounds
    {
        get
        {
            Vector3 size = direction switch
            {
                0 => new Vector3(MathF.Max(height, 2 * radius), 2 * radius, 2 * radius),
                2 => new Vector3(2 * radius, 2 * radius, MathF.Max(height, 2 * radius)),
                _ => new Vector3(2 * radius, MathF.Max(height, 2 * radius), 2 * radius),
            };
            return Bounds.Transformed(center, size, transform.localToWorldMatrix);
        }
    }
}
