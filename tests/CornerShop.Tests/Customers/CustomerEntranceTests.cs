using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Tests.Customers;

/// <summary>What a customer carries and what the player hears when it decides at the door.</summary>
public sealed class CustomerEntranceTests : IDisposable
{
    private readonly CustomerShop _shop = new();
    private AI_Manager manager => _shop.manager;

    public void Dispose() => _shop.Dispose();

    [Theory]
    // the checkout limit, whether the customer comes in
    [InlineData(8, true)]
    [InlineData(1, false)]   // one kind on offer and a limit of one: it means to buy nothing, so it walks on
    public void A_customer_comes_in_with_one_basket_and_is_heard_only_when_it_means_to_buy(int checkoutLimit, bool entered)
    {
        _shop.Open();
        manager.CheckoutItemsLimit = checkoutLimit;
        _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 8));
        manager.NeedNewCustomers();
        var ai = manager.outSideShopCustomer.Last();
        var heard = new List<CustomerSounds>();

        Assert.True(_shop.RunUntil(() =>
        {
            heard.AddRange(_shop.scene.sounds.history.Where(s => s.category == SoundsManager.CustomerCategory).Select(s => (CustomerSounds)s.value));
            return ai.currAction != AiCurrAction.GoingtoShop;
        }, 60f), "the customer never reached the door");
        _shop.RunFor(0.5f);

        Assert.Equal(entered, ai.inShop);
        Assert.Equal(entered, manager.inShopCustomer.Contains(ai));
        Assert.Equal(entered, heard.Contains(CustomerSounds.CustomerInShop));
        Assert.Equal(entered ? 1 : 0, ai.baskets.Count(b => b.activeSelf));
        Assert.False(ai.dummyItems!.activeSelf);
        Assert.Equal(!entered, ai.goingForSleep);
        Assert.Equal(entered ? AiCurrAction.VisitingRack : AiCurrAction.HideOut, ai.currAction);
    }
}
