using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Tests.Data;

public class SaveGameTests
{
    private static ShopData SavedGame(float cash, TutorialState state = TutorialState.Finished, bool tutorialActive = false)
    {
        var d = DataScene.Content.newGameData.DeepCopy();
        d.playerData.userCash = cash;
        d.tutorialData.state = state;
        d.tutorialData.isTutorialActive = tutorialActive;
        d.dayStats.count = 4;
        return d;
    }

    private static Action<Scene> Probes(params string[] labels) => _ =>
    {
        var go = new GameObject("probes");
        foreach (var l in labels) go.AddComponent<LoadProbe>(p => p.label = l);
    };

    private static List<(string label, double time)> Calls(DataScene s) =>
        s.host.scene.FindAll<LoadProbe>().SelectMany(p => p.calls).OrderBy(c => c.time).ToList();

    [Fact]
    public void A_first_start_takes_the_template_announces_it_after_a_second_and_arms_saving_half_a_second_later()
    {
        using var dir = new TempFolder();
        using var s = new DataScene(dir.path, Probes("racks", "boxes", "tutorial"));

        s.host.RunUntil(() => s.dm.worldBuilt, 5f);
        var calls = Calls(s);
        Assert.Equal(new[] { "racks", "boxes", "tutorial" }, calls.Select(c => c.label));  // in the order they registered
        double loadedAt = calls[0].time;
        Assert.InRange(loadedAt, 1.0 - 1e-6, 1.0 + 0.03);
        Assert.False(s.dm.dataLoaded);

        s.Armed();
        Assert.InRange(s.time - loadedAt, 0.5 - 1e-6, 0.5 + 0.02);
        s.host.RunFor(1f);
        Assert.Equal(3, Calls(s).Count);   // raised once

        var d = s.dm.shopData;
        Assert.Equal(LoadOutcome.NewGame, s.dm.dataReader.loadOutcome);
        Assert.Equal((1, 40f, 1, 2, 1), (d.dayStats.count, d.playerData.userCash, d.latestLicenseIndex, d.racksData.Count, d.boxesData.Count));
        Assert.Equal(DataScene.Content.allItemsInGame, d.userItemsPricingData);
        Assert.False(File.Exists(s.savePath));   // nothing is written before a pause
    }

    [Fact]
    public void A_saved_game_is_read_at_about_a_fifth_of_a_second_and_announced_at_about_one_point_two()
    {
        using var dir = new TempFolder();
        dir.Write(SavedGame(cash: 123.45f));
        using var s = new DataScene(dir.path, Probes("only"));

        s.host.RunUntil(() => s.time >= 0.15, 1f);
        Assert.False(s.dm.dataReader.dataLoaded);
        s.host.RunUntil(() => s.time >= 0.25, 1f);
        Assert.True(s.dm.dataReader.dataLoaded);
        Assert.Equal(0f, s.dm.shopData.playerData.userCash);   // not handed over yet

        s.Armed();
        Assert.InRange(Assert.Single(Calls(s)).time, 1.2 - 1e-6, 1.2 + 0.05);
        Assert.Equal(LoadOutcome.Save, s.dm.dataReader.loadOutcome);
        Assert.Equal((123.45f, 4), (s.dm.shopData.playerData.userCash, s.dm.shopData.dayStats.count));
        Assert.False(s.dm.hasSaveNotice);
    }

    [Fact]
    public void A_pause_before_saving_is_armed_writes_nothing_and_one_after_writes_the_working_copy()
    {
        using var dir = new TempFolder();
        using var s = new DataScene(dir.path);
        s.host.RunUntil(() => s.dm.worldBuilt, 5f);
        s.dm.shopData.playerData.userCash = 55.5f;
        s.host.Pause();
        Assert.False(File.Exists(s.savePath));
        Assert.False(s.dm.SaveGame(), "a save asked for before arming says it wrote nothing");

        s.host.Resume();
        s.Armed();
        s.host.Pause();
        var saved = s.ReadSave();
        Assert.Equal(55.5f, saved.playerData.userCash);
        Assert.Equal(DataScene.Now, saved.dayStats.gameClosingTime);
        Assert.Equal(DateTimeKind.Local, saved.dayStats.gameClosingTime.Kind);
    }

