using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>
/// The price tag on a shelf. Tapping it while aiming at it opens the price panel for the shelf's product.
/// </summary>
public sealed class ItemPricesetter : Component
{
    /// <summary>The shelf this tag belongs to.</summary>
    public ShelfHandler? handler;
    /// <summary>The tag's interaction (aimed at and tapped by the player).</summary>
    public Interaction? Interaction;

    /// <summary>Opens the price panel for the product of this tag's shelf.</summary>
    public void ActivePricePanel()
    {
        var panel = UIManager.instance?.priceSetter;
        if (panel == null || handler == null) return;
        ItemType item = handler.shelfData.itemType;
        if (item == ItemType.None) return;
        panel.GetItemData(item);
        panel.OpenPriceSetPanel(true);
    }
}
