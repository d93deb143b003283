using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Tests.Customers;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Checkout;

/// <summary>
/// The whole round of one customer in the real game: it walks in, takes products from a stocked rack, queues and
/// walks up to the counter; the player takes the counter, scans the basket with the keyboard, takes the card or
/// the cash and settles it; the wallet, the day's totals and the experience go up by the sale.
/// </summary>
public sealed class ShopLoopTests : IDisposable
{
    private readonly CustomerShop shop = new();

    public void Dispose() => shop.Dispose();

    private CheckoutHandler handler => CheckoutHandler.instance!;
    private ref ShopData data => ref shop.shopData;

    private void Press(Key key)
    {
        shop.host.Step();
        shop.host.input.SetKey(key, true);
        shop.host.Step();
        shop.host.input.SetKey(key, false);
        shop.host.Step();
    }

    private void TakeCounter()
    {
        var counter = shop.scene.FindFirst<Counter>();
        if (counter != null) counter.ActiveCounter();
        else handler.CheckoutLogin();
        Assert.True(handler.onCounter);
    }

    [Theory]
    [InlineData(PaymentMethod.Card)]
    [InlineData(PaymentMethod.Cash)]
    public void A_customer_shops_queues_and_pays_and_the_sale_is_booked(PaymentMethod method)
    {
        var rack = shop.AddRack(-1.5f, 5.2f, (ItemType.Lemon, 6), (ItemType.Bread, 6));
        shop.Open();
        TakeCounter();
        float cash = data.playerData.userCash;
        float xp = data.playerData.userXps;
        var day = data.dayStats;

        var ai = shop.Enter(new[] { rack }, 2);
        Assert.True(shop.RunUntil(() => handler.items.Count > 0 && handler.items.Count == ai.pickUpItemList.Count && handler.items.All(i => i.isReady), 90f),
            $"the customer did not lay its basket on the counter (doing {ai.currAction}, {ai.pickUpItemList.Count} products)");
        Assert.Same(ai, handler.currAi);
        var basket = ai.pickUpItemList.ToList();
        float bill = Extension.RoundToDecimalPlaces(basket.Sum(p => p.itemPrice < 0 ? shop.data.GetItemPricingData(p.Item.itemType).unitPrice : p.itemPrice), 2);
        float profit = basket.Sum(p => (p.itemPrice < 0 ? shop.data.GetItemPricingData(p.Item.itemType).unitPrice : p.itemPrice)
            - Extension.RoundToDecimalPlaces(shop.data.GetItemPricingData(p.Item.itemType).unitPrice, 2));

        var leave = UIManager.instance!.gameplayPanel?.CheckOutBtn ?? UICanvasControllerInput.Instance!.CheckOutBtn!;
        Assert.True(leave.activeInHierarchy, "the leave-counter button is not shown before scanning");

        for (int i = 1; i < basket.Count; i++) Press(Key.C);
        // The customer draws 0–4 for the card and 5–9 for cash when the last product is scanned.
        for (int seed = 1; ; seed++)
            if (new SceneRandom(seed).Range(0, 10) >= 5 == (method == PaymentMethod.Cash))
            {
                shop.scene.random.Reseed(seed);
                break;
            }
        CounterTap.NextToScan(handler)!.OnTap();
        Assert.Equal(bill, handler.customerBill);
        Assert.Equal(method, BillingMethod.OfferedIn(shop.scene)?.paymentMethod);

        Press(Key.T);
        // With the payment open the player stays at the counter: its leave button and key do nothing.
        Assert.False(leave.activeInHierarchy);
        Press(Key.Q);
        Assert.True(handler.onCounter);
        if (method == PaymentMethod.Card)
        {
            foreach (char c in bill.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
                Press(c == '.' ? Key.Period : Key.Digit0 + (c - '0'));
            Press(Key.Enter);
            Assert.False(CardMachine.Instance!.isOpen);
        }
        else
        {
            var drawer = CurrencyExchanger.instance!;
            Assert.True(drawer.isOpen);
            float left = drawer.change;
            foreach (var (value, key, _) in World.CheckoutBuilder.Denominations.Reverse())
                while (left >= value - 0.001f)
                {
                    Press(key);
                    left = Extension.RoundToDecimalPlaces(left - value, 2);
                }
            Assert.Equal(drawer.change, drawer.giving);
            Press(Key.Enter);
            Assert.False(drawer.isOpen);
        }

        Assert.True(leave.activeInHierarchy, "the leave-counter button did not come back once the customer was cleared");
        Assert.Equal(cash + bill, data.playerData.userCash, 4);
        Assert.Equal(CashAndPowerFormat(data.playerData.userCash), UIManager.instance!.cashAndPowerInfo.cashText.text);
        Assert.Equal(day.servedCustomerCount + 1, data.dayStats.servedCustomerCount);
        Assert.Equal(day.income + bill, data.dayStats.income, 4);
        Assert.Equal(day.profit + profit, data.dayStats.profit, 4);
        Assert.Equal(xp + 1f, data.playerData.userXps);

        Assert.True(shop.RunUntil(() => ai.sleep, 90f), $"the customer did not leave (doing {ai.currAction})");
        Assert.DoesNotContain(ai, shop.manager.inShopCustomer);
        Assert.DoesNotContain(ai, shop.manager.customerQueue);
    }

    private static string CashAndPowerFormat(float amount) => CornerShop.Progression.CashAndPowerInfo.FormatAmount(amount);
}

/// <summary>
/// The whole game as a player meets it: a saved shop with a stocked shelf, the sign opened, the player behind the
/// counter; the customer manager sends people in by itself and the first one to reach the counter is served.
/// </summary>
public sealed class OpenShopTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    private static byte[] StockedSave()
    {
        using var first = new GameFixture();
        first.Load();
        var rack = RacksManager.instance!.racks.First(r => r.rackData.type == RackType.DrySingleRack);
        var crisps = first.data.GetItemPricingData(ItemType.Pringles);
        var salt = first.data.GetItemPricingData(ItemType.Salt);
        rack.rackData.shelves[0] = new Shelf { itemType = ItemType.Pringles, shelfGridType = crisps.shelfGridType, ItemQuantity = 6 };
        rack.rackData.shelves[1] = new Shelf { itemType = ItemType.Salt, shelfGridType = salt.shelfGridType, ItemQuantity = 6 };
        first.host.Quit();
        return File.ReadAllBytes(Path.Combine(first.dataFolder, DataReader_Writer.FileName));
    }

