using CornerShop.Engine;
using CornerShop.UI;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// Plays the scene's sound requests when an audio device opens; stays silent (and says so once) when none does.
/// The clips are rendered in code on a worker thread as the window opens and handed to raylib on the main thread
/// once they are all ready (the game asks for no sound before its save has loaded, a second or so later); a request
/// that comes earlier is dropped. Vibrations rumble the first gamepad, where the pad and raylib's backend can.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Sound sound, float volume)> _loops = new();
    private Task<Dictionary<string, float[]>>? _rendering;
    private SoundRequests? _requests;
    private InputState? _input;

    public bool available { get; private set; }
    /// <summary>Every clip is loaded.</summary>
    public bool ready => _rendering == null && _clips.Count > 0;

    /// <summary>Opens the sound device and starts rendering the clips; with <paramref name="enabled"/> false the game plays silently.</summary>
    public static AudioOutput Open(bool enabled = true)
    {
        var a = new AudioOutput();
        if (!enabled) return a;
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
        else a._rendering = Task.Run(RenderAll);
        return a;
    }

    /// <summary>Every clip, rendered (several at once where there are cores to spare).</summary>
    public static Dictionary<string, float[]> RenderAll() =>
        SoundClips.names.AsParallel().Select(n => (n, samples: SoundClips.Render(n))).ToDictionary(c => c.n, c => c.samples, StringComparer.Ordinal);

    public void Attach(SoundRequests requests, InputState input)
    {
        Detach();
        _requests = requests;
        _input = input;
        requests.Requested += OnRequested;
        requests.ChannelStopped += OnStopped;
        requests.ChannelVolumeChanged += OnVolume;
        requests.VibrationRequested += OnVibration;
    }

    /// <summary>Loads the rendered clips once they are ready and restarts loops that have run out; call once a frame.</summary>
    public void Update()
    {
        if (!available) return;
        if (_rendering is { IsCompleted: true } done)
        {
            _rendering = null;
            foreach (var (name, samples) in done.Result) _clips[name] = Load(samples);
        }
        foreach (var (s, v) in _loops.Values)
            if (!Raylib.IsSoundPlaying(s))
            {
                Raylib.SetSoundVolume(s, v);
                Raylib.PlaySound(s);
            }
    }

    /// <summary>
    /// Waits for the clips, for a run that measures start-up with sound. Without a device the clips are rendered
    /// here all the same, so the figure counts the work a machine with sound does.
    /// </summary>
    public void WaitUntilReady()
    {
        if (!available)
        {
            RenderAll();
            return;
        }
        _rendering?.Wait();
        Update();
    }

    private void OnRequested(SoundRequest r)
    {
        if (!available || r.clip == null || !_clips.TryGetValue(r.clip, out var s)) return;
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

    /// <summary>
    /// Rumbles the first pad at full strength. raylib's window backend here has no rumble and says so on every call,
    /// so its log is kept to errors for the call: a backend that can rumble does, the others stay quiet.
    /// </summary>
    private void OnVibration(int milliseconds)
    {
        if (_input is not { padConnected: true }) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(PadInput.Pad, 1f, 1f, milliseconds / 1000f);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    private static Sound Load(float[] samples)
    {
        short* data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = WavFile.ToPcm16(samples[i]);
        var wave = new Raylib_cs.Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return s;
    }

    private void Detach()
    {
        if (_requests == null) return;
        _requests.Requested -= OnRequested;
        _requests.ChannelStopped -= OnStopped;
        _requests.ChannelVolumeChanged -= OnVolume;
        _requests.VibrationRequested -= OnVibration;
        _requests = null;
    }

    public void Dispose()
    {
        Detach();
        if (!available) return;
        _rendering?.Wait();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
        available = false;
    }
}
