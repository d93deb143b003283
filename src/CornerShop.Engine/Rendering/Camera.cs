namespace CornerShop.Engine;

/// <summary>A viewpoint. The enabled camera with the highest <see cref="priority"/> is the one drawn.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.05f;
    public float farClip = 200f;
    public int priority;

    /// <summary>The far plane in use: <see cref="farClip"/>, or nearer when the quality level draws less far.</summary>
    public float effectiveFarClip => MathF.Min(farClip, scene.quality.drawDistance);

    /// <summary>The camera being drawn in the active scene: the enabled one with the highest priority
    /// (the first enabled among equals).</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var cams = Scene.Active?.cameras;
            if (cams == null) return null;
            foreach (var c in cams)
                if (best == null || c.priority > best.priority) best = c;
            return best;
        }
    }

    /// <summary>What this camera sees on a screen of the given size.</summary>
    public Frustum GetFrustum(System.Numerics.Vector2 screenSize) =>
        Frustum.FromCamera(transform.position, transform.rotation, fieldOfView, Aspect(screenSize), nearClip, effectiveFarClip);

    /// <summary>The ray from the camera through a window position (pixels, origin top left).</summary>
    public (System.Numerics.Vector3 origin, System.Numerics.Vector3 direction) ScreenPointToRay(System.Numerics.Vector2 screenPosition, System.Numerics.Vector2 screenSize)
    {
        float th = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        float tw = th * Aspect(screenSize);
        float x = 2f * screenPosition.X / MathF.Max(1, screenSize.X) - 1f;
        float y = 1f - 2f * screenPosition.Y / MathF.Max(1, screenSize.Y);
        var t = transform;
        var dir = System.Numerics.Vector3.Normalize(t.forward + t.right * (x * tw) + t.up * (y * th));
        return (t.position, dir);
    }

    /// <summary>
    /// Where a world point appears in the window: x and y in pixels (origin top left), z the distance in front of
    /// the camera (negative behind it, where x and y are mirrored and not meaningful).
    /// </summary>
    public System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 world, System.Numerics.Vector2 screenSize)
    {
        var t = transform;
        var local = System.Numerics.Vector3.Transform(world - t.position, System.Numerics.Quaternion.Inverse(t.rotation));
        float th = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        float tw = th * Aspect(screenSize);
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = local.X / (d * tw), y = local.Y / (d * th);
        return new System.Numerics.Vector3((x + 1f) * 0.5f * screenSize.X, (1f - y) * 0.5f * screenSize.Y, depth);
    }

    private static float Aspect(System.Numerics.Vector2 screenSize) => screenSize.Y <= 0 ? 1f : screenSize.X / screenSize.Y;

    protected internal override void OnEnable() => scene.cameras.Add(this);
    protected internal override void OnDisable() => scene.cameras.Remove(this);
}

/// <summary>Sky, sun and ambient light of the active scene, read by the renderer each frame.</summary>
public sealed class RenderSettings
{
    public Color skyColor = Color.Rgba(135, 190, 235);
    public Color horizonColor = Color.Rgba(200, 225, 245);
    public Color ambientColor = Color.Rgba(150, 150, 160);
    public Color sunColor = Color.Rgba(255, 246, 230);
    /// <summary>The direction the sunlight travels, in world space.</summary>
    public System.Numerics.Vector3 sunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public float sunIntensity = 1f;

    /// <summary>How far the day has turned to evening: 0 at opening, 1 at closing. Darkens the outside and warms the lights inside.</summary>
    public float nightBlend;
    /// <summary>The room lit by the shop's own lamps (world space); outside it only the sky lights the scene.</summary>
    public Bounds interior = new(System.Numerics.Vector3.Zero, new(1e4f, 1e4f, 1e4f));
    /// <summary>The ground the sun's shadow map covers (world space, ideally the interior and a margin around it).</summary>
    public Bounds shadowArea = new(System.Numerics.Vector3.Zero, new(40f, 10f, 40f));
}
