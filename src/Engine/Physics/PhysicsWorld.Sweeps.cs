using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vornhal.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A swept body stops this far short of the surface it hits.</summary>
    const float SweepSkin = 0.001f;

    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly List<SweptTrigger> sweptTriggers = new(32);
    readonly List<SweptTrigger> sweepFound = new(32);
    PhysicsBody? sweepBody;
    Collider? sweepCollider;
    Vector3 sweepDirection;
    bool sweepCollectAll;

    /// <summary>
    /// Jitter's own continuous detection still lets a small share of fast bodies through thin targets, so a body
    /// that moves further than its inscribed radius in a step is swept along its path first. On a hit it is put
    /// at the surface, loses its approach speed (shared with a dynamic target), and the contact is reported.
    /// Triggers crossed on the way count as entered. Jitter's continuous detection is on for moderately fast bodies.
    /// </summary>
    void SweepFastBodies(float dt)
    {
        sweptTriggers.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            var rec = movers[i];
            float r = rec.SweepRadius;
            if (r <= 0f) continue;
            var jb = rec.Body;
            bool dynamic = rec.IsDynamic;
            // Kinematic bodies are only swept for the triggers they cross.
            if (!dynamic && !HasTrigger(rec)) continue;
            Vector3 v = jb.Velocity;
            if (dynamic && jb.AffectedByGravity) v += gravity * dt;
            Vector3 disp = v * dt;
            float len2 = disp.LengthSquared();
            if (dynamic)
            {
                bool ccd = len2 > 0.25f * r * r;
                if (jb.EnableCcd != ccd) jb.EnableCcd = ccd;
            }
            if (len2 > r * r) SweepBody(rec, disp, MathF.Sqrt(len2));
        }
    }

    static bool HasTrigger(PhysicsBody rec)
    {
        for (int k = 0; k < rec.Colliders.Count; k++)
            if (rec.Colliders[k].IsTrigger) return true;
        return false;
    }

    void SweepBody(PhysicsBody rec, Vector3 disp, float length)
    {
        var jb = rec.Body;
        var tree = Jitter.DynamicTree;
        JVector pos = jb.Position;
        JQuaternion ori = jb.Orientation;
        JVector dir = disp;
        float best = float.MaxValue;
        Collider? hitCollider = null;
        RigidBodyShape? hitShape = null;
        IDynamicTreeProxy? hitProxy = null;
        JVector hitPoint = default, hitNormal = default;
        sweepBody = rec;
        sweepDirection = disp;
        sweepFound.Clear();
        for (int k = 0; k < rec.Colliders.Count; k++)
        {
            var c = rec.Colliders[k];
            // Only solid colliders of dynamic bodies stop; the rest just note what they pass through.
            bool solid = rec.IsDynamic && !c.IsTrigger;
            if (!solid && !c.IsTrigger) continue;
            sweepCollider = c;
            sweepCollectAll = !solid;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                if (!tree.SweepCast(in shape, in ori, in pos, in dir, 1f, sweepPre, sweepPost,
                        out var proxy, out _, out var pointB, out var normal, out float lambda)) continue;
                if (lambda >= best) continue;
                best = lambda;
                hitCollider = c;
                hitShape = shape;
                hitProxy = proxy;
                hitPoint = pointB;
                hitNormal = normal;
            }
        }
        sweepBody = null;
        sweepCollider = null;
        float reach = hitCollider != null ? best : 1f;
        for (int k = 0; k < sweepFound.Count; k++)
            if (sweepFound[k].Lambda <= reach) sweptTriggers.Add(sweepFound[k]);
        if (hitCollider == null || hitShape == null || hitProxy == null) return;

        var struck = ((IColliderShape)hitProxy).Collider;
        var target = struck.body!;
        Vector3 n = -(Vector3)hitNormal;
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        else n = hitProxy is MeshTriangleShape tri ? Vector3.Normalize(FaceNormal(tri)) : -disp / length;
        float at = MathF.Max(0f, best - SweepSkin / length);
        jb.Position = (Vector3)pos + disp * at;

        Vector3 v = jb.Velocity;
        Vector3 vt = target.IsStatic ? Vector3.Zero : (Vector3)target.Body.Velocity;
        float approach = Vector3.Dot(v - vt, n);
        if (approach < 0f)
        {
            float invA = 1f / rec.Owner!.Mass;
            float invB = target.IsDynamic ? 1f / target.Owner!.Mass : 0f;
            float impulse = -approach / (invA + invB);
            jb.Velocity = v + n * (impulse * invA);
            if (invB > 0f) target.Body.Velocity = vt - n * (impulse * invB);
        }

        // The sweep gives no contact point for shapes that already overlap; the body's near side stands in.
        Vector3 point = best > 0f ? hitPoint : (Vector3)pos - n * rec.SweepRadius;
        int slot = Touch(hitCollider, hitShape, struck, (RigidBodyShape)hitProxy);
        if (slot >= 0) Put(slot, new ContactEvent(hitCollider, struck, point, n, vt - v));
    }

    bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var other = s.Collider;
        if (other.body == sweepBody || other.body == null) return false;
        return layers.Collide(sweepCollider!.layer, other.layer);
    }

    bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not IColliderShape tagged) return false;
        var other = tagged.Collider;
        if (sweepCollectAll || other.IsTrigger)
        {
            sweepFound.Add(new SweptTrigger(sweepCollider!, other, result.Lambda));
            return false;
        }
        // A triangle only stops what comes at its front. It also counts when the body already touches it: a
        // thin one-sided surface cannot hold a body driven into it, as solid volumes can.
        if (result.Entity is MeshTriangleShape tri) return Vector3.Dot(FaceNormal(tri), sweepDirection) < 0f;
        // Already touching a solid: the solver owns that contact.
        return result.Lambda > 0f;
    }

    static Vector3 FaceNormal(MeshTriangleShape tri)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        return Vector3.Cross((Vector3)b - a, (Vector3)c - a);
    }
}
