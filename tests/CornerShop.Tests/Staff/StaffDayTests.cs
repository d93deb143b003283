/*
 * Follows the cashier and the restocker through closing time, a saved game and the following
 * morning. The first test runs one shop to closing, saves it and keeps a copy of the save, then
 * loads that copy into a new game and waits for both to be back at work. The second checks how
 * sending the cashier home for the day adjusts the stored end of his duty. The first shop must be
 * disposed before the second game is loaded, which the using block sees to.
 */
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Staff;
using CornerShop.Tests.Customers;
using CornerShop.UI;

namespace CornerShop.Tests.Staff;

/// <summary>Both staff through closing time, a restart of the game, and the next morning.</summary>
public sealed class StaffDayTests : IDisposable
{
    /// <summary>
    /// A folder of the test's own carries the save across from the first shop to the second game.
    /// </summary>
    private readonly string _saved = Directory.CreateTempSubdirectory("cornershop-staff-day-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so a failed clean-up
        // is ignored.
        try { Directory.Delete(_saved, recursive: true); } catch (IOException) { }
    }

    private static void ToClosing(CustomerShop shop)
    {
        var clock = shop.clock;
        // Only the last hour before closing is set, not the closing hour itself, so the clock
        // still has to reach closing by running.
        shop.day.hours = clock.shopClosingHour - 1;
        clock.calculateSeconds = 59.5f;
        clock.shopAlreadyOpened = true;
    }

    [Fact]
    public void Both_go_home_at_closing_and_come_back_the_next_day_after_a_restart()
    {
        using (var shop = new CustomerShop())
        {
            ref var d = ref shop.shopData;
            d.cashierUnlocked = true;
            d.resockerUnlocked = true;
            d.isRestockerHired = true;
            // Duty ends three days ahead, so closing time sends the cashier home for the night
            // without ending his service.
            d.cashierData = new SavedCashier { CashierIndex = 2, resumeIndex = 2, OnCounter = true, dutyEndHour = 12, DutyEndMinute = 0, dutyEndDayCount = d.dayStats.count + 3 };
            shop.Open();
            d.dayStats.hours = 9;
            shop.manager.CheckCashier();
            shop.manager.CheckRestocker();
            var cashier = (CashierController)shop.manager.currCashier!;
            var restocker = (Restocker)shop.manager.currRestocker!;
            Assert.True(shop.RunUntil(() => CheckoutHandler.instance!.cashierActive && restocker.onduty, 90f), "the staff did not start work");

            // The player stands aside, out of the doorway the staff leave by.
            PlayerController.Instance!.transform.position = new System.Numerics.Vector3(-4.5f, 0f, 8.5f);
            ToClosing(shop);
            Assert.True(shop.RunUntil(() => cashier.sleep && restocker.sleep, 60f),
                $"the staff did not go home at closing (cashier {cashier.currAction} at {cashier.transform.position} to {cashier.targetPos?.position}, restocker {restocker.currAction} at {restocker.transform.position} to {restocker.targetPos?.position})");
            Assert.Equal(AiCashierAction.DayEnded, cashier.currAction);
            Assert.False(CheckoutHandler.instance!.cashierActive);
            // Its duty is not over: it is expected at the counter tomorrow.
            Assert.True(shop.shopData.cashierData.OnCounter);
            Assert.True(shop.data.SaveGame());
            // Copied inside the using block, while the first shop and its data folder still exist.
            File.Copy(Path.Combine(shop.dataFolder, DataReader_Writer.FileName), Path.Combine(_saved, DataReader_Writer.FileName));
        }

        // The callback receives the new game's data folder and puts the save there, ready for Load
        // to read.
        using var next = new GameFixture(folder => File.Copy(Path.Combine(_saved, DataReader_Writer.FileName), Path.Combine(folder, DataReader_Writer.FileName))).Load();
        var data = next.shopData;
        Assert.True(data.cashierData.OnCounter);
        Assert.Equal(2, data.cashierData.CashierIndex);
        Assert.True(data.isRestockerHired);
        var clock = UIManager.instance!.Timesystem!;
        // The save was made around closing, so the day may or may not have been marked as ended;
        // the button is pressed only if it was.
        if (data.dayStats.isDayEnd) clock.DayEndButton();
        // The day's statistics, when shown, start the next day from their button.
        if (DayStatsHandler.instance is { isOpen: true } stats) stats.StartNewDay();
        var manager = AI_Manager.instance!;
        // The property pattern also fails while currRestocker is null, so the wait covers the time
        // before he has come back.
        Assert.True(next.host.RunUntil(() => CheckoutHandler.instance!.cashierActive && manager.currRestocker is Restocker { onduty: true }, 120f),
            "the staff did not come back the next morning");
        var back = (CashierController)manager.currCashier!;
        // The appearance must match the saved CashierIndex of 2, which shows that the same cashier
        // returned and not just any.
        Assert.Equal(2, back.demoSkin);
        // The tag shows the part of the name before the first space, in capitals.
        Assert.Equal(back.ExpenseData.Name.Split(' ')[0].ToUpperInvariant(), back.nameTag!.text);
    }

    /// <summary>
    /// The hour moves only when the end is early and the minute is past 30: 9:45 becomes hour 10,
    /// 9:30 is not past the half and stays 9, and 14:45 is not early and stays 14.
    /// </summary>
    [Theory]
    [InlineData(9, 45, 10)]
    [InlineData(9, 30, 9)]
    [InlineData(14, 45, 14)]
    public void Leaving_for_the_day_moves_an_early_duty_end_on_by_an_hour_past_the_half(int hour, int minute, int expectedHour)
    {
        using var shop = new CustomerShop();
        ref var d = ref shop.shopData;
        d.cashierUnlocked = true;
        // The end lies two days ahead, so the cashier leaves in the middle of his service and must
        // still be expected at the counter.
        d.cashierData = new SavedCashier { CashierIndex = 0, OnCounter = true, dutyEndHour = hour, DutyEndMinute = minute, dutyEndDayCount = d.dayStats.count + 2 };
        d.dayStats.hours = 9;
        shop.manager.CheckCashier();
        Assert.True(shop.RunUntil(() => CheckoutHandler.instance!.cashierActive, 60f));
        ((CashierController)shop.manager.currCashier!).ExitShop(false);
        Assert.Equal(expectedHour, shop.shopData.cashierData.dutyEndHour);
        Assert.True(shop.shopData.cashierData.OnCounter);
    }
}
