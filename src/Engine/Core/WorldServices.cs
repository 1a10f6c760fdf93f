using Vornhal.Engine.Services;

namespace Vornhal.Engine;

/// <summary>The outside-world services a <see cref="World"/> is made with.</summary>
public sealed class WorldServices
{
    public required Log Log { get; init; }
    public required PreferencesStore Prefs { get; init; }
    public required RandomSource Random { get; init; }
    public required AppServices App { get; init; }
    /// <summary>The player's settings for this machine; in memory unless the host keeps them in a file.</summary>
    public IDesktopSettings Settings { get; init; } = new MemoryDesktopSettings();
    /// <summary>Systems from outside the engine (the ad networks, say), made in this order after the engine's own.</summary>
    public IReadOnlyList<Func<World, WorldSystem>> Systems { get; init; } = [];

    /// <summary>The usual set: a preferences store in <paramref name="dataFolder"/> and app services around the given parts.</summary>
    public static WorldServices Create(Log log, string dataFolder, IUrlOpener opener, RandomSource random, IReadOnlyList<Func<World, WorldSystem>>? systems = null) => new()
    {
        Log = log,
        Prefs = new PreferencesStore(dataFolder, log),
        Random = random,
        App = new AppServices(log, opener, random),
        Systems = systems ?? [],
    };
}
