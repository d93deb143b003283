using System.Numerics;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using static CornerShop.World.ShopLayout;

namespace CornerShop.World;

/// <summary>
/// Adds the people of the world: the walkable-area grid over the shop floor and the pavements, the points where
/// figures appear, stroll, enter, queue and disappear, and the customer manager with its figure templates.
/// </summary>
public static class CustomerBuilder
{
    /// <summary>Where a figure appears and where it walks to disappear: the far ends of the two pavements.</summary>
    public static readonly Vector3 WestEnd = new(-13f, 0f, -2.2f);
    public static readonly Vector3 SouthEastCorner = new(8.2f, 0f, -2.6f);
    public static readonly Vector3 NorthEnd = new(7.8f, 0f, 13f);

    public static AI_Manager Build(Scene scene, CustomerSettings? settings = null)
    {
        settings ??= CustomerSettings.Load(Application.contentPath);
        BusyDay.PrepareIfChosen(DataManager.Instance);
        StaffedWeek.PrepareIfChosen(DataManager.Instance);
        StaffShowcase.PrepareIfChosen(DataManager.Instance);
        ProgressionScenarios.PrepareIfChosen(DataManager.Instance);
        var root = new GameObject("Customers");
        var grid = BuildNavGrid(root.transform);
        var points = new GameObject("CustomerPoints", root.transform).transform;
        var figures = new GameObject("Figures", root.transform).transform;

        Transform P(string name, Vector3 at)
        {
            var p = new GameObject(name, points).transform;
            p.position = at;
            return p;
        }

        var west = P("West end", WestEnd);
        var corner = P("Corner", SouthEastCorner);
        var north = P("North end", NorthEnd);
        var westInner = P("West end inner", WestEnd + new Vector3(0.4f, 0f, 1.0f));
        var northInner = P("North end inner", NorthEnd + new Vector3(-0.6f, 0f, 0f));

        var strollPoints = StreetPoints.Select((p, i) => P($"Stroll {i + 1}", p)).ToList();
        strollPoints.Add(P("Stroll far west", new Vector3(-12.5f, 0f, -3f)));
        strollPoints.Add(P("Stroll north", new Vector3(8.3f, 0f, 12.4f)));

        var entries = new[]
        {
            P("Entrance", EntrancePoint),
            P("Entrance left", EntrancePoint + new Vector3(-0.7f, 0f, -0.2f)),
            P("Entrance right", EntrancePoint + new Vector3(0.7f, 0f, -0.2f)),
        };

        int slots = settings.inShopCustomerLimit + 1;
        var queue = new Transform[slots];
        queue[0] = P("Queue 0 (counter)", CounterCustomerPoint);
        for (int i = 1; i < slots; i++) queue[i] = P($"Queue {i}", QueueStart + new Vector3(0f, 0f, (i - 1) * QueueSpacing));
        var counterLook = P("Counter look", new Vector3(CounterCenter.X, 0f, CounterCenter.Z));

        var random = scene.random;
        var manager = root.AddComponent<AI_Manager>(m =>
        {
            m.settings = settings;
            m.strollerSpawnPoints = new[] { west, north };
            m.strollerMovementPoint = strollPoints.ToArray();
            m.customerPoints = new[]
            {
                new CustomerPoints(west, north),
                new CustomerPoints(north, west),
                new CustomerPoints(westInner, west),
                new CustomerPoints(northInner, north),
                new CustomerPoints(corner, west),
            };
            m.urgentCustomerPoints = new[]
            {
                new CustomerPoints(P("Urgent west", EntrancePoint + new Vector3(-3.5f, 0f, -0.6f)), west),
                new CustomerPoints(P("Urgent east", EntrancePoint + new Vector3(3.5f, 0f, -0.6f)), north),
            };
            m.shopEntryPoint = entries;
            m.QueuePoints = queue;
            m.counterLookPoint = counterLook;
            // The entrance doors' sensor watches the doorway; nothing else senses people.
            m.presenceArea = new NavRect(EntranceCenterX - EntranceWidth, InteriorMinZ - 2.2f, EntranceCenterX + EntranceWidth, InteriorMinZ + 2.2f);
            m.counterFacingYaw = 90f;
            m.defaultHidePos = new Vector3(0f, -20f, 0f);
            m.pathFinder = grid;
            m.customerGender = new Func<AIController>[]
            {
                () => CustomerFigures.Build(figures, CustomerGender.Female, settings, random),
                () => CustomerFigures.Build(figures, CustomerGender.Male, settings, random),
            };
        });
        return manager;
    }

    /// <summary>
    /// The walkable area: the sales floor, the entrance threshold, the front and side pavements. The delivery gate
    /// is not a way in for people, so passers-by never cut through the shop. Walls, the counter, racks and the
    /// neighbours' buildings lie on the obstacle layer.
    /// </summary>
    public static NavGrid BuildNavGrid(Transform parent)
    {
        var lim = OutdoorLimits;
        const float t = WallThickness;
        float eL = EntranceCenterX - EntranceWidth / 2, eR = EntranceCenterX + EntranceWidth / 2;
        var grid = new GameObject("Navigation", parent).AddComponent<NavGrid>(g =>
        {
            g.obstacleMask = LayerMask.Of(ObstacleLayer);
            g.cellSize = 0.25f;
            g.agentRadius = 0.25f;
            // The grid reaches over every room an expansion may open (a room joins the walkable areas when it opens);
            // its edge stays on a whole metre so the cells keep lining up with the walls.
            float west = MathF.Floor(MathF.Min(lim.X, ExpansionLayout.WestEdge(ExpansionBuilder.AreaCount())));
            g.area = new NavRect(west, lim.Y, lim.Z, lim.W);
            g.walkableAreas.Add(new NavArea(new NavRect(InteriorMinX, InteriorMinZ, InteriorMaxX, InteriorMaxZ), 0f));
            g.walkableAreas.Add(new NavArea(new NavRect(eL, InteriorMinZ - t, eR, InteriorMinZ), 0f));
            g.walkableAreas.Add(new NavArea(new NavRect(lim.X, PavementFrontZ, SidePavementX, InteriorMinZ - t), 0f));
            g.walkableAreas.Add(new NavArea(new NavRect(InteriorMaxX + t, InteriorMinZ - t, SidePavementX, lim.W), 0f));
        });
        return grid;
    }
}
