using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Shop;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the order system and its countdown widget: a card at the left of the screen with the time left
/// (mm:ss), the power price of delivering at once (P) and an advert button. Deliveries are put down at the box
/// manager's drop points. Build it after the store and before the heads-up display, so the saved queue is
/// rebuilt (and any notice about it raised) before the interface starts.
/// </summary>
public static class OrderWidgetBuilder
{
    public static OrderSystem Build()
    {
        var go = new GameObject("Orders", active: false);
        var canvas = go.AddComponent<Canvas>();
        var root = canvas.ui.root;

        // Left, between the day clock (and its end-day button) and the product card, clear of the context buttons.
        var card = UiKit.Panel(root, "OrderTimer", new Vector2(0, 0), new Vector2(28, 262), new Vector2(420, 140), UiKit.PanelColor, 22f, blocksPointer: true);
        UiKit.Label(card, "Title", "DELIVERY IN", 24, Color.Rgba(200, 210, 225), TextAlign.MiddleLeft, Vector2.Zero, new Vector2(22, 10), new Vector2(200, 34), bold: true);
        var minutes = UiKit.Label(card, "Minutes", "00:", 52, Color.White, TextAlign.MiddleRight, Vector2.Zero, new Vector2(16, 40), new Vector2(100, 64), bold: true);
        var seconds = UiKit.Label(card, "Seconds", "00", 52, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(116, 40), new Vector2(80, 64), bold: true);

        var power = UiKit.Button(card, "PowerBtn", "", new Vector2(1, 0), new Vector2(-16, 14), new Vector2(180, 54), Key.P, "P", UiKit.PowerBlue);
        power.pivot = new Vector2(1, 0);
        UiKit.Label(power, "Now", "NOW", 24, Color.White, TextAlign.MiddleLeft, Vector2.Zero, new Vector2(14, 0), new Vector2(70, 54), bold: true);
        var cost = UiKit.Label(power, "PowerCost", "0", 32, Color.White, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-14, 0), new Vector2(80, 54), bold: true);
        cost.pivot = new Vector2(1, 0);
        var advert = UiKit.Button(card, "AdvertBtn", "FREE (AD)", new Vector2(1, 1), new Vector2(-16, -14), new Vector2(180, 50), color: UiKit.CashGreen);
        advert.pivot = new Vector2(1, 1);
        advert.label!.color = Color.White;
        advert.label.bold = true;
        advert.label.fontSize = 26;
        var hand = UiKit.Label(card, "TutorialHand", "Wait, or deliver now", 24, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 1), new Vector2(22, -14), new Vector2(200, 40), bold: true);
        hand.pivot = new Vector2(0, 1);
        hand.SetActive(false);

        var drops = BoxManager.instance?.dropPoints ?? Array.Empty<Transform>();
        var system = go.AddComponent<OrderSystem>(s =>
        {
            s.DropPts = drops;
            s.boxOffset = MathF.Max(BoxTemplates.OuterSize(BoxType.CardBoard).Y, BoxTemplates.OuterSize(BoxType.woodenBox).Y) + 0.02f;
            s.crateOffset = BoxTemplates.OuterSize(BoxType.Crate).Y + 0.02f;
        });
        var handler = go.AddComponent<OrderHandler>(h =>
        {
            h.widget = card;
            h.timeText = minutes;
            h.secondsText = seconds;
            h.powerCost = cost;
            h.tutorialHand = hand;
            h.PowerBtn = power;
            h.orderSystem = system;
        });
        system.orderHandler = handler;
        power.onClick += handler.OnClickDeliveryWithEnergy;
        advert.onClick += handler.CompleteOrderWithAd;
        go.SetActive(true);
        return system;
    }
}
