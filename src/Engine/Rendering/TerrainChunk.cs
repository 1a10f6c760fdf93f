namespace Vornhal.Engine;

/// <summary>
/// One node of a terrain's level-of-detail tree: <see cref="Depth"/> 0 is the whole terrain, each
/// level deeper splits a node into four with the same number of cells, so twice the detail.
/// </summary>
public readonly record struct TerrainChunk(int Depth, int X, int Z);
