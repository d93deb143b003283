namespace CornerShop.UI;

/// <summary>The shape of an oscillator.</summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// A mono sample buffer (floats, nominally -1..1) with the few building blocks the game's sounds are made of:
/// tones with a pitch glide and an attack/decay envelope, bells (a tone with inharmonic partials), filtered noise
/// bursts and a voiced "hum" with a pitch contour. Positions are in seconds; <see cref="loop"/> buffers wrap
/// what runs past their end back to the start, so a loop has no seam. Noise comes from a fixed-seed generator,
/// so every run renders the same samples.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44100;

    private uint _noise;

    public SoundSynth(float seconds, bool loop = false, uint seed = 0x9E3779B9u)
    {
        samples = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        this.loop = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] samples { get; }
    public bool loop { get; }
    public float seconds => samples.Length / (float)SampleRate;

    /// <summary>A tone from <paramref name="from"/> to <paramref name="to"/> Hz (exponential glide) over <paramref name="duration"/>.</summary>
    public SoundSynth Tone(float start, float duration, float from, float to, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 8f)
    {
        int n = (int)(duration * SampleRate);
        int first = (int)(start * SampleRate);
        double phase = 0;
        // The glide and the decay are exponential: one multiplication a sample each.
        double f = from, glide = Math.Pow(to / from, 1.0 / Math.Max(1, n));
        double fall = 1.0, fallStep = Math.Exp(-decay / (double)SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            phase += f / SampleRate;
            f *= glide;
            Add(first + i, Osc(wave, phase) * amp * Shape(t, duration, attack) * (float)fall);
            fall *= fallStep;
        }
        return this;
    }

    /// <summary>A struck bell or chime: the fundamental with a few inharmonic partials that die away faster.</summary>
    public SoundSynth Bell(float start, float duration, float freq, float amp, float decay = 4f)
    {
        ReadOnlySpan<(float ratio, float level, float speed)> partials = [(1f, 1f, 1f), (2.76f, 0.45f, 1.8f), (5.4f, 0.25f, 2.6f), (8.93f, 0.12f, 3.5f)];
        foreach (var (ratio, level, speed) in partials)
            Tone(start, duration, freq * ratio, freq * ratio, amp * level, Wave.Sine, 0.002f, decay * speed);
        return this;
    }

    /// <summary>
    /// A burst of noise through a one-pole low-pass whose corner glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>; with <paramref name="highPass"/> the low end is taken out instead (a hiss).
    /// </summary>
    public SoundSynth Noise(float start, float duration, float amp, float fromHz, float toHz, float attack = 0.003f,
        float decay = 10f, bool highPass = false)
    {
        int n = (int)(duration * SampleRate);
        int first = (int)(start * SampleRate);
        float low = 0f;
        double corner = fromHz, glide = Math.Pow(toHz / fromHz, 1.0 / Math.Max(1, n));
        double fall = 1.0, fallStep = Math.Exp(-decay / (double)SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = 1f - MathF.Exp(-MathF.Tau * (float)corner / SampleRate);
            corner *= glide;
            float white = NextNoise();
            low += (white - low) * k;
            float v = highPass ? white - low : low;
            Add(first + i, v * amp * Shape(t, duration, attack) * (float)fall);
            fall *= fallStep;
        }
        return this;
    }

    /// <summary>
    /// A short voiced sound ("hm", "mm-hm") at a base pitch that follows <paramref name="contour"/> (pitch ratios at
    /// evenly spaced points), with a little vibrato and a soft low-passed buzz, like a closed-mouth reaction.
    /// </summary>
    public SoundSynth Hum(float start, float duration, float baseHz, float amp, params float[] contour)
    {
        int n = (int)(duration * SampleRate);
        int first = (int)(start * SampleRate);
        double phase = 0;
        float low = 0f, low2 = 0f;
        float k = 1f - MathF.Exp(-MathF.Tau * 900f / SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float along = t / duration * (contour.Length - 1);
            int a = Math.Min((int)along, contour.Length - 1), b = Math.Min(a + 1, contour.Length - 1);
            float ratio = contour[a] + (contour[b] - contour[a]) * (along - a);
            float f = baseHz * ratio * (1f + 0.012f * MathF.Sin(MathF.Tau * 5.5f * t));
            phase += f / SampleRate;
            float buzz = Osc(Wave.Saw, phase) * 0.6f + Osc(Wave.Sine, phase) * 0.4f;
            low += (buzz - low) * k;
            low2 += (low - low2) * k;
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (duration - t) / 0.06f);
            Add(first + i, low2 * amp * 2.2f * env);
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public float[] Normalized(float peak = 0.8f)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return samples;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    private void Add(int index, float value)
    {
        if (loop) index %= samples.Length;
        else if (index >= samples.Length) return;
        samples[index] += value;
    }

    /// <summary>The rise over <paramref name="attack"/> seconds and a 4 ms fade at the very end, so a cut-off tail never clicks.</summary>
    private static float Shape(float t, float duration, float attack)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float tail = MathF.Min(1f, (duration - t) / 0.004f);
        return rise * MathF.Max(0f, tail);
    }

    private static float Osc(Wave wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Wave.Saw => 2f * p - 1f,
            _ => MathF.Sin(MathF.Tau * p),
        };
    }

    private float NextNoise()
    {
        // xorshift32: fast, fixed sequence for a given seed.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}
