using System.Collections;
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Customers;

/// <summary>Paying at the counter: choosing card or cash, offering it, and the reaction when it is settled.</summary>
public sealed partial class AIController
{
    public const float CollectCashSeconds = 1.3f;
    public const float CheerSeconds = 1.2f;
    public const float BagFlySeconds = 0.3f;
    public const float CashierHandReturnDelay = 0.5f;

    /// <summary>The payment props: element 0 the cash, element 1 the card.</summary>
    public BillingMethod[] paymentMethods = Array.Empty<BillingMethod>();
    public AiThinking? thinking;

    /// <summary>The counter has scanned everything: choose how to pay <paramref name="amount"/> and offer it.</summary>
    public void PayBill(float amount)
    {
        EnsurePaymentProps();
        int r = scene.random.Range(0, 10);
        var tutorial = TutorialHandler.instance;
        if (BillingMethod.InTutorialCheckout() && tutorial is { checkoutTargetCompleted: false })
        {
            bool first = tutorial.customerCleared == 0;
            Offer(paymentMethods[first ? 1 : 0], amount);
            tutorial.Itemnotclickyet = false;
            tutorial.TutorialEvents(TutorialStates.Completed, first ? TutorialSteps.Cust1_ItemScan : TutorialSteps.Cust2_ItemScan);
            SetAnimationState(AnimationState.payment);
            return;
        }
        if (CheckoutHandler.instance is { cashierActive: true })
        {
            // The cashier takes card and cash alike: the card is charged, the cash changed, by itself.
            var method = paymentMethods[r >= 5 ? 0 : 1];
            method.BillingDetails(amount);
            method.PayingCashier();
            SetAnimationState(AnimationState.payment);
            return;
        }
        Offer(paymentMethods[r >= 5 ? 0 : 1], amount);
        SetAnimationState(AnimationState.payment);
    }

    /// <summary>Called after <see cref="PayBill"/> at higher shop levels: may think of a product to sell next.</summary>
    public void BillingStarted()
    {
        thinking ??= AiThinking.Create(transform, 1.7f);
        thinking.ShowThinking();
    }

    /// <summary>The payment is settled: react, take the bag and leave.</summary>
    public IEnumerator CustomerCheckOutComplete(bool CashCollected, bool givenMore)
    {
        if (thinking != null && thinking.gameObject.activeSelf) thinking.StartCoroutine(thinking.DisableThinking());
        if (paymentMethods.Length > 1)
        {
            var card = paymentMethods[1];
            card.Withdraw();
            card.transform.KillTweens();
            card.transform.SetParent(PaymentAnchor, worldPositionStays: false);
            card.transform.localPosition = cardLocalPosition;
            card.transform.localRotation = Quaternion.Identity;
            card.animateOnce = false;
            card.gameObject.SetActive(false);
        }
        if (CheckoutHandler.instance is { cashierActive: true })
        {
            yield return new WaitForSeconds(CashierHandReturnDelay);
            SetAnimationState(AnimationState.HandReturn);
        }
        if (CashCollected)
        {
            SetAnimationState(AnimationState.CollectCash);
            yield return new WaitForSeconds(CollectCashSeconds);
        }
        bool female = customerGender == CustomerGender.Female;
        if (!givenMore)
            SoundsManager.Instance?.PlayCustomerSound(female ? CustomerSounds.Female_Reaction_Normal : CustomerSounds.Male_Reaction_Normal, HapticType.Medium);
        else
        {
            SetAnimationState(AnimationState.Hurrah);
            SoundsManager.Instance?.PlayCustomerSound(female ? CustomerSounds.Female_Reaction_Good : CustomerSounds.Male_Reaction_Good, HapticType.Light);
            skinAnimator?.SetTrigger(female ? "FemaleHappy" : "Happy");
            yield return new WaitForSeconds(CheerSeconds);
        }
        if (shoppingBag != null && bagParent != null)
        {
            shoppingBag.transform.SetParent(bagParent, worldPositionStays: true);
            PropMotion.FlyTo(shoppingBag.transform, BagFlySeconds, 2f);
        }
        yield return new WaitForSeconds(BagFlySeconds);
        ExitShop();
        if (DataManager.Instance is { } data) data.CustomerServerd++;
    }

    /// <summary>A refused payment: the customer shakes its head, looks angry and complains.</summary>
    public void ReactAngry(HapticType haptic)
    {
        SetAnimationState(AnimationState.No);
        skinAnimator?.SetTrigger("Angry");
        SoundsManager.Instance?.PlayCustomerSound(
            customerGender == CustomerGender.Female ? CustomerSounds.Female_Reaction_Bad : CustomerSounds.Male_Reaction_Bad, haptic);
    }

    private void Offer(BillingMethod prop, float amount)
    {
        prop.gameObject.SetActive(true);
        prop.BillingDetails(amount);
    }

    private Transform PaymentAnchor => paymentHand ?? transform;

    /// <summary>Makes the cash and card props in the payment hand when the figure has none, both hidden.</summary>
    public void EnsurePaymentProps()
    {
        if (paymentMethods.Length >= 2) return;
        var hand = PaymentAnchor;
        // Stryker disable once all : where in the hand the props are held is a look
        var handOffset = paymentHand == null ? new Vector3(0.05f, 1.05f, 0.38f) : Vector3.Zero;

        // Stryker disable once String : the name only labels the prop in the scene tree
        var cash = new GameObject("CashProp", hand, active: false);
        cash.layer = 8;
        cash.transform.localPosition = handOffset;
        var notes = new MeshRenderer[3];
        for (int k = 0; k < notes.Length; k++)
        {
            // Stryker disable all : the fanned-out notes' names, places, turns and sizes are looks
            var note = new GameObject($"Note {k}", cash.transform);
            note.layer = 8;
            note.transform.localPosition = new Vector3(0.012f * k, 0.004f * k, 0);
            note.transform.localRotation = Rotation.Euler(0, 12f * k - 12f, 0);
            note.transform.localScale = new Vector3(0.15f, 0.003f, 0.07f);
            // Stryker restore all
            notes[k] = note.AddComponent<MeshRenderer>();
        }
        cash.AddComponent<BoxCollider>(c => c.size = new Vector3(0.2f, 0.06f, 0.12f));
        var cashProp = cash.AddComponent<BillingMethod>(b =>
        {
            b.paymentMethod = PaymentMethod.Cash;
            if (CheckoutHandler.instance is { } counter) b.cashAmount = counter.customerNotes;
            b.renderers = notes;
            b.outline = notes;
        });

        // Stryker disable once String : the name only labels the prop in the scene tree
        var card = new GameObject("CardProp", hand, active: false);
        card.layer = 8;
        cardLocalPosition = handOffset;
        card.transform.localPosition = handOffset;
        // Stryker disable once String : the name only labels the card's mesh in the scene tree
        var body = new GameObject("Card", card.transform);
        body.layer = 8;
        body.transform.localScale = new Vector3(0.085f, 0.004f, 0.055f);
        var cardRenderer = body.AddComponent<MeshRenderer>(r => r.color = Color.Rgba(40, 90, 200));
        card.AddComponent<BoxCollider>(c => c.size = new Vector3(0.14f, 0.06f, 0.1f));
        var cardProp = card.AddComponent<BillingMethod>(b =>
        {
            b.paymentMethod = PaymentMethod.Card;
            b.outline = new[] { cardRenderer };
        });

        paymentMethods = new[] { cashProp, cardProp };
        cashProp.Setup();
        cardProp.Setup();
    }
}