    [Fact]
    public void Pausing_twice_saves_the_live_racks_boxes_and_orders_once_each()
    {
        using var dir = new TempFolder();
        using var s = new DataScene(dir.path);
        s.Armed();
        var racks = new FakeRacks { racks = { new RackDatum { type = RackType.Freezer, shelves = new Shelf[2] }, new RackDatum { type = RackType.Meat, shelves = new Shelf[3] } } };
        var boxes = new FakeBoxes { boxes = { new BoxDatum { productType = ItemType.Milk }, new BoxDatum { productType = ItemType.Salt }, new BoxDatum { productType = ItemType.Jelly } } };
        var orders = new FakeOrders { orders = { new OrderDatum { ItemType = ItemType.Bread, durationInSeconds = 40 }, new OrderDatum { ItemType = ItemType.Honey, durationInSeconds = 55 } } };
        s.dm.racksSource = racks;
        s.dm.boxesSource = boxes;
        s.dm.ordersSource = orders;

        s.host.Pause();
        Application.wallClock = () => DataScene.Now.AddMinutes(10);
        s.host.Pause();   // focus lost, then the window closed: no resume in between

        var saved = s.ReadSave();
        Assert.Equal(new[] { RackType.Freezer, RackType.Meat }, saved.racksData.Select(r => r.type));
        Assert.Equal(new[] { ItemType.Milk, ItemType.Salt, ItemType.Jelly }, saved.boxesData.Select(b => b.productType));
        Assert.Equal(new[] { (ItemType.Bread, 17), (ItemType.Honey, 55) }, saved.orderData.Select(o => (o.ItemType, o.durationInSeconds)));
        Assert.Equal(new[] { "status", "append", "clear" }, orders.calls);
        // The orders stopped counting at the first pause; the time away is counted from there.
        Assert.Equal(DataScene.Now, saved.dayStats.gameClosingTime);

        // After a resume the order system has its queue back, and the next pause hands it over again.
        s.host.Resume();
        orders.orders.AddRange(saved.orderData);
        s.host.Pause();
        Assert.Equal(2, s.ReadSave().orderData.Count);
        Assert.Equal(DataScene.Now.AddMinutes(10), s.ReadSave().dayStats.gameClosingTime);
        Assert.Equal(3, racks.gathered);
    }

    [Fact]
    public void A_whole_game_survives_a_save_and_a_restart()
    {
        using var dir = new TempFolder();
        ShopData expected;
        using (var s = new DataScene(dir.path))
        {
            s.Armed();
            ref var d = ref s.dm.shopData;
            d.latestLicenseIndex = 3;
            d.latestExpansionIndex = 2;
            d.isOpened = true;
            d.cashierUnlocked = true;
            d.resockerUnlocked = true;
            d.isRestockerHired = true;
            d.playerData = new PlayerData { userEnergy = 7, userLevel = 4, userCash = 321.09f, userXps = 63.5f };
            d.tutorialData = new TutorialData { state = TutorialState.Finished, shopTutorial = ShopTutorial.Furniture, isTutorialActive = false, softTutorial = true };
            d.gameSettings = new GameSettings { soundVolume = 0.25f, musicVolume = 0.75f, cameraSensitivity = 0.1f, characterSpeed = 0.9f, resolution = 2, fpsLimit = 0, shadows = false, hapticsActive = true };
            d.cashierData = new SavedCashier { CashierIndex = 1, resumeIndex = 4, dutyEndHour = 14, DutyEndMinute = 30, dutyEndDayCount = 5, OnCounter = true };
            d.SetUserItemPricingData(ItemType.Milk, 1.99f);
            d.SetUserEnergyData(ItemType.Milk, 2);
            d.dayStats = new DayStats { servedCustomerCount = 12, count = 4, hours = 15, minutes = 42, income = 88.8f, suppliesPurchasedAmount = 30.25f, otherExpense = 5f, profit = 20.5f, isWorkingHours = true, isDayEnd = false };
            d.racksData.Clear();
            d.racksData.Add(new RackDatum
            {
                type = RackType.DoubleFridge,
                storageType = StorageItemCategory.Fridge,
                shelves = new[] { new Shelf { itemType = ItemType.Milk, shelfGridType = ShelfGridType.Grid_5X3_A, ItemQuantity = 9 }, new Shelf { itemType = ItemType.Butter, shelfGridType = ShelfGridType.None, ItemQuantity = 0 } },
                transformData = TransformData.Of(new(1.5f, -0.046f, -2.25f), new(0, 270, 0), new(1, 1, 1)),
            });
            d.boxesData.Clear();
            d.boxesData.Add(new BoxDatum { boxType = BoxType.Crate, productType = ItemType.Furniture, racktype = RackType.Freezer, isCrate = true, transformData = TransformData.Of(new(3, 0.4f, 1), new(0, 45, 0), new(1, 1, 1)) });
            d.boxesData.Add(new BoxDatum { boxType = BoxType.CardBoard, productType = ItemType.Salt, gridType = BoxGridType.Grid_5X2_A, itemsQuatity = 4, isOpened = true, xRotation = 0 });
            d.orderData.Clear();
            d.orderData.Add(new OrderDatum { durationInSeconds = 37, ItemType = ItemType.Bread, RackType = RackType.none, bulkQuantitiy = 2, energy = 3, startingDateTime = DataScene.Now.AddSeconds(-8) });
            d.orderData.Add(new OrderDatum { durationInSeconds = 55, ItemType = ItemType.Furniture, RackType = RackType.Meat, isCrate = true, bulkQuantitiy = 1, energy = 4, startingDateTime = DataScene.Now });
            s.host.Quit();
            expected = s.dm.shopData;
        }

        using var again = new DataScene(dir.path);
        again.Armed();
        var loaded = again.dm.shopData;
        Assert.Equal(SaveSerializer.Serialize(expected), SaveSerializer.Serialize(loaded));   // every field, list and date-time
        Assert.Equal(DateTimeKind.Local, loaded.orderData[0].startingDateTime.Kind);
        Assert.Equal(DataScene.Now.AddSeconds(-8), loaded.orderData[0].startingDateTime);
        Assert.Equal(9, loaded.racksData[0].shelves[0].ItemQuantity);
        Assert.Equal(1.99f, loaded.GetUserItemPricingData(ItemType.Milk).salePrice);
    }

