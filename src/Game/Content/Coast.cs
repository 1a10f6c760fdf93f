using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>
/// The coast of the level scene as a height field over x, z in 0..1000 m: a plateau with the
/// player's bunker, a cliff of about 40 m, dunes, the beach from x 330 to 420 and the sea bed
/// falling away beyond it. The sea surface is at height 0.
/// </summary>
public static class Coast
{
    public const float Size = 1000f;
    public const float BeachStart = 330f;
    public const float BeachEnd = 420f;

    // The cliff edge runs a few metres in front of each bunker, so the player looks straight down
    // onto the beach; between the bunkers it wanders a little.
    static readonly (float z, float x)[] edgeKeys = { (0f, 236f), (380f, 241f), (472f, 236.6f), (540f, 233f), (600f, 223.6f), (670f, 231f), (745f, 227.6f), (860f, 236f), (1000f, 240f) };

    /// <summary>Where the cliff top ends (towards the sea) at a stretch of the coast.</summary>
    public static float CliffEdge(float z)
    {
        int i = 1;
        while (i < edgeKeys.Length - 1 && edgeKeys[i].z < z) i++;
        var (z0, x0) = edgeKeys[i - 1];
        var (z1, x1) = edgeKeys[i];
        float t = Mathx.Clamp01((z - z0) / (z1 - z0));
        float wander = 1.5f * MathF.Sin(z / 23f + 1.3f) * Mathx.Clamp01(MathF.Min(MathF.Abs(z - 472f), MathF.Min(MathF.Abs(z - 600f), MathF.Abs(z - 745f))) / 40f);
        return Mathx.SmoothStep(x0, x1, t) + wander;
    }

    /// <summary>Ground height under the bunkers: 1.7 m below each band's eye height.</summary>
    public static float PlateauHeight(float z) => 41.3f + 2f * Mathx.SmoothStep(0f, 1f, (z - 520f) / 70f);

    public static float Height(float x, float z)
    {
        float edge = CliffEdge(z);
        float plateau = PlateauHeight(z) + 1.2f * Noise(x * 0.02f, z * 0.02f) * Mathx.Clamp01((edge - 15f - x) / 60f);
        float cliffFoot = edge + 22f;
        float dune = 5.5f + 1.6f * Noise(x * 0.045f + 7f, z * 0.03f) + 0.8f * MathF.Sin(z * 0.05f + x * 0.02f);
        if (x <= edge) return plateau;
        if (x <= cliffFoot)
        {
            // Steep rock face with a small overhang-free bulge; rough so it reads as rock.
            // Steepest at the top, easing into the scree at the foot.
            float t = (x - edge) / (cliffFoot - edge);
            float s = 1f - (1f - t) * (1f - t);
            return Mathx.LerpUnclamped(plateau, dune, s) + 1.5f * Noise(x * 0.3f, z * 0.25f) * (1f - MathF.Abs(2f * t - 1f));
        }
        if (x <= BeachStart)
        {
            float t = (x - cliffFoot) / (BeachStart - cliffFoot);
            return Mathx.LerpUnclamped(dune, 2.2f, Mathx.SmoothStep(0f, 1f, t));
        }
        if (x <= BeachEnd)
        {
            float t = (x - BeachStart) / (BeachEnd - BeachStart);
            return Mathx.LerpUnclamped(2.2f, -0.4f, t) + 0.15f * Noise(x * 0.2f, z * 0.2f);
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

    /// <summary>Ground colour by height and slope: grass on top, rock on the cliff, sand below, wet sand at the water.</summary>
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
        if (h > 30f) c = grass;
        else if (h > 8f) c = rock;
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
