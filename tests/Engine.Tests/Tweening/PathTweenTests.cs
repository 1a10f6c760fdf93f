/*
 * Checks position tweens along paths from start to finish. Each test builds a scene, starts a
 * tween with a duration or a speed, steps frames of 0.02 s and compares positions with distances
 * worked out by hand. Timing checks stop just before and just after the expected end, so rounding
 * by a frame does not matter. Other tests cover easing, relative paths, locked axes, parent
 * frames, loops, refused arguments and allocation.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Tweening;

public class PathTweenTests
{
    static readonly Vector3[] Zigzag =
    {
        new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 0f, 6f), new(10f, 3f, 6f), new(12f, 3f, 1f),
    };

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.Curved)]
    public void A_path_passes_through_every_point_and_ends_on_the_last(PathType type)
    {
        using var s = new TweenScene();
        // Far from the path, so any leftover influence of the start position would show up as
        // missed points.
        var g = s.Make("mover", new Vector3(50f, 50f, 50f));
        var t = s.AtSpeed(g, 2.5f, TweenScene.Path(type, Zigzag)); // 0.05 m a frame
        var trace = s.Trace(t);

        // The tolerance is one frame's travel, since a sample need not fall exactly on a point.
        foreach (var p in Zigzag) Assert.True(TweenScene.Nearest(p, trace) <= 0.05f, $"{type} path misses {p}");
        Assert.True(Vector3.Distance(Zigzag[^1], g.Position) < 1e-4f);
        // The largest distance from the straight legs. It must be almost zero for Linear and
        // clearly above zero for Curved, or the two types could be the same and still pass.
        float off = trace.Max(p => TweenScene.DistanceToPolyline(p, Zigzag));
        if (type == PathType.Linear) Assert.True(off < 1e-3f, $"a straight path strays {off} m");
        else Assert.True(off > 0.2f, "a curved path should round its corners");
    }

    [Fact]
    public void A_speed_based_tween_covers_the_same_distance_every_frame_along_a_curve()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var t = s.AtSpeed(g, 5f, TweenScene.Path(PathType.Curved, Zigzag));
        var trace = s.Trace(t);

        // Segments of 4 to 7 m: stepping the curve's own parameter would make these differ by far more.
        for (int i = 1; i < trace.Count - 1; i++)
        {
            float step = Vector3.Distance(trace[i - 1], trace[i]);
            // A frame covers 5 m/s * 0.02 s = 0.1 m of curve, and the straight distance between
            // samples is slightly shorter in bends. The loop leaves out the last step, which the
            // end of the path may cut short.
            Assert.InRange(step, 0.098f, 0.1015f);
        }
    }

    /// <summary>
    /// Columns are points, closed, speed and expected seconds. The second case is 6 + 8 = 14 m at 7
    /// m/s, so 2 s.
    /// </summary>
    public static TheoryData<Vector3[], bool, float, float> SpeedCases => new()
    {
        { new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) }, false, 5f, 2f },
        { new[] { Vector3.Zero, new Vector3(6f, 0f, 0f), new Vector3(6f, 8f, 0f) }, false, 7f, 2f },
        // Closed: the fourth side back to the start counts too (8 m).
        { new[] { Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f), new Vector3(0f, 0f, 2f) }, true, 4f, 2f },
        { new[] { Vector3.Zero, new Vector3(0f, 0f, 3f) }, false, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void A_speed_based_tween_takes_its_length_over_its_speed(Vector3[] points, bool closed, float speed, float seconds)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var path = TweenScene.Path(PathType.Linear, points);
        if (closed) path.ClosePath();
        var t = s.AtSpeed(g, speed, path);

        // For 2 s this checks frame 98, still running, and then frame 101, complete.
        s.Step(TweenScene.Frames(seconds) - 2);
        Assert.False(t.IsComplete);
        s.Step(3);
        Assert.True(t.IsComplete);
        // A closed path ends where it began, not on its last listed point.
        Assert.True(Vector3.Distance(closed ? points[0] : points[^1], g.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0)]
    [InlineData(EaseType.InQuad, -1)]
    [InlineData(EaseType.OutQuad, 1)]
    [InlineData(EaseType.InOutQuad, -1)]
    [InlineData(EaseType.InCubic, -1)]
    [InlineData(EaseType.OutCubic, 1)]
    [InlineData(EaseType.InOutCubic, -1)]
    [InlineData(EaseType.InSine, -1)]
    [InlineData(EaseType.OutSine, 1)]
    [InlineData(EaseType.InOutSine, -1)]
    [InlineData(EaseType.InExpo, -1)]
    [InlineData(EaseType.OutExpo, 1)]
    [InlineData(EaseType.InOutExpo, -1)]
    public void A_duration_based_tween_takes_its_duration_and_eases_on_the_way(EaseType ease, int quarterLead)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var path = TweenScene.Path(PathType.Linear, Vector3.Zero, new Vector3(10f, 0f, 0f));
        var t = s.Tweens.To(g, 2f, new TweenParms().Prop("position", path).Ease(ease));

        s.Step(TweenScene.Frames(0.5f));
        float quarter = g.Position.X;
        // Linear reaches 2.5 m of 10 here. InQuad is at 0.25² * 10 = 0.625 m and OutQuad at 4.375
        // m, so the 2.4 and 2.6 limits separate them clearly.
        if (quarterLead == 0) Assert.Equal(2.5f, quarter, 3);
        else if (quarterLead < 0) Assert.True(quarter < 2.4f, $"{ease} at a quarter of the time: {quarter} m");
        else Assert.True(quarter > 2.6f, $"{ease} at a quarter of the time: {quarter} m");
        s.Step(TweenScene.Frames(0.5f));
        // InOut eases are symmetric about the middle, so half the time must give half the
        // distance.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal)) Assert.Equal(5f, g.Position.X, 3);

        s.Step(TweenScene.Frames(1f) - 2);
        Assert.False(t.IsComplete);
        s.Step(3);
        Assert.True(t.IsKilled, "auto-kill is the default");
        Assert.Equal(10f, g.Position.X, 4);
    }

    [Theory]
    [InlineData(true, 100f, 110f)]
    [InlineData(false, 0f, 10f)]
    public void A_relative_path_starts_where_the_object_stands(bool relative, float startX, float endX)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", new Vector3(100f, 0f, 0f));
        var path = new PathPlug(new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) }, relative, PathType.Linear);
        var t = s.Tweens.To(g, 1f, new TweenParms().Prop("position", path).AutoKill(false).Paused(true));

        // Puts the paused object on the first point at once, so the start can be checked before
        // time moves: 100 + 0 when relative, 0 when absolute.
        t.UsePartialPath(-1, -1);
        Assert.Equal(startX, g.Position.X, 4);
        t.Play();
        s.Trace(t);
        Assert.Equal(endX, g.Position.X, 4);
    }

    [Theory]
    [InlineData(Axis.None, 4f, 5f, 6f)]
    [InlineData(Axis.Y, 4f, 2f, 6f)]
    [InlineData(Axis.X | Axis.Z, 1f, 5f, 3f)]
    [InlineData(Axis.W, 4f, 5f, 6f)]
    public void Locked_position_axes_keep_their_start_values(Axis locked, float x, float y, float z)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", new Vector3(1f, 2f, 3f));
        // Axis.W has no position component, so locking it must change nothing. With X and Z
        // locked, only Y travels, from 2 to 5.
        var path = TweenScene.Path(PathType.Linear, Vector3.Zero, new Vector3(4f, 5f, 6f)).LockPosition(locked);
        var t = s.AtSpeed(g, 3f, path);
        var trace = s.Trace(t);

        Assert.True(Vector3.Distance(new Vector3(x, y, z), g.Position) < 1e-4f);
        // Checked on each traced frame and without tolerance: a locked axis must hold its value
        // all the way, not merely return to it at the end.
        if ((locked & Axis.Y) != 0) Assert.All(trace, p => Assert.Equal(2f, p.Y));
    }

    [Fact]
    public void A_local_position_tween_moves_the_object_in_its_parents_frame()
    {
        using var s = new TweenScene();
        var parent = s.Make("carrier", new Vector3(0f, 10f, 0f));
        // A yaw of 90 degrees turns the parent's +Z towards world +X, so local (0, 0, 4) lands at
        // (4, 0, 0) plus the parent's height, (4, 10, 0).
        parent.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var g = s.World.Create("mover", parent.Transform);
        var path = TweenScene.Path(PathType.Linear, Vector3.Zero, new Vector3(0f, 0f, 4f));
        var t = s.Tweens.To(g, 1f, new TweenParms().Prop("localPosition", path));
        s.Trace(t);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), g.Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4f, 10f, 0f), g.Position) < 1e-4f, $"at {g.Position}");
    }

    [Fact]
    public void Loops_replay_the_part_from_its_start()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var path = TweenScene.Path(PathType.Linear, Vector3.Zero, new Vector3(10f, 0f, 0f));
        var t = s.Tweens.To(g, 2f, new TweenParms().Prop("position", path).Loops(2).AutoKill(false));

        // One 2 s lap plus 0.2 s into the second, at 5 m/s, gives about 1 m from the start.
        s.Step(TweenScene.Frames(2.2f));
        Assert.False(t.IsComplete);
        Assert.InRange(g.Position.X, 0.9f, 1.1f);
        // Brings the total to 4 s plus one frame for rounding. The last lap must stop at 10 m
        // instead of wrapping back to 0.
        s.Step(TweenScene.Frames(1.8f) + 1);
        Assert.True(t.IsComplete);
        Assert.Equal(10f, g.Position.X, 4);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var path = TweenScene.Path(PathType.Linear, Vector3.Zero, Vector3.UnitX);
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass
        // where ArgumentException is named, although it derives from it.
        Assert.Throws<ArgumentException>(() => new TweenParms().Prop("rotation", path));
        Assert.Throws<ArgumentException>(() => new PathPlug(Array.Empty<Vector3>()));
        Assert.Throws<ArgumentException>(() => s.Tweens.To(g, 1f, new TweenParms()));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Tweens.To(g, 0f, new TweenParms().Prop("position", path)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TweenParms().Loops(0));
        var t = s.Tweens.To(g, 1f, new TweenParms().Prop("position", path));
        // Two points on an open path allow indices 0 and 1 only; the next line refuses a part that
        // runs backwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.UsePartialPath(0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.UsePartialPath(1, 0));
        // The refused To calls must leave nothing registered, so only the one valid tween counts.
        Assert.Equal(1, s.Tweens.Count);
    }

    [Fact]
    public void Advancing_many_tweens_allocates_nothing()
    {
        using var s = new TweenScene();
        for (int i = 0; i < 50; i++)
        {
            var g = s.Make("mover" + i, new Vector3(i, 0f, 0f));
            var path = new PathPlug(Zigzag, true, i % 2 == 0 ? PathType.Curved : PathType.Linear)
                .OrientToPath(0.1f, i % 3 == 0 ? Axis.X : Axis.None).LockPosition(i % 4 == 0 ? Axis.Y : Axis.None).ClosePath();
            // The remainders of i mix curve type, locks and property so that many code paths run
            // together. Loops(-1) keeps the tweens going; finished ones would leave nothing to
            // measure.
            s.Tweens.To(g, 3f, new TweenParms().Prop(i % 2 == 0 ? "position" : "localPosition", path).Loops(-1).SpeedBased().Ease(EaseType.InOutSine));
        }
        // Past every tween's first lap before the steady state is measured.
        for (int i = 0; i < 600; i++) s.Tweens.Advance(0.02f);
        // Calls Advance directly, so the figure covers the tweens and not the rest of a world
        // step.
        Assert.Equal(0, Allocations.Fewest(5, () =>
        {
            for (int i = 0; i < 100; i++) s.Tweens.Advance(0.02f);
        }));
    }
}
