using System.Numerics;
using Raylib_cs;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// The software rasterizer compiles a shader for each new mix of program, blending and texture sampling
/// the first time it draws with it, for several milliseconds each. The first muzzle flash of a fight
/// (the first point light) brought three of them into one frame. This draws one empty triangle with each
/// mix the 3D view uses, a few a frame from the second frame on, once for the whole run.
/// </summary>
sealed unsafe class ShaderWarmup : IDisposable
{
    static readonly LitShader.Variant[] Variants = MakeVariants();
    Mesh empty;
    Texture2D mipped;
    bool made;

    static LitShader.Variant[] MakeVariants()
    {
        var list = new List<LitShader.Variant>();
        foreach (bool textured in new[] { false, true })
        {
            list.Add(LitShader.For(unlit: true, doubleSided: false, textured, pointLit: false));
            foreach (bool twoSided in new[] { false, true })
                foreach (bool points in new[] { false, true })
                    list.Add(LitShader.For(unlit: false, twoSided, textured, points));
            // Lit at the vertices: the ground, untextured and one-sided.
            if (!textured)
                foreach (bool points in new[] { false, true })
                    list.Add(LitShader.For(unlit: false, doubleSided: false, textured: false, points, perVertex: true));
        }
        return list.ToArray();
    }

    void Make()
    {
        made = true;
        // All three corners at one point: nothing is drawn, but the draw still selects its shader.
        empty = new Mesh { VertexCount = 3, TriangleCount = 1 };
        empty.Vertices = (float*)Raylib.MemAlloc(3 * 3 * sizeof(float));
        empty.Normals = (float*)Raylib.MemAlloc(3 * 3 * sizeof(float));
        empty.TexCoords = (float*)Raylib.MemAlloc(3 * 2 * sizeof(float));
        empty.Colors = (byte*)Raylib.MemAlloc(3 * 4);
        for (int i = 0; i < 9; i++) { empty.Vertices[i] = 0f; empty.Normals[i] = i % 3 == 1 ? 1f : 0f; }
        for (int i = 0; i < 6; i++) empty.TexCoords[i] = 0f;
        for (int i = 0; i < 12; i++) empty.Colors[i] = 255;
        Raylib.UploadMesh(ref empty, false);

        // Textured surfaces sample a mipmapped, trilinear, repeating texture, as the scene's own do.
        var texels = new Engine.Color32[4];
        Array.Fill(texels, new Engine.Color32(255, 255, 255, 255));
        var chain = MipChain.Build(texels, 2, 2, out int levels);
        fixed (Engine.Color32* px = chain)
        {
            var image = new Image { Data = px, Width = 2, Height = 2, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            mipped = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(mipped, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(mipped, TextureWrap.Repeat);
    }

    /// <summary>Every mix has been drawn once.</summary>
    public bool Done => next >= Variants.Length * 3;
    int next;

    /// <summary>
    /// Draws the empty triangle with the next <paramref name="budget"/> mixes (each variant opaque, then
    /// alpha-blended, then added); call inside the 3D view. Spread over frames, no one frame pays for all.
    /// </summary>
    public void Step(LitShader lit, int budget)
    {
        if (Done) return;
        if (!made) Make();
        if (empty.VaoId == 0) { next = Variants.Length * 3; return; }
        for (int n = 0; n < budget && !Done; n++, next++)
        {
            int blend = next / Variants.Length;
            var v = Variants[next % Variants.Length];
            if (blend == 0) Rlgl.DisableColorBlend();
            else
            {
                Raylib.BeginBlendMode(blend == 1 ? BlendMode.Alpha : BlendMode.Additive);
                Rlgl.DisableDepthMask();
            }
            lit.SetSurface(v, Vector3.Zero);
            lit.SetAlbedo((v & LitShader.Variant.Textured) != 0 ? mipped : GpuTextureCache.White, Raylib_cs.Color.White);
            Raylib.DrawMesh(empty, lit.Material, Matrix4x4.Identity);
            if (blend == 0) Rlgl.EnableColorBlend();
            else
            {
                Rlgl.EnableDepthMask();
                Raylib.EndBlendMode();
            }
        }
    }

    public void Dispose()
    {
        if (!made) return;
        if (empty.VaoId != 0) Raylib.UnloadMesh(empty);
        if (mipped.Id != 0) Raylib.UnloadTexture(mipped);
        made = false;
    }
}
