using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Tests.Customers;

public sealed class WalkingDayTests : IDisposable
{
    private CustomerShop? _shop;

    public void Dispose() => _shop?.Dispose();

    [Fact]
    public void A_customer_walks_around_a_rack_placed_across_its_way_once_the_area_is_rescanned()
    {
        _shop = new CustomerShop();
        var manager = _shop.manager;
        var grid = manager.pathFinder!;
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(-4f, 0f, 9.2f);
        var ai = manager.FemaleCustomerPool;
        ai.agent.canMove = true;
        ai.agent.Teleport(new Vector3(-4f, 0f, 1f));
        ai.currAction = AiCurrAction.EnteredInShop;
        manager.inShopCustomer.Add(ai);
        ai.targetPos = goal;
        ai.agent.destination = goal.position;
        ai.agent.SearchPath();
        Assert.True(grid.IsWalkable(new Vector3(-4f, 0f, 5f)));

        // A rack put down across the way, the rescan asked for as placing a rack does.
        _shop.AddRack(-4f, 5f, 0f, false);
        manager.ScanPath();
        var footprint = new NavRect(-4.9f, 4.75f, -3.1f, 5.25f);
        var seen = new List<Vector3>();
        bool arrived = _shop.RunUntil(() =>
        {
            seen.Add(ai.transform.position);
            return ai.IsAtTarget();
        }, 60f);

        Assert.True(arrived, $"the customer did not arrive; it stands at {ai.transform.position}");
        Assert.False(grid.IsWalkable(new Vector3(-4f, 0f, 5f)));
        Assert.DoesNotContain(seen, p => footprint.Contains(p));
    }

    [Fact]
    public void Over_whole_days_the_figure_pools_do_not_grow_and_every_figure_comes_back()
    {
        _shop = new CustomerShop(seed: 3, automatic: true);
        var manager = _shop.manager;
        _shop.clock.fullDayOfRealTimeMinutes = 2f;
        _shop.clock.StartDay();
        _shop.AddRack(-3.3f, 4.0f, (ItemType.Bread, 24), (ItemType.Salt, 24), (ItemType.pasta, 24), (ItemType.Flour, 24));
        _shop.AddRack(-0.3f, 4.0f, (ItemType.Biscuit, 24), (ItemType.Jelly, 24), (ItemType.Honey, 24), (ItemType.Coffee, 24));
        var served = _shop.ServeAtCounter(afterSeconds: 2f);
        Assert.Equal(manager.initialFemaleFigures + manager.initialMaleFigures, manager.createdFigures);
        // Pools deep enough for everyone who can be out at once, whatever the gender draws: from here on, any
        // growth would be a figure that never came back.
        var extra = Enumerable.Range(0, 12).Select(_ => manager.MaleCustomerPool).Concat(Enumerable.Range(0, 4).Select(_ => manager.FemaleCustomerPool)).ToList();
        foreach (var ai in extra)
        {
            if (ai.customerGender == CustomerGender.Female) manager.FemaleCustomerPool = ai;
            else manager.MaleCustomerPool = ai;
        }
        int made = manager.createdFigures;

        for (int day = 1; day <= 2; day++)
        {
            int before = served.Count;
            _shop.Open();
            Assert.True(_shop.RunUntil(() => !_shop.day.isWorkingHours && manager.inShopCustomer.Count == 0, 400f), $"day {day} did not end");
            Assert.True(served.Count > before + 5, $"only {served.Count - before} customers were served on day {day}");
            Assert.True(_shop.RunUntil(() => manager.femalePooledCustomers.Count + manager.malePooledCustomers.Count == made, 120f),
                $"day {day}: {manager.femalePooledCustomers.Count + manager.malePooledCustomers.Count} of {made} figures are back in the pools");
            Assert.Equal(made, manager.createdFigures);
            Assert.Empty(manager.strollers);
            Assert.Empty(manager.customerQueue);

            _shop.clock.DayEndButton();
            CornerShop.UI.UIManager.instance!.dayStatsHandler!.StartNewDay();
            Assert.Equal(_shop.clock.shopOpeningHour, _shop.day.hours);
        }
    }

    [Fact]
    public void A_stroller_walks_on_from_one_street_point_to_another()
    {
        _shop = new CustomerShop();
        var manager = _shop.manager;
        manager.SpawnStroller();
        var stroller = Assert.Single(manager.strollers);
        Assert.True(stroller.transform.GetChild(0).gameObject.activeSelf, "the stroller is not shown");
        Assert.True(stroller.agent.solid);
        var start = stroller.transform.position;

        var arrivals = new List<Transform>();
        bool walked = _shop.RunUntil(() =>
        {
            if (stroller.IsAtTarget() && (arrivals.Count == 0 || arrivals[^1] != stroller.targetPos)) arrivals.Add(stroller.targetPos!);
            return arrivals.Distinct().Count() >= 3;
        }, 240f);

        Assert.True(walked, $"the stroller reached only {arrivals.Count} points and stands at {stroller.transform.position}");
        Assert.All(arrivals, p => Assert.Contains(p, manager.strollerMovementPoint));
        Assert.True(Vector3.Distance(start, stroller.transform.position) > 1f);
        Assert.Equal(AiCurrAction.Stroller, stroller.currAction);
        Assert.False(stroller.sleep);
    }

    [Fact]
    public void A_figure_parked_in_its_pool_stays_put_and_its_presence_stays_off()
    {
        _shop = new CustomerShop();
        var manager = _shop.manager;
        // Figures made for the pools wait there hidden, solid to nobody and sensed by nothing.
        Assert.All(manager.femalePooledCustomers.Concat(manager.malePooledCustomers), f =>
        {
            Assert.False(f.presence!.enabled);
            Assert.False(f.transform.GetChild(0).gameObject.activeSelf);
            Assert.False(f.agent.solid);
        });
        var ai = manager.FemaleCustomerPool;
        ai.agent.canMove = true;
        ai.agent.Teleport(manager.shopEntryPoint[0].position);
        ai.customerPoints = manager.customerPoints[0];
        ai.SleepAi();
        Assert.True(_shop.RunUntil(() => ai.sleep, 120f), $"the figure never reached its hide-out ({ai.transform.position})");
        Assert.False(ai.presence!.enabled);

        // The parking place lies under the entrance, inside the area where presences are sensed.
        _shop.RunFor(2f);

        Assert.False(ai.presence.enabled);
        Assert.Equal(manager.defaultHidePos, ai.transform.position);
        Assert.Equal(AiCurrAction.HideOut, ai.currAction);
        Assert.Contains(ai, manager.femalePooledCustomers);
    }
}
