using System.Numerics;
using System.Runtime.InteropServices;

namespace Vornhal.Engine;

/// <summary>Keyed 3D values (positions or scales), linear between keys, held before the first and after the last.</summary>
public sealed class VectorCurve
{
    readonly List<(float Time, Vector3 Value)> keys = new();

    /// <summary>The clip that made this curve, told of every key so its players sample afresh.</summary>
    internal AnimationClip? Owner;

    public IReadOnlyList<(float Time, Vector3 Value)> Keys => keys;

    internal ReadOnlySpan<(float Time, Vector3 Value)> KeySpan => CollectionsMarshal.AsSpan(keys);

    /// <summary>Adds a key, keeping keys in time order; a key at the same time replaces the old one.</summary>
    public void AddKey(float time, Vector3 value)
    {
        int i = CurveSearch.Insertion<Vector3>(CollectionsMarshal.AsSpan(keys), time);
        if (i < keys.Count && keys[i].Time == time) keys[i] = (time, value);
        else keys.Insert(i, (time, value));
        Owner?.KeysChanged();
    }

    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        ReadOnlySpan<(float Time, Vector3 Value)> k = CollectionsMarshal.AsSpan(keys);
        int n = k.Length;
        if (n == 0) return Vector3.Zero;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[n - 1].Time) return k[n - 1].Value;
        int hi = CurveSearch.FirstAfter(k, time);
        var (t0, v0) = k[hi - 1];
        var (t1, v1) = k[hi];
        return Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0));
    }
}
