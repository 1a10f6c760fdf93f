using System.Numerics;
using Raylib_cs;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// The one lighting shader (sun, ambient, up to eight point lights, exponential fog, unlit and
/// emission switches) and the raylib material that carries it into DrawMesh. Falls back to
/// raylib's default shader, unlit, when the driver refuses it.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    readonly int sunDir, sunColor, ambient, eyePos, fog, pointCount, pointPos, pointColor, surface, emission;
    readonly Vector4[] pointPosValues = new Vector4[ShaderSource.MaxPointLights];
    readonly Vector3[] pointColorValues = new Vector3[ShaderSource.MaxPointLights];
    Raylib_cs.Material material;
    Vector4 lastSurface = new(-1f);
    Vector3 lastEmission = new(-1f);
    Vector4 lastFog = new(-1f);

    public LitShader(ILogSink log)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        IsFallback = !Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault();
        if (IsFallback)
        {
            log.Warn("The lighting shader did not compile; drawing unlit with raylib's default shader.");
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        Shader = shader;
        sunDir = Location("sunDir");
        sunColor = Location("sunColor");
        ambient = Location("ambient");
        eyePos = Location("eyePos");
        fog = Location("fog");
        pointCount = Location("pointCount");
        pointPos = Location("pointPos");
        pointColor = Location("pointColor");
        surface = Location("surface");
        emission = Location("emission");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Shader Shader { get; }
    public bool IsFallback { get; }
    public Raylib_cs.Material Material => material;

    int Location(string name) => IsFallback ? -1 : Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 sunDirection, Vector3 sunRgb, Vector3 ambientRgb, Vector3 eye, Vector4 fogValue)
    {
        Set(sunDir, sunDirection);
        Set(sunColor, sunRgb);
        Set(ambient, ambientRgb);
        Set(eyePos, eye);
        SetFog(fogValue);
    }

    public void SetFog(Vector4 fogValue)
    {
        if (fogValue == lastFog) return;
        lastFog = fogValue;
        if (fog >= 0) Uniform.Set(Shader, fog, fogValue, ShaderUniformDataType.Vec4);
    }

    /// <summary>Point lights as position and 1/range, colour × intensity.</summary>
    public void SetPointLights(int count, ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector3> colors)
    {
        count = Math.Min(count, ShaderSource.MaxPointLights);
        positions[..count].CopyTo(pointPosValues);
        colors[..count].CopyTo(pointColorValues);
        if (pointCount >= 0) Uniform.Set(Shader, pointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Uniform.SetArray<Vector4>(Shader, pointPos, pointPosValues.AsSpan(0, count), ShaderUniformDataType.Vec4);
        Uniform.SetArray<Vector3>(Shader, pointColor, pointColorValues.AsSpan(0, count), ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-surface switches; only sent when they change.</summary>
    public void SetSurface(bool unlit, bool doubleSided, Vector3 emissionRgb)
    {
        var s = new Vector4(unlit ? 1f : 0f, doubleSided ? 1f : 0f, 0f, 0f);
        if (s != lastSurface)
        {
            lastSurface = s;
            if (surface >= 0) Uniform.Set(Shader, surface, s, ShaderUniformDataType.Vec4);
        }
        if (emissionRgb != lastEmission)
        {
            lastEmission = emissionRgb;
            if (emission >= 0) Uniform.Set(Shader, emission, emissionRgb, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Sets the texture and colour the next DrawMesh uses.</summary>
    public void SetAlbedo(Texture2D texture, Raylib_cs.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }

    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Uniform.Set(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The albedo slot points into the texture cache, which unloads its own textures.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (IsFallback) material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
