using System.Numerics;

namespace CornerShop.Engine;

/// <summary>One pointer on the screen: a touch, or the mouse while its left button is held.</summary>
public readonly record struct Pointer(int id, Vector2 position, Vector2 delta, PointerPhase phase, Vector2 startPosition);

/// <summary>
/// Keyboard, mouse and touch state for one frame. The host writes the current state before each frame
/// (<see cref="SetKey"/>, <see cref="SetMouseButton"/>, <see cref="SetTouch"/>…); the game reads it, with
/// pressed and released edges relative to the previous frame. Positions are window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer id given to the mouse when it acts as a pointer.</summary>
    public const int MousePointerId = -1;

    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _wasDown = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseWas = new bool[3];
    private readonly bool[] _mouseReleaseNext = new bool[3];
    private readonly Dictionary<int, Pointer> _touches = new();
    private readonly HashSet<int> _touchesSeenThisFrame = new();
    private readonly List<Pointer> _pointers = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _mouseDownAt;
    private readonly HashSet<PadButton> _padDown = new();
    private readonly HashSet<PadButton> _padWasDown = new();

    /// <summary>Window size in pixels.</summary>
    public Vector2 screenSize { get; set; } = new(1280, 720);
    public Vector2 mousePosition { get; private set; }
    /// <summary>Mouse movement this frame in pixels (also while the cursor is captured).</summary>
    public Vector2 mouseDelta { get; set; }
    public float wheelDelta { get; set; }

    /// <summary>The game asks for the cursor to be captured (hidden, relative motion) or free.</summary>
    public bool cursorLocked { get; set; }

    /// <summary>
    /// A game panel that closes on Escape is open: the host then hands Escape to the game (as <see cref="Key.Escape"/>)
    /// instead of opening its own pause menu.
    /// </summary>
    public bool escapeClaimed { get; set; }

    /// <summary>False when the window has no keyboard focus (the host then reports nothing held).</summary>
    public bool hasFocus { get; set; } = true;

    /// <summary>A gamepad is connected.</summary>
    public bool padConnected { get; set; }
    /// <summary>The pad's left stick: x to the right, y forward (up), each -1..1, dead zone already applied.</summary>
    public Vector2 padLeftStick { get; set; }
    /// <summary>The pad's right stick: x to the right, y down, each -1..1, dead zone already applied.</summary>
    public Vector2 padRightStick { get; set; }
    /// <summary>What the player last used; the host sets it as input arrives.</summary>
    public InputDevice lastDevice { get; set; } = InputDevice.KeyboardMouse;

    // ---- written by the host ----

    public void SetPadButton(PadButton button, bool isDown)
    {
        if (isDown) _padDown.Add(button);
        else _padDown.Remove(button);
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown) _down.Add(key);
        else _down.Remove(key);
    }

    public void SetMousePosition(Vector2 position) => mousePosition = position;

    /// <summary>
    /// Sets a mouse button. A click that came and went within one frame (pressed and released before the frame runs)
    /// counts as held for this frame and is let go in the next, so a press and its release both reach the game.
    /// </summary>
    public void SetMouseButton(MouseButton button, bool isDown)
    {
        int b = (int)button;
        if (isDown && !_mouse[b] && button == MouseButton.Left) _mouseDownAt = mousePosition;
        if (!isDown && _mouse[b] && !_mouseWas[b])
        {
            _mouseReleaseNext[b] = true;
            return;
        }
        if (isDown) _mouseReleaseNext[b] = false;
        _mouse[b] = isDown;
    }

    /// <summary>Reports a touch for this frame; a touch not reported again ends.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        _touchesSeenThisFrame.Add(id);
        if (_touches.TryGetValue(id, out var old) && old.phase is not (PointerPhase.Ended or PointerPhase.Canceled))
        {
            var d = position - old.position;
            _touches[id] = new Pointer(id, position, d, d == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved, old.startPosition);
        }
        else
        {
            _touches[id] = new Pointer(id, position, Vector2.Zero, PointerPhase.Began, position);
        }
    }

    public void AddTypedText(string text) => _typed.Append(text);

    /// <summary>Releases everything held (focus lost).</summary>
    public void ReleaseAll()
    {
        _down.Clear();
        _padDown.Clear();
        padLeftStick = padRightStick = Vector2.Zero;
        Array.Clear(_mouse);
        Array.Clear(_mouseReleaseNext);
        _touchesSeenThisFrame.Clear();
    }

    // ---- read by the game ----

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key) && !_wasDown.Contains(key);
    public bool GetKeyUp(Key key) => !_down.Contains(key) && _wasDown.Contains(key);

    private Func<Key, bool>? _keyDownQuery, _keyUpQuery;
    /// <summary><see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> as delegates made once, for the interface's every frame.</summary>
    internal Func<Key, bool> keyDownQuery => _keyDownQuery ??= GetKeyDown;
    internal Func<Key, bool> keyUpQuery => _keyUpQuery ??= GetKeyUp;
    public bool anyKeyDown => _down.Any(k => !_wasDown.Contains(k)) || (_mouse[0] && !_mouseWas[0]);

    public bool GetPadButton(PadButton b) => _padDown.Contains(b);
    public bool GetPadButtonDown(PadButton b) => _padDown.Contains(b) && !_padWasDown.Contains(b);
    public bool GetPadButtonUp(PadButton b) => !_padDown.Contains(b) && _padWasDown.Contains(b);
    /// <summary>The keys that went down this frame.</summary>
    public IEnumerable<Key> keysPressed => _down.Where(k => !_wasDown.Contains(k));
    /// <summary>A key (not a mouse button) went down this frame.</summary>
    public bool anyKeyboardKeyDown => _down.Any(k => !_wasDown.Contains(k));
    /// <summary>A pad button went down this frame.</summary>
    public bool anyPadButtonDown => _padDown.Any(b => !_padWasDown.Contains(b));

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mouseWas[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _mouseWas[(int)b];

    public string typedText => _typed.ToString();

    /// <summary>Touches this frame, including those that ended in it.</summary>
    public IEnumerable<Pointer> touches => _touches.Values;

    /// <summary>
    /// Every pointer this frame: the touches, and the mouse (id <see cref="MousePointerId"/>) while the cursor is
    /// free and the left button is held or was just released.
    /// </summary>
    public IReadOnlyList<Pointer> pointers
    {
        get
        {
            _pointers.Clear();
            FinishTouchPhases();
            _pointers.AddRange(_touches.Values);
            if (!cursorLocked)
            {
                bool now = _mouse[0], was = _mouseWas[0];
                if (now || was)
                {
                    var phase = now && !was ? PointerPhase.Began
                        : !now ? PointerPhase.Ended
                        : mouseDelta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved;
                    _pointers.Add(new Pointer(MousePointerId, mousePosition, mouseDelta, phase, _mouseDownAt));
                }
            }
            return _pointers;
        }
    }

    private bool _touchPhasesFinished;

    private void FinishTouchPhases()
    {
        if (_touchPhasesFinished) return;
        _touchPhasesFinished = true;
        foreach (var id in _touches.Keys.ToArray())
        {
            var p = _touches[id];
            if (!_touchesSeenThisFrame.Contains(id) && p.phase is not (PointerPhase.Ended or PointerPhase.Canceled))
                _touches[id] = p with { phase = PointerPhase.Ended, delta = Vector2.Zero };
        }
    }

    /// <summary>Called by the scene after every frame: today's state becomes yesterday's.</summary>
    internal void EndFrame()
    {
        FinishTouchPhases();
        _wasDown.Clear();
        _wasDown.UnionWith(_down);
        _padWasDown.Clear();
        _padWasDown.UnionWith(_padDown);
        Array.Copy(_mouse, _mouseWas, 3);
        for (int b = 0; b < 3; b++)
            if (_mouseReleaseNext[b])
            {
                _mouse[b] = false;
                _mouseReleaseNext[b] = false;
            }
        foreach (var id in _touches.Keys.ToArray())
            if (_touches[id].phase is PointerPhase.Ended or PointerPhase.Canceled) _touches.Remove(id);
        _touchesSeenThisFrame.Clear();
        _touchPhasesFinished = false;
        mouseDelta = Vector2.Zero;
        wheelDelta = 0f;
        _typed.Clear();
    }
}
