using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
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

    /// <summary>A figure's cash or card prop, shown and held out for a bill.</summary>
    private static BillingMethod HeldOut(AIController ai, PaymentMethod method, float bill)
    {
        ai.EnsurePaymentProps();
        var prop = ai.paymentMethods[method == PaymentMethod.Cash ? 0 : 1];
        prop.gameObject.SetActive(true);
        prop.BillingDetails(bill);
        return prop;
    }

    public static TheoryData<float, float[], float[], double> CashOffers => new()
    {
        // the bill, the notes carried, every amount that may be handed over, and how often the bill exactly
        { 5f, new[] { 5f, 50f }, new[] { 5f, 50f }, 0.75 },          // a note equal to the bill covers it
        { 12f, new[] { 1f, 12f, 50f }, new[] { 12f, 50f }, 0.667 },  // a short note: the first above the bill
        { 4.2f, new[] { 1f, 5f, 10f, 20f, 50f }, new[] { 4.2f, 5f, 10f, 20f, 50f }, 0.5 },
        { 37f, new[] { 10f }, new[] { 37f, 40f }, 0.5 },             // no note above: multiples of the last
        { 3f, new[] { 0f }, new[] { 3f }, 1.0 },                     // a worthless last note: the bill exactly
        { 3f, Array.Empty<float>(), new[] { 3f }, 1.0 },
    };

    [Theory]
    [MemberData(nameof(CashOffers))]
    public void A_cash_customer_hands_over_the_bill_or_a_note_that_covers_it(float bill, float[] notes, float[] possible, double exactShare)
    {
        var random = new SceneRandom(7);
        const int n = 3000;
        int exact = 0;
        var seen = new HashSet<float>();
        for (int i = 0; i < n; i++)
        {
            float given = BillingMethod.CashOffer(bill, notes, random, secondTutorialCustomer: false);
            Assert.Contains(given, possible);
            seen.Add(given);
            if (given == bill) exact++;
        }
        Assert.Equal(possible.Order(), seen.Order());
        Assert.InRange(exact / (double)n, exactShare - 0.04, exactShare + 0.04);
        Assert.Equal(bill + 10f, BillingMethod.CashOffer(bill, notes, random, secondTutorialCustomer: true));
    }

    public enum Lesson { FirstCustomer, SecondCustomer, LessonDone, TutorialOver }

    [Theory]
    [InlineData(Lesson.FirstCustomer)]
    [InlineData(Lesson.SecondCustomer)]
    [InlineData(Lesson.LessonDone)]
    [InlineData(Lesson.TutorialOver)]
    public void In_the_checkout_lesson_the_first_customer_holds_out_a_card_and_the_second_cash_ten_over_the_bill(Lesson lesson)
    {
        var tutorial = TutorialHandler.instance!;
        ref var saved = ref _shop.shopData.tutorialData;
        saved.isTutorialActive = lesson != Lesson.TutorialOver;
        saved.state = TutorialState.Checkout;
        tutorial.customerCleared = lesson switch { Lesson.FirstCustomer => 0, Lesson.LessonDone => 2, _ => 1 };
        tutorial.checkoutTargetCompleted = lesson == Lesson.LessonDone;
        var ai = _shop.manager.FemaleCustomerPool;
        var methods = new HashSet<PaymentMethod>();
        for (int i = 0; i < 40; i++)
        {
            ai.PayBill(4.2f);
            var prop = Assert.Single(ai.paymentMethods, p => p.isOffered);
            Assert.Equal(AnimationState.payment, ai.currentState);
            methods.Add(prop.paymentMethod);
            if (prop.paymentMethod == PaymentMethod.Cash)
                Assert.Equal(lesson == Lesson.SecondCustomer, prop.cashPaying == 14.2f);
            prop.Withdraw();
            prop.gameObject.SetActive(false);
            ai.SetAnimationState(AnimationState.Idle);
        }
        var expected = lesson switch
        {
            Lesson.FirstCustomer => new[] { PaymentMethod.Card },
            Lesson.SecondCustomer => new[] { PaymentMethod.Cash },
            _ => new[] { PaymentMethod.Cash, PaymentMethod.Card },
        };
        Assert.Equal(expected.Order(), methods.Order());
    }

    [Theory]
    [InlineData(PaymentMethod.Cash)]
    [InlineData(PaymentMethod.Card)]
    public void A_cashier_takes_the_cash_to_give_change_or_charges_the_card_and_the_prop_is_put_away(PaymentMethod method)
    {
        var prop = HeldOut(_shop.manager.FemaleCustomerPool, method, 6.5f);

        prop.PayingCashier();

        Assert.False(prop.gameObject.activeSelf);
        Assert.False(prop.isOffered);
        Assert.All(prop.outline, r => Assert.False(r.outline));
        Assert.Equal(method == PaymentMethod.Card, CardMachine.Instance!.isOpen);
    }

    [Fact]
    public void The_payment_props_are_made_once_hidden_cash_then_card()
    {
        var ai = _shop.manager.MaleCustomerPool;
        ai.EnsurePaymentProps();
        var props = ai.paymentMethods;
        Assert.Equal(new[] { PaymentMethod.Cash, PaymentMethod.Card }, props.Select(p => p.paymentMethod));
        Assert.All(props, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(props, p => Assert.Same(ai.paymentHand ?? ai.transform, p.transform.parent));
        Assert.Equal(CheckoutHandler.instance!.customerNotes, props[0].cashAmount);
        Assert.NotEmpty(props[1].outline);

        ai.EnsurePaymentProps();
        Assert.Equal(props, ai.paymentMethods);
    }

    [Fact]
    public void A_prop_held_out_by_a_figure_that_was_hidden_is_not_the_one_on_offer()
    {
        var card = HeldOut(_shop.manager.FemaleCustomerPool, PaymentMethod.Card, 3f);
        Assert.Same(card, BillingMethod.OfferedIn(_shop.scene));
        card.gameObject.SetActive(false);
        Assert.Null(BillingMethod.OfferedIn(_shop.scene));
    }

    [Fact]
    public void After_paying_the_card_ends_back_in_the_hand_the_bag_is_taken_from_the_counter_and_the_thought_bubble_goes()
    {
        var ai = _shop.manager.FemaleCustomerPool;
        _shop.shopData.playerData.userLevel = 5;
        _shop.manager.NextLiscense = new LicenseDatumRecord { licenseName = "Test", licenseNumber = 2, requiredLevel = 5, items = new[] { ItemType.Salt } };
        // Several payments: the figure keeps one bubble.
        for (int i = 0; i < 60 && (i < 3 || ai.thinking is not { gameObject.activeSelf: true }); i++) ai.BillingStarted();
        var bubble = ai.thinking!;
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Single(ai.transform.children, c => c.name == bubble.gameObject.name);
        var card = HeldOut(ai, PaymentMethod.Card, 3f);
        card.Take();
        // The purchase was bagged on the counter.
        var bag = ai.shoppingBag!;
        bag.SetActive(true);
        bag.transform.SetParent(CheckoutHandler.instance!.transform, worldPositionStays: true);

        ai.StartCoroutine(ai.CustomerCheckOutComplete(false, false));
        _shop.RunFor(1.0f);
        Assert.Same(ai.paymentHand ?? ai.transform, card.transform.parent);
        Assert.Equal(ai.cardLocalPosition, card.transform.localPosition);
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Same(ai.bagParent, bag.transform.parent);
        _shop.RunFor(0.4f);
        Assert.False(bubble.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(CustomerGender.Female, CustomerSounds.Female_Reaction_Bad)]
    [InlineData(CustomerGender.Male, CustomerSounds.Male_Reaction_Bad)]
    public void A_refused_customer_shakes_its_head_and_complains_in_its_own_voice(CustomerGender gender, CustomerSounds heard)
    {
        var ai = gender == CustomerGender.Female ? _shop.manager.FemaleCustomerPool : _shop.manager.MaleCustomerPool;
        int before = _shop.scene.sounds.history.Count(s => s.category == SoundsManager.CustomerCategory);
        ai.ReactAngry(HapticType.Heavy);
        Assert.Equal(AnimationState.No, ai.currentState);
        var reactions = _shop.scene.sounds.history.Where(s => s.category == SoundsManager.CustomerCategory).Skip(before).Select(s => (CustomerSounds)s.value);
        Assert.Equal(new[] { heard }, reactions);
    }

    public enum NoThought { NoLicenceLeft, LicenceWithoutProducts, LevelTooLow }

    [Theory]
    [InlineData(NoThought.NoLicenceLeft)]
    [InlineData(NoThought.LicenceWithoutProducts)]
    [InlineData(NoThought.LevelTooLow)]
    public void Nobody_thinks_of_a_product_when_no_licence_is_left_it_lists_none_or_its_level_is_not_reached(NoThought why)
    {
        var ai = _shop.manager.MaleCustomerPool;
        _shop.shopData.playerData.userLevel = why == NoThought.LevelTooLow ? 4 : 5;
        _shop.manager.NextLiscense = new LicenseDatumRecord
        {
            licenseName = "Test",
            licenseNumber = why == NoThought.NoLicenceLeft ? -1 : 2,
            requiredLevel = 5,
            items = why == NoThought.LicenceWithoutProducts ? Array.Empty<ItemType>() : new[] { ItemType.Salt },
        };
        var thinking = AiThinking.Create(ai.transform, 1.7f);
        for (int i = 0; i < 100; i++) Assert.False(thinking.ShowThinking());
        Assert.False(thinking.gameObject.activeSelf);
        Assert.Equal("", thinking.sprite.text);
    }

    [Theory]
    [InlineData(PaymentMethod.Cash)]
    [InlineData(PaymentMethod.Card)]
    public void The_prop_held_out_is_in_reach_of_a_tap_and_tapping_it_takes_it(PaymentMethod method)
    {
        var prop = HeldOut(_shop.manager.FemaleCustomerPool, method, 6.5f);

        var hits = Physics.RaycastAll(prop.transform.position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 1f, Physics.DefaultRaycastLayers, includeTriggers: true);
        Assert.Contains(hits, h => h.collider.gameObject.GetComponentInParent<BillingMethod>() == prop);
        prop.OnTap();

        Assert.False(prop.isOffered);
        Assert.Equal(method == PaymentMethod.Cash, CurrencyExchanger.instance!.isOpen);
        Assert.Equal(method == PaymentMethod.Card, CardMachine.Instance!.isOpen);
    }
}
