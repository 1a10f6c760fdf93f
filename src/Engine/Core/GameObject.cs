using System.Numerics;

namespace Vornhal.Engine;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    string tag = "Untagged";
    bool activeSelf = true;
    internal bool activeInHierarchy;

    /// <summary>Creates an object at the scene root of <paramref name="world"/> (or under <paramref name="parent"/>).</summary>
    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        else activeInHierarchy = true;
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public string Layer { get; set; } = "Default";
    public bool IsDestroyed { get; internal set; }
    /// <summary>Queued for destruction at the end of this frame (it hears no more contacts meanwhile).</summary>
    public bool IsPendingDestroy { get; internal set; }
    public bool KeepAlive { get; internal set; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            World.RetagObject(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Shows or hides the object and its subtree; components are enabled or disabled accordingly.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    /// <summary>The pool record of a spawned copy of a poolable template (on its root only).</summary>
    internal PooledTree? pooled;
    /// <summary>Grows each time a pooled object is reborn, so what was queued for its earlier life passes it by.</summary>
    internal int life;

    internal void ResetForReuse(string builderTag, bool builderActive)
    {
        tag = builderTag;
        activeSelf = builderActive;
        activeInHierarchy = false;
        IsDestroyed = IsPendingDestroy = false;
        life++;
    }

    internal void OnParentChanged() => World.Lifecycle.RefreshActivation(this);

    /// <summary>Adds a component; it is created at once if the object is active (and no build is under way).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (so a builder can set fields before it is created).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.gameObject = this;
        components.Add(c);
        World.Lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    /// <summary>First matching component on this object or below it, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the operation <paramref name="operation"/> on every component that has it; others are skipped.</summary>
    public void SendMessage(string operation)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            MethodCache.Call(c, operation);
        }
    }

    /// <summary>As <see cref="SendMessage(string)"/>, with one argument.</summary>
    public void SendMessage<T>(string operation, T argument)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            MethodCache.Call(c, operation, argument);
        }
    }

    /// <summary>Child <paramref name="index"/> of this object's transform, as an object.</summary>
    public GameObject Child(int index) => Transform.GetChild(index).GameObject;

    public override string ToString() => Name;

    /// <summary>True for a live object (not null, not destroyed).</summary>
    public static bool Alive(GameObject? o) => o != null && !o.IsDestroyed;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
