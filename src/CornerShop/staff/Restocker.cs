using System.Collections;
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Staff;

/// <summary>
/// The hired restocker: waits at the drop point by the delivery area, finds shelves that are empty or low, fetches
/// a delivered box of a product that suits one, carries it to the rack, puts the products on the shelf one by one,
/// takes what is left to another suitable shelf, and finally throws the empty box into the trash or puts a part-used
/// box back down at the drop point. It works until the closing hour and comes back each day while hired.
/// <para>A box lying in the drop area is reached by a straight walk; a box farther from the drop point than
/// <see cref="straightWalkRange"/> (thrown somewhere else in the shop) is fetched along a path, and every way back
/// from a box to the drop point is a path walk, so a box anywhere on the walkable floor is brought back.</para>
/// </summary>
public sealed class Restocker : Component
{
    public const float FidgetSeconds = 8f;
    public const float PickSeconds = 0.7f;
    public const float CarryBlendSeconds = 0.6f;
    public const float PlaceInterval = 0.1f;
    public const float PlaceSeconds = 0.7f;
    /// <summary>Shelves holding fewer products than this are low.</summary>
    public const int LowStock = 3;

    // ---- scene references ----
    public Transform? targetPos;
    /// <summary>The carry point in its hands.</summary>
    public Transform pickUpTransform = null!;
    public NavAgent aipath = null!;
    public Animator animator = null!;
    public GameObject[] skins = Array.Empty<GameObject>();
    public Rigidbody? rb;
    public float moveSpeed = 1.6f;
    public float emptyCheckTimer = 5f;
    /// <summary>Boxes farther than this from the drop point are fetched along a path.</summary>
    public float straightWalkRange = 3f;

    // ---- state ----
    public bool onduty;
    public bool sleep;
    public bool goingForSleep;
    public bool dutyCompleted;
    public RestockerAnimationState currentState;
    public AiRestockerAction currAction;
    public CustomerPoints cashierPoints;
    public float time;
    public float t;
    public RacksManager? racksManager;
    public BoxManager? boxManager;
    public ShelfHandler? currshelf;
    public Box? currBox;
    public readonly List<ShelfHandler> emptyShelves = new();
    public bool reached, boxPicked, rackReached, throwingBox, moveTowardsBox, moveBackToStore, isIdle;
    public Vector3 boxDir;

    /// <summary>Boxes this restocker has put away into the trash, and products it has put on shelves (for the day's figures).</summary>
    public int boxesDumped, itemsPlaced;

    /// <summary>Seconds without moving on a walk after which the restocker tries another way.</summary>
    public const float StuckSeconds = 2f;
    /// <summary>Boxes it could not walk up to today (thrown out of reach); passed over until the next day.</summary>
    public readonly HashSet<Box> unreachable = new();
    private Vector3 _lastPos;
    private float _stuckTime;
    private int _stuckTries;

    private static AI_Manager? manager => AI_Manager.instance;
    private int closingHour => UIManager.instance?.Timesystem?.shopClosingHour ?? 20;

    public bool IsAtTarget() => targetPos != null && NavAgent.IsAtTarget(transform.position, targetPos.position);

    // ---- starting ----

    /// <summary>Starts (or brings back) the restocker: it walks to the drop point to take up work.</summary>
    public void InitializeRestocker()
    {
        for (int i = 0; i < skins.Length; i++) skins[i].SetActive(i == 0);
        isIdle = false;
        sleep = false;
        goingForSleep = false;
        dutyCompleted = false;
        unreachable.Clear();
        boxPicked = rackReached = throwingBox = moveTowardsBox = moveBackToStore = false;
        currBox = null;
        currshelf = null;
        gameObject.SetActive(true);
        SetVisible(true);
        aipath.canMove = true;
        aipath.autoRepath = true;
        currAction = AiRestockerAction.GoingToStandSpot;
        if (rb != null) rb.isKinematic = false;
        SetAnimationState(RestockerAnimationState.Walk);
        HeadFor(manager?.restockerDropPoint);
        StartCoroutine(ResetPath());
    }

    private IEnumerator ResetPath()
    {
        yield return new WaitForSeconds(StaffMotion.PathResetSeconds);
        aipath.autoRepath = false;
    }

