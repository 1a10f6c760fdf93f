using System.Numerics;

namespace Vornhal.Game.Level;

/// <summary>
/// Every level in one table, a row each, and the three environment bands. A row says where the level is
/// played and what it sends: landing craft with their soldiers in waves, ships that land tanks, aircraft on
/// paths and supply drops. Every level carries more soldiers than its quota, so it can be won with the first
/// gun alone. The menu's pages, the option parsers and the line-ups all read the count from here.
/// </summary>
public static class LevelTable
{
    public const int LevelCount = 30;

    /// <param name="Band">Environment band 1 (day), 2 (night) or 3 (dusk).</param>
    /// <param name="Quota">Enemies to shoot down.</param>
    /// <param name="Seconds">Time the level gives.</param>
    /// <param name="Waves">Landing craft per wave; each craft carries <paramref name="PerCraft"/> soldiers.</param>
    /// <param name="WaveTimes">Seconds after the level starts at which each wave sets out.</param>
    /// <param name="Ships">Ships that each land one tank, and when they set out.</param>
    /// <param name="Aircraft">Aircraft on waypoint paths (each launches a homing rocket once a lap).</param>
    /// <param name="Drops">Supply drops under parachutes, and when they fall.</param>
    public sealed record LevelRow(int Band, int Quota, int Seconds, int[] Waves, float[] WaveTimes, int PerCraft, float[] Ships, int Aircraft, float[] Drops);

