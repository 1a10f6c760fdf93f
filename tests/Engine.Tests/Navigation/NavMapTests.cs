using System.Numerics;
using Vornhal.Engine;
using static Vornhal.Engine.Tests.Navigation.NavGround;

namespace Vornhal.Engine.Tests.Navigation;

public class NavMapTests
{
    // Ground at 1 m; a rock face at x 100..102 up to a plateau at 31 m; a round basin down to -3 m around (30, 90).
    static float Mixed(float x, float z)
    {
        if (x >= 100f) return x < 102f ? 1f + (x - 100f) * 15f : 31f;
        float r = Vector2.Distance(new Vector2(x, z), new Vector2(30f, 90f));
        return r < 12f ? 1f - 4f * (1f - r / 12f) : 1f;
    }

    static readonly Bounds[] MixedObstacles =
    {
        Box(40f, 1f, 20f, 42f, 3f, 22f),   // standing on the ground
        Box(60f, 4f, 20f, 62f, 6f, 22f),   // 3 m up: more head room than the 2 m clearance
        Box(70f, -5f, 20f, 72f, 0f, 22f),  // buried
    };

    static NavMap MixedMap() => NavMap.Build(new NavMapSettings
    {
        AreaMin = Vector2.Zero, AreaMax = new Vector2(120f, 120f), CellSize = 2f, MaxSlope = 40f, WaterLine = 0.5f, ObstaclePadding = 0.6f,
    }, Mixed, MixedObstacles);

    [Theory]
    [InlineData("open ground", 10f, 10f, true)]
    [InlineData("rock face", 101f, 50f, false)]
    [InlineData("foot of the face", 99f, 50f, true)]
    [InlineData("plateau", 110f, 50f, true)]
    [InlineData("basin under water", 30f, 90f, false)]
    [InlineData("basin rim", 30f, 103f, true)]
    [InlineData("inside an obstacle", 41f, 21f, false)]
    [InlineData("in the obstacle's padding", 43f, 21f, false)]
    [InlineData("past the padding", 45f, 21f, true)]
    [InlineData("under a raised obstacle", 61f, 21f, true)]
    [InlineData("over a buried obstacle", 71f, 21f, true)]
    [InlineData("off the area", -5f, 10f, false)]
    public void Cells_are_walkable_unless_steep_under_water_or_covered(string where, float x, float z, bool expected)
    {
        var map = MixedMap();
        Assert.True(expected == map.IsWalkable(new Vector3(x, 0f, z)), where);
        Assert.Equal(Mixed(x, z), map.HeightAt(x, z));
    }

    [Theory]
    [InlineData(10f, 40f, true)]
    [InlineData(38f, 40f, true)]
    [InlineData(42f, 40f, false)]
    [InlineData(60f, 40f, false)]
    [InlineData(60f, 70f, true)]
    public void Slope_limit_decides_walkability_of_a_tilted_plane(float degrees, float maxSlope, bool walkable)
    {
        float rise = MathF.Tan(degrees * Mathx.Deg2Rad);
        var settings = Area();
        settings.MaxSlope = maxSlope;
        var map = NavMap.Build(settings, (x, z) => rise * (0.6f * x + 0.8f * z));
        Assert.Equal(walkable ? map.CellsX * map.CellsZ : 0, map.WalkableCellCount);
    }

    [Theory]
    [InlineData(40.2f, 21f, 10f, true)]    // inside an obstacle
    [InlineData(30f, 93f, 20f, true)]      // in the basin
    [InlineData(30f, 90f, 5f, false)]      // basin centre, shore out of reach
    [InlineData(-10f, 50f, 20f, true)]     // off the area
    [InlineData(10f, 10f, 1f, true)]       // already walkable
    public void Sample_position_finds_the_nearest_walkable_point(float x, float z, float maxDistance, bool found)
    {
        var map = MixedMap();
        var p = new Vector3(x, 50f, z);
        Assert.Equal(found, map.SamplePosition(p, maxDistance, out var hit));
        if (!found) return;
        Assert.True(map.IsWalkable(hit));
        Assert.Equal(Mixed(hit.X, hit.Z), hit.Y, 4);
        float d = Flat2(p, hit);
        Assert.True(d <= maxDistance);
        // No walkable point on a fine lattice is clearly nearer.
        for (float u = x - d; u <= x + d; u += 0.1f)
            for (float v = z - d; v <= z + d; v += 0.1f)
                if (Vector2.Distance(new Vector2(u, v), new Vector2(x, z)) < d - 0.05f)
                    Assert.False(map.IsWalkable(new Vector3(u, 0f, v)), $"({u}, {v}) is walkable and nearer than {hit}");
    }

