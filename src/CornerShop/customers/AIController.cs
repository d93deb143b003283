using System.Collections;
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Customers;

/// <summary>The racks a customer visits, in visiting order, and how many products it stops at.</summary>
public struct AiShoppingData
{
    public List<Rack> racklist;
    public int pickUpItemCount;
    public int currentRackIndex;

    public AiShoppingData(List<Rack> racks, int count)
    {
        racklist = racks;
        pickUpItemCount = count;
        currentRackIndex = 0;
    }
}

/// <summary>
/// One walking figure, stroller or customer: strolls, walks to the entrance and decides there, visits racks and
/// takes products, queues, is served at the counter, pays and walks away to go back to its pool.
/// <para>Arrival is the shared rule of the agents: within 0.5 along x and along z of <see cref="targetPos"/>.
/// Paths are searched when the destination changes; the agent's own re-planning is switched off once a walk
/// has started.</para>
/// </summary>
public sealed partial class AIController : Component
{
    /// <summary>Seconds without moving, added up while walking to a rack, after which the rack is skipped.</summary>
    public const float StuckSeconds = 2f;
    /// <summary>Racks in a row with nothing new after which a customer stops shopping.</summary>
    public const int FruitlessRackLimit = 3;

    // ---- scene references ----
    /// <summary>Where the figure is heading now.</summary>
    public Transform? targetPos;
    public Transform? rightHand;
    public Transform? paymentHand;
    /// <summary>The path-finding agent that walks the figure.</summary>
    public NavAgent agent = null!;
    public Animator animator = null!;
    /// <summary>Alternative looks; exactly one is shown.</summary>
    public GameObject[] skins = Array.Empty<GameObject>();
    /// <summary>Alternative baskets; one is shown while shopping.</summary>
    public GameObject[] baskets = Array.Empty<GameObject>();
    public GameObject? shoppingBag;
    public Transform? bagParent;
    /// <summary>The filler shown in the basket once products are in it.</summary>
    public GameObject? dummyItems;
    /// <summary>Where the card sits in the payment hand.</summary>
    public Vector3 cardLocalPosition;
    /// <summary>A hidden holder for the looks not shown, so that they do not move with the figure.</summary>
    public Transform? wardrobe;
    /// <summary>The figure's trigger for sensors; off while parked and away from the manager's presence area.</summary>
    public Collider? presence;

    public CustomerGender customerGender;
    public PickUpPropability pickUpPropability = new(CustomerSettings.Fallback.unitsWanted.ToArray());

    // ---- flags ----
    /// <summary>Parked in a pool: the figure does nothing.</summary>
    public bool sleep;
    /// <summary>Walking away to be pooled.</summary>
    public bool goingForSleep;
    /// <summary>The taking routine at a rack runs.</summary>
    public bool waitingForItem;
    /// <summary>The counter routine runs.</summary>
    public bool waitingForCheckOut;
    /// <summary>The decision at the entrance runs.</summary>
    public bool checkInResponse;
    /// <summary>The blend into the basket walk runs.</summary>
    public bool changeAnimationType;
    /// <summary>A rack was already skipped on the current leg.</summary>
    public bool switchRackOnce;
    /// <summary>A slide into a queue slot runs.</summary>
    public bool queueWait;
    public bool inShop;
    /// <summary>At the target in this frame.</summary>
    public bool reached;
    public bool isWalking;
    public bool isIdle;

    public AnimationState currentState;
    public AiCurrAction currAction;
    /// <summary>The last stroll point chosen.</summary>
    public int walkingPointIndex;

    /// <summary>The products taken, in taking order.</summary>
    public List<PickUpItem> pickUpItemList = new();
    /// <summary>The bill for <see cref="pickUpItemList"/> is in the wallet; the products are the customer's now.</summary>
    public bool billPaid;
    public AiShoppingData shoppingData = new(new List<Rack>(), 0);
    public CustomerPoints customerPoints;

