using System.Globalization;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// The staffed-week scenario: the busy-day shop with its shelves part stocked, a cashier hired for the week and a
/// restocker on the payroll, and stock ordered ahead: every morning a box of each product on the shelves that has
/// none left in the back is delivered to the drop area and paid for. The week runs by itself: the sign opens each
/// morning, the day is ended once the last customer has gone, for seven days. Nobody touches anything; the staff
/// serve, refill and throw boxes away.
/// </summary>
public static class StaffedWeek
{
    public const string Name = "staffed-week";
    public const string Description = "seven days of the busy shop run by a hired cashier and restocker, stock ordered ahead, no player";
    public const int Days = 7;
    /// <summary>Units left on each shelf at the start, so the restocker has work from the first minute.</summary>
    public const int StartUnitsPerShelf = 3;

    public static void PrepareIfChosen(DataManager? data)
    {
        if (GameWorld.setup.scenario != Name || data == null) return;
        var fixture = Fixture(data.dataReader.newGameData, data);
        ScenarioGame.Use(data, fixture, Name);
    }

    /// <summary>The fixture game: the busy day with both staff hired and the shelves part stocked.</summary>
    public static ShopData Fixture(ShopData template, DataManager data)
    {
        var d = BusyDay.Fixture(template, data);
        d.playerData.userCash = 1000f;
        d.cashierUnlocked = true;
        d.resockerUnlocked = true;
        d.isRestockerHired = true;
        // The cashier was hired for the whole week: its duty runs into the morning after the last day.
        d.cashierData = new SavedCashier
        {
            CashierIndex = 0,
            resumeIndex = 0,
            OnCounter = true,
            dutyEndHour = 20,
            DutyEndMinute = 0,
            dutyEndDayCount = d.dayStats.count + Days,
        };
        foreach (var rack in d.racksData)
            for (int i = 0; i < rack.shelves.Length; i++)
                rack.shelves[i].ItemQuantity = Math.Min(rack.shelves[i].ItemQuantity, StartUnitsPerShelf);
        return d;
    }

    /// <summary>Adds the week's driver to the scene when the scenario was chosen.</summary>
    public static void AddDriverIfChosen()
    {
        if (GameWorld.setup.scenario != Name) return;
        new GameObject("StaffedWeek").AddComponent<StaffedWeekRun>();
    }
}

/// <summary>
/// Runs the staffed week: orders the morning's stock, opens the sign, ends each day once the shop is empty, and
/// keeps the books (sales, purchases, wages) and the product count (delivered, sold, on shelves, in boxes).
/// </summary>
public sealed class StaffedWeekRun : Component
{
    /// <summary>The run found here, or null.</summary>
    public static StaffedWeekRun? current => SceneInstances.Get<StaffedWeekRun>();

    public int daysCompleted;
    public float startCash;
    public float sales, purchases, wages;
    /// <summary>Cash paid by level-ups during the run.</summary>
    public float rewards;
    /// <summary>Stop at the first day's statistics and leave them on screen (for a look at the panel).</summary>
    public bool holdFirstDayStats;
    public int delivered, sold;
    /// <summary>The most scene objects seen at once, and the most boxes in the world.</summary>
    public int maxObjects, maxBoxes;
    public bool finished => daysCompleted >= StaffedWeek.Days;

    private bool _started, _ending;
    private int _level;
    /// <summary>Seconds the statistics panel has shown its new-day button.</summary>
    private float _statsShown = -1f;
    /// <summary>How long the run reads the day's statistics before starting the next day, as a player would.</summary>
    public const float StatsReadSeconds = 3f;
    /// <summary>Where the player's body waits during the week: the front left corner, by the window.</summary>
    public static readonly System.Numerics.Vector3 IdlePlayerSpot = new(-5.2f, 0f, 0.6f);
    private float _sampleTimer;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy() => SceneInstances.Release(this);

    private static DataManager? data => DataManager.Instance;
    private static TimeSystem? clock => UIManager.instance?.Timesystem;

