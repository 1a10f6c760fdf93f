/*
 * Checks playing a tween over part of its path. UsePartialPath picks a range of point indices,
 * moves the target to the first one at once and leaves the tween playing or paused as it was.
 * PartPlayer drives this from a routine: it plays a part, waits for completion, logs the result
 * and goes on to the next. The remaining tests step the scene directly to check play state, the
 * meaning of -1 and the end of a wait when the target is destroyed.
 */
using System.Collections;
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Tweening;

/// <summary>Plays parts of a tween one after another from a routine, noting where and when each ends.</summary>
public sealed class PartPlayer : Component
{
    /// <summary>
    /// Set this and Parts in the object initializer, before OnStart starts the routine that reads
    /// them.
    /// </summary>
    public Tween Tween = null!;
    public (int from, int to)[] Parts = Array.Empty<(int, int)>();
    public readonly List<(Vector3 start, Vector3 end, float seconds, int frame)> Log = new();

    protected internal override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        // Start (like a routine resumed later) after this frame's tweens have advanced.
        yield return null;
        foreach (var (from, to) in Parts)
        {
            // Play comes first because a complete tween stays put until it gets a new part;
            // UsePartialPath then keeps the playing state and sets it moving.
            Tween.Play();
            Tween.UsePartialPath(from, to);
            // Read before any further frame runs, so it records where UsePartialPath itself placed
            // the target.
            Vector3 start = Tween.Target.Position;
            float began = Time.Time;
            yield return Tween.WaitForCompletion();
            Log.Add((start, Tween.Target.Position, Time.Time - began, Time.FrameCount));
        }
    }
}

public class PartialPathTests
{
    // 3 + 9 + 4 = 16 m.
    static readonly Vector3[] Hook = { Vector3.Zero, new(3f, 0f, 0f), new(3f, 0f, 9f), new(3f, 4f, 9f) };

    [Fact]
    public void Parts_played_from_a_routine_start_on_their_first_point_and_take_their_share_of_the_duration()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        // AutoKill(false) lets the tween outlive each completed part so it can be played again;
        // Paused(true) keeps it still until the routine calls Play.
        var t = s.Tweens.To(g, 4f, new TweenParms().Prop("position", TweenScene.Path(PathType.Linear, Hook)).AutoKill(false).Paused(true));
        var player = s.Make("director", Vector3.Zero).AddComponent(new PartPlayer { Tween = t, Parts = new[] { (2, 3), (0, 1), (1, 2) } });

        int completedAt = -1;
        // 400 frames of 0.02 s are 8 s, twice the playing time, so a wait that never ends fails
        // the count below instead of hanging.
        for (int i = 0; i < 400 && player.Log.Count < 3; i++)
        {
            // Taken before the step, because the routine logs the last part during the same step
            // that completes it; afterwards the count would already be 3.
            int logged = player.Log.Count;
            s.Step(1);
            if (completedAt < 0 && logged == 2 && t.IsComplete) completedAt = s.World.Time.FrameCount;
        }

