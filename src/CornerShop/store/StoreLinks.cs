using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>
/// The calls racks, shelves and boxes make into the player, the customers and the price panel, in one place.
/// Each works without those systems in the scene (a small test scene has none).
/// </summary>
internal static class StoreLinks
{
    private static PlayerController? Player => PlayerController.Instance;
    private static UICanvasControllerInput? Buttons => UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;

    // ---- customers ----

    /// <summary>The products customers have taken from the shelves and not paid for yet, in baskets or on the counter.</summary>
    public static IEnumerable<PickUpItem> UnitsInCustomersHands()
    {
        if (AI_Manager.instance is not { } manager) yield break;
        var seen = new HashSet<AIController>();
        foreach (var list in new[] { manager.inShopCustomer, manager.customerQueue })
            foreach (var ai in list)
            {
                if (!seen.Add(ai) || ai.billPaid) continue;
                foreach (var unit in ai.pickUpItemList) yield return unit;
            }
    }

    // ---- player ----

    /// <summary>Whether the player holds something (a box, a crate's rack, a furniture item).</summary>
    public static void SetPlayerObjectPicked(bool value)
    {
        if (Player != null) Player.ObjectPicked = value;
    }

    /// <summary>Starts the player's hold-to-pick-up fill for the rack under the crosshair.</summary>
    public static void ActiveRackFill(Rack rack) => Player?.ActiveRackFill();

    /// <summary>Hands a rack just unpacked from a crate to the player.</summary>
    public static void NewRackGetFromBox(Rack rack) => Player?.NewRackGetFromBox(rack);

    /// <summary>The anchor a carried rack follows, or null when there is no player.</summary>
    public static Transform? RackHolder => Player?.RackHolder;

    /// <summary>The player's carrying point for boxes, or null when there is no player.</summary>
    public static Transform? ObjectHolder => Player?.ObjectHolder;

    /// <summary>The player acts on what the crosshair is on (a tap on a box, a trash point, a furniture item).</summary>
    public static void IntreactedWithSelectedObject() => Player?.IntreactedWithSelectedObject();

    /// <summary>Allows or forbids throwing what the player holds.</summary>
    public static void SetAllowToThrow(bool value)
    {
        if (Player != null) Player.AllowToThrow = value;
    }

    /// <summary>Starts the player's place-products (true) or remove-products routine.</summary>
    public static void StartPlacing(bool isPlace)
    {
        if (isPlace) Player?.ItemPlaceBtnPress();
        else Player?.ItemRemoveBtnPress();
    }

    /// <summary>Shows or hides the throw button.</summary>
    public static void ShowThrowButton(bool value)
    {
        if (value) Buttons?.ActiveThrowBtn();
        else Buttons?.DeactiveThrowBtn();
    }

    /// <summary>Forgets what the player held and last aimed at (after a throw); the trash point's outline goes off.</summary>
    public static void ReleaseCurrentInteraction()
    {
        if (Player != null) Player.NullCurrentIntreaction();
        DumpPoint.instance?.DisableOutine();
    }

    /// <summary>Makes the given box's interactable the player's current one (a crate given back into the hands).</summary>
    public static void SetCurrentInteraction(Box box)
    {
        if (Player != null) Player.CurrentIntrection = box.Interaction;
    }

    /// <summary>Tells the player that the price panel is not in the way.</summary>
    public static void SetPanelIsNotOpen()
    {
        if (Player != null) Player.PlanelIsNotOpen = true;
    }

    /// <summary>The direction the player throws in: the camera's forward × 1.2 plus world up ÷ 1.3.</summary>
    public static Vector3 ThrowDirection()
    {
        if (CameraController.Instance != null) return CameraController.Instance.GetCameraDirection();
        var forward = Camera.main?.transform.forward ?? Vector3.UnitZ;
        return forward * 1.2f + Vector3.UnitY / 1.3f;
    }

    // ---- the shop ----

    /// <summary>Whether <paramref name="other"/> is one of the shop's walls.</summary>
    public static bool IsWall(Collider other) => WallOf(other) != null;

    /// <summary>Whether <paramref name="other"/> is an inside wall (one that throwing must not pass).</summary>
    public static bool IsInsideWall(Collider other) => WallOf(other) is { IsOutSideCollider: false };

    private static Walls? WallOf(Collider c) => c.GetComponent<Walls>() ?? c.GetComponentInParent<Walls>();

    // ---- customers ----

    /// <summary>Tells the staff manager a shelf is low or empty.</summary>
    public static void AddEmptyShelf(ShelfHandler shelf) => AI_Manager.instance?.AddEmptyShelf(shelf);

    /// <summary>Asks for a rescan of the walkable area after furniture moved.</summary>
    public static void ScanPath() => AI_Manager.instance?.ScanPath();

    // ---- price panel ----

    public static void PriceSetterGetItemData(CornerShop.Data.ItemType type) => UIManager.instance?.priceSetter?.GetItemData(type);

    public static void OpenPriceSetPanel(bool value) => UIManager.instance?.priceSetter?.OpenPriceSetPanel(value);
}
