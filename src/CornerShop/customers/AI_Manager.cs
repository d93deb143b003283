using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Staff;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Customers;

/// <summary>
/// The customer manager: the pools of idle figures, the strollers on the street, the customers sent to the shop,
/// the checkout queue and its slots, the walkable-area scan, the next product licence and the staff figures.
/// <para>Every figure is in at most one of: a pool, <see cref="strollers"/>, <see cref="outSideShopCustomer"/>,
/// <see cref="inShopCustomer"/> (and, while queueing, <see cref="customerQueue"/> too).</para>
/// </summary>
public sealed class AI_Manager : Component
{
    public static AI_Manager? instance => SceneInstances.Get<AI_Manager>();

    // ---- scene settings ----
    /// <summary>The customers' settings (from <c>content/customers.json</c> when the scene builds the manager).</summary>
    public CustomerSettings settings = CustomerSettings.Fallback;
    /// <summary>Strollers created per day.</summary>
    public int populationLimit { get => settings.populationLimit; set => settings = settings with { populationLimit = value }; }
    /// <summary>The most customers inside the shop, and the most walking towards it; also the queue's length after its first.</summary>
    public int inShopCustomerLimit { get => settings.inShopCustomerLimit; set => settings = settings with { inShopCustomerLimit = value }; }
    /// <summary>The most products one customer buys.</summary>
    public int CheckoutItemsLimit { get => settings.CheckoutItemsLimit; set => settings = settings with { CheckoutItemsLimit = value }; }
    /// <summary>Seconds between two strollers.</summary>
    public float spawnDelay { get => settings.spawnDelay; set => settings = settings with { spawnDelay = value }; }
    /// <summary>Seconds between two checks for new customers.</summary>
    public float shopCheckTimerDelay { get => settings.shopCheckTimerDelay; set => settings = settings with { shopCheckTimerDelay = value }; }
    /// <summary>Where strollers appear; also the hide-out of anyone without one.</summary>
    public Transform[] strollerSpawnPoints = Array.Empty<Transform>();
    /// <summary>Stroll targets.</summary>
    public Transform[] strollerMovementPoint = Array.Empty<Transform>();
    public CustomerPoints[] customerPoints = Array.Empty<CustomerPoints>();
    /// <summary>Points of customers needed at once (at least two).</summary>
    public CustomerPoints[] urgentCustomerPoints = Array.Empty<CustomerPoints>();
    /// <summary>The entrance points, where customers decide whether to come in.</summary>
    public Transform[] shopEntryPoint = Array.Empty<Transform>();
    /// <summary>Queue slots; slot 0 is at the counter.</summary>
    public Transform[] QueuePoints = Array.Empty<Transform>();
    /// <summary>The figure templates: element 0 makes a female figure, element 1 a male one.</summary>
    public Func<AIController>[] customerGender = Array.Empty<Func<AIController>>();
    /// <summary>Chance of a female figure, in tenths (0 to 10).</summary>
    public int gender { get => settings.gender; set => settings = settings with { gender = value }; }
    /// <summary>Compared with <see cref="populationLimit"/> before a stroller is created.</summary>
    public int StrollerNumber;
    /// <summary>Where idle pooled figures are parked.</summary>
    public Vector3 defaultHidePos = new(0f, -20f, 0f);
    /// <summary>The walkable area that the figures' agents walk on.</summary>
    public NavGrid? pathFinder;
    /// <summary>Queueing customers turn to face this point.</summary>
    public Transform? counterLookPoint;
    /// <summary>The heading (degrees about y) of a customer standing at the counter.</summary>
    public float counterFacingYaw;
    // ---- staff points and records ----
    /// <summary>Where a hired cashier appears.</summary>
    public Transform? casheirSpawnPos;
    /// <summary>Where a restocker appears.</summary>
    public Transform? restockerSpawnPos;
    /// <summary>Where cashier candidates stand for their interview.</summary>
    public Transform[] cashierStandingPoints = Array.Empty<Transform>();
    /// <summary>Appearance and hide-out points of cashier candidates.</summary>
    public CustomerPoints[] cashierPoints = Array.Empty<CustomerPoints>();
    public Transform? dumpPoint;
    public Transform? restockerDropPoint;
    public Transform? restockerStandPoint;
    /// <summary>The cashier candidates waiting for an answer.</summary>
    public readonly List<Component> cashiers = new();
    public Component? currCashier;
    public Component? currRestocker;
    /// <summary>The next cashier record handed to a candidate.</summary>
    public int resumeIndex;

