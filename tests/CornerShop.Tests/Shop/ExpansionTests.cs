/*
 * Tests expansions in the real game: which walls a save keeps down, what buying at the terminal
 * changes, and whether customers can shop in an opened room. State is checked on three levels,
 * namely the manager's data, the physics obstacles and the path grid, because a wall can vanish
 * from one and still block in another. Physics and paths are checked only after some game time has
 * run.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Shop;
using CornerShop.Tests.Customers;
using CornerShop.Tests.Data;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Shop;

/// <summary>Expansions: the walls they take down, the rooms they open and the customers who shop in them.</summary>
public sealed class ExpansionTests : IDisposable
{
    /// <summary>
    /// Left unset until the test body, since the tests start differently: from a written save, a
    /// new game or a CustomerShop.
    /// </summary>
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    private static Expansion_Manager manager => Expansion_Manager.Instance!;

    /// <summary>
    /// Entry 0 is skipped, so place k - 1 in this array belongs to expansion k.
    /// </summary>
    private static bool[] WallsUp() => manager.ExpansionDatas.Skip(1).Select(a => a.MainWall!.activeSelf).ToArray();

    /// <summary>
    /// Wall k is down when k is below the saved index. Index 4 takes down walls 1, 2 and 3, while 0
    /// and 1 leave every wall standing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, true, true, true, true })]
    [InlineData(1, new[] { true, true, true, true, true, true })]
    [InlineData(2, new[] { false, true, true, true, true, true })]
    [InlineData(4, new[] { false, false, false, true, true, true })]
    public void A_loaded_game_keeps_down_the_walls_its_expansions_took_down(int latestExpansion, bool[] wallsUp)
    {
        // Copied first, because the new-game data is shared content and the index is changed on
        // it.
        var save = DataScene.Content.newGameData.DeepCopy();
        save.latestExpansionIndex = latestExpansion;
        _game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(save)));
        _game.Load();

        Assert.Equal(wallsUp, WallsUp());
        for (int k = 1; k < manager.ExpansionDatas.Length; k++)
        {
            Assert.Equal(!wallsUp[k - 1], manager.IsOpen(k));
            Assert.Equal(wallsUp[k - 1], manager.ExpansionDatas[k].closedSign!.activeSelf);
        }
    }

    [Fact]
    public void Buying_the_first_expansion_at_the_terminal_opens_its_room_once_and_books_the_price()
    {
        _game = new GameFixture().Load();
        ref var data = ref _game.shopData;
        data.playerData.userLevel = 4;
        data.playerData.userCash = 400f;
        // Across the front aisle, at waist height, the left wall stands between the shop and the closed room.
        var origin = new Vector3(-1f, 1f, 1f);
        // The ray runs left from x = -1 for 9 units. Only a hit to the right of the room's near
        // edge counts, with 0.01 of tolerance, so obstacles deeper inside the room are not taken
        // for the wall.
        bool WallInTheWay() => Physics.Raycast(origin, -Vector3.UnitX, out var hit, 9f, 1 << ShopLayout.ObstacleLayer)
                               && hit.point.X > ExpansionLayout.AreaMaxX(1) - 0.01f;
        Assert.True(WallInTheWay());

        var terminal = ShopHandler.instance!;
        terminal.OpenShopPanel(ShopHandler.LicencesPanel);
        terminal.OpenPartition(Partition.Expansion);
        var card = (licenseCardHandler)terminal.licenseSection.expansion.item[1];
        card.purchaseBtn.Click();

        // The price of 300 leaves 100 of the 400 and is booked under other expenses.
        Assert.Equal((2, 100f, 300f), (data.latestExpansionIndex, data.playerData.userCash, data.dayStats.otherExpense));
        Assert.Equal(new[] { false, true, true, true, true, true }, WallsUp());
        _game.RunFor(0.1f);
        Assert.False(WallInTheWay(), "the taken-down wall still blocks the way into the room");
        Assert.True(card.ownedBtn.activeSelf);
        // The next expansion waits for level 8.
        var next = (licenseCardHandler)terminal.licenseSection.expansion.item[2];
        Assert.Equal("Shop Lvl 8", next.unlockLvlText.text);
        // The card is owned now, so calling its buy action again must not charge a second time.
        card.OnCLickButton();
        Assert.Equal(100f, data.playerData.userCash);
    }

    [Fact]
    public void After_the_first_expansion_customers_find_their_way_to_a_rack_in_the_new_room()
    {
        var shop = new CustomerShop();
        _game = shop;
        var grid = shop.manager.pathFinder!;
        var (spot, _) = ExpansionLayout.RackSpots(1)[0];
        var inShop = new Vector3(0f, 0f, 2f);
        var corners = new List<Vector3>();
        Assert.False(grid.FindPath(inShop, spot + new Vector3(1.2f, 0f, 0f), corners), "the closed room could be walked into");

        // The index is the new latest one, as in a save, so 2 opens area 1. The second that
        // follows lets the path grid take in the missing wall.
        manager.NewExpansionBuyed(2);
        shop.RunFor(1f);
        shop.Open();
        var rack = shop.AddRack(spot.X, spot.Z, (ItemType.Bread, 8));
        Assert.True(grid.FindPath(inShop, rack.customerPosition[0].position, corners), "no path into the opened room");
        Assert.True(corners[^1].X < ExpansionLayout.AreaMaxX(1));

        var ai = shop.Enter(new[] { rack }, count: 1);
        Assert.True(shop.RunUntil(() => shop.manager.customerQueue.Contains(ai), 90f), $"the customer never came back from the new room ({ai.currAction})");
        Assert.Single(ai.pickUpItemList);
        // The rack started with 8 loaves and the customer carries one item, which leaves 7.
        Assert.Equal(7, CustomerShop.Units(rack, ItemType.Bread));
    }
}
