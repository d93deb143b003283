using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.Tests.Checkout;

public sealed class CashOfferTests
{
    private static HashSet<float> Offers(float bill, float[] notes)
    {
        var seen = new HashSet<float>();
        for (int seed = 1; seed <= 200; seed++)
            seen.Add(BillingMethod.CashOffer(bill, notes, new SceneRandom(seed), secondTutorialCustomer: false));
        return seen;
    }

    public static TheoryData<float, float[], float[]> Cases => new()
    {
        // bill, the customer's notes, every offer that may come
        { 23.40f, new[] { 1f, 5f, 10f, 20f }, new[] { 23.40f, 40f } },      // no note covers it: twice the last note
        { 23.40f, new[] { 1f, 5f, 10f, 50f }, new[] { 23.40f, 50f } },
        { 40f, new[] { 1f, 5f, 10f, 20f }, new[] { 40f } },                 // exactly two of the last note
        { 7.30f, new[] { 1f, 5f, 10f, 20f }, new[] { 7.30f, 10f, 20f } },   // a random note that covers it, else the first above
        { 130.05f, new[] { 20f, 50f }, new[] { 130.05f, 150f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cash_offered_covers_the_bill_with_the_customers_notes(float bill, float[] notes, float[] expected)
    {
        var offers = Offers(bill, notes);
        Assert.Equal(expected.OrderBy(v => v), offers.OrderBy(v => v));
        Assert.All(offers, o => Assert.True(o >= bill));
    }

    [Fact]
    public void The_second_tutorial_customer_offers_the_bill_plus_ten() =>
        Assert.Equal(17.30f, BillingMethod.CashOffer(7.30f, new[] { 1f, 5f }, new SceneRandom(3), secondTutorialCustomer: true));

    [Fact]
    public void A_customer_without_usable_notes_offers_the_exact_bill()
    {
        Assert.Equal(new[] { 12.5f }, Offers(12.5f, Array.Empty<float>()));
        Assert.Equal(new[] { 12.5f }, Offers(12.5f, new[] { 0f })); // a zero note must not loop for ever
    }
}
