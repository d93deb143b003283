using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The guided first day and the short shop-terminal tour that follows it, and the objective banner at the top of the
/// screen. It does not watch the world: the systems that own the player's actions call <see cref="ChangetoNextState"/>,
/// <see cref="TutorialEvents"/> and the hint operations at the right moments, after checking the saved state.
/// Each state is saved as it is entered; loading resumes there, moved back where a state cannot be resumed.
/// </summary>
public sealed partial class TutorialHandler : Component
{
    /// <summary>Position of the current state in the tutorial's order; 15 when no tutorial runs.</summary>
    public const int NoTutorialNumber = 15;
    /// <summary>A saved state at or before this position restarts the tutorial from its welcome.</summary>
    public const int RestartUpToNumber = 6;
    public const string TutorialStartKey = "tutorialStart";
    public const string TutorialCompleteKey = "tutorialComplete";
    public const string TutorialEndKey = "tutorialend";
    public const int TutorialEndValue = 10;
    /// <summary>Value of the analytics keys before any step was reported.</summary>
    public const int NoStepReported = -2;
    /// <summary>Seconds the "tutorial completed" notice stays before the tutorial is put away.</summary>
    public const float SlideSeconds = 3f;

    public static TutorialHandler? instance => SceneInstances.Get<TutorialHandler>();

    // ---- scene ----
    /// <summary>The guided day's states in the order they run (all sixteen, in their numeric order).</summary>
    public TutorialState[] tutorialStates = Enum.GetValues<TutorialState>();
    /// <summary>The terminal tour's steps in order.</summary>
    public ShopTutorial[] shopStates = Enum.GetValues<ShopTutorial>();
    public Widget? welcomePanel;
    public Widget? objectivePanel;
    public Widget? lookAround;
    public Widget? moveAround;
    public Widget? joystick;
    public Widget? freelook;
    public Widget? jumpButton;
    /// <summary>The run button goes with the joystick.</summary>
    public Widget? sprintButton;
    /// <summary>The heads-up shop button; its child 1 is its pointing hint.</summary>
    public Widget? shopbutton;
    /// <summary>The leave-counter button; its child 2 is its pointing hint.</summary>
    public Widget? checkoutButton;
    public Transform? shopOpen;
    public Transform? laptop;
    public Transform? checkout;
    /// <summary>The pointing arrow in the world.</summary>
    public GameObject? arrow;
    public Outline arrowOutline = new();
    public OffScreenMarker? marker;
    /// <summary>Holds the bubble: faded out while a panel covers the play screen.</summary>
    public Widget? topGuides;
    /// <summary>The instruction bubble and its text.</summary>
    public Widget? instructionLady;
    public Text? instruction;
    /// <summary>The objective banner, in use every day after the tutorial too.</summary>
    public ObjectiveBanner? objectiveBanner;
    public ScreenPointer? billingHand;
    public ScreenPointer? acceptPaymentHand;
    /// <summary>Seconds of looking (then of walking) before the tutorial moves on.</summary>
    public float lookAroundTimer = 2.5f;
    public FirstPersonWalker? walker;
    /// <summary>Finds the shop button once the whole interface is built (it comes after the tutorial).</summary>
    public Func<Widget?>? findShopButton;

