using System.Runtime.InteropServices;

namespace Vornhal.Desktop.Input;

/// <summary>
/// Mouse button presses as the X server saw them, each one, through a second X connection of our own
/// listening for XInput 2 raw button events on the root window. Raylib samples button state once per
/// frame and loses a click that goes down and up between two frames; raw events do not. Raw events do
/// not take anything from raylib's own connection (ordinary button events selected on the game's
/// window would). They are display-wide and carry no window, so the caller says whether a press counts.
/// </summary>
public sealed class RawMouseButtons : IDisposable
{
    /// <summary>Buttons followed: 0 left, 1 right, 2 middle.</summary>
    public const int Buttons = 3;

    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    // The size of Xlib's XEvent union on every platform: 24 longs.
    const int XEventSize = 24 * 8;
    // XGenericEventCookie on x86_64: type 0, serial 8, send_event 16, display 24, extension 32, evtype 36, cookie 40, data 48.
    const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    // XIRawEvent on x86_64: ... evtype 36, time 40, deviceid 48, sourceid 52, detail 56.
    const int RawDetail = 56;

    IntPtr display;
    readonly IntPtr eventBuffer;
    readonly int opcode;
    readonly int[] presses = new int[Buttons];
    readonly bool[] held = new bool[Buttons];

    RawMouseButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>
    /// Connects to the X display and asks for raw button events; null (and why) where there is no X
    /// server, no libX11 or libXi, no XInput 2, or the platform's structures are not the ones read here.
    /// </summary>
    public static RawMouseButtons? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { why = "not an X11 platform"; return null; }
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 && RuntimeInformation.ProcessArchitecture != Architecture.Arm64)
        {
            why = "structure layouts are only known for 64-bit platforms";
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display (DISPLAY is not set)"; return null; }
        IntPtr d = IntPtr.Zero;
        try
        {
            d = Native.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = "the X display could not be opened"; return null; }
            if (!Native.XQueryExtension(d, "XInputExtension", out int op, out _, out _)) { why = "the X server has no XInput extension"; Native.XCloseDisplay(d); return null; }
            // Asking for 2.2 matters: the server sends raw events during another client's pointer grab
            // (raylib's, while the cursor is captured) only to clients of XInput 2.1 or later.
            int major = 2, minor = 2;
            if (Native.XIQueryVersion(d, ref major, ref minor) != 0 || major < 2) { why = $"the X server has XInput {major}.{minor}, not 2"; Native.XCloseDisplay(d); return null; }

            // XIMaskLen(XI_LASTEVENT) is 4 bytes; raw press and release are bits 15 and 16.
            IntPtr mask = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(mask, (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease));
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
                Native.XISelectEvents(d, Native.XDefaultRootWindow(d), ref em, 1);
                Native.XFlush(d);
            }
            finally { Marshal.FreeHGlobal(mask); }
            return new RawMouseButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (d != IntPtr.Zero) { try { Native.XCloseDisplay(d); } catch (Exception) { } }
            why = "libX11 or libXi is missing (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Presses of each button read by the last <see cref="Drain"/>.</summary>
    public int Presses(int button) => presses[button];

    /// <summary>Whether the button is down by the raw events (pressed where it counted and not let go since).</summary>
    public bool Held(int button) => held[button];

    /// <summary>
    /// Reads every raw button event that has arrived. Presses count only while <paramref name="accept"/>
    /// (the window has the focus and the pointer is in it); a release always counts.
    /// </summary>
    public void Drain(bool accept)
    {
        Array.Clear(presses);
        if (display == IntPtr.Zero) return;
        while (Native.XPending(display) > 0)
        {
            Native.XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
            if (!Native.XGetEventData(display, eventBuffer)) continue;
            try
            {
                int type = Marshal.ReadInt32(eventBuffer, CookieEvtype);
                IntPtr data = Marshal.ReadIntPtr(eventBuffer, CookieData);
                if (data == IntPtr.Zero || (type != XI_RawButtonPress && type != XI_RawButtonRelease)) continue;
                // X numbers buttons 1 left, 2 middle, 3 right; 4 to 7 are wheel steps (raylib reads the wheel).
                int index = Marshal.ReadInt32(data, RawDetail) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (index < 0) continue;
                if (type == XI_RawButtonRelease) held[index] = false;
                else if (accept)
                {
                    presses[index]++;
                    held[index] = true;
                }
            }
            finally { Native.XFreeEventData(display, eventBuffer); }
        }
    }

    /// <summary>Forgets what is held (focus lost: the window will not see those buttons come up).</summary>
    public void ReleaseAll() => Array.Clear(held);

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            Native.XCloseDisplay(display);
            display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    internal static class Native
    {
        const string X11 = "libX11.so.6";
        const string Xi = "libXi.so.6";

        [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] public static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] public static extern int XFlush(IntPtr display);
        [DllImport(X11)] public static extern int XPending(IntPtr display);
        [DllImport(X11)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
        [DllImport(X11)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
    }
}
