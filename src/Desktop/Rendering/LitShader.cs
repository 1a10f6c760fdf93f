using System.Numerics;
using Raylib_cs;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// The lighting shader (sun, ambient, up to eight point lights, fog, unlit and emission) in
/// variants, and the raylib material that carries the chosen one into DrawMesh. Each draw picks the
/// smallest variant that gives its picture: no light loop where no point light reaches it, no
/// normal turning for one-sided surfaces, no texture fetch for plain white, no lighting for unlit
/// surfaces. A variant is compiled the first time it is used; one that the driver refuses falls back
/// to raylib's default shader, unlit.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    [Flags]
    public enum Variant { None = 0, Lit = 1, Points = 2, TwoSided = 4, Textured = 8, PerVertex = 16 }

    sealed class Program
    {
        public Shader Shader;
        public bool IsFallback;
        public int SunDir, SunColor, Ambient, EyePos, Fog, PointCount, PointPos, PointColor, Emission;
        public int FrameStamp = -1;
        public Vector4 LastFog = new(-1f);
        public Vector3 LastEmission = new(-1f);
    }

    readonly ILogSink log;
    readonly Program?[] programs = new Program?[32];
    readonly Vector4[] pointPosValues = new Vector4[ShaderSource.MaxPointLights];
    readonly Vector3[] pointColorValues = new Vector3[ShaderSource.MaxPointLights];
    Raylib_cs.Material material;
    Program current;
    int frame;
    int pointCountValue;
    Vector3 sunDirValue, sunColorValue, ambientValue, eyeValue;
    Vector4 fogValue;
    Vector3 emissionValue;
    bool warned;

    public LitShader(ILogSink log)
    {
        this.log = log;
        material = Raylib.LoadMaterialDefault();
        // The fully lit variant first: it tells whether the driver takes the shader at all.
        current = Get(Variant.Lit | Variant.Points | Variant.TwoSided | Variant.Textured);
        material.Shader = current.Shader;
    }

    public Raylib_cs.Material Material => material;
    // The variant the next DrawMesh uses.
    Variant currentVariant = Variant.Lit | Variant.Points | Variant.TwoSided | Variant.Textured;

    /// <summary>The variant a surface needs: unlit surfaces need neither normals nor lights.</summary>
    public static Variant For(bool unlit, bool doubleSided, bool textured, bool pointLit, bool perVertex = false) =>
        (textured ? Variant.Textured : 0)
        | (unlit ? 0 : Variant.Lit | (pointLit ? Variant.Points : 0) | (doubleSided ? Variant.TwoSided : 0) | (perVertex ? Variant.PerVertex : 0));

    Program Get(Variant v)
    {
        var p = programs[(int)v];
        if (p != null) return p;
        var defines = new List<string>();
        if ((v & Variant.Lit) != 0) defines.Add("LIT");
        if ((v & Variant.Points) != 0) defines.Add("POINTS");
        if ((v & Variant.TwoSided) != 0) defines.Add("TWO_SIDED");
        if ((v & Variant.Textured) != 0) defines.Add("TEXTURED");
        if ((v & Variant.PerVertex) != 0) defines.Add("PER_VERTEX");
        var d = defines.ToArray();
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.WithDefines(ShaderSource.LitVertex, d), ShaderSource.WithDefines(ShaderSource.LitFragment, d));
        p = new Program { IsFallback = !Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault() };
        if (p.IsFallback)
        {
            if (!warned) log.Warn("The lighting shader did not compile; drawing unlit with raylib's default shader.");
            warned = true;
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        p.Shader = shader;
        int Location(string name) => p.IsFallback ? -1 : Raylib.GetShaderLocation(shader, name);
        p.SunDir = Location("sunDir");
        p.SunColor = Location("sunColor");
        p.Ambient = Location("ambient");
        p.EyePos = Location("eyePos");
        p.Fog = Location("fog");
        p.PointCount = Location("pointCount");
        p.PointPos = Location("pointPos");
        p.PointColor = Location("pointColor");
        p.Emission = Location("emission");
        programs[(int)v] = p;
        return p;
    }

    /// <summary>The frame's sun, ambient, eye and fog; <see cref="SetPointLights"/> comes next and sends them.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunRgb, Vector3 ambientRgb, Vector3 eye, Vector4 fog)
    {
        frame++;
        sunDirValue = sunDirection;
        sunColorValue = sunRgb;
        ambientValue = ambientRgb;
        eyeValue = eye;
        fogValue = fog;
        // Sent when the frame's point lights are set (always next) or a variant is next chosen.
    }

    public void SetFog(Vector4 fog)
    {
        fogValue = fog;
        SyncFog(current);
    }

    /// <summary>Point lights as position and 1/range, colour × intensity.</summary>
    public void SetPointLights(int count, ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector3> colors)
    {
        count = Math.Min(count, ShaderSource.MaxPointLights);
        positions[..count].CopyTo(pointPosValues);
        colors[..count].CopyTo(pointColorValues);
        pointCountValue = count;
        // Sent again to each variant that uses them, when it is next chosen.
        frame++;
        Sync(current);
    }

    /// <summary>Chooses the variant for the next draws and its emission; values are sent only when they change.</summary>
    public void SetSurface(Variant variant, Vector3 emissionRgb)
    {
        if (variant != currentVariant)
        {
            currentVariant = variant;
            current = Get(variant);
            material.Shader = current.Shader;
        }
        emissionValue = emissionRgb;
        Sync(current);
    }

    /// <summary>As <see cref="SetSurface(Variant, Vector3)"/> for a textured surface that no point light reaches.</summary>
    public void SetSurface(bool unlit, bool doubleSided, Vector3 emissionRgb) => SetSurface(For(unlit, doubleSided, true, false), emissionRgb);

    void Sync(Program p)
    {
        if (p.IsFallback) return;
        if (p.FrameStamp != frame)
        {
            p.FrameStamp = frame;
            Set(p, p.SunDir, sunDirValue);
            Set(p, p.SunColor, sunColorValue);
            Set(p, p.Ambient, ambientValue);
            Set(p, p.EyePos, eyeValue);
            if (p.PointCount >= 0)
            {
                Uniform.Set(p.Shader, p.PointCount, pointCountValue, ShaderUniformDataType.Int);
                if (pointCountValue > 0)
                {
                    Uniform.SetArray<Vector4>(p.Shader, p.PointPos, pointPosValues.AsSpan(0, pointCountValue), ShaderUniformDataType.Vec4);
                    Uniform.SetArray<Vector3>(p.Shader, p.PointColor, pointColorValues.AsSpan(0, pointCountValue), ShaderUniformDataType.Vec3);
                }
            }
        }
        SyncFog(p);
        if (p.LastEmission != emissionValue)
        {
            p.LastEmission = emissionValue;
            Set(p, p.Emission, emissionValue);
        }
    }

    void SyncFog(Program p)
    {
        if (p.IsFallback || p.LastFog == fogValue) return;
        p.LastFog = fogValue;
        if (p.Fog >= 0) Uniform.Set(p.Shader, p.Fog, fogValue, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets the texture and colour the next DrawMesh uses.</summary>
    public void SetAlbedo(Texture2D texture, Raylib_cs.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }

    static void Set(Program p, int loc, Vector3 v)
    {
        if (loc >= 0) Uniform.Set(p.Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The albedo slot points into the texture cache, which unloads its own textures; the
        // material's shader is one of the variants, unloaded here.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        foreach (var p in programs)
            if (p != null && !p.IsFallback) Raylib.UnloadShader(p.Shader);
    }
}
