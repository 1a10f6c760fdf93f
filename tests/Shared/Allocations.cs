namespace Vornhal.Testing;

/// <summary>
/// Steady-state allocation, measured in windows: the runtime's own one-time work (tiering a method up,
/// first-call set-up) can land on the test thread once, while an allocation of the code under test
/// shows in every window. The fewest bytes any window allocated is the steady state.
/// </summary>
static class Allocations
{
    /// <summary>Bytes <paramref name="work"/> allocated on this thread.</summary>
    public static long Of(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The fewest bytes any of the windows allocated, each window measured whole.</summary>
    public static long Fewest(int windows, Action window) => Fewest(windows, () => Of(window));

    /// <summary>The fewest of what the windows report: a window measures only its own part with <see cref="Of"/>.</summary>
    public static long Fewest(int windows, Func<long> window)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows; i++) fewest = Math.Min(fewest, window());
        return fewest;
    }
}
