using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// The volume a perspective camera sees, as six planes with normals pointing inwards, in world space.
/// Used to skip drawing what lies outside the view.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    private Frustum(Plane[] planes) => _planes = planes;

    /// <summary>The frustum of a camera at <paramref name="position"/> looking along the rotation's +z, with a vertical field of view in degrees.</summary>
    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        float th = MathF.Tan(verticalFovDegrees * 0.5f * Rotation.Deg2Rad);
        float tw = th * aspect;
        var planes = new Plane[6];
        planes[0] = Through(f, position + f * near);
        planes[1] = Through(-f, position + f * far);
        planes[2] = Through(Vector3.Normalize(r + f * tw), position);
        planes[3] = Through(Vector3.Normalize(-r + f * tw), position);
        planes[4] = Through(Vector3.Normalize(u + f * th), position);
        planes[5] = Through(Vector3.Normalize(-u + f * th), position);
        return new Frustum(planes);
    }

    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner may pass though unseen).</summary>
    public bool Intersects(Bounds b)
    {
        if (_planes == null) return true;
        foreach (var p in _planes)
        {
            Vector3 n = p.Normal;
            Vector3 far = b.center + new Vector3(n.X >= 0 ? b.extents.X : -b.extents.X, n.Y >= 0 ? b.extents.Y : -b.extents.Y, n.Z >= 0 ? b.extents.Z : -b.extents.Z);
            if (Vector3.Dot(n, far) + p.D < 0) return false;
        }
        return true;
    }

    public bool Contains(Vector3 point)
    {
        if (_planes == null) return true;
        foreach (var p in _planes)
            if (Vector3.Dot(p.Normal, point) + p.D < 0) return false;
        return true;
    }
}
