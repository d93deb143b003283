using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The wallet: the only place where cash and power change. Shows both balances on the heads-up display with a
/// short floating text for each change. It refuses nothing (a deduction may make a balance negative); every buyer
/// compares the balance with the price first and shows its own lacking-funds prompt.
/// </summary>
public sealed class CashAndPowerInfo : Component
{
    /// <summary>Seconds a change read-out stays up after the latest change.</summary>
    public const float ReadoutSeconds = 1.5f;

    public Text cashText = null!;
    public Text powerText = null!;
    public PopInText cashIncTextAnim = null!;
    public PopInText cashDecTextAnim = null!;
    public PopInText powerIncTextAnim = null!;
    public PopInText powerDecTextAnim = null!;
    /// <summary>The row that places the balances side by side.</summary>
    public Widget? layoutGroup;

    private static ref PlayerData Player => ref DataManager.Instance!.shopData.playerData;

    /// <summary>Shows the saved balances without any change read-out.</summary>
    public void InitializeCashAndPower()
    {
        AddCash(0f);
        AddPower(0);
    }

    public void AddCash(float cashAmount)
    {
        ref var player = ref Player;
        player.SetCashInCents(player.CashInCents() + Money.ToCents(cashAmount));
        Refresh(cashAmount != 0f ? cashIncTextAnim : null, "+$" + General(cashAmount), nameof(DeactivateCashInc));
    }

    public void DeductCash(float cashAmount)
    {
        ref var player = ref Player;
        player.SetCashInCents(player.CashInCents() - Money.ToCents(cashAmount));
        Refresh(cashAmount != 0f ? cashDecTextAnim : null, "-$" + General(cashAmount), nameof(DeactivateCashDec));
    }

    public void AddPower(int powerAmount)
    {
        Player.userEnergy += powerAmount;
        Refresh(powerAmount != 0 ? powerIncTextAnim : null, "+" + powerAmount.ToString(CultureInfo.InvariantCulture), nameof(DeactivatePowerInc));
    }

    public void DeductPower(int powerAmount)
    {
        Player.userEnergy -= powerAmount;
        Refresh(powerAmount != 0 ? powerDecTextAnim : null, "-" + powerAmount.ToString(CultureInfo.InvariantCulture), nameof(DeactivatePowerDec));
    }

    public void DeactivateCashInc() => cashIncTextAnim.Hide();
    public void DeactivateCashDec() => cashDecTextAnim.Hide();
    public void DeactivatePowerInc() => powerIncTextAnim.Hide();
    public void DeactivatePowerDec() => powerDecTextAnim.Hide();

    private void Refresh(PopInText? readout, string readoutText, string hideCall)
    {
        // The balances row is laid out afresh every frame, so the new widths are picked up without toggling it.
        cashText.text = FormatCents(Player.CashInCents());
        powerText.text = Player.userEnergy.ToString(CultureInfo.InvariantCulture);
        if (readout == null) return;
        readout.Show(readoutText);
        CancelInvoke(hideCall);
        Invoke(hideCall, ReadoutSeconds);
    }

    /// <summary>The amount in the general format with up to seven significant digits: 12.5 → "12.5", 12 → "12".</summary>
    private static string General(float amount) => amount.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Money as the game shows it: a whole amount without decimals (25), one decimal when that is exact (2.5),
    /// else two (2.75; 3.999 shows as 4.00).
    /// </summary>
    public static string FormatAmount(float amount)
    {
        float whole = MathF.Floor(amount) + 0f; // + 0 turns a negative zero into zero
        if (FloatMath.Approximately(amount - whole, 0f)) return whole.ToString("0", CultureInfo.InvariantCulture);
        float tenths = MathF.Round(amount * 10f, MidpointRounding.ToEven) / 10f;
        return SameToTheCent(tenths, amount)
            ? amount.ToString("F1", CultureInfo.InvariantCulture)
            : amount.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>An exact balance in the same format as <see cref="FormatAmount"/>: 2500 → "25", 250 → "2.5", 275 → "2.75".</summary>
    public static string FormatCents(long cents)
    {
        decimal amount = Money.ToDecimal(cents);
        string format = cents % 100 == 0 ? "0" : cents % 10 == 0 ? "0.0" : "0.00";
        return amount.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Approximate equality relative to the magnitude, but never looser than half a cent: a purely relative
    /// tolerance grows past a cent above $5,000 and would show 54321.67 as 54321.7.
    /// </summary>
    private static bool SameToTheCent(float a, float b)
    {
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
        return MathF.Abs(a - b) < MathF.Min(tolerance, 0.005f);
    }
}
