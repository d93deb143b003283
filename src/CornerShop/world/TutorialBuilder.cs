using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// The guided day's pieces: the welcome and objective panels, the instruction bubble, the
/// look and walk hints, the edge marker and the pointing hands on a canvas of their own, and the arrow in the world;
/// then the tutorial itself, wired to the controls, the sign, the counter and the laptop.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Drawing order of the tutorial's canvas: over the play screen and its panels, under the prompt line.</summary>
    public const int SortOrder = 60;
    public static readonly Color Guide = Color.Rgba(96, 226, 112);

    public static TutorialHandler Build(GameObject services, ControlsHud? hud)
    {
        var go = new GameObject("TutorialCanvas");
        var canvas = go.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var root = canvas.ui.root;
        var reference = canvas.ui.referenceResolution;

        var welcome = CardPanel(root, "WelcomePanel", "Welcome to your shop!",
            "You have just taken over a little corner shop. Let's get it ready for its first customers.", "Let's go!", out var welcomeContinue);
        var objectives = CardPanel(root, "ObjectivePanel", "Today's goals",
            "• Stock a shelf from the delivered crate\n• Set a price and open the shop\n• Serve two customers at the counter\n• Order new stock on the laptop",
            "Start", out var objectiveContinue);

        // The instruction bubble, under the experience bar and above the first run's question strip, top centre (where the day's objective banner
        // shows; the two take turns).
        var top = root.Add(new Widget("TopGuides"));
        top.Stretch();
        var bubble = UiKit.Panel(top, "InstructionLady", new Vector2(0.5f, 0f), new Vector2(0f, 154f), new Vector2(1040f, 74f), UiKit.PanelColor, 30f);
        bubble.borderColor = Guide;
        bubble.borderWidth = 3f;
        UiKit.Badge(bubble, "Guide", "!", Guide, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 60f);
        var instruction = UiKit.Label(bubble, "Instruction", "", 34, Color.White, TextAlign.MiddleCenter, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(930f, 64f), bold: true);
        bubble.SetActive(false);


        // Look and walk hints sit over the look zone and the joystick.
        var lookHint = HintCard(root, "LookAround", new Vector2(1f, 0.5f), new Vector2(-240f, 0f), "← →  Move the mouse or drag here to look");
        var moveHint = HintCard(root, "MoveAround", new Vector2(0f, 1f), new Vector2(430f, -210f), "WASD or the stick to walk");

        var badge = root.Add(new Image("OffScreenMarker") { color = Guide, cornerRadius = 45f, icon = "→", iconColor = UiKit.Ink, iconScale = 0.7f, raycastTarget = false });
        badge.sizeDelta = new Vector2(90f, 90f);
        badge.borderColor = Color.White;
        badge.borderWidth = 4f;
        var marker = new OffScreenMarker(badge, reference);

        var billing = Hand(root, "BillingHand", reference);
        var payment = Hand(root, "AcceptPaymentHand", reference);

        var leave = UIManager.instance?.gameplayPanel?.CheckOutBtn ?? UICanvasControllerInput.Instance?.CheckOutBtn;
        if (leave != null)
        {
            // Child 2 of the leave button: the tutorial's nudge to walk away once the checkouts are done.
            var nudge = leave.Add(new Image("LeaveNudge") { color = Guide, cornerRadius = 14f, raycastTarget = false });
            nudge.Place(new Vector2(0.5f, 0f), new Vector2(0f, -150f), new Vector2(420f, 56f)); // above the scan and payment buttons
            nudge.pivot = new Vector2(0.5f, 0.5f);
            UiKit.Label(nudge, "Text", "☝ Leave the counter to go on", 26, UiKit.Ink, bold: true);
            nudge.SetActive(false);
        }

        var arrow = BuildArrow();
        var handler = services.AddComponent<TutorialHandler>(t =>
        {
            t.welcomePanel = welcome;
            t.objectivePanel = objectives;
            t.lookAround = lookHint;
            t.moveAround = moveHint;
            t.joystick = hud?.joystick;
            t.freelook = hud?.lookZone;
            t.jumpButton = hud?.jumpButton;
            t.sprintButton = hud?.sprintButton;
            t.checkoutButton = leave;
            t.shopOpen = GameObject.Find("OpenCloseSign")?.transform;
            t.checkout = GameObject.Find("CounterEntry")?.transform;
            t.laptop = GameObject.Find("Laptop")?.transform;
            t.arrow = arrow;
            t.marker = marker;
            t.topGuides = top;
            t.instructionLady = bubble;
            t.instruction = instruction;
            t.billingHand = billing;
            t.acceptPaymentHand = payment;
            t.walker = PlayerController.Instance?.Controller;
            t.findShopButton = ShopButtonWithHint;
        });
        handler.arrowOutline.color = Color.Rgba(20, 90, 40);
        handler.arrowOutline.width = 2;
        welcomeContinue.onClick += handler.ContinueButton;
        objectiveContinue.onClick += handler.ContinueButton;
        return handler;
    }

    /// <summary>The heads-up shop button, given its pointing hint as child 1 (beside it, shown by the terminal tour).</summary>
    private static Widget? ShopButtonWithHint()
    {
        var controls = UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;
        var button = controls?.canvas?.ui.root.Find("ShopButton");
        if (button == null || button.Find("ShopHint") != null) return button;
        var hint = button.Add(new Image("ShopHint") { color = Guide, cornerRadius = 14f, raycastTarget = false });
        hint.Place(new Vector2(0f, 0.5f), new Vector2(-16f, 0f), new Vector2(300f, 52f));
        hint.pivot = new Vector2(1f, 0.5f);
        UiKit.Label(hint, "Text", "New in the shop ☛", 26, UiKit.Ink, bold: true);
        hint.SetActive(false);
        return button;
    }

    /// <summary>A card in the middle of the screen (a little low, clear of the first run's question strip) with a title, a text and a continue button (Enter).</summary>
    private static Image CardPanel(Widget root, string name, string title, string body, string button, out Button next)
    {
        var dim = root.Add(new Image(name) { color = Color.Rgba(10, 14, 22, 140), raycastTarget = true });
        dim.Stretch();
        var card = UiKit.Panel(dim, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 112f), new Vector2(900f, 560f), Color.Rgba(24, 32, 44, 250), 32f, blocksPointer: true);
        card.pivot = new Vector2(0.5f, 0.5f);
        card.borderColor = Guide;
        card.borderWidth = 4f;
        UiKit.Label(card, "Title", title, 58, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(820f, 80f), bold: true);
        var text = card.Add(new Text("Body", body) { fontSize = 36, color = Color.White, alignment = TextAlign.UpperLeft, wrap = true, lineSpacing = 1.35f });
        text.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(780f, 240f));
        next = UiKit.Button(card, "Continue", button, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 110f), Key.Enter, "Enter", Guide);
        next.label!.fontSize = 42;
        next.label.bold = true;
        dim.SetActive(false);
        return dim;
    }

    private static Image HintCard(Widget root, string name, Vector2 anchor, Vector2 position, string text)
    {
        var card = UiKit.Panel(root, name, anchor, position, new Vector2(440f, 84f), Color.Rgba(24, 32, 44, 220), 24f);
        card.pivot = new Vector2(0.5f, 0.5f);
        card.borderColor = Guide;
        card.borderWidth = 3f;
        UiKit.Label(card, "Text", text, 30, Color.White, bold: true);
        card.SetActive(false);
        return card;
    }

    /// <summary>A pointing badge, an arrow down in a bright ring, that stands over what to click.</summary>
    private static ScreenPointer Hand(Widget root, string name, Vector2 reference)
    {
        var hand = root.Add(new Image(name) { color = UiKit.Accent, cornerRadius = 42f, icon = "↓", iconColor = UiKit.Ink, iconScale = 0.8f, raycastTarget = false });
        hand.sizeDelta = new Vector2(84f, 84f);
        hand.borderColor = Color.White;
        hand.borderWidth = 5f;
        return new ScreenPointer(hand, reference);
    }

    /// <summary>The arrow that hangs over the current target: a shaft and a cone, tip down, bright and unlit.</summary>
    public static GameObject BuildArrow()
    {
        var arrow = new GameObject("TutorialArrow");
        arrow.layer = Physics.IgnoreRaycastLayer;
        var shaft = new GameObject("Shaft", arrow.transform);
        shaft.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        shaft.transform.localScale = new Vector3(0.09f, 0.36f, 0.09f);
        shaft.AddComponent<MeshRenderer>(m =>
        {
            m.mesh = MeshKind.Cylinder;
            m.color = Guide;
            m.unlit = true;
        });
        var head = new GameObject("Head", arrow.transform);
        head.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        head.transform.localScale = new Vector3(0.28f, 0.24f, 0.28f);
        head.AddComponent<MeshRenderer>(m =>
        {
            m.mesh = MeshKind.Custom;
            m.customMesh = Cone(16);
            m.color = Guide;
            m.unlit = true;
        });
        arrow.SetLayerRecursively(Physics.IgnoreRaycastLayer);
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>A cone of diameter 1 and height 1, tip down at y = −0.5, both faces of each side so no winding is wrong.</summary>
    private static Mesh Cone(int sides)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var tip = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0.5f, MathF.Sin(a1) * 0.5f);
            var n = Vector3.Normalize(Vector3.Cross(p1 - tip, p0 - tip));
            foreach (var (a, b, c, nn) in new[] { (tip, p1, p0, -n), (tip, p0, p1, n) })
            {
                int k = vertices.Count;
                vertices.AddRange(new[] { a, b, c });
                normals.AddRange(new[] { nn, nn, nn });
                indices.AddRange(new[] { k, k + 1, k + 2 });
            }
            int top = vertices.Count;
            vertices.AddRange(new[] { new Vector3(0f, 0.5f, 0f), p0, p1 });
            normals.AddRange(new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
            indices.AddRange(new[] { top, top + 1, top + 2, top, top + 2, top + 1 });
        }
        return new Mesh(vertices.ToArray(), indices.ToArray(), normals.ToArray());
    }
}
