using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The walkable-surface map: a grid of square cells over an x, z rectangle, each walkable or not, with the ground
/// height from the height function it was built from. Cells that touch each other along an edge form regions;
/// a path can only join points of one region. Queries reuse the map's own buffers and route cache, so a map serves
/// one thread and one world: <see cref="WithOwnSearch"/> gives another world the same grid with search state of its own.
/// </summary>
public sealed partial class NavMap
{
    /// <summary>Larger grids are refused: they would take gigabytes of search buffers.</summary>
    const int MaxCells = 16 * 1024 * 1024;

    readonly Func<float, float, float> height;
    readonly int nx, nz;
    readonly float cell, minX, minZ;
    readonly bool[] walkable;
    // Region number of every walkable cell (4-connected), -1 elsewhere.
    readonly int[] region;

    NavMap(NavMapSettings settings, Func<float, float, float> height, int nx, int nz)
    {
        Settings = settings;
        this.height = height;
        this.nx = nx;
        this.nz = nz;
        cell = settings.CellSize;
        minX = settings.AreaMin.X;
        minZ = settings.AreaMin.Y;
        int n = nx * nz;
        walkable = new bool[n];
        region = new int[n];
        cost = new float[n];
        parent = new int[n];
        mark = new int[n];
    }

    // The same grid, fresh search state: the grid is never written after the build, so sharing it is safe.
    NavMap(NavMap grid)
    {
        Settings = grid.Settings;
        height = grid.height;
        nx = grid.nx;
        nz = grid.nz;
        cell = grid.cell;
        minX = grid.minX;
        minZ = grid.minZ;
        walkable = grid.walkable;
        region = grid.region;
        WalkableCellCount = grid.WalkableCellCount;
        RegionCount = grid.RegionCount;
        int n = nx * nz;
        cost = new float[n];
        parent = new int[n];
        mark = new int[n];
        // A world's own map is made with its scene: the shared fields come with it, so no frame pays for them.
        for (int k = 0; k < fields.Length; k++) fields[k] = new NavField(n);
    }

    /// <summary>
    /// A map over this one's walkable grid with its own search buffers and route cache, as if just built: what one
    /// world's searches leave behind (cached routes, the recent targets) then never changes another world's paths.
    /// </summary>
    public NavMap WithOwnSearch() => new(this);

    /// <summary>A copy of the settings the map was built with.</summary>
    public NavMapSettings Settings { get; }

    /// <summary>Cells along x and along z; the grid starts at <see cref="NavMapSettings.AreaMin"/> and may reach a little past its far corner.</summary>
    public int CellsX => nx;
    /// <summary>Cells along z.</summary>
    public int CellsZ => nz;

    /// <summary>Cells an agent may stand on.</summary>
    public int WalkableCellCount { get; private set; }

    /// <summary>Separate walkable regions: no path leads from one to another.</summary>
    public int RegionCount { get; private set; }

    /// <summary>
    /// Builds the map: a cell is walkable when no part of its ground is steeper than the slope limit or below the
    /// water line, and no obstacle (grown by the padding in x and z) overlaps it. An obstacle counts where its box
    /// reaches from the cell's lowest ground up to the head room above its highest.
    /// </summary>
    public static NavMap Build(NavMapSettings settings, Func<float, float, float> height, IReadOnlyList<Bounds>? obstacles = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(height);
        float cs = settings.CellSize;
        if (!(cs > 0f) || float.IsInfinity(cs)) throw new ArgumentException("The cell size must be a positive number.", nameof(settings));
        float sx = settings.AreaMax.X - settings.AreaMin.X, sz = settings.AreaMax.Y - settings.AreaMin.Y;
        if (!(sx > 0f) || !(sz > 0f) || float.IsInfinity(sx) || float.IsInfinity(sz))
            throw new ArgumentException("The area must have a positive size in x and z.", nameof(settings));
        double cells = Math.Ceiling(sx / cs - 1e-4) * Math.Ceiling(sz / cs - 1e-4);
        if (cells > MaxCells) throw new ArgumentException($"The map would have {cells} cells; at most {MaxCells} are allowed.", nameof(settings));
        int nx = Math.Max(1, (int)Math.Ceiling(sx / cs - 1e-4));
        int nz = Math.Max(1, (int)Math.Ceiling(sz / cs - 1e-4));

        var copy = new NavMapSettings
        {
            AreaMin = settings.AreaMin, AreaMax = settings.AreaMax, CellSize = cs, MaxSlope = settings.MaxSlope,
            WaterLine = settings.WaterLine, ObstaclePadding = settings.ObstaclePadding, Clearance = settings.Clearance,
        };
        var map = new NavMap(copy, height, nx, nz);
        map.Classify(obstacles);
        map.LabelRegions();
        return map;
    }

