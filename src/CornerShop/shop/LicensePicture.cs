using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Shop;

/// <summary>
/// The picture of a licence: a product licence shows its first product's tile, an expansion the room it opens
/// (expansion n opens room n − 1).
/// </summary>
public static class LicensePicture
{
    public static readonly Color RoomColor = Color.Rgba(48, 132, 128);

    public static void Show(Image image, LicenseDatumRecord record, bool isLicense)
    {
        if (isLicense)
        {
            var items = record.items ?? Array.Empty<ItemType>();
            var first = items.Length > 0 ? DataManager.Instance?.GetItemPricingData(items[0]).icon : null;
            ProductPicture.Show(image, first ?? record.icon, UI.UiKit.Accent);
            image.iconScale = 0.22f;
            return;
        }
        image.color = RoomColor;
        image.icon = record.licenseNumber > 0 ? "ROOM " + (record.licenseNumber - 1).ToString(CultureInfo.InvariantCulture) : "SHOP";
        image.iconColor = Color.White;
        image.iconScale = 0.22f;
    }
}
