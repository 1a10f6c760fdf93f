using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Content;

namespace Vornhal.Game.Scenes;

/// <summary>The level scene's land, sea, skies, sun, bunkers and static dressing.</summary>
public static class Environment
{
    /// <summary>Where a band puts the player; the bunkers stand around these points.</summary>
    public static readonly Vector3[] BandPositions = { new(235, 43, 472), new(222, 45, 600), new(226, 45, 745) };

    static TerrainData? terrainData;
    static TerrainCollision? collision;
    static Mesh? sea, bunker, dressing;

    static readonly Material terrainMat = new("terrain", Color.White);
    static readonly Material seaMat = new("sea", Color.White);
    static readonly Material propMat = new("props", Color.White);

    public static SkyMaterial[] Skies() => new[]
    {
        new SkyMaterial("day", Color.Rgb(62, 120, 205), Color.Rgb(196, 218, 236), Color.Rgb(150, 160, 150))
            { SunColor = Color.Rgb(255, 246, 220), SunSize = 0.035f, Ambient = Color.Rgb(96, 104, 116) },
        new SkyMaterial("night", Color.Rgb(6, 8, 22), Color.Rgb(28, 34, 58), Color.Rgb(8, 10, 14))
            { Stars = 0.9f, Fog = Color.Rgb(14, 18, 32), Ambient = Color.Rgb(34, 40, 62) },
        new SkyMaterial("dusk", Color.Rgb(52, 54, 104), Color.Rgb(238, 138, 84), Color.Rgb(64, 46, 48))
            { SunColor = Color.Rgb(255, 170, 100), SunSize = 0.05f, Fog = Color.Rgb(176, 112, 92), Ambient = Color.Rgb(92, 74, 82) },
    };

    /// <summary>Builds the land, the sea, the sun (returned) and the dressing.</summary>
    public static GameObject Build(World w)
    {
        var land = w.Create("Terrain");
        land.AddComponent(new Terrain { Data = TerrainData, Material = terrainMat, LodFactor = 1.1f });
        var ground = w.Create("Ground Collider", land.Transform);
        // Shots that strike it raise dust or blow up on the sand.
        ground.Tag = "ground";
        var mc = ground.AddComponent(new MeshCollider());
        mc.SetMesh(Collision.Vertices, Collision.Triangles);

        var seaGo = w.Create("Sea");
        seaGo.AddComponent(new MeshFilter { Mesh = SeaMesh });
        seaGo.AddComponent(new MeshRenderer { Material = seaMat, Static = true });

        var bunkers = w.Create("Bunkers");
        bunkers.AddComponent(new MeshFilter { Mesh = BunkerMesh });
        bunkers.AddComponent(new MeshRenderer { Material = propMat, Static = true });
        // The sandbags stop enemy fire, never the player's own shots (same layer as the player).
        foreach (var p in BandPositions)
        {
            var wall = w.Create("Sandbag Wall", bunkers.Transform);
            wall.Layer = "Player";
            wall.Transform.Position = new Vector3(p.X + 2.1f, p.Y - 1.35f, p.Z);
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.7f, 4.5f) });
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

    public static TerrainData TerrainData => terrainData ??= MakeTerrain();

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
    public static TerrainCollision Collision => collision ??= TerrainData.BuildCollision(2, new Vector2(180f, 240f), new Vector2(720f, 980f));

    static Mesh SeaMesh => sea ??= MakeSea();

    static Mesh MakeSea()
    {
        // A fan of strips out to the horizon; the colour deepens away from the shore and carries faint swell bands.
        const int nx = 24, nz = 24;
        float x0 = 380f, x1 = 6000f, z0 = -3000f, z1 = 4000f;
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        var cols = new Color32[verts.Length];
        var norms = new Vector3[verts.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float u = i / (float)nx;
                float x = x0 + (x1 - x0) * u * u, z = z0 + (z1 - z0) * j / nz;
                verts[j * (nx + 1) + i] = new Vector3(x, 0f, z);
                norms[j * (nx + 1) + i] = Vector3.UnitY;
                float shore = Mathx.Clamp01((x - 400f) / 160f);
                float swell = 0.5f + 0.5f * MathF.Sin(x * 0.05f + z * 0.01f);
                var c = Color.Lerp(Color.Rgb(88, 170, 176), Color.Rgb(22, 72, 110), shore);
                c = Color.Lerp(c, Color.Rgb(210, 236, 236), (1f - shore) * 0.25f * swell);
                cols[j * (nx + 1) + i] = c.To32();
            }
        var tris = new int[nx * nz * 6];
        int k = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var m = new Mesh("sea") { Vertices = verts, Normals = norms, Colors = cols, UV = new Vector2[verts.Length] };
        m.SetTriangles(tris);
        return m;
    }

    static Mesh BunkerMesh => bunker ??= MakeBunkers();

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
                    k.At(c, Quat.Euler(0, 90f - a * Mathx.Rad2Deg, 0)).Box(Vector3.Zero, new Vector3(0.75f, 0.3f, 0.42f), (i + course) % 2 == 0 ? sand : sandDark);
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

    static Mesh DressingMesh => dressing ??= MakeDressing();
    static readonly List<Bounds> obstacles = new();

    /// <summary>Ground space the dressing fills (rocks, obstacles, palm trunks): where enemies cannot walk.</summary>
    public static IReadOnlyList<Bounds> Obstacles
    {
        get { _ = DressingMesh; return obstacles; }
    }

    static NavMap? walkable;

    /// <summary>
    /// Where enemies can walk: the dunes and the beach down to the waterline, around the dressing. The cliff is
    /// too steep, so a soldier sent at the player ends up at its foot.
    /// </summary>
    public static NavMap WalkableMap => walkable ??= NavMap.Build(
        new NavMapSettings { AreaMin = new Vector2(236f, 250f), AreaMax = new Vector2(444f, 980f), CellSize = 2f, MaxSlope = 38f, WaterLine = -0.3f },
        Coast.Height, Obstacles);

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
            // Palms on the dunes.
            for (int i = 0; i < 3; i++)
            {
                float z = zc + rnd.Range(-25f, 25f);
                float x = Coast.CliffEdge(z) + 30f + rnd.Range(0f, 50f);
                Palm(k, new Vector3(x, Coast.Height(x, z) - 0.2f, z), rnd.Range(6f, 9f), rnd.Range(0f, 360f), trunk, leaf);
                Block(new Vector3(x, Coast.Height(x, z), z), 0.4f, 3f);
            }
            // Boulders at the cliff foot and on the beach.
            for (int i = 0; i < 5; i++)
            {
                float z = zc + rnd.Range(-25f, 25f);
                float x = i < 3 ? Coast.CliffEdge(z) + rnd.Range(18f, 30f) : rnd.Range(340f, 415f);
                float r = i < 3 ? rnd.Range(1.5f, 3.5f) : rnd.Range(0.6f, 1.4f);
                k.Reset().Rock(new Vector3(x, Coast.Height(x, z), z), r, zone * 10 + i, rock);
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
