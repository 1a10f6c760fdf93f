using Vornhal.Desktop;

namespace Vornhal.WindowBench;

/// <summary>Frame times and per-frame allocations of a benchmark run, gathered into preallocated arrays.</summary>
public sealed class FrameStats
{
    readonly double[] ms;
    readonly long[] bytes;
    readonly double[] worldMs, viewMs, partsMs, presentMs;
    readonly long[] viewBytes;
    int phases;
    readonly FrameFigures[] worst = new FrameFigures[3];
    readonly double seconds;
    double total;
    long drawCalls, triangles;

    public FrameStats(double seconds)
    {
        this.seconds = seconds;
        // Room for the run at up to 2000 frames a second; recording must not allocate.
        int cap = (int)Math.Min(int.MaxValue / 16, Math.Ceiling(seconds * 2000) + 16);
        ms = new double[cap];
        bytes = new long[cap];
        worldMs = new double[cap];
        viewMs = new double[cap];
        partsMs = new double[cap];
        presentMs = new double[cap];
        viewBytes = new long[cap];
    }

    /// <summary>How the last frame's time split: the world's frame, the 3D view, the other parts, presenting; and what the 3D view allocated.</summary>
    void AddPhases(double world, double view, double parts, double present, long viewAllocated)
    {
        if (phases == worldMs.Length) return;
        worldMs[phases] = world;
        viewMs[phases] = view;
        partsMs[phases] = parts;
        presentMs[phases] = present;
        viewBytes[phases] = viewAllocated;
        phases++;
    }

    static double Median(double[] values, int count)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return sorted[count / 2];
    }

    public int Count { get; private set; }
    /// <summary>The measured time is used up (or the arrays are).</summary>
    public bool Full => total >= seconds * 1000.0 || Count == ms.Length;

    /// <summary>One frame of the window loop: its time, what the whole frame allocated, the 3D view's calls and triangles, and the phases.</summary>
    public void Add(in FrameFigures f)
    {
        if (f.FrameMs > worst[^1].FrameMs)
        {
            // The slowest frames, slowest first, with where their time went.
            int at = worst.Length - 1;
            while (at > 0 && worst[at - 1].FrameMs < f.FrameMs) { worst[at] = worst[at - 1]; at--; }
            worst[at] = f;
        }
        Add(f.FrameMs, f.FrameBytes, f.DrawCalls, f.Triangles);
        AddPhases(f.WorldMs, f.ViewMs, f.PartsMs, f.PresentMs, f.ViewBytes);
    }

    public void Add(double frameMs, long frameBytes, int calls, int tris)
    {
        if (Count == ms.Length) return;
        ms[Count] = frameMs;
        bytes[Count] = frameBytes;
        Count++;
        total += frameMs;
        drawCalls += calls;
        triangles += tris;
    }

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * Count) - 1, 0, Count - 1);
        return sorted[i];
    }

    public double MedianMs => Percentile(50);
    public double MedianFps => MedianMs > 0 ? 1000.0 / MedianMs : 0;
    public double BytesPerFrame { get { long s = 0; for (int i = 0; i < Count; i++) s += bytes[i]; return Count > 0 ? (double)s / Count : 0; } }
    /// <summary>Bytes of the median frame: what the loop allocates once one-off uploads and growth are left aside.</summary>
    public long MedianBytes
    {
        get
        {
            if (Count == 0) return 0;
            var sorted = bytes.AsSpan(0, Count).ToArray();
            Array.Sort(sorted);
            return sorted[Count / 2];
        }
    }

    public long MaxBytes { get { long m = 0; for (int i = 0; i < Count; i++) m = Math.Max(m, bytes[i]); return m; } }

    public string Report(string name)
    {
        string text = FormattableString.Invariant(
            $"bench {name}: {Count} frames over {total / 1000.0:F1} s; median {MedianMs:F2} ms ({MedianFps:F1} fps), p99 {Percentile(99):F2} ms; ") +
            FormattableString.Invariant(
            $"frame allocates {BytesPerFrame:F1} bytes/frame on average, {MedianBytes} in the median frame (max {MaxBytes}); {(Count > 0 ? drawCalls / Count : 0)} draw calls, {(Count > 0 ? triangles / Count : 0)} triangles per frame");
        if (phases > 0)
            text += FormattableString.Invariant(
                $"; medians: world {Median(worldMs, phases):F2} ms, 3D view {Median(viewMs, phases):F2} ms, other parts {Median(partsMs, phases):F2} ms, present {Median(presentMs, phases):F2} ms; 3D view allocates {ViewBytesPerFrame:F1} bytes/frame");
        foreach (var f in worst)
            if (f.FrameMs > 0)
                text += FormattableString.Invariant(
                    $"\n  slow frame: {f.FrameMs:F1} ms (world {f.WorldMs:F1}, 3D view {f.ViewMs:F1}, other parts {f.PartsMs:F1}, present {f.PresentMs:F1}), {f.FrameBytes} bytes ({f.ViewBytes} in the 3D view)");
        return text;
    }

    /// <summary>The figures as one tab-separated line of name=value pairs, for a run that gathers several.</summary>
    public string ResultLine(string name) => FormattableString.Invariant(
        $"result\tname={name}\tframes={Count}\tmedian={MedianMs:F3}\tp99={Percentile(99):F3}\tcalls={(Count > 0 ? drawCalls / Count : 0)}\ttris={(Count > 0 ? triangles / Count : 0)}\tbytes={BytesPerFrame:F0}\tmaxbytes={MaxBytes}\tworld={Median(worldMs, phases):F3}\tview={Median(viewMs, phases):F3}\tparts={Median(partsMs, phases):F3}\tpresent={Median(presentMs, phases):F3}");

    double ViewBytesPerFrame { get { long s = 0; for (int i = 0; i < phases; i++) s += viewBytes[i]; return phases > 0 ? (double)s / phases : 0; } }
}
