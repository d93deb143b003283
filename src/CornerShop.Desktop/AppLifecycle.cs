using CornerShop.Engine;

namespace CornerShop.Desktop;

/// <summary>
/// Turns the window's state into the game's pause, resume and quit: losing focus or being minimised pauses the
/// application once (the game saves), getting it back resumes it, and closing always pauses first (unless already
/// paused) and then quits. Nothing is paused before the window has had focus once, so a window that starts
/// unfocused is not paused by mistake.
/// </summary>
internal sealed class AppLifecycle
{
    private readonly GameHost _host;
    private bool _everActive;

    public AppLifecycle(GameHost host) => _host = host;

    /// <summary>The application is paused: the scene is not stepped.</summary>
    public bool paused { get; private set; }
    public bool closed { get; private set; }

    public void WindowState(bool focused, bool minimized)
    {
        if (closed) return;
        bool active = focused && !minimized;
        if (active) _everActive = true;
        if (!active && _everActive && !paused)
        {
            paused = true;
            _host.Pause();
        }
        else if (active && paused)
        {
            paused = false;
            _host.Resume();
        }
    }

    /// <summary>The close path, run once whatever asked for it: pause (which saves) unless paused, then quit.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (!paused) _host.Pause();
        paused = true;
        _host.scene.SendApplicationQuit();
    }
}
