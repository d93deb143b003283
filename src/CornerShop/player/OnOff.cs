using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// The shop's open/closed sign. Pressing it opens or closes the shop (and, on the first opening of a day, starts the
/// day); after the day has ended it refuses to open. It follows the saved open flag at load and closes itself at the
/// day's end and at the start of a new day. One per scene, <see cref="instance"/>.
/// </summary>
public sealed class OnOff : Component
{
    public const string OpenPrompt = "Tap to Close store";
    public const string ClosedPrompt = "Tap to Open store and Let costumer In";
    public const string DayEndPrompt = "Day End First";
    public const float CoolDownSeconds = 0.5f;

    public static OnOff? instance => SceneInstances.Get<OnOff>();

    public bool IsShopOpen;
    public Interaction Interaction = null!;
    /// <summary>The sign's two faces: one shown at a time.</summary>
    public GameObject? OpenMesh;
    public GameObject? CloseMesh;
    /// <summary>Set for a moment after a press: presses then are ignored.</summary>
    public bool WaitNow;

    private TimeSystem? _clock;

    protected override void Awake()
    {
        Interaction ??= GetComponent<Interaction>()!;
        SceneInstances.Set(this);
    }

    protected override void Start()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad += OnDataLoaded;
        _clock = UIManager.instance?.Timesystem ?? scene.FindFirst<TimeSystem>();
        if (_clock != null) _clock.OnDayEnded += CloseShope;
    }

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= OnDataLoaded;
        if (_clock != null) _clock.OnDayEnded -= CloseShope;
        SceneInstances.Release(this);
    }

    public void OnDataLoaded()
    {
        IsShopOpen = DataManager.Instance?.shopData.isOpened ?? false;
        Interaction?.ChangeOutlineColor(Color.Green);
        ChangeState(IsShopOpen, false);
    }

    /// <summary>Shows the face and prompt for open (<paramref name="Change"/> true) or closed; a press by the player re-lights the sign so the new text shows.</summary>
    public void ChangeState(bool Change, bool IsPlayer)
    {
        OpenMesh?.SetActive(Change);
        CloseMesh?.SetActive(!Change);
        if (Change)
        {
            Interaction?.UpdateString(OpenPrompt);
            var tutorial = TutorialHandler.instance;
            bool tutorialActive = TutorialActive;
            if (tutorialActive && DataManager.Instance!.shopData.tutorialData.state == TutorialState.ShopOpen) tutorial?.ChangetoNextState();
            tutorial?.DisableObjective();
            if (_clock != null && !_clock.increaseProfit && !tutorialActive) _clock.boostButton?.SetActive(true);
        }
        else
        {
            Interaction?.UpdateString(ClosedPrompt);
        }
        if (Interaction == null) return;
        Interaction.DisableOutline();
        if (IsPlayer) Interaction.EnableOutLine(true);
    }

    /// <summary>The player pressed the sign.</summary>
    public void InteractWithBtn()
    {
        if (WaitNow) return;
        CancelInvoke(nameof(CoolDown));
        WaitNow = true;
        IsShopOpen = !IsShopOpen;

        var data = DataManager.Instance;
        if (data != null)
        {
            ref var day = ref data.shopData.dayStats;
            if (IsShopOpen && !day.isWorkingHours && !day.isDayEnd && _clock != null)
            {
                _clock.DayStart();
                _clock.WorkingHoursStarted(true);
            }
            if (data.shopData.dayStats.isDayEnd)
            {
                // Refused: the flag goes back too, so it keeps matching the sign's face and the saved state.
                IsShopOpen = !IsShopOpen;
                UIManager.instance?.ShowPrompt(DayEndPrompt, PromptColors.Neutral, PromptType.Bottom, false);
            }
            else
            {
                data.shopData.isOpened = IsShopOpen;
                ChangeState(IsShopOpen, true);
            }
        }
        Invoke(nameof(CoolDown), CoolDownSeconds);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.ShopOpenClose, HapticType.Light);
    }

    public void CoolDown() => WaitNow = false;

    /// <summary>The day has ended: the shop closes.</summary>
    public void CloseShope()
    {
        IsShopOpen = false;
        if (DataManager.Instance != null) DataManager.Instance.shopData.isOpened = false;
        ChangeState(false, false);
    }

    /// <summary>A new day starts closed.</summary>
    public static void ChangeShopState() => instance?.CloseShope();

    private static bool TutorialActive => DataManager.Instance is { } d && d.shopData.tutorialData.isTutorialActive;
}
