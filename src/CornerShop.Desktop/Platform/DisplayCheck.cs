using System.Runtime.InteropServices;

namespace CornerShop.Desktop;

/// <summary>Whether an X display can be opened, asked of libX11 before raylib is touched (raylib aborts without one).</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found; run with --headless to play without a window";

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when the display named by $DISPLAY opens; false without one or without libX11.</summary>
    public static bool CanOpenDisplay()
    {
        try
        {
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
