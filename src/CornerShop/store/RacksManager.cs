using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The racks placed in the shop: rebuilt from the saved game, spawned from opened furniture crates, looked up by
/// customers, and gathered in order when the game is saved.
/// </summary>
public sealed class RacksManager : Component, IRacksSaveSource
{
    public static RacksManager? instance => SceneInstances.Get<RacksManager>();

    /// <summary>The placed racks, in creation order (the save order).</summary>
    public readonly List<Rack> racks = new();
    /// <summary>One template per rack kind.</summary>
    public RackTemplate[] rackTemplates = Array.Empty<RackTemplate>();
    /// <summary>Floor areas where racks may not stand; shown only while a rack is carried.</summary>
    public GameObject? NotPlaceAblePts;
    /// <summary>Where new racks are put in the scene.</summary>
    public Transform? rackParent;

    public int liveRackCount => racks.Count;

    protected override void Awake()
    {
        SceneInstances.Set(this);
        NotPlaceAblePts?.SetActive(false);
    }

    protected override void Start()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        dm.OnDataLoad += InstantiateAllRacks;
        dm.racksSource = this;
    }

    protected override void OnDestroy()
    {
        var dm = DataManager.Instance;
        if (dm != null)
        {
            dm.OnDataLoad -= InstantiateAllRacks;
            if (dm.racksSource == this) dm.racksSource = null;
        }
        SceneInstances.Release(this);
    }

    /// <summary>Rebuilds every saved rack, in saved order; a record of a kind with no template is skipped.</summary>
    public void InstantiateAllRacks()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        foreach (var saved in dm.shopData.racksData)
        {
            var template = TemplateOf(saved.type);
            if (template == null) continue;
            var rack = template.Create(rackParent);
            // The rack writes its shelves into the saved record's own array, which the next save reads.
            rack.rackData = saved;
            rack.rackData.shelves ??= Array.Empty<Shelf>();
            // A record with fewer shelves than the rack has (a save from an older build) gets the missing ones as
            // empty shelves, so what is put on them is saved like the rest.
            if (rack.rackData.shelves.Length < rack.shelvesHandlers.Length)
            {
                var all = new Shelf[rack.shelvesHandlers.Length];
                Array.Copy(rack.rackData.shelves, all, rack.rackData.shelves.Length);
                rack.rackData.shelves = all;
            }
            rack.transform.localPosition = saved.transformData.GetPos();
            rack.transform.localRotation = Rotation.Euler(saved.transformData.GetEulerAngles());
            rack.CurrentEulerAngle = rack.transform.localEulerAngles;
            racks.Add(rack);
            rack.SetShelves();
        }
    }

    /// <summary>Makes a rack of <paramref name="type"/> out of an opened crate and gives it to the player to place.</summary>
    public Rack? InstantiateNewRack(RackType type)
    {
        Rack? made = null;
        foreach (var template in rackTemplates)
        {
            if (template.rackData.type != type) continue;
            var rack = template.Create(rackParent);
            racks.Add(rack);
            rack.SetShelves();
            rack.setFirstTime = true;
            var holder = StoreLinks.RackHolder;
            if (holder != null)
            {
                var p = holder.position;
                rack.transform.position = new System.Numerics.Vector3(p.X, Rack.FloorHeight, p.Z);
            }
            rack.CurrentEulerAngle = rack.transform.localEulerAngles;
            StoreLinks.NewRackGetFromBox(rack);
            if (holder != null) rack.EnabletoChangePlace(holder);
            made = rack;
        }
        return made;
    }

    /// <summary>The racks with at least one stocked shelf, in order.</summary>
    public List<Rack> GetRacksWithItems()
    {
        var list = new List<Rack>();
        foreach (var r in racks)
            if (r.shelvesHandlers.Any(s => s.shelfData.ItemQuantity > 0)) list.Add(r);
        return list;
    }

    /// <summary>Shows the new price on every shelf holding <paramref name="itemType"/>.</summary>
    public void UpdateItemDisplayPrice(ItemType itemType, float itemPrice)
    {
        foreach (var r in racks)
            foreach (var s in r.shelvesHandlers)
                if (s.shelfData.itemType == itemType) s.SetShelfItemPrice(itemPrice);
    }

    /// <summary>Shows or hides every rack's overlap volume and the no-place areas.</summary>
    public void IsPlayerPickedRack(bool Value)
    {
        foreach (var r in racks) r.CollisionDectector?.SetActive(Value);
        NotPlaceAblePts?.SetActive(Value);
    }

    public void RemoveRack(Rack rack)
    {
        racks.Remove(rack);
        IsPlayerPickedRack(false);
    }

    public void AppendRacks(List<RackDatum> racksData)
    {
        foreach (var r in racks)
        {
            // A rack just unpacked and still carried has no place of its own yet: it is kept where it is now,
            // rather than at the empty pose of its template, since its crate is already gone.
            if (r.AllowToPicked && r.setFirstTime)
            {
                var p = r.transform.position;
                r.rackData.transformData = TransformData.Of(new System.Numerics.Vector3(p.X, Rack.FloorHeight, p.Z), r.CurrentEulerAngle, System.Numerics.Vector3.One);
            }
            r.SaveTransformData();
            racksData.Add(r.rackData.DeepCopy());
        }
        PutBackUnitsInCustomersHands(racksData, racksData.Count - racks.Count);
    }

    /// <summary>
    /// Customers are not saved, so the products they hold unpaid are written back onto the shelves in the saved
    /// copies (the live shelves and baskets stay as they are). A unit goes back to the shelf it came from; when
    /// that shelf took another product meanwhile or is full, to another shelf with the same product and room,
    /// then to a free shelf of a rack for that kind of product. A unit no saved shelf can take is not saved.
    /// </summary>
    private void PutBackUnitsInCustomersHands(List<RackDatum> racksData, int first)
    {
        foreach (var unit in StoreLinks.UnitsInCustomersHands())
        {
            var type = unit.Item.itemType;
            if (type == ItemType.None) continue;
            var record = DataManager.Instance?.GetItemPricingData(type) ?? ItemEconomyDatumRecord.Empty;
            if (record.itemType == ItemType.None) continue;
            int source = unit.shelf?.rack is { } from ? racks.IndexOf(from) : -1;
            if (source >= 0 && TryPutBack(racksData[first + source], unit.shelf!.shelfIndex, record, allowFree: true)) continue;
            if (PutOnAnyShelf(racksData, first, record, allowFree: false)) continue;
            PutOnAnyShelf(racksData, first, record, allowFree: true);
        }
    }

    private bool PutOnAnyShelf(List<RackDatum> racksData, int first, ItemEconomyDatumRecord record, bool allowFree)
    {
        for (int r = first; r < racksData.Count; r++)
        {
            if (racksData[r].storageType != record.categoryType) continue;
            for (int s = 0; s < racksData[r].shelves.Length; s++)
                if (TryPutBack(racksData[r], s, record, allowFree)) return true;
        }
        return false;
    }

    /// <summary>Adds one unit of <paramref name="record"/>'s product to a saved shelf that holds it with room or, when allowed, is free.</summary>
    internal static bool TryPutBack(RackDatum rack, int shelf, ItemEconomyDatumRecord record, bool allowFree)
    {
        if (shelf < 0 || shelf >= rack.shelves.Length || rack.storageType != record.categoryType) return false;
        ref var saved = ref rack.shelves[shelf];
        bool free = saved.shelfGridType == ShelfGridType.None;
        if (free ? !allowFree : saved.itemType != record.itemType) return false;
        var grid = free ? record.shelfGridType : saved.shelfGridType;
        int capacity = DataManager.Instance?.GetShelfGrid(grid)?.Capacity ?? 0;
        int count = free ? 0 : saved.ItemQuantity;
        if (count >= capacity) return false;
        saved.itemType = record.itemType;
        saved.shelfGridType = grid;
        saved.ItemQuantity = count + 1;
        return true;
    }

    private RackTemplate? TemplateOf(RackType type)
    {
        foreach (var t in rackTemplates)
            if (t.rackData.type == type) return t;
        return null;
    }
}