    void Classify(IReadOnlyList<Bounds>? obstacles)
    {
        var s = Settings;
        int vx = nx + 1;
        var corner = new float[vx * (nz + 1)];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
                corner[j * vx + i] = height(minX + i * cell, minZ + j * cell);

        // A cell is four triangles fanned from its centre; each one's plane gives an exact slope for that part.
        float maxTan = s.MaxSlope >= 90f ? float.PositiveInfinity : MathF.Tan(MathF.Max(s.MaxSlope, 0f) * Mathx.Deg2Rad);
        float maxTan2 = maxTan * maxTan;
        float inv = 1f / cell; // 1 / (2 * half cell)
        var low = new float[nx * nz];
        var high = new float[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int c = j * nx + i;
                float hc = height(minX + (i + 0.5f) * cell, minZ + (j + 0.5f) * cell);
                float h00 = corner[j * vx + i], h10 = corner[j * vx + i + 1];
                float h01 = corner[(j + 1) * vx + i], h11 = corner[(j + 1) * vx + i + 1];
                float d00 = h00 - hc, d10 = h10 - hc, d01 = h01 - hc, d11 = h11 - hc;
                float steepest = MathF.Max(
                    MathF.Max(Sq((d10 - d00) * inv) + Sq((d00 + d10) * inv), Sq((d10 + d11) * inv) + Sq((d11 - d10) * inv)),
                    MathF.Max(Sq((d11 - d01) * inv) + Sq((d11 + d01) * inv), Sq((d01 + d00) * inv) + Sq((d01 - d00) * inv)));
                float lo = MathF.Min(hc, MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)));
                float hi = MathF.Max(hc, MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)));
                low[c] = lo;
                high[c] = hi;
                // Written so that a NaN height leaves the cell blocked.
                walkable[c] = steepest <= maxTan2 && lo >= s.WaterLine;
            }

        if (obstacles == null) return;
        float pad = MathF.Max(s.ObstaclePadding, 0f);
        for (int k = 0; k < obstacles.Count; k++)
        {
            var b = obstacles[k];
            float x0 = b.Min.X - pad, x1 = b.Max.X + pad, z0 = b.Min.Z - pad, z1 = b.Max.Z + pad;
            int i0 = Math.Max(0, (int)MathF.Floor((x0 - minX) * inv)), i1 = Math.Min(nx - 1, (int)MathF.Floor((x1 - minX) * inv));
            int j0 = Math.Max(0, (int)MathF.Floor((z0 - minZ) * inv)), j1 = Math.Min(nz - 1, (int)MathF.Floor((z1 - minZ) * inv));
            for (int j = j0; j <= j1; j++)
            {
                float cz = minZ + j * cell;
                if (!(cz < z1 && cz + cell > z0)) continue; // touching along an edge is not covering
                for (int i = i0; i <= i1; i++)
                {
                    float cx = minX + i * cell;
                    if (!(cx < x1 && cx + cell > x0)) continue;
                    int c = j * nx + i;
                    if (b.Max.Y >= low[c] && b.Min.Y <= high[c] + s.Clearance) walkable[c] = false;
                }
            }
        }
    }

    static float Sq(float v) => v * v;

    // Diagonal steps need both side cells free, so 4-connected regions are exactly what the searches can reach.
    void LabelRegions()
    {
        Array.Fill(region, -1);
        var queue = parent; // free until the first search
        int regions = 0, count = 0;
        for (int start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || region[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            region[start] = regions;
            while (head < tail)
            {
                int c = queue[head++];
                count++;
                int i = c % nx, j = c / nx;
                if (i > 0) Visit(c - 1);
                if (i < nx - 1) Visit(c + 1);
                if (j > 0) Visit(c - nx);
                if (j < nz - 1) Visit(c + nx);
            }
            regions++;

            void Visit(int n)
            {
                if (!walkable[n] || region[n] >= 0) return;
                region[n] = regions;
                queue[tail++] = n;
            }
        }
        RegionCount = regions;
        WalkableCellCount = count;
    }

    // Point queries --------------------------------------------------------------------------------

    /// <summary>Whether the point's cell (by x and z) is on the map and walkable.</summary>
    public bool IsWalkable(Vector3 p) => CellAt(p.X, p.Z, out int c) && walkable[c];

    /// <summary>Ground height at x, z, from the map's height function.</summary>
    public float HeightAt(float x, float z) => height(x, z);

    /// <summary>
    /// The nearest walkable point to <paramref name="p"/> in x and z, within <paramref name="maxDistance"/>, with y on
    /// the ground. A point on a walkable cell is its own answer.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || float.IsNaN(p.X) || float.IsNaN(p.Z)) return false;
        var at = new Vector2(p.X, p.Z);
        if (CellAt(p.X, p.Z, out int c) && walkable[c])
        {
            hit = new Vector3(p.X, height(p.X, p.Z), p.Z);
            return true;
        }
        if (Nearest(at, maxDistance, -1, out var q) < 0) return false;
        hit = new Vector3(q.X, height(q.X, q.Y), q.Y);
        return true;
    }

    bool CellAt(float x, float z, out int c)
    {
        float u = (x - minX) / cell, v = (z - minZ) / cell;
        if (u >= 0f && v >= 0f && u < nx && v < nz)
        {
            c = (int)v * nx + (int)u;
            return true;
        }
        c = -1;
        return false;
    }

    Vector2 Centre(int c) => new(minX + (c % nx + 0.5f) * cell, minZ + (c / nx + 0.5f) * cell);

    /// <summary>The point of cell (i, j) nearest to <paramref name="p"/>, kept a hair inside so it maps back to the cell.</summary>
    Vector2 ClosestInCell(int i, int j, Vector2 p)
    {
        float inset = cell * 1e-3f;
        float x0 = minX + i * cell, z0 = minZ + j * cell;
        return new Vector2(Math.Clamp(p.X, x0 + inset, x0 + cell - inset), Math.Clamp(p.Y, z0 + inset, z0 + cell - inset));
    }

    /// <summary>
    /// The walkable cell (of <paramref name="wantRegion"/>, or any when it is -1) with the point nearest to
    /// <paramref name="p"/>, searched in square rings outwards; -1 when none lies within <paramref name="maxDistance"/>.
    /// </summary>
    int Nearest(Vector2 p, float maxDistance, int wantRegion, out Vector2 point)
    {
        int ci = Math.Clamp((int)MathF.Floor((p.X - minX) / cell), 0, nx - 1);
        int cj = Math.Clamp((int)MathF.Floor((p.Y - minZ) / cell), 0, nz - 1);
        // How far p lies outside the start cell: ring r is at least (r - 1) cells plus that away.
        var c0 = Centre(cj * nx + ci);
        float outside = MathF.Max(0f, MathF.Max(MathF.Abs(p.X - c0.X), MathF.Abs(p.Y - c0.Y)) - cell * 0.5f);
        float best = float.PositiveInfinity;
        int bestCell = -1;
        Vector2 bestPoint = default;
        for (int r = 0; ; r++)
        {
            if (ci - r < 0 && cj - r < 0 && ci + r >= nx && cj + r >= nz) break;
            float bound = MathF.Max(0, r - 1) * cell + outside;
            if (bound > best || bound > maxDistance) break;
            for (int di = -r; di <= r; di++)
            {
                Consider(ci + di, cj - r);
                if (r > 0) Consider(ci + di, cj + r);
            }
            for (int dj = -r + 1; dj <= r - 1; dj++)
            {
                Consider(ci - r, cj + dj);
                Consider(ci + r, cj + dj);
            }
        }
        point = bestPoint;
        return best > maxDistance ? -1 : bestCell;

        void Consider(int i, int j)
        {
            if (i < 0 || j < 0 || i >= nx || j >= nz) return;
            int c = j * nx + i;
            if (!walkable[c] || (wantRegion >= 0 && region[c] != wantRegion)) return;
            var q = ClosestInCell(i, j, p);
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                bestCell = c;
                bestPoint = q;
            }
        }
    }
}
