using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Shop;
using CornerShop.Tests.Player;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Shop;

public sealed class TerminalTests : IDisposable
{
    private readonly TerminalGame game = new();

    public void Dispose() => game.Dispose();

    private ShopHandler terminal => game.terminal;
    private UICanvasControllerInput controls => UIManager.instance!.gameplayPanel!;

    private int ShownPanel() => Array.FindIndex(terminal.shopInternalPanels, p => p.activeSelf);

    [Fact]
    public void The_laptop_opens_the_orders_panel_the_shop_button_the_offers_and_Esc_closes_it_again()
    {
        game.host.input.cursorLocked = true;
        var laptop = game.scene.FindAll<Counter>().Single(c => c.Interaction.interactionType == InteractionType.laptop);
        PlayerDriver.StandAndAim(game.host, InteractablesBuilder.CounterExitPoint + new Vector3(-0.6f, 0, 0.3f),
            laptop.GetComponent<Collider>()!.bounds.center, frames: 2);
        Assert.Same(laptop.Interaction, PlayerController.Instance!.CurrentIntrection);
        game.Tap(KeyBindings.KeyFor(PlayerAction.Interact));

        Assert.True(terminal.isOpen);
        Assert.Equal(ShopHandler.OrdersPanel, ShownPanel());
        Assert.True(terminal.orderSection.products.partition.activeSelf);
        Assert.False(terminal.orderSection.furniture.partition.activeSelf);
        Assert.True(terminal.sideButtons[0].btnSelected!.activeSelf);
        Assert.False(controls.isShown, "the play screen stays up behind the terminal");
        Assert.False(game.host.input.cursorLocked, "the mouse is not free for the terminal");
        Assert.True(game.host.input.escapeClaimed, "Esc would open the pause menu instead of closing the terminal");

        // Asked to open again while open, it changes panel and still gives the mouse back on closing.
        terminal.OpenShopPanel(ShopHandler.OffersPanel);
        Assert.Equal(ShopHandler.OffersPanel, ShownPanel());
        game.Tap(Key.Escape);
        Assert.False(terminal.isOpen);
        Assert.True(controls.isShown);
        Assert.False(game.host.input.escapeClaimed);
        Assert.Contains(AdCallLocation.InterIdle, ADSCaller.interstitialRequests);
        game.RunFor(0.2f);
        Assert.True(game.host.input.cursorLocked, "the mouse is not captured again for walking");

        var shopButton = game.ButtonNamed("ShopButton");
        game.Tap(shopButton.shortcut);
        Assert.True(terminal.isOpen);
        Assert.Equal(ShopHandler.OffersPanel, ShownPanel());
        Assert.False(controls.isShown, "the shop button shows over the terminal");
        terminal.OpenInternalPanel(ShopHandler.LicencesPanel);
        Assert.Equal(ShopHandler.LicencesPanel, ShownPanel());
        Assert.Equal(new[] { false, true, false, false }, terminal.sideButtons.Select(b => b.btnSelected!.activeSelf));
    }

    [Fact]
    public void Product_cards_follow_the_owned_licences_and_every_rack_kind_has_a_furniture_card()
    {
        var economy = game.data.Data.economyData;
        var first = economy.productLicensesData.records[0].items;
        Assert.Equal(first, terminal.orderSection.products.item.Where(c => c.activeSelf).Select(c => c.itemType).OrderBy(IndexIn(first)));
        Assert.Equal(economy.rackPricingData.records.Select(r => r.rackType), terminal.orderSection.furniture.item.Select(c => c.rackType));

        var bread = game.Card(ItemType.Bread);
        var record = game.data.GetItemPricingData(ItemType.Bread);
        Assert.Equal(record.itemName, bread.itemName!.text);
        Assert.Equal("$" + CashAndPowerInfo.FormatAmount(record.unitPrice), bread.unitPrice!.text);
        Assert.Equal("$" + CashAndPowerInfo.FormatAmount(record.PackPrice), bread.addToCartPriceText!.text);
        var shelf = game.Card(RackType.DrySingleRack);
        var rack = game.data.GetRackPriceRecord(RackType.DrySingleRack);
        Assert.Equal((rack.rackName, "$" + rack.amountToUnlock, "$" + rack.amountToUnlock), (shelf.itemName!.text, shelf.unitPrice!.text, shelf.addToCartPriceText!.text));

        // Buying the next licence lists its products at once, after the first licence's.
        game.shopData.latestLicenseIndex = 2;
        terminal.ActiveLicenseItems();
        var second = economy.productLicensesData.records[1].items;
        var shown = terminal.orderSection.products.item.Where(c => c.activeSelf).ToList();
        Assert.Equal(first.Concat(second).OrderBy(t => t), shown.Select(c => c.itemType).OrderBy(t => t));
        var listed = terminal.orderSection.products.partition is ScrollView view
            ? view.content.children.Where(w => w.activeSelf).ToList()
            : throw new InvalidOperationException("the products list does not scroll");
        Assert.Equal(first.Concat(second).Select(t => game.Card(t).root), listed);
    }

