using System.Numerics;

namespace Vornhal.Engine.Services;

/// <summary>
/// The engine's one source of uniform random numbers: a PCG32 generator (XSH-RR output on a
/// 64-bit LCG), so a seed gives the same sequence on every machine and .NET version.
/// Not thread-safe; it belongs to the main thread.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;

    // Stream selector used by Seed(int); any odd increment gives a full-period sequence.
    private const ulong DefaultStream = 0xDA3E39CB94B95BDBUL;

    private ulong _state;
    private ulong _increment;

    /// <summary>Creates a source with an unpredictable seed.</summary>
    public RandomSource()
        : this(System.Random.Shared.Next(int.MinValue, int.MaxValue))
    {
    }

    /// <summary>Creates a source seeded with <paramref name="seed"/>.</summary>
    public RandomSource(int seed) => Seed(seed);

    /// <summary>Restarts the sequence: equal seeds give equal sequences.</summary>
    public void Seed(int seed) => Seed(unchecked((uint)seed), DefaultStream);

    /// <summary>The reference PCG32 seeding (initial state and stream), kept so tests can check against published outputs.</summary>
    internal void Seed(ulong initialState, ulong stream)
    {
        _state = 0;
        _increment = (stream << 1) | 1UL;
        NextUInt32();
        _state += initialState;
        NextUInt32();
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt32()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>
    /// A uniform integer from <paramref name="minInclusive"/> up to but not including
    /// <paramref name="maxExclusive"/>. When <paramref name="maxExclusive"/> is not above
    /// <paramref name="minInclusive"/> the result is <paramref name="minInclusive"/>.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);

        // Lemire's multiply-and-reject: unbiased for every span, and usually one draw.
        ulong m = (ulong)NextUInt32() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt32() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>
    /// A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends
    /// included; the order of the two bounds does not matter.
    /// </summary>
    public float Range(float min, float max)
    {
        // Double arithmetic avoids overflow for very wide ranges; the clamp keeps rounding inside.
        double t = Unit();
        float value = (float)(min + ((double)max - min) * t);
        float lo = Math.Min(min, max);
        float hi = Math.Max(min, max);
        return Math.Clamp(value, lo, hi);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (float)Unit();

    /// <summary>A point drawn uniformly from the ball of radius 1 (length at most 1).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            float x = Signed(), y = Signed(), z = Signed();
            if (x * x + y * y + z * z <= 1f)
                return new Vector3(x, y, z);
        }
    }

    /// <summary>A point drawn uniformly from the disc of radius 1 (length at most 1).</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Signed(), y = Signed();
            if (x * x + y * y <= 1f)
                return new Vector2(x, y);
        }
    }

    /// <summary>A direction drawn uniformly from the surface of the unit sphere (length 1).</summary>
    public Vector3 OnUnitSphere()
    {
        // Archimedes: the height is uniform on [-1, 1] for a uniform point on the sphere.
        double z = 2.0 * Unit() - 1.0;
        double angle = 2.0 * Math.PI * Unit();
        double r = Math.Sqrt(Math.Max(0.0, 1.0 - z * z));
        return new Vector3((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)), (float)z);
    }

    // 24 random bits, the precision of a float, spread over [0, 1] so both ends can come up.
    private double Unit() => (NextUInt32() >> 8) / 16777215.0;

    private float Signed() => (float)(2.0 * Unit() - 1.0);
}