    /// <summary>Progress of the basket-walk blend, from 0 on entering the shop.</summary>
    public float t;
    /// <summary>The animator of the shown look, for facial triggers.</summary>
    public Animator? skinAnimator;
    public Vector3 lastPos;
    public float stuckTime;
    /// <summary>Racks visited in a row that had nothing new.</summary>
    public int rackVisitCount;

    private AI_Manager? manager => AI_Manager.instance;
    private SceneRandom random => scene.random;

    /// <summary>The rack of the current leg, or null when the list is done.</summary>
    public Rack? currentRack
    {
        get
        {
            var list = shoppingData.racklist;
            int i = shoppingData.currentRackIndex;
            return list != null && i >= 0 && i < list.Count ? list[i] : null;
        }
    }

    /// <summary>Whether the figure stands at <see cref="targetPos"/> by the 0.5 rule along x and z.</summary>
    public bool IsAtTarget() => targetPos != null && NavAgent.IsAtTarget(transform.position, targetPos.position);

    protected override void Update()
    {
        if (sleep) return;
        float dt = scene.clock.deltaTime;
        reached = IsAtTarget();
        if (reached) ActOnArrival();
        else if (currAction is AiCurrAction.EnteredInShop or AiCurrAction.VisitingRack && !switchRackOnce
                 && currentRack is { AllowToPicked: true })
        {
            // The player has picked up the rack we were heading for.
            SkipRack();
        }
        if (sleep) return;

        if (changeAnimationType)
        {
            float k = FloatMath.Clamp01(t);
            animator.SetFloat("WalkType", k);
            animator.SetFloat("IdleType", k);
            t += dt;
            if (t >= 0.9f) changeAnimationType = false;
        }

        if (inShop) WatchStuck(dt);
        UpdatePresence();
    }

    private void ActOnArrival()
    {
        switch (currAction)
        {
            case AiCurrAction.Stroller:
                StartCoroutine(Stroll());
                break;
            case AiCurrAction.GoingtoShop:
                if (!checkInResponse)
                {
                    checkInResponse = true;
                    CheckingShop();
                }
                break;
            case AiCurrAction.VisitingRack:
                if (!waitingForItem)
                {
                    waitingForItem = true;
                    StartCoroutine(PickItem());
                }
                break;
            case AiCurrAction.ItemsPickUpCompleted:
                SetAnimationState(AnimationState.Idle);
                currAction = AiCurrAction.MovingToQueue;
                break;
            case AiCurrAction.MovingToQueue:
                if (!queueWait) AdjustToPosition();
                break;
            case AiCurrAction.CheckOut:
                if (!waitingForCheckOut)
                {
                    waitingForCheckOut = true;
                    StartCoroutine(CheckOutReached());
                }
                break;
            case AiCurrAction.HideOut:
                if (goingForSleep) GoToPool();
                break;
        }
    }

    private void WatchStuck(float dt)
    {
        Vector3 p = transform.position;
        if (Vector3.DistanceSquared(p, lastPos) > 1e-10f)
        {
            lastPos = p;
            return;
        }
        stuckTime += dt;
        if (stuckTime <= StuckSeconds) return;
        stuckTime = 0f;
        if (currAction is AiCurrAction.EnteredInShop or AiCurrAction.VisitingRack && !switchRackOnce
            && currentState == AnimationState.Walk)
            SkipRack();
    }

    private void SkipRack()
    {
        switchRackOnce = true;
        shoppingData.currentRackIndex++;
        TargetNextRack();
    }

    // ---- strolling and the way in ----

    /// <summary>Starts strolling between street points (<paramref name="spawnLane"/> is not used).</summary>
    public void InitializeCustomer(int spawnLane)
    {
        gameObject.SetActive(true);
        ShowVisual(true);
        currAction = AiCurrAction.Stroller;
        sleep = false;
        goingForSleep = false;
        StartCoroutine(Stroll());
        agent.canMove = true;
        agent.SearchPath();
        animator.SetFloat("WalkType", 0f);
    }

