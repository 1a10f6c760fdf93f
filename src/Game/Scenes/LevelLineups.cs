using Vornhal.Game.Level;

namespace Vornhal.Game.Scenes;

/// <summary>
/// What each level sends: landing craft with their soldiers in waves, ships that land tanks, aircraft on paths,
/// and supply drops. Every level carries more soldiers than its quota, so it can be won with the first gun alone.
/// </summary>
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

    static readonly float[] none = Array.Empty<float>();

    static readonly Lineup[] lineups = Build();

    /// <summary>The line-up of a level 1 to 30.</summary>
    public static Lineup For(int level) => lineups[Math.Clamp(level, 1, LevelTable.LevelCount) - 1];

    /// <summary>
    /// What a soldier takes per attack cycle: 0.25 on the first level, rising steadily to 1.2 by the last. Played
    /// by hand, eight soldiers in their ring on level 1 took a full bar in about 30 s at 0.4, too little time for
    /// a new player to answer them; at 0.25 it is nearly a minute, and the later levels keep their bite.
    /// </summary>
    static float Damage(int level) => MathF.Min(1.2f, 0.25f + 0.95f * MathF.Pow((level - 1) / (float)(LevelTable.LevelCount - 1), 0.8f));

    static Lineup[] Build()
    {
        var l = new Lineup[LevelTable.LevelCount];
        // Band 1 (day): soldiers only at first, then drops; ships from the night levels on, aircraft from dusk.
        // The second and third waves land while the first still fights, so a slow hand is overrun.
        // The first level lands its soldiers in two craft some way apart, with a few more than the quota to spare.
        l[0] = new(new[] { 1, 1 }, new[] { 0f, 18f }, 7, none, 0, none, Damage(1));
        l[1] = new(new[] { 1, 1 }, new[] { 0f, 14f }, 7, none, 0, none, Damage(2));
        l[2] = new(new[] { 2, 1 }, new[] { 0f, 16f }, 6, none, 0, new[] { 30f }, Damage(3));
        l[3] = new(new[] { 2, 1 }, new[] { 0f, 14f }, 7, none, 0, new[] { 30f }, Damage(4));
        l[4] = new(new[] { 2, 2 }, new[] { 0f, 16f }, 7, none, 0, new[] { 25f, 50f }, Damage(5));
        l[5] = new(new[] { 2, 1 }, new[] { 0f, 16f }, 7, new[] { 20f }, 0, new[] { 35f }, Damage(6));
        l[6] = new(new[] { 2, 2 }, new[] { 0f, 20f }, 6, new[] { 20f }, 0, new[] { 30f }, Damage(7));
        l[7] = new(new[] { 2, 2 }, new[] { 0f, 16f }, 6, new[] { 24f }, 0, new[] { 40f }, Damage(8));
        l[8] = new(new[] { 2, 1 }, new[] { 0f, 15f }, 6, new[] { 18f }, 0, new[] { 30f }, Damage(9));
        l[9] = new(new[] { 2, 2 }, new[] { 0f, 20f }, 6, new[] { 16f }, 0, new[] { 30f, 50f }, Damage(10));
        l[10] = new(new[] { 2, 1 }, new[] { 0f, 14f }, 7, new[] { 22f }, 1, new[] { 30f }, Damage(11));
        l[11] = new(new[] { 2, 2 }, new[] { 0f, 14f }, 6, new[] { 20f }, 1, new[] { 30f }, Damage(12));
        l[12] = new(new[] { 2, 2 }, new[] { 0f, 15f }, 6, new[] { 16f, 40f }, 1, new[] { 30f }, Damage(13));
        l[13] = new(new[] { 2, 2, 1 }, new[] { 0f, 15f, 30f }, 6, new[] { 20f }, 1, new[] { 30f, 55f }, Damage(14));
        l[14] = new(new[] { 2, 2, 1 }, new[] { 0f, 18f, 36f }, 6, new[] { 16f, 45f }, 2, new[] { 30f, 55f }, Damage(15));
        l[15] = new(new[] { 2, 1 }, new[] { 0f, 14f }, 7, new[] { 20f }, 1, new[] { 30f }, Damage(16));
        l[16] = new(new[] { 2, 1 }, new[] { 0f, 13f }, 7, new[] { 18f }, 1, new[] { 30f }, Damage(17));
        l[17] = new(new[] { 2, 2 }, new[] { 0f, 13f }, 6, new[] { 16f, 36f }, 1, new[] { 30f }, Damage(18));
        l[18] = new(new[] { 2, 1 }, new[] { 0f, 13f }, 6, new[] { 16f }, 2, new[] { 28f }, Damage(19));
        l[19] = new(new[] { 2, 1 }, new[] { 0f, 12f }, 6, new[] { 12f, 32f }, 2, new[] { 28f }, Damage(20));
        l[20] = new(new[] { 2, 1 }, new[] { 0f, 12f }, 7, new[] { 16f }, 2, new[] { 28f }, Damage(21));
        l[21] = new(new[] { 2, 1 }, new[] { 0f, 10f }, 7, new[] { 12f }, 2, new[] { 25f }, Damage(22));
        l[22] = new(new[] { 2, 2 }, new[] { 0f, 14f }, 7, new[] { 12f, 30f }, 2, new[] { 25f }, Damage(23));
        l[23] = new(new[] { 2, 2 }, new[] { 0f, 10f }, 6, new[] { 10f, 28f }, 2, new[] { 25f }, Damage(24));
        l[24] = new(new[] { 1, 1 }, new[] { 0f, 10f }, 6, new[] { 8f, 24f }, 2, new[] { 25f }, Damage(25));
        l[25] = new(new[] { 1, 1 }, new[] { 0f, 10f }, 6, new[] { 8f, 24f }, 3, new[] { 25f }, Damage(26));
        l[26] = new(new[] { 2, 2 }, new[] { 0f, 14f }, 6, new[] { 8f, 28f }, 3, new[] { 25f }, Damage(27));
        l[27] = new(new[] { 2, 2 }, new[] { 0f, 14f }, 6, new[] { 8f, 24f }, 3, new[] { 22f }, Damage(28));
        l[28] = new(new[] { 2, 2 }, new[] { 0f, 13f }, 6, new[] { 8f, 24f }, 3, new[] { 22f }, Damage(29));
        l[29] = new(new[] { 3, 2 }, new[] { 0f, 15f }, 7, new[] { 6f, 18f, 30f }, 3, new[] { 22f }, Damage(30));
        return l;
    }
}
