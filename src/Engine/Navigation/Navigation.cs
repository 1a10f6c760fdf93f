using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The world's navigation: the walkable map of the scene and its active agents. Each frame (on game time, after
/// the frame steps) the agents walk their paths, then agents that overlap are pushed apart, and a pair that begins
/// to overlap is reported to both sides as a contact.
/// </summary>
public sealed class Navigation : WorldSystem
{
    public override int Order => SystemOrder.Navigation;
    protected internal override void AfterFrameSteps(float deltaTime) => Frame(deltaTime);
    protected internal override void SceneUnloading() => Unload();

    /// <summary>How far from walkable ground an agent may be when it is placed (enable, a new map, a warp).</summary>
    public const float PlacementRange = 60f;
    /// <summary>Slowest closing speed, m/s, at which a meeting of two agents counts as a bump.</summary>
    public const float BumpSpeed = 0.5f;

    /// <summary>Pairs this much apart beyond their radii still count as touching, so a pair pressing on is reported once.</summary>
    const float ContactMargin = 0.05f;

    readonly World world;
    // Sized for a level's crowd, so the first time it peaks no list grows mid-frame; packed shoulder to shoulder each
    // agent touches up to eight others, four pairs an agent.
    const int Crowd = 64;
    const int CrowdPairs = 4 * Crowd;
    readonly List<NavMeshAgent> agents = new(Crowd);
    NavMap? map;
    int lastId;

    // Keep-apart scratch, grown to the number of agents and reused.
    Vector2[] at = new Vector2[Crowd];
    Vector2[] origin = new Vector2[Crowd];
    int[] chain = new int[Crowd];
    int[] buckets = new int[2 * Crowd];
    HashSet<long> touchingBefore = new(CrowdPairs), touchingNow = new(CrowdPairs);
    readonly List<Bump> bumps = new(Crowd);

    readonly struct Bump
    {
        public Bump(int first, int second, NavMeshAgent a, NavMeshAgent b, Vector3 point, Vector3 normalTowardA)
        {
            First = first; Second = second; A = a; B = b; Point = point; NormalTowardA = normalTowardA;
        }

        public readonly int First, Second;
        public readonly NavMeshAgent A, B;
        public readonly Vector3 Point, NormalTowardA;
    }

    internal Navigation(World world) { this.world = world; }

