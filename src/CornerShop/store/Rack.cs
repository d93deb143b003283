using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>
/// A piece of shop furniture with shelves: restores them from the saved game, hands products to customers, keeps
/// the list of those working at it, and goes through the carry cycle (pick up, follow, turn, place or cancel).
/// </summary>
public sealed class Rack : Component
{
    /// <summary>Height of a rack's origin when it stands on the floor.</summary>
    public const float FloorHeight = -0.046f;
    public const float FollowSmoothTime = 0.1f;
    public const float FollowMaxSpeed = 15f;
    public const float TurnSeconds = 0.5f;
    /// <summary>Impulse a placed rack gives a loose box leaning on it, along the rack's forward.</summary>
    public const float BoxPushImpulse = 2f;

    public RackDatum rackData;
    /// <summary>The facts of this rack's kind: shelf layout, reach per level, look.</summary>
    public RackInfo info => RackKinds.Of(rackData.type);
    public Transform[] customerPosition = Array.Empty<Transform>();
    public ShelfHandler[] shelvesHandlers = Array.Empty<ShelfHandler>();
    public bool AllowToPicked;
    public bool PlayerIntrecting;
    public Interaction Interaction = null!;
    public Camera? _Camera;
    public float MaxDistance = 6f;
    public Collider[] colliders = Array.Empty<Collider>();
    public Vector3 StaringPos;
    public Vector3 StaringEulerAngle;
    public Vector3 CurrentEulerAngle;
    public GameObject SimpleMesh = null!;
    public GameObject Tranparentmesh = null!;
    public GameObject CollisionDectector = null!;
    public bool InNotTouchingOtherRack;
    public bool setFirstTime;
    public int customerPointIndex;
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public readonly List<Transform> Custumers = new();
    public GameObject AiCollider = null!;
    public int NewWidth = 4;
    public Transform? RackFollower;
    public Vector3 veloity;
    public Color NotIntrectedd = Color.Rgba(120, 220, 140, 110);
    public Color Intreacted = Color.Rgba(235, 70, 60, 130);

    private Tween? _turn;

    protected override void OnEnable() => _Camera = Camera.main;

    // ---- shelves ----

    public void SetShelves()
    {
        var shelves = rackData.shelves ?? Array.Empty<Shelf>();
        for (int j = 0; j < shelvesHandlers.Length && j < shelves.Length; j++)
            shelvesHandlers[j].SetSHelf(shelves[j]);
    }

    public void UpdateShelfData(Shelf shelfdata, int index)
    {
        if (rackData.shelves == null || index < 0 || index >= rackData.shelves.Length) return;
        rackData.shelves[index].itemType = shelfdata.itemType;
        rackData.shelves[index].shelfGridType = shelfdata.shelfGridType;
        rackData.shelves[index].ItemQuantity = shelfdata.ItemQuantity;
    }

    public void SaveTransformData()
    {
        if (AllowToPicked) return;
        rackData.transformData = TransformData.FromWorld(transform);
    }

    // ---- outline ----

    public void ActiveOutLine(bool UsePrompt, int OutlineWidth)
    {
        Interaction.EnableOutLine(UsePrompt);
        Interaction.UpdateWidth(OutlineWidth == 4 ? NewWidth : OutlineWidth);
    }

    public void DeActiveOutline() => Interaction.DisableOutline();

