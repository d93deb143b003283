/*
 * Builds small widget trees on a bare UIRoot and compares the rects, hit-test answers, scroll
 * offsets, fill areas and wrapped lines with numbers worked out by hand. The tests that build a
 * tree follow one order: add and place the widgets, call SetScreenSize, then Layout, and only then
 * read rects or raycast, because positions come from the last layout pass. Rects are in canvas
 * units with y growing downwards, while Raycast takes window pixels. The fill and wrapping tests
 * need no root and call the calculation directly. Each test makes its own objects, so none depends
 * on another.
 */
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.UI;

public sealed class LayoutAndHitTests
{
    /// <summary>
    /// Place uses its first argument as both anchor and pivot: the corner button's own bottom-right
    /// corner sits 40 units in from the canvas's. The bar's anchors span the full width, so its
    /// sizeDelta.X is added to the parent's width instead of being the width itself.
    /// </summary>
    private static (UIRoot ui, Button corner, Image bar, Widget centred, Image panel) BuildTree()
    {
        var ui = new UIRoot();
        var corner = ui.Add(new Button("Corner"));
        corner.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(200, 100)); // bottom-right, 40 units in
        var bar = ui.Add(new Image("TopBar"));
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(-100, 80); // full width less 50 each side, 80 tall
        bar.anchoredPosition = Vector2.Zero;
        var centred = ui.Add(new Widget("Centred"));
        centred.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var panel = centred.Add(new Image("Panel"));
        // 50 off each side of the 300-unit parent leaves a 200-unit panel, so a ring of the parent
        // stays uncovered for the hit test to probe.
        panel.Stretch(Padding.All(50));
        return (ui, corner, bar, centred, panel);
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas is the window
    /// divided by it. For 1024 × 768 the ratios are 0.533 and 0.711, so 0.533 wins and the canvas
    /// becomes 1920 × 1440: the spare space goes to the longer side.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Sizes => new()
    {
        // window, expected scale, expected canvas size
        { 1280, 720, 1280f / 1920f, 1920f, 1080f },
        { 1024, 768, 1024f / 1920f, 1920f, 768f / (1024f / 1920f) },
        { 2560, 1080, 1f, 2560f, 1080f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Anchored_widgets_follow_the_window_edges_at_any_size(int w, int h, float scale, float cw, float ch)
    {
        var (ui, corner, bar, centred, panel) = BuildTree();
        ui.SetScreenSize(new Vector2(w, h));
        ui.Layout();

        Assert.Equal(scale, ui.scale, 4);
        Assert.Equal(cw, ui.canvasSize.X, 1);
        Assert.Equal(ch, ui.canvasSize.Y, 1);
        // Right and bottom edges lie 40 units inside the canvas, so the top-left corner is that
        // edge less the size: on a 1920 × 1080 canvas, x = 1920 - 40 - 200 = 1680 and y = 1080 -
        // 40 - 100 = 940.
        AssertRect(new Rect(cw - 40 - 200, ch - 40 - 100, 200, 100), corner.rect);
        AssertRect(new Rect(50, 0, cw - 100, 80), bar.rect);
        AssertRect(new Rect(cw / 2 - 150, ch / 2 - 150, 300, 300), centred.rect);
        AssertRect(new Rect(cw / 2 - 100, ch / 2 - 100, 200, 200), panel.rect);

        // The hit test works in window pixels: the same widgets under the same relative spots.
        Assert.Same(corner, ui.Raycast(new Vector2(w - 45 * scale, h - 45 * scale)));
        Assert.Null(ui.Raycast(new Vector2(w - 20 * scale, h - 20 * scale)));       // in the margin
        Assert.Same(bar, ui.Raycast(new Vector2(w / 2f, 10 * scale)));
        Assert.Same(panel, ui.Raycast(new Vector2(w / 2f, h / 2f)));
        Assert.Null(ui.Raycast(new Vector2(w / 2f + 120 * scale, h / 2f)));          // the bare container does not block
        Assert.True(ui.IsPointerOverUI(new Vector2(w / 2f, h / 2f)));
        // A quarter of the way across is x = 480 on a 1920-unit canvas, well left of the centred
        // widget, which starts at 960 - 150 = 810.
        Assert.False(ui.IsPointerOverUI(new Vector2(w / 4f, h / 2f)));
    }

    [Fact]
    public void Hit_test_takes_the_topmost_active_target_and_skips_hidden_transparent_and_clipped_ones()
    {
        var ui = new UIRoot();
        var back = ui.Add(new Image("Back"));
        // The back image covers 0 to 400 both ways and the button 100 to 200, so the point (150,
        // 150) lies in both and the drawing order decides.
        back.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(400, 400));
        var front = ui.Add(new Button("Front"));
        front.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        var label = front.Add(new Text("Label", "hi"));
        label.Stretch();
        // The clip area spans x 600 to 700 and y 0 to 100, while its child reaches 900 and 300.
        // The point (650, 250) is therefore inside the child's rect but outside the clip.
        var clip = ui.Add(new Widget("Clip") { clipChildren = true });
        clip.Place(new Vector2(0, 0), new Vector2(600, 0), new Vector2(100, 100));
        var overflowing = clip.Add(new Image("Overflow"));
        overflowing.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(300, 300));
        // At this window size the scale is 1, so the raycast points below can be read directly as
        // canvas units.
        ui.SetScreenSize(new Vector2(1920, 1080));
        ui.Layout();

        Assert.Same(front, ui.Raycast(new Vector2(150, 150)));   // the text child does not take the hit
        // RaycastAll lists the hits from the topmost down, and the order is part of the check.
        Assert.Equal(new Widget[] { front, back }, ui.RaycastAll(new Vector2(150, 150)));
        Assert.Same(overflowing, ui.Raycast(new Vector2(650, 50)));
        Assert.Null(ui.Raycast(new Vector2(650, 250)));            // outside the clipping parent

        front.SetActive(false);
        ui.Layout();
        Assert.Same(back, ui.Raycast(new Vector2(150, 150)));
        // No Layout call follows, so the hit test has to look at the current alpha and not at
        // something stored during layout.
        back.alpha = 0f;
        Assert.Null(ui.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void Layout_groups_stack_line_up_and_grid_their_active_children_and_can_fit_them()
    {
        var ui = new UIRoot();
        // Children start at 100 + 20 = 120 and get the inner width 300 - 2 × 20 = 260 in place of
        // their own 50. B starts at 120 + 40 + 10 = 170, which shows that the hidden child takes
        // neither height nor spacing. The height of 0 given to Place is replaced by the fitted
        // one.
        var column = ui.Add(new Widget("Column") { layout = new VerticalLayout { spacing = 10, padding = Padding.All(20), fitContent = true } });
        column.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 0));
        var a = column.Add(new Image("A") { sizeDelta = new Vector2(50, 40) });
        var hidden = column.Add(new Image("Hidden") { sizeDelta = new Vector2(50, 500) });
        hidden.SetActive(false);
        var b = column.Add(new Image("B") { sizeDelta = new Vector2(50, 60) });
        var loose = column.Add(new Image("Loose") { ignoreLayout = true });
        loose.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(10, 10));

