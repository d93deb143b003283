using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// One shelf of a rack: a stack of product units of a single product, laid out on a slot grid chosen by that
/// product. Answers whether a product may go on it, takes units on and off, and keeps the rack's saved record of
/// the shelf and its price tag in step.
/// </summary>
public sealed class ShelfHandler : Component
{
    public int shelfIndex;
    public Shelf shelfData;
    public Rack rack = null!;
    public ShelfGrid? shelfGrid;
    public ItemEconomyDatumRecord itemData = ItemEconomyDatumRecord.Empty;
    public TextLabel? priceTagText;
    /// <summary>The units on the shelf; the top is the unit in the highest filled slot.</summary>
    public readonly Stack<PooledItem> items = new();
    /// <summary>The anchor the slot grid is built under.</summary>
    public Transform GridHolder = null!;
    /// <summary>The price tag object; shown exactly when the shelf holds a product.</summary>
    public ItemPricesetter? PriceHolder;
    /// <summary>The collider the player aims at.</summary>
    public Collider? shelfCollider;

    /// <summary>Raised with every notice to the staff manager that this shelf is low (fewer than three units) or empty.</summary>
    public event Action<ShelfHandler>? lowStockNoticed;

    public int capacity => shelfGrid?.Capacity ?? 0;

    // ---- restoring ----

    /// <summary>Restores the shelf from a saved record: its grid, its price tag and its units in slot order.</summary>
    public void SetSHelf(Shelf shelfdata)
    {
        ReturnUnits();
        shelfData = shelfdata;
        if (shelfData.shelfGridType != ShelfGridType.None)
        {
            itemData = Catalogue(shelfData.itemType);
            MakeGrid(shelfData.shelfGridType);
            SetShelfItemPrice(SalePrice(shelfData.itemType));
            int count = Math.Min(shelfData.ItemQuantity, capacity);
            for (int i = 0; i < count; i++)
            {
                var unit = ItemManager.Instance!.GetPooledItem(shelfData.itemType);
                unit.itemIndex = i;
                items.Push(unit);
                Attach(unit, i);
            }
        }
        // The record counts what stands on the shelf: never more than its slots, none on a free shelf.
        if (shelfData.ItemQuantity != items.Count)
        {
            shelfData.ItemQuantity = items.Count;
            if (rack != null) ShelfDataModified();
        }
        ShowPrice();
    }

    // ---- answers ----

    /// <summary>Whether a product of <paramref name="type"/> may go on this shelf. An empty shelf is released for any product of the rack's category.</summary>
    public ShelfResponseToItem GetShelfResponse(ItemType type)
    {
        var record = Catalogue(type);
        ShelfResponseToItem answer;
        if (record.categoryType != rack.rackData.storageType || record.itemType == ItemType.None)
            answer = new ShelfResponseToItem(false, false, false);
        else if (shelfData.shelfGridType == ShelfGridType.None)
            answer = new ShelfResponseToItem(true, true, true);
        else
            answer = new ShelfResponseToItem(true, type == shelfData.itemType, items.Count < capacity);

        if (items.Count == 0) Release();
        return answer;
    }

    // ---- adding and removing ----

    /// <summary>Puts one unit on the shelf and returns the slot it must move to, or null when refused.</summary>
    public Transform? AddItemToShelf(PooledItem itemAdd)
    {
        try
        {
            var record = Catalogue(itemAdd.itemType);
            if (record.itemType == ItemType.None || record.categoryType != rack.rackData.storageType) return null;
            if (shelfData.shelfGridType == ShelfGridType.None)
            {
                itemData = record;
                shelfData.shelfGridType = record.shelfGridType;
                shelfData.itemType = itemAdd.itemType;
                MakeGrid(record.shelfGridType);
                SetShelfItemPrice(SalePrice(itemAdd.itemType));
            }
            else if (itemAdd.itemType != shelfData.itemType || items.Count >= capacity)
            {
                return null;
            }
            if (items.Count >= capacity) return null; // a layout with no slots
            items.Push(itemAdd);
            shelfData.ItemQuantity = items.Count;
            ShelfDataModified();
            return shelfGrid!.slots[items.Count - 1];
        }
        finally
        {
            ShowPrice();
        }
    }

