using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Customers;

/// <summary>
/// A customer's payment prop, cash or card: held out with its outline on once the bill is known, and taken by
/// the player's tap. The cash prop offers <see cref="cashPaying"/>, chosen from the notes the customer carries.
/// </summary>
public sealed class BillingMethod : Component
{
    /// <summary>How far apart the note faces lie in the banknote picture.</summary>
    public const float NoteFaceStep = 0.082f;

    private static readonly List<BillingMethod> Offered = SceneInstances.NewList<BillingMethod>("BillingMethod.Offered");
    /// <summary>The note shown by each face of the banknote picture, in picture order.</summary>
    private static readonly float[] NoteFaces = { 1f, 5f, 10f, 20f, 50f };

    public PaymentMethod paymentMethod;
    /// <summary>The meshes outlined while the prop is offered.</summary>
    public MeshRenderer[] outline = Array.Empty<MeshRenderer>();
    /// <summary>The note values a customer may hand over, in the order they are tried.</summary>
    public float[] cashAmount = CheckoutTuning.Fallback.customerNotes;
    /// <summary>The banknote meshes of the cash prop.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public CurrencyFace material = new(Color.White, 0f);
    public float cashPaying;
    public bool animateOnce;

    /// <summary>Shown with its outline on, waiting for the player's tap.</summary>
    public bool isOffered => _offered && gameObject.activeInHierarchy;

    private bool _offered;

    /// <summary>The prop being held out in a scene, or null.</summary>
    public static BillingMethod? OfferedIn(Scene scene)
    {
        Offered.RemoveAll(p => p.isDestroyed);
        return Offered.FirstOrDefault(p => p.scene == scene && p.isOffered);
    }

    protected override void OnDestroy() => Offered.Remove(this);

    // Stryker disable all : the outline switched off and the banknote faces painted are drawing only
    public void Setup()
    {
        SetOutline(false);
        if (paymentMethod != PaymentMethod.Cash) return;
        for (int k = 0; k < renderers.Length; k++)
            (material with { offsetX = k * NoteFaceStep }).ApplyTo(renderers[k], k < NoteFaces.Length ? NoteFaces[k] : 0f);
    }
    // Stryker restore all

    public void BillingDetails(float amount)
    {
        SetOutline(true);
        if (!Offered.Contains(this)) Offered.Add(this);
        _offered = true;
        if (paymentMethod == PaymentMethod.Cash) cashPaying = CashOffer(amount, cashAmount, scene.random, SecondTutorialCustomer());
    }

    /// <summary>
    /// What a cash customer hands over for a bill: the bill plus 10 for the second customer of the tutorial; else
    /// even odds of the exact bill; else a random note when it covers the bill, or the first note in the list above
    /// the bill, or the smallest multiple of the last note that covers it.
    /// </summary>
    public static float CashOffer(float amount, IReadOnlyList<float> notes, SceneRandom random, bool secondTutorialCustomer)
    {
        if (secondTutorialCustomer) return amount + 10f;
        if (random.Range(0, 10) < 5 || notes.Count == 0) return amount;
        float v = notes[random.Range(0, notes.Count)];
        if (v >= amount) return v;
        foreach (float note in notes)
            if (note > amount) return note;
        float last = notes[^1];
        if (last <= 0f) return amount;
        float multiple = last * MathF.Max(1f, MathF.Ceiling(amount / last));
        while (multiple < amount) multiple += last;
        return multiple;
    }

    /// <summary>The cashier on duty takes the offered payment: the card at once, the cash with its amount.</summary>
    public void PayingCashier()
    {
        Withdraw();
        if (paymentMethod == PaymentMethod.Cash)
            CheckoutHandler.instance?.CustomerPaid(PaymentMethod.Cash, Extension.RoundToDecimalPlaces(cashPaying, 2));
        else CheckoutHandler.instance?.CustomerPaid(PaymentMethod.Card, 0f);
        gameObject.SetActive(false);
    }

    /// <summary>The player's tap on the offered prop.</summary>
    public void OnTap()
    {
        if (UIManager.instance?.IsPointerOverUIObject() == true) return;
        Take();
    }

    /// <summary>The player takes the offered prop (the tap, or the take-payment button and its key).</summary>
    public void Take()
    {
        if (!isOffered) return;
        if (paymentMethod == PaymentMethod.Cash)
        {
            cashPaying = Extension.RoundToDecimalPlaces(cashPaying, 2);
            Withdraw();
            CheckoutHandler.instance?.CustomerPaid(PaymentMethod.Cash, cashPaying);
            gameObject.SetActive(false);
            return;
        }
        if (animateOnce) return;
        animateOnce = true;
        Withdraw();
        CheckoutHandler.instance?.CustomerPaid(PaymentMethod.Card, 0f);
        var anchor = CheckoutHandler.instance?.cardMachine;
        if (anchor == null) return;
        transform.SetParent(anchor, worldPositionStays: true);
        PropMotion.FlyTo(transform, 0.5f, 0.7f);
    }

    /// <summary>Ends the offer: the outline goes off and the prop no longer waits for a tap.</summary>
    public void Withdraw()
    {
        _offered = false;
        Offered.Remove(this);
        SetOutline(false);
    }

    private void SetOutline(bool on)
    {
        foreach (var r in outline) r.outline = on;
    }

    private static bool SecondTutorialCustomer()
    {
        var tutorial = TutorialHandler.instance;
        return InTutorialCheckout() && tutorial is { customerCleared: 1 };
    }

    /// <summary>The tutorial is running its checkout lesson.</summary>
    public static bool InTutorialCheckout() =>
        DataManager.Instance is { } data && data.shopData.tutorialData.isTutorialActive && data.shopData.tutorialData.state == TutorialState.Checkout;
}
