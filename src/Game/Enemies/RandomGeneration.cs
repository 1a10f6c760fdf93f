using Vornhal.Game.State;
using Vornhal.Engine;
using Vornhal.Game.Level;

namespace Vornhal.Game.Enemies;

/// <summary>
/// Hands out a level's attack-position numbers in random order without repeats. The pool is sized from the
/// level's quota and outlives scene loads until the level controller empties it on leaving the level.
/// </summary>
public static class RandomGeneration
{
    /// <summary>Numbers still to hand out; null when no pool has been built for the level in play.</summary>
    public static List<int>? numList { get => GameRun.Current.NumList; set => GameRun.Current.NumList = value; }

    /// <summary>
    /// The next position number. The world supplies the quota (the maximum of the level controller's enemy
    /// slider) and the random source.
    /// </summary>
    public static int GetRandomNumber(World world)
    {
        if (numList == null)
        {
            float quota = GameManager.Of(world)?.enemyCount?.MaxValue ?? 0f;
            numList = new List<int>(quota > 0f && quota < 4096f ? (int)MathF.Ceiling(quota) : 0);
            for (int n = 0; n < quota; n++) numList.Add(n);
        }
        if (numList.Count == 0)
        {
            numList = null;
            return 0;
        }
        int index = world.Random.Range(0, numList.Count);
        int number = numList[index];
        numList.RemoveAt(index);
        return number;
    }
}
