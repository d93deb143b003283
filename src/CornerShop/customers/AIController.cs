using System.Collections;
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>
/// One walking figure, stroller or customer: strolls, walks to the entrance and decides there, visits racks and
/// takes products, queues, is served at the counter, pays and walks away to go back to its pool.
/// </summary>
public sealed partial class AIController : Component
{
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

    public CustomerGender customerGender;
    public PickUpPropability pickUpPropability = new(1, 1, 1, 2, 2, 3);

    // ---- flags ----
    public bool sleep;
    public bool goingForSleep;
    public bool waitingForItem;
    public bool waitingForCheckOut;
    public bool checkInResponse;
    public bool changeAnimationType;
    public bool switchRackOnce;
    public bool queueWait;
    public bool inShop;
    public bool reached;
    public bool isWalking;
    public bool isIdle;

    public AnimationState currentState;
    public AiCurrAction currAction;
    public int walkingPointIndex;

    public CustomerPoints customerPoints;

    public float t;
    /// <summary>The animator of the shown look, for facial triggers.</summary>
    public Animator? skinAnimator;
    public Vector3 lastPos;
    public float stuckTime;
    /// <summary>Racks visited in a row that had nothing new.</summary>
    public int rackVisitCount;

    /// <summary>Starts strolling between street points (<paramref name="spawnLane"/> is not used).</summary>
    public void InitializeCustomer(int spawnLane) { }

    /// <summary>Walks to an entrance point, where the figure decides whether to come in.</summary>
    public IEnumerator MoveToShop(Transform target) { yield break; }

    /// <summary>Shows one random look and resets the visual root.</summary>
    public void EnableNewSkin() { }

    /// <summary>Moves up the queue to <paramref name="slot"/> after a short pause.</summary>
    public IEnumerator NewQueuePoint(Transform slot) { yield break; }

    /// <summary>Sends the head of the queue straight to the counter slot.</summary>
    public void ForceFullyMoveToCheckout(Transform slot) { }

    /// <summary>The head of the queue heads for the counter.</summary>
    public IEnumerator CheckOutDestination() { yield break; }

    /// <summary>Walks away to the hide-out, to be pooled on arrival.</summary>
    public void SleepAi() { }

    /// <summary>Leaves after paying: tells the manager and walks away.</summary>
    public void ExitShop() { }

    public void SetAnimationState(AnimationState newState) { }
}
