using System.Diagnostics;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;

namespace Vornhal.Playtest.Bench;

/// <summary>
/// Cost of navigation on the level's coast: the walkable map over the ground collision area (540 x 740 m at 2 m
/// cells) with obstacles on the beach and dunes, and 40 soldiers on the beach. Each timed round is one frame's
/// worth of re-routing: all 40 agents given a destination at once.
/// </summary>
public static class NavBench
{
    const int Soldiers = 40, Obstacles = 60, Rounds = 200, WalkFrames = 600;
    static readonly Vector2 AreaMin = new(180f, 240f), AreaMax = new(720f, 980f);

    public static string Run()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var random = new Random(11);
        var player = Vornhal.Game.Scenes.Environment.BandPositions[0];

        var boxes = new List<Bounds>();
        for (int i = 0; i < Obstacles; i++)
        {
            float x = 270f + random.NextSingle() * 140f, z = player.Z - 120f + random.NextSingle() * 240f;
            float h = Coast.Height(x, z), sx = 1f + random.NextSingle() * 5f, sz = 1f + random.NextSingle() * 5f;
            boxes.Add(new Bounds(new Vector3(x - sx, h - 1f, z - sz), new Vector3(x + sx, h + 2f, z + sz)));
        }
        var settings = new NavMapSettings { AreaMin = AreaMin, AreaMax = AreaMax, CellSize = 2f, MaxSlope = 40f, WaterLine = -1f };
        var sw = Stopwatch.StartNew();
        var map = NavMap.Build(settings, Coast.Height, boxes);
        double buildMs = sw.Elapsed.TotalMilliseconds;
        w.Navigation.Map = map;

        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < Soldiers; i++)
        {
            var go = w.Create("Soldier" + i);
            go.Transform.Position = Beach(random, player.Z);
            agents.Add(go.AddComponent(new NavMeshAgent { StoppingDistance = 1f }));
        }
        var attackPositions = new Vector3[Soldiers];

        // Warm-up: the JIT, the shared fields' buffers.
        for (int r = 0; r < 20; r++) RouteAll(agents, Plateau(player, r));

        // All 40 to the player, a new spot each round, so no shared field is ready yet (it is made in the round).
        var cold = new double[Rounds];
        int partial = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Rounds; r++)
        {
            var target = Plateau(player, 20 + r);
            sw.Restart();
            RouteAll(agents, target);
            cold[r] = sw.Elapsed.TotalMilliseconds;
            if (agents[0].IsPathPartial) partial++;
        }
        long coldBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // All 40 to a player who stays put: the field is shared from the round before.
        var warm = new double[Rounds];
        var still = Plateau(player, 0);
        RouteAll(agents, still);
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            RouteAll(agents, still);
            warm[r] = sw.Elapsed.TotalMilliseconds;
        }

        // Each soldier to an attack position of its own, new ones every round: a plain search per agent.
        var spread = new double[Rounds];
        float legs = 0f;
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < Soldiers; i++) attackPositions[i] = AttackPosition(random, player);
            sw.Restart();
            for (int i = 0; i < Soldiers; i++) agents[i].SetDestination(attackPositions[i]);
            spread[r] = sw.Elapsed.TotalMilliseconds;
            for (int i = 0; i < Soldiers; i++) legs += agents[i].Corners.Count;
        }

        // Walking: whole frames with the 40 agents moving, pushing and bumping (destinations renewed on arrival).
        for (int i = 0; i < Soldiers; i++) agents[i].SetDestination(AttackPosition(random, player));
        for (int f = 0; f < 60; f++) w.Frame(1f / 60f);
        var frames = new double[WalkFrames];
        long walkBefore = GC.GetAllocatedBytesForCurrentThread();
        long renewals = 0;
        for (int f = 0; f < WalkFrames; f++)
        {
            sw.Restart();
            w.Frame(1f / 60f);
            frames[f] = sw.Elapsed.TotalMilliseconds;
            for (int i = 0; i < Soldiers; i++)
                if (!agents[i].HasPath || agents[i].RemainingDistance <= agents[i].StoppingDistance) { agents[i].SetDestination(attackPositions[i] = AttackPosition(random, player)); renewals++; }
        }
        long walkBytes = GC.GetAllocatedBytesForCurrentThread() - walkBefore;
        int onMap = agents.Count(a => a.IsOnNavMesh);

        return string.Join(System.Environment.NewLine,
            $"nav: map {map.CellsX}x{map.CellsZ} cells ({map.CellsX * map.CellsZ} at {settings.CellSize} m, {map.WalkableCellCount} walkable in {map.RegionCount} regions, {Obstacles} obstacles): built in {buildMs:F1} ms",
            $"nav: 40 agents re-route in one frame to a new spot on the plateau (spots along 400 m of coast): {Stats(cold)} ({partial} of {Rounds} partial; {coldBytes} bytes allocated over all rounds, search buffers growing to fit)",
            $"nav: 40 agents re-route in one frame to the same spot again: {Stats(warm)}",
            $"nav: 40 agents re-route in one frame to 40 different attack positions: {Stats(spread)} ({legs / (Rounds * (double)Soldiers):F1} corners per path)",
            $"nav: frames with 40 walking agents: {Stats(frames)}, {walkBytes / (double)WalkFrames:F1} bytes allocated per frame ({renewals} new destinations on the way), {onMap} of {Soldiers} on the map at the end");
    }

    static void RouteAll(List<NavMeshAgent> agents, Vector3 target)
    {
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(target);
    }

    static string Stats(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return $"median {sorted[sorted.Length / 2]:F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, max {sorted[^1]:F3} ms";
    }

    /// <summary>A spot on the plateau behind the brow, 2 m further along the coast for each step (up to 240).</summary>
    static Vector3 Plateau(Vector3 player, int step)
    {
        float z = player.Z - 200f + step * 2f;
        float x = Coast.PlateauEdge(z) - 6f;
        return new Vector3(x, Coast.Height(x, z), z);
    }

    static Vector3 Beach(Random random, float z0)
    {
        float x = 345f + random.NextSingle() * 60f, z = z0 - 90f + random.NextSingle() * 180f;
        return new Vector3(x, Coast.Height(x, z), z);
    }

    /// <summary>Dunes and beach 60 to 160 m in front of the bunker, as the level's attack positions lie.</summary>
    static Vector3 AttackPosition(Random random, Vector3 player)
    {
        float x = player.X + 60f + random.NextSingle() * 100f, z = player.Z - 60f + random.NextSingle() * 120f;
        return new Vector3(x, Coast.Height(x, z), z);
    }
}
