using CornerShop.Engine;

namespace CornerShop.Tests.Engine.UI;

public sealed class WidgetUpdateTests : UiSceneTest
{
    private readonly List<string> _log = new();

    /// <summary>A widget that logs its per-frame updates and can run something when it updates.</summary>
    private sealed class Probe(string name, List<string> log) : Widget(name)
    {
        public Action? onUpdate;

        protected internal override void OnUpdate(float deltaTime)
        {
            log.Add(name);
            onUpdate?.Invoke();
        }
    }

    private Probe Make(string name, Widget? parent = null)
    {
        var p = new Probe(name, _log);
        if (parent != null) parent.Add(p);
        else ui.Add(p);
        return p;
    }

    [Fact]
    public void Updates_reach_every_shown_widget_in_drawing_order_and_follow_what_is_shown_each_frame()
    {
        var panel = Make("panel");
        var inner = Make("inner", panel);
        var deep = Make("deep", inner);
        var hiddenBranch = Make("hidden");
        Make("underHidden", hiddenBranch);
        Make("last");
        hiddenBranch.SetActive(false);

        host.Step();
        Assert.Equal(new[] { "panel", "inner", "deep", "last" }, _log);

        // A widget hidden by an earlier update in the same frame is left out; one shown then starts next frame.
        _log.Clear();
        panel.onUpdate = () =>
        {
            deep.SetActive(false);
            hiddenBranch.SetActive(true);
        };
        host.Step();
        Assert.Equal(new[] { "panel", "inner", "last" }, _log);

        _log.Clear();
        panel.onUpdate = null;
        host.Step();
        Assert.Equal(new[] { "panel", "inner", "hidden", "underHidden", "last" }, _log);

        // Hiding a parent stops its whole branch; showing it brings the branch back.
        _log.Clear();
        panel.SetActive(false);
        host.Step();
        panel.SetActive(true);
        deep.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "hidden", "underHidden", "last", "panel", "inner", "deep", "hidden", "underHidden", "last" }, _log);
    }
}
