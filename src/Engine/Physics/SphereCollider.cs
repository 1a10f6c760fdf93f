/*
 * Derives a sphere's world size from one rule, WorldRadius, which the Jitter shape, the bounds and
 * the closest-point query share. Changing the centre or radius calls GeometryChanged, and
 * SamePrimitive tells whether a shape already made still has the right radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vornhal.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius scales with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public float Radius { get => radius; set { radius = value; GeometryChanged(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => new SphereShape(MathF.Max(WorldRadius(scale), MinSize));

    /// <summary>
    /// Exact comparison works only while this expression stays identical to the one in
    /// CreatePrimitive, MinSize clamp included.
    /// </summary>
    internal override bool SamePrimitive(RigidBodyShape made, Vector3 scale) => made is SphereShape s && s.Radius == MathF.Max(WorldRadius(scale), MinSize);

    internal override float InscribedRadius(Vector3 scale) => WorldRadius(scale);

    float WorldRadius(Vector3 scale) => MathF.Abs(radius) * MaxComponent(scale);

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            Vector3 c = t.TransformPoint(center);
            Vector3 r = new(WorldRadius(AbsScale(t)));
            return new Bounds(c - r, c + r);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var t = Transform;
        Vector3 c = t.TransformPoint(center);
        float r = WorldRadius(AbsScale(t));
        Vector3 d = point - c;
        float len = d.Length();
        // Inside or on the surface the point itself returns, so the division never sees zero
        // length. With r = 2 and len = 4, d is halved.
        return len <= r ? point : c + d * (r / len);
    }
}
