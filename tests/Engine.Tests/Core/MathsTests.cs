/*
 * Fixes the conventions of the rotation and vector helpers by turning known axes and comparing the
 * results, with +X as right, +Y as up and +Z as forward. Quat takes and returns degrees, whereas
 * Vec.RotateTowards takes its limit in radians, so the two must not be mixed up. The checks are
 * plain calculations and need no host or world.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

public class MathsTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_up_turns_forward_towards_right_and_about_right_tips_it_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Quat.Euler(0, 0, 90)));
    }

    [Fact]
    public void In_a_times_b_b_turns_about_the_axes_that_a_produced()
    {
        var a = Quat.Euler(0, 90, 0);   // forward now points along +X, right along -Z
        var b = Quat.Euler(90, 0, 0);   // pitch about the (turned) right axis
        // Pitching about a's right (-Z) carries forward (+X) down to -Y.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, a * b));
        // The right-hand factor acts on the vector first: b takes up to +Z, then a takes +Z to +X.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, a * b));
        // The other order pitches about the world's right: forward stays on +X and up tips to +Z.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, b * a));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, b * a));
        // Euler angles compose z, then x, then y.
        var e = Quat.Euler(30, 40, 50);
        // Read from the right: 50 degrees about Z, then 30 about X, then 40 about Y.
        var composed = Quat.AngleAxis(40, Vector3.UnitY) * Quat.AngleAxis(30, Vector3.UnitX) * Quat.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Quat.Angle(e, composed) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 40, 50)]
    [InlineData(-20, 170, 0)]
    [InlineData(80, 300, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        // Compares rotations and not the angles themselves, since different triples can mean the
        // same turn, as 300 and -60 about Y do.
        Assert.True(Quat.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        var dir = Vector3.Normalize(new Vector3(3, 1, -2));
        var q = Quat.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        Assert.True(Math.Abs(Vector3.Transform(Vector3.UnitX, q).Y) < 1e-4f); // no roll
    }

    [Fact]
    public void Rotate_towards_moves_at_most_the_given_angle_and_keeps_length()
    {
        // The target's length of 5 plays no part; the result keeps the 2 it started with.
        var v = Vec.RotateTowards(new Vector3(0, 0, 2), new Vector3(5, 0, 0), 10f * Mathx.Deg2Rad);
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(10f, Vec.Angle(Vector3.UnitZ, v), 2);
        // The limit of 4 radians exceeds the quarter turn needed (about 1.57), so the result stops
        // at the target's direction, with its own length of 1 and not the target's 3.
        Near(new Vector3(0, 0, 1), Vec.RotateTowards(new Vector3(1, 0, 0), new Vector3(0, 0, 3), 4f));

        var q = Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, Quat.Angle(Quaternion.Identity, q), 1);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 200f)) < 0.01f);

        Near(new Vector3(0, 0, 1), Vec.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 1f));
        // Only 0.5 is left to go, so a step of 1 must end on the target and not beyond it.
        Near(new Vector3(0, 0, 10), Vec.MoveTowards(new Vector3(0, 0, 9.5f), new Vector3(0, 0, 10), 1f));
    }
}
