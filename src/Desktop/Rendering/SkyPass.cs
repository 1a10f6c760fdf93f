using System.Numerics;
using Raylib_cs;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// Draws the sky behind everything: one screen-filling quad at the far end of the depth range,
/// drawn inside the 3D view after the opaque surfaces, whose shader turns each uncovered pixel into
/// a view direction and colours it by elevation (ground, horizon, zenith), with the sun disc, stars,
/// and fog towards the horizon.
/// </summary>
sealed class SkyPass : IDisposable
{
    readonly Shader shader;
    readonly bool valid;
    readonly int viewport, camRight, camUp, camForward, zenith, horizon, ground, sunDir, sunColor, sunSize, stars, fog, groundLight, groundFog;

    public SkyPass(ILogSink log)
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!valid) log.Warn("The sky shader did not compile; the sky shows the background colour.");
        viewport = Loc("viewport"); camRight = Loc("camRight"); camUp = Loc("camUp"); camForward = Loc("camForward");
        zenith = Loc("zenith"); horizon = Loc("horizon"); ground = Loc("ground"); sunDir = Loc("sunDir");
        sunColor = Loc("sunColor"); sunSize = Loc("sunSize"); stars = Loc("stars"); fog = Loc("fog");
        groundLight = Loc("groundLight"); groundFog = Loc("groundFog");
    }

    int Loc(string name) => valid ? Raylib.GetShaderLocation(shader, name) : -1;

    /// <summary>
    /// Draws inside the 3D view; culling is left off. <paramref name="sunLight"/> and <paramref name="ambient"/> are
    /// what the lit shader is given this frame, for a <see cref="SkyMaterial.LitGround"/> sky.
    /// </summary>
    public void Draw(SkyMaterial sky, RenderSettings settings, Vector3 right, Vector3 up, Vector3 forward, float fieldOfView, float far, Vector3? toSun, Vector3 sunLight, Vector3 ambient, int width, int height)
    {
        if (!valid) return;
        float aspect = width / (float)Math.Max(height, 1);
        float t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        Set(viewport, new Vector4(0, 0, width, height));
        Set(camRight, right * (t * aspect));
        Set(camUp, up * t);
        Set(camForward, forward);
        Set(zenith, sky.Zenith.Rgb());
        Set(horizon, sky.Horizon.Rgb());
        Set(ground, sky.Ground.Rgb());
        Set(sunDir, toSun ?? Vector3.UnitY);
        Set(sunColor, toSun != null ? sky.SunColor.ToVector4() : Vector4.Zero);
        Uniform.Set(shader, sunSize, MathF.Max(sky.SunSize, 1e-4f), ShaderUniformDataType.Float);
        Uniform.Set(shader, stars, Mathx.Clamp01(sky.Stars), ShaderUniformDataType.Float);
        float fogAmount = settings.Fog ? 1f - MathF.Exp(-settings.FogDensity * MathF.Min(far, 2000f)) : 0f;
        Set(fog, new Vector4(settings.EffectiveFogColor.Rgb(), fogAmount));
        // A level surface facing up, lit as the lit shader lights it, and fogged as at the far plane.
        Vector3 lightOnGround = sky.LitGround ? ambient + sunLight * MathF.Max(toSun?.Y ?? 0f, 0f) : Vector3.Zero;
        Set(groundLight, lightOnGround);
        float farFog = settings.Fog ? 1f - MathF.Exp(-MathF.Max(settings.FogDensity, 0f) * far) : 0f;
        Uniform.Set(shader, groundFog, sky.LitGround ? farFog : -1f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    void Set(int loc, Vector3 v) => Uniform.Set(shader, loc, v, ShaderUniformDataType.Vec3);
    void Set(int loc, Vector4 v) => Uniform.Set(shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        if (valid) Raylib.UnloadShader(shader);
    }
}
