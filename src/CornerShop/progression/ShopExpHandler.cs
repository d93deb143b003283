using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The shop's experience bar: every served customer adds experience, the bar fills towards the next level over
/// half of <see cref="fillIncreaseTime"/>, and a full bar raises the shop level and opens the level-up panel.
/// The saved total (<c>userXps</c>) takes each gain at once, so a save or several gains in one frame lose
/// nothing; only the bar is animated, from <see cref="experience"/> towards <see cref="latestExp"/>.
/// </summary>
public sealed class ShopExpHandler : Component
{
    public static ShopExpHandler? instance => SceneInstances.Get<ShopExpHandler>();

    // ---- scene settings ----
    /// <summary>The bar: an image whose fill amount shows the part of the current level already earned.</summary>
    public Image currentXp = null!;
    public Text shopLvlText = null!;
    /// <summary>Seconds the bar's animation is given; it runs at twice the clock, so it takes half of this.</summary>
    public float fillIncreaseTime = 1f;
    public LevelUpHandler? levelUpHandler;

    // ---- run-time state ----
    /// <summary>The experience the bar showed when the latest gain started.</summary>
    public float experience;
    /// <summary>The experience the bar is moving to (the saved total).</summary>
    public float latestExp;
    public float expLerp;
    public bool levelUpPanelOpened;

    /// <summary>The shop level of the loaded game (1 before a game is loaded).</summary>
    public static int shopLevel => DataManager.Instance?.shopData.playerData.userLevel ?? 1;

    /// <summary>Whether the shop has reached <paramref name="level"/>: what level-gated offers ask.</summary>
    public static bool HasReachedLevel(int level) => shopLevel >= level;

    /// <summary>The experience the bar shows now.</summary>
    public float shownXp { get; private set; }

    private static ref PlayerData Player => ref DataManager.Instance!.shopData.playerData;
    private static int[] Table => DataManager.Instance!.Data.userXpData.levelWiseXP;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        if (DataManager.Instance is not { } data) return;
        data.OnDataLoad += CheckCurrentExp;
        if (data.worldBuilt) CheckCurrentExp();
    }

    protected override void OnDisable() => UICanvasControllerInput.Instance?.ShowPanel(true);

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= CheckCurrentExp;
        SceneInstances.Release(this);
    }

    /// <summary>Draws the bar and the level for the loaded game; a gain in progress is dropped (the total already has it).</summary>
    public void CheckCurrentExp()
    {
        shownXp = experience = latestExp = Player.userXps;
        expLerp = fillIncreaseTime;
        DrawBar();
        shopLvlText.text = LevelLabel(Player.userLevel);
    }

    /// <summary>One served customer's worth of experience.</summary>
    public void UpdateShopExp() => AddExperience(1f);

    /// <summary>Three experience points at once, for a button.</summary>
    public void UpdateShopExpByButton() => AddExperience(3f);

    private void AddExperience(float gain)
    {
        if (DataManager.Instance == null) return;
        experience = shownXp;
        Player.userXps += gain;
        latestExp = Player.userXps;
        expLerp = 0f;
    }

    /// <summary>True while the level-up panel is open (the bar stands still); plays the tap sound and asks for an advert.</summary>
    public void LevelUpPanelClosed(bool isActive)
    {
        levelUpPanelOpened = isActive;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
        ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
    }

    protected override void FixedUpdate()
    {
        if (DataManager.Instance is not { worldBuilt: true } || levelUpPanelOpened) return;
        if (expLerp < fillIncreaseTime)
        {
            expLerp += 2f * Time.fixedDeltaTime;
            float t = FloatMath.Clamp01(expLerp / fillIncreaseTime);
            shownXp = experience + (latestExp - experience) * t;
            DrawBar();
        }
        // One level per full bar: the next one waits until this level's panel has been closed.
        if (Player.userLevel < Table.Length && UserXps.LevelAt(Table, shownXp) > Player.userLevel)
            OpenLevelUpPanel();
    }

    /// <summary>Raises the shop level by one and shows its panel; the level-up itself is worth one experience point.</summary>
    public void OpenLevelUpPanel()
    {
        LevelUpPanelClosed(true);
        if (levelUpHandler != null) levelUpHandler.controlsWereShown = UICanvasControllerInput.Instance is not { isShown: false };
        UICanvasControllerInput.Instance?.ShowPanel(false);
        ref var player = ref Player;
        player.userLevel++;
        shopLvlText.text = LevelLabel(player.userLevel);
        levelUpHandler?.UpdateLevelUpPanel();
        currentXp.fillAmount = 1f;
        experience = shownXp;
        player.userXps += 1f;
        latestExp = player.userXps;
        expLerp = 0f;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.LevelUP, HapticType.Light);
    }

    /// <summary>Clears the bar (the level-up panel's continue button); it refills from the shown experience.</summary>
    public void ClearBar() => currentXp.fillAmount = 0f;

    /// <summary>The part of the current level that <paramref name="xp"/> has filled, 0 to 1.</summary>
    public static float Fill(int[] table, float xp)
    {
        var bounds = UserXps.GetLevelXp(table, xp);
        float span = bounds.nextLevelXp - bounds.prevLevelXp;
        return span <= 0f ? 0f : FloatMath.Clamp01((xp - bounds.prevLevelXp) / span);
    }

    private void DrawBar() => currentXp.fillAmount = Fill(Table, shownXp);

    public static string LevelLabel(int level) => "SHOP LVL " + level.ToString(CultureInfo.InvariantCulture);
}
