using System.Numerics;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Staff;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// The two services cards, the cashier and the restocker, laid out side by side in a container of the shop
/// terminal: a picture, the name, and one of three footers (the price to buy, the level it waits for, or owned).
/// </summary>
public static class ServicesCardsBuilder
{
    public static readonly Vector2 CardSize = new(360, 420);

    public static ServicesButtonHandler[] Build(Widget container, StaffKinds kinds)
    {
        var cards = new[]
        {
            Card(container, kinds.cashier, 0, isCashier: true),
            Card(container, kinds.restocker, 1, isCashier: false),
        };
        return cards;
    }

    private static ServicesButtonHandler Card(Widget container, StaffKind kind, int index, bool isCashier)
    {
        var card = UiKit.Panel(container, kind.displayName + "Card", new Vector2(0, 0), new Vector2(30 + index * (CardSize.X + 30), 30), CardSize,
            Color.Rgba(36, 46, 62, 245), 22f, blocksPointer: true);
        var picture = card.Add(new Image("Picture") { color = kind.uniform, cornerRadius = 18, raycastTarget = false, icon = kind.displayName.ToUpperInvariant(), iconScale = 0.18f });
        picture.Place(new Vector2(0.5f, 0), new Vector2(-140, 24), new Vector2(280, 170));
        UiKit.Label(card, "Name", kind.displayName, 36, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(-160, 206), new Vector2(320, 48), bold: true);
        var price = UiKit.Label(card, "Price", "", 32, kind.pricedInPower ? UiKit.PowerBlue : UiKit.CashGreen, TextAlign.MiddleCenter,
            new Vector2(0.5f, 0), new Vector2(-160, 256), new Vector2(320, 44), bold: true);
        var buy = UiKit.Button(card, "Buy", "BUY", new Vector2(0.5f, 1), new Vector2(-140, -24), new Vector2(280, 80), color: UiKit.Accent);
        var owned = UiKit.Panel(card, "Owned", new Vector2(0.5f, 1), new Vector2(-140, -24), new Vector2(280, 80), UiKit.CashGreen, 16f);
        UiKit.Label(owned, "OwnedText", "OWNED", 32, Color.White, bold: true);
        var level = UiKit.Panel(card, "Locked", new Vector2(0.5f, 1), new Vector2(-140, -24), new Vector2(280, 80), Color.Rgba(90, 96, 110), 16f);
        var levelText = UiKit.Label(level, "LockedText", "", 30, Color.White, bold: true);
        Button? fire = null;
        if (!isCashier)
        {
            fire = UiKit.Button(card, "Dismiss", "Dismiss", new Vector2(0.5f, 0), new Vector2(-90, 300), new Vector2(180, 48), color: UiKit.LossRed);
            fire.SetActive(false);
        }

        var go = new GameObject(kind.displayName + "ServiceCard");
        go.SetActive(false);
        var handler = go.AddComponent<ServicesButtonHandler>(h =>
        {
            h.itemImage = picture;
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
        go.SetActive(true);
        return handler;
    }
}
