using System.Numerics;
using CornerShop.Data;

namespace CornerShop.UI;

/// <summary>
/// The settings panel's editor data, from <c>content/settings.json</c>: the ranges the look and speed sliders map
/// onto, the labels of the quality and frame-rate options, and the feedback form's address (checked when it is
/// opened: only a web address is ever opened).
/// </summary>
public sealed record SettingsContent(Vector2 CameraSensitivityminmax, Vector2 SpeedMinMax, string[] qualityOptions, string[] fpsOptions, string feedbackAddress)
{
    public const string FileName = "settings.json";

    /// <summary>The values used when no content is given (a test scene).</summary>
    public static readonly SettingsContent Default = new(new Vector2(0.3f, 1.7f), new Vector2(0.6f, 1.4f),
        ["Low", "Medium", "High"], ["30", "60", "90"], "https://cornershop.example.org/feedback");

    public static SettingsContent Load(string folder)
    {
        var f = ContentJson.Read<SettingsFile>(folder, FileName);
        var site = new ContentSite("content/" + FileName, "");
        var cam = Range(site, f.CameraSensitivityminmax, "CameraSensitivityminmax");
        var speed = Range(site, f.SpeedMinMax, "SpeedMinMax");
        var quality = site.Require(f.qualityOptions, "qualityOptions");
        if (quality.Length != 3) throw site.Fail("qualityOptions", "must name the three quality levels, low to high");
        var fps = site.Require(f.fpsOptions, "fpsOptions");
        if (fps.Length is < 1 or > 4) throw site.Fail("fpsOptions", "must have 1 to 4 options");
        return new SettingsContent(cam, speed, quality, fps, site.Require(f.feedbackAddress, "feedbackAddress"));
    }

    private static Vector2 Range(ContentSite site, float[]? v, string field)
    {
        var r = site.Require(v, field);
        if (r.Length != 2 || !float.IsFinite(r[0]) || !float.IsFinite(r[1]) || r[0] <= 0f || r[1] <= r[0])
            throw site.Fail(field, "must be [minimum, maximum] with 0 < minimum < maximum");
        return new Vector2(r[0], r[1]);
    }

    internal sealed class SettingsFile
    {
        public float[]? CameraSensitivityminmax { get; set; }
        public float[]? SpeedMinMax { get; set; }
        public string[]? qualityOptions { get; set; }
        public string[]? fpsOptions { get; set; }
        public string? feedbackAddress { get; set; }
    }
}
