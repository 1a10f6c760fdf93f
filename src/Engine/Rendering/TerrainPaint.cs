namespace Vornhal.Engine;

/// <summary>
/// Colours a terrain by height and slope: height bands blend linearly (below the first band its
/// colour holds, above the last likewise), and slopes steeper than <see cref="SteepFrom"/> fade to
/// <see cref="Steep"/> (cliff rock), fully at <see cref="SteepTo"/>.
/// </summary>
public sealed class TerrainPaint
{
    readonly List<TerrainBand> bands = new();

    public TerrainPaint(params TerrainBand[] bands) { foreach (var b in bands) Add(b); }

    public IReadOnlyList<TerrainBand> Bands => bands;
    public Color Steep { get; set; } = new(0.45f, 0.42f, 0.38f);
    /// <summary>Slope in degrees where the steep colour starts to show.</summary>
    public float SteepFrom { get; set; } = 35f;
    /// <summary>Slope in degrees from which the ground is all steep colour.</summary>
    public float SteepTo { get; set; } = 50f;

    /// <summary>Adds a band, kept in height order.</summary>
    public TerrainPaint Add(TerrainBand band)
    {
        int i = 0;
        while (i < bands.Count && bands[i].Height <= band.Height) i++;
        bands.Insert(i, band);
        return this;
    }

    public TerrainPaint Add(float height, Color color) => Add(new TerrainBand(height, color));

    public Color Evaluate(float height, float slopeDegrees)
    {
        Color c = ByHeight(height);
        if (SteepTo > SteepFrom) c = Color.Lerp(c, Steep, Mathx.InverseLerp(SteepFrom, SteepTo, slopeDegrees));
        else if (slopeDegrees >= SteepFrom) c = Steep;
        return c;
    }

    Color ByHeight(float h)
    {
        if (bands.Count == 0) return Color.White;
        if (h <= bands[0].Height) return bands[0].Color;
        for (int i = 1; i < bands.Count; i++)
        {
            if (h <= bands[i].Height)
            {
                var a = bands[i - 1];
                var b = bands[i];
                return Color.Lerp(a.Color, b.Color, Mathx.InverseLerp(a.Height, b.Height, h));
            }
        }
        return bands[^1].Color;
    }
}
