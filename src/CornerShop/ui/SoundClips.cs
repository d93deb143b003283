namespace CornerShop.UI;

/// <summary>
/// Every clip the game can play, by name, each rendered in code: there are no sound files. The sound table in
/// content names these clips; <see cref="Render"/> makes one, normalised to a safe peak. Durations are fixed per
/// clip so a renderer can be checked against them.
/// </summary>
public static class SoundClips
{
    public const string Music = "music";
    public const string Birds = "birds";
    /// <summary>The loudest sample of a rendered clip.</summary>
    public const float Peak = 0.8f;

    private const float C4 = 261.63f, D4 = 293.66f, E4 = 329.63f, F4 = 349.23f, G4 = 392f, A4 = 440f, B4 = 493.88f;
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f;

    private static readonly Dictionary<string, (float seconds, bool loop, Action<SoundSynth> build)> Recipes = new(StringComparer.Ordinal)
    {
        ["tap"] = (0.06f, false, s => s.Tone(0, 0.06f, 1500, 1100, 0.6f, Wave.Sine, 0.001f, 60)),
        ["jump"] = (0.18f, false, s => s.Tone(0, 0.18f, 260, 620, 0.5f, Wave.Triangle, 0.004f, 12).Noise(0, 0.05f, 0.2f, 3000, 800)),
        ["day_end"] = (1.4f, false, s => s.Bell(0, 0.9f, E5, 0.5f, 3).Bell(0.32f, 0.9f, C5, 0.5f, 3).Bell(0.64f, 0.76f, A4, 0.55f, 2.5f)),
        ["shop_sign"] = (0.7f, false, s => s.Noise(0, 0.04f, 0.5f, 4000, 1500).Tone(0, 0.12f, 140, 90, 0.6f, Wave.Sine, 0.002f, 30).Bell(0.06f, 0.64f, G5, 0.25f, 5)),
        ["price_tick"] = (0.03f, false, s => s.Tone(0, 0.03f, 2200, 2000, 0.5f, Wave.Square, 0.0005f, 120)),
        ["box_pick"] = (0.16f, false, s => s.Noise(0, 0.16f, 0.9f, 1800, 300, 0.002f, 25).Tone(0, 0.12f, 170, 110, 0.5f, Wave.Sine, 0.002f, 30)),
        ["box_trash"] = (0.5f, false, s => s.Noise(0, 0.5f, 1f, 5000, 600, 0.002f, 7).Tone(0.02f, 0.25f, 110, 70, 0.5f, Wave.Sine, 0.003f, 14)),
        ["box_throw"] = (0.35f, false, s => s.Noise(0, 0.35f, 0.8f, 500, 3500, 0.12f, 3, highPass: true)),
        ["rack_placed"] = (0.45f, false, s => s.Tone(0, 0.45f, 90, 55, 0.8f, Wave.Sine, 0.003f, 9).Noise(0, 0.2f, 0.6f, 1200, 200, 0.002f, 20)),
        ["order_delivered"] = (0.7f, false, s => s.Tone(0, 0.3f, 392, 392, 0.4f, Wave.Square, 0.01f, 3).Tone(0.32f, 0.38f, 523, 523, 0.4f, Wave.Square, 0.01f, 3)),
        ["order_placed"] = (0.4f, false, s => s.Bell(0, 0.2f, C5, 0.5f, 8).Bell(0.14f, 0.26f, G5, 0.5f, 6)),
        ["tutorial_end"] = (1.2f, false, s => s.Bell(0, 0.4f, C5, 0.4f, 4).Bell(0.15f, 0.4f, E5, 0.4f, 4).Bell(0.3f, 0.4f, G5, 0.4f, 4).Bell(0.45f, 0.75f, C6, 0.5f, 2.5f)),
        ["item_place"] = (0.07f, false, s => s.Tone(0, 0.07f, 950, 700, 0.5f, Wave.Triangle, 0.001f, 45).Noise(0, 0.03f, 0.3f, 3000, 1500)),
        ["level_up"] = (1.1f, false, s => s.Tone(0, 0.12f, C5, C5, 0.35f, Wave.Square, 0.003f, 8).Tone(0.1f, 0.12f, E5, E5, 0.35f, Wave.Square, 0.003f, 8)
            .Tone(0.2f, 0.12f, G5, G5, 0.35f, Wave.Square, 0.003f, 8).Bell(0.3f, 0.8f, C6, 0.5f, 2.5f)),
        ["night"] = (1.6f, false, s =>
        {
            for (int i = 0; i < 8; i++) s.Tone(i * 0.19f, 0.06f, 4300, 4200, 0.25f, Wave.Sine, 0.005f, 20);
        }),
        ["setting_btn"] = (0.08f, false, s => s.Tone(0, 0.08f, 880, 880, 0.5f, Wave.Triangle, 0.001f, 40).Noise(0, 0.015f, 0.3f, 5000, 2000)),
        ["slider"] = (0.035f, false, s => s.Tone(0, 0.035f, 1700, 1600, 0.5f, Wave.Sine, 0.0005f, 90)),
        ["door"] = (1.2f, false, s => s.Bell(0, 0.6f, E5, 0.55f, 3).Bell(0.4f, 0.8f, C5, 0.55f, 2.5f)),
        ["box_open"] = (0.3f, false, s => s.Noise(0, 0.3f, 0.9f, 2500, 900, 0.01f, 6, highPass: true).Noise(0.05f, 0.2f, 0.4f, 600, 300, 0.01f, 10)),
        ["box_close"] = (0.18f, false, s => s.Noise(0, 0.18f, 0.9f, 900, 200, 0.002f, 22).Tone(0, 0.1f, 150, 100, 0.4f, Wave.Sine, 0.002f, 30)),
        ["alert"] = (0.42f, false, s => s.Tone(0, 0.14f, A4 * 2, A4 * 2, 0.45f, Wave.Square, 0.002f, 6).Tone(0.2f, 0.22f, C5 * 2, C5 * 2, 0.45f, Wave.Square, 0.002f, 6)),

        ["male_good"] = (0.5f, false, s => s.Hum(0, 0.5f, 125, 0.8f, 0.95f, 0.9f, 1.1f, 1.3f)),
        ["male_bad"] = (0.55f, false, s => s.Hum(0, 0.55f, 125, 0.8f, 1.2f, 1.1f, 0.95f, 0.8f)),
        ["male_normal"] = (0.35f, false, s => s.Hum(0, 0.35f, 125, 0.8f, 1f, 1.02f, 1f)),
        ["female_good"] = (0.5f, false, s => s.Hum(0, 0.5f, 225, 0.8f, 0.95f, 0.9f, 1.1f, 1.3f)),
        ["female_bad"] = (0.55f, false, s => s.Hum(0, 0.55f, 225, 0.8f, 1.2f, 1.1f, 0.95f, 0.8f)),
        ["female_normal"] = (0.35f, false, s => s.Hum(0, 0.35f, 225, 0.8f, 1f, 1.02f, 1f)),
        ["counter_bell"] = (0.8f, false, s => s.Bell(0, 0.8f, 1568f, 0.5f, 3.5f)),
        ["steps"] = (0.6f, false, s =>
        {
            for (int i = 0; i < 3; i++) s.Noise(i * 0.2f, 0.09f, 0.7f, 700, 180, 0.002f, 40);
        }),

        ["till"] = (0.75f, false, s => s.Noise(0, 0.22f, 0.6f, 1500, 400, 0.02f, 8).Tone(0.2f, 0.04f, 3000, 3000, 0.3f, Wave.Square, 0.001f, 60)
            .Bell(0.22f, 0.53f, 2093f, 0.5f, 3.5f).Bell(0.22f, 0.53f, 2637f, 0.35f, 4f)),
        ["coin"] = (0.3f, false, s => s.Bell(0, 0.3f, 3200f, 0.5f, 9).Bell(0.06f, 0.24f, 4100f, 0.3f, 10)),
        ["item_counter"] = (0.1f, false, s => s.Noise(0, 0.1f, 0.8f, 1200, 250, 0.001f, 40).Tone(0, 0.08f, 220, 160, 0.3f, Wave.Sine, 0.001f, 40)),
        ["scanner_beep"] = (0.13f, false, s => s.Tone(0, 0.13f, 1850, 1850, 0.6f, Wave.Square, 0.002f, 2)),
        ["drawer"] = (0.35f, false, s => s.Noise(0, 0.3f, 0.7f, 800, 2500, 0.04f, 5).Tone(0.28f, 0.07f, 1200, 800, 0.4f, Wave.Triangle, 0.001f, 40)),
        ["keypad_beep"] = (0.08f, false, s => s.Tone(0, 0.08f, 1000, 1000, 0.5f, Wave.Sine, 0.002f, 15)),

        [Music] = (9.6f, true, RenderMusic),
        [Birds] = (7f, true, RenderBirds),
    };

