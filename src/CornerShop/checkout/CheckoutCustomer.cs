using CornerShop.UI;

namespace CornerShop.Checkout;

/// <summary>What the drawer and the card machine ask of the customer being served at the counter.</summary>
public static class CheckoutCustomer
{
    /// <summary>The customer shakes its head, looks angry and complains (a refused payment).</summary>
    public static void Angry(HapticType haptic) => CheckoutHandler.instance?.currAi?.ReactAngry(haptic);
}
