using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Vornhal.Engine.Services;

namespace Vornhal.Engine;

/// <summary>
/// The scene runtime: every object of the running app, the clock, the scheduler, scenes by number and the
/// systems (<see cref="WorldSystem"/>: the engine's physics, UI, sound, navigation and tweens, then those the
/// services name). One frame (<see cref="Frame"/>) runs, in order: time advances (held while a system holds
/// the app); a pending scene load; starts; fixed steps (the components', then the systems'); the input
/// snapshot, then the systems' after-input phase (the UI routes the pointer); frame steps; the systems'
/// after-frame phase (navigation agents, tweens); due delayed calls and resumed routines; late steps; the
/// systems' after-late phase (the sound); end-of-frame routines; deferred destruction; the store's write if a
/// key marked <see cref="PreferencesStore.WriteSoon"/> changed.
/// </summary>
public sealed partial class World
{
    // Sized for a level and its fight: the shots and effects alive at the busiest moment are roots too.
    readonly List<GameObject> roots = new(1024);
    readonly List<GameObject> all = new();
    readonly Dictionary<string, List<GameObject>> byTag = new();
    readonly Dictionary<int, Action<World>> scenes = new();
    // A blast can end a crowd of things in one frame.
    readonly List<GameObject> destroyQueue = new(64);
    readonly List<Component> componentDestroyQueue = new(16);
    // Every shot and effect of a fight waits here for its end: sized for a busy one.
    readonly List<(GameObject obj, double due, int life)> delayedDestroy = new(256);
    int pendingScene = -1;
    double fixedAccumulator;

    internal readonly Lifecycle Lifecycle;
    readonly SystemList systems = new();

    public World(WorldServices services)
    {
        Log = services.Log;
        Prefs = services.Prefs;
        Random = services.Random;
        App = services.App;
        Settings = services.Settings;
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Lifecycle = new Lifecycle(this);
        Input = new InputState();
        Run.MakeCurrent();
        FirstUse.Warm();
        EngineSystems.AddTo(this);
        foreach (var make in services.Systems) AddSystem(make(this));
    }

    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public Log Log { get; }
    public PreferencesStore Prefs { get; }
    public RandomSource Random { get; }
    public AppServices App { get; }
    /// <summary>Volumes, aiming, graphics and keys as the player set them for this machine.</summary>
    public IDesktopSettings Settings { get; }
    public InputState Input { get; }
    /// <summary>The values this run keeps beyond a scene; current while this world is made or stepped.</summary>
    public RunState Run { get; } = new();
    /// <summary>What there is to draw and the scene's sky, fog and ambient light.</summary>
    public Graphics Graphics { get; } = new();

    /// <summary>Number of the scene now loaded; -1 before the first load takes effect.</summary>
    public int CurrentScene { get; private set; } = -1;

    /// <summary>Raised after a scene load has taken effect and the new scene is built.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Objects alive in the world, active or not.</summary>
    public int ObjectCount => all.Count;
    public IReadOnlyList<GameObject> RootObjects => roots;

    // Systems ---------------------------------------------------------------------------------

    /// <summary>Adds a system; it takes part in the phases it overrides from the next call of each. One of each type.</summary>
    public void AddSystem(WorldSystem system) => systems.Add(system);

    /// <summary>This world's system of exactly type <typeparamref name="T"/>; throws when there is none.</summary>
    // Small enough to inline into `world.Physics` and the like, where the type is known and the slot a constant.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetSystem<T>() where T : WorldSystem
    {
        var found = systems.Find<T>();
        if (found == null) ThrowMissing(typeof(T));
        return found!;
    }

    [DoesNotReturn]
    static void ThrowMissing(Type t) =>
        throw new InvalidOperationException($"This world has no {t.Name}; the host adds it when it makes the world.");

    /// <summary>This world's system of exactly type <typeparamref name="T"/>, or null.</summary>
    public T? FindSystem<T>() where T : WorldSystem => systems.Find<T>();

    /// <summary>The systems in their order.</summary>
    public IReadOnlyList<WorldSystem> Systems => systems.All;

    /// <summary>Some system holds the app (a full-window advert is in front): time stands still for the game, the sound is held.</summary>
    public bool AppHeld
    {
        get
        {
            var s = systems.Holds;
            for (int i = 0; i < s.Length; i++) if (s[i].HoldsApp) return true;
            return false;
        }
    }

    /// <summary>Some system covers the whole window: the UI hears no press.</summary>
    public bool WindowCovered
    {
        get
        {
            var s = systems.Covers;
            for (int i = 0; i < s.Length; i++) if (s[i].CoversWindow) return true;
            return false;
        }
    }

