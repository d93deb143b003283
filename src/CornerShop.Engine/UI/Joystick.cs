using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A joystick fixed in place. Dragging a pointer that went down on it moves the handle; the output
/// <see cref="direction"/> has x to the right and y up (forward), length at most 1, and is zero inside the
/// dead zone. Pressing alone does not move it. It resets to the centre when the pointer is lifted or cancelled,
/// when it is shown or hidden, and when the application pauses or resumes (its canvas cancels all pointers).
/// </summary>
public class Joystick : Image
{
    private int _pointer = int.MinValue;
    private Vector2 _handleOffset;

    public Joystick(string name = "Joystick") : base(name)
    {
        sizeDelta = new Vector2(300, 300);
        cornerRadius = 150;
        color = Color.Rgba(255, 255, 255, 70);
        borderColor = Color.Rgba(255, 255, 255, 150);
        borderWidth = 4;
    }

    /// <summary>How far the handle travels from the centre, in reference units; 0 uses half the widget's width.</summary>
    public float handleRange;
    /// <summary>Output lengths below this fraction of the range count as zero.</summary>
    public float deadZone = 0.08f;
    public Color handleColor = Color.Rgba(255, 255, 255, 200);
    /// <summary>Handle diameter as a fraction of the widget's width.</summary>
    public float handleSize = 0.42f;
    /// <summary>The keyboard keys that do the same, shown beside the joystick.</summary>
    public string keyHint = "";

    public Vector2 direction { get; private set; }
    public bool isDragging => _pointer != int.MinValue;
    /// <summary>The handle's offset from the centre in reference units (y down), for drawing.</summary>
    public Vector2 handleOffset => _handleOffset;

    /// <summary>Raised whenever <see cref="direction"/> changes.</summary>
    public event Action<Vector2>? onValueChanged;

    public float range => handleRange > 0 ? handleRange : rect.width * 0.5f;

    /// <summary>The output for a handle offset (reference units, y down) and range: pure, for tests and tools.</summary>
    public static Vector2 DirectionFor(Vector2 offset, float range, float deadZone)
    {
        if (range <= 0) return Vector2.Zero;
        Vector2 d = offset / range;
        float len = d.Length();
        if (len > 1f) d /= len;
        if (len < deadZone) return Vector2.Zero;
        return new Vector2(d.X, -d.Y);
    }

    public void ResetHandle()
    {
        _pointer = int.MinValue;
        _handleOffset = Vector2.Zero;
        SetDirection(Vector2.Zero);
    }

    protected internal override bool handlesPointer => true;
    protected internal override bool yieldsDragToScroll => false;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        if (_pointer == int.MinValue) _pointer = e.pointerId;
    }

    protected internal override void OnPointerHeld(PointerEventData e)
    {
        if (e.pointerId != _pointer || e.phase != PointerPhase.Moved) return;
        Vector2 offset = e.position - rect.center;
        float r = range;
        if (offset.Length() > r && r > 0) offset = Vector2.Normalize(offset) * r;
        _handleOffset = offset;
        SetDirection(DirectionFor(offset, r, deadZone));
    }

    protected internal override void OnPointerUp(PointerEventData e, bool over)
    {
        if (e.pointerId == _pointer) ResetHandle();
    }

    protected internal override void OnPointerCancel() => ResetHandle();
    protected internal override void OnActiveChanged(bool active) => ResetHandle();

    private void SetDirection(Vector2 d)
    {
        if (d == direction) return;
        direction = d;
        onValueChanged?.Invoke(d);
    }
}
