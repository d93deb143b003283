using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.World;

namespace CornerShop.Tests.Customers;

public sealed class BusyDayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-busy-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Application.ResetForTests();
        Application.UseDataFolder(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Start(string? scenario)
    {
        var setup = new GameSetup { seed = 5, scenario = scenario };
        _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 5, dataFolder = _folder, frameTime = 0.02f });
        Assert.True(_host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 10f), "the game did not load");
    }

    [Fact]
    public void The_busy_day_starts_open_past_the_tutorial_with_every_rack_stocked_full_and_customers_come_in()
    {
        File.WriteAllText(Path.Combine(_folder, DataReader_Writer.FileName), "not a save");
        Start(BusyDay.Name);
        var d = DataManager.Instance!.shopData;

        Assert.True(d.isOpened);
        Assert.True(d.dayStats.isWorkingHours);
        Assert.False(d.tutorialData.isTutorialActive);
        var racks = RacksManager.instance!.racks;
        Assert.Equal(BusyDay.Racks.Length, racks.Count);
        foreach (var rack in racks)
            foreach (var shelf in rack.shelvesHandlers)
            {
                Assert.NotEqual(ItemType.None, shelf.shelfData.itemType);
                Assert.True(shelf.capacity > 0 && shelf.shelfData.ItemQuantity == shelf.capacity,
                    $"{rack.rackData.type} shelf {shelf.shelfIndex}: {shelf.shelfData.ItemQuantity} of {shelf.capacity} {shelf.shelfData.itemType}");
            }

        Assert.True(_host!.RunUntil(() => AI_Manager.instance!.inShopCustomer.Count > 0, 60f), "no customer came in");
    }

    [Fact]
    public void The_command_line_knows_the_busy_day()
    {
        var r = CornerShop.Desktop.CommandLine.Parse(new[] { "--headless", "--scenario", BusyDay.Name });
        Assert.Null(r.error);
        Assert.Equal(BusyDay.Name, r.options!.scenario);
    }
}
