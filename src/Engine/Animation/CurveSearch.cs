namespace Vornhal.Engine;

/// <summary>Searches over time-ordered keys (times strictly increasing).</summary>
internal static class CurveSearch
{
    /// <summary>Index of the first key whose time is greater than <paramref name="time"/>.</summary>
    public static int FirstAfter<T>(ReadOnlySpan<(float Time, T Value)> keys, float time)
    {
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Index of the first of <paramref name="times"/> greater than <paramref name="time"/>, starting
    /// from the answer of the last call: a player's time moves forward a little each frame, so the
    /// answer is mostly the same key or the next. <paramref name="hint"/> may be anything (a stale
    /// hint only costs the search) and is updated to the answer.
    /// </summary>
    public static int FirstAfter(ReadOnlySpan<float> times, float time, ref int hint)
    {
        int h = hint;
        if (h > 0 && h < times.Length && times[h - 1] <= time)
        {
            if (time < times[h]) return h;
            if (h + 1 < times.Length && time < times[h + 1]) return hint = h + 1;
        }
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid + 1; else hi = mid;
        }
        return hint = lo;
    }

    /// <summary>Index of the first key whose time is not less than <paramref name="time"/>.</summary>
    public static int Insertion<T>(ReadOnlySpan<(float Time, T Value)> keys, float time)
    {
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
