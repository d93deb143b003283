using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Shop;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the licence and expansion cards, one per licence record, as children of a list widget (a card's place
/// in the list is the licence it stands for). A card: the licence's picture, name and what it brings, its price,
/// and one of three buttons: BUY, OWNED, or the level it waits for.
/// </summary>
public static class LicenseCardsBuilder
{
    public static readonly Vector2 CardSize = new(480, 300);
    private static readonly Color CardColor = Color.Rgba(40, 50, 66, 255);
    private static readonly Color Muted = Color.Rgba(170, 180, 196);
    private static readonly Color OwnedColor = Color.Rgba(60, 120, 84);
    private static readonly Color LockedButton = Color.Rgba(86, 94, 108);

    /// <summary>
    /// Puts one card per product licence and one per expansion into the terminal's licences panel; a purchase
    /// refreshes all of them and the terminal's product cards.
    /// </summary>
    public static void AddToTerminal(ShopHandler shop)
    {
        if (DataManager.Instance is not { } dm) return;
        var economy = dm.GetPricingData();
        var section = shop.licenseSection;
        foreach (var (half, isLicense, count) in new[]
                 {
                     (section.license, true, economy.productLicensesData.records.Length),
                     (section.expansion, false, economy.expansionLicensesData.records.Length),
                 })
        {
            foreach (var card in Build(half.content, isLicense, count))
            {
                card.refreshAllCards = shop.SetLicense;
                card.licensesChanged = shop.ActiveLicenseItems;
                half.item.Add(card);
            }
        }
    }

    /// <summary>Adds <paramref name="count"/> cards to <paramref name="parent"/> and returns their handlers, in order.</summary>
    public static List<licenseCardHandler> Build(Widget parent, bool isLicense, int count)
    {
        var cards = new List<licenseCardHandler>(count);
        for (int i = 0; i < count; i++) cards.Add(Card(parent, isLicense, i));
        return cards;
    }

    private static licenseCardHandler Card(Widget parent, bool isLicense, int index)
    {
        string kind = isLicense ? "LicenseCard" : "ExpansionCard";
        var card = parent.Add(new Image($"{kind} {index}") { color = CardColor, cornerRadius = 22f, raycastTarget = true });
        card.sizeDelta = CardSize;

        var picture = card.Add(new Image("Picture") { cornerRadius = 16f, raycastTarget = false });
        picture.Place(Vector2.Zero, new Vector2(24, 24), new Vector2(120, 120));
        var name = UiKit.Label(card, "LicenseName", "", 32, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(164, 22), new Vector2(292, 48), bold: true);
        var details = card.Add(new Text("Details", "") { fontSize = 22, color = Muted, alignment = TextAlign.UpperLeft, wrap = true });
        details.Place(Vector2.Zero, new Vector2(164, 76), new Vector2(292, 96));

        var price = UiKit.Label(card, "UnlockPrice", "", 40, UiKit.CashGreen, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(28, 196), new Vector2(160, 80), bold: true);
        var buttonPlace = new Vector2(196, 196);
        var buttonSize = new Vector2(260, 80);
        var buy = UiKit.Button(card, "PurchaseBtn", "BUY", Vector2.Zero, buttonPlace, buttonSize, color: UiKit.Accent);
        buy.label!.bold = true;
        buy.label.fontSize = 34;
        var owned = UiKit.Panel(card, "OwnedBtn", Vector2.Zero, buttonPlace, buttonSize, OwnedColor, 16f);
        UiKit.Label(owned, "OwnedText", "OWNED", 32, Color.White, bold: true);
        var locked = UiKit.Button(card, "UnlockAtLevelBtn", "", Vector2.Zero, buttonPlace, buttonSize, color: LockedButton);
        locked.hoverColor = Color.Rgba(100, 108, 124);
        locked.pressedColor = Color.Rgba(110, 118, 134);
        var levelText = UiKit.Label(locked, "UnlockLvlText", "Shop Lvl 1", 30, Color.White, bold: true);

        var hand = UiKit.Label(card, "TutorialHand", "Tap BUY to open the room", 22, UiKit.Accent, TextAlign.MiddleRight,
            new Vector2(1, 0), new Vector2(-24, 168), new Vector2(300, 28), bold: true);
        hand.SetActive(false);

        return new licenseCardHandler
        {
            root = card,
            isLicense = isLicense,
            itemImage = picture,
            licenseName = name,
            details = details,
            unlockPrice = price,
            ownedBtn = owned,
            purchaseBtn = buy,
            unlockAtLevelBtn = locked,
            unlockLvlText = levelText,
            tutorialHand = hand,
        }.Wire();
    }
}
