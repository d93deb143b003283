using System.Numerics;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The one place where the engine's left-handed, y-up world becomes raylib's right-handed one: z is mirrored.
/// Engine meshes wind clockwise seen from the front, so after the mirror they wind counter-clockwise, which is
/// raylib's front face. Raylib also wants its matrices in its own memory layout, the transpose of System.Numerics'.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>The mirror, as a System.Numerics (row-vector) matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine local-to-world matrix as the matrix raylib multiplies engine-space vertices by.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Mirror);

    /// <summary>A raylib camera at an engine position looking along the engine rotation's +z.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float verticalFov)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(Point(position), Point(position + forward), Direction(up), verticalFov, CameraProjection.Perspective);
    }

    public static Color ToRaylib(this CornerShop.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Color ToRaylib(this CornerShop.Engine.Color c, float alpha) =>
        new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A8 * alpha), 0, 255));

    public static Vector3 Rgb(this CornerShop.Engine.Color c) => new(c.r, c.g, c.b);
}
