/*
 * Holds the tuning numbers for customers and turns a JSON file into a checked, init-only record.
 * Load reads the file into nullable entry classes, then passes each value through Whole, Seconds
 * or Range, which demand its presence and check its limits. Each section has its own ContentSite,
 * so a failure is raised against the section and field it concerns. A new setting therefore needs
 * a property here, a nullable twin in an entry class and a line in Load.
 */
using CornerShop.Data;

namespace CornerShop.Customers;

/// <summary>
/// The customers' scene settings, read from <c>content/customers.json</c> and checked at load. The scene always
/// takes them from there; <see cref="Fallback"/> (the defaults below, kept equal to the shipped file) is only what a
/// manager or a figure made without content starts with.
/// </summary>
public sealed record CustomerSettings
{
    public const string FileName = "customers.json";

    /// <summary>The settings of a manager or figure made without content.</summary>
    public static readonly CustomerSettings Fallback = new();

    /// <summary>
    /// Load assigns every one of these properties, so a default never fills in for a field left out
    /// of the file.
    /// </summary>
    public int populationLimit { get; init; } = 8;
    public float spawnDelay { get; init; } = 9f;
    public int inShopCustomerLimit { get; init; } = 4;
    public int CheckoutItemsLimit { get; init; } = 8;
    public float shopCheckTimerDelay { get; init; } = 4f;
    public int gender { get; init; } = 7;
    public int initialFemaleFigures { get; init; } = 20;
    public int initialMaleFigures { get; init; } = 8;
    public float walkSpeed { get; init; } = 1.4f;
    public float turnSpeed { get; init; } = 420f;
    /// <summary>
    /// Repeats act as weights: an even draw from these seven entries gives 1 four times in seven, 2
    /// twice and 3 once.
    /// </summary>
    public IReadOnlyList<int> unitsWanted { get; init; } = new[] { 1, 1, 1, 1, 2, 2, 3 };

    /// <summary>The counter's room for products bounds <see cref="CheckoutItemsLimit"/>.</summary>
    public const int CounterSlots = 12;

    public static CustomerSettings Load(string folder)
    {
        var file = ContentJson.Read<SettingsFile>(folder, FileName);
        var pop = new ContentSite("content/" + FileName, "population");
        var p = pop.Require(file.population, "population");
        var fig = new ContentSite("content/" + FileName, "figures");
        var f = fig.Require(file.figures, "figures");
        // Initializers run from top to bottom, so the first bad field ends the load and later ones
        // go unreported.
        var s = new CustomerSettings
        {
            populationLimit = Whole(pop, p.populationLimit, "populationLimit", 0, 500),
            spawnDelay = Seconds(pop, p.spawnDelay, "spawnDelay"),
            inShopCustomerLimit = Whole(pop, p.inShopCustomerLimit, "inShopCustomerLimit", 1, 40),
            CheckoutItemsLimit = Whole(pop, p.CheckoutItemsLimit, "CheckoutItemsLimit", 1, CounterSlots),
            shopCheckTimerDelay = Seconds(pop, p.shopCheckTimerDelay, "shopCheckTimerDelay"),
            gender = Whole(pop, p.gender, "gender", 0, 10),
            initialFemaleFigures = Whole(pop, p.initialFemaleFigures, "initialFemaleFigures", 0, 200),
            initialMaleFigures = Whole(pop, p.initialMaleFigures, "initialMaleFigures", 0, 200),
            walkSpeed = Range(fig, f.walkSpeed, "walkSpeed", 0.2f, 6f),
            turnSpeed = Range(fig, f.turnSpeed, "turnSpeed", 30f, 2000f),
            unitsWanted = fig.Require(f.unitsWanted, "unitsWanted"),
        };
        // An empty list would pass the loop below unnoticed, as there would be no entry to reject.
        if (s.unitsWanted.Count == 0) throw fig.Fail("unitsWanted", "needs at least one entry");
        foreach (int u in s.unitsWanted)
            if (u is < 1 or > CounterSlots) throw fig.Fail("unitsWanted", $"entries must be from 1 to {CounterSlots}, not {u}");
        return s;
    }

    /// <summary>
    /// Both bounds are inclusive: with 1 to 12, a value of 12 passes and 13 throws.
    /// </summary>
    private static int Whole(ContentSite site, int? value, string field, int min, int max)
    {
        int v = site.Require(value, field);
        if (v < min || v > max) throw site.Fail(field, $"must be from {min} to {max}, not {v}");
        return v;
    }

    /// <summary>
    /// The lower bound of 0.1 rules out zero and negative delays.
    /// </summary>
    private static float Seconds(ContentSite site, float? value, string field) => Range(site, value, field, 0.1f, 600f);

    private static float Range(ContentSite site, float? value, string field, float min, float max)
    {
        float v = site.Require(value, field);
        // The negated test also rejects NaN, for which every comparison is false; v < min || v >
        // max would let it through.
        if (!(v >= min && v <= max)) throw site.Fail(field, $"must be from {min} to {max}, not {v}");
        return v;
    }

    internal sealed class SettingsFile
    {
        public PopulationEntry? population { get; set; }
        public FiguresEntry? figures { get; set; }
    }

    internal sealed class PopulationEntry
    {
        /// <summary>
        /// Nullable, because 0 is a legal limit: a plain int would make a missing field look like a
        /// deliberate zero.
        /// </summary>
        public int? populationLimit { get; set; }
        public float? spawnDelay { get; set; }
        public int? inShopCustomerLimit { get; set; }
        public int? CheckoutItemsLimit { get; set; }
        public float? shopCheckTimerDelay { get; set; }
        public int? gender { get; set; }
        public int? initialFemaleFigures { get; set; }
        public int? initialMaleFigures { get; set; }
    }

    internal sealed class FiguresEntry
    {
        public float? walkSpeed { get; set; }
        public float? turnSpeed { get; set; }
        public int[]? unitsWanted { get; set; }
    }
}