    static readonly LevelRow[] rows =
    {
        // Day (band 1): soldiers only at first, then drops; the second and third waves land while the first still fights.
        // The first level lands its soldiers in two craft some way apart, with a few more than the quota to spare.
        new(Band: 1, Quota: 10, Seconds: 180, Waves: [1, 1], WaveTimes: [0f, 18f], PerCraft: 7, Ships: [], Aircraft: 0, Drops: []),
        new(Band: 1, Quota: 10, Seconds: 180, Waves: [1, 1], WaveTimes: [0f, 14f], PerCraft: 7, Ships: [], Aircraft: 0, Drops: []),
        new(Band: 1, Quota: 15, Seconds: 180, Waves: [2, 1], WaveTimes: [0f, 16f], PerCraft: 6, Ships: [], Aircraft: 0, Drops: [30f]),
        new(Band: 1, Quota: 15, Seconds: 150, Waves: [2, 1], WaveTimes: [0f, 14f], PerCraft: 7, Ships: [], Aircraft: 0, Drops: [30f]),
        new(Band: 1, Quota: 20, Seconds: 150, Waves: [2, 2], WaveTimes: [0f, 16f], PerCraft: 7, Ships: [], Aircraft: 0, Drops: [25f, 50f]),
        // Night (band 2): ships land tanks from here on.
        new(Band: 2, Quota: 16, Seconds: 170, Waves: [2, 1], WaveTimes: [0f, 16f], PerCraft: 7, Ships: [20f], Aircraft: 0, Drops: [35f]),
        new(Band: 2, Quota: 18, Seconds: 120, Waves: [2, 2], WaveTimes: [0f, 20f], PerCraft: 6, Ships: [20f], Aircraft: 0, Drops: [30f]),
        new(Band: 2, Quota: 17, Seconds: 170, Waves: [2, 2], WaveTimes: [0f, 16f], PerCraft: 6, Ships: [24f], Aircraft: 0, Drops: [40f]),
        new(Band: 2, Quota: 13, Seconds: 180, Waves: [2, 1], WaveTimes: [0f, 15f], PerCraft: 6, Ships: [18f], Aircraft: 0, Drops: [30f]),
        new(Band: 2, Quota: 18, Seconds: 120, Waves: [2, 2], WaveTimes: [0f, 20f], PerCraft: 6, Ships: [16f], Aircraft: 0, Drops: [30f, 50f]),
        // Dusk (band 3): aircraft from here on.
        new(Band: 3, Quota: 16, Seconds: 120, Waves: [2, 1], WaveTimes: [0f, 14f], PerCraft: 7, Ships: [22f], Aircraft: 1, Drops: [30f]),
        new(Band: 3, Quota: 17, Seconds: 120, Waves: [2, 2], WaveTimes: [0f, 14f], PerCraft: 6, Ships: [20f], Aircraft: 1, Drops: [30f]),
        new(Band: 3, Quota: 17, Seconds: 120, Waves: [2, 2], WaveTimes: [0f, 15f], PerCraft: 6, Ships: [16f, 40f], Aircraft: 1, Drops: [30f]),
        new(Band: 3, Quota: 22, Seconds: 150, Waves: [2, 2, 1], WaveTimes: [0f, 15f, 30f], PerCraft: 6, Ships: [20f], Aircraft: 1, Drops: [30f, 55f]),
        new(Band: 3, Quota: 23, Seconds: 150, Waves: [2, 2, 1], WaveTimes: [0f, 18f, 36f], PerCraft: 6, Ships: [16f, 45f], Aircraft: 2, Drops: [30f, 55f]),
        // Day again, with ships and aircraft.
        new(Band: 1, Quota: 16, Seconds: 150, Waves: [2, 1], WaveTimes: [0f, 14f], PerCraft: 7, Ships: [20f], Aircraft: 1, Drops: [30f]),
        new(Band: 1, Quota: 16, Seconds: 120, Waves: [2, 1], WaveTimes: [0f, 13f], PerCraft: 7, Ships: [18f], Aircraft: 1, Drops: [30f]),
        new(Band: 1, Quota: 17, Seconds: 120, Waves: [2, 2], WaveTimes: [0f, 13f], PerCraft: 6, Ships: [16f, 36f], Aircraft: 1, Drops: [30f]),
        new(Band: 1, Quota: 13, Seconds: 100, Waves: [2, 1], WaveTimes: [0f, 13f], PerCraft: 6, Ships: [16f], Aircraft: 2, Drops: [28f]),
        new(Band: 1, Quota: 13, Seconds: 100, Waves: [2, 1], WaveTimes: [0f, 12f], PerCraft: 6, Ships: [12f, 32f], Aircraft: 2, Drops: [28f]),
        // Night again.
        new(Band: 2, Quota: 15, Seconds: 100, Waves: [2, 1], WaveTimes: [0f, 12f], PerCraft: 7, Ships: [16f], Aircraft: 2, Drops: [28f]),
        new(Band: 2, Quota: 14, Seconds: 80, Waves: [2, 1], WaveTimes: [0f, 10f], PerCraft: 7, Ships: [12f], Aircraft: 2, Drops: [25f]),
        new(Band: 2, Quota: 20, Seconds: 80, Waves: [2, 2], WaveTimes: [0f, 14f], PerCraft: 7, Ships: [12f, 30f], Aircraft: 2, Drops: [25f]),
        new(Band: 2, Quota: 18, Seconds: 70, Waves: [2, 2], WaveTimes: [0f, 10f], PerCraft: 6, Ships: [10f, 28f], Aircraft: 2, Drops: [25f]),
        new(Band: 2, Quota: 8, Seconds: 80, Waves: [1, 1], WaveTimes: [0f, 10f], PerCraft: 6, Ships: [8f, 24f], Aircraft: 2, Drops: [25f]),
        // Dusk again: the last and hardest.
        new(Band: 3, Quota: 7, Seconds: 70, Waves: [1, 1], WaveTimes: [0f, 10f], PerCraft: 6, Ships: [8f, 24f], Aircraft: 3, Drops: [25f]),
        new(Band: 3, Quota: 17, Seconds: 70, Waves: [2, 2], WaveTimes: [0f, 14f], PerCraft: 6, Ships: [8f, 28f], Aircraft: 3, Drops: [25f]),
        new(Band: 3, Quota: 18, Seconds: 70, Waves: [2, 2], WaveTimes: [0f, 14f], PerCraft: 6, Ships: [8f, 24f], Aircraft: 3, Drops: [22f]),
        new(Band: 3, Quota: 18, Seconds: 60, Waves: [2, 2], WaveTimes: [0f, 13f], PerCraft: 6, Ships: [8f, 24f], Aircraft: 3, Drops: [22f]),
        new(Band: 3, Quota: 26, Seconds: 60, Waves: [3, 2], WaveTimes: [0f, 15f], PerCraft: 7, Ships: [6f, 18f, 30f], Aircraft: 3, Drops: [22f]),
    };

    /// <summary>Level 1 to <see cref="LevelCount"/>'s row, or null for a number without one.</summary>
    public static LevelRow? Level(int level) => level >= 1 && level <= rows.Length ? rows[level - 1] : null;

    /// <summary>The level's quota and time, or null for a number without a row.</summary>
    public static (int quota, int seconds)? Row(int level) => Level(level) is { } r ? (r.Quota, r.Seconds) : null;

    /// <summary>Band 1, 2 or 3 of a level, or 0 for a number without a row (no band).</summary>
    public static int Band(int level) => Level(level)?.Band ?? 0;

    /// <summary>What a band sets: where the player stands (the bunkers stand around it), fog, light, the player's own lamp.</summary>
    public readonly record struct BandSetting(Vector3 Position, bool Fog, float LightIntensity, bool PlayerLight);

    public static readonly BandSetting[] Bands =
    {
        new(new Vector3(235, 43, 472), false, 2f, false),
        new(new Vector3(222, 45, 600), true, 0.12f, true),
        new(new Vector3(226, 45, 745), true, 1f, false),
    };
}
