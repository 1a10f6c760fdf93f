using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>
/// Named player actions and the keys or buttons bound to each. The level's controls ask by name, so a
/// binding table (the player's own keys) can replace the defaults without touching them.
/// </summary>
public sealed class ActionMap
{
    public const string Gun1 = "Gun1", Gun2 = "Gun2", Gun3 = "Gun3", Gun4 = "Gun4", Gun5 = "Gun5";
    public const string Reload = "Reload";

    /// <summary>The gun actions in gun order: gun n is picked by <c>Guns[n - 1]</c>.</summary>
    public static readonly string[] Guns = { Gun1, Gun2, Gun3, Gun4, Gun5 };

    /// <summary>The bindings the level reads; starts as <see cref="Defaults"/>.</summary>
    public static ActionMap Current { get; set; } = Defaults();

    readonly Dictionary<string, Key[]> bindings = new();

    /// <summary>Number keys 1 to 5 (keypad too, the desktop maps both) pick the guns; R or the pad's west button reloads.</summary>
    public static ActionMap Defaults()
    {
        var m = new ActionMap();
        for (int i = 0; i < Guns.Length; i++) m.Bind(Guns[i], Key.Alpha1 + i);
        m.Bind(Reload, Key.R, Key.PadWest);
        return m;
    }

    /// <summary>Replaces what <paramref name="action"/> is bound to (no keys unbinds it).</summary>
    public void Bind(string action, params Key[] keys) => bindings[action] = (Key[])keys.Clone();

    /// <summary>The keys bound to <paramref name="action"/>; none for an unknown action.</summary>
    public IReadOnlyList<Key> KeysOf(string action) => bindings.TryGetValue(action, out var k) ? k : Array.Empty<Key>();

    /// <summary>Every action with a binding, in the order they were first bound.</summary>
    public IEnumerable<string> Actions => bindings.Keys;

    /// <summary>True in the frame any key of <paramref name="action"/> went down.</summary>
    public bool Pressed(InputState input, string action)
    {
        if (!bindings.TryGetValue(action, out var keys)) return false;
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>True while any key of <paramref name="action"/> is held.</summary>
    public bool Held(InputState input, string action)
    {
        if (!bindings.TryGetValue(action, out var keys)) return false;
        for (int i = 0; i < keys.Length; i++) if (input.GetKey(keys[i])) return true;
        return false;
    }
}
