using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A path's geometry, built once: one cubic per segment (straight, or centripetal Catmull-Rom, which
/// passes through every point without cusps or loops on uneven spacing) and a table of arc length
/// over evenly spaced samples, so positions can be found by distance travelled.
/// </summary>
internal sealed class PathCurve
{
    const int CurvedSamples = 64;
    const float Epsilon = 1e-6f;

    readonly Vector3[] points;
    // Per segment: a + b u + c u^2 + d u^3 for u in 0..1.
    readonly Vector3[] coefficients;
    // Distance from the path's start at each sample; sample k of segment i is at index i * samples + k.
    readonly float[] distances;
    readonly int samples;

    public PathCurve(ReadOnlySpan<Vector3> source, PathType type, bool closed)
    {
        points = source.ToArray();
        int n = points.Length;
        SegmentCount = closed && n > 1 ? n : Math.Max(0, n - 1);
        IsClosed = closed && n > 1;
        samples = type == PathType.Curved ? CurvedSamples : 1;
        coefficients = new Vector3[SegmentCount * 4];
        for (int i = 0; i < SegmentCount; i++)
        {
            if (type == PathType.Curved) BuildCurved(i);
            else BuildLinear(i);
        }

        distances = new float[SegmentCount * samples + 1];
        float total = 0f;
        for (int i = 0; i < SegmentCount; i++)
        {
            Vector3 previous = Evaluate(i, 0f);
            for (int k = 1; k <= samples; k++)
            {
                Vector3 p = Evaluate(i, (float)k / samples);
                total += Vector3.Distance(previous, p);
                distances[i * samples + k] = total;
                previous = p;
            }
        }
        Length = total;
    }

    public int PointCount => points.Length;
    /// <summary>Segments between points; a closed path has one more, back to the first point.</summary>
    public int SegmentCount { get; }
    public bool IsClosed { get; }
    public float Length { get; }

    public Vector3 Point(int index) => points[index];

    /// <summary>Distance along the path at path point <paramref name="index"/> (0..<see cref="SegmentCount"/>).</summary>
    public float DistanceAt(int index) => distances[index * samples];

    public Vector3 PositionAt(float distance)
    {
        if (SegmentCount == 0) return points[0];
        Locate(distance, out int segment, out float u);
        return Evaluate(segment, u);
    }

    /// <summary>Direction of travel at a distance; zero where the path has none.</summary>
    public Vector3 TangentAt(float distance)
    {
        if (SegmentCount == 0) return Vector3.Zero;
        Locate(distance, out int segment, out float u);
        int o = segment * 4;
        Vector3 d = coefficients[o + 1] + 2f * u * coefficients[o + 2] + 3f * u * u * coefficients[o + 3];
        if (d.LengthSquared() > Epsilon * Epsilon) return d;
        // A curve's ends may stand still for an instant; the chord still says where it goes.
        return Evaluate(segment, 1f) - Evaluate(segment, 0f);
    }

    void Locate(float distance, out int segment, out float u)
    {
        int last = distances.Length - 1;
        distance = Mathx.Clamp(distance, 0f, Length);
        // Last sample at or before the distance, kept below the final one so there is a span after it.
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        float span = distances[lo + 1] - distances[lo];
        float f = span > Epsilon ? Mathx.Clamp01((distance - distances[lo]) / span) : 0f;
        segment = lo / samples;
        u = (lo % samples + f) / samples;
    }

    Vector3 Evaluate(int segment, float u)
    {
        int o = segment * 4;
        return coefficients[o] + u * (coefficients[o + 1] + u * (coefficients[o + 2] + u * coefficients[o + 3]));
    }

    void BuildLinear(int i)
    {
        Vector3 p1 = points[i], p2 = points[(i + 1) % points.Length];
        int o = i * 4;
        coefficients[o] = p1;
        coefficients[o + 1] = p2 - p1;
    }

    void BuildCurved(int i)
    {
        int n = points.Length;
        Vector3 p1 = points[i], p2 = points[(i + 1) % n];
        // Open ends get a mirrored neighbour, so the curve leaves and meets them along the chord.
        Vector3 p0 = i > 0 || IsClosed ? points[(i - 1 + n) % n] : 2f * p1 - p2;
        Vector3 p3 = i + 2 < n || IsClosed ? points[(i + 2) % n] : 2f * p2 - p1;

        float t01 = MathF.Sqrt(Vector3.Distance(p0, p1));
        float t12 = MathF.Sqrt(Vector3.Distance(p1, p2));
        float t23 = MathF.Sqrt(Vector3.Distance(p2, p3));
        Vector3 m1, m2;
        if (t12 < Epsilon)
        {
            m1 = m2 = Vector3.Zero;
        }
        else if (t01 < Epsilon || t23 < Epsilon)
        {
            // A repeated neighbour has no knot spacing to speak of: fall back to even spacing.
            m1 = 0.5f * (p2 - p0);
            m2 = 0.5f * (p3 - p1);
        }
        else
        {
            m1 = p2 - p1 + t12 * ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12));
            m2 = p2 - p1 + t12 * ((p3 - p2) / t23 - (p3 - p1) / (t12 + t23));
        }
        int o = i * 4;
        coefficients[o] = p1;
        coefficients[o + 1] = m1;
        coefficients[o + 2] = -3f * p1 + 3f * p2 - 2f * m1 - m2;
        coefficients[o + 3] = 2f * p1 - 2f * p2 + m1 + m2;
    }
}
