using Vornhal.Engine;

namespace Vornhal.Game.State;

/// <summary>
/// The class-wide values that carry state between scenes for one run of the app. They are stored per world
/// (<see cref="GameRun"/>), so a new world starts with its own; a run that starts over in the same world
/// puts them back here.
/// </summary>
public static class SharedValues
{
    /// <summary>Puts the current run's values back to their app-start values (a new world starts with them anyway).</summary>
    public static void ResetForNewRun() => RunState.Current.Reset();
}
