using System.Runtime.InteropServices;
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

    /// <summary>Texels in the whole chain.</summary>
    public static int TexelCount(int width, int height)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int l = 0; l < levels; l++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) total += width * height;
        return total;
    }

    /// <summary>
    /// Level 0 is <paramref name="pixels"/>; each further texel averages the 2 × 2 texels under it (the
    /// last row or column of an odd size folds into its neighbour's, so no texel is left out).
    /// </summary>
    public static Color32[] Build(Color32[] pixels, int width, int height, out int levels)
    {
        if (width < 1 || height < 1 || pixels.Length < width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not fill {width} x {height}.");
        var chain = new Color32[TexelCount(width, height)];
        Array.Copy(pixels, chain, width * height);
        levels = Fill(MemoryMarshal.AsBytes(chain.AsSpan()), width, height, 4);
        return chain;
    }

    /// <summary>
    /// As <see cref="Build(Color32[], int, int, out int)"/> in place, for texels of <paramref name="channels"/>
    /// bytes: <paramref name="chain"/> holds level 0 at its start and has room for the rest.
    /// </summary>
    public static int Fill(Span<byte> chain, int width, int height, int channels)
    {
        int levels = LevelCount(width, height);
        if (chain.Length < TexelCount(width, height) * channels) throw new ArgumentException("The chain has no room for every level.");
        int src = 0, sw = width, sh = height, dst = width * height * channels;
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
                    int n = (y1 - y0 + 1) * (x1 - x0 + 1), half = n / 2;
                    int o = dst + (y * dw + x) * channels;
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = 0;
                        for (int yy = y0; yy <= y1; yy++)
                        {
                            int row = src + yy * sw * channels + c;
                            for (int xx = x0; xx <= x1; xx++) sum += chain[row + xx * channels];
                        }
                        chain[o + c] = (byte)((sum + half) / n);
                    }
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return levels;
    }
}
