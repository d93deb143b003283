using CornerShop.Checkout;
using CornerShop.Player;

namespace CornerShop.Customers;

/// <summary>The customer's side of arriving at the counter.</summary>
public sealed partial class AIController
{
    private void HandItemsToCounter()
    {
        CheckoutHandler.instance?.AddPickedItems(this);
        AI_Manager.instance?.ReportAtCounter(this);
    }

    /// <summary>Whether the player or a hired cashier stands behind the counter.</summary>
    private static bool CounterIsAttended() =>
        PlayerController.Instance is { IsOnCounter: true } || CheckoutHandler.instance is { cashierActive: true };
}