    // Objects ---------------------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        all.Add(go);
        roots.Add(go);
        TagList("Untagged").Add(go);
    }

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        return list;
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        TagList(oldTag).Remove(go);
        TagList(newTag).Add(go);
    }

    /// <summary>Creates an object (at the root, or under <paramref name="parent"/> without moving it in local terms).</summary>
    public GameObject Create(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>First active object with this name, or with this path of names ("a/b/c").</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            var head = Find(name[..slash]);
            var t = head?.Transform.Find(name[(slash + 1)..]);
            return t != null && t.GameObject.ActiveInHierarchy ? t.GameObject : null;
        }
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.ActiveInHierarchy && g.Name == name) return g;
        }
        return null;
    }

    /// <summary>First active object with this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        int n = 0;
        foreach (var g in list) if (g.ActiveInHierarchy) n++;
        var result = new GameObject[n];
        n = 0;
        foreach (var g in list) if (g.ActiveInHierarchy) result[n++] = g;
        return result;
    }

    /// <summary>As <see cref="FindAllWithTag(string)"/>, into a list the caller keeps (cleared first); returns how many.</summary>
    public int FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) into.Add(list[i]);
        return into.Count;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects (enabled or not).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var g in all)
            if (g.ActiveInHierarchy) g.GetComponents(result);
        return result;
    }

    /// <summary>As <see cref="FindAll{T}()"/>, into a list the caller keeps.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var g in all)
            if (g.ActiveInHierarchy) g.GetComponents(into);
    }

    /// <summary>First component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var g in all)
            if (g.ActiveInHierarchy && g.GetComponent<T>() is T t) return t;
        return null;
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAlive(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null, true);
        go.KeepAlive = true;
    }

    // Building and spawning ---------------------------------------------------------------------

    /// <summary>Builds a tree whose components are created only when the whole tree exists.</summary>
    public T Build<T>(Func<World, T> builder)
    {
        Lifecycle.BeginBuild();
        try { return builder(this); }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Makes a fresh copy of a template, named "<c>Name</c>(Clone)", at a world pose.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.Poolable && Pooling && TakePooled(template) is { } kept) return Revive(kept, position, rotation, parent);
        Lifecycle.BeginBuild();
        GameObject root;
        int firstNew = all.Count;
        try
        {
            root = template.Build(this);
            root.Name = template.Name + "(Clone)";
            if (template.Poolable && Pooling)
            {
                root.pooled = PooledTree.Capture(template, root, all, firstNew, Lifecycle.BuildPending);
                if (root.pooled != null) MakeRoom(template);
            }
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { Lifecycle.EndBuild(); }
        return root;
    }

    public GameObject Spawn(Template template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Makes now what a tree kept hidden for later (a pooled copy made ahead, a group shown in the middle of a
    /// fight) would make in the frame it first comes to life: its emitters' room, its animations' paths, and its
    /// colliders' shapes and bodies (<see cref="PhysicsWorld.Prepare"/>).
    /// </summary>
    public void PrepareAhead(GameObject tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        foreach (var ps in tree.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Reserve();
        foreach (var a in tree.GetComponentsInChildren<Animation>(includeInactive: true)) a.Prepare();
        foreach (var a in tree.GetComponentsInChildren<Animator>(includeInactive: true)) a.Prepare();
        this.Physics.Prepare(tree);
    }

    // Destruction -------------------------------------------------------------------------------

    /// <summary>Destroys the object and its subtree at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go.IsDestroyed) return;
        if (delay > 0f) delayedDestroy.Add((go, Time.GameTimeExact + delay, go.life));
        else if (!go.IsPendingDestroy)
        {
            go.IsPendingDestroy = true;
            destroyQueue.Add(go);
        }
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (!c.destroyed && !componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    void RunDestruction()
    {
        double now = Time.GameTimeExact;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].due <= now + 1e-9)
            {
                var (g, _, life) = delayedDestroy[i];
                delayedDestroy.RemoveAt(i);
                // A pooled object reborn since then is another copy.
                if (g.life == life && !g.IsPendingDestroy) { g.IsPendingDestroy = true; destroyQueue.Add(g); }
            }
        }
        // Destroy calls may queue more destruction; it happens in this same pass.
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Lifecycle.Kill(c);
        c.gameObject?.components.Remove(c);
    }

    /// <summary>Destroys at once; used by scene unloading and the end-of-frame pass.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var keep = go.pooled != null && !switchingScene && go.pooled.Intact() ? go.pooled : null;
        // Leave the hierarchy inactive first, so every component hears its disable before any destroy.
        var parent = go.Transform.Parent;
        MarkDestroyed(go);
        Lifecycle.RefreshActivation(go);
        KillTree(go);
        if (parent != null) parent.RemoveChildInternal(go.Transform);
        else roots.Remove(go);
        if (keep != null) Keep(keep);
    }

    void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].GameObject);
    }

    void KillTree(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Kill(comps[i]);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) KillTree(ch[i].GameObject);
        all.Remove(go);
        TagList(go.Tag).Remove(go);
    }

    // Scenes -----------------------------------------------------------------------------------

    /// <summary>Registers the builder of scene <paramref name="number"/>.</summary>
    public void RegisterScene(int number, Action<World> builder) => scenes[number] = builder;

    public bool HasScene(int number) => scenes.ContainsKey(number);

    /// <summary>Asks for scene <paramref name="number"/>; it takes effect at the start of the next frame.</summary>
    public void LoadScene(int number)
    {
        if (!scenes.ContainsKey(number))
        {
            Log.Error($"No scene number {number}");
            return;
        }
        pendingScene = number;
    }

    void ApplyPendingScene()
    {
        if (pendingScene < 0) return;
        int number = pendingScene;
        pendingScene = -1;
        SwitchScene(number);
    }

    // Kept apart from the per-frame check: its closure would otherwise be allocated every frame.
    void SwitchScene(int number)
    {
        ClearPools();
        switchingScene = true;
        try
        {
            for (int i = roots.Count - 1; i >= 0; i--)
            {
                if (i >= roots.Count) continue;
                var g = roots[i];
                if (!g.KeepAlive) DestroyNow(g);
            }
        }
        finally { switchingScene = false; }
        delayedDestroy.RemoveAll(d => d.obj.IsDestroyed);
        var unloading = systems.Unloading;
        for (int i = 0; i < unloading.Length; i++) unloading[i].SceneUnloading();
        CurrentScene = number;
        Graphics.Settings.Reset();
        Time.MarkSceneLoaded();
        var builder = scenes[number];
        Build(w => { builder(w); return 0; });
        // What the player earned survives a crash from here on.
        Prefs.SaveIfChanged();
        var loaded = systems.Loaded;
        for (int i = 0; i < loaded.Length; i++) loaded[i].SceneLoaded(number);
        SceneLoaded?.Invoke(number);
    }

    // The frame -------------------------------------------------------------------------------

    static readonly Action<Component> fixedStep = static c => c.OnFixedUpdate();
    static readonly Action<Component> frameStep = static c => c.OnUpdate();
    static readonly Action<Component> lateStep = static c => c.OnLateUpdate();

    /// <summary>Runs one frame of <paramref name="realFrameTime"/> real seconds.</summary>
    public void Frame(float realFrameTime)
    {
        Run.MakeCurrent();
        Time.BeginFrame(realFrameTime, AppHeld);
        ApplyPendingScene();
        Lifecycle.RunStarts();

        var fixedSystems = systems.Fixed;
        fixedAccumulator += Time.DeltaTime;
        while (fixedAccumulator >= GameTime.FixedStep - 1e-7)
        {
            fixedAccumulator -= GameTime.FixedStep;
            Lifecycle.RunAll(Lifecycle.fixedUpdates, fixedStep);
            for (int i = 0; i < fixedSystems.Length; i++) fixedSystems[i].FixedStep(GameTime.FixedStep);
        }

        Input.Latch();
        // Systems that run on real time get it even while the app is held.
        float real = float.IsFinite(realFrameTime) && realFrameTime > 0f ? realFrameTime : 0f;
        var afterInput = systems.AfterInput;
        for (int i = 0; i < afterInput.Length; i++) afterInput[i].AfterInput(real);
        Lifecycle.RunAll(Lifecycle.updates, frameStep);
        var afterFrame = systems.AfterFrame;
        for (int i = 0; i < afterFrame.Length; i++) afterFrame[i].AfterFrameSteps(Time.DeltaTime);
        Scheduler.RunDue();
        Lifecycle.RunAll(Lifecycle.lateUpdates, lateStep);
        var afterLate = systems.AfterLate;
        for (int i = 0; i < afterLate.Length; i++) afterLate[i].AfterLateSteps();
        Scheduler.RunEndOfFrame();
        RunDestruction();
        // What the player earned this frame is on disk before the next one: a kill loses nothing.
        Prefs.SaveIfUrgent();
    }

    /// <summary>Writes what changed in the preferences store, then lets every system let go of what it holds; called on a normal exit.</summary>
    public void Shutdown()
    {
        Prefs.SaveIfChanged();
        var s = systems.Shutdowns;
        for (int i = 0; i < s.Length; i++) s[i].Shutdown();
    }

    /// <summary>Logs an exception caught outside a component (<paramref name="what"/>: what was running) and counts it.</summary>
    public void ReportException(string what, Exception e)
    {
        Log.Error($"{what}: {e.GetType().Name}: {e.Message}");
        ExceptionCount++;
        LastException = e;
    }

    internal void ReportException(Component c, Exception e) => ReportException($"{c.GetType().Name} on {c.gameObject?.Name}", e);

    /// <summary>Exceptions thrown by components and caught by the runtime (tests check this stays 0).</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }
}