        // The row spans x 1000 to 1400. Its content is 100 + 5 + 50 = 155 wide, so right alignment
        // starts it at 1245 and R2 follows at 1350. With stretchHeight off the children keep their
        // heights and are centred: (100 - 20) / 2 = 40 and (100 - 40) / 2 = 30.
        var row = ui.Add(new Widget("Row") { layout = new HorizontalLayout { spacing = 5, childAlignment = new Vector2(1, 0.5f), stretchHeight = false } });
        row.Place(Vector2.Zero, new Vector2(1000, 0), new Vector2(400, 100));
        var r1 = row.Add(new Image("R1") { sizeDelta = new Vector2(100, 20) });
        var r2 = row.Add(new Image("R2") { sizeDelta = new Vector2(50, 40) });

        var grid = ui.Add(new Widget("Grid") { layout = new GridLayout { cellSize = new Vector2(100, 50), cellSpacing = new Vector2(10, 5) } });
        grid.Place(Vector2.Zero, new Vector2(0, 600), new Vector2(330, 300));
        var cells = Enumerable.Range(0, 4).Select(i => grid.Add(new Image($"Cell{i}"))).ToList();

        ui.SetScreenSize(new Vector2(1920, 1080));
        ui.Layout();

        AssertRect(new Rect(120, 120, 260, 40), a.rect);
        AssertRect(new Rect(120, 170, 260, 60), b.rect);
        Assert.Equal(20 + 40 + 10 + 60 + 20, column.rect.height, 3);           // fitted to its content
        AssertRect(new Rect(390, 100, 10, 10), loose.rect);                       // placed by its own anchors

