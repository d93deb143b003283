namespace CornerShop.Engine;

/// <summary>
/// A pressable image. A pointer that goes down on it presses it (<see cref="onPress"/>, <see cref="isHeld"/>);
/// leaving its rectangle while pressed ends the hold (<see cref="onPointerExit"/>); lifting the pointer releases
/// it (<see cref="onRelease"/>) and, when lifted over the button, clicks it (<see cref="onClick"/>). Hiding the
/// button or cancelling the pointer ends a hold without a click. A <see cref="shortcut"/> key acts like a
/// pointer: down presses, up releases and clicks. <see cref="keyHint"/> is the shortcut shown on the button.
/// </summary>
public class Button : Image
{
    private const int NoPointer = int.MinValue;
    // The pointer that pressed the button, until it is lifted; the hold itself may end earlier (pointer exit).
    private int _pressPointer = NoPointer;
    private bool _pointerHolding;
    private bool _keyHeld;
    private bool _interactable = true;

    public Button(string name = "Button", string label = "") : base(name)
    {
        color = Color.Rgba(250, 250, 250, 235);
        cornerRadius = 18;
        if (label.Length > 0) SetLabel(label);
    }

    public Color pressedColor = Color.Rgba(210, 220, 235, 255);
    public Color hoverColor = Color.Rgba(255, 255, 255, 255);
    public Color disabledColor = Color.Rgba(200, 200, 200, 150);

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) EndHold();
        }
    }

    /// <summary>The keyboard shortcut shown on the button, e.g. "E" or "Space"; empty for none.</summary>
    public string keyHint = "";
    /// <summary>A key that presses the button like a pointer does; <see cref="Key.None"/> for none.</summary>
    public Key shortcut = Key.None;

    public event Action? onPress;
    public event Action? onRelease;
    public event Action? onPointerExit;
    public event Action? onClick;
    /// <summary>Raised with true when the button becomes active in the hierarchy and false when it stops being.</summary>
    public event Action<bool>? onActiveChanged;

    /// <summary>A pointer or the shortcut key is holding the button down.</summary>
    public bool isHeld => _pointerHolding || _keyHeld;
    /// <summary>Seconds the current hold has lasted.</summary>
    public float holdTime { get; private set; }
    public bool isHovered { get; internal set; }

    /// <summary>The label child, created by <see cref="SetLabel"/>.</summary>
    public Text? label { get; private set; }

    public Text SetLabel(string text)
    {
        if (label == null)
        {
            label = Add(new Text("Label", text) { color = Color.Rgba(40, 44, 52), fontSize = 38, shrinkToFit = true });
            label.Stretch(new Padding(16, 6, 16, 6));
        }
        label.text = text;
        return label;
    }

    /// <summary>The colour to draw now, from the state.</summary>
    public Color currentColor => !interactable ? disabledColor : isHeld ? pressedColor : isHovered ? hoverColor : color;

    protected internal override bool handlesPointer => true;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        if (!interactable || isHeld || _pressPointer != NoPointer) return;
        _pressPointer = e.pointerId;
        _pointerHolding = true;
        BeginHold();
    }

    protected internal override void OnPointerExit(PointerEventData e)
    {
        if (_pressPointer != e.pointerId || !_pointerHolding) return;
        _pointerHolding = false;
        holdTime = 0;
        onPointerExit?.Invoke();
    }

    protected internal override void OnPointerUp(PointerEventData e, bool over)
    {
        if (_pressPointer != e.pointerId) return;
        _pressPointer = NoPointer;
        bool wasHolding = _pointerHolding;
        _pointerHolding = false;
        holdTime = 0;
        if (wasHolding) onRelease?.Invoke();
        if (over && interactable) onClick?.Invoke();
    }

    protected internal override void OnPointerCancel() => EndHold();

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            EndHold();
            isHovered = false;
        }
        onActiveChanged?.Invoke(active);
    }

    /// <summary>Clicks the button from code (as a tap would), when it is interactable and active.</summary>
    public void Click()
    {
        if (interactable && activeInHierarchy) onClick?.Invoke();
    }

    internal void KeyDown()
    {
        if (!interactable || isHeld) return;
        _keyHeld = true;
        BeginHold();
    }

    internal void KeyUp()
    {
        if (!_keyHeld) return;
        _keyHeld = false;
        holdTime = 0;
        onRelease?.Invoke();
        onClick?.Invoke();
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (isHeld) holdTime += deltaTime;
    }

    private void BeginHold()
    {
        holdTime = 0;
        onPress?.Invoke();
    }

    /// <summary>Ends any press without a click (hidden, made non-interactable, pointer cancelled).</summary>
    private void EndHold()
    {
        bool wasHeld = isHeld;
        _pressPointer = NoPointer;
        _pointerHolding = false;
        _keyHeld = false;
        holdTime = 0;
        if (wasHeld) onRelease?.Invoke();
    }
}
