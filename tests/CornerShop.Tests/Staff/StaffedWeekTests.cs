/*
 * Plays the staffed-week scenario headlessly for its first day and checks that the shop runs
 * without a player. The test builds a game host with a fixed seed, lets the staff serve and
 * restock until the second day has opened, and then compares cash and stock with the figures that
 * the scenario's run object has kept. A second test checks that the command line accepts the
 * scenario's name.
 */
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Staff;
using CornerShop.World;

namespace CornerShop.Tests.Staff;

/// <summary>The staffed-week scenario: its fixture and its first day run by the staff alone (the week is a benchmark).</summary>
public sealed class StaffedWeekTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-staffed-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the data folder when the static
        // application settings are reset and the folder is deleted.
        _host?.Dispose();
        Application.ResetForTests();
        Application.UseDataFolder(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_day_runs_by_itself_with_the_books_and_the_stock_accounted_for()
    {
        var setup = new GameSetup { seed = 4, scenario = StaffedWeek.Name };
        _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 4, dataFolder = _folder, frameTime = 1f / 30f });
        // The world is built over the first frames, so the shop data is read only after that has
        // finished.
        Assert.True(_host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 10f));
        var d = DataManager.Instance!.shopData;
        Assert.True(d.cashierUnlocked && d.cashierData.OnCounter && d.resockerUnlocked && d.isRestockerHired);
        // Shelves start with a limited number of units, which gives the restocker something to do
        // on the first day.
        Assert.All(d.racksData.SelectMany(r => r.shelves), s => Assert.True(s.ItemQuantity <= StaffedWeek.StartUnitsPerShelf));

        var run = StaffedWeekRun.current!;
        bool served = false, restocked = false;
        // Latches true if any customer is settled while the cashier is active; settlements without
        // one do not count.
        CheckoutHandler.instance!.CustomerSettled += (_, _) => served |= CheckoutHandler.instance!.cashierActive;
        Assert.True(_host.RunUntil(() =>
        {
            restocked |= AI_Manager.instance!.currRestocker is Restocker { itemsPlaced: > 0 };
            // Both parts are needed: the first day must be over and the second must have opened.
            return run.daysCompleted == 1 && DataManager.Instance!.shopData.isOpened;
        }, 900f), $"the first day did not end and the second open by themselves (day {DataManager.Instance!.shopData.dayStats.count})");

        Assert.True(served, "the cashier served no one");
        Assert.True(restocked, "the restocker put nothing on a shelf");
        Assert.True(run.sales > 0f);
        // Rounded to cents, so that small floating-point remainders from many sales do not spoil
        // the exact comparison.
        var cash = Extension.RoundToDecimalPlaces(DataManager.Instance!.shopData.playerData.userCash, 2);
        Assert.Equal(run.expectedCash, cash);
        // Units are neither lost nor made: every unit delivered is on a shelf, in a box or sold.
        // With 100 delivered and 30 sold, 70 must still be in the shop.
        Assert.Equal(run.delivered, StaffedWeekRun.UnitsOnShelves() + StaffedWeekRun.UnitsInBoxes() + run.sold);

        // Nothing waits for a player on the second morning either (an advert left open would hold the clock).
        var morning = (DataManager.Instance!.shopData.dayStats.hours, DataManager.Instance.shopData.dayStats.minutes);
        _host.RunFor(20f);
        var later = DataManager.Instance!.shopData.dayStats;
        // Times are compared as minutes of the day: from 8:00, which is 480, the clock must have
        // passed 490 after the 20 seconds.
        Assert.True(later.hours * 60 + later.minutes > morning.hours * 60 + morning.minutes + 10, $"the second day stands still at {later.hours}:{later.minutes}");
    }

    [Fact]
    public void The_command_line_knows_the_staffed_week()
    {
        var r = CornerShop.Desktop.CommandLine.Parse(new[] { "--headless", "--scenario", StaffedWeek.Name });
        Assert.Null(r.error);
        Assert.Equal(StaffedWeek.Name, r.options!.scenario);
    }
}
