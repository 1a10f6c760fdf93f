using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Scenes;

/// <summary>
/// What a person in a bunker can see on the coast: a straight line from the eye to a point, stopped by the
/// drawn ground, the drawn sandbags, the sandbag walls' colliders and the boulders. Soldiers, vehicles,
/// smoke and the player's own weapon do not count.
/// </summary>
public static class Sightline
{
    // What a world's coast is made of, found once per world and again when the scene is rebuilt.
    sealed class Parts
    {
        public GameObject? terrainObject, bunkersObject, dressingObject;
        public TerrainData? terrain;
        public readonly List<BoxCollider> walls = new();
    }

    /// <summary>
    /// True when nothing of the coast lies between <paramref name="eye"/> and <paramref name="point"/>. In a
    /// world without the coast's terrain only the walls found there count.
    /// </summary>
    public static bool Visible(World world, Vector3 eye, Vector3 point)
    {
        var (terrain, terrainObject, bunkersObject, dressingObject, walls) = Refresh(world);
        if (terrain != null && !OverGround(terrain, terrainObject!.Transform.Position, eye, point)) return false;
        for (int i = 0; i < walls.Count; i++)
        {
            var c = walls[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            var t = c.Transform;
            if (HitsBox(eye, point, t.Position + Vector3.Transform(c.Center * t.LossyScale, t.Rotation), t.Rotation, c.Size * t.LossyScale * 0.5f)) return false;
        }
        if (bunkersObject != null)
        {
            var blocks = Environment.SandbagBlocks;
            for (int i = 0; i < blocks.Count; i++)
            {
                var b = blocks[i];
                if (HitsBox(eye, point, b.Center, b.Rotation, b.HalfSize)) return false;
            }
        }
        if (dressingObject != null)
        {
            var rocks = Environment.Boulders;
            for (int i = 0; i < rocks.Count; i++)
                if (HitsEllipsoid(eye, point, rocks[i].Center, rocks[i].Radii)) return false;
        }
        return true;
    }

    static (TerrainData?, GameObject?, GameObject?, GameObject?, List<BoxCollider>) Refresh(World world)
    {
        var p = world.Run.Get<Parts>();
        if (!(Alive(p.terrainObject) && Alive(p.bunkersObject) && Alive(p.dressingObject)))
        {
            p.terrainObject = world.Find("Terrain");
            p.terrain = p.terrainObject?.GetComponent<Terrain>()?.Data;
            if (p.terrain == null) p.terrainObject = null;
            p.bunkersObject = world.Find("Bunkers");
            p.dressingObject = world.Find("Dressing");
            p.walls.Clear();
            p.bunkersObject?.GetComponentsInChildren(p.walls);
        }
        return (p.terrain, p.terrainObject, p.bunkersObject, p.dressingObject, p.walls);
    }

    static bool Alive(GameObject? g) => g != null && !g.IsDestroyed && !g.IsPendingDestroy;

    /// <summary>
    /// The drawn ground is flat triangles on a grid split along one diagonal, so the height between the line and
    /// the ground changes linearly between crossings of grid lines and diagonals: checking at every crossing is exact.
    /// </summary>
    public static bool OverGround(TerrainData d, Vector3 origin, Vector3 from, Vector3 to)
    {
        Vector3 a = from - origin, b = to - origin;
        float cx = d.CellX, cz = d.CellZ;
        Vector3 delta = b - a;
        if (Below(d, a) || Below(d, b)) return false;
        // Grid lines across x, across z, and the diagonals x/cx - z/cz = k.
        return Crossings(d, a, delta, a.X / cx, delta.X / cx)
            && Crossings(d, a, delta, a.Z / cz, delta.Z / cz)
            && Crossings(d, a, delta, a.X / cx - a.Z / cz, delta.X / cx - delta.Z / cz);
    }

    static bool Crossings(TerrainData d, Vector3 a, Vector3 delta, float u0, float du)
    {
        if (MathF.Abs(du) < 1e-6f) return true;
        float u1 = u0 + du;
        int first = (int)MathF.Ceiling(MathF.Min(u0, u1)), last = (int)MathF.Floor(MathF.Max(u0, u1));
        for (int k = first; k <= last; k++)
        {
            float t = (k - u0) / du;
            if (t <= 0f || t >= 1f) continue;
            if (Below(d, a + delta * t)) return false;
        }
        return true;
    }

    static bool Below(TerrainData d, Vector3 p) => p.Y < d.SampleHeight(p.X, p.Z);

    /// <summary>Whether the segment passes through an oriented box.</summary>
    public static bool HitsBox(Vector3 a, Vector3 b, Vector3 centre, Quaternion rotation, Vector3 half)
    {
        var inv = Quaternion.Conjugate(rotation);
        Vector3 p = Vector3.Transform(a - centre, inv), q = Vector3.Transform(b - centre, inv);
        return Slab(p, q - p, -half, half);
    }

    static bool HitsEllipsoid(Vector3 a, Vector3 b, Vector3 centre, Vector3 radii)
    {
        Vector3 p = (a - centre) / radii, d = (b - a) / radii;
        float qa = Vector3.Dot(d, d), qb = 2f * Vector3.Dot(p, d), qc = Vector3.Dot(p, p) - 1f;
        if (qc <= 0f) return true;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0f || qa < 1e-12f) return false;
        float s = MathF.Sqrt(disc);
        float t0 = (-qb - s) / (2f * qa);
        return t0 >= 0f && t0 <= 1f;
    }

    static bool Slab(Vector3 p, Vector3 d, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? p.X : i == 1 ? p.Y : p.Z, v = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z, hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
