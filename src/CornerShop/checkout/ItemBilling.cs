using System.Collections;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Checkout;

/// <summary>A product on the counter: scanned when the player taps it (or the cashier's routine reaches it).</summary>
public sealed class ItemBilling : Component
{
    public const float ColliderDelay = 0.3f;

    public PickUpItem item;
    public bool billed;
    /// <summary>The green highlight shown while the player serves.</summary>
    public Outline outline = new();

    /// <summary>The product has landed and can be tapped.</summary>
    public bool isReady { get; private set; }

    /// <summary>The player's tap on the product.</summary>
    public void OnTap()
    {
        if (UIManager.instance?.IsPointerOverUIObject() == true) return;
        Scan();
    }

    /// <summary>Scans the product for the player at the counter (the tap, or the scan button and its key).</summary>
    public void Scan()
    {
        if (item.Item.itemTransform == null || billed) return;
        var handler = CheckoutHandler.instance;
        if (handler == null || !handler.onCounter) return;
        var tutorial = TutorialHandler.instance;
        if (tutorial != null && Customers.BillingMethod.InTutorialCheckout() && !tutorial.checkoutTargetCompleted && !tutorial.Itemnotclickyet)
        {
            if (tutorial.customerCleared == 0) tutorial.TutorialEvents(TutorialStates.Started, TutorialSteps.Cust1_ItemScan);
            else if (tutorial.customerCleared == 1) tutorial.TutorialEvents(TutorialStates.Started, TutorialSteps.Cust2_ItemScan);
        }
        billed = true;
        if (tutorial != null) tutorial.Itemnotclickyet = true;
        handler.BillItem(item);
    }

    /// <summary>The cashier's scan: only while the player is away from the counter.</summary>
    public void CashierItemBilling()
    {
        var handler = CheckoutHandler.instance;
        if (handler == null || handler.onCounter || billed) return;
        billed = true;
        handler.BillItem(item);
    }

    public IEnumerator ActiveColiider()
    {
        yield return new WaitForSeconds(ColliderDelay);
        if (GetComponent<BoxCollider>() is { } collider) collider.enabled = true;
        isReady = true;
    }
}
