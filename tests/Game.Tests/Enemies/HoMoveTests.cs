/*
 * Checks the waypoint mover hoMove in a headless world at 50 frames a second: loop kinds, stops,
 * messages, rocket launches, speed changes, pausing and restarting. A test builds a path in a
 * PathScene, adds a mover to it, steps the world and reads back the position, currentPoint and the
 * running tween. Watch samples the mover after each frame, which lets a test record the order of
 * waypoints or the moment of a launch. Disposing the scene asserts that the world counted no
 * exceptions, so the tests check that as well.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;

namespace Vornhal.Game.Tests.Enemies;

public class HoMoveTests
{
    // Four 10 m legs.
    static readonly Vector3[] Five = { new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f), new(0f, 0f, 20f) };
    /// <summary>
    /// Waypoint two is the last one here, so a mover that does not loop comes to rest on it. The
    /// tank tests rely on that.
    /// </summary>
    static readonly Vector3[] Line3 = { new(0f, 0f, 0f), new(10f, 0f, 0f), new(20f, 0f, 0f) };

    /// <summary>
    /// The default tolerance is 1 mm, while a mover at 10 m/s covers 0.2 m in a frame. A moving
    /// object passes only if a frame puts it exactly on the waypoint.
    /// </summary>
    static bool At(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => Vector3.Distance(expected, actual) <= tolerance;

    /// <summary>Steps frame by frame, calling <paramref name="each"/> after every frame.</summary>
    static void Watch(PathScene s, float seconds, Action each)
    {
        // Rounded, not cut off, because the division of two floats can land just under a whole
        // number and lose a frame.
        int frames = (int)MathF.Round(seconds / PathScene.Dt);
        for (int i = 0; i < frames; i++)
        {
            s.Step(1);
            each();
        }
    }

    [Fact]
    public void On_a_loop_a_mover_launches_one_rocket_per_lap_five_units_below_waypoint_two()
    {
        using var s = new PathScene();
        var m = s.Mover("Launcher", s.Path(Five), x => x.speed = 10f);
        var launches = new List<(float time, Vector3 at)>();
        var points = new List<int>();
        int seen = 0;
        // 9.5 s at 10 m/s is 95 m: two laps of 40 m and 15 m of a third. Waypoint two is passed
        // near 2 s and 6 s, and the next pass near 10 s falls outside the window.
        Watch(s, 9.5f, () =>
        {
            if (points.Count == 0 || points[^1] != m.currentPoint) points.Add(m.currentPoint);
            var rockets = s.Rockets();
            // The template's rockets do nothing and stay in the world, so a higher count means a
            // launch, and the last in the list is taken as the newest.
            if (rockets.Count > seen) { launches.Add((s.Now, rockets[^1].Position)); seen = rockets.Count; }
        });

        // Without a closed path the pass that ends on waypoint 4 starts again on waypoint 0 at once.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1 }, points);
        Assert.Equal(2, launches.Count);
        Assert.All(launches, l => Assert.True(At(Five[2] + new Vector3(0f, -5f, 0f), l.at), $"launched at {l.at}"));
        // 40 m a lap at 10 m/s; each waypoint costs at most a frame.
        Assert.InRange(launches[1].time - launches[0].time, 3.98f, 4.2f);
        Assert.True(s.World.Log.Contains("Launcher"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lap_after_lap_a_looping_mover_allocates_nothing(bool closed)
    {
        using var s = new PathScene();
        // The rocket is removed because copying a template would allocate. An open lap is 40 m and
        // a closed one 60 m, as the way back from (0, 0, 20) adds 20 m, so 70 m in 7 s covers
        // either.
        var m = s.Mover("Flier", s.Path(Five), x => { x.speed = 10f; x.closePath = closed; x.rocket = null; });
        // One unmeasured window first, so that what is set up once on the first laps does not
        // count.
        s.Seconds(7f);
        var points = new HashSet<int>(8);
        // The delegate and the set are made before measuring, and the set has room for the five
        // indices, so the test adds no allocations of its own to the window.
        Action note = () => points.Add(m.currentPoint);
        // Each window passes every waypoint and the end of the path at least once.
        long fewest = Allocations.Fewest(3, () => Watch(s, 7f, note));
        // The first argument is the superset: points must hold 0 to 3. Waypoint 4 is not required,
        // since an open path restarts on 0 in the same frame.
        Assert.Subset(points, new HashSet<int> { 0, 1, 2, 3 });
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Without_a_loop_a_mover_stops_at_the_end_and_plays_idle()
    {
        using var s = new PathScene();
        var m = s.Mover("Truck", s.Path(Line3), x =>
        {
            x.looptype = hoMove.LoopType.none;
            x.speed = 10f;
            x.sizeToAdd = 1f;
            x.walkAnim = new AnimationClip("walk", WrapMode.Loop, 1f);
            x.idleAnim = new AnimationClip("idle", WrapMode.Loop, 1f);
        });
        // Added after the mover but before the first frame, so the mover has to look up its
        // Animation when it starts running, not when it is added.
        var anim = m.GameObject.AddComponent(new Animation { PlayOnStart = false });
        anim.AddClips(m.walkAnim!, m.idleAnim!);
        s.Seconds(1f);
        Assert.Same(anim, m.anim);
        Assert.True(anim.IsPlaying("walk"));
        Assert.Equal(1f, m.GameObject.Position.Y, 4);

        // Three seconds in total, while the 20 m take two. The mover must have dropped its tween
        // and changed from walk to idle by now.
        s.Seconds(2f);
        Assert.True(At(Line3[2] + Vector3.UnitY, m.GameObject.Position));
        Assert.Null(m.tween);
        Assert.Equal(2, m.currentPoint);
        Assert.Equal(0, s.World.Tweens.Count);
        Assert.True(anim.IsPlaying("idle"));
        s.Seconds(2f);
        Assert.True(At(Line3[2] + Vector3.UnitY, m.GameObject.Position));
    }

    [Fact]
    public void PingPong_runs_to_the_last_waypoint_and_back_counting_down()
    {
        Vector3[] four = { Vector3.Zero, new(5f, 0f, 0f), new(5f, 0f, 5f), new(10f, 0f, 5f) };
        using var s = new PathScene();
        var m = s.Mover("Boat", s.Path(four), x => x.looptype = hoMove.LoopType.pingPong);
        var points = new List<int>();
        // Each leg is 5 m, one second at the default speed of 5 m/s. The ten expected entries need
        // nine legs, which fit into the 10 s.
        Watch(s, 10f, () =>
        {
            if (points.Count > 0 && points[^1] == m.currentPoint) return;
            bool first = points.Count == 0;
            points.Add(m.currentPoint);
            // The first entry is not checked because it is read after a frame, when the mover may
            // have left waypoint 0. For the others, currentPoint must change in the very frame
            // that puts the mover on the waypoint.
            if (!first) Assert.True(At(four[m.currentPoint], m.GameObject.Position), $"at {m.GameObject.Position} when point {m.currentPoint} is reached");
        });

        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3 }, points.Take(10));
    }

    [Fact]
    public void Random_order_passes_always_begin_where_the_mover_stands()
    {
        using var s = new PathScene();
        var m = s.Mover("Drone", s.Path(Five), x => { x.looptype = hoMove.LoopType.random; x.speed = 10f; });
        s.Step(1);
        var visited = new HashSet<int>();
        var orders = new HashSet<string>();
        var order = new List<int>();
        Tween? pass = m.tween;
        Vector3 last = m.GameObject.Position;
        float worst = 0f;
        Watch(s, 40f, () =>
        {
            Vector3 p = m.GameObject.Position;
            worst = MathF.Max(worst, Vector3.Distance(last, p));
            last = p;
            // A different tween object marks a new pass. The new order must begin with the
            // waypoint the mover is standing on, or it would jump there.
            if (!ReferenceEquals(pass, m.tween))
            {
                pass = m.tween;
                Assert.True(At(Five[m.currentPoint], p), $"a pass starts at {p}, away from waypoint {m.currentPoint}");
                // Only finished passes are recorded, as the indices in the order they were
                // reached; the one still running when the time is up is left out.
                if (order.Count > 0) orders.Add(string.Join(",", order));
                order.Clear();
            }
            if (order.Count == 0 || order[^1] != m.currentPoint) order.Add(m.currentPoint);
            visited.Add(m.currentPoint);
        });

        // 10 m/s for 0.02 s is 0.2 m a frame; the extra millimetre allows for float error.
        Assert.True(worst <= 10f * PathScene.Dt + 1e-3f, $"jumped {worst} m in one frame");
        Assert.Equal(5, visited.Count);
        Assert.True(orders.Count > 1, "every pass took the same order");
    }

    [Fact]
    public void A_stop_at_a_waypoint_holds_the_mover_there_for_its_seconds()
    {
        using var s = new PathScene();
        var m = s.Mover("Truck", s.Path(Line3), x =>
        {
            x.looptype = hoMove.LoopType.none;
            x.speed = 10f;
            // Two entries for three waypoints, on purpose: the mover must lengthen the array to
            // one entry per waypoint, which the length check below confirms.
            x.StopAtPoint = new[] { 0f, 2f };
        });
        int framesAtOne = 0;
        Watch(s, 5f, () => { if (At(Line3[1], m.GameObject.Position, 1e-4f)) framesAtOne++; });

        // Two seconds are 100 frames. The few either side allow for the frames of arriving and
        // leaving.
        Assert.InRange(framesAtOne, 99, 104);
        Assert.Equal(3, m.StopAtPoint!.Length);
        Assert.True(At(Line3[2], m.GameObject.Position));
    }

    /// <summary>
    /// Each row gives the kind of argument, the Listener method to call by name, and the text that
    /// method notes down.
    /// </summary>
    public static TheoryData<MessageOptions.ValueType, string, string> MessageCases => new()
    {
        { MessageOptions.ValueType.None, "Honk", "honk" },
        { MessageOptions.ValueType.Object, "Target", "object Crate" },
        { MessageOptions.ValueType.Text, "Say", "text ahoy" },
        { MessageOptions.ValueType.Numeric, "Number", "number 2.5" },
        { MessageOptions.ValueType.Vector2, "Flat", "vector2 1 2" },
        { MessageOptions.ValueType.Vector3, "Point", "vector3 1 2 3" },
    };

    [Theory]
    [MemberData(nameof(MessageCases))]
    public void A_waypoint_message_reaches_the_movers_object_with_its_argument(MessageOptions.ValueType type, string operation, string heard)
    {
        using var s = new PathScene();
        var crate = s.World.Create("Crate");
        var m = s.Mover("Truck", s.Path(Line3), x => x.looptype = hoMove.LoopType.none);
        var ear = m.GameObject.AddComponent<Listener>();
        // Asking for slot 2 of waypoint 1 creates slots 0 to 2, hence the count of three at the
        // end. Slot 2 stays blank and must send nothing.
        var option = m.GetMessageOption(1, 2);
        option.message[0] = operation;
        option.type[0] = type;
        // Every kind of argument is filled in, so only the type decides which one is passed on.
        option.obj[0] = crate;
        option.text[0] = "ahoy";
        option.num[0] = 2.5f;
        option.vect2[0] = new Vector2(1f, 2f);
        option.vect3[0] = new Vector3(1f, 2f, 3f);
        option.message[1] = "Honk";
        option.type[1] = (MessageOptions.ValueType)9; // no such kind: skipped
        s.Seconds(6f);

        Assert.Equal(new[] { heard }, ear.Heard);
        // The listener notes the position during the call, so this shows that the message goes out
        // while the mover is on waypoint 1, not a frame later.
        Assert.True(At(Line3[1], ear.Where[0]));
        Assert.Equal(3, m._messages.Count);
        Assert.Equal(3, option.message.Count);
    }

    [Fact]
    public void Messages_are_sent_only_while_there_is_one_set_per_waypoint()
    {
        using var s = new PathScene();
        var m = s.Mover("Truck", s.Path(Line3), x => x.looptype = hoMove.LoopType.none);
        var ear = m.GameObject.AddComponent<Listener>();
        m.GetMessageOption(2, 0).message[0] = "Honk";
        m.GetMessageOption(1, 0).message[0] = "Honk";
        s.Step(2);
        // This leaves two sets for three waypoints. Waypoint 1 still has its Honk and is passed
        // after about 2 s, yet with the counts unequal nothing may be sent.
        m._messages.RemoveAt(2);
        s.Seconds(6f);

        Assert.Empty(ear.Heard);
    }

    [Theory]
    [InlineData(hoMove.TimeValue.speed, 2f, 5f, 10f)]
    [InlineData(hoMove.TimeValue.time, 0.5f, 20f, 10f)]
    public void ChangeSpeed_scales_the_tween_by_the_kind_of_value(hoMove.TimeValue kind, float scale, float before, float after)
    {
        using var s = new PathScene();
        // 100 m: at speed 5 that is 5 m/s, or 5 s for the whole path (20 m/s).
        var m = s.Mover("Truck", s.Path(Vector3.Zero, new Vector3(100f, 0f, 0f)), x => { x.timeValue = kind; x.looptype = hoMove.LoopType.none; });
        s.Seconds(1f);
        float x0 = m.GameObject.Position.X;
        s.Seconds(1f);
        Assert.Equal(before, m.GameObject.Position.X - x0, 1);

        // With a speed the scale is new over old, 10 / 5 = 2. With a time it is old over new, 5 /
        // 10 = 0.5, since a longer time means slower travel: 20 m/s becomes 10 m/s.
        m.ChangeSpeed(10f);
        Assert.Equal(scale, m.tween!.TimeScale, 4);
        x0 = m.GameObject.Position.X;
        s.Seconds(1f);
        Assert.Equal(after, m.GameObject.Position.X - x0, 1);
    }

    [Fact]
    public void A_changed_speed_carries_over_to_the_tween_of_the_next_pass()
    {
        using var s = new PathScene();
        var m = s.Mover("Boat", s.Path(Vector3.Zero, new Vector3(10f, 0f, 0f)), x => x.looptype = hoMove.LoopType.pingPong);
        s.Step(1);
        m.ChangeSpeed(10f);
        // At 10 m/s the 10 m take about a second, so the mover has turned and is about 1 m into
        // its way back. currentPoint remains 1 until it reaches waypoint 0.
        s.Seconds(1.1f);
        Assert.Equal(1, m.currentPoint);
        s.Seconds(0.5f);
        // Half a second back at 10 m/s from about 9 m (5 m/s would leave it near 6.5).
        Assert.InRange(m.GameObject.Position.X, 3.5f, 4.5f);
        // The return pass has a new tween, and the factor 10 / 5 must have been applied to it
        // again.
        Assert.Equal(2f, m.tween!.TimeScale, 4);
    }

    /// <summary>
    /// Builds a mover that launches from its muzzle: it is named "tank" and has a child that holds
    /// the muzzle. At waypoint (20, 0, 0) the muzzle is at (20, 2, 3), where other movers launch 5
    /// below the waypoint.
    /// </summary>
    static hoMove Tank(PathScene s, Vector3[] path, float speed = 10f)
    {
        var m = s.Mover("tank", s.Path(path), x => { x.looptype = hoMove.LoopType.none; x.speed = speed; });
        var turret = s.World.Create("Turret", m.Transform);
        var muzzle = s.World.Create("Muzzle", turret.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 2f, 3f);
        return m;
    }

    [Fact]
    public void A_tank_waiting_at_waypoint_two_launches_from_its_muzzle_every_three_seconds()
    {
        using var s = new PathScene();
        var m = Tank(s, Line3);
        float arrived = -1f;
        var launches = new List<(float time, Vector3 at)>();
        int seen = 0;
        // Arrival is near 2 s, so launches fall near 5, 8 and 11 s. The window closes before a
        // fourth near 14 s.
        Watch(s, 12.5f, () =>
        {
            if (arrived < 0f && m.currentPoint == 2) arrived = s.Now;
            var rockets = s.Rockets();
            if (rockets.Count > seen) { launches.Add((s.Now, rockets[^1].Position)); seen = rockets.Count; }
        });

        Assert.InRange(arrived, 2f, 2.1f);
        Assert.Equal(3, launches.Count);
        for (int i = 0; i < 3; i++)
        {
            // The slack of 0.15 s covers the frames by which the repeated waits may run late.
            Assert.InRange(launches[i].time - arrived, 3f * (i + 1), 3f * (i + 1) + 0.15f);
            Assert.True(At(Line3[2] + new Vector3(0f, 2f, 3f), launches[i].at), $"launched at {launches[i].at}");
        }
        Assert.True(s.World.Log.Contains("hereee"));
    }

    [Fact]
    public void A_tank_passing_waypoint_two_launches_once_three_seconds_later_wherever_it_is()
    {
        using var s = new PathScene();
        // Waypoint two is left after half a second; the launch comes 3 s after reaching it, on the last leg.
        Tank(s, new[] { Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(25f, 0f, 0f), new Vector3(100f, 0f, 0f) });
        // Long enough for a second launch near 8 s to show up if the wait repeated after the tank
        // has moved on.
        s.Seconds(10f);

        var rockets = s.Rockets();
        Assert.Single(rockets);
        // Three seconds at 10 m/s past waypoint two.
        Assert.InRange(rockets[0].Position.X, 49f, 51f);
        Assert.Equal(2f, rockets[0].Position.Y, 3);
    }

    [Fact]
    public void Stopping_a_tank_during_its_wait_cancels_the_launch_for_good()
    {
        using var s = new PathScene();
        var m = Tank(s, Line3);
        Assert.True(s.Host.StepUntil(() => m.currentPoint == 2, 500));
        // Halfway through the three second wait, so the routine is still pending when Stop is
        // called.
        s.Seconds(1.5f);
        m.Stop();
        s.Seconds(10f);

        Assert.Empty(s.Rockets());
        // Stop ends the waiting routine but leaves isFire set, so the flag alone does not mean
        // that a launch is coming.
        Assert.True(m.isFire);
        Assert.Equal(0, s.World.Scheduler.LiveRoutines);
    }

    [Fact]
    public void Resuming_one_mover_leaves_another_paused()
    {
        using var s = new PathScene();
        // Both movers share one path container, so pausing and resuming must act on a mover's own
        // tween and not on something tied to the path.
        var path = s.Path(Five);
        var a = s.Mover("A", path);
        var b = s.Mover("B", path);
        s.Seconds(0.5f);
        a.Pause();
        b.Pause();
        s.Seconds(0.5f);
        Vector3 aAt = a.GameObject.Position, bAt = b.GameObject.Position;

        a.Resume();
        s.Seconds(0.5f);
        // Half a second at 5 m/s is 2.5 m, so more than 2 m shows that the mover really runs
        // again.
        Assert.True(Vector3.Distance(aAt, a.GameObject.Position) > 2f);
        Assert.Equal(bAt, b.GameObject.Position);
        Assert.True(b.tween!.IsPaused);
    }

    [Fact]
    public void A_mover_without_a_path_says_so_and_stays_put()
    {
        using var s = new PathScene();
        var m = s.Mover("Lost", null, at: new Vector3(3f, 4f, 5f));
        s.Seconds(1f);

        Assert.True(s.World.Log.Contains("Lost has no path! Please set Path Container."));
        Assert.True(s.World.Log.Contains("Lost"));
        Assert.Equal(new Vector3(3f, 4f, 5f), m.GameObject.Position);
        Assert.Null(m.tween);
    }

    [Fact]
    public void Moving_to_the_path_first_travels_from_where_the_mover_stands_to_waypoint_zero()
    {
        using var s = new PathScene();
        var start = new Vector3(-10f, 0f, 8f);
        var m = s.Mover("Heli", s.Path(Line3), x => { x.moveToPath = true; x.looptype = hoMove.LoopType.none; x.pathtype = PathType.Curved; }, start);
        var trace = new List<Vector3>();
        // The way to waypoint 0 is about 12.8 m and the path at least 20 m more, some 6.6 s at 5
        // m/s. Nine seconds leave room for the longer curve.
        Watch(s, 9f, () => trace.Add(m.GameObject.Position));

        Assert.True(Vector3.Distance(start, trace[0]) < 0.2f);
        Assert.Contains(trace, p => At(Line3[0], p));
        Assert.Contains(trace, p => At(Line3[1], p));
        Assert.True(At(Line3[2], trace[^1]));
        // The flag is used up by the approach: the mover clears it once it is on the path.
        Assert.False(m.moveToPath);
    }

    [Fact]
    public void Starting_again_after_a_stop_goes_on_from_the_waypoint_last_left()
    {
        using var s = new PathScene();
        var m = s.Mover("Truck", s.Path(Five), x => { x.looptype = hoMove.LoopType.none; x.speed = 10f; });
        Assert.True(s.Host.StepUntil(() => m.currentPoint == 1, 500));
        // Five metres into the leg from waypoint 1 to 2, so the stop happens between waypoints.
        s.Seconds(0.5f);
        m.Stop();
        s.Seconds(1f);
        Assert.Equal(1, m.currentPoint);

        m.StartMove();
        // Checked before any frame runs: StartMove itself puts the mover back on waypoint 1 and
        // gives up the five metres already travelled.
        Assert.True(At(Five[1], m.GameObject.Position));
        var points = new List<int>();
        Watch(s, 4f, () => { if (points.Count == 0 || points[^1] != m.currentPoint) points.Add(m.currentPoint); });
        Assert.Equal(new[] { 1, 2, 3, 4 }, points);
        Assert.True(At(Five[4], m.GameObject.Position));
    }

    [Fact]
    public void Reset_puts_the_mover_back_on_waypoint_zero_and_SetPath_starts_on_the_new_path()
    {
        using var s = new PathScene();
        var m = s.Mover("Truck", s.Path(Five), x => x.sizeToAdd = 2f);
        s.Seconds(1.5f);
        m.Reset();
        // A second of stepping shows that Reset also ended the movement; with a tween left running
        // the mover would be about 5 m along.
        s.Seconds(1f);
        Assert.Equal(new Vector3(0f, 2f, 0f), m.GameObject.Position);
        Assert.Equal(0, m.currentPoint);
        Assert.Equal(0, s.World.Tweens.Count);

        var other = s.Path(new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 10f));
        m.SetPath(other);
        Assert.Equal(new Vector3(50f, 2f, 0f), m.GameObject.Position);
        s.Seconds(1f);
        Assert.Equal(5f, m.GameObject.Position.Z, 1);
        // Exactly one tween, so the new path has not been started twice.
        Assert.Equal(1, s.World.Tweens.Count);
    }

    [Fact]
    public void A_closed_loop_runs_back_to_waypoint_zero_without_a_jump()
    {
        using var s = new PathScene();
        var m = s.Mover("Patrol", s.Path(Five), x => { x.closePath = true; x.speed = 10f; x.orientToPath = true; });
        s.Step(1);
        Vector3 last = m.GameObject.Position;
        float worst = 0f;
        var points = new List<int>();
        // A closed lap is 60 m, or 6 s. In 13 s the mover completes two laps and begins a third,
        // and passes waypoint two near 2 s and 8 s, which gives the two rockets.
        Watch(s, 13f, () =>
        {
            worst = MathF.Max(worst, Vector3.Distance(last, m.GameObject.Position));
            last = m.GameObject.Position;
            if (points.Count == 0 || points[^1] != m.currentPoint) points.Add(m.currentPoint);
        });

        Assert.True(worst <= 10f * PathScene.Dt + 1e-3f, $"jumped {worst} m in one frame");
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4, 0 }, points.Take(11));
        Assert.Equal(2, s.Rockets().Count);
    }
    [Fact]
    public void A_message_that_stops_the_mover_leaves_it_standing_at_that_waypoint()
    {
        using var s = new PathScene();
        var m = s.Mover("Truck", s.Path(Five), x => x.speed = 10f);
        m.GameObject.AddComponent<Brake>();
        // The message is sent from within the mover's own arrival at waypoint 2, so Stop runs in
        // the middle of that step. The mover must not carry on or start another tween afterwards.
        m.GetMessageOption(2, 0).message[0] = nameof(Brake.Halt);
        s.Seconds(5f);

        Assert.True(At(Five[2], m.GameObject.Position));
        Assert.Equal(2, m.currentPoint);
        Assert.Null(m.tween);
        Assert.Equal(0, s.World.Tweens.Count);
    }

    [Theory]
    [InlineData(hoMove.LoopType.none, false)]
    [InlineData(hoMove.LoopType.loop, false)]
    [InlineData(hoMove.LoopType.pingPong, false)]
    [InlineData(hoMove.LoopType.random, false)]
    [InlineData(hoMove.LoopType.loop, true)]
    public void A_path_of_one_waypoint_holds_the_mover_on_it(hoMove.LoopType loop, bool moveToPath)
    {
        // A path of one waypoint has no length, so there is no leg to travel whatever the loop
        // kind. The mover begins 4 m away and must end on the spot, either placed there or, with
        // moveToPath, by travelling for about 0.8 s.
        using var s = new PathScene();
        var spot = new Vector3(4f, 0f, 4f);
        var m = s.Mover("Buoy", s.Path(spot), x => { x.looptype = loop; x.moveToPath = moveToPath; }, new Vector3(0f, 0f, 4f));
        s.Seconds(3f);

        Assert.True(At(spot, m.GameObject.Position));
        Assert.Equal(0, m.currentPoint);
    }
}

/// <summary>Stops the path mover on its object when told to.</summary>
public sealed class Brake : Component
{
    /// <summary>
    /// Called by name through a waypoint message. It needs a hoMove on the same object and throws
    /// without one.
    /// </summary>
    public void Halt() => GetComponent<hoMove>()!.Stop();
}
