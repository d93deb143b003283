/*
 * Puts the guided day's current state on screen: which walking controls are allowed, what the
 * arrow, outline and player's gaze point at, which instruction is shown and which step is
 * reported. CheckTutorial (on loading) and ChangetoNextState set currState and then call
 * CheckHardTutorialState, which acts on that state but does not advance it. PointAt stores the
 * target, height and offset, and LateUpdate reads them each frame to move the marker and bob the
 * arrow. Advancing calls DisableArrow first, so a state that sets no target shows no arrow.
 * Outlines are tracked separately: _litTarget for racks, boxes and price tags, TrashOutline for
 * the bin.
 */
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Progression;

public sealed partial class TutorialHandler
{
    /// <summary>
    /// The fixed bubble texts. The checkout state builds its line with CheckoutProgressText
    /// instead, because it carries a running count, and Welcome and WaitingForOrder set no text.
    /// </summary>
    public const string ObjectivesText = "Let's Complete <color=green>tutorial</color> First!";
    public const string LookAroundText = "Use Your Right Thumb to <color=green>Look Around</color>!";
    public const string MoveAroundText = "Use Your Left Thumb to <color=green>move around</color>!";
    public const string PickUpBoxText = "Pick Up The <color=green>target box</color>!";
    public const string PlaceItemsText = "Place Items on the <color=green>Rack</color>!";
    public const string DumpBoxText = "Throw Box in the <color=green>Trash bin</color>!";
    public const string SetPriceText = "Set Price to get <color=green>profit</color> on You're Sale!";
    public const string ShopOpenText = "<color=green>open the shop</color> so that Customers can Enter You're Shop!";
    public const string OrderStockText = "Let's <color=green>order new stock</color> for the Shop!";
    public const string OrderPickUpText = "Pick Up <color=green>delivered stock</color>!";
    public const string SetNewStockText = "Set Products <color=green>on the rack</color>!";
    public const string DumpNewBoxText = "You can also <color=green>throw away</color> Picked Box!";
    public const string ResumedFinishedText = "<color=green>Tutorial Completed !</color>";

    /// <summary>The object whose outline the current state switched on, switched off when the state changes.</summary>
    private Interaction? _litTarget;

    /// <summary>
    /// Null when neither the UI manager nor the panel's own instance exists, so callers use a
    /// null-conditional call.
    /// </summary>
    private static UICanvasControllerInput? Panel => UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;

