using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the price panel on the heads-up display's canvas: a dimmed screen that keeps taps off the world, and a
/// card with the product, its cost, market price, chosen price, profit and power due, the price slider between
/// a lower and a raise button, and the confirm button. Up and Down arrows hold the buttons, Enter confirms.
/// </summary>
public static class PricePanelBuilder
{
    /// <summary>Builds the panel and hands it to the UI hub.</summary>
    public static PriceSetter? Build()
    {
        var hub = UIManager.instance;
        if (hub == null) return null;
        var root = hub.canvas.ui.root;

        var dim = root.Add(new Image("PricePanel") { color = Color.Rgba(8, 12, 20, 140), raycastTarget = true });
        dim.Stretch();
        var card = UiKit.Panel(dim, "PriceCard", new Vector2(0.5f, 0.5f), new Vector2(0, -95), new Vector2(980, 590),
            Color.Rgba(24, 32, 44, 240), 28f, blocksPointer: true);
        card.pivot = new Vector2(0.5f, 0.5f);

        UiKit.Label(card, "Title", "SET SALE PRICE", 34, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(40, 26), new Vector2(600, 48), bold: true);

        // Product picture and name.
        var picture = card.Add(new Image("Picture") { color = Color.Rgba(255, 255, 255, 30), cornerRadius = 18, raycastTarget = false, iconScale = 0.5f });
        picture.Place(new Vector2(0, 0), new Vector2(40, 92), new Vector2(150, 150));
        var name = UiKit.Label(card, "Name", "", 44, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(214, 96), new Vector2(440, 64), bold: true);

        // Cost, market price, profit and power due.
        Text Figure(string label, float x, float y, Color color)
        {
            UiKit.Label(card, label + "Label", label, 26, Color.Rgba(170, 180, 196), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(x, y), new Vector2(200, 34));
            return UiKit.Label(card, label + "Value", "", 36, color, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(x, y + 34), new Vector2(200, 48), bold: true);
        }
        var cost = Figure("Cost", 214, 166, Color.White);
        var market = Figure("Market", 434, 166, Color.White);
        var profit = Figure("Profit", 654, 166, UiKit.CashGreen);

        UiKit.Label(card, "PowerLabel", "Power", 26, Color.Rgba(170, 180, 196), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(700, 40), new Vector2(120, 34));
        UiKit.Badge(card, "PowerBadge", "P", UiKit.PowerBlue, new Vector2(0, 0), new Vector2(700, 78), 44);
        var power = UiKit.Label(card, "PowerValue", "0", 36, UiKit.PowerBlue, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(754, 76), new Vector2(180, 48), bold: true);

        // The chosen price, and the slider between the two hold buttons.
        var price = UiKit.Label(card, "Price", "", 72, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(400, 90), bold: true);
        price.pivot = new Vector2(0.5f, 0);
        var slider = card.Add(new Slider("PriceSlider") { fillColor = UiKit.Accent });
        slider.Place(new Vector2(0.5f, 0), new Vector2(0, 370), new Vector2(600, 60));
        slider.pivot = new Vector2(0.5f, 0);
        var down = UiKit.Button(card, "PriceDown", "-", new Vector2(0, 0), new Vector2(40, 352), new Vector2(120, 96), Key.Down, "Down");
        var up = UiKit.Button(card, "PriceUp", "+", new Vector2(1, 0), new Vector2(-40, 352), new Vector2(120, 96), Key.Up, "Up");
        up.pivot = new Vector2(1, 0);
        // A lone dash or plus at the label size is a sliver: draw the two signs large and bold.
        foreach (var b in new[] { down, up })
        {
            b.label!.fontSize = 60;
            b.label.bold = true;
        }

        var confirm = UiKit.Button(card, "Confirm", "CONFIRM", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(420, 92), Key.Enter, "Enter", UiKit.Accent);
        confirm.pivot = new Vector2(0.5f, 1);

        var hand = UiKit.Label(card, "TutorialHand", "Drag or hold + / - to set the price", 24, Color.White, TextAlign.MiddleCenter,
            new Vector2(0.5f, 0), new Vector2(0, 444), new Vector2(700, 28));
        hand.pivot = new Vector2(0.5f, 0);

        // Prompts (such as a refusal to confirm) stay readable over the panel; the card ends above the lower one.
        hub.promptDownGo.SetAsLastSibling();
        hub.promptUpGo.SetAsLastSibling();

        var go = new GameObject("PricePanel");
        var setter = go.AddComponent<PriceSetter>(p =>
        {
            p.panel = dim;
            p.tutorialHand = hand;
            p.itemImage = picture;
            p.productName = name;
            p.costText = cost;
            p.marketPriceText = market;
            p.profitText = profit;
            p.powerText = power;
            p.priceText = price;
            p.priceSlider = slider;
            p.priceUpButton = up;
            p.priceDownButton = down;
            p.confirmButton = confirm;
        });
        hub.priceSetter = setter;
        return setter;
    }
}
