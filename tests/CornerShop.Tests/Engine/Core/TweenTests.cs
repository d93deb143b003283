using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Core;

public sealed class TweenTests : SceneTest
{
    [Fact]
    public void Move_rotate_scale_and_float_tweens_end_exactly_on_their_targets_and_call_back_once()
    {
        var t = new GameObject("t").transform;
        int done = 0;
        float value = 0f;
        t.MoveTo(new Vector3(1, 2, 3), 0.5f).SetEase(Ease.OutBack).OnComplete(() => done++);
        t.RotateTo(new Vector3(0, 270, 0), 0.5f).OnComplete(() => done++);
        t.ScaleTo(2f, 0.3f).SetDelay(0.2f).OnComplete(() => done++);
        Tweens.Float(0f, 10f, 0.4f, v => value = v).SetEase(Ease.InOutSine).OnComplete(() => done++);

        host.RunFor(0.25f);
        Assert.Equal(0, done);
        host.RunFor(0.5f);

        Assert.Equal(new Vector3(1, 2, 3), t.position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 270, 0), t.rotation) < 0.01f);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(10f, value);
        Assert.Equal(4, done);
        Assert.Equal(0, scene.tweens.activeCount);
    }

    [Fact]
    public void Rotation_takes_the_short_way_round()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 350, 0);
        t.RotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.RunFor(0.5f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 0), t.rotation) < 1f, $"mid-way at {t.eulerAngles}");
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_does_not_call_back_unless_completed()
    {
        var t = new GameObject("t").transform;
        bool called = false;
        var tw = t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        host.RunFor(0.5f);
        tw.Kill();
        float x = t.position.X;
        host.RunFor(1f);
        Assert.Equal(x, t.position.X);
        Assert.False(called);

        var tw2 = t.MoveTo(Vector3.Zero, 1f).OnComplete(() => called = true);
        tw2.Kill(complete: true);
        Assert.Equal(Vector3.Zero, t.position);
        Assert.True(called);
    }

    [Fact]
    public void A_sequence_runs_its_steps_one_after_another()
    {
        var t = new GameObject("t").transform;
        var order = new List<string>();
        Tweens.Sequence()
            .Append(Tweens.MoveStep(t, new Vector3(1, 0, 0), 0.2f).OnComplete(() => order.Add($"move@{t.position.X:F0}")))
            .AppendInterval(0.1f)
            .AppendCallback(() => order.Add("callback"))
            .Append(Tweens.MoveStep(t, new Vector3(1, 1, 0), 0.2f))
            .OnComplete(() => order.Add("done"));
        host.RunFor(0.25f);
        Assert.Equal(new[] { "move@1" }, order);
        Assert.Equal(0f, t.position.Y);
        host.RunFor(0.4f);
        Assert.Equal(new[] { "move@1", "callback", "done" }, order);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
    }

    [Fact]
    public void Tweens_die_with_their_object()
    {
        var go = new GameObject("t");
        bool called = false;
        go.transform.MoveTo(Vector3.One, 0.2f).OnComplete(() => called = true);
        GameObject.Destroy(go);
        host.RunFor(0.5f);
        Assert.False(called);
    }
}
