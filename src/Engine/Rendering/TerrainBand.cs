namespace Vornhal.Engine;

/// <summary>A colour the terrain takes at a height; colours blend between neighbouring bands.</summary>
public readonly record struct TerrainBand(float Height, Color Color);
