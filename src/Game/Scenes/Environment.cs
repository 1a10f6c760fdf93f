using Vornhal.Game.Level;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Content;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>The level scene's land, sea, skies, sun, bunkers and static dressing.</summary>
public static class Environment
{
    /// <summary>Where a band puts the player; the bunkers stand around these points.</summary>
    public static readonly Vector3[] BandPositions = Array.ConvertAll(LevelTable.Bands, b => b.Position);

    // Every piece is made lazily under the content lock: worlds on other threads may ask at once, and the
    // bunkers and the dressing fill shared lists as they are made.
    static TerrainData? terrainData;
    static TerrainCollision? collision;
    static Mesh? sea, bunker, dressing;

    // The ground is finely meshed and smooth: lit at its vertices, its pixels cost almost nothing.
    static readonly Material terrainMat = new("terrain", Color.White) { LitPerVertex = true };
    static readonly Material seaMat = new("sea", Color.White);
    static readonly Material propMat = new("props", Color.White);

    /// <summary>The three bands' skies; below the horizon each is the deep sea under its own light and fog.</summary>
    public static SkyMaterial[] Skies() => new[]
    {
        new SkyMaterial("day", Color.Rgb(62, 120, 205), Color.Rgb(196, 218, 236), DeepSea)
            { SunColor = Color.Rgb(255, 246, 220), SunSize = 0.035f, Ambient = Color.Rgb(96, 104, 116), LitGround = true },
        new SkyMaterial("night", Color.Rgb(6, 8, 22), Color.Rgb(28, 34, 58), DeepSea)
            { Stars = 0.9f, Fog = Color.Rgb(14, 18, 32), Ambient = Color.Rgb(34, 40, 62), LitGround = true },
        new SkyMaterial("dusk", Color.Rgb(52, 54, 104), Color.Rgb(238, 138, 84), DeepSea)
            { SunColor = Color.Rgb(255, 170, 100), SunSize = 0.05f, Fog = Color.Rgb(176, 112, 92), Ambient = Color.Rgb(92, 74, 82), LitGround = true },
    };

