namespace Vornhal.Engine.Tests;

/// <summary>
/// Steady-state allocation, measured in windows: the runtime's own one-time work (tiering a method up,
/// first-call set-up) can land on the test thread once, while an allocation of the code under test
/// shows in every window. The fewest bytes any window allocated is the steady state.
/// </summary>
static class Allocations
{
    public static long Fewest(int windows, Action window)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
