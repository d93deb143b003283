namespace CornerShop.Monetization;

/// <summary>An analytics service the tracker forwards events and user properties to.</summary>
public interface IAnalyticsBackend
{
    /// <summary>Whether the service takes events now; events reported while it is not ready are dropped.</summary>
    bool isReady { get; }
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters);
    void SetUserProperty(string key, string value);
}
