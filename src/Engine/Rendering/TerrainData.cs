using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A heightfield in the terrain's own frame: x from 0 to <see cref="Size"/>.X, z from 0 to
/// <see cref="Size"/>.Y, heights along +Y. Samples sit on a grid of
/// (<see cref="ResolutionX"/> + 1) × (<see cref="ResolutionZ"/> + 1) points, row by row along z.
/// Each cell is two triangles split along the diagonal from its (x, z) corner to its (x + 1, z + 1)
/// corner; <see cref="SampleHeight"/>, the drawn mesh and <see cref="BuildCollision"/> all use that split.
/// </summary>
public sealed class TerrainData
{
    public TerrainData(int resolutionX, int resolutionZ, Vector2 size)
    {
        if (resolutionX < 1 || resolutionZ < 1) throw new ArgumentOutOfRangeException(nameof(resolutionX), "A terrain needs at least one cell each way.");
        if (!(size.X > 0f) || !(size.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "A terrain needs a positive size.");
        ResolutionX = resolutionX;
        ResolutionZ = resolutionZ;
        Size = size;
        Heights = new float[(resolutionX + 1) * (resolutionZ + 1)];
    }

    /// <summary>Samples a height function of local (x, z) in metres at every grid point.</summary>
    public static TerrainData FromFunction(int resolutionX, int resolutionZ, Vector2 size, Func<float, float, float> height)
    {
        var d = new TerrainData(resolutionX, resolutionZ, size);
        for (int z = 0; z <= resolutionZ; z++)
            for (int x = 0; x <= resolutionX; x++)
                d.Heights[z * (resolutionX + 1) + x] = height(x * d.CellX, z * d.CellZ);
        d.MarkChanged();
        return d;
    }

    /// <summary>Cells along x.</summary>
    public int ResolutionX { get; }
    /// <summary>Cells along z.</summary>
    public int ResolutionZ { get; }
    /// <summary>Extent in metres: X along x, Y along z.</summary>
    public Vector2 Size { get; }
    public float CellX => Size.X / ResolutionX;
    public float CellZ => Size.Y / ResolutionZ;
    public int SamplesX => ResolutionX + 1;
    public int SamplesZ => ResolutionZ + 1;

    /// <summary>Heights by sample, index z × <see cref="SamplesX"/> + x. Call <see cref="MarkChanged"/> after writing.</summary>
    public float[] Heights { get; }
    /// <summary>Vertex colours by sample (white when null); <see cref="Paint"/> fills them.</summary>
    public Color32[]? Colors { get; set; }

    /// <summary>Grows on every <see cref="MarkChanged"/>; meshes built from the data are rebuilt after it moves.</summary>
    public int Version { get; private set; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    // The chunk tree and chunk meshes drawn from this data, shared by every terrain that shows it:
    // a scene reload then reuses them (and their uploads) instead of building them again.
    TerrainLod? sharedLod;
    Mesh?[] sharedMeshes = Array.Empty<Mesh?>();
    float sharedTiling = float.NaN;

    /// <summary>The chunk tree for chunks of <paramref name="chunkCells"/> cells, rebuilt after the data changes.</summary>
    internal TerrainLod LodFor(int chunkCells)
    {
        if (sharedLod == null || sharedLod.ChunkCells != chunkCells || sharedLod.DataVersion != Version)
        {
            sharedLod = new TerrainLod(this, chunkCells);
            sharedMeshes = new Mesh?[sharedLod.NodeCount];
        }
        return sharedLod;
    }

    /// <summary>The mesh of one chunk of <paramref name="lod"/>, built once per data version and tiling.</summary>
    internal Mesh ChunkMesh(TerrainLod lod, TerrainChunk chunk, float tiling)
    {
        if (lod != sharedLod) return lod.BuildMesh(chunk, tiling);
        if (tiling != sharedTiling)
        {
            Array.Clear(sharedMeshes);
            sharedTiling = tiling;
        }
        return sharedMeshes[lod.IndexOf(chunk)] ??= lod.BuildMesh(chunk, tiling);
    }

    public void MarkChanged()
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in Heights) { if (h < lo) lo = h; if (h > hi) hi = h; }
        MinHeight = lo; MaxHeight = hi;
        Version++;
    }

    /// <summary>Height of a grid sample; indices outside the grid are clamped to its edge.</summary>
    public float GetHeight(int x, int z) => Heights[Math.Clamp(z, 0, ResolutionZ) * SamplesX + Math.Clamp(x, 0, ResolutionX)];

    public void SetHeight(int x, int z, float height) => Heights[z * SamplesX + x] = height;

    /// <summary>Height of the surface at local (x, z) metres, on the same triangles that are drawn; clamped to the edge outside.</summary>
    public float SampleHeight(float x, float z)
    {
        float gx = Mathx.Clamp(x / CellX, 0f, ResolutionX);
        float gz = Mathx.Clamp(z / CellZ, 0f, ResolutionZ);
        int ix = Math.Min((int)gx, ResolutionX - 1);
        int iz = Math.Min((int)gz, ResolutionZ - 1);
        float fx = gx - ix, fz = gz - iz;
        float h00 = GetHeight(ix, iz), h10 = GetHeight(ix + 1, iz), h01 = GetHeight(ix, iz + 1), h11 = GetHeight(ix + 1, iz + 1);
        return fx >= fz
            ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
            : h00 + fz * (h01 - h00) + fx * (h11 - h01);
    }

