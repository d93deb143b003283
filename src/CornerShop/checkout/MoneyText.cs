using System.Globalization;

namespace CornerShop.Checkout;

/// <summary>How the counter writes money on its screens: "$" and two decimals, whatever the player's locale.</summary>
public static class MoneyText
{
    public static string Dollars(float amount) => "$" + amount.ToString("F2", CultureInfo.InvariantCulture);
}
