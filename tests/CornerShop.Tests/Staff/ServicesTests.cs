/*
 * Checks the two service cards in the shop terminal, through which the player buys the cashier and
 * the restocker, and what a purchase does to the saved shop data. The constructor finds both cards
 * in the scene, and each test sets level, cash, power or hour directly in that data.
 * SetCardButton, or opening the services panel, then makes a card redraw itself from the data, and
 * a press on the card buys or refuses. The cashier is paid for with cash and the restocker with
 * power. Prices and unlock levels are read from the loaded staff kinds, so the tests follow the
 * content.
 */
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Staff;
using CornerShop.Tests.Customers;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Staff;

/// <summary>The services cards of the cashier and the restocker: locked, buyable, refused, owned, dismissed.</summary>
public sealed class ServicesTests : IDisposable
{
    private readonly CustomerShop shop = new();
    /// <summary>
    /// Loaded from the game's content so that expected prices, levels and applicant numbers come
    /// from the data and not from figures repeated here.
    /// </summary>
    private readonly StaffKinds kinds = StaffKinds.Load(Application.contentPath);
    private readonly ServicesButtonHandler cashierCard, restockerCard;

    public ServicesTests()
    {
        // The cards sit in the shop terminal's services panel.
        var cards = shop.scene.FindAll<ServicesButtonHandler>(includeInactive: true);
        // Single throws unless exactly one card matches, so a missing or doubled cashier card
        // stops every test in the constructor.
        cashierCard = cards.Single(c => c.isCashier);
        restockerCard = cards.Single(c => c.isRestocker);
        Assert.True(cashierCard.card!.IsDescendantOf(UIManager.instance!.shopHandler!.servicesParent!));
    }

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Returns a reference, so assignments through it change the shop's own data and not a copy.
    /// </summary>
    private ref ShopData data => ref shop.shopData;

    [Fact]
    public void A_card_waits_for_its_level_then_shows_its_price()
    {
        // One level short of the unlock level is the nearest value that must still be locked; the
        // same test then raises it by one to reach the boundary.
        data.playerData.userLevel = kinds.restocker.unlockLevel - 1;
        restockerCard.SetCardButton();
        Assert.True(restockerCard.unlockAtLevelBtn.activeSelf);
        Assert.False(restockerCard.purchaseBtn.activeSelf);
        Assert.Equal("Shop Lvl " + kinds.restocker.unlockLevel, restockerCard.unlockLvlText.text);
        // Plenty of power is given before the press, so the level is what must stop the purchase.
        data.playerData.userEnergy = 1000;
        restockerCard.OnCLickButton();
        Assert.False(data.resockerUnlocked);

        data.playerData.userLevel = kinds.restocker.unlockLevel;
        restockerCard.SetCardButton();
        Assert.True(restockerCard.purchaseBtn.activeSelf);
        Assert.False(restockerCard.unlockAtLevelBtn.activeSelf);
        // A power price is a bare number, a cash price has the dollar sign.
        Assert.Equal(kinds.restocker.unlockPrice.ToString(), restockerCard.unlockPrice.text);
        cashierCard.SetCardButton();
        Assert.Equal("$" + kinds.cashier.unlockPrice, cashierCard.unlockPrice.text);
    }

    /// <summary>Which footer the card shows: exactly one of buy, the level it waits for, or owned.</summary>
    private static string Footer(ServicesButtonHandler card) => string.Join("+", new[]
    {
        card.purchaseBtn.activeSelf ? "buy" : null, card.unlockAtLevelBtn.activeSelf ? "level" : null, card.ownedBtn.activeSelf ? "owned" : null,
    }.Where(f => f != null));

