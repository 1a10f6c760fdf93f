using System.Numerics;
using System.Runtime.InteropServices;

namespace Vornhal.Engine;

/// <summary>
/// Keyed rotations, turned along the shorter arc between neighbouring keys (slerp); a turn of half
/// a circle or more between two keys needs a key in between.
/// </summary>
public sealed class RotationCurve
{
    readonly List<(float Time, Quaternion Value)> keys = new();

    /// <summary>The clip that made this curve, told of every key so its players sample afresh.</summary>
    internal AnimationClip? Owner;

    public IReadOnlyList<(float Time, Quaternion Value)> Keys => keys;

    internal ReadOnlySpan<(float Time, Quaternion Value)> KeySpan => CollectionsMarshal.AsSpan(keys);

    public void AddKey(float time, Quaternion value)
    {
        value = Quaternion.Normalize(value);
        int i = CurveSearch.Insertion<Quaternion>(CollectionsMarshal.AsSpan(keys), time);
        if (i < keys.Count && keys[i].Time == time) keys[i] = (time, value);
        else keys.Insert(i, (time, value));
        Owner?.KeysChanged();
    }

    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public Quaternion Evaluate(float time)
    {
        ReadOnlySpan<(float Time, Quaternion Value)> k = CollectionsMarshal.AsSpan(keys);
        int n = k.Length;
        if (n == 0) return Quaternion.Identity;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[n - 1].Time) return k[n - 1].Value;
        int hi = CurveSearch.FirstAfter(k, time);
        var (t0, q0) = k[hi - 1];
        var (t1, q1) = k[hi];
        return Quaternion.Slerp(q0, q1, (time - t0) / (t1 - t0));
    }
}
