using System.Globalization;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Shop;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Shop;

/// <summary>
/// The loop the terminal closes, in a new game: the first box is sold out, stock is ordered at the laptop, the
/// boxes arrive after their countdowns, the shelves are stocked from them and customers buy again. The wallet
/// ends at the start plus what the counter billed minus what the terminal charged, to the cent.
/// </summary>
public sealed class RestockLoopTests : IDisposable
{
    private readonly TerminalGame game = new(seed: 5);

    public void Dispose() => game.Dispose();

    private CheckoutHandler Checkout => CheckoutHandler.instance!;
    private static Rack RackOf(RackType type) => RacksManager.instance!.racks.First(r => r.rackData.type == type);

    [Fact]
    public void A_new_game_sells_out_orders_waits_restocks_and_sells_again_with_its_cash_conserved_to_the_cent()
    {
        // A long day, so the shop is still open when the deliveries are on the shelves.
        UIManager.instance!.Timesystem!.fullDayOfRealTimeMinutes = 60f;
        float start = game.cash;
        var bills = new List<float>();
        var fruit = RackOf(RackType.FruitsSingleRack);
        var dry = RackOf(RackType.DrySingleRack);

        // The first stock: the new game's box of strawberries onto the fruit stand, then the box into the bin.
        var first = BoxManager.instance!.Boxes.Single();
        Stock(first, fruit.shelvesHandlers[0]);
        BoxManager.instance.DumpBox(first);
        OnOff.instance!.InteractWithBtn();
        Assert.True(game.shopData.dayStats.isWorkingHours);
        Checkout.CheckoutLogin();
        ServeUntil(() => fruit.shelvesHandlers[0].shelfData.ItemQuantity == 0 && EveryoneServed, bills, 400f);
        Assert.NotEmpty(bills);
        Checkout.CheckoutLogOut();

        // Order three products at the laptop and pay with Enter.
        var laptop = game.scene.FindAll<Counter>().Single(c => c.Interaction.interactionType == InteractionType.laptop);
        laptop.Interaction.InteractWithSelectedObjs();
        Assert.True(game.terminal.isOpen);
        game.Add(game.Card(ItemType.StrawBerry), 1);
        game.Add(game.Card(ItemType.Bread), 2);
        game.Add(game.Card(ItemType.WaterBottle), 1);
        float purchase = Money(game.terminal.grandTotal.text);
        game.Tap(Key.Enter);
        Assert.False(game.terminal.isOpen, "the order was not placed: " + string.Join(" | ", game.prompts));
        Assert.Equal(Cents(start + bills.Sum() - purchase + LevelRewards), Cents(game.cash));

        // Wait for the deliveries and stock the shelves from them.
        Assert.True(game.live.RunUntil(() => game.orders.orders.Count == 0 && BoxManager.instance.Boxes.Count == 4, 200f),
            $"the orders did not all arrive ({game.orders.orders.Count} still queued)");
        var boxes = BoxManager.instance.Boxes.ToList();
        Stock(boxes.Single(b => b.boxData.productType == ItemType.StrawBerry), fruit.shelvesHandlers[0]);
        var breads = boxes.Where(b => b.boxData.productType == ItemType.Bread).ToList();
        Stock(breads[0], dry.shelvesHandlers[0]);
        Stock(breads[1], dry.shelvesHandlers[2]);
        Stock(boxes.Single(b => b.boxData.productType == ItemType.WaterBottle), dry.shelvesHandlers[1]);
        // The empty boxes go with the dumping service.
        game.terminal.OpenShopPanel(ShopHandler.ServicesPanel);
        game.Click(game.terminal.servicesParent!, "DumpBoxesButton");
        game.terminal.CloseShopPanel();
        Assert.Empty(BoxManager.instance.Boxes);

        // Customers buy from the new stock.
        int stocked = Units(fruit) + Units(dry);
        int sold = bills.Count;
        Checkout.CheckoutLogin();
        ServeUntil(() => bills.Count >= sold + 3 && EveryoneServed, bills, 400f);
        Assert.True(Units(fruit) + Units(dry) < stocked, "nothing was bought from the new stock");

        // A level reached while serving pays its reward into the wallet too.
        float expected = Cents(start + bills.Sum() - purchase + LevelRewards);
        Assert.Equal(expected, Cents(game.cash));
        Assert.Equal(purchase, game.shopData.dayStats.suppliesPurchasedAmount, 4);
        Assert.Equal(Cents(bills.Sum()), Cents(game.shopData.dayStats.income));
        Assert.Equal(CashAndPowerInfo.FormatAmount(game.cash), UIManager.instance!.cashAndPowerInfo.cashText.text);
    }

