using Jitter2.Collision;

namespace Vornhal.Engine;

/// <summary>
/// Broad-phase filter: triggers never make contacts (the adapter finds their overlaps itself) and pairs
/// whose layers do not collide are skipped. Jitter asks again every step, so flag and layer changes take effect.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    readonly LayerMatrix layers;

    public PairFilter(LayerMatrix layers) { this.layers = layers; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        return layers.Collide(ca.layer, cb.layer);
    }
}
