using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The primary analytics service and remote configuration. Start-up marks the service ready and fetches the
/// configuration; only a fetch that reports an update is applied (the ads manager then raises the game's
/// remote-configuration event). Until then, and for the whole run after a fetch without an update, every read
/// gives the built-in default.
/// </summary>
public static class FirebaseManager
{
    private static readonly Dictionary<string, int> Active = new(StringComparer.Ordinal);

    /// <summary>True once the primary service has started.</summary>
    public static bool hasInitialized { get; private set; }

    /// <summary>Where the configuration comes from; set at scene start.</summary>
    public static IRemoteConfigSource? source { get; set; }

    /// <summary>Called when fetched values have been applied.</summary>
    public static Action? onApplied { get; set; }

    public static void InitFirebase()
    {
        hasInitialized = true;
        EventsTracker.TrackEvent("firebase_Analytics_Initialized");
        source?.FetchAndActivate(FetchDone);
    }

    private static void FetchDone(RemoteFetchResult result)
    {
        switch (result.status)
        {
            case RemoteFetchStatus.Canceled:
                EngineLog.Info("Remote Config fetch canceled.");
                return;
            case RemoteFetchStatus.Failed:
                EngineLog.Warning("Remote Config fetch encountered an error: " + result.error);
                return;
        }
        EngineLog.Info("Remote Config fetch completed. Configs updated: " + (result.updated ? "True" : "False"));
        if (!result.updated) return;
        Active.Clear();
        foreach (var (k, v) in result.values) Active[k] = v;
        onApplied?.Invoke();
        EventsTracker.TrackEvent("firebase_Rem_Config_Initialized");
    }

    /// <summary>The value of an applied whole-number key, or <paramref name="defaultValue"/>.</summary>
    public static int GetRemoteConfigValue(string key, int defaultValue) =>
        Active.TryGetValue(key, out int v) && RemoteConfigKeys.Find(key) is { isFlag: false } ? v : defaultValue;

    /// <summary>The value of an applied flag, or <paramref name="defaultValue"/>.</summary>
    public static bool GetRemoteConfigValue(string key, bool defaultValue) =>
        Active.TryGetValue(key, out int v) && RemoteConfigKeys.Find(key) is { isFlag: true } ? v != 0 : defaultValue;

    public static int Get(RemoteConfigKey key) => GetRemoteConfigValue(key.name, key.defaultValue);

    public static bool GetFlag(RemoteConfigKey key) => GetRemoteConfigValue(key.name, key.defaultFlag);

    /// <summary>Forgets the service and its values (scene teardown).</summary>
    public static void Reset()
    {
        hasInitialized = false;
        Active.Clear();
        source = null;
        onApplied = null;
    }
}