    public static TheoryData<string, Bounds[], Vector3, Vector3, float> Detours => new()
    {
        // A wall with its open end at z > 80: around the end is about 90 m; straight through would be 60.
        { "wall", new[] { Box(48f, 0f, 10f, 52f, 3f, 80f) }, new Vector3(20f, 0f, 50f), new Vector3(80f, 0f, 50f), 94f },
        // A cup open away from the start: out of it and around one side.
        { "cup", new[] { Box(40f, 0f, 30f, 44f, 3f, 70f), Box(40f, 0f, 66f, 70f, 3f, 70f), Box(40f, 0f, 30f, 70f, 3f, 34f) },
            new Vector3(55f, 0f, 50f), new Vector3(20f, 0f, 50f), 99f },
        // Two blocks meeting only at a corner on the straight line: no squeezing through the corner.
        { "pinch", new[] { Box(41f, 0f, 51f, 49f, 3f, 59f), Box(51f, 0f, 41f, 59f, 3f, 49f) }, new Vector3(45f, 0f, 45f), new Vector3(55f, 0f, 55f), 40f },
        // A pillar right on the straight line, the goal off at an angle.
        { "pillar", new[] { Box(45f, 0f, 45f, 55f, 3f, 55f) }, new Vector3(30f, 0f, 30f), new Vector3(70f, 0f, 75f), 65f },
    };

    [Theory]
    [MemberData(nameof(Detours))]
    public void Path_goes_around_obstacles_in_a_few_straight_legs(string layout, Bounds[] boxes, Vector3 from, Vector3 to, float maxLength)
    {
        var map = Map(Flat, boxes);
        var corners = new List<Vector3>();

        Assert.True(map.CalculatePath(from, to, corners), layout);

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.InRange(corners.Count, 3, 6);
        AssertLegsClear(map, corners, boxes, 0.55f);
        Assert.InRange(Length(corners), Flat2(from, to) + 1f, maxLength);
    }