    /// <summary>Enters the current state: its controls, its target, its instruction and its analytics.</summary>
    public void CheckHardTutorialState()
    {
        // Drops the previous state's outline before the new state can light its own. The bin is
        // not held in _litTarget, so states that follow it call TrashOutline(false) themselves.
        LightTarget(null);
        switch (currState)
        {
            case TutorialState.Welcome:
                welcomePanel?.SetActive(true);
                SetWalking(move: false, look: false, jump: false);
                shopbutton?.SetActive(false);
                FreeCursorForPanel();
                break;

            case TutorialState.Objectives:
                welcomePanel?.SetActive(false);
                objectivePanel?.SetActive(true);
                Say(ObjectivesText);
                SetWalking(move: false, look: false, jump: false);
                shopbutton?.SetActive(false);
                FreeCursorForPanel();
                TutorialEvents(TutorialStates.Started, TutorialSteps.TutorialStarted);
                break;

            case TutorialState.LookAround:
                // Must come before the Started report below. TutorialEvents counts a step as
                // completed only while it is still currentStartedStep; with LookedArround started
                // first, this report would be compared with the start key instead. On a first run
                // the start key is 0 from Objectives, this call moves the complete key from -2 to
                // 0, and the next report moves the start key to 1.
                TutorialEvents(TutorialStates.Completed, TutorialSteps.TutorialStarted);
                welcomePanel?.SetActive(false);
                objectivePanel?.SetActive(false);
                // Takes the mouse back after the welcome and objective panels had freed it;
                // looking around with the mouse is what this lesson asks for.
                scene.input.cursorLocked = true;
                Say(LookAroundText);
                lookAround?.SetActive(true);
                // Only looking is allowed here. Update starts the timer on the first look and
                // moves on once lookAroundTimer seconds have passed.
                SetWalking(move: false, look: true, jump: false);
                shopbutton?.SetActive(false);
                TutorialEvents(TutorialStates.Started, TutorialSteps.LookedArround);
                break;

            case TutorialState.MoveAround:
                welcomePanel?.SetActive(false);
                lookAround?.SetActive(false);
                scene.input.cursorLocked = true;
                Say(MoveAroundText);
                moveAround?.SetActive(true);
                SetWalking(move: true, look: true, jump: true);
                shopbutton?.SetActive(false);
                TutorialEvents(TutorialStates.Started, TutorialSteps.JoystickMovement);
                break;

            case TutorialState.PickUpBox:
                TrashOutline(false);
                moveAround?.SetActive(false);
                SetWalking(move: true, look: true, jump: true);
                // With no strawberry box left the instruction still appears, only without arrow,
                // outline or turn.
                var strawberries = BoxManager.instance?.Boxes.FirstOrDefault(b => b.boxData.productType == ItemType.StrawBerry && !b.isDestroyed);
                if (strawberries != null)
                {
                    PointAt(strawberries.transform, 1f);
                    LightTarget(strawberries.GetComponent<Interaction>());
                    LookAt(strawberries.transform);
                }
                TutorialEvents(TutorialStates.Started, TutorialSteps.CratePicking);
                Say(PickUpBoxText);
                break;

            case TutorialState.PlaceItems:
                TrashOutline(false);
                var rack = RackForHeldBox();
                if (rack != null)
                {
                    PointAt(rack.transform, 2.2f);
                    // Lit directly rather than through LightTarget because the outline also gets
                    // its own width. _litTarget must then be set by hand, or the next state could
                    // not switch this outline off.
                    rack.Interaction.LightAsTarget();
                    rack.Interaction.UpdateWidth(4);
                    _litTarget = rack.Interaction;
                    // Needs PointAt to have run first, since the look point is taken from where
                    // the arrow hangs.
                    LookAtMarker();
                }
                TutorialEvents(TutorialStates.Started, TutorialSteps.ItemPlacing);
                Say(PlaceItemsText);
                break;

            case TutorialState.DumpBox:
                if (DumpPoint.instance is { } bin)
                {
                    PointAt(bin.DumpPt ?? bin.transform, 1.5f);
                    TrashOutline(true);
                    LookAt(bin.DumpPt ?? bin.transform);
                }
                Say(DumpBoxText);
                TutorialEvents(TutorialStates.Started, TutorialSteps.ThrowTrash);
                break;

            case TutorialState.SetPrice:
                TrashOutline(false);
                var holder = FirstStockedPriceHolder();
                if (holder != null)
                {
                    PointAt(holder.transform, 0.5f);
                    LightTarget(holder.Interaction);
                    LookAtMarker();
                }
                Say(SetPriceText);
                TutorialEvents(TutorialStates.Started, TutorialSteps.PriceAdjustment);
                break;

            case TutorialState.ShopOpen:
                if (shopOpen != null)
                {
                    LookAt(shopOpen);
                    // The offset shifts the arrow along z as well: a target at (2, 1, 3) puts it
                    // at (2, 1.5, 2.8).
                    PointAt(shopOpen, 0.5f, new Vector3(0f, 0f, -0.2f));
                }
                Say(ShopOpenText);
                TutorialEvents(TutorialStates.Started, TutorialSteps.ShopOpening);
                TrashOutline(false);
                break;

            case TutorialState.Checkout:
                if (checkout != null)
                {
                    LookAt(checkout);
                    PointAt(checkout, 1f);
                }
                // TutorialEvents treats a repeat of currentStartedStep as a completion whatever
                // state is passed, so reporting CheckOutIn as started twice would write the
                // complete key.
                if (currentStartedStep != TutorialSteps.CheckOutIn) TutorialEvents(TutorialStates.Started, TutorialSteps.CheckOutIn);
                checkoutButton?.SetActive(false);
                // Starts the line at zero; from then on CheckoutProgress rewrites the count in
                // place every frame.
                Say(CheckoutProgressText(0, clearedCustomerLimit));
                break;

            case TutorialState.OrderStock:
                // Clears the checkout lesson's count. A game saved during Checkout also resumes
                // here, through ResumeStateFor.
                customerCleared = 0;
                checkoutButton?.SetActive(false);
                PlayerController.Instance?.NullCurrentIntreaction();
                if (laptop != null)
                {
                    if (!PlayerAtCounter) PlayerController.Instance?.GetTragetLookPt(laptop);
                    PointAt(laptop, 0.5f);
                }
                Say(OrderStockText);
                TutorialEvents(TutorialStates.Started, TutorialSteps.LaptopIn);
                break;

            // Nothing to point at while the order is under way; the state lasts until
            // ChangetoNextState is called.
            case TutorialState.WaitingForOrder:
                break;

            case TutorialState.OrderPickUp:
                var boxes = BoxManager.instance;
                Transform? delivered = boxes?.tutorialBox;
                // Read above and then cleared, so the remembered box is used for one entry only. A
                // later entry, such as a load that resumes from SetNewStock, falls back to the
                // last box in the list that still exists.
                if (boxes != null) boxes.tutorialBox = null;
                if (delivered == null || delivered.gameObject.isDestroyed) delivered = boxes?.Boxes.LastOrDefault(b => !b.isDestroyed)?.transform;
                if (delivered != null)
                {
                    PointAt(delivered, 1f);
                    LookAt(delivered);
                }
                TutorialEvents(TutorialStates.Started, TutorialSteps.BoxPicking);
                Say(OrderPickUpText);
                break;

            case TutorialState.SetNewStock:
                // Depends on the box being in the player's hands, which is why a game saved in
                // this state resumes at OrderPickUp.
                var newRack = RackForHeldBox();
                if (newRack != null)
                {
                    PointAt(newRack.transform, 2.2f);
                    LookAt(newRack.transform);
                }
                Say(SetNewStockText);
                TutorialEvents(TutorialStates.Started, TutorialSteps.BoxItemPlacing);
                break;

            case TutorialState.DumpNewBox:
                Panel?.ActiveThrowBtn();
                // Skips Say and its banner check, but Update still puts the bubble away while the
                // banner is up. A missing objective panel counts as closed, so the text is shown.
                if (!(objectivePanel?.activeSelf ?? false)) InvokeInstruction(DumpNewBoxText);
                break;

            case TutorialState.Finished:
                // A game saved on its last state: put the tutorial away at once.
                if (checkout != null) LookAt(checkout);
                // ChangetoNextState sends this state to EnterFinished instead, so within this
                // class only CheckTutorial leads here.
                SetWalking(move: true, look: true, jump: true);
                shopbutton?.SetActive(false);
                HideArrow();
                // A ref into the loaded game's data, so the writes below change that data and not
                // a local copy.
                ref var saved = ref Saved;
                saved.isTutorialActive = false;
                saved.state = TutorialState.Finished;
                Say(ResumedFinishedText);
                break;
        }
    }