    /// <summary>
    /// The scene's walkable map; null means none, and agents stand still. A new map drops every agent's path and
    /// puts each agent on its nearest walkable point.
    /// </summary>
    public NavMap? Map
    {
        get => map;
        set
        {
            if (ReferenceEquals(map, value)) return;
            map = value;
            touchingBefore.Clear();
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].ResetPath();
                if (value != null) agents[i].Place(value);
            }
        }
    }

    /// <summary>Agents enabled on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => agents;

    internal void Add(NavMeshAgent agent)
    {
        agent.navId = ++lastId;
        agent.justPlaced = true;
        agents.Add(agent);
        if (map != null) agent.Place(map);
    }

    internal void Remove(NavMeshAgent agent)
    {
        agents.Remove(agent);
        agent.navId = 0;
    }

    /// <summary>The scene is being left: its map goes; agents kept alive across the load stay, without paths.</summary>
    internal void Unload()
    {
        agents.RemoveAll(static a => a.IsDestroyed || a.gameObject == null || a.gameObject.IsDestroyed);
        Map = null;
        touchingBefore.Clear();
        touchingNow.Clear();
        bumps.Clear();
    }

    internal void Frame(float dt)
    {
        if (!(dt > 0f) || map == null || agents.Count == 0) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(map, dt);
        KeepApart(map);
        Deliver();
    }

    // Keep apart ------------------------------------------------------------------------------------

    void KeepApart(NavMap map)
    {
        int n = agents.Count;
        if (at.Length < n)
        {
            int size = Math.Max(n, at.Length * 2);
            at = new Vector2[size];
            origin = new Vector2[size];
            chain = new int[size];
        }
        float reach = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].Transform.Position;
            at[i] = origin[i] = new Vector2(p.X, p.Z);
            reach = MathF.Max(reach, 2f * MathF.Max(agents[i].Radius, 0f));
        }
        touchingNow.Clear();
        if (reach > 0f)
        {
            // Spatial hash with cells as wide as the largest pair reach: touching agents share or neighbour a cell.
            // Pushes apply at once (later pairs see them), which spreads a crowd faster than summing them.
            reach += ContactMargin;
            int size = buckets.Length;
            while (size < 2 * n) size *= 2;
            if (size != buckets.Length) buckets = new int[size];
            Array.Fill(buckets, -1);
            int mask = size - 1;
            for (int i = 0; i < n; i++)
            {
                int b = Bucket(Cell(at[i].X, reach), Cell(at[i].Y, reach), mask);
                chain[i] = buckets[b];
                buckets[b] = i;
            }
            Span<int> near = stackalloc int[9];
            for (int i = 0; i < n; i++)
            {
                int ci = Cell(origin[i].X, reach), cj = Cell(origin[i].Y, reach), count = 0;
                for (int dj = -1; dj <= 1; dj++)
                    for (int di = -1; di <= 1; di++)
                    {
                        int b = Bucket(ci + di, cj + dj, mask);
                        if (near[..count].IndexOf(b) < 0) near[count++] = b;
                    }
                for (int k = 0; k < count; k++)
                    for (int j = buckets[near[k]]; j >= 0; j = chain[j])
                        if (j > i) Pair(i, j);
            }
        }
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        for (int i = 0; i < n; i++) agents[i].justPlaced = false;

        for (int i = 0; i < n; i++)
        {
            var p = origin[i];
            var q = at[i];
            if (q == p) continue;
            // Pushed agents stay on walkable ground: slide along one axis when the full push would leave it.
            if (!Walkable(map, q))
            {
                if (Walkable(map, new Vector2(q.X, p.Y))) q = new Vector2(q.X, p.Y);
                else if (Walkable(map, new Vector2(p.X, q.Y))) q = new Vector2(p.X, q.Y);
                else continue;
            }
            agents[i].Transform.Position = new Vector3(q.X, map.HeightAt(q.X, q.Y), q.Y);
        }
    }

    void Pair(int i, int j)
    {
        var a = agents[i];
        var b = agents[j];
        float reach = MathF.Max(a.Radius, 0f) + MathF.Max(b.Radius, 0f);
        if (reach <= 0f) return;
        var d = at[i] - at[j];
        float dist2 = d.LengthSquared();
        float touch = reach + ContactMargin;
        if (dist2 >= touch * touch) return;
        float dist = MathF.Sqrt(dist2);
        Vector2 dir;
        if (dist > 1e-5f) dir = d / dist;
        else
        {
            // On top of each other: a fixed direction per pair, so the result does not depend on chance.
            float angle = (a.navId * 0.618034f + b.navId * 0.414214f) * MathF.Tau;
            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        long key = ((long)Math.Min(a.navId, b.navId) << 32) | (uint)Math.Max(a.navId, b.navId);
        touchingNow.Add(key);
        // Only a meeting made by moving into each other is a contact: not agents set down on top of each other,
        // nor neighbours walking the same way that drift together.
        if (!touchingBefore.Contains(key) && !a.justPlaced && !b.justPlaced && ClosingSpeed(a, b, dir) >= BumpSpeed)
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            bumps.Add(new Bump(i, j, a, b, (pa + pb) * 0.5f, new Vector3(dir.X, 0f, dir.Y)));
        }
        if (dist >= reach) return;
        var half = dir * ((reach - dist) * 0.5f);
        at[i] += half;
        at[j] -= half;
    }

    /// <summary>How fast two touching agents come together, m/s; <paramref name="dirToA"/> points from b to a.</summary>
    static float ClosingSpeed(NavMeshAgent a, NavMeshAgent b, Vector2 dirToA)
    {
        var rel = b.Velocity - a.Velocity;
        return rel.X * dirToA.X + rel.Z * dirToA.Y;
    }

    static int Cell(float v, float size) => (int)MathF.Floor(v / size);

    static int Bucket(int i, int j, int mask) => (int)(((uint)i * 73856093u) ^ ((uint)j * 19349663u)) & mask;

    static bool Walkable(NavMap map, Vector2 p) => map.IsWalkable(new Vector3(p.X, 0f, p.Y));

    // Bumps -----------------------------------------------------------------------------------------

    static readonly Comparison<Bump> BumpOrder = static (x, y) => x.First != y.First ? x.First.CompareTo(y.First) : x.Second.CompareTo(y.Second);

    /// <summary>Reports new overlaps as contacts, after every agent has moved, so handlers see a settled frame.</summary>
    void Deliver()
    {
        if (bumps.Count == 0) return;
        if (bumps.Count > 1) bumps.Sort(BumpOrder);
        for (int k = 0; k < bumps.Count; k++)
        {
            var e = bumps[k];
            var a = e.A;
            var b = e.B;
            if (a.gameObject == null || b.gameObject == null) continue;
            var colliderA = SolidCollider(a.gameObject);
            var colliderB = SolidCollider(b.gameObject);
            var relative = b.Velocity - a.Velocity;
            if (colliderB != null) ContactDispatch.Collision(world, a.gameObject, colliderB, b.gameObject, e.Point, e.NormalTowardA, relative);
            if (colliderA != null) ContactDispatch.Collision(world, b.gameObject, colliderA, a.gameObject, e.Point, -e.NormalTowardA, -relative);
        }
        bumps.Clear();
    }

    static Collider? SolidCollider(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c.IsTrigger && c.IsActiveAndEnabled) return c;
        return null;
    }
}
