using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>
/// Soldier skins: five camouflage patterns drawn from tiling noise. Each texture is an atlas. The
/// middle half (v from 0.25 to 0.75) holds the pattern, tiling across and within its band; the
/// top and bottom quarters are plain white, so a part's gear (boots, face, webbing) samples white
/// at <see cref="PlainUv"/> and shows its vertex colour, and a whole soldier part draws with one
/// material. Every pattern stays well darker than the sand, so soldiers read on the beach.
/// </summary>
public static class Camouflage
{
    /// <summary>Texture size in pixels (square).</summary>
    public const int Size = 128;

    /// <summary>Where gear samples the texture: on the seam of the two white quarters, white at any mip level but the last two.</summary>
    public static readonly System.Numerics.Vector2 PlainUv = new(0.5f, 0f);

    /// <summary>The pattern's band in v (exclusive of a small margin against the white quarters).</summary>
    public const float BandLow = 0.25f, BandHigh = 0.75f;

    /// <summary>The patterns by number, as <see cref="Make"/> takes them.</summary>
    public static readonly string[] PatternNames = { "woodland", "desert", "tiger", "splinter", "flecktarn" };

    const int BandTop = Size / 4, BandRows = Size / 2;

    /// <summary>Pattern <paramref name="pattern"/> (0 to 4) as a new texture.</summary>
    public static Texture2D Make(int pattern)
    {
        var t = new Texture2D(Size, Size, "camo-" + PatternNames[pattern]);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int by = y - BandTop;
                var c = by < 0 || by >= BandRows ? Color32.White : Pixel(pattern, x, by);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Color32 Pixel(int pattern, int x, int y)
    {
        float u = x / (float)Size, v = y / (float)BandRows;
        switch (pattern)
        {
            case 0:
            {
                // Woodland: broad, horizontally drawn-out blotches in four colours.
                var c = Rgb(92, 98, 60);
                if (Fbm(u, v, 6, 3, 11) > 0.56f) c = Rgb(98, 72, 44);
                if (Fbm(u, v, 6, 3, 23) > 0.6f) c = Rgb(46, 60, 36);
                if (Fbm(u, v, 8, 4, 37) > 0.68f) c = Rgb(26, 26, 22);
                return c;
            }
            case 1:
            {
                // Desert: darker khaki than the beach, brown clouds and small dark chips.
                var c = Rgb(114, 98, 66);
                if (Fbm(u, v, 5, 2, 5) > 0.54f) c = Rgb(86, 68, 44);
                if (Fbm(u, v, 16, 8, 9) > 0.72f) c = Rgb(46, 38, 28);
                return c;
            }
            case 2:
            {
                // Tiger stripe: long, thin horizontal stripes over olive brown.
                var c = Rgb(104, 98, 62);
                float s = Fbm(u, v, 3, 8, 41);
                if (s > 0.58f) c = Rgb(30, 34, 24);
                else if (s < 0.36f) c = Rgb(82, 64, 40);
                return c;
            }
            case 3:
            {
                // Splinter: hard-edged grey-green shards with rain dashes.
                var c = Rgb(104, 110, 92);
                if (Shard(u, v, 7, 4, 3) > 0.58f) c = Rgb(56, 72, 50);
                if (Shard(u, v, 6, 3, 17) > 0.66f) c = Rgb(92, 70, 54);
                if ((x % 6) == 0 && Hash(x / 6, y / 5, 71) > 0.5f) c = Rgb(50, 58, 44);
                return c;
            }
            default:
            {
                // Flecktarn: dense small dots in four colours over dark olive.
                var c = Rgb(84, 88, 56);
                if (Fbm(u, v, 20, 10, 51) > 0.62f) c = Rgb(40, 54, 34);
                if (Fbm(u, v, 24, 12, 52) > 0.66f) c = Rgb(94, 70, 46);
                if (Fbm(u, v, 28, 14, 53) > 0.7f) c = Rgb(24, 24, 20);
                if (Fbm(u, v, 28, 14, 54) > 0.72f) c = Rgb(118, 124, 78);
                return c;
            }
        }
    }

    static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b);

    // Value noise on a lattice of cx by cy cells that wraps at the texture edges, three octaves.
    static float Fbm(float u, float v, int cx, int cy, int seed)
    {
        float sum = 0f, amp = 0.55f, norm = 0f;
        for (int o = 0; o < 3; o++)
        {
            sum += amp * Value(u * cx, v * cy, cx, cy, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            cx *= 2; cy *= 2;
        }
        return sum / norm;
    }

    static float Value(float x, float y, int px, int py, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(Wrap(x0, px), Wrap(y0, py), seed), b = Hash(Wrap(x0 + 1, px), Wrap(y0, py), seed);
        float c = Hash(Wrap(x0, px), Wrap(y0 + 1, py), seed), d = Hash(Wrap(x0 + 1, px), Wrap(y0 + 1, py), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    // Noise sampled on a sheared lattice without smoothing: straight-edged patches.
    static float Shard(float u, float v, int cx, int cy, int seed)
    {
        float x = u * cx, y = v * cy;
        float sx = x + 0.6f * (y - MathF.Floor(y));
        return Hash(Wrap((int)MathF.Floor(sx), cx), Wrap((int)MathF.Floor(y), cy), seed) * 0.7f
            + Value(x, y, cx, cy, seed + 5) * 0.3f;
    }

    static int Wrap(int i, int p) => ((i % p) + p) % p;

    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
