namespace Vornhal.Engine;

/// <summary>How a surface is drawn: texture times vertex colour times <see cref="Color"/>, lit by the sun or not.</summary>
public sealed class Material
{
    public Material(string name, Color color) { Name = name; Color = color; }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    /// <summary>Unlit surfaces ignore lights and fog keeps working (flashes, sky props, UI-like quads).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended with what is behind it, drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>
    /// Lit at its vertices and blended across each triangle instead of per pixel: for wide, smooth and
    /// finely meshed surfaces (the ground), whose pixels then cost almost nothing to shade.
    /// </summary>
    public bool LitPerVertex { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        MainTexture = MainTexture, Unlit = Unlit, Transparent = Transparent, DoubleSided = DoubleSided, Emission = Emission, LitPerVertex = LitPerVertex,
    };

    public override string ToString() => Name;
}
