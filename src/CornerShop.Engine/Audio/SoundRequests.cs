namespace CornerShop.Engine;

/// <summary>
/// A request to play a sound: a category and a value within it (the game's own enumerations as numbers), and the
/// name of the clip that sounds for it (null: none is known, the player picks its own).
/// </summary>
public readonly record struct SoundRequest(string category, int value, float volume, float pitch, bool loop, string? channel, string? clip = null);

/// <summary>
/// Where game code asks for sounds and vibrations. The desktop layer subscribes, plays clips and rumbles a pad;
/// headless runs keep the most recent requests so tests can check what would have been heard and felt.
/// </summary>
public sealed class SoundRequests
{
    private const int HistoryLimit = 256;
    private readonly Queue<SoundRequest> _history = new();

    /// <summary>Raised for every one-shot or looping request.</summary>
    public event Action<SoundRequest>? Requested;
    /// <summary>Raised when a looping channel is stopped.</summary>
    public event Action<string>? ChannelStopped;
    /// <summary>Raised when a looping channel's volume changes.</summary>
    public event Action<string, float>? ChannelVolumeChanged;

    /// <summary>Raised for every vibration, with its length in milliseconds.</summary>
    public event Action<int>? VibrationRequested;

    private readonly Queue<int> _vibrations = new();
    private readonly Dictionary<string, float> _channelVolumes = new(StringComparer.Ordinal);

    public IReadOnlyCollection<SoundRequest> history => _history;
    /// <summary>The most recent vibrations, in milliseconds.</summary>
    public IReadOnlyCollection<int> vibrations => _vibrations;
    /// <summary>The last volume set on each looping channel.</summary>
    public IReadOnlyDictionary<string, float> channelVolumes => _channelVolumes;

    public void PlayOneShot(string category, int value, float volume = 1f, float pitch = 1f, string? clip = null) =>
        Raise(new SoundRequest(category, value, volume, pitch, false, null, clip));

    /// <summary>Starts (or replaces) the loop on <paramref name="channel"/>.</summary>
    public void PlayLoop(string channel, string category, int value, float volume = 1f, float pitch = 1f, string? clip = null)
    {
        _channelVolumes[channel] = volume;
        Raise(new SoundRequest(category, value, volume, pitch, true, channel, clip));
    }

    public void StopChannel(string channel) => ChannelStopped?.Invoke(channel);

    public void SetChannelVolume(string channel, float volume)
    {
        _channelVolumes[channel] = volume;
        ChannelVolumeChanged?.Invoke(channel, volume);
    }

    /// <summary>A vibration of <paramref name="milliseconds"/> at full strength.</summary>
    public void Vibrate(int milliseconds)
    {
        _vibrations.Enqueue(milliseconds);
        while (_vibrations.Count > HistoryLimit) _vibrations.Dequeue();
        VibrationRequested?.Invoke(milliseconds);
    }

    private void Raise(SoundRequest r)
    {
        _history.Enqueue(r);
        while (_history.Count > HistoryLimit) _history.Dequeue();
        Requested?.Invoke(r);
    }
}
