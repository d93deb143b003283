/*
 * Feeds touches, mouse buttons and keys into a headless scene and checks which widget reacts and
 * in what order its events fire. Input is set first and takes effect when the host steps; Frame
 * does both for touches, and a touch missing from its list is lifted in that frame. Buttons made
 * by MakeButton write their events to a shared log, which the tests compare as a whole sequence,
 * so an extra event fails as surely as a missing one. A new touch id stands for a new finger,
 * which matters where an old finger must no longer count.
 */
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.UI;

public sealed class PointerTests : UiSceneTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the log starts empty; it is cleared between
    /// the phases of a test.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Anchored at the top left, so the position given is the button's top-left corner in canvas
    /// units.
    /// </summary>
    private Button MakeButton(string name, Vector2 at, Vector2 size)
    {
        var b = ui.Add(new Button(name));
        b.Place(Vector2.Zero, at, size);
        b.onPress += () => _log.Add($"{name} press");
        b.onRelease += () => _log.Add($"{name} release");
        b.onPointerExit += () => _log.Add($"{name} exit");
        b.onClick += () => _log.Add($"{name} click");
        return b;
    }

    [Fact]
    public void A_tap_presses_and_clicks_a_button_and_a_drag_off_it_ends_the_hold_without_a_click()
    {
        var b = MakeButton("B", new Vector2(100, 100), new Vector2(200, 100));
        // The button covers x 100 to 300 and y 100 to 200. Px turns canvas units into the window
        // pixels that touches use.
        Vector2 inside = Px(150, 150), outside = Px(600, 150);

        Frame((1, inside));
        Assert.True(b.isHeld);
        Frame((1, inside));
        Frame((1, inside));
        // A frame lasts 1/60 s, about 0.0167, so passing 0.02 shows that the time adds up over
        // more than one frame.
        Assert.True(b.holdTime > 0.02f);
        Frame();                                           // lifted over the button
        Assert.Equal(new[] { "B press", "B release", "B click" }, _log);
        Assert.False(b.isHeld);

        _log.Clear();
        Frame((2, inside));
        Frame((2, outside));                               // slides off: the hold ends at once
        Assert.False(b.isHeld);
        Frame((2, outside));
        Frame();                                           // lifted elsewhere: no click, no second release
        // Sliding off reports an exit and no release; the two are different ends of a hold.
        Assert.Equal(new[] { "B press", "B exit" }, _log);

        _log.Clear();
        Frame((3, inside));
        Frame((3, outside));
        Frame((3, inside));                                // back over it before lifting: clicks, the hold stays ended
        Frame();
        Assert.Equal(new[] { "B press", "B exit", "B click" }, _log);
    }

    [Fact]
    public void Hiding_disabling_or_pausing_ends_a_hold_without_a_click_and_a_disabled_button_ignores_taps()
    {
        var b = MakeButton("B", new Vector2(100, 100), new Vector2(200, 100));
        var states = new List<bool>();
        b.onActiveChanged += states.Add;
        Vector2 inside = Px(150, 150);

        Frame((1, inside));
        // The hold ends inside this call, before any step. The finger stays down and is lifted
        // afterwards, to show that this late lift brings no click.
        b.SetActive(false);
        Assert.False(b.isHeld);
        Frame((1, inside));
        Frame();
        Assert.Equal(new[] { "B press", "B release" }, _log);
        Assert.Equal(new[] { false }, states);

        _log.Clear();
        b.SetActive(true);
        Frame((2, inside));
        host.Pause();
        Assert.False(b.isHeld);
        host.Resume();
        // The finger that was down during the pause is still down, yet it must not start a second
        // press.
        Frame((2, inside));
        Frame();
        Assert.Equal(new[] { "B press", "B release" }, _log);

        _log.Clear();
        b.interactable = false;
        Frame((3, inside));
        Frame();
        Assert.Empty(_log);
        Assert.True(Canvas.IsPointerOverUI(scene, inside));  // a disabled button still covers the world
    }

    [Fact]
    public void Mouse_and_touch_both_press_buttons_and_the_mouse_counts_only_while_the_cursor_is_free()
    {
        var b = MakeButton("B", new Vector2(100, 100), new Vector2(200, 100));
        // The position is set once and stays for the whole test; only the lock and the button
        // change.
        input.SetMousePosition(Px(150, 150));

        input.cursorLocked = true;
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.Empty(_log);                                   // captured mouse: the click belongs to the world

        input.cursorLocked = false;
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(b.isHeld);
        // While the button is held, the canvas reports the mouse pointer as captured under its own
        // id.
        Assert.True(Canvas.IsPointerCaptured(scene, InputState.MousePointerId));
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Frame((5, Px(150, 150)));
        Frame();
        Assert.Equal(new[] { "B press", "B release", "B click", "B press", "B release", "B click" }, _log);
    }

    [Fact]
    public void A_shortcut_key_presses_and_clicks_its_button_only_while_the_button_is_shown()
    {
        var b = MakeButton("B", new Vector2(100, 100), new Vector2(200, 100));
        b.shortcut = Key.E;
        input.SetKey(Key.E, true);
        host.Step();
        Assert.True(b.isHeld);
        input.SetKey(Key.E, false);
        host.Step();
        Assert.Equal(new[] { "B press", "B release", "B click" }, _log);

        _log.Clear();
        // A hidden button must ignore its shortcut, although the key stays assigned.
        b.SetActive(false);
        input.SetKey(Key.E, true);
        host.Step();
        input.SetKey(Key.E, false);
        host.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void A_canvas_drawn_above_takes_the_press_and_the_one_below_never_sees_it()
    {
        var below = MakeButton("Below", new Vector2(100, 100), new Vector2(400, 400));
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        // The higher sortOrder puts this canvas on top. Its button covers only 100 to 200 of the
        // lower one's 100 to 500, so (150, 150) hits both and (400, 400) only the lower.
        overlay.sortOrder = 5;
        var top = overlay.ui.Add(new Button("Top"));
        top.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        int topClicks = 0;
        top.onClick += () => topClicks++;

        Frame((1, Px(150, 150)));
        Frame();
        Frame((2, Px(400, 400)));                            // outside the overlay's button: the lower canvas gets it
        Frame();

        Assert.Equal(1, topClicks);
        Assert.Equal(new[] { "Below press", "Below release", "Below click" }, _log);
        Assert.Same(top, Canvas.Raycast(scene, Px(150, 150)));
    }

    [Fact]
    public void Dragging_inside_a_scroll_view_hands_the_press_over_from_the_button_to_the_scroll()
    {
        var sv = ui.Add(new ScrollView("List"));
        sv.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 300));
        sv.content.layout = new VerticalLayout { fitContent = true };
        sv.content.sizeDelta = new Vector2(400, 0);
        var rows = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            var row = sv.content.Add(new Button($"Row{i}") { sizeDelta = new Vector2(400, 100) });
            // The lambda needs its own copy: all lambdas would share the loop variable, which is 6
            // by the time a row is clicked.
            int k = i;
            row.onClick += () => _log.Add($"click {k}");
            rows.Add(row);
        }

        // Rows are 100 high, so y = 250 is in row 2.
        Frame((1, Px(200, 250)));
        Assert.True(rows[2].isHeld);
        Frame((1, Px(200, 200)));                            // 50 units up: past the drag threshold
        Frame((1, Px(200, 100)));
        Frame();
        Assert.False(rows[2].isHeld);
        Assert.Empty(_log);
        // The finger went from 250 to 100, and all 150 units count, including those used up to
        // pass the threshold. The limit is 600 - 300 = 300, so nothing is clamped.
        Assert.Equal(150f, sv.scrollPosition.Y, 2);

        // 50 + 150 scrolled units = 200, the top edge of row 2.
        Frame((2, Px(200, 50)));                              // a plain tap still clicks, on the scrolled list
        Frame();
        Assert.Equal(new[] { "click 2" }, _log);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_keeps_whole_numbers_within_its_range()
    {
        var s = ui.Add(new Slider("Volume") { minValue = 0, maxValue = 10, wholeNumbers = true });
        s.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 50));
        var seen = new List<float>();
        s.onValueChanged += seen.Add;

        // (220 - 100) / 400 = 0.3, which gives 3 in the range 0 to 10. The second point lies
        // beyond the right end at 500 and is held to 10. Lifting the finger reports no further
        // value.
        Frame((1, Px(220, 125)));                             // 30 % along
        Frame((1, Px(900, 125)));                             // far past the end
        Frame();
        Assert.Equal(new[] { 3f, 10f }, seen);
        Assert.Equal(1f, s.normalizedValue);
    }
}