    // ---- state ----
    public TutorialState currState;
    public ShopTutorial currShopState;
    /// <summary>Copy of the saved flag, for the analytics and the customers.</summary>
    public bool isTutorialActive;
    public int tutorialNumber = NoTutorialNumber;
    /// <summary>Customers served in the checkout state.</summary>
    public int customerCleared;
    public int clearedCustomerLimit = 2;
    public bool checkoutTargetCompleted;
    /// <summary>An item of the current customer has been scanned.</summary>
    public bool Itemnotclickyet;
    /// <summary>The object the marker and the arrow point at, or none.</summary>
    public Transform? currtarget;
    public bool activateTimer;
    public float time;
    public bool isCalculateSlideTime;
    public float slideTime;
    /// <summary>The instruction waiting to be shown.</summary>
    public string StateTex = "";
    /// <summary>The step last reported as started, and the step last reported as completed.</summary>
    public TutorialSteps currentStartedStep = TutorialSteps.none;
    public TutorialSteps CurrentCompleteStep = TutorialSteps.none;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad += CheckTutorial;
    }

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= CheckTutorial;
        SceneInstances.Release(this);
    }

    private static DataManager? Data => DataManager.Instance;
    private static ref TutorialData Saved => ref DataManager.Instance!.shopData.tutorialData;
    private static bool SavedActive => Data is { } d && d.shopData.tutorialData.isTutorialActive;
    private static bool PlayerAtCounter => Checkout.CheckoutHandler.instance is { onCounter: true };
    private static bool PanelOverPlay =>
        UIManager.instance?.priceSetter is { isOpen: true } || Shop.ShopHandler.instance is { isOpen: true };
    private static int ShopLevel => Data?.shopData.playerData.userLevel ?? 0;

    /// <summary>The position of a state in <see cref="tutorialStates"/>, or -1.</summary>
    public int PositionOf(TutorialState state) => Array.IndexOf(tutorialStates, state);

    // ---- loading ----

    /// <summary>Takes the tutorial's state from the loaded game and enters it, or arms the terminal tour.</summary>
    public void CheckTutorial()
    {
        if (Data == null) return;
        ref var saved = ref Saved;
        isTutorialActive = saved.isTutorialActive;
        currState = saved.state;
        currShopState = saved.shopTutorial;

        // States that cannot be resumed from the middle start again a little earlier.
        currState = ResumeStateFor(currState);
        saved.state = currState;

        shopbutton ??= findShopButton?.Invoke();
        if (saved.isTutorialActive)
        {
            shopbutton?.SetActive(false);
            if (arrow != null) arrowOutline.Prepare(arrow);
            arrowOutline.SetEnabled(true);
            int position = PositionOf(currState);
            if (position >= 0) tutorialNumber = position;
            if (tutorialNumber <= RestartUpToNumber)
            {
                currState = tutorialStates[0];
                saved.state = currState;
                tutorialNumber = 0;
            }
            CheckHardTutorialState();
        }
        else
        {
            shopbutton?.SetActive(true);
            tutorialNumber = NoTutorialNumber;
            SetWalking(move: true, look: true, jump: true);
            if (saved.softTutorial && ShopLevel == 2) CheckSoftTutorialState();
        }
    }

    /// <summary>Where a saved state resumes: a state caught half done goes back to the one that sets it up.</summary>
    public static TutorialState ResumeStateFor(TutorialState state) => state switch
    {
        TutorialState.SetNewStock => TutorialState.OrderPickUp,
        TutorialState.Checkout => TutorialState.OrderStock,
        TutorialState.PlaceItems => TutorialState.PickUpBox,
        _ => state,
    };

    // ---- advancing ----

    /// <summary>Moves the guided day to its next state; after it has finished, puts it away and arms the terminal tour.</summary>
    public void ChangetoNextState()
    {
        if (Data == null) return;
        ref var saved = ref Saved;
        if (saved.isTutorialActive)
        {
            // The saved state leads: a caller may have put the tutorial at a state to move on from.
            currState = saved.state;
            int at = PositionOf(currState);
            int next = at < 0 ? 0 : Math.Min(at + 1, tutorialStates.Length - 1);
            currState = tutorialStates[next];
            saved.state = currState;
            tutorialNumber = next;
            DisableArrow();
            if (currState == TutorialState.Finished) EnterFinished();
            else CheckHardTutorialState();
            SoundsManager.Instance?.PlayPlayerSound(SoundType.Alertcomplete, HapticType.Light);
            return;
        }

        if (!Application.settings.HasKey(TutorialEndKey)) Application.settings.SetInt(TutorialEndKey, TutorialEndValue);
        isTutorialActive = false;
        saved.softTutorial = true;
        DisableInstruction();
    }

    /// <summary>The continue buttons of the welcome and objective panels.</summary>
    public void ContinueButton()
    {
        ChangetoNextState();
        if (ShopLevel == 2 && Data is { } d && !d.shopData.tutorialData.isTutorialActive && d.shopData.tutorialData.softTutorial
            && currShopState == ShopTutorial.Liscense)
            ShowShopButtonHint(true);
    }

    /// <summary>
    /// Ends the guided day at once, from the pause menu, for a player who knows the game: the same way as playing it
    /// to the end (finished, put away after the slide, terminal tour armed). The shop is left as it stands.
    /// </summary>
    public void SkipTutorial()
    {
        if (!SavedActive) return;
        ClearLessonHints();
        currState = TutorialState.Finished;
        Saved.state = currState;
        tutorialNumber = PositionOf(currState);
        DisableArrow();
        EnterFinished();
    }

    /// <summary>Whether the pause menu offers to skip: only while the guided day runs.</summary>
    public bool canSkip => SavedActive;

    private void EnterFinished()
    {
        ref var saved = ref Saved;
        saved.isTutorialActive = false;
        if (!PlayerAtCounter && checkout != null) PlayerController.Instance?.GetTragetLookPt(checkout);
        SetWalking(move: true, look: true, jump: true);
        shopbutton?.SetActive(true);
        HideArrow();
        ClearLessonHints();
        InvokeInstruction("<color=green>tutorial completed </color>!");
        isCalculateSlideTime = true;
        slideTime = 0f;
        UIManager.instance?.Timesystem?.boostButton?.SetActive(true);
        (UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance)?.DeactiveActiveButtonTutorial();
    }

    /// <summary>Hands, hints and counters of the lessons, put away when the tutorial ends early or finishes.</summary>
    private void ClearLessonHints()
    {
        welcomePanel?.SetActive(false);
        objectivePanel?.SetActive(false);
        lookAround?.SetActive(false);
        moveAround?.SetActive(false);
        BillingHand(false);
        AcceptPaymentHand(false);
        if (checkoutButton != null && checkoutButton.children.Count > 2) checkoutButton.children[2].SetActive(false);
        activateTimer = false;
        time = 0f;
        customerCleared = 0;
        checkoutTargetCompleted = false;
        Itemnotclickyet = false;
        LightTarget(null);
        if (scene != null) scene.input.cursorLocked = true;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isCalculateSlideTime)
        {
            slideTime += dt;
            if (slideTime >= SlideSeconds)
            {
                isCalculateSlideTime = false;
                slideTime = 0f;
                ChangetoNextState();
            }
        }

        bool active = SavedActive;
        if (active && walker != null && !activateTimer)
        {
            // Keys and the mouse count like the look zone and the joystick.
            if (currState == TutorialState.LookAround && walker.lookedThisFrame) ActiveTimer();
            else if (currState == TutorialState.MoveAround && walker.movedThisFrame) ActiveTimer();
        }
        if (activateTimer && active && currState is TutorialState.LookAround or TutorialState.MoveAround)
        {
            time += dt;
            if (time >= lookAroundTimer)
            {
                activateTimer = false;
                time = 0f;
                TutorialEvents(TutorialStates.Completed, currState == TutorialState.LookAround ? TutorialSteps.LookedArround : TutorialSteps.JoystickMovement);
                ChangetoNextState();
            }
        }

        if (active && currState == TutorialState.Checkout) CheckoutProgress();

        if (Data is { worldBuilt: true } d && !d.shopData.isOpened && tutorialNumber > 8
            && UIManager.instance?.Timesystem is { } clock && d.shopData.dayStats.hours < clock.shopClosingHour)
            ShowObjective(true, false);

        if (bannerShowing) DisableInstruction();
        StepFades(dt);
        // The price panel and the terminal have their titles where the bubble is: it waits behind them.
        if (topGuides != null) topGuides.alpha = PanelOverPlay ? 0f : 1f;
    }

    protected override void LateUpdate()
    {
        marker?.Follow(currtarget, ArrowRest, scene.input.screenSize);
        billingHand?.Follow(scene.input.screenSize);
        acceptPaymentHand?.Follow(scene.input.screenSize);
        if (arrow != null && arrow.activeSelf) BobArrow();
    }

    /// <summary>Starts the look (or walk) timer of the first two lessons.</summary>
    public void ActiveTimer()
    {
        if (activateTimer) return;
        activateTimer = true;
        time = 0f;
    }

    /// <summary>The checkout lesson's progress line; once two customers are served, the leave button's hint.</summary>
    private void CheckoutProgress()
    {
        if (customerCleared < clearedCustomerLimit && !checkoutTargetCompleted)
        {
            SetInstructionText(CheckoutProgressText(customerCleared, clearedCustomerLimit));
            return;
        }
        if (customerCleared >= clearedCustomerLimit && !checkoutTargetCompleted)
        {
            if (checkoutButton != null && checkoutButton.children.Count > 2) checkoutButton.children[2].SetActive(true);
            SetInstructionText(CheckoutProgressText(customerCleared, clearedCustomerLimit));
            checkoutTargetCompleted = true;
            TutorialEvents(TutorialStates.Started, TutorialSteps.LeaveCheckOut);
        }
    }

    public static string CheckoutProgressText(int served, int limit) =>
        "<color=green>Complete checkouts </color>" + served.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/"
        + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Customers!";
}
