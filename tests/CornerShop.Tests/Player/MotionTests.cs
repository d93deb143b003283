using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;

namespace CornerShop.Tests.Player;

public sealed class MotionTests : SceneTest
{
    private const float Dt = 0.02f;
    private readonly Movement_manager _motion;

    public MotionTests() : base(Dt) => _motion = new GameObject("Motion").AddComponent<Movement_manager>();

    private static Transform Thing(Vector3 at, Transform? parent = null)
    {
        var t = new GameObject("Thing", parent).transform;
        t.position = at;
        return t;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private int FramesUntilStopped(Transform t, int limit = 500)
    {
        int frames = 0;
        while (_motion.IsMoving(t) && frames < limit)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_reaches_its_end_one_frame_after_its_duration_with_each_callback_run_once(bool linear)
    {
        var t = Thing(new Vector3(1, 0.5f, 2));
        var end = new Vector3(-2, 1.5f, 4);
        int mids = 0, completes = 0;
        float? midAt = null;
        double started = host.time;
        Action mid = () => { mids++; midAt ??= (float)(host.time - started); };
        if (linear) Extras.LinearMove(t, null, end, Vector3.Zero, 0.5f, 0f, () => completes++, false, 1f, false, false, mid, 0.15f);
        else Extras.BezierMove(t, null, end, Vector3.Zero, 0.5f, 0f, () => completes++, false, 1f, false, false, mid, false, 0.15f);

        host.Step();
        Assert.Equal(0f, _motion.MotionOf(t)!.Value.normalizedT);
        int frames = 1 + FramesUntilStopped(t);

        Assert.Equal(26, frames); // 0.5 s at 0.02 s, plus the first frame that does not advance
        AssertNear(end, t.position);
        Assert.Equal(1, mids);
        Assert.Equal(1, completes);
        // The mid point 0.15 of 0.5 s is passed 0.075 s into the motion, which begins a frame after the start.
        Assert.InRange(midAt!.Value, 0.075f + Dt, 0.075f + 3 * Dt);
        host.RunFor(0.2f);
        Assert.Equal(1, mids);
        Assert.Equal(1, completes);
        AssertNear(end, t.position);
    }

    [Fact]
    public void A_curved_move_peaks_half_its_height_above_a_level_start_and_a_linear_one_stays_on_the_line()
    {
        var arc = Thing(new Vector3(0, 1, 0));
        var line = Thing(new Vector3(0, 1, 0));
        Extras.BezierMove(arc, null, new Vector3(2, 1, 0), Vector3.Zero, 0.5f, 0f, height: 0.8f);
        Extras.LinearMove(line, null, new Vector3(2, 1, 0), Vector3.Zero, 0.5f, 0f, height: 0.8f);
        float peak = float.MinValue;
        while (_motion.IsMoving(arc))
        {
            host.Step();
            peak = MathF.Max(peak, arc.position.Y);
            Assert.Equal(1f, line.position.Y, 4);
            Assert.InRange(line.position.X, 0f, 2f);
        }
        Assert.Equal(1.4f, peak, 2);
        AssertNear(new Vector3(2, 1, 0), arc.position);
    }

    [Fact]
    public void Starting_a_new_move_cancels_the_old_one_where_it_stands_and_runs_its_callbacks_at_once()
    {
        var t = Thing(Vector3.Zero);
        var log = new List<string>();
        Extras.BezierMove(t, null, new Vector3(4, 0, 0), Vector3.Zero, 1f, 0f, () => log.Add("old done"), false, 1f, false, false,
            () => log.Add("old mid"), false, 0.9f);
        host.RunFor(0.3f);
        var halfway = t.position;
        Assert.True(halfway.X > 0.5f);
        Assert.Empty(log);

        Extras.LinearMove(t, null, new Vector3(0, 0, 3), Vector3.Zero, 0.2f, 0f, () => log.Add("new done"));
        Assert.Equal(new[] { "old done", "old mid" }, log);
        Assert.Equal(1, _motion.runningCount);
        AssertNear(halfway, _motion.MotionOf(t)!.Value.startingPos);

        host.RunFor(0.5f);
        Assert.Equal(new[] { "old done", "old mid", "new done" }, log);
        AssertNear(new Vector3(0, 0, 3), t.position);
    }

    [Fact]
    public void A_delayed_move_waits_where_it_is_and_the_delay_counts_from_the_start()
    {
        var t = Thing(new Vector3(1, 0, 0));
        Extras.LinearMove(t, null, new Vector3(1, 0, 2), Vector3.Zero, 0.2f, 0.3f);
        host.RunFor(0.28f);
        AssertNear(new Vector3(1, 0, 0), t.position);
        int frames = FramesUntilStopped(t);
        Assert.InRange(frames, 11, 14); // float sums of 0.02 may take one frame more
        AssertNear(new Vector3(1, 0, 2), t.position);
    }

    [Fact]
    public void Local_moves_follow_a_parent_that_moves_meanwhile()
    {
        var holder = Thing(new Vector3(5, 0, 0));
        var t = Thing(new Vector3(0, 0, 0));
        t.SetParent(holder, true);
        Extras.BezierMove(t, holder, Vector3.Zero, Vector3.Zero, 0.3f, 0f, localMove: true, height: 0.5f);
        host.RunFor(0.1f);
        holder.position = new Vector3(5, 0, 7);
        FramesUntilStopped(t);
        AssertNear(Vector3.Zero, t.localPosition);
        AssertNear(new Vector3(5, 0, 7), t.position);
    }

    public static TheoryData<bool, bool, float> Rotations => new()
    {
        // rotate on start, allow to rotate, expected y after the first moving frame (of 90 at the end)
        { true, false, 90f },
        { false, true, 90f * 0.04f },
        { false, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotation_switches_choose_between_turning_at_once_gradually_or_not_at_all(bool rotateOnStart, bool allowToRotate, float firstY)
    {
        var t = Thing(Vector3.Zero);
        Extras.BezierMove(t, null, new Vector3(1, 0, 0), new Vector3(0, 90, 0), 0.5f, 0f, null, false, 0f, false, allowToRotate, null, rotateOnStart);
        host.Step();
        host.Step();
        Assert.Equal(firstY, t.localEulerAngles.Y, 2);
        FramesUntilStopped(t);
        Assert.Equal(rotateOnStart || allowToRotate ? 90f : 0f, t.localEulerAngles.Y, 2);
    }

    [Fact]
    public void A_start_angle_near_a_full_turn_rotates_the_short_way_when_asked()
    {
        var shortWay = Thing(Vector3.Zero);
        var longWay = Thing(Vector3.Zero);
        shortWay.localEulerAngles = longWay.localEulerAngles = new Vector3(0, 350, 0);
        Extras.LinearMove(shortWay, null, Vector3.UnitX, Vector3.Zero, 0.4f, 0f, null, false, 0f, true, true);
        Extras.LinearMove(longWay, null, Vector3.UnitX, Vector3.Zero, 0.4f, 0f, null, false, 0f, false, true);
        host.Step();
        host.RunFor(0.2f);
        Assert.InRange(shortWay.localEulerAngles.Y, 350f, 359.9f); // half way from -10 to 0
        Assert.InRange(longWay.localEulerAngles.Y, 150f, 200f);    // half way from 350 to 0 the long way round
        FramesUntilStopped(shortWay);
        Assert.Equal(0f, shortWay.localEulerAngles.Y % 360f, 2);
    }

    [Fact]
    public void Callbacks_may_chain_moves_and_cancel_other_moves_without_disturbing_the_rest()
    {
        var a = Thing(Vector3.Zero);
        var b = Thing(Vector3.Zero);
        var c = Thing(Vector3.Zero);
        var done = new List<string>();
        Extras.LinearMove(a, null, Vector3.UnitX, Vector3.Zero, 0.1f, 0f, () => done.Add("a"));
        Extras.LinearMove(b, null, Vector3.UnitX, Vector3.Zero, 0.3f, 0f, () => done.Add("b"));
        // c finishes first (it is last in line, so it is applied first) and then chains a move of itself and
        // cancels a, which is applied after it in the same frame.
        Extras.LinearMove(c, null, Vector3.UnitX, Vector3.Zero, 0.02f, 0f, () =>
        {
            done.Add("c");
            Extras.LinearMove(c, null, Vector3.UnitZ, Vector3.Zero, 0.1f, 0f, () => done.Add("c again"));
            _motion.Cancel(a);
        });
        host.RunFor(0.6f);
        Assert.Equal(new[] { "c", "a", "c again", "b" }, done);
        AssertNear(Vector3.UnitZ, c.position);
        AssertNear(Vector3.UnitX, b.position);
        Assert.Equal(0, _motion.runningCount);
    }

    [Fact]
    public void A_destroyed_object_is_dropped_from_the_motions_without_its_callbacks()
    {
        var t = Thing(Vector3.Zero);
        bool called = false;
        Extras.LinearMove(t, null, Vector3.UnitX, Vector3.Zero, 0.2f, 0f, () => called = true);
        host.Step();
        GameObject.Destroy(t.gameObject);
        host.RunFor(0.4f);
        Assert.Equal(0, _motion.runningCount);
        Assert.False(called);
    }

    [Fact]
    public void A_second_motion_service_removes_itself_and_the_first_keeps_flying_its_objects()
    {
        var t = Thing(Vector3.Zero);
        Extras.LinearMove(t, null, Vector3.UnitX, Vector3.Zero, 0.2f, 0f);
        var second = new GameObject("Motion 2").AddComponent<Movement_manager>();
        host.Step();
        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(_motion, Movement_manager.Instance);
        Assert.Equal(Vector3.Zero, _motion.transform.position);
        host.RunFor(0.4f);
        AssertNear(Vector3.UnitX, t.position);
    }

    [Fact]
    public void Bezier_points_match_the_curve_formulas_at_their_ends_and_middle()
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 2, 0), p2 = new(2, 0, 0), p3 = new(3, 1, 1);
        AssertNear(p0, BazzierCurvesCalculations.CalculateQuadraticBezierPoint(0, p0, p1, p2));
        AssertNear(p2, BazzierCurvesCalculations.CalculateQuadraticBezierPoint(1, p0, p1, p2));
        AssertNear(new Vector3(1, 1, 0), BazzierCurvesCalculations.CalculateQuadraticBezierPoint(0.5f, p0, p1, p2));
        AssertNear(p3, BazzierCurvesCalculations.CalculateCubicBezierPoint(1, p0, p1, p2, p3));
        AssertNear(new Vector3(1.5f, 0.875f, 0.125f), BazzierCurvesCalculations.CalculateCubicBezierPoint(0.5f, p0, p1, p2, p3));
    }
}
