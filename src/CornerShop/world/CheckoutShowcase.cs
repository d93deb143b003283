using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;

namespace CornerShop.World;

/// <summary>
/// The counter seen from the player's place behind it (run by <see cref="PlayerShowcase"/>): a full basket of the
/// bulkiest products laid out on the counter top, and a card payment with the keypad open on its bill. A customer
/// who does not walk stands across the counter; everything else is the game's own checkout.
/// </summary>
public static class CheckoutShowcase
{
    public const string Basket = "checkout-basket";
    public const string Card = "checkout-card";

    private static readonly (string name, string description)[] Names =
    {
        (Basket, "a new game with the player at the counter and a full basket of bulky products laid out on it"),
        (Card, "a new game with the player at the counter charging a card, the keypad open on the bill"),
    };

    private static readonly ItemType[] Bulky = { ItemType.TissueBox, ItemType.Dogfood, ItemType.WashingPowder, ItemType.Bread, ItemType.Paratha, ItemType.WaterPack };

    public static IEnumerable<(string name, string description)> all => Names;

    public static void Show(Scene scene, bool card)
    {
        var handler = CheckoutHandler.instance;
        var pool = ItemManager.Instance;
        if (handler == null || pool == null) return;
        var ai = StandingCustomer();
        int count = card ? 3 : handler.GridPoints.Length;
        for (int i = 0; i < count; i++)
            ai.pickUpItemList.Add(new PickUpItem { Item = pool.GetPooledItem(Bulky[i % Bulky.Length]), itemPrice = 2.35f + i });
        handler.AddPickedItems(ai);
        scene.FindAll<Counter>().FirstOrDefault(c => c.Interaction.interactionType == InteractionType.Counter)?.ActiveCounter();
        if (!card) return;
        foreach (var item in handler.items.ToList()) item.Scan();
        CardMachine.Instance?.SetCardMachine(handler.customerBill);
    }
    /// <summary>A customer parked across the counter, with a bag to take the scanned products.</summary>
    private static AIController StandingCustomer()
    {
        var go = new GameObject("ShowcaseCustomer");
        go.transform.position = ShopLayout.CounterCustomerPoint;
        var animator = go.AddComponent<Animator>();
        var agent = go.AddComponent<NavAgent>();
        var bag = new GameObject("ShoppingBag", go.transform, active: false);
        return go.AddComponent<AIController>(a =>
        {
            a.sleep = true;
            a.animator = animator;
            a.agent = agent;
            a.shoppingBag = bag;
            a.bagParent = go.transform;
        });
    }
}
