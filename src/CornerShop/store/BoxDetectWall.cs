using System.Numerics;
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

    /// <summary>How much the volume reaches past each side of the held box.</summary>
    public const float Margin = 0.03f;

    public Image? TrowIcon;
    public bool IsPlayerExit = true;
    /// <summary>The trigger volume; it is fitted round whichever box is held beside it.</summary>
    public BoxCollider? volume;

    protected override void Start()
    {
        // The icon is the throw button of the controls, when the scene did not name one.
        TrowIcon ??= CornerShop.UI.UIManager.instance?.gameplayPanel?.ThrowBtn as Image;
    }

    protected override void OnEnable() => FitToHeldBox();

    protected override void FixedUpdate() => FitToHeldBox();

    /// <summary>
    /// Boxes differ in size and in where they are held: the volume covers the box in the same hands, so a box
    /// reaching into a wall blocks the throw however big it is.
    /// </summary>
    private void FitToHeldBox()
    {
        volume ??= GetComponent<BoxCollider>();
        var hands = transform.parent;
        if (volume == null || hands == null) return;
        foreach (var child in hands.children)
        {
            var box = child.gameObject.activeSelf ? child.GetComponent<Box>() : null;
            if (box == null || !box.BoxPicked || box.boxCollider == null) continue;
            // The box is tilted about its right axis while held: cover the tilted box.
            float tilt = box.boxData.xRotation * Rotation.Deg2Rad;
            var size = box.boxCollider.size;
            var (cos, sin) = (MathF.Abs(MathF.Cos(tilt)), MathF.Abs(MathF.Sin(tilt)));
            var held = new Vector3(size.X, size.Y * cos + size.Z * sin, size.Y * sin + size.Z * cos);
            volume.center = box.posOffset - transform.localPosition;
            volume.size = held + new Vector3(2 * Margin);
            return;
        }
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
