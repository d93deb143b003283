using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// Places the active children of a widget (those not marked <see cref="Widget.ignoreLayout"/>) inside its
/// rectangle less <see cref="padding"/>. With <see cref="fitContent"/> the widget takes the size its children
/// need along the layout's direction (both directions for a grid), which is what a scroll view's content wants.
/// </summary>
public abstract class LayoutGroup
{
    public Padding padding;
    public float spacing;
    /// <summary>Where the block of children sits when they do not fill the widget (fractions, (0, 0) top left).</summary>
    public Vector2 childAlignment = Vector2.Zero;
    public bool fitContent;

    // A layout belongs to one widget; sizing and arranging keep a list each (arranging asks for the size while it
    // holds its own), refilled on every call so the interface allocates nothing per frame.
    private readonly List<Widget> _sizing = new(), _arranging = new();

    /// <summary>The children this layout places, in order: the list for sizing, or with <paramref name="arranging"/>
    /// the one for arranging. Valid until the next call of the same kind.</summary>
    protected List<Widget> Placed(Widget owner, bool arranging = false)
    {
        var list = arranging ? _arranging : _sizing;
        list.Clear();
        var children = owner.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.activeSelf && !c.ignoreLayout) list.Add(c);
        }
        return list;
    }

    /// <summary>The size the children need, padding included.</summary>
    public abstract Vector2 ContentSize(Widget owner);

    /// <summary>The rectangle of each placed child, given the owner's rectangle.</summary>
    public abstract void Arrange(Widget owner, Rect area, List<(Widget child, Rect rect)> result);
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>Children take the full inner width instead of their preferred width.</summary>
    public bool stretchWidth = true;

    public override Vector2 ContentSize(Widget owner)
    {
        var kids = Placed(owner);
        float h = 0, w = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = kids[i].preferredSize;
            h += s.Y + (i > 0 ? spacing : 0);
            w = MathF.Max(w, s.X);
        }
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    public override void Arrange(Widget owner, Rect area, List<(Widget, Rect)> result)
    {
        var kids = Placed(owner, arranging: true);
        float innerW = area.width - padding.horizontal;
        float total = ContentSize(owner).Y - padding.vertical;
        float y = area.y + padding.top + MathF.Max(0, area.height - padding.vertical - total) * childAlignment.Y;
        foreach (var k in kids)
        {
            var s = k.preferredSize;
            float w = stretchWidth ? innerW : s.X;
            float x = area.x + padding.left + (innerW - w) * childAlignment.X;
            result.Add((k, new Rect(x, y, w, s.Y)));
            y += s.Y + spacing;
        }
    }
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    /// <summary>Children take the full inner height instead of their preferred height.</summary>
    public bool stretchHeight = true;

    public override Vector2 ContentSize(Widget owner)
    {
        var kids = Placed(owner);
        float w = 0, h = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = kids[i].preferredSize;
            w += s.X + (i > 0 ? spacing : 0);
            h = MathF.Max(h, s.Y);
        }
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    public override void Arrange(Widget owner, Rect area, List<(Widget, Rect)> result)
    {
        var kids = Placed(owner, arranging: true);
        float innerH = area.height - padding.vertical;
        float total = ContentSize(owner).X - padding.horizontal;
        float x = area.x + padding.left + MathF.Max(0, area.width - padding.horizontal - total) * childAlignment.X;
        foreach (var k in kids)
        {
            var s = k.preferredSize;
            float h = stretchHeight ? innerH : s.Y;
            float y = area.y + padding.top + (innerH - h) * childAlignment.Y;
            result.Add((k, new Rect(x, y, s.X, h)));
            x += s.X + spacing;
        }
    }
}

/// <summary>Fills rows of equal cells left to right, then top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(200, 200);
    /// <summary>Space between cells (x between columns, y between rows); <see cref="LayoutGroup.spacing"/> is not used.</summary>
    public Vector2 cellSpacing = new(10, 10);
    /// <summary>A fixed number of columns; 0 fits as many as the width allows.</summary>
    public int columns;

    public int ColumnsFor(float innerWidth)
    {
        if (columns > 0) return columns;
        return Math.Max(1, (int)MathF.Floor((innerWidth + cellSpacing.X) / (cellSize.X + cellSpacing.X)));
    }

    public override Vector2 ContentSize(Widget owner)
    {
        int n = Placed(owner).Count;
        int cols = ColumnsFor(owner.rect.width > 0 ? owner.rect.width - padding.horizontal : owner.sizeDelta.X - padding.horizontal);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        float w = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * cellSpacing.X;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y;
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    public override void Arrange(Widget owner, Rect area, List<(Widget, Rect)> result)
    {
        var kids = Placed(owner, arranging: true);
        int cols = ColumnsFor(area.width - padding.horizontal);
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            float x = area.x + padding.left + col * (cellSize.X + cellSpacing.X);
            float y = area.y + padding.top + row * (cellSize.Y + cellSpacing.Y);
            result.Add((kids[i], new Rect(x, y, cellSize.X, cellSize.Y)));
        }
    }
}