    // ---- the pieces of a state ----

    /// <summary>Shows the instruction, unless the objective banner is up.</summary>
    private void Say(string text)
    {
        // With the banner up the text is dropped, not queued: StateTex keeps its old value.
        // Otherwise a newer instruction replaces one still waiting out its 0.4 s delay.
        if (!bannerShowing) InvokeInstruction(text);
    }

    /// <summary>Turns the player towards a target, unless serving at the counter.</summary>
    private static void LookAt(Transform target)
    {
        if (!PlayerAtCounter) PlayerController.Instance?.GetTragetLookPt(target);
    }

    /// <summary>Turns the player towards where the arrow hangs (above a rack or a price tag), unless serving at the counter.</summary>
    private void LookAtMarker()
    {
        // The player is turned towards a Transform, not a position, so one helper object is
        // created on first use and moved for each later target.
        _lookPoint ??= new GameObject("TutorialLookPoint").transform;
        _lookPoint.position = ArrowRest;
        LookAt(_lookPoint);
    }

    private Transform? _lookPoint;

    /// <summary>Attaches the marker to <paramref name="target"/> and shows the arrow above it.</summary>
    public void PointAt(Transform target, float height, Vector3 offset = default)
    {
        // Target, height and offset are stored before ArrowRest is read, because it is computed
        // from all three. The marker is enabled even when there is no arrow object.
        currtarget = target;
        arrowHeight = height;
        arrowOffset = offset;
        marker?.SetEnabled(true);
        if (arrow == null) return;
        arrow.SetActive(true);
        arrow.transform.position = ArrowRest;
    }

