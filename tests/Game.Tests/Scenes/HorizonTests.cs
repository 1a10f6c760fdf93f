/*
 * Checks the view from the bunkers: that the sea mesh leaves no gap out to the far plane, and that
 * turning the player never tilts the horizon. The first test walks rays outwards over the ground
 * plane and asks OnWater, a point-in-triangle search built on Cross, about points that aren't on
 * land. In these Vector2 values Y carries the world's Z.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.Tests.Level;
using Environment = Vornhal.Game.Scenes.Environment;

namespace Vornhal.Game.Tests.Scenes;

public class HorizonTests
{
    /// <summary>
    /// Seen from above, a point is inside a triangle when the three cross products don't differ in
    /// sign. This works for either winding, and a point exactly on an edge counts as water.
    /// </summary>
    static bool OnWater(Mesh sea, Vector2 p)
    {
        var v = sea.Vertices;
        var t = sea.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = new(v[t[i]].X, v[t[i]].Z), b = new(v[t[i + 1]].X, v[t[i + 1]].Z), c = new(v[t[i + 2]].X, v[t[i + 2]].Z);
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Out to where the edge of a wide view meets the far plane, every way round from each bunker, the eye looks
    /// down on water or on land standing above it: nowhere a hole or an edge of the sea.
    /// </summary>
    [Fact]
    public void From_each_bunker_the_sea_runs_out_past_the_far_plane_every_way_round()
    {
        using var f = LevelFixture.Start(1);
        var sea = f.World.Find("Sea")!.GetComponent<MeshFilter>()!.Mesh!;
        // The far plane is flat, so it lies farther away off the axis: 1.45 times Far meets it
        // about 46 degrees to the side, as 1 / cos 46.4 is about 1.45.
        float reach = f.Gm.scopeCamera!.Far * 1.45f;
        var holes = new List<string>();
        foreach (var eye in Environment.BandPositions)
            for (int yaw = 0; yaw < 360; yaw += 5)
            {
                var dir = new Vector2(MathF.Cos(yaw * Mathx.Deg2Rad), MathF.Sin(yaw * Mathx.Deg2Rad));
                // Samples lie 10 m apart up to 1500 m and 50 m apart beyond, so a narrower gap can
                // fall between two of them.
                for (float d = 20f; d <= reach; d += d < 1500f ? 10f : 50f)
                {
                    var p = new Vector2(eye.X, eye.Z) + dir * d;
                    // The bounds are tested first, so Coast.Height is asked only about points
                    // within the coast's square.
                    bool land = p.X >= 0f && p.X <= Coast.Size && p.Y >= 0f && p.Y <= Coast.Size && Coast.Height(p.X, p.Y) > 0.2f;
                    if (land || OnWater(sea, p)) continue;
                    holes.Add($"from {eye} at {yaw} degrees, {d:F0} m");
                    // Only the nearest hole in each direction is reported, which keeps the failure
                    // list short.
                    break;
                }
            }
        Assert.Empty(holes);
    }

    [Fact]
    public void Turning_the_view_leaves_the_horizon_level_and_the_first_view_looks_down_onto_the_beach()
    {
        using var f = LevelFixture.Start(1);
        var view = f.Player.Transform;
        // Forward has length 1, so the arcsine of its Y is the pitch; the minus makes looking down
        // positive, for example Y = -0.17 gives about 9.8 degrees.
        float down = -MathF.Asin(view.Forward.Y) * Mathx.Rad2Deg;
        Assert.InRange(down, 8f, 14f);
        for (int turn = 0; turn < 8; turn++)
        {
            f.World.Input.AddAxis(InputState.MouseX, 3f); // 45 degrees
            f.World.Input.AddAxis(InputState.MouseY, turn % 2 == 0 ? -0.4f : 0.4f);
            f.Step(1);
            // A right vector with no vertical part means no roll, even with yaw and pitch changed
            // in the same frame.
            Assert.InRange(view.Right.Y, -1e-4f, 1e-4f);
        }
    }
}
