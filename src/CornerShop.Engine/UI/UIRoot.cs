using System.Numerics;

namespace CornerShop.Engine;

/// <summary>The input a <see cref="UIRoot"/> processes in one frame.</summary>
public readonly record struct UIFrameInput(
    Vector2 screenSize,
    IReadOnlyList<Pointer> pointers,
    Vector2? hoverPosition = null,
    float wheel = 0f,
    Func<Key, bool>? keyPressed = null,
    Func<Key, bool>? keyReleased = null)
{
    /// <summary>This frame of an <see cref="InputState"/>: its pointers, the free mouse for hovering and the wheel, its key edges.</summary>
    public static UIFrameInput From(InputState input) => new(
        input.screenSize,
        input.pointers,
        input.cursorLocked ? null : input.mousePosition,
        input.cursorLocked ? 0f : input.wheelDelta,
        input.keyDownQuery,
        input.keyUpQuery);
}

/// <summary>
/// A widget tree drawn over the whole window. Its <see cref="root"/> covers a canvas of
/// <see cref="referenceResolution"/> scaled to fit the window (the scale is the smaller of the two ratios, so the
/// canvas keeps the reference size along one axis and grows along the other). <see cref="Process"/> lays the tree
/// out and hands the frame's pointers to the widgets: a pointer that goes down is captured by the topmost widget
/// it hits (or the nearest ancestor that handles pointers) until it is lifted or cancelled.
/// </summary>
public sealed class UIRoot
{
    private readonly Dictionary<int, Capture> _captures = new();
    private readonly List<(Widget, Rect)> _arranged = new();
    private static int _layoutPasses;
    private readonly PointerEventData _event = new();
    private Button? _hovered;

    private sealed class Capture
    {
        public required Widget widget;
        public Vector2 pressPosition;
        public bool exited;
    }

    public UIRoot(Vector2? referenceResolution = null)
    {
        this.referenceResolution = referenceResolution ?? new Vector2(1920, 1080);
        root = new Widget("Root");
        root.Stretch();
        root._ownerRoot = this;
        SetScreenSize(new Vector2(1280, 720));
    }

    public Vector2 referenceResolution { get; }
    public Widget root { get; }
    public Vector2 screenSize { get; private set; }
    /// <summary>Window pixels per reference unit.</summary>
    public float scale { get; private set; } = 1f;
    /// <summary>The canvas in reference units (the window divided by <see cref="scale"/>).</summary>
    public Vector2 canvasSize => screenSize / scale;
    /// <summary>The frame time of the frame being processed.</summary>
    public float deltaTime { get; private set; } = 1f / 60f;
    /// <summary>A pointer must move this far (reference units) before a press inside a scroll view becomes a scroll.</summary>
    public float dragThreshold = 14f;

    public static float ScaleFor(Vector2 screen, Vector2 reference) =>
        screen.X <= 0 || screen.Y <= 0 ? 1f : MathF.Min(screen.X / reference.X, screen.Y / reference.Y);

    public void SetScreenSize(Vector2 pixels)
    {
        screenSize = new Vector2(MathF.Max(1, pixels.X), MathF.Max(1, pixels.Y));
        scale = ScaleFor(screenSize, referenceResolution);
    }

    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / scale;
    public Vector2 CanvasToScreen(Vector2 units) => units * scale;

    /// <summary>Adds a widget at the top level and returns it.</summary>
    public T Add<T>(T widget) where T : Widget => root.Add(widget);

    // ---- layout ----

    /// <summary>Computes every widget's rectangle for the current screen size.</summary>
    public void Layout()
    {
        var canvas = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        root.rect = canvas;
        root.visibleRect = canvas;
        LayoutChildren(root, canvas);
    }

