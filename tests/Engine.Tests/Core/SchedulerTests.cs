/*
 * Exercises the work a component can put off or hand on by name: delayed and repeating calls,
 * routines that wait, and messages. Time moves only through host.Step and host.RunSeconds, at 60
 * frames a second, so a test can queue work, advance to just before or after its due time and
 * count what ran. Two small components, Juggler and Stopper, change the queue from inside a call
 * that is itself being run from it. World.Scheduler.PendingCalls shows whether anything was left
 * behind.
 */
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

public class SchedulerTests
{
    /// <summary>
    /// Runs one frame before returning, so the probe has started and its Updates and the frame
    /// count are both 1. The host passes to the caller, who must dispose it; the tests do so with a
    /// using declaration.
    /// </summary>
    static (HeadlessHost host, Probe probe) Make()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("a").AddComponent(new Probe());
        host.Step(1);
        return (host, probe);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_delayed_calls_and_second_waits_but_not_frame_steps()
    {
        var (host, p) = Make();
        using var _ = host;
        var log = new List<string>();
        p.Invoke(nameof(Probe.Ping), 1f);
        p.StartRoutine(p.Counter(log, new WaitSeconds(0.5f), 1));
        var frames = new List<string>();
        // A null wait resumes once per frame. The 1000 steps outlast the 661 frames of this test,
        // so the routine cannot run dry and spoil the counts.
        p.StartRoutine(p.Counter(frames, null!, 1000));
        var ends = new List<string>();
        p.StartRoutine(p.Counter(ends, WaitEndOfFrame.Instance, 1000));

        host.Step(30); // 0.5 s: the seconds-wait is due, the invoke is not
        Assert.Equal(0, p.Pings);
        Assert.Contains(log, s => s.StartsWith("p.end"));
        host.World.Time.TimeScale = 0f;
        int updates = p.Updates, frameSteps = frames.Count, endSteps = ends.Count;
        float t = host.World.Time.Time;
        // At scale zero the clock stands still, so ten seconds' worth of frames bring the call no
        // nearer, while updates and frame-based waits go on once per frame.
        host.Step(600);
        Assert.Equal(0, p.Pings);
        Assert.Equal(t, host.World.Time.Time);
        Assert.Equal(updates + 600, p.Updates);
        Assert.Equal(frameSteps + 600, frames.Count);
        Assert.Equal(endSteps + 600, ends.Count);

        host.World.Time.TimeScale = 1f;
        // 30 frames before the freeze and 29 now make 59, just short of the one second asked for;
        // two more go past it and leave room for rounding.
        host.Step(29);
        Assert.Equal(0, p.Pings);
        host.Step(2);
        Assert.Equal(1, p.Pings);
    }

    [Fact]
    public void Delayed_calls_are_cancelled_by_name_only()
    {
        var (host, p) = Make();
        using var _ = host;
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.Invoke(nameof(Probe.Ping), 0.6f);
        p.InvokeRepeating("Noop", 0.1f, 0.1f); // no such operation: refused with a log line
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        // One cancel by name removes both waiting calls, not just the earliest.
        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        p.Invoke(nameof(Probe.Ping), 0.2f);
        // One second also covers the cancelled times of 0.5 and 0.6, so a call that survived would
        // push the count above 1.
        host.Step(60);
        Assert.Equal(1, p.Pings);
        Assert.Contains(host.Log.Lines, l => l.Contains("Noop"));
    }

