/*
 * Turns presses and stick movement into writes to a shared input record and calls on the player
 * controller, which calls back to set which buttons are visible. Start puts the context buttons in
 * a hidden state; after that the visibility methods switch several widgets at once, so that
 * showing one button also clears those it must not stand beside. Each frame Update first turns
 * mouse holds into presses of the place and remove trackers, then advances the hold bar if it is
 * running. A full bar ends in the player controller's completion call, while a release empties it.
 * Widgets are assigned from outside and may be missing, in which case their step is skipped.
 */
using System.Globalization;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// The gameplay control panel: forwards the joystick and look zone to the walker's input record, and holds the
/// context buttons the player controller shows and hides as the aimed target changes, with the hold bar that
/// picks a rack up. Every button works with a pointer (mouse or touch) and with its key.
/// </summary>
public sealed class UICanvasControllerInput : Component
{
    /// <summary>
    /// Multiplies the look zone's output; change it through SetCameraSensivity, which keeps the
    /// input record's own sensitivity equal to it.
    /// </summary>
    public float CameraSensivity = 1f;
    public float SpeedSensivity = 1f;
    public StarterAssetsInputs starterAssetsInputs = new();
    public PlayerController? Controller;

    // ---- buttons (each shown or hidden as a whole) ----
    public Widget? SimplePickUpBtn;
    public Widget? PickupBtn;
    public Widget? ThrowBtn;
    public Widget? CheckOutBtn;
    public Widget? OtherControlls;
    public Widget? ItemPlaceBtn;
    public Widget? ItemRemoveBtn;
    public Widget? OpenCrateBoxBtn;
    public Widget? PlacementBtn;
    public Widget? OpenitemBoxBtn;
    public Widget? CloseBoxBtn;

    // ---- hold bar ----
    public Widget? FillParent;
    public Image? Fillimge;
    public Text? FillCounter;
    /// <summary>
    /// Update advances the bar only while this is true; ActiveBar sets it together with the bar's
    /// visibility.
    /// </summary>
    public bool FillActive;

    /// <summary>The hold-to-repeat trackers of the place and remove buttons.</summary>
    public CornerShop.Store.ItemplacementEventTracker? ItemPlaceTracker;
    public CornerShop.Store.ItemplacementEventTracker? ItemRemoveTracker;

    public FixedJoystick? Joystick;
    public UIVirtualTouchZone? MouseLook;

    /// <summary>The buttons that carry an action's key, relabelled when keys are rebound.</summary>
    public readonly Dictionary<Button, PlayerAction> actionButtons = new();

    /// <summary>The canvas the panel sits on; hidden as a whole while a full-screen panel is open.</summary>
    public Canvas? canvas;

    public static UICanvasControllerInput? Instance => SceneInstances.Get<UICanvasControllerInput>();

    protected override void Awake()
    {
        SceneInstances.SetIfEmpty(this);
        // The controls are subscribed once, here, so both must be assigned before Awake runs or
        // their movement never reaches the input record.
        if (Joystick != null) Joystick.output += VirtualMoveInput;
        if (MouseLook != null) MouseLook.touchZoneOutputEvent += VirtualLookInput;
    }

