using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// Plays the scene's sound requests when an audio device opens; stays silent (and says so once) when none does.
/// Until recorded clips exist, each category and value gets its own short synthesised tone.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<(string, int), Sound> _clips = new();
    private readonly Dictionary<string, (Sound sound, float volume)> _loops = new();
    private SoundRequests? _requests;

    public bool available { get; private set; }

    public static AudioOutput Open()
    {
        var a = new AudioOutput();
        try
        {
            Raylib.InitAudioDevice();
            a.available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            a.available = false;
        }
        if (!a.available) Console.Error.WriteLine("CornerShop: no audio device; playing without sound");
        return a;
    }

    public void Attach(SoundRequests requests)
    {
        Detach();
        _requests = requests;
        requests.Requested += OnRequested;
        requests.ChannelStopped += OnStopped;
        requests.ChannelVolumeChanged += OnVolume;
    }

    /// <summary>Restarts loops that have run out; call once a frame.</summary>
    public void Update()
    {
        if (!available) return;
        foreach (var (s, v) in _loops.Values)
            if (!Raylib.IsSoundPlaying(s))
            {
                Raylib.SetSoundVolume(s, v);
                Raylib.PlaySound(s);
            }
    }

    private void OnRequested(SoundRequest r)
    {
        if (!available) return;
        var s = ClipFor(r.category, r.value);
        if (s.FrameCount == 0) return;
        if (r.loop && r.channel != null)
        {
            if (_loops.TryGetValue(r.channel, out var old)) Raylib.StopSound(old.sound);
            _loops[r.channel] = (s, r.volume);
        }
        Raylib.SetSoundVolume(s, Math.Clamp(r.volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(r.pitch, 0.25f, 4f));
        Raylib.PlaySound(s);
    }

    private void OnStopped(string channel)
    {
        if (!_loops.Remove(channel, out var l) || !available) return;
        Raylib.StopSound(l.sound);
    }

    private void OnVolume(string channel, float volume)
    {
        if (!_loops.TryGetValue(channel, out var l)) return;
        _loops[channel] = (l.sound, volume);
        if (available) Raylib.SetSoundVolume(l.sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>A short tone whose pitch depends on the category and value: a quick attack and a soft decay.</summary>
    private Sound ClipFor(string category, int value)
    {
        if (_clips.TryGetValue((category, value), out var s)) return s;
        int h = Math.Abs(HashCode.Combine(StringComparer.Ordinal.GetHashCode(category), value)) % 12;
        float freq = 330f * MathF.Pow(2f, h / 12f);
        const int rate = 44100;
        int count = rate / 8;
        short* data = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 18f);
            data[i] = (short)(MathF.Sin(MathF.Tau * freq * t) * env * 9000f);
        }
        var wave = new Wave { SampleCount = (uint)count, SampleRate = rate, SampleSize = 16, Channels = 1, Data = data };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[(category, value)] = s;
        return s;
    }

    private void Detach()
    {
        if (_requests == null) return;
        _requests.Requested -= OnRequested;
        _requests.ChannelStopped -= OnStopped;
        _requests.ChannelVolumeChanged -= OnVolume;
        _requests = null;
    }

    public void Dispose()
    {
        Detach();
        if (!available) return;
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
        available = false;
    }
}
