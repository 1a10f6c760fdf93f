using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Navigation;

/// <summary>Small synthetic grounds and helpers for navigation tests (all on a 100 x 100 m area unless said).</summary>
internal static class NavGround
{
    public static float Flat(float x, float z) => 0f;

    /// <summary>Flat at 0 up to x = 50, a 15:1 rock face to x = 52, a plateau at 30 m beyond.</summary>
    public static float Cliff(float x, float z) => x < 50f ? 0f : x < 52f ? (x - 50f) * 15f : 30f;

    /// <summary>Ground at 1 m with a square pond 2 m deep over x, z in (40, 60); pair with a water line of 0.5.</summary>
    public static float Pond(float x, float z) => MathF.Abs(x - 50f) < 10f && MathF.Abs(z - 50f) < 10f ? -2f : 1f;

    public static NavMapSettings Area(float size = 100f, float waterLine = float.NegativeInfinity) => new()
    {
        AreaMin = Vector2.Zero, AreaMax = new Vector2(size, size), CellSize = 2f, MaxSlope = 40f, WaterLine = waterLine,
    };

    public static NavMap Map(Func<float, float, float> height, IReadOnlyList<Bounds>? obstacles = null, float waterLine = float.NegativeInfinity) =>
        NavMap.Build(Area(waterLine: waterLine), height, obstacles);

    public static Bounds Box(float x0, float y0, float z0, float x1, float y1, float z1) => new(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    public static NavMeshAgent Agent(World w, string name, Vector3 position, Action<NavMeshAgent>? setup = null)
    {
        var go = w.Create(name);
        go.Transform.Position = position;
        var agent = new NavMeshAgent();
        setup?.Invoke(agent);
        return go.AddComponent(agent);
    }

    public static float Flat2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Flat2(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Every 5 cm along every leg: walkable and outside each box grown by <paramref name="keepOff"/> in x and z.</summary>
    public static void AssertLegsClear(NavMap map, IReadOnlyList<Vector3> corners, IReadOnlyList<Bounds> boxes, float keepOff)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int samples = Math.Max(1, (int)(Flat2(a, b) / 0.05f));
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)samples);
                // Messages are made only on a failure: formatting one per sample was most of the test's time.
                if (!map.IsWalkable(p)) Assert.Fail($"leg {i} crosses a blocked cell at {p}");
                foreach (var box in boxes)
                {
                    bool inside = p.X > box.Min.X - keepOff && p.X < box.Max.X + keepOff && p.Z > box.Min.Z - keepOff && p.Z < box.Max.Z + keepOff;
                    if (inside) Assert.Fail($"leg {i} passes within {keepOff} m of {box} at {p}");
                }
            }
        }
    }
}
