using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Staff;
using CornerShop.Player;
using CornerShop.Tests.Customers;
using CornerShop.Tests.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Staff;

/// <summary>The cashier applicants, the interview and the hired cashier serving at the counter, in the real scene.</summary>
public sealed class CashierTests : IDisposable
{
    private readonly CustomerShop shop = new();

    public void Dispose() => shop.Dispose();

    private ref ShopData data => ref shop.shopData;
    private AI_Manager manager => shop.manager;
    private CashierHirePanel panel => UIManager.instance!.cashierHire!;

    private List<CashierController> Applicants()
    {
        data.cashierUnlocked = true;
        data.dayStats.hours = 10;
        manager.CheckCashier();
        var waiting = manager.cashiers.OfType<CashierController>().ToList();
        Assert.True(shop.RunUntil(() =>
        {
            waiting = manager.cashiers.OfType<CashierController>().ToList();
            return waiting.Count == 3 && waiting.All(c => c.currAction == AiCashierAction.WaitingForResponse);
        }, 90f), "three applicants did not arrive: " + string.Join(", ", waiting.Select(c => c.currAction)));
        return waiting;
    }

    [Fact]
    public void Three_applicants_come_in_four_seconds_apart_and_only_the_first_of_a_new_game_shows_the_marker()
    {
        data.cashierUnlocked = true;
        data.dayStats.hours = 10;
        double start = shop.host.time;
        var arrived = new List<double>();
        manager.CheckCashier();
        Assert.True(shop.RunUntil(() =>
        {
            while (arrived.Count < manager.cashiers.Count) arrived.Add(shop.host.time - start);
            return arrived.Count == 3;
        }, 20f));
        Assert.Equal(new[] { 4.0, 8.0, 12.0 }, arrived.Select(t => Math.Round(t)).ToArray());

        var applicants = Applicants();
        Assert.Equal(new[] { true, false, false }, applicants.Select(c => c.target!.activeSelf).ToArray());
        // Each has its own resume, and its own look shown.
        Assert.Equal(3, applicants.Select(c => c.ExpenseData.Name).Distinct().Count());
        Assert.Equal(new[] { 0, 1, 2 }, applicants.Select(c => c.demoSkin).ToArray());
    }

    [Fact]
    public void Aiming_at_a_waiting_applicant_and_pressing_E_opens_its_interview()
    {
        var applicants = Applicants();
        var first = applicants[0];
        var chest = first.transform.position + new System.Numerics.Vector3(0f, 1.1f, 0f);
        // In front of the applicant, on the till's side, clear of the others in the row.
        PlayerDriver.StandAndAim(shop.host, first.transform.position + new System.Numerics.Vector3(1.6f, 0f, 0f), chest, frames: 3);
        Assert.Same(first.interaction, PlayerController.Instance!.CurrentIntrection);
        PlayerDriver.Tap(shop.host, Key.E);
        Assert.True(panel.PanelOpened());
        Assert.Same(first, panel.currCashier);
        Assert.Equal(first.ExpenseData.Name, panel.productName.text);
    }

    [Theory]
    [InlineData("power", 4, 500f, CashierHirePanel.NotEnoughPower)]
    [InlineData("cash", 50, 3f, CashierHirePanel.NotEnoughCash)]
    public void A_hire_refused_for_lack_of_power_or_cash_changes_nothing(string lacking, int power, float cash, string prompt)
    {
        var applicants = Applicants();
        data.playerData.userEnergy = power;
        data.playerData.userCash = cash;
        var before = data.cashierData;
        float expense = data.dayStats.otherExpense;
        string? shown = null;
        UIManager.instance!.PromptShown += (text, _) => shown = text;

        applicants[0].OnInteraction();
        Assert.True(panel.PanelOpened());
        panel.OnPressOK();

        Assert.Equal(prompt, shown);
        Assert.True(panel.PanelOpened(), $"the panel closed on a refusal for {lacking}");
        Assert.Equal((power, cash, expense), (data.playerData.userEnergy, data.playerData.userCash, data.dayStats.otherExpense));
        Assert.Equal(before, data.cashierData);
        Assert.All(applicants, c => Assert.Equal(AiCashierAction.WaitingForResponse, c.currAction));
    }

