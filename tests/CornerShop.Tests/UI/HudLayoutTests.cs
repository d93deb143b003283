using System.Numerics;
using CornerShop.Engine;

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
        new[] { "DayClock", "BoostProfit", "KeyHintBar", "Cash", "Power" },
        new[] { "DayClock", "EndDay", "BoostTimer", "KeyHintBar", "Wallet" },
        new[] { "Joystick", "PlaceBtn", "RotateLeftBtn", "RotateRightBtn", "CancelBtn", "SellBtn", "SprintButton", "JumpButton" },
        new[] { "Joystick", "ProductCard", "PickupBtn", "ItemPlaceBtn", "ThrowBtn", "OpenitemBoxBtn", "SprintButton", "JumpButton" },
        new[] { "ItemRemoveBtn", "ThrowBtn", "SprintButton", "JumpButton" },
        new[] { "CheckOutBtn", "ScanNext", "CardKeypadPanel" },
        new[] { "CheckOutBtn", "CashDrawerPanel" },
        new[] { "Prompt", "Joystick", "PickupBtn", "ThrowBtn", "SprintButton", "JumpButton", "PlaceBtn", "SellBtn" },
        new[] { "Prompt", "ScanNext", "CheckOutBtn" },
        new[] { "Prompt", "TakePayment", "CheckOutBtn" },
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
}
