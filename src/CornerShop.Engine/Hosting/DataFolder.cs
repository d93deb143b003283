namespace CornerShop.Engine;

/// <summary>Where the game keeps its save and settings.</summary>
public static class DataFolder
{
    public const string AppFolderName = "CornerShop";

    /// <summary>
    /// The folder to use: <paramref name="explicitFolder"/> when given, else $XDG_DATA_HOME/CornerShop, else
    /// ~/.local/share/CornerShop.
    /// </summary>
    public static string Choose(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder if needed and checks that a file can be written there; null when usable, else why not.</summary>
    public static string? Check(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-test");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
