/*
 * Checks how a tween turns an object while moving it along a path. Run builds a scene, starts a
 * mover at 5 m/s and steps it to a given distance, after which the tests read its forward vector
 * or Euler angles. The curved test steps frame by frame instead, since it limits the turn between
 * neighbouring frames.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Tweening;

public class OrientationTests
{
    // Ten metres along +X, then ten along +Z.
    static readonly Vector3[] Corner = { Vector3.Zero, new(10f, 0f, 0f), new(10f, 0f, 10f) };

    /// <summary>
    /// The start rotation is applied before the tween is created, because a locked axis has to keep
    /// that angle. The scene is returned undisposed, so the caller must dispose it.
    /// </summary>
    static (TweenScene scene, GameObject mover) Run(PathPlug path, float metres, Quaternion? start = null)
    {
        var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        if (start is Quaternion q) g.Transform.Rotation = q;
        s.AtSpeed(g, 5f, path);
        s.Step(TweenScene.Frames(metres / 5f));
        return (s, g);
    }

    [Theory]
    [InlineData(2.5f, 0f, 1f, 0f)]
    [InlineData(15f, 0f, 0f, 1f)]
    [InlineData(9f, 0f, 1f, 0f)]
    // Four metres ahead of (9, 0, 0) lies (10, 0, 3): already turning into the second leg.
    [InlineData(9f, 0.2f, 0.316f, 0.949f)]
    public void The_object_looks_along_the_path_or_ahead_on_it(float metres, float lookAhead, float fx, float fz)
    {
        // Look-ahead is a share of the whole length: 0.2 of 20 m is 4 m. From (9, 0, 0) to (10, 0,
        // 3) the direction is (1, 0, 3) / √10, or (0.316, 0, 0.949).
        var (s, g) = Run(TweenScene.Path(PathType.Linear, Corner).OrientToPath(lookAhead), metres);
        using var _ = s;
        Vector3 f = g.Transform.Forward;
        Assert.Equal(fx, f.X, 2);
        Assert.Equal(0f, f.Y, 3);
        Assert.Equal(fz, f.Z, 2);
    }

    [Fact]
    public void A_curved_path_turns_the_object_smoothly_through_the_corner()
    {
        var s = new TweenScene();
        using var _ = s;
        var g = s.Make("mover", Vector3.Zero);
        var t = s.AtSpeed(g, 5f, TweenScene.Path(PathType.Curved, Corner).OrientToPath());
        s.Step(1);
        Assert.Equal(1f, g.Transform.Forward.X, 3);
        Quaternion last = g.Transform.Rotation;
        float worst = 0f;
        while (!t.IsComplete)
        {
            s.Step(1);
            worst = MathF.Max(worst, Quat.Angle(last, g.Transform.Rotation));
            last = g.Transform.Rotation;
        }
        // Straight segments would turn all 90 degrees in one frame.
        Assert.True(worst < 5f, $"turned {worst} degrees in one frame");
        Assert.Equal(1f, g.Transform.Forward.Z, 3);
    }

    [Theory]
    [InlineData(Axis.None, 26.57f, 90f)]
    [InlineData(Axis.Y, 26.57f, 30f)]
    [InlineData(Axis.X, 0f, 90f)]
    public void Locked_rotation_axes_keep_their_angle(Axis locked, float climb, float yaw)
    {
        var path = TweenScene.Path(PathType.Linear, Vector3.Zero, new Vector3(10f, 5f, 0f)).OrientToPath(0f, locked);
        var (s, g) = Run(path, 3f, Quat.Euler(0f, 30f, 0f));
        using var _ = s;
        // The path rises 5 m over 10 m, so its climb is atan(0.5) = 26.57 degrees, and heading
        // along +X is a yaw of 90. A locked axis shows the start value instead: yaw 30 or pitch 0.
        // DeltaAngle makes the check independent of whether X reads as -26.57 or 333.43.
        Vector3 e = g.Transform.EulerAngles;
        // A positive X angle tips +Z down, so climbing is a negative one.
        Assert.Equal(climb, Mathx.DeltaAngle(e.X, 0f), 1);
        Assert.Equal(yaw, e.Y, 1);
    }
}
