using System.Numerics;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

/// <summary>
/// The real interface laid out for windows of several shapes: the pieces that can be on screen together must not
/// cover one another (with room for the key caps drawn over buttons' corners) and must lie inside the window.
/// </summary>
public sealed class HudLayoutTests : GameFixture
{
    /// <summary>Room kept between two pieces: a key cap reaches this far past its button's top right corner.</summary>
    private const float Gap = 12f;

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 600 }, { 1024, 768 }, { 2560, 1080 } };

    /// <summary>Groups of pieces shown at the same time: the top bar, the walking controls with the rack placement
    /// row, the walking controls with the context buttons, the counter's buttons with each payment panel, the lower
    /// prompt line with what is around it.</summary>
    private static readonly string[][] Together =
    {
        new[] { "DayClock", "BoostProfit", "KeyHintBar", "Cash", "Power", "SettingsButton", "ShopButton" },
        new[] { "DayClock", "EndDay", "BoostTimer", "KeyHintBar", "Wallet", "SettingsButton" },
        new[] { "Joystick", "PlaceBtn", "RotateLeftBtn", "RotateRightBtn", "CancelBtn", "SellBtn", "SprintButton", "JumpButton" },
        new[] { "Joystick", "ProductCard", "PickupBtn", "ItemPlaceBtn", "ThrowBtn", "OpenitemBoxBtn", "SprintButton", "JumpButton" },
        new[] { "ItemRemoveBtn", "ThrowBtn", "SprintButton", "JumpButton" },
        new[] { "CheckOutBtn", "ScanNext", "CardKeypadPanel" },
        new[] { "CheckOutBtn", "CashDrawerPanel" },
        new[] { "Prompt", "Joystick", "PickupBtn", "ThrowBtn", "SprintButton", "JumpButton", "PlaceBtn", "SellBtn" },
        new[] { "Prompt", "ScanNext", "CheckOutBtn" },
        new[] { "Prompt", "TakePayment", "CheckOutBtn" },
        new[] { "DayClock", "EndDay", "ShopExp", "Wallet", "SettingsButton", "ShopButton", "InstructionLady", "ProductCard" },
        new[] { "DayClock", "EndDay", "ShopExp", "Wallet", "SettingsButton", "ShopButton", "ShopHint", "StartEndObjective", "OrderTimer" },
        new[] { "ScanNext", "CheckOutBtn", "LeaveNudge" },
        new[] { "DayClock", "EndDay", "OrderTimer", "ProductCard", "Joystick", "BoostProfit", "KeyHintBar", "Wallet", "ShopButton",
            "PickupBtn", "ThrowBtn", "OpenitemBoxBtn", "SprintButton", "JumpButton" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Pieces_shown_together_do_not_overlap_and_stay_in_the_window(int width, int height)
    {
        Load();
        host.input.screenSize = new Vector2(width, height);
        var widgets = Canvas.All(scene).SelectMany(c => c.ui.root.SelfAndDescendants()).ToList();
        foreach (var group in Together)
        {
            var shown = group.Select(name =>
            {
                var w = widgets.FirstOrDefault(x => x.name == name) ?? throw new InvalidOperationException($"no widget {name}");
                for (var p = w; p != null; p = p.parent) p.SetActive(true);
                return w;
            }).ToList();
            foreach (var c in Canvas.All(scene))
            {
                c.ui.SetScreenSize(host.input.screenSize);
                c.ui.Layout();
            }
            foreach (var w in shown)
            {
                var canvas = w.root!.canvasSize;
                var r = w.rect;
                Assert.True(r.x >= 0 && r.y >= Gap && r.xMax <= canvas.X && r.yMax <= canvas.Y,
                    $"{w.name} {r} leaves the {width}x{height} window ({canvas})");
            }
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    Rect a = shown[i].rect, b = shown[j].rect;
                    bool apart = a.xMax + Gap <= b.x || b.xMax + Gap <= a.x || a.yMax + Gap <= b.y || b.yMax + Gap <= a.y;
                    Assert.True(apart, $"at {width}x{height} {shown[i].name} {a} and {shown[j].name} {b} are less than {Gap} apart");
                }
            foreach (var w in shown) w.SetActive(false);
        }
    }

    /// <summary>A refusal raised while a payment panel is open: where the lower prompt line meets the panel, the
    /// prompt is drawn above it (so it can be read) yet a press there still reaches the panel underneath.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_lower_prompt_over_a_payment_panel_is_drawn_above_it_and_lets_presses_through(int width, int height)
    {
        Load();
        host.input.screenSize = new Vector2(width, height);
        var hub = UIManager.instance!;
        var canvases = Canvas.All(scene);
        Canvas CanvasOf(Widget w) => canvases.First(c => c.ui.root.SelfAndDescendants().Contains(w));
        static bool Within(Widget? w, Widget ancestor)
        {
            for (; w != null; w = w.parent) if (w == ancestor) return true;
            return false;
        }
        foreach (var name in new[] { "CashDrawerPanel", "CardKeypadPanel" })
        {
            var panel = canvases.SelectMany(c => c.ui.root.SelfAndDescendants()).First(x => x.name == name);
            for (var p = panel; p != null; p = p.parent) p.SetActive(true);
            hub.ShowPrompt("Too much change", PromptColors.Refusal, PromptType.Bottom, true);
            foreach (var c in Canvas.All(scene))
            {
                c.ui.SetScreenSize(host.input.screenSize);
                c.ui.Layout();
            }
            var prompt = hub.promptMessage;
            Assert.True(prompt.activeInHierarchy);
            Rect a = prompt.rect, b = panel.rect;
            float left = MathF.Max(a.x, b.x), right = MathF.Min(a.xMax, b.xMax), top = MathF.Max(a.y, b.y), bottom = MathF.Min(a.yMax, b.yMax);
            if (left < right && top < bottom)
            {
                Assert.Equal(CanvasOf(panel).ui.scale, CanvasOf(prompt).ui.scale);
                Assert.True(CanvasOf(prompt).sortOrder > CanvasOf(panel).sortOrder,
                    $"at {width}x{height} the prompt {a} is drawn under {name} {b}");
                var hit = Canvas.Raycast(scene, CanvasOf(panel).ui.CanvasToScreen(new Vector2((left + right) / 2, (top + bottom) / 2)));
                Assert.True(Within(hit, panel),
                    $"at {width}x{height} a press where the prompt covers {name} lands on {hit?.name ?? "nothing"}");
            }
            hub.DisablePromptMessage();
            panel.SetActive(false);
        }
    }
}
