using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// Keeps the product objects: one pool of idle units per product. Units are handed out when boxes are filled or
/// shelves restored and come back when they have been sold; none is ever destroyed, and a new one is made only when
/// its product's pool is empty. One per scene, <see cref="Instance"/>.
/// </summary>
public sealed class ItemManager : Component
{
    public static ItemManager? Instance => SceneInstances.Get<ItemManager>();

    /// <summary>The idle units, indexed by the numeric value of <see cref="ItemType"/>.</summary>
    public pooledItemList[] pooledItems = Array.Empty<pooledItemList>();

    /// <summary>The number of product objects made so far, all pools together.</summary>
    public int createdCount { get; private set; }

    protected override void Awake()
    {
        SceneInstances.Set(this);
        EnsurePools();
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>A unit of <paramref name="type"/>, shown and ready to be placed, with slot number 0.</summary>
    public PooledItem GetPooledItem(ItemType type)
    {
        var list = PoolOf(type);
        if (list.items.Count == 0) list.items.Add(Create(type));
        var item = list.items[0];
        var obj = item.itemTransform!.gameObject;
        ItemPoolHooks.HideThrower(item.itemTransform);
        obj.SetActive(true);
        list.items.RemoveAt(0);
        return new PooledItem(item.itemType, 0, item.itemTransform, item.defScale);
    }

    /// <summary>Takes a unit back: hidden, detached, idle in its product's pool.</summary>
    public void ReturnPooledItem(PooledItem item)
    {
        if (item.itemTransform == null) return;
        var list = PoolOf(item.itemType);
        foreach (var idle in list.items)
            if (idle.itemTransform == item.itemTransform) return;
        list.items.Add(item);
        item.itemTransform.gameObject.SetActive(false);
        item.itemTransform.SetParent(null);
        ItemPoolHooks.HideThrower(item.itemTransform);
    }

    private void EnsurePools()
    {
        int size = 0;
        foreach (int v in Enum.GetValues<ItemType>().Select(t => (int)t)) size = Math.Max(size, v + 1);
        if (pooledItems.Length >= size) return;
        var grown = new pooledItemList[size];
        for (int i = 0; i < size; i++) grown[i] = i < pooledItems.Length && pooledItems[i] != null ? pooledItems[i] : new pooledItemList();
        pooledItems = grown;
    }

    private pooledItemList PoolOf(ItemType type)
    {
        int i = (int)type;
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(type), type, "Not a product.");
        if (i >= pooledItems.Length) EnsurePools();
        return pooledItems[i] ??= new pooledItemList();
    }

    private PooledItem Create(ItemType type)
    {
        var record = DataManager.Instance?.GetItemPricingData(type) ?? ItemEconomyDatumRecord.Empty;
        var obj = ProductModels.Build(type, record.itemTrans);
        createdCount++;
        return new PooledItem(type, 0, obj.transform, obj.transform.localScale);
    }
}
