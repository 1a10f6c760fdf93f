using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Vornhal.Engine;

/// <summary>
/// One spawned copy of a poolable template, as its builder left it: the objects in the order they were made, the
/// components in the order they were added, and a copy of every component's fields before it was created. A copy
/// that comes back unchanged in shape (same objects, children and components) is reborn from this record instead
/// of being built again.
/// </summary>
internal sealed class PooledTree
{
    public readonly Template Template;
    public readonly GameObject Root;
    readonly GameObject[] nodes;
    readonly Transform?[][] children;
    readonly Component[][] nodeComponents;
    readonly string[] names, tags, layers;
    readonly bool[] active;
    readonly Vector3[] positions, scales;
    readonly Quaternion[] rotations;
    // In the order the builder added them, which is the order they are created and enabled in.
    readonly Component[] components;
    readonly Component[] saved;
    readonly bool[] enabled;

    PooledTree(Template template, GameObject root, List<GameObject> made, List<Component> added)
    {
        Template = template;
        Root = root;
        nodes = made.ToArray();
        int n = nodes.Length;
        children = new Transform?[n][];
        nodeComponents = new Component[n][];
        names = new string[n]; tags = new string[n]; layers = new string[n];
        active = new bool[n];
        positions = new Vector3[n]; scales = new Vector3[n]; rotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var g = nodes[i];
            var t = g.Transform;
            children[i] = t.Children.ToArray();
            nodeComponents[i] = g.components.ToArray();
            names[i] = g.Name; tags[i] = g.Tag; layers[i] = g.Layer;
            active[i] = g.ActiveSelf;
            positions[i] = t.LocalPosition; rotations[i] = t.LocalRotation; scales[i] = t.LocalScale;
        }
        components = added.ToArray();
        saved = new Component[components.Length];
        enabled = new bool[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            FieldCopier.For(components[i].GetType());
            saved[i] = components[i].ShallowCopy();
            enabled[i] = components[i].Enabled;
        }
    }

    /// <summary>Records a copy just built (before any component is created); null when it cannot be pooled.</summary>
    public static PooledTree? Capture(Template template, GameObject root, IReadOnlyList<GameObject> all, int firstNew, List<Component> pending)
    {
        var made = new List<GameObject>();
        for (int i = firstNew; i < all.Count; i++)
            if (all[i].Transform.IsChildOf(root.Transform) || all[i] == root) made.Add(all[i]);
        if (made.Count == 0 || made[0] != root) return null;
        var added = new List<Component>();
        foreach (var c in pending)
            if (c.gameObject != null && made.Contains(c.gameObject)) added.Add(c);
        int total = 0;
        foreach (var g in made) total += g.components.Count;
        // Every object of the tree was made by this build, and every component was added during it.
        if (added.Count != total || CountTree(root) != made.Count) return null;
        return new PooledTree(template, root, made, added);
    }

    static int CountTree(GameObject g)
    {
        int n = 1;
        var ch = g.Transform.Children;
        for (int i = 0; i < ch.Count; i++) n += CountTree(ch[i].GameObject);
        return n;
    }

    /// <summary>True while the tree still has the objects, children and components its builder gave it.</summary>
    public bool Intact()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var g = nodes[i];
            var ch = g.Transform.Children;
            var want = children[i];
            if (ch.Count != want.Length) return false;
            for (int k = 0; k < want.Length; k++) if (ch[k] != want[k]) return false;
            var comps = g.components;
            var wantC = nodeComponents[i];
            if (comps.Count != wantC.Length) return false;
            for (int k = 0; k < wantC.Length; k++) if (comps[k] != wantC[k]) return false;
            if (i > 0 && g.KeepAlive) return false;
        }
        return !Root.KeepAlive;
    }

    /// <summary>Puts every object and component back as the builder left it, the objects dead and inactive.</summary>
    public void Restore()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var g = nodes[i];
            g.Name = names[i];
            g.Layer = layers[i];
            g.ResetForReuse(tags[i], active[i]);
            var t = g.Transform;
            t.LocalPosition = positions[i];
            t.LocalRotation = rotations[i];
            t.LocalScale = scales[i];
        }
        for (int i = 0; i < components.Length; i++)
        {
            var c = components[i];
            FieldCopier.For(c.GetType())(saved[i], c);
            c.ResetForReuse(enabled[i]);
        }
    }

    public IReadOnlyList<GameObject> Nodes => nodes;
    public IReadOnlyList<Component> Components => components;
}

/// <summary>
/// A field a pooled component keeps from its earlier life instead of getting its builder's value back: a buffer whose
/// contents the component itself resets (it must not carry anything a fresh copy would not see).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute { }

/// <summary>Copies the fields a component type declares below <see cref="Component"/>, from one instance to another.</summary>
internal static class FieldCopier
{
    static readonly ConcurrentDictionary<Type, Action<Component, Component>> cache = new();

    public static Action<Component, Component> For(Type type) => cache.GetOrAdd(type, Make);

    static Action<Component, Component> Make(Type type)
    {
        var dm = new DynamicMethod("Copy" + type.Name, null, new[] { typeof(Component), typeof(Component) }, typeof(Component).Module, true);
        var il = dm.GetILGenerator();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<Component, Component>>();
    }
}