    [Fact]
    public void Customers_come_in_by_themselves_and_the_first_one_served_raises_the_cash_on_screen()
    {
        byte[] save = StockedSave();
        var game = _game = new GameFixture(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), save)).Load();
        ref var data = ref game.shopData;
        float cash = data.playerData.userCash;
        float xp = data.playerData.userXps;
        int served = data.dayStats.servedCustomerCount;

        OnOff.instance!.InteractWithBtn(); // the player presses the sign
        Assert.True(data.isOpened);
        game.scene.FindFirst<Counter>()!.ActiveCounter();
        var handler = CheckoutHandler.instance!;
        Assert.True(handler.onCounter);

        Assert.True(game.host.RunUntil(() => handler.items.Count > 0 && handler.currAi is { } c && handler.items.Count == c.pickUpItemList.Count
            && handler.items.All(i => i.isReady), 300f), "no customer reached the counter");
        var ai = handler.currAi!;
        var tap = game.scene.FindFirst<CounterTap>()!;
        Assert.True(game.host.RunUntil(() =>
        {
            tap.ScanNext();
            return BillingMethod.OfferedIn(game.scene) != null;
        }, 10f), "scanning did not finish");
        float bill = handler.customerBill;
        Assert.True(bill > 0f);

        tap.TakeOfferedPayment();
        if (CardMachine.Instance!.isOpen)
        {
            foreach (char c in bill.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)) CardMachine.Instance.AddNumber(c.ToString());
            CardMachine.Instance.Pay();
        }
        else
        {
            var drawer = CurrencyExchanger.instance!;
            Assert.True(drawer.isOpen);
            float left = drawer.change;
            foreach (var (value, _, _) in World.CheckoutBuilder.Denominations.Reverse())
                while (left >= value - 0.001f)
                {
                    drawer.CountChange(value);
                    left = Extension.RoundToDecimalPlaces(left - value, 2);
                }
            drawer.Pay();
        }

        Assert.Equal(cash + bill, data.playerData.userCash, 4);
        Assert.Equal(CornerShop.Progression.CashAndPowerInfo.FormatAmount(data.playerData.userCash), UIManager.instance!.cashAndPowerInfo.cashText.text);
        Assert.Equal(served + 1, data.dayStats.servedCustomerCount);
        Assert.Equal(xp + 1f, data.playerData.userXps);
        Assert.True(game.host.RunUntil(() => ai.currAction == AiCurrAction.HideOut, 10f), "the customer did not leave");
    }
}
