using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Hands a contact or trigger entry to one object's components, with the rules every reporter keeps: objects
/// destroyed or queued for destruction hear nothing, only active and enabled components that override the call
/// hear it, and a throwing component is reported without stopping the others.
/// </summary>
internal static class ContactDispatch
{
    /// <summary>Calls <see cref="Component.OnCollision"/>.</summary>
    public static void Collision(World world, GameObject go, Collider other, GameObject struck, Vector3 point, Vector3 normal,
        Vector3 relative)
    {
        var made = new Collision(other, struck, point, normal, relative);
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (go.IsDestroyed || go.IsPendingDestroy) return;
            var c = comps[k];
            var info = c.info ?? ComponentTypeInfo.For(c.GetType());
            if (!info.HasCollision || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try { c.OnCollision(made); }
            catch (Exception ex) { world.ReportException(c, ex); }
        }
    }

    /// <summary>Calls <see cref="Component.OnTrigger"/>.</summary>
    public static void Trigger(World world, GameObject go, Collider other)
    {
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (go.IsDestroyed || go.IsPendingDestroy) return;
            var c = comps[k];
            var info = c.info ?? ComponentTypeInfo.For(c.GetType());
            if (!info.HasTrigger || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try { c.OnTrigger(other); }
            catch (Exception ex) { world.ReportException(c, ex); }
        }
    }
}
