using System.Numerics;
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
    /// <summary>Size of the aimable area around the tag, metres.</summary>
    public static readonly Vector3 TagSize = new(0.2f, 0.075f, 0.02f);

    /// <summary>The shelf this tag belongs to.</summary>
    public ShelfHandler? handler;
    /// <summary>The tag's interaction (aimed at and tapped by the player).</summary>
    public Interaction? Interaction;

    /// <summary>
    /// Makes a shelf's price tag object (<see cref="ShelfHandler.PriceHolder"/>) aimable and tappable: a collider on the
    /// interactable layer, an interaction of the price-setter kind, and this component bound to it.
    /// </summary>
    public static ItemPricesetter? Attach(ShelfHandler shelf)
    {
        var tag = shelf.PriceHolder;
        if (tag == null) return null;
        if (tag.GetComponent<ItemPricesetter>() is { } existing) return existing;
        var collider = tag.AddComponent<BoxCollider>();
        collider.size = TagSize;
        collider.isTrigger = true; // aimed at, never bumped into
        var interaction = tag.AddComponent<Interaction>(i => i.interactionType = InteractionType.PriceSetter);
        var setter = tag.AddComponent<ItemPricesetter>(p =>
        {
            p.handler = shelf;
            p.Interaction = interaction;
        });
        interaction.OnInteractWithObjects += setter.ActivePricePanel;
        tag.SetLayerRecursively(Interaction.InteractableLayer);
        return setter;
    }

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
