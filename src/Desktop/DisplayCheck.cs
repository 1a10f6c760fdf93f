using Vornhal.Desktop.Input;

namespace Vornhal.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs raylib's window layer speaks only X11
/// (XWayland under a Wayland session) and crashes inside window creation when there is no display,
/// so this opens and closes an X connection of its own first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be tried; otherwise <paramref name="why"/> says in one line what is missing.</summary>
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set. Run the game in a desktop session (or under xvfb-run)."
                : "No X display: DISPLAY is not set, and the game's window needs X11 (XWayland under Wayland).";
            return false;
        }
        string? failure = TryXConnection();
        if (failure != null)
        {
            why = $"The X display {display} cannot be opened: {failure}.";
            return false;
        }
        return true;
    }

    /// <summary>Opens and closes a connection to the display in DISPLAY; null when that worked, else why not.</summary>
    static string? TryXConnection()
    {
        try
        {
            IntPtr d = RawMouseButtons.Native.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return "no X server answers there, or it refuses this user";
            RawMouseButtons.Native.XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "libX11 could not be loaded (" + e.Message + ")";
        }
    }
}