    public void ChangeColor(bool AllowToThorwItem) =>
        Interaction.ChangeOutlineColor(AllowToThorwItem ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1));

    // ---- customers ----

    /// <summary>The distinct products on the shelves that hold any, in shelf order.</summary>
    public List<ItemType> GetItemypes()
    {
        var list = new List<ItemType>();
        foreach (var s in shelvesHandlers)
            if (s.shelfData.ItemQuantity > 0 && !list.Contains(s.shelfData.itemType)) list.Add(s.shelfData.itemType);
        return list;
    }

    /// <summary>Units of <paramref name="item"/> on all the shelves.</summary>
    public int CountOf(ItemType item)
    {
        int n = 0;
        foreach (var s in shelvesHandlers)
            if (s.shelfData.itemType == item && s.shelfData.ItemQuantity > 0) n += s.shelfData.ItemQuantity;
        return n;
    }

    /// <summary>Takes one unit of <paramref name="item"/> from the first shelf that has it; all zero when none has.</summary>
    public PickUpItem GetItem(ItemType item)
    {
        for (int j = 0; j < shelvesHandlers.Length; j++)
        {
            var s = shelvesHandlers[j];
            if (s.shelfData.itemType != item || s.shelfData.ItemQuantity <= 0) continue;
            var unit = s.RemoveItemFromShelf();
            return new PickUpItem
            {
                Item = unit,
                itemPrice = PriceOf(item),
                shelfIndex = info.ReachOf(j),
                shelf = s,
            };
        }
        return default;
    }

    /// <summary>Takes up to four units of <paramref name="item"/>, each from the first shelf that still has it.</summary>
    public List<PickUpItem> GetItemsList(ItemType item)
    {
        var list = new List<PickUpItem>(4);
        for (int pass = 0; pass < 4; pass++)
        {
            var p = GetItem(item);
            if (!p.isEmpty) list.Add(p);
        }
        return list;
    }

    /// <summary>The next stand point, in turn.</summary>
    public Transform GetRackPoint()
    {
        if (customerPosition.Length == 0) return transform;
        if (customerPointIndex >= customerPosition.Length || customerPointIndex < 0) customerPointIndex = 0;
        var p = customerPosition[customerPointIndex];
        customerPointIndex = (customerPointIndex + 1) % customerPosition.Length;
        return p;
    }

    public void AddCostumer(Transform NewCostumer)
    {
        if (!Custumers.Contains(NewCostumer)) Custumers.Add(NewCostumer);
    }

    public void RemoveCostumer(Transform OldCostumer) => Custumers.Remove(OldCostumer);

    /// <summary>Whether the rack may be picked up now: nobody is working at it and it is not carried.</summary>
    public bool CanBePicked => Custumers.Count == 0 && !AllowToPicked;

    // ---- the carry cycle ----

    /// <summary>The player tapped the rack: within reach and not carried, the player's pick-up fill starts.</summary>
    public void OnTap()
    {
        if (UIManager.instance != null && UIManager.instance.IsPointerOverUIObject()) return;
        if (!PlayerIntrecting) return;
        var cam = _Camera ?? Camera.main;
        float distance = cam == null ? 0f : Vector3.Distance(cam.transform.position, transform.position);
        if (distance < MaxDistance && !AllowToPicked) StoreLinks.ActiveRackFill(this);
    }

    /// <summary>Starts carrying the rack; refused while anyone is working at it.</summary>
    public void EnabletoChangePlace(Transform RackHolder)
    {
        if (Custumers.Count > 0 || AllowToPicked) return;
        StoreLinks.SetPlayerObjectPicked(true);
        foreach (var c in colliders) c.enabled = false;
        foreach (var s in shelvesHandlers) s.DisableCollider();
        DeActiveOutline();
        AllowToPicked = true;
        // A cancelled move puts the rack back exactly where it stood, on the floor: its saved pose says so too.
        StaringPos = transform.position;
        StaringEulerAngle = CurrentEulerAngle = transform.localEulerAngles;
        ShowLook(transparent: true);
        RacksManager.instance?.IsPlayerPickedRack(true);
        RackFollower = RackHolder;
    }

    public void Rotate90Degree(bool IsRight)
    {
        CurrentEulerAngle.Y += IsRight ? 90f : -90f;
        _turn?.Kill();
        _turn = transform.RotateTo(Rotation.Euler(CurrentEulerAngle), TurnSeconds);
    }

    /// <summary>Puts the carried rack down where it is; refused while it touches another rack or a wall.</summary>
    public void PlaceNow()
    {
        if (!AllowToPicked || InNotTouchingOtherRack) return;
        AllowToPicked = false;
        StoreLinks.SetPlayerObjectPicked(false);
        FinishTurn();
        var p = transform.position;
        transform.position = new Vector3(p.X, FloorHeight, p.Z);
        foreach (var c in colliders) c.enabled = true;
        foreach (var s in shelvesHandlers) s.EnableCollider();
        ShowLook(transparent: false);
        setFirstTime = false;
        RacksManager.instance?.IsPlayerPickedRack(false);
        StoreLinks.ScanPath();
        RackFollower = null;
        veloity = Vector3.Zero;
        SaveTransformData();
        AiCollider.SetLayerRecursively(StoreLayers.Obstacle);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.RackPlaced, HapticType.Light);
    }

    /// <summary>Puts the rack back where it was picked up; a rack fresh from a crate goes back into its crate.</summary>
    public void CancelPlacement()
    {
        if (!AllowToPicked) return;
        AllowToPicked = false;
        StoreLinks.SetPlayerObjectPicked(false);
        _turn?.Kill();
        _turn = null;
        transform.SetPositionAndRotation(StaringPos, Rotation.Euler(StaringEulerAngle));
        CurrentEulerAngle = StaringEulerAngle;
        foreach (var c in colliders) c.enabled = true;
        foreach (var s in shelvesHandlers) s.EnableCollider();
        ShowLook(transparent: false);
        RacksManager.instance?.IsPlayerPickedRack(false);
        if (setFirstTime)
        {
            RacksManager.instance?.racks.Remove(this);
            BoxManager.instance?.FurnitureNotSet();
            gameObject.SetActive(false);
        }
        RackFollower = null;
        veloity = Vector3.Zero;
        AiCollider.SetLayerRecursively(StoreLayers.Obstacle);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.RackPlaced, HapticType.Light);
    }

    /// <summary>Tints the see-through look: blocked (true) or free to place (false).</summary>
    public void IsAllowToPlace(bool Value)
    {
        InNotTouchingOtherRack = Value;
        var tint = Value ? Intreacted : NotIntrectedd;
        foreach (var r in renderers) r.color = tint;
    }

    public void AllowToIntreact(bool Value) => PlayerIntrecting = Value;

    public void SetRackParent(Transform t) => RackFollower = t;

    // ---- per frame ----

    protected override void Update()
    {
        if (RackFollower == null) return;
        var a = RackFollower.position;
        var target = new Vector3(a.X, FloorHeight, a.Z);
        transform.position = FollowStep(transform.position, target, ref veloity, Time.deltaTime);
    }

    /// <summary>One step of the critically damped follow towards <paramref name="target"/>, no faster than the rack's top speed.</summary>
    public static Vector3 FollowStep(Vector3 current, Vector3 target, ref Vector3 velocity, float dt)
    {
        // Limit how far the target may be, so the step never exceeds the top speed over the smoothing time.
        float maxChange = FollowMaxSpeed * FollowSmoothTime;
        var change = current - target;
        // Stryker disable once Equality : at exactly the limit the shortened target is the target itself
        if (change.Length() > maxChange) target = current - Vector3.Normalize(change) * maxChange;
        return FloatMath.SmoothDamp(current, target, ref velocity, FollowSmoothTime, dt);
    }

    /// <summary>A loose box leaning on a placed rack is pushed away along the rack's forward.</summary>
    protected override void OnCollisionStay(Collision collision)
    {
        var body = collision.rigidbody;
        if (body == null || body.isKinematic) return;
        if (body.GetComponent<Box>() == null) return;
        body.AddForce(transform.forward * BoxPushImpulse, ForceMode.Impulse);
    }

    private void FinishTurn()
    {
        if (_turn == null) return;
        _turn.Kill();
        _turn = null;
        transform.rotation = Rotation.Euler(CurrentEulerAngle);
    }

    private void ShowLook(bool transparent)
    {
        SimpleMesh.SetActive(!transparent);
        Tranparentmesh.SetActive(transparent);
        if (transparent) IsAllowToPlace(InNotTouchingOtherRack);
    }

    private float PriceOf(ItemType item)
    {
        var dm = DataManager.Instance;
        if (dm == null) return 0f;
        float sale = dm.shopData.GetUserItemPricingData(item).salePrice;
        return sale == -1f || sale < 0f ? dm.GetItemPricingData(item).unitPrice : sale;
    }
}