    protected override void Start()
    {
        // Each link made in Start only fills an empty slot, so a panel, controller or tracker that
        // was assigned earlier is kept.
        if (UIManager.instance != null) UIManager.instance.gameplayPanel ??= this;
        Controller ??= PlayerController.Instance;
        if (Controller != null)
        {
            Controller.ItemPlaceBtnHandler ??= ItemPlaceTracker;
            Controller.itemRemoveBtnHandler ??= ItemRemoveTracker;
        }
        Show(PickupBtn, false);
        Show(CheckOutBtn, false);
        Show(ThrowBtn, false);
        Show(OpenCrateBoxBtn, false);
        // Also empties the hold bar and sets its text to 0%, so the first hold starts from
        // nothing.
        DeActivespimlePickBtn();
        ActiveItemBoxOpenBtn(false);
        Show(CloseBoxBtn, false);
        Show(ItemPlaceBtn, false);
        Show(ItemRemoveBtn, false);
        Show(PlacementBtn, false);
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>True while the panel's canvas is shown.</summary>
    public bool isShown => canvas == null || canvas.gameObject.activeInHierarchy;

    /// <summary>Shows or hides the whole play screen.</summary>
    public void ShowPanel(bool value)
    {
        // Without a canvas this does nothing, and isShown keeps answering true.
        if (canvas != null) canvas.gameObject.SetActive(value);
    }

    // ---- input forwarding ----

    public void VirtualMoveInput(Vector2 virtualMoveDirection) => starterAssetsInputs.move = virtualMoveDirection * SpeedSensivity;
    /// <summary>
    /// The scale is applied when the event arrives: with a sensitivity of 0.5, an output of (2, 0)
    /// is stored as (1, 0). A later change of sensitivity does not rescale a vector already stored.
    /// </summary>
    public void VirtualLookInput(Vector2 virtualLookDirection) => starterAssetsInputs.look = virtualLookDirection * CameraSensivity;
    public void VirtualJumpInput(bool virtualJumpState) => starterAssetsInputs.jump = virtualJumpState;
    public void VirtualSprintInput(bool virtualSprintState) => starterAssetsInputs.sprint = virtualSprintState;
    /// <summary>
    /// One value goes to two places: the field scales the look zone, the record's copy serves the
    /// other input devices. Setting only one would make them turn at different rates.
    /// </summary>
    public void SetCameraSensivity(float VAlue) => CameraSensivity = starterAssetsInputs.lookSensitivity = VAlue;
    public void SetSpeedSensivity(float VAlue) => SpeedSensivity = starterAssetsInputs.speedSensitivity = VAlue;

    /// <summary>Gives every action button its action's current key (after a rebinding).</summary>
    public void RefreshKeys()
    {
        foreach (var (button, action) in actionButtons)
        {
            button.shortcut = KeyBindings.KeyFor(action);
            // The label is made from the shortcut just assigned, so this must stay after that
            // assignment.
            button.keyHint = KeyBindings.Label(button.shortcut);
        }
    }

    public void ResetInput()
    {
        Joystick?.ResetJoystick();
        // The vectors are cleared directly as well as through the controls, so the record is
        // zeroed even if no joystick or look zone is assigned.
        starterAssetsInputs.move = Vector2.Zero;
        starterAssetsInputs.look = Vector2.Zero;
        MouseLook?.StopMoment();
    }

    // ---- button handlers ----

    public void PickObject()
    {
        PlayerController.Instance?.IntreactedWithSelectedObject();
        // Runs after the interaction, so a pick-up, place or open-crate button shown during it is
        // hidden again; the throw button is left alone.
        DeActivePickupBtn();
    }

    public void ThrowPickedItem() => PlayerController.Instance?.DeInteractedPickedObject();

    public void OpenCrate() => PlayerController.Instance?.OpenCrate();

    public void OpenBoxOrCloseBox(bool IsOpen)
    {
        if (!IsOpen)
        {
            PlayerController.Instance?.CloseBox();
            return;
        }
        PlayerController.Instance?.OpenBox();
        // Only opening dismisses the hint; the closing branch has already returned.
        FadeOut(HintOf(OpenitemBoxBtn));
    }

    /// <summary>
    /// Does not start the bar itself; the press is only passed on to the player controller.
    /// </summary>
    public void ActiveRackFill() => PlayerController.Instance?.ActiveRackFill();

    /// <summary>
    /// The tap sound and light haptic of the rack buttons play even when there is no player
    /// controller to act.
    /// </summary>
    public void PlaceBtn() { PlayerController.Instance?.PlaceRack(); Tap(); }
    public void CancelBtn() { PlayerController.Instance?.CancelRackPlacement(); Tap(); }
    public void SellBtn() { PlayerController.Instance?.SellRack(); Tap(); }
    public void RotateBtn(bool Value) { PlayerController.Instance?.RotateRack(Value); Tap(); }

    public void StopFilling() => ActiveBar(false);

    /// <summary>Opens the shop terminal (tab 3).</summary>
    public void OpenShop() => openShopPanel?.Invoke(3);

    /// <summary>Opens the shop terminal on a tab; set by the terminal when it exists.</summary>
    public Action<int>? openShopPanel;

    // ---- visibility ----

    /// <summary>Shows the pick-up button labelled with what it will do.</summary>
    public void ActivePickupBtn(string label)
    {
        // The text changes only if the widget is a Button with a label; otherwise the button is
        // still shown, with its old wording.
        if (PickupBtn is Button { label: { } text }) text.text = label;
        ActivePickupBtn();
    }

    /// <summary>
    /// Pick-up, simple pick-up and place exclude one another, so showing one hides the other two.
    /// </summary>
    public void ActivePickupBtn()
    {
        Show(PickupBtn, true);
        Show(ItemPlaceBtn, false);
        Show(SimplePickUpBtn, false);
    }

    public void DeActivePickupBtn()
    {
        Show(PickupBtn, false);
        Show(ItemPlaceBtn, false);
        Show(SimplePickUpBtn, false);
        Show(OpenCrateBoxBtn, false);
    }

    public void ActiveSimplePickBtn()
    {
        // During the tutorial the call changes nothing, so the buttons already showing stay as
        // they are.
        if (TutorialActive) return;
        Show(SimplePickUpBtn, true);
        Show(ItemPlaceBtn, false);
        Show(PickupBtn, false);
    }

    public void DeActivespimlePickBtn()
    {
        Show(SimplePickUpBtn, false);
        // The bar goes with its button; left active, Update would keep filling it and complete the
        // pick-up.
        ActiveBar(false);
    }

    public void ActiveThrowBtn()
    {
        Show(ThrowBtn, true);
        DeActivePickupBtn();
    }

    public void DeactiveThrowBtn()
    {
        Show(ThrowBtn, false);
        Show(OpenCrateBoxBtn, false);
        // The hint has its own active flag, so it is cleared separately and does not come back
        // when the throw button is next shown.
        Show(HintOf(ThrowBtn), false);
    }

    public void ActiveItemPlaceBtn()
    {
        var hint = HintOf(ItemPlaceBtn);
        // The hint appears only in the tutorial, where each call restarts it.
        if (!TutorialActive) Show(hint, false);
        else RestartHint(hint);
        Show(ItemPlaceBtn, true);
        Show(PickupBtn, false);
        Show(SimplePickUpBtn, false);
        Show(PlacementBtn, false);
    }

    public void DeActiveItemPlaceBtn()
    {
        Show(ItemPlaceBtn, false);
        Show(PickupBtn, false);
        Show(SimplePickUpBtn, false);
        FadeOut(HintOf(ItemPlaceBtn));
    }

    public void ActiveRemoveItemBtn()
    {
        // In the tutorial this neither shows the button nor hides one that is already up.
        if (!TutorialActive) Show(ItemRemoveBtn, true);
    }

    public void DeactiveRemoveItemBtn() => Show(ItemRemoveBtn, false);

    public void ActivePlacementBtn(bool Value) => Show(PlacementBtn, Value);

    /// <summary>
    /// Both item box buttons are hidden whichever value is passed, so a call with false clears all
    /// three.
    /// </summary>
    public void ActiveOpenCrateBtn(bool Value)
    {
        Show(OpenCrateBoxBtn, Value);
        Show(OpenitemBoxBtn, false);
        Show(CloseBoxBtn, false);
    }

    public void ActiveItemBoxOpenBtn(bool Value)
    {
        // The crate button is hidden for true and false alike, since crate and item box actions
        // are not offered together.
        Show(OpenCrateBoxBtn, false);
        Show(OpenitemBoxBtn, Value);
        var hint = HintOf(OpenitemBoxBtn);
        if (Value)
        {
            if (TutorialActive && !VisualActive(hint)) RestartHint(hint);
            else Show(hint, false);
        }
        else if (hint is { activeSelf: true }) FadeOut(hint);
    }

    public void ActiveCloseBoxBtn(bool Value) => Show(CloseBoxBtn, Value);

    public void ActivePickUpButtonTutorial(bool value)
    {
        var hint = HintOf(PickupBtn);
        // An active hand means the hint was already started, so repeated calls do not restart it.
        // Passing false does nothing; DeactiveActiveButtonTutorial does the hiding.
        if (value && !VisualActive(hint)) RestartHint(hint);
    }

    public void DeactiveActiveButtonTutorial()
    {
        var hint = HintOf(PickupBtn);
        // The hand's own flag must be cleared too: VisualActive reads it, and if only the hint
        // were hidden, the next request to show it would be ignored.
        Show(VisualOf(hint), false);
        Show(hint, false);
    }

    /// <summary>True takes the counter (walking controls away, leave-counter button shown); false leaves it.</summary>
    public void ActiveCheckOutBtn(bool Active)
    {
        Show(OtherControlls, !Active);
        Show(ItemPlaceBtn, false);
        Show(CheckOutBtn, Active);
        // Everything below belongs to leaving. It runs on each call with false, even if the
        // counter was not taken, including the release of a held object and the ad request.
        if (Active) return;

        DeactiveThrowBtn();
        DeActivePickupBtn();
        PlayerController.Instance?.DeInteractedPickedObject();

        var tutorial = TutorialHandler.instance;
        tutorial?.BillingHand(false);
        var data = DataManager.Instance;
        if (data != null && tutorial != null && data.shopData.tutorialData.isTutorialActive
            && data.shopData.tutorialData.state == TutorialState.Checkout && tutorial.checkoutTargetCompleted)
        {
            tutorial.TutorialEvents(TutorialStates.Completed, TutorialSteps.LeaveCheckOut);
            // Cleared before moving on, so leaving the counter again does not advance the tutorial
            // a second time.
            tutorial.checkoutTargetCompleted = false;
            tutorial.ChangetoNextState();
            if (CheckOutBtn != null && CheckOutBtn.children.Count > 2) CheckOutBtn.children[2].SetActive(false);
        }
        AdsManager.Instance?.PlayInterstitialAd(AdCallLocation.InterCashCounterLeave);
    }

    // ---- hold bar ----

    public void ActiveBar(bool Value)
    {
        FillActive = Value;
        Show(FillParent, Value);
        Show(Fillimge, Value);
        // Showing keeps the current fill; only hiding resets it, so the next hold begins at zero.
        if (Value) return;
        if (Fillimge != null) Fillimge.fillAmount = 0f;
        if (FillCounter != null) FillCounter.text = "0%";
    }

    public void AllowToActive()
    {
        // The bar is closed before the action runs, so a bar the action starts itself is not shut
        // again.
        ActiveBar(false);
        PlayerController.Instance?.IntreactionWithFilllCompleted();
    }

    /// <summary>Set when the key bound to the simple pick-up is released this frame (a release stops the bar).</summary>
    public Func<bool>? holdKeyReleased;

    protected override void Update()
    {
        // Comes before the FillActive exit because place and remove holds work without the bar.
        HoldButtonsByMouse();
        if (!FillActive) return;
        var input = scene.input;
        // Any finger lifted or either mouse button released stops the bar, not just the press that
        // began it.
        bool released = input.GetMouseButtonUp(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Right)
                        || input.touches.Any(t => t.phase is PointerPhase.Ended or PointerPhase.Canceled)
                        || holdKeyReleased?.Invoke() == true;
        // Customers at the rack cancel the hold midway; with no player controller the comparison
        // is false and the hold goes on.
        if (released || PlayerController.Instance?.NewRackHasCustomers() == true)
        {
            ActiveBar(false);
            return;
        }
        // Fills by one per second: at 0.5, a frame of 0.02 s gives 0.52 and the text reads 52%. A
        // long frame can pass 1, so the text is clamped to 100%.
        float fill = (Fillimge?.fillAmount ?? _fallbackFill) + Time.deltaTime;
        _fallbackFill = fill;
        if (Fillimge != null) Fillimge.fillAmount = fill;
        if (FillCounter != null)
            FillCounter.text = ((int)(FloatMath.Clamp01(fill) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (fill >= 0.99f)
        {
            _fallbackFill = 0f;
            AllowToActive();
        }
    }

    /// <summary>
    /// Carries the progress from frame to frame when there is no fill image to read it from.
    /// </summary>
    private float _fallbackFill;

    /// <summary>While walking with the cursor captured, the held left mouse button holds the place button and the
    /// right one the remove button, when those buttons are shown.</summary>
    private void HoldButtonsByMouse()
    {
        var input = scene.input;
        MouseHold(input, MouseButton.Left, ItemPlaceBtn, ItemPlaceTracker);
        MouseHold(input, MouseButton.Right, ItemRemoveBtn, ItemRemoveTracker);
    }

    private static void MouseHold(InputState input, MouseButton button, Widget? shown, CornerShop.Store.ItemplacementEventTracker? tracker)
    {
        if (tracker == null) return;
        // A press needs the captured cursor and a visible button, but a release needs neither, so
        // a hold still ends if the cursor is freed or the button disappears. A tracker whose
        // button a pointer is holding is left to that pointer.
        if (input.cursorLocked && input.GetMouseButtonDown(button) && shown is { activeInHierarchy: true } && !tracker.BtnPress)
            tracker.OnPress();
        else if (input.GetMouseButtonUp(button) && tracker.BtnPress && tracker.button is not { isHeld: true })
            tracker.OnRelease();
    }

    // ---- helpers ----

    private static bool TutorialActive => DataManager.Instance is { } d && d.shopData.tutorialData.isTutorialActive;

    private void Tap() => SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);

    /// <summary>
    /// Accepts null, which lets callers pass optional widgets and missing hints without checking.
    /// </summary>
    private static void Show(Widget? w, bool value) => w?.SetActive(value);

    /// <summary>A button's hint is its second child; the hint's second child is its pointing hand.</summary>
    public static Widget? HintOf(Widget? button) => button is { children.Count: > 1 } ? button.children[1] : null;

    public static Widget? VisualOf(Widget? hint) => hint is { children.Count: > 1 } ? hint.children[1] : null;

    /// <summary>
    /// Reads the hand's own flag, not whether it can be seen, so a hand inside a hidden hint may
    /// still count as active.
    /// </summary>
    private static bool VisualActive(Widget? hint) => VisualOf(hint) is { activeSelf: true };

    private static void RestartHint(Widget? hint)
    {
        if (hint == null) return;
        // Switching off first gives the hint a fresh activation even if it was already showing.
        hint.SetActive(false);
        hint.SetActive(true);
        Show(VisualOf(hint), true);
    }

    /// <summary>The hint fades out: here it simply goes away.</summary>
    private static void FadeOut(Widget? hint) => Show(hint, false);
}