    [Fact]
    public void The_restocker_card_shows_one_footer_through_locked_owned_dismissed_and_bought()
    {
        // The same low level is kept through the hiring and the dismissal below, which shows that
        // ownership outranks the level and that the level counts again afterwards.
        data.playerData.userLevel = kinds.restocker.unlockLevel - 1;
        restockerCard.SetCardButton();
        Assert.Equal("level", Footer(restockerCard));
        // A restocker hired in the saved game shows as owned, whatever the level.
        data.resockerUnlocked = data.isRestockerHired = true;
        restockerCard.SetCardButton();
        Assert.Equal("owned", Footer(restockerCard));
        Assert.True(restockerCard.fireBtn!.activeSelf);
        restockerCard.OnClickFire();
        // Dismissed while still one level short, the card goes back to waiting for its level and
        // does not offer the service for sale.
        Assert.Equal("level", Footer(restockerCard));
        Assert.False(restockerCard.fireBtn.activeSelf);

        data.playerData.userLevel = kinds.restocker.unlockLevel;
        // Exactly the price, so the purchase must succeed with nothing to spare.
        data.playerData.userEnergy = kinds.restocker.unlockPrice;
        restockerCard.SetCardButton();
        Assert.Equal("buy", Footer(restockerCard));
        // The tracker is static and keeps earlier events, so it is emptied first; Assert.Single
        // then counts this purchase alone.
        CornerShop.Monetization.EventsTracker.Clear();
        restockerCard.OnCLickButton();
        Assert.Equal("owned", Footer(restockerCard));
        Assert.Single(CornerShop.Monetization.EventsTracker.recentEvents, e => e.name == "servicePurchased");
        // The cashier card is not owned by the restocker's flags.
        cashierCard.SetCardButton();
        Assert.NotEqual("owned", Footer(cashierCard));
    }

    [Fact]
    public void A_card_shows_the_level_reached_since_it_was_last_seen_when_the_services_panel_opens()
    {
        data.playerData.userLevel = kinds.restocker.unlockLevel - 1;
        var terminal = UIManager.instance!.shopHandler!;
        terminal.OpenShopPanel(CornerShop.Shop.ShopHandler.ServicesPanel);
        // A short run gives the opened panel time to refresh its cards; this test does not call
        // SetCardButton itself.
        shop.RunFor(0.1f);
        Assert.True(restockerCard.unlockAtLevelBtn.activeSelf);
        terminal.CloseShopPanel();
        shop.RunFor(0.1f);

        // The level rises while the panel is closed, so only opening it again can bring the card
        // up to date.
        data.playerData.userLevel = kinds.restocker.unlockLevel;
        terminal.OpenShopPanel(CornerShop.Shop.ShopHandler.ServicesPanel);
        shop.RunFor(0.1f);
        Assert.True(restockerCard.purchaseBtn.activeSelf, "the card still waits for a level the shop has reached");
        Assert.False(restockerCard.unlockAtLevelBtn.activeSelf);
    }

