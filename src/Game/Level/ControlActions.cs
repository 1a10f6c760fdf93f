using Vornhal.Game.State;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Level;

/// <summary>One thing the player does with a key: its stored name, its caption, its default keys and what the pad does for it.</summary>
public sealed record ControlAction(string Name, string Label, Key[] Defaults, string Pad);

/// <summary>Why a key was or was not bound.</summary>
public enum RebindResult { Bound, Unchanged, TakenByOther, NotBindable, UnknownAction }

/// <summary>
/// The level's keyboard and mouse actions as data: each action's keys are the player's choice from the
/// world's settings, else the defaults here (the only place they are written). A key belongs to one
/// action at most; Esc and the pad's buttons are fixed and never bound.
/// </summary>
public static class ControlActions
{
    public const string Fire = "Fire", RapidFire = "RapidFire", Scope = "Scope", Swap = "Swap", Pause = "Pause", Reload = "Reload";
    public const string Gun1 = "Gun1", Gun2 = "Gun2", Gun3 = "Gun3", Gun4 = "Gun4", Gun5 = "Gun5";
    /// <summary>The actions that pick gun 1, 2 ... by number, one per gun ("Gun1" ...).</summary>
    public static readonly string[] Guns = GunData.All.Select(g => "Gun" + g.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>Most keys one action holds.</summary>
    public const int Slots = 2;

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static readonly ControlAction[] All =
    [
        new(Fire, "FIRE", [Key.MouseLeft], "RIGHT TRIGGER"),
        new(RapidFire, "RAPID FIRE", [Key.F], "—"),
        new(Scope, "SCOPE", [Key.MouseRight, Key.Z], "LEFT TRIGGER"),
        new(Swap, "SWAP WEAPON", [Key.Q, Key.E], "BUMPERS"),
        new(Reload, "RELOAD", [Key.R], "—"),
        .. GunActions(),
        new(Pause, "PAUSE", [Key.P], "START"),
    ];

    // A number key per gun, as far as the number keys go.
    static IEnumerable<ControlAction> GunActions() => Guns.Select((name, i) =>
        new ControlAction(name, "GUN " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i < 9 ? [Key.Alpha1 + i] : [], "—"));

    /// <summary>The action called <paramref name="name"/>, or null.</summary>
    public static ControlAction? Find(string name)
    {
        for (int i = 0; i < All.Length; i++) if (All[i].Name == name) return All[i];
        return null;
    }

    /// <summary>Keys a player may give an action: keyboard keys and mouse buttons, not Esc (back and pause) or the pad's.</summary>
    public static bool Bindable(Key k) => k > Key.None && k < Key.PadSouth && k != Key.Escape && k != Key.F11;

    /// <summary>The keys <paramref name="action"/> answers to now.</summary>
    public static Key[] KeysOf(DesktopSettings s, string action) =>
        s.Bindings.TryGetValue(action, out var keys) ? keys : Find(action)?.Defaults ?? [];

    /// <summary>The action holding <paramref name="key"/>, or null.</summary>
    public static string? HolderOf(DesktopSettings s, Key key)
    {
        foreach (var a in All)
            if (Array.IndexOf(KeysOf(s, a.Name), key) >= 0) return a.Name;
        return null;
    }

    /// <summary>True while any key of <paramref name="action"/> is held. The left button counts only while it aims (the cursor is captured); otherwise it belongs to the pointer.</summary>
    public static bool Held(World w, string action)
    {
        var keys = KeysOf(w.Settings.Current, action);
        for (int i = 0; i < keys.Length; i++)
            if (Counts(w, keys[i]) && w.Input.GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>True in the frame a key of <paramref name="action"/> went down (the left button as in <see cref="Held"/>).</summary>
    public static bool Pressed(World w, string action)
    {
        var keys = KeysOf(w.Settings.Current, action);
        for (int i = 0; i < keys.Length; i++)
            if (Counts(w, keys[i]) && w.Input.GetKeyDown(keys[i])) return true;
        return false;
    }

    static bool Counts(World w, Key k) => k != Key.MouseLeft || w.Input.CursorCaptured;

    /// <summary>
    /// Puts <paramref name="key"/> in <paramref name="slot"/> of <paramref name="action"/> (Key.None empties
    /// the slot). A key another action holds is refused and that action is named in <paramref name="holder"/>.
    /// </summary>
    public static RebindResult Rebind(DesktopSettings s, string action, int slot, Key key, out string? holder)
    {
        holder = null;
        if (Find(action) == null || slot < 0 || slot >= Slots) return RebindResult.UnknownAction;
        if (key != Key.None && !Bindable(key)) return RebindResult.NotBindable;
        var now = KeysOf(s, action);
        if (key != Key.None)
        {
            holder = HolderOf(s, key);
            if (holder != null && holder != action) return RebindResult.TakenByOther;
            holder = null;
        }
        var slots = new Key[Slots];
        for (int i = 0; i < Slots && i < now.Length; i++) slots[i] = now[i];
        if (slots[slot] == key) return RebindResult.Unchanged;
        // The key moves within the action: it leaves its other slot.
        for (int i = 0; i < Slots; i++) if (i != slot && slots[i] == key) slots[i] = Key.None;
        slots[slot] = key;
        s.Bindings[action] = Array.FindAll(slots, k => k != Key.None);
        Changed();
        return RebindResult.Bound;
    }

    /// <summary>Every action back on its default keys.</summary>
    public static void RestoreDefaults(DesktopSettings s)
    {
        s.Bindings.Clear();
        Changed();
    }

    static int version;

    /// <summary>Grows whenever any bindings are changed here (the one writer of them): what shows keys redraws when it moves.</summary>
    public static int Version => Volatile.Read(ref version);

    static void Changed() => Interlocked.Increment(ref version);

    /// <summary>
    /// Makes stored bindings usable: unknown actions and keys that cannot be bound are dropped, at most
    /// <see cref="Slots"/> keys an action, and a key two actions claim stays with the one listed first.
    /// Returns whether anything had to change.
    /// </summary>
    public static bool Sanitize(DesktopSettings s)
    {
        bool changed = false;
        foreach (var name in s.Bindings.Keys.ToArray())
            if (Find(name) == null) { s.Bindings.Remove(name); changed = true; }
        var taken = new HashSet<Key>();
        foreach (var a in All)
        {
            var keys = KeysOf(s, a.Name);
            var kept = new List<Key>();
            foreach (var k in keys)
                if (Bindable(k) && kept.Count < Slots && !kept.Contains(k) && !taken.Contains(k)) kept.Add(k);
            if (kept.Count != keys.Length)
            {
                s.Bindings[a.Name] = kept.ToArray();
                changed = true;
            }
            foreach (var k in kept) taken.Add(k);
        }
        if (changed) Changed();
        return changed;
    }

    /// <summary>How a key reads on the controls page.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.MouseLeft => "LEFT MOUSE",
        Key.MouseRight => "RIGHT MOUSE",
        Key.MouseMiddle => "MIDDLE MOUSE",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        _ => k.ToString().ToUpperInvariant(),
    };
}
