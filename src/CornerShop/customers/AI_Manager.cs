using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>
/// The customer manager: the pools of idle figures, the strollers on the street, the customers sent to the shop,
/// the checkout queue and its slots, the walkable-area scan, the next product licence and the staff figures.
/// </summary>
public sealed class AI_Manager : Component
{
    public static AI_Manager? instance { get; private set; }

    // ---- scene settings ----
    /// <summary>Strollers created per day.</summary>
    public int populationLimit = 12;
    /// <summary>The most customers inside the shop, and the most walking towards it; also the queue's length after its first.</summary>
    public int inShopCustomerLimit = 4;
    /// <summary>The most products one customer buys.</summary>
    public int CheckoutItemsLimit = 8;
    /// <summary>Seconds between two strollers.</summary>
    public float spawnDelay = 6f;
    /// <summary>Seconds between two checks for new customers.</summary>
    public float shopCheckTimerDelay = 4f;
    public Transform[] strollerSpawnPoints = Array.Empty<Transform>();
    public Transform[] strollerMovementPoint = Array.Empty<Transform>();
    public CustomerPoints[] customerPoints = Array.Empty<CustomerPoints>();
    public CustomerPoints[] urgentCustomerPoints = Array.Empty<CustomerPoints>();
    public Transform[] shopEntryPoint = Array.Empty<Transform>();
    /// <summary>Queue slots; slot 0 is at the counter.</summary>
    public Transform[] QueuePoints = Array.Empty<Transform>();
    /// <summary>The figure templates: element 0 makes a female figure, element 1 a male one.</summary>
    public Func<AIController>[] customerGender = Array.Empty<Func<AIController>>();
    /// <summary>Chance of a female figure, in tenths (0 to 10).</summary>
    public int gender = 5;
    public int StrollerNumber;
    /// <summary>Where idle pooled figures are parked.</summary>
    public Vector3 defaultHidePos = new(0f, -20f, 0f);
    /// <summary>The walkable area that the figures' agents walk on.</summary>
    public NavGrid? pathFinder;

    // ---- run-time state ----
    public readonly List<AIController> strollers = new();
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

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Reading takes an idle female figure (creating one when none is left); setting returns one to the pool.</summary>
    public AIController FemaleCustomerPool
    {
        get => null!;
        set { }
    }

    /// <summary>Reading takes an idle male figure (creating one when none is left); setting returns one to the pool.</summary>
    public AIController MaleCustomerPool
    {
        get => null!;
        set { }
    }

    /// <summary>A customer at the entrance: whether the shop has room for it.</summary>
    public bool CheckShopCustomerCount(AIController stroller) => false;

    /// <summary>A customer done shopping asks for a queue slot; null when the queue is full.</summary>
    public Transform? GoingTowardsQueue(AIController customer) => null;

    public void UpdateQueue() { }

    public void QueueStuck() { }

    /// <summary>A served customer is leaving.</summary>
    public void ExitingShop(AIController stroller) { }

    public void RemoveCustomerFromShop(AIController stroller) { }

    /// <summary>Sends a new customer towards the shop.</summary>
    public void NeedNewCustomers() { }

    public void SpawnStroller() { }

    public void UrgentCustomersInTutorial() { }

    public void DayStart() { }

    /// <summary>Sends the strollers away at the end of the day.</summary>
    public void HideStrollers() { }

    public void CheckLicense() { }

    /// <summary>Rescans the walkable area (after furniture or shop space changed) and re-plans the customers' paths.</summary>
    public void ScanPath() { }

    /// <summary>A shelf has run low: an on-duty restocker takes it on.</summary>
    public void AddEmptyShelf(Component shlef) { }

    public void CheckCashier() { }

    public void CheckRestocker() { }

    public void FireRestocker() { }
}
