using System.Diagnostics.Tracing;

namespace Vornhal.Playtest;

/// <summary>
/// What the frames allocate, by type: the runtime reports an allocation tick about every 100 KB with the
/// type that crossed it, so the totals are a sample, good for finding the big spenders.
/// </summary>
sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, long> byType = new();
    volatile bool on;

    public void Start() => on = true;
    public void Stop() => on = false;

    /// <summary>The types with the most sampled bytes, most first.</summary>
    public IEnumerable<(string type, long bytes)> Top(int n)
    {
        lock (byType) return byType.OrderByDescending(k => k.Value).Take(n).Select(k => (k.Key, k.Value)).ToArray();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null || e.Payload == null) return;
        int t = e.PayloadNames.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (t < 0 || e.Payload[t] is not string type) return;
        long amount = a >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
    }
}
