using System.Text.Json;
using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>How a remote configuration fetch ended.</summary>
public enum RemoteFetchStatus { Completed, Failed, Canceled }

/// <summary>The outcome of a fetch: with <see cref="updated"/> false the fetched values are not applied.</summary>
public sealed record RemoteFetchResult(RemoteFetchStatus status, bool updated, IReadOnlyDictionary<string, int> values, string? error = null);

/// <summary>Where remote configuration comes from. The answer may arrive later; it is handled on the main thread.</summary>
public interface IRemoteConfigSource
{
    void FetchAndActivate(Action<RemoteFetchResult> done);
}

/// <summary>
/// Remote configuration served from files: the values shipped in <c>content/remote-config.json</c>, each of which a
/// <c>remote-config.json</c> in the data folder may override. Values are checked against <see cref="RemoteConfigKeys"/>:
/// an unknown key, a value of the wrong type or out of range is left out with a warning, so that key keeps its
/// default. The fetch reports an update whenever the files give at least one value.
/// </summary>
public sealed class RemoteConfigFile : IRemoteConfigSource
{
    public const string FileName = "remote-config.json";

    private readonly string? _contentFolder;
    private readonly string? _dataFolder;

    public RemoteConfigFile(string? contentFolder, string? dataFolder)
    {
        _contentFolder = contentFolder;
        _dataFolder = dataFolder;
    }

    public void FetchAndActivate(Action<RemoteFetchResult> done)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (_contentFolder != null) Read(Path.Combine(_contentFolder, FileName), "content/" + FileName, values);
        if (_dataFolder != null) Read(Path.Combine(_dataFolder, FileName), Path.Combine(_dataFolder, FileName), values);
        done(new RemoteFetchResult(RemoteFetchStatus.Completed, values.Count > 0, values));
    }

    /// <summary>Adds the valid values of one file to <paramref name="into"/>; a missing file adds nothing.</summary>
    public static void Read(string path, string shown, Dictionary<string, int> into)
    {
        if (!File.Exists(path)) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{shown}: cannot be read ({e.Message}); its values are ignored");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning($"{shown}: must hold one object of keys and values; its values are ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? problem = Parse(p.Name, p.Value, out int value);
                if (problem == null) into[p.Name] = value;
                else EngineLog.Warning($"{shown}: {problem}");
            }
        }
    }

    /// <summary>Checks one entry; null when it is usable, otherwise what is wrong with it.</summary>
    public static string? Parse(string name, JsonElement element, out int value)
    {
        value = 0;
        var key = RemoteConfigKeys.Find(name);
        if (key == null) return $"unknown key '{name}' is ignored";
        string keep = key.isFlag ? $"the default {(key.defaultFlag ? "true" : "false")} is kept" : $"the default {key.defaultValue} is kept";
        if (key.isFlag)
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"'{name}' must be true or false; {keep}";
            value = element.GetBoolean() ? 1 : 0;
            return null;
        }
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int n)) return $"'{name}' must be a whole number; {keep}";
        if (n < key.min || n > key.max) return $"'{name}' must be from {key.min} to {key.max}, not {n}; {keep}";
        value = n;
        return null;
    }
}
