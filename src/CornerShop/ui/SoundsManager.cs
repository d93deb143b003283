using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.UI;

public enum SoundType
{
    Tap = 0, jump = 1, DayEnd = 2, ShopOpenClose = 3, PriceSlider = 4, BoxPicked = 5, BoxTrash = 6, BoxThrow = 7,
    RackPlaced = 8, OrderDelivered = 9, OrderPlaced = 10, TutorialEnd = 11, ItemPlaceOnRack = 12, LevelUP = 13,
    NightSound = 14, SettingBtn = 15, SliderSound = 16, DoorSound = 17, BoxOpen = 18, BoxClose = 19, Alertcomplete = 20,
}

public enum CustomerSounds
{
    Male_Reaction_Good = 0, Male_Reaction_Bad = 1, Male_Reaction_Normal = 2,
    Female_Reaction_Good = 3, Female_Reaction_Bad = 4, Female_Reaction_Normal = 5,
    CustomerOnCounter = 6, CustomerInShop = 7,
}

public enum CounterSounds
{
    Cash = 0, Coin = 1, ItemPlaceOnCounter = 2, ItemClickedOnCounter = 3, CashPanelOpen = 4, CardMachineBtn = 5,
}

/// <summary>The strength of the vibration that goes with a sound. Note the order: Heavy is 1, Medium 2.</summary>
public enum HapticType
{
    Light = 0, Heavy = 1, Medium = 2, None = 3,
}

/// <summary>
/// Plays every sound of the game by category and value: requests go to the scene's sound channel, which the
/// desktop turns into audio. Silent until the saved game has been loaded. (No vibration on the desktop.)
/// </summary>
public sealed class SoundsManager : Component
{
    public const string PlayerCategory = "player";
    public const string CustomerCategory = "customer";
    public const string CounterCategory = "counter";
    public const string BirdsChannel = "birds";
    public const string MusicChannel = "music";

    public static SoundsManager? Instance => SceneInstances.Get<SoundsManager>();

    /// <summary>False until the data-loaded event has fired.</summary>
    public bool AllowtoPlaySound;
    public float soundVolume = 1f;
    public float musicVolume = 1f;

    /// <summary>True while a hired cashier runs the counter: counter sounds are then silent.</summary>
    public Func<bool> counterRunByCashier = () => false;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad += OnDataLoaded;
    }

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= OnDataLoaded;
        SceneInstances.Release(this);
    }

    private void OnDataLoaded() => AllowtoPlaySound = true;

    public void PlayPlayerSound(SoundType type, HapticType haptic) => Play(PlayerCategory, (int)type);

    public void PlayCustomerSound(CustomerSounds type, HapticType haptic) => Play(CustomerCategory, (int)type);

    public void PlayCounterSound(CounterSounds type, HapticType haptic)
    {
        if (counterRunByCashier()) return;
        Play(CounterCategory, (int)type);
    }

    public void PlayHapptics(HapticType haptic) { }

    public void PlayLightVibrations() => PlayHapptics(HapticType.Light);

    public void SetSoundVolume(float v)
    {
        soundVolume = v;
        scene.sounds.SetChannelVolume(BirdsChannel, v * 0.35f);
    }

    public void SetBGMVolume(float v)
    {
        musicVolume = v;
        scene.sounds.SetChannelVolume(MusicChannel, v * 0.5f);
    }

    public void PlayBG() => scene.sounds.PlayLoop(MusicChannel, "music", 0, musicVolume * 0.5f);

    public void EnableBirdChirping() => scene.sounds.PlayLoop(BirdsChannel, "ambient", 0, soundVolume * 0.35f);

    public void DisableBirdChirping() => scene.sounds.StopChannel(BirdsChannel);

    private void Play(string category, int value)
    {
        if (!AllowtoPlaySound) return;
        scene.sounds.PlayOneShot(category, value, soundVolume);
    }
}
