using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vornhal.Engine;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// Draws every particle system as camera-facing quads, gathered into a few dynamic meshes: one run
/// per blend (alpha, then additive) and texture. Unlit, fogged (additive glows fade to nothing
/// rather than to the fog colour), depth-tested but not written.
/// </summary>
sealed unsafe class ParticleBatch : IDisposable
{
    // A run of quads goes out in meshes of this many (a longer run is flushed in parts): small enough that making
    // one is cheap, and a fight's runs rarely need a second.
    public const int QuadsPerMesh = 4096;
    const int MaxTextures = 16;

    readonly List<Raylib_cs.Mesh> pool = new();
    static ushort[]? indices;
    readonly Vector3[] positions = new Vector3[QuadsPerMesh * 4];
    readonly Engine.Color32[] colors = new Engine.Color32[QuadsPerMesh * 4];
    readonly Vector2[] uv = new Vector2[QuadsPerMesh * 4];
    readonly Engine.Texture2D?[] keys = new Engine.Texture2D?[MaxTextures];

    public ParticleBatch()
    {
        DefaultTexture = SoftDisc(32);
    }

    /// <summary>
    /// Makes the first <paramref name="meshes"/> meshes now (each is a few hundred kilobytes to upload), so the first
    /// blast or the first second texture in a fight does not make one in its frame.
    /// </summary>
    public void Prepare(int meshes)
    {
        while (pool.Count < meshes) pool.Add(CreateDynamic());
    }

    /// <summary>A white disc fading out to its rim, for systems without a texture of their own.</summary>
    public Engine.Texture2D DefaultTexture { get; }
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }

    static Engine.Texture2D SoftDisc(int size)
    {
        var t = new Engine.Texture2D(size, size, "particle") { Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = Mathx.Clamp01(1f - d);
                t.SetPixel(x, y, new Engine.Color32(255, 255, 255, (byte)(a * a * (3f - 2f * a) * 255f)));
            }
        t.Apply();
        return t;
    }

    public void Draw(Graphics graphics, Engine.Camera camera, LitShader lit, GpuTextureCache textures, Vector4 fog, int frame)
    {
        DrawCalls = 0;
        Quads = 0;
        var systems = graphics.Particles;
        bool any = false;
        for (int i = 0; i < systems.Count && !any; i++) any = systems[i].Count > 0;
        if (!any) return;

        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        var eye = BillboardEye.Of(camera);
        lit.SetSurface(true, true, Vector3.Zero);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        int meshIndex = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            int keyCount = 0;
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.Additive != additive || ps.Count == 0 || !camera.Draws(ps.GameObject.Layer)) continue;
                var key = ps.Texture ?? DefaultTexture;
                bool seen = false;
                for (int k = 0; k < keyCount; k++) seen |= keys[k] == key;
                if (!seen && keyCount < MaxTextures) keys[keyCount++] = key;
            }
            if (keyCount == 0) continue;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            lit.SetFog(additive ? new Vector4(0f, 0f, 0f, fog.W) : fog);
            for (int k = 0; k < keyCount; k++)
            {
                var key = keys[k]!;
                lit.SetAlbedo(textures.Get(key, frame), Raylib_cs.Color.White);
                int quads = 0;
                for (int i = 0; i < systems.Count; i++)
                {
                    var ps = systems[i];
                    if (ps.Additive != additive || ps.Count == 0 || !camera.Draws(ps.GameObject.Layer)) continue;
                    var tex = ps.Texture ?? DefaultTexture;
                    // Systems beyond the texture table share the last run's texture rather than vanish.
                    if (tex != key && (k != keyCount - 1 || Array.IndexOf(keys, tex, 0, keyCount) >= 0)) continue;
                    int next = 0;
                    while (next < ps.Count)
                    {
                        quads += Billboards.Write(ps, ref next, right, up, eye, positions, colors, uv, quads);
                        if (quads == QuadsPerMesh) { Flush(meshIndex++, quads, lit); quads = 0; }
                    }
                }
                if (quads > 0) Flush(meshIndex++, quads, lit);
            }
            Raylib.EndBlendMode();
            keys.AsSpan(0, keyCount).Clear();
        }
        lit.SetFog(fog);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Quad corners to fill before <see cref="DrawBuffered"/> (four per quad).</summary>
    public Span<Vector3> Positions => positions;
    public Span<Engine.Color32> Colors => colors;
    public Span<Vector2> TexCoords => uv;

    /// <summary>Draws the first <paramref name="quads"/> buffered quads with dynamic mesh <paramref name="meshIndex"/> of the pool.</summary>
    public void DrawBuffered(int meshIndex, int quads, LitShader lit) => Flush(meshIndex, quads, lit);

    void Flush(int meshIndex, int quads, LitShader lit)
    {
        while (pool.Count <= meshIndex) pool.Add(CreateDynamic());
        var m = pool[meshIndex];
        int verts = quads * 4;
        Raylib.UpdateMeshBuffer(m, 0, new ReadOnlySpan<Vector3>(positions, 0, verts), 0);
        Raylib.UpdateMeshBuffer(m, 1, new ReadOnlySpan<Vector2>(uv, 0, verts), 0);
        Raylib.UpdateMeshBuffer(m, 3, new ReadOnlySpan<Engine.Color32>(colors, 0, verts), 0);
        m.TriangleCount = quads * 2;
        Raylib.DrawMesh(m, lit.Material, Matrix4x4.Identity);
        DrawCalls++;
        Quads += quads;
    }

    static Raylib_cs.Mesh CreateDynamic()
    {
        int verts = QuadsPerMesh * 4;
        var m = new Raylib_cs.Mesh { VertexCount = verts, TriangleCount = QuadsPerMesh * 2 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(verts * 12));
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(verts * 8));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(verts * 4));
        var normals = (Vector3*)NativeMemory.Alloc((nuint)(verts * 12));
        for (int i = 0; i < verts; i++) normals[i] = -Vector3.UnitZ;
        m.Normals = (float*)normals;
        var idx = indices ??= MakeIndices();
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(idx.Length * 2));
        fixed (ushort* src = idx) Buffer.MemoryCopy(src, m.Indices, idx.Length * 2, idx.Length * 2);
        Raylib.UploadMesh(ref m, true);
        GpuMeshCache.FreeCpu(ref m);
        return m;
    }

    static ushort[] MakeIndices()
    {
        var idx = new ushort[QuadsPerMesh * 6];
        Billboards.WriteIndices(idx, QuadsPerMesh);
        return idx;
    }

    public void Dispose()
    {
        foreach (var m in pool) Raylib.UnloadMesh(m);
        pool.Clear();
    }
}
