using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>
/// Holds the working copy of the saved game (<see cref="shopData"/>, read and written in place by every system),
/// hands it over from the reader at start, announces when it is loaded, gathers the live world back into it and
/// saves it when the application is paused. Also answers every catalogue lookup.
/// </summary>
public sealed class DataManager : Component
{
    public const string TotalCustomersKey = "TotalCoustomerServerd";

    /// <summary>The single instance: set when the component is created, cleared when it is destroyed.</summary>
    public static DataManager? Instance => SceneInstances.Get<DataManager>();

    /// <summary>The data asset: catalogue tables and the hand-over copy of the saved game.</summary>
    public DataSO Data = new();
    public DataReader_Writer dataReader = null!;

    /// <summary>Raised once, 0.5 s after the hand-over; subscribers (in the order they registered) build the world from <see cref="shopData"/>.</summary>
    public event Action? OnDataLoad;

    /// <summary>The working copy of the saved game.</summary>
    public ShopData shopData = ShopData.Empty();
    /// <summary>One template per shelf layout.</summary>
    public ShelfGrid[] shelvesGrid = Array.Empty<ShelfGrid>();
    /// <summary>One template per box layout.</summary>
    public BoxGrid[] boxesGrid = Array.Empty<BoxGrid>();
    /// <summary>The default pricing entry of every product, in product order; saves are extended with it by position.</summary>
    public UserItemPricingData[] allItemsInGame = Array.Empty<UserItemPricingData>();
    /// <summary>Applicant portraits, by skin index.</summary>
    public Picture[] cashierSprites = Array.Empty<Picture>();
    /// <summary>False until one second after the hand-over; saving is refused while it is false.</summary>
    public bool dataLoaded;

    public IRacksSaveSource? racksSource;
    public IBoxesSaveSource? boxesSource;
    public IOrdersSaveSource? ordersSource;

    private readonly Queue<string> _saveNotices = new();

    // The order system hands its queue over on a save and rebuilds it from the saved orders on resume. Until that
    // resume, the saved orders (and the time they stopped counting) are the only copy: a second pause in a row
    // (focus lost, then the window closed) must not replace them with the empty live queue.
    private bool _ordersHeldInSave;

    /// <summary>True once <see cref="OnDataLoad"/> has been raised.</summary>
    public bool worldBuilt { get; private set; }

    /// <summary>Customers served over the whole game, kept in the settings store.</summary>
    public int CustomerServerd
    {
        get => Application.settings.GetInt(TotalCustomersKey, 0);
        set => Application.settings.SetInt(TotalCustomersKey, value);
    }

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    // ---- hand-over ----

    /// <summary>Takes the record the reader placed in the asset, extends the price list, and schedules the data-loaded event.</summary>
    public void GetShopData()
    {
        if (dataReader != null && dataReader.dataLoaded) shopData = Data.shopData;
        shopData.FillMissingLists();
        ExtendPriceList(ref shopData, allItemsInGame);
        Invoke(nameof(DataLoaded), 0.5f);
    }

    /// <summary>
    /// Makes the saved price list at least as long as <paramref name="defaults"/>: entries are matched by
    /// position, so new products (added at the end of the defaults) get their default entry. A longer list is kept.
    /// </summary>
    public static void ExtendPriceList(ref ShopData data, UserItemPricingData[] defaults)
    {
        var old = data.userItemsPricingData ?? Array.Empty<UserItemPricingData>();
        // Stryker disable once Equality : a list exactly as long as the defaults, copied entry by entry below, is the same list
        if (old.Length >= defaults.Length)
        {
            data.userItemsPricingData = old;
            return;
        }
        var extended = new UserItemPricingData[defaults.Length];
        for (int i = 0; i < extended.Length; i++) extended[i] = i < old.Length ? old[i] : defaults[i];
        data.userItemsPricingData = extended;
    }

    /// <summary>Raises the data-loaded event, then arms saving half a second later.</summary>
    public void DataLoaded()
    {
        worldBuilt = true;
        OnDataLoad?.Invoke();
        Invoke(nameof(DataLoad), 0.5f);
    }

