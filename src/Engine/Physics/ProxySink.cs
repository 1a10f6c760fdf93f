using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Vornhal.Engine;

/// <summary>Collects tree query hits into a reused list, so queries allocate nothing in steady state.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Items;

    public ProxySink(List<IDynamicTreeProxy> items) { Items = items; }

    public void Add(in IDynamicTreeProxy item) => Items.Add(item);
}
