using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>
/// A customer's payment prop, cash or card: held out with its outline on once the bill is known, and taken by
/// the player's tap. The cash prop offers <see cref="cashPaying"/>, chosen from the notes the customer carries.
/// </summary>
public sealed class BillingMethod : Component
{
    public PaymentMethod paymentMethod;
    /// <summary>The meshes outlined while the prop is offered.</summary>
    public MeshRenderer[] outline = Array.Empty<MeshRenderer>();
    /// <summary>The note values a customer may hand over, in the order they are tried.</summary>
    public float[] cashAmount = { 1f, 5f, 10f, 20f };
    /// <summary>The banknote meshes of the cash prop.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public Checkout.CurrencyFace material = new(Color.White, 0f);
    public float cashPaying;
    public bool animateOnce;

    public void Setup() { }

    public void BillingDetails(float amount) { }

    public void PayingCashier() { }

    /// <summary>The player's tap on the offered prop.</summary>
    public void OnTap() { }
}
