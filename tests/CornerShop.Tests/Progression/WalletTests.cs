using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

public sealed class WalletTests : GameFixture
{
    private CashAndPowerInfo wallet => UIManager.instance!.cashAndPowerInfo;

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(25f, "25")]
    [InlineData(2.5f, "2.5")]
    [InlineData(2.75f, "2.75")]
    [InlineData(10.5f, "10.5")]
    [InlineData(10.25f, "10.25")]
    [InlineData(3.999f, "4.00")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(-3f, "-3")]
    [InlineData(-0.01f, "-0.01")]
    [InlineData(1234567f, "1234567")]
    [InlineData(98765.43f, "98765.43")] // cents stay visible on large balances
    [InlineData(54321.67f, "54321.67")]
    [InlineData(50000.3f, "50000.3")]
    [InlineData(0.1f, "0.1")]
    public void Amounts_are_shown_without_needless_decimals(float amount, string expected) =>
        Assert.Equal(expected, CashAndPowerInfo.FormatAmount(amount));

    [Fact]
    public void A_negative_zero_shows_as_zero() => Assert.Equal("0", CashAndPowerInfo.FormatAmount(-0f));

    [Fact]
    public void The_loaded_game_shows_its_balances_without_change_readouts()
    {
        Load();
        Assert.Equal(CashAndPowerInfo.FormatAmount(shopData.playerData.userCash), wallet.cashText.text);
        Assert.Equal(shopData.playerData.userEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.powerText.text);
        Assert.False(wallet.cashIncTextAnim.isShown);
        Assert.False(wallet.cashDecTextAnim.isShown);
        Assert.False(wallet.powerIncTextAnim.isShown);
        Assert.False(wallet.powerDecTextAnim.isShown);
    }

    [Fact]
    public void Changes_move_the_balances_and_show_their_readouts()
    {
        Load();
        float cash = shopData.playerData.userCash;
        int power = shopData.playerData.userEnergy;

        wallet.AddCash(12.5f);
        wallet.DeductCash(100f);
        wallet.AddPower(3);
        wallet.DeductPower(7);

        Assert.Equal(cash + 12.5f - 100f, shopData.playerData.userCash);
        Assert.Equal(power + 3 - 7, shopData.playerData.userEnergy);
        Assert.Equal(CashAndPowerInfo.FormatAmount(shopData.playerData.userCash), wallet.cashText.text);
        Assert.Equal(new[] { "+$12.5", "-$100", "+3", "-7" },
            new[] { wallet.cashIncTextAnim, wallet.cashDecTextAnim, wallet.powerIncTextAnim, wallet.powerDecTextAnim }.Select(a => a.text.text));
    }

    [Fact]
    public void A_deduction_below_zero_is_not_refused()
    {
        Load();
        wallet.DeductCash(shopData.playerData.userCash + 5f);
        Assert.Equal(-5f, shopData.playerData.userCash, 3);
        Assert.Equal("-5", wallet.cashText.text);
    }

    [Fact]
    public void A_second_change_shows_its_amount_and_hides_one_and_a_half_seconds_after_itself()
    {
        Load();
        wallet.DeductCash(2f);
        RunFor(1f);
        wallet.DeductCash(3f);
        Assert.Equal("-$3", wallet.cashDecTextAnim.text.text);
        RunFor(1f); // 2 s after the first change: the first timer must not hide the second readout
        Assert.True(wallet.cashDecTextAnim.isShown);
        RunFor(0.6f);
        Assert.False(wallet.cashDecTextAnim.isShown);
    }
}
