/*
 * Turns a local centre and size into a physics box, world bounds and closest-point answers.
 * Setting either property stores the value and calls GeometryChanged. CreatePrimitive and
 * SamePrimitive both go through WorldSize, so a shape is compared by the rule that built it, while
 * Bounds and ClosestPoint work from the fields through the Transform.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vornhal.Engine;

/// <summary>A box of <see cref="Size"/> centred on <see cref="Center"/> in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public Vector3 Size { get => size; set { size = value; GeometryChanged(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        Vector3 s = WorldSize(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool SamePrimitive(RigidBodyShape made, Vector3 scale) => made is BoxShape b && (Vector3)b.Size == WorldSize(scale);

    /// <summary>
    /// A negative size counts as its absolute value, and each axis is raised to at least MinSize,
    /// so a flat box still gets some thickness.
    /// </summary>
    Vector3 WorldSize(Vector3 scale) => Vector3.Max(Vector3.Abs(size) * scale, new Vector3(MinSize));

    internal override float InscribedRadius(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size) * scale;
        return 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            Vector3 h = size * 0.5f;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            // Bits 0, 1 and 2 of i pick the sign of x, y and z: i = 5 gives (+h.X, -h.Y, +h.Z).
            // All eight corners are needed because rotation can make any of them the extreme.
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                Vector3 w = t.TransformPoint(corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        // Clamping per axis commutes with the per-axis scale, so the object's local frame works as is.
        var t = Transform;
        Vector3 local = t.InverseTransformPoint(point) - center;
        Vector3 h = Vector3.Abs(size) * 0.5f;
        Vector3 clamped = Vector3.Clamp(local, -h, h);
        // A point inside comes back unchanged, without rounding from the trip through local space.
        return clamped == local ? point : t.TransformPoint(clamped + center);
    }
}