    /// <summary>Puts back a unit the player just took from this shelf and could not put in the carried box.</summary>
    public void AddItemBackException(PooledItem itemAdd)
    {
        if (shelfGrid == null || itemAdd.itemType != shelfData.itemType || items.Count >= capacity) return;
        if (shelfData.shelfGridType == ShelfGridType.None) shelfData.shelfGridType = itemData.shelfGridType;
        items.Push(itemAdd);
        shelfData.ItemQuantity = items.Count;
        ShelfDataModified();
        Attach(itemAdd, items.Count - 1);
        itemAdd.itemTransform?.gameObject.SetLayerRecursively(0);
        ShowPrice();
    }

    /// <summary>Takes the top unit off; an empty handle when the shelf is empty. The unit stays where it is.</summary>
    public PooledItem RemoveItemFromShelf()
    {
        if (items.Count == 0)
        {
            shelfData.shelfGridType = ShelfGridType.None;
            HidePrice();
            NoticeLowStock();
            ShelfDataModified();
            return default;
        }
        var unit = items.Pop();
        shelfData.ItemQuantity = items.Count;
        if (items.Count == 0) shelfData.shelfGridType = ShelfGridType.None;
        if (items.Count < 3) NoticeLowStock();
        ShelfDataModified();
        ShowPrice();
        return unit;
    }

    /// <summary>The top unit's object, or null when the shelf is empty.</summary>
    public Transform? checkitemfromShelf() => items.Count == 0 ? null : items.Peek().itemTransform;

    // ---- price tag ----

    /// <summary>Shows <paramref name="price"/> on the tag; −1 (no price set) shows the catalogue unit price.</summary>
    public void SetShelfItemPrice(float price)
    {
        if (price == -1f || price < 0f) price = itemData.itemType != ItemType.None ? itemData.unitPrice : Catalogue(shelfData.itemType).unitPrice;
        if (priceTagText != null) priceTagText.text = Extension.ToMoneyText(price);
    }


    // ---- saved record ----

    public void ShelfDataModified() => rack.UpdateShelfData(shelfData, shelfIndex);

    // ---- while the rack is carried ----

    public void DisableCollider()
    {
        if (shelfCollider != null) shelfCollider.enabled = false;
        GridHolder.gameObject.SetActive(false);
        PriceHolder?.gameObject.SetActive(false);
    }

    public void EnableCollider()
    {
        if (shelfCollider != null) shelfCollider.enabled = true;
        GridHolder.gameObject.SetActive(true);
        ShowPrice();
    }

    // ---- helpers ----

    private void NoticeLowStock()
    {
        StoreLinks.AddEmptyShelf(this);
        lowStockNoticed?.Invoke(this);
    }

    private void Release()
    {
        shelfData.shelfGridType = ShelfGridType.None;
        HidePrice();
        ShelfDataModified();
    }

    private void MakeGrid(ShelfGridType type)
    {
        // The old grid goes only once nothing hangs under it: a unit just taken off may still sit in its slot
        // until whoever took it moves it away.
        if (shelfGrid != null && shelfGrid.slots.All(slot => slot.childCount == 0)) GameObject.Destroy(shelfGrid.gameObject);
        var template = DataManager.Instance?.GetShelfGrid(type);
        shelfGrid = ShelfGrid.Create(template?.gridData ?? new ShelfGridData { storageGridType = type, points = Array.Empty<Vector3>() }, GridHolder);
    }

    private void Attach(PooledItem unit, int slot)
    {
        if (unit.itemTransform == null || shelfGrid == null) return;
        unit.itemTransform.SetParent(shelfGrid.slots[slot], false);
        unit.itemTransform.localPosition = Vector3.Zero;
        unit.itemTransform.localRotation = Quaternion.Identity;
    }

    /// <summary>Gives the units back to the pool before the shelf is rebuilt from a record.</summary>
    private void ReturnUnits()
    {
        while (items.Count > 0)
        {
            var unit = items.Pop();
            if (ItemManager.Instance != null && unit.itemTransform != null) ItemManager.Instance.ReturnPooledItem(unit);
        }
    }

    private void ShowPrice() => PriceHolder?.gameObject.SetActive(items.Count > 0 && GridHolder.gameObject.activeSelf);

    private void HidePrice() => PriceHolder?.gameObject.SetActive(false);

    private static ItemEconomyDatumRecord Catalogue(ItemType type) =>
        DataManager.Instance?.GetItemPricingData(type) ?? ItemEconomyDatumRecord.Empty;

    private static float SalePrice(ItemType type) =>
        DataManager.Instance?.shopData.GetUserItemPricingData(type).salePrice ?? -1f;
}
