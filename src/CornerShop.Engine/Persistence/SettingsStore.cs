using System.Text.Json;

namespace CornerShop.Engine;

/// <summary>
/// Named integers kept in a small JSON file in the data folder. Changes are held in memory until
/// <see cref="Save"/> (which writes atomically). An unreadable file is moved aside, its values are lost and the
/// store starts from defaults with a warning in the log. Without a folder the store lives in memory only; a
/// read-only store (a data folder that cannot be written) reads the file and never writes or moves it.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly bool _readOnly;
    private bool _dirty;

    public SettingsStore(string? folder, bool readOnly = false)
    {
        if (folder == null) return;
        _path = Path.Combine(folder, FileName);
        _readOnly = readOnly;
        if (!readOnly) AtomicFile.ClearLeftover(_path);
        Load();
    }

    /// <summary>Whether changes are kept in memory only (the folder cannot be written).</summary>
    public bool readOnly => _readOnly;

    public string? path => _path;
    /// <summary>What was wrong with the file when it was read (each problem once), for the player to be told.</summary>
    public List<string> problems { get; } = new();
    public IReadOnlyDictionary<string, int> values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store if anything changed; false (and a warning) when the file could not be written.</summary>
    public bool Save()
    {
        if (_path == null || !_dirty) return true;
        if (_readOnly) return false;
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(
            new SortedDictionary<string, int>(_values, StringComparer.Ordinal), new JsonSerializerOptions { WriteIndented = true });
        string? error = AtomicFile.TryWrite(_path, json);
        if (error != null)
        {
            EngineLog.Warning($"settings not saved to '{_path}': {error}");
            return false;
        }
        _dirty = false;
        return true;
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object of named numbers");
            // A value that is not a whole number is dropped (its setting then uses its default); the rest is kept.
            var bad = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _values[p.Name] = v;
                else bad.Add(p.Name);
            }
            if (bad.Count > 0)
            {
                problems.Add($"settings file '{_path}': {string.Join(", ", bad.Select(b => $"'{b}'"))} {(bad.Count == 1 ? "is" : "are")} not a whole number; using the default");
                EngineLog.Warning(problems[^1]);
                _dirty = true;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            if (_readOnly)
            {
                EngineLog.Warning($"settings file '{_path}' is unreadable ({e.Message}); starting from defaults");
                _values.Clear();
                return;
            }
            string? aside = AtomicFile.MoveAside(_path, Application.Now);
            problems.Add($"settings file '{_path}' is unreadable ({e.Message}); starting from defaults"
                         + (aside != null ? $", the old file is kept as '{aside}'" : ""));
            EngineLog.Warning(problems[^1]);
            _values.Clear();
        }
    }
}