    /// <summary>The cash the level-ups reached so far have paid.</summary>
    private float LevelRewards => Enumerable.Range(2, game.shopData.playerData.userLevel - 1).Sum(l => LevelUpHandler.Reward(l).cash);

    private static bool EveryoneServed => AI_Manager.instance!.inShopCustomer.Count == 0;

    private static int Units(Rack rack) => rack.shelvesHandlers.Sum(s => s.shelfData.ItemQuantity);

    /// <summary>Moves every unit of a box onto a shelf, confirming the price when the last unit asks for one.</summary>
    private void Stock(Box box, ShelfHandler shelf)
    {
        if (!box.IsBoxOpenend) box.boxData.isOpened = true;
        while (box.GetQuantity() > 0)
        {
            var unit = box.GetItem();
            var slot = shelf.AddItemToShelf(unit);
            Assert.True(slot != null, $"the shelf refused {unit.itemType}");
            unit.itemTransform!.SetParent(slot, false);
        }
        game.live.Step();
        var price = UIManager.instance!.priceSetter!;
        if (price.isOpen) game.Tap(Key.Enter);
        Assert.False(price.isOpen);
    }

    /// <summary>Serves everyone whose basket reaches the counter until <paramref name="done"/>; each bill shown on the counter is kept.</summary>
    private void ServeUntil(Func<bool> done, List<float> bills, float seconds)
    {
        bool ok = game.live.RunUntil(() =>
        {
            if (Checkout.currAi is { } ai && Checkout.items.Count > 0 && Checkout.items.Count == ai.pickUpItemList.Count && Checkout.items.All(i => i.isReady))
                bills.Add(Serve());
            return done();
        }, seconds);
        Assert.True(ok, $"the shop did not get there: {bills.Count} served, {AI_Manager.instance!.inShopCustomer.Count} inside, "
                        + $"shelves {string.Join(",", RacksManager.instance!.racks.SelectMany(r => r.shelvesHandlers).Select(h => h.shelfData.ItemQuantity + "/" + h.items.Count))}, "
                        + $"{game.shopData.dayStats.hours}:{game.shopData.dayStats.minutes}, open {game.shopData.isOpened}");
    }

    /// <summary>Scans the basket, takes the payment and settles it exactly: the card amount typed, or the change counted out.</summary>
    private float Serve()
    {
        foreach (var item in Checkout.items.ToList()) item.OnTap();
        float bill = Money(Checkout.totaAmountText.text);
        Assert.True(game.live.RunUntil(() => BillingMethod.OfferedIn(game.scene) != null, 5f), "the customer offered no payment");
        var offer = BillingMethod.OfferedIn(game.scene)!;
        offer.Take();
        if (offer.paymentMethod == PaymentMethod.Card)
        {
            var machine = CardMachine.Instance!;
            foreach (char c in bill.ToString("0.00", CultureInfo.InvariantCulture)) machine.AddNumber(c.ToString());
            machine.Pay();
            Assert.False(machine.isOpen);
        }
        else
        {
            var drawer = CurrencyExchanger.instance!;
            float left = drawer.change;
            foreach (var (value, _, _) in CheckoutBuilder.Denominations.Reverse())
                while (left >= value - 0.001f)
                {
                    drawer.CountChange(value);
                    left = Cents(left - value);
                }
            drawer.Pay();
            Assert.False(drawer.isOpen);
        }
        game.Run(0.3f);
        return bill;
    }

    private static float Money(string text) => float.Parse(text.TrimStart('$'), CultureInfo.InvariantCulture);

    private static float Cents(float amount) => Extension.RoundToDecimalPlaces(amount, 2);
}
