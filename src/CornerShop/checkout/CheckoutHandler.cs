using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Checkout;

/// <summary>
/// The checkout counter: lays the basket out on the counter, scans the products one by one, keeps the running
/// bill and the profit of the customer being served, hands the payment to the cash drawer or the card machine
/// and, once it is settled, books the sale into the wallet, the day's totals and the shop's experience.
/// </summary>
public sealed class CheckoutHandler : Component
{
    public static CheckoutHandler? instance { get; private set; }

    public Transform[] GridPoints = Array.Empty<Transform>();
    public Transform cardMachine = null!;
    public GameObject? checkoutButton;
    public Transform BagPoint = null!;
    public GameObject billingScreen = null!;
    public Transform cashierPoint = null!;
    public TextLabel totaAmountText = null!;
    /// <summary>The cashier on duty, or null.</summary>
    public Component? cashier;
    public float customerBill;
    /// <summary>The customer being served.</summary>
    public AIController? currAi;
    public int billedItems;
    public float profitPreCustomer;
    public List<ItemBilling> items = new();
    public bool onCounter;
    public bool cashierActive;

    protected override void Awake() => instance = this;

    protected override void Start() => items = new List<ItemBilling>();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CheckoutLogin() { }

    public void CheckoutLogOut() { }

    public void AddPickedItems(AIController ai) { }

    public void CustomerPaid(PaymentMethod method, float amount) { }

    public void CustomerCleared(PaymentMethod method, float change, float given) { }

    public void CashierActivated(Component controller) { }

    public void CashierDeactivated() { }
}
