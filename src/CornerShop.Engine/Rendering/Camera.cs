namespace CornerShop.Engine;

/// <summary>A viewpoint. The enabled camera with the highest <see cref="priority"/> is the one drawn.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.05f;
    public float farClip = 200f;
    public int priority;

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
}