    private IEnumerator Stroll()
    {
        var points = manager?.strollerMovementPoint;
        if (points == null || points.Length == 0) yield break;
        walkingPointIndex = random.Range(0, points.Length);
        var point = points[walkingPointIndex];
        agent.destination = point.position;
        targetPos = point;
        SetAnimationState(AnimationState.Walk);
        yield return new WaitForSeconds(2f);
        if (sleep) yield break;
        agent.SearchPath();
        agent.autoRepath = false;
    }

    /// <summary>Walks to an entrance point, where the figure decides whether to come in.</summary>
    public IEnumerator MoveToShop(Transform target)
    {
        agent.canMove = true;
        animator.SetFloat("WalkType", 0f);
        currAction = AiCurrAction.GoingtoShop;
        SetAnimationState(AnimationState.Walk);
        agent.destination = target.position;
        targetPos = target;
        HideBaskets();
        dummyItems?.SetActive(false);
        yield return new WaitForSeconds(2f);
        // Turned away at the door within these two seconds, it is already walking back to its pool: clearing its
        // flags now would leave it standing at its hide-out for good, and the pool would have to make another figure.
        if (sleep || goingForSleep) yield break;
        agent.SearchPath();
        agent.autoRepath = false;
    }

    /// <summary>The decision at the entrance: come in with a rack list and a count, or walk away.</summary>
    public void CheckingShop()
    {
        var m = manager;
        int count = -1;
        bool room = m != null && m.CheckShopCustomerCount(this);
        if (room)
        {
            var (racks, n) = m!.GoingInShop(this);
            shoppingData = new AiShoppingData(racks, n);
            // A figure comes back from its pool as a new customer: fruitless racks of its last visit do not count.
            rackVisitCount = 0;
            count = n;
        }
        if (room && count > 0)
        {
            currAction = AiCurrAction.EnteredInShop;
            inShop = true;
            lastPos = transform.position;
            // Each visit blends into the basket walk from the start, not only a figure's first.
            t = 0f;
            changeAnimationType = true;
            HideBaskets();
            if (baskets.Length > 0) baskets[random.Range(0, baskets.Length)].SetActive(true);
            dummyItems?.SetActive(false);
            TargetNextRack();
            SoundsManager.Instance?.PlayCustomerSound(CustomerSounds.CustomerInShop, HapticType.None);
        }
        else
        {
            currAction = AiCurrAction.HideOut;
            DropUnpaidItems();
            SetAnimationState(AnimationState.Walk);
            inShop = false;
            m?.RemoveCustomerFromShop(this);
            SleepAi();
            waitingForCheckOut = false;
        }
        checkInResponse = false;
    }

    /// <summary>Heads for the next rack of the list, or for the queue when shopping is done, or away.</summary>
    public void TargetNextRack()
    {
        SetAnimationState(AnimationState.Walk);
        int n = pickUpItemList.Count;
        Transform? destination;
        if (n < shoppingData.pickUpItemCount && rackVisitCount < FruitlessRackLimit)
        {
            currAction = AiCurrAction.VisitingRack;
            var rack = currentRack;
            if (rack == null)
            {
                Transform? slot = null;
                if (n > 0)
                {
                    currAction = AiCurrAction.ItemsPickUpCompleted;
                    slot = manager?.GoingTowardsQueue(this);
                }
                if (slot == null)
                {
                    LeaveWithoutPaying();
                    return;
                }
                animator.SetFloat("IdleType", random.Range(1, 4));
                SetDestination(slot);
                return;
            }
            destination = rack.GetRackPoint();
        }
        else
        {
            Transform? slot = null;
            if (n > 0)
            {
                currAction = AiCurrAction.ItemsPickUpCompleted;
                slot = manager?.GoingTowardsQueue(this);
            }
            if (slot == null)
            {
                LeaveWithoutPaying();
                switchRackOnce = false;
                return;
            }
            animator.SetFloat("IdleType", random.Range(1, 4));
            destination = slot;
        }
        SetDestination(destination);
        switchRackOnce = false;
    }