    [Fact]
    public void Hiring_pays_power_and_wage_once_sends_the_others_away_and_the_cashier_takes_the_counter()
    {
        var applicants = Applicants();
        data.playerData.userEnergy = 50;
        data.playerData.userCash = 500f;
        applicants[1].OnInteraction();
        var resume = panel.cashierDatum;
        Assert.Equal(resume.Name, panel.productName.text);
        float wage = (resume.minSalary + resume.MaxSalary) / 2f;
        Assert.Equal(Extension.ToMoneyText(wage), panel.priceText.text);
        Assert.Equal("5", panel.powerText.text); // the opening midpoint

        // Dragging to the top makes the hire free of power and dearest in cash.
        panel.priceSlider.value = 1f;
        Assert.Equal(Extension.ToMoneyText(resume.MaxSalary), panel.priceText.text);
        Assert.Equal("0", panel.powerText.text);
        panel.OnPressOK();

        Assert.False(panel.PanelOpened());
        Assert.Equal(50, data.playerData.userEnergy);
        Assert.Equal(Extension.RoundToDecimalPlaces(500f - resume.MaxSalary, 2), Extension.RoundToDecimalPlaces(data.playerData.userCash, 2));
        Assert.Equal(resume.MaxSalary, data.dayStats.otherExpense);
        Assert.Equal(1, data.cashierData.CashierIndex);
        Assert.True(data.cashierData.OnCounter);
        Assert.Same(applicants[1], manager.currCashier);
        Assert.Empty(manager.cashiers);
        Assert.Equal(AiCashierAction.Rejected, applicants[0].currAction);
        Assert.Equal(AiCashierAction.Rejected, applicants[2].currAction);

        Assert.True(shop.RunUntil(() => CheckoutHandler.instance!.cashierActive, 60f), $"the cashier did not take the counter ({applicants[1].currAction})");
        Assert.True(applicants[1].uniform!.activeSelf, "the cashier on duty wears no apron");
        Assert.True(shop.RunUntil(() => applicants[0].sleep && applicants[2].sleep, 60f), "the turned-down applicants did not leave");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // the middle one used to freeze where it stood, still sliding into place when turned down
    [InlineData(2)]
    public void An_applicant_turned_down_walks_out_and_comes_back_in_the_same_body_with_the_next_resume(int which)
    {
        var applicants = Applicants();
        var turned = applicants[which];
        int records = shop.data.Data.economyData.cashierData.records.Length;
        int next = (manager.resumeIndex + 1) % records;

        turned.OnInteraction();
        panel.OnClickReject();
        Assert.False(panel.PanelOpened());
        Assert.Equal(AiCashierAction.Rejected, turned.currAction);

        Assert.True(shop.RunUntil(() => turned.currAction == AiCashierAction.WaitingForResponse, 120f), $"the applicant did not come back ({turned.currAction}, leaving {turned.goingForSleep}, parked {turned.sleep}, at {turned.transform.position}, to {turned.targetPos?.position})");
        Assert.Equal(next, manager.resumeIndex);
        Assert.Equal(shop.data.GetCashierData(next).Name, turned.ExpenseData.Name);
        Assert.Equal(which, turned.demoSkin);
        Assert.True(NavAgent.IsAtTarget(turned.transform.position, manager.cashierStandingPoints[which].position));
        Assert.Equal(applicants, manager.cashiers.OfType<CashierController>());
    }

    [Fact]
    public void The_wage_buttons_speed_up_while_held_and_stop_at_the_ends()
    {
        var applicants = Applicants();
        applicants[0].OnInteraction();
        panel.priceSlider.value = 0f;
        Assert.Equal("10", panel.powerText.text);
        panel.PriceIncreasingBool(true);
        panel.FingerUpFunc(false);
        shop.RunFor(1f);
        float afterOne = panel.priceChange;
        shop.RunFor(1f);
        float afterTwo = panel.priceChange - afterOne;
        // From a sixth and a half of the range per second towards two thirds per second.
        Assert.InRange(afterOne, 1f / 6.5f, 0.45f);
        Assert.True(afterTwo > afterOne, $"no speed-up: {afterOne} then {afterTwo}");
        shop.RunFor(5f);
        Assert.Equal(1f, panel.priceChange);
        Assert.Equal(Extension.ToMoneyText(panel.cashierDatum.MaxSalary), panel.priceText.text);
        panel.FingerUpFunc(true);
        Assert.Equal(0f, panel.sliderValChange);
    }

    [Theory]
    [InlineData(3, 8, 5, 20, 0, 3)]
    [InlineData(3, 8, 11, 8, 11, 4)]
    [InlineData(2, 14, 30, 14, 30, 3)]
    public void The_duty_ends_at_closing_for_a_morning_hire_else_a_day_later(int dayCount, int hour, int minute, int endHour, int endMinute, int endDay)
    {
        var applicants = Applicants();
        data.dayStats.count = dayCount;
        data.dayStats.hours = hour;
        data.dayStats.minutes = minute;
        data.playerData.userEnergy = 50;
        data.playerData.userCash = 500f;
        applicants[0].OnInteraction();
        panel.OnPressOK();
        var saved = data.cashierData;
        Assert.Equal((endHour, endMinute, endDay), (saved.dutyEndHour, saved.DutyEndMinute, saved.dutyEndDayCount));
    }

    /// <summary>A cashier already hired and on its way to the counter, for the serving tests.</summary>
    private CashierController HiredCashier()
    {
        data.cashierUnlocked = true;
        data.cashierData = new SavedCashier { CashierIndex = 0, resumeIndex = 0, OnCounter = true, dutyEndHour = 12, DutyEndMinute = 0, dutyEndDayCount = 99 };
        data.dayStats.hours = 9;
        manager.CheckCashier();
        Assert.True(shop.RunUntil(() => CheckoutHandler.instance!.cashierActive, 60f), "the hired cashier did not take the counter");
        return (CashierController)manager.currCashier!;
    }

    [Fact]
    public void A_hired_cashier_serves_a_queue_of_card_and_cash_customers_and_the_wallet_rises_by_exactly_their_bills()
    {
        HiredCashier();
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 12), (ItemType.Salt, 12), (ItemType.pasta, 12), (ItemType.Coffee, 12));
        shop.Open();
        var handler = CheckoutHandler.instance!;
        var settled = new List<(PaymentMethod method, float amount)>();
        var bills = new List<float>();
        handler.CustomerSettled += (m, a) => settled.Add((m, a));
        manager.CustomerAtCounter += ai => bills.Add(Extension.RoundToDecimalPlaces(
            ai.pickUpItemList.Sum(p => p.itemPrice < 0 ? shop.data.GetItemPricingData(p.Item.itemType).unitPrice : p.itemPrice), 2));
        float cash = data.playerData.userCash;
        bool opened = false;
        CurrencyExchanger.instance!.displayScreen.SetActive(false);

