using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.UI;

namespace CornerShop.Tests.Customers;

/// <summary>What a customer at the counter holds out, what it thinks of, and how it reacts once it has paid.</summary>
public sealed class CustomerPaymentTests : IDisposable
{
    private readonly CustomerShop _shop = new();

    public void Dispose() => _shop.Dispose();

    [Fact]
    public void Customers_pay_by_card_or_cash_at_even_odds_holding_out_only_that_prop_with_enough_cash()
    {
        var ai = _shop.manager.FemaleCustomerPool;
        const int bills = 600;
        int cash = 0;
        for (int i = 0; i < bills; i++)
        {
            float bill = 3.15f + i % 7;
            ai.PayBill(bill);
            var offered = ai.paymentMethods.Where(p => p.isOffered).ToList();
            var prop = Assert.Single(offered);
            Assert.Equal(AnimationState.payment, ai.currentState);
            if (prop.paymentMethod == PaymentMethod.Cash)
            {
                cash++;
                Assert.Same(ai.paymentMethods[0], prop);
                Assert.True(prop.cashPaying >= bill, $"offered {prop.cashPaying} for a bill of {bill}");
            }
            else Assert.Same(ai.paymentMethods[1], prop);
            prop.Withdraw();
            prop.gameObject.SetActive(false);
            ai.SetAnimationState(AnimationState.Idle);
        }
        Assert.InRange(cash / (double)bills, 0.44, 0.56);
    }

    [Fact]
    public void With_a_cashier_at_the_counter_card_and_cash_come_at_even_odds_and_nothing_waits_for_a_tap()
    {
        var ai = _shop.manager.FemaleCustomerPool;
        ai.EnsurePaymentProps();
        CheckoutHandler.instance!.cashierActive = true;
        var notes = ai.paymentMethods[0];
        const int bills = 600;
        int cash = 0;
        for (int i = 0; i < bills; i++)
        {
            notes.cashPaying = -1f;
            ai.PayBill(4.20f);
            Assert.All(ai.paymentMethods, p => Assert.False(p.isOffered));
            Assert.All(ai.paymentMethods, p => Assert.False(p.gameObject.activeSelf));
            Assert.Equal(AnimationState.payment, ai.currentState);
            if (notes.cashPaying >= 4.20f) cash++;
            ai.SetAnimationState(AnimationState.Idle);
        }
        Assert.InRange(cash / (double)bills, 0.44, 0.56);
    }

    [Fact]
    public void About_four_customers_in_ten_think_of_a_product_of_the_next_licence()
    {
        var ai = _shop.manager.MaleCustomerPool;
        _shop.shopData.playerData.userLevel = 5;
        _shop.manager.NextLiscense = new LicenseDatumRecord
        {
            licenseName = "Test", licenseNumber = 2, requiredLevel = 5, items = new[] { ItemType.Salt },
        };
        var thinking = AiThinking.Create(ai.transform, 1.7f);
        const int tries = 1000;
        int shown = 0;
        for (int i = 0; i < tries; i++)
        {
            bool thought = thinking.ShowThinking();
            Assert.Equal(thought, thinking.gameObject.activeSelf);
            if (!thought) continue;
            shown++;
            Assert.Equal(ItemType.Salt, thinking.shownItem);
            Assert.Equal(_shop.data.GetItemPricingData(ItemType.Salt).itemName, thinking.sprite.text);
            thinking.gameObject.SetActive(false);
        }
        Assert.InRange(shown / (double)tries, 0.35, 0.45);
    }

