using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Shop;

/// <summary>
/// The stock orders on their way: a first-in, first-out queue whose head counts down on the heads-up display.
/// When a countdown ends (or the player pays power, or watches an advert) the order's boxes or crates are put
/// down stacked at the next drop point, and the next order starts its own full countdown. The queue goes into
/// the save; on the next start (or when the window comes back) the time spent away is credited to it in order.
/// </summary>
public sealed class OrderSystem : Component, IOrdersSaveSource
{
    public const string DeliveredPrompt = "You Order Has Been Delivered!";
    public const string NotificationTitle = "Delivery Arrived! ";
    public const string NotificationSubtitle = "Unpack your new items and Update Stock to Earn More.";
    public const string NotificationBody = "Come and Update Stock";
    public const int MaxBulkQuantity = ShopBtnHandler.MaxUnits;
    /// <summary>Seconds the tutorial's delivery step waits before moving the tutorial on.</summary>
    public const float TutorialDelay = 2.8f;

    public static OrderSystem? instance => SceneInstances.Get<OrderSystem>();

    /// <summary>The queue; element 0 is the order counting down.</summary>
    public readonly List<OrderDatum> orders = new();
    public OrderHandler orderHandler = null!;
    /// <summary>Height between two stacked product boxes.</summary>
    public float boxOffset = 0.4f;
    /// <summary>Height between two stacked crates.</summary>
    public float crateOffset = 0.6f;
    public Transform[] DropPts = Array.Empty<Transform>();
    /// <summary>The drop point of the next delivery.</summary>
    public int pointIndex;
    /// <summary>The saved day record as last loaded, for its closing time.</summary>
    public DayStats dayStats;
    /// <summary>A quick-delivery advert is showing: the pause it causes is not time away.</summary>
    public bool rewardedPause;
    /// <summary>The tutorial has been moved on after the first delivery.</summary>
    public bool checkOnce;
    /// <summary>The delivery notice asked for when the game was paused with orders queued, with its delay in seconds.</summary>
    public (string title, string subtitle, string body, int seconds)? scheduledNotification;

    // The live queue was handed to the save by the last pause and is rebuilt from it on resume.
    private bool _handedToSave;
    private bool _paused;
    // Orders delivered for time spent away are handed out in a row; the countdown that follows them is started
    // once, for the first order the time away did not cover.
    private bool _crediting;

