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

    static Lineup[] Build()
    {
        var l = new Lineup[LevelTable.LevelCount];
        // Band 1 (day): soldiers only at first, then drops; band 2 (night) brings ships; band 3 (dusk) aircraft.
        l[0] = new(new[] { 2 }, new[] { 0f }, 6, none, 0, none, 0.25f);
        l[1] = new(new[] { 1, 1 }, new[] { 0f, 20f }, 7, none, 0, none, 0.3f);
        l[2] = new(new[] { 2, 1 }, new[] { 0f, 25f }, 6, none, 0, new[] { 40f }, 0.3f);
        l[3] = new(new[] { 2, 1 }, new[] { 0f, 22f }, 7, none, 0, new[] { 35f }, 0.35f);
        l[4] = new(new[] { 2, 2 }, new[] { 0f, 25f }, 7, none, 0, new[] { 30f, 60f }, 0.35f);
        l[5] = new(new[] { 2, 1 }, new[] { 0f, 25f }, 7, new[] { 30f }, 0, new[] { 45f }, 0.3f);
        l[6] = new(new[] { 2, 2 }, new[] { 0f, 20f }, 6, new[] { 25f }, 0, new[] { 40f }, 0.3f);
        l[7] = new(new[] { 2, 2 }, new[] { 0f, 25f }, 6, new[] { 30f }, 0, new[] { 50f }, 0.35f);
        l[8] = new(new[] { 2, 1 }, new[] { 0f, 25f }, 6, new[] { 20f, 50f }, 0, new[] { 40f }, 0.35f);
        l[9] = new(new[] { 2, 2 }, new[] { 0f, 20f }, 6, new[] { 25f }, 0, new[] { 35f, 60f }, 0.4f);
        l[10] = new(new[] { 2, 1 }, new[] { 0f, 20f }, 7, new[] { 30f }, 1, new[] { 40f }, 0.35f);
        l[11] = new(new[] { 2, 2 }, new[] { 0f, 20f }, 6, new[] { 25f }, 1, new[] { 40f }, 0.35f);
        l[12] = new(new[] { 2, 2 }, new[] { 0f, 22f }, 6, new[] { 20f, 45f }, 1, new[] { 35f }, 0.4f);
        l[13] = new(new[] { 2, 2, 1 }, new[] { 0f, 25f, 50f }, 6, new[] { 30f }, 1, new[] { 40f, 80f }, 0.4f);
        l[14] = new(new[] { 2, 2, 1 }, new[] { 0f, 25f, 50f }, 6, new[] { 20f, 60f }, 2, new[] { 40f, 80f }, 0.4f);
        l[15] = new(new[] { 2, 1 }, new[] { 0f, 25f }, 7, new[] { 30f }, 1, new[] { 45f }, 0.4f);
        l[16] = new(new[] { 2, 1 }, new[] { 0f, 20f }, 7, new[] { 25f }, 1, new[] { 40f }, 0.4f);
        l[17] = new(new[] { 2, 2 }, new[] { 0f, 20f }, 6, new[] { 20f, 45f }, 1, new[] { 40f }, 0.45f);
        l[18] = new(new[] { 2, 1 }, new[] { 0f, 20f }, 6, new[] { 20f }, 2, new[] { 35f }, 0.45f);
        l[19] = new(new[] { 2, 1 }, new[] { 0f, 18f }, 6, new[] { 15f, 40f }, 2, new[] { 35f }, 0.45f);
        l[20] = new(new[] { 2, 1 }, new[] { 0f, 18f }, 7, new[] { 20f }, 2, new[] { 35f }, 0.45f);
        l[21] = new(new[] { 2, 1 }, new[] { 0f, 15f }, 7, new[] { 15f }, 2, new[] { 30f }, 0.5f);
        l[22] = new(new[] { 2, 2 }, new[] { 0f, 15f }, 7, new[] { 15f, 35f }, 2, new[] { 30f }, 0.5f);
        l[23] = new(new[] { 2, 2 }, new[] { 0f, 15f }, 6, new[] { 12f, 30f }, 2, new[] { 30f }, 0.5f);
        l[24] = new(new[] { 1, 1 }, new[] { 0f, 15f }, 6, new[] { 10f, 25f }, 2, new[] { 30f }, 0.55f);
        l[25] = new(new[] { 1, 1 }, new[] { 0f, 15f }, 6, new[] { 10f, 25f }, 3, new[] { 30f }, 0.55f);
        l[26] = new(new[] { 2, 2 }, new[] { 0f, 15f }, 6, new[] { 10f, 30f }, 3, new[] { 30f }, 0.55f);
        l[27] = new(new[] { 2, 2 }, new[] { 0f, 15f }, 6, new[] { 10f, 25f }, 3, new[] { 25f }, 0.55f);
        l[28] = new(new[] { 2, 2 }, new[] { 0f, 12f }, 6, new[] { 10f, 25f }, 3, new[] { 25f }, 0.6f);
        l[29] = new(new[] { 3, 2 }, new[] { 0f, 12f }, 7, new[] { 8f, 20f, 35f }, 3, new[] { 25f }, 0.6f);
        return l;
    }
}
