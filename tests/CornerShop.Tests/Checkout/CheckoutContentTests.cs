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

    /// <summary>The tightest values each check allows still load, and load as written.</summary>
    [Theory]
    [InlineData(1f, 1, 4, 0.01f)]
    [InlineData(1f, 7, 10, 0.5f)]
    [InlineData(3.5f, 4, 7, 100f)]
    public void Tuning_at_the_edges_of_what_is_allowed_loads_as_written(float factor, int whole, int length, float note)
    {
        File.WriteAllText(Path.Combine(folder, CheckoutTuning.FileName), FormattableString.Invariant($$"""
            { "drawer": { "changeReturnFactor": {{factor}} },
              "cardMachine": { "wholeNumberLimit": {{whole}}, "percisionNumberLimit": 2, "totalLenght": {{length}} },
              "customerNotes": [{{note}}] }
            """));
        var tuning = CheckoutTuning.Load(folder);
        Assert.Equal((factor, whole, 2, length), (tuning.changeReturnFactor, tuning.wholeNumberLimit, tuning.percisionNumberLimit, tuning.totalLenght));
        Assert.Equal(new[] { note }, tuning.customerNotes);
    }

    [Theory]
    [InlineData("\"changeReturnFactor\": 2", "\"changeReturnFactor\": 0.5", "drawer", "changeReturnFactor", "at least 1", "not 0.5")]
    [InlineData("\"percisionNumberLimit\": 2", "\"percisionNumberLimit\": 3", "cardMachine", "percisionNumberLimit", "must be 2", "not 3")]
    [InlineData("\"totalLenght\": 7", "\"totalLenght\": 6", "cardMachine", "totalLenght", "(7), not 6")]
    [InlineData("\"wholeNumberLimit\": 4", "\"wholeNumberLimit\": 0", "cardMachine", "wholeNumberLimit", "1 to 7", "not 0")]
    [InlineData("\"wholeNumberLimit\": 4, \"percisionNumberLimit\": 2, \"totalLenght\": 7", "\"wholeNumberLimit\": 8, \"percisionNumberLimit\": 2, \"totalLenght\": 11", "cardMachine", "wholeNumberLimit", "1 to 7", "not 8")]
    [InlineData("[1, 5, 10, 20]", "[1, 5, -10]", "", "customerNotes[2]", "whole cents", "not -10")]
    [InlineData("[1, 5, 10, 20]", "[1, 0, 10]", "", "customerNotes[1]")]
    [InlineData("[1, 5, 10, 20]", "[1, 2.555]", "", "customerNotes[1]")]
    [InlineData("[1, 5, 10, 20]", "[]", "", "customerNotes", "at least one note")]
    [InlineData("\"drawer\": { \"changeReturnFactor\": 2 },", "", "", "drawer")]
    [InlineData("\"changeReturnFactor\": 2", "", "drawer", "changeReturnFactor")]
    [InlineData("\"wholeNumberLimit\": 4, ", "", "cardMachine", "wholeNumberLimit")]
    [InlineData("\"percisionNumberLimit\": 2, ", "", "cardMachine", "percisionNumberLimit")]
    [InlineData(", \"totalLenght\": 7", "", "cardMachine", "totalLenght")]
    [InlineData("\"cardMachine\": { \"wholeNumberLimit\": 4, \"percisionNumberLimit\": 2, \"totalLenght\": 7 },", "", "", "cardMachine")]
    [InlineData(",\n  \"customerNotes\": [1, 5, 10, 20]", "", "", "customerNotes")]
    public void A_bad_value_is_named_by_file_record_and_field(string from, string to, string record, string field, params string[] says)
    {
        File.WriteAllText(Path.Combine(folder, CheckoutTuning.FileName), Good.Replace(from, to));
        var e = Assert.Throws<ContentException>(() => CheckoutTuning.Load(folder));
        Assert.Equal("content/checkout.json", e.file);
        Assert.Equal(record, e.record);
        Assert.Equal(field, e.field);
        foreach (var part in says) Assert.Contains(part, e.Message);
    }
}
