using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The level-of-detail tree of a <see cref="TerrainData"/>: a quadtree whose nodes all hold
/// <see cref="ChunkCells"/> × <see cref="ChunkCells"/> cells, so a node one level deeper covers a
/// quarter of the ground at twice the detail. Near the eye deep nodes are chosen, far away shallow
/// ones. Each node's mesh carries a skirt down its four edges, which hides the cracks where
/// neighbours of different depth meet.
/// </summary>
public sealed class TerrainLod
{
    /// <summary>Deepest tree the helper builds (21,845 nodes).</summary>
    public const int DepthLimit = 6;

    readonly float[] minHeight;
    readonly float[] maxHeight;

    public TerrainLod(TerrainData data, int chunkCells)
    {
        if (chunkCells < 1) throw new ArgumentOutOfRangeException(nameof(chunkCells));
        Data = data;
        ChunkCells = chunkCells;
        int res = Math.Max(data.ResolutionX, data.ResolutionZ);
        int depth = 0;
        while (depth < DepthLimit && chunkCells << depth < res) depth++;
        MaxDepth = depth;
        NodeCount = Offset(MaxDepth + 1);
        minHeight = new float[NodeCount];
        maxHeight = new float[NodeCount];
        DataVersion = data.Version;
        ComputeBounds();
    }

    public TerrainData Data { get; }
    public int ChunkCells { get; }
    /// <summary>Depth of the finest nodes (0: the whole terrain is one node).</summary>
    public int MaxDepth { get; }
    /// <summary>Nodes at every depth together.</summary>
    public int NodeCount { get; }
    /// <summary><see cref="TerrainData.Version"/> the node bounds were taken at.</summary>
    public int DataVersion { get; }

    static int Offset(int depth) => ((1 << (2 * depth)) - 1) / 3;

    /// <summary>Position of a node in a flat array of all nodes, shallow levels first.</summary>
    public int IndexOf(TerrainChunk c) => Offset(c.Depth) + c.Z * (1 << c.Depth) + c.X;

    /// <summary>The node at a flat index (inverse of <see cref="IndexOf"/>).</summary>
    public TerrainChunk ChunkAt(int index)
    {
        int d = 0;
        while (Offset(d + 1) <= index) d++;
        int local = index - Offset(d);
        int n = 1 << d;
        return new TerrainChunk(d, local % n, local / n);
    }

    public Vector2 NodeSize(int depth) => Data.Size / (1 << depth);

    /// <summary>The box a node's surface (not its skirt) lies in, in the terrain's frame.</summary>
    public Bounds LocalBounds(TerrainChunk c)
    {
        Vector2 s = NodeSize(c.Depth);
        int i = IndexOf(c);
        return Bounds.FromMinMax(new Vector3(c.X * s.X, minHeight[i], c.Z * s.Y), new Vector3((c.X + 1) * s.X, maxHeight[i], (c.Z + 1) * s.Y));
    }

