using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>The widgets of the heads-up display that other systems fill in (the day clock writes its texts here).</summary>
public sealed record HudWidgets(Canvas canvas, Widget root, Text daysText, Text hoursText, Text minutesText, Text timeFormat, Widget clockPanel);

/// <summary>
/// Builds the heads-up display: the day and clock at the top left, cash and power at the top right with their
/// floating change read-outs, the product card, and the prompt line with its two anchors.
/// </summary>
public static class HudBuilder
{
    /// <summary>Drawing order of the prompt line's canvas: above the counter's panels and every other canvas.</summary>
    public const int PromptSortOrder = 100;

    public static HudWidgets Build(Tuning tuning, bool showFps = false)
    {
        var go = new GameObject("HUD", active: false);
        var canvas = go.AddComponent<Canvas>();
        var root = canvas.ui.root;

        // Day and clock, top left.
        var clock = UiKit.Panel(root, "DayClock", new Vector2(0, 0), new Vector2(28, 24), new Vector2(330, 96), UiKit.PanelColor);
        var days = UiKit.Label(clock, "Days", "DAY 1", 34, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(130, 60), bold: true);
        var hours = UiKit.Label(clock, "Hours", "08", 44, Color.White, TextAlign.MiddleRight, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(62, 60), bold: true);
        var minutes = UiKit.Label(clock, "Minutes", ":00", 44, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(212, 0), new Vector2(64, 60), bold: true);
        var ampm = UiKit.Label(clock, "TimeFormat", "AM", 26, Color.Rgba(200, 210, 225), TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(276, 2), new Vector2(50, 40));

        // Wallet, top right: two pills side by side, each with a floating read-out below.
        var wallet = root.Add(new Widget("Wallet"));
        wallet.Place(new Vector2(1, 0), new Vector2(-28, 24), new Vector2(560, 96));
        wallet.layout = new HorizontalLayout { spacing = 20, childAlignment = new Vector2(1, 0) };
        var cashPill = Pill(wallet, "Cash", "$", UiKit.CashGreen, out var cashText);
        var powerPill = Pill(wallet, "Power", "P", UiKit.PowerBlue, out var powerText);
        var cashInc = Readout(cashPill, "CashInc", UiKit.CashGreen, 0);
        var cashDec = Readout(cashPill, "CashDec", UiKit.LossRed, 40);
        var powerInc = Readout(powerPill, "PowerInc", UiKit.PowerBlue, 0);
        var powerDec = Readout(powerPill, "PowerDec", UiKit.LossRed, 40);

        // Product card, left middle.
        var card = UiKit.Panel(root, "ProductCard", new Vector2(0, 0.5f), new Vector2(28, -40), new Vector2(380, 150), UiKit.PanelColor);
        var picture = card.Add(new Image("Picture") { color = Color.Rgba(255, 255, 255, 30), cornerRadius = 14, raycastTarget = false });
        picture.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(118, 118));
        var name = UiKit.Label(card, "Name", "", 32, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(148, 22), new Vector2(216, 56), bold: true);
        var count = UiKit.Label(card, "Count", "", 28, Color.Rgba(200, 210, 225), TextAlign.MiddleLeft, new Vector2(0, 1), new Vector2(148, -22), new Vector2(216, 46));