    public static TheoryData<int, int> PriceListLengths => new() { { 0, 58 }, { 3, 58 }, { 58, 58 }, { 60, 60 } };

    [Theory]
    [MemberData(nameof(PriceListLengths))]
    public void A_saved_price_list_is_extended_by_position_and_never_shortened(int savedLength, int loadedLength)
    {
        using var dir = new TempFolder();
        var save = SavedGame(cash: 10f);
        // Saved entries that differ from the defaults, so a replaced entry would show.
        save.userItemsPricingData = Enumerable.Range(0, savedLength)
            .Select(i => new UserItemPricingData { type = (ItemType)((i % 50) + 1), salePrice = 0.5f + i, powerConsumed = i % 7 }).ToArray();
        dir.Write(save);
        using var s = new DataScene(dir.path);
        s.Armed();

        var list = s.dm.shopData.userItemsPricingData;
        Assert.Equal(loadedLength, list.Length);
        for (int i = 0; i < savedLength; i++) Assert.Equal(save.userItemsPricingData[i], list[i]);
        for (int i = savedLength; i < loadedLength; i++) Assert.Equal(DataScene.Content.allItemsInGame[i], list[i]);
    }

    [Fact]
    public void A_copy_of_a_game_keeps_everything_and_shares_nothing_with_it()
    {
        var game = ShopData.Empty();
        game.userItemsPricingData = new[] { new UserItemPricingData { type = ItemType.Milk, salePrice = 2f, powerConsumed = 1 } };
        game.racksData.Add(new RackDatum { type = RackType.SingleFridge, shelves = new[] { new Shelf { itemType = ItemType.Milk, ItemQuantity = 3 } } });
        game.boxesData.Add(new BoxDatum { productType = ItemType.Milk, itemsQuatity = 6 });
        game.orderData.Add(new OrderDatum { ItemType = ItemType.Milk, bulkQuantitiy = 2 });

        var copy = game.DeepCopy();
        Assert.Equal(game.userItemsPricingData, copy.userItemsPricingData);
        Assert.Equal(3, Assert.Single(Assert.Single(copy.racksData).shelves).ItemQuantity);
        Assert.Equal(6, Assert.Single(copy.boxesData).itemsQuatity);
        Assert.Equal(2, Assert.Single(copy.orderData).bulkQuantitiy);

        // Changing the copy, as playing on does, leaves the original as it was saved.
        copy.userItemsPricingData[0].salePrice = 9f;
        copy.racksData[0].shelves[0].ItemQuantity = 0;
        copy.boxesData.Clear();
        copy.orderData.Clear();
        Assert.Equal(2f, game.userItemsPricingData[0].salePrice);
        Assert.Equal(3, game.racksData[0].shelves[0].ItemQuantity);
        Assert.Single(game.boxesData);
        Assert.Single(game.orderData);

        // A record from an older build, with lists missing, copies to empty lists.
        var old = new ShopData();
        var fromOld = old.DeepCopy();
        Assert.Empty(fromOld.userItemsPricingData);
        Assert.Empty(fromOld.racksData);
        Assert.Empty(fromOld.boxesData);
        Assert.Empty(fromOld.orderData);
        var bareRack = new RackDatum { type = RackType.SingleFridge }.DeepCopy();
        Assert.Empty(bareRack.shelves);
    }

