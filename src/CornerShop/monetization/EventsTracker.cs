using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The one place the game reports progress events. No analytics service is connected in the desktop build;
/// events are kept in memory (the last few hundred) so tests and the debug overlay can read them.
/// </summary>
public static class EventsTracker
{
    private const int Limit = 300;
    private static readonly List<(string name, IReadOnlyDictionary<string, string>? parameters)> Recent =
        SceneInstances.NewList<(string, IReadOnlyDictionary<string, string>?)>("EventsTracker.Recent");

    public static IReadOnlyList<(string name, IReadOnlyDictionary<string, string>? parameters)> recentEvents => Recent;

    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        Recent.Add((eventName, parameters));
        if (Recent.Count > Limit) Recent.RemoveAt(0);
    }

    public static void Clear() => Recent.Clear();
}
