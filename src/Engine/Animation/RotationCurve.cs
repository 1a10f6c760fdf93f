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
    // Per key i > 0, the arc from key i - 1: what slerp works out from the two keys alone, kept so
    // that sampling pays only for the two sines that depend on time. Made again after a key changes.
    Arc[]? arcs;

    readonly struct Arc
    {
        public readonly float Omega, InvSinOmega;
        public readonly bool Straight, Flip;

        public Arc(Quaternion q0, Quaternion q1)
        {
            // The same steps, in the same order, as Quaternion.Slerp, so the result is the same to the bit.
            float cosOmega = Quaternion.Dot(q0, q1);
            Flip = cosOmega < 0f;
            if (Flip) cosOmega = -cosOmega;
            Straight = cosOmega > 1f - 1e-6f;
            if (Straight) { Omega = 0f; InvSinOmega = 0f; }
            else
            {
                Omega = MathF.Acos(cosOmega);
                InvSinOmega = 1f / MathF.Sin(Omega);
            }
        }
    }

    public IReadOnlyList<(float Time, Quaternion Value)> Keys => keys;

    public void AddKey(float time, Quaternion value)
    {
        value = Quaternion.Normalize(value);
        int i = CurveSearch.Insertion<Quaternion>(CollectionsMarshal.AsSpan(keys), time);
        if (i < keys.Count && keys[i].Time == time) keys[i] = (time, value);
        else keys.Insert(i, (time, value));
        arcs = null;
    }

    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>The rotation at <paramref name="time"/>: a key search and <see cref="Quaternion.Slerp"/>, the plain way.</summary>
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

    /// <summary>
    /// The same rotation as <see cref="Evaluate(float)"/>, finding the keys from <paramref name="hint"/>
    /// (see <see cref="CurveSearch"/>) and turning along the arc worked out once per key pair.
    /// </summary>
    internal Quaternion Evaluate(float time, ref int hint)
    {
        ReadOnlySpan<(float Time, Quaternion Value)> k = CollectionsMarshal.AsSpan(keys);
        int n = k.Length;
        if (n == 0) return Quaternion.Identity;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[n - 1].Time) return k[n - 1].Value;
        int hi = CurveSearch.FirstAfter(k, time, ref hint);
        var (t0, q0) = k[hi - 1];
        var (t1, q1) = k[hi];
        float amount = (time - t0) / (t1 - t0);
        var arc = (arcs ??= Arcs(k))[hi];
        float s1, s2;
        if (arc.Straight)
        {
            s1 = 1f - amount;
            s2 = arc.Flip ? -amount : amount;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * arc.Omega) * arc.InvSinOmega;
            s2 = arc.Flip ? -MathF.Sin(amount * arc.Omega) * arc.InvSinOmega : MathF.Sin(amount * arc.Omega) * arc.InvSinOmega;
        }
        return (q0 * s1) + (q1 * s2);
    }

    static Arc[] Arcs(ReadOnlySpan<(float Time, Quaternion Value)> k)
    {
        var a = new Arc[k.Length];
        for (int i = 1; i < k.Length; i++) a[i] = new Arc(k[i - 1].Value, k[i].Value);
        return a;
    }
}
