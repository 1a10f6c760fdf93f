namespace Vornhal.Game.Enemies;

/// <summary>The pool of attack-position numbers shared by a level's stopping points.</summary>
public static class RandomGeneration
{
    /// <summary>Numbers still to hand out; null when no pool has been built for the level in play.</summary>
    public static List<int>? numList;
}
