/*
 * Builds the shop terminal's cashier and restocker cards and returns one handler for each, in the
 * order the cards are added to the list. Build passes each staff kind to Card, which lays out the
 * widgets, then hands them to a ServicesButtonHandler along with the kind's unlock level, price
 * and currency flag. Price and locked-level texts start empty, and no footer is chosen here, so
 * what a card shows depends on its handler.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Staff;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// The two services cards, the cashier and the restocker, added to the list of the shop terminal's services panel
/// after its box-dumping card: a title, what the service does, its price, and one of three footers (buy, the shop
/// level it waits for, or owned). The restocker's card also carries the dismiss button.
/// </summary>
public static class ServicesCardsBuilder
{
    public static readonly Vector2 CardSize = new(480, 300);

    public static ServicesButtonHandler[] Build(Widget list, StaffKinds kinds) => new[]
    {
        Card(list, kinds.cashier, "Serves customers at the counter by itself", isCashier: true),
        Card(list, kinds.restocker, "Fills low shelves from delivered boxes", isCashier: false),
    };

    private static ServicesButtonHandler Card(Widget list, StaffKind kind, string text, bool isCashier)
    {
        var card = list.Add(new Image(kind.displayName + "Card") { color = ShopTerminalBuilder.CardColor, cornerRadius = 22f, raycastTarget = true });
        card.sizeDelta = CardSize;
        var badge = card.Add(new Image("Uniform") { color = kind.uniform, cornerRadius = 14, raycastTarget = false });
        badge.Place(Vector2.Zero, new Vector2(28, 28), new Vector2(44, 44));
        UiKit.Label(card, "Title", kind.displayName.ToUpperInvariant(), 34, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(86, 24), new Vector2(250, 52), bold: true);
        // The colour comes from the same flag that is passed on as powerDeduct, so the price's
        // look and the currency charged must change together.
        var price = UiKit.Label(card, "Price", "", 34, kind.pricedInPower ? UiKit.PowerBlue : UiKit.CashGreen, TextAlign.MiddleRight,
            new Vector2(1, 0), new Vector2(-28, 24), new Vector2(130, 52), bold: true);
        price.pivot = new Vector2(1, 0);
        UiKit.Label(card, "Text", text, 26, ShopTerminalBuilder.Muted, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(28, 86), new Vector2(424, 70));

        // All three footers share this rectangle, so only one may be visible at a time. Measured
        // from the card's bottom edge, it covers x 28 to 452 and y 186 to 276 of the 480 by 300
        // card, clear of the text that ends at y 156.
        Vector2 footerAnchor = new(0.5f, 1), footerAt = new(0, -24), footerSize = new(424, 90);
        var buy = UiKit.Button(card, "Buy", "BUY", footerAnchor, footerAt, footerSize, color: UiKit.Accent);
        buy.pivot = footerAnchor;
        buy.label!.bold = true;
        var owned = UiKit.Panel(card, "Owned", footerAnchor, footerAt, footerSize, UiKit.CashGreen, 16f);
        owned.pivot = footerAnchor;
        UiKit.Label(owned, "OwnedText", "OWNED", 34, Color.White, bold: true);
        var level = UiKit.Panel(card, "Locked", footerAnchor, footerAt, footerSize, Color.Rgba(90, 96, 110), 16f);
        level.pivot = footerAnchor;
        var levelText = UiKit.Label(level, "LockedText", "", 32, Color.White, bold: true);
        // Stays null for the cashier, so code using the handler's fireBtn must allow for that.
        Button? fire = null;
        if (!isCashier)
        {
            // Beside the owned footer, which then takes the left part of the card.
            fire = UiKit.Button(card, "Dismiss", "DISMISS", new Vector2(1, 1), new Vector2(-28, -24), new Vector2(170, 90), color: UiKit.LossRed);
            fire.pivot = new Vector2(1, 1);
            fire.label!.color = Color.White;
            // Starts hidden because it covers x 282 to 452, over the right part of the full-width
            // owned footer.
            fire.SetActive(false);
        }

        // The handler sits on an object of its own, linked to the widgets only through the fields
        // set below.
        var go = new GameObject(kind.displayName + "ServiceCard");
        return go.AddComponent<ServicesButtonHandler>(h =>
        {
            h.card = card;
            h.itemImage = badge;
            h.UnlockOn = kind.unlockLevel;
            h.amountToUnlock = kind.unlockPrice;
            h.powerDeduct = kind.pricedInPower;
            h.isCashier = isCashier;
            h.isRestocker = !isCashier;
            h.ownedBtn = owned;
            h.purchaseBtn = buy;
            h.unlockAtLevelBtn = level;
            h.unlockLvlText = levelText;
            h.unlockPrice = price;
            h.fireBtn = fire;
        });
    }
}
