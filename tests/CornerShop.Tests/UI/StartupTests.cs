/*
 * Checks what happens between building the game and showing it: the panels' startup order, the
 * report of a damaged save, and the moment the game state may be drawn. A GameFixture first builds
 * the scene, in some tests over a folder with a prepared save file, and loading starts only when
 * the test calls Load or steps the host. That gap lets a test register startup steps or look at
 * the state before the save arrives.
 */
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Tests.Data;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

public sealed class StartupTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    [Fact]
    public void Panels_start_in_their_fixed_order_whatever_order_they_registered_in()
    {
        _game = new GameFixture();
        var order = new List<string>();
        var ui = UIManager.instance!;
        // The steps are registered out of order on purpose. Each only notes its name, and none may
        // run before Load, which is why registration comes first.
        ui.RegisterStartup(UIStartupStep.ProductCard, () => order.Add("card"));
        ui.RegisterStartup(UIStartupStep.DayClock, () => order.Add("clock"));
        ui.RegisterStartup(UIStartupStep.Settings, () => order.Add("settings"));
        ui.RegisterStartup(UIStartupStep.ShopTerminal, () => order.Add("terminal"));
        ui.RegisterStartup(UIStartupStep.Wallet, () => order.Add("wallet"));
        ui.RegisterStartup(UIStartupStep.LevelTable, () => order.Add("levels"));

        _game.Load();

        Assert.Equal(new[] { "settings", "levels", "wallet", "terminal", "clock", "card" }, order);
    }

    [Fact]
    public void A_damaged_save_is_reported_as_a_prompt_once_the_game_has_loaded()
    {
        // Three bytes that do not form a save are written before the game starts, so reading them
        // fails and the game has to go on without them.
        _game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), new byte[] { 0xC1, 0x00, 0x13 }));
        _game.Load();
        var ui = UIManager.instance!;
        Assert.True(ui.promptActive);
        Assert.Contains("UserData.dat", ui.promptText.text);
        Assert.Equal(PromptColors.Refusal.ToColor(), ui.promptText.color);
        // Showing the prompt uses up the notice, so it is not shown a second time.
        Assert.False(DataManager.Instance!.hasSaveNotice);
    }
}

/// <summary>Nothing of the game state may be shown before the saved game is in place.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    [Fact]
    public void The_game_state_is_ready_to_show_only_once_the_saved_game_is_on_screen()
    {
        var saved = DataScene.Content.newGameData.DeepCopy();
        // Cash, energy and day are set to values that a new game does not show, so a HUD still on
        // its defaults cannot pass.
        saved.playerData.userCash = 1234.5f;
        saved.playerData.userEnergy = 77;
        saved.dayStats.count = 5;
        _game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(saved)));
        var host = _game.host;
        Assert.False(UIManager.GameStateReady, "ready before the first frame");

        int frames = 0, notReady = 0;
        // The limit of 500 frames turns a game that never becomes ready into the failed assert
        // below instead of an endless loop.
        while (!UIManager.GameStateReady && frames++ < 500)
        {
            // While it is not ready the HUD still shows the fresh scene's defaults, which must never be drawn.
            notReady++;
            host.Step();
        }
        Assert.True(UIManager.GameStateReady, "the game never became ready to show");
        // Proves that there was a real wait; if the state were ready at once, the HUD checks below
        // would say little about loading.
        Assert.True(notReady > 1, "ready without waiting for the save to load");

        // The first frame that may be drawn already shows the saved game, not day 1 and no money.
        var ui = UIManager.instance!;
        // Uses the game's own formatter for the expected text, so the test depends on the amount
        // and not on how money is written.
        Assert.Equal(CornerShop.Progression.CashAndPowerInfo.FormatAmount(1234.5f), ui.cashAndPowerInfo.cashText.text);
        Assert.Equal("77", ui.cashAndPowerInfo.powerText.text);
        Assert.Equal(CornerShop.Progression.TimeSystem.DayLabel(5), ui.Timesystem!.daysText.text);
        Assert.Equal(1234.5f, DataManager.Instance!.shopData.playerData.userCash);
    }
}