    [Theory]
    [InlineData(true, ServicesButtonHandler.NotEnoughCash)]
    [InlineData(false, ServicesButtonHandler.NotEnoughPower)]
    public void Buying_without_enough_cash_or_power_shows_the_prompt_and_changes_nothing(bool cashier, string prompt)
    {
        var card = cashier ? cashierCard : restockerCard;
        // Level 50 lifts the level lock for both cards, which leaves the missing money as the
        // reason for the refusal.
        data.playerData.userLevel = 50;
        // The cashier case is one cent short of cash with 1000 power in hand; the restocker case
        // has 1000 cash but is one power short. Plenty of the other currency must not help.
        data.playerData.userCash = cashier ? kinds.cashier.unlockPrice - 0.01f : 1000f;
        data.playerData.userEnergy = cashier ? 1000 : kinds.restocker.unlockPrice - 1;
        card.SetCardButton();
        // The tuple copies the values as they are now, so the later comparison is by value and
        // shows any change to money, expenses or flags.
        var before = (data.playerData.userCash, data.playerData.userEnergy, data.dayStats.otherExpense, data.cashierUnlocked, data.resockerUnlocked, data.isRestockerHired);
        string? shown = null;
        UIManager.instance!.PromptShown += (text, _) => shown = text;

        card.OnCLickButton();

        Assert.Equal(prompt, shown);
        // A second press at once says it again.
        shown = null;
        card.OnCLickButton();
        Assert.Equal(prompt, shown);
        Assert.Equal(before, (data.playerData.userCash, data.playerData.userEnergy, data.dayStats.otherExpense, data.cashierUnlocked, data.resockerUnlocked, data.isRestockerHired));
        Assert.True(card.purchaseBtn.activeSelf);
        Assert.Null(shop.manager.currRestocker);
        // Applicants take a while to appear after a purchase, so time has to pass before an empty
        // list means that none are coming.
        shop.RunFor(15f);
        Assert.Empty(shop.manager.cashiers);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(19, false)] // within the last hour: the applicants come with the next day
    public void Buying_the_cashier_service_for_cash_books_the_expense_and_brings_applicants(int hour, bool comeNow)
    {
        // The level is set to exactly the unlock level, the lowest at which the card may be
        // bought.
        data.playerData.userLevel = kinds.cashier.unlockLevel;
        data.playerData.userCash = kinds.cashier.unlockPrice; // exactly the price is enough
        data.dayStats.hours = hour;
        UIManager.instance!.shopHandler!.OpenShopPanel(CornerShop.Shop.ShopHandler.ServicesPanel);
        // The card is pressed through its button here, so the panel is opened and given a moment
        // to refresh before the click.
        shop.RunFor(0.1f);
        cashierCard.purchaseBtn.Click();
        Assert.True(data.cashierUnlocked);
        Assert.Equal(0f, data.playerData.userCash);
        Assert.Equal(kinds.cashier.unlockPrice, data.dayStats.otherExpense);
        Assert.True(cashierCard.owned && cashierCard.ownedBtn.activeSelf && !cashierCard.purchaseBtn.activeSelf);
        Assert.False(cashierCard.unlockPrice.activeSelf);
        // Waits for the exact number of applicants the content asks for, and fails if they have
        // not all come within 30 seconds.
        if (comeNow) Assert.True(shop.RunUntil(() => shop.manager.cashiers.Count == kinds.cashier.applicants, 30f));
        else
        {
            shop.RunFor(15f);
            Assert.Empty(shop.manager.cashiers);
        }
    }

    /// <summary>
    /// The cases agree on one rule: the restocker comes at once while the hour is below closing
    /// minus one. With closing at 20, hour 18 is below 19 and he comes, hour 19 is not; with
    /// closing at 22, hour 19 is below 21.
    /// </summary>
    [Theory]
    [InlineData(10, true, 20)]
    [InlineData(18, true, 20)]
    [InlineData(19, false, 20)]
    [InlineData(19, true, 22)] // the last hour is the clock's own: a shop closing at 22 still has two hours left
    public void The_restocker_bought_late_in_the_day_is_owned_but_comes_only_the_next_day(int hour, bool comesNow, int closing)
    {
        // Set before the purchase, because the decision to come today or tomorrow is made against
        // the clock's closing hour at that moment.
        shop.clock.shopClosingHour = closing;
        data.playerData.userLevel = kinds.restocker.unlockLevel;
        data.playerData.userEnergy = kinds.restocker.unlockPrice;
        data.dayStats.hours = hour;
        restockerCard.SetCardButton();
        restockerCard.OnCLickButton();
        // Ownership is recorded in both cases, whether or not the restocker turns up today.
        Assert.True(data.resockerUnlocked && data.isRestockerHired);
        Assert.Equal(0, data.playerData.userEnergy);
        Assert.True(restockerCard.owned);
        Assert.Equal(comesNow, shop.manager.currRestocker != null);

        // Pressing buy on the owned card charges nothing more.
        data.playerData.userEnergy = 1000;
        CornerShop.Monetization.EventsTracker.Clear();
        // Power has been topped up to 1000 first, so a second charge would be affordable and would
        // show in the balance.
        restockerCard.OnCLickButton();
        Assert.Equal(1000, data.playerData.userEnergy);
        Assert.DoesNotContain(CornerShop.Monetization.EventsTracker.recentEvents, e => e.name == "servicePurchased");
    }

