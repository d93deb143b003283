using CornerShop.Engine;

namespace CornerShop.Desktop;

/// <summary>
/// What the renderer draws at each graphics quality level (the scene's <see cref="QualitySettings"/> holds the level,
/// its draw distance and its multisampling). Low drops the shadow maps and uses coarse meshes sooner; Medium, the
/// default, has the shadows with two taps per lookup; High has larger shadow maps, four taps (softer edges) and
/// full detail further out.
/// </summary>
internal sealed record QualityPreset(string name, int staticShadowSize, int dynamicShadowSize, int shadowTaps, float lowDetailDistance,
    float fogDensity)
{
    public static readonly QualityPreset Low = new("low", 0, 0, 0, 2.5f, 0.012f);
    public static readonly QualityPreset Medium = new("medium", 2048, 1024, 2, 3.5f, 0.006f);
    public static readonly QualityPreset High = new("high", 4096, 2048, 4, 6f, 0.004f);

    public static readonly QualityPreset[] All = { Low, Medium, High };

    /// <summary>The preset of a level (0 low, 1 medium, 2 high); out-of-range levels are clamped.</summary>
    public static QualityPreset For(int level) => All[Math.Clamp(level, 0, All.Length - 1)];

    /// <summary>The level named "low", "medium" or "high" (any case), or -1.</summary>
    public static int LevelOf(string name) => Array.FindIndex(All, p => string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase));
}
