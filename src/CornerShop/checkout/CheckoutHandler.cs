using System.Collections;
using System.Globalization;
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;
using CornerShop.Staff;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Checkout;

/// <summary>
/// The checkout counter: lays the basket out on the counter, scans the products one by one, keeps the running
/// bill and the profit of the customer being served, hands the payment to the cash drawer or the card machine
/// and, once it is settled, books the sale into the wallet, the day's totals and the shop's experience.
/// </summary>
public sealed class CheckoutHandler : Component
{
    public const float LayOutSeconds = 0.3f;
    public const float LayOutArc = 2f;
    public const float ToBagSeconds = 0.5f;
    public const float ToBagArc = 0.8f;
    /// <summary>Takings are raised by this factor while the profit boost runs.</summary>
    public const float ProfitBoostFactor = 1.25f;
    /// <summary>Shop level above which customers may think of a product to sell next.</summary>
    public const int ThinkingFromLevel = 2;
    public static readonly Color OutlineColor = new(0, 1, 0, 1);
    public const int OutlineWidth = 4;

    public static CheckoutHandler? instance => SceneInstances.Get<CheckoutHandler>();

    public Transform[] GridPoints = Array.Empty<Transform>();
    public Transform cardMachine = null!;
    /// <summary>
    /// The leave-counter button: hidden from the first scan until the customer is cleared, so the player cannot walk
    /// off with a basket half scanned or a payment open on the drawer or the card machine.
    /// </summary>
    public Widget? checkoutButton;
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
    /// <summary>Raised when a customer's payment is settled, with how it paid and what went into the wallet.</summary>
    public event Action<PaymentMethod, float>? CustomerSettled;
    /// <summary>The banknotes a cash customer carries, in the order it tries them.</summary>
    public float[] customerNotes = CheckoutTuning.Fallback.customerNotes;

    private static TutorialHandler? Tutorial => TutorialHandler.instance;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        items = new List<ItemBilling>();
        // Stryker disable once all : the gameplay panel is the scene's controller input, so either way finds the same button
        checkoutButton ??= (UIManager.instance?.gameplayPanel ?? Player.UICanvasControllerInput.Instance)?.CheckOutBtn;
        // The counter's own sounds are for the player serving; a hired cashier works quietly.
        if (SoundsManager.Instance is { } sounds) sounds.counterRunByCashier = () => instance is { cashierActive: true };
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    public void CheckoutLogin()
    {
        if (cashierActive) return;
        billingScreen.SetActive(true);
        foreach (var item in items)
        {
            item.outline.SetEnabled(true);
            // Stryker disable once Statement : the pusher was shown when the product was laid out, and nothing hides it before the bag
            ShowThrower(item.transform);
        }
        // On the counter first: the tutorial's hand shows only for a player standing there.
        onCounter = true;
        if (items.Count > 0 && AtFirstTutorialCheckout()) Tutorial?.BillingHand(true);
    }

    public void CheckoutLogOut()
    {
        billingScreen.SetActive(false);
        foreach (var item in items)
        {
            item.outline.SetEnabled(false);
            // Stryker disable once Statement : the pusher was shown when the product was laid out, and nothing hides it before the bag
            ShowThrower(item.transform);
        }
        onCounter = false;
    }

    public void AddPickedItems(AIController ai)
    {
        customerBill = 0f;
        profitPreCustomer = 0f;
        currAi = ai;
        var picked = ai.pickUpItemList;
        for (int i = 0; i < picked.Count; i++)
        {
            var product = picked[i];
            var t = product.Item.itemTransform;
            if (t == null || GridPoints.Length == 0) continue;
            // More products than places would be a fault upstream; they share the last places rather than being lost.
            var point = GridPoints[i % GridPoints.Length];
            t.SetParent(point, worldPositionStays: true);
            t.gameObject.SetActive(true);
            PropMotion.Arc(t, Vector3.Zero, Vector3.Zero, LayOutSeconds, localMove: true, LayOutArc, null, changeStartRot: true, allowRotate: true);
            ShowThrower(t);
            var billing = t.gameObject.AddComponent<ItemBilling>(b => b.item = product);
            billing.outline.color = OutlineColor;
            billing.outline.width = OutlineWidth;
            billing.outline.Prepare(t.gameObject);
            billing.outline.SetEnabled(onCounter);
            billing.StartCoroutine(billing.ActiveColiider());
            items.Add(billing);
            if (onCounter) SoundsManager.Instance?.PlayHapptics(HapticType.Light);
        }
        if (cashierActive) StartCashierCheckout();
        if (AtFirstTutorialCheckout()) Tutorial?.BillingHand(true);

        SoundsManager.Instance?.PlayCounterSound(CounterSounds.ItemPlaceOnCounter, HapticType.Light);
        if (ai.shoppingBag != null)
        {
            var bag = ai.shoppingBag.transform;
            bag.SetParent(BagPoint, worldPositionStays: false);
            bag.localPosition = Vector3.Zero;
            bag.localRotation = Quaternion.Identity;
            ai.shoppingBag.SetActive(true);
        }
    }

