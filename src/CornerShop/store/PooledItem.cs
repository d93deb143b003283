using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The handle of one product unit in the world: its product, the slot number its holder gave it, its object and the
/// object's scale when it was made. An empty handle has no object.
/// </summary>
public struct PooledItem
{
    public ItemType itemType;
    public int itemIndex;
    public Transform? itemTransform;
    public Vector3 defScale;

    public PooledItem(ItemType itemType, int itemIndex, Transform? itemTransform, Vector3 defScale)
    {
        this.itemType = itemType;
        this.itemIndex = itemIndex;
        this.itemTransform = itemTransform;
        this.defScale = defScale;
    }

    public bool isEmpty => itemTransform == null;

    public override string ToString() => $"{itemType} #{itemIndex}{(isEmpty ? " (empty)" : "")}";
}

/// <summary>The idle units of one product.</summary>
public sealed class pooledItemList
{
    public List<PooledItem> items = new();
}

/// <summary>Marks the object that holds the item pool.</summary>
public sealed class PoolingManager : Component
{
}
