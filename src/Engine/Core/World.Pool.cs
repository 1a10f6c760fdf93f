using System.Numerics;

namespace Vornhal.Engine;

public sealed partial class World
{
    readonly Dictionary<Template, Stack<PooledTree>> pools = new();
    bool switchingScene;

    /// <summary>Poolable templates keep their destroyed copies for reuse (on by default; off builds every copy afresh).</summary>
    public bool Pooling { get; set; } = true;

    /// <summary>Destroyed copies of poolable templates waiting to be spawned again.</summary>
    public int PooledCount(Template template) => pools.TryGetValue(template, out var s) ? s.Count : 0;

    PooledTree? TakePooled(Template template) =>
        pools.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    void Keep(PooledTree tree)
    {
        tree.Root.Transform.DropParent();
        // Tweens on the old copy end with it, as they do for any destroyed object.
        this.Tweens.DropDestroyedTargets();
        if (!pools.TryGetValue(tree.Template, out var stack)) pools[tree.Template] = stack = new Stack<PooledTree>();
        stack.Push(tree);
    }

    void ClearPools()
    {
        foreach (var stack in pools.Values) stack.Clear();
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
