using System.Collections;
using CornerShop.Engine;

namespace CornerShop.Checkout;

/// <summary>A product on the counter: scanned when the player taps it (or the cashier's routine reaches it).</summary>
public sealed class ItemBilling : Component
{
    public const float ColliderDelay = 0.3f;

    public bool billed;

    /// <summary>The product has landed and can be tapped.</summary>
    public bool isReady { get; private set; }

    /// <summary>The player's tap on the product.</summary>
    public void OnTap() { }

    public void CashierItemBilling() { }

    public IEnumerator ActiveColiider()
    {
        yield return new WaitForSeconds(ColliderDelay);
        isReady = true;
    }
}
