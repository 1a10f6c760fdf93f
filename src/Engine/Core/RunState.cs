namespace Vornhal.Engine;

/// <summary>
/// What one run of the app keeps beyond a scene: the game's class-wide values live in parts of this,
/// one object per world, so two worlds (two test runs side by side, a tool playing levels one after
/// another) never see each other's. Code without a world in hand reaches the run of the world that was
/// made or stepped last on its own thread of control.
/// </summary>
public sealed class RunState
{
    static readonly AsyncLocal<RunState?> current = new();
    readonly Dictionary<Type, object> parts = new();

    /// <summary>The run of the world made or stepped last in this flow of control (a fresh one where there is none).</summary>
    public static RunState Current => current.Value ??= new RunState();

    /// <summary>The run's part of type <typeparamref name="T"/>, made at its defaults when first asked for.</summary>
    public T Get<T>() where T : class, new()
    {
        if (parts.TryGetValue(typeof(T), out var p)) return (T)p;
        var made = new T();
        parts[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts every part back to its defaults: the next ask makes it anew.</summary>
    public void Reset() => parts.Clear();

    internal void MakeCurrent()
    {
        // Only on a change: setting the value allocates.
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }
}
