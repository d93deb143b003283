using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Core;

public sealed class LifecycleTests : SceneTest
{
    /// <summary>Records every callback with its frame number.</summary>
    private sealed class Recorder : Component
    {
        public List<string> log = null!;
        public string tag = "";
        public Action<Recorder>? onUpdate;

        private void Add(string what) => log.Add($"{tag}:{what}@{scene.clock.frameCount}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() { Add("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private readonly List<string> _log = new();

    private Recorder Make(string tag, GameObject? on = null, Action<Recorder>? onUpdate = null) =>
        (on ?? new GameObject(tag)).AddComponent<Recorder>(r => { r.log = _log; r.tag = tag; r.onUpdate = onUpdate; });

    [Fact]
    public void Callbacks_run_in_the_documented_order_across_frames()
    {
        var r = Make("a");
        host.Step(0.02f);
        GameObject.Destroy(r.gameObject);
        host.Step(0.02f);

        Assert.Equal(new[]
        {
            "a:Awake@0", "a:OnEnable@0",
            "a:Start@0", "a:FixedUpdate@0", "a:Update@0", "a:LateUpdate@0",
            "a:FixedUpdate@1", "a:Update@1", "a:LateUpdate@1", "a:OnDisable@1", "a:OnDestroy@1",
        }, _log);
        Assert.True(r.gameObject.isDestroyed);
    }

    [Fact]
    public void An_object_created_during_update_starts_and_updates_in_the_next_frame()
    {
        Recorder? child = null;
        Make("maker", onUpdate: self =>
        {
            if (child == null) child = Make("new");
        });
        host.Step(0.02f);
        Assert.Contains("new:Awake@0", _log);
        Assert.DoesNotContain(_log, e => e.StartsWith("new:Update") || e.StartsWith("new:Start"));
        host.Step(0.02f);
        int start = _log.IndexOf("new:Start@1");
        Assert.True(start >= 0 && start < _log.IndexOf("new:Update@1"));
    }

    [Fact]
    public void A_component_disabled_during_update_gets_no_more_calls_that_frame()
    {
        Recorder second = null!;
        Make("first", onUpdate: _ => second.enabled = false);
        second = Make("second");
        host.Step(0.02f);
        Assert.DoesNotContain("second:Update@0", _log);
        Assert.DoesNotContain("second:LateUpdate@0", _log);
        Assert.Contains("second:OnDisable@0", _log);
    }

    [Fact]
    public void A_child_under_an_inactive_parent_wakes_only_when_the_parent_is_activated()
    {
        var parent = new GameObject("parent", active: false);
        var childObj = new GameObject("child", parent.transform);
        var r = Make("child", childObj);
        Assert.Empty(_log);
        Assert.False(childObj.activeInHierarchy);
        Assert.True(childObj.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "child:Awake@0", "child:OnEnable@0" }, _log);

        parent.SetActive(false);
        Assert.Equal("child:OnDisable@0", _log[^1]);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_component_is_awake_but_not_enabled_and_starts_when_enabled()
    {
        var go = new GameObject("go", active: false);
        var r = go.AddComponent<Recorder>(x => { x.log = _log; x.tag = "r"; x.enabled = false; });
        go.SetActive(true);
        host.Step(0.02f);
        Assert.Equal(new[] { "r:Awake@0" }, _log);
        r.enabled = true;
        host.Step(0.02f);
        Assert.Equal(new[] { "r:Awake@0", "r:OnEnable@1", "r:Start@1", "r:FixedUpdate@1", "r:Update@1", "r:LateUpdate@1" }, _log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        GameObject? victim = new GameObject("victim");
        bool seenAlive = false;
        Make("killer", onUpdate: _ =>
        {
            if (victim == null) return;
            GameObject.Destroy(victim);
            seenAlive = !victim.isDestroyed && GameObject.Find("victim") != null;
            victim = null;
        });
        host.Step(0.02f);
        Assert.True(seenAlive);
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_time_and_time_scale()
    {
        int fixedCount = 0;
        var counter = new GameObject("c").AddComponent<FixedCounter>(f => f.onStep = () => fixedCount++);
        host.Step(0.05f); // 2 steps, 0.01 carried
        Assert.Equal(2, fixedCount);
        host.Step(0.01f); // carried time completes a third
        Assert.Equal(3, fixedCount);
        scene.clock.timeScale = 2f;
        host.Step(0.05f); // 0.1 s of game time = 5 steps
        Assert.Equal(8, fixedCount);
        Assert.Equal(0.05f, scene.clock.unscaledDeltaTime, 5);
        Assert.NotNull(counter);
    }

    private sealed class FixedCounter : Component
    {
        public Action onStep = () => { };
        protected internal override void FixedUpdate() => onStep();
    }

    [Fact]
    public void Lookups_find_components_on_self_children_and_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var hidden = new GameObject("hidden", root.transform, active: false);
        var onLeaf = leaf.AddComponent<FixedCounter>();
        var onHidden = hidden.AddComponent<FixedCounter>();

        Assert.Same(onLeaf, root.GetComponentInChildren<FixedCounter>());
        Assert.Equal(new[] { onLeaf }, root.GetComponentsInChildren<FixedCounter>());
        Assert.Equal(new[] { onLeaf, onHidden }, root.GetComponentsInChildren<FixedCounter>(includeInactive: true));
        Assert.Same(onLeaf, leaf.GetComponentInParent<FixedCounter>());
        Assert.Null(mid.GetComponentInParent<FixedCounter>());
        Assert.Same(leaf.transform, root.transform.FindPath("mid/leaf"));
    }

    [Fact]
    public void Setting_a_layer_recursively_reaches_every_descendant()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", a.transform);
        root.SetLayerRecursively(19);
        Assert.All(new[] { root, a, b }, g => Assert.Equal(19, g.layer));
        var late = new GameObject("late", b.transform);
        Assert.Equal(19, late.layer); // a new child takes its parent's layer
    }

    [Fact]
    public void A_template_builder_gives_a_fresh_copy_wired_to_its_own_parts()
    {
        static Holder Build(string name)
        {
            var root = new GameObject(name, active: false);
            var part = new GameObject("part", root.transform);
            var h = root.AddComponent<Holder>(x => x.part = part.transform);
            root.SetActive(true);
            return h;
        }

        var one = Build("one");
        var two = Build("two");
        Assert.Same(one.transform.GetChild(0), one.part);
        Assert.Same(two.transform.GetChild(0), two.part);
        Assert.NotSame(one.part, two.part);
        Assert.True(one.partSeenInAwake);
    }

    private sealed class Holder : Component
    {
        public Transform? part;
        public bool partSeenInAwake;
        protected internal override void Awake() => partSeenInAwake = part != null;
    }
}