    /// <summary>Where figures switch on their presence trigger for sensors (null: everywhere).</summary>
    public NavRect? presenceArea;
    /// <summary>Figures made by the pool fill at start: female, then male.</summary>
    public int initialFemaleFigures { get => settings.initialFemaleFigures; set => settings = settings with { initialFemaleFigures = value }; }
    public int initialMaleFigures { get => settings.initialMaleFigures; set => settings = settings with { initialMaleFigures = value }; }

    // ---- run-time state ----
    /// <summary>Strollers created today (also those that went back to a pool).</summary>
    public readonly List<AIController> strollers = new();
    /// <summary>Customers walking towards the entrance.</summary>
    public readonly List<AIController> outSideShopCustomer = new();
    /// <summary>Customers inside the shop.</summary>
    public readonly List<AIController> inShopCustomer = new();
    /// <summary>The checkout queue in order; element 0 is being served.</summary>
    public readonly List<AIController> customerQueue = new();
    public readonly List<AIController> femalePooledCustomers = new();
    public readonly List<AIController> malePooledCustomers = new();
    public float spawnTimer;
    public float shopCheckTime;
    public bool populationLimitReached;
    /// <summary>The watch on the head of the queue reaching the counter.</summary>
    public bool waitingFormCustomer;
    public float waitTime;
    /// <summary>The next product licence to buy; <c>licenseNumber</c> -1 when all are bought.</summary>
    public LicenseDatumRecord NextLiscense;

    /// <summary>Raised when a customer reaches the counter with its basket.</summary>
    public event Action<AIController>? CustomerAtCounter;

    /// <summary>Whether the player stands behind the counter.</summary>
    public Func<bool> isPlayerOnCounter = () => Player.PlayerController.Instance is { IsOnCounter: true };

    /// <summary>What customers buy, over the scene's random source.</summary>
    // Stryker disable once Assignment : the policy keeps nothing but the scene's random source, so a new one decides the same
    public ShoppingPolicy shopping => _shopping ??= new ShoppingPolicy(scene.random);

    /// <summary>Figures made so far (by the pool fill and when a pool ran dry).</summary>
    public int createdFigures { get; private set; }

