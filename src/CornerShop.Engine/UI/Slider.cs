/*
 * Turns a press or drag into a number kept between two limits. A press stores the pointer's id,
 * and the held frames of that pointer then run through `Follow`, `normalizedValue` and the `value`
 * setter, which clamps, rounds and notifies. The position is read against `rect`, so layout must
 * have run first.
 */
namespace CornerShop.Engine;

/// <summary>A horizontal slider: pressing or dragging along it sets <see cref="value"/> between the limits.</summary>
public class Slider : Widget
{
    private float _value;
    private int _pointer = int.MinValue;

    public Slider(string name = "Slider") : base(name)
    {
        raycastTarget = true;
        sizeDelta = new(400, 48);
    }

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;

    public Color trackColor = Color.Rgba(255, 255, 255, 110);
    public Color fillColor = Color.Rgba(70, 150, 240);
    public Color handleColor = Color.White;

    /// <summary>Raised when the value changes, by a pointer or by code.</summary>
    public event Action<float>? onValueChanged;

    public float value
    {
        get => _value;
        set
        {
            // NaN becomes `minValue`, since a clamp would let it through. Ordering the limits
            // keeps `Math.Clamp` from throwing when they are reversed.
            float v = Math.Clamp(float.IsNaN(value) ? minValue : value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            // A pointer resting in place raises no further events.
            if (v == _value) return;
            _value = v;
            onValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        // Equal limits would divide by zero.
        get => maxValue == minValue ? 0f : FloatMath.Clamp01((_value - minValue) / (maxValue - minValue));
        set => this.value = minValue + (maxValue - minValue) * FloatMath.Clamp01(value);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/> (when loading settings).</summary>
    public void SetValueWithoutNotify(float v)
    {
        // With the handlers detached, the setter still clamps and rounds but has nobody to call.
        var handler = onValueChanged;
        onValueChanged = null;
        value = v;
        onValueChanged = handler;
    }

    protected internal override bool handlesPointer => true;
    /// <summary>
    /// Otherwise an enclosing scroll view would take the drag over past `dragThreshold`.
    /// </summary>
    protected internal override bool yieldsDragToScroll => false;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        _pointer = e.pointerId;
        Follow(e);
    }

    protected internal override void OnPointerHeld(PointerEventData e)
    {
        if (_pointer == e.pointerId && interactable) Follow(e);
    }

    protected internal override void OnPointerUp(PointerEventData e, bool over) => _pointer = int.MinValue;
    protected internal override void OnPointerCancel() => _pointer = int.MinValue;

    private void Follow(PointerEventData e)
    {
        if (rect.width <= 0) return;
        // With x 100 and width 400, a pointer at 200 gives 0.25; positions past the ends clamp to
        // 0 or 1.
        normalizedValue = (e.position.X - rect.x) / rect.width;
    }
}
