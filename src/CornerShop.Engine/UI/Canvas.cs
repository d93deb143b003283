using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A screen-space interface that belongs to the scene: a <see cref="UIRoot"/> processed every frame from the
/// scene's input (in this component's <c>Update</c>, so create interface objects before the objects that read
/// their widgets) and drawn by the host over the 3D view, canvases with a higher <see cref="sortOrder"/> on top.
/// Pausing or resuming the application, or disabling the canvas, cancels its pointers.
/// </summary>
public sealed class Canvas : Component
{
    public UIRoot ui { get; } = new();
    public int sortOrder;

    /// <summary>The canvas covers the whole screen with an opaque background while it is enabled: the host need
    /// not draw the 3D view beneath it.</summary>
    public bool opaque;

    protected internal override void OnEnable() => SceneRegistry<Canvas>.For(scene).Add(this);

    protected internal override void OnDisable()
    {
        SceneRegistry<Canvas>.For(scene).Remove(this);
        ui.CancelAll();
    }

    private readonly HashSet<int> _blockedAbove = new();
    private readonly List<Pointer> _mine = new();

    /// <summary>Processes this frame's input; a press that lands on a canvas drawn above this one is left to that canvas.</summary>
    protected internal override void Update()
    {
        var input = scene.input;
        var frame = UIFrameInput.From(input);
        _mine.Clear();
        var pointers = frame.pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.phase == PointerPhase.Began)
            {
                _blockedAbove.Remove(p.id);
                if (HitAbove(p.position)) _blockedAbove.Add(p.id);
            }
            if (!_blockedAbove.Contains(p.id)) _mine.Add(p);
            else if (p.phase is PointerPhase.Ended or PointerPhase.Canceled) _blockedAbove.Remove(p.id);
        }
        Vector2? hover = frame.hoverPosition is { } h && HitAbove(h) ? null : frame.hoverPosition;
        ui.Process(frame with { pointers = _mine, hoverPosition = hover, wheel = hover == null ? 0f : frame.wheel }, Time.unscaledDeltaTime);
    }

    private bool HitAbove(Vector2 screenPosition)
    {
        foreach (var c in SceneRegistry<Canvas>.For(scene).items)
        {
            if (c == this || c.sortOrder <= sortOrder) continue;
            c.ui.SetScreenSize(scene.input.screenSize);
            c.ui.Layout();
            if (c.ui.Raycast(screenPosition) != null) return true;
        }
        return false;
    }

    protected internal override void OnApplicationPause(bool paused) => ui.CancelAll();

    /// <summary>The scene's enabled canvases, lowest <see cref="sortOrder"/> first (the drawing order).</summary>
    public static List<Canvas> All(Scene scene)
    {
        var list = new List<Canvas>(SceneRegistry<Canvas>.For(scene).items);
        list.Sort((a, b) => a.sortOrder.CompareTo(b.sortOrder));
        return list;
    }

    /// <summary>True while an enabled opaque canvas covers the whole screen.</summary>
    public static bool IsScreenCovered(Scene scene)
    {
        foreach (var c in SceneRegistry<Canvas>.For(scene).items)
            if (c.opaque) return true;
        return false;
    }

    /// <summary>The topmost widget that takes pointers at a window position over all canvases, or null.</summary>
    public static Widget? Raycast(Scene scene, Vector2 screenPosition)
    {
        var all = All(scene);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var ui = all[i].ui;
            ui.SetScreenSize(scene.input.screenSize);
            ui.Layout();
            var hit = ui.Raycast(screenPosition);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when a pointer at this window position lands on any canvas of the scene.</summary>
    public static bool IsPointerOverUI(Scene scene, Vector2 screenPosition) => Raycast(scene, screenPosition) != null;

    /// <summary>True while any canvas of the scene holds the pointer (it went down on the interface).</summary>
    public static bool IsPointerCaptured(Scene scene, int pointerId)
    {
        foreach (var c in SceneRegistry<Canvas>.For(scene).items)
            if (c.ui.IsCaptured(pointerId)) return true;
        return false;
    }
}
