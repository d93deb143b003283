using System.Runtime.InteropServices;

namespace CornerShop.Desktop;

/// <summary>
/// Counts mouse button presses as the X server reports them, on a connection of its own. raylib keeps only the
/// button state seen at each poll, so a click pressed and released between two polls leaves no trace there; the X
/// input extension's raw events still have it. Where the extension or the X libraries are missing, nothing is
/// counted and raylib's own state is all there is.
/// </summary>
internal static class X11ButtonPresses
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int ButtonCount = 3;

    private static readonly int[] Presses = new int[ButtonCount];
    private static IntPtr _display;
    private static int _opcode;
    private static bool _tried;

    /// <summary>Reads what the server sent since the last call. Call once per frame.</summary>
    public static void Poll()
    {
        if (!_tried) Open();
        if (_display == IntPtr.Zero) return;
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != _opcode) continue;
                if (!XGetEventData(_display, ev)) continue;
                if (Marshal.ReadInt32(ev, 36) == XI_RawButtonPress)
                {
                    var data = Marshal.ReadIntPtr(ev, 48);
                    int button = Marshal.ReadInt32(data, 56); // X numbers them 1 left, 2 middle, 3 right
                    if (button is >= 1 and <= ButtonCount) Presses[button - 1]++;
                }
                XFreeEventData(_display, ev);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle, as raylib numbers them) since the last take.</summary>
    public static int Take(int raylibButton)
    {
        int x = raylibButton switch { 0 => 0, 1 => 2, 2 => 1, _ => -1 };
        if (x < 0) return 0;
        int n = Presses[x];
        Presses[x] = 0;
        return n;
    }

    /// <summary>Forgets presses counted so far (made while the window was not the one taking them).</summary>
    public static void Discard() => Array.Clear(Presses);

    private static void Open()
    {
        _tried = true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out _opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return;
            }
            var mask = Marshal.AllocHGlobal(4);
            Marshal.WriteInt32(mask, 1 << XI_RawButtonPress);
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
            Marshal.FreeHGlobal(mask);
            XFlush(display);
            _display = display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
