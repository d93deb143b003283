/*
 * Load reads the settings and rejects out-of-range times or an unusable store page with an error
 * naming the field, so callers only receive checked values.
 */
using CornerShop.Data;

namespace CornerShop.UI;

/// <summary>Settings of the splash, the rating request and the analytics question, from <c>content/front-end.json</c>.</summary>
public sealed class FrontEndSettings
{
    public const string FileName = "front-end.json";

    public float splashTime = 1.5f;
    public string applicationId = "";
    public string storePageAddress = "";
    public float consentSecondsAfterSplash = 20f;

    /// <summary>The store page of this application.</summary>
    public string storePage => storePageAddress.Replace("{0}", Uri.EscapeDataString(applicationId), StringComparison.Ordinal);

    public static FrontEndSettings Load(string folder)
    {
        var s = ContentJson.Read<FrontEndSettings>(folder, FileName);
        var site = new ContentSite("content/" + FileName, "");
        // Zero is refused here, while the consent time below may be zero.
        if (s.splashTime is <= 0f or > 60f) throw site.Fail("splashTime", $"must be above 0 and at most 60 seconds, not {s.splashTime}");
        if (s.consentSecondsAfterSplash is < 0f or > 600f) throw site.Fail("consentSecondsAfterSplash", "must be from 0 to 600 seconds");
        // Checks the finished address, after the escaped application id has replaced {0}; an id
        // "my shop" goes in as "my%20shop".
        if (SystemBrowser.Check(s.storePage) is { } problem) throw site.Fail("storePageAddress", problem);
        return s;
    }
}
