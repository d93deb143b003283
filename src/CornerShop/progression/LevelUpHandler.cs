using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Shop;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>The level a licence becomes reachable at, and whether a level-up panel has already announced it.</summary>
public struct LicenseUnlockData
{
    public int requiredLevel;
    public bool alreadyUnlocked;
}

/// <summary>
/// The level-up panel: the new level, its cash and power reward (paid into the wallet as the panel opens), and
/// the product licence and the expansion that the new level makes available.
/// </summary>
public sealed class LevelUpHandler : Component
{
    public static LevelUpHandler? instance => SceneInstances.Get<LevelUpHandler>();

    // ---- scene settings ----
    public Widget panel = null!;
    public Text levelNumberText = null!;
    public Text rewardCash = null!;
    public Text rewardPower = null!;
    public Widget licenceAvailable = null!;
    public Widget expansionAvailable = null!;
    public Widget plusIcon = null!;
    /// <summary>The container of the two unlock pictures.</summary>
    public Widget Parent = null!;
    public Image licenseImage = null!;
    public Image expansionImage = null!;
    public Text licenseText = null!;
    public Text expansionText = null!;
    public Button? keepPlayingButton;
    public ShopExpHandler? shopExpHandler;

    // ---- run-time state ----
    public EconomyData? licenseData;
    public LicenseUnlockData[] licenseUnlock = Array.Empty<LicenseUnlockData>();
    public LicenseUnlockData[] expansionUnlock = Array.Empty<LicenseUnlockData>();
    public bool unlockedLicense;
    public bool unlockedExpansion;
    /// <summary>Whether the play controls were up when the panel opened (they are hidden while it is).</summary>
    public bool controlsWereShown = true;

    /// <summary>Whether the panel is up.</summary>
    public bool isOpen => panel.activeSelf;

    private static ref PlayerData Player => ref DataManager.Instance!.shopData.playerData;

    protected override void Awake()
    {
        SceneInstances.Set(this);
        if (keepPlayingButton != null) keepPlayingButton.onClick += KeepPlaying;
        HideAll();
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>Copies the licence tables and sets up which licences are still to be announced (called once the game is loaded).</summary>
    public void InitializeRequiredLevelContainer()
    {
        licenseData = DataManager.Instance?.GetPricingData();
        licenseUnlock = new LicenseUnlockData[licenseData?.productLicensesData.records.Length ?? 0];
        expansionUnlock = new LicenseUnlockData[licenseData?.expansionLicensesData.records.Length ?? 0];
        TrackLevelStarted();
    }

    /// <summary>Shows the panel for the level just reached and pays its reward.</summary>
    public void UpdateLevelUpPanel()
    {
        if (licenseData == null) InitializeRequiredLevelContainer();
        int level = Player.userLevel;
        panel.SetActive(true);
        levelNumberText.text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

        unlockedLicense = Announce(licenseData!.productLicensesData.records, licenseUnlock, level, licenceAvailable, licenseImage, licenseText, unlockedLicense, true);
        unlockedExpansion = Announce(licenseData.expansionLicensesData.records, expansionUnlock, level, expansionAvailable, expansionImage, expansionText, unlockedExpansion, false);
        plusIcon.SetActive(unlockedLicense && unlockedExpansion);

        var (cash, power) = Reward(level);
        rewardCash.text = "+" + cash.ToString(CultureInfo.InvariantCulture);
        rewardPower.text = "+" + power.ToString(CultureInfo.InvariantCulture);
        if (UIManager.instance?.cashAndPowerInfo is { } wallet)
        {
            wallet.AddCash(cash);
            wallet.AddPower(power);
        }
    }

    /// <summary>
    /// Walks <paramref name="records"/> in table order and shows the first one that becomes reachable at
    /// <paramref name="level"/> and has not been announced yet; returns whether a picture of this kind is shown.
    /// </summary>
    private static bool Announce(LicenseDatumRecord[] records, LicenseUnlockData[] unlocks, int level, Widget caption,
        Image picture, Text name, bool shown, bool isLicense)
    {
        for (int i = 0; i < records.Length && i < unlocks.Length; i++)
        {
            unlocks[i].requiredLevel = records[i].requiredLevel;
            if (records[i].requiredLevel != level) continue;
            if (unlocks[i].alreadyUnlocked) break;
            if (!shown)
            {
                caption.SetActive(true);
                picture.SetActive(true);
                picture.parent?.SetActive(true);
                LicensePicture.Show(picture, records[i], isLicense);
                name.text = records[i].licenseName;
                shown = true;
            }
            unlocks[i].alreadyUnlocked = true;
        }
        return shown;
    }

    /// <summary>The cash and power a level pays: 10 and 2.5 for every level past the first (power rounded down).</summary>
    public static (int cash, int power) Reward(int level)
    {
        int n = level - 1;
        return (10 * n, 5 * n / 2);
    }

    /// <summary>The continue button: closes the panel and lets the bar and the player move again.</summary>
    public void KeepPlaying()
    {
        if (!isOpen) return;
        HideAll();
        shopExpHandler?.ClearBar();
        shopExpHandler?.LevelUpPanelClosed(false);
        // The controls come back as they were: at the counter they carry the button that leaves it.
        if (controlsWereShown) UICanvasControllerInput.Instance?.ShowPanel(true);
        // Level 2 opens the terminal's tour of what is new.
        if (DataManager.Instance is { shopData.playerData.userLevel: 2 }) TutorialHandler.instance?.StartShopTutorial();
        TrackLevelStarted();
    }

    private void HideAll()
    {
        licenceAvailable.SetActive(false);
        expansionAvailable.SetActive(false);
        licenseImage.SetActive(false);
        expansionImage.SetActive(false);
        plusIcon.SetActive(false);
        Parent.SetActive(false);
        panel.SetActive(false);
        unlockedLicense = false;
        unlockedExpansion = false;
    }

    private static void TrackLevelStarted()
    {
        if (DataManager.Instance is not { } data) return;
        EventsTracker.LevelStarted(data.shopData);
    }
}
