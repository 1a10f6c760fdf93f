using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>Textures drawn in code.</summary>
public static class Textures
{
    /// <summary>The sight: black outside a circle, a thin reticle inside, a soft dark rim.</summary>
    public static Texture2D ScopeMask(int size = 512)
    {
        var t = new Texture2D(size, size, "scope") { Repeat = false };
        float c = (size - 1) * 0.5f, r = size * 0.48f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a;
                if (d > r) a = 1f;
                else a = Mathx.Clamp01((d - r * 0.82f) / (r * 0.18f)) * 0.7f; // darkening towards the rim
                bool line = (MathF.Abs(dx) < 1.2f || MathF.Abs(dy) < 1.2f) && d < r * 0.95f && d > 8f;
                bool tick = MathF.Abs(dy) < 1.2f && d < r && ((int)(MathF.Abs(dx)) % 40 < 2) && MathF.Abs(dx) > 20f;
                if (line || tick) a = 0.9f;
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft round dot for particles (white, alpha falling to the edge).</summary>
    public static Texture2D SoftDot(int size = 64)
    {
        var t = new Texture2D(size, size, "softdot") { Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Mathx.Clamp01(1f - d);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 255f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A puff of smoke: a full core that fades out smoothly to the rim, so a quad shows its whole
    /// area instead of a small dot in the middle (a soft dot's quad must be about 1.4 times as wide
    /// for the same puff, with twice the pixels to blend).
    /// </summary>
    public static Texture2D SmokePuff(int size = 64)
    {
        var t = new Texture2D(size, size, "smokepuff") { Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d2 = ((x - c) * (x - c) + (y - c) * (y - c)) / (c * c);
                float a = Mathx.Clamp01(1f - d2);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 255f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Grainy noise around white, to give flat ground a little texture.</summary>
    public static Texture2D Grain(int size = 128, int seed = 7)
    {
        var t = new Texture2D(size, size, "grain");
        var rnd = new Vornhal.Engine.Services.RandomSource(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte v = (byte)(215 + rnd.Range(0, 41));
                t.SetPixel(x, y, new Color32(v, v, v));
            }
        t.Apply();
        return t;
    }
}
