using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>The customer manager: strollers, customers, the checkout queue and the staff figures.</summary>
public sealed class AI_Manager : Component
{
    public static AI_Manager? instance { get; private set; }

    /// <summary>Customers inside the shop.</summary>
    public readonly List<Component> inShopCustomer = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sends the strollers away at the end of the day.</summary>
    public void HideStrollers() { }
}
