namespace Vornhal.Engine;

/// <summary>The scene's sky, fog and ambient light.</summary>
public sealed class RenderSettings
{
    public SkyMaterial? Sky { get; set; }
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.7f);
    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.004f;
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.42f);

    /// <summary>The fog colour in force: the sky's own, else the scene's.</summary>
    public Color EffectiveFogColor => Sky?.Fog ?? FogColor;
    /// <summary>The ambient light in force: the sky's own, else the scene's.</summary>
    public Color EffectiveAmbient => Sky?.Ambient ?? AmbientColor;

    /// <summary>Back to a plain scene; called when a scene loads.</summary>
    public void Reset()
    {
        Sky = null; Fog = false; FogColor = new(0.6f, 0.65f, 0.7f); FogDensity = 0.004f; AmbientColor = new(0.35f, 0.38f, 0.42f);
    }
}