    [Theory]
    [InlineData(ItemType.Salt, 0)]          // listed twice: only the first entry takes it
    [InlineData(ItemType.Coffee, 2)]
    [InlineData(ItemType.Pringles, -1)]     // not listed: no entry changes
    public void A_price_or_power_set_for_a_product_changes_its_first_entry_and_nothing_else(ItemType product, int changed)
    {
        var data = ShopData.Empty();
        data.userItemsPricingData = new[]
        {
            new UserItemPricingData { type = ItemType.Salt, salePrice = 1f, powerConsumed = 1 },
            new UserItemPricingData { type = ItemType.Milk, salePrice = 2f, powerConsumed = 2 },
            new UserItemPricingData { type = ItemType.Coffee, salePrice = 3f, powerConsumed = 3 },
            new UserItemPricingData { type = ItemType.Salt, salePrice = 4f, powerConsumed = 4 },
        };
        var before = (UserItemPricingData[])data.userItemsPricingData.Clone();

        data.SetUserItemPricingData(product, 9.5f);
        data.SetUserEnergyData(product, 7);

        for (int i = 0; i < before.Length; i++)
        {
            var expected = i == changed ? before[i] with { salePrice = 9.5f, powerConsumed = 7 } : before[i];
            Assert.Equal(expected, data.userItemsPricingData[i]);
        }
        Assert.Equal(changed < 0 ? -1f : 9.5f, data.GetUserItemPricingData(product).salePrice);

        // A record from an older build has no price list at all: nothing is set, and nothing fails.
        var old = new ShopData();
        old.SetUserItemPricingData(product, 9.5f);
        old.SetUserEnergyData(product, 7);
        Assert.Null(old.userItemsPricingData);
        Assert.Equal(new UserItemPricingData { type = ItemType.None, salePrice = -1f }, old.GetUserItemPricingData(product));
    }

    [Theory]
    [InlineData(TutorialState.PlaceItems, true, true)]
    [InlineData(TutorialState.DumpBox, true, true)]
    [InlineData(TutorialState.PickUpBox, true, false)]
    [InlineData(TutorialState.SetPrice, true, false)]
    [InlineData(TutorialState.Checkout, true, false)]
    [InlineData(TutorialState.PlaceItems, false, false)]   // a finished tutorial never restarts the game
    public void A_game_saved_while_placing_items_or_dumping_the_box_restarts_as_a_new_game(TutorialState state, bool active, bool restarts)
    {
        Assert.Equal(restarts, DataReader_Writer.MustRestartAsNewGame(new TutorialData { state = state, isTutorialActive = active }));

        using var dir = new TempFolder();
        dir.Write(SavedGame(cash: 99f, state, active));
        using var s = new DataScene(dir.path);
        s.Armed();
        Assert.Equal(restarts ? 40f : 99f, s.dm.shopData.playerData.userCash);
        Assert.Equal(restarts ? 1 : 4, s.dm.shopData.dayStats.count);
    }

    [Fact]
    public void A_save_from_an_older_build_with_fewer_fields_loads()
    {
        using var dir = new TempFolder();
        var old = new OldShopData
        {
            latestLicenseIndex = 2,
            playerData = new OldPlayerData { userCash = 64.25f, userLevel = 3 },
            racksData = new List<OldRack> { new() { type = RackType.DryDoubleRack } },
        };
        File.WriteAllBytes(dir.File(DataReader_Writer.FileName), SaveSerializer.Serialize(old));
        using var s = new DataScene(dir.path);
        s.Armed();

        var d = s.dm.shopData;
        Assert.Equal(LoadOutcome.Save, s.dm.dataReader.loadOutcome);
        Assert.Equal((2, 64.25f, 3, 0), (d.latestLicenseIndex, d.playerData.userCash, d.playerData.userLevel, d.playerData.userEnergy));
        Assert.Equal(RackType.DryDoubleRack, Assert.Single(d.racksData).type);
        Assert.Empty(d.racksData[0].shelves);
        Assert.Empty(d.boxesData);
        Assert.Empty(d.orderData);
        Assert.Equal(58, d.userItemsPricingData.Length);
        s.host.Pause();   // and it saves again in the current shape
        Assert.Equal(58, s.ReadSave().userItemsPricingData.Length);
    }

