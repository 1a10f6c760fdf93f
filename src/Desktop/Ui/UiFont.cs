using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop.Ui;

/// <summary>
/// One raster of the UI's font: DejaVu Sans Bold found through fontconfig, rasterised once with
/// mipmaps and trilinear filtering so it scales down smoothly; the library's built-in font when it
/// cannot be had. Glyph metrics are copied out once so drawing needs no lookups in native memory and
/// no strings.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    const int MapSize = 0x2800;
    static string? foundFile;
    static bool searched;

    public UiFont(int rasterSize) { RasterSize = rasterSize; }

    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public int RasterSize { get; }

    Font font;
    bool own;
    int[] map = Array.Empty<int>();
    Rectangle[] source = Array.Empty<Rectangle>();
    Vector2[] offset = Array.Empty<Vector2>();
    float[] advance = Array.Empty<float>();
    int fallback;

    public bool Loaded { get; private set; }
    public Texture2D Texture => font.Texture;
    /// <summary>Height of one line box of the raster, in raster pixels.</summary>
    public int BaseSize => font.BaseSize;
    /// <summary>Extra advance after each glyph, in multiples of the drawn size (the built-in font needs it).</summary>
    public float Spacing { get; private set; }

    public void Load(Log log)
    {
        if (Loaded) return;
        Loaded = true;
        if (!searched) { foundFile = FindFile(log); searched = true; }
        string? path = foundFile;
        if (path != null)
        {
            int[] cps = Codepoints();
            var f = Raylib.LoadFontEx(path, RasterSize, cps, cps.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                font = f;
                own = true;
                font.Texture = Rendering.GpuTextureCache.WithMipmaps(font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                log.Info($"UI font: {path} at {RasterSize} px, {f.GlyphCount} glyphs");
            }
            else log.Warn($"UI font: could not load {path}");
        }
        if (!own)
        {
            font = Raylib.GetFontDefault();
            Spacing = 0.1f;
            log.Info("UI font: using the library's built-in font");
        }
        Index();
    }

    static string? FindFile(Log log)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("DejaVu Sans:bold");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } }
            if (file.Length > 0 && File.Exists(file)) return file;
            log.Warn("UI font: fontconfig found no DejaVu Sans Bold");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"UI font: fontconfig is not available ({e.Message})");
        }
        return null;
    }

    // ASCII, Latin-1 and Latin Extended-A, typographic punctuation, and a few symbols menus use as icons.
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2197, 0x2699,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2713, 0x2715,
        });
        return list.ToArray();
    }

    void Index()
    {
        int n = font.GlyphCount;
        map = new int[MapSize];
        Array.Fill(map, -1);
        source = new Rectangle[n];
        offset = new Vector2[n];
        advance = new float[n];
        float pad = font.GlyphPadding;
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value >= 0 && g.Value < MapSize && map[g.Value] < 0) map[g.Value] = i;
        }
        fallback = map['?'] >= 0 ? map['?'] : 0;
    }

    /// <summary>Glyph slot for a codepoint (the question mark for one the font lacks).</summary>
    public int Glyph(int codepoint)
    {
        if (codepoint >= 0 && codepoint < MapSize)
        {
            int g = map[codepoint];
            if (g >= 0) return g;
        }
        return fallback;
    }

    /// <summary>Advance of a glyph at <paramref name="size"/> pixels, spacing included.</summary>
    public float Advance(int glyph, float size) => advance[glyph] * size / font.BaseSize + Spacing * size;

    /// <summary>Draws one glyph with its line box's top-left corner at <paramref name="pen"/>.</summary>
    public void Draw(int glyph, Vector2 pen, float size, Raylib_cs.Color color)
    {
        float k = size / font.BaseSize;
        var src = source[glyph];
        if (src.Width <= 0 || src.Height <= 0) return;
        var dst = new Rectangle(pen.X + offset[glyph].X * k, pen.Y + offset[glyph].Y * k, src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    public void Dispose()
    {
        if (own) Raylib.UnloadFont(font);
        own = false;
        Loaded = false;
    }
}
