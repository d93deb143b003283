using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

/// <summary>
/// The real game with helpers that stand the player somewhere, aim the view at a point and press keys and mouse
/// buttons, as someone at the keyboard would. The new game has a fruit rack and a dry-goods rack side by side and an
/// open crate of strawberries in the back.
/// </summary>
public class PlayerSceneFixture : GameFixture
{
    public PlayerSceneFixture(Action<string>? prepareDataFolder = null) : base(prepareDataFolder) { }

    public PlayerController player => PlayerController.Instance!;
    public UICanvasControllerInput panel => UIManager.instance!.gameplayPanel!;
    public InputState input => host.input;
    public List<(string text, Color32 colour)> prompts { get; } = new();

    public PlayerSceneFixture LoadScene()
    {
        Load();
        host.Step();
        UIManager.instance!.PromptShown += (t, c) => prompts.Add((t, c));
        input.cursorLocked = true;
        // Products with a sale price, so emptying a box does not ask for one.
        foreach (var type in new[] { ItemType.StrawBerry, ItemType.Lemon, ItemType.Salt })
            shopData.SetUserItemPricingData(type, data.GetItemPricingData(type).marketPrice);
        return this;
    }

    public Rack RackOf(RackType type) => RacksManager.instance!.racks.First(r => r.rackData.type == type);

    public Box StrawberryBox => BoxManager.instance!.Boxes.First(b => b.boxData.productType == ItemType.StrawBerry);

    /// <summary>A full box of <paramref name="type"/> delivered onto the floor at <paramref name="at"/>.</summary>
    public Box NewBox(ItemType type, Vector3 at)
    {
        var datum = BoxManager.instance!.GetBoxData(type);
        var t = BoxManager.instance.InstantiateOrder(datum)!;
        t.position = at;
        t.GetComponent<Rigidbody>()?.SyncFromTransform();
        host.Step();
        return t.GetComponent<Box>()!;
    }

    /// <summary>Stands the body at <paramref name="feet"/> (on the floor) looking at <paramref name="point"/>.</summary>
    public void StandAndAim(Vector3 feet, Vector3 point) => PlayerDriver.StandAndAim(host, feet, point);

    /// <summary>Turns the view so that the aiming ray passes through <paramref name="point"/>, then runs a frame.</summary>
    public void Aim(Vector3 point) => PlayerDriver.Aim(host, point);

    /// <summary>A key tapped: down for a frame, then up for a frame.</summary>
    public void Tap(Key key) => PlayerDriver.Tap(host, key);

    /// <summary>Picks <paramref name="box"/> up with E from just in front of it and waits until it is in the hands.</summary>
    public void PickUp(Box box)
    {
        PlayerDriver.StandAtBox(host, box);
        Assert.True(player.CurrentIntrection == box.Interaction, $"not aiming at the box (aimed at {player.hitInfo.collider?.name})");
        Tap(Key.E);
        RunFor(0.4f);
        Assert.True(player.ObjectPicked, "the box was not picked up");
        Assert.Same(box, player.GetGrabedBox());
    }

    /// <summary>Throws the held box with Q towards the empty right side of the shop, clear of the racks.</summary>
    public void ThrowAway()
    {
        StandAndAim(new Vector3(1.2f, 0f, 6.5f), new Vector3(4f, 1.4f, 6.5f));
        Tap(Key.Q);
        RunFor(1.5f);
        Assert.False(player.ObjectPicked, "the box is still in the hands");
    }

    /// <summary>Closes the game (which saves), ends this scene and starts the game again from the same data folder.</summary>
    public GameHost Reload()
    {
        host.Quit();
        host.Dispose();
        var again = new GameHost(GameFixture.BuildWithoutTutorial, new GameHostOptions { dataFolder = dataFolder, seed = 1, frameTime = 0.02f });
        Assert.True(again.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not load again");
        again.RunFor(0.5f);
        return again;
    }

    /// <summary>Holds E on the aimed rack until the hold bar has filled.</summary>
    public void HoldToPickRack()
    {
        Assert.True(panel.SimplePickUpBtn!.activeInHierarchy, "no rack pick-up button");
        input.SetKey(Key.E, true);
        RunFor(1.2f);
        input.SetKey(Key.E, false);
        host.Step();
    }

    /// <summary>Where to stand to face shelf <paramref name="index"/> of a rack, 1.3 m out from its front.</summary>
    public Vector3 InFrontOf(Rack rack, float distance = 1.3f)
    {
        var front = Vector3.Transform(Vector3.UnitZ, rack.transform.rotation);
        var p = rack.transform.position + front * distance;
        return new Vector3(p.X, 0, p.Z);
    }

    public Vector3 ShelfPoint(ShelfHandler shelf) => shelf.shelfCollider!.bounds.center;

    public void AimAtShelf(Rack rack, int index) => StandAndAim(InFrontOf(rack), ShelfPoint(rack.shelvesHandlers[index]));
}
