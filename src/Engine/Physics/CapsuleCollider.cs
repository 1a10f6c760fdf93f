/*
 * Models a capsule as a segment with a radius, sized by WorldSize from the fields and the scale.
 * CreatePrimitive and SamePrimitive turn that size into a Jitter shape and compare against one,
 * with LocalTurn giving the rotation from Jitter's Y axis to the chosen one. Bounds and
 * ClosestPoint instead place the segment in the world through Segment and work from its two ends.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vornhal.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) and <see cref="Radius"/> around <see cref="Center"/>,
/// along the object's local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). The height scales with that
/// axis's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90° about Z takes +Y to +X; +90° about X takes +Y to +Z.
    /// </summary>
    static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public float Radius { get => radius; set { radius = value; GeometryChanged(); } }
    public float Height { get => height; set { height = value; GeometryChanged(); } }

    /// <summary>Axis of the capsule in the object's frame: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            GeometryChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    // Jitter's capsule lies along its Y axis.
    internal override Quaternion LocalTurn => direction switch { 0 => YToX, 2 => YToZ, _ => Quaternion.Identity };

    void WorldSize(Vector3 scale, out float r, out float halfSegment)
    {
        float axis = direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        r = MathF.Abs(radius) * across;
        // Half the distance between the cap centres, since the height includes both caps. Height 2
        // and radius 0.5 at scale 1 give 1 - 0.5 = 0.5; at scale (3, 1, 1) along Y the radius is
        // 1.5, so the result is held at 0 and the capsule becomes a sphere.
        halfSegment = MathF.Max(0f, MathF.Abs(height) * axis * 0.5f - r);
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        WorldSize(scale, out float r, out float half);
        return new CapsuleShape(MathF.Max(r, MinSize), 2f * half);
    }

    internal override bool SamePrimitive(RigidBodyShape made, Vector3 scale)
    {
        WorldSize(scale, out float r, out float half);
        // Exact equality works because both sides come from the same arithmetic; the MinSize floor
        // must match the one in CreatePrimitive, or a tiny capsule would never compare as the
        // same.
        return made is CapsuleShape c && c.Radius == MathF.Max(r, MinSize) && c.Length == 2f * half;
    }

    internal override float InscribedRadius(Vector3 scale)
    {
        WorldSize(scale, out float r, out _);
        return r;
    }

    void Segment(out Vector3 a, out Vector3 b, out float r)
    {
        var t = Transform;
        WorldSize(AbsScale(t), out r, out float half);
        Vector3 c = t.TransformPoint(center);
        // The scale is already in half, so the axis is only rotated and keeps unit length.
        Vector3 axis = Vector3.Transform(Vector3.UnitY, t.Rotation * LocalTurn);
        a = c - axis * half;
        b = c + axis * half;
    }

    public override Bounds Bounds
    {
        get
        {
            Segment(out var a, out var b, out float r);
            Vector3 e = new(r);
            // The box around both cap centres, grown by the radius on every side, encloses the
            // capsule exactly.
            return new Bounds(Vector3.Min(a, b) - e, Vector3.Max(a, b) + e);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Segment(out var a, out var b, out float r);
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // Projects the point onto the segment, 0 at a and 1 at b. A sphere has no segment length
        // to divide by, so it uses a.
        float s = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f);
        Vector3 onAxis = a + ab * s;
        Vector3 d = point - onAxis;
        float len = d.Length();
        // Past this test len is greater than r, so the division cannot be by zero.
        return len <= r ? point : onAxis + d * (r / len);
    }
}
