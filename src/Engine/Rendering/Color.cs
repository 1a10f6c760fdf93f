/*
 * Keeps colours as floats for arithmetic and as bytes for compact storage. Channels are not
 * clamped on construction or by the operators, so a scaled colour may pass 1 until To32 clamps it
 * and rounds to the nearest step. Going from Color32 to Color and back returns the same bytes.
 */
using System.Numerics;

namespace Vornhal.Engine;

/// <summary>A colour with float channels in 0..1 (alpha 1 is opaque).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels, as designers write them.</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#3a7bd5" or "3a7bd5cc".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        // Reads two hex digits at i, so "3a" gives 58; too short a text or a non-hex digit throws.
        int v(int i) => Convert.ToInt32(h.Substring(i, 2), 16);
        // Alpha needs a full eighth digit; with seven, the last is ignored and the colour is
        // opaque.
        return Rgb(v(0), v(2), v(4), h.Length >= 8 ? v(6) : 255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t from extrapolating past either end colour.
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness only: alpha stays, unlike in the colour product above.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Packed as 8-bit channels.</summary>
    public Color32 To32() => new((byte)(Mathx.Clamp01(R) * 255f + 0.5f), (byte)(Mathx.Clamp01(G) * 255f + 0.5f), (byte)(Mathx.Clamp01(B) * 255f + 0.5f), (byte)(Mathx.Clamp01(A) * 255f + 0.5f));
}

/// <summary>A colour with 8-bit channels, as meshes and textures store them.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    /// <summary>
    /// Dividing by 255 rather than 256 makes a full byte exactly 1.
    /// </summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
