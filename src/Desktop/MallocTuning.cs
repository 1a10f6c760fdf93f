using System.Runtime.InteropServices;

namespace Vornhal.Desktop;

/// <summary>
/// Keeps glibc from handing big freed blocks back to the kernel. Mesa allocates and frees a large
/// buffer on every draw call; with the default thresholds each one is a fresh mapping whose page
/// faults cost up to half the frame. Must run before the window (and Mesa) start.
/// </summary>
static unsafe class MallocTuning
{
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;

    /// <summary>Raises the trim threshold to 1 GiB and the mapping threshold to 32 MiB; returns whether glibc took both.</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(libc, "mallopt", out var fn)) return false;
            var mallopt = (delegate* unmanaged<int, int, int>)fn;
            bool trim = mallopt(TrimThreshold, 1 << 30) == 1;
            bool mmap = mallopt(MmapThreshold, 32 << 20) == 1;
            return trim && mmap;
        }
        finally
        {
            NativeLibrary.Free(libc);
        }
    }
}
