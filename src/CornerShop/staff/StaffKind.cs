/*
 * Turns the staff JSON into two range-checked, immutable records, one per role. Load reads the raw
 * file into nullable entries, and Common builds the values both roles share. Load then adds each
 * role's own values to a copy of that record. Values pass through the small checkers at the
 * bottom, which throw an error built by the ContentSite for that record, so the first bad value
 * ends the load.
 */
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Staff;

/// <summary>
/// One kind of hired help, read-only: how it walks, the colours it wears at work, and the services card that
/// unlocks it. The cashier's and the restocker's own values sit beside the shared ones.
/// </summary>
public sealed record StaffKind
{
    public required string displayName { get; init; }
    public float walkSpeed { get; init; }
    /// <summary>The apron or uniform worn on duty.</summary>
    public Color uniform { get; init; }
    public Color nameTag { get; init; }
    /// <summary>Shop level from which the services card can be bought.</summary>
    public int unlockLevel { get; init; }
    public int unlockPrice { get; init; }
    /// <summary>The card's price is power; else cash.</summary>
    public bool pricedInPower { get; init; }
    // ---- the cashier ----
    public int hirePower { get; init; }
    /// <summary>
    /// Stays 0 on the restocker's record, as do the other cashier values; the restocker's own
    /// values likewise stay 0 on the cashier's.
    /// </summary>
    public int applicants { get; init; }
    public float applicantDelay { get; init; }
    // ---- the restocker ----
    public float moveSpeed { get; init; }
    public float emptyCheckTimer { get; init; }
    public float straightWalkRange { get; init; }
}

/// <summary>The kinds of hired help, read from <c>content/staff.json</c> and checked at load.</summary>
public sealed record StaffKinds(StaffKind cashier, StaffKind restocker)
{
    public const string FileName = "staff.json";

    public static StaffKinds Load(string folder)
    {
        var file = ContentJson.Read<StaffFile>(folder, FileName);
        var top = new ContentSite("content/" + FileName, "");
        var c = Common(top.Require(file.cashier, "cashier"), "cashier", out var cs);
        var r = Common(top.Require(file.restocker, "restocker"), "restocker", out var rs);
        // The copy keeps the shared values from Common. Common must run first, because it also
        // hands back the site that these checks report to.
        c = c with
        {
            hirePower = Whole(cs, file.cashier!.hirePower, "hirePower", 0, 10_000),
            applicants = Whole(cs, file.cashier.applicants, "applicants", 1, 3),
            applicantDelay = Range(cs, file.cashier.applicantDelay, "applicantDelay", 0f, 60f),
        };
        // Cashier-only values written under the restocker in the file are not copied or checked
        // here.
        r = r with
        {
            moveSpeed = Range(rs, file.restocker!.moveSpeed, "moveSpeed", 0.2f, 6f),
            emptyCheckTimer = Range(rs, file.restocker.emptyCheckTimer, "emptyCheckTimer", 0.5f, 120f),
            straightWalkRange = Range(rs, file.restocker.straightWalkRange, "straightWalkRange", 0f, 50f),
        };
        return new StaffKinds(c, r);
    }

    /// <summary>
    /// The site goes back to the caller so that role-specific errors name the same record as the
    /// shared ones.
    /// </summary>
    private static StaffKind Common(Entry e, string record, out ContentSite site)
    {
        site = new ContentSite("content/" + FileName, record);
        string name = site.Require(e.displayName, "displayName");
        if (string.IsNullOrWhiteSpace(name)) throw site.Fail("displayName", "must not be blank");
        return new StaffKind
        {
            displayName = name,
            walkSpeed = Range(site, e.walkSpeed, "walkSpeed", 0.2f, 6f),
            uniform = Hex(site, e.uniform, "uniform"),
            nameTag = Hex(site, e.nameTag, "nameTag"),
            unlockLevel = Whole(site, e.unlockLevel, "unlockLevel", 0, 1000),
            unlockPrice = Whole(site, e.unlockPrice, "unlockPrice", 0, 1_000_000),
            pricedInPower = site.Require(e.pricedInPower, "pricedInPower"),
        };
    }

    private static Color Hex(ContentSite site, string? value, string field)
    {
        string text = site.Require(value, field);
        // A malformed colour is rethrown as a content error that names the field and keeps the
        // parser's message.
        try { return Color.Hex(text); }
        catch (FormatException e) { throw site.Fail(field, e.Message); }
    }

    private static int Whole(ContentSite site, int? value, string field, int min, int max)
    {
        int v = site.Require(value, field);
        // Both ends are allowed: for applicants, 1 and 3 pass while 0 and 4 throw.
        if (v < min || v > max) throw site.Fail(field, $"must be from {min} to {max}, not {v}");
        return v;
    }

    private static float Range(ContentSite site, float? value, string field, float min, float max)
    {
        float v = site.Require(value, field);
        // The negated test also rejects NaN, for which every comparison is false; testing v < min
        // || v > max would let it through.
        if (!(v >= min && v <= max)) throw site.Fail(field, $"must be from {min} to {max}, not {v}");
        return v;
    }

    private sealed class StaffFile
    {
        public Entry? cashier { get; set; }
        public Entry? restocker { get; set; }
    }

    /// <summary>
    /// One shape serves both roles. The fields are nullable so that a missing value differs from a
    /// real 0, which is valid for unlockPrice, for example.
    /// </summary>
    private sealed class Entry
    {
        public string? displayName { get; set; }
        public float? walkSpeed { get; set; }
        public string? uniform { get; set; }
        public string? nameTag { get; set; }
        public int? unlockLevel { get; set; }
        public int? unlockPrice { get; set; }
        public bool? pricedInPower { get; set; }
        public int? hirePower { get; set; }
        public int? applicants { get; set; }
        public float? applicantDelay { get; set; }
        public float? moveSpeed { get; set; }
        public float? emptyCheckTimer { get; set; }
        public float? straightWalkRange { get; set; }
    }
}
