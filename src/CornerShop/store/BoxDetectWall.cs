using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// Carried with the held box: while it touches an inside wall the player may not throw, and the throw icon shows it.
/// Needs a kinematic body on its object to notice the walls.
/// </summary>
public sealed class BoxDetectWall : Component
{
    public static readonly Color Blocked = new(1, 0, 0, 1);
    public static readonly Color Free = new(1, 1, 1, 1);

    public Image? TrowIcon;
    public bool IsPlayerExit = true;

    protected override void Start()
    {
        // The icon is the throw button of the controls, when the scene did not name one.
        TrowIcon ??= CornerShop.UI.UIManager.instance?.gameplayPanel?.ThrowBtn as Image;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!StoreLinks.IsInsideWall(other)) return;
        if (TrowIcon != null) TrowIcon.color = Blocked;
        IsPlayerExit = false;
        StoreLinks.SetAllowToThrow(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!StoreLinks.IsInsideWall(other)) return;
        Clear();
    }

    protected override void OnDisable()
    {
        if (!IsPlayerExit && TrowIcon != null) Clear();
    }

    private void Clear()
    {
        if (TrowIcon != null) TrowIcon.color = Free;
        IsPlayerExit = true;
        StoreLinks.SetAllowToThrow(true);
    }
}
