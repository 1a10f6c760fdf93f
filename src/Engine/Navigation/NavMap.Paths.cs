using System.Numerics;

namespace Vornhal.Engine;

public sealed partial class NavMap
{
    const float Diagonal = 1.41421356f;
    /// <summary>Targets asked for again while still among the last few get a shared field.</summary>
    const int RecentTargets = 8;
    const int MaxFields = 4;

    // A* buffers, stamped per search: 2 * generation = cost known, 2 * generation + 1 = closed.
    readonly float[] cost;
    readonly int[] parent;
    readonly int[] mark;
    int generation;
    readonly NavHeap open = new();
    readonly NavField?[] fields = new NavField?[MaxFields];
    readonly int[] recent = CreateRecent();
    int recentNext;
    long useClock;
    readonly List<int> cellPath = new();

    static int[] CreateRecent()
    {
        var r = new int[RecentTargets];
        Array.Fill(r, -1);
        return r;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>: a few
    /// straight legs over walkable cells, first corner the start, last the end, y on the ground. Returns true for a
    /// complete path. When <paramref name="to"/> is not walkable or cannot be reached, the path leads to the reachable
    /// point closest to it (in x and z) and the result is false. A start on a blocked cell moves to walkable ground
    /// within two cells; a start off the map, or with no walkable ground that near, gives false and no corners.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!CellAt(from.X, from.Z, out int startCell)) return false;
        var start = new Vector2(from.X, from.Z);
        if (!walkable[startCell])
        {
            startCell = Nearest(start, 2f * cell, -1, out start);
            if (startCell < 0) return false;
        }
        int area = region[startCell];

        var end = new Vector2(to.X, to.Z);
        bool complete = CellAt(to.X, to.Z, out int goalCell) && walkable[goalCell] && region[goalCell] == area;
        if (!complete)
        {
            if (float.IsNaN(to.X) || float.IsNaN(to.Z)) end = start;
            // The start's own region always holds a candidate, so this finds one.
            goalCell = Nearest(end, float.PositiveInfinity, area, out end);
        }

        FindCells(startCell, goalCell);
        Smooth(start, end, corners);
        return complete;
    }

    // Cell path --------------------------------------------------------------------------------------

    /// <summary>Fills <see cref="cellPath"/> with the cells from start to goal (same region), both included.</summary>
    void FindCells(int start, int goal)
    {
        cellPath.Clear();
        if (start == goal)
        {
            cellPath.Add(start);
            return;
        }
        var field = FieldFor(goal);
        if (field != null)
        {
            Grow(field, start);
            for (int c = start; c >= 0; c = field.Next[c]) cellPath.Add(c);
            return;
        }
        AStar(start, goal);
    }

    /// <summary>The shared field towards <paramref name="goal"/>: an existing one, a new one when the goal was asked for lately, else null.</summary>
    NavField? FieldFor(int goal)
    {
        for (int k = 0; k < fields.Length; k++)
        {
            var f = fields[k];
            if (f != null && f.Target == goal)
            {
                f.LastUse = ++useClock;
                return f;
            }
        }
        int seen = Array.IndexOf(recent, goal);
        if (seen < 0)
        {
            recent[recentNext] = goal;
            recentNext = (recentNext + 1) % recent.Length;
            return null;
        }
        recent[seen] = -1;
        int slot = 0;
        for (int k = 0; k < fields.Length; k++)
        {
            if (fields[k] == null) { slot = k; break; }
            if (fields[k]!.LastUse < fields[slot]!.LastUse) slot = k;
        }
        var field = fields[slot] ??= new NavField(walkable.Length);
        field.Reset(goal);
        field.LastUse = ++useClock;
        return field;
    }

    /// <summary>Continues the field's search outwards until <paramref name="until"/> is settled.</summary>
    void Grow(NavField f, int until)
    {
        Span<int> next = stackalloc int[8];
        Span<float> step = stackalloc float[8];
        var heap = f.Open;
        while (!f.IsSettled(until) && heap.Count > 0)
        {
            int c = heap.Pop(out float k);
            if (f.IsSettled(c) || k > f.Cost[c]) continue;
            f.Settle(c);
            int n = Neighbours(c, next, step);
            for (int q = 0; q < n; q++)
            {
                int m = next[q];
                if (f.IsSettled(m)) continue;
                float g = k + step[q];
                if (f.IsSeen(m) && g >= f.Cost[m]) continue;
                f.Cost[m] = g;
                f.Next[m] = c;
                f.See(m);
                heap.Push(m, g);
            }
        }
    }

