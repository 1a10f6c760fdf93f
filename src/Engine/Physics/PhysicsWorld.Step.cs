using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vornhal.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body further than this from its transform in one step is moved there at once.</summary>
    const float TeleportDistance = 10f;
    /// <summary>Likewise for turns, in radians.</summary>
    const float TeleportAngle = 2.5f;

    /// <summary>One fixed step: sync, sweep fast bodies, step Jitter, write back, then report new contacts and entries.</summary>
    internal void Step(float dt)
    {
        if (jitter == null && pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        stepIndex++;
        CheckMovedColliders();
        Flush();
        MakeWantedSpares();
        UpdateMasses();
        RefreshLayers();
        DriveBodies(dt);
        SweepFastBodies(dt);
        Jitter.Step(dt, multiThread: false);
        KeepAboveMeshes();
        WriteBack();
        CollectContacts();
        CollectTriggers();
        Deliver();
    }

    /// <summary>Follows what code did to collider transforms: moves static bodies, re-places child shapes, notices reparenting.</summary>
    void CheckMovedColliders()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var rec = statics[i];
            var t = rec.Frame;
            if (t.Version == rec.SyncedVersion) continue;
            rec.SyncedVersion = t.Version;
            var c = rec.Colliders[0];
            c.syncedVersion = t.Version;
            if (FindOwner(c) != null) { MarkPending(c); continue; }
            if (ScaleChanged(c)) { RebuildCollider(c); continue; }
            Teleport(rec.Body, t);
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var rec = movers[i];
            for (int k = 0; k < rec.Colliders.Count; k++)
            {
                var c = rec.Colliders[k];
                var t = c.Transform;
                if (t.Version == c.syncedVersion) continue;
                c.syncedVersion = t.Version;
                if (FindOwner(c) != rec.Owner) { MarkPending(c); continue; }
                if (ScaleChanged(c)) { RebuildCollider(c); continue; }
                if (c.shapes.Count != 1 || c.shapes[0] is not ColliderShape shape) continue;
                RelativePose(c, rec, out var pos, out var rot);
                var m = JMatrix.CreateFromQuaternion(rot);
                if (Near(shape.Translation, pos) && Near(shape.Transformation, m)) continue;
                shape.Translation = pos;
                shape.Transformation = m;
                c.shapeVersion++;
                rec.MassDirty = true;
            }
        }
    }

    static bool ScaleChanged(Collider c)
    {
        Vector3 now = Collider.AbsScale(c.Transform);
        Vector3 d = Vector3.Abs(now - c.builtScale);
        return Collider.MaxComponent(d) > 1e-5f * MathF.Max(1f, Collider.MaxComponent(now));
    }

    static bool Near(JVector a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    static bool Near(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13) +
        MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23) +
        MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < 1e-6f;

    static void Teleport(RigidBody jb, Transform t)
    {
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        bool moved = (Vector3)jb.Position != p, turned = (Quaternion)jb.Orientation != q;
        // Each setter refreshes the bounds and wakes what touches: a move and a turn together need it once.
        if (moved && turned)
        {
            jb.Data.Orientation = q;
            jb.Position = p;
        }
        else if (moved) jb.Position = p;
        else if (turned) jb.Orientation = q;
    }

    void RefreshLayers()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            string name = c.GameObject.Layer;
            if (ReferenceEquals(name, c.layerName)) continue;
            c.layerName = name;
            c.layer = layers.IndexOf(name);
        }
    }

    /// <summary>Kinematic bodies get the velocity that takes them to their transform; dynamic ones get pending pushes.</summary>
    void DriveBodies(float dt)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var rec = movers[i];
            var rb = rec.Owner!;
            var jb = rec.Body;
            var t = rec.Frame;
            if (rb.IsKinematic)
            {
                DriveKinematic(jb, t, dt);
                rb.pendingDeltaV = Vector3.Zero;
            }
            else
            {
                if (t.Version != rec.SyncedVersion) Teleport(jb, t);
                if (rb.pendingDeltaV != Vector3.Zero)
                {
                    jb.Velocity = (Vector3)jb.Velocity + rb.pendingDeltaV;
                    rb.pendingDeltaV = Vector3.Zero;
                }
            }
            rec.SyncedVersion = t.Version;
            rec.WasActive = jb.IsActive;
            rec.PreVelocity = jb.Velocity;
        }
    }

    static void DriveKinematic(RigidBody jb, Transform t, float dt)
    {
        Vector3 target = t.Position;
        Vector3 d = target - (Vector3)jb.Position;
        float d2 = d.LengthSquared();
        Vector3 v = Vector3.Zero;
        if (d2 > TeleportDistance * TeleportDistance) jb.Position = target;
        else if (d2 > 1e-12f) v = d / dt;

        Quaternion targetRot = t.Rotation;
        Quaternion dq = targetRot * Quaternion.Conjugate(jb.Orientation);
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        Vector3 axis = new(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        Vector3 w = Vector3.Zero;
        if (angle > TeleportAngle) jb.Orientation = targetRot;
        else if (angle > 1e-6f) w = axis / sinHalf * (angle / dt);

        if ((Vector3)jb.Velocity != v) jb.Velocity = v;
        if ((Vector3)jb.AngularVelocity != w) jb.AngularVelocity = w;
    }

    /// <summary>
    /// Mesh faces are one-sided, so a body squeezed between a kinematic pusher and the terrain can be driven behind
    /// the surface and then fall through. A dynamic body touching a mesh and pressed deeper than half its inscribed
    /// radius is checked against the faces of that mesh around its shape's centre: if the nearest face it lies over
    /// has the centre behind it, the body is put back in front of it and loses its speed into it.
    /// </summary>
    void KeepAboveMeshes()
    {
        foreach (var kv in touching)
        {
            var st = kv.Value;
            if (!st.Valid) continue;
            if (st.ShapeB is MeshTriangleShape triB) Lift(st.A, st.ShapeA, triB);
            else if (st.ShapeA is MeshTriangleShape triA) Lift(st.B, st.ShapeB, triA);
        }
    }

    void Lift(Collider c, RigidBodyShape shape, MeshTriangleShape touched)
    {
        var rec = c.body!;
        if (!rec.IsDynamic || shape is not ColliderShape placed) return;
        var jb = rec.Body;
        if (!jb.IsActive) return;
        float r = c.InscribedRadius(c.builtScale);
        Vector3 centre = (Vector3)jb.Position + Vector3.Transform(placed.Translation, (Quaternion)jb.Orientation);
        Face(touched, out var a, out var n);
        if (Vector3.Dot(centre - a, n) > 0.5f * r) return;

        // The face the centre lies over: the nearest among this mesh's faces whose outline holds the centre.
        JBoundingBox box = new(centre - new Vector3(r), centre + new Vector3(r));
        proxies.Clear();
        var sink = new ProxySink(proxies);
        Jitter.DynamicTree.Query(ref sink, in box);
        float best = float.MaxValue;
        Vector3 bestNormal = default;
        for (int i = 0; i < proxies.Count; i++)
        {
            if (proxies[i] is not MeshTriangleShape tri || tri.Collider != touched.Collider) continue;
            if (!Over(tri, centre, out var fn, out float d) || MathF.Abs(d) >= MathF.Abs(best)) continue;
            best = d;
            bestNormal = fn;
        }
        if (best >= 0f || best < -2f * r) return;
        jb.Position = (Vector3)jb.Position + bestNormal * (r - best);
        Vector3 v = jb.Velocity;
        float into = Vector3.Dot(v, bestNormal);
        if (into < 0f) jb.Velocity = v - bestNormal * into;
    }

    static void Face(MeshTriangleShape tri, out Vector3 a, out Vector3 normal)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        a = ja;
        Vector3 n = Vector3.Cross((Vector3)jb - a, (Vector3)jc - a);
        float len = n.Length();
        normal = len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>Whether the point lies within the triangle's outline seen along its normal; its signed distance in front.</summary>
    static bool Over(MeshTriangleShape tri, Vector3 p, out Vector3 normal, out float distance)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        normal = len > 1e-12f ? n / len : Vector3.UnitY;
        distance = Vector3.Dot(p - a, normal);
        if (len <= 1e-12f) return false;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f &&
               Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;
    }

    /// <summary>Dynamic bodies that moved in this step hand their pose to their transforms.</summary>
    void WriteBack()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var rec = movers[i];
            if (!rec.IsDynamic) continue;
            var jb = rec.Body;
            if (!jb.IsActive && !rec.WasActive) continue;
            var t = rec.Frame;
            t.SetPositionAndRotation(jb.Position, jb.Orientation);
            rec.SyncedVersion = t.Version;
            for (int k = 0; k < rec.Colliders.Count; k++)
            {
                var c = rec.Colliders[k];
                c.syncedVersion = c.Transform.Version;
            }
        }
    }
}
