using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>
/// The coast of the level scene as a height field over x, z in 0..1000 m: a plateau with the player's
/// bunkers, a glacis falling about 38 m from the sandbags to a belt of low dunes, the beach from x 330
/// to 420 and the sea bed falling away beyond it. The sea surface is at height 0.
/// </summary>
/// <remarks>
/// Soldiers close in to 20..55 m of the player and attack from there, so that ground must lie in plain
/// sight over the sandbags. The glacis starts falling right at the wall (the eye is 1.7 m above the brow,
/// so a brow any further out would hide the slope below it), keeps under the wall's sight line (26° down
/// from the eye) and eases from 0.5 to 0.25-0.45 towards its foot: concave, so every part of it shows
/// from the top. Any bump on it would cast dead ground, hence only faint roughness there.
/// </remarks>
public static class Coast
{
    public const float Size = 1000f;
    public const float BeachStart = 330f;
    public const float BeachEnd = 420f;
    /// <summary>Where the glacis meets the dune belt above the beach.</summary>
    public const float GlacisFoot = 316f;
    /// <summary>Slope of the glacis just below the brow (rise over run).</summary>
    public const float BrowSlope = 0.5f;

    const float FootHeight = 4.6f;
    const float BeachTop = 2.2f;

    // Each bunker stands on a low nose of the plateau: the brow runs 2.6 m in front of the band's eye (just
    // outside the sandbags) and falls back on both sides, so no other stretch of the brow reaches out into
    // the bunker's view; between the noses it wanders a little.
    static readonly Vector2[] noses = { new(237.6f, 472f), new(224.6f, 600f), new(228.6f, 745f) };
    const float NoseFallBack = 0.3f, NoseRound = 8f, BaseEdge = 216f;

    /// <summary>Where the plateau ends and the glacis begins (towards the sea) at a stretch of the coast.</summary>
    public static float PlateauEdge(float z)
    {
        float edge = BaseEdge + 1.5f * MathF.Sin(z / 23f + 1.3f);
        foreach (var n in noses)
        {
            float dz = z - n.Y;
            edge = MathF.Max(edge, n.X - NoseFallBack * (MathF.Sqrt(dz * dz + NoseRound * NoseRound) - NoseRound));
        }
        return edge;
    }

    /// <summary>Ground height under the bunkers: 1.7 m below each band's eye height.</summary>
    public static float PlateauHeight(float z) => 41.3f + 2f * Mathx.SmoothStep(0f, 1f, (z - 520f) / 70f);

    /// <summary>
    /// Ground height. Within <see cref="ShoreMargin"/> of the square's edges the land sinks under the sea, so
    /// wherever the view turns the coast ends in water and the sea runs on to the horizon.
    /// </summary>
    public static float Height(float x, float z)
    {
        float h = LandHeight(x, z);
        float border = MathF.Min(MathF.Min(x, Size - x), MathF.Min(z, Size - z));
        if (border >= ShoreMargin) return h;
        return Mathx.LerpUnclamped(-8f, h, Mathx.SmoothStep(0f, 1f, border / ShoreMargin));
    }

    /// <summary>Width of the strip along the square's edges where the land sinks under the sea.</summary>
    public const float ShoreMargin = 80f;

