/*
 * Checks how path tweens respond to time scales, to pausing and killing by target, to completion
 * and to scene loads. Each test builds a TweenScene, which runs a headless world at 50 frames a
 * second, starts tweens through it and counts frames to know where they must be. Disposing the
 * scene at the end of a test also asserts that the world counted no exceptions.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Tweening;

public class TweenControlTests
{
    static PathPlug Line(float length) => TweenScene.Path(PathType.Linear, Vector3.Zero, new Vector3(length, 0f, 0f));

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 4f)]
    public void The_time_scale_speeds_a_tween_up_or_slows_it_down(float scale, float seconds)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var t = s.AtSpeed(g, 5f, Line(10f));
        t.TimeScale = scale;

        // Ten units at speed 5 take 2 s at scale 1, so scale 0.5 needs 4 s or 200 frames. The
        // checks after 198 and 201 frames leave room for float rounding in the summed steps.
        s.Step(TweenScene.Frames(seconds) - 2);
        Assert.False(t.IsComplete);
        s.Step(3);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void A_game_time_scale_of_zero_freezes_tweens()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var t = s.AtSpeed(g, 5f, Line(10f));
        s.Step(50);
        float x = g.Position.X;
        Assert.Equal(5f, x, 3);

        s.World.Time.TimeScale = 0f;
        s.Step(500);
        Assert.Equal(x, g.Position.X);
        Assert.False(t.IsComplete);

        s.World.Time.TimeScale = 1f;
        // Half the path is left, 5 units or 50 frames; the 51st absorbs rounding.
        s.Step(51);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Pause_play_and_kill_by_target_touch_only_that_targets_tweens()
    {
        using var s = new TweenScene();
        var a = s.Make("a", Vector3.Zero);
        var b = s.Make("b", new Vector3(0f, 0f, 5f));
        var a1 = s.AtSpeed(a, 1f, Line(100f));
        var a2 = s.Tweens.To(a, 1f, new TweenParms().Prop("localPosition", Line(100f)).SpeedBased());
        // The true flag makes the points offsets from where b starts, which is why its Z must
        // still be 5 at the end.
        var b1 = s.Tweens.To(b, 1f, new TweenParms().Prop("position", new PathPlug(new[] { Vector3.Zero, new Vector3(100f, 0f, 0f) }, true, PathType.Linear)).SpeedBased());
        s.Step(10);

        Assert.Equal(2, s.Tweens.Pause(a));
        Vector3 aAt = a.Position, bAt = b.Position;
        s.Step(10);
        Assert.Equal(aAt, a.Position);
        Assert.True(b.Position.X > bAt.X);
        Assert.True(a1.IsPaused && a2.IsPaused && !b1.IsPaused);

        Assert.Equal(2, s.Tweens.Play(a));
        s.Step(10);
        Assert.True(a.Position.X > aAt.X);

        Assert.Equal(2, s.Tweens.Kill(a));
        // A second kill finds nothing, since the first already took both tweens off a.
        Assert.Equal(0, s.Tweens.Kill(a));
        Assert.Equal(1, s.Tweens.Count);
        aAt = a.Position;
        bAt = b.Position;
        s.Step(10);
        Assert.Equal(aAt, a.Position);
        Assert.True(b.Position.X > bAt.X);
        Assert.True(a1.IsKilled && a2.IsKilled && !b1.IsKilled);
        Assert.Equal(5f, b.Position.Z);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completion_kills_a_tween_only_with_auto_kill(bool autoKill)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        // Without SpeedBased the 0.5 is a duration in seconds, about 25 frames.
        var t = s.Tweens.To(g, 0.5f, new TweenParms().Prop("position", Line(1f)).AutoKill(autoKill));
        s.Trace(t);
        s.Step(1);

        Assert.Equal(autoKill, t.IsKilled);
        Assert.Equal(autoKill ? 0 : 1, s.Tweens.Count);
        Assert.Equal(1f, g.Position.X, 4);
    }

    [Fact]
    public void A_scene_load_drops_the_tweens_of_the_old_scene_and_keeps_those_of_objects_kept_alive()
    {
        using var s = new TweenScene();
        GameObject? kept = null, left = null;
        s.World.RegisterScene(0, w => { kept = w.Create("kept"); left = w.Create("left"); });
        s.World.RegisterScene(1, w => w.Create("next"));
        s.World.LoadScene(0);
        s.Step(1);
        // Must come before the next load, or kept would go down with its scene as left does.
        s.World.KeepAlive(kept!);
        var keptTween = s.AtSpeed(kept!, 1f, Line(100f));
        var leftTween = s.AtSpeed(left!, 1f, Line(100f));

        s.World.LoadScene(1);
        s.Step(1);
        Assert.Equal(1, s.Tweens.Count);
        Assert.True(leftTween.IsKilled);
        float x = kept!.Position.X;
        s.Step(5);
        Assert.True(kept.Position.X > x && !keptTween.IsKilled);
    }
}
