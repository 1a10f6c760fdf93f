namespace Vornhal.Engine;

/// <summary>A sky drawn as a vertical gradient: ground below the horizon, horizon, zenith overhead.</summary>
public sealed class SkyMaterial
{
    public SkyMaterial(string name, Color zenith, Color horizon, Color ground)
    {
        Name = name; Zenith = zenith; Horizon = horizon; Ground = ground;
    }

    public string Name { get; set; }
    public Color Zenith { get; set; }
    public Color Horizon { get; set; }
    public Color Ground { get; set; }
    /// <summary>Colour of a soft disc drawn towards the sun (alpha 0: none).</summary>
    public Color SunColor { get; set; } = Color.Clear;
    public float SunSize { get; set; } = 0.03f;
    /// <summary>Fog colour under this sky (null: the scene's fog colour), so one scene can hold a day and a night.</summary>
    public Color? Fog { get; set; }
    /// <summary>Ambient light under this sky (null: the scene's ambient colour).</summary>
    public Color? Ambient { get; set; }
    /// <summary>
    /// Below the horizon the ground colour is shaded as a level surface under the scene's sun, ambient light and
    /// fog at the far plane, as a flat sea of that colour is shaded: water that reaches the far plane then runs on
    /// into the sky's lower half without a seam, up to a level horizon.
    /// </summary>
    public bool LitGround { get; set; }
    /// <summary>Stars drawn in the upper sky, 0 to 1.</summary>
    public float Stars { get; set; }

    public override string ToString() => Name;
}
