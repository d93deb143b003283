using CornerShop.Data;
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
        _game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), new byte[] { 0xC1, 0x00, 0x13 }));
        _game.Load();
        var ui = UIManager.instance!;
        Assert.True(ui.promptActive);
        Assert.Contains("UserData.dat", ui.promptText.text);
        Assert.Equal(PromptColors.Refusal.ToColor(), ui.promptText.color);
        Assert.False(DataManager.Instance!.hasSaveNotice);
    }
}