    public int liveOrderCount => orders.Count;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        dm.OnDataLoad += GetUserOrders;
        dm.ordersSource = this;
    }

    protected override void OnDestroy()
    {
        var dm = DataManager.Instance;
        if (dm != null)
        {
            dm.OnDataLoad -= GetUserOrders;
            if (dm.ordersSource == this) dm.ordersSource = null;
        }
        SceneInstances.Release(this);
    }

    /// <summary>The countdown of an order of <paramref name="bulk"/> packs or pieces, in seconds.</summary>
    public static int DurationFor(int bulk, bool tutorial) => tutorial ? 5 * bulk + 10 : 15 * bulk + 25;

    /// <summary>The starting power price of delivering an order of <paramref name="bulk"/> at once.</summary>
    public static int EnergyFor(int bulk) => bulk + 3;

    /// <summary>Queues the cart's orders in order and starts the head's countdown if none runs.</summary>
    public void AddNewOrdersList(List<OrderDatum> newOrders)
    {
        bool tutorial = TerminalTutorial.IsFirstRun;
        foreach (var o in newOrders)
            orders.Add(o with { durationInSeconds = DurationFor(o.bulkQuantitiy, tutorial), energy = EnergyFor(o.bulkQuantitiy) });
        getOrderFromList();
    }

    /// <summary>Starts the head's countdown, unless one runs or the queue is empty.</summary>
    public void getOrderFromList()
    {
        if (!orderHandler.istimeCompleted || orders.Count == 0) return;
        orderHandler.orderData = orders[0] with { startingDateTime = Application.Now };
        orderHandler.SetUpOrderTimer();
    }

    /// <summary>Starts the head's countdown shortened by <paramref name="seconds"/> (negative: its full saved time).</summary>
    public void InitiateOrdersNextOrder(int seconds)
    {
        if (orders.Count == 0) return;
        var head = orders[0];
        int duration = seconds < 0 ? head.durationInSeconds : Math.Max(0, head.durationInSeconds - seconds);
        orderHandler.orderData = head with { startingDateTime = Application.Now, durationInSeconds = duration };
        orderHandler.SetUpOrderTimer();
    }

    /// <summary>
    /// Delivers an order now: one full box per pack (one crate per furniture piece), stacked at the current drop
    /// point; then the next order starts and the drop point moves on.
    /// </summary>
    public void PrepareOrder(OrderDatum order, bool animation)
    {
        if (animation) orderHandler.PlayAnimOut();
        var boxes = BoxManager.instance;
        var dm = DataManager.Instance;
        int placed = 0;
        float baseY = 0f;
        var point = DropPts.Length > 0 ? DropPts[Math.Clamp(pointIndex, 0, DropPts.Length - 1)] : null;
        if (boxes != null && dm != null)
            for (int u = 0; u < order.bulkQuantitiy; u++)
            {
                var t = boxes.InstantiateOrder(BoxRecord(order, dm));
                if (t == null) continue;
                var box = t.GetComponent<Box>();
                if (point != null && box != null)
                {
                    // A pile left at the point by an earlier delivery is built on, not into.
                    if (placed == 0) baseY = boxes.PileTop(point.position, box);
                    float offset = order.isCrate ? crateOffset : boxOffset;
                    float half = box.boxCollider.size.Y / 2f;
                    t.SetPositionAndRotation(new Vector3(point.position.X, baseY + offset * placed + half + 0.01f, point.position.Z), point.rotation);
                    box.body.SyncFromTransform();
                }
                if (placed == 0 && TerminalTutorial.IsFirstRunAt(TutorialState.WaitingForOrder))
                {
                    boxes.tutorialBox = t;
                    TerminalTutorial.Event(TutorialStates.Completed, TutorialSteps.OrderDelivered);
                }
                placed++;
            }
        if (orders.Count > 0) orders.RemoveAt(0);
        if (!_crediting) getOrderFromList();
        UIManager.instance?.ShowPrompt(DeliveredPrompt, PromptColors.Neutral, PromptType.Bottom, true);
        if (TerminalTutorial.IsFirstRunAt(TutorialState.WaitingForOrder)) Invoke(nameof(InvokeDelay), TutorialDelay);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.OrderDelivered, HapticType.Medium);
        if (DropPts.Length > 0) pointIndex = (pointIndex + 1) % DropPts.Length;
    }

    /// <summary>Moves the tutorial on after the first delivery, once.</summary>
    public void InvokeDelay()
    {
        if (checkOnce) return;
        checkOnce = true;
        TerminalTutorial.Advance();
    }

    // ---- saving and resuming ----

    /// <summary>Writes the running countdown's whole seconds left into the head of the queue.</summary>
    public void SaveCurrentOrderStatus()
    {
        orderHandler.orderData.durationInSeconds = (int)MathF.Floor(Math.Max(0f, orderHandler.tempTime));
        if (orders.Count > 0 && !orderHandler.istimeCompleted) orders[0] = orderHandler.orderData;
    }

    public void AppendOrders(List<OrderDatum> orderData) => orderData.AddRange(orders);

    /// <summary>Empties the live queue once it is in the save, and stops the countdown.</summary>
    public void ClearOrder()
    {
        orders.Clear();
        orderHandler.istimeCompleted = true;
        orderHandler.widget.SetActive(false);
        _handedToSave = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        var dm = DataManager.Instance;
        if (paused)
        {
            var queued = orders.Count > 0 ? orders : dm?.shopData.orderData;
            scheduledNotification = queued is { Count: > 0 }
                ? (NotificationTitle, NotificationSubtitle, NotificationBody, queued.Sum(o => Math.Max(0, o.durationInSeconds)))
                : null;
            if (scheduledNotification is { } n) NotificationManager.instance?.SendPushNotifcationForOrder(n.title, n.subtitle, n.seconds, n.body);
            return;
        }
        scheduledNotification = null;
        NotificationManager.instance?.CancelAllNotifactions();
        // Only a queue that went into the save comes back from it: a pause that saved nothing left it running.
        if (dm is { worldBuilt: true } && _handedToSave) GetUserOrders();
    }

    /// <summary>A quick-delivery advert has ended: a pause it caused has been skipped by now, or is still to be.</summary>
    public void AdvertEnded()
    {
        if (!_paused) rewardedPause = false;
    }

    /// <summary>
    /// Rebuilds the queue from the save and credits the time since the save to it in order: every order the
    /// time away covers is delivered (without the widget's animation), and what is left shortens the next one.
    /// Orders for goods the catalogue lacks are dropped with a notice; their numbers are kept within what an
    /// order can hold.
    /// </summary>
    public void GetUserOrders()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        _handedToSave = false;
        dayStats = dm.shopData.dayStats;
        int dropped = 0;
        foreach (var saved in dm.shopData.orderData ?? new List<OrderDatum>())
        {
            if (!IsKnown(saved, dm)) { dropped++; continue; }
            orders.Add(Repaired(saved));
        }
        if (dropped > 0)
            dm.AddSaveNotice(dropped == 1 ? "A delivery of goods no longer sold was dropped" : $"{dropped} deliveries of goods no longer sold were dropped");

        int seconds;
        var setAside = new List<OrderDatum>();
        if (rewardedPause)
        {
            rewardedPause = false;
            seconds = -1;
        }
        else
        {
            // The saved head carries its seconds left at the moment of the save, which is the closing time.
            double away = Math.Floor((Application.Now - dayStats.gameClosingTime).TotalSeconds);
            long left = away > 0 && !double.IsNaN(away) ? (long)Math.Min(away, int.MaxValue) : 0;
            seconds = -1;
            foreach (var o in orders)
            {
                if (left >= o.durationInSeconds && left > 0)
                {
                    left -= o.durationInSeconds;
                    setAside.Add(o);
                    continue;
                }
                seconds = (int)left;
                break;
            }
        }
        _crediting = true;
        try
        {
            foreach (var o in setAside) PrepareOrder(o, false);
        }
        finally
        {
            _crediting = false;
        }
        InitiateOrdersNextOrder(seconds);
    }

    /// <summary>The box record of one pack or piece of <paramref name="order"/>: a closed crate, or a full box of the product.</summary>
    private static BoxDatum BoxRecord(OrderDatum order, DataManager dm)
    {
        if (order.isCrate)
            return new BoxDatum
            {
                boxType = BoxType.Crate,
                productType = ItemType.Furniture,
                racktype = order.RackType,
                isCrate = true,
            };
        var item = dm.GetItemPricingData(order.ItemType);
        return new BoxDatum
        {
            boxType = item.boxType,
            productType = item.itemType,
            gridType = item.boxGridType,
            itemsQuatity = item.packingQuantity,
            xRotation = item.BoxRotation,
        };
    }

    private static bool IsKnown(OrderDatum o, DataManager dm)
    {
        if (o.isCrate) return dm.Data.economyData.rackPricingData.records.Any(r => r.rackType == o.RackType);
        return o.ItemType is not (ItemType.None or ItemType.Furniture) && dm.GetItemPricingData(o.ItemType).itemType == o.ItemType;
    }

    /// <summary>A saved order with its pack count, countdown and power price within what an order can hold.</summary>
    private static OrderDatum Repaired(OrderDatum o)
    {
        int bulk = Math.Clamp(o.bulkQuantitiy, 1, MaxBulkQuantity);
        return o with
        {
            bulkQuantitiy = bulk,
            durationInSeconds = Math.Clamp(o.durationInSeconds, 0, DurationFor(bulk, tutorial: false)),
            energy = Math.Clamp(o.energy, 1, EnergyFor(bulk)),
            ItemType = o.isCrate ? ItemType.Furniture : o.ItemType,
        };
    }
}
