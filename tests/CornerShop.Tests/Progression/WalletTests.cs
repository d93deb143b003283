/*
 * Tests the player's cash and power balances through the wallet display: how amounts become text,
 * how adding and deducting alters the stored balance and its label, and when the change readouts
 * come and go. Tests that touch a balance call Load first, then act on the wallet and compare
 * shopData.playerData with the label text. RunFor advances the time that the readout timers depend
 * on. The later tests hold cash to exact cents over many float-sized changes.
 */
using CsCheck;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

public sealed class WalletTests : GameFixture
{
    /// <summary>
    /// Looked up on each use, so it follows the current UIManager.instance; use it only after Load.
    /// </summary>
    private CashAndPowerInfo wallet => UIManager.instance!.cashAndPowerInfo;

    /// <summary>
    /// Whole amounts get no decimals and 2.5 keeps one, but 3.999 rounds at two decimals and keeps
    /// both zeros, giving "4.00".
    /// </summary>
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
    [InlineData(3.3000002f, "3.3")]        // float noise (1.1 * 3) adds no decimals
    [InlineData(100000000f, "100000000")] // a whole balance in the hundreds of millions is written out, not as a power of ten
    public void Amounts_are_shown_without_needless_decimals(float amount, string expected) =>
        Assert.Equal(expected, CashAndPowerInfo.FormatAmount(amount));

