using System.ComponentModel;
using System.Diagnostics;
using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>
/// Opens web pages in the desktop's browser with <c>xdg-open</c>. The address is passed as one argument, never
/// through a shell, and only absolute http or https addresses are opened.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Starts a process; tests replace it to see what would run. Returns false when it could not start.</summary>
    public static Func<ProcessStartInfo, bool> start { get; set; } = DefaultStart;

    /// <summary>Null when <paramref name="address"/> may be opened, otherwise why not.</summary>
    public static string? Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "is empty";
        if (address.Any(char.IsControl) || address.Any(char.IsWhiteSpace)) return $"'{address}' holds spaces or control characters";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return $"'{address}' is not an absolute web address";
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return $"'{address}' is not an http or https address";
        if (string.IsNullOrEmpty(uri.Host)) return $"'{address}' names no host";
        return null;
    }

    /// <summary>Opens <paramref name="address"/>; false (with a warning) when it is refused or no browser could be started.</summary>
    public static bool Open(string? address)
    {
        if (Check(address) is { } problem)
        {
            EngineLog.Warning("web page not opened: the address " + problem);
            return false;
        }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address!);
        return start(info);
    }

    /// <summary>Puts the real process start back (between tests).</summary>
    public static void ResetForTests() => start = DefaultStart;

    private static bool DefaultStart(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Warning($"web page not opened: cannot start {info.FileName}: {e.Message}");
            return false;
        }
    }
}
