using CornerShop.Data;

namespace CornerShop.Store;

/// <summary>A shelf's answer to a product: does the rack take its category, does the shelf hold that product (or none), is there room.</summary>
public readonly record struct ShelfResponseToItem(bool isRackCategoryMatched, bool isShelfItemTypeMatched, bool isEnoughSpace)
{
    public const string NotEnoughSpace = "Not Enough Space on Shelf";
    public const string ThrowToTrash = "Throw To Trash";
    public const string MustBeSame = "Products Shelf Must be Same ";

    /// <summary>All three answers are yes: the product may go on the shelf.</summary>
    public bool CanPlace => isRackCategoryMatched && isShelfItemTypeMatched && isEnoughSpace;

    /// <summary>
    /// The refusal to show the player for this answer, or null when the product may be placed. A full shelf of the
    /// same product asks to throw the carried box away when that box is already empty.
    /// </summary>
    public string? RefusalText(StorageItemCategory productCategory, bool carriedBoxEmpty)
    {
        if (CanPlace) return null;
        if (!isRackCategoryMatched) return "Place Products to " + RackKinds.Shipped.RackName(productCategory) + " Rack";
        if (!isShelfItemTypeMatched) return MustBeSame;
        return carriedBoxEmpty ? ThrowToTrash : NotEnoughSpace;
    }
}
