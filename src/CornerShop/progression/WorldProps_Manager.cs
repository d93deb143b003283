using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;

namespace CornerShop.Progression;

/// <summary>
/// Places world bonuses in the shop, one at a time near the player, once the shop has passed a set level: two
/// minutes after loading, then an object out for its kind's display time, a pause, the next one, for as long as the
/// game runs. Objects come from a pool of ten per kind and are hidden, never destroyed. Nothing here is saved.
/// </summary>
public sealed class WorldProps_Manager : Component
{
    public const float FirstSpawnDelay = 120f;
    public const int PoolSize = 10;

    public static WorldProps_Manager? instance => SceneInstances.Get<WorldProps_Manager>();

    // ---- scene ----
    public Transform[] Points = Array.Empty<Transform>();
    public int CreateAfterThisShopLevel = 1;
    public bool AllowNowToCreate;
    public SpawingData[] SpawingObjs = Array.Empty<SpawingData>();
    public DataManager? DataManager;

    // ---- state ----
    public Transform? PlayerTransform;
    public RewardedBtn? currentActiveProp;
    public bool isSpawning;
    public bool StartOnce;
    private Coroutine? _loop;

    /// <summary>Bonus objects placed so far in this run.</summary>
    public int spawned { get; private set; }

    protected override void Awake()
    {
        SceneInstances.Set(this);
        isSpawning = true;
    }

    protected override void Start()
    {
        DataManager ??= Data.DataManager.Instance;
        if (DataManager != null) DataManager.OnDataLoad += OnDataLoaded;
    }

    protected override void OnDestroy()
    {
        if (DataManager != null) DataManager.OnDataLoad -= OnDataLoaded;
        SceneInstances.Release(this);
    }

    public void OnDataLoaded()
    {
        PlayerTransform = PlayerController.Instance?.transform;
        StartCoroutine(StartContinuousSpawning());
    }

    public IEnumerator StartContinuousSpawning()
    {
        yield return new WaitForSeconds(FirstSpawnDelay);
        if (_loop != null) StopCoroutine(_loop);
        _loop = StartCoroutine(SpawnPropsContinuously());
    }

    private bool eligible => AllowNowToCreate || (DataManager?.shopData.playerData.userLevel ?? 0) > CreateAfterThisShopLevel;

    public IEnumerator SpawnPropsContinuously()
    {
        while (true)
        {
            if (!eligible)
            {
                yield return null;
                continue;
            }
            if (!StartOnce)
            {
                StartOnce = true;
                isSpawning = false;
            }
            while (isSpawning) yield return null;
            yield return SpawnRandomProp();
            yield return null;
        }
    }

    public IEnumerator SpawnRandomProp()
    {
        InitializePools();
        if (SpawingObjs.Length == 0) yield break;
        bool wasOut = currentActiveProp != null;
        currentActiveProp?.gameObject.SetActive(false);
        var kind = SpawingObjs[scene.random.Range(0, SpawingObjs.Length)];
        if (wasOut) yield return new WaitForSeconds(kind.ShowAfterTimer);
        if (kind.rewardeds.Count == 0) yield break;
        var prop = kind.rewardeds[scene.random.Range(0, kind.rewardeds.Count)];
        currentActiveProp = prop;
        isSpawning = true;
        yield return SpawnAndManageProp(prop, kind);
    }

    public IEnumerator SpawnAndManageProp(RewardedBtn prop, SpawingData data)
    {
        prop.SetUp(data);
        prop.transform.position = GetClosestPointToPlayer();
        prop.gameObject.SetActive(true);
        spawned++;
        yield return new WaitForSeconds(data.DisplayTime);
        isSpawning = false;
    }

    /// <summary>The spawn point nearest the player (the first of equally near ones); the player's place when there are none.</summary>
    public Vector3 GetClosestPointToPlayer()
    {
        var player = PlayerTransform?.position ?? Vector3.Zero;
        if (Points.Length == 0) return player;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Points.Length; i++)
        {
            float d = Vector3.Distance(player, Points[i].position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return Points[best].position;
    }

    /// <summary>Fills each kind's pool once with hidden objects made from its template.</summary>
    public void InitializePools()
    {
        foreach (var kind in SpawingObjs)
        {
            if (kind.ObjCreated || kind.template == null) continue;
            for (int i = 0; i < PoolSize; i++)
            {
                var prop = kind.template();
                prop.transform.SetParent(transform, worldPositionStays: true);
                prop.gameObject.SetActive(false);
                prop.SetUp(kind);
                kind.rewardeds.Add(prop);
            }
            kind.ObjCreated = true;
        }
    }
}
