using System.Collections;
using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Base of every behaviour on a scene object.
/// <para>Lifecycle, in this order:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component first exists on an object active in the hierarchy,
/// after the whole spawned tree or scene is built, before any start.</item>
/// <item><see cref="OnEnable"/>: each time the component and its object become active.</item>
/// <item><see cref="OnStart"/>: once, at the start of the next frame, before the first frame step.</item>
/// <item><see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>: while enabled and active.</item>
/// <item><see cref="OnCollision"/>, <see cref="OnTrigger"/>: after the physics step that produced them.</item>
/// <item><see cref="OnDisable"/>: each time it stops being enabled and active.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is destroyed (only if it was created).</item>
/// </list>
/// Only overridden frame steps and events are called; the runtime indexes the overrides once per type.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObject;
    bool enabled = true;
    internal bool created, started, running, destroyed, startQueued;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal ComponentTypeInfo? info;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public GameTime Time => World.Time;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Enabled components on active objects get frame steps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null) World.Lifecycle.Reconcile(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => running;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>First contact of a solid pair this component's object takes part in.</summary>
    protected internal virtual void OnCollision(Collision collision) { }
    /// <summary>A trigger volume and another collider began to overlap.</summary>
    protected internal virtual void OnTrigger(Collider other) { }

    // Scheduler ------------------------------------------------------------------------------

    /// <summary>Calls the operation named <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string operation, float seconds) => World.Scheduler.AddDelayed(this, operation, seconds, -1f);

    /// <summary>Calls the operation after <paramref name="seconds"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string operation, float seconds, float repeat) => World.Scheduler.AddDelayed(this, operation, seconds, repeat);

    /// <summary>Looks the operations up now (once per type and name), so their first <see cref="Invoke"/> in a busy frame finds them ready.</summary>
    public void PrepareInvoke(params string[] operations)
    {
        foreach (var op in operations) MethodCache.Find(GetType(), op);
    }

    public void CancelInvoke(string operation) => World.Scheduler.CancelDelayed(this, operation);
    public void CancelInvoke() => World.Scheduler.CancelDelayed(this, null);
    public bool IsInvoking(string operation) => World.Scheduler.IsInvoking(this, operation);
    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    // Object helpers -------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public void SendMessage(string operation) => GameObject.SendMessage(operation);
    public void SendMessage<T>(string operation, T argument) => GameObject.SendMessage(operation, argument);

    public GameObject? Find(string name) => World.Find(name);
    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Spawn(template, position, rotation, parent);
    public void Destroy(GameObject? target, float delay = 0f) { if (target != null) World.Destroy(target, delay); }
    public void Destroy(Component? target) { if (target != null) World.Destroy(target); }

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name}";

    // Pooling: a copy of the fields as the builder set them, and the way back to a component not yet created.
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetForReuse(bool enabledByBuilder)
    {
        enabled = enabledByBuilder;
        created = started = running = destroyed = startQueued = false;
        updateSlot = lateSlot = fixedSlot = -1;
    }
}
