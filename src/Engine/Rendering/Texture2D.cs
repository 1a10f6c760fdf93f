namespace Vornhal.Engine;

/// <summary>An image made in code: RGBA pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    /// <summary>Nearest-pixel sampling (crisp, for pixel art and UI); linear otherwise.</summary>
    public bool PointFilter { get; set; }
    /// <summary>Repeat outside 0..1 texture coordinates (else clamp).</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Grows on every <see cref="Apply"/>; the backend uploads again when it changes.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
