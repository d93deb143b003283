/*
 * Loads the sound tables that SoundsManager plays from. Load reads the JSON into SoundsFile, whose
 * fields are nullable, then Entries checks each table row by row and converts it into an array of
 * plain structs, while LoopClip checks the two loop clips. The first bad value throws with the
 * place it was found, so a caller gets either complete, checked data or an exception.
 */
using CornerShop.Data;

namespace CornerShop.UI;

/// <summary>One sound's clip (null: none), its volume (0..1, before the sound slider) and its pitch.</summary>
public struct SoundData
{
    public string? clip;
    /// <summary>
    /// Multiplied by the slider at play time: 0.5 here with the slider at 0.4 plays at 0.2.
    /// </summary>
    public float Volume;
    public float pitch;
}

public struct PlayerSoundData
{
    public SoundType PlayerSoundType;
    public SoundData volumeData;
}

public struct CustomerData
{
    public CustomerSounds CustomerSoundType;
    public SoundData volumeData;
}

public struct CounterData
{
    public CounterSounds CounterSoundType;
    public SoundData volumeData;
}

/// <summary>The sound tables of the three kinds, and the clips of the music and the ambient loop.</summary>
public sealed class SoundsData
{
    public const string FileName = "sounds.json";

    /// <summary>
    /// The tables start empty, not null, because SoundsManager loops over them even when nothing
    /// has been loaded.
    /// </summary>
    public PlayerSoundData[] PlayerSounds = [];
    public CustomerData[] customersSounds = [];
    public CounterData[] CounterSounds = [];
    /// <summary>
    /// Null means no music: PlayBG then returns without starting a loop.
    /// </summary>
    public string? music;
    public string? ambient;

    /// <summary>Reads <c>content/sounds.json</c>: every clip must be one the game renders, volumes 0..1, pitches 0.5..2.</summary>
    public static SoundsData Load(string folder)
    {
        var file = ContentJson.Read<SoundsFile>(folder, FileName);
        const string shown = "content/" + FileName;
        var data = new SoundsData
        {
            PlayerSounds = Entries(file.PlayerSounds, "PlayerSounds", (SoundType t, SoundData d) => new PlayerSoundData { PlayerSoundType = t, volumeData = d }),
            customersSounds = Entries(file.customersSounds, "customersSounds", (CustomerSounds t, SoundData d) => new CustomerData { CustomerSoundType = t, volumeData = d }),
            CounterSounds = Entries(file.CounterSounds, "CounterSounds", (CounterSounds t, SoundData d) => new CounterData { CounterSoundType = t, volumeData = d }),
            music = LoopClip(file.music, "music"),
            ambient = LoopClip(file.ambient, "ambient"),
        };
        return data;

        static string? LoopClip(string? clip, string field)
        {
            if (clip != null && !SoundClips.IsKnown(clip)) throw new ContentSite(shown, "").Fail(field, $"'{clip}' is not a clip the game makes");
            return clip;
        }
    }

    /// <summary>
    /// The three tables share these checks; make builds the row struct, since those structs have no
    /// common type. An empty table passes, a missing one throws, and an enum value without a row is
    /// not reported.
    /// </summary>
    private static TData[] Entries<TType, TData>(SoundEntry<TType>[]? entries, string table, Func<TType, SoundData, TData> make) where TType : struct, Enum
    {
        const string shown = "content/" + FileName;
        if (entries == null) throw new ContentSite(shown, "").Fail(table, "is missing");
        var seen = new HashSet<TType>();
        var result = new TData[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var site = new ContentSite(shown, $"{table}[{i}]");
            var type = site.Require(e.type, "type");
            // Lookup stops at the first matching row, so a second row for the same type would
            // never be played.
            if (!seen.Add(type)) throw site.Fail("type", $"{type} is listed twice");
            if (e.clip != null && !SoundClips.IsKnown(e.clip)) throw site.Fail("clip", $"'{e.clip}' is not a clip the game makes");
            float volume = site.Require(e.volume, "volume"), pitch = site.Require(e.pitch, "pitch");
            // Written as a negated range so that NaN, which fails both comparisons, is rejected
            // too. The bounds themselves pass.
            if (!(volume >= 0f && volume <= 1f)) throw site.Fail("volume", $"must be from 0 to 1, not {volume}");
            if (!(pitch >= 0.5f && pitch <= 2f)) throw site.Fail("pitch", $"must be from 0.5 to 2, not {pitch}");
            result[i] = make(type, new SoundData { clip = e.clip, Volume = volume, pitch = pitch });
        }
        return result;
    }

    internal sealed class SoundsFile
    {
        public SoundEntry<SoundType>[]? PlayerSounds { get; set; }
        public SoundEntry<CustomerSounds>[]? customersSounds { get; set; }
        public SoundEntry<CounterSounds>[]? CounterSounds { get; set; }
        public string? music { get; set; }
        public string? ambient { get; set; }
    }

    internal sealed class SoundEntry<T> where T : struct, Enum
    {
        /// <summary>
        /// Nullable so that an absent field stays distinct from 0, which is itself a valid type and
        /// volume.
        /// </summary>
        public T? type { get; set; }
        public string? clip { get; set; }
        public float? volume { get; set; }
        public float? pitch { get; set; }
    }
}
