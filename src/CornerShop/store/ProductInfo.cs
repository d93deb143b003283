using System.Globalization;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The small card that names the product or furniture in the box the player is looking at, with its picture
/// and count. Shown while aiming at a box, hidden otherwise; it pops in with a short animation.
/// </summary>
public sealed class ProductInfo : Component
{
    public const float ShowSeconds = 0.25f;

    public Image productImage = null!;
    public Text productName = null!;
    public Text productCount = null!;
    /// <summary>The card itself.</summary>
    public Widget ProductInfo_ = null!;
    /// <summary>True while the show animation runs; the card cannot be hidden meanwhile.</summary>
    public bool InfoActive;
    public ItemType currentItem = ItemType.None;
    public RackType currentRack = RackType.none;
    /// <summary>Tile colour behind a picture that has no product look (a rack's).</summary>
    public Color pictureBackground = Color.Rgba(255, 255, 255, 30);

    private Vector2 _restPosition;
    private Tween? _show;

    protected override void Awake() => _restPosition = ProductInfo_.anchoredPosition;

    /// <summary>Hides the card and forgets what it showed (on data load).</summary>
    public void Initilze()
    {
        // Stryker disable once Statement : the pop-in only fades and slides the card, which is hidden here, and the next pop-in starts afresh
        _show?.Kill();
        InfoActive = false;
        ProductInfo_.SetActive(false);
        currentItem = ItemType.None;
        currentRack = RackType.none;
    }

    /// <summary>Fills the card for a box (a crate passes its rack, the rack's name and icon and a count of 1).</summary>
    public void SetProductInfo(bool IsRack, RackType rackType, ItemType itemType, Picture? Icon, string NewItemName, int PackingQuantity)
    {
        if (IsRack)
        {
            if (rackType == currentRack)
            {
                Fill(Icon, NewItemName, PackingQuantity);
                currentItem = itemType;
                return;
            }
            itemType = ItemType.None;
        }
        else
        {
            if (itemType == currentItem)
            {
                Fill(Icon, NewItemName, PackingQuantity);
                currentItem = itemType;
                return;
            }
            rackType = RackType.none;
        }
        currentItem = itemType;
        currentRack = rackType;
        Fill(Icon, NewItemName, PackingQuantity);
        if (!InfoActive) ProductInfo_.SetActive(false);
    }

    /// <summary>Shows the card with its pop-in animation.</summary>
    public void ActiveInfo()
    {
        if (ProductInfo_.activeSelf) return;
        ProductInfo_.SetActive(true);
        ProductInfo_.alpha = 0f;
        AnimationStart();
        // Stryker disable once Statement : only Initilze hides the card while it pops in, and it stops the pop-in
        _show?.Kill();
        _show = Tweens.Float(0f, 1f, ShowSeconds, p =>
        {
            ProductInfo_.alpha = FloatMath.Clamp01(p);
            ProductInfo_.anchoredPosition = _restPosition + new Vector2(-40f * (1f - p), 0f);
        }).SetEase(Ease.OutBack).SetUnscaled().OnComplete(AnimationComplete);
    }

    /// <summary>Hides the card unless its show animation is still running.</summary>
    public void DeActiveInfo()
    {
        if (InfoActive) return;
        ProductInfo_.SetActive(false);
    }

    public void AnimationStart() => InfoActive = true;
    public void AnimationComplete() => InfoActive = false;

    private void Fill(Picture? icon, string name, int quantity)
    {
        ProductPicture.Show(productImage, icon, pictureBackground);
        productName.text = name;
        productCount.text = "Count : " + quantity.ToString(CultureInfo.InvariantCulture);
    }
}
