using Raylib_cs;
using EngineTexture = Vornhal.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vornhal.Desktop.Ui;

/// <summary>
/// GPU copies of the engine textures that UI images show: uploaded on first use, updated when the
/// texture's version moves, and unloaded once no image has drawn one for a while (scene loads make new ones).
/// </summary>
internal sealed unsafe class UiTextures : IDisposable
{
    const int KeepFrames = 600;

    sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public bool Point;
        public long LastUsed;
    }

    readonly Dictionary<EngineTexture, Entry> map = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> stale = new();
    long frame;

    public GpuTexture Get(EngineTexture t)
    {
        if (!map.TryGetValue(t, out var e))
        {
            e = new Entry { Gpu = Upload(t), Version = t.Version, Point = !t.PointFilter };
            map[t] = e;
        }
        else if (e.Version != t.Version)
        {
            Raylib.UpdateTexture(e.Gpu, t.Pixels);
            e.Version = t.Version;
        }
        if (e.Point != t.PointFilter)
        {
            Raylib.SetTextureFilter(e.Gpu, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Point = t.PointFilter;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    static GpuTexture Upload(EngineTexture t)
    {
        fixed (Vornhal.Engine.Color32* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    /// <summary>Ends a frame: lets go of textures no image has drawn for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0 || map.Count == 0) return;
        foreach (var kv in map)
            if (frame - kv.Value.LastUsed > KeepFrames) stale.Add(kv.Key);
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(map[t].Gpu);
            map.Remove(t);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in map.Values) Raylib.UnloadTexture(e.Gpu);
        map.Clear();
    }
}
