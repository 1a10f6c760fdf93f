using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vornhal.Engine;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    bool rayTriggers;
    int queryStamp;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider whose shape overlaps the sphere, once
    /// each; returns how many. Sees the poses of the last step plus colliders added since.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Flush();
        if (jitter == null || !(radius >= 0f)) return 0;
        int stamp = ++queryStamp;
        JBoundingBox box = new(centre - new Vector3(radius), centre + new Vector3(radius));
        proxies.Clear();
        var sink = new ProxySink(proxies);
        jitter.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        for (int i = 0; i < proxies.Count; i++)
        {
            if (proxies[i] is not IColliderShape tagged) continue;
            var c = tagged.Collider;
            var rec = c.body;
            if (rec == null || c.queryStamp == stamp || (!includeTriggers && c.IsTrigger)) continue;
            ref var d = ref rec.Body.Data;
            JVector offset = d.Position - (JVector)centre;
            var shape = (RigidBodyShape)proxies[i];
            if (!NarrowPhase.Overlap(in sphere, in shape, in d.Orientation, in offset)) continue;
            c.queryStamp = stamp;
            results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Nearest collider along the ray within <paramref name="maxDistance"/>; triggers only when asked. Mesh faces
    /// are hit from the front only. Sees the poses of the last step plus colliders added since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        Flush();
        float len = direction.Length();
        if (jitter == null || !(len > 1e-12f) || !(maxDistance > 0f)) return false;
        Vector3 dir = direction / len;
        rayTriggers = includeTriggers;
        if (!jitter.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape tagged) return false;
        hit = new RaycastHit(tagged.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && s.Collider.body != null && (rayTriggers || !s.Collider.IsTrigger);
}
