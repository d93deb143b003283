using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A touch area for looking around. A pointer that goes down on it becomes the look pointer (a newer one takes
/// over); its movement is smoothed into <see cref="output"/>, in reference units per frame, x to the right and
/// y down (a drag upwards gives a negative y: look up). Each frame:
/// delta += ((position − previous) − delta) × s, target = delta × <see cref="magnitudeMultiplier"/>,
/// output += (target − output) × s, with s = <see cref="smoothFactor"/> clamped to [0, 1]; a resting pointer lets
/// the output fall towards zero by <see cref="stoppingSpeed"/> × frame time (clamped to [0, 1]). Lifting the
/// pointer, cancelling it, hiding the zone or <see cref="blocked"/> stop it (<see cref="Stop"/>).
/// </summary>
public class LookZone : Image
{
    private int _pointer = int.MinValue;
    private Vector2 _previous;
    private Vector2 _delta;
    private Vector2 _target;
    private Vector2 _current;

    public LookZone(string name = "LookZone") : base(name) => color = Color.Clear;

    public float magnitudeMultiplier = 3f;
    public float smoothFactor = 0.8f;
    public float stoppingSpeed = 20f;
    /// <summary>While true all look input is stopped.</summary>
    public bool blocked;
    /// <summary>The input that does the same on the keyboard and mouse, shown in the zone.</summary>
    public string keyHint = "";

    public Vector2 output => _current;
    public bool isLooking => _pointer != int.MinValue;

    public event Action<Vector2>? onOutput;

    public void Stop()
    {
        _pointer = int.MinValue;
        _delta = _target = _current = Vector2.Zero;
        onOutput?.Invoke(Vector2.Zero);
    }

    protected internal override bool handlesPointer => true;
    protected internal override bool yieldsDragToScroll => false;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        if (blocked) return;
        _pointer = e.pointerId;
        _previous = e.position;
        onOutput?.Invoke(_current);
    }

    protected internal override void OnPointerHeld(PointerEventData e)
    {
        if (e.pointerId != _pointer) return;
        if (blocked)
        {
            Stop();
            return;
        }
        float s = FloatMath.Clamp01(smoothFactor);
        _delta += (e.position - _previous - _delta) * s;
        _previous = e.position;
        _target = _delta * magnitudeMultiplier;
        _current += (_target - _current) * s;
        if (e.phase == PointerPhase.Stationary)
            _current = Vector2.Lerp(_current, Vector2.Zero, FloatMath.Clamp01(stoppingSpeed * (root?.deltaTime ?? 1f / 60f)));
        onOutput?.Invoke(_current);
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (blocked && _pointer != int.MinValue) Stop();
    }

    protected internal override void OnPointerUp(PointerEventData e, bool over)
    {
        if (e.pointerId == _pointer) Stop();
    }

    protected internal override void OnPointerCancel() => Stop();

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
    }
}