    [Fact]
    public void Repeating_calls_keep_their_rate_until_cancelled()
    {
        var (host, p) = Make();
        using var _ = host;
        p.InvokeRepeating(nameof(Probe.Ping), 0.5f, 0.25f);
        host.RunSeconds(1.01f); // at 0.5, 0.75, 1.0
        Assert.Equal(3, p.Pings);
        // Without a name, the cancel covers the repeating call as well.
        p.CancelInvoke();
        host.RunSeconds(1f);
        Assert.Equal(3, p.Pings);
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed_but_delayed_calls_survive_deactivation()
    {
        var (host, p) = Make();
        using var _ = host;
        var log = new List<string>();
        var r = p.StartRoutine(p.Counter(log, null!, 1000));
        p.Invoke(nameof(Probe.Ping), 0.2f);
        host.Step(3);
        p.GameObject.SetActive(false);
        // Counted after the deactivation, so any later entry means the routine was still being
        // resumed.
        int n = log.Count;
        host.Step(30);
        Assert.True(r.Done);
        Assert.Equal(n, log.Count);
        Assert.Equal(1, p.Pings); // delayed calls run on inactive objects

        p.GameObject.SetActive(true);
        var r2 = p.StartRoutine(p.Counter(log, null!, 1000));
        p.Invoke(nameof(Probe.Ping), 0.2f);
        host.World.Destroy(p.GameObject);
        host.Step(30);
        Assert.True(r2.Done);
        // Still the one ping from before: destroying the object drops the second call, though the
        // 30 steps run past its 0.2 seconds.
        Assert.Equal(1, p.Pings);
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void Disabling_a_component_keeps_its_routines_running()
    {
        var (host, p) = Make();
        using var _ = host;
        var log = new List<string>();
        p.StartRoutine(p.Counter(log, null!, 5));
        // Disabling the component is weaker than deactivating its object, which would end the
        // routine.
        p.Enabled = false;
        host.Step(10);
        Assert.Contains(log, s => s.StartsWith("p.end"));
    }

    [Fact]
    public void A_routine_waits_for_another_and_for_a_condition()
    {
        var (host, p) = Make();
        using var _ = host;
        var log = new List<string>();
        bool gate = false;
        System.Collections.IEnumerator Outer()
        {
            log.Add("outer.begin");
            // Yielding another enumerator runs it to its end before this body goes on.
            yield return p.Counter(log, null!, 3);
            log.Add("outer.after-inner");
            yield return new WaitUntil(() => gate);
            log.Add("outer.after-gate");
        }
        p.StartRoutine(Outer());
        // StartRoutine runs the body at once up to its first wait, inner routine included, so both
        // entries exist before any step.
        Assert.Equal(new[] { "outer.begin", $"p.step0@{host.World.Time.FrameCount}" }, log);
        // Three frames finish the inner routine; the others show that the closed gate goes on
        // holding the outer one.
        host.Step(10);
        Assert.Contains("outer.after-inner", log);
        Assert.DoesNotContain("outer.after-gate", log);
        gate = true;
        host.Step(1);
        Assert.Equal("outer.after-gate", log[^1]);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_every_frame_step_of_the_same_frame()
    {
        var (host, p) = Make();
        using var _ = host;
        var order = new List<string>();
        var other = host.World.Create("b").AddComponent(new Probe { Label = "b" });
        host.Step(1);
        System.Collections.IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add($"eof@{host.World.Time.FrameCount} after {other.Updates} updates");
        }
        // The third update of p falls in frame 3, where b, created one frame later, goes from one
        // update to two. Resuming before b's step would report 1.
        p.OnUpdateHook = self => { if (self.Updates == 3) self.StartRoutine(Body()); };
        host.Step(3);
        Assert.Equal(new[] { "eof@3 after 2 updates" }, order.Take(1));
    }

    [Fact]
    public void Messages_reach_every_component_that_has_the_operation_and_skip_the_rest()
    {
        using var host = new HeadlessHost();
        var go = host.World.Create("a");
        go.AddComponent<Inert>();
        var a = go.AddComponent(new Probe());
        var b = go.AddComponent(new Probe());
        go.SendMessage("Ping");
        go.SendMessage("Say", "hello");
        go.SendMessage("Number", 2.5f);
        go.SendMessage("Ping", 7); // a receiver without the argument still hears the message
        go.SendMessage("Missing");
        go.SendMessage("Missing", new System.Numerics.Vector3(1, 2, 3));
        // One ping from the plain message and one from the message with an unused argument, on
        // both probes alike.
        Assert.Equal(2, a.Pings);
        Assert.Equal(2, b.Pings);
        Assert.Equal("hello", b.LastText);
        Assert.Equal(2.5f, a.LastNumber);
    }

    /// <summary>At its call, cancels the calls due with it and asks for another.</summary>
    sealed class Juggler : Component
    {
        public readonly List<string> Calls = new();
        void Note(string what) => Calls.Add($"{what}@{Time.FrameCount}");
        /// <summary>
        /// Must be asked for before Second and Tick: it can only cancel calls of the same pass that
        /// have not run yet.
        /// </summary>
        public void First()
        {
            Note("first");
            CancelInvoke(nameof(Second));
            CancelInvoke(nameof(Tick));
            Invoke(nameof(Third), 0.1f);
        }
        public void Second() => Note("second");
        public void Third() => Note("third");
        public void Tick() => Note("tick");
    }

    [Fact]
    public void Calls_cancelled_or_asked_for_while_due_calls_run_are_neither_run_then_nor_lost()
    {
        using var host = new HeadlessHost();
        var j = host.World.Create("j").AddComponent(new Juggler());
        host.Step(1);
        // Due together, in the order asked: the first cancels the other two and asks for a third.
        j.Invoke(nameof(Juggler.First), 0.5f);
        j.Invoke(nameof(Juggler.Second), 0.5f);
        j.InvokeRepeating(nameof(Juggler.Tick), 0.5f, 0.05f);
        host.RunSeconds(1f);
        Assert.Equal(2, j.Calls.Count);
        Assert.StartsWith("first@", j.Calls[0]);
        Assert.StartsWith("third@", j.Calls[1]);
        // Takes the frame number after the at sign, so third@37 gives 37.
        int frame(string c) => int.Parse(c[(c.IndexOf('@') + 1)..]);
        // A tenth of a second later at 60 frames a second, not in the pass that asked for it.
        Assert.InRange(frame(j.Calls[1]) - frame(j.Calls[0]), 5, 7);
        // A repeating call cancelled in the pass it was due in must not be queued again for its
        // next turn.
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void Delayed_calls_asked_for_and_cancelled_over_and_over_allocate_nothing()
    {
        var (host, p) = Make();
        using var _ = host;
        // Queues two calls, cancels both, queues one more and steps, so a round ends with exactly
        // one ping and an empty queue.
        void Round()
        {
            p.Invoke(nameof(Probe.Ping), 0f);
            p.Invoke(nameof(Probe.Ping), 5f);
            p.CancelInvoke(nameof(Probe.Ping));
            p.Invoke(nameof(Probe.Ping), 0f);
            host.Step(1);
        }
        // An unmeasured round first, so that one-time work is not counted.
        Round();
        int pings = p.Pings;
        long fewest = Vornhal.Testing.Allocations.Fewest(3, () => { for (int i = 0; i < 50; i++) Round(); });
        // Three measured runs of 50 rounds with one ping each; this proves that the calls really
        // ran while nothing was allocated.
        Assert.Equal(pings + 150, p.Pings);
        Assert.Equal(0, fewest);
    }

    /// <summary>Runs a repeating tick and, in the same pass after it, a call that stops it.</summary>
    sealed class Stopper : Component
    {
        public readonly List<string> Calls = new();
        public void Tick() => Calls.Add("tick");
        /// <summary>
        /// Runs after Tick in the same pass, when the repeating call has already had its turn but
        /// would still come round again.
        /// </summary>
        public void Stop() { Calls.Add("stop"); CancelInvoke(nameof(Tick)); }
        public void A() => Calls.Add("a");
        public void B() => Calls.Add("b");
    }

    [Fact]
    public void A_repeating_call_stopped_in_the_pass_it_ran_in_never_serves_two_later_calls()
    {
        using var host = new HeadlessHost();
        var s = host.World.Create("s").AddComponent(new Stopper());
        host.Step(1);
        // Tick has to be queued before Stop: both are due at 0.5, and the expected list needs the
        // tick to come first.
        s.InvokeRepeating(nameof(Stopper.Tick), 0.5f, 0.5f);
        s.Invoke(nameof(Stopper.Stop), 0.5f);
        host.RunSeconds(0.6f);
        // Asked for after the tick's call ended: each runs, once.
        s.Invoke(nameof(Stopper.A), 0.1f);
        s.Invoke(nameof(Stopper.B), 0.2f);
        // Runs past 1.0, 1.5 and 2.0 seconds, when the stopped tick would have come round again.
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "tick", "stop", "a", "b" }, s.Calls);
    }

    [Fact]
    public void Many_calls_waiting_at_once_all_run_and_cancelling_one_components_leaves_the_others()
    {
        using var host = new HeadlessHost();
        var a = host.World.Create("a").AddComponent(new Probe { Label = "a" });
        var b = host.World.Create("b").AddComponent(new Probe { Label = "b" });
        host.Step(1);
        // The calls of both probes fall due at the same times, from 0.2 to 0.59 seconds, so 80
        // wait together with the two owners interleaved.
        for (int i = 0; i < 40; i++)
        {
            a.Invoke(nameof(Probe.Ping), 0.2f + i * 0.01f);
            b.Invoke(nameof(Probe.Ping), 0.2f + i * 0.01f);
        }
        // Both components use the same operation name, so the cancel has to go by owner as well as
        // by name.
        a.CancelInvoke(nameof(Probe.Ping));
        host.RunSeconds(1f);
        Assert.Equal(0, a.Pings);
        Assert.Equal(40, b.Pings);
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }
}
