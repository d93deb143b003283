using System.ComponentModel;
using System.Diagnostics;
using CornerShop.Engine;

namespace CornerShop.Desktop;

/// <summary>Opens web pages in the desktop's browser with <c>xdg-open</c>: the address is its one argument, never a shell line.</summary>
internal static class XdgOpen
{
    public const string Program = "xdg-open";

    /// <summary>The start of <c>xdg-open</c> for <paramref name="address"/>: a single argument, no shell.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardInput = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    /// <summary>Starts the browser on a web address (only http and https are ever opened); returns an error, or null.</summary>
    public static string? Open(Uri address)
    {
        if (!Application.IsWebAddress(address.OriginalString, out var checkedAddress)) return $"'{address}' is not a web address";
        try
        {
            using var p = Process.Start(StartInfo(checkedAddress));
            return p == null ? $"{Program} did not start" : null;
        }
        catch (Win32Exception e)
        {
            return $"{Program} could not be started ({e.Message})";
        }
    }
}