    void ComputeBounds()
    {
        int n = 1 << MaxDepth;
        Vector2 s = NodeSize(MaxDepth);
        int off = Offset(MaxDepth);
        for (int z = 0; z < n; z++)
        {
            int z0 = (int)MathF.Floor(z * s.Y / Data.CellZ), z1 = (int)MathF.Ceiling((z + 1) * s.Y / Data.CellZ);
            for (int x = 0; x < n; x++)
            {
                int x0 = (int)MathF.Floor(x * s.X / Data.CellX), x1 = (int)MathF.Ceiling((x + 1) * s.X / Data.CellX);
                float lo = float.MaxValue, hi = float.MinValue;
                for (int j = z0; j <= z1; j++)
                    for (int i = x0; i <= x1; i++)
                    {
                        float h = Data.GetHeight(i, j);
                        if (h < lo) lo = h;
                        if (h > hi) hi = h;
                    }
                minHeight[off + z * n + x] = lo;
                maxHeight[off + z * n + x] = hi;
            }
        }
        for (int d = MaxDepth - 1; d >= 0; d--)
        {
            int m = 1 << d, o = Offset(d), co = Offset(d + 1), cm = m * 2;
            for (int z = 0; z < m; z++)
                for (int x = 0; x < m; x++)
                {
                    int a = co + (2 * z) * cm + 2 * x, b = a + 1, c = a + cm, e = c + 1;
                    minHeight[o + z * m + x] = MathF.Min(MathF.Min(minHeight[a], minHeight[b]), MathF.Min(minHeight[c], minHeight[e]));
                    maxHeight[o + z * m + x] = MathF.Max(MathF.Max(maxHeight[a], maxHeight[b]), MathF.Max(maxHeight[c], maxHeight[e]));
                }
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the nodes to draw for an eye at <paramref name="localEye"/>
    /// (terrain frame): a node is split while the eye is nearer to its box than
    /// <paramref name="lodFactor"/> times its size; nodes wholly outside the frustum (also in the
    /// terrain frame) or beyond <paramref name="maxDistance"/> are left out. The chosen nodes never overlap.
    /// </summary>
    public void Select(Vector3 localEye, in Frustum localFrustum, float lodFactor, float maxDistance, List<TerrainChunk> into) =>
        Visit(0, 0, 0, localEye, localFrustum, true, lodFactor, maxDistance, into);

    /// <summary>As <see cref="Select(Vector3, in Frustum, float, float, List{TerrainChunk})"/> for a view turning all the way round the eye: the nodes any direction would draw.</summary>
    public void SelectAround(Vector3 localEye, float lodFactor, float maxDistance, List<TerrainChunk> into) =>
        Visit(0, 0, 0, localEye, default, false, lodFactor, maxDistance, into);

    void Visit(int depth, int x, int z, Vector3 eye, in Frustum frustum, bool cull, float lodFactor, float maxDistance, List<TerrainChunk> into)
    {
        var c = new TerrainChunk(depth, x, z);
        var b = LocalBounds(c);
        if (cull && !frustum.Intersects(b)) return;
        float dist = DistanceToBox(eye, b);
        if (dist > maxDistance) return;
        Vector2 s = NodeSize(depth);
        if (depth == MaxDepth || dist > lodFactor * MathF.Max(s.X, s.Y))
        {
            into.Add(c);
            return;
        }
        Visit(depth + 1, 2 * x, 2 * z, eye, frustum, cull, lodFactor, maxDistance, into);
        Visit(depth + 1, 2 * x + 1, 2 * z, eye, frustum, cull, lodFactor, maxDistance, into);
        Visit(depth + 1, 2 * x, 2 * z + 1, eye, frustum, cull, lodFactor, maxDistance, into);
        Visit(depth + 1, 2 * x + 1, 2 * z + 1, eye, frustum, cull, lodFactor, maxDistance, into);
    }

    public static float DistanceToBox(Vector3 p, in Bounds b)
    {
        Vector3 d = Vector3.Max(Vector3.Max(b.Min - p, p - b.Max), Vector3.Zero);
        return d.Length();
    }

    /// <summary>
    /// Builds a node's mesh: a (cells + 1)² grid of vertices with normals, colours and texture
    /// coordinates (one repeat per <paramref name="tiling"/> metres), then a skirt of one row of
    /// vertices below each edge, reaching under the node's lowest point.
    /// </summary>
    public Mesh BuildMesh(TerrainChunk c, float tiling)
    {
        int n = ChunkCells, row = n + 1;
        Vector2 s = NodeSize(c.Depth);
        float ox = c.X * s.X, oz = c.Z * s.Y, dx = s.X / n, dz = s.Y / n;
        float inv = tiling > 1e-6f ? 1f / tiling : 1f;
        int gridCount = row * row;
        int count = gridCount + 4 * row;
        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var uv = new Vector2[count];
        var col = new Color32[count];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                // Edge vertices use the exact edge coordinate so neighbours meet without seams.
                float x = i == n ? ox + s.X : ox + i * dx;
                float z = j == n ? oz + s.Y : oz + j * dz;
                int k = j * row + i;
                pos[k] = new Vector3(x, Data.SampleHeight(x, z), z);
                nrm[k] = Data.SampleNormal(x, z);
                uv[k] = new Vector2(x * inv, z * inv);
                col[k] = Data.SampleColor(x, z);
            }

        int idx = IndexOf(c);
        float bottom = minHeight[idx] - 0.5f * MathF.Max(dx, dz) - 0.01f * (maxHeight[idx] - minHeight[idx]);
        var tris = new int[n * n * 6 + 4 * n * 6];
        int t = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int p00 = j * row + i, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                tris[t++] = p00; tris[t++] = p01; tris[t++] = p11;
                tris[t++] = p00; tris[t++] = p11; tris[t++] = p10;
            }

        // Each edge is walked so that (walk direction) × down points outward; then (top i, top i+1,
        // bottom i+1) is clockwise seen from outside.
        int v = gridCount;
        v = Skirt(pos, nrm, uv, col, tris, ref t, v, row, bottom, k => k);                         // south, walking +x
        v = Skirt(pos, nrm, uv, col, tris, ref t, v, row, bottom, k => n * row + (n - k));         // north, walking -x
        v = Skirt(pos, nrm, uv, col, tris, ref t, v, row, bottom, k => (n - k) * row);             // west, walking -z
        Skirt(pos, nrm, uv, col, tris, ref t, v, row, bottom, k => k * row + n);                   // east, walking +z

        var mesh = new Mesh($"terrain {c.Depth}/{c.X}/{c.Z}");
        mesh.Vertices = pos;
        mesh.Normals = nrm;
        mesh.UV = uv;
        mesh.Colors = col;
        mesh.SetTriangles(tris);
        return mesh;
    }

    static int Skirt(Vector3[] pos, Vector3[] nrm, Vector2[] uv, Color32[] col, int[] tris, ref int t, int start, int row, float bottom, Func<int, int> edge)
    {
        for (int k = 0; k < row; k++)
        {
            int top = edge(k);
            int b = start + k;
            pos[b] = new Vector3(pos[top].X, bottom, pos[top].Z);
            nrm[b] = nrm[top];
            uv[b] = uv[top];
            col[b] = col[top];
        }
        for (int k = 0; k + 1 < row; k++)
        {
            int t0 = edge(k), t1 = edge(k + 1), b0 = start + k, b1 = start + k + 1;
            tris[t++] = t0; tris[t++] = t1; tris[t++] = b1;
            tris[t++] = t0; tris[t++] = b1; tris[t++] = b0;
        }
        return start + row;
    }
}