    public void BillItem(PickUpItem item)
    {
        Tutorial?.BillingHand(false);
        checkoutButton?.SetActive(false);

        var record = DataManager.Instance?.GetItemPricingData(item.Item.itemType) ?? default;
        // No sale price set (−1) means the product sells at its catalogue price.
        float price = item.itemPrice < 0f ? record.unitPrice : item.itemPrice;
        customerBill += price;
        float cost = Extension.RoundToDecimalPlaces(record.unitPrice, 2);
        billedItems++;
        SoundsManager.Instance?.PlayCounterSound(CounterSounds.ItemClickedOnCounter, HapticType.Light);

        var t = item.Item.itemTransform;
        if (t != null)
        {
            var billing = t.GetComponent<ItemBilling>();
            PropMotion.Arc(t, BagPoint.position, Vector3.Zero, ToBagSeconds, localMove: false, ToBagArc, () => InBag(item, billing),
                changeStartRot: false, allowRotate: false);
        }

        customerBill = Extension.RoundToDecimalPlaces(customerBill, 2);
        totaAmountText.text = Extension.ToMoneyText(customerBill);
        profitPreCustomer += price - cost;

        if (currAi != null && billedItems >= currAi.pickUpItemList.Count)
        {
            currAi.PayBill(customerBill);
            if (AtFirstTutorialCheckout()) Tutorial?.AcceptPaymentHand(true);
            if ((DataManager.Instance?.shopData.playerData.userLevel ?? 0) > ThinkingFromLevel) currAi.BillingStarted();
        }
    }

    private void InBag(PickUpItem item, ItemBilling? billing)
    {
        var t = item.Item.itemTransform;
        if (billing != null)
        {
            billing.outline.SetEnabled(false);
            items.Remove(billing);
        }
        if (t?.GetComponent<BoxCollider>() is { } collider) collider.enabled = false;
        if (billing != null) GameObject.Destroy(billing);
        // Back in the pool, the unit's pusher is hidden with it.
        ItemManager.Instance?.ReturnPooledItem(item.Item);
    }

    public void CustomerPaid(PaymentMethod method, float amount)
    {
        items.Clear();
        Tutorial?.AcceptPaymentHand(false);
        currAi?.SetAnimationState(AnimationState.HandReturn);
        if (method == PaymentMethod.Cash && cashierActive) StartCoroutine(CashierGivesChange(amount));
        else if (method == PaymentMethod.Cash) CurrencyExchanger.instance?.OpenCurrencyExchanger(amount, customerBill);
        else CardMachine.Instance?.SetCardMachine(customerBill);

        var tutorial = Tutorial;
        if (tutorial != null && InTutorial() && !tutorial.checkoutTargetCompleted)
        {
            if (tutorial.customerCleared == 0) tutorial.TutorialEvents(TutorialStates.Started, TutorialSteps.Cust1_Checkout);
            else if (tutorial.customerCleared == 1) tutorial.TutorialEvents(TutorialStates.Started, TutorialSteps.Cust2_Checkout);
        }
    }

