/*
 * Carries out the player's actions on the targets that the aiming pass keeps in CurrentShelf,
 * CurrentIntrection, DumpPt and NewBoxedOpenedRack: interact, throw, move products between the
 * held box and a shelf, and move or sell a rack. Product moves run as coroutines that take a
 * product from one side, offer it to the other, and either fly it to the slot it was given or hand
 * it back. The aim can change while they wait, so they test the shared fields again after a wait.
 * The box in the hands is found through CurrentIntrection, so steps that need the box must run
 * before that field is cleared.
 */
using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Player;

public sealed partial class PlayerController
{
    // ---- interact and throw ----

    public void IntreactedWithSelectedObject()
    {
        // An aimed shelf comes before everything else, and the action ends here even when the
        // shelf has no rack to pass it to.
        if (CurrentShelf != null)
        {
            CurrentShelf.rack?.Interaction?.InteractWithSelectedObjs();
            return;
        }
        // With a box in the hands, CurrentIntrection is that box. Aiming at the trash must
        // therefore skip this branch, or the action would go to the box and never reach the trash
        // below.
        if (CurrentIntrection != null && DumpPt == null)
        {
            // Kept in a local so the tutorial and button steps below still speak of the same
            // object if the interaction changes CurrentIntrection.
            var target = CurrentIntrection;
            var type = target.interactionType;
            if (TutorialActive)
            {
                var tutorial = Tutorial;
                // Read once, before the interaction. The checks after it then judge the state the
                // player acted in, even if an event or the interaction has moved the tutorial on.
                var state = TutorialStateNow;
                if (tutorial != null)
                {
                    // Step events go out before the interaction runs, and the change to the next
                    // state comes after it. A type that doesn't suit the state sends no event, but
                    // the interaction still happens.
                    if (state == TutorialState.PickUpBox && tutorial.currentStartedStep == TutorialSteps.CratePicking && type == InteractionType.Box)
                        tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.CratePicking);
                    else if (state == TutorialState.ShopOpen && StartedNotCompleted(tutorial, TutorialSteps.ShopOpening) && type == InteractionType.OnOff)
                        tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.ShopOpening);
                    else if (state == TutorialState.Checkout && StartedNotCompleted(tutorial, TutorialSteps.CheckOutIn) && type == InteractionType.Counter)
                        tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.CheckOutIn);
                    else if (state == TutorialState.OrderStock && type == InteractionType.laptop)
                        tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.LaptopIn);
                    else if (state == TutorialState.OrderPickUp && StartedNotCompleted(tutorial, TutorialSteps.BoxPicking) && type == InteractionType.Box)
                        tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.BoxPicking);
                }
                target.InteractWithSelectedObjs();
                if (tutorial != null)
                {
                    if ((state == TutorialState.PickUpBox || state == TutorialState.OrderPickUp) && type == InteractionType.Box)
                        tutorial.ChangetoNextState();
                    else if (state == TutorialState.SetPrice && type == InteractionType.PriceSetter)
                        tutorial.DisableArrow();
                    else if (state == TutorialState.Checkout && type == InteractionType.Counter)
                    {
                        tutorial.DisableArrow();
                        CornerShop.Customers.AI_Manager.instance?.UrgentCustomersInTutorial();
                    }
                }
            }
            else if (!IsOnCounter) target.InteractWithSelectedObjs();

            // Looked up after the interaction, so the buttons show the open flag as it now stands.
            // A target without a box matches neither test and leaves the buttons alone.
            var box = target.GetComponent<Box>();
            if (IsCrate(box)) Panel?.ActiveOpenCrateBtn(!box!.IsBoxOpenend);
            else if (IsCardboard(box))
            {
                bool open = box!.IsBoxOpenend;
                Panel?.ActiveItemBoxOpenBtn(!open);
                Panel?.ActiveCloseBoxBtn(open);
            }
            return;
        }
        // Trash needs a held box. During the tutorial it is refused while the number is below 6,
        // the same limit at which the aiming pass stops dimming the bin; with no tutorial handler
        // the number counts as 15 and passes.
        if (GetGrabedBox() != null && DumpPt != null && !(TutorialActive && (Tutorial?.tutorialNumber ?? 15) < 6))
        {
            DumpPt.Interaction?.InteractWithSelectedObjs();
            ObjectPicked = false;
            // Both unlighting steps read the fields they work on, so CurrentIntrection is cleared
            // after them.
            UnlightInteractable(null);
            UnlightTrash(null);
            CurrentIntrection = null;
        }
    }

    /// <summary>
    /// True while the step is the one last started and is not the one last completed, which keeps a
    /// repeated action from completing it twice.
    /// </summary>
    private static bool StartedNotCompleted(TutorialHandler t, TutorialSteps step) =>
        t.currentStartedStep == step && t.CurrentCompleteStep != step;

    /// <summary>
    /// Lets go of what is held, then forgets the shelf, then reports to the tutorial. The shelf
    /// part does not depend on AllowToThrow; the other two do.
    /// </summary>
    public void DeInteractedPickedObject()
    {
        if (CurrentIntrection != null && AllowToThrow)
        {
            var box = CurrentIntrection.GetComponent<Box>();
            if (box != null) SetLayerRecursively(box.gameObject, InteractableLayer);
            // Clearing the button and the take-back flag makes CanTake false, so a running
            // take-back coroutine stops instead of filling a box that has left the hands.
            if (itemRemoveBtnHandler != null) itemRemoveBtnHandler.BtnPress = false;
            isREmoveItem = false;
            CurrentIntrection.DeInteractWithSelectedObject();
            // A thrown box or furniture item is no longer the target once it has left the hands.
            if (box != null && !ObjectPicked) CurrentIntrection = null;
            Panel?.DeactiveThrowBtn();
            Panel?.DeactiveRemoveItemBtn();
        }
        if (CurrentShelf != null)
        {
            CurrentShelf.rack?.DeActiveOutline();
            CurrentShelf = null;
        }
        if (AllowToThrow && TutorialActive && Tutorial is { } tutorial)
        {
            // The two states are alternatives of one if, so a single throw that moves the tutorial
            // from the first to the second cannot complete both.
            if (TutorialStateNow == TutorialState.DumpBox)
            {
                tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.ThrowTrash);
                tutorial.ChangetoNextState();
            }
            else if (TutorialStateNow == TutorialState.DumpNewBox)
            {
                tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.BoxThrowTrash);
                tutorial.ChangetoNextState();
            }
        }
    }

    // ---- moving products ----

    private bool PlaceHeld => ItemPlaceBtnHandler is { BtnPress: true };
    /// <summary>
    /// A missing button handler fails the pattern and counts as not held.
    /// </summary>
    private bool RemoveHeld => itemRemoveBtnHandler is { BtnPress: true };

    public void ItemPlaceBtnPress() => StartCoroutine(ItemPlaceBtnPressCour());
    public void ItemRemoveBtnPress() => StartCoroutine(ItemRemoveBtnPressCour());

    /// <summary>The arc peak for a product flying to or from the current shelf.</summary>
    private void ComputeArcHeight(Transform product)
    {
        // Without a shelf the shared height keeps its last value, which the next flight would use.
        if (CurrentShelf == null) return;
        int index = CurrentShelf.shelfIndex;
        if (index >= 0)
        {
            float y = product.position.Y;
            // The peak is lifted above the product by its shelf's place in a group of four. For
            // shelfIndex 5 and a product at y = 1.0, 5 % 4 is 1, so the peak is 1.4; remainders 2
            // and 3 both add 0.6. A negative index skips this.
            height = (index % 4) switch { 0 => y + 0.3f, 1 => y + 0.4f, _ => y + 0.6f };
        }
        // A chest replaces the result with a fixed 1.2, whatever the product's own y or the shelf
        // index.
        if (CurrentShelf.rack is { info.chest: true }) height = 1.2f;
    }

    private static void PlaySettle() => SoundsManager.Instance?.PlayPlayerSound(SoundType.ItemPlaceOnRack, HapticType.Light);

    /// <summary>
    /// Callers must have checked itemTransform and called ComputeArcHeight first, because the
    /// flight reads the shared height field.
    /// </summary>
    private void FlyToShelfSlot(Box box, PooledItem item, Transform slot, bool turning)
    {
        var t = item.itemTransform!;
        // Reparenting keeps the world position, so the product does not jump; the local move then
        // brings it to the slot's origin.
        t.SetParent(slot, true);
        box.MovetoExitPt(item.itemIndex, t);
        t.ScaleTo(item.defScale, 0.5f);
        Extras.BezierMove(t, null, Vector3.Zero, Vector3.Zero, 0.5f, 0f, PlaySettle, localMove: true, height: height,
            ChangestartingRot: turning, AllowTORotate: turning, OnMid: () => SetLayerRecursively(t.gameObject, DefaultLayer),
            RotateOnStart: true, OnMidcallTime: 0.15f);
    }

    /// <summary>
    /// The reverse flight, which always turns the product. The slot's layer is read when the
    /// mid-flight callback runs, not now, so the product gets the layer the box has at that moment.
    /// </summary>
    private void FlyToBoxSlot(PooledItem item, Transform slot)
    {
        var t = item.itemTransform!;
        t.SetParent(slot, true);
        t.ScaleTo(item.defScale, 0.5f);
        Extras.BezierMove(t, null, Vector3.Zero, Vector3.Zero, 0.5f, 0f, PlaySettle, localMove: true, height: height,
            ChangestartingRot: true, AllowTORotate: true, OnMid: () => SetLayerRecursively(t.gameObject, slot.gameObject.layer),
            RotateOnStart: true, OnMidcallTime: 0.15f);
    }

    /// <summary>
    /// Places products from the held box on the aimed shelf while the button stays down. The local
    /// height of the box's next product picks the pace: not zero means one per 0.5 s flight, zero
    /// means a stream with one every 0.1 s. Ten products take about 5 s the first way and 1 s the
    /// second.
    /// </summary>
    public IEnumerator ItemPlaceBtnPressCour()
    {
        var box = GetGrabedBox();
        var top = box?.CheckBoxItem();
        if (box == null || top == null || CurrentShelf == null) yield break;

        if (top.localPosition.Y != 0f)
        {
            var item = box.GetItem();
            var shelf = CurrentShelf;
            var slot = shelf.AddItemToShelf(item);
            if (item.itemTransform != null) ComputeArcHeight(item.itemTransform);
            if (slot != null && item.itemTransform != null)
            {
                FlyToShelfSlot(box, item, slot, true);
                yield return new WaitForSeconds(0.5f);
                // A fresh coroutine reads the box, shelf and next product again, so the pace may
                // change between products. This one goes on to the layer steps below.
                if (PlaceHeld) StartCoroutine(ItemPlaceBtnPressCour());
            }
            else box.AddItemBackException(item);
        }
        else
        {
            // Tested again after each wait, since the player may release the button, look away or
            // empty the box meanwhile. CurrentShelf is read afresh too, so the stream follows the
            // aim to another shelf.
            while (PlaceHeld && IsShelfMatch && box != null && !box.isDestroyed && CurrentShelf != null
                   && !CurrentShelf.isDestroyed && box.GetQuantity() > 0)
            {
                var item = box.GetItem();
                var slot = CurrentShelf.AddItemToShelf(item);
                if (item.itemTransform != null) ComputeArcHeight(item.itemTransform);
                if (slot == null || item.itemTransform == null)
                {
                    // GetItem has already taken the product out, so a refused one must go back or
                    // it would be lost.
                    box.AddItemBackException(item);
                    break;
                }
                FlyToShelfSlot(box, item, slot, false);
                yield return new WaitForSeconds(0.1f);
                if (GetGrabedBox() != box) break;
            }
        }

        var held = GetGrabedBox();
        if (held != null && PlaceHeld) SetLayerRecursively(held.gameObject, HeldLayer);
        if (CurrentShelf != null) SetLayerRecursively(CurrentShelf.gameObject, InteractableLayer);
    }

    /// <summary>
    /// Takes products back from the aimed shelf into the held box, with the same two paces as
    /// placing: a top product at local height zero streams, any other goes singly. The box may be
    /// null here, since CanTake checks it.
    /// </summary>
    public IEnumerator ItemRemoveBtnPressCour()
    {
        var shelf = CurrentShelf;
        var top = shelf?.checkitemfromShelf();
        var box = GetGrabedBox();
        if (shelf == null || top == null) yield break;

        // A local function, so each call sees the current button, aim and stock. A crate is
        // refused because it does not take products back.
        bool CanTake() => RemoveHeld && isREmoveItem && box != null && !box.isDestroyed && CurrentShelf != null
                          && !CurrentShelf.isDestroyed && !IsCrate(box) && CurrentShelf.shelfData.ItemQuantity > 0;

        if (top.localPosition.Y == 0f)
        {
            while (CanTake())
            {
                var current = CurrentShelf!;
                var item = current.RemoveItemFromShelf();
                if (item.itemTransform == null) break;
                var slot = box!.AddItemBackToBox(item);
                ComputeArcHeight(item.itemTransform);
                if (slot == null)
                {
                    // Returned to the shelf it came from, since RemoveItemFromShelf has already
                    // taken it off.
                    current.AddItemBackException(item);
                    break;
                }
                FlyToBoxSlot(item, slot);
                yield return new WaitForSeconds(0.1f);
            }
        }
        else if (CanTake())
        {
            var current = CurrentShelf!;
            var item = current.RemoveItemFromShelf();
            if (item.itemTransform != null)
            {
                var slot = box!.AddItemBackToBox(item);
                if (item.itemTransform.localPosition.Y == 0f) ComputeArcHeight(item.itemTransform);
                if (slot != null)
                {
                    FlyToBoxSlot(item, slot);
                    yield return new WaitForSeconds(0.5f);
                    if (RemoveHeld) StartCoroutine(ItemRemoveBtnPressCour());
                }
                else current.AddItemBackException(item);
            }
        }

        var held = GetGrabedBox();
        // A box with a parent is taken to be in the hands and gets the held layer; a loose one
        // becomes interactable.
        if (held != null) SetLayerRecursively(held.gameObject, held.transform.parent != null ? HeldLayer : InteractableLayer);
        if (CurrentShelf != null) SetLayerRecursively(CurrentShelf.gameObject, InteractableLayer);
    }

    // ---- boxes in the hands ----

    public void OpenBox() => GetGrabedBox()?.OpenBox();
    public void CloseBox() => GetGrabedBox()?.CloseBox();

    /// <summary>
    /// The crate is opened first because it is found through CurrentIntrection, which is then
    /// cleared; the placement buttons replace the open button.
    /// </summary>
    public void OpenCrate()
    {
        GetGrabedBox()?.OpenBox();
        CurrentIntrection?.DisableOutline();
        CurrentIntrection = null;
        Panel?.ActiveOpenCrateBtn(false);
        Panel?.ActivePlacementBtn(true);
    }

    // ---- moving a rack ----

    /// <summary>True when the rack being aimed at (or held) has customers at it.</summary>
    public bool NewRackHasCustomers() => NewBoxedOpenedRack != null && NewBoxedOpenedRack.Custumers.Count > 0;

    public void ActiveRackFill()
    {
        if (NewBoxedOpenedRack != null && !NewBoxedOpenedRack.AllowToPicked) Panel?.ActiveBar(true);
    }

    /// <summary>
    /// Runs when the hold-to-pick bar is full. Customers are checked again here because one may
    /// have arrived while it filled.
    /// </summary>
    public void IntreactionWithFilllCompleted()
    {
        if (NewBoxedOpenedRack == null || NewBoxedOpenedRack.Custumers.Count > 0) return;
        NewBoxedOpenedRack.EnabletoChangePlace(RackHolder!);
        Panel?.ActivePlacementBtn(true);
        Panel?.DeActivespimlePickBtn();
    }

    public void PlaceRack()
    {
        // Despite its name, InNotTouchingOtherRack blocks placing while it is true.
        if (NewBoxedOpenedRack == null || NewBoxedOpenedRack.InNotTouchingOtherRack) return;
        NewBoxedOpenedRack.PlaceNow();
        Panel?.ActivePlacementBtn(false);
    }

    public void CancelRackPlacement()
    {
        // Cancelling comes first, because the ObjectPicked test below depends on where the rack
        // has gone.
        NewBoxedOpenedRack?.CancelPlacement();
        Panel?.ActivePlacementBtn(false);
        // A rack fresh from its crate goes back into the crate, which is in the hands again; a rack moved from
        // where it stood leaves the hands empty, with nothing to throw.
        if (ObjectPicked) Panel?.ActiveThrowBtn();
        else Panel?.DeactiveThrowBtn();
    }

    public void RotateRack(bool isRight) => NewBoxedOpenedRack?.Rotate90Degree(isRight);

    public void SellRack()
    {
        if (NewBoxedOpenedRack == null) return;
        Panel?.ShowPanel(false);
        UIManager.instance?.sellrackHandler?.SellRack(NewBoxedOpenedRack);
    }

    public void NewRackGetFromBox(Rack NewRack)
    {
        // The old rack is unlit before the field is replaced, as UnlightRack works on the field.
        UnlightRack(null);
        NewBoxedOpenedRack = NewRack;
    }

    /// <summary>
    /// Puts a box straight into the hands without aiming at it. ObjectPicked and CurrentIntrection
    /// must be set together: one says the hands are full, the other is how GetGrabedBox finds the
    /// box.
    /// </summary>
    public void SetRewardedBox(Box RewradedBox)
    {
        RewradedBox.transform.SetParent(null, true);
        ObjectPicked = true;
        CurrentIntrection = RewradedBox.Interaction;
        RewradedBox.DoMoveToStack();
        RewradedBox.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// Empties the hands and drops the trash target; the aimed shelf and rack are left as they are.
    /// </summary>
    public void NullCurrentIntreaction()
    {
        ObjectPicked = false;
        UnlightInteractable(null);
        UnlightTrash(null);
        CurrentIntrection = null;
    }
}
