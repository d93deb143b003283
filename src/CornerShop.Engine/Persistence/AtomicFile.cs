namespace CornerShop.Engine;

/// <summary>Writes files so that a crash or a full disk never leaves a half-written file in place of a good one.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk and
    /// renames it over <paramref name="path"/>. With <paramref name="backupPath"/>, the previous file is kept there
    /// first. On failure the previous file is untouched and the reason is returned; null means success.
    /// </summary>
    public static string? TryWrite(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && File.Exists(path)) File.Copy(path, backupPath, overwrite: true);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* best effort */ }
            return e.Message;
        }
    }

    /// <summary>
    /// Deletes the temporary file a write to <paramref name="path"/> leaves when the program is killed before its
    /// rename. The file it was meant to replace is whole (the rename never happened), so nothing is lost.
    /// </summary>
    public static void ClearLeftover(string path)
    {
        string temp = path + ".tmp";
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"could not remove the leftover '{temp}': {e.Message}");
        }
    }

    /// <summary>Moves a damaged file aside as "&lt;path&gt;.damaged-&lt;timestamp&gt;" and returns the new path, or null.</summary>
    public static string? MoveAside(string path, DateTime now)
    {
        string target = $"{path}.damaged-{now:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{now:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"could not move the damaged file '{path}' aside: {e.Message}");
            return null;
        }
    }
}
