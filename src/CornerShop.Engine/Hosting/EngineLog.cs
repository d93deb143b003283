/*
 * Keeps the latest 500 messages in memory; Info, Warning and Error share one path that stores an
 * entry, then tells subscribers.
 */
namespace CornerShop.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message);

/// <summary>The engine's log. Hosts decide where entries go (the desktop writes them to standard error).</summary>
public static class EngineLog
{
    private static readonly List<LogEntry> Recent = new();
    private const int Limit = 500;

    public static event Action<LogEntry>? Logged;

    public static IReadOnlyList<LogEntry> entries
    {
        // A copy, so callers can enumerate it while other threads log.
        get { lock (Recent) return Recent.ToArray(); }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Clear()
    {
        lock (Recent) Recent.Clear();
    }

    private static void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message);
        lock (Recent)
        {
            Recent.Add(e);
            // Each call adds one entry, so dropping one suffices: the 501st pushes out the oldest.
            if (Recent.Count > Limit) Recent.RemoveAt(0);
        }
        // Raised outside the lock, so a slow handler does not keep other threads from the list.
        Logged?.Invoke(e);
    }
}