    protected override void Update()
    {
        if (finished || data is not { worldBuilt: true } dm || clock is not { } c || CheckoutHandler.instance is not { } counter) return;
        ref var shop = ref dm.shopData;
        if (!_started)
        {
            _started = true;
            // Nobody is there to close an advert, and a full-screen one holds the game until it is closed: the
            // week runs with adverts off, as for a player who has turned them off.
            if (AdsManager.Instance is { } ads) ads.NotAllowToPlayAnyAd = true;
            // Nor is anybody at the controls: the player's body stands in the front corner, out of the way of the
            // people coming and going (they walk around a person, and wait when a doorway is blocked).
            if (PlayerController.Instance is { } player && StaffShowcase.IsShowcase(GameWorld.setup.scenario) == false)
            {
                player.transform.position = IdlePlayerSpot;
                Physics.SyncTransforms();
            }
            startCash = shop.playerData.userCash;
            _level = shop.playerData.userLevel;
            delivered = UnitsOnShelves() + UnitsInBoxes();
            counter.CustomerSettled += (_, amount) =>
            {
                sales = Extension.RoundToDecimalPlaces(sales + amount, 2);
                sold += counter.currAi?.pickUpItemList.Count ?? 0;
            };
            OrderAhead();
        }

        _sampleTimer += scene.clock.deltaTime;
        if (_sampleTimer >= 1f)
        {
            _sampleTimer = 0f;
            maxObjects = Math.Max(maxObjects, scene.AllObjects().Count());
            maxBoxes = Math.Max(maxBoxes, BoxManager.instance?.Boxes.Count ?? 0);
        }

        // A level reached pays its cash into the wallet.
        for (; _level < shop.playerData.userLevel; _level++)
            rewards = Extension.RoundToDecimalPlaces(rewards + LevelUpHandler.Reward(_level + 1).cash, 2);

        ref var day = ref shop.dayStats;
        if (_statsShown >= 0f)
        {
            WaitOnStats(c);
            return;
        }
        if (!day.isWorkingHours && !day.isDayEnd && day.hours < c.shopClosingHour && !shop.isOpened)
        {
            OnOff.instance?.InteractWithBtn();
            return;
        }
        bool empty = AI_Manager.instance is not { } m || m.inShopCustomer.Count == 0;
        if (day.isDayEnd && empty && !_ending)
        {
            _ending = true;
            wages = Extension.RoundToDecimalPlaces(wages + day.otherExpense, 2);
            c.DayEndButton();
            _ending = false;
            if (DayStatsHandler.instance is { isOpen: true }) _statsShown = 0f;
            else NextDay(c);
        }
    }

    /// <summary>The day's statistics are on screen: read them, then start the next day from their button.</summary>
    private void WaitOnStats(TimeSystem c)
    {
        var stats = DayStatsHandler.instance;
        if (stats is not { isOpen: true })
        {
            _statsShown = -1f;
            NextDay(c);
            return;
        }
        if (!stats.newDayBtn.activeSelf || holdFirstDayStats) return;
        _statsShown += scene.clock.deltaTime;
        if (_statsShown < StatsReadSeconds) return;
        _statsShown = -1f;
        stats.StartNewDay();
        NextDay(c);
    }

    private void NextDay(TimeSystem c)
    {
        // Without a statistics panel the next day is prepared at once by the end-day button.
        if (DataManager.Instance!.shopData.dayStats.hours >= c.shopClosingHour) c.StartNextDay();
        daysCompleted++;
        if (!finished) OrderAhead();
    }

    /// <summary>The morning's delivery: a box of each product on the shelves that has no box left in the back, paid now.</summary>
    public void OrderAhead()
    {
        var dm = data;
        var boxes = BoxManager.instance;
        if (dm == null || boxes == null || RacksManager.instance is not { } racks) return;
        var inBack = new HashSet<ItemType>(boxes.Boxes.Where(b => b.GetQuantity() > 0).Select(b => b.boxData.productType));
        var wanted = racks.racks.SelectMany(r => r.shelvesHandlers).Select(s => s.shelfData.itemType)
            .Where(t => t != ItemType.None).Distinct().Where(t => !inBack.Contains(t)).ToList();
        foreach (var type in wanted)
        {
            var record = dm.GetItemPricingData(type);
            float cost = record.PackPrice;
            if (dm.shopData.playerData.userCash < cost) continue;
            var box = boxes.DeliverToDropPoint(boxes.GetBoxData(type));
            if (box == null) continue;
            UIManager.instance?.cashAndPowerInfo.DeductCash(cost);
            ref var day = ref dm.shopData.dayStats;
            day.suppliesPurchasedAmount = Extension.RoundToDecimalPlaces(day.suppliesPurchasedAmount + cost, 2);
            purchases = Extension.RoundToDecimalPlaces(purchases + cost, 2);
            delivered += box.GetQuantity();
        }
    }

    public static int UnitsOnShelves() =>
        RacksManager.instance?.racks.SelectMany(r => r.shelvesHandlers).Sum(s => s.items.Count) ?? 0;

    public static int UnitsInBoxes() =>
        BoxManager.instance?.Boxes.Where(b => b.boxData.boxType != BoxType.Crate).Sum(b => b.GetQuantity()) ?? 0;

    /// <summary>Cash at the start plus sales and level-up rewards, less purchases and wages, to the cent.</summary>
    public float expectedCash => Extension.RoundToDecimalPlaces(startCash + sales + rewards - purchases - wages, 2);

    /// <summary>The week's figures in one line.</summary>
    public string Summary()
    {
        float cash = Extension.RoundToDecimalPlaces(data?.shopData.playerData.userCash ?? 0f, 2);
        int shelves = UnitsOnShelves(), inBoxes = UnitsInBoxes();
        return string.Create(CultureInfo.InvariantCulture,
            $"staffed_days={daysCompleted} cash=${cash:F2} expected_cash=${expectedCash:F2} sales=${sales:F2} rewards=${rewards:F2} purchases=${purchases:F2} wages=${wages:F2} delivered={delivered} sold={sold} on_shelves={shelves} in_boxes={inBoxes} max_objects={maxObjects} max_boxes={maxBoxes}");
    }
}