    private static Func<ItemType, int> IndexIn(ItemType[] order) => t => Array.IndexOf(order, t);

    [Theory]
    [InlineData(1, new[] { true }, 2)]
    [InlineData(1, new[] { false }, 1)]
    [InlineData(10, new[] { true }, 10)]
    [InlineData(3, new[] { false, false, false, false }, 1)]
    [InlineData(9, new[] { true, true, true }, 10)]
    public void A_card_counts_from_1_to_10_and_prices_its_packs(int start, bool[] presses, int units)
    {
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        var card = game.Card(ItemType.Bread);
        while (card.totalUnits < start) card.SetProductQuantity(true);
        foreach (bool up in presses) game.Click(card, up ? "Plus" : "Minus");
        Assert.Equal(units, card.totalUnits);
        Assert.Equal(units.ToString(), card.numberOfUnits!.text);
        float pack = game.data.GetItemPricingData(ItemType.Bread).PackPrice;
        Assert.Equal("$" + CashAndPowerInfo.FormatAmount(Extension.RoundToDecimalPlaces(pack * units, 2)), card.addToCartPriceText!.text);
    }

    [Theory]
    [InlineData(7, 6, 10)]
    [InlineData(2, 3, 5)]
    [InlineData(10, 1, 10)]
    [InlineData(1, 1, 2)]
    public void Adding_the_same_goods_twice_merges_into_one_line_of_at_most_10(int first, int second, int merged)
    {
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        foreach (var card in new[] { game.Card(ItemType.Bread), game.Card(RackType.Freezer) })
        {
            terminal.ClearOrderList();
            terminal.OpenPartition(card.isFurniture ? Partition.Furniture : Partition.Product);
            game.Add(card, first);
            game.Add(card, second);
            var line = Assert.Single(terminal.orderList);
            Assert.Equal(merged, line.orderData.bulkQuantitiy);
            Assert.Equal(merged.ToString(), line.numberOfUnits!.text);
            // A product line merged from two adds shows two decimals, a furniture line the wallet's format.
            float total = Extension.RoundToDecimalPlaces(card.packPrice * merged, 2);
            Assert.Equal(card.isFurniture ? "$" + CashAndPowerInfo.FormatAmount(total) : Extension.ToMoneyText(total), line.unitPrice!.text);
            Assert.Equal("$" + CashAndPowerInfo.FormatAmount(total), terminal.grandTotal.text);
        }
    }

