/*
 * Starts a store in a GameHost for tests: the constructor writes an edited save to a temporary
 * folder, builds data, services, shop and store inside the host, and steps it until the save has
 * loaded. From then on the properties reach the managers through their static instances, and
 * RunFor moves time on. Racks and boxes get in by two routes: as save records made by the static
 * builders and added in the constructor's edit, or directly into the running scene through AddRack
 * and Stock. Dispose has to run at the end, because it also resets application state that outlives
 * the scene.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.Tests.Data;
using CornerShop.World;

namespace CornerShop.Tests.Store;

/// <summary>
/// The game data, the item pool, the motion service and the store (racks, boxes, trash point) on a manual clock,
/// loaded from a save made from the new-game template with <paramref name="edit"/> applied. No player, no customers.
/// </summary>
internal sealed class StoreScene : IDisposable
{
    public static readonly EconomyData Economy = DataScene.Content.CreateDataAsset().economyData;

    private readonly TempFolder _folder = new();

    /// <summary>
    /// A delegate of its own because Action cannot pass by ref; with ref, an edit can also replace
    /// the whole ShopData.
    /// </summary>
    public delegate void EditSave(ref ShopData data);

    public StoreScene(EditSave? edit = null)
    {
        // The template is shared by all scenes, so the lists cleared below must belong to a copy.
        var data = DataScene.Content.newGameData.DeepCopy();
        data.racksData.Clear();
        data.boxesData.Clear();
        data.userItemsPricingData = DataScene.Content.allItemsInGame.ToArray();
        data.tutorialData.isTutorialActive = false;
        // Runs after the defaults, so an edit can override any of them, and before the write, so
        // the load sees it.
        edit?.Invoke(ref data);
        _folder.Write(data);
        EngineLog.Clear();
        host = new GameHost(s =>
        {
            DataSetup.Build(s, DataScene.Content);
            var services = new GameObject("Services");
            services.AddComponent<CornerShop.UI.SoundsManager>(s => s.Data = CornerShop.UI.SoundsData.Load(Application.contentPath));
            services.AddComponent<Movement_manager>();
            services.AddComponent<ItemManager>();
            ShopBuilder.Build();
            StoreBuilder.Build();
        }, new GameHostOptions { dataFolder = _folder.path, frameTime = 0.02f });
        // Loading takes frames; failing here gives a clear reason instead of a null instance later
        // in a test.
        Assert.True(host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 5f), "the game did not load");
    }

    public readonly GameHost host;
    public Scene scene => host.scene;
    public DataManager dm => DataManager.Instance!;
    public RacksManager racks => RacksManager.instance!;
    public BoxManager boxes => BoxManager.instance!;
    public string savePath => _folder.File(DataReader_Writer.FileName);

    public void RunFor(float seconds) => host.RunFor(seconds);

    /// <summary>A new empty rack of <paramref name="type"/> standing at <paramref name="position"/>, as if placed.</summary>
    public Rack AddRack(RackType type, Vector3 position, float yaw = 0f)
    {
        // First throws if no template has this type.
        var rack = racks.rackTemplates.First(t => t.rackData.type == type).Create(racks.rackParent);
        // Only X and Z of the position count; the height is the same one RackRecord saves.
        rack.transform.SetPositionAndRotation(new Vector3(position.X, Rack.FloorHeight, position.Z), Rotation.Euler(0, yaw, 0));
        rack.CurrentEulerAngle = rack.transform.localEulerAngles;
        racks.racks.Add(rack);
        rack.SetShelves();
        return rack;
    }

    public PooledItem Unit(ItemType type) => ItemManager.Instance!.GetPooledItem(type);

    /// <summary>Puts <paramref name="count"/> units of <paramref name="type"/> on a shelf, each into its slot.</summary>
    public void Stock(ShelfHandler shelf, ItemType type, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The shelf only chooses the slot, so the unit's transform is attached here. A null
            // slot, as when more units are asked for than the shelf takes, fails the test.
            var unit = Unit(type);
            var slot = shelf.AddItemToShelf(unit);
            Assert.NotNull(slot);
            unit.itemTransform!.SetParent(slot, false);
        }
    }

    public ItemEconomyDatumRecord Item(ItemType type) => dm.GetItemPricingData(type);

    public static Shelf ShelfOf(ItemType type, int quantity) => new()
    {
        itemType = type,
        shelfGridType = Economy.itemsData.GetItemData(type).shelfGridType,
        ItemQuantity = quantity,
    };

    public static RackDatum RackRecord(RackType type, Vector3 position, float yaw, params Shelf[] shelves)
    {
        var kind = RackKinds.Of(type);
        // The array has the kind's full shelf count, with the given shelves at the front and
        // default entries after them: one shelf on a kind with three fills index 0 and leaves 1
        // and 2. More shelves than the kind has make Array.Copy throw.
        var all = new Shelf[kind.shelfCount];
        Array.Copy(shelves, all, shelves.Length);
        return new RackDatum
        {
            type = type,
            shelves = all,
            storageType = kind.category,
            transformData = TransformData.Of(new Vector3(position.X, Rack.FloorHeight, position.Z), new Vector3(0, yaw, 0), Vector3.One),
        };
    }

    public static BoxDatum BoxRecord(ItemType type, int quantity, Vector3 position, bool opened = false)
    {
        // Box type, grid and rotation come from the item's own data, so the record agrees with the
        // product.
        var item = Economy.itemsData.GetItemData(type);
        return new BoxDatum
        {
            boxType = item.boxType,
            productType = type,
            gridType = item.boxGridType,
            racktype = RackType.FruitsSingleRack,
            itemsQuatity = quantity,
            isOpened = opened,
            xRotation = item.BoxRotation,
            transformData = TransformData.Of(position, Vector3.Zero, Vector3.One),
        };
    }

    /// <summary>
    /// What the crate holds is told by racktype; quantity and opened state keep their defaults, 0
    /// and false.
    /// </summary>
    public static BoxDatum CrateRecord(RackType rack, Vector3 position) => new()
    {
        boxType = BoxType.Crate,
        productType = ItemType.Furniture,
        gridType = BoxGridType.None,
        racktype = rack,
        isCrate = true,
        transformData = TransformData.Of(position, Vector3.Zero, Vector3.One),
    };

    public void Dispose()
    {
        // The host goes first, while its data folder still exists.
        host.Dispose();
        Application.ResetForTests();
        _folder.Dispose();
    }
}
