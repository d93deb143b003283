/*
 * Checks the tutorial's on-screen pointers by calling them directly with a window size and reading
 * back the widgets they move. Each test gets its own host and camera, and nothing moves a pointer
 * until Follow is called, so a test sets the target, calls Follow and then looks at the widget.
 * The marker's placement rule is also tested alone through the static Place, which takes a point
 * already projected to the screen, with its depth as the third number. The last test runs a
 * tutorial component in the same bare scene, where no game data is loaded. Screen y grows
 * downwards throughout.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;

namespace CornerShop.Tests.Progression;

/// <summary>
/// The tutorial's pointers on the interface: the edge badge that keeps a target findable and the hands that stand
/// over what to tap at the counter. A bare scene with one camera at the origin looking along +z, on a window twice
/// the interface's reference size (so every interface position is half the window's); and, in the same bare scene,
/// a tutorial with none of its pieces.
/// </summary>
public sealed class TutorialPointerTests : IDisposable
{
    private static readonly Vector2 Reference = new(1280, 720);
    private static readonly Vector2 Window = Reference * 2f;
    private const float Scale = 2f;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists by the time the
    /// constructor makes the camera object.
    /// </summary>
    private readonly GameHost _host = new(_ => { });
    private readonly Camera _eye;

    public TutorialPointerTests() => _eye = new GameObject("Eye").AddComponent<Camera>(c => c.fieldOfView = 60f);

    public void Dispose() => _host.Dispose();

    private static Transform At(string name, float x, float y, float z)
    {
        var t = new GameObject(name).transform;
        t.position = new Vector3(x, y, z);
        return t;
    }

    /// <summary>
    /// Projects through the test's own camera on the doubled window and drops the depth. The result
    /// is in window pixels, so it must be divided by Scale before it is compared with a widget's
    /// position.
    /// </summary>
    private Vector2 Seen(Vector3 world) { var p = _eye.WorldToScreenPoint(world, Window); return new Vector2(p.X, p.Y); }

    // ---- the edge badge ----

    [Fact]
    public void The_edge_badge_shows_only_while_on_with_a_live_target_out_of_view_and_stands_on_the_margin_towards_it()
    {
        var badge = new Image("Badge");
        Assert.True(badge.activeSelf);
        var marker = new OffScreenMarker(badge, Reference);
        Assert.False(badge.activeSelf, "a new marker shows its badge before it has a target");

        // At depth 0.5 a 60 degree view on a 16:9 window reaches about 0.5 × 0.577 × 1.78 = 0.51
        // to the side, so x = 4 is far out of view while still in front of the eye.
        var right = At("Right", 4f, 0f, 0.5f);
        marker.Follow(right, right.position, Window);
        Assert.False(badge.activeSelf, "a marker that is off shows its badge");

        marker.SetEnabled(true);
        marker.Follow(right, right.position, Window);
        Assert.True(badge.activeSelf, "no badge for a target off to the right");
        Assert.False(marker.placement.onScreen);
        // On the right margin (70 interface units, 140 window pixels, from the edge), level with the view, pointing right.
        Assert.Equal(Window.X - OffScreenMarker.EdgeMargin * Scale, marker.placement.position.X, 2);
        // The placement is in window pixels and the badge in interface units: 2560 − 140 = 2420
        // pixels becomes 1210 units. Equality is exact here because both sides do the same
        // division.
        Assert.Equal(marker.placement.position / Scale, badge.anchoredPosition);
        Assert.Equal("→", badge.icon);

        // Switched off, the badge goes at once.
        marker.SetEnabled(false);
        Assert.False(badge.activeSelf, "switching the marker off left its badge up");
        Assert.False(marker.enabled);

        // Each of these hides a badge that was up.
        var ahead = At("Ahead", 0f, 0f, 4f);
        // Its position is still read after the object is destroyed, when the cases are built, so
        // this case hands Follow a usable point and only the dead target can hide the badge.
        var gone = At("Gone", -4f, 0f, 0.5f);
        GameObject.DestroyImmediate(gone.gameObject);
        // The target and the followed point are separate arguments: the point is where the arrow
        // hangs, which may be out of view while the target itself is visible.
        var cases = new (string why, Transform? target, Vector3 point, Vector2 screen)[]
        {
            ("the target is in view", ahead, ahead.position, Window),
            ("the arrow hangs above the top edge but the target below it is in view", ahead, ahead.position + new Vector3(0f, 10f, 0f), Window),
            ("there is no target", null, Vector3.Zero, Window),
            ("the target is gone", gone, gone.position, Window),
            ("the window has no width", right, right.position, new Vector2(0f, Window.Y)),
            ("the window has no height", right, right.position, new Vector2(Window.X, 0f)),
        };
        foreach (var (why, target, point, screen) in cases)
        {
            // The badge is brought up again with a target known to be out of view before each
            // case, so a hidden badge afterwards is the doing of that case and not left over from
            // the one before.
            marker.SetEnabled(true);
            marker.Follow(right, right.position, Window);
            Assert.True(badge.activeSelf);
            marker.Follow(target, point, screen);
            Assert.False(badge.activeSelf, $"the badge shows when {why}");
        }
        marker.Follow(ahead, ahead.position + new Vector3(0f, 10f, 0f), Window);
        Assert.True(marker.placement.onScreen, "a target in view under an arrow out of view counts as out of view");
        // A target seen inside the margin (100 window pixels from the right edge) is not in view: the badge stays.
        var nearEdge = At("NearEdge", 0.921875f * 4f * MathF.Tan(30f * Rotation.Deg2Rad) * Window.X / Window.Y, 0f, 4f);
        Assert.Equal(Window.X - 100f, Seen(nearEdge.position).X, 1);
        marker.Follow(nearEdge, nearEdge.position + new Vector3(0f, 10f, 0f), Window);
        Assert.True(badge.activeSelf, "a target inside the margin counts as in view");
    }

    [Fact]
    public void A_point_exactly_on_the_margin_is_in_view_and_one_past_it_is_on_the_edge()
    {
        var screen = new Vector2(1280, 720);
        // Place takes the margin in the same units as the screen size it is given, so no interface
        // scale enters here. With 50 the in-view area runs from 50 to 1230 across and 50 to 670
        // down, both ends included.
        const float m = 50f;
        var cases = new (string where, Vector2 at, bool inView)[]
        {
            ("on the left margin", new(m, 360), true),
            ("on the right margin", new(1280 - m, 360), true),
            ("on the top margin", new(640, m), true),
            ("on the bottom margin", new(640, 720 - m), true),
            ("between the right margin and the edge", new(1280 - m / 2, 360), false),
            ("between the bottom margin and the edge", new(640, 720 - m / 2), false),
        };
        foreach (var (where, at, inView) in cases)
        {
            var p = OffScreenMarker.Place(new Vector3(at, 5f), screen, m);
            Assert.True(inView == p.onScreen, where);
            // A point in view keeps its exact position. For the others only the out-of-view
            // verdict is checked.
            if (inView) Assert.Equal(at, p.position);
        }
    }

    [Fact]
    public void A_point_in_view_is_placed_where_it_is_seen_and_points_away_from_the_centre()
    {
        var screen = new Vector2(1280, 720);
        var centre = OffScreenMarker.Place(new Vector3(640, 360, 5f), screen, 50f);
        Assert.True(centre.onScreen);
        // The offset from the centre is zero here, so the direction must come out as zero and not
        // as the NaN that dividing by a zero length would give.
        Assert.Equal(Vector2.Zero, centre.direction); // dead ahead has no direction
        var right = OffScreenMarker.Place(new Vector3(900, 360, 5f), screen, 50f);
        Assert.True(right.onScreen);
        // The offset of 260 pixels is reduced to unit length, so the direction does not tell how
        // far from the centre the point lies.
        Assert.Equal(new Vector2(1f, 0f), right.direction);
    }

    /// <summary>
    /// None of these inputs yields a usable offset from the centre: the first has zero length, the
    /// second is infinite and the third is not a number. A fixed fallback keeps such values out of
    /// the badge's position.
    /// </summary>
    [Theory]
    [InlineData("exactly behind the eye", 640f, 360f, -4f)]
    [InlineData("at an infinite side distance", float.PositiveInfinity, 360f, 4f)]
    [InlineData("at no place at all", float.NaN, float.NaN, 4f)]
    public void A_point_with_no_direction_from_the_centre_puts_the_badge_at_the_bottom_pointing_down(string where, float x, float y, float depth)
    {
        var screen = new Vector2(1280, 720);
        var p = OffScreenMarker.Place(new Vector3(x, y, depth), screen, 50f);
        Assert.False(p.onScreen, where);
        // Half the width across and 720 − 50 = 670 down, so the fallback respects the margin as
        // well. The direction (0, 1) means down because y grows downwards.
        Assert.Equal(new Vector2(640f, 720f - 50f), p.position);
        Assert.Equal(new Vector2(0f, 1f), p.direction);
        Assert.Equal("↓", OffScreenMarker.Glyph(p.direction));
    }

    // ---- the hands ----

    [Fact]
    public void A_hand_stands_just_above_its_target_and_bobs_while_shown_and_goes_when_the_target_is_not_in_front()
    {
        var widget = new Widget("Hand");
        Assert.True(widget.activeSelf);
        var hand = new ScreenPointer(widget, Reference);
        Assert.False(widget.activeSelf, "a new hand shows before it has a target");

        var product = At("Product", 0.5f, -0.3f, 3f);
        Transform? target = product;
        // The hand asks this function for its target, and the function reads the local variable,
        // so assigning to target later redirects the hand without touching it.
        hand.target = () => target;
        hand.Follow(Window);
        Assert.False(widget.activeSelf, "a hand that is not shown follows its target");

        hand.SetShown(true);
        var seen = Seen(product.position) / Scale;
        var lifts = new List<float>();
        for (int frame = 0; frame < 90; frame++)
        {
            _host.Step();
            hand.Follow(Window);
            Assert.True(widget.activeSelf, "no hand over a product in view");
            Assert.Equal(seen.X, widget.anchoredPosition.X, 3);
            // With y growing downwards, a positive difference means that the hand is above the
            // product.
            lifts.Add(seen.Y - widget.anchoredPosition.Y);
        }
        // Above the product by its lift, bobbing a little either way over the frames.
        Assert.All(lifts, l => Assert.InRange(l, ScreenPointer.Lift - 12.01f, ScreenPointer.Lift + 12.01f));
        // The range allows a swing of 24 units in total. Requiring more than 12 over the 90 frames
        // rules out a hand that merely stands still within it.
        Assert.True(lifts.Max() - lifts.Min() > 12f, $"the hand does not bob: lifts {lifts.Min()} to {lifts.Max()}");

        hand.SetShown(false);
        Assert.False(widget.activeSelf, "hiding the hand left it up until the next frame");
        Assert.False(hand.shown);

        // Each of these hides a hand that was up.
        var cases = new (string why, Transform? to, Vector2 screen)[]
        {
            ("the product is behind the player", At("Behind", 0f, 0f, -3f), Window),
            ("the product is level with the eye, beside it", At("Beside", 3f, 0f, 0f), Window),
            ("there is nothing to point at", null, Window),
            ("the window has no width", product, new Vector2(0f, Window.Y)),
            ("the window has no height", product, new Vector2(Window.X, 0f)),
        };
        // The hand is first shown over the visible product, and only then is the target or the
        // window changed, so what is tested is hiding and not a failure to appear.
        foreach (var (why, to, screen) in cases)
        {
            target = product;
            hand.SetShown(true);
            hand.Follow(Window);
            Assert.True(widget.activeSelf);
            target = to;
            hand.Follow(screen);
            Assert.False(widget.activeSelf, $"the hand shows when {why}");
        }
    }

    /// <summary>A tutorial in a scene built without its panels, controls, arrow, bubble or banner takes every call without failing.</summary>
    [Fact]
    public void A_tutorial_without_its_pieces_or_a_saved_game_takes_every_call()
    {
        // The precondition of this test: without loaded data, the calls below have no saved
        // tutorial state to read or move on.
        Assert.Null(DataManager.Instance);
        var t = new GameObject("Bare").AddComponent<TutorialHandler>();
        var spot = new GameObject("Spot").transform;
        t.CheckTutorial();
        t.ChangetoNextState();
        t.ChangeToNextShopState();
        t.PointAt(spot, 1f);
        // The target is remembered even though there is no arrow to hang over it.
        Assert.Same(spot, t.currtarget);
        t.SetWalking(true, true, true);
        t.InvokeInstruction("nobody reads this");
        t.ActiveInsturction();
        t.DisableInstruction();
        t.BillingHand(true);
        t.BillingHand(false);
        t.AcceptPaymentHand(true);
        t.AcceptPaymentHand(false);
        t.ShowObjective(true, false);
        t.ShowObjective(false, true);
        // The state is set on the component itself, since there is no saved state to step, and
        // then entered directly. Its text is recorded although no bubble exists to show it.
        t.currState = TutorialState.DumpNewBox;
        t.CheckHardTutorialState();
        Assert.Equal(TutorialHandler.DumpNewBoxText, t.StateTex);
        // Lets a second of frames pass, so that work the calls above put off, such as a delayed
        // instruction, also runs without its pieces.
        _host.RunFor(1f);
        Assert.False(t.instructionShowing || t.bannerShowing);
    }
}
