using System.Numerics;
using Jitter2.LinearMath;

namespace CornerShop.Engine;

/// <summary>
/// A shape that rays, overlaps, bodies and character controllers collide with. It belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its own object or an ancestor and moves with it; without one it is static scenery
/// that still follows its transform when that moves. The transform's scale applies to the shape's size.
/// A trigger collider is passed through and reports enter, stay and exit instead (see <see cref="PhysicsWorld"/>).
/// The collider's layer is its own object's layer. Changing a shape property of an enabled collider takes effect
/// at the next step or query.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal ColliderEntry? entry;

    /// <summary>Offset of the shape from the object's origin, in local space (scaled with the object).</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (this is CharacterController) return null;
            if (entry is { live: true, body.rigidbody: { } rb }) return rb;
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var rbHere = t.gameObject.GetComponent<Rigidbody>();
                if (rbHere != null && rbHere.isActiveAndEnabled) return rbHere;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Tells the world the shape changed. Shape properties call it themselves; kept for code that changes
    /// several things and wants to say so once.</summary>
    public void ShapeChanged()
    {
        if (enabledState) scene.physics.OnColliderChanged(this);
    }

    /// <summary>
    /// The library shape for this collider. <paramref name="origin"/> and <paramref name="rotation"/> place the
    /// object's origin in the body's frame; <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract ColliderShape CreateShape(ColliderEntry e, Vector3 origin, Quaternion rotation, Vector3 scale);

    private protected Vector3 ShapeCenter(Vector3 origin, Quaternion rotation, Vector3 scale) =>
        origin + Vector3.Transform(_center * scale, rotation);

    protected internal override void OnEnable() => scene.physics.Register(this);
    protected internal override void OnDisable() => scene.physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    public override Bounds bounds => Bounds.Transformed(center, size, transform.localToWorldMatrix);

    internal override ColliderShape CreateShape(ColliderEntry e, Vector3 origin, Quaternion rotation, Vector3 scale) =>
        ColliderShape.Box(e, (JVector)(_size * scale * 0.5f), ShapeCenter(origin, rotation, scale), rotation, isTrigger);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    public override Bounds bounds
    {
        get
        {
            float r = radius * MaxAbs(transform.lossyScale);
            return new Bounds(transform.TransformPoint(center), new Vector3(2f * r));
        }
    }

    internal override ColliderShape CreateShape(ColliderEntry e, Vector3 origin, Quaternion rotation, Vector3 scale) =>
        ColliderShape.Sphere(e, _radius * MaxAbs(scale), ShapeCenter(origin, rotation, scale), isTrigger);
}

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z); <see cref="height"/> includes both caps.
/// The object's scale along that axis stretches the height; the larger of the other two scales the radius.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The capsule direction is 0 (x), 1 (y) or 2 (z).");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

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

    /// <summary>Turns the library capsule's y axis onto the chosen local axis.</summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override ColliderShape CreateShape(ColliderEntry e, Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        (float axial, float radial) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        float r = _radius * radial;
        float halfLength = MathF.Max(_height * axial * 0.5f - r, 0f);
        return ColliderShape.Capsule(e, r, halfLength, ShapeCenter(origin, rotation, scale), rotation * AxisRotation(_direction), isTrigger);
    }
}