    public static TheoryData<CustomerGender, bool, bool, bool, string[], string?, CustomerSounds, float> Reactions => new()
    {
        // gender, change handed out, more change than due, a cashier at the counter: the gestures, the face, the
        // reaction heard, and the seconds until the customer walks away
        { CustomerGender.Female, false, false, false, Array.Empty<string>(), null, CustomerSounds.Female_Reaction_Normal, 0.3f },
        { CustomerGender.Male, true, false, false, new[] { "CollectCash" }, null, CustomerSounds.Male_Reaction_Normal, 1.6f },
        { CustomerGender.Female, true, true, false, new[] { "CollectCash", "Hurrah" }, "FemaleHappy", CustomerSounds.Female_Reaction_Good, 2.8f },
        { CustomerGender.Male, true, true, false, new[] { "CollectCash", "Hurrah" }, "Happy", CustomerSounds.Male_Reaction_Good, 2.8f },
        { CustomerGender.Male, false, false, true, new[] { "HandReturn" }, null, CustomerSounds.Male_Reaction_Normal, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_paid_customer_puts_its_card_away_picks_up_its_change_cheers_when_given_more_and_leaves(
        CustomerGender gender, bool changeHandedOut, bool givenMore, bool cashier, string[] gestures, string? face, CustomerSounds heard, float leavesAfter)
    {
        var ai = gender == CustomerGender.Female ? _shop.manager.FemaleCustomerPool : _shop.manager.MaleCustomerPool;
        ai.EnsurePaymentProps();
        var card = ai.paymentMethods[1];
        // The card was tapped and flown onto the card machine.
        card.gameObject.SetActive(true);
        card.animateOnce = true;
        card.transform.SetParent(CheckoutHandler.instance!.cardMachine, worldPositionStays: true);
        CheckoutHandler.instance.cashierActive = cashier;
        var body = new List<string>();
        var faces = new List<string>();
        ai.animator.TriggerSet += body.Add;
        ai.skinAnimator!.TriggerSet += faces.Add;
        int served = _shop.data.CustomerServerd;
        int heardBefore = _shop.scene.sounds.history.Count(s => s.category == SoundsManager.CustomerCategory);

        ai.StartCoroutine(ai.CustomerCheckOutComplete(changeHandedOut, givenMore));

        Assert.False(card.gameObject.activeSelf);
        Assert.False(card.animateOnce);
        Assert.Same(ai.paymentHand ?? ai.transform, card.transform.parent);
        Assert.Equal(ai.cardLocalPosition, card.transform.localPosition);
        _shop.RunFor(leavesAfter - 0.1f);
        Assert.NotEqual(AiCurrAction.HideOut, ai.currAction);
        Assert.Equal(served, _shop.data.CustomerServerd);
        _shop.RunFor(0.2f);
        Assert.Equal(AiCurrAction.HideOut, ai.currAction);
        Assert.Equal(served + 1, _shop.data.CustomerServerd);

        Assert.Equal(gestures, body);
        Assert.Equal(face == null ? Array.Empty<string>() : new[] { face }, faces.Where(f => f.Contains("Happy")));
        var reactions = _shop.scene.sounds.history.Where(s => s.category == SoundsManager.CustomerCategory).Skip(heardBefore).Select(s => (CustomerSounds)s.value);
        Assert.Equal(new[] { heard }, reactions);
    }

    public enum Held { Cash, Card, NothingOffered }

    [Theory]
    [InlineData(Held.Cash)]
    [InlineData(Held.Card)]
    [InlineData(Held.NothingOffered)]
    public void Taking_the_offered_prop_opens_the_drawer_with_the_cash_to_the_cent_or_the_card_machine(Held held)
    {
        var ai = _shop.manager.FemaleCustomerPool;
        ai.EnsurePaymentProps();
        var prop = ai.paymentMethods[held == Held.Cash ? 0 : 1];
        if (held != Held.NothingOffered)
        {
            prop.gameObject.SetActive(true);
            prop.BillingDetails(6.5f);
            Assert.True(prop.isOffered);
            Assert.All(prop.outline, r => Assert.True(r.outline));
        }
        prop.cashPaying = 7.004f;

        prop.Take();

        var drawer = CurrencyExchanger.instance!;
        Assert.Equal(held == Held.Cash, drawer.isOpen);
        if (held == Held.Cash) Assert.Equal(7.00f, drawer.amountRecived);
        Assert.Equal(held == Held.Card, CardMachine.Instance!.isOpen);
        Assert.False(prop.isOffered);
        Assert.Null(BillingMethod.OfferedIn(_shop.scene));
        Assert.All(prop.outline, r => Assert.False(r.outline));
        if (held == Held.Cash) Assert.False(prop.gameObject.activeSelf);
        if (held == Held.Card)
        {
            _shop.RunFor(0.6f);
            Assert.Same(CheckoutHandler.instance!.cardMachine, prop.transform.parent);
        }
    }
}
