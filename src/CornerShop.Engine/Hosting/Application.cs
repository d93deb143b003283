namespace CornerShop.Engine;

/// <summary>Facts about the running program that every scene shares: the data folder, the settings store,
/// the wall clock and the quit request.</summary>
public static class Application
{
    private static SettingsStore _settings = new(null);

    /// <summary>The folder for the save and settings, or null when saving is off.</summary>
    public static string? persistentDataPath { get; private set; }

    /// <summary>Why saving is off, when it is.</summary>
    public static string? dataFolderProblem { get; private set; }

    public static bool savingEnabled => persistentDataPath != null;

    /// <summary>
    /// The folder the save and settings are read from: the data folder, or, when it exists but cannot be written
    /// (read-only, full, not the user's), that folder all the same, so the player's game still loads with saving off.
    /// </summary>
    public static string? readableDataPath { get; private set; }

    /// <summary>The folder that holds the game's content files.</summary>
    public static string contentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The integer settings store of the data folder.</summary>
    public static SettingsStore settings => _settings;

    /// <summary>The wall clock (local time). Tests replace it to pretend time passed while the game was closed.</summary>
    public static Func<DateTime> wallClock { get; set; } = () => DateTime.Now;
    public static DateTime Now => wallClock();

    public static bool isFocused { get; internal set; } = true;

    /// <summary>Raised when the game asks to close; the host then runs its close path (which saves).</summary>
    public static event Action? QuitRequested;

    public static void Quit() => QuitRequested?.Invoke();

    /// <summary>Opens a web page in the system browser; set by the host (null: there is none). Returns an error, or null.</summary>
    public static Func<Uri, string?>? urlOpener { get; set; }

    /// <summary>
    /// Opens <paramref name="address"/> in the system browser. Only absolute http and https addresses are opened;
    /// anything else (a file, a command, a relative path) is refused. Returns why it was not opened, or null.
    /// </summary>
    public static string? OpenURL(string? address)
    {
        if (!IsWebAddress(address, out var uri)) return $"'{address}' is not a web address (http or https)";
        if (urlOpener == null) return "no web browser is available";
        return urlOpener(uri);
    }

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Points the program at a data folder (creating it), or turns saving off when it is unusable.</summary>
    public static void UseDataFolder(string? folder)
    {
        dataFolderProblem = null;
        readableDataPath = null;
        if (folder == null)
        {
            persistentDataPath = null;
            _settings = new SettingsStore(null);
            return;
        }
        string? problem = DataFolder.Check(folder);
        if (problem != null)
        {
            persistentDataPath = null;
            dataFolderProblem = $"cannot use the data folder '{folder}': {problem}; saving is off";
            EngineLog.Warning(dataFolderProblem);
            bool readable = Directory.Exists(folder);
            readableDataPath = readable ? folder : null;
            _settings = new SettingsStore(readable ? folder : null, readOnly: true);
            return;
        }
        persistentDataPath = folder;
        readableDataPath = folder;
        _settings = new SettingsStore(folder);
    }

    /// <summary>Drops the quit subscribers and restores the real clock (between tests).</summary>
    public static void ResetForTests()
    {
        QuitRequested = null;
        urlOpener = null;
        wallClock = () => DateTime.Now;
        isFocused = true;
    }
}
