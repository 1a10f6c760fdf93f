/*
 * Builds a physics scene from a fixed random seed, times its steps one by one and returns the
 * figures as text. Run makes the terrain, debris, walkers and zones, warms the scene up, measures
 * a phase with kicks, then measures allocations again without them. Height is the common source of
 * ground level: the mesh, the spawn points, the walkers and the final count of fallen bodies use
 * it. Listener components add to static counters, which Run clears at the start and reads as
 * differences around each phase.
 */
using System.Diagnostics;
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Playtest.Bench;

/// <summary>
/// Cost of the physics adapter in a level-sized scene: a 1000 m heightfield terrain, 200 falling and re-kicked
/// bodies (some fast enough to need sweeping), 50 kinematic capsules walking circles through trigger zones.
/// Each timed frame runs exactly one fixed step, with its trigger queries and event delivery.
/// </summary>
public static class PhysicsBench
{
    const int Quads = 128;
    const float TerrainSize = 1000f;
    const int Debris = 200, Walkers = 50, Zones = 20;
    const int WarmupSteps = 600, TimedSteps = 500;

    /// <summary>
    /// The waves add up to at most 6 + 2 m, so the ground stays between -8 and 8.
    /// </summary>
    static float Height(float x, float z) =>
        6f * MathF.Sin(x * 0.011f) * MathF.Cos(z * 0.013f) + 2f * MathF.Sin((x + z) * 0.031f);

    /// <summary>Walks a circle on the terrain each frame, as game code moving a kinematic body would.</summary>
    sealed class Walker : Component
    {
        public Vector3 Centre;
        public float Radius, Speed, Angle;

        protected override void OnUpdate()
        {
            // Metres per second over radius gives radians per second: speed 2 on radius 8 turns
            // 0.25 rad/s, a full circle in about 25 s. Radius must not be zero; Run gives at least
            // 8.
            Angle += Speed / Radius * Time.DeltaTime;
            float x = Centre.X + MathF.Cos(Angle) * Radius, z = Centre.Z + MathF.Sin(Angle) * Radius;
            // The lift of 0.95 is half the 1.8 capsule height set in Run plus 0.05.
            Transform.Position = new Vector3(x, Height(x, z) + 0.95f, z);
            // The negated angle turns local X outward from the centre and local Z along the
            // direction of walking.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Angle);
        }
    }

    /// <summary>Counts what it hears, as a game's listeners would.</summary>
    sealed class Listener : Component
    {
        /// <summary>
        /// Static, so debris, walkers and zones share one total, and the counts outlive a run
        /// unless cleared.
        /// </summary>
        public static int Contacts, Entries;
        protected override void OnCollision(Collision collision) => Contacts++;
        protected override void OnTrigger(Collider other) => Entries++;
    }

