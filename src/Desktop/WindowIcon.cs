using System.Numerics;
using Raylib_cs;

namespace Vornhal.Desktop;

/// <summary>
/// The window's icon, drawn by code at start: a rounded tile with the dusk sky, the sea and the beach,
/// and a gun sight over them (without its ticks at 16 pixels). <see cref="Draw"/> needs no window; <see cref="Apply"/> hands it to raylib.
/// </summary>
public static class WindowIcon
{
    /// <summary>The sizes handed to the window manager, which picks the one that suits it.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    const int Samples = 4;

    static readonly Vector3 SkyTop = Rgb(0x4a, 0x32, 0x66), SkyLow = Rgb(0xf2, 0x8c, 0x4c);
    static readonly Vector3 SeaFar = Rgb(0x1d, 0x4e, 0x7e), SeaNear = Rgb(0x12, 0x33, 0x57);
    static readonly Vector3 SandTop = Rgb(0xe6, 0xc8, 0x8e), SandLow = Rgb(0xad, 0x86, 0x50);
    static readonly Vector3 Sight = Rgb(0xf6, 0xf1, 0xe7), Shadow = Rgb(0x1a, 0x16, 0x1c), Dot = Rgb(0xe8, 0x3b, 0x2a);

    /// <summary>The icon at <paramref name="size"/> x <paramref name="size"/> pixels, RGBA, rows from the top, 4 x 4 samples a pixel.</summary>
    public static byte[] Draw(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 8 to 1024 pixels wide");
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Premultiplied sums, so the tile's soft edge does not darken.
                Vector3 colour = Vector3.Zero;
                float alpha = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / size, v = (y + (sy + 0.5f) / Samples) / size;
                        var (c, a) = Sample(u, v, size);
                        colour += c * a;
                        alpha += a;
                    }
                int i = (y * size + x) * 4;
                if (alpha > 0f) colour /= alpha;
                alpha /= Samples * Samples;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
                pixels[i + 3] = ToByte(alpha);
            }
        return pixels;
    }

    /// <summary>Sets the icon of the open window (call after the window is made).</summary>
    public static unsafe void Apply()
    {
        var drawn = Sizes.Select(Draw).ToArray();
        var handles = drawn.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The window layer copies the pixels, so they need to live only for this call.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    /// <summary>Colour and coverage at (u, v) in the unit square, v downwards.</summary>
    static (Vector3 Colour, float Alpha) Sample(float u, float v, int size)
    {
        // A rounded tile; small icons get a relatively smaller corner so the scene keeps its area.
        float radius = size <= 16 ? 0.12f : 0.2f;
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - radius), 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - radius), 0f);
        if (dx * dx + dy * dy > radius * radius) return (Vector3.Zero, 0f);

        Vector3 c;
        if (v < 0.56f) c = Vector3.Lerp(SkyTop, SkyLow, Smooth(v / 0.56f));
        else if (v < 0.7f) c = Vector3.Lerp(SeaFar, SeaNear, (v - 0.56f) / 0.14f);
        else c = Vector3.Lerp(SandTop, SandLow, (v - 0.7f) / 0.3f);

        // The sight: a ring, four ticks with a gap in the middle, a red dot; each with a dark rim so it
        // reads on the bright sky and on the sand alike.
        float px = u - 0.5f, py = v - 0.5f;
        float r = MathF.Sqrt(px * px + py * py);
        float line = size <= 16 ? 0.08f : size <= 32 ? 0.065f : 0.05f;
        float rim = line * 0.7f;
        float ring = MathF.Abs(r - 0.29f);
        // At 16 pixels the ticks would fill the ring; the ring and the dot alone read better.
        float tick = size <= 16 ? 1f : MathF.Min(Bar(px, py, line), Bar(py, px, line));
        float sight = MathF.Min(ring - line * 0.5f, tick);
        if (sight < rim) c = sight < 0f ? Sight : Shadow;
        if (r < line * 1.3f) c = r < line * 0.85f ? Dot : Shadow;
        return (c, 1f);
    }

    /// <summary>Distance outside a tick along <paramref name="along"/> (from 0.12 to 0.42 out from the centre, either side).</summary>
    static float Bar(float along, float across, float width)
    {
        float a = MathF.Abs(along);
        float outside = MathF.Max(MathF.Max(0.12f - a, a - 0.42f), 0f);
        float side = MathF.Max(MathF.Abs(across) - width * 0.5f, 0f);
        return outside > 0f || side > 0f ? MathF.Sqrt(outside * outside + side * side) : -1f;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