        AssertRect(new Rect(1245, 40, 100, 20), r1.rect);                         // right-aligned, centred vertically
        AssertRect(new Rect(1350, 30, 50, 40), r2.rect);

        // Three 100-wide cells with 10 between fit in 330; the fourth starts the next row.
        AssertRect(new Rect(0, 600, 100, 50), cells[0].rect);
        AssertRect(new Rect(220, 600, 100, 50), cells[2].rect);
        AssertRect(new Rect(0, 655, 100, 50), cells[3].rect);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_within_its_content_and_clips_what_is_outside()
    {
        var ui = new UIRoot();
        var sv = ui.Add(new ScrollView("List"));
        sv.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        sv.content.layout = new VerticalLayout { fitContent = true };
        sv.content.sizeDelta = new Vector2(400, 0);
        var rows = Enumerable.Range(0, 10).Select(i => sv.content.Add(new Button($"Row{i}") { sizeDelta = new Vector2(400, 100) })).ToList();
        ui.SetScreenSize(new Vector2(1920, 1080));
        ui.Layout();

        // Ten rows of 100 make 1000 units of content; less the 300-unit viewport, 700 remain to
        // scroll.
        Assert.Equal(new Vector2(0, 700), sv.maxScroll);
        Assert.Same(rows[0], ui.Raycast(new Vector2(200, 150)));
        Assert.Null(ui.Raycast(new Vector2(200, 450)));                           // row 3 lies below the viewport

        // The wheel only acts on the scroll view under the cursor, so the cursor is put at (200,
        // 150), inside the list. Minus two steps move it 160 units, 80 per step.
        var frame = new UIFrameInput(new Vector2(1920, 1080), Array.Empty<Pointer>(), new Vector2(200, 150), -2f);
        ui.Process(frame, 1f / 60f);                                               // two steps down
        Assert.Equal(160f, sv.scrollPosition.Y, 3);
        ui.Process(frame with { wheel = -100f }, 1f / 60f);                        // far past the end: clamped
        Assert.Equal(700f, sv.scrollPosition.Y, 3);
        // The rows move only with a new layout. At y = 350 the point is 250 below the viewport's
        // top, and 250 + 700 = 950 falls in row 9, which spans 900 to 1000.
        ui.Layout();
        Assert.Same(rows[9], ui.Raycast(new Vector2(200, 350)));
        ui.Process(frame with { wheel = 100f }, 1f / 60f);
        Assert.Equal(0f, sv.scrollPosition.Y, 3);
    }

    /// <summary>
    /// A quarter of 200 × 100 is 50 wide or 25 high. A horizontal End fill starts at 200 - 50 =
    /// 150. A vertical Start fill grows from the bottom, so its y is 100 - 25 = 75. With None the
    /// amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Start, 0.25f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0.25f, 0f, 75f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0.25f, 0f, 0f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 7f, 0f, 0f, 200f, 100f)]     // clamped to 1
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, -1f, 0f, 0f, 0f, 100f)]      // clamped to 0
    public void Fill_amount_covers_the_matching_part_of_an_image(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h)
    {
        var img = new Image { fillMethod = method, fillOrigin = origin, fillAmount = amount };
        AssertRect(new Rect(x, y, w, h), img.FilledRect(new Rect(0, 0, 200, 100)));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_keeps_explicit_breaks_and_cuts_only_overlong_words()
    {
        // With the estimate each character is 0.55 × 20 = 11 units wide; 100 units hold 9 characters.
        Assert.Equal(new[] { "Open the", "shop sign" }, TextMetrics.Wrap("Open the shop sign", 20, 100));
        Assert.Equal(new[] { "a", "b c" }, TextMetrics.Wrap("a\nb c", 20, 100));
        // With no space to break at, the 20 letters are cut into 9, 9 and 2.
        Assert.Equal(new[] { "Supercali", "fragilist", "ic" }, TextMetrics.Wrap("Supercalifragilistic", 20, 100));
        // Empty text still gives one line, an empty one, and not an empty list.
        Assert.Equal(new[] { "" }, TextMetrics.Wrap("", 20, 100));
        Assert.Equal(new[] { "x" }, TextMetrics.Wrap("x", 20, 1));                // at least one character per line
    }

    /// <summary>
    /// Allows 0.01 units per component, since scales such as 1024 / 1920 have no exact float value
    /// and the results carry rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
                    && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