    private void LeaveWithoutPaying()
    {
        DropUnpaidItems();
        manager?.RemoveCustomerFromShop(this);
        SleepAi();
    }

    /// <summary>
    /// Forgets the products of a customer that leaves without paying. Their objects go back to the item pool, so a
    /// pooled figure never carries products hidden in its basket into its next life.
    /// </summary>
    private void DropUnpaidItems()
    {
        foreach (var p in pickUpItemList)
            if (p.Item.itemTransform != null) ItemManager.Instance?.ReturnPooledItem(p.Item);
        pickUpItemList.Clear();
        billPaid = false;
    }

    private void SetDestination(Transform point)
    {
        agent.destination = point.position;
        targetPos = point;
        agent.SearchPath();
    }

    // ---- the queue and the counter ----

    /// <summary>Slides into the queue slot and waits there facing the counter.</summary>
    public void AdjustToPosition()
    {
        if (targetPos == null) return;
        queueWait = true;
        var slot = targetPos;
        Vector3 p = transform.position;
        transform.MoveTo(new Vector3(slot.position.X, p.Y, slot.position.Z), 0.27f).OnComplete(() =>
        {
            SetAnimationState(AnimationState.Idle);
            agent.canMove = false;
            FaceCounter();
            agent.canMove = true;
            if (currAction == AiCurrAction.CheckOut) agent.SearchPath();
        });
    }

