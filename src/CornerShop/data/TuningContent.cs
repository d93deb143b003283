/*
 * Loads the day clock's settings from the tuning file and refuses values the clock should not run
 * with. Load parses the JSON into nullable entry classes, requires each field, checks the ranges
 * and only then builds the immutable records. Colours go through ColorField, which turns a parsing
 * failure into a content error for that field.
 */
using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>The day clock's settings: day length, opening hours and the colours of day and night.</summary>
public sealed record DayClockTuning(float fullDayOfRealTimeMinutes, int shopOpeningHour, int shopClosingHour,
    Color DayColor, Color NightColor, Color daySky, Color nightSky)
{
    /// <summary>The settings of a clock made without content, kept equal to the shipped <c>content/tuning.json</c>.</summary>
    public static readonly DayClockTuning Fallback = new(9f, 8, 20,
        Color.Hex("#FFF8E8"), Color.Hex("#6A78B8"), Color.Hex("#68A8E8"), Color.Hex("#1C2444"));
}

/// <summary>Tuning values of the scene, read from <c>content/tuning.json</c> and checked at load.</summary>
public sealed class Tuning
{
    public const string FileName = "tuning.json";

    public required DayClockTuning dayClock { get; init; }

    public static Tuning Load(string folder)
    {
        var file = ContentJson.Read<TuningFile>(folder, FileName);
        var site = new ContentSite("content/" + FileName, "dayClock");
        var d = site.Require(file.dayClock, "dayClock");
        float minutes = site.Require(d.fullDayOfRealTimeMinutes, "fullDayOfRealTimeMinutes");
        int open = site.Require(d.shopOpeningHour, "shopOpeningHour");
        int close = site.Require(d.shopClosingHour, "shopClosingHour");
        // Zero is refused and 600 is allowed.
        if (minutes is <= 0f or > 600f) throw site.Fail("fullDayOfRealTimeMinutes", $"must be above 0 and at most 600 real minutes, not {minutes}");
        // An opening hour of 23 passes this line but cannot pass the whole check, since closing
        // must be later and is itself at most 23. The latest usable opening hour is 22.
        if (open is < 0 or > 23) throw site.Fail("shopOpeningHour", $"must be an hour from 0 to 23, not {open}");
        if (close is < 1 or > 23) throw site.Fail("shopClosingHour", $"must be an hour from 1 to 23, not {close}");
        // Opening hours lie within one day: 8 to 20 passes, while 20 to 8 and 8 to 8 are refused.
        if (close <= open) throw site.Fail("shopClosingHour", $"must be after the opening hour ({open}), not {close}");
        return new Tuning
        {
            dayClock = new DayClockTuning(minutes, open, close,
                ColorField(site, d.dayColor, "dayColor"), ColorField(site, d.nightColor, "nightColor"),
                ColorField(site, d.daySky, "daySky"), ColorField(site, d.nightSky, "nightSky")),
        };
    }

    /// <summary>
    /// Only a FormatException is converted, keeping its message and adding the file and field; any
    /// other exception passes through unchanged.
    /// </summary>
    private static Color ColorField(ContentSite site, string? value, string field)
    {
        string text = site.Require(value, field);
        try
        {
            return Color.Hex(text);
        }
        catch (FormatException e)
        {
            throw site.Fail(field, e.Message);
        }
    }

    internal sealed class TuningFile
    {
        public DayClockEntry? dayClock { get; set; }
    }

    /// <summary>
    /// The fields are nullable so that a missing key stays null and Require can report it. A plain
    /// int would read a missing opening hour as 0, which is a valid hour.
    /// </summary>
    internal sealed class DayClockEntry
    {
        public float? fullDayOfRealTimeMinutes { get; set; }
        public int? shopOpeningHour { get; set; }
        public int? shopClosingHour { get; set; }
        public string? dayColor { get; set; }
        public string? nightColor { get; set; }
        public string? daySky { get; set; }
        public string? nightSky { get; set; }
    }
}
