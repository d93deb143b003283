using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A node of a screen-space interface: an anchored rectangle with children, drawn parent first and children in
/// order (the last child on top). Positions and sizes are in the reference units of its <see cref="UIRoot"/>
/// (1920×1080 by default, scaled to the window), origin at the top left, y growing downwards.
/// <para>Placement follows the usual anchored-rectangle rules: the anchors pick a box inside the parent
/// (<see cref="anchorMin"/> and <see cref="anchorMax"/> as fractions of its size, (0, 0) top left); the widget's
/// size is that box's size plus <see cref="sizeDelta"/>; its <see cref="pivot"/> (a fraction of its own size)
/// sits at the box's matching point plus <see cref="anchoredPosition"/>. With both anchors equal,
/// <see cref="sizeDelta"/> is simply the size. A parent's <see cref="layout"/> overrides the placement of its
/// children.</para>
/// </summary>
public class Widget
{
    private readonly List<Widget> _children = new();
    private bool _activeSelf = true;
    private bool _lastActiveInHierarchy = true;

    public Widget(string name = "Widget") => this.name = name;

    public string name { get; set; }
    public Widget? parent { get; private set; }
    public IReadOnlyList<Widget> children => _children;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Whether pointers hit this widget (and so count as over the interface). Containers and texts do not by default.</summary>
    public bool raycastTarget;

    /// <summary>Children are cut to this widget's rectangle when drawn and hit.</summary>
    public bool clipChildren;

    /// <summary>Arranges the active children; null leaves each child to its own anchors.</summary>
    public LayoutGroup? layout;

    /// <summary>Left out by the parent's layout, placed by its own anchors instead.</summary>
    public bool ignoreLayout;

    /// <summary>Not drawn (with everything under it), yet still hit by pointers: a control that waits, unseen, for a touch.</summary>
    public bool hidden;

    /// <summary>Multiplies the alpha of this widget and everything under it.</summary>
    public float alpha = 1f;

    /// <summary>Anything the owner wants to keep with the widget.</summary>
    public object? userData;

    /// <summary>The rectangle from the last layout pass, in reference units.</summary>
    public Rect rect { get; internal set; }

    /// <summary>The part of the screen where this widget can be seen and hit (its rectangle cut by clipping ancestors).</summary>
    public Rect visibleRect { get; internal set; }

    public UIRoot? root
    {
        get
        {
            Widget w = this;
            while (w.parent != null) w = w.parent;
            return w._ownerRoot;
        }
    }

    internal UIRoot? _ownerRoot;
    /// <summary>Where the parent's layout put this widget in the layout pass numbered <see cref="_arrangedPass"/>.</summary>
    internal Rect _arrangedRect;
    internal int _arrangedPass;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (Widget? w = this; w != null; w = w.parent)
                if (!w._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The alpha after the ancestors' alpha.</summary>
    public float effectiveAlpha
    {
        get
        {
            float a = 1f;
            for (Widget? w = this; w != null; w = w.parent) a *= w.alpha;
            return a;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        NotifyActiveChanges();
    }

    /// <summary>Adds a child (removing it from its old parent) and returns it.</summary>
    public T Add<T>(T child) where T : Widget
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(Widget? newParent)
    {
        if (newParent == parent) return;
        for (Widget? p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Widget '{name}' cannot become a child of its own descendant '{newParent!.name}'.");
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        NotifyActiveChanges();
    }

    public void Remove(Widget child)
    {
        if (child.parent == this) child.SetParent(null);
    }

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Widget? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var deeper = c.Find(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public T? Find<T>(string childName) where T : Widget => Find(childName) as T;

    /// <summary>This widget and its descendants, depth first in drawing order.</summary>
    public IEnumerable<Widget> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public bool IsDescendantOf(Widget other)
    {
        for (Widget? w = this; w != null; w = w.parent)
            if (w == other) return true;
        return false;
    }

    // ---- placement helpers ----

    /// <summary>Anchored at one point of the parent (fractions, (0, 0) top left) with the pivot at the same point.</summary>
    public Widget Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretched over the parent with the given insets.</summary>
    public Widget Stretch(Padding insets = default)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-insets.horizontal, -insets.vertical);
        anchoredPosition = new Vector2((insets.left - insets.right) * 0.5f, (insets.top - insets.bottom) * 0.5f);
        return this;
    }

    /// <summary>The size a layout group gives this widget when it does not stretch it.</summary>
    public virtual Vector2 preferredSize => layout is { fitContent: true } ? layout.ContentSize(this) : sizeDelta;

    // ---- pointer handling, called by the UIRoot ----

    /// <summary>Whether a pointer that hits this widget is handled here; if not, the nearest handling ancestor gets it.</summary>
    protected internal virtual bool handlesPointer => false;

    protected internal virtual void OnPointerDown(PointerEventData e) { }
    /// <summary>Every frame a captured pointer stays down (moved or resting).</summary>
    protected internal virtual void OnPointerHeld(PointerEventData e) { }
    /// <summary>The captured pointer was lifted; <paramref name="over"/> tells whether it was still over the widget.</summary>
    protected internal virtual void OnPointerUp(PointerEventData e, bool over) { }
    /// <summary>The captured pointer left the widget's rectangle (once per press).</summary>
    protected internal virtual void OnPointerExit(PointerEventData e) { }
    /// <summary>The press ended without a release: the pointer was cancelled, the widget hidden or the application paused.</summary>
    protected internal virtual void OnPointerCancel() { }
    /// <summary>The mouse wheel turned over the widget; returns true when it was used.</summary>
    protected internal virtual bool OnScroll(float wheel) => false;
    /// <summary>Once per processed frame while active, after the pointers.</summary>
    protected internal virtual void OnUpdate(float deltaTime) { }
    /// <summary>The widget became active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Whether a press here gives way to an enclosing scroll view once the pointer is dragged.</summary>
    protected internal virtual bool yieldsDragToScroll => true;

    private void NotifyActiveChanges()
    {
        bool now = activeInHierarchy;
        if (now != _lastActiveInHierarchy)
        {
            _lastActiveInHierarchy = now;
            OnActiveChanged(now);
        }
        foreach (var c in _children.ToArray()) c.NotifyActiveChanges();
    }

    public override string ToString() => $"{GetType().Name} '{name}'";
}

/// <summary>What a widget is told about a pointer.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    /// <summary>Position in window pixels.</summary>
    public Vector2 screenPosition { get; internal set; }
    /// <summary>Position in reference units.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame, in reference units.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the press began, in reference units.</summary>
    public Vector2 pressPosition { get; internal set; }
    public PointerPhase phase { get; internal set; }
}
