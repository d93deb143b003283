using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Tests.Checkout;

public sealed class CheckoutContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cornershop-checkout-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string Good = """
        { "drawer": { "changeReturnFactor": 2 },
          "cardMachine": { "wholeNumberLimit": 4, "percisionNumberLimit": 2, "totalLenght": 7 },
          "customerNotes": [1, 5, 10, 20] }
        """;

    [Fact]
    public void The_shipped_file_loads()
    {
        var tuning = CheckoutTuning.Load(Application.contentPath);
        Assert.True(tuning.changeReturnFactor >= 1f);
        Assert.Equal(2, tuning.percisionNumberLimit);
        Assert.NotEmpty(tuning.customerNotes);
    }

    [Theory]
    [InlineData("\"changeReturnFactor\": 2", "\"changeReturnFactor\": 0.5", "drawer", "changeReturnFactor")]
    [InlineData("\"percisionNumberLimit\": 2", "\"percisionNumberLimit\": 3", "cardMachine", "percisionNumberLimit")]
    [InlineData("\"totalLenght\": 7", "\"totalLenght\": 6", "cardMachine", "totalLenght")]
    [InlineData("\"wholeNumberLimit\": 4", "\"wholeNumberLimit\": 0", "cardMachine", "wholeNumberLimit")]
    [InlineData("[1, 5, 10, 20]", "[1, 0, 10]", "", "customerNotes[1]")]
    [InlineData("[1, 5, 10, 20]", "[1, 2.555]", "", "customerNotes[1]")]
    [InlineData("[1, 5, 10, 20]", "[]", "", "customerNotes")]
    [InlineData("\"drawer\": { \"changeReturnFactor\": 2 },", "", "", "drawer")]
    public void A_bad_value_is_named_by_file_record_and_field(string from, string to, string record, string field)
    {
        File.WriteAllText(Path.Combine(folder, CheckoutTuning.FileName), Good.Replace(from, to));
        var e = Assert.Throws<ContentException>(() => CheckoutTuning.Load(folder));
        Assert.Equal("content/checkout.json", e.file);
        Assert.Equal(record, e.record);
        Assert.Equal(field, e.field);
    }
}
