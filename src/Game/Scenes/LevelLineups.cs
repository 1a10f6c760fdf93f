using Vornhal.Game.Level;

namespace Vornhal.Game.Scenes;

/// <summary>What each level sends (its row of <see cref="LevelTable"/>) and how hard its soldiers hit.</summary>
public static class LevelLineups
{
    /// <param name="Waves">Landing craft per wave; each craft carries <paramref name="PerCraft"/> soldiers.</param>
    /// <param name="WaveTimes">Seconds after the level starts at which each wave sets out.</param>
    /// <param name="Ships">Ships that each land one tank, and when they set out.</param>
    /// <param name="Aircraft">Aircraft on waypoint paths (each launches a homing rocket once a lap).</param>
    /// <param name="Drops">Supply drops under parachutes, and when they fall.</param>
    /// <param name="Damage">Health a soldier takes per attack cycle.</param>
    public sealed record Lineup(int[] Waves, float[] WaveTimes, int PerCraft, float[] Ships, int Aircraft, float[] Drops, float Damage)
    {
        public int Soldiers => Waves.Sum() * PerCraft;
    }

    static readonly Lineup[] lineups = Build();

    /// <summary>The line-up of a level 1 to 30.</summary>
    public static Lineup For(int level) => lineups[Math.Clamp(level, 1, LevelTable.LevelCount) - 1];

    /// <summary>
    /// What a soldier takes per attack cycle: 0.25 on the first level, rising steadily to 1.2 by the last. Played
    /// by hand, eight soldiers in their ring on level 1 took a full bar in about 30 s at 0.4, too little time for
    /// a new player to answer them; at 0.25 it is nearly a minute, and the later levels keep their bite.
    /// </summary>
    static float Damage(int level) => MathF.Min(1.2f, 0.25f + 0.95f * MathF.Pow((level - 1) / (float)(LevelTable.LevelCount - 1), 0.8f));

    // The table's rows with the damage their place in the run gives.
    static Lineup[] Build()
    {
        var l = new Lineup[LevelTable.LevelCount];
        for (int i = 0; i < l.Length; i++)
        {
            var r = LevelTable.Level(i + 1)!;
            l[i] = new(r.Waves, r.WaveTimes, r.PerCraft, r.Ships, r.Aircraft, r.Drops, Damage(i + 1));
        }
        return l;
    }
}