    /// <summary>Switches the marker off and hides the arrow.</summary>
    public void DisableArrow()
    {
        // Clearing the target also makes ArrowRest zero, so a LookAtMarker after this needs a new
        // PointAt.
        currtarget = null;
        marker?.SetEnabled(false);
        HideArrow();
    }

    /// <summary>
    /// Hides the arrow only; the target and the marker stay as they are, unlike in DisableArrow.
    /// </summary>
    private void HideArrow() => arrow?.SetActive(false);

    /// <summary>Where the arrow hangs: above the target by the state's height.</summary>
    public Vector3 ArrowRest => currtarget == null ? Vector3.Zero : currtarget.position + new Vector3(0f, arrowHeight, 0f) + arrowOffset;

    private float arrowHeight;
    private Vector3 arrowOffset;
    /// <summary>
    /// Seconds the arrow has been animated. It is not reset between targets, so the motion carries
    /// on from where it was.
    /// </summary>
    private float _bob;

    /// <summary>
    /// LateUpdate calls this only while the arrow exists and is active, which the null-forgiving
    /// access below relies on. A target destroyed in the middle of a state hides the arrow here.
    /// </summary>
    private void BobArrow()
    {
        if (currtarget == null || currtarget.gameObject.isDestroyed)
        {
            HideArrow();
            return;
        }
        _bob += Time.deltaTime;
        // Swings 0.08 above and below the rest point, one cycle in about 1.57 s (2π / 4).
        arrow!.transform.position = ArrowRest + new Vector3(0f, 0.08f * MathF.Sin(_bob * 4f), 0f);
        arrow.transform.rotation = Rotation.Euler(0f, _bob * 90f, 0f);
    }

    /// <summary>Switches the outline of the state's target (and off the previous one).</summary>
    private void LightTarget(Interaction? target)
    {
        // A destroyed object is left alone, and lighting the same target again does not switch it
        // off first.
        if (_litTarget != null && !_litTarget.isDestroyed && _litTarget != target) _litTarget.DisableOutline();
        _litTarget = target;
        target?.LightAsTarget();
    }

    private static void TrashOutline(bool on)
    {
        if (DumpPoint.instance is not { } bin) return;
        // Lit as a target, without its aiming prompt: the player is not aiming at it yet.
        if (on) bin.Interaction?.LightAsTarget();
        else bin.DisableOutine();
    }

    /// <summary>The first rack that stores the held box's kind of product.</summary>
    private static Rack? RackForHeldBox()
    {
        // Goes from the held box's product to its category, then to the first rack storing that
        // category, whether or not it has room. Null when no box is held or the racks or data are
        // missing; callers then show the instruction without an arrow.
        var box = PlayerController.Instance?.GetGrabedBox();
        var racks = RacksManager.instance?.racks;
        if (box == null || racks == null || Data == null) return null;
        var category = Data.GetItemPricingData(box.boxData.productType).categoryType;
        return racks.FirstOrDefault(r => !r.isDestroyed && r.rackData.storageType == category);
    }

    /// <summary>The price holder of the first shelf (racks in order, shelves in order) that holds a product.</summary>
    private static ItemPricesetter? FirstStockedPriceHolder()
    {
        // A missing racks manager becomes an empty list, so the result is null rather than a
        // failure. Shelves without a price holder are passed over even when stocked.
        foreach (var rack in RacksManager.instance?.racks ?? new List<Rack>())
            foreach (var shelf in rack.shelvesHandlers)
                if (shelf.shelfData.ItemQuantity > 0 && shelf.PriceHolder != null) return shelf.PriceHolder;
        return null;
    }

    /// <summary>Shows or hides the joystick (with run), the look zone and the jump button, and lets the walker move or look.</summary>
    public void SetWalking(bool move, bool look, bool jump)
    {
        joystick?.SetActive(move);
        sprintButton?.SetActive(move);
        freelook?.SetActive(look);
        jumpButton?.SetActive(jump);
        // The widgets above are switched even without a walker. Jumping is governed here only by
        // its button; the walker gets no jump flag.
        if (walker == null) return;
        walker.moveEnabled = move;
        walker.lookEnabled = look;
    }

    /// <summary>A panel with a button needs the pointer: the mouse is let go until the panel is closed.</summary>
    private void FreeCursorForPanel() => scene.input.cursorLocked = false;
}
