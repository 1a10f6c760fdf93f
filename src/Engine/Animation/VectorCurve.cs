using System.Numerics;

namespace Vornhal.Engine;

/// <summary>Keyed 3D values (positions or scales), linear between keys, held before the first and after the last.</summary>
public sealed class VectorCurve
{
    readonly List<(float Time, Vector3 Value)> keys = new();

    public IReadOnlyList<(float Time, Vector3 Value)> Keys => keys;

    /// <summary>Adds a key, keeping keys in time order; a key at the same time replaces the old one.</summary>
    public void AddKey(float time, Vector3 value)
    {
        int i = CurveSearch.Insertion(keys, time, static k => k.Time);
        if (i < keys.Count && keys[i].Time == time) keys[i] = (time, value);
        else keys.Insert(i, (time, value));
    }

    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int hi = CurveSearch.FirstAfter(keys, time, static k => k.Time);
        var (t0, v0) = keys[hi - 1];
        var (t1, v1) = keys[hi];
        return Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0));
    }
}