    public void CustomerCleared(PaymentMethod method, float change, float given)
    {
        var ai = currAi;
        if (ai == null) return;
        billedItems = 0;
        if (UIManager.instance?.Timesystem is { increaseProfit: true })
            customerBill = Extension.RoundToDecimalPlaces(customerBill * ProfitBoostFactor, 2);
        if (method == PaymentMethod.Cash && given > change)
        {
            float excess = Extension.RoundToDecimalPlaces(given - change, 2);
            customerBill = Extension.RoundToDecimalPlaces(customerBill - excess, 2);
            profitPreCustomer -= excess;
            UIManager.instance?.ShowPrompt(RefundPrompt(excess), PromptColors.Refusal, PromptType.Bottom, true);
        }
        ai.billPaid = true;
        // A refund larger than the bill makes the sale a loss: the wallet shows it as one.
        // Stryker disable once Equality : a bill of exactly 0 neither adds nor deducts, and neither shows a read-out
        if (customerBill >= 0f) UIManager.instance?.cashAndPowerInfo.AddCash(customerBill);
        else UIManager.instance?.cashAndPowerInfo.DeductCash(-customerBill);

        ai.StartCoroutine(ai.CustomerCheckOutComplete(given > 0f, given > change));
        CustomerSettled?.Invoke(method, customerBill);

        if (DataManager.Instance is { } data)
        {
            ref var day = ref data.shopData.dayStats;
            day.servedCustomerCount++;
            day.income = Money.Add(day.income, customerBill);
            day.profit = Money.Add(day.profit, profitPreCustomer);
        }
        totaAmountText.text = "$0.00";
        // Stryker disable once Statement : taking the payment emptied the counter already, and the next basket comes after this customer leaves
        items.Clear();
        UpdateShopExp();

        var tutorial = Tutorial;
        if (tutorial != null && InTutorial())
        {
            if (tutorial.customerCleared == 0) tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.Cust1_Checkout);
            else if (tutorial.customerCleared == 1) tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.Cust2_Checkout);
            tutorial.customerCleared++;
        }

        if (cashierActive) FinishCashierCheckout();
        else
        {
            var saved = DataManager.Instance?.shopData.tutorialData ?? default;
            if (!saved.isTutorialActive && saved.state != TutorialState.Checkout) ADSCaller.PlayInterstital(AdCallLocation.InterCashCounter);
            checkoutButton?.SetActive(true);
        }
    }

    /// <summary>"The refund of 0.50$ exceeding …": the excess change handed back, booked as a loss.</summary>
    public static string RefundPrompt(float excess) =>
        "The refund of " + excess.ToString("F2", CultureInfo.InvariantCulture) + "$ exceeding the original amount is issued to the Customer!";

    public void CashierActivated(Component controller)
    {
        cashierActive = true;
        cashier = controller;
        if (items.Count > 0) StartCashierCheckout();
        else if (AI_Manager.instance is { } manager && manager.inShopCustomer.Count == 0 && DataManager.Instance is { } data
                 && !data.shopData.dayStats.isWorkingHours && UIManager.instance?.Timesystem is { } clock
                 && data.shopData.dayStats.hours >= clock.shopClosingHour)
            SendCashierHome();
        billingScreen.SetActive(true);
    }

    public void CashierDeactivated()
    {
        cashierActive = false;
        cashier = null;
        billingScreen.SetActive(false);
    }

    /// <summary>One served customer's worth of shop experience, shown on the experience bar.</summary>
    public static void UpdateShopExp() => ShopExpHandler.instance?.UpdateShopExp();

    /// <summary>Seconds the cashier takes to count the change of a cash payment.</summary>
    public const float CashierChangeSeconds = 1.5f;

    private CashierController? dutyCashier => cashier as CashierController;

    /// <summary>The cashier scans the products on the counter.</summary>
    private void StartCashierCheckout()
    {
        if (dutyCashier is { } c) c.StartCoroutine(c.StartCheckOut(items));
    }

    /// <summary>The cashier is done with a customer.</summary>
    private void FinishCashierCheckout()
    {
        if (dutyCashier is { } c) c.StartCoroutine(c.CheckOutCompleted());
    }

    /// <summary>The shop is empty after hours when the cashier reaches the counter: it leaves for the day at once.</summary>
    private void SendCashierHome()
    {
        if (dutyCashier is { } c)
        {
            c.onCounter = false;
            c.ExitShop(false);
        }
    }

    /// <summary>The cashier takes a cash payment and hands back the exact change.</summary>
    private IEnumerator CashierGivesChange(float given)
    {
        yield return new WaitForSeconds(CashierChangeSeconds);
        float change = Extension.RoundToDecimalPlaces(given - customerBill, 2);
        CustomerCleared(PaymentMethod.Cash, change, change);
    }

    private static bool InTutorial() => BillingMethod.InTutorialCheckout();

    private static bool AtFirstTutorialCheckout() => InTutorial() && Tutorial is { customerCleared: 0 };

    /// <summary>The product's thrower child, if it has one, goes on the ray-ignoring layer and is shown.</summary>
    private static void ShowThrower(Transform product)
    {
        var thrower = Thrower(product);
        if (thrower == null) return;
        thrower.gameObject.SetLayerRecursively(Physics.IgnoreRaycastLayer);
        thrower.gameObject.SetActive(true);
    }

    private static Transform? Thrower(Transform product) => product.GetComponentInChildren<BoxThrower>(includeInactive: true)?.transform;
}
