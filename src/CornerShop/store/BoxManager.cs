using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The boxes in the shop: rebuilt from the saved game, made for delivered orders and rewards, thrown away singly
/// or in bulk, and gathered in order when the game is saved.
/// </summary>
public sealed class BoxManager : Component, IBoxesSaveSource
{
    public static BoxManager? instance => SceneInstances.Get<BoxManager>();

    /// <summary>The boxes in the world, in creation order (the save order).</summary>
    public readonly List<Box> Boxes = new();
    /// <summary>Box templates, one or more per product (and one per crate kind).</summary>
    public BoxTemplate[] BoxesRef = Array.Empty<BoxTemplate>();
    /// <summary>The crate opened last, kept so a cancelled rack placement can give it back.</summary>
    public Box? lastCrateBox;
    public Transform? tutorialBox;
    public BoxTemplate[] RewardedBox = Array.Empty<BoxTemplate>();
    public Box? temp;
    public int RandomIndex;
    /// <summary>Where delivered boxes are put down, stacked when a point is taken.</summary>
    public Transform[] dropPoints = Array.Empty<Transform>();

    public int liveBoxCount => Boxes.Count;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        dm.OnDataLoad += InstantiateAllBoxes;
        dm.boxesSource = this;
    }

    protected override void OnDestroy()
    {
        var dm = DataManager.Instance;
        if (dm != null)
        {
            dm.OnDataLoad -= InstantiateAllBoxes;
            if (dm.boxesSource == this) dm.boxesSource = null;
        }
        SceneInstances.Release(this);
    }

    /// <summary>Rebuilds every saved box in order; a record whose product has no template is skipped.</summary>
    public void InstantiateAllBoxes()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        foreach (var record in dm.shopData.boxesData)
        {
            var template = TemplateOf(record);
            if (template == null) continue;
            var box = template.Create();
            box.transform.SetPositionAndRotation(record.transformData.GetPos(), Rotation.Euler(record.transformData.GetEulerAngles()));
            box.body.SyncFromTransform();
            Boxes.Add(box);
            box.SetBox(record);
        }
    }

    /// <summary>Makes the box of a delivered order (the order system puts it in place); null when its product has no template.</summary>
    public Transform? InstantiateOrder(BoxDatum boxdata)
    {
        var template = TemplateOf(boxdata);
        if (template == null) return null;
        var box = template.Create();
        Boxes.Add(box);
        box.transform.eulerAngles = boxdata.transformData.GetEulerAngles();
        box.SetBox(boxdata);
        return box.transform;
    }

    /// <summary>
    /// Puts a new box down at the drop point with the lowest pile, on top of the boxes already there, turned as
    /// the drop point is.
    /// </summary>
    public void PlaceAtDropPoint(Box box)
    {
        if (dropPoints.Length == 0) return;
        Transform best = dropPoints[0];
        float bestTop = float.MaxValue;
        foreach (var p in dropPoints)
        {
            float top = PileTop(p.position, box);
            if (top < bestTop - 0.01f) { best = p; bestTop = top; }
        }
        float half = box.boxCollider.size.Y / 2;
        box.transform.SetPositionAndRotation(new Vector3(best.position.X, bestTop + half + 0.01f, best.position.Z), best.rotation);
        box.body.SyncFromTransform();
    }

    /// <summary>Makes the box of a delivered order and puts it on the piles at the drop points.</summary>
    public Box? DeliverToDropPoint(BoxDatum boxdata)
    {
        var t = InstantiateOrder(boxdata);
        var box = t?.GetComponent<Box>();
        if (box != null) PlaceAtDropPoint(box);
        return box;
    }

    /// <summary>The height of the top of the boxes piled on <paramref name="point"/> (its floor height when none is).</summary>
    public float PileTop(Vector3 point, Box except)
    {
        float top = point.Y;
        foreach (var b in Boxes)
        {
            if (b == except || !b.gameObject.activeInHierarchy || b.BoxPicked) continue;
            var bounds = b.boxCollider.bounds;
            if (MathF.Abs(bounds.center.X - point.X) < 0.4f && MathF.Abs(bounds.center.Z - point.Z) < 0.35f)
                top = MathF.Max(top, bounds.max.Y);
        }
        return top;
    }

    /// <summary>Takes a box out of the world.</summary>
    public void DumpBox(Box box)
    {
        Boxes.Remove(box);
        box.gameObject.SetActive(false);
        // A carton thrown away is gone for good: its units go back to the pool and the box itself is destroyed, so
        // a shop that empties boxes all week does not pile up hidden ones. A crate is kept, as an unplaced rack
        // comes back in it.
        if (box.boxData.boxType == BoxType.Crate || box == lastCrateBox) return;
        while (box.items.Count > 0) ItemManager.Instance?.ReturnPooledItem(box.items.Pop());
        GameObject.Destroy(box.gameObject);
    }

    /// <summary>A rack fresh from a crate was not placed: the crate comes back, closed, into the player's hands.</summary>
    public void FurnitureNotSet()
    {
        var crate = lastCrateBox;
        if (crate == null) return;
        crate.gameObject.SetActive(true);
        crate.boxData.isOpened = false;
        if (!Boxes.Contains(crate)) Boxes.Add(crate);
        StoreLinks.SetPlayerObjectPicked(true);
        StoreLinks.SetCurrentInteraction(crate);
        lastCrateBox = null;
    }

    /// <summary>Throws away every empty box that is not held and not a crate; true when any went.</summary>
    public bool DumpAllBoxes()
    {
        var empty = Boxes.Where(b => !b.BoxPicked && b.boxData.itemsQuatity == 0 && !b.boxData.isCrate).ToList();
        foreach (var b in empty) DumpBox(b);
        return empty.Count > 0;
    }

    /// <summary>A reward box: a full box of a randomly drawn reward template, not entered in <see cref="Boxes"/>.</summary>
    public Box? GetFirstLinsceneBox()
    {
        if (RewardedBox.Length == 0) return null;
        RandomIndex = scene.random.Range(0, RewardedBox.Length);
        temp = RewardedBox[RandomIndex].Create();
        temp.SetBox(GetBoxData(temp.boxData.productType));
        temp.SetNotIntrectable();
        return temp;
    }

    /// <summary>A full, closed box record of <paramref name="type"/> from the catalogue.</summary>
    public BoxDatum GetBoxData(ItemType type)
    {
        var item = DataManager.Instance?.GetItemPricingData(type) ?? ItemEconomyDatumRecord.Empty;
        return new BoxDatum
        {
            boxType = item.boxType,
            productType = item.itemType,
            gridType = item.boxGridType,
            racktype = RackType.FruitsSingleRack,
            itemsQuatity = item.packingQuantity,
            isOpened = false,
            isCrate = false,
            xRotation = item.BoxRotation,
            transformData = default,
        };
    }

    public void AppendBoxes(List<BoxDatum> boxesData)
    {
        foreach (var b in Boxes)
        {
            b.SaveTransformData();
            b.boxData.itemsQuatity = b.items.Count;
            boxesData.Add(b.boxData);
        }
    }

    /// <summary>The first template of the record's product.</summary>
    private BoxTemplate? TemplateOf(BoxDatum record)
    {
        foreach (var t in BoxesRef)
            if (t.boxData.productType == record.productType) return t;
        return null;
    }
}
