using System.Collections;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Core;

public sealed class SchedulingTests : SceneTest
{
    private sealed class Caller : Component
    {
        public readonly List<string> calls = new();
        public void Ping() => calls.Add($"Ping@{scene.clock.time:F2}");
        public void Pong() => calls.Add($"Pong@{scene.clock.time:F2}");
    }

    private sealed class Runner : Component
    {
        public Func<Runner, IEnumerator>? routine;
        public readonly List<string> marks = new();
        public Coroutine? handle;
        protected internal override void Start()
        {
            if (routine != null) handle = StartCoroutine(routine(this));
        }
    }

    [Fact]
    public void Delayed_calls_run_at_their_time_in_order_and_can_be_cancelled()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Pong", 0.1f);
        c.Invoke("Ping", 0.1f);
        c.Invoke("Ping", 0.05f);
        Assert.True(c.IsInvoking("Ping"));
        host.RunFor(0.06f);
        Assert.Equal(new[] { "Ping@0.06" }, c.calls);
        c.CancelInvoke("Ping");
        Assert.False(c.IsInvoking("Ping"));
        Assert.True(c.IsInvoking("Pong"));
        host.RunFor(0.1f);
        Assert.Equal(new[] { "Ping@0.06", "Pong@0.10" }, c.calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Delayed_calls_follow_game_time_survive_disabling_and_die_with_the_component()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        scene.clock.timeScale = 0.5f;
        c.Invoke("Ping", 0.1f);
        host.RunFor(0.1f);
        Assert.Empty(c.calls); // only 0.05 s of game time
        c.enabled = false;
        host.RunFor(0.12f);
        Assert.Single(c.calls);

        c.Invoke("Ping", 0.1f);
        GameObject.Destroy(c.gameObject);
        host.RunFor(0.5f);
        Assert.Single(c.calls);
    }

    [Fact]
    public void Invoking_an_unknown_method_is_a_fault()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        Assert.Throws<MissingMethodException>(() => c.Invoke("Nope", 1f));
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        double scaledDone = -1, realDone = -1;
        new GameObject("a").AddComponent<Runner>(r => r.routine = _ => Wait(new WaitForSeconds(1f), () => scaledDone = host.scene.clock.unscaledTime));
        new GameObject("b").AddComponent<Runner>(r => r.routine = _ => Wait(new WaitForSecondsRealtime(1f), () => realDone = host.scene.clock.unscaledTime));
        scene.clock.timeScale = 0.5f;
        host.RunFor(2.5f);
        Assert.InRange(realDone, 1.0, 1.05);
        Assert.InRange(scaledDone, 2.0, 2.05);

        static IEnumerator Wait(YieldInstruction w, Action done)
        {
            yield return w;
            done();
        }
    }

    [Fact]
    public void A_routine_runs_its_first_part_at_once_then_once_per_frame()
    {
        var r = new GameObject("r").AddComponent<Runner>(x => x.routine = self => Steps(self));
        host.Step(0.02f);
        Assert.Equal(new[] { "0@0" }, r.marks);
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(new[] { "0@0", "1@1", "nested@2", "2@2" }, r.marks);

        static IEnumerator Steps(Runner self)
        {
            self.marks.Add($"0@{self.scene.clock.frameCount}");
            yield return null;
            self.marks.Add($"1@{self.scene.clock.frameCount}");
            yield return null;
            yield return Nested(self);
            self.marks.Add($"2@{self.scene.clock.frameCount}");
        }

        static IEnumerator Nested(Runner self)
        {
            self.marks.Add($"nested@{self.scene.clock.frameCount}");
            yield break;
        }
    }

    [Fact]
    public void Routines_stop_when_their_component_is_disabled_or_destroyed()
    {
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }

        var r = new GameObject("r").AddComponent<Runner>(x => x.routine = _ => Forever());
        host.RunFor(0.1f);
        int before = ticks;
        r.enabled = false;
        host.RunFor(0.1f);
        Assert.Equal(before, ticks);
        Assert.False(r.handle!.isRunning);

        r.enabled = true;
        var again = r.StartCoroutine(Forever());
        GameObject.Destroy(r.gameObject);
        host.RunFor(0.1f);
        Assert.False(again.isRunning);
    }

    [Fact]
    public void Wait_until_and_waiting_on_another_routine_resume_when_ready()
    {
        bool flag = false;
        var order = new List<string>();
        IEnumerator Child()
        {
            yield return new WaitUntil(() => flag);
            order.Add("child");
        }
        IEnumerator Parent(Runner self)
        {
            yield return self.StartCoroutine(Child());
            order.Add("parent");
        }
        new GameObject("p").AddComponent<Runner>(x => x.routine = Parent);
        host.RunFor(0.2f);
        Assert.Empty(order);
        flag = true;
        host.RunFor(0.1f);
        Assert.Equal(new[] { "child", "parent" }, order);
    }
}
