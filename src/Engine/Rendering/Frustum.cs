using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The six planes of a view volume, taken from a row-vector view-projection matrix whose clip
/// space runs from -w to w on every axis. Points with a non-negative distance to all six are inside.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        left = l; right = r; bottom = b; top = t; near = n; far = f;
    }

    /// <summary>Planes of <paramref name="viewProjection"/>; pass <c>model * viewProjection</c> to get them in a model's own space.</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Norm(cw + cx), Norm(cw - cx), Norm(cw + cy), Norm(cw - cy), Norm(cw + cz), Norm(cw - cz));
    }

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-20f ? p / len : p;
    }

    /// <summary>Plane <paramref name="index"/> (left, right, bottom, top, near, far) as normal and offset.</summary>
    public Vector4 Plane(int index) => index switch
    {
        0 => left, 1 => right, 2 => bottom, 3 => top, 4 => near, 5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public bool Contains(Vector3 p) =>
        Distance(left, p) >= 0f && Distance(right, p) >= 0f && Distance(bottom, p) >= 0f &&
        Distance(top, p) >= 0f && Distance(near, p) >= 0f && Distance(far, p) >= 0f;

    /// <summary>False only when the box lies wholly outside one of the planes (so it may be drawn when in doubt).</summary>
    public bool Intersects(in Bounds b)
    {
        Vector3 c = b.Center, e = b.Extents;
        return Reaches(left, c, e) && Reaches(right, c, e) && Reaches(bottom, c, e) &&
               Reaches(top, c, e) && Reaches(near, c, e) && Reaches(far, c, e);
    }

    public bool Intersects(Vector3 center, float radius) =>
        Distance(left, center) >= -radius && Distance(right, center) >= -radius && Distance(bottom, center) >= -radius &&
        Distance(top, center) >= -radius && Distance(near, center) >= -radius && Distance(far, center) >= -radius;

    static float Distance(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    static bool Reaches(Vector4 p, Vector3 c, Vector3 e) =>
        Distance(p, c) + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0f;
}