    private ShoppingPolicy? _shopping;
    private TimeSystem? _clock;
    private DataManager? _data;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        _data = DataManager.Instance;
        if (_data != null) _data.OnDataLoad += OnDataLoad;
        _clock = UIManager.instance?.Timesystem ?? scene.FindFirst<TimeSystem>(includeInactive: true);
        if (_clock != null)
        {
            _clock.OnDayEnded += HideStrollers;
            _clock.OnDayStart += DayStart;
        }
        StartCoroutine(PopulateAi());
    }

    protected override void OnDestroy()
    {
        if (_data != null) _data.OnDataLoad -= OnDataLoad;
        if (_clock != null)
        {
            _clock.OnDayEnded -= HideStrollers;
            _clock.OnDayStart -= DayStart;
        }
        SceneInstances.Release(this);
    }

    private ref ShopData shopData => ref DataManager.Instance!.shopData;
    private bool hasData => DataManager.Instance != null;
    private int closingHour => _clock?.shopClosingHour ?? 20;

    // ---- pools ----

    private IEnumerator PopulateAi()
    {
        for (int i = 0; i < initialFemaleFigures; i++)
        {
            CreateFigure(0);
            yield return new WaitForSeconds(0.05f);
        }
        for (int i = 0; i < initialMaleFigures; i++)
        {
            yield return new WaitForSeconds(0.05f);
            CreateFigure(1);
        }
    }

    private AIController? CreateFigure(int template)
    {
        if (template >= customerGender.Length) return null;
        var ai = customerGender[template]();
        createdFigures++;
        ai.sleep = true;
        ai.goingForSleep = true;
        ai.agent.canMove = false;
        ai.transform.position = defaultHidePos;
        ai.ShowVisual(false);
        (ai.customerGender == CustomerGender.Female ? femalePooledCustomers : malePooledCustomers).Add(ai);
        return ai;
    }

    /// <summary>Reading takes an idle female figure (creating one when none is left); setting returns one to the pool.</summary>
    public AIController FemaleCustomerPool
    {
        get => TakeFromPool(femalePooledCustomers, 0);
        set => ReturnToPool(value);
    }

    /// <summary>Reading takes an idle male figure (creating one when none is left); setting returns one to the pool.</summary>
    public AIController MaleCustomerPool
    {
        get => TakeFromPool(malePooledCustomers, 1);
        set => ReturnToPool(value);
    }

    private AIController TakeFromPool(List<AIController> pool, int template)
    {
        if (pool.Count == 0) CreateFigure(template);
        var ai = pool[0];
        ai.sleep = false;
        ai.goingForSleep = false;
        ai.EnableNewSkin();
        ai.shoppingBag?.SetActive(false);
        pool.RemoveAt(0);
        ai.ShowVisual(true);
        return ai;
    }

    private void ReturnToPool(AIController ai)
    {
        ai.shoppingBag?.SetActive(false);
        var pool = ai.customerGender == CustomerGender.Female ? femalePooledCustomers : malePooledCustomers;
        if (!pool.Contains(ai)) pool.Add(ai);
    }

    /// <summary>Draws male or female by <see cref="gender"/> and takes a figure of it.</summary>
    private AIController TakeFigure()
    {
        int r = scene.random.Range(0, 10);
        return r < 10 - gender ? MaleCustomerPool : FemaleCustomerPool;
    }

    private static void PlaceAt(AIController ai, Vector3 position)
    {
        ai.transform.KillTweens();
        ai.agent.Teleport(position);
        ai.lastPos = ai.transform.position;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = scene.clock.deltaTime;
        if (waitingFormCustomer)
        {
            waitTime += dt;
            if (waitTime >= 2f)
            {
                waitingFormCustomer = false;
                waitTime = 0f;
                QueueStuck();
            }
        }
        if (!hasData || DataManager.Instance is not { worldBuilt: true }) return;

        if (shopData.dayStats.hours >= closingHour) return;
        shopCheckTime += dt;
        if (shopCheckTime > shopCheckTimerDelay)
        {
            shopCheckTime = 0f;
            if (inShopCustomer.Count < inShopCustomerLimit && outSideShopCustomer.Count < inShopCustomerLimit) NeedNewCustomers();
        }

        if (populationLimitReached)
        {
            spawnTimer = 0f;
        }
        else if (spawnTimer > spawnDelay && StrollerNumber < populationLimit)
        {
            spawnTimer = 0f;
            SpawnStroller();
        }
        else if (spawnTimer <= spawnDelay)
        {
            spawnTimer += dt;
        }
    }

    public void SpawnStroller()
    {
        if (strollerSpawnPoints.Length == 0) return;
        var ai = TakeFigure();
        strollers.Add(ai);
        PlaceAt(ai, strollerSpawnPoints[scene.random.Range(0, strollerSpawnPoints.Length)].position);
        ai.customerPoints = default;
        ai.currAction = AiCurrAction.Stroller;
        ai.sleep = false;
        ai.goingForSleep = false;
        ai.InitializeCustomer(0);
        populationLimitReached = strollers.Count >= populationLimit;
        if (strollers.Count == 1)
        {
            CheckCashier();
            CheckRestocker();
        }
    }

    // ---- customers ----

    /// <summary>Sends a new customer towards the shop, unless as many as the limit are already on their way.</summary>
    public void NeedNewCustomers()
    {
        if (outSideShopCustomer.Count >= inShopCustomerLimit) return;
        bool urgent = isPlayerOnCounter() && CustomerTutorial.number > 8 && urgentCustomerPoints.Length > 0;
        var set = urgent ? urgentCustomerPoints : customerPoints;
        if (set.Length == 0 || shopEntryPoint.Length == 0) return;
        var ai = TakeFigure();
        SendToShop(ai, set[scene.random.Range(0, set.Length)]);
    }

    private void SendToShop(AIController ai, CustomerPoints points)
    {
        if (points.spawn != null) PlaceAt(ai, points.spawn.position);
        ai.customerPoints = points;
        ai.StartCoroutine(ai.MoveToShop(shopEntryPoint[scene.random.Range(0, shopEntryPoint.Length)]));
        outSideShopCustomer.Add(ai);
    }

    /// <summary>Two customers at once, for the tutorial's checkout lesson.</summary>
    public void UrgentCustomersInTutorial()
    {
        if (shopEntryPoint.Length == 0) return;
        for (int i = 0; i < 2 && i < urgentCustomerPoints.Length; i++)
        {
            if (outSideShopCustomer.Count >= inShopCustomerLimit) continue;
            SendToShop(TakeFigure(), urgentCustomerPoints[i]);
        }
    }

    /// <summary>A customer at the entrance: whether the shop has room for it.</summary>
    public bool CheckShopCustomerCount(AIController stroller)
    {
        outSideShopCustomer.Remove(stroller);
        int limit = CustomerTutorial.isEarly ? 3 : inShopCustomerLimit;
        return inShopCustomer.Count < limit;
    }

    /// <summary>
    /// Lets a customer in: the stocked racks in random order and how many products it buys. An empty list and -1
    /// when the shop is closed, the customer is already inside or no rack holds products.
    /// </summary>
    public (List<Rack> racks, int count) GoingInShop(AIController stroller)
    {
        if (!hasData || !shopData.isOpened || inShopCustomer.Contains(stroller)) return (new List<Rack>(), -1);
        var racks = RacksManager.instance?.GetRacksWithItems() ?? new List<Rack>();
        if (racks.Count == 0) return (racks, -1);
        inShopCustomer.Add(stroller);

        var kinds = new HashSet<ItemType>();
        foreach (var rack in racks)
            foreach (var shelf in rack.rackData.shelves ?? Array.Empty<Shelf>())
                if (shelf.itemType != ItemType.None) kinds.Add(shelf.itemType);
        int count = shopping.BasketSize(kinds.Count, CheckoutItemsLimit, CustomerTutorial.isEarly);
        shopping.OrderRacks(racks);
        return (racks, count);
    }

    /// <summary>A customer done shopping asks for a queue slot; null when the queue is full.</summary>
    public Transform? GoingTowardsQueue(AIController customer)
    {
        if (QueuePoints.Length == 0) return null;
        if (customerQueue.Count == 0)
        {
            customerQueue.Add(customer);
            // Stryker disable once all : the blink is a look
            customer.skinAnimator?.SetTrigger("Blink");
            customer.StartCoroutine(customer.CheckOutDestination());
            return QueuePoints[0];
        }
        if (customerQueue.Count <= inShopCustomerLimit && customerQueue.Count < QueuePoints.Length)
        {
            customerQueue.Add(customer);
            // Stryker disable once all : the blink is a look
            customer.skinAnimator?.SetTrigger("Blink");
            return QueuePoints[customerQueue.Count - 1];
        }
        return null;
    }

    /// <summary>Moves every queued customer to the slot of its place and sends the first to the counter.</summary>
    public void UpdateQueue()
    {
        MoveUpFrom(0);
        if (customerQueue.Count == 0) return;
        var head = customerQueue[0];
        head.StartCoroutine(head.CheckOutDestination());
        waitTime = 0f;
        waitingFormCustomer = true;
    }

    /// <summary>Moves the queued customers from <paramref name="place"/> on to the slots of their places.</summary>
    private void MoveUpFrom(int place)
    {
        for (int i = place; i < customerQueue.Count && i < QueuePoints.Length; i++)
        {
            var c = customerQueue[i];
            c.StartCoroutine(c.NewQueuePoint(QueuePoints[i]));
        }
    }

    /// <summary>The head of the queue has not reached the counter in time: send it there directly.</summary>
    public void QueueStuck()
    {
        if (customerQueue.Count == 0 || QueuePoints.Length == 0) return;
        customerQueue[0].ForceFullyMoveToCheckout(QueuePoints[0]);
    }

    /// <summary>A customer stands at the counter with its basket.</summary>
    public void ReportAtCounter(AIController customer) => CustomerAtCounter?.Invoke(customer);

    /// <summary>
    /// A served customer is leaving. It gives up its queue place even when it is no longer on the inside list (the
    /// day's lists were emptied at day start while it queued): a paid customer left standing at the head of the queue
    /// would hold everyone behind it at their slots for good.
    /// </summary>
    public void ExitingShop(AIController stroller)
    {
        if (!inShopCustomer.Remove(stroller) && !customerQueue.Contains(stroller)) return;
        CheckoutComplete(stroller);
    }

    private void CheckoutComplete(AIController customer)
    {
        if (!customerQueue.Contains(customer)) return;
        if (hasData && shopData.dayStats.isWorkingHours) NeedNewCustomers();
        customerQueue.Remove(customer);
        ShowEndOfDayWhenEmpty();
        UpdateQueue();
    }

    /// <summary>
    /// A customer leaves the shop's list. When the last one leaves after closing time, whether it paid or not, the
    /// day can be ended.
    /// </summary>
    public void RemoveCustomerFromShop(AIController stroller)
    {
        // One that walks away while queued gives up its place, and the queue moves up behind it.
        int place = customerQueue.IndexOf(stroller);
        if (place >= 0)
        {
            customerQueue.RemoveAt(place);
            if (place == 0) UpdateQueue();
            else MoveUpFrom(place);
        }
        if (inShopCustomer.Remove(stroller)) ShowEndOfDayWhenEmpty();
    }

    private void ShowEndOfDayWhenEmpty()
    {
        if (!hasData || inShopCustomer.Count != 0) return;
        ref var day = ref shopData.dayStats;
        if (day.isWorkingHours || day.hours < closingHour) return;
        TutorialHandler.instance?.ShowObjective(false, true);
        _clock?.SetEndDayButton(true);
    }

    // ---- the day ----

    public void DayStart()
    {
        populationLimitReached = false;
        outSideShopCustomer.Clear();
        // Customers still queued from before stay on the inside list, so the lists keep agreeing about them.
        inShopCustomer.RemoveAll(c => !customerQueue.Contains(c));
        if (hiredCashier is { goingForSleep: true } || hiredCashier is { sleep: true })
        {
            CheckCashier();
            CheckRestocker();
        }
        CheckLicense();
    }

    /// <summary>Sends the strollers away at the end of the day.</summary>
    public void HideStrollers()
    {
        foreach (var s in strollers)
            if (!s.inShop && !s.sleep) s.SleepAi();
        strollers.Clear();
        // Applicants still waiting go home; a cashier on the counter stays until the shop is empty.
        var applicants = cashiers.OfType<CashierController>().ToList();
        foreach (var c in applicants) c.SleepAi();
        if (applicants.Count == 0) hiredCashier?.SleepAi();
    }

    /// <summary>Takes the next product licence to buy from the saved game.</summary>
    public void CheckLicense()
    {
        var dm = DataManager.Instance;
        var table = dm?.Data.economyData.productLicensesData.records;
        int index = dm?.shopData.latestLicenseIndex ?? -1;
        if (table != null && index >= 0 && index < table.Length)
        {
            NextLiscense = table[index];
        }
        else
        {
            NextLiscense = LicenseDatumRecord.Empty;
            NextLiscense.licenseNumber = -1;
        }
    }

    public void OnDataLoad()
    {
        StartCoroutine(PathCreator());
        CheckLicense();
    }

    /// <summary>Rescans the walkable area (after furniture or shop space changed) and re-plans the customers' paths.</summary>
    public void ScanPath() => StartCoroutine(PathCreator());

    private IEnumerator PathCreator()
    {
        yield return new WaitForSeconds(0.5f);
        pathFinder?.Scan();
        yield return new WaitForSeconds(3f);
        foreach (var c in inShopCustomer.ToArray())
        {
            if (!c.agent.canMove || !c.agent.enabled) continue;
            c.agent.SearchPath();
            yield return new WaitForSeconds(0.2f);
        }
    }

    // ---- staff ----

    /// <summary>Makes a cashier figure (applicant or hired cashier), parked until initialised.</summary>
    public Func<CashierController>? cashierTemplate;
    /// <summary>Makes the restocker figure.</summary>
    public Func<Restocker>? restockerTemplate;
    /// <summary>Applicants that come in when the cashier service is bought, and the seconds between them.</summary>
    public int applicantCount = 3;
    public float applicantDelay = 4f;

    private CashierController? hiredCashier => currCashier as CashierController;
    private Restocker? restocker => currRestocker as Restocker;

    /// <summary>A shelf has run low: an on-duty restocker takes it on.</summary>
    public void AddEmptyShelf(ShelfHandler shlef)
    {
        if (restocker is { onduty: true } r) r.AddShelf(shlef);
    }

    /// <summary>Brings in cashier applicants, or the hired cashier, when the service is unlocked.</summary>
    public void CheckCashier()
    {
        if (!hasData || !shopData.cashierUnlocked || cashierTemplate == null) return;
        StartCoroutine(CheckCashierRoutine());
    }

    private IEnumerator CheckCashierRoutine()
    {
        foreach (var c in cashiers.OfType<CashierController>()) HideStaff(c);
        if (hiredCashier is { } h && (h.sleep || h.goingForSleep)) HideStaff(h);

        if (shopData.cashierData.CashierIndex == -1)
        {
            int records = DataManager.Instance?.Data.economyData.cashierData.records.Length ?? 0;
            for (int i = 0; i < applicantCount && i < cashierStandingPoints.Length && i < cashierPoints.Length; i++)
            {
                yield return new WaitForSeconds(applicantDelay);
                // Hired meanwhile: no more applicants.
                if (shopData.cashierData.CashierIndex != -1) yield break;
                var points = cashierPoints[i];
                CashierController applicant;
                if (i < cashiers.Count && cashiers[i] is CashierController reused) applicant = reused;
                else
                {
                    applicant = cashierTemplate!();
                    cashiers.Add(applicant);
                }
                applicant.cashierPoints = points;
                if (points.spawn != null) applicant.aipath.Teleport(points.spawn.position);
                applicant.InitializeCashier(cashierStandingPoints[i], i, resumeIndex);
                resumeIndex = records == 0 ? 0 : (resumeIndex + 1) % records;
            }
            yield break;
        }

        var saved = shopData.cashierData;
        if (cashierStandingPoints.Length == 0) yield break;
        var cashier = hiredCashier;
        if (cashier == null)
        {
            cashier = cashierTemplate!();
            currCashier = cashier;
        }
        else if (!(cashier.sleep || cashier.goingForSleep)) yield break;
        if (casheirSpawnPos != null) cashier.aipath.Teleport(casheirSpawnPos.position);
        if (cashierPoints.Length > 0) cashier.cashierPoints = cashierPoints[0];
        cashier.InitializeCashier(cashierStandingPoints[0], saved.CashierIndex, saved.resumeIndex);
    }

    private void HideStaff(CashierController c)
    {
        if (c.onCounter) return;
        c.StopAllCoroutines();
        c.sleep = true;
        c.goingForSleep = false;
        c.aipath.canMove = false;
        c.aipath.Teleport(defaultHidePos);
        c.SetVisible(false);
    }

    /// <summary>Brings in the hired restocker when the service is unlocked.</summary>
    public void CheckRestocker()
    {
        if (!hasData || !shopData.resockerUnlocked || !shopData.isRestockerHired || restockerTemplate == null) return;
        var r = restocker;
        if (r != null && !(r.sleep || r.goingForSleep)) return;
        if (r == null)
        {
            r = restockerTemplate();
            currRestocker = r;
        }
        if (restockerSpawnPos != null) r.aipath.Teleport(restockerSpawnPos.position);
        if (cashierPoints.Length > 0) r.cashierPoints = cashierPoints[0];
        r.InitializeRestocker();
    }

    /// <summary>An applicant was hired: the others are sent away.</summary>
    public void CashierSelected(Component controller)
    {
        currCashier = controller;
        foreach (var c in cashiers.OfType<CashierController>())
            if (c != controller) c.Rejected();
        cashiers.Clear();
    }

    /// <summary>
    /// An applicant walked out after being turned down: while no one is hired the same body comes back as the next
    /// applicant. Once a cashier is hired, the other applicants stay parked.
    /// </summary>
    public void CashierRejected(Component controller)
    {
        if (controller is not CashierController c || !hasData) return;
        if (shopData.cashierData.CashierIndex != -1 || cashierStandingPoints.Length == 0) return;
        int records = DataManager.Instance?.Data.economyData.cashierData.records.Length ?? 0;
        resumeIndex = records == 0 ? 0 : (resumeIndex + 1) % records;
        int stand = Math.Clamp(c.demoSkin, 0, cashierStandingPoints.Length - 1);
        if (c.cashierPoints.spawn != null) c.aipath.Teleport(c.cashierPoints.spawn.position);
        c.InitializeCashier(cashierStandingPoints[stand], c.demoSkin, resumeIndex);
    }

    /// <summary>Ends the restocker's duty: it finishes the box in hand and leaves; the service card is buyable again.</summary>
    public void FireRestocker()
    {
        if (restocker is { } r) r.dutyCompleted = true;
        if (hasData) shopData.isRestockerHired = false;
    }
}
