using Raylib_cs;
using Vornhal.Engine;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, for the 3D view and the UI alike: uploaded once per
/// <see cref="Engine.Texture2D.Version"/> (and again when its filter or wrap changes), with mipmaps
/// unless point-filtered.
/// </summary>
sealed unsafe class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public bool Point, Repeat;
        public int LastUsedFrame;
    }

    readonly Dictionary<Engine.Texture2D, Entry> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Texture2D> scratch = new();

    public int Count => textures.Count;

    /// <summary>raylib's 1 × 1 white texture, for surfaces without one.</summary>
    public static Raylib_cs.Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Raylib_cs.Texture2D Get(Engine.Texture2D? texture, int frame)
    {
        if (texture == null) return White;
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new Entry { Texture = Upload(texture), Version = texture.Version, Point = texture.PointFilter, Repeat = texture.Repeat };
            textures.Add(texture, e);
        }
        else if (e.Version != texture.Version || e.Point != texture.PointFilter || e.Repeat != texture.Repeat)
        {
            Raylib.UnloadTexture(e.Texture);
            e.Texture = Upload(texture);
            e.Version = texture.Version;
            e.Point = texture.PointFilter;
            e.Repeat = texture.Repeat;
        }
        e.LastUsedFrame = frame;
        return e.Texture;
    }

    /// <summary>
    /// A copy of a texture raylib made (a font's atlas) with the whole mipmap chain, made on the CPU in the
    /// texture's own 8-bit format; the original is let go. Other formats, or a failed copy, keep the original.
    /// </summary>
    public static Raylib_cs.Texture2D WithMipmaps(Raylib_cs.Texture2D texture)
    {
        int channels = texture.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0) return texture;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height || image.Format != texture.Format) return texture;
            var chain = new byte[MipChain.TexelCount(image.Width, image.Height) * channels];
            new Span<byte>(image.Data, image.Width * image.Height * channels).CopyTo(chain);
            int levels = MipChain.Fill(chain, image.Width, image.Height, channels);
            Raylib_cs.Texture2D made;
            fixed (byte* px = chain)
            {
                var mipped = new Raylib_cs.Image { Data = px, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
                made = Raylib.LoadTextureFromImage(mipped);
            }
            if (made.Id == 0) return texture;
            Raylib.UnloadTexture(texture);
            return made;
        }
        finally { Raylib.UnloadImage(image); }
    }

    static Raylib_cs.Texture2D Upload(Engine.Texture2D t)
    {
        Raylib_cs.Texture2D tex;
        int levels = 1;
        // Point-filtered textures are drawn pixel for pixel and need no smaller levels.
        var data = t.PointFilter ? t.Pixels : MipChain.Build(t.Pixels, t.Width, t.Height, out levels);
        fixed (Color32* px = data)
        {
            var image = new Raylib_cs.Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, t.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public int Sweep(int frame, HashSet<Engine.Texture2D> keep)
    {
        scratch.Clear();
        foreach (var (t, e) in textures)
            if (e.LastUsedFrame != frame && !keep.Contains(t)) scratch.Add(t);
        foreach (var t in scratch)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    /// <summary>Lets go of the textures not drawn in the last <paramref name="maxAge"/> frames.</summary>
    public int SweepUnused(int frame, int maxAge)
    {
        scratch.Clear();
        foreach (var (t, e) in textures)
            if (frame - e.LastUsedFrame > maxAge) scratch.Add(t);
        foreach (var t in scratch)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
        textures.Clear();
    }
}
