namespace CornerShop.Store;

/// <summary>
/// A product handed from a rack to a customer: the unit, which reach the customer plays (0 to 3) and the price it
/// will pay. The all-zero value (no unit object) means the rack had none of that product.
/// </summary>
public struct PickUpItem
{
    public PooledItem Item;
    public int shelfIndex;
    public float itemPrice;
    /// <summary>The shelf the unit was taken from; null for a unit that came from no shelf.</summary>
    public ShelfHandler? shelf;

    public readonly bool isEmpty => Item.itemTransform == null;
}
