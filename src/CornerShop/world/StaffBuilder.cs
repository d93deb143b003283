/*
 * Prepares what AI_Manager needs to bring in staff, and builds the panel where the player hires a
 * cashier. Build creates empty marker objects for the staff positions, stores their transforms in
 * the manager and gives it two functions that make a cashier or a restocker on demand. It also
 * remembers the staff kinds it used, so that a later BuildHirePanel without any works from the
 * same data. BuildHirePanel needs UIManager to exist: it adds its widgets to that canvas, ties
 * them to a CashierHirePanel component and registers that with UIManager.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Staff;
using CornerShop.UI;
using static CornerShop.World.ShopLayout;

namespace CornerShop.World;

/// <summary>
/// Adds the hired help to the world: the points where applicants stand and staff appear, wait, idle and throw boxes
/// away, the figure templates handed to the customer manager, and the interview panel on the heads-up display.
/// </summary>
public static class StaffBuilder
{
    /// <summary>Where the three applicants stand for their interview: in a row facing the counter, clear of the queue.</summary>
    public static readonly Vector3[] ApplicantSpots = { new(1.2f, 0f, 1.4f), new(0.4f, 0f, 1.4f), new(-0.4f, 0f, 1.4f) };
    /// <summary>Where the restocker waits for work: in front of the delivery piles.</summary>
    public static readonly Vector3 RestockerDropPoint = new(3.6f, 0f, 7.8f);
    /// <summary>Where the restocker idles, beside the delivery area.</summary>
    public static readonly Vector3 RestockerStandPoint = new(5.4f, 0f, 7.6f);
    /// <summary>Where the restocker stands to throw a box into the bin.</summary>
    public static readonly Vector3 DumpStandPoint = TrashPoint + new Vector3(0.9f, 0f, -0.6f);

    /// <summary>
    /// Fills the manager's fields but makes no staff; figures appear only when the manager calls
    /// the templates. When no kinds are passed they are loaded from the content path.
    /// </summary>
    public static void Build(AI_Manager manager, StaffKinds? kinds = null)
    {
        kinds ??= StaffKinds.Load(Application.contentPath);
        var root = new GameObject("Staff");
        var points = new GameObject("StaffPoints", root.transform).transform;
        Transform P(string name, Vector3 at)
        {
            var p = new GameObject(name, points).transform;
            p.position = at;
            return p;
        }

        // The two street ends are shared with the customers, so moving them in CustomerBuilder
        // moves the staff too.
        var west = P("Staff west end", CustomerBuilder.WestEnd);
        var north = P("Staff north end", CustomerBuilder.NorthEnd);
        manager.casheirSpawnPos = west;
        manager.restockerSpawnPos = north;
        // ToArray matters: Select is lazy, and without it each pass over the points would create
        // the marker objects again. The markers are named Applicant 1 to Applicant 3.
        manager.cashierStandingPoints = ApplicantSpots.Select((p, i) => P($"Applicant {i + 1}", p)).ToArray();
        // The first two entries use one transform for both points; only the third has a separate
        // first point, set slightly off the west end.
        manager.cashierPoints = new[]
        {
            new CustomerPoints(west, west),
            new CustomerPoints(north, north),
            new CustomerPoints(P("Staff west inner", CustomerBuilder.WestEnd + new Vector3(0.5f, 0f, 0.8f)), west),
        };
        manager.restockerDropPoint = P("Restocker drop point", RestockerDropPoint);
        manager.restockerStandPoint = P("Restocker stand point", RestockerStandPoint);
        manager.dumpPoint = P("Restocker dump point", DumpStandPoint);
        // The number comes from the staff kinds, while the standing points and cashierPoints above
        // hold three entries each, so look at all of them before changing one.
        manager.applicantCount = kinds.cashier.applicants;
        manager.applicantDelay = kinds.cashier.applicantDelay;

        var figures = new GameObject("StaffFigures", root.transform).transform;
        // A function, so the sprites and the path finder are read when a cashier is made, not now;
        // both may be set after Build. Without a data manager the figure gets an empty sprite
        // list.
        manager.cashierTemplate = () =>
        {
            var c = StaffFigures.BuildCashier(figures, kinds.cashier, DataManager.Instance?.cashierSprites ?? Array.Empty<Picture>());
            c.aipath.grid = manager.pathFinder;
            return c;
        };
        manager.restockerTemplate = () =>
        {
            var r = StaffFigures.BuildRestocker(figures, kinds.restocker);
            r.aipath.grid = manager.pathFinder;
            return r;
        };
        // Kept for BuildHirePanel, which falls back on it, so call Build first if both are to
        // share the same kinds.
        staffKinds = kinds;
    }

    /// <summary>The kinds the scene built last was given.</summary>
    public static StaffKinds? staffKinds { get; private set; }

    /// <summary>The interview panel: portrait, name, wage range, the wage between two hold buttons, the power cost, hire and reject.</summary>
    public static CashierHirePanel? BuildHirePanel(StaffKinds? kinds = null)
    {
        var hub = UIManager.instance;
        // Returns null when there is no heads-up display, so callers have to check the result.
        if (hub == null) return null;
        // The argument wins, then the kinds of the last Build, and only then a fresh load from the
        // content path.
        kinds ??= staffKinds ?? StaffKinds.Load(Application.contentPath);
        var root = hub.canvas.ui.root;
        // Covers the whole screen and takes the pointer, so the display behind cannot be tapped.
        // It is also the widget given to the component as its panel, and is left active here.
        var dim = root.Add(new Image("CashierHirePanel") { color = Color.Rgba(8, 12, 20, 140), raycastTarget = true });
        dim.Stretch();
        var card = UiKit.Panel(dim, "ResumeCard", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(980, 620),
            Color.Rgba(24, 32, 44, 240), 28f, blocksPointer: true);
        card.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(card, "Title", "JOB APPLICANT", 34, UiKit.Accent, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(40, 26), new Vector2(600, 48), bold: true);
        var close = UiKit.Button(card, "Close", "X", new Vector2(1, 0), new Vector2(-24, 22), new Vector2(72, 64), Key.Backspace, "Back");
        close.pivot = new Vector2(1, 0);

        // The portrait: a shirt, a round face and hair, in the applicant's colours.
        var frame = card.Add(new Image("Portrait") { color = Color.Rgba(210, 226, 240), cornerRadius = 18, raycastTarget = false });
        frame.Place(new Vector2(0, 0), new Vector2(40, 96), new Vector2(190, 210));
        // Needed for the shirt: centred at 180 and 110 high, it runs from 125 to 235, while the
        // frame ends at 210, so the lowest 25 are cut off.
        frame.clipChildren = true;
        // Placed by their centres from the frame's top middle.
        var shirt = frame.Add(new Image("Shirt") { cornerRadius = 56, raycastTarget = false });
        shirt.Place(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(170, 110));
        // Later parts are drawn over earlier ones. The face spans 36 to 140 and covers the top of
        // the shirt, and the hair, 24 to 64, covers the top of the face; another order would break
        // the portrait.
        var face = frame.Add(new Image("Face") { cornerRadius = 48, raycastTarget = false });
        face.Place(new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(96, 104));
        var hair = frame.Add(new Image("Hair") { cornerRadius = 22, raycastTarget = false });
        hair.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(104, 40));

        var name = UiKit.Label(card, "Name", "", 46, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(260, 100), new Vector2(660, 60), bold: true);
        UiKit.Label(card, "RangeLabel", "Wage for the duty", 26, Color.Rgba(170, 180, 196), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(260, 170), new Vector2(300, 34));
        var range = UiKit.Label(card, "Range", "", 32, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(260, 204), new Vector2(360, 44), bold: true);
        UiKit.Label(card, "PowerLabel", "Power", 26, Color.Rgba(170, 180, 196), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(700, 170), new Vector2(120, 34));
        UiKit.Badge(card, "PowerBadge", "P", UiKit.PowerBlue, new Vector2(0, 0), new Vector2(700, 206), 44);
        var power = UiKit.Label(card, "PowerValue", "0", 36, UiKit.PowerBlue, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(754, 204), new Vector2(180, 48), bold: true);

        var wage = UiKit.Label(card, "Wage", "", 72, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(400, 90), bold: true);
        wage.pivot = new Vector2(0.5f, 0);
        var slider = card.Add(new Slider("WageSlider") { fillColor = UiKit.Accent });
        // Fits between the wage buttons: it spans 190 to 790 of the card's 980, and they end at
        // 160 and start at 820, which leaves 30 on each side. All three are centred at a height of
        // 434.
        slider.Place(new Vector2(0.5f, 0), new Vector2(0, 404), new Vector2(600, 60));
        slider.pivot = new Vector2(0.5f, 0);
        var down = UiKit.Button(card, "WageDown", "-", new Vector2(0, 0), new Vector2(40, 386), new Vector2(120, 96), Key.Down, "Down");
        var up = UiKit.Button(card, "WageUp", "+", new Vector2(1, 0), new Vector2(-40, 386), new Vector2(120, 96), Key.Up, "Up");
        up.pivot = new Vector2(1, 0);
        foreach (var b in new[] { down, up })
        {
            b.label!.fontSize = 60;
            b.label.bold = true;
        }
        // Offsets of -230 and 230 with a width of 400 leave a gap of 60 between reject and hire.
        var reject = UiKit.Button(card, "Reject", "REJECT", new Vector2(0.5f, 1), new Vector2(-230, -24), new Vector2(400, 92), Key.R, "R", UiKit.LossRed);
        reject.pivot = new Vector2(0.5f, 1);
        var hire = UiKit.Button(card, "Hire", "HIRE", new Vector2(0.5f, 1), new Vector2(230, -24), new Vector2(400, 92), Key.Enter, "Enter", UiKit.CashGreen);
        hire.pivot = new Vector2(0.5f, 1);

        // The dimming image was added last and would cover the prompts, so they are moved back to
        // the end to be drawn on top.
        hub.promptDownGo.SetAsLastSibling();
        hub.promptUpGo.SetAsLastSibling();

        var go = new GameObject("CashierHirePanel");
        var panel = go.AddComponent<CashierHirePanel>(p =>
        {
            p.panel = dim;
            p.itemImage = frame;
            // The order is shirt, face, hair; code that colours the parts by index depends on it.
            p.portraitParts = new Image[] { shirt, face, hair };
            p.productName = name;
            p.rangeText = range;
            p.priceText = wage;
            p.powerText = power;
            p.priceSlider = slider;
            p.priceUpButton = up;
            p.priceDownButton = down;
            p.hireButton = hire;
            p.rejectButton = reject;
            p.closeButton = close;
            // The power cost comes from the cashier kind. The label for it starts at "0", so the
            // component has to write the real number.
            p.powerInt = kinds.cashier.hirePower;
        });
        hub.cashierHire = panel;
        return panel;
    }
}
