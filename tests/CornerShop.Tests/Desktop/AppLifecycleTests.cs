/*
 * Feeds AppLifecycle hand-made window states and checks which application callbacks reach a
 * component in the scene. The Recorder component writes each callback into one list, so the tests
 * can compare both the calls and their order. xUnit builds a new instance of the class per test,
 * which gives each one a fresh recorder and lifecycle.
 */
using CornerShop.Desktop;
using CornerShop.Engine;

namespace CornerShop.Tests.Desktop;

public sealed class AppLifecycleTests : SceneTest
{
    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        protected internal override void OnApplicationPause(bool paused) => calls.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationQuit() => calls.Add("quit");
    }

    private readonly Recorder _rec;
    private readonly AppLifecycle _life;

    public AppLifecycleTests()
    {
        _rec = new GameObject("rec").AddComponent<Recorder>();
        _life = new AppLifecycle(host);
    }

    [Fact]
    public void Losing_focus_or_minimising_pauses_once_and_getting_it_back_resumes()
    {
        _life.WindowState(focused: false, minimized: false);   // starts unfocused: nothing yet
        Assert.Empty(_rec.calls);
        _life.WindowState(true, false);
        _life.WindowState(false, false);                       // focus lost
        _life.WindowState(false, true);                        // and minimised: still one pause
        _life.WindowState(false, true);
        Assert.Equal(new[] { "pause" }, _rec.calls);
        Assert.True(_life.paused);
        Assert.False(Application.isFocused);
        // Resuming needs both conditions, focused and not minimised, so regaining focus alone adds
        // no call.
        _life.WindowState(true, true);                         // focused but still minimised
        Assert.Equal(new[] { "pause" }, _rec.calls);
        _life.WindowState(true, false);
        Assert.Equal(new[] { "pause", "resume" }, _rec.calls);
        Assert.True(Application.isFocused);
        // Repeating the current state must stay silent: only a change between active and inactive
        // is reported.
        _life.WindowState(true, false);
        Assert.Equal(2, _rec.calls.Count);
    }

    [Fact]
    public void Closing_pauses_then_quits_exactly_once_and_does_not_pause_twice()
    {
        _life.WindowState(true, false);
        _life.Close();
        _life.Close();
        // Focus loss after closing must add nothing, or a second "pause" would follow "quit".
        _life.WindowState(false, false);
        Assert.Equal(new[] { "pause", "quit" }, _rec.calls);

        _rec.calls.Clear();
        // The second lifecycle uses the same host and recorder, hence the Clear above. Here the
        // focus loss supplies the "pause", so Close may add only "quit".
        var other = new AppLifecycle(host);
        other.WindowState(true, false);
        other.WindowState(false, false);                       // already paused (saved) when the window closes
        other.Close();
        Assert.Equal(new[] { "pause", "quit" }, _rec.calls);
    }
}
