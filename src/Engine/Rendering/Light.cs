namespace Vornhal.Engine;

public enum LightKind { Directional, Point }

/// <summary>The sun (directional, shining along the object's +Z) or a point light (flares, explosions).</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 20f;

    protected internal override void OnEnable() => World.Graphics.Lights.Add(this);
    protected internal override void OnDisable() => World.Graphics.Lights.Remove(this);
}