        var customers = new List<AIController>();
        for (int i = 0; i < 6; i++)
        {
            customers.Add(shop.Enter(new[] { rack }, 2));
            shop.RunFor(1.5f);
        }
        Assert.True(shop.RunUntil(() =>
        {
            opened |= CurrencyExchanger.instance!.isOpen || CardMachine.Instance!.isOpen;
            return settled.Count == customers.Count;
        }, 240f), $"{settled.Count} of {customers.Count} customers were served");

        Assert.Contains(settled, s => s.method == PaymentMethod.Cash);
        Assert.Contains(settled, s => s.method == PaymentMethod.Card);
        Assert.False(opened, "the cashier left the drawer or the card machine open for the player");
        Assert.Equal(bills, settled.Select(s => s.amount).ToList());
        Assert.Equal(Extension.RoundToDecimalPlaces(cash + bills.Sum(), 2), Extension.RoundToDecimalPlaces(data.playerData.userCash, 2));
        Assert.Equal(customers.Count, data.dayStats.servedCustomerCount);
    }

    [Fact]
    public void A_cashier_whose_duty_ends_mid_customer_serves_that_one_then_leaves_though_others_are_in_the_shop()
    {
        var cashier = HiredCashier();
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 12), (ItemType.Salt, 12));
        shop.Open();
        var handler = CheckoutHandler.instance!;
        var first = shop.Enter(new[] { rack }, 2);
        shop.RunFor(1.5f);
        var second = shop.Enter(new[] { rack }, 2);
        Assert.True(shop.RunUntil(() => handler.currAi == first && handler.items.Count > 0, 120f), "the first customer did not reach the counter");

        // The duty runs out now, with one customer at the counter and another still shopping.
        cashier.Data.dutyEndHour = data.dayStats.hours;
        cashier.Data.DutyEndMinute = 0;
        cashier.Data.dutyEndDayCount = data.dayStats.count;
        Assert.True(shop.RunUntil(() => !handler.cashierActive, 60f), "the cashier stayed on past its duty");
        Assert.True(first.billPaid, "the customer at the counter was left unserved");
        Assert.Equal(AiCashierAction.DutyEnded, cashier.currAction);
        Assert.False(second.billPaid);
        Assert.Contains(second, manager.inShopCustomer);
    }

    [Fact]
    public void A_cashier_taking_the_counter_scans_the_basket_already_waiting_there()
    {
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 12), (ItemType.Salt, 12));
        shop.Open();
        var handler = CheckoutHandler.instance!;
        float cash = data.playerData.userCash;
        var ai = shop.Enter(new[] { rack }, 2);
        Assert.True(shop.RunUntil(() => handler.currAi == ai && handler.items.Count > 0 && handler.items.All(i => i.isReady), 120f),
            "the customer did not lay its basket on the counter");
        float bill = Extension.RoundToDecimalPlaces(ai.pickUpItemList.Sum(p => p.itemPrice < 0 ? shop.data.GetItemPricingData(p.Item.itemType).unitPrice : p.itemPrice), 2);

        HiredCashier();
        Assert.True(shop.RunUntil(() => ai.billPaid, 30f), "the cashier did not scan the basket waiting on the counter");
        Assert.Equal(Extension.RoundToDecimalPlaces(cash + bill, 2), Extension.RoundToDecimalPlaces(data.playerData.userCash, 2));
    }

    [Fact]
    public void The_cashier_scans_a_basket_of_three_at_its_own_rhythm()
    {
        HiredCashier();
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Bread, 12), (ItemType.Salt, 12));
        shop.Open();
        var handler = CheckoutHandler.instance!;
        double arrived = -1;
        var scans = new List<double>();
        int billed = 0;
        manager.CustomerAtCounter += _ => arrived = shop.host.time;
        shop.Enter(new[] { rack }, 3, unitsPerType: 3);
        Assert.True(shop.RunUntil(() =>
        {
            if (arrived >= 0 && handler.billedItems > billed)
            {
                billed = handler.billedItems;
                scans.Add(Math.Round(shop.host.time - arrived, 1));
            }
            return scans.Count == 3;
        }, 120f), $"only {scans.Count} scans");
        Assert.Equal(new[] { 0.9, 1.7, 2.5 }, scans.ToArray());
    }
}
