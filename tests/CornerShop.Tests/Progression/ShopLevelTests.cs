using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

/// <summary>The experience bar, the level-ups it brings and their panel, in the real game from a new save.</summary>
public sealed class ShopLevelTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();

    public void Dispose() => _game.Dispose();

    private ref PlayerData player => ref _game.shopData.playerData;
    private static ShopExpHandler bar => UIManager.instance!.shopExpHandler!;
    private static LevelUpHandler panel => UIManager.instance!.levelUpHandler!;

    private static void Serve(int customers)
    {
        for (int i = 0; i < customers; i++) CheckoutHandler.UpdateShopExp();
    }

    [Fact]
    public void Customers_paying_in_one_frame_raise_one_level_that_pays_once_and_lose_no_experience()
    {
        Assert.Equal((1, 0f, 40f, 15), (player.userLevel, player.userXps, player.userCash, player.userEnergy));
        Assert.Equal("SHOP LVL 1", bar.shopLvlText.text);

        // Twelve customers pay in the same frame: the first ten fill level 1's bar.
        Serve(12);
        _game.RunFor(2f);
        Assert.True(panel.isOpen);
        Assert.Equal((2, "SHOP LVL 2", "LEVEL 2"), (player.userLevel, bar.shopLvlText.text, panel.levelNumberText.text));
        Assert.Equal((50f, 17), (player.userCash, player.userEnergy));
        Assert.Equal(("+10", "+2"), (panel.rewardCash.text, panel.rewardPower.text));
        Assert.Equal(1f, bar.currentXp.fillAmount);
        Assert.False(CornerShop.Player.UICanvasControllerInput.Instance!.isShown, "the play controls stay over the level-up panel");

        // While the panel is up the bar stands still and nothing is paid again.
        _game.RunFor(5f);
        Assert.Equal((2, 50f, 17), (player.userLevel, player.userCash, player.userEnergy));

        CornerShop.Monetization.EventsTracker.Clear();
        panel.KeepPlaying();
        // The new level is reported as started, with the wallet its reward filled.
        var started = Assert.Single(CornerShop.Monetization.EventsTracker.recentEvents, e => e.name == "levelStarted").parameters!;
        Assert.Equal(("2", "50", "17"), (started["userLevel"], started["userCash"], started["userEnergy"]));
        // The bar starts the new level empty, and the controls are back.
        Assert.Equal(0f, bar.currentXp.fillAmount);
        Assert.True(CornerShop.Player.UICanvasControllerInput.Instance.isShown);
        _game.RunFor(2f);
        Assert.False(panel.isOpen);
        // Twelve customers and one point for the level-up, all kept; the bar shows 3 of level 2's 16.
        Assert.Equal(13f, player.userXps);
        Assert.Equal(3f / 16f, bar.currentXp.fillAmount, 3);
        Assert.Equal((2, 50f), (player.userLevel, player.userCash));

        // Level 3 is reached at 26 and pays 20 cash and 5 power.
        Serve(13);
        _game.RunFor(2f);
        Assert.True(panel.isOpen);
        Assert.Equal((3, 70f, 22), (player.userLevel, player.userCash, player.userEnergy));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_served_customer_fills_the_bar_over_half_the_fill_time(float fillTime)
    {
        bar.fillIncreaseTime = fillTime;
        Serve(1);
        // A tenth of level 1's bar, half of it drawn a quarter of the fill time later, all of it at half.
        _game.RunFor(fillTime / 4f);
        Assert.Equal(0.05f, bar.currentXp.fillAmount, 2);
        _game.RunFor(fillTime / 4f + 0.1f);
        Assert.Equal(0.1f, bar.currentXp.fillAmount, 3);
        Assert.Equal(1f, player.userXps);
    }

    [Fact]
    public void Experience_is_in_the_save_as_soon_as_it_is_earned()
    {
        Serve(3);
        _game.host.Quit();
        var saved = SaveSerializer.Read<ShopData>(Path.Combine(_game.dataFolder, DataReader_Writer.FileName));
        Assert.Equal((3f, 1), (saved.playerData.userXps, saved.playerData.userLevel));
    }

    [Theory]
    [InlineData(2, "Snack Aisle", null)]
    [InlineData(4, "Orchard Fruit", "Next Door")]
    [InlineData(7, null, null)]
    [InlineData(8, "Cold Drinks", "Side Hall")]
    public void The_level_up_panel_announces_what_the_new_level_makes_available(int level, string? licence, string? expansion)
    {
        player.userLevel = level;
        panel.UpdateLevelUpPanel();

        Assert.Equal(licence != null, panel.licenceAvailable.activeInHierarchy);
        Assert.Equal(expansion != null, panel.expansionAvailable.activeInHierarchy);
        Assert.Equal((licence != null, expansion != null), (panel.licenseImage.activeInHierarchy, panel.expansionImage.activeInHierarchy));
        Assert.Equal(licence != null && expansion != null, panel.plusIcon.activeSelf);
        if (licence != null) Assert.Equal(licence, panel.licenseText.text);
        if (expansion != null) Assert.Equal(expansion, panel.expansionText.text);
        var (cash, power) = LevelUpHandler.Reward(level);
        Assert.Equal(("+" + cash, "+" + power), (panel.rewardCash.text, panel.rewardPower.text));

        // Closing the panel clears what it showed, so the next level starts with an empty listing.
        panel.KeepPlaying();
        Assert.False(panel.licenceAvailable.activeSelf || panel.expansionAvailable.activeSelf || panel.plusIcon.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_level_up_panel_brings_the_play_controls_back_only_if_they_were_up(bool controlsUp)
    {
        var controls = CornerShop.Player.UICanvasControllerInput.Instance!;
        controls.ShowPanel(controlsUp);
        Serve(10);
        _game.RunFor(2f);
        Assert.True(panel.isOpen);
        Assert.False(controls.isShown);
        panel.KeepPlaying();
        Assert.Equal(controlsUp, controls.isShown);
    }

    [Fact]
    public void A_licence_and_an_expansion_are_announced_with_their_own_pictures_once_and_the_button_closes_the_panel()
    {
        var tables = _game.data.GetPricingData();
        var licence = tables.productLicensesData.records.First(r => r.requiredLevel == 4);
        var expansion = tables.expansionLicensesData.records.First(r => r.requiredLevel == 4);
        player.userLevel = 4;
        panel.UpdateLevelUpPanel();

        // The licence shows its first product's picture; the expansion shows the room it opens.
        Assert.Equal(_game.data.GetItemPricingData(licence.items![0]).icon!.look!.label, panel.licenseImage.icon);
        Assert.Equal("ROOM " + (expansion.licenseNumber - 1), panel.expansionImage.icon);
        Assert.True(panel.Parent.activeSelf);

        CornerShop.Monetization.EventsTracker.Clear();
        CornerShop.Monetization.ADSCaller.ClearRequests();
        panel.keepPlayingButton!.Click();
        Assert.False(panel.isOpen);
        Assert.False(panel.licenseImage.activeSelf || panel.expansionImage.activeSelf || panel.Parent.activeSelf);
        Assert.Single(CornerShop.Monetization.EventsTracker.recentEvents, e => e.name == "levelStarted");
        Assert.Single(CornerShop.Monetization.ADSCaller.interstitialRequests);
        // A second press on a closed panel does nothing more.
        panel.KeepPlaying();
        Assert.Single(CornerShop.Monetization.EventsTracker.recentEvents, e => e.name == "levelStarted");
        Assert.Single(CornerShop.Monetization.ADSCaller.interstitialRequests);

        // The same level shown again pays its reward, but what it made available has been announced already.
        float cash = player.userCash;
        panel.UpdateLevelUpPanel();
        Assert.Equal(cash + LevelUpHandler.Reward(4).cash, player.userCash);
        Assert.False(panel.licenceAvailable.activeSelf || panel.expansionAvailable.activeSelf || panel.plusIcon.activeSelf);
    }

    [Theory]
    [InlineData("level-up panel")]
    [InlineData("experience bar")]
    [InlineData("day statistics")]
    [InlineData("world bonuses")]
    public void A_destroyed_progression_component_is_no_longer_the_one_others_reach(string which)
    {
        Component target = which switch
        {
            "level-up panel" => LevelUpHandler.instance!,
            "experience bar" => ShopExpHandler.instance!,
            "day statistics" => DayStatsHandler.instance!,
            _ => WorldProps_Manager.instance!,
        };
        GameObject.Destroy(target);
        _game.RunFor(0.1f);
        Component? live = which switch
        {
            "level-up panel" => LevelUpHandler.instance,
            "experience bar" => ShopExpHandler.instance,
            "day statistics" => DayStatsHandler.instance,
            _ => WorldProps_Manager.instance,
        };
        Assert.Null(live);
    }

    [Theory]
    [InlineData(new[] { 10, 16 }, 0f, 0f)]
    [InlineData(new[] { 10, 16 }, 5f, 0.5f)]
    [InlineData(new[] { 10, 16 }, 10f, 1f)]       // on the threshold the bar of the lower level is full
    [InlineData(new[] { 10, 16 }, 14f, 0.25f)]
    [InlineData(new[] { 10, 16 }, 34f, 0.5f)]     // past the table the last level repeats
    [InlineData(new[] { 5, 0 }, 7f, 0f)]          // a last level of zero experience has no bar to fill
    public void The_bar_shows_the_part_of_the_current_level_earned(int[] table, float xp, float fill) =>
        Assert.Equal(fill, ShopExpHandler.Fill(table, xp), 4);

    [Theory]
    [InlineData(2, 10, 2)]
    [InlineData(3, 20, 5)]
    [InlineData(4, 30, 7)]
    [InlineData(11, 100, 25)]
    public void Each_level_pays_ten_cash_and_two_and_a_half_power_per_level_past_the_first(int level, int cash, int power) =>
        Assert.Equal((cash, power), LevelUpHandler.Reward(level));

    [Fact]
    public void A_level_of_zero_experience_is_passed_at_once_each_level_paying_once_up_to_the_last()
    {
        _game.data.Data.userXpData.levelWiseXP = new[] { 5, 0, 5 };
        Serve(5);
        _game.RunFor(2f);
        Assert.Equal((2, 50f), (player.userLevel, player.userCash));

        panel.KeepPlaying();
        _game.RunFor(0.5f);
        Assert.True(panel.isOpen);
        Assert.Equal((3, 70f), (player.userLevel, player.userCash));

        // Level 3 is the table's last: a full bar no longer raises the level.
        panel.KeepPlaying();
        Serve(20);
        _game.RunFor(3f);
        Assert.False(panel.isOpen);
        Assert.Equal((3, 70f, 27f), (player.userLevel, player.userCash, player.userXps));
    }

    [Fact]
    public void A_loaded_game_whose_experience_passed_a_threshold_reaches_that_level()
    {
        // Closed while the bar was still filling towards a threshold its total had passed.
        player.userXps = 11f;
        bar.CheckCurrentExp();
        _game.RunFor(1f);
        Assert.True(panel.isOpen);
        Assert.Equal((2, 12f), (player.userLevel, player.userXps));
    }
}

/// <summary>The experience bar of a game loaded part-way up the levels.</summary>
public sealed class LoadedLevelTests : IDisposable
{
    private readonly GameFixture _game;

    public LoadedLevelTests()
    {
        var save = CornerShop.Tests.Data.DataScene.Content.newGameData.DeepCopy();
        save.playerData.userLevel = 3;
        save.playerData.userXps = 30f; // level 3 starts at 26
        _game = new GameFixture(folder =>
        {
            CornerShop.Monetization.EventsTracker.Clear();
            File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(save));
        });
        _game.Load();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_loaded_level_and_its_bar_show_at_once_and_the_level_is_reported_started_once()
    {
        var bar = UIManager.instance!.shopExpHandler!;
        Assert.Equal("SHOP LVL 3", bar.shopLvlText.text);
        var table = _game.data.Data.userXpData.levelWiseXP;
        Assert.Equal(ShopExpHandler.Fill(table, 30f), bar.currentXp.fillAmount);
        Assert.InRange(bar.currentXp.fillAmount, 0.01f, 0.99f);
        var started = Assert.Single(CornerShop.Monetization.EventsTracker.recentEvents, e => e.name == "levelStarted").parameters!;
        Assert.Equal("3", started["userLevel"]);
        // Nothing is replayed: the bar stands at the saved experience and no level-up comes.
        _game.RunFor(2f);
        Assert.False(UIManager.instance!.levelUpHandler!.isOpen);
        Assert.Equal((3, 30f), (_game.shopData.playerData.userLevel, _game.shopData.playerData.userXps));
    }
}
