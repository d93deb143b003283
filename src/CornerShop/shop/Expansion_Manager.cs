using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Shop;

/// <summary>One room an expansion opens: the wall that closes it off, and what changes when it opens.</summary>
public sealed class ExpansionData
{
    /// <summary>The wall between this area and the one before it; none for the shop itself (area 0).</summary>
    public GameObject? MainWall;
    /// <summary>The sign on the street front that offers the room while it is closed.</summary>
    public GameObject? closedSign;
    /// <summary>The ground customers may walk on once the room is open.</summary>
    public NavArea? walkable;
}

/// <summary>
/// Opens the shop's space: for the saved expansion number n, the walls of areas 1 to n − 1 are taken away and
/// those areas join the walkable ground, and the customers' paths are worked out again.
/// </summary>
public sealed class Expansion_Manager : Component
{
    public static Expansion_Manager? Instance => SceneInstances.Get<Expansion_Manager>();

    /// <summary>The areas in order; area 0 is the shop as it starts.</summary>
    public ExpansionData[] ExpansionDatas = Array.Empty<ExpansionData>();
    /// <summary>Told how many areas past the shop are open, and how many there are, whenever that is settled (the scene
    /// fits its light to them).</summary>
    public Action<int, int>? OpenAreasChanged;
    /// <summary>The walkable-area grid the open areas are added to (the customers' path finder by default).</summary>
    public NavGrid? navGrid;

    protected override void Awake()
    {
        SceneInstances.Set(this);
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad += OnDataLoaded;
    }

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= OnDataLoaded;
        SceneInstances.Release(this);
    }

    /// <summary>Builds the saved space: the walls the bought expansions removed stay removed.</summary>
    public void OnDataLoaded()
    {
        int latest = DataManager.Instance?.shopData.latestExpansionIndex ?? 0;
        if (latest > 0)
        {
            NewExpansionBuyed(latest);
            return;
        }
        foreach (var area in ExpansionDatas) area.MainWall?.SetActive(true);
        Apply(0);
    }

    /// <summary>Opens the areas before expansion number <paramref name="indexLatestExpnsion"/>; the shop's own wall (area 0) is left alone.</summary>
    public void NewExpansionBuyed(int indexLatestExpnsion)
    {
        for (int k = 1; k < ExpansionDatas.Length; k++)
            ExpansionDatas[k].MainWall?.SetActive(k >= indexLatestExpnsion);
        Apply(indexLatestExpnsion);
        AI_Manager.instance?.ScanPath();
    }

    /// <summary>Whether area <paramref name="k"/> is open (its wall is down).</summary>
    public bool IsOpen(int k) => k == 0 || (k < ExpansionDatas.Length && ExpansionDatas[k].MainWall is { activeSelf: false });

    private void Apply(int latest)
    {
        int rooms = Math.Max(0, ExpansionDatas.Length - 1);
        OpenAreasChanged?.Invoke(Math.Clamp(latest - 1, 0, rooms), rooms);
        var grid = navGrid ?? AI_Manager.instance?.pathFinder;
        for (int k = 1; k < ExpansionDatas.Length; k++)
        {
            var area = ExpansionDatas[k];
            bool open = k < latest;
            area.closedSign?.SetActive(!open);
            if (grid == null || area.walkable is not { } walk) continue;
            grid.walkableAreas.Remove(walk);
            if (open) grid.walkableAreas.Add(walk);
        }
    }
}