    /// <summary>Smooth surface normal at a grid sample (central differences).</summary>
    public Vector3 GridNormal(int x, int z)
    {
        float dx = (GetHeight(x + 1, z) - GetHeight(x - 1, z)) / ((Math.Min(x + 1, ResolutionX) - Math.Max(x - 1, 0)) * CellX);
        float dz = (GetHeight(x, z + 1) - GetHeight(x, z - 1)) / ((Math.Min(z + 1, ResolutionZ) - Math.Max(z - 1, 0)) * CellZ);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Smooth normal at local (x, z) metres, blended from the grid normals around it.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Bilinear(x, z, out int ix, out int iz, out float fx, out float fz);
        Vector3 n = GridNormal(ix, iz) * ((1 - fx) * (1 - fz)) + GridNormal(ix + 1, iz) * (fx * (1 - fz)) +
                    GridNormal(ix, iz + 1) * ((1 - fx) * fz) + GridNormal(ix + 1, iz + 1) * (fx * fz);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>Vertex colour at local (x, z) metres, blended from the samples around it.</summary>
    public Color32 SampleColor(float x, float z)
    {
        var colors = Colors;
        if (colors == null) return Color32.White;
        Bilinear(x, z, out int ix, out int iz, out float fx, out float fz);
        Color c00 = colors[iz * SamplesX + ix].ToColor(), c10 = colors[iz * SamplesX + ix + 1].ToColor();
        Color c01 = colors[(iz + 1) * SamplesX + ix].ToColor(), c11 = colors[(iz + 1) * SamplesX + ix + 1].ToColor();
        return Color.Lerp(Color.Lerp(c00, c10, fx), Color.Lerp(c01, c11, fx), fz).To32();
    }

    void Bilinear(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Mathx.Clamp(x / CellX, 0f, ResolutionX);
        float gz = Mathx.Clamp(z / CellZ, 0f, ResolutionZ);
        ix = Math.Min((int)gx, ResolutionX - 1);
        iz = Math.Min((int)gz, ResolutionZ - 1);
        fx = gx - ix;
        fz = gz - iz;
    }

    /// <summary>Fills <see cref="Colors"/> from the paint's height bands and slope colour.</summary>
    public void Paint(TerrainPaint paint)
    {
        var colors = new Color32[Heights.Length];
        for (int z = 0; z <= ResolutionZ; z++)
            for (int x = 0; x <= ResolutionX; x++)
            {
                float slope = MathF.Acos(Mathx.Clamp(GridNormal(x, z).Y, -1f, 1f)) * Mathx.Rad2Deg;
                colors[z * SamplesX + x] = paint.Evaluate(GetHeight(x, z), slope).To32();
            }
        Colors = colors;
        Version++;
    }

    /// <summary>
    /// The surface for a static mesh collider, in the terrain's own frame: every <paramref name="step"/>-th
    /// sample each way (the far edge always included), two triangles per cell, clockwise seen from above.
    /// An area (local x and z in metres) keeps only the cells that cover it, for a scene that needs
    /// solid ground in one part of a large terrain.
    /// </summary>
    public TerrainCollision BuildCollision(int step = 1, Vector2? areaMin = null, Vector2? areaMax = null)
    {
        if (step < 1) throw new ArgumentOutOfRangeException(nameof(step));
        int x0 = areaMin is Vector2 a ? Math.Clamp((int)MathF.Floor(a.X / CellX), 0, ResolutionX) : 0;
        int z0 = areaMin is Vector2 b ? Math.Clamp((int)MathF.Floor(b.Y / CellZ), 0, ResolutionZ) : 0;
        int x1 = areaMax is Vector2 c ? Math.Clamp((int)MathF.Ceiling(c.X / CellX), x0, ResolutionX) : ResolutionX;
        int z1 = areaMax is Vector2 d ? Math.Clamp((int)MathF.Ceiling(d.Y / CellZ), z0, ResolutionZ) : ResolutionZ;
        int[] xs = StepIndices(x0, x1, step), zs = StepIndices(z0, z1, step);
        var vertices = new Vector3[xs.Length * zs.Length];
        for (int j = 0; j < zs.Length; j++)
            for (int i = 0; i < xs.Length; i++)
                vertices[j * xs.Length + i] = new Vector3(xs[i] * CellX, GetHeight(xs[i], zs[j]), zs[j] * CellZ);
        var tris = new int[(xs.Length - 1) * (zs.Length - 1) * 6];
        int t = 0;
        for (int j = 0; j + 1 < zs.Length; j++)
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                int p00 = j * xs.Length + i, p10 = p00 + 1, p01 = p00 + xs.Length, p11 = p01 + 1;
                tris[t++] = p00; tris[t++] = p01; tris[t++] = p11;
                tris[t++] = p00; tris[t++] = p11; tris[t++] = p10;
            }
        return new TerrainCollision(vertices, tris);
    }

    static int[] StepIndices(int from, int to, int step)
    {
        int n = (to - from + step - 1) / step + 1;
        var result = new int[n];
        for (int i = 0; i < n; i++) result[i] = Math.Min(from + i * step, to);
        return result;
    }
}