        Assert.Equal(3, player.Log.Count);
        float[] seconds = { 1f, 0.75f, 2.25f }; // a quarter of 4 s per 4 m
        int[] ends = { 3, 1, 2 }, starts = { 2, 0, 1 };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(Hook[starts[i]], player.Log[i].start) < 1e-4f, $"part {i} starts at {player.Log[i].start}");
            Assert.True(Vector3.Distance(Hook[ends[i]], player.Log[i].end) < 1e-4f, $"part {i} ends at {player.Log[i].end}");
            // Completion is only seen at a frame boundary, so a part may last up to one 0.02 s
            // frame longer, plus rounding.
            Assert.InRange(player.Log[i].seconds, seconds[i] - 0.001f, seconds[i] + 0.021f);
        }
        // The routine resumed in the very frame the last part completed.
        Assert.Equal(completedAt, player.Log[2].frame);
        Assert.True(t.IsComplete && t.IsPaused && !t.IsKilled);
        s.Step(20);
        Assert.Equal(1, s.Tweens.Count);
        Assert.True(Vector3.Distance(Hook[2], g.Position) < 1e-4f, "a complete tween stays at the end of its part");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restricting_a_tween_keeps_its_play_state(bool playing)
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var t = s.Tweens.To(g, 1f, new TweenParms().Prop("position", TweenScene.Path(PathType.Linear, Hook)).SpeedBased().Paused(!playing));
        s.Step(10);

        // The target jumps to point 1 even when paused. Ten more frames at 1 m/s then add 0.2 m
        // along +Z if it was playing, or nothing.
        t.UsePartialPath(1, 2);
        Assert.Equal(Hook[1], g.Position);
        s.Step(10);
        Assert.Equal(playing, !t.IsPaused);
        Assert.Equal(playing ? 0.2f : 0f, g.Position.Z, 3);
    }

    [Fact]
    public void Play_on_a_complete_tween_waits_for_a_new_part_and_then_plays_it()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        var t = s.Tweens.To(g, 3f, new TweenParms().Prop("position", TweenScene.Path(PathType.Linear, Hook)).SpeedBased().AutoKill(false).Paused(true));
        t.UsePartialPath(0, 1).Play();
        s.Trace(t);

        // The part is finished, so Play must neither restart it nor run on into the next one.
        t.Play();
        s.Step(10);
        Assert.Equal(Hook[1], g.Position);
        // No second Play is needed: the earlier call takes effect with the new part, and ten
        // frames at 3 m/s give 0.6 m.
        t.UsePartialPath(1, 2);
        s.Step(10);
        Assert.Equal(0.6f, g.Position.Z, 3);
    }

    /// <summary>
    /// On a closed path of four points, index 4 is the return to point 0, so -1 and 4 both end
    /// there. On an open path -1 ends at point 3.
    /// </summary>
    public static TheoryData<bool, int, int, int, int> Ends => new()
    {
        // closed, from, to, point it starts on, point it ends on
        { false, -1, -1, 0, 3 },
        { false, 1, -1, 1, 3 },
        { true, -1, -1, 0, 0 },
        { true, 3, -1, 3, 0 },
        { true, 2, 4, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Minus_one_means_the_first_point_and_the_end_of_the_path(bool closed, int from, int to, int startPoint, int endPoint)
    {
        Vector3[] square = { Vector3.Zero, new(4f, 0f, 0f), new(4f, 0f, 4f), new(0f, 0f, 4f) };
        using var s = new TweenScene();
        // Starts well off the path, so standing on a corner afterwards can only come from
        // UsePartialPath.
        var g = s.Make("mover", new Vector3(9f, 9f, 9f));
        var path = TweenScene.Path(PathType.Linear, square);
        if (closed) path.ClosePath();
        var t = s.Tweens.To(g, 8f, new TweenParms().Prop("position", path).SpeedBased().AutoKill(false));

        t.UsePartialPath(from, to);
        Assert.Equal(square[startPoint], g.Position);
        var trace = s.Trace(t);
        Assert.True(Vector3.Distance(square[endPoint], g.Position) < 1e-4f);
        // Spells out -1 as a real index for the corner loop. Closed from 3 to -1 becomes 3 to 4,
        // which has no corner in between.
        int first = from < 0 ? 0 : from, last = to < 0 ? (closed ? 4 : 3) : to;
        // Every corner inside the part is passed on the way.
        for (int k = first + 1; k < last; k++) Assert.True(TweenScene.Nearest(square[k % 4], trace) < 0.2f, $"corner {k} missed");
        // Closing the path does not add to the point count, although index 4 is accepted.
        Assert.Equal(4, t.PointCount);
    }

    [Fact]
    public void A_wait_for_completion_ends_when_the_tween_is_killed_or_its_target_destroyed()
    {
        using var s = new TweenScene();
        var g = s.Make("mover", Vector3.Zero);
        // At 100 s the tween cannot complete within the few frames stepped here, so only the
        // destroyed target can end the wait.
        var t = s.Tweens.To(g, 100f, new TweenParms().Prop("position", TweenScene.Path(PathType.Linear, Hook)));
        var player = s.Make("director", Vector3.Zero).AddComponent(new PartPlayer { Tween = t, Parts = new[] { (0, 3) } });
        s.Step(5);
        Assert.Empty(player.Log);

        s.World.Destroy(g);
        s.Step(2);
        Assert.True(t.IsKilled);
        Assert.Equal(0, s.Tweens.Count);
        // The routine got past its wait and logged the part, instead of hanging on a killed tween.
        Assert.Single(player.Log);
    }
}