    public static string Run()
    {
        using var host = new HeadlessHost(frameRate: 50f);
        var w = host.World;
        // One generator feeds both the placement and the kicks, so an added or removed draw
        // changes everything drawn after it and makes results hard to compare.
        var random = new Random(7);
        Listener.Contacts = Listener.Entries = 0;

        var sw = Stopwatch.StartNew();
        var terrain = BuildTerrain(w);
        int bodies = w.Physics.BodyCount; // applies the registration: the Jitter triangles are built here
        double terrainMs = sw.Elapsed.TotalMilliseconds;

        var rigidbodies = new List<Rigidbody>();
        for (int i = 0; i < Debris; i++)
        {
            float x = random.NextSingle() * 160f - 80f, z = random.NextSingle() * 160f - 80f;
            var go = w.Create("Debris" + i);
            go.Transform.Position = new Vector3(x, Height(x, z) + 3f + random.NextSingle() * 25f, z);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, 0f);
            // Cycles through the shapes by index: 200 bodies give 67 cubes, 67 spheres and 66
            // capsules.
            switch (i % 3)
            {
                case 0: go.AddComponent(new BoxCollider { Size = new Vector3(0.4f + random.NextSingle() * 0.8f) }); break;
                case 1: go.AddComponent(new SphereCollider { Radius = 0.1f + random.NextSingle() * 0.4f }); break;
                default: go.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 0.6f + random.NextSingle() }); break;
            }
            var rb = go.AddComponent(new Rigidbody { Mass = 1f + random.NextSingle() * 10f });
            // A fifth come in fast, as shrapnel would.
            if (i % 5 == 0) rb.Velocity = new Vector3(random.NextSingle() * 40f - 20f, -60f, random.NextSingle() * 40f - 20f);
            // Every fourth body listens, 50 of 200, so collision delivery is part of the measured
            // cost.
            if (i % 4 == 0) go.AddComponent<Listener>();
            rigidbodies.Add(rb);
        }
        for (int i = 0; i < Walkers; i++)
        {
            var go = w.Create("Walker" + i);
            go.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            go.AddComponent(new Rigidbody { IsKinematic = true });
            // No start position is set on the object, as the first update places it on its circle.
            // The random angle spreads the walkers around their circles.
            go.AddComponent(new Walker
            {
                Centre = new Vector3(random.NextSingle() * 120f - 60f, 0f, random.NextSingle() * 120f - 60f),
                Radius = 8f + random.NextSingle() * 20f,
                Speed = 2f + random.NextSingle() * 3f,
                Angle = random.NextSingle() * 6f,
            });
            go.AddComponent<Listener>();
        }
        for (int i = 0; i < Zones; i++)
        {
            float x = random.NextSingle() * 120f - 60f, z = random.NextSingle() * 120f - 60f;
            var go = w.Create("Zone" + i);
            // Half the zone's height of 3 m is added, so its floor meets the ground at the centre.
            // Zones and walkers' centres are drawn from the same 120 m square, so that paths cross
            // zones.
            go.Transform.Position = new Vector3(x, Height(x, z) + 1.5f, z);
            go.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 6f), IsTrigger = true });
            go.AddComponent<Listener>();
        }

        for (int i = 0; i < WarmupSteps; i++) { Kick(rigidbodies, i, random); host.Step(1); }

        var times = new double[TimedSteps];
        // Warm-up has already raised the counters, so the report subtracts these starting values.
        int contactsBefore = Listener.Contacts, entriesBefore = Listener.Entries;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var step = new Stopwatch();
        for (int i = 0; i < TimedSteps; i++)
        {
            // Kicked before the stopwatch restarts: the call stays out of the step time, but falls
            // inside the allocation window.
            Kick(rigidbodies, i, random);
            step.Restart();
            w.Frame(GameTime.FixedStep);
            times[i] = step.Elapsed.TotalMilliseconds * 1000.0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // The same scene left alone: no kicks, so no new contacts and nothing for listeners to hear.
        for (int i = 0; i < 100; i++) host.Step(1);
        // Read only after the 100 settling steps, so what the last kicks set off weighs less on
        // this phase. Walkers go on moving through it.
        long quietBefore = GC.GetAllocatedBytesForCurrentThread();
        int quietContacts = Listener.Contacts;
        for (int i = 0; i < TimedSteps; i++) w.Frame(GameTime.FixedStep);
        long quietAllocated = GC.GetAllocatedBytesForCurrentThread() - quietBefore;
        // The variable held the count at the start and now becomes the difference.
        quietContacts = Listener.Contacts - quietContacts;

        int sleeping = 0, below = 0;
        foreach (var rb in rigidbodies)
        {
            if (rb.IsSleeping) sleeping++;
            var p = rb.Transform.Position;
            // The 1 m margin leaves out bodies resting on the ground, and the small gaps between
            // the smooth function and the mesh's flat triangles.
            if (p.Y < Height(p.X, p.Z) - 1f) below++;
        }
        // Sorted so that percentiles can be read by index: of 500 steps, 250 is the median and 495
        // the p99, with four values above it.
        Array.Sort(times);
        return string.Join(Environment.NewLine,
            $"physics: terrain {Quads}x{Quads} quads ({terrain.TriangleCount} triangles, {TerrainSize} m): built in {terrainMs:F1} ms",
            $"physics: {Debris} dynamic bodies, {Walkers} kinematic capsules, {Zones} trigger zones, {w.Physics.BodyCount} bodies in all",
            $"physics: {TimedSteps} fixed steps: median {times[TimedSteps / 2]:F0} us, p99 {times[(int)(TimedSteps * 0.99)]:F0} us, max {times[^1]:F0} us per step",
            $"physics: {allocated / (double)TimedSteps:F1} bytes allocated per step with kicks ({Listener.Contacts - contactsBefore} contacts and {Listener.Entries - entriesBefore} trigger entries heard)",
            $"physics: {quietAllocated / (double)TimedSteps:F1} bytes allocated per step left alone ({quietContacts} contacts heard)",
            $"physics: {sleeping} of {Debris} bodies asleep at the end, {below} below the terrain");
    }

    /// <summary>Every 25 steps, throws a few bodies up and hurls a few down fast, so contacts keep starting.</summary>
    static void Kick(List<Rigidbody> bodies, int step, Random random)
    {
        // Step 0 counts too, so the 500 timed steps hold 20 rounds of 8 kicks.
        if (step % 25 != 0) return;
        for (int k = 0; k < 8; k++)
        {
            // Drawn with replacement, so one body may be kicked twice in a round.
            var rb = bodies[random.Next(bodies.Count)];
            var push = k < 4
                ? new Vector3(random.NextSingle() * 4f - 2f, 6f + random.NextSingle() * 4f, random.NextSingle() * 4f - 2f)
                : new Vector3(random.NextSingle() * 30f - 15f, -50f, random.NextSingle() * 30f - 15f);
            rb.AddForce(push, ForceMode.VelocityChange);
        }
    }

    static MeshCollider BuildTerrain(World w)
    {
        // A row of 128 quads needs 129 vertices; this is also the row stride of the indices below.
        int n = Quads + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Centres the grid on the origin: index 0 lies at -500, 64 at 0 and 128 at 500.
                float fx = x * TerrainSize / Quads - TerrainSize / 2f, fz = z * TerrainSize / Quads - TerrainSize / 2f;
                vertices[z * n + x] = new Vector3(fx, Height(fx, fz), fz);
            }
        var triangles = new int[Quads * Quads * 6];
        int t = 0;
        for (int z = 0; z < Quads; z++)
            for (int x = 0; x < Quads; x++)
            {
                // The quad's corners, with b one step along x and c one row along z. The first
                // quad has a = 0, b = 1, c = 129, d = 130, and its two triangles share the edge
                // from b to c.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Clockwise seen from above: the solid side faces up.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var go = w.Create("Terrain");
        var mesh = go.AddComponent(new MeshCollider());
        mesh.SetMesh(vertices, triangles);
        return mesh;
    }
}
