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
            var loaded = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(_path));
            if (loaded == null) throw new JsonException("the file holds null");
            foreach (var (k, v) in loaded) _values[k] = v;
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
            EngineLog.Warning($"settings file '{_path}' is unreadable ({e.Message}); starting from defaults"
                              + (aside != null ? $", the old file is kept as '{aside}'" : ""));
            _values.Clear();
        }
    }
}
