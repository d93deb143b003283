/*
 * Checks which staff AI_Manager sends for and how it sets them off. The tests write the hiring
 * state into the saved shop data, call the manager's methods directly, and compare the resulting
 * staff with the manager's spawn positions, hide-outs and standing points. Applicants come one
 * after another with a delay, so those tests also advance the scene with RunFor; the hired cashier
 * and the restocker are checked right after the call. The saved data must be filled in before the
 * call, because the manager decides from it.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Staff;

namespace CornerShop.Tests.Customers;

/// <summary>
/// How the customer manager calls the staff in: the applicants, the hired cashier and the restocker, when they come,
/// where they appear and which points they are given; checked as they set off, without walking them all the way.
/// </summary>
public sealed class StaffCallTests : IDisposable
{
    private readonly CustomerShop _shop = new();
    private AI_Manager manager => _shop.manager;
    /// <summary>
    /// Returned by reference so that assignments such as data.cashierUnlocked = true reach the
    /// fixture's own save and not a copy of it.
    /// </summary>
    private ref ShopData data => ref _shop.shopData;

    public void Dispose() => _shop.Dispose();

    private static bool Near(Vector3 a, Vector3 b) => NavAgent.IsAtTarget(a, b);

    /// <summary>
    /// Puts a hired cashier, and by default a restocker, into the save. The duty ends three days
    /// from the current one, so the contract is still running. Index 2 and resume 1 differ on
    /// purpose, so a mix-up of look and resume shows in the assertions.
    /// </summary>
    private void Hire(bool restocker = true)
    {
        data.cashierUnlocked = true;
        data.resockerUnlocked = restocker;
        data.isRestockerHired = restocker;
        data.cashierData = new SavedCashier { CashierIndex = 2, resumeIndex = 1, OnCounter = false, dutyEndHour = 12, dutyEndDayCount = data.dayStats.count + 3 };
        data.dayStats.hours = 9;
    }

    [Fact]
    public void A_hired_cashier_and_restocker_appear_at_their_entrances_with_the_saved_look_and_resume()
    {
        Hire();
        manager.CheckCashier();
        manager.CheckRestocker();

        var cashier = Assert.IsType<CashierController>(manager.currCashier);
        var restocker = Assert.IsType<Restocker>(manager.currRestocker);
        Assert.True(Near(manager.casheirSpawnPos!.position, cashier.transform.position), $"the cashier is at {cashier.transform.position}");
        Assert.True(Near(manager.restockerSpawnPos!.position, restocker.transform.position), $"the restocker is at {restocker.transform.position}");
        Assert.Equal(manager.cashierPoints[0].HideOut, cashier.cashierPoints.HideOut);
        // The restocker has an entrance of its own but shares the first hide-out with the cashier.
        Assert.Equal(manager.cashierPoints[0].HideOut, restocker.cashierPoints.HideOut);
        Assert.Equal(2, cashier.demoSkin);
        Assert.Equal(_shop.data.GetCashierData(1).Name, cashier.ExpenseData.Name);
        Assert.Same(manager.cashierStandingPoints[0], cashier.targetPos);
        Assert.False(cashier.sleep || restocker.sleep);
        // The list is for applicants; a hired cashier is held in currCashier only.
        Assert.Empty(manager.cashiers);

        // Called again while they are at work: nobody is sent a second time.
        cashier.currAction = AiCashierAction.WaitingForResponse;
        restocker.currAction = AiRestockerAction.Idle;
        manager.CheckCashier();
        manager.CheckRestocker();
        Assert.Same(cashier, manager.currCashier);
        Assert.Same(restocker, manager.currRestocker);
        Assert.Equal(AiCashierAction.WaitingForResponse, cashier.currAction);
        Assert.Equal(AiRestockerAction.Idle, restocker.currAction);
    }

    [Theory]
    // the cashier parked or on its way home, or at work: whether the new day brings both back
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_new_day_brings_back_the_staff_who_went_home(bool sleeping, bool goingHome, bool called)
    {
        Hire();
        manager.CheckCashier();
        manager.CheckRestocker();
        var cashier = (CashierController)manager.currCashier!;
        var restocker = (Restocker)manager.currRestocker!;
        cashier.currAction = AiCashierAction.DayEnded;
        cashier.sleep = sleeping;
        cashier.goingForSleep = goingHome;
        // The restocker is asleep in all three cases, yet it is called only when the cashier is.
        // With the cashier still at work, both stay as they are.
        restocker.currAction = AiRestockerAction.Idle;
        restocker.sleep = true;

        manager.DayStart();

        Assert.Same(cashier, manager.currCashier);
        Assert.Same(restocker, manager.currRestocker);
        // A returning cashier sets off with the same action as an applicant.
        Assert.Equal(called ? AiCashierAction.GoingForInterview : AiCashierAction.DayEnded, cashier.currAction);
        if (called) Assert.False(cashier.sleep || cashier.goingForSleep);
        Assert.Equal(called ? AiRestockerAction.GoingToStandSpot : AiRestockerAction.Idle, restocker.currAction);
        Assert.Equal(!called, restocker.sleep);
    }

    [Theory]
    // restocker service bought, restocker hired
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_restocker_comes_unless_the_service_is_bought_and_one_is_hired(bool unlocked, bool hired)
    {
        data.resockerUnlocked = unlocked;
        data.isRestockerHired = hired;
        manager.CheckRestocker();
        Assert.Null(manager.currRestocker);
    }

    [Theory]
    // applicants wanted, interview spots, appearance points: how many come
    [InlineData(2, 3, 3, 2)]
    [InlineData(5, 3, 3, 3)]
    [InlineData(3, 2, 3, 2)]
    [InlineData(3, 3, 1, 1)]
    public void As_many_applicants_come_as_wanted_and_as_there_are_spots_and_points_for(int wanted, int spots, int points, int come)
    {
        data.cashierUnlocked = true;
        data.dayStats.hours = 9;
        manager.applicantCount = wanted;
        manager.applicantDelay = 0.2f;
        // The smallest of the three numbers decides: 5 wanted with 3 spots and 3 points gives 3,
        // and 3 wanted with a single point gives 1.
        manager.cashierStandingPoints = manager.cashierStandingPoints.Take(spots).ToArray();
        manager.cashierPoints = manager.cashierPoints.Take(points).ToArray();

        manager.CheckCashier();
        // Lasts 1.1 seconds, room for five delays of 0.2, so an applicant too many would have
        // appeared by now.
        _shop.RunFor(0.2f * 5 + 0.1f);

        var applicants = manager.cashiers.OfType<CashierController>().ToList();
        Assert.Equal(come, applicants.Count);
        // The position in the list fixes the spot, the hide-out and the look together.
        for (int i = 0; i < come; i++)
        {
            Assert.Same(manager.cashierStandingPoints[i], applicants[i].targetPos);
            Assert.Equal(manager.cashierPoints[i].HideOut, applicants[i].cashierPoints.HideOut);
            Assert.Equal(i, applicants[i].demoSkin);
        }
    }

    [Fact]
    public void Once_a_cashier_is_hired_no_more_applicants_come_and_those_called_again_wait_out_of_sight_first()
    {
        data.cashierUnlocked = true;
        data.dayStats.hours = 9;
        manager.applicantDelay = 0.5f;
        manager.CheckCashier();
        // The first comes after one delay of 0.5 seconds and the second would need 1.0, so exactly
        // one is out at 0.6.
        _shop.RunFor(0.6f);
        var first = Assert.Single(manager.cashiers.OfType<CashierController>());
        Assert.False(first.sleep);

        // Called again (the next morning): the one already out is parked out of sight until its turn comes.
        manager.CheckCashier();
        Assert.True(first.sleep);
        Assert.False(first.aipath.canMove);
        Assert.True(Near(manager.defaultHidePos, first.transform.position), $"parked at {first.transform.position}");
        Assert.False(first.transform.GetChild(0).gameObject.activeSelf);

        // An index in the save marks a cashier as hired. It is set while the second call is still
        // waiting to send its applicants.
        data.cashierData.CashierIndex = 0;
        // Two seconds are four delays, enough for the parked applicant and another one to have
        // been sent.
        _shop.RunFor(2f);
        Assert.Single(manager.cashiers.OfType<CashierController>());
        Assert.True(first.sleep);
    }

    [Fact]
    public void An_applicant_turned_down_comes_back_from_its_own_entrance_to_a_spot_that_is_still_there()
    {
        data.cashierUnlocked = true;
        data.dayStats.hours = 9;
        manager.applicantDelay = 0.2f;
        manager.CheckCashier();
        // Three delays of 0.2 seconds have passed, so the third applicant, with look 2 and the
        // third spot, is out.
        _shop.RunFor(0.7f);
        var last = manager.cashiers.OfType<CashierController>().Last();
        Assert.Equal(2, last.demoSkin);
        int resume = manager.resumeIndex;
        var spots = manager.cashierStandingPoints;
        // Removes the spot the third applicant was given, so on its return it must settle for the
        // last one left.
        manager.cashierStandingPoints = spots.Take(2).ToArray();
        // Moved away from its entrance so that the return there can be seen.
        last.transform.position = new Vector3(0f, 0f, 5f);

        manager.CashierRejected(last);

        Assert.Same(spots[1], last.targetPos);
        Assert.True(Near(last.cashierPoints.spawn!.position, last.transform.position), $"it came back at {last.transform.position}");
        int records = _shop.data.Data.economyData.cashierData.records.Length;
        // The next resume comes from the manager's running index, which wraps to 0 after the last
        // record.
        Assert.Equal((resume + 1) % records, manager.resumeIndex);
        Assert.Equal(_shop.data.GetCashierData(manager.resumeIndex).Name, last.ExpenseData.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_day_s_end_waiting_applicants_go_home_and_the_cashier_only_when_none_wait(bool applicantsWaiting)
    {
        Hire(restocker: false);
        manager.CheckCashier();
        var cashier = (CashierController)manager.currCashier!;
        // cashierTemplate is a factory. The applicant is made in both cases but joins the list
        // only when applicants are to wait; otherwise the manager does not know it and its flag
        // stays false.
        var applicant = manager.cashierTemplate!();
        if (applicantsWaiting)
        {
            manager.cashiers.Add(applicant);
            applicant.InitializeCashier(manager.cashierStandingPoints[0], 0, 0);
        }

        manager.HideStrollers();

        // Exactly one of the two is sent home: while an applicant waits, this call leaves the
        // hired cashier in place.
        Assert.Equal(applicantsWaiting, applicant.goingForSleep);
        Assert.Equal(!applicantsWaiting, cashier.goingForSleep);
    }
}
