using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Draws a <see cref="TerrainData"/> heightfield placed at the object's transform (the data's
/// origin at the object's position). The backend draws it in level-of-detail chunks
/// (<see cref="TerrainLod"/>): fine near the eye, coarse far away.
/// </summary>
public sealed class Terrain : Component
{
    TerrainData? data;
    int chunkCells = 16;
    float tiling = 8f;

    public TerrainData? Data { get => data; set => data = value; }
    public Material? Material { get; set; }
    /// <summary>Cells along each side of every chunk (kept within 2 to 128).</summary>
    public int ChunkCells { get => chunkCells; set => chunkCells = Math.Clamp(value, 2, 128); }
    /// <summary>A chunk is split into four finer ones while the eye is nearer than this many chunk sizes.</summary>
    public float LodFactor { get; set; } = 2f;
    /// <summary>
    /// Height (in the terrain's frame) of an opaque surface that covers every part of the ground
    /// lying below it, such as a sea that reaches wherever the ground is under water: chunks wholly
    /// below it are not drawn, since nothing of them could show. Unset: every chunk is drawn.
    /// </summary>
    public float CoveredBelow { get; set; } = float.NegativeInfinity;
    /// <summary>Metres per repeat of the material's texture.</summary>
    public float TextureTiling { get => tiling; set => tiling = MathF.Max(value, 1e-3f); }

    /// <summary>The chunk tree of the current data (rebuilt after the data's version moves; shared by terrains showing the same data); null without data.</summary>
    public TerrainLod? Lod => data?.LodFor(chunkCells);

    /// <summary>The mesh of one chunk, in the terrain's frame; built on first use and after the data changes.</summary>
    public Mesh GetChunkMesh(TerrainChunk chunk)
    {
        var l = Lod ?? throw new InvalidOperationException("The terrain has no data.");
        return data!.ChunkMesh(l, chunk, tiling);
    }

    /// <summary>Height of the surface under a world point (the world's Y), or NaN without data.</summary>
    public float HeightAt(Vector3 world)
    {
        if (data == null) return float.NaN;
        var local = Transform.InverseTransformPoint(world);
        return Transform.TransformPoint(new Vector3(local.X, data.SampleHeight(local.X, local.Z), local.Z)).Y;
    }

    /// <summary>The collision surface in the terrain's own frame (see <see cref="TerrainData.BuildCollision"/>).</summary>
    public TerrainCollision BuildCollision(int step = 1, Vector2? areaMin = null, Vector2? areaMax = null) =>
        (data ?? throw new InvalidOperationException("The terrain has no data.")).BuildCollision(step, areaMin, areaMax);

    protected internal override void OnEnable() => World.Graphics.Terrains.Add(this);
    protected internal override void OnDisable() => World.Graphics.Terrains.Remove(this);
}