    // The record as an older build wrote it: fewer fields, same names.
    public struct OldShopData
    {
        public int latestLicenseIndex;
        public OldPlayerData playerData;
        public List<OldRack> racksData;
    }

    public struct OldPlayerData
    {
        public int userLevel;
        public float userCash;
    }

    public struct OldRack
    {
        public RackType type;
    }

    [Fact]
    public void The_headless_summary_reports_the_live_game_in_one_line()
    {
        using var dir = new TempFolder();
        using var s = new DataScene(dir.path);
        s.host.Step();
        Assert.StartsWith("loading: ", DataSetup.HeadlessSummary());
        s.Armed();
        Assert.Equal("day=1 cash=$40.00 power=15 level=1 racks=2 boxes=1 orders=0", DataSetup.HeadlessSummary());

        s.dm.boxesSource = new FakeBoxes { boxes = { new(), new(), new() } };
        s.dm.shopData.playerData.userCash = 1234.5f;
        Assert.Equal("day=1 cash=$1234.50 power=15 level=1 racks=2 boxes=3 orders=0", DataSetup.HeadlessSummary());
    }

    [Fact]
    public void The_real_world_runs_headless_for_some_frames_and_a_close_saves_it()
    {
        using var dir = new TempFolder();
        Application.wallClock = () => DataScene.Now;
        try
        {
            using (var host = new GameHost(GameFixture.BuildWithoutTutorial, new GameHostOptions { dataFolder = dir.path }))
            {
                for (int i = 0; i < 120; i++) host.Step();   // two seconds at 60 frames a second
                Assert.Equal("day=1 cash=$40.00 power=15 level=1 racks=2 boxes=1 orders=0", DataSetup.HeadlessSummary());
                host.Quit();
            }
            var saved = SaveSerializer.Read<ShopData>(dir.File(DataReader_Writer.FileName));
            Assert.Equal((1, 40f, 2, 1), (saved.dayStats.count, saved.playerData.userCash, saved.racksData.Count, saved.boxesData.Count));

            // A run too short to arm saving leaves the save as it was.
            byte[] before = File.ReadAllBytes(dir.File(DataReader_Writer.FileName));
            using (var host = new GameHost(GameFixture.BuildWithoutTutorial, new GameHostOptions { dataFolder = dir.path }))
            {
                for (int i = 0; i < 30; i++) host.Step();
                Assert.StartsWith("loading: ", DataSetup.HeadlessSummary());
                host.Quit();
            }
            Assert.Equal(before, File.ReadAllBytes(dir.File(DataReader_Writer.FileName)));
        }
        finally
        {
            Application.ResetForTests();
        }
    }

    [Fact]
    public void Destroying_the_game_data_takes_it_out_of_the_scene()
    {
        using var dir = new TempFolder();
        using var s = new DataScene(dir.path);
        s.Armed();
        var dm = s.dm;
        GameObject.Destroy(dm.gameObject);
        s.host.Step();
        Assert.True(dm.isDestroyed);
        Assert.Null(DataManager.Instance);
        Assert.Equal("no game data in the scene", DataSetup.HeadlessSummary());
    }

    [Fact]
    public void The_total_of_customers_served_lives_in_the_settings_store_and_is_kept_on_pause()
    {
        using var dir = new TempFolder();
        using (var s = new DataScene(dir.path))
        {
            s.Armed();
            Assert.Equal(0, s.dm.CustomerServerd);
            s.dm.CustomerServerd += 3;
            s.host.Quit();
        }
        Assert.Contains("\"TotalCoustomerServerd\": 3", File.ReadAllText(dir.File("settings.json")));
        using var again = new DataScene(dir.path);
        Assert.Equal(3, again.dm.CustomerServerd);
    }
}