    private void LayoutChildren(Widget w, Rect clip)
    {
        Rect childClip = w.clipChildren ? clip.Intersect(w.rect) : clip;
        _arranged.Clear();
        w.layout?.Arrange(w, w.rect, _arranged);
        // The layout's rectangles are kept on the children themselves, marked with this call's pass number (unique
        // across every tree, so a widget moved between trees never matches a stale mark): the shared list is reused
        // by the calls for the children below.
        int pass = Interlocked.Increment(ref _layoutPasses);
        foreach (var (child, r) in _arranged)
        {
            child._arrangedRect = r;
            child._arrangedPass = pass;
        }
        var scroll = w as ScrollView;

        var children = w.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf) continue;
            if (c._arrangedPass == pass) c.rect = c._arrangedRect;
            else c.rect = Anchored(c, w.rect);
            if (c.layout is { fitContent: true }) c.rect = FitToContent(c);
            if (scroll != null && c == scroll.content)
            {
                scroll.maxScroll = Vector2.Max(Vector2.Zero, c.rect.size - w.rect.size);
                scroll.scrollPosition = scroll.scrollPosition; // re-clamp to the new extent
                c.rect = c.rect with { x = c.rect.x - scroll.scrollPosition.X, y = c.rect.y - scroll.scrollPosition.Y };
            }
            c.visibleRect = c.rect.Intersect(childClip);
            LayoutChildren(c, childClip);
        }
    }

    /// <summary>The rectangle of a widget placed by its own anchors inside <paramref name="parent"/>.</summary>
    public static Rect Anchored(Widget w, Rect parent)
    {
        float ax0 = parent.x + w.anchorMin.X * parent.width, ax1 = parent.x + w.anchorMax.X * parent.width;
        float ay0 = parent.y + w.anchorMin.Y * parent.height, ay1 = parent.y + w.anchorMax.Y * parent.height;
        float width = ax1 - ax0 + w.sizeDelta.X, height = ay1 - ay0 + w.sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * w.pivot.X + w.anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * w.pivot.Y + w.anchoredPosition.Y;
        return new Rect(px - w.pivot.X * width, py - w.pivot.Y * height, width, height);
    }

    private static Rect FitToContent(Widget c)
    {
        var size = c.layout!.ContentSize(c);
        Rect r = c.rect;
        float w = c.layout is HorizontalLayout ? size.X : r.width;
        float h = c.layout is HorizontalLayout ? r.height : size.Y;
        float px = r.x + c.pivot.X * r.width, py = r.y + c.pivot.Y * r.height;
        return new Rect(px - c.pivot.X * w, py - c.pivot.Y * h, w, h);
    }

    // ---- hit test ----

    /// <summary>The topmost active widget that takes pointers at a window position, or null. Uses the last layout.</summary>
    public Widget? Raycast(Vector2 screenPosition)
    {
        Vector2 p = ScreenToCanvas(screenPosition);
        return Hit(root, p);
    }

    /// <summary>Every active widget that takes pointers at a window position, topmost first.</summary>
    public List<Widget> RaycastAll(Vector2 screenPosition)
    {
        var list = new List<Widget>();
        CollectHits(root, ScreenToCanvas(screenPosition), list);
        return list;
    }

    /// <summary>True when a pointer at this window position would land on the interface rather than the world.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>True while the interface holds this pointer (it went down on a widget and is not yet lifted).</summary>
    public bool IsCaptured(int pointerId) => _captures.ContainsKey(pointerId);

    private static Widget? Hit(Widget w, Vector2 p)
    {
        if (!w.activeSelf) return null;
        if (w.clipChildren && !w.visibleRect.Contains(p)) return null;
        for (int i = w.children.Count - 1; i >= 0; i--)
        {
            var h = Hit(w.children[i], p);
            if (h != null) return h;
        }
        return w.raycastTarget && w.visibleRect.Contains(p) && w.effectiveAlpha > 0f ? w : null;
    }

    private static void CollectHits(Widget w, Vector2 p, List<Widget> into)
    {
        if (!w.activeSelf) return;
        if (w.clipChildren && !w.visibleRect.Contains(p)) return;
        for (int i = w.children.Count - 1; i >= 0; i--) CollectHits(w.children[i], p, into);
        if (w.raycastTarget && w.visibleRect.Contains(p) && w.effectiveAlpha > 0f) into.Add(w);
    }

    private static Widget HandlerFor(Widget hit)
    {
        for (Widget? w = hit; w != null; w = w.parent)
            if (w.handlesPointer) return w;
        return hit;
    }

    // ---- processing ----

    public void Process(InputState input, float deltaTime) => Process(UIFrameInput.From(input), deltaTime);

    /// <summary>Lays out the tree and runs one frame of pointer, wheel, hover and shortcut handling, then each widget's update.</summary>
    public void Process(UIFrameInput frame, float deltaTime)
    {
        // The working sets are kept between frames; a call made while already processing (a widget's handler
        // processing the tree again) gets sets of its own.
        bool outer = !_processing;
        var seen = outer ? _seenPointers : new HashSet<int>();
        var all = outer ? _active : new List<Widget>();
        _processing = true;
        try
        {
            this.deltaTime = deltaTime;
            SetScreenSize(frame.screenSize);
            Layout();

            seen.Clear();
            var pointers = frame.pointers;
            for (int i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                seen.Add(p.id);
                HandlePointer(p);
            }
            if (_captures.Count > 0)
            {
                foreach (var id in _captures.Keys.ToArray())
                    if (!seen.Contains(id)) Cancel(id);
            }

            HandleHover(frame.hoverPosition);
            if (frame.wheel != 0f && frame.hoverPosition is { } at) HandleWheel(at, frame.wheel);

            // The widgets active when the frame's updates begin.
            all.Clear();
            CollectActive(root, all);
            if (frame.keyPressed != null || frame.keyReleased != null)
            {
                foreach (var w in all)
                {
                    if (w is not Button { shortcut: not Key.None } b) continue;
                    if (frame.keyPressed?.Invoke(b.shortcut) == true) b.KeyDown();
                    else if (frame.keyReleased?.Invoke(b.shortcut) == true) b.KeyUp();
                }
            }
            foreach (var w in all)
                if (w.activeInHierarchy) w.OnUpdate(deltaTime);
        }
        finally
        {
            if (outer)
            {
                _processing = false;
                all.Clear();
            }
        }
    }

    private readonly List<Widget> _active = new();
    private readonly HashSet<int> _seenPointers = new();
    private bool _processing;

    /// <summary>Adds <paramref name="w"/> and its active descendants, depth first in drawing order, leaving out inactive branches.</summary>
    private static void CollectActive(Widget w, List<Widget> into)
    {
        if (!w.activeSelf) return;
        into.Add(w);
        var children = w.children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i], into);
    }

    /// <summary>Cancels every captured pointer (pause, resume, the canvas switched off).</summary>
    public void CancelAll()
    {
        foreach (var id in _captures.Keys.ToArray()) Cancel(id);
    }

    private void HandlePointer(Pointer p)
    {
        Vector2 pos = ScreenToCanvas(p.position);
        switch (p.phase)
        {
            case PointerPhase.Began:
            {
                if (_captures.ContainsKey(p.id)) Cancel(p.id);
                var hit = Hit(root, pos);
                if (hit == null) return;
                var target = HandlerFor(hit);
                _captures[p.id] = new Capture { widget = target, pressPosition = pos };
                target.OnPointerDown(Fill(p, pos, pos));
                break;
            }
            case PointerPhase.Moved:
            case PointerPhase.Stationary:
            {
                if (!_captures.TryGetValue(p.id, out var cap)) return;
                if (!cap.widget.activeInHierarchy)
                {
                    Cancel(p.id);
                    return;
                }
                TryHandOverToScroll(p.id, cap, pos);
                var e = Fill(p, pos, cap.pressPosition);
                if (!cap.exited && !cap.widget.visibleRect.Contains(pos))
                {
                    cap.exited = true;
                    cap.widget.OnPointerExit(e);
                }
                cap.widget.OnPointerHeld(e);
                break;
            }
            case PointerPhase.Ended:
            {
                if (!_captures.Remove(p.id, out var cap)) return;
                if (!cap.widget.activeInHierarchy)
                {
                    cap.widget.OnPointerCancel();
                    return;
                }
                var e = Fill(p, pos, cap.pressPosition);
                bool over = cap.widget.visibleRect.Contains(pos) && Hit(root, pos) is { } top && top.IsDescendantOf(cap.widget);
                cap.widget.OnPointerUp(e, over);
                break;
            }
            case PointerPhase.Canceled:
                Cancel(p.id);
                break;
        }
    }

    private void TryHandOverToScroll(int id, Capture cap, Vector2 pos)
    {
        if (cap.widget is ScrollView || !cap.widget.yieldsDragToScroll) return;
        if (Vector2.Distance(pos, cap.pressPosition) < dragThreshold) return;
        ScrollView? sv = null;
        for (Widget? w = cap.widget.parent; w != null && sv == null; w = w.parent) sv = w as ScrollView;
        if (sv == null) return;
        cap.widget.OnPointerCancel();
        cap.widget = sv;
        cap.exited = false;
        sv.Grab(id, cap.pressPosition);
    }

    private void Cancel(int id)
    {
        if (_captures.Remove(id, out var cap)) cap.widget.OnPointerCancel();
    }

    private void HandleHover(Vector2? at)
    {
        Button? now = null;
        if (at is { } p && Hit(root, ScreenToCanvas(p)) is { } hit) now = HandlerFor(hit) as Button;
        if (now == _hovered) return;
        if (_hovered != null) _hovered.isHovered = false;
        _hovered = now;
        if (now != null) now.isHovered = true;
    }

    private void HandleWheel(Vector2 at, float wheel)
    {
        for (Widget? w = Hit(root, ScreenToCanvas(at)); w != null; w = w.parent)
            if (w.OnScroll(wheel)) return;
    }

    private PointerEventData Fill(Pointer p, Vector2 pos, Vector2 press)
    {
        _event.pointerId = p.id;
        _event.screenPosition = p.position;
        _event.position = pos;
        _event.delta = p.delta / scale;
        _event.pressPosition = press;
        _event.phase = p.phase;
        return _event;
    }
}
