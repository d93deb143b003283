/*
 * Gives the rigid-body library the geometry of a box, sphere or capsule: farthest points for
 * collision, bounding boxes, mass and inertia, and ray hits. The static factories clamp the sizes
 * and call the private constructor, and the fields stay fixed from then on. Each query branches on
 * the kind and works in the shape's own frame, where the shape is centred and aligned with the
 * axes. Inputs are brought into that frame with the stored rotation and translation, and results
 * are carried back to the body's frame, or to the world for the bounding box.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CornerShop.Engine;

/// <summary>
/// Capsule is the default branch wherever the kind is switched on, so a new kind would be treated
/// as a capsule until it gets its own cases.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// One collider as the rigid-body library sees it: a box, sphere or capsule placed in its body's frame, with the
/// collider's offset and rotation baked in and the transform's scale applied to its sizes. It points back to its
/// <see cref="ColliderEntry"/>, so a proxy found in the library's tree leads straight to the component.
/// A capsule's straight part runs along the shape's own y axis.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly ColliderEntry entry;
    public readonly ShapeKind kind;
    /// <summary>
    /// Set for boxes only; zero for the other kinds, which use radius.
    /// </summary>
    public readonly JVector halfExtents;
    public readonly float radius;
    /// <summary>
    /// Half the straight part without the caps, so a capsule reaches halfLength + radius from its
    /// centre along y.
    /// </summary>
    public readonly float halfLength;
    public readonly JVector translation;
    /// <summary>From the shape's frame to its body's frame.</summary>
    public readonly JMatrix rotation;
    public readonly bool isTrigger;
    /// <summary>
    /// False lets the queries skip the turn into the shape's frame and back.
    /// </summary>
    private readonly bool _rotated;

    private ColliderShape(ColliderEntry entry, ShapeKind kind, JVector halfExtents, float radius, float halfLength,
        JVector translation, JQuaternion rotation, bool isTrigger)
    {
        this.entry = entry;
        this.kind = kind;
        this.halfExtents = halfExtents;
        this.radius = radius;
        this.halfLength = halfLength;
        this.translation = translation;
        this.isTrigger = isTrigger;
        JQuaternion q = JQuaternion.Normalize(rotation);
        this.rotation = JMatrix.CreateFromQuaternion(q);
        // W is the cosine of half the angle, and q and -q are the same turn, hence the absolute
        // value. Turns under about a thousandth of a radian count as none.
        _rotated = MathF.Abs(q.W) < 1f - 1e-7f;
    }

    /// <summary>Sizes below this are raised to it, so a flat or zero-scaled collider stays a valid shape.</summary>
    public const float MinSize = 1e-4f;

    public static ColliderShape Box(ColliderEntry e, JVector halfExtents, JVector translation, JQuaternion rotation, bool isTrigger) =>
        new(e, ShapeKind.Box,
            new JVector(MathF.Max(MathF.Abs(halfExtents.X), MinSize), MathF.Max(MathF.Abs(halfExtents.Y), MinSize), MathF.Max(MathF.Abs(halfExtents.Z), MinSize)),
            0f, 0f, translation, rotation, isTrigger);

    public static ColliderShape Sphere(ColliderEntry e, float radius, JVector translation, bool isTrigger) =>
        new(e, ShapeKind.Sphere, default, MathF.Max(MathF.Abs(radius), MinSize), 0f, translation, JQuaternion.Identity, isTrigger);

    /// <summary>
    /// A negative halfLength becomes 0, which leaves a sphere; it is not mirrored as a negative
    /// radius is.
    /// </summary>
    public static ColliderShape Capsule(ColliderEntry e, float radius, float halfLength, JVector translation, JQuaternion rotation, bool isTrigger) =>
        new(e, ShapeKind.Capsule, default, MathF.Max(MathF.Abs(radius), MinSize), MathF.Max(halfLength, 0f), translation, rotation, isTrigger);

    /// <summary>
    /// Finds the shape's farthest point along a direction given in the body's frame. The transposed
    /// matrix undoes the rotation for the direction; the point found is then rotated and shifted
    /// back.
    /// </summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector d = _rotated ? JVector.TransposedTransform(direction, rotation) : direction;
        JVector p;
        switch (kind)
        {
            case ShapeKind.Box:
                // The farthest corner takes the sign of the direction on each axis, with zero
                // counting as positive: half extents (1, 2, 3) and direction (1, -1, 0) give (1,
                // -2, 3).
                p = new JVector(d.X >= 0f ? halfExtents.X : -halfExtents.X,
                    d.Y >= 0f ? halfExtents.Y : -halfExtents.Y,
                    d.Z >= 0f ? halfExtents.Z : -halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                p = SphereSupport(d, radius);
                break;
            default:
                p = SphereSupport(d, radius);
                // Moves the sphere's point to the cap the direction leans to: radius 0.3 and
                // halfLength 0.6, looking straight up, give y = 0.9.
                p.Y += d.Y >= 0f ? halfLength : -halfLength;
                break;
        }
        result = (_rotated ? JVector.Transform(p, rotation) : p) + translation;
    }

    private static JVector SphereSupport(in JVector d, float r)
    {
        float len = d.Length();
        // A direction of almost no length would divide by zero, so a fixed point on the surface
        // stands in.
        return len > 1e-12f ? d * (r / len) : new JVector(r, 0f, 0f);
    }

    public override void GetCenter(out JVector point) => point = translation;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JMatrix o = JMatrix.CreateFromQuaternion(orientation);
        JMatrix m = _rotated ? JMatrix.Multiply(o, rotation) : o;
        // The offset is already in the body's frame, so only the body's orientation turns it, not
        // the combined matrix m.
        JVector c = position + JVector.Transform(translation, o);
        JVector e;
        switch (kind)
        {
            case ShapeKind.Box:
                e = new JVector(
                    MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M12) * halfExtents.Y + MathF.Abs(m.M13) * halfExtents.Z,
                    MathF.Abs(m.M21) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M23) * halfExtents.Z,
                    MathF.Abs(m.M31) * halfExtents.X + MathF.Abs(m.M32) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                e = new JVector(radius);
                break;
            default:
                // The second column of m is the capsule's axis in the world. Lying along x with
                // halfLength 0.6 and radius 0.3, it gets half sizes (0.9, 0.3, 0.3).
                e = new JVector(MathF.Abs(m.M12) * halfLength + radius, MathF.Abs(m.M22) * halfLength + radius,
                    MathF.Abs(m.M32) * halfLength + radius);
                break;
        }
        box = new JBoundingBox(c - e, c + e);
    }

    /// <summary>Mass at unit density (the volume), centre of mass and inertia about the body's origin, exactly.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ix, iy, iz;
        switch (kind)
        {
            case ShapeKind.Box:
            {
                float hx = halfExtents.X, hy = halfExtents.Y, hz = halfExtents.Z;
                mass = 8f * hx * hy * hz;
                // With half sizes the usual 1/12 of the squared full sides becomes 1/3: half
                // extents of 1 give mass 8 and 16/3 about each axis.
                ix = mass / 3f * (hy * hy + hz * hz);
                iy = mass / 3f * (hx * hx + hz * hz);
                iz = mass / 3f * (hx * hx + hy * hy);
                break;
            }
            case ShapeKind.Sphere:
                mass = 4f / 3f * MathF.PI * radius * radius * radius;
                ix = iy = iz = 0.4f * mass * radius * radius;
                break;
            default:
            {
                float r = radius, h = 2f * halfLength;
                float mc = MathF.PI * r * r * h;
                // The two caps together make one full sphere.
                float mh = 4f / 3f * MathF.PI * r * r * r;
                mass = mc + mh;
                iy = mc * r * r / 2f + mh * 0.4f * r * r;
                // The cylinder's term plus the caps' term. A half ball's centre of mass lies 3r/8
                // beyond its flat face, which is h/2 from the middle; shifting the caps there
                // yields h * h / 4 and 3 * h * r / 8. With h = 0 only the sphere's 0.4 * r * r
                // remains.
                ix = iz = mc * (h * h / 12f + r * r / 4f) + mh * (0.4f * r * r + h * h / 4f + 3f * h * r / 8f);
                break;
            }
        }

        // R diag(ix, iy, iz) R^T, then the parallel-axis term for the offset.
        JMatrix R = rotation;
        // Entry (i, j) of the turned inertia. The matrix is symmetric, so the six entries on and
        // above the diagonal are enough.
        float I(int i, int j)
        {
            float ri0 = Get(R, i, 0), ri1 = Get(R, i, 1), ri2 = Get(R, i, 2);
            float rj0 = Get(R, j, 0), rj1 = Get(R, j, 1), rj2 = Get(R, j, 2);
            return ri0 * ix * rj0 + ri1 * iy * rj1 + ri2 * iz * rj2;
        }
        JVector t = translation;
        float tt = t.X * t.X + t.Y * t.Y + t.Z * t.Z;
        // An offset t adds mass times the squared distance from each axis: mass 8 at (2, 0, 0)
        // adds nothing about x and 32 about y and z.
        inertia = new JSymmetricMatrix(
            I(0, 0) + mass * (tt - t.X * t.X), I(0, 1) - mass * t.X * t.Y, I(0, 2) - mass * t.X * t.Z,
            I(1, 1) + mass * (tt - t.Y * t.Y), I(1, 2) - mass * t.Y * t.Z,
            I(2, 2) + mass * (tt - t.Z * t.Z));
        com = t;
    }

    private static float Get(in JMatrix m, int row, int col) => (row, col) switch
    {
        (0, 0) => m.M11, (0, 1) => m.M12, (0, 2) => m.M13,
        (1, 0) => m.M21, (1, 1) => m.M22, (1, 2) => m.M23,
        (2, 0) => m.M31, (2, 1) => m.M32, _ => m.M33,
    };

    /// <summary>
    /// The ray in the body's frame against the shape. A ray that starts inside the shape does not hit it, so an
    /// aiming ray cast from within a trigger volume or the caster's own capsule passes out of it.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The offset is removed before the rotation is undone, the reverse of how the shape was
        // placed. The direction is only turned and keeps its length, so lambda counts multiples of
        // it and holds unchanged in the body's frame.
        JVector o = origin - translation;
        JVector d = direction;
        if (_rotated)
        {
            o = JVector.TransposedTransform(o, rotation);
            d = JVector.TransposedTransform(d, rotation);
        }
        bool hit = kind switch
        {
            ShapeKind.Box => RayBox(o, d, halfExtents, out normal, out lambda),
            ShapeKind.Sphere => RaySphere(o, d, radius, out normal, out lambda),
            _ => RayCapsule(o, d, radius, halfLength, out normal, out lambda),
        };
        if (hit && _rotated) normal = JVector.Transform(normal, rotation);
        return hit;
    }

    /// <summary>
    /// Cuts the ray against the pair of faces on each axis; it is inside the box between the latest
    /// entry and the earliest exit. From (-3, 0, 0) along (1, 0, 0) with half extents of 1, x gives
    /// 2 and 4, so lambda is 2 and the normal (-1, 0, 0).
    /// </summary>
    private static bool RayBox(JVector o, JVector d, JVector h, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to these faces never crosses them: it misses if it runs outside them,
            // else this axis sets no limit. This also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // The normal faces outwards: negative when the ray enters by the -hi face, positive
            // once the swap shows it enters by the +hi face.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmax < 0f || axis < 0 || tmin < 0f) return false; // behind, or the origin is inside
        lambda = tmin;
        normal = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
        return true;
    }

    /// <summary>
    /// Solves a*t*t + 2*b*t + c = 0 and takes the smaller root, the entry point. From (-3, 0, 0)
    /// along (2, 0, 0) with radius 1: a = 4, b = -6, c = 8, disc = 4, so t = 1 and the hit is at x
    /// = -1.
    /// </summary>
    private static bool RaySphere(JVector o, JVector d, float r, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float a = JVector.Dot(d, d);
        float b = JVector.Dot(o, d);
        float c = JVector.Dot(o, o) - r * r;
        if (c <= 0f || a < 1e-24f) return false; // inside, or no direction
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        lambda = t;
        normal = (o + d * t) * (1f / r);
        return true;
    }

    private static bool RayCapsule(JVector o, JVector d, float r, float hl, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // The nearest point of the capsule's axis segment; an origin within r of it is inside or
        // on the surface.
        float cy = Math.Clamp(o.Y, -hl, hl);
        JVector toAxis = new(o.X, o.Y - cy, o.Z);
        if (JVector.Dot(toAxis, toAxis) <= r * r) return false; // inside

        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        float a = d.X * d.X + d.Z * d.Z;
        // A ray along the axis never crosses the side wall, so only the caps can be hit.
        if (a > 1e-24f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t * d.Y;
                // The wall was solved as an endless cylinder, so a hit counts only along the
                // straight part; past its ends the caps decide.
                if (t >= 0f && y >= -hl && y <= hl)
                {
                    best = t;
                    bestNormal = new JVector((o.X + t * d.X) / r, 0f, (o.Z + t * d.Z) / r);
                }
            }
        }
        // Tests the spheres at the bottom and top ends. Both lie wholly within the capsule, so the
        // smallest t over wall and spheres is where the ray first enters it.
        for (int end = -1; end <= 1; end += 2)
        {
            JVector oc = new(o.X, o.Y - end * hl, o.Z);
            if (RaySphereOutside(oc, d, r, out float t) && t < best)
            {
                best = t;
                bestNormal = (oc + d * t) * (1f / r);
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Has no check for an origin inside the sphere: RayCapsule has already turned those away, so
    /// the smaller root is the entry.
    /// </summary>
    private static bool RaySphereOutside(JVector o, JVector d, float r, out float t)
    {
        t = 0f;
        float a = JVector.Dot(d, d);
        float b = JVector.Dot(o, d);
        float c = JVector.Dot(o, o) - r * r;
        float disc = b * b - a * c;
        if (disc < 0f || a < 1e-24f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f;
    }
}
