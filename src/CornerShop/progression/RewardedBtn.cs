using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// A world bonus in the shop: a power pack, a cash pack or a product box on a small stand. Walking into it or
/// tapping it opens its offer panel.
/// </summary>
public sealed class RewardedBtn : Component
{
    public WorldPropType PropType;
    public Interaction Interaction = null!;
    /// <summary>The moving part a product box is carried under.</summary>
    public Transform carrier = null!;
    /// <summary>The product box carried (product box bonus only).</summary>
    public Box? CreatedItem;
    public SpawingData? data;

    /// <summary>Takes the kind; a product box bonus without a box takes a full one from the box manager's reserve.</summary>
    public void SetUp(SpawingData _data)
    {
        if (PropType == WorldPropType.ItemBox && CreatedItem == null && BoxManager.instance is { } boxes)
        {
            var box = boxes.GetFirstLinsceneBox();
            if (box != null)
            {
                CreatedItem = box;
                box.transform.SetParent(carrier, worldPositionStays: false);
                box.transform.localPosition = Vector3.Zero;
                box.transform.localRotation = Quaternion.Identity;
                box.transform.localScale = Vector3.One;
                box.gameObject.SetActive(true);
            }
        }
        data = _data;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CharacterController>() == null) return;
        ActiveGetRewardedItem();
    }

    /// <summary>Fills the offer panel with this bonus and shows it.</summary>
    public void ActiveGetRewardedItem()
    {
        var panel = UIManager.instance?.RewardedItemPanel;
        if (panel == null || data == null || !gameObject.activeInHierarchy || panel.isShown) return;
        panel.SetData(this, GetSprite(), GetString(), GetSECONDString());
        panel.ActivePanel(true);
    }

    public Picture? GetSprite() => PropType == WorldPropType.ItemBox && CreatedItem != null
        ? DataManager.Instance?.GetItemPricingData(CreatedItem.boxData.productType).icon
        : data?.Icon;

    public string GetString() => PropType == WorldPropType.ItemBox && CreatedItem != null
        ? "Get  <color=green>" + ItemName() + "</color>"
        : data?.Statement ?? "";

    public string GetSECONDString() => PropType == WorldPropType.ItemBox ? "Box Now!" : data?.SecondStatemant ?? "";

    private string ItemName() => DataManager.Instance?.GetItemPricingData(CreatedItem!.boxData.productType).itemName ?? "";
}