    [Fact]
    public void Dismissing_the_restocker_makes_the_card_buyable_again_and_an_idle_one_leaves_at_closing()
    {
        data.playerData.userLevel = kinds.restocker.unlockLevel;
        data.playerData.userEnergy = kinds.restocker.unlockPrice;
        data.dayStats.hours = 9;
        restockerCard.SetCardButton();
        restockerCard.OnCLickButton();
        var r = (Restocker)shop.manager.currRestocker!;
        // The dismissal below is meant for a restocker already at work, so the test waits until he
        // is on duty.
        Assert.True(shop.RunUntil(() => r.onduty, 90f));
        Assert.True(restockerCard.fireBtn!.activeSelf);
        // The owned mark and the dismiss button share the card's footer side by side.
        UIManager.instance!.shopHandler!.OpenShopPanel(CornerShop.Shop.ShopHandler.ServicesPanel);
        // Finds the canvas whose element tree contains the card, since that is the one whose
        // layout places it.
        var canvas = shop.scene.FindAll<Canvas>().First(c => restockerCard.card!.IsDescendantOf(c.ui.root));
        // Rectangles are worked out by the layout pass, so it must run before any of them are
        // compared.
        canvas.ui.Layout();
        Rect mark = restockerCard.ownedBtn.rect, dismiss = restockerCard.fireBtn.rect, card = restockerCard.card!.rect;
        Assert.True(mark.xMax <= dismiss.x, $"the owned mark {mark} runs under the dismiss button {dismiss}");
        Assert.True(mark.x >= card.x && dismiss.xMax <= card.xMax, $"the footer {mark} {dismiss} leaves the card {card}");

        restockerCard.fireBtn.Click();
        Assert.False(data.isRestockerHired);
        // Duty is marked complete at once, while the restocker himself stays in the shop until the
        // closing hour.
        Assert.True(r.dutyCompleted);
        Assert.True(restockerCard.purchaseBtn.activeSelf);
        Assert.False(restockerCard.owned);
        // With nothing in hand it waits out the day by its stand point and leaves at the closing hour.
        shop.RunFor(10f);
        Assert.False(r.sleep);
        // Jumps straight to the closing hour, so the walk out is the only thing left to wait for.
        shop.day.hours = shop.clock.shopClosingHour;
        Assert.True(shop.RunUntil(() => r.sleep, 90f), $"the dismissed restocker did not leave ({r.currAction})");
        Assert.Equal(AiRestockerAction.DutyEnded, r.currAction);
    }

    [Fact]
    public void The_cashier_owned_mark_takes_the_whole_footer_where_the_buy_button_was()
    {
        data.playerData.userLevel = kinds.cashier.unlockLevel;
        data.playerData.userCash = kinds.cashier.unlockPrice;
        var terminal = UIManager.instance!.shopHandler!;
        terminal.OpenShopPanel(CornerShop.Shop.ShopHandler.ServicesPanel);
        shop.RunFor(0.1f);
        var canvas = shop.scene.FindAll<Canvas>().First(c => cashierCard.card!.IsDescendantOf(c.ui.root));
        canvas.ui.Layout();
        // Read before the purchase, since the owned mark takes the button's place afterwards; the
        // layout is run again before the mark is measured.
        Rect buy = cashierCard.purchaseBtn.rect;

        cashierCard.purchaseBtn.Click();
        canvas.ui.Layout();
        Assert.Equal(buy, cashierCard.ownedBtn.rect);
    }
}