    void AStar(int start, int goal)
    {
        if (++generation >= int.MaxValue / 2)
        {
            Array.Clear(mark);
            generation = 1;
        }
        int known = 2 * generation, closed = known + 1;
        int gi = goal % nx, gj = goal / nx;
        Span<int> next = stackalloc int[8];
        Span<float> step = stackalloc float[8];
        open.Clear();
        cost[start] = 0f;
        parent[start] = -1;
        mark[start] = known;
        open.Push(start, Heuristic(start, gi, gj));
        while (open.Count > 0)
        {
            int c = open.Pop(out _);
            if (mark[c] == closed) continue;
            mark[c] = closed;
            if (c == goal) break;
            float gc = cost[c];
            int n = Neighbours(c, next, step);
            for (int q = 0; q < n; q++)
            {
                int m = next[q];
                if (mark[m] == closed) continue;
                float g = gc + step[q];
                if (mark[m] == known && g >= cost[m]) continue;
                cost[m] = g;
                parent[m] = c;
                mark[m] = known;
                open.Push(m, g + Heuristic(m, gi, gj));
            }
        }
        for (int c = goal; c >= 0; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
    }

    // Octile distance, a touch inflated so that among equal paths the search runs along the one nearest the goal.
    float Heuristic(int c, int gi, int gj)
    {
        int di = Math.Abs(c % nx - gi), dj = Math.Abs(c / nx - gj);
        int lo = Math.Min(di, dj), hi = Math.Max(di, dj);
        return ((hi - lo) + lo * Diagonal) * 1.001f;
    }

    /// <summary>Walkable neighbours of <paramref name="c"/> with their step costs; a diagonal step needs both side cells free.</summary>
    int Neighbours(int c, Span<int> next, Span<float> step)
    {
        int i = c % nx, j = c / nx, n = 0;
        bool w = i > 0 && walkable[c - 1], e = i < nx - 1 && walkable[c + 1];
        bool s = j > 0 && walkable[c - nx], no = j < nz - 1 && walkable[c + nx];
        if (w) { next[n] = c - 1; step[n++] = 1f; }
        if (e) { next[n] = c + 1; step[n++] = 1f; }
        if (s) { next[n] = c - nx; step[n++] = 1f; }
        if (no) { next[n] = c + nx; step[n++] = 1f; }
        if (w && s && walkable[c - nx - 1]) { next[n] = c - nx - 1; step[n++] = Diagonal; }
        if (e && s && walkable[c - nx + 1]) { next[n] = c - nx + 1; step[n++] = Diagonal; }
        if (w && no && walkable[c + nx - 1]) { next[n] = c + nx - 1; step[n++] = Diagonal; }
        if (e && no && walkable[c + nx + 1]) { next[n] = c + nx + 1; step[n++] = Diagonal; }
        return n;
    }

    // Smoothing --------------------------------------------------------------------------------------

    /// <summary>
    /// Pulls the cell path straight: from each corner, the leg runs to the farthest point of the path in clear
    /// sight (tried at the path's turns first, then cell by cell), so open ground gives one leg and an obstacle a few.
    /// </summary>
    void Smooth(Vector2 start, Vector2 end, List<Vector3> corners)
    {
        Add(corners, start, force: true);
        var a = start;
        int ai = 0, last = cellPath.Count - 1;
        while (true)
        {
            if (Clear(a, end)) break;
            int best = -1;
            // Turns of the cell path, in order, while they stay in sight.
            for (int k = ai + 1; k < last; k++)
            {
                if (!IsTurn(k)) continue;
                if (!Clear(a, Centre(cellPath[k]))) break;
                best = k;
            }
            if (best < 0)
            {
                for (int k = ai + 1; k <= last && Clear(a, Centre(cellPath[k])); k++) best = k;
            }
            if (best < 0)
            {
                var own = Centre(cellPath[ai]);
                // From off-centre, go by the cell's own centre, from where every grid step is in sight.
                if (Vector2.DistanceSquared(a, own) > 1e-8f) { a = own; Add(corners, a); continue; }
                best = ai + 1;
            }
            ai = best;
            a = Centre(cellPath[ai]);
            Add(corners, a);
        }
        Add(corners, end, force: true);
    }

    bool IsTurn(int k)
    {
        int p = cellPath[k - 1], c = cellPath[k], n = cellPath[k + 1];
        return c - p != n - c;
    }

    void Add(List<Vector3> corners, Vector2 p, bool force = false)
    {
        if (!force && corners.Count > 0)
        {
            var l = corners[^1];
            if (Vector2.DistanceSquared(new Vector2(l.X, l.Z), p) < 1e-8f) return;
        }
        corners.Add(new Vector3(p.X, height(p.X, p.Y), p.Y));
    }

    /// <summary>Whether the straight way between two points (in x and z) crosses only walkable cells.</summary>
    internal bool InSight(Vector3 a, Vector3 b) => Clear(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Whether the segment crosses only walkable cells. Through a grid corner it needs both side cells free, as a
    /// diagonal step does.
    /// </summary>
    bool Clear(Vector2 a, Vector2 b)
    {
        float x0 = (a.X - minX) / cell, z0 = (a.Y - minZ) / cell;
        float x1 = (b.X - minX) / cell, z1 = (b.Y - minZ) / cell;
        int i = (int)MathF.Floor(x0), j = (int)MathF.Floor(z0);
        int ei = (int)MathF.Floor(x1), ej = (int)MathF.Floor(z1);
        if (!Free(i, j) || !Free(ei, ej)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int si = dx > 0f ? 1 : -1, sj = dz > 0f ? 1 : -1;
        float adx = MathF.Abs(dx), adz = MathF.Abs(dz);
        float tx = adx > 0f ? (si > 0 ? i + 1 - x0 : x0 - i) / adx : float.PositiveInfinity;
        float tz = adz > 0f ? (sj > 0 ? j + 1 - z0 : z0 - j) / adz : float.PositiveInfinity;
        float stepX = adx > 0f ? 1f / adx : float.PositiveInfinity;
        float stepZ = adz > 0f ? 1f / adz : float.PositiveInfinity;
        for (int guard = Math.Abs(ei - i) + Math.Abs(ej - j) + 2; guard > 0 && (i != ei || j != ej); guard--)
        {
            if (MathF.Abs(tx - tz) <= 1e-5f * MathF.Max(1f, MathF.Min(tx, tz)))
            {
                if (!Free(i + si, j) || !Free(i, j + sj)) return false;
                i += si; j += sj;
                tx += stepX; tz += stepZ;
            }
            else if (tx < tz) { i += si; tx += stepX; }
            else { j += sj; tz += stepZ; }
            if (!Free(i, j)) return false;
        }
        return true;
    }

    bool Free(int i, int j) => i >= 0 && j >= 0 && i < nx && j < nz && walkable[j * nx + i];
}
