using CornerShop.Engine;

namespace CornerShop.Shop;

/// <summary>
/// Puts a scroll list back at its start each time it is shown, so a list opened again does not keep the place
/// it was left at. A vertical list keeps its sideways offset, a horizontal one its height.
/// </summary>
public sealed class ContentSlider
{
    /// <summary>The scrolled list.</summary>
    public ScrollView content = null!;
    public float contentStartingX;
    public float contentStartingY;
    /// <summary>The start used instead of the starting coordinate when <see cref="setDefaultPos"/> is set.</summary>
    public float startFromHere;
    /// <summary>The list scrolls vertically.</summary>
    public bool moveInY = true;
    public bool setDefaultPos;

    public ContentSlider(ScrollView view, bool vertical = true)
    {
        content = view;
        moveInY = vertical;
        view.onActiveChanged += active => { if (active) OnEnable(); };
    }

    /// <summary>Resets the scroll position along the list's direction.</summary>
    public void OnEnable()
    {
        var p = content.scrollPosition;
        float start = setDefaultPos ? startFromHere : moveInY ? contentStartingY : contentStartingX;
        content.scrollPosition = moveInY ? p with { Y = start } : p with { X = start };
    }
}