    static float LandHeight(float x, float z)
    {
        float edge = PlateauEdge(z);
        float top = PlateauHeight(z);
        if (x <= edge) return top + 1.2f * Noise(x * 0.02f, z * 0.02f) * Mathx.Clamp01((edge - 15f - x) / 60f);
        if (x <= GlacisFoot)
        {
            // The slope eases linearly from the brow's to whatever brings it down to the foot's height.
            float run = GlacisFoot - edge, u = x - edge;
            float footSlope = 2f * (top - FootHeight) / run - BrowSlope;
            float h = top - BrowSlope * u + (BrowSlope - footSlope) * u * u / (2f * run);
            // Faint roughness, none at the brow where the sight lines graze the ground.
            return h + 0.2f * Noise(x * 0.09f, z * 0.07f) * Mathx.Clamp01((u - 6f) / 20f);
        }
        if (x <= BeachStart)
        {
            // Low dunes easing into the beach; gentle enough that their backs stay in view from above.
            float t = (x - GlacisFoot) / (BeachStart - GlacisFoot);
            float dunes = 0.5f * Noise(x * 0.08f + 7f, z * 0.05f) * MathF.Sin(MathF.PI * t);
            return Mathx.LerpUnclamped(FootHeight, BeachTop, Mathx.SmoothStep(0f, 1f, t)) + dunes;
        }
        if (x <= BeachEnd)
        {
            float t = (x - BeachStart) / (BeachEnd - BeachStart);
            return Mathx.LerpUnclamped(BeachTop, -0.4f, t) + 0.15f * Noise(x * 0.2f, z * 0.2f);
        }
        float d = x - BeachEnd;
        return -0.4f - 9f * Mathx.Clamp01(d / 140f) - 0.01f * d;
    }

    /// <summary>Surface normal of the height field.</summary>
    public static Vector3 Normal(float x, float z)
    {
        const float e = 0.5f;
        float hx = Height(x + e, z) - Height(x - e, z);
        float hz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-hx, 2f * e, -hz));
    }

    /// <summary>Ground colour: grass on top, turning to dry scrub and sand down the glacis, sand below, wet sand at the water.</summary>
    public static Color ColorAt(float x, float z)
    {
        float h = Height(x, z);
        float slope = 1f - Normal(x, z).Y;
        float n = 0.5f + 0.5f * Noise(x * 0.13f, z * 0.13f);
        Color grass = Color.Lerp(Color.Rgb(96, 122, 58), Color.Rgb(128, 140, 72), n);
        Color rock = Color.Lerp(Color.Rgb(112, 100, 88), Color.Rgb(140, 128, 112), n);
        Color dune = Color.Lerp(Color.Rgb(200, 180, 130), Color.Rgb(180, 166, 116), n);
        Color sand = Color.Lerp(Color.Rgb(226, 208, 160), Color.Rgb(214, 196, 150), n);
        Color wet = Color.Rgb(170, 150, 112);
        Color seabed = Color.Rgb(120, 128, 110);
        Color c;
        Color scrub = Color.Lerp(Color.Rgb(150, 146, 92), Color.Rgb(172, 160, 108), n);
        if (x <= PlateauEdge(z)) c = grass;
        else if (x <= GlacisFoot)
        {
            // Grass thinning out down the slope, in patches, over bare earth and scrub.
            float up = (h - FootHeight) / (PlateauHeight(z) - FootHeight) + 0.25f * Noise(x * 0.05f + 3f, z * 0.05f);
            c = Color.Lerp(Color.Lerp(dune, scrub, Mathx.Clamp01(up * 3f)), grass, Mathx.SmoothStep(0f, 1f, (up - 0.35f) / 0.45f));
            float earth = Mathx.Clamp01((Noise(x * 0.11f + 9f, z * 0.11f) - 0.45f) * 3f);
            c = Color.Lerp(c, rock, earth * 0.6f);
        }
        else if (x < BeachStart) c = Color.Lerp(dune, Color.Rgb(150, 150, 90), Mathx.Clamp01((Noise(x * 0.08f, z * 0.08f) - 0.35f) * 2f));
        else if (h > 0.3f) c = sand;
        else if (h > -1f) c = wet;
        else c = seabed;
        if (slope > 0.35f && h > 3f) c = Color.Lerp(c, rock, Mathx.Clamp01((slope - 0.35f) * 3f));
        return c;
    }

    /// <summary>Smooth value noise in -1..1.</summary>
    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = Lattice(xi, yi), b = Lattice(xi + 1, yi), c = Lattice(xi, yi + 1), d = Lattice(xi + 1, yi + 1);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, u), Mathx.LerpUnclamped(c, d, u), v);
    }

    static float Lattice(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffff) / 32767.5f - 1f;
        }
    }
}
