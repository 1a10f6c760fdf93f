using Vornhal.Engine;

namespace Vornhal.Game.Enemies;

/// <summary>
/// Broken scene data (a missing clip list, an attack position that is not there) is skipped; this writes the
/// fault to the log the first time it is seen in a world, so one bad template does not flood the log.
/// </summary>
public static class SceneDataFault
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, HashSet<string>> seen = new();

    public static void Report(World world, string fault)
    {
        var set = seen.GetOrCreateValue(world);
        if (set.Add(fault)) world.Log.Warn("Scene data: " + fault);
    }
}