    /// <summary>
    /// -0f equals 0f in comparisons, yet .NET can print it as "-0", so the sign needs its own
    /// check.
    /// </summary>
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
        // Gains and losses have separate readouts, so all four texts stand side by side; only cash
        // carries the dollar sign.
        Assert.Equal(new[] { "+$12.5", "-$100", "+3", "-7" },
            new[] { wallet.cashIncTextAnim, wallet.cashDecTextAnim, wallet.powerIncTextAnim, wallet.powerDecTextAnim }.Select(a => a.text.text));
    }

    [Theory]
    [InlineData(3.3000002f, "+$3.3")]     // float noise in a sum stays out of the readout
    [InlineData(12345.678f, "+$12345.68")] // seven significant digits at most
    public void A_change_readout_shows_the_amount_to_seven_significant_digits(float amount, string text)
    {
        Load();
        wallet.AddCash(amount);
        Assert.Equal(text, wallet.cashIncTextAnim.text.text);
    }

    [Fact]
    public void A_deduction_below_zero_is_not_refused()
    {
        Load();
        wallet.DeductCash(shopData.playerData.userCash + 5f);
        // Compared to three decimals because adding 5 to the float balance may round.
        Assert.Equal(-5f, shopData.playerData.userCash, 3);
        Assert.Equal("-5", wallet.cashText.text);
    }

    [Theory]
    [InlineData("add cash", "+$4.5")]
    [InlineData("deduct cash", "-$4.5")]
    [InlineData("add power", "+4")]
    [InlineData("deduct power", "-4")]
    public void Each_change_readout_goes_one_and_a_half_seconds_after_it_came_and_a_zero_change_shows_none(string change, string text)
    {
        Load();
        // The last arm catches any other string, so a mistyped row would silently test deducting
        // power.
        var (readout, apply) = change switch
        {
            "add cash" => (wallet.cashIncTextAnim, (Action<float>)(a => wallet.AddCash(a))),
            "deduct cash" => (wallet.cashDecTextAnim, a => wallet.DeductCash(a)),
            "add power" => (wallet.powerIncTextAnim, a => wallet.AddPower((int)a)),
            _ => (wallet.powerDecTextAnim, (Action<float>)(a => wallet.DeductPower((int)a))),
        };
        // Zero goes first, while no readout is up; after a real change the readout would still be
        // showing and this check would fail.
        apply(0);
        Assert.False(readout.isShown);
        apply(4.5f); // power changes by whole points: 4
        Assert.True(readout.isShown);
        Assert.Equal(text, readout.text.text);
        // With ReadoutSeconds at 1.5, the checks fall at 1.3 s and 1.7 s, leaving 0.2 s of slack
        // on each side.
        RunFor(CashAndPowerInfo.ReadoutSeconds - 0.2f);
        Assert.True(readout.isShown);
        RunFor(0.4f);
        Assert.False(readout.isShown);
    }

    [Fact]
    public void A_second_change_shows_its_amount_and_hides_one_and_a_half_seconds_after_itself()
    {
        Load();
        wallet.DeductCash(2f);
        RunFor(1f);
        wallet.DeductCash(3f);
        // The new amount replaces the old one: "-$3", not a running "-$5".
        Assert.Equal("-$3", wallet.cashDecTextAnim.text.text);
        RunFor(1f); // 2 s after the first change: the first timer must not hide the second readout
        Assert.True(wallet.cashDecTextAnim.isShown);
        RunFor(0.6f);
        Assert.False(wallet.cashDecTextAnim.isShown);
    }

    /// <summary>
    /// From 131,072 floats lie 1/64 apart, wider than a cent; at ten million they lie 1 apart, so
    /// adding 0.01 to a float balance would change nothing.
    /// </summary>
    [Theory]
    [InlineData(131_072.00, 0.01)]     // the first cent a single float cannot hold
    [InlineData(9_999_990.00, 10.37)]
    [InlineData(10_000_000.00, 0.01)]
    public void Large_balances_are_kept_to_the_cent(double start, double sale)
    {
        Load();
        // Rounded before the cast, which truncates and could lose a cent if the product lands just
        // under a whole number.
        shopData.playerData.SetCashInCents((long)Math.Round(start * 100));
        long cents = shopData.playerData.CashInCents();
        long saleCents = (long)Math.Round(sale * 100);

        // A thousand sales let any error per sale add up. First row: 13,107,200 + 1,000 - 3 =
        // 13,108,197 cents.
        for (int i = 0; i < 1000; i++) wallet.AddCash((float)sale);
        wallet.DeductCash(0.03f);

        long expected = cents + 1000 * saleCents - 3;
        Assert.Equal(expected, shopData.playerData.CashInCents());
        Assert.Equal(CashAndPowerInfo.FormatCents(expected), wallet.cashText.text);
        Assert.Equal(expected % 100 != 0, wallet.cashText.text.Contains('.'));
    }

    [Fact]
    public void Start_plus_takings_minus_spending_is_the_end_balance_to_the_cent()
    {
        Load();
        // There are always 200 spend flags, matching the longest amounts array; raise both limits
        // together or spend[i] can run out of range.
        var gen = Gen.Select(Gen.Long[0, 1_000_000_000], Gen.Int[1, 50_000].Array[1, 200], Gen.Bool.Array[200]);
        gen.Sample((start, amounts, spend) =>
        {
            shopData.playerData.SetCashInCents(start);
            long expected = start;
            for (int i = 0; i < amounts.Length; i++)
            {
                float dollars = (float)(amounts[i] / 100.0);
                if (spend[i]) { wallet.DeductCash(dollars); expected -= amounts[i]; }
                else { wallet.AddCash(dollars); expected += amounts[i]; }
            }
            // Returning false fails the sample. One thread is needed because the samples share one
            // loaded wallet and balance.
            return shopData.playerData.CashInCents() == expected;
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void A_balance_saved_by_an_older_build_without_cents_is_taken_from_its_float()
    {
        Load();
        // An older build wrote only the float; the cents field reads as 0.
        shopData.playerData.userCash = 1234.56f;
        // Zero cents beside a non-zero float means the float holds the balance: 123,456 + 44 =
        // 123,500 cents. Trusting the zero would leave just 44.
        shopData.playerData.userCashCents = 0;
        wallet.AddCash(0.44f);
        Assert.Equal(123500, shopData.playerData.userCashCents);
        Assert.Equal(1235f, shopData.playerData.userCash);
        Assert.Equal("1235", wallet.cashText.text);
    }
}
