/*
 * Checks how CustomerSettings.Load reads the customer settings file: the shipped copy must load,
 * values at the ends of their ranges must come through unchanged, and bad or missing ones must
 * raise a ContentException that names the place. The tests of altered files share one path:
 * Shipped parses the shipped file into an editable JSON tree, the test changes one field or
 * removes one record, writes the tree to a temporary folder and loads that folder. Since the rest
 * of the file stays as shipped, a refusal points to the one change.
 */
using System.Text.Json.Nodes;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Tests.Customers;

public sealed class CustomerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case writes its settings
    /// file to its own folder and cannot read another's.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-customers-").FullName;

    public void Dispose()
    {
        // A file that is still held open makes the delete throw an IOException. Swallowing it
        // leaves a temporary folder behind instead of failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Parses the file anew on each call, so a test may change the returned tree without affecting
    /// another test or the shipped file.
    /// </summary>
    private static JsonObject Shipped()
    {
        string text = File.ReadAllText(Path.Combine(Application.contentPath, CustomerSettings.FileName));
        // The JSON parser throws on comments by default; skipping them lets the shipped file
        // contain some. The altered copies are written without them.
        return JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
    }

    [Fact]
    public void The_shipped_settings_load_and_leave_the_queue_its_slots()
    {
        var s = CustomerSettings.Load(Application.contentPath);
        Assert.InRange(s.CheckoutItemsLimit, 1, CustomerSettings.CounterSlots);
        Assert.True(s.inShopCustomerLimit >= 1);
        Assert.NotEmpty(s.unitsWanted);
    }

    [Fact]
    public void A_manager_made_without_content_starts_with_the_shipped_settings()
    {
        var shipped = CustomerSettings.Load(Application.contentPath);
        var fallback = CustomerSettings.Fallback;
        Assert.Equal(shipped.unitsWanted, fallback.unitsWanted);
        // A record compares a list member by reference, so two separately made lists with equal
        // entries would count as different. The entries are compared on their own first, then the
        // fallback borrows the shipped list so that this line compares the remaining settings.
        Assert.Equal(shipped, fallback with { unitsWanted = shipped.unitsWanted });
    }

    /// <summary>Each setting's lowest and highest allowed value, and the nearest values beyond them.</summary>
    public static TheoryData<string, string, string, bool> Edges => new()
    {
        // record, field, value, accepted
        { "population", "populationLimit", "0", true }, { "population", "populationLimit", "500", true },
        { "population", "populationLimit", "-1", false }, { "population", "populationLimit", "501", false },
        { "population", "spawnDelay", "0.1", true }, { "population", "spawnDelay", "600", true },
        { "population", "spawnDelay", "0.09", false }, { "population", "spawnDelay", "600.5", false },
        { "population", "inShopCustomerLimit", "1", true }, { "population", "inShopCustomerLimit", "40", true },
        { "population", "inShopCustomerLimit", "41", false },
        { "population", "CheckoutItemsLimit", "1", true }, { "population", "CheckoutItemsLimit", "12", true },
        { "population", "CheckoutItemsLimit", "0", false },
        { "population", "shopCheckTimerDelay", "0.1", true }, { "population", "shopCheckTimerDelay", "600", true },
        { "population", "shopCheckTimerDelay", "601", false },
        { "population", "gender", "0", true }, { "population", "gender", "10", true }, { "population", "gender", "-1", false },
        { "population", "initialFemaleFigures", "0", true }, { "population", "initialFemaleFigures", "200", true },
        { "population", "initialFemaleFigures", "201", false },
        { "population", "initialMaleFigures", "0", true }, { "population", "initialMaleFigures", "200", true },
        { "population", "initialMaleFigures", "-1", false },
        { "figures", "walkSpeed", "0.2", true }, { "figures", "walkSpeed", "6", true }, { "figures", "walkSpeed", "6.1", false },
        { "figures", "turnSpeed", "30", true }, { "figures", "turnSpeed", "2000", true }, { "figures", "turnSpeed", "29", false },
        { "figures", "unitsWanted", "[1, 12]", true }, { "figures", "unitsWanted", "[12, 13]", false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_setting_at_either_end_of_its_range_loads_as_written_and_one_beyond_is_refused(string record, string field, string value, bool accepted)
    {
        var json = Shipped();
        // The text is parsed as JSON, so "0.1" becomes a number and "[1, 12]" an array, just as
        // they would stand in the file.
        json[record]!.AsObject()[field] = JsonNode.Parse(value);
        File.WriteAllText(Path.Combine(_folder, CustomerSettings.FileName), json.ToJsonString());

        if (!accepted)
        {
            var e = Assert.Throws<ContentException>(() => CustomerSettings.Load(_folder));
            Assert.Equal(field, e.field);
            return;
        }
        // The property is looked up by the JSON field's own name, so the two must be spelled
        // alike, including case; otherwise the lookup gives null and the test fails here.
        var loaded = typeof(CustomerSettings).GetProperty(field)!.GetValue(CustomerSettings.Load(_folder));
        // Unit lists are compared entry by entry. Numbers are compared as doubles to four
        // decimals, which absorbs rounding: 0.1 in single precision is about 0.1000000015 as a
        // double.
        if (loaded is IReadOnlyList<int> units) Assert.Equal(JsonNode.Parse(value)!.AsArray().Select(n => (int)n!), units);
        else Assert.Equal(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture), Convert.ToDouble(loaded), 4);
    }

    [Theory]
    // the record, the field, its bad value (null: left out), and what the refusal says is wrong
    [InlineData("population", "inShopCustomerLimit", "0", "must be from 1 to 40, not 0")]
    [InlineData("population", "CheckoutItemsLimit", "13", "must be from 1 to 12, not 13")]
    [InlineData("population", "gender", "11", "must be from 0 to 10, not 11")]
    [InlineData("population", "spawnDelay", "0", "must be from 0.1 to 600, not 0")]
    [InlineData("figures", "walkSpeed", "-1", "must be from 0.2 to 6, not -1")]
    [InlineData("figures", "unitsWanted", "[]", "needs at least one entry")]
    [InlineData("figures", "unitsWanted", "[1, 0]", "entries must be from 1 to 12, not 0")]
    [InlineData("figures", "unitsWanted", null, "is missing")]
    [InlineData("population", "shopCheckTimerDelay", null, "is missing")]
    public void A_bad_setting_is_refused_naming_the_file_the_record_and_the_field(string record, string field, string? value, string problem)
    {
        var json = Shipped();
        var entry = json[record]!.AsObject();
        // A null case removes the key itself, which is what produces "is missing"; any other value
        // replaces the shipped one.
        if (value == null) entry.Remove(field);
        else entry[field] = JsonNode.Parse(value);
        File.WriteAllText(Path.Combine(_folder, CustomerSettings.FileName), json.ToJsonString());

        var e = Assert.Throws<ContentException>(() => CustomerSettings.Load(_folder));
        // The refusal gives the path as "content/" plus the file name, although the file was
        // loaded from the temporary folder.
        Assert.Equal("content/" + CustomerSettings.FileName, e.file);
        Assert.Equal(record, e.record);
        Assert.Equal(field, e.field);
        // The bounds are written in the machine's own number format.
        Assert.Equal(problem.Replace(".", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator), e.problem);
    }

    [Theory]
    [InlineData("population")]
    [InlineData("figures")]
    public void A_file_without_one_of_its_records_is_refused_naming_that_record(string record)
    {
        var json = Shipped();
        json.Remove(record);
        File.WriteAllText(Path.Combine(_folder, CustomerSettings.FileName), json.ToJsonString());

        var e = Assert.Throws<ContentException>(() => CustomerSettings.Load(_folder));
        Assert.Equal(record, e.record);
        // With the whole record gone there is no single field to blame, so the record's name is
        // expected in both places.
        Assert.Equal(record, e.field);
        Assert.Equal("is missing", e.problem);
    }
}
