using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>The daylight sky behind the scene: a gradient from the sky colour overhead to the horizon colour at the
/// horizon line, which moves with the camera's pitch.</summary>
internal static class SkyPainter
{
    public static void Draw(RenderSettings rs, CornerShop.Engine.Camera camera, Vector2 screen)
    {
        var sky = rs.skyColor.ToRaylib();
        var horizon = rs.horizonColor.ToRaylib();
        Raylib.ClearBackground(horizon);
        var t = camera.transform;
        Vector3 flat = new(t.forward.X, 0, t.forward.Z);
        int w = (int)screen.X, h = (int)screen.Y;
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = t.forward.Y > 0 ? h : 0;
        else
        {
            var p = camera.WorldToScreenPoint(t.position + Vector3.Normalize(flat) * 1000f, screen);
            horizonY = Math.Clamp(p.Y, 0, h);
        }
        // The gradient spans from well above the horizon down to it.
        float top = horizonY - h * 1.2f;
        if (horizonY > 0)
        {
            var mid = Lerp(sky, horizon, top >= 0 ? 0 : -top / (horizonY - top));
            Raylib.DrawRectangleGradientV(0, 0, w, (int)MathF.Ceiling(horizonY), mid, horizon);
        }
    }

    private static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}
