/*
 * Decides what the player is aiming at and lights it, shows the matching buttons and explains
 * refusals. RaycastForIntreaction runs AimPass, which casts AimRay and branches on the hands:
 * EmptyHands picks an interactable or a rack, HoldingBox picks the trash or a shelf, and a held
 * crate goes straight to EndStep. EndStep sets the open and close buttons and handles the trash
 * for crates. The results stay in the public target fields, which the action methods read later.
 * When a target changes, the old one is unlit before its field is overwritten, because the
 * unlighting helpers work on the fields.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Player;

public sealed partial class PlayerController
{
    /// <summary>
    /// Has two roles: with empty hands it is the interactable aimed at, and while ObjectPicked is
    /// true it is the thing held. The passes for full hands must not overwrite it, or the held box
    /// would be lost to GetGrabedBox.
    /// </summary>
    public Interaction? CurrentIntrection;
    /// <summary>
    /// The rack aimed at with empty hands, or the one being moved and placed.
    /// </summary>
    public Rack? NewBoxedOpenedRack;
    /// <summary>
    /// Assigned by the aiming pass while an open product box is held; the place and take-back
    /// coroutines read it between products.
    /// </summary>
    public ShelfHandler? CurrentShelf;
    /// <summary>
    /// The trash aimed at with something in the hands. While it is set, the interact action goes to
    /// the trash and not to the held box.
    /// </summary>
    public DumpPoint? DumpPt;
    public BoxDetectWall? WallDectector;
    public ItemplacementEventTracker? ItemPlaceBtnHandler;
    public ItemplacementEventTracker? itemRemoveBtnHandler;

    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);

    private static TutorialHandler? Tutorial => TutorialHandler.instance;
    /// <summary>
    /// With no DataManager this reads as the enum's zero value.
    /// </summary>
    private static TutorialState TutorialStateNow => DataManager.Instance?.shopData.tutorialData.state ?? default;

    // The last refusal shown about a shelf, and that shelf: it is taken down once another shelf (or none) is aimed at.
    private string? _shelfPrompt;
    private ShelfHandler? _shelfPromptAbout;

    /// <summary>
    /// Shows a refusal and remembers its text and shelf, because HidePrompt needs the same text to
    /// take it down.
    /// </summary>
    private void Prompt(string text, Color32 colour, ShelfHandler about)
    {
        _shelfPrompt = text;
        _shelfPromptAbout = about;
        UIManager.instance?.ShowPrompt(text, colour, PromptType.Bottom, false);
    }

    private void DropStaleShelfPrompt()
    {
        // The same shelf keeps its prompt. CurrentShelf becomes null when the player looks away,
        // which differs from the remembered shelf and so removes it.
        if (_shelfPrompt == null || CurrentShelf == _shelfPromptAbout) return;
        UIManager.instance?.HidePrompt(_shelfPrompt);
        _shelfPrompt = null;
        _shelfPromptAbout = null;
    }

    /// <summary>The held box, or none.</summary>
    public Box? GetGrabedBox() => CurrentIntrection != null ? CurrentIntrection.GetComponent<Box>() : null;

    // ---- unlighting steps ----

    private void UnlightInteractable(Interaction? except)
    {
        // The exception stays lit, so aiming at the same object again does not switch its outline
        // off. The field itself is left for the caller to replace or clear.
        if (CurrentIntrection == null || CurrentIntrection == except) return;
        CurrentIntrection.DisableOutline();
        Panel?.DeactiveRemoveItemBtn();
    }

    private void UnlightRack(Rack? except)
    {
        if (NewBoxedOpenedRack == null || NewBoxedOpenedRack == except) return;
        NewBoxedOpenedRack.DeActiveOutline();
        Panel?.DeactiveRemoveItemBtn();
    }

    private void UnlightTrash(DumpPoint? except)
    {
        // Unlike the two helpers above, this one also clears its field, so DumpPt is null
        // afterwards unless it was the exception.
        if (DumpPt == null || DumpPt == except) return;
        DumpPt.DisableOutine();
        Panel?.DeActivePickupBtn();
        Panel?.DeactiveRemoveItemBtn();
        DumpPt = null;
    }

    private void DropShelf()
    {
        if (CurrentShelf == null) return;
        // Clearing the match ends a running placing stream, which tests this flag before each
        // product.
        IsShelfMatch = false;
        CurrentShelf.rack?.DeActiveOutline();
        Panel?.DeActiveItemPlaceBtn();
        Panel?.DeactiveRemoveItemBtn();
        CurrentShelf = null;
    }

    /// <summary>
    /// Drops the rack and the interactable together. The flag on the rack must be cleared while the
    /// field still points to it.
    /// </summary>
    private void ForgetRack()
    {
        if (NewBoxedOpenedRack != null) NewBoxedOpenedRack.PlayerIntrecting = false;
        UnlightRack(null);
        NewBoxedOpenedRack = null;
        UnlightInteractable(null);
        CurrentIntrection = null;
        Panel?.DeActivespimlePickBtn();
    }

    /// <summary>
    /// Shows the product card when the target is a box and hides it for other targets. GetGrabedBox
    /// just reads the box on CurrentIntrection, so here it gives the box aimed at, with nothing in
    /// the hands.
    /// </summary>
    private void ProductCardForTarget()
    {
        if (CurrentIntrection == null) return;
        var box = GetGrabedBox();
        if (box != null)
        {
            box.SetItemInfo();
            UIManager.instance?.ActiveItemInfo(true);
        }
        else UIManager.instance?.ActiveItemInfo(false);
    }

    /// <summary>
    /// Both tests are false for null, so callers may use the box after a true answer without
    /// another check.
    /// </summary>
    private static bool IsCrate(Box? b) => b != null && b.boxData.isCrate;
    private static bool IsCardboard(Box? b) => b != null && b.boxData.boxType == BoxType.CardBoard;

    // ---- the targeting pass ----

    /// <summary>
    /// The aiming ray: the nearest thing on <see cref="RayLayerMask"/>, unless a room wall stands in front of it, in
    /// which case the wall is what the ray hits, so nothing behind a wall can be the target.
    /// </summary>
    public bool AimRay(Vector3 start, Vector3 direction, out RaycastHit hit)
    {
        if (!Physics.Raycast(start, direction, out hit, RayRange, RayLayerMask, includeTriggers: true)) return false;
        // The second cast covers all layers but stops at the distance of the first hit. With a
        // shelf at 3 m, a room wall at 2 m replaces it, while a wall at 4 m is not considered.
        // Walls marked as outside colliders do not block.
        foreach (var blocker in Physics.RaycastAll(start, direction, hit.distance, LayerMask.Everything))
            if (blocker.collider.GetComponent<Walls>() is { IsOutSideCollider: false })
            {
                hit = blocker;
                break;
            }
        return true;
    }

    public void RaycastForIntreaction()
    {
        // The stale prompt is judged after the pass, when CurrentShelf holds this pass's answer;
        // before it, the prompt would linger for one more pass.
        AimPass();
        DropStaleShelfPrompt();
    }

    private void AimPass()
    {
        var origin = Origin ?? transform;
        bool hit = AimRay(origin.position + OffSet, origin.forward, out var h);
        // A miss leaves the last hit in hitInfo, which is why EndStep is told whether the ray hit
        // before it reads that field.
        if (hit) hitInfo = h;
        if (!hit)
        {
            EndStep(false);
            return;
        }
        var obj = h.gameObject;
        // Reach runs from the player to the position of the object hit, not to the point where the
        // ray struck it, so a wide object can be out of reach while its near edge is close.
        bool inReach = Vector3.Distance(transform.position, h.transform.position) < MaxRayDistance;

        if (!ObjectPicked)
        {
            if (EmptyHands(obj, inReach)) EndStep(true);
            return;
        }

        // Product boxes get the shelf and trash rules. Crates, and held things that are not boxes,
        // skip them and go to the end step.
        var held = GetGrabedBox();
        if (held != null && !IsCrate(held))
        {
            if (HoldingBox(obj, held, inReach)) EndStep(true);
            return;
        }
        EndStep(true);
    }

    /// <summary>Empty hands; true when the end step follows.</summary>
    private bool EmptyHands(GameObject obj, bool inReach)
    {
        if (!inReach)
        {
            if (CurrentIntrection != null)
            {
                CurrentIntrection.DisableOutline();
                Panel?.DeActivePickupBtn();
                Panel?.DeactiveRemoveItemBtn();
                UIManager.instance?.ActiveItemInfo(false);
                return false;
            }
            if (NewBoxedOpenedRack != null) ForgetRack();
            return true;
        }

        var interaction = obj.GetComponent<Interaction>();
        var rack = obj.GetComponent<Rack>();
        var dump = obj.GetComponent<DumpPoint>();
        var shelf = obj.GetComponent<ShelfHandler>();

        // One object can carry several of these components, so the order of the tests decides. A
        // rack is left to the next branch; trash is left out because empty hands have nothing to
        // throw away, and it falls through to the clearing at the end.
        if (interaction != null && rack == null && dump == null)
        {
            if (TutorialActive)
            {
                UnlightInteractable(interaction);
                CurrentIntrection = interaction;
                // In the tutorial the OnOff object stays unlit and without a button up to number
                // 7. With no handler the number counts as 15, so it is lit.
                if (interaction.interactionType == InteractionType.OnOff && (Tutorial?.tutorialNumber ?? 15) <= 7)
                {
                    interaction.DisableOutline();
                    Panel?.DeActivePickupBtn();
                }
                else
                {
                    interaction.EnableOutLine(true);
                    Panel?.ActivePickupBtn(ActionWording.PickupLabel(interaction.interactionType));
                }
                Panel?.DeActivespimlePickBtn();
                Panel?.ActivePlacementBtn(false);
                UnlightRack(null);
                NewBoxedOpenedRack = null;
                ProductCardForTarget();
                // The type of object the current step asks for; aiming at it turns on the
                // tutorial's pick-up button. In Checkout, for example, the Counter gets it and a
                // box does not.
                InteractionType? expected = TutorialStateNow switch
                {
                    TutorialState.PickUpBox or TutorialState.OrderPickUp => InteractionType.Box,
                    TutorialState.PlaceItems or TutorialState.SetNewStock => InteractionType.Self,
                    TutorialState.SetPrice => InteractionType.PriceSetter,
                    TutorialState.ShopOpen => InteractionType.OnOff,
                    TutorialState.Checkout => InteractionType.Counter,
                    TutorialState.OrderStock => InteractionType.laptop,
                    _ => null,
                };
                if (expected == null)
                {
                    Panel?.DeactiveActiveButtonTutorial();
                    return true;
                }
                if (interaction.interactionType == expected) Panel?.ActivePickUpButtonTutorial(true);
                else Panel?.DeactiveActiveButtonTutorial();
                return true;
            }

            // While the cashier is at the counter it is no target: the pass ends before any field
            // changes.
            if (interaction.interactionType == InteractionType.Counter && DataManager.Instance is { } d && d.shopData.cashierData.OnCounter)
                return false;
            UnlightInteractable(interaction);
            CurrentIntrection = interaction;
            interaction.EnableOutLine(true);
            Panel?.ActivePickupBtn(ActionWording.PickupLabel(interaction.interactionType));
            Panel?.DeActivespimlePickBtn();
            Panel?.ActivePlacementBtn(false);
            UnlightRack(null);
            NewBoxedOpenedRack = null;
            ProductCardForTarget();
            // A shelf with its own interaction hands the aim over to its rack: ShelfRule clears
            // the CurrentIntrection set just above.
            if (shelf != null) ShelfRule(shelf);
            return true;
        }

        if (interaction != null && rack != null)
        {
            // Racks are not picked as targets during the tutorial.
            if (TutorialActive)
            {
                if (TutorialStateNow == TutorialState.SetPrice) Panel?.DeActivespimlePickBtn();
                return true;
            }
            UIManager.instance?.ActiveItemInfo(false);
            UnlightRack(rack);
            NewBoxedOpenedRack = rack;
            // Given the rack's own interaction as the exception, so a rack that was also the last
            // interactable is not unlit just before it is lit.
            UnlightInteractable(rack.Interaction);
            CurrentIntrection = null;
            rack.PlayerIntrecting = true;
            rack.ChangeColor(true);
            rack.ActiveOutLine(true, 0);
            Panel?.ActiveSimplePickBtn();
            return true;
        }

        // A shelf without an interaction of its own stands for the rack it belongs to.
        if (shelf != null)
        {
            if (TutorialActive)
            {
                if (TutorialStateNow == TutorialState.SetPrice) Panel?.DeActivespimlePickBtn();
                return true;
            }
            ShelfRule(shelf);
            return true;
        }

        // Whatever was hit has nothing for empty hands, so the old target's outline, buttons and
        // product card are removed.
        if (CurrentIntrection != null)
        {
            CurrentIntrection.DisableOutline();
            Panel?.DeActivePickupBtn();
            Panel?.DeactiveRemoveItemBtn();
            UIManager.instance?.ActiveItemInfo(false);
        }
        if (NewBoxedOpenedRack != null)
        {
            ForgetRack();
            Panel?.DeactiveRemoveItemBtn();
        }
        return true;
    }

    /// <summary>
    /// With empty hands a shelf selects its whole rack for moving. A shelf without a rack still
    /// clears the old targets, then stops with none selected.
    /// </summary>
    private void ShelfRule(ShelfHandler shelf)
    {
        var rack = shelf.rack;
        UIManager.instance?.ActiveItemInfo(false);
        UnlightRack(rack);
        NewBoxedOpenedRack = rack;
        UnlightInteractable(rack?.Interaction);
        CurrentIntrection = null;
        if (rack == null) return;
        rack.ActiveOutLine(true, 0);
        rack.PlayerIntrecting = true;
        rack.ChangeColor(true);
        Panel?.ActiveSimplePickBtn();
    }

    /// <summary>Holding a product box; true when the end step follows.</summary>
    private bool HoldingBox(GameObject obj, Box held, bool inReach)
    {
        UIManager.instance?.ActiveItemInfo(false);
        if (!inReach)
        {
            // Out of reach, both possible targets are dropped, so neither a placing stream nor the
            // interact action can go on using them.
            DropShelf();
            UnlightTrash(null);
            return true;
        }
        bool open = held.IsBoxOpenend;
        if (IsCardboard(held))
        {
            Panel?.ActiveItemBoxOpenBtn(!open);
            Panel?.ActiveCloseBoxBtn(open);
        }

        var dump = obj.GetComponent<DumpPoint>();
        // The trash now aimed at is the exception, so it stays lit from pass to pass; looking
        // elsewhere gives null here, which unlights and clears the old one.
        UnlightTrash(dump);
        DumpPt = dump;
        if (dump != null)
        {
            // The shelf aimed at just before is no longer the target: the interact action must reach the trash.
            DropShelf();
            // Up to tutorial number 5 the trash is not lit or offered. DumpPt is set all the same,
            // so the interact action has its own check for this limit.
            if (TutorialActive && (Tutorial?.tutorialNumber ?? 15) <= 5)
            {
                dump.DisableOutine();
                Panel?.DeActivePickupBtn();
                Panel?.DeactiveRemoveItemBtn();
            }
            else
            {
                dump.ActiveOutLine();
                Panel?.ActivePickupBtn(ActionWording.PickupLabel(InteractionType.dump));
            }
            return false;
        }
        UnlightTrash(null);

        // A closed box can neither give nor take products, so no shelf is kept as a target.
        if (!open)
        {
            DropShelf();
            UnlightTrash(null);
            return true;
        }

        if (CurrentShelf != null) CurrentShelf.rack?.DeActiveOutline();
        var shelf = obj.GetComponent<ShelfHandler>();
        // Aiming at a price tag counts as aiming at its shelf, so a tag in front of the products
        // does not interrupt placing. A handler of another type gives null.
        if (shelf == null && obj.GetComponent<ItemPricesetter>() is { } tag) shelf = tag.handler as ShelfHandler;
        CurrentShelf = shelf;
        if (shelf == null)
        {
            DropShelf();
            UnlightTrash(null);
            CurrentShelf = null;
            // Repeated here because DropShelf does nothing when CurrentShelf is already null, as
            // it is after the assignment above.
            Panel?.DeActiveItemPlaceBtn();
            Panel?.DeactiveRemoveItemBtn();
            return true;
        }

        // Taking back.
        int capacity = held.grid?.Capacity ?? 0;
        int inBox = held.GetQuantity();
        // Taking back needs room in the box, the same product on both sides and something on the
        // shelf. With capacity 12, a box holding 11 passes and one holding 12 is full. A box
        // without a grid has capacity 0, so it counts as full.
        if (inBox < capacity && held.boxData.productType == shelf.shelfData.itemType && shelf.shelfData.ItemQuantity > 0)
        {
            // The take-back coroutine tests this flag before each product, so it stops when a
            // later pass clears it.
            isREmoveItem = true;
            Panel?.ActiveRemoveItemBtn();
        }
        else
        {
            isREmoveItem = false;
            Panel?.DeactiveRemoveItemBtn();
            // An empty shelf has nothing to take back: no prompt.
            if (inBox >= capacity && shelf.shelfData.ItemQuantity > 0) Prompt("Box is Full!", Red, shelf);
            else if (shelf.shelfData.ItemQuantity > 0) Prompt("Box is not Applicable to Store that Product", Red, shelf);
        }

        // Placing.
        var rack = shelf.rack;
        // Judged apart from taking back, so one shelf can offer both buttons at once, as when box
        // and shelf are each partly filled with the same product.
        if (GetShelfRepose(shelf))
        {
            rack?.ChangeColor(true);
            rack?.ActiveOutLine(false, 4);
            // The shelf would accept the product, but an empty box has none to give, so it gets a
            // prompt and no place button.
            if (inBox > 0)
            {
                IsShelfMatch = true;
                Panel?.ActiveItemPlaceBtn();
                return false;
            }
            IsShelfMatch = false;
            Panel?.DeActiveItemPlaceBtn();
            Prompt("No Enough Products", Red, shelf);
        }
        else
        {
            Panel?.DeActiveItemPlaceBtn();
            rack?.ChangeColor(false);
            rack?.ActiveOutLine(false, 4);
            ShowPrompt(shelf);
        }
        return true;
    }

    private void EndStep(bool rayHit)
    {
        // The wall detector runs only while something is carried.
        if (WallDectector != null) WallDectector.gameObject.SetActive(ObjectPicked);
        var held = GetGrabedBox();
        if (ObjectPicked && IsCrate(held))
        {
            Panel?.ActiveOpenCrateBtn(!held!.IsBoxOpenend);
            UIManager.instance?.ActiveItemInfo(false);
            // Without a hit, hitInfo is left from an earlier pass and must not be used to choose
            // the trash.
            if (!rayHit) return;
            var dump = hitInfo.collider != null ? hitInfo.gameObject.GetComponent<DumpPoint>() : null;
            UnlightTrash(dump);
            DumpPt = dump;
            if (dump == null)
            {
                UnlightTrash(null);
                return;
            }
            // The same tutorial limit as for product boxes: the bin stays unlit up to number 5.
            if (TutorialActive && (Tutorial?.tutorialNumber ?? 15) <= 5)
            {
                dump.DisableOutine();
                Panel?.DeActivePickupBtn();
            }
            else
            {
                dump.ActiveOutLine();
                Panel?.ActivePickupBtn(ActionWording.PickupLabel(InteractionType.dump));
            }
            return;
        }
        if (ObjectPicked && IsCardboard(held))
        {
            bool open = held!.IsBoxOpenend;
            Panel?.ActiveItemBoxOpenBtn(!open);
            Panel?.ActiveCloseBoxBtn(open);
            return;
        }
        // Reached with empty hands or when the held thing is neither crate nor cardboard box, so
        // there is nothing to open or close.
        Panel?.ActiveItemBoxOpenBtn(false);
        Panel?.ActiveCloseBoxBtn(false);
    }

    /// <summary>True when the shelf takes the held box's product: category, product and space all match.</summary>
    public bool GetShelfRepose(ShelfHandler handler)
    {
        var box = GetGrabedBox();
        if (box == null) return false;
        // The shelf is asked about the product type alone; whether the box has any left is checked
        // by the caller.
        var r = handler.GetShelfResponse(box.boxData.productType);
        return r.isRackCategoryMatched && r.isShelfItemTypeMatched && r.isEnoughSpace;
    }

    /// <summary>Tells the player why the aimed shelf refuses the held box's product.</summary>
    public void ShowPrompt(ShelfHandler handler)
    {
        // Despite its name, the flag is true while a panel is open, as PanelHold sets it, so no
        // refusal is shown then.
        if (PlanelIsNotOpen) return;
        var box = GetGrabedBox();
        if (box == null) return;
        var product = box.boxData.productType;
        // Without a DataManager the category falls back to the enum's zero value.
        var category = DataManager.Instance?.GetItemPricingData(product).categoryType ?? default;
        var answer = handler.GetShelfResponse(product);
        // Advice (take the box to the trash, or to the right rack) is white; a refusal on the right rack is red.
        if (answer.RefusalText(category, box.GetQuantity() <= 0) is { } refusal)
            Prompt(refusal, refusal == ShelfResponseToItem.ThrowToTrash || !answer.isRackCategoryMatched ? White : Red, handler);
    }
}