    [Fact]
    public void The_cart_keeps_a_line_per_goods_and_a_line_taken_to_zero_leaves_it()
    {
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        game.Add(game.Card(ItemType.Bread), 2);
        game.Add(game.Card(ItemType.Salt), 1);
        terminal.OpenPartition(Partition.Furniture);
        game.Add(game.Card(RackType.DrySingleRack), 1);
        game.Add(game.Card(RackType.Freezer), 1);
        Assert.Equal(new[] { ItemType.Bread, ItemType.Salt, ItemType.Furniture, ItemType.Furniture }, terminal.orderList.Select(l => l.orderData.ItemType));
        Assert.Equal(new[] { false, false, true, true }, terminal.orderList.Select(l => l.orderData.isCrate));
        var dm = game.data;
        float expected = 2 * dm.GetItemPricingData(ItemType.Bread).PackPrice + dm.GetItemPricingData(ItemType.Salt).PackPrice
                         + dm.GetRackPriceRecord(RackType.DrySingleRack).amountToUnlock + dm.GetRackPriceRecord(RackType.Freezer).amountToUnlock;
        Assert.Equal(Extension.RoundToDecimalPlaces(expected, 2), terminal.amount);

        var salt = terminal.orderList[1];
        game.Click(salt, "Minus");
        Assert.DoesNotContain(salt, terminal.orderList);
        Assert.False(salt.activeSelf);
        var bread = terminal.orderList[0];
        for (int i = 0; i < 12; i++) game.Click(bread, "Plus");
        Assert.Equal(10, bread.orderData.bulkQuantitiy);
        Assert.Equal("$" + CashAndPowerInfo.FormatAmount(Extension.RoundToDecimalPlaces(bread.packPrice * 10, 2)), bread.unitPrice!.text);

        // A line made after a removal reuses the hidden one and starts from the card's own count.
        terminal.OpenPartition(Partition.Product);
        game.Add(game.Card(ItemType.Lemon), 3);
        Assert.Same(salt, terminal.orderList[^1]);
        Assert.Equal(3, salt.orderData.bulkQuantitiy);
        Assert.Equal(ItemType.Lemon, salt.orderData.ItemType);

        game.ButtonNamed("ClearCart").Click();
        Assert.Empty(terminal.orderList);
        Assert.Equal("$0", terminal.grandTotal.text);
        foreach (var line in new[] { bread, salt }) Assert.False(line.activeSelf);
        terminal.UpdateOrderList();
        Assert.Equal("$0", terminal.grandTotal.text);
    }

    public static TheoryData<float, bool> Cash => new()
    {
        { 10.80f, true },   // exactly the total: it goes through and leaves nothing
        { 10.79f, false },  // a cent short
        { 50f, true },
        { 0f, false },
    };

    [Theory]
    [MemberData(nameof(Cash))]
    public void Buying_the_cart_pays_for_it_or_is_refused_without_changing_anything(float cash, bool bought)
    {
        // Two packs of strawberries: 2 × 12 × 0.45 = 10.80.
        game.cash = cash;
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        game.Add(game.Card(ItemType.StrawBerry), 2);
        Assert.Equal(10.80f, terminal.amount);
        float supplies = game.shopData.dayStats.suppliesPurchasedAmount;
        game.Tap(Key.Enter);

        if (bought)
        {
            Assert.Equal(Extension.RoundToDecimalPlaces(cash - 10.80f, 2), Extension.RoundToDecimalPlaces(game.cash, 2));
            if (cash == 10.80f) Assert.Equal(0f, game.cash);
            Assert.Equal(supplies + 10.80f, game.shopData.dayStats.suppliesPurchasedAmount, 4);
            var order = Assert.Single(game.orders.orders);
            Assert.Equal((ItemType.StrawBerry, 2, false), (order.ItemType, order.bulkQuantitiy, order.isCrate));
            Assert.Empty(terminal.orderList);
            Assert.False(terminal.isOpen);
            Assert.DoesNotContain(ShopHandler.NotEnoughCash, game.prompts);
        }
        else
        {
            Assert.Equal(cash, game.cash);
            Assert.Equal(supplies, game.shopData.dayStats.suppliesPurchasedAmount);
            Assert.Empty(game.orders.orders);
            Assert.Equal(2, Assert.Single(terminal.orderList).orderData.bulkQuantitiy);
            Assert.True(terminal.isOpen);
            Assert.Equal(ShopHandler.NotEnoughCash, game.prompts[^1]);
            Assert.Equal(PromptColors.Refusal, UIManager.instance!.promptText.color);
        }
    }

    [Fact]
    public void An_empty_cart_buys_nothing()
    {
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        float cash = game.cash;
        terminal.OrderPlace();
        Assert.Equal(cash, game.cash);
        Assert.True(terminal.isOpen);
        Assert.Empty(game.orders.orders);
        Assert.Empty(game.prompts);
    }

