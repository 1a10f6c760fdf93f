using System.Numerics;

namespace Vornhal.Game.Level;

/// <summary>The 30 levels' quotas and times, and the three environment bands.</summary>
public static class LevelTable
{
    public const int LevelCount = 30;

    static readonly (int quota, int seconds)[] rows =
    {
        (10, 180), (10, 180), (15, 180), (15, 150), (20, 150),
        (16, 170), (18, 120), (17, 170), (13, 180), (18, 120),
        (16, 120), (17, 120), (17, 120), (22, 150), (23, 150),
        (16, 150), (16, 120), (17, 120), (13, 100), (13, 100),
        (15, 100), (14, 80), (20, 80), (18, 70), (8, 80),
        (7, 70), (17, 70), (18, 70), (18, 60), (26, 60),
    };

    /// <summary>The level's quota and time, or null for a number without a row.</summary>
    public static (int quota, int seconds)? Row(int level) =>
        level >= 1 && level <= rows.Length ? rows[level - 1] : null;

    /// <summary>Band 1, 2 or 3 of a level, or 0 for levels above 30 (no band).</summary>
    public static int Band(int level)
    {
        if (level <= 5 || (level >= 16 && level <= 20)) return 1;
        if ((level >= 6 && level <= 10) || (level >= 21 && level <= 25)) return 2;
        if ((level >= 11 && level <= 15) || (level >= 26 && level <= 30)) return 3;
        return 0;
    }

    /// <summary>What a band sets: where the player stands, fog, light, the player's own lamp.</summary>
    public readonly record struct BandSetting(Vector3 Position, bool Fog, float LightIntensity, bool PlayerLight);

    public static readonly BandSetting[] Bands =
    {
        new(new Vector3(235, 43, 472), false, 2f, false),
        new(new Vector3(222, 45, 600), true, 0.12f, true),
        new(new Vector3(226, 45, 745), true, 1f, false),
    };
}
