using System.Text.Json;
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// Analytics kept on this machine: one JSON object per line in <c>analytics.jsonl</c> in the data folder, written
/// only while the player allows analytics. A file that cannot be written turns the sink off for the run with one
/// warning; the game goes on.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsBackend
{
    public const string FileName = "analytics.jsonl";

    private readonly string? _path;
    private bool _failed;

    public LocalAnalyticsSink(string? dataFolder) => _path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);

    public string? path => _path;

    public bool isReady => _path != null && !_failed && AnalyticsConsent.isAllowed;

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters) => Write(w =>
    {
        w.WriteString("event", name);
        if (parameters == null) return;
        w.WriteStartObject("parameters");
        foreach (var (k, v) in parameters) w.WriteString(k, v);
        w.WriteEndObject();
    });

    public void SetUserProperty(string key, string value) => Write(w =>
    {
        w.WriteString("userProperty", key);
        w.WriteString("value", value);
    });

    private void Write(Action<Utf8JsonWriter> body)
    {
        if (!isReady) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Application.Now.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            EngineLog.Warning($"analytics not written to '{_path}': {e.Message}; analytics are off for this run");
        }
    }
}