    public static TheoryData<string, Func<float, float, float>, float, Vector3, Vector3, Vector2> Unreachable => new()
    {
        // Up the cliff: the foot of the face in line with the goal.
        { "up a cliff", Cliff, float.NegativeInfinity, new Vector3(10f, 0f, 40f), new Vector3(80f, 30f, 40f), new Vector2(50f, 40f) },
        // Into the pond: the nearest shore (the pond's edge cells are steep, so the shore starts at x = 60).
        { "into a pond", Pond, 0.5f, new Vector3(90f, 1f, 50f), new Vector3(53f, -2f, 50f), new Vector2(60f, 50f) },
        // Off the map: its edge.
        { "off the map", Flat, float.NegativeInfinity, new Vector3(50f, 0f, 40f), new Vector3(150f, 0f, 40f), new Vector2(100f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Unreachable_goal_gives_a_partial_path_to_the_closest_reachable_point(string goal, Func<float, float, float> height,
        float waterLine, Vector3 from, Vector3 to, Vector2 expectedEnd)
    {
        var map = Map(height, waterLine: waterLine);
        var corners = new List<Vector3>();

        Assert.False(map.CalculatePath(from, to, corners), goal);

        Assert.True(corners.Count >= 2, goal);
        Assert.Equal(new Vector2(from.X, from.Z), new Vector2(corners[0].X, corners[0].Z));
        var end = corners[^1];
        Assert.True(Vector2.Distance(expectedEnd, new Vector2(end.X, end.Z)) < 0.05f, $"{goal}: ends at {end}");
        Assert.Equal(height(end.X, end.Z), end.Y, 4);
        AssertLegsClear(map, corners, Array.Empty<Bounds>(), 0f);
    }

    [Theory]
    [InlineData(-5f, 50f)]   // off the area
    [InlineData(50f, 50f)]   // in the middle of the pond, 10 m from its shore
    public void Path_from_off_the_map_is_refused(float x, float z)
    {
        var map = Map(Pond, waterLine: 0.5f);
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(map.CalculatePath(new Vector3(x, 0f, z), new Vector3(90f, 1f, 90f), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Start_just_off_walkable_ground_is_moved_onto_it()
    {
        var map = Map(Flat, new[] { Box(40f, 0f, 40f, 60f, 3f, 60f) });
        var corners = new List<Vector3>();
        var from = new Vector3(39.5f, 0f, 50f); // in the padding
        Assert.True(map.CalculatePath(from, new Vector3(10f, 0f, 50f), corners));
        Assert.True(map.IsWalkable(corners[0]));
        Assert.InRange(Flat2(from, corners[0]), 0.5f, 2f);
    }

    [Fact]
    public void Routes_that_share_targets_stay_as_short_as_fresh_searches()
    {
        // A field of pillars and walls, so routes bend; more targets than the map keeps shared fields for.
        var boxes = new List<Bounds>();
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                if ((i + j) % 2 == 0) boxes.Add(Box(12f + i * 17f, 0f, 12f + j * 17f, 18f + i * 17f, 3f, 18f + j * 17f));
        boxes.Add(Box(30f, 0f, 40f, 33f, 3f, 95f));
        boxes.Add(Box(60f, 0f, 5f, 63f, 3f, 60f));
        var targets = new[] { new Vector3(5f, 0f, 5f), new Vector3(95f, 0f, 95f), new Vector3(57f, 0f, 57f), new Vector3(95f, 0f, 5f), new Vector3(5f, 0f, 95f), new Vector3(75f, 0f, 30f) };
        var starts = new[] { new Vector3(24f, 0f, 24f), new Vector3(90f, 0f, 50f), new Vector3(10f, 0f, 60f), new Vector3(40f, 0f, 78f), new Vector3(70f, 0f, 90f), new Vector3(40f, 0f, 8f), new Vector3(85f, 0f, 22f) };

        var shared = Map(Flat, boxes);
        // Each pair's fresh search once, on the same grid with search state as if just built.
        var grid = Map(Flat, boxes);
        var freshLength = new Dictionary<(Vector3, Vector3), float>();
        var fresh = new List<Vector3>();
        foreach (var s in starts)
            foreach (var t in targets)
            {
                Assert.True(grid.WithOwnSearch().CalculatePath(s, t, fresh));
                freshLength[(s, t)] = Length(fresh);
            }
        var corners = new List<Vector3>();
        for (int round = 0; round < 3; round++)
            foreach (var s in starts)
                foreach (var t in targets)
                {
                    Assert.True(shared.CalculatePath(s, t, corners));
                    Assert.Equal(t, corners[^1]);
                    AssertLegsClear(shared, corners, boxes, 0.55f);
                    float best = freshLength[(s, t)];
                    Assert.True(Length(corners) <= best * 1.03f + 0.1f, $"{s} to {t}: {Length(corners)} against {best} fresh");
                }
    }

    [Fact]
    public void A_map_with_its_own_search_answers_as_a_fresh_build_whatever_the_first_map_was_asked()
    {
        // Pillars in a chequer: many routes of equal length, so a cached route and a fresh search can pick different ones.
        var boxes = new List<Bounds>();
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                if ((i + j) % 2 == 0) boxes.Add(Box(12f + i * 17f, 0f, 12f + j * 17f, 18f + i * 17f, 3f, 18f + j * 17f));
        var targets = new[] { new Vector3(5f, 0f, 5f), new Vector3(95f, 0f, 95f), new Vector3(57f, 0f, 57f) };
        var starts = new[] { new Vector3(24f, 0f, 24f), new Vector3(90f, 0f, 50f), new Vector3(10f, 0f, 60f), new Vector3(40f, 0f, 78f), new Vector3(70f, 0f, 90f) };
        var used = Map(Flat, boxes);
        var corners = new List<Vector3>();
        // Asked often enough for the shared route fields to exist and be grown.
        for (int round = 0; round < 3; round++)
            foreach (var s in starts)
                foreach (var t in targets) used.CalculatePath(s, t, corners);

        var own = used.WithOwnSearch();
        var fresh = Map(Flat, boxes);
        Assert.Equal(fresh.WalkableCellCount, own.WalkableCellCount);
        Assert.Equal(fresh.RegionCount, own.RegionCount);
        var expected = new List<Vector3>();
        for (int round = 0; round < 3; round++)
            foreach (var t in targets)
                foreach (var s in starts)
                {
                    Assert.Equal(fresh.CalculatePath(s, t, expected), own.CalculatePath(s, t, corners));
                    Assert.Equal(expected, corners);
                }
    }
}
