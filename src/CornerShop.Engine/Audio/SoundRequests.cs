namespace CornerShop.Engine;

/// <summary>A request to play a sound: a category and a value within it (the game's own enumerations as numbers).</summary>
public readonly record struct SoundRequest(string category, int value, float volume, float pitch, bool loop, string? channel);

/// <summary>
/// Where game code asks for sounds. The desktop layer subscribes and plays clips; headless runs keep the
/// most recent requests so tests can check what would have been heard.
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

    public IReadOnlyCollection<SoundRequest> history => _history;

    public void PlayOneShot(string category, int value, float volume = 1f, float pitch = 1f) =>
        Raise(new SoundRequest(category, value, volume, pitch, false, null));

    /// <summary>Starts (or replaces) the loop on <paramref name="channel"/>.</summary>
    public void PlayLoop(string channel, string category, int value, float volume = 1f, float pitch = 1f) =>
        Raise(new SoundRequest(category, value, volume, pitch, true, channel));

    public void StopChannel(string channel) => ChannelStopped?.Invoke(channel);
    public void SetChannelVolume(string channel, float volume) => ChannelVolumeChanged?.Invoke(channel, volume);

    private void Raise(SoundRequest r)
    {
        _history.Enqueue(r);
        while (_history.Count > HistoryLimit) _history.Dequeue();
        Requested?.Invoke(r);
    }
}
