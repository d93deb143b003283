namespace CornerShop.Customers;

/// <summary>The customer's side of arriving at the counter.</summary>
public sealed partial class AIController
{
    private void HandItemsToCounter()
    {
        AI_Manager.instance?.ReportAtCounter(this);
    }

    /// <summary>Whether the player or a hired cashier stands behind the counter.</summary>
    private bool CounterIsAttended() => false;
}
