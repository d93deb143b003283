/*
 * Creates the widgets for shop progress and attaches one handler component for each group to a
 * single "Progression" object, passing the widgets in as fields. The entry method puts the
 * experience bar and objective banner on the hub's own canvas, and the level-up and day statistics
 * panels on a separate canvas with its own sort order. It then links the handlers to each other,
 * to the tutorial if there is one, and to the hub, which also receives two callbacks for its
 * startup steps. The UI hub must therefore exist first, and the clock passed in ends up in the
 * statistics handler. Only layout and wiring are done here; texts and amounts are left for the
 * handlers to fill.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Builds the shop's progress on the heads-up display: the experience bar with the shop level at the top centre,
/// the level-up panel with its reward and what the level unlocks, and the end-of-day statistics panel.
/// </summary>
public static class ProgressionPanelsBuilder
{
    private static readonly Color Muted = Color.Rgba(170, 180, 196);
    /// <summary>
    /// Alpha 150 of 255 is about 59 percent cover, so the scene stays visible behind a panel. Taps
    /// are stopped by the cover's raycastTarget, not by this colour.
    /// </summary>
    private static readonly Color Dim = Color.Rgba(8, 12, 20, 150);
    private static readonly Color CardColor = Color.Rgba(24, 32, 44, 244);

    /// <summary>Drawing order of the level-up and statistics panels: over the counter's panels and the terminal, under the settings.</summary>
    public const int PanelSortOrder = 55;

    /// <summary>
    /// Without a UI hub this returns before creating anything. Call it after the tutorial handler
    /// exists if the banner is to be linked to it; otherwise the banner is still built, but the
    /// tutorial gets no reference to it.
    /// </summary>
    public static void Build(TimeSystem clock)
    {
        var hub = UIManager.instance;
        if (hub == null) return;
        var root = hub.canvas.ui.root;
        var go = new GameObject("Progression");
        // A canvas of its own lets the two panels sort at PanelSortOrder, apart from the bar and
        // banner, which keep the hub canvas's order. As a child of the "Progression" object it
        // shares that object's lifetime.
        var panels = new GameObject("ProgressionPanels", go.transform).AddComponent<Canvas>(c => c.sortOrder = PanelSortOrder).ui.root;

        // The bar and the level-up panel refer to each other, so one link has to wait. The bar
        // comes first because the level-up handler takes it while being configured, and the link
        // back is set once that handler exists.
        var exp = BuildExperienceBar(root, go);
        var levelUp = BuildLevelUpPanel(panels, go, exp);
        exp.levelUpHandler = levelUp;
        // Goes on the same canvas after the level-up panel, so it is the later sibling in drawing
        // order.
        var stats = BuildDayStatsPanel(panels, go, clock);
        var banner = BuildObjectiveBanner(root, go);
        if (TutorialHandler.instance != null) TutorialHandler.instance.objectiveBanner = banner;
        hub.shopExpHandler = exp;
        hub.levelUpHandler = levelUp;
        hub.dayStatsHandler = stats;
        // Both methods are handed over uncalled, to run under the hub's named startup steps
        // instead of during building. By now the handlers hold their widgets and the bar and
        // level-up links are complete.
        hub.RegisterStartup(UIStartupStep.LevelTable, levelUp.InitializeRequiredLevelContainer);
        hub.RegisterStartup(UIStartupStep.DayStats, stats.ResumeInterruptedDayEnd);

    }

    /// <summary>The bar: a pill under the top hint line, "SHOP LVL n" on the left and the filling track on the right.</summary>
    private static ShopExpHandler BuildExperienceBar(Widget root, GameObject go)
    {
        var pill = UiKit.Panel(root, "ShopExp", new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(600, 64), UiKit.PanelColor, 32f);
        // The text's inset and width (26 + 210) and the track's (330 + 24) take 590 of the pill's
        // 600 units, so widening either one means widening the pill too.
        var level = UiKit.Label(pill, "ShopLvl", "SHOP LVL 1", 30, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(210, 48), bold: true);
        var track = UiKit.Panel(pill, "ExpTrack", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(330, 26), Color.Rgba(255, 255, 255, 45), 13f);
        // Stretched over the whole track, so fillAmount is the share of the track that is
        // coloured: 0 shows an empty bar, and 0.5 colours 165 of its 330 units.
        var fill = track.Add(new Image("ExpFill")
        {
            color = UiKit.Accent,
            cornerRadius = 13f,
            raycastTarget = false,
            fillMethod = FillMethod.Horizontal,
            fillAmount = 0f,
        });
        fill.Stretch();
        return go.AddComponent<ShopExpHandler>(h =>
        {
            h.currentXp = fill;
            h.shopLvlText = level;
            h.fillIncreaseTime = 1f;
        });
    }

    /// <summary>The objective banner under the experience bar: one line in three parts, the middle one in green.</summary>
    private static ObjectiveBanner BuildObjectiveBanner(Widget root, GameObject go)
    {
        // The experience pill starts at 78 and is 64 high, ending at 142; starting at 154 leaves a
        // gap of 12. Moving or resizing the pill means changing this offset as well.
        var banner = UiKit.Panel(root, "StartEndObjective", new Vector2(0.5f, 0), new Vector2(0, 154), new Vector2(1060, 60), UiKit.PanelColor, 30f);
        var line = banner.Add(new Widget("ObjectiveText"));
        line.Stretch(new Padding(24, 0, 24, 0));
        line.layout = new HorizontalLayout { childAlignment = new Vector2(0.5f, 0.5f) };
        // The array order is both the reading order and the index order the handler sees, with the
        // green part at index 1. ToArray matters because Select is lazy: it makes the three texts
        // get added here, once, where a bare query would add them again on each enumeration.
        var parts = new[] { Color.White, UiKit.CashGreen, Color.White }
            .Select((color, i) => line.Add(new Text($"Part {i + 1}", "") { fontSize = 30, color = color, bold = true }))
            .ToArray();
        return go.AddComponent<ObjectiveBanner>(b =>
        {
            b.startEndObjective = banner;
            b.parts = parts;
        });
    }

    /// <summary>A panel over the play screen: a dimmed cover that keeps taps off the world, and a card in its middle.</summary>
    private static (Image dim, Image card) Modal(Widget root, string name, Vector2 size)
    {
        // The card is a child of the cover, so the cover stands for the whole panel. That is why
        // the handlers receive dim, not card, as their panel.
        var dim = root.Add(new Image(name + "Panel") { color = Dim, raycastTarget = true });
        dim.Stretch();
        var card = UiKit.Panel(dim, name + "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -20), size, CardColor, 28f, blocksPointer: true);
        return (dim, card);
    }

    private static LevelUpHandler BuildLevelUpPanel(Widget root, GameObject go, ShopExpHandler exp)
    {
        var (dim, card) = Modal(root, "LevelUp", new Vector2(900, 660));
        UiKit.Label(card, "Title", "SHOP LEVEL UP!", 40, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(700, 56), bold: true);
        var levelText = UiKit.Label(card, "LevelNumber", "LEVEL 2", 72, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(700, 92), bold: true);

        // The reward: cash and power side by side.
        UiKit.Label(card, "RewardLabel", "REWARD", 26, Muted, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(400, 34));
        UiKit.Badge(card, "CashBadge", "$", UiKit.CashGreen, new Vector2(0.5f, 0), new Vector2(-200, 232), 56);
        var cash = UiKit.Label(card, "RewardCash", "+0", 44, UiKit.CashGreen, TextAlign.MiddleLeft, new Vector2(0.5f, 0), new Vector2(-80, 232), new Vector2(150, 56), bold: true);
        UiKit.Badge(card, "PowerBadge", "P", UiKit.PowerBlue, new Vector2(0.5f, 0), new Vector2(110, 232), 56);
        var power = UiKit.Label(card, "RewardPower", "+0", 44, UiKit.PowerBlue, TextAlign.MiddleLeft, new Vector2(0.5f, 0), new Vector2(228, 232), new Vector2(150, 56), bold: true);

        // What the new level makes available: a licence and an expansion, with a plus between them.
        var unlocks = card.Add(new Widget("Unlocks"));
        // The two halves are centred 210 either side of the middle. Each caption is 380 wide, so
        // together they span from -400 to 400, inside this 840 width, with 40 between them.
        unlocks.Place(new Vector2(0.5f, 0), new Vector2(0, 316), new Vector2(840, 200));
        // Builds one half of the row at horizontal offset x. The name prefixes the widget names
        // and also picks the caption: exactly "License" gives the licence wording, and any other
        // value gives the expansion wording.
        Image Unlock(string name, float x, out Widget caption, out Text label)
        {
            caption = UiKit.Label(unlocks, name + "Available", name == "License" ? "NEW LICENCE AVAILABLE" : "NEW EXPANSION AVAILABLE", 24, Muted,
                TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(x, 0), new Vector2(380, 32), bold: true);
            var picture = unlocks.Add(new Image(name + "Image") { cornerRadius = 16, raycastTarget = false });
            picture.Place(new Vector2(0.5f, 0), new Vector2(x, 38), new Vector2(110, 110));
            // A child of the picture, unlike the caption, which belongs to the row. It is anchored
            // to the picture's bottom edge with a positive offset, which puts it underneath.
            label = UiKit.Label(picture, name + "Text", "", 28, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, 44), new Vector2(380, 40), bold: true);
            return picture;
        }
        var licenseImage = Unlock("License", -210, out var licenceCaption, out var licenseText);
        var expansionImage = Unlock("Expansion", 210, out var expansionCaption, out var expansionText);
        var plus = UiKit.Label(unlocks, "PlusIcon", "+", 72, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(80, 90), bold: true);

        var keepPlaying = UiKit.Button(card, "KeepPlaying", "CONTINUE", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(420, 92), Key.Enter, "Enter", UiKit.Accent);

        return go.AddComponent<LevelUpHandler>(h =>
        {
            h.panel = dim;
            h.levelNumberText = levelText;
            h.rewardCash = cash;
            h.rewardPower = power;
            h.licenceAvailable = licenceCaption;
            h.expansionAvailable = expansionCaption;
            h.plusIcon = plus;
            // The handler gets the row's container as well as its pieces, so it can reach the row
            // as a whole.
            h.Parent = unlocks;
            h.licenseImage = licenseImage;
            h.expansionImage = expansionImage;
            h.licenseText = licenseText;
            h.expansionText = expansionText;
            h.keepPlayingButton = keepPlaying;
            h.shopExpHandler = exp;
        });
    }

    private static DayStatsHandler BuildDayStatsPanel(Widget root, GameObject go, TimeSystem clock)
    {
        var (dim, card) = Modal(root, "DayStats", new Vector2(820, 720));
        UiKit.Label(card, "Title", "DAY SUMMARY", 30, Muted, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(600, 40), bold: true);
        var day = UiKit.Label(card, "DayCount", "DAY 1", 60, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(600, 76), bold: true);

        // Shared by the rows below: each call to Row places its pair at the current y and then
        // moves it down by 70, so the order of the calls is the order on screen.
        float y = 166;
        Text Row(string name, string label, Color color)
        {
            UiKit.Label(card, name + "Label", label, 32, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(70, y), new Vector2(400, 56));
            var value = UiKit.Label(card, name, "", 38, color, TextAlign.MiddleRight, new Vector2(1, 0), new Vector2(-70, y), new Vector2(300, 56), bold: true);
            y += 70;
            return value;
        }
        var served = Row("SatisfiedCustomers", "Customers served", Color.White);
        var income = Row("Income", "Income", UiKit.CashGreen);
        var supplies = Row("SupplyCost", "Supplies purchased", UiKit.LossRed);
        var other = Row("OtherCost", "Other costs", UiKit.LossRed);
        // Four rows have moved y from 166 to 446, so the line sits at 448. The extra 14 then
        // starts Profit at 460 and Balance at 530. Another row above the line shifts all of these
        // by 70, and the card's height of 720 and the button at its foot limit how far they can
        // go.
        card.Add(new Image("Rule") { color = Color.Rgba(255, 255, 255, 50), raycastTarget = false }).Place(new Vector2(0.5f, 0), new Vector2(0, y + 2), new Vector2(680, 3));
        y += 14;
        var profit = Row("Profit", "Profit", UiKit.CashGreen);
        var balance = Row("Balance", "Balance", Color.White);

        var newDay = UiKit.Button(card, "NewDay", "START NEXT DAY", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(440, 92), Key.Enter, "Enter", UiKit.Accent);

        return go.AddComponent<DayStatsHandler>(h =>
        {
            h.panel = dim;
            h.newDayBtn = newDay;
            h.dayCount = day;
            h.satisfiedCustomerText = served;
            h.incomeText = income;
            h.supplyCostText = supplies;
            h.otherCostText = other;
            h.profitText = profit;
            h.balanceText = balance;
            h.timeSystem = clock;
        });
    }
}
