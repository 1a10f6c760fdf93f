using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// What <see cref="Quaternion.Slerp"/> works out from two rotations alone (the angle between them,
/// its inverse sine, which side to turn), kept per key pair so a sample pays only for the two sines
/// that depend on time. <see cref="Turn"/> takes the same steps in the same order as Slerp, so it
/// gives the same rotation to the bit.
/// </summary>
internal readonly struct RotationArc
{
    readonly float omega, invSinOmega;
    readonly bool straight, flip;

    public RotationArc(Quaternion q0, Quaternion q1)
    {
        float cosOmega = Quaternion.Dot(q0, q1);
        flip = cosOmega < 0f;
        if (flip) cosOmega = -cosOmega;
        // So close that the sines lose all precision: Slerp turns along the straight line instead.
        straight = cosOmega > 1f - 1e-6f;
        if (straight) { omega = 0f; invSinOmega = 0f; }
        else
        {
            omega = MathF.Acos(cosOmega);
            invSinOmega = 1f / MathF.Sin(omega);
        }
    }

    /// <summary>Slerp(<paramref name="q0"/>, <paramref name="q1"/>, <paramref name="amount"/>) for the pair this arc was made from.</summary>
    public Quaternion Turn(Quaternion q0, Quaternion q1, float amount)
    {
        float s1, s2;
        if (straight)
        {
            s1 = 1f - amount;
            s2 = flip ? -amount : amount;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * omega) * invSinOmega;
            s2 = flip ? -MathF.Sin(amount * omega) * invSinOmega : MathF.Sin(amount * omega) * invSinOmega;
        }
        return (q0 * s1) + (q1 * s2);
    }
}
