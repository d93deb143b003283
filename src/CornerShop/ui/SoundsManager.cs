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
/// Plays every sound of the game by category and value through the scene's sound channel, which the desktop turns
/// into audio: each value's clip, volume and pitch come from <see cref="Data"/> (the sound table in content), scaled
/// by the sound slider. Every request also asks <see cref="Haptics"/> for its vibration. Silent (and still) until
/// the saved game has been loaded; counter sounds stay silent while a hired cashier runs the counter.
/// </summary>
public sealed class SoundsManager : Component
{
    public const string PlayerCategory = "player";
    public const string CustomerCategory = "customer";
    public const string CounterCategory = "counter";
    public const string LoopCategory = "loop";
    public const string BirdsChannel = "birds";
    public const string MusicChannel = "music";
    /// <summary>The bird loop plays at this share of the sound slider, the music at <see cref="MusicShare"/> of its own.</summary>
    public const float BirdsShare = 0.35f, MusicShare = 0.5f;

    public static SoundsManager? Instance => SceneInstances.Get<SoundsManager>();

    /// <summary>The sound tables (empty until set: every sound then has no clip and only vibrates).</summary>
    public SoundsData Data = new();

    /// <summary>False until the data-loaded event has fired.</summary>
    public bool AllowtoPlaySound;
    /// <summary>The sound slider (0..1): multiplies every entry's own volume.</summary>
    public float soundVolume = 1f;
    /// <summary>The music slider (0..1).</summary>
    public float musicVolume = 1f;
    /// <summary>The volumes of the music and bird sources.</summary>
    public float bgVolume => musicVolume * MusicShare;
    public float birdzVolume => soundVolume * BirdsShare;

    /// <summary>True while a hired cashier runs the counter: counter sounds are then silent.</summary>
    public Func<bool> counterRunByCashier = () => CornerShop.Checkout.CheckoutHandler.instance is { cashierActive: true };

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

    public void PlayPlayerSound(SoundType type, HapticType haptic)
    {
        if (!AllowtoPlaySound) return;
        Play(PlayerCategory, (int)type, Find(Data.PlayerSounds, e => e.PlayerSoundType == type, e => e.volumeData));
        PlayHapptics(haptic);
    }

    public void PlayCustomerSound(CustomerSounds type, HapticType haptic)
    {
        if (!AllowtoPlaySound) return;
        Play(CustomerCategory, (int)type, Find(Data.customersSounds, e => e.CustomerSoundType == type, e => e.volumeData));
        PlayHapptics(haptic);
    }

    public void PlayCounterSound(CounterSounds type, HapticType haptic)
    {
        if (!AllowtoPlaySound || counterRunByCashier()) return;
        Play(CounterCategory, (int)type, Find(Data.CounterSounds, e => e.CounterSoundType == type, e => e.volumeData));
        PlayHapptics(haptic);
    }

    /// <summary>The vibration alone, when haptics are switched on.</summary>
    public void PlayHapptics(HapticType haptic)
    {
        if (DataManager.Instance is not { } data || !data.shopData.gameSettings.hapticsActive) return;
        var haptics = Haptics.Instance;
        if (haptics == null) return;
        switch (haptic)
        {
            case HapticType.Light: haptics.Haptics_Short(); break;
            case HapticType.Heavy: haptics.Haptics_Heavy(); break;
            case HapticType.Medium: haptics.Haptics_Medium(); break;
        }
    }

    public void PlayLightVibrations() => PlayHapptics(HapticType.Light);

    public void SetSoundVolume(float v)
    {
        soundVolume = v;
        scene.sounds.SetChannelVolume(BirdsChannel, birdzVolume);
    }

    public void SetBGMVolume(float v)
    {
        musicVolume = v;
        scene.sounds.SetChannelVolume(MusicChannel, bgVolume);
    }

    /// <summary>Starts the music, when it has a clip.</summary>
    public void PlayBG()
    {
        if (!AllowtoPlaySound || Data.music == null) return;
        scene.sounds.PlayLoop(MusicChannel, LoopCategory, 0, bgVolume, 1f, Data.music);
    }

    public void EnableBirdChirping()
    {
        if (!AllowtoPlaySound || Data.ambient == null) return;
        scene.sounds.PlayLoop(BirdsChannel, LoopCategory, 1, birdzVolume, 1f, Data.ambient);
    }

    public void DisableBirdChirping() => scene.sounds.StopChannel(BirdsChannel);

    /// <summary>The first entry of a table that matches, or null.</summary>
    private static SoundData? Find<T>(T[] table, Func<T, bool> match, Func<T, SoundData> data)
    {
        foreach (var e in table)
            if (match(e)) return data(e);
        return null;
    }

    private void Play(string category, int value, SoundData? entry)
    {
        if (entry is not { clip: { } clip } e) return;
        scene.sounds.PlayOneShot(category, value, e.Volume * soundVolume, e.pitch, clip);
    }
}
