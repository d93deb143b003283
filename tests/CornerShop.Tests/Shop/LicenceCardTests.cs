/*
 * Checks the licence and expansion cards in a loaded game: their order, their state for a given
 * level and save, refused purchases and a successful one. Tests write level, cash and indices
 * straight into the live shop data and then call Refresh, which opens the panel so that the cards
 * are worked out again. Prompts raised on the way are collected in a list for the refusal tests.
 */
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Shop;
using CornerShop.UI;

namespace CornerShop.Tests.Shop;

/// <summary>The licence and expansion cards of the terminal's licences panel, in the real game from a new save.</summary>
public sealed class LicenceCardTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returned by reference, so assignments through it change the running game's data and not a
    /// copy.
    /// </summary>
    private ref ShopData data => ref _game.shopData;
    private static ShopHandler terminal => ShopHandler.instance!;
    /// <summary>
    /// The place counts from zero in the panel's list and is not the card's buttonIndex: place 1
    /// carries index 2.
    /// </summary>
    private static licenseCardHandler Licence(int place) => (licenseCardHandler)terminal.licenseSection.license.item[place];
    private static licenseCardHandler Expansion(int place) => (licenseCardHandler)terminal.licenseSection.expansion.item[place];

    private readonly List<string> _prompts = new();

    /// <summary>Opens the terminal on its licences panel, which refreshes the cards for the game as it stands.</summary>
    private void Refresh()
    {
        // Unsubscribing first keeps a second Refresh from recording each prompt twice; removing a
        // handler that is not there does nothing.
        UIManager.instance!.PromptShown -= OnPrompt;
        UIManager.instance.PromptShown += OnPrompt;
        terminal.OpenShopPanel(ShopHandler.LicencesPanel);
    }

    private void OnPrompt(string text, Color32 color) => _prompts.Add(text);

    /// <summary>
    /// The order gives priority to owned, then buyable, then the level notice, so a card showing
    /// more than one of them reports the first.
    /// </summary>
    private static string State(licenseCardHandler card) =>
        card.ownedBtn.activeSelf ? "owned" : card.purchaseBtn.activeSelf ? "buy" : card.unlockAtLevelBtn.activeSelf ? card.unlockLvlText.text : "none";

    [Fact]
    public void Every_record_has_a_card_standing_for_it_in_order()
    {
        var economy = _game.data.GetPricingData();
        Assert.Equal(economy.productLicensesData.records.Select(r => r.licenseName), terminal.licenseSection.license.item.Select(c => ((licenseCardHandler)c).licenseName.text));
        Assert.Equal(economy.expansionLicensesData.records.Select(r => r.licenseName), terminal.licenseSection.expansion.item.Select(c => ((licenseCardHandler)c).licenseName.text));
        // Licence indices run 1, 2, 3, but the first expansion card has 0 and the next ones 2 and
        // 3, so an expansion's index cannot be worked out as place plus one for the first card.
        Assert.Equal((1, 2, 3), (Licence(0).buttonIndex, Licence(1).buttonIndex, Licence(2).buttonIndex));
        Assert.Equal((0, 2, 3), (Expansion(0).buttonIndex, Expansion(1).buttonIndex, Expansion(2).buttonIndex));
        Assert.Equal(("$40", "Shop Lvl 2"), (Licence(1).unlockPrice.text, Licence(1).unlockLvlText.text));
    }

    /// <summary>
    /// In the second case level 3 is enough for the third licence, yet its card still shows the
    /// level notice because the second is not owned. Raising the saved licence to 2 in the third
    /// case makes it buyable.
    /// </summary>
    [Theory]
    // level, saved licence, saved expansion → the first three licence cards, the first three expansion cards
    [InlineData(1, 1, 1, "owned", "Shop Lvl 2", "Shop Lvl 3", "owned", "Shop Lvl 4", "Shop Lvl 8")]
    [InlineData(3, 1, 1, "owned", "buy", "Shop Lvl 3", "owned", "Shop Lvl 4", "Shop Lvl 8")]
    [InlineData(3, 2, 1, "owned", "owned", "buy", "owned", "Shop Lvl 4", "Shop Lvl 8")]
    [InlineData(9, 1, 2, "owned", "buy", "Shop Lvl 3", "owned", "owned", "buy")]
    public void Only_the_card_after_the_last_owned_is_buyable_and_only_at_its_level(int level, int licence, int expansion,
        string l0, string l1, string l2, string e0, string e1, string e2)
    {
        data.playerData.userLevel = level;
        data.latestLicenseIndex = licence;
        data.latestExpansionIndex = expansion;
        Refresh();
        Assert.Equal((l0, l1, l2), (State(Licence(0)), State(Licence(1)), State(Licence(2))));
        Assert.Equal((e0, e1, e2), (State(Expansion(0)), State(Expansion(1)), State(Expansion(2))));
    }

    /// <summary>
    /// The cases fail one condition each: level 1 against a needed 2, the third licence before the
    /// second, and 39.99 against a price of 40.
    /// </summary>
    [Theory]
    // level, cash, licence card place → the prompt; nothing is bought
    [InlineData(1, 500f, 1, "REACH SHOP LVL 2 FIRST")]
    [InlineData(5, 500f, 2, "BUY SNACK AISLE FIRST")]
    [InlineData(2, 39.99f, 1, licenseCardHandler.NotEnoughCashPrompt)]
    public void Buying_out_of_order_below_the_level_or_without_the_cash_is_refused_and_changes_nothing(int level, float cash, int place, string prompt)
    {
        data.playerData.userLevel = level;
        data.playerData.userCash = cash;
        Refresh();
        var card = Licence(place);
        // Clicks whichever button the card shows. Only the case short of cash has the buy button,
        // since its level and order are right.
        var button = card.purchaseBtn.activeSelf ? card.purchaseBtn : card.unlockAtLevelBtn;
        button.Click();
        // A locked card's buy action does nothing even when called directly.
        card.OnCLickButton();

        Assert.Equal(prompt, _prompts.LastOrDefault());
        // The saved licence is still the first, the cash is untouched and no expense is booked.
        Assert.Equal((1, cash, 0f), (data.latestLicenseIndex, data.playerData.userCash, data.dayStats.otherExpense));
        Assert.DoesNotContain(terminal.orderSection.products.item, c => c.itemType == ItemType.Pringles && c.activeSelf);
    }

    [Fact]
    public void A_bought_licence_lists_its_products_at_once_and_books_its_price_as_the_day_s_other_expense()
    {
        data.playerData.userLevel = 2;
        data.playerData.userCash = 100f;
        Refresh();
        Licence(1).purchaseBtn.Click();

        // The licence costs 40, so 100 becomes 60 and the same 40 appears as other expense.
        Assert.Equal((2, 60f, 40f), (data.latestLicenseIndex, data.playerData.userCash, data.dayStats.otherExpense));
        Assert.Equal("60", UIManager.instance!.cashAndPowerInfo.cashText.text);
        var listed = terminal.orderSection.products.item.Where(c => c.activeSelf).Select(c => c.itemType).ToList();
        Assert.Contains(ItemType.Pringles, listed);
        Assert.Contains(ItemType.Biscuit, listed);
        Assert.Equal(("owned", "Shop Lvl 3"), (State(Licence(1)), State(Licence(2))));
        // The customer manager must move on to the following licence as well, not just the
        // terminal's cards.
        Assert.Equal(3, AI_Manager.instance!.NextLiscense.licenseNumber);
        // Bought once: the owned card cannot be bought again.
        Licence(1).OnCLickButton();
        Assert.Equal(60f, data.playerData.userCash);
    }
}
