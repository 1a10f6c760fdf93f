using Vornhal.Engine;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// A texture's whole mipmap chain made on the CPU, levels one after the other as the upload reads them
/// (each half the last, rounded down, never below 1). The software rasterizer makes mipmaps by drawing,
/// and its first such draw compiles shaders for tens of milliseconds in the middle of a frame.
/// </summary>
static class MipChain
{
    /// <summary>Levels down to 1 × 1 for a <paramref name="width"/> × <paramref name="height"/> texture.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Level 0 is <paramref name="pixels"/>; each further texel averages the 2 × 2 texels under it (the
    /// last row or column of an odd size folds into its neighbour's, so no texel is left out).
    /// </summary>
    public static Color32[] Build(Color32[] pixels, int width, int height, out int levels)
    {
        if (width < 1 || height < 1 || pixels.Length < width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not fill {width} x {height}.");
        levels = LevelCount(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        var chain = new Color32[total];
        Array.Copy(pixels, chain, width * height);

        int src = 0, sw = width, sh = height, dst = width * height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // The source rows this texel covers: two, or three where an odd last row folds in.
                int y0 = Math.Min(y * 2, sh - 1), y1 = y == dh - 1 ? sh - 1 : Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = x == dw - 1 ? sw - 1 : Math.Min(x * 2 + 1, sw - 1);
                    int r = 0, g = 0, b = 0, a = 0, n = 0;
                    for (int yy = y0; yy <= y1; yy++)
                        for (int xx = x0; xx <= x1; xx++)
                        {
                            var c = chain[src + yy * sw + xx];
                            r += c.R; g += c.G; b += c.B; a += c.A; n++;
                        }
                    int half = n / 2;
                    chain[dst + y * dw + x] = new Color32((byte)((r + half) / n), (byte)((g + half) / n), (byte)((b + half) / n), (byte)((a + half) / n));
                }
            }
            src = dst;
            dst += dw * dh;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