    [Theory]
    [InlineData(9, 1, false)]
    [InlineData(10, 1, true)]
    [InlineData(25, 2, true)]
    [InlineData(10, 0, false)]
    public void The_dumping_service_takes_10_power_for_throwing_out_the_empty_boxes(int power, int emptyBoxes, bool dumped)
    {
        var boxes = CornerShop.Store.BoxManager.instance!;
        var full = boxes.Boxes.Single();
        var data = full.boxData;
        for (int i = 0; i < emptyBoxes; i++)
        {
            var t = boxes.InstantiateOrder(data with { itemsQuatity = 0 })!;
            t.position = new Vector3(3f + i, 0.3f, 9f);
        }
        game.power = power;
        terminal.OpenShopPanel(ShopHandler.ServicesPanel);
        game.Click(terminal.servicesParent!, "DumpBoxesButton");

        Assert.Equal(dumped ? power - ShopHandler.DumpPowerPrice : power, game.power);
        Assert.Equal(dumped ? 1 : 1 + emptyBoxes, boxes.Boxes.Count);
        Assert.Contains(full, boxes.Boxes);
        Assert.Equal(dumped, EventsTracker.recentEvents.Any(e => e.name == "servicePurchased" && e.parameters?.GetValueOrDefault("serviceName") == "dumpBox"));
    }

    private sealed class Advert(bool watched) : IRewardedAdSource
    {
        public readonly List<AdCallLocation> shown = new();
        public bool isReady => true;
        public void Show(AdCallLocation location, Action<bool> done)
        {
            shown.Add(location);
            done(watched);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void The_free_offers_give_cash_and_power_only_for_a_watched_advert(bool? watched)
    {
        var advert = watched is { } w ? new Advert(w) : null;
        AdsManager.Instance!.rewardedSource = advert;
        float cash = game.cash;
        int power = game.power;
        terminal.OpenShopPanel(ShopHandler.OffersPanel);
        var offers = terminal.shopInternalPanels[ShopHandler.OffersPanel];
        game.Click(offers, "FreeCashButton");
        game.Click(offers, "FreePowerButton");

        bool granted = watched == true;
        Assert.Equal(granted ? cash + ShopHandler.OfferCash : cash, game.cash);
        Assert.Equal(granted ? power + ShopHandler.OfferPower : power, game.power);
        if (advert != null) Assert.Equal(new[] { AdCallLocation.AddCash, AdCallLocation.AddPower }, advert.shown);
    }

    [Fact]
    public void Lists_start_from_the_top_each_time_they_are_shown()
    {
        game.shopData.latestLicenseIndex = 6;
        terminal.ActiveLicenseItems();
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        game.RunFor(0.1f);
        var list = (ScrollView)terminal.orderSection.products.partition;
        Assert.True(list.maxScroll.Y > 0, "the products list of six licences does not need scrolling");
        list.scrollPosition = new Vector2(0, 300);
        Assert.Equal(300, list.scrollPosition.Y);
        terminal.OpenPartition(Partition.Furniture);
        terminal.OpenPartition(Partition.Product);
        Assert.Equal(0, list.scrollPosition.Y);
    }
}

public sealed class TerminalTutorialTests : IDisposable
{
    private readonly TerminalGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void At_the_ordering_step_the_bread_card_points_the_way_until_something_is_in_the_cart()
    {
        game.shopData.tutorialData.isTutorialActive = true;
        game.shopData.tutorialData.state = TutorialState.OrderStock;
        var terminal = game.terminal;
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        var hands = terminal.orderSection.products.item.Where(c => c.activeSelf).ToDictionary(c => c.itemType, c => c.tutorialHand!.activeSelf);
        Assert.True(hands[ItemType.Bread]);
        Assert.All(hands.Where(h => h.Key != ItemType.Bread), h => Assert.False(h.Value));
        Assert.False(terminal.buyBtnTutorial!.activeSelf);

        game.Add(game.Card(ItemType.Bread), 1);
        Assert.False(game.Card(ItemType.Bread).tutorialHand!.activeSelf);
        Assert.True(terminal.buyBtnTutorial.activeSelf);
        terminal.OpenPartition(Partition.Furniture);
        terminal.OpenPartition(Partition.Product);
        Assert.False(game.Card(ItemType.Bread).tutorialHand!.activeSelf, "the hand came back with a cart that is not empty");

        game.Tap(Key.Enter);
        Assert.False(terminal.buyBtnTutorial.activeSelf);
        // Tutorial orders are quick: 5 s a pack and 10 s.
        Assert.Equal(15, Assert.Single(game.orders.orders).durationInSeconds);
        Assert.True(game.timer.tutorialHand!.activeSelf);

        // Outside the tutorial no card points anywhere.
        game.shopData.tutorialData.isTutorialActive = false;
        terminal.OpenShopPanel(ShopHandler.OrdersPanel);
        Assert.All(terminal.orderSection.products.item, c => Assert.False(c.tutorialHand!.activeSelf));
    }
}
