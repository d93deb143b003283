namespace CornerShop.Data;

public static class Extension
{
    /// <summary>Money as every screen and tag writes it: "$" and two decimals, whatever the player's locale.</summary>
    public static string ToMoneyText(float amount) => "$" + amount.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds <paramref name="value"/> to <paramref name="decimalPlaces"/> places, exact halves to the even
    /// neighbour (0.125 → 0.12, 0.375 → 0.38 at two places). The scaling is done in single precision, so the
    /// half test sees the float product, as money arithmetic elsewhere does.
    /// </summary>
    public static float RoundToDecimalPlaces(float value, int decimalPlaces)
    {
        float factor = (float)Math.Pow(10.0, decimalPlaces);
        float v = (float)(factor * value);
        double dv = v;
        double whole = Math.Truncate(dv);
        double fraction = dv - whole;
        double result;
        if (v >= 0f)
        {
            if (fraction == 0.5) result = IsEven(whole) ? whole : whole + 1.0;
            else result = Math.Floor(dv + 0.5);
        }
        else
        {
            if (fraction == -0.5) result = IsEven(whole) ? whole : whole - 1.0;
            else result = Math.Ceiling(dv - 0.5);
        }
        return (float)((float)result / factor);
    }

    private static bool IsEven(double whole) => whole % 2.0 == 0.0;
}
