namespace CornerShop.Data;

/// <summary>
/// Exact money arithmetic in whole cents. Amounts arrive as float dollars (already rounded to the cent by their
/// callers); a float holds every cent only up to about $131,072, so sums that can grow past that are kept in cents
/// and turned back into the nearest float only for display and for older readers.
/// </summary>
public static class Money
{
    /// <summary>The whole cents of a float dollar amount (halves to the even cent); 0 for a value that is not finite.</summary>
    public static long ToCents(float dollars)
    {
        if (!float.IsFinite(dollars)) return 0;
        double cents = Math.Round((double)dollars * 100.0, MidpointRounding.ToEven);
        return (long)Math.Clamp(cents, long.MinValue / 2, long.MaxValue / 2);
    }

    /// <summary>The float nearest to <paramref name="cents"/> cents.</summary>
    public static float ToDollars(long cents) => (float)(cents / 100.0);

    /// <summary>Exactly <paramref name="cents"/> cents as a decimal number of dollars.</summary>
    public static decimal ToDecimal(long cents) => cents / 100m;

    /// <summary>The sum of two amounts, added in cents so that no cent is lost in the float.</summary>
    public static float Add(float total, float amount) => ToDollars(ToCents(total) + ToCents(amount));

    /// <summary>"$" and two decimals of an exact amount, in the invariant culture (e.g. "$10000000.37").</summary>
    public static string ToMoneyText(long cents) =>
        (cents < 0 ? "-$" : "$") + (Math.Abs(cents) / 100m).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
}
