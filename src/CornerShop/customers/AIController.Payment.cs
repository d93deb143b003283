using System.Collections;

namespace CornerShop.Customers;

/// <summary>Paying at the counter: choosing card or cash, offering it, and the reaction when it is settled.</summary>
public sealed partial class AIController
{
    /// <summary>The counter has scanned everything: choose how to pay <paramref name="amount"/> and offer it.</summary>
    public void PayBill(float amount) { }

    /// <summary>Called after <see cref="PayBill"/> at higher shop levels: may think of a product to sell next.</summary>
    public void BillingStarted() { }

    /// <summary>The payment is settled: react, take the bag and leave.</summary>
    public IEnumerator CustomerCheckOutComplete(bool CashCollected, bool givenMore)
    {
        ExitShop();
        yield break;
    }
}
