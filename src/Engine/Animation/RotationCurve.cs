using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Keyed rotations, turned along the shorter arc between neighbouring keys (slerp); a turn of half
/// a circle or more between two keys needs a key in between.
/// </summary>
public sealed class RotationCurve
{
    readonly List<(float Time, Quaternion Value)> keys = new();

    public IReadOnlyList<(float Time, Quaternion Value)> Keys => keys;

    public void AddKey(float time, Quaternion value)
    {
        value = Quaternion.Normalize(value);
        int i = CurveSearch.Insertion(keys, time, static k => k.Time);
        if (i < keys.Count && keys[i].Time == time) keys[i] = (time, value);
        else keys.Insert(i, (time, value));
    }

    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public Quaternion Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return Quaternion.Identity;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int hi = CurveSearch.FirstAfter(keys, time, static k => k.Time);
        var (t0, q0) = keys[hi - 1];
        var (t1, q1) = keys[hi];
        return Quaternion.Slerp(q0, q1, (time - t0) / (t1 - t0));
    }
}
