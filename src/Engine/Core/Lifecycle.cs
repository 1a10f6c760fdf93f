namespace Vornhal.Engine;

/// <summary>
/// Keeps every component's created / running / started state in line with its enabled flag and its
/// object's activation, and holds the lists of components that take frame steps.
/// </summary>
internal sealed class Lifecycle
{
    readonly World world;
    // A volley's copies all queue their starts in one frame.
    readonly List<Component> startQueue = new(256);
    internal readonly SlotList updates = new(), lateUpdates = new(), fixedUpdates = new();
    readonly List<Component> buildPending = new();
    int buildDepth;

    public Lifecycle(World world) { this.world = world; }

    public bool Building => buildDepth > 0;

    /// <summary>Components added during the build under way, in the order they were added.</summary>
    internal List<Component> BuildPending => buildPending;

    public void BeginBuild() => buildDepth++;

    /// <summary>Ends a build; when the outermost ends, everything added during it is created and enabled.</summary>
    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Components added while these run go through the normal path, since the build is over.
        for (int i = 0; i < buildPending.Count; i++)
        {
            var c = buildPending[i];
            if (!c.created) Create(c);
        }
        for (int i = 0; i < buildPending.Count; i++) Reconcile(buildPending[i]);
        buildPending.Clear();
    }

    public void ComponentAdded(Component c)
    {
        c.info = ComponentTypeInfo.For(c.GetType());
        if (Building) { buildPending.Add(c); return; }
        if (c.GameObject.activeInHierarchy) Create(c);
        Reconcile(c);
    }

    void Create(Component c)
    {
        if (c.created || c.destroyed || !c.GameObject.activeInHierarchy) return;
        c.created = true;
        Guard(c, static x => x.OnCreate());
    }

    /// <summary>Starts or stops the component's frame steps to match its flags, with the enable / disable calls.</summary>
    public void Reconcile(Component c)
    {
        if (Building && !c.created) return;
        var go = c.GameObject;
        bool live = !c.destroyed && go.activeInHierarchy;
        if (live && !c.created) { Create(c); if (c.destroyed || !go.activeInHierarchy) live = false; }
        bool run = live && c.Enabled && c.created;
        if (run && !c.running)
        {
            c.running = true;
            if (c.started) Register(c); else QueueStart(c);
            Guard(c, static x => x.OnEnable());
        }
        else if (!run && c.running)
        {
            c.running = false;
            Unregister(c);
            Guard(c, static x => x.OnDisable());
        }
    }

    void QueueStart(Component c)
    {
        if (c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    /// <summary>Runs the start of every running component that has not started yet (including ones enabled by these starts).</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (!c.running || c.started) continue;
            c.started = true;
            Guard(c, static x => x.OnStart());
            if (c.running) Register(c);
        }
        startQueue.Clear();
    }

    void Register(Component c)
    {
        var info = c.info!;
        if (info.HasUpdate && c.updateSlot < 0) c.updateSlot = updates.Add(c);
        if (info.HasLateUpdate && c.lateSlot < 0) c.lateSlot = lateUpdates.Add(c);
        if (info.HasFixedUpdate && c.fixedSlot < 0) c.fixedSlot = fixedUpdates.Add(c);
    }

    void Unregister(Component c)
    {
        if (c.updateSlot >= 0) { updates.Remove(c.updateSlot); c.updateSlot = -1; }
        if (c.lateSlot >= 0) { lateUpdates.Remove(c.lateSlot); c.lateSlot = -1; }
        if (c.fixedSlot >= 0) { fixedUpdates.Remove(c.fixedSlot); c.fixedSlot = -1; }
    }

    /// <summary>Recomputes activation below <paramref name="go"/> after its own flag or its parent changed.</summary>
    public void RefreshActivation(GameObject go)
    {
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.activeInHierarchy;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        if (now == go.activeInHierarchy)
        {
            return;
        }
        go.activeInHierarchy = now;
        if (!now) world.Scheduler.StopRoutinesOf(go);
        // Own components first, then children: a parent is ready before its children hear about it.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (Building && !c.created) continue;
            Reconcile(c);
            if (go.activeInHierarchy != now) return; // a callback flipped it again; that call finished the job
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Propagate(ch[i].GameObject, go.activeInHierarchy);
    }

    /// <summary>Takes a component out for good: disable, destroy call, out of every list.</summary>
    public void Kill(Component c)
    {
        if (c.destroyed) return;
        bool wasCreated = c.created;
        c.destroyed = true;
        Reconcile(c);
        world.Scheduler.Forget(c);
        if (wasCreated) Guard(c, static x => x.OnDestroy());
    }

    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { world.ReportException(c, e); }
    }

    /// <summary>Calls every registered component's step; the list may change while it runs.</summary>
    public void RunAll(SlotList list, Action<Component> step)
    {
        int n = list.Count;
        var items = list.Items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null) continue;
            try { step(c); }
            catch (Exception e) { world.ReportException(c, e); }
            items = list.Items; // the array may have grown
        }
        list.Compact(this);
    }

    internal void Moved(Component c, SlotList list, int newSlot)
    {
        if (list == updates) c.updateSlot = newSlot;
        else if (list == lateUpdates) c.lateSlot = newSlot;
        else c.fixedSlot = newSlot;
    }
}

/// <summary>An array with stable slots and lazy compaction, so components can come and go mid-iteration.</summary>
internal sealed class SlotList
{
    // Room for a busy level's components from the start: a fight coming to its peak grows nothing.
    public Component?[] Items = new Component?[1024];
    public int Count;
    int holes;

    public int Add(Component c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count] = c;
        return Count++;
    }

    public void Remove(int slot)
    {
        Items[slot] = null;
        holes++;
    }

    /// <summary>Closes the holes, keeping order, between iterations.</summary>
    public void Compact(Lifecycle owner)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = Items[r];
            if (c == null) continue;
            if (w != r) { Items[w] = c; owner.Moved(c, this, w); }
            w++;
        }
        Array.Clear(Items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