    /// <summary>
    /// Builds the land, the sea, the sun (returned) and the dressing; <paramref name="solid"/> adds the
    /// ground's and the sandbags' colliders, which a backdrop with nothing moving in it does without.
    /// </summary>
    public static GameObject Build(World w, bool solid = true)
    {
        var land = w.Create("Terrain");
        // The sea (at height 0) covers all the ground under water: its hole is only where the land stands well above it.
        land.AddComponent(new Terrain { Data = TerrainData, Material = terrainMat, LodFactor = 1.1f, CoveredBelow = 0f });
        if (solid)
        {
            var ground = w.Create("Ground Collider", land.Transform);
            // Shots that strike it raise dust or blow up on the sand.
            ground.Tag = Tags.Ground;
            var mc = ground.AddComponent(new MeshCollider());
            mc.SetMesh(Collision.Vertices, Collision.Triangles);
        }

        var seaGo = w.Create("Sea");
        seaGo.AddComponent(new MeshFilter { Mesh = SeaMesh });
        seaGo.AddComponent(new MeshRenderer { Material = seaMat, Static = true });

        var bunkers = w.Create("Bunkers");
        bunkers.AddComponent(new MeshFilter { Mesh = BunkerMesh });
        bunkers.AddComponent(new MeshRenderer { Material = propMat, Static = true });
        // The sandbags stop enemy fire, never the player's own shots (same layer as the player). The boxes follow
        // the drawn half ring and are no taller, so they hide nothing the player can see over.
        if (solid)
        {
            foreach (var p in BandPositions)
                for (int i = 0; i < WallPieces; i++)
                {
                    float a = -1.25f + 2.5f * (i + 0.5f) / WallPieces;
                    var wall = w.Create("Sandbag Wall", bunkers.Transform);
                    wall.Layer = "Player";
                    wall.Transform.Position = new Vector3(p.X + MathF.Cos(a) * 2.3f, p.Y - 1.7f + 0.2f, p.Z + MathF.Sin(a) * 2.3f);
                    wall.Transform.Rotation = Quat.Euler(0, 90f - a * Mathx.Rad2Deg, 0);
                    wall.AddComponent(new BoxCollider { Size = new Vector3(2.3f * 2.5f / WallPieces + 0.05f, 0.54f, 0.42f) });
                }
        }

        var props = w.Create("Dressing");
        props.AddComponent(new MeshFilter { Mesh = DressingMesh });
        props.AddComponent(new MeshRenderer { Material = propMat, Static = true });

        var sun = w.Create("Sun");
        sun.Transform.Rotation = Quat.Euler(42f, 64f, 0f);
        // The bands set the intensity (2 by day, 1 at dusk, almost off at night); the colour keeps 2 from glaring.
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = Color.Rgb(150, 144, 134), Intensity = 1f });
        return sun;
    }

    public static TerrainData TerrainData { get { lock (ContentLock.Gate) return terrainData ??= MakeTerrain(); } }

    static TerrainData MakeTerrain()
    {
        const int res = 320;
        var d = TerrainData.FromFunction(res, res, new Vector2(Coast.Size, Coast.Size), Coast.Height);
        var colors = new Color32[d.SamplesX * d.SamplesZ];
        for (int z = 0; z < d.SamplesZ; z++)
            for (int x = 0; x < d.SamplesX; x++)
                colors[z * d.SamplesX + x] = Coast.ColorAt(x * d.CellX, z * d.CellZ).To32();
        d.Colors = colors;
        d.MarkChanged();
        return d;
    }

    /// <summary>
    /// The collision surface: the drawn terrain's own triangles (every second sample, about 6 m) over
    /// the part of the coast where anything lands, walks or is shot at.
    /// </summary>
    public static TerrainCollision Collision { get { lock (ContentLock.Gate) return collision ??= TerrainData.BuildCollision(2, new Vector2(180f, 240f), new Vector2(720f, 980f)); } }

    static Mesh SeaMesh { get { lock (ContentLock.Gate) return sea ??= MakeSea(); } }

    /// <summary>How far the sea reaches from the coast's middle: past the far plane along any ray of the view.</summary>
    public const float SeaReach = 4500f;
    /// <summary>The deep water's colour, far out; the skies below the horizon continue it.</summary>
    public static readonly Color DeepSea = Color.Rgb(22, 72, 110);

    static Mesh MakeSea()
    {
        // A square of water reaching past the far plane all round, with a hole under the land (inside the shore
        // strip, where the ground is well above the water). In front of the beach it is a fan of strips out to
        // sea whose colour deepens away from the shore and carries faint swell bands.
        var verts = new List<Vector3>();
        var cols = new List<Color32>();
        var tris = new List<int>();
        float c = Coast.Size * 0.5f, lo = c - SeaReach, hi = c + SeaReach;
        float landLo = Coast.ShoreMargin + 10f, landHi = Coast.Size - Coast.ShoreMargin - 10f, shoreX = 380f;
        SeaPatch(verts, cols, tris, shoreX, hi, lo, hi, 24, 24, shaded: true);
        SeaPatch(verts, cols, tris, lo, shoreX, lo, landLo, 4, 4, shaded: false);
        SeaPatch(verts, cols, tris, lo, shoreX, landHi, hi, 4, 4, shaded: false);
        SeaPatch(verts, cols, tris, lo, landLo, landLo, landHi, 4, 4, shaded: false);
        var norms = new Vector3[verts.Count];
        Array.Fill(norms, Vector3.UnitY);
        var m = new Mesh("sea") { Vertices = verts.ToArray(), Normals = norms, Colors = cols.ToArray(), UV = new Vector2[verts.Count] };
        m.SetTriangles(tris.ToArray());
        return m;
    }

    static void SeaPatch(List<Vector3> verts, List<Color32> cols, List<int> tris, float x0, float x1, float z0, float z1, int nx, int nz, bool shaded)
    {
        int first = verts.Count;
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                // Strips narrow towards the shore, where the colour changes.
                float u = i / (float)nx;
                float x = x0 + (x1 - x0) * (shaded ? u * u : u), z = z0 + (z1 - z0) * j / nz;
                verts.Add(new Vector3(x, 0f, z));
                var col = DeepSea;
                if (shaded)
                {
                    // Shallow water along the beach only; past the ends of the land the sea is deep.
                    float pastEnds = MathF.Max(Coast.ShoreMargin - z, z - (Coast.Size - Coast.ShoreMargin));
                    float shore = Mathx.Clamp01(MathF.Max((x - 400f) / 160f, pastEnds / 120f));
                    float swell = 0.5f + 0.5f * MathF.Sin(x * 0.05f + z * 0.01f);
                    col = Color.Lerp(Color.Lerp(Color.Rgb(88, 170, 176), DeepSea, shore), Color.Rgb(210, 236, 236), (1f - shore) * 0.25f * swell);
                }
                cols.Add(col.To32());
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = first + j * (nx + 1) + i, b = a + 1, cc = a + nx + 1, d = cc + 1;
                tris.Add(a); tris.Add(cc); tris.Add(b);
                tris.Add(b); tris.Add(cc); tris.Add(d);
            }
    }

    static Mesh BunkerMesh { get { lock (ContentLock.Gate) return bunker ??= MakeBunkers(); } }
    const int WallPieces = 7;
    static readonly List<SolidBox> sandbags = new();

    /// <summary>One drawn sandbag: a box in world space.</summary>
    public readonly record struct SolidBox(Vector3 Center, Quaternion Rotation, Vector3 HalfSize);

    /// <summary>Every drawn sandbag of the three bunkers, for sight lines.</summary>
    public static IReadOnlyList<SolidBox> SandbagBlocks
    {
        get { _ = BunkerMesh; return sandbags; }
    }

    /// <summary>A boulder of the dressing, as the ellipsoid its rough surface stays outside of.</summary>
    public readonly record struct Boulder(Vector3 Center, Vector3 Radii);
    static readonly List<Boulder> boulders = new();

    /// <summary>The dressing's boulders, for sight lines.</summary>
    public static IReadOnlyList<Boulder> Boulders
    {
        get { _ = DressingMesh; return boulders; }
    }

    static Mesh MakeBunkers()
    {
        var k = new MeshKit();
        var sand = Color.Rgb(168, 150, 104);
        var sandDark = Color.Rgb(140, 124, 86);
        var timber = Color.Rgb(96, 72, 48);
        foreach (var p in BandPositions)
        {
            float g = p.Y - 1.7f;
            // A half ring of sandbags in front, two courses high and staggered, low enough to shoot over.
            for (int course = 0; course < 2; course++)
            {
                int n = 11;
                for (int i = 0; i < n; i++)
                {
                    float a = -1.25f + 2.5f * (i + (course % 2) * 0.5f) / n;
                    float r = 2.3f;
                    var c = new Vector3(p.X + MathF.Cos(a) * r, g + 0.02f + course * 0.3f, p.Z + MathF.Sin(a) * r);
                    var rot = Quat.Euler(0, 90f - a * Mathx.Rad2Deg, 0);
                    var size = new Vector3(0.75f, 0.3f, 0.42f);
                    k.At(c, rot).Box(Vector3.Zero, size, (i + course) % 2 == 0 ? sand : sandDark);
                    sandbags.Add(new SolidBox(c, rot, size * 0.5f));
                }
            }
            k.Reset();
            // A timber floor and two posts behind the gunner; nothing overhead, so the wide opening view stays open.
            k.Box(new Vector3(p.X - 0.3f, g - 0.05f, p.Z), new Vector3(4.8f, 0.1f, 5.4f), timber);
            foreach (float dz in new[] { -2.6f, 2.6f })
                k.Box(new Vector3(p.X - 1.8f, g + 1.1f, p.Z + dz), new Vector3(0.14f, 2.2f, 0.14f), timber);
            // Ammunition crates.
            k.Box(new Vector3(p.X - 1.4f, g + 0.3f, p.Z - 1.6f), new Vector3(0.8f, 0.6f, 0.5f), Color.Rgb(82, 96, 60));
            k.Box(new Vector3(p.X - 1.4f, g + 0.8f, p.Z - 1.5f), new Vector3(0.7f, 0.4f, 0.45f), Color.Rgb(92, 104, 66));
        }
        return k.ToMesh("bunkers");
    }

    static Mesh DressingMesh { get { lock (ContentLock.Gate) return dressing ??= MakeDressing(); } }
    static readonly List<Bounds> obstacles = new();

    /// <summary>Ground space the dressing fills (rocks, obstacles, palm trunks): where enemies cannot walk.</summary>
    public static IReadOnlyList<Bounds> Obstacles
    {
        get { _ = DressingMesh; return obstacles; }
    }

    static NavMap? walkable;

    /// <summary>
    /// Where enemies can walk: the plateau, the glacis, the dunes and the beach down to the waterline, around the
    /// dressing. A soldier sent at the player climbs the glacis towards the bunker, in the player's sight.
    /// </summary>
    public static NavMap WalkableMap { get { lock (ContentLock.Gate) return walkable ??= NavMap.Build(
        new NavMapSettings { AreaMin = new Vector2(200f, 250f), AreaMax = new Vector2(444f, 980f), CellSize = 2f, MaxSlope = 38f, WaterLine = -0.3f },
        Coast.Height, Obstacles); } }

    static void Block(Vector3 foot, float halfWidth, float height) =>
        obstacles.Add(new Bounds(foot - new Vector3(halfWidth, 1f, halfWidth), foot + new Vector3(halfWidth, height, halfWidth)));

    static Mesh MakeDressing()
    {
        var k = new MeshKit();
        var rnd = new RandomSource(1944);
        var trunk = Color.Rgb(120, 92, 60);
        var leaf = Color.Rgb(64, 118, 52);
        var rock = Color.Rgb(118, 110, 100);
        var steel = Color.Rgb(70, 66, 62);
        var rust = Color.Rgb(120, 70, 44);
        for (int zone = 0; zone < 10; zone++)
        {
            float zc = 380f + zone * 50f;
            // Palms on the dunes at the glacis foot; nothing stands on the glacis itself, where it would hide the
            // slope behind it.
            for (int i = 0; i < 3; i++)
            {
                float z = zc + rnd.Range(-25f, 25f);
                float x = Coast.GlacisFoot + rnd.Range(1f, 18f);
                Palm(k, new Vector3(x, Coast.Height(x, z) - 0.2f, z), rnd.Range(6f, 9f), rnd.Range(0f, 360f), trunk, leaf);
                Block(new Vector3(x, Coast.Height(x, z), z), 0.4f, 3f);
            }
            // Boulders in the surf and on the beach: low ones on the sand, the big ones out in the water, where
            // nobody can take cover behind them.
            for (int i = 0; i < 5; i++)
            {
                float z = zc + rnd.Range(-25f, 25f);
                float x = i < 3 ? rnd.Range(428f, 446f) : rnd.Range(340f, 415f);
                float r = i < 3 ? rnd.Range(1.5f, 3.5f) : rnd.Range(0.6f, 1.4f);
                k.Reset().Rock(new Vector3(x, Coast.Height(x, z), z), r, zone * 10 + i, rock);
                // The rough surface lies between 0.8 and 1.2 times the stretched sphere.
                boulders.Add(new Boulder(new Vector3(x, Coast.Height(x, z), z), new Vector3(1.2f, 0.7f, 1f) * (0.8f * r)));
                Block(new Vector3(x, Coast.Height(x, z), z), r, r);
            }
            // Anti-tank obstacles along the beach.
            for (int i = 0; i < 4; i++)
            {
                float z = zc + rnd.Range(-25f, 25f), x = rnd.Range(360f, 410f);
                Hedgehog(k, new Vector3(x, Coast.Height(x, z), z), rnd.Range(0f, 90f), steel);
                Block(new Vector3(x, Coast.Height(x, z), z), 0.9f, 1.5f);
            }
            // Now and then a wreck at the waterline.
            if (zone % 3 == 1)
            {
                float z = zc + rnd.Range(-20f, 20f), x = rnd.Range(418f, 440f);
                k.At(new Vector3(x, -0.6f, z), Quat.Euler(8f, rnd.Range(0f, 360f), 14f))
                    .Box(Vector3.Zero, new Vector3(3.4f, 1.4f, 9f), rust)
                    .Box(new Vector3(0, 1.1f, -2.5f), new Vector3(2.4f, 1.2f, 2.2f), steel);
            }
        }
        k.Reset();
        return k.ToMesh("dressing");
    }

    static void Palm(MeshKit k, Vector3 at, float height, float yaw, Color trunk, Color leaf)
    {
        float lean = 10f;
        k.At(at, Quat.Euler(lean, yaw, 0)).Cylinder(Vector3.Zero, 0.28f, 0.18f, height, 6, trunk, caps: false);
        var top = at + Vector3.Transform(new Vector3(0, height, 0), Quat.Euler(lean, yaw, 0));
        for (int i = 0; i < 7; i++)
        {
            k.At(top, Quat.Euler(0, yaw + i * 360f / 7f, 0));
            k.Triangle(new Vector3(-0.45f, 0, 0), new Vector3(0.45f, 0, 0), new Vector3(0, -1.4f, 3.6f), Vector3.UnitY, leaf);
            k.Triangle(new Vector3(-0.45f, 0, 0), new Vector3(0.45f, 0, 0), new Vector3(0, -1.4f, 3.6f), -Vector3.UnitY, leaf);
        }
        k.Reset();
    }

    static void Hedgehog(MeshKit k, Vector3 at, float yaw, Color steel)
    {
        for (int i = 0; i < 3; i++)
        {
            var rot = Quat.Euler(0, yaw, 0) * (i == 0 ? Quat.Euler(45, 0, 0) : i == 1 ? Quat.Euler(0, 0, 45) : Quat.Euler(45, 90, 0));
            k.At(at + new Vector3(0, 0.75f, 0), rot).Box(Vector3.Zero, new Vector3(0.16f, 2.1f, 0.16f), steel);
        }
        k.Reset();
    }
}
