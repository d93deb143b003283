using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.Customers;

/// <summary>
/// The real game headless with dry-goods racks placed by hand on the sales floor (the shop's placeholder racks
/// taken away), an item pool and a rack registry. The manager's automatic strollers and customers are held back
/// unless a test lets them run; <see cref="Enter"/> sends one customer in with a chosen list.
/// </summary>
public sealed class CustomerShop : GameFixture
{
    public CustomerShop(int seed = 1, bool automatic = false) : base(seed: seed)
    {
        Load();
        if (ItemManager.Instance == null) new GameObject("Item pool").AddComponent<ItemManager>();
        if (RacksManager.instance == null) new GameObject("Racks registry").AddComponent<RacksManager>();
        // Only the racks a test adds stand in the shop.
        GameObject.Find("Racks")?.SetActive(false);
        foreach (var r in RacksManager.instance!.racks) r.gameObject.SetActive(false);
        RacksManager.instance.racks.Clear();
        manager.pathFinder!.Scan();
        if (!automatic)
        {
            manager.spawnDelay = 1e9f;
            manager.shopCheckTimerDelay = 1e9f;
        }
        RunFor(2f); // the pool fill
    }

    public AI_Manager manager => AI_Manager.instance ?? throw new InvalidOperationException("no customer manager");
    public TimeSystem clock => UIManager.instance!.Timesystem!;
    public ref DayStats day => ref shopData.dayStats;

    /// <summary>Opens the sign and starts working hours.</summary>
    public void Open()
    {
        shopData.isOpened = true;
        clock.DayStart();
        clock.WorkingHoursStarted(true);
    }

    /// <summary>
    /// A four-shelf dry rack standing along z at (<paramref name="x"/>, <paramref name="z"/>), shelf j stocked
    /// with <paramref name="stock"/>[j] (a product and a count), with stand points on both long sides.
    /// </summary>
    public Rack AddRack(float x, float z, params (ItemType type, int count)[] stock) => AddRack(x, z, 90f, true, stock);

    /// <summary>A rack as above, turned by <paramref name="yaw"/>; without <paramref name="scan"/> the walkable area is not updated.</summary>
    public Rack AddRack(float x, float z, float yaw, bool scan, params (ItemType type, int count)[] stock)
    {
        var go = new GameObject($"Test rack {RacksManager.instance!.racks.Count + 1}");
        go.transform.position = new Vector3(x, 0f, z);
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var obstacle = new GameObject("AiCollider", go.transform) { layer = ShopLayout.ObstacleLayer };
        obstacle.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        obstacle.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 1.6f, 0.5f));
        var points = new List<Transform>();
        foreach (float side in new[] { 1f, -1f })
            foreach (float along in new[] { -0.45f, 0.45f })
            {
                var p = new GameObject("Stand", go.transform).transform;
                p.localPosition = new Vector3(along, 0f, side * 0.75f);
                points.Add(p);
            }
        var shelves = new Shelf[4];
        var handlers = new ShelfHandler[4];
        var rack = go.AddComponent<Rack>(r =>
        {
            r.AiCollider = obstacle;
            r.customerPosition = points.ToArray();
            r.SimpleMesh = new GameObject("Solid", go.transform);
            r.Tranparentmesh = new GameObject("Clear", go.transform);
            r.CollisionDectector = new GameObject("Overlap", go.transform);
        });
        for (int j = 0; j < 4; j++)
        {
            var s = new GameObject($"Shelf {j}", go.transform);
            s.transform.localPosition = new Vector3(0f, 0.2f + 0.4f * j, 0.1f);
            var holder = new GameObject("Grid", s.transform);
            handlers[j] = s.AddComponent<ShelfHandler>(h =>
            {
                h.shelfIndex = j;
                h.rack = rack;
                h.GridHolder = holder.transform;
            });
            if (j < stock.Length && stock[j].type != ItemType.None)
            {
                var record = data.GetItemPricingData(stock[j].type);
                shelves[j] = new Shelf { itemType = stock[j].type, shelfGridType = record.shelfGridType, ItemQuantity = stock[j].count };
            }
        }
        rack.shelvesHandlers = handlers;
        rack.rackData = new RackDatum { type = RackType.DrySingleRack, storageType = StorageItemCategory.Dry, shelves = shelves };
        rack.SetShelves();
        RacksManager.instance.racks.Add(rack);
        if (scan) manager.pathFinder!.UpdateObject(go);
        return rack;
    }

    /// <summary>Units of <paramref name="type"/> left on a rack.</summary>
    public static int Units(Rack rack, ItemType type) =>
        rack.shelvesHandlers.Where(s => s.shelfData.itemType == type).Sum(s => s.shelfData.ItemQuantity);

    /// <summary>
    /// A customer just inside the entrance with the given racks to visit, in order, and the number of products
    /// after which it stops; each rack type it wants comes <paramref name="unitsPerType"/> at a time.
    /// </summary>
    public AIController Enter(IEnumerable<Rack> racks, int count, int unitsPerType = 1)
    {
        var ai = manager.FemaleCustomerPool;
        ai.customerPoints = manager.customerPoints[0];
        ai.pickUpPropability = new PickUpPropability(unitsPerType);
        ai.agent.canMove = true;
        ai.agent.Teleport(new Vector3(0f, 0f, 0.8f));
        manager.inShopCustomer.Add(ai);
        ai.shoppingData = new AiShoppingData(racks.ToList(), count);
        ai.currAction = AiCurrAction.EnteredInShop;
        ai.inShop = true;
        ai.lastPos = ai.transform.position;
        ai.TargetNextRack();
        return ai;
    }

    /// <summary>Serves whoever reaches the counter at once: the products go back to the pool and the customer leaves.</summary>
    public List<AIController> ServeAtCounter(float afterSeconds = 0f)
    {
        var served = new List<AIController>();
        manager.CustomerAtCounter += ai =>
        {
            served.Add(ai);
            void Pay()
            {
                foreach (var p in ai.pickUpItemList) ItemManager.Instance!.ReturnPooledItem(p.Item);
                ai.ExitShop();
            }
            if (afterSeconds <= 0f) Pay();
            else Tweens.Delay(afterSeconds, Pay);
        };
        return served;
    }

    public bool RunUntil(Func<bool> condition, float seconds) => host.RunUntil(condition, seconds);
}