    private void HeadFor(Transform? point)
    {
        targetPos = point;
        if (point != null) StaffMotion.Head(aipath, point);
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = scene.clock.deltaTime;
        if (!sleep)
        {
            reached = IsAtTarget();
            if (reached) ActOnArrival();
        }
        if (sleep) return;
        WatchStuck(dt);
        if (!onduty) return;

        var data = DataManager.Instance;
        if (data != null && data.shopData.dayStats.hours >= closingHour)
        {
            dutyCompleted = true;
            if (currAction == AiRestockerAction.Idle)
            {
                ExitShop(true);
                return;
            }
        }

        if (moveTowardsBox && currBox != null)
        {
            if (currBox.BoxPicked && !currBox.pickedByAI)
            {
                moveTowardsBox = false;
                StartFilling();
                return;
            }
            var to = currBox.transform.position - transform.position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-10f)
            {
                var want = Rotation.Euler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
                transform.rotation = Quaternion.Slerp(transform.rotation, want, FloatMath.Clamp01(5f * moveSpeed * dt));
            }
            // Aimed afresh every frame: a box that settles or is knocked aside while it walks is still met, where a
            // direction fixed at the start would walk past it and on out of the shop.
            float dist = to.Length();
            boxDir = dist < 0.00001f ? Vector3.Zero : to / dist;
            transform.position += boxDir * MathF.Min(moveSpeed * dt, dist);
        }
        else if (currAction == AiRestockerAction.GoingToBox && currBox is { BoxPicked: true, pickedByAI: false })
        {
            StartFilling();
            return;
        }

        if (currAction == AiRestockerAction.GoingToRack && currshelf != null && currshelf.rack.AllowToPicked && currBox != null && !rackReached)
            LetGoOfBox();

