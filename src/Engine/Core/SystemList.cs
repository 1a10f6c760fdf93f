using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vornhal.Engine;

/// <summary>
/// A world's systems: by type (one of each), and for every phase the ones that override it, in order. The
/// phase arrays are made anew when a system is added (never per frame), so a system added during a phase
/// takes part from the next call of that phase.
/// </summary>
internal sealed class SystemList
{
    readonly List<WorldSystem> all = new();
    WorldSystem?[] bySlot = Array.Empty<WorldSystem?>();

    public WorldSystem[] Holds = [], Covers = [], Fixed = [], AfterInput = [], AfterFrame = [], AfterLate = [],
        Unloading = [], Loaded = [], Shutdowns = [];

    public IReadOnlyList<WorldSystem> All => all;

    public void Add(WorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        int slot = SlotOf(system.GetType());
        if (slot < bySlot.Length && bySlot[slot] != null)
            throw new InvalidOperationException($"This world already has a {system.GetType().Name}.");
        if (slot >= bySlot.Length) Array.Resize(ref bySlot, Math.Max(slot + 1, bySlot.Length * 2));
        bySlot[slot] = system;
        // Stable: equal orders keep the order of adding.
        int at = all.Count;
        while (at > 0 && all[at - 1].Order > system.Order) at--;
        all.Insert(at, system);

        Holds = Taking(PhaseInfo.Holds);
        Covers = Taking(PhaseInfo.Covers);
        Fixed = Taking(PhaseInfo.Fixed);
        AfterInput = Taking(PhaseInfo.AfterInput);
        AfterFrame = Taking(PhaseInfo.AfterFrame);
        AfterLate = Taking(PhaseInfo.AfterLate);
        Unloading = Taking(PhaseInfo.Unloading);
        Loaded = Taking(PhaseInfo.Loaded);
        Shutdowns = Taking(PhaseInfo.Shutdown);
    }

    WorldSystem[] Taking(int phase)
    {
        var list = new List<WorldSystem>();
        foreach (var s in all)
            if (PhaseInfo.For(s.GetType()).Takes(phase)) list.Add(s);
        return list.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find<T>() where T : WorldSystem
    {
        int slot = Slot<T>.Index;
        var s = bySlot;
        return (uint)slot < (uint)s.Length ? s[slot] as T : null;
    }

    // One small number per system type, so finding a world's system is an array read.
    static int slotCount;
    static readonly ConcurrentDictionary<Type, int> slots = new();
    static int SlotOf(Type t) => slots.GetOrAdd(t, static _ => Interlocked.Increment(ref slotCount) - 1);
    static class Slot<T> { public static readonly int Index = SlotOf(typeof(T)); }

    /// <summary>Which phases a system type overrides, found once per type.</summary>
    sealed class PhaseInfo
    {
        public const int Holds = 0, Covers = 1, Fixed = 2, AfterInput = 3, AfterFrame = 4, AfterLate = 5, Unloading = 6, Loaded = 7, Shutdown = 8;
        static readonly string[] names =
        [
            "get_" + nameof(WorldSystem.HoldsApp), "get_" + nameof(WorldSystem.CoversWindow), nameof(WorldSystem.FixedStep),
            nameof(WorldSystem.AfterInput), nameof(WorldSystem.AfterFrameSteps), nameof(WorldSystem.AfterLateSteps),
            nameof(WorldSystem.SceneUnloading), nameof(WorldSystem.SceneLoaded), nameof(WorldSystem.Shutdown),
        ];
        static readonly ConcurrentDictionary<Type, PhaseInfo> cache = new();
        readonly int mask;

        PhaseInfo(Type t)
        {
            for (int i = 0; i < names.Length; i++)
                if (Overrides(t, names[i])) mask |= 1 << i;
        }

        public bool Takes(int phase) => (mask & (1 << phase)) != 0;

        public static PhaseInfo For(Type t) => cache.GetOrAdd(t, static x => new PhaseInfo(x));

        static bool Overrides(Type t, string name)
        {
            for (var x = t; x != null && x != typeof(WorldSystem); x = x.BaseType)
            {
                var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(WorldSystem)) return true;
            }
            return false;
        }
    }
}
