namespace Vornhal.Engine;

/// <summary>Binary searches over time-ordered keys.</summary>
internal static class CurveSearch
{
    /// <summary>Index of the first key whose time is greater than <paramref name="time"/>.</summary>
    public static int FirstAfter<T>(List<T> keys, float time, Func<T, float> timeOf)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(keys[mid]) <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Index of the first key whose time is not less than <paramref name="time"/>.</summary>
    public static int Insertion<T>(List<T> keys, float time, Func<T, float> timeOf)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(keys[mid]) < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
