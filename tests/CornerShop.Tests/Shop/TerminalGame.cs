using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Shop;
using CornerShop.Tests.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Shop;

/// <summary>A new game, loaded headless, with the shop terminal and the order system at hand.</summary>
public sealed class TerminalGame : GameFixture
{
    public readonly List<string> prompts = new();

    public TerminalGame(Action<string>? prepareDataFolder = null, int seed = 1) : base(prepareDataFolder, seed)
    {
        // A fixed wall clock: the game sees time pass only when a test moves it.
        var now = new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);
        Application.wallClock = () => now;
        Load();
        UIManager.instance!.PromptShown += (t, _) => prompts.Add(t);
        ADSCaller.ClearRequests();
        EventsTracker.Clear();
    }

    private GameHost? _again;

    /// <summary>The host running now: the first one, or the one started by the last <see cref="Restart"/>.</summary>
    public GameHost live => _again ?? host;

    /// <summary>
    /// Closes the game as the window's close does (which saves), lets <paramref name="away"/> pass on the wall
    /// clock and starts it again from the same data folder, loaded.
    /// </summary>
    public void Restart(TimeSpan away)
    {
        live.Quit();
        live.Dispose();
        var now = Application.Now + away;
        Application.wallClock = () => now;
        _again = new GameHost(CornerShop.World.GameWorld.Build, new GameHostOptions { dataFolder = dataFolder, seed = 1, frameTime = 0.02f });
        Assert.True(_again.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load again");
        UIManager.instance!.PromptShown += (t, _) => prompts.Add(t);
    }

    /// <summary>Moves the wall clock on by <paramref name="seconds"/>.</summary>
    public static void Wait(double seconds)
    {
        var now = Application.Now.AddSeconds(seconds);
        Application.wallClock = () => now;
    }

    public override void Dispose()
    {
        _again?.Dispose();
        base.Dispose();
    }

    public ShopHandler terminal => ShopHandler.instance ?? throw new InvalidOperationException("no shop terminal");
    public OrderSystem orders => OrderSystem.instance ?? throw new InvalidOperationException("no order system");
    public OrderHandler timer => orders.orderHandler;

    public ShopBtnHandler Card(ItemType type) => terminal.orderSection.products.item.Single(c => c.itemType == type);
    public ShopBtnHandler Card(RackType type) => terminal.orderSection.furniture.item.Single(c => c.rackType == type);

    public float cash
    {
        get => shopData.playerData.userCash;
        set
        {
            shopData.playerData.userCash = value;
            UIManager.instance!.cashAndPowerInfo.InitializeCashAndPower();
        }
    }

    public int power
    {
        get => shopData.playerData.userEnergy;
        set
        {
            shopData.playerData.userEnergy = value;
            UIManager.instance!.cashAndPowerInfo.InitializeCashAndPower();
        }
    }

    /// <summary>Sets a card to <paramref name="units"/> with its plus and minus buttons and adds it to the cart with its add button.</summary>
    public void Add(ShopBtnHandler card, int units)
    {
        while (card.totalUnits < units) Click(card, "Plus");
        while (card.totalUnits > units) Click(card, "Minus");
        Click(card, "AddToCart");
    }

    /// <summary>Clicks a button of a card or cart line, as a tap on it does.</summary>
    public void Click(ShopBtnHandler card, string button) => Click(card.root, button);

    public void Click(Widget under, string button)
    {
        var b = under.Find<Button>(button) ?? throw new InvalidOperationException($"no {button} under {under.name}");
        Assert.True(b.activeInHierarchy, $"the {button} button of {under.name} is not shown");
        b.Click();
    }

    /// <summary>The button named <paramref name="name"/> on any canvas.</summary>
    public Button ButtonNamed(string name) =>
        scene.FindAll<Canvas>().Select(c => c.ui.root.Find(name)).OfType<Button>().FirstOrDefault()
        ?? throw new InvalidOperationException($"no {name} button");

    public void Tap(Key key) => PlayerDriver.Tap(live, key);

    public void Run(float seconds) => live.RunFor(seconds);

    /// <summary>Queues an order as the terminal would, without going through the cart.</summary>
    public void Queue(params OrderDatum[] list) => orders.AddNewOrdersList(list.ToList());

    public static OrderDatum Product(ItemType type, int packs) => new() { ItemType = type, RackType = RackType.none, bulkQuantitiy = packs };

    public static OrderDatum Furniture(RackType type, int pieces) =>
        new() { ItemType = ItemType.Furniture, RackType = type, isCrate = true, bulkQuantitiy = pieces };
}