        if (isIdle)
        {
            t += dt;
            if (t >= FidgetSeconds)
            {
                t = 0f;
                animator.SetInteger("Stretch", 0);
                SetAnimationState(RestockerAnimationState.NecKStretch);
            }
            time += dt;
            if (time >= emptyCheckTimer)
            {
                time = 0f;
                if (emptyShelves.Count == 0) CheckEmptyData();
                else StartFilling();
            }
        }
    }

    /// <summary>
    /// A walk that makes no progress: a box out of reach is passed over for the day; any other walk searches its
    /// path again, and after three tries the restocker is put at its destination rather than standing there for good.
    /// </summary>
    private void WatchStuck(float dt)
    {
        var p = transform.position;
        bool walking = aipath.canMove && targetPos != null && !reached && !goingForSleep ||
                       aipath.canMove && goingForSleep && !reached;
        if (!walking || Vector3.DistanceSquared(p, _lastPos) > 1e-4f)
        {
            _lastPos = p;
            _stuckTime = 0f;
            if (!walking) _stuckTries = 0;
            return;
        }
        _stuckTime += dt;
        if (_stuckTime <= StuckSeconds) return;
        _stuckTime = 0f;
        if (currAction == AiRestockerAction.GoingToBox && currBox != null && !boxPicked)
        {
            unreachable.Add(currBox);
            StartFilling();
            return;
        }
        if (++_stuckTries < 3)
        {
            if (targetPos != null) StaffMotion.Head(aipath, targetPos);
            return;
        }
        _stuckTries = 0;
        if (targetPos != null) aipath.Teleport(new Vector3(targetPos.position.X, transform.position.Y, targetPos.position.Z));
    }

    private void ActOnArrival()
    {
        switch (currAction)
        {
            case AiRestockerAction.GoingToBox:
                if (currBox != null && currBox.gameObject.activeInHierarchy && !currBox.pickedByAI)
                {
                    moveTowardsBox = false;
                    if (currBox.BoxPicked) StartFilling();
                    else
                    {
                        boxPicked = true;
                        PickBox();
                    }
                }
                break;
            case AiRestockerAction.GoingToStandSpot:
                ReachedStandingDestination();
                break;
            case AiRestockerAction.GoingtoStore when moveBackToStore:
                moveBackToStore = false;
                if (currBox is { BoxPicked: true }) ReachedStoreEntryAfterPicking();
                else StandIdle();
                break;
            case AiRestockerAction.GoingToRack when !rackReached:
                rackReached = true;
                StartCoroutine(PlaceItemsOnSHelf());
                break;
            case AiRestockerAction.DroppingBox when !throwingBox:
                throwingBox = true;
                DropBox();
                break;
            case AiRestockerAction.DumpingBox when !throwingBox:
                throwingBox = true;
                DumpBox();
                break;
            case AiRestockerAction.BoxDropped:
                CheckingStatus();
                break;
            case AiRestockerAction.Idle when !isIdle:
                isIdle = true;
                IdleReached();
                break;
            case AiRestockerAction.DayEnded or AiRestockerAction.DutyEnded or AiRestockerAction.Rejected when goingForSleep:
                sleep = true;
                goingForSleep = false;
                aipath.canMove = false;
                aipath.Teleport(manager?.defaultHidePos ?? new Vector3(0f, -20f, 0f));
                SetAnimationState(RestockerAnimationState.Idle);
                SetVisible(false);
                break;
        }
    }

    // ---- taking up work ----

    public void ReachedStandingDestination()
    {
        aipath.canMove = false;
        currAction = AiRestockerAction.OnDuty;
        onduty = true;
        racksManager = RacksManager.instance;
        boxManager = BoxManager.instance;
        var drop = targetPos?.position ?? transform.position;
        StaffMotion.SlideTo(transform, drop, () => transform.rotation = Quaternion.Identity);
        CheckEmptyData();
    }

    /// <summary>
    /// Lists every shelf that has no product assigned or holds fewer than three, rack by rack. A shelf already
    /// listed is not listed again: the list is kept from day to day, and repeats would only grow it.
    /// </summary>
    public void CheckEmptyData()
    {
        if (racksManager != null)
            foreach (var rack in racksManager.racks)
                foreach (var shelf in rack.shelvesHandlers)
                    if (IsLow(shelf) && !emptyShelves.Contains(shelf)) emptyShelves.Add(shelf);
        StartFilling();
    }

    /// <summary>A shelf needs stock: nothing assigned, or a slot grid holding fewer than three products.</summary>
    public static bool IsLow(ShelfHandler shelf) =>
        shelf.shelfData.shelfGridType == ShelfGridType.None || (shelf.shelfGrid != null && shelf.items.Count < LowStock);

    /// <summary>Chooses the shelf to fill and the box to fill it from, or idles when nothing fits.</summary>
    public void StartFilling()
    {
        currshelf = null;
        currBox = null;
        moveTowardsBox = false;
        emptyShelves.RemoveAll(s => s.isDestroyed || s.rack == null || s.rack.isDestroyed);
        var boxes = new List<Box>(boxManager?.Boxes ?? new List<Box>());
        scene.random.Shuffle(boxes);

        foreach (var shelf in emptyShelves)
        {
            foreach (var box in boxes)
            {
                if (unreachable.Contains(box) || !Suits(shelf, box)) continue;
                currshelf = shelf;
                currBox = box;
                break;
            }
        }
        if (currshelf == null || currBox == null)
        {
            currshelf = null;
            currBox = null;
            StandIdle();
            return;
        }

        isIdle = false;
        currAction = AiRestockerAction.GoingToBox;
        SetAnimationState(RestockerAnimationState.Walk);
        targetPos = currBox.transform;
        var drop = manager?.restockerDropPoint?.position ?? transform.position;
        if (Horizontal(currBox.transform.position - drop).Length() <= straightWalkRange)
        {
            // In the drop area: a straight walk, with the agent's own mover off.
            moveTowardsBox = true;
            var d = Horizontal(currBox.transform.position - transform.position);
            boxDir = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            aipath.canMove = false;
        }
        else
        {
            moveTowardsBox = false;
            aipath.canMove = true;
            aipath.destination = currBox.transform.position;
            aipath.SearchPath();
        }
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Whether <paramref name="box"/> may fill <paramref name="shelf"/>.</summary>
    public static bool Suits(ShelfHandler shelf, Box box)
    {
        if (box.isDestroyed || box.boxData.boxType == BoxType.Crate || box.BoxPicked || box.pickedByAI) return false;
        if (!box.gameObject.activeInHierarchy || box.GetQuantity() <= 0) return false;
        var product = box.boxData.productType;
        if (shelf.shelfData.shelfGridType != ShelfGridType.None && shelf.shelfData.itemType != product) return false;
        if (shelf.rack.AllowToPicked) return false;
        var record = DataManager.Instance?.GetItemPricingData(product) ?? ItemEconomyDatumRecord.Empty;
        return record.itemType != ItemType.None && shelf.rack.rackData.storageType == record.categoryType;
    }

    // ---- the box ----

    public void PickBox()
    {
        var box = currBox;
        if (box == null) return;
        box.Interaction.AllowToInteract = false;
        box.Interaction.DisableOutline();
        box.boxCollider.enabled = false;
        box.BoxPicked = true;
        box.pickedByAI = true;
        box.body.isKinematic = true;
        if (rb != null) rb.isKinematic = true;
        aipath.canMove = false;
        SetAnimationState(RestockerAnimationState.Idle);
        BlendCarry(0f, 1f);
        box.gameObject.SetLayerRecursively(StoreLayers.Held);
        box.transform.SetParent(pickUpTransform, worldPositionStays: true);
        Extras.BezierMove(box.transform, null, box.rackBoyPosOffset, Vector3.Zero, PickSeconds, 0f, onComplete: () =>
        {
            if (currBox != box) return;
            currAction = AiRestockerAction.GoingtoStore;
            SetAnimationState(RestockerAnimationState.Walk);
            box.boxCollider.enabled = false;
            box.body.isKinematic = true;
            if (rb != null) rb.isKinematic = false;
            moveBackToStore = true;
            // Back to the drop point along a path, wherever the box lay.
            HeadFor(manager?.restockerDropPoint);
        }, localMove: true, height: 0.5f, RotateOnStart: true);
        MoveFallback(box.transform, box.rackBoyPosOffset);
    }

    /// <summary>Without the motion service (a bare test scene) the box is put straight at its carry offset.</summary>
    private static void MoveFallback(Transform box, Vector3 local)
    {
        if (Movement_manager.Instance != null) return;
        box.localPosition = local;
        box.localRotation = Quaternion.Identity;
    }

    private void BlendCarry(float from, float to)
    {
        Tweens.Float(from, to, CarryBlendSeconds, v =>
        {
            animator.SetFloat("WalkType", v);
            animator.SetFloat("IdleType", v);
        }, transform);
    }

    public void ReachedStoreEntryAfterPicking()
    {
        var stand = currshelf == null ? null : StandPoint(currshelf);
        if (stand == null)
        {
            HeadForDrop(AiRestockerAction.DroppingBox);
            return;
        }
        moveBackToStore = false;
        currAction = AiRestockerAction.GoingToRack;
        rackReached = false;
        HeadFor(stand);
    }

    private void HeadForDrop(AiRestockerAction action)
    {
        currAction = action;
        rackReached = false;
        SetAnimationState(RestockerAnimationState.Walk);
        HeadFor(action == AiRestockerAction.DumpingBox ? manager?.dumpPoint : manager?.restockerDropPoint);
    }

    /// <summary>Fills the current shelf from the held box, a product every tenth of a second.</summary>
    public IEnumerator PlaceItemsOnSHelf()
    {
        var shelf = currshelf;
        var box = currBox;
        var stand = targetPos?.position ?? transform.position;
        aipath.canMove = false;
        SetAnimationState(RestockerAnimationState.Idle);
        StaffMotion.SlideTo(transform, stand, () => { if (shelf != null) StaffMotion.Face(transform, shelf.transform.position); });
        yield return new WaitForSeconds(StaffMotion.SlideSeconds + 0.28f);

        if (currAction != AiRestockerAction.GoingToRack || shelf == null || box == null)
        {
            HeadForDrop(AiRestockerAction.BoxDropped);
            yield break;
        }
        box.OpenBox();
        if (shelf.rack.AllowToPicked)
        {
            LetGoOfBox();
            yield break;
        }
        var rack = shelf.rack;
        rack.AddCostumer(transform);
        shelf.DisableCollider();
        int n = box.GetQuantity();
        for (int i = 0; i < n; i++)
        {
            if ((shelf.shelfGrid != null && shelf.items.Count >= shelf.capacity) || box.GetQuantity() == 0)
            {
                yield return new WaitForSeconds(0.5f);
                break;
            }
            yield return new WaitForSeconds(PlaceInterval);
            if (shelf.isDestroyed || box.isDestroyed) break;
            var item = box.GetItem();
            if (item.itemTransform == null) break;
            var slot = shelf.AddItemToShelf(item);
            if (slot == null)
            {
                box.AddItemBackException(item);
                break;
            }
            itemsPlaced++;
            var it = item.itemTransform;
            it.SetParent(slot, worldPositionStays: true);
            it.gameObject.SetLayerRecursively(0);
            float arc = rack.rackData.type == RackType.Freezer ? 1.2f : ArcHeight(shelf.shelfIndex, it.position.Y);
            Extras.BezierMove(it, null, Vector3.Zero, Vector3.Zero, PlaceSeconds, 0f, localMove: true, height: arc, RotateOnStart: true);
            MoveFallback(it, Vector3.Zero);
        }

        rack.RemoveCostumer(transform);
        shelf.EnableCollider();
        box.CloseBox();
        if (shelf.shelfGrid != null && shelf.items.Count >= shelf.capacity) emptyShelves.Remove(shelf);
        if (box.GetQuantity() > 0)
        {
            currshelf = null;
            CheckBoxRelatedSHelf();
        }
        else HeadForDrop(AiRestockerAction.DumpingBox);
    }

    /// <summary>The arc height of a product flown onto a shelf that is not in a freezer: its height plus a rise by shelf.</summary>
    public static float ArcHeight(int shelfIndex, float productHeight) => productHeight + (shelfIndex % 4) switch
    {
        0 => 0.3f,
        1 => 0.4f,
        _ => 0.6f,
    };

    /// <summary>Another listed shelf for what is left in the box, or back to the drop point with it.</summary>
    public void CheckBoxRelatedSHelf()
    {
        var box = currBox;
        ShelfHandler? next = null;
        if (box != null && box.GetQuantity() > 0 && box.gameObject.activeInHierarchy)
        {
            var record = DataManager.Instance?.GetItemPricingData(box.boxData.productType) ?? ItemEconomyDatumRecord.Empty;
            foreach (var shelf in emptyShelves)
            {
                if (shelf.isDestroyed || shelf.rack.AllowToPicked) continue;
                bool fits = shelf.shelfData.shelfGridType == ShelfGridType.None || shelf.shelfData.itemType == box.boxData.productType;
                if (fits && shelf.rack.rackData.storageType == record.categoryType && !IsFull(shelf))
                {
                    next = shelf;
                    break;
                }
            }
        }
        if (next != null && StandPoint(next) is { } stand)
        {
            currshelf = next;
            currAction = AiRestockerAction.GoingToRack;
            rackReached = false;
            SetAnimationState(RestockerAnimationState.Walk);
            HeadFor(stand);
        }
        else HeadForDrop(AiRestockerAction.DroppingBox);
    }

    /// <summary>
    /// Where the restocker stands to fill a shelf: the rack's third stand point, or on a rack with fewer, the stand
    /// point nearest the shelf (the one in front of its bay); null for a rack with none.
    /// </summary>
    public static Transform? StandPoint(ShelfHandler shelf)
    {
        var points = shelf.rack.customerPosition;
        if (points.Length > 2) return points[2];
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in points)
        {
            var d = p.position - shelf.transform.position;
            float h = d.X * d.X + d.Z * d.Z;
            if (h < bestDistance)
            {
                bestDistance = h;
                best = p;
            }
        }
        return best;
    }

    private static bool IsFull(ShelfHandler shelf) => shelf.shelfGrid != null && shelf.items.Count >= shelf.capacity;

    /// <summary>The rack was taken away: an empty box goes to the trash, anything else is put down here.</summary>
    private void LetGoOfBox()
    {
        if (currBox == null) return;
        if (currBox.GetQuantity() == 0) DumpBox();
        else DropBox();
    }

    /// <summary>Puts the held box down ahead of itself, back in the box manager's care.</summary>
    public void DropBox()
    {
        var box = currBox;
        if (box != null)
        {
            if (rb != null) rb.isKinematic = false;
            box.ThrownByAI();
        }
        ReleaseBox(box);
    }

    /// <summary>Throws the held (empty) box into the trash.</summary>
    public void DumpBox()
    {
        var box = currBox;
        if (box != null)
        {
            box.transform.SetParent(null, worldPositionStays: true);
            if (DumpPoint.instance != null) DumpPoint.instance.DumpByAi(box);
            else BoxManager.instance?.DumpBox(box);
            boxesDumped++;
        }
        ReleaseBox(box);
    }

    private void ReleaseBox(Box? box)
    {
        boxPicked = false;
        if (box != null)
        {
            box.pickedByAI = false;
            box.Interaction.AllowToInteract = true;
        }
        currBox = null;
        throwingBox = false;
        BoxDropped();
        BlendCarry(1f, 0f);
    }

    public void BoxDropped()
    {
        rackReached = false;
        HeadForDrop(AiRestockerAction.BoxDropped);
    }

    /// <summary>Back at the drop point: leave when the duty is over, else look for the next job.</summary>
    public void CheckingStatus()
    {
        currAction = AiRestockerAction.Idle;
        if (dutyCompleted)
        {
            ExitShop(true);
            return;
        }
        if (emptyShelves.Count == 0) CheckEmptyData();
        else StartFilling();
    }

    /// <summary>A shelf has run low: listed once; taken on at once while waiting at the drop point with nothing in hand.</summary>
    public void AddShelf(ShelfHandler shelf)
    {
        if (!emptyShelves.Contains(shelf)) emptyShelves.Add(shelf);
        if (currBox == null && currAction == AiRestockerAction.OnDuty) StartFilling();
    }

    public void StandIdle()
    {
        if (isIdle && currAction == AiRestockerAction.Idle) return;
        currAction = AiRestockerAction.Idle;
        isIdle = false;
        time = 0f;
        SetAnimationState(RestockerAnimationState.Walk);
        HeadFor(manager?.restockerStandPoint);
    }

    public void IdleReached()
    {
        var stand = targetPos?.position ?? transform.position;
        StaffMotion.SlideTo(transform, stand, () =>
        {
            SetAnimationState(RestockerAnimationState.Idle);
            aipath.canMove = false;
            transform.rotation = Quaternion.Identity;
        });
    }

    // ---- leaving ----

    public void ExitShop(bool dutycompleted)
    {
        if (dutycompleted) currAction = AiRestockerAction.DutyEnded;
        onduty = false;
        isIdle = false;
        animator.SetFloat("WalkType", 0f);
        animator.SetFloat("IdleType", 0f);
        SetAnimationState(RestockerAnimationState.Walk);
        aipath.canMove = true;
        SleepAi();
    }

    public void SleepAi()
    {
        if (onduty) return;
        if (rb != null) rb.isKinematic = false;
        var points = manager?.strollerSpawnPoints;
        var hideOut = cashierPoints.HideOut ?? (points is { Length: > 0 } ? points[scene.random.Range(0, points.Length)] : null);
        if (currAction != AiRestockerAction.Rejected)
        {
            animator.SetTrigger("EndWaving");
            SetAnimationState(RestockerAnimationState.Walk);
        }
        HeadFor(hideOut);
        var panel = UIManager.instance?.cashierHire;
        if (panel != null && panel.PanelOpened()) panel.OnClickCloseButton();
        goingForSleep = true;
        animator.SetFloat("WalkType", 0f);
        animator.SetFloat("IdleType", 0f);
    }

    // ---- looks ----

    public void SetVisible(bool visible)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(visible);
        // A figure parked out of sight is no body the player has to walk around.
        aipath.solid = visible;
    }

    public void SetAnimationState(RestockerAnimationState newState)
    {
        if ((newState is RestockerAnimationState.Idle or RestockerAnimationState.Walk) && newState == currentState) return;
        animator.SetBool("Idle", false);
        animator.SetBool("Walk", false);
        switch (newState)
        {
            case RestockerAnimationState.Idle: animator.SetBool("Idle", true); break;
            case RestockerAnimationState.Walk: animator.SetBool("Walk", true); break;
            case RestockerAnimationState.Waving: animator.SetTrigger("StartWaving"); break;
            case RestockerAnimationState.SadWalk: animator.SetTrigger("Rejected"); break;
            case RestockerAnimationState.NecKStretch: animator.SetTrigger("NeckStretch"); break;
            case RestockerAnimationState.EndType: animator.SetTrigger("EndType"); break;
        }
        currentState = newState;
    }
}
