using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A clipped viewport over a larger <see cref="content"/> widget, scrolled by the mouse wheel and by dragging.
/// The content is laid out at the top left of the viewport and moved by <see cref="scrollPosition"/>; give it a
/// layout with <c>fitContent</c> (or a size) so its extent is known.
/// </summary>
public class ScrollView : Image
{
    private int _pointer = int.MinValue;
    private Vector2 _grabScroll;
    private Vector2 _grabPosition;
    private Vector2 _scroll;

    public ScrollView(string name = "ScrollView") : base(name)
    {
        clipChildren = true;
        color = Color.Clear;
        content = Add(new Widget("Content"));
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
    }

    public Widget content { get; }
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Reference units moved per wheel step.</summary>
    public float wheelStep = 80f;

    /// <summary>How far the content is scrolled (positive moves it up and left), kept within the content's extent.</summary>
    public Vector2 scrollPosition
    {
        get => _scroll;
        set => _scroll = Vector2.Clamp(new Vector2(horizontal ? value.X : 0, vertical ? value.Y : 0), Vector2.Zero, maxScroll);
    }

    /// <summary>The furthest the content can scroll, from the last layout pass.</summary>
    public Vector2 maxScroll { get; internal set; }

    /// <summary>Raised when the list is shown (true) or hidden (false) through itself or an ancestor.</summary>
    public event Action<bool>? onActiveChanged;

    protected internal override bool handlesPointer => true;

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) _pointer = int.MinValue;
        onActiveChanged?.Invoke(active);
    }

    protected internal override void OnPointerDown(PointerEventData e) => Grab(e.pointerId, e.position);

    internal void Grab(int pointerId, Vector2 at)
    {
        _pointer = pointerId;
        _grabPosition = at;
        _grabScroll = _scroll;
    }

    protected internal override void OnPointerHeld(PointerEventData e)
    {
        if (_pointer != e.pointerId) return;
        scrollPosition = _grabScroll - (e.position - _grabPosition);
    }

    protected internal override void OnPointerUp(PointerEventData e, bool over) => _pointer = int.MinValue;
    protected internal override void OnPointerCancel() => _pointer = int.MinValue;

    protected internal override bool OnScroll(float wheel)
    {
        var before = _scroll;
        if (vertical) scrollPosition = _scroll - new Vector2(0, wheel * wheelStep);
        else if (horizontal) scrollPosition = _scroll - new Vector2(wheel * wheelStep, 0);
        return before != _scroll;
    }
}
