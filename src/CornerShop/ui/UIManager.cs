using System.Collections;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.Store;

namespace CornerShop.UI;

/// <summary>
/// The hub of the screen interface: holds the heads-up display and the panels, starts the panels in a fixed order
/// once the saved game is loaded, shows the one-line prompt every system uses for notices and refusals, and tells
/// whether a touch lies over the interface.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Seconds a prompt stays on screen.</summary>
    public const float PromptSeconds = 2f;
    /// <summary>Seconds after a prompt hides before the same world notice may show again.</summary>
    public const float RepeatGuardSeconds = 3f;

    public static UIManager? instance => SceneInstances.Get<UIManager>();

    // ---- references set by the scene ----
    public Canvas canvas = null!;
    public CashAndPowerInfo cashAndPowerInfo = null!;
    public ProductInfo? ProductInfoHandler;
    public TimeSystem? Timesystem;
    public PriceSetter? priceSetter;
    public Button? endDayButton;
    public Button? leaveCheckoutButton;
    public CornerShop.Player.UICanvasControllerInput? gameplayPanel;
    public SellRackHandler? sellrackHandler;
    /// <summary>The cashier applicants' interview panel.</summary>
    public CornerShop.Staff.CashierHirePanel? cashierHire;
    /// <summary>The offer panel of the world bonuses.</summary>
    public CornerShop.Progression.RewardedPanel? RewardedItemPanel;
    public ShopExpHandler? shopExpHandler;
    public LevelUpHandler? levelUpHandler;
    public DayStatsHandler? dayStatsHandler;
    public CornerShop.Shop.ShopHandler? shopHandler;
    public Widget promptMessage = null!;
    public Text promptText = null!;
    public Widget promptDownGo = null!;
    public Widget promptUpGo = null!;
    public Text? fpsCounter;
    public bool showFpsCount;

    // ---- run-time state ----
    public bool promptActive;
    /// <summary>The last prompt text shown; empty at start and again 3 s after a prompt has hidden.</summary>
    public string LastSave = "";

    private readonly Dictionary<UIStartupStep, List<Action>> _startup = new();
    // The wait after the last prompt hid, before the same world notice may show again. Only the latest prompt's
    // wait may clear the last text: an earlier one still running would cut a later notice's three seconds short.
    private Coroutine? _clearLastSave;
    private float _fpsTimer;
    private int _fpsFrames;

    /// <summary>True once every panel has taken the loaded game (<see cref="DataLoaded"/> has run).</summary>
    public bool startupDone { get; private set; }

    /// <summary>
    /// Whether the game state may be drawn: the saved game is in place and the panels have started. Until then the
    /// window shows a loading screen, so nothing of a half-built shop (day 1, no money) is ever seen.
    /// </summary>
    public static bool GameStateReady => DataManager.Instance is { worldBuilt: true } && instance is not { startupDone: false };

    /// <summary>Raised when a prompt is shown (text and colour), for whatever wants to follow the notices.</summary>
    public event Action<string, Color32>? PromptShown;

    protected override void Awake()
    {
        SceneInstances.Set(this);
        LastSave = "";
        promptMessage.SetActive(false);
        if (fpsCounter != null) fpsCounter.SetActive(showFpsCount);
        RegisterStartup(UIStartupStep.Wallet, () => cashAndPowerInfo.InitializeCashAndPower());
        if (ProductInfoHandler != null) RegisterStartup(UIStartupStep.ProductCard, ProductInfoHandler.Initilze);
    }

    protected override void Start()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad += DataLoaded;
    }

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= DataLoaded;
        SceneInstances.Release(this);
    }

    /// <summary>Adds a panel's start-up call under its step; <see cref="DataLoaded"/> runs the steps in their fixed order.</summary>
    public void RegisterStartup(UIStartupStep step, Action init)
    {
        if (!_startup.TryGetValue(step, out var list)) _startup[step] = list = new List<Action>();
        list.Add(init);
    }

    /// <summary>Starts the panels in the order of <see cref="UIStartupStep"/>, then tells the player about any save trouble.</summary>
    public void DataLoaded()
    {
        foreach (UIStartupStep step in Enum.GetValues<UIStartupStep>())
            if (_startup.TryGetValue(step, out var list))
                foreach (var init in list) init();
        startupDone = true;

        var notices = new List<string>();
        while (DataManager.Instance?.TakeSaveNotice() is { } notice) notices.Add(notice);
        // The save reader says when saving is off; the folder's own problem is only added when it did not.
        if (Application.dataFolderProblem != null && !notices.Any(n => n.Contains("saving is off", StringComparison.OrdinalIgnoreCase)))
            notices.Insert(0, Application.dataFolderProblem);
        if (notices.Count > 0) ShowPrompt(string.Join("\n", notices), PromptColors.Refusal, PromptType.Top, true);
    }

    /// <summary>
    /// Shows a one-line notice. A world notice (<paramref name="isOnUI"/> false) equal to the last one is not shown
    /// again while it is up and for 3 s after it hides; a notice from a panel always shows. A prompt already up
    /// takes the new text, colour and anchor and keeps its running 2 s.
    /// </summary>
    public void ShowPrompt(string textToShow, Color32 textColor, PromptType promptType, bool isOnUI)
    {
        if (!isOnUI && textToShow == LastSave) return;
        LastSave = textToShow;
        StopCoroutine(_clearLastSave);
        _clearLastSave = null;
        promptText.text = textToShow;
        promptText.color = textColor;
        promptMessage.SetParent(promptType == PromptType.Top ? promptUpGo : promptDownGo);
        PromptShown?.Invoke(textToShow, textColor);
        if (promptActive) return;
        promptActive = true;
        promptMessage.SetActive(true);
        Invoke(nameof(DisablePromptMessage), PromptSeconds);
    }

    /// <summary>
    /// Takes down the prompt if it still shows <paramref name="text"/>: what it spoke of is no longer aimed at. The
    /// same text may show again at once when it is aimed at again.
    /// </summary>
    public void HidePrompt(string text)
    {
        if (!promptActive || promptText.text != text) return;
        CancelInvoke(nameof(DisablePromptMessage));
        promptActive = false;
        promptMessage.SetActive(false);
        StopCoroutine(_clearLastSave);
        _clearLastSave = null;
        LastSave = "";
    }

    /// <summary>Ends the prompt; the same world notice may show again 3 s later.</summary>
    public void DisablePromptMessage()
    {
        promptActive = false;
        promptMessage.SetActive(false);
        StopCoroutine(_clearLastSave);
        _clearLastSave = StartCoroutine(ClearLastSave());
    }

    private IEnumerator ClearLastSave()
    {
        yield return new WaitForSeconds(RepeatGuardSeconds);
        LastSave = "";
        _clearLastSave = null;
    }

    /// <summary>True when a touch (or the held mouse, while the cursor is free) is down over an interface element.</summary>
    public bool IsPointerOverUIObject()
    {
        var pointers = scene.input.pointers;
        if (pointers.Count == 0) return false;
        return Canvas.IsPointerOverUI(scene, pointers[0].position);
    }

    /// <summary>Shows or hides the product information card.</summary>
    public void ActiveItemInfo(bool Value)
    {
        if (ProductInfoHandler == null) return;
        if (Value) ProductInfoHandler.ActiveInfo();
        else ProductInfoHandler.DeActiveInfo();
    }

    protected override void Update()
    {
        if (fpsCounter == null || !showFpsCount) return;
        _fpsFrames++;
        _fpsTimer += Time.unscaledDeltaTime;
        if (_fpsTimer < 0.5f) return;
        fpsCounter.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_fpsFrames / _fpsTimer:0} FPS");
        _fpsFrames = 0;
        _fpsTimer = 0f;
    }
}