    private void FaceCounter()
    {
        var look = manager?.counterLookPoint;
        if (look == null) return;
        Vector3 d = look.position - transform.position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>Moves up the queue to <paramref name="slot"/> after a short pause.</summary>
    public IEnumerator NewQueuePoint(Transform slot)
    {
        yield return new WaitForSeconds(0.3f);
        if (sleep || goingForSleep) yield break;
        currAction = AiCurrAction.MovingToQueue;
        SetAnimationState(AnimationState.Walk);
        agent.canMove = true;
        SetDestination(slot);
        queueWait = false;
    }

    /// <summary>The head of the queue heads for the counter.</summary>
    public IEnumerator CheckOutDestination()
    {
        yield return new WaitForSeconds(0.33f);
        if (sleep || goingForSleep) yield break;
        MoveToCheckout();
    }

    /// <summary>Sends the head of the queue straight to the counter slot.</summary>
    public void ForceFullyMoveToCheckout(Transform slot)
    {
        agent.destination = slot.position;
        targetPos = slot;
        MoveToCheckout();
        agent.SearchPath();
    }

    private void MoveToCheckout()
    {
        currAction = AiCurrAction.CheckOut;
        skinAnimator?.SetTrigger("Blink");
        if (!agent.canMove)
        {
            agent.canMove = true;
            agent.SearchPath();
        }
    }

    /// <summary>At the counter: step in, face the counter and hand the basket over.</summary>
    public IEnumerator CheckOutReached()
    {
        var m = manager;
        if (m != null)
        {
            m.waitingFormCustomer = false;
            m.waitTime = 0f;
        }
        animator.SetFloat("IdleType", 0f);
        agent.canMove = false;
        if (targetPos != null)
        {
            Vector3 p = transform.position;
            transform.MoveTo(new Vector3(targetPos.position.X, p.Y, targetPos.position.Z), 0.3f);
        }
        transform.RotateTo(Rotation.Euler(0f, m?.counterFacingYaw ?? 0f, 0f), 0.3f);
        yield return new WaitForSeconds(0.3f);
        SetAnimationState(AnimationState.Idle);
        HandItemsToCounter();
        HideBaskets();
        if (!CounterIsAttended()) SoundsManager.Instance?.PlayCustomerSound(CustomerSounds.CustomerOnCounter, HapticType.None);
        dummyItems?.SetActive(false);
        queueWait = false;
    }

    // ---- leaving ----

    /// <summary>Walks away to the hide-out, to be pooled on arrival.</summary>
    public void SleepAi()
    {
        animator.SetFloat("WalkType", shoppingBag != null && shoppingBag.activeSelf ? 1f : 0f);
        animator.SetFloat("IdleType", 0f);
        currAction = AiCurrAction.HideOut;
        HideBaskets();
        dummyItems?.SetActive(false);
        var hideOut = customerPoints.HideOut;
        if (hideOut == null && manager is { strollerSpawnPoints.Length: > 0 } m)
            hideOut = m.strollerSpawnPoints[random.Range(0, m.strollerSpawnPoints.Length)];
        if (hideOut != null) SetDestination(hideOut);
        skinAnimator?.SetTrigger("Close");
        manager?.RemoveCustomerFromShop(this);
        goingForSleep = true;
    }

    /// <summary>Leaves after paying: tells the manager and walks away.</summary>
    public void ExitShop()
    {
        pickUpItemList.Clear();
        billPaid = false;
        SetAnimationState(AnimationState.Walk);
        agent.canMove = true;
        inShop = false;
        manager?.ExitingShop(this);
        SleepAi();
        waitingForCheckOut = false;
    }

    private void GoToPool()
    {
        sleep = true;
        goingForSleep = false;
        inShop = false;
        StopAllCoroutines();
        transform.KillTweens();
        var m = manager;
        if (m != null)
        {
            if (customerGender == CustomerGender.Female) m.FemaleCustomerPool = this;
            else m.MaleCustomerPool = this;
            agent.Teleport(m.defaultHidePos);
            transform.position = m.defaultHidePos;
        }
        SetAnimationState(AnimationState.Idle);
        agent.canMove = false;
        ShowVisual(false);
    }

    // ---- looks and animation ----

    /// <summary>Shows one random look and resets the visual root.</summary>
    public void EnableNewSkin()
    {
        if (transform.childCount == 0) return;
        var visual = transform.GetChild(0);
        foreach (var s in skins)
        {
            s.SetActive(false);
            if (wardrobe != null) s.transform.SetParent(wardrobe, worldPositionStays: false);
        }
        if (skins.Length > 0)
        {
            var shown = skins[random.Range(0, skins.Length)];
            shown.transform.SetParent(visual, worldPositionStays: false);
            shown.SetActive(true);
            skinAnimator = shown.GetComponent<Animator>();
        }
        visual.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Shows or hides the figure's visual root (its first child); parked figures are hidden.</summary>
    public void ShowVisual(bool visible)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(visible);
        if (!visible && presence != null) presence.enabled = false;
        if (agent != null) agent.solid = visible;
    }

    /// <summary>The presence trigger is on only near the places that sense people (the entrance doors).</summary>
    private void UpdatePresence()
    {
        if (presence == null) return;
        var area = manager?.presenceArea;
        bool on = area == null || area.Value.Contains(transform.position);
        if (presence.enabled != on) presence.enabled = on;
    }

    private void HideBaskets()
    {
        foreach (var b in baskets) b.SetActive(false);
    }

    public void SetAnimationState(AnimationState newState)
    {
        if (newState is AnimationState.Idle or AnimationState.Walk && newState == currentState) return;
        animator.SetBool("Idle", false);
        animator.SetBool("Walk", false);
        switch (newState)
        {
            case AnimationState.Idle:
                isIdle = true;
                isWalking = false;
                animator.SetBool("Idle", true);
                break;
            case AnimationState.Walk:
                isWalking = true;
                isIdle = false;
                animator.SetBool("Walk", true);
                break;
            default:
                animator.SetBool("Idle", true);
                isWalking = false;
                animator.SetTrigger(TriggerOf(newState));
                break;
        }
        currentState = newState;
    }

    private static string TriggerOf(AnimationState state) => state switch
    {
        AnimationState.Rack1 => "Rack1",
        AnimationState.Rack2 => "Rack2",
        AnimationState.Rack3 => "Rack3",
        AnimationState.Rack4 => "Rack4",
        AnimationState.payment => "Payment",
        _ => state.ToString(),
    };
}
