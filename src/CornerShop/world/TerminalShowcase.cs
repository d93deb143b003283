using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Shop;

namespace CornerShop.World;

/// <summary>
/// Scenarios that show the shop terminal and the deliveries from a new game: the terminal open on its products
/// or furniture list, the terminal with a filled cart, and four orders (three products and a rack) that arrived
/// while the game was closed, lying at the drop points. The first three act on the loaded game through the
/// terminal's own buttons; the last writes its save (in the scenario's own data folder) before loading.
/// </summary>
public sealed class TerminalShowcase : ShowcaseBase
{
    public const string Products = "shop-terminal";
    public const string Furniture = "shop-terminal-furniture";
    public const string Cart = "shop-cart";
    public const string Arrival = "delivery-arrival";

    private static readonly (string name, string description)[] Names =
    {
        (Products, "a new game with the shop terminal open on its product cards"),
        (Furniture, "a new game with the shop terminal open on its furniture cards"),
        (Cart, "a new game with the shop terminal open and a cart of products and a rack"),
        (Arrival, "a new game whose order of three products and a rack arrived while it was closed, a fifth still counting down"),
    };

    public static IEnumerable<(string name, string description)> all => Names;

    public static bool IsShowcase(string? scenario) => Names.Any(n => n.name == scenario);

    /// <summary>For the arrival scenario: makes the loaded game a new game with four orders due long ago.</summary>
    public static void PrepareIfChosen(DataManager? data)
    {
        if (GameWorld.setup.scenario != Arrival || data == null) return;
        var d = data.dataReader.newGameData.DeepCopy();
        // Time enough for the first four orders (40 + 55 + 40 + 40 s) and part of the fifth (175 s).
        d.dayStats.gameClosingTime = Application.Now.AddSeconds(-200);
        d.orderData = new List<OrderDatum>
        {
            Order(ItemType.Bread, RackType.none, 1),
            Order(ItemType.WaterBottle, RackType.none, 2),
            Order(ItemType.Salt, RackType.none, 1),
            Order(ItemType.Furniture, RackType.DrySingleRack, 1),
            Order(ItemType.Lemon, RackType.none, 10),
        };
        data.dataReader.newGameData = d;
        var path = data.dataReader.filePath;
        if (Application.savingEnabled && path != null && Path.IsPathRooted(path))
        {
            string? error = SaveSerializer.TryWrite(path, d, path + DataReader_Writer.BackupSuffix);
            if (error != null) EngineLog.Warning("The delivery scenario's save could not be written: " + error);
        }
    }

    private static OrderDatum Order(ItemType item, RackType rack, int bulk) => new()
    {
        ItemType = item,
        RackType = rack,
        isCrate = item == ItemType.Furniture,
        bulkQuantitiy = bulk,
        durationInSeconds = OrderSystem.DurationFor(bulk, tutorial: false),
        energy = OrderSystem.EnergyFor(bulk),
        startingDateTime = Application.Now.AddMinutes(-10),
    };

    protected override void OnLoaded() => Invoke(nameof(Show), 0.1f);

    public void Show()
    {
        var scenario = GameWorld.setup.scenario;
        if (scenario == Arrival)
        {
            // Face the delivery area from the middle of the shop.
            var walker = PlayerController.Instance?.Controller;
            if (walker != null)
            {
                walker.transform.position = new System.Numerics.Vector3(4.4f, 0f, 6.2f);
                walker.SetView(-24f, 26f);
            }
            return;
        }
        var shop = ShopHandler.instance;
        if (shop == null) return;
        shop.OpenShopPanel(ShopHandler.OrdersPanel);
        if (scenario == Furniture) shop.OpenPartition(Partition.Furniture);
        if (scenario != Cart) return;
        AddFromCard(shop, ItemType.Bread, 2);
        AddFromCard(shop, ItemType.WaterBottle, 3);
        AddFromCard(shop, ItemType.StrawBerry, 1);
        AddFromCard(shop, ItemType.Bread, 1);
        var rack = shop.orderSection.furniture.item.FirstOrDefault(c => c.rackType == RackType.DrySingleRack);
        rack?.AddToCart();
    }

    private static void AddFromCard(ShopHandler shop, ItemType type, int units)
    {
        var card = shop.orderSection.products.item.FirstOrDefault(c => c.itemType == type && c.activeSelf);
        if (card == null) return;
        while (card.totalUnits < units) card.SetProductQuantity(true);
        while (card.totalUnits > units) card.SetProductQuantity(false);
        card.AddToCart();
    }
}
