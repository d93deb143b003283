/*
 * Checks the sound table, the clips rendered from it and the way SoundsManager turns a request
 * into a sound and a vibration. The table tests need no game: they load the content file, or a
 * damaged copy of it, directly. The others build a GameFixture, call the manager and read what it
 * asked for from the scene's history, vibrations and channel volumes. Those lists keep growing
 * during a game, so the tests look at the last entry or compare with a count taken beforehand.
 */
using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

public sealed class SoundsTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Loads the file anew on each access, so a test that needs it more than once keeps the result
    /// in a local.
    /// </summary>
    private static SoundsData Table => SoundsData.Load(Application.contentPath);

    [Fact]
    public void Every_sound_of_every_kind_has_a_clip_that_renders_sound_of_its_length_without_clipping()
    {
        var t = Table;
        var clips = new List<string>();
        // Assert.Single fails on a missing entry as well as on a doubled one, so a new enum value
        // without a table entry is caught here.
        foreach (var v in Enum.GetValues<SoundType>()) clips.Add(Assert.Single(t.PlayerSounds, e => e.PlayerSoundType == v).volumeData.clip!);
        foreach (var v in Enum.GetValues<CustomerSounds>()) clips.Add(Assert.Single(t.customersSounds, e => e.CustomerSoundType == v).volumeData.clip!);
        foreach (var v in Enum.GetValues<CounterSounds>()) clips.Add(Assert.Single(t.CounterSounds, e => e.CounterSoundType == v).volumeData.clip!);
        clips.Add(t.music!);
        clips.Add(t.ambient!);

        // Several entries may name the same clip, and rendering it once is enough.
        foreach (string clip in clips.Distinct())
        {
            var (seconds, _) = SoundClips.Shape(clip);
            float[] s = SoundClips.Render(clip);
            Assert.Equal((int)MathF.Round(seconds * SoundSynth.SampleRate), s.Length);
            // The small margin allows for float rounding at the peak; a NaN or infinite sample
            // fails too.
            Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= SoundClips.Peak + 1e-5f, clip));
            // The root mean square measures loudness over the whole clip, so a single loud sample
            // in an otherwise empty clip does not pass.
            float rms = MathF.Sqrt(s.Average(x => x * x));
            Assert.True(rms > 0.02f, $"{clip} is nearly silent (rms {rms})");
            // A one-shot fades out: its last millisecond is quiet, so it never ends on a click.
            if (!SoundClips.Shape(clip).loop) Assert.True(s.TakeLast(44).Max(MathF.Abs) < 0.2f, $"{clip} ends abruptly");
        }
        // Music and ambient sound must be loops, which also exempts them from the fade-out check
        // above.
        Assert.True(SoundClips.Shape(t.music!).loop && SoundClips.Shape(t.ambient!).loop);
    }

    /// <summary>
    /// Each row swaps a piece of the real table for a bad one. The pitch rows reach into the
    /// following record so that only the tap entry matches, which means the file must use plain
    /// line feeds. Turning jump into a second Tap is blamed on the later record, index 1.
    /// </summary>
    [Theory]
    [InlineData("\"clip\": \"tap\"", "\"clip\": \"kazoo\"", "PlayerSounds[0]", "clip")]
    [InlineData("\"volume\": 0.55", "\"volume\": 1.5", "PlayerSounds[0]", "volume")]
    [InlineData("\"pitch\": 1.0 },\n    { \"type\": \"jump\"", "\"pitch\": 9 },\n    { \"type\": \"jump\"", "PlayerSounds[0]", "pitch")]
    [InlineData("\"type\": \"jump\"", "\"type\": \"Tap\"", "PlayerSounds[1]", "type")]
    [InlineData("\"music\": \"music\"", "\"music\": \"opera\"", "", "music")]
    public void A_bad_sound_table_is_refused_naming_the_record_and_field(string good, string bad, string record, string field)
    {
        using var dir = new Data.TempFolder();
        string text = File.ReadAllText(Path.Combine(Application.contentPath, SoundsData.FileName));
        // Without this check, an edit to the real table could make Replace find nothing, and the
        // test would fail for a misleading reason.
        Assert.Contains(good, text);
        File.WriteAllText(dir.File(SoundsData.FileName), text.Replace(good, bad));
        var e = Assert.Throws<ContentException>(() => SoundsData.Load(dir.path));
        // The record is empty for music because that field sits at the top of the table and not in
        // a list.
        Assert.Equal(("content/sounds.json", record, field), (e.file, e.record, e.field));
    }

    [Fact]
    public void Nothing_sounds_or_vibrates_before_the_game_has_loaded()
    {
        _game = new GameFixture();
        // One frame is enough for the manager to exist but not for the save to load, so the calls
        // below come too early and must leave no trace.
        _game.host.Step();
        var sounds = SoundsManager.Instance!;
        sounds.PlayPlayerSound(SoundType.DoorSound, HapticType.Heavy);
        sounds.PlayCustomerSound(CustomerSounds.Male_Reaction_Good, HapticType.Light);
        sounds.PlayCounterSound(CounterSounds.Cash, HapticType.Medium);
        sounds.PlayBG();
        Assert.Empty(_game.scene.sounds.history);
        Assert.Empty(_game.scene.sounds.vibrations);

        _game.Load();
        // Once loaded the music runs (started with the settings) and a sound plays its clip at its table volume
        // times the saved sound slider, with its vibration.
        Assert.Contains(_game.scene.sounds.history, r => r is { loop: true, channel: SoundsManager.MusicChannel, clip: SoundClips.Music });
        sounds.PlayPlayerSound(SoundType.DoorSound, HapticType.Heavy);
        var door = _game.scene.sounds.history.Last();
        // The door's table volume of 0.6 times the sound slider's 0.8 gives 0.48, compared with a
        // tolerance because of float rounding.
        Assert.Equal(("door", 0.6f * 0.8f), (door.clip, door.volume), new ApproxPair());
        Assert.Equal(Haptics.HeavyMs, _game.scene.sounds.vibrations.Last());
    }

    [Fact]
    public void Counter_sounds_are_silent_and_still_while_the_cashier_runs_the_counter()
    {
        _game = new GameFixture().Load();
        var sounds = SoundsManager.Instance!;
        var history = _game.scene.sounds.history;
        CheckoutHandler.instance!.cashierActive = true;
        // Both counts are taken after loading, because the music has already put entries in the
        // history.
        int heard = history.Count, felt = _game.scene.sounds.vibrations.Count;
        sounds.PlayCounterSound(CounterSounds.ItemClickedOnCounter, HapticType.Heavy);
        Assert.Equal((heard, felt), (history.Count, _game.scene.sounds.vibrations.Count));

        // The player's own sounds still play, and the counter sounds again once the cashier is gone.
        sounds.PlayPlayerSound(SoundType.Tap, HapticType.None);
        Assert.Equal("tap", history.Last().clip);
        CheckoutHandler.instance.cashierActive = false;
        sounds.PlayCounterSound(CounterSounds.ItemClickedOnCounter, HapticType.Heavy);
        Assert.Equal(("scanner_beep", SoundsManager.CounterCategory), (history.Last().clip, history.Last().category));
    }

    /// <summary>
    /// The last two rows switch haptics off, which silences even the heavy strength. An expected 0
    /// means that no vibration is requested, not one of zero length.
    /// </summary>
    [Theory]
    [InlineData(HapticType.Light, true, Haptics.ShortMs)]
    [InlineData(HapticType.Medium, true, Haptics.MediumMs)]
    [InlineData(HapticType.Heavy, true, Haptics.HeavyMs)]
    [InlineData(HapticType.None, true, 0)]
    [InlineData(HapticType.Heavy, false, 0)]
    [InlineData(HapticType.Light, false, 0)]
    public void Vibrations_follow_the_strength_and_the_haptics_switch_also_for_a_sound_without_a_clip(HapticType haptic, bool on, int expectedMs)
    {
        _game = new GameFixture().Load();
        var sounds = SoundsManager.Instance!;
        _game.shopData.gameSettings.hapticsActive = on;
        // A table whose only entry has no clip: nothing is heard, the vibration still comes.
        sounds.Data = new SoundsData { PlayerSounds = [new PlayerSoundData { PlayerSoundType = SoundType.LevelUP, volumeData = new SoundData { Volume = 1, pitch = 1 } }] };
        int heard = _game.scene.sounds.history.Count, felt = _game.scene.sounds.vibrations.Count;
        sounds.PlayPlayerSound(SoundType.LevelUP, haptic);
        sounds.PlayPlayerSound(SoundType.BoxOpen, haptic); // no entry at all
        Assert.Equal(heard, _game.scene.sounds.history.Count);
        var felt2 = _game.scene.sounds.vibrations.Skip(felt).ToList();
        // Two calls were made, so the list holds the same length twice or nothing at all.
        Assert.Equal(expectedMs == 0 ? [] : new[] { expectedMs, expectedMs }, felt2);
    }

    /// <summary>
    /// Birds get 0.35 of the sound slider and music 0.5 of the music slider: the second row gives
    /// 0.5 * 0.35 = 0.175 and 0.2 * 0.5 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.35f, 0.5f)]
    [InlineData(0.5f, 0.2f, 0.175f, 0.1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_sliders_set_the_loops_share_and_scale_every_sound_of_the_table(float sound, float music, float birds, float bg)
    {
        _game = new GameFixture().Load();
        var sounds = SoundsManager.Instance!;
        var requests = _game.scene.sounds;
        sounds.SetSoundVolume(sound);
        sounds.SetBGMVolume(music);
        Assert.Equal(birds, requests.channelVolumes[SoundsManager.BirdsChannel], 5);
        Assert.Equal(bg, requests.channelVolumes[SoundsManager.MusicChannel], 5);

        sounds.PlayCounterSound(CounterSounds.Cash, HapticType.None);
        Assert.Equal(0.8f * sound, requests.history.Last().volume, 5);
        sounds.EnableBirdChirping();
        // With the slider at 0 the birds are still requested, at volume 0, so they can be heard
        // again when it is raised.
        Assert.Equal((SoundClips.Birds, birds), (requests.history.Last().clip, requests.history.Last().volume), new ApproxPair());
        // The table's own volumes are kept: the slider multiplies them rather than replacing them.
        Assert.Equal(0.8f, sounds.Data.CounterSounds.Single(c => c.CounterSoundType == CounterSounds.Cash).volumeData.Volume);
    }

    /// <summary>Compares a (text, number) pair with the number to five decimals.</summary>
    private sealed class ApproxPair : IEqualityComparer<(string?, float)>
    {
        public bool Equals((string?, float) a, (string?, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Pairs that are nearly equal must not get different hash codes, and a tolerance leaves no
        /// hash of the number that guarantees this. A constant keeps the comparer's contract.
        /// </summary>
        public int GetHashCode((string?, float) v) => 0;
    }
}