    /// <summary>Arms saving.</summary>
    public void DataLoad() => dataLoaded = true;

    // ---- saving ----

    /// <summary>
    /// Refreshes the racks, boxes and orders from the live world and stamps the closing time. The orders are handed
    /// over once per pause: until the game resumes, a further gather keeps the orders and the closing time it has.
    /// </summary>
    public void GatherAllData()
    {
        shopData.FillMissingLists();
        if (!_ordersHeldInSave) shopData.dayStats.gameClosingTime = Application.Now;
        if (racksSource != null)
        {
            shopData.racksData.Clear();
            racksSource.AppendRacks(shopData.racksData);
        }
        if (boxesSource != null)
        {
            shopData.boxesData.Clear();
            boxesSource.AppendBoxes(shopData.boxesData);
        }
        if (ordersSource != null && !_ordersHeldInSave)
        {
            shopData.orderData.Clear();
            ordersSource.SaveCurrentOrderStatus();
            ordersSource.AppendOrders(shopData.orderData);
            ordersSource.ClearOrder();
            _ordersHeldInSave = true;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            _ordersHeldInSave = false;
            return;
        }
        Application.settings.Save();
        SaveGame();
    }

    /// <summary>The save of a pause: nothing before saving is armed; otherwise gather, hand over and write. True when written.</summary>
    public bool SaveGame()
    {
        if (!dataLoaded || dataReader == null) return false;
        GatherAllData();
        Data.shopData = shopData;
        return dataReader.WriteDataToFile();
    }

    /// <summary>Sets the asset's saved-state copy to the empty record (a tool for clearing data; no game code calls it).</summary>
    public void ClearData() => Data.shopData = ShopData.Empty();

    // ---- notices for the player ----

    /// <summary>Keeps a message about the save file for the interface to show once, and logs it with its technical detail.</summary>
    public void AddSaveNotice(string message, string? detail = null)
    {
        EngineLog.Warning(detail == null ? message : $"{message} ({detail})");
        _saveNotices.Enqueue(message);
    }

    /// <summary>Whether a save notice waits to be shown.</summary>
    public bool hasSaveNotice => _saveNotices.Count > 0;

    /// <summary>The oldest save notice not yet shown (and forgets it), or null.</summary>
    public string? TakeSaveNotice() => _saveNotices.Count > 0 ? _saveNotices.Dequeue() : null;

    // ---- catalogue lookups: the first match, or the record type's empty value ----

    public ItemEconomyDatumRecord GetItemPricingData(ItemType type) => Data.economyData.itemsData.GetItemData(type);

    public RackEconomyDatumRecord GetRackPriceRecord(RackType type) => Data.economyData.rackPricingData.GetRackData(type);

    public LicenseDatumRecord GetProductLicenseData(int index) => Data.economyData.productLicensesData.GetByNumber(index);

    public LicenseDatumRecord GetExpansionLicenseData(int index) => Data.economyData.expansionLicensesData.GetByNumber(index);

    public CashierDatum GetCashierData(int index) => Data.economyData.cashierData.GetByResume(index);

    /// <summary>The template grid of a shelf layout, or null when no grid carries it.</summary>
    public ShelfGrid? GetShelfGrid(ShelfGridType type)
    {
        foreach (var g in shelvesGrid)
            if (g.gridData.storageGridType == type) return g;
        return null;
    }

    /// <summary>The template grid of a box layout, or null when no grid carries it.</summary>
    public BoxGrid? GetBoxGrid(BoxGridType type)
    {
        foreach (var g in boxesGrid)
            if (g.gridData.storageGridType == type) return g;
        return null;
    }

    public EconomyData GetPricingData() => Data.economyData;

    /// <summary>The bounds of the current level for the player's total experience.</summary>
    public LevelXp GetLevelXp() => UserXps.GetLevelXp(Data.userXpData.levelWiseXP, shopData.playerData.userXps);
}
