using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Scenes;

/// <summary>Attack-position groups (one per band) and the scenery of each of the 30 levels.</summary>
public static class LevelScenery
{
    public const int PositionsPerBand = 32;
    static readonly Material craftMat = new("craft", Color.White);
    static Mesh? craft, ship, plane;

    /// <summary>Three inactive groups of objects tagged "EnemyPos" on the dunes and beach in front of each band's bunker.</summary>
    public static GameObject[] BuildPositionGroups(World w)
    {
        var groups = new GameObject[3];
        for (int band = 0; band < 3; band++)
        {
            var g = w.Create("EnemyPos Band " + (band + 1));
            var p = Environment.BandPositions[band];
            var rnd = new RandomSource(700 + band);
            // The world's own search over the shared grid: the shared map's search state is no world's.
            var map = w.Navigation.Map ??= Environment.WalkableMap.WithOwnSearch();
            for (int i = 0; i < PositionsPerBand; i++)
            {
                // Rows from the dunes down to the wet sand, 88 to 160 m from the bunker: a short run up the
                // beach from the boats, so a slow defence is soon under fire.
                float dist = 88f + (i / 8) * 20f + rnd.Range(0f, 12f);
                float side = -55f + (i % 8) * (110f / 7f) + rnd.Range(-5f, 5f);
                float x = p.X + dist, z = p.Z + side;
                var at = new Vector3(x, Coast.Height(x, z), z);
                // Never on a rock or an obstacle: the nearest walkable spot instead.
                if (!map.IsWalkable(at) && map.SamplePosition(at, 8f, out var free)) at = free;
                var pos = w.Create("EnemyPos " + i, g.Transform);
                pos.Tag = Tags.EnemyPos;
                pos.Transform.Position = at;
            }
            g.SetActive(false);
            groups[band] = g;
        }
        return groups;
    }

    /// <summary>
    /// One object per level (element i for level i + 1), holding that level's dressing at sea; the level
    /// <paramref name="inPlay"/> also gets its enemies, stopping line and supply drops. The others stay
    /// without, since a load of the level scene only ever shows the level in play.
    /// </summary>
    public static GameObject[] BuildLevels(World w, int inPlay)
    {
        var levels = new GameObject[LevelTable.LevelCount];
        for (int i = 0; i < levels.Length; i++)
        {
            int level = i + 1;
            var root = w.Create("Level " + level);
            int band = LevelTable.Band(level);
            var p = Environment.BandPositions[band - 1];
            var rnd = new RandomSource(level * 31);
            int crafts = 2 + level / 4;
            for (int c = 0; c < crafts; c++)
            {
                var pos = new Vector3(rnd.Range(560f, 900f), 0.2f, p.Z + rnd.Range(-160f, 160f));
                Prop(w, root.Transform, "Landing Craft Far " + c, CraftMesh, pos, Quat.Euler(0, 270f + rnd.Range(-20f, 20f), 0));
            }
            if (level >= 6)
                for (int s = 0; s < 1 + level / 10; s++)
                    Prop(w, root.Transform, "Ship Far " + s, ShipMesh, new Vector3(rnd.Range(1100f, 1500f), 0f, p.Z + rnd.Range(-400f, 400f)), Quat.Euler(0, rnd.Range(0f, 40f), 0));
            if (level >= 11)
                Prop(w, root.Transform, "Aircraft Far", PlaneMesh, new Vector3(900f, 140f, p.Z + rnd.Range(-200f, 200f)), Quat.Euler(0, 200f, 0));
            if (level == inPlay) BuildEnemies(w, root, level, p);
            root.SetActive(false);
            levels[i] = root;
        }
        return levels;
    }

    /// <summary>Where carriers stop: a line of "stop" volume just off the waterline.</summary>
    public const float StopLineX = 421f;
    /// <summary>Where carriers set out from, well out at sea.</summary>
    public const float SailFromX = 660f;