    public static IEnumerable<string> names => Recipes.Keys;

    public static bool IsKnown(string name) => Recipes.ContainsKey(name);

    /// <summary>The clip's length in seconds, and whether it is made to loop.</summary>
    public static (float seconds, bool loop) Shape(string name) => (Recipes[name].seconds, Recipes[name].loop);

    /// <summary>Renders a clip (mono, <see cref="SoundSynth.SampleRate"/> Hz) with its loudest sample at <see cref="Peak"/>.</summary>
    public static float[] Render(string name)
    {
        var (seconds, loop, build) = Recipes[name];
        var synth = new SoundSynth(seconds, loop, StableSeed(name));
        build(synth);
        return synth.Normalized(Peak);
    }

    /// <summary>FNV-1a of the name: the same noise for a clip in every run (string hashes change from run to run).</summary>
    private static uint StableSeed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h | 1u;
    }

    /// <summary>
    /// Four bars of a calm shop tune at 100 beats a minute (C, A minor, F, G), soft pad chords, a plucked bass on
    /// the beat and a small bell melody; 9.6 s that loop without a seam.
    /// </summary>
    private static void RenderMusic(SoundSynth s)
    {
        const float beat = 0.6f;
        float[][] chords = [[C4, E4, G4], [A4 / 2, C4, E4], [F4 / 2, A4 / 2, C4], [G4 / 2, B4 / 2, D4]];
        float[] roots = [C4 / 2, A4 / 4, F4 / 2, G4 / 2];
        float[] melody = [E5, G5, E5, D4 * 2, C5, E5, C5, A4, A4, C5, F4 * 2, A4, B4, D4 * 2, G4 * 2, B4];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (float f in chords[bar]) s.Tone(t0, 4 * beat + 0.3f, f, f, 0.09f, Wave.Triangle, 0.25f, 0.5f);
            for (int b = 0; b < 4; b++)
            {
                s.Tone(t0 + b * beat, beat, roots[bar], roots[bar], 0.22f, Wave.Sine, 0.004f, 5);
                s.Bell(t0 + b * beat, beat * 1.5f, melody[bar * 4 + b], 0.08f, 3.5f);
            }
        }
    }

    /// <summary>Birdsong: chirps of a few shapes scattered over 7 s (looping), rising and falling whistles.</summary>
    private static void RenderBirds(SoundSynth s)
    {
        (float at, float from, float to, int repeats)[] calls =
        [
            (0.2f, 3200, 4200, 3), (1.1f, 4600, 3600, 2), (1.9f, 2800, 3900, 4), (3.0f, 5000, 4300, 2),
            (3.8f, 3500, 4800, 3), (4.9f, 4200, 3000, 2), (5.6f, 3000, 4400, 5), (6.6f, 4400, 5200, 2),
        ];
        foreach (var (at, from, to, repeats) in calls)
            for (int r = 0; r < repeats; r++)
                s.Tone(at + r * 0.09f, 0.07f, from, to, 0.3f, Wave.Sine, 0.01f, 14);
    }
}
