using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>
/// The hurt cues' images, white (tinted by the image colour) with a dark rim where they must read on
/// bright sand. The UI cannot rotate an image, so the arc and the arrow come in <see cref="Steps"/>
/// turned copies, angle 0 pointing up and growing clockwise.
/// </summary>
public static class DamageTextures
{
    /// <summary>Turned copies per full circle (10 degrees apart).</summary>
    public const int Steps = 36;

    /// <summary>Radius of the arc round the crosshair, in reference pixels.</summary>
    public const float ArcRadius = 124f;
    /// <summary>Side of the square an arc is drawn in, in reference pixels, centred on the arc's middle.</summary>
    public const float ArcSide = 120f;

    static Texture2D? vignette;
    static Texture2D[]? arcs, arrows;

    /// <summary>Clear in the middle, closing in from the edges and thickest in the corners.</summary>
    // Sides that are powers of two: the software rasterizer compiles its texture code anew, at the
    // first hit of a level, for a texture whose sides are not.
    public static Texture2D Vignette { get { lock (ContentLock.Gate) return vignette ??= MakeVignette(256, 128); } }

    /// <summary>A piece of the circle of <see cref="ArcRadius"/> round the crosshair, centred on angle <c>i * 360 / Steps</c>.</summary>
    public static Texture2D[] Arcs { get { lock (ContentLock.Gate) return arcs ??= Turned(i => MakeArc(128, i * 360f / Steps)); } }

    /// <summary>An arrowhead in the middle of its square, pointing at angle <c>i * 360 / Steps</c>.</summary>
    public static Texture2D[] Arrows { get { lock (ContentLock.Gate) return arrows ??= Turned(i => MakeArrow(64, i * 360f / Steps)); } }

    /// <summary>The copy nearest to <paramref name="degrees"/> (0 up, clockwise).</summary>
    public static int StepOf(float degrees)
    {
        int i = (int)MathF.Round(degrees / (360f / Steps)) % Steps;
        return i < 0 ? i + Steps : i;
    }

    static Texture2D[] Turned(Func<int, Texture2D> make)
    {
        var all = new Texture2D[Steps];
        for (int i = 0; i < Steps; i++) all[i] = make(i);
        return all;
    }

    static Texture2D MakeVignette(int w, int h)
    {
        var t = new Texture2D(w, h, "hurt-vignette") { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float nx = (x + 0.5f) / w * 2f - 1f, ny = (y + 0.5f) / h * 2f - 1f;
                float e = MathF.Sqrt(nx * nx + ny * ny);
                float a = Smooth((e - 0.5f) / 0.75f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(MathF.Pow(a, 1.15f) * 255f)));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeArc(int size, float degrees)
    {
        // In reference pixels: the arc's circle is centred on the crosshair, the square on the arc's middle.
        const float span = 24f, inner = ArcRadius - 7f, rim = 2f;
        var t = new Texture2D(size, size, "hurt-arc") { Repeat = false };
        float a = degrees * Mathx.Deg2Rad, px = ArcSide / size;
        float cx = ArcRadius * MathF.Sin(a), cy = -ArcRadius * MathF.Cos(a);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float qx = cx + ((x + 0.5f) / size - 0.5f) * ArcSide, qy = cy + ((y + 0.5f) / size - 0.5f) * ArcSide;
                float r = MathF.Sqrt(qx * qx + qy * qy);
                float off = MathF.Abs(Wrap(MathF.Atan2(qx, -qy) * Mathx.Rad2Deg - degrees));
                // Thickest in the middle, thinning towards the ends.
                float k = off / span;
                float outer = inner + 15f * (1f - 0.6f * k * k);
                float d = MathF.Max(MathF.Max(inner - r, r - outer), r * (off - span) * Mathx.Deg2Rad);
                t.SetPixel(x, y, Rimmed(d, rim, px));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeArrow(int size, float degrees)
    {
        var t = new Texture2D(size, size, "threat-arrow") { Repeat = false };
        float half = size * 0.5f, px = 1f / half;
        float a = degrees * Mathx.Deg2Rad, s = MathF.Sin(a), c = MathF.Cos(a);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                // Into the arrow's frame: u along the pointing direction, v across it.
                float u = dx * s - dy * c, v = dx * c + dy * s;
                float d = Triangle(u, v, 0.86f, -0.62f, 0.7f);
                // A notch out of the back makes a chevron, which reads as a direction, not a blob.
                d = MathF.Max(d, -Triangle(u, v, -0.12f, -0.7f, 0.4f));
                t.SetPixel(x, y, Rimmed(d, 0.12f, px));
            }
        t.Apply();
        return t;
    }

    // Signed distance (approximate) to the triangle with its tip at u = tip, its base at u = back, half as wide as halfWidth.
    static float Triangle(float u, float v, float tip, float back, float halfWidth)
    {
        float len = tip - back;
        float n = 1f / MathF.Sqrt(len * len + halfWidth * halfWidth);
        float side = (MathF.Abs(v) * len + (u - tip) * halfWidth) * n;
        return MathF.Max(back - u, side);
    }

    // White inside, a dark rim of the given width at the edge, anti-aliased over a pixel.
    static Color32 Rimmed(float d, float rim, float px)
    {
        float alpha = Mathx.Clamp01(0.5f - d / px);
        float white = Mathx.Clamp01(0.5f - (d + rim) / px);
        byte v = (byte)(white * 255f);
        return new Color32(v, v, v, (byte)(alpha * (0.55f + 0.45f * white) * 255f));
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    static float Smooth(float x)
    {
        x = Mathx.Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