        // Prompt line and its two anchors, on a canvas of their own drawn above every panel, so a notice raised
        // while the counter's drawer or keypad is open is not hidden behind it.
        // The lower line sits between the stick and the buttons on the right, and above the counter's buttons.
        var promptCanvas = new GameObject("PromptCanvas", go.transform).AddComponent<Canvas>(c => c.sortOrder = PromptSortOrder);
        var prompts = promptCanvas.ui.root;
        var down = prompts.Add(new Widget("PromptDown"));
        down.Place(new Vector2(0.5f, 1), new Vector2(0, -258), new Vector2(1000, 76));
        var up = prompts.Add(new Widget("PromptUp"));
        up.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(1000, 76));
        var prompt = down.Add(new Image("Prompt") { color = Color.Rgba(16, 20, 28, 200), cornerRadius = 22, raycastTarget = false });
        prompt.Stretch();
        var promptText = prompt.Add(new Text("PromptText", "") { fontSize = 30, wrap = true, bold = true });
        promptText.Stretch(new Padding(24, 8, 24, 8));

        // End-day button under the clock; its second child is the pointing hint shown on day 1.
        var endDay = UiKit.Button(root, "EndDay", "END DAY", new Vector2(0, 0), new Vector2(28, 132), new Vector2(330, 84),
            Key.N, "N", UiKit.Accent);
        var hint = endDay.Add(new Text("Hint", "Tap to end the day") { fontSize = 28, color = Color.White, bold = true });
        hint.Place(new Vector2(0, 1), new Vector2(0, 44), new Vector2(330, 40));
        TapHints.shared.Add(hint, () => endDay.shortcut);
        endDay.SetActive(false);

        var fps = UiKit.Label(root, "Fps", "", 24, Color.White, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-28, 130), new Vector2(160, 32));

        var wallets = go.AddComponent<CashAndPowerInfo>(w =>
        {
            w.cashText = cashText;
            w.powerText = powerText;
            w.cashIncTextAnim = new PopInText(cashInc);
            w.cashDecTextAnim = new PopInText(cashDec);
            w.powerIncTextAnim = new PopInText(powerInc);
            w.powerDecTextAnim = new PopInText(powerDec);
            w.layoutGroup = wallet;
        });
        var info = go.AddComponent<ProductInfo>(p =>
        {
            p.ProductInfo_ = card;
            p.productImage = picture;
            p.productName = name;
            p.productCount = count;
        });
        var clockTuning = tuning.dayClock;
        var time = go.AddComponent<TimeSystem>(t =>
        {
            t.fullDayOfRealTimeMinutes = clockTuning.fullDayOfRealTimeMinutes;
            t.shopOpeningHour = clockTuning.shopOpeningHour;
            t.shopClosingHour = clockTuning.shopClosingHour;
            t.DayColor = clockTuning.DayColor;
            t.NightColor = clockTuning.NightColor;
            t.daySky = clockTuning.daySky;
            t.nightSky = clockTuning.nightSky;
            t.daysText = days;
            t.hoursText = hours;
            t.minutesText = minutes;
            t.timeFormat = ampm;
        });
        endDay.onClick += time.DayEndButton;
        BoostWidgetsBuilder.Build(root, time);
        var ui = go.AddComponent<UIManager>(m =>
        {
            m.canvas = canvas;
            m.cashAndPowerInfo = wallets;
            m.ProductInfoHandler = info;
            m.Timesystem = time;
            m.endDayButton = endDay;
            m.promptMessage = prompt;
            m.promptText = promptText;
            m.promptDownGo = down;
            m.promptUpGo = up;
            m.fpsCounter = fps;
            m.showFpsCount = showFps;
        });
        card.SetActive(false);
        go.SetActive(true);
        ui.RegisterStartup(UIStartupStep.DayClock, time.StartDay);
        return new HudWidgets(canvas, root, days, hours, minutes, ampm, clock);
    }

    private static Widget Pill(Widget row, string name, string glyph, Color badgeColor, out Text amount)
    {
        var pill = row.Add(new Image(name) { color = UiKit.PanelColor, cornerRadius = 40, raycastTarget = false });
        pill.sizeDelta = new Vector2(250, 80);
        UiKit.Badge(pill, name + "Badge", glyph, badgeColor, new Vector2(0, 0.5f), new Vector2(10, 0), 60);
        amount = UiKit.Label(pill, name + "Amount", "0", 40, Color.White, TextAlign.MiddleRight, new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(160, 60), bold: true);
        return pill;
    }

    private static Text Readout(Widget pill, string name, Color color, float extraDrop)
    {
        var t = pill.Add(new Text(name, "") { fontSize = 32, color = color, bold = true, alignment = TextAlign.MiddleRight, ignoreLayout = true });
        t.Place(new Vector2(1, 1), new Vector2(-22, 44 + extraDrop), new Vector2(220, 40));
        return t;
    }
}
