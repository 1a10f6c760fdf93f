using System.Numerics;

namespace Vornhal.Engine;

public sealed partial class World
{
    /// <summary>A template's kept copies, with room for every copy made since the pool was last dropped.</summary>
    sealed class Pool
    {
        public readonly Stack<PooledTree> Kept = new();
        public int Made;
    }

    readonly Dictionary<Template, Pool> pools = new();
    bool switchingScene;

    /// <summary>Poolable templates keep their destroyed copies for reuse (on by default; off builds every copy afresh).</summary>
    public bool Pooling { get; set; } = true;

    /// <summary>Destroyed copies of poolable templates waiting to be spawned again.</summary>
    public int PooledCount(Template template) => pools.TryGetValue(template, out var p) ? p.Kept.Count : 0;

    PooledTree? TakePooled(Template template) =>
        pools.TryGetValue(template, out var pool) && pool.Kept.Count > 0 ? pool.Kept.Pop() : null;

    /// <summary>
    /// A fresh copy that may come back: the pool makes room for it now, in the frame that builds it, so keeping it
    /// later (when the most copies ever are destroyed at once) allocates nothing.
    /// </summary>
    void MakeRoom(Template template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Pool();
        pool.Kept.EnsureCapacity(++pool.Made);
    }

    void Keep(PooledTree tree)
    {
        tree.Root.Transform.DropParent();
        // Tweens on the old copy end with it, as they do for any destroyed object.
        this.Tweens.DropDestroyedTargets();
        if (!pools.TryGetValue(tree.Template, out var pool)) pools[tree.Template] = pool = new Pool();
        pool.Kept.Push(tree);
    }

    void ClearPools()
    {
        foreach (var pool in pools.Values)
        {
            pool.Kept.Clear();
            pool.Made = 0;
        }
    }

    GameObject Revive(PooledTree tree, Vector3 position, Quaternion rotation, Transform? parent)
    {
        tree.Restore();
        var root = tree.Root;
        Lifecycle.BeginBuild();
        try
        {
            var nodes = tree.Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                all.Add(nodes[i]);
                TagList(nodes[i].Tag).Add(nodes[i]);
            }
            roots.Add(root);
            var comps = tree.Components;
            for (int i = 0; i < comps.Count; i++) Lifecycle.BuildPending.Add(comps[i]);
            if (parent != null) root.Transform.SetParent(parent, false);
            else Lifecycle.RefreshActivation(root);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { Lifecycle.EndBuild(); }
        return root;
    }
}
