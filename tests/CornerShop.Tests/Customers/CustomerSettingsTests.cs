using System.Text.Json.Nodes;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Tests.Customers;

public sealed class CustomerSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-customers-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static JsonObject Shipped()
    {
        string text = File.ReadAllText(Path.Combine(Application.contentPath, CustomerSettings.FileName));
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

    [Theory]
    [InlineData("population", "inShopCustomerLimit", "0")]
    [InlineData("population", "CheckoutItemsLimit", "13")]
    [InlineData("population", "gender", "11")]
    [InlineData("population", "spawnDelay", "0")]
    [InlineData("figures", "walkSpeed", "-1")]
    [InlineData("figures", "unitsWanted", "[]")]
    [InlineData("figures", "unitsWanted", "[1, 0]")]
    [InlineData("population", "shopCheckTimerDelay", null)]
    public void A_bad_setting_is_refused_naming_the_file_the_record_and_the_field(string record, string field, string? value)
    {
        var json = Shipped();
        var entry = json[record]!.AsObject();
        if (value == null) entry.Remove(field);
        else entry[field] = JsonNode.Parse(value);
        File.WriteAllText(Path.Combine(_folder, CustomerSettings.FileName), json.ToJsonString());

        var e = Assert.Throws<ContentException>(() => CustomerSettings.Load(_folder));
        Assert.Equal("content/" + CustomerSettings.FileName, e.file);
        Assert.Equal(record, e.record);
        Assert.Equal(field, e.field);
    }
}