    static void BuildEnemies(World w, GameObject root, int level, Vector3 p)
    {
        var lineup = LevelLineups.For(level);
        var rnd = new RandomSource(level * 977 + 5);

        var stop = w.Create("Stop Line", root.Transform);
        stop.Tag = Tags.Stop;
        stop.Transform.Position = new Vector3(StopLineX, 0f, p.Z);
        stop.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 12f, 460f) });

        var groups = new List<GameObject>();
        var times = new List<float>();
        // Carriers sail towards -X: a half turn about Y sends their own +X at the shore.
        var towardsShore = Quat.Euler(0, 180f, 0);
        for (int wave = 0; wave < lineup.Waves.Length; wave++)
        {
            var g = Group(w, root, "Wave " + (wave + 1), groups, times, lineup.WaveTimes[wave]);
            int crafts = lineup.Waves[wave];
            for (int c = 0; c < crafts; c++)
            {
                // Side by side across the bunker's front, a few metres apart in the run-in so they land together.
                float z = p.Z + (c - (crafts - 1) * 0.5f) * 34f + rnd.Range(-8f, 8f) + (wave % 2 == 1 ? 17f : 0f);
                var at = new Vector3(SailFromX + rnd.Range(-6f, 6f), 0f, z);
                EnemyTemplates.LandingCraft(w, g.Transform, at, towardsShore, lineup.PerCraft, lineup.Damage);
            }
        }
        for (int s = 0; s < lineup.Ships.Length; s++)
        {
            var g = Group(w, root, "Ship " + (s + 1), groups, times, lineup.Ships[s]);
            float z = p.Z + (s % 2 == 0 ? -1f : 1f) * rnd.Range(45f, 80f);
            EnemyTemplates.Ship(w, g.Transform, new Vector3(SailFromX + 120f, 0f, z), towardsShore);
        }
        for (int d = 0; d < lineup.Drops.Length; d++)
        {
            var g = Group(w, root, "Drop " + (d + 1), groups, times, lineup.Drops[d]);
            float x = p.X + rnd.Range(70f, 115f), z = p.Z + rnd.Range(-35f, 35f);
            EnemyTemplates.SupplyDrop(w, g.Transform, new Vector3(x, 75f, z));
        }
        for (int a = 0; a < lineup.Aircraft; a++)
            EnemyTemplates.Helicopter(w, root.Transform, FlightPath(w, root.Transform, p, a), 32f + 4f * a);

        // What they make when they first come out is made with the level: a group coming out is a light frame.
        foreach (var g in groups) w.PrepareAhead(g);
        var waves = root.AddComponent(new LandingWaves { waves = groups.ToArray(), times = times.ToArray() });
        waves.Enabled = groups.Count > 0;
    }

    static GameObject Group(World w, GameObject root, string name, List<GameObject> groups, List<float> times, float at)
    {
        var g = w.Create(name, root.Transform);
        g.SetActive(false);
        groups.Add(g);
        times.Add(at);
        return g;
    }

    /// <summary>
    /// A closed loop out over the beach and the sea in front of the bunker; waypoint 2, where the rocket is
    /// launched, lies well in view, 160 to 220 m out.
    /// </summary>
    static PathManager FlightPath(World w, Transform parent, Vector3 p, int index)
    {
        var go = w.Create("Flight Path " + (index + 1), parent);
        var path = go.AddComponent(new PathManager());
        float side = index % 2 == 0 ? 1f : -1f, height = 48f + 12f * index;
        var points = new[]
        {
            new Vector3(p.X + 420f, height + 10f, p.Z - side * 160f),
            new Vector3(p.X + 260f, height, p.Z - side * 110f),
            new Vector3(p.X + 170f + 25f * index, height - 6f, p.Z + side * (10f + 20f * index)),
            new Vector3(p.X + 260f, height, p.Z + side * 130f),
            new Vector3(p.X + 430f, height + 14f, p.Z + side * 40f),
        };
        path.waypoints = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var wp = w.Create("Waypoint " + i, go.Transform);
            wp.Transform.Position = points[i];
            path.waypoints[i] = wp.Transform;
        }
        return path;
    }

    static void Prop(World w, Transform parent, string name, Mesh mesh, Vector3 pos, Quaternion rot)
    {
        var go = w.Create(name, parent);
        go.Transform.Position = pos;
        go.Transform.Rotation = rot;
        go.AddComponent(new MeshFilter { Mesh = mesh });
        go.AddComponent(new MeshRenderer { Material = craftMat });
    }

    public static Mesh CraftMesh { get { lock (ContentLock.Gate) return craft ??= new MeshKit()
        .Box(new Vector3(0, 0.6f, 0), new Vector3(3.6f, 1.6f, 9.5f), Color.Rgb(92, 104, 80))
        .Box(new Vector3(0, 1.5f, 4.6f), new Vector3(3.6f, 0.4f, 0.3f), Color.Rgb(72, 82, 64))
        .Box(new Vector3(0, 1.9f, -3.8f), new Vector3(1.6f, 1.2f, 1.4f), Color.Rgb(80, 90, 70))
        .Box(new Vector3(0, -0.1f, 0), new Vector3(3.4f, 0.4f, 9.2f), Color.Rgb(120, 48, 40))
        .ToMesh("landing-craft"); } }

    public static Mesh ShipMesh { get { lock (ContentLock.Gate) return ship ??= new MeshKit()
        .Box(new Vector3(0, 3f, 0), new Vector3(12f, 6f, 60f), Color.Rgb(92, 98, 106))
        .Box(new Vector3(0, 8f, -8f), new Vector3(8f, 6f, 12f), Color.Rgb(110, 116, 124))
        .Box(new Vector3(0, 13f, -8f), new Vector3(3f, 6f, 3f), Color.Rgb(70, 74, 80))
        .Box(new Vector3(0, 7f, 14f), new Vector3(2f, 2f, 8f), Color.Rgb(70, 74, 80))
        .ToMesh("ship"); } }

    public static Mesh PlaneMesh { get { lock (ContentLock.Gate) return plane ??= new MeshKit()
        .Box(Vector3.Zero, new Vector3(1.6f, 1.6f, 10f), Color.Rgb(96, 104, 88))
        .Box(new Vector3(0, 0, 0.5f), new Vector3(13f, 0.25f, 2.2f), Color.Rgb(86, 94, 80))
        .Box(new Vector3(0, 0.8f, -4.5f), new Vector3(0.25f, 2f, 1.4f), Color.Rgb(86, 94, 80))
        .Box(new Vector3(0, 0, -4.6f), new Vector3(4f, 0.2f, 1f), Color.Rgb(86, 94, 80))
        .ToMesh("aircraft"); } }
}
