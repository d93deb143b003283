using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The racks placed in the shop: rebuilt from the saved game, spawned from opened furniture crates, looked up by
/// customers, and gathered in order when the game is saved.
/// </summary>
public sealed class RacksManager : Component, IRacksSaveSource
{
    public static RacksManager? instance { get; private set; }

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
        instance = this;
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
        if (instance == this) instance = null;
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
    }

    private RackTemplate? TemplateOf(RackType type)
    {
        foreach (var t in rackTemplates)
            if (t.rackData.type == type) return t;
        return null;
    }
}
