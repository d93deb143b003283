using System.Globalization;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>Saves what is on screen as PNG files.</summary>
internal static class Screenshots
{
    /// <summary>Saves the frame drawn so far (call before ending the frame); returns an error message or null.</summary>
    public static string? SaveFrame(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for '{path}': {e.Message}";
        }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return ok && File.Exists(path) ? null : $"could not write '{path}'";
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken at <paramref name="when"/>.</summary>
    public static string NextPath(string folder, DateTime when)
    {
        string stem = "CornerShop-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
