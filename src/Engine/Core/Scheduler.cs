/*
 * Runs delayed calls and timed routines for components, measured against the world's clock. RunDue
 * takes the due calls out of the waiting list, runs them, recycles their records, and then
 * advances the routines whose wait is over. RunEndOfFrame resumes the routines parked for that
 * point. Stopping a routine only marks it Done; Sweep drops it from the list after a pass, so
 * callbacks may stop routines while the list is being walked.
 */
using System.Collections;

namespace Vornhal.Engine;

/// <summary>Delayed calls by operation name and timed routines, all on the host's game clock.</summary>
public sealed class Scheduler
{
    sealed class Delayed
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component>? Call;
        /// <summary>
        /// Absolute game time, not a remaining delay.
        /// </summary>
        public double Due;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
        /// <summary>In the waiting list; one that is not, once the running pass is over, goes back to the spares.</summary>
        public bool Queued;
        public bool Spare;
    }

    readonly World world;
    readonly List<Delayed> delayed = new();
    /// <summary>
    /// The batch taken out before any of it runs, so a call added during the pass waits for the
    /// next RunDue even with a delay of zero.
    /// </summary>
    readonly List<Delayed> dueNow = new();
    // Calls that ended are kept for later ones, so a reload or a landing allocates nothing. While the due calls
    // run, the ones that end wait until the pass is over: a call asked for during it must not take one still in it.
    readonly Stack<Delayed> spareCalls = new();
    readonly List<Delayed> endedWhileRunning = new();
    bool runningDue;
    readonly List<Routine> routines = new();
    /// <summary>
    /// Routines here are also in the main list; this one only records who to resume at the frame's
    /// end.
    /// </summary>
    readonly List<Routine> endOfFrame = new();

    internal Scheduler(World world)
    {
        this.world = world;
        for (int i = 0; i < 16; i++) spareCalls.Push(new Delayed { Spare = true });
    }

    /// <summary>Delayed calls waiting to run.</summary>
    public int PendingCalls => delayed.Count;
    /// <summary>Routines not yet finished.</summary>
    public int LiveRoutines => routines.Count;

    internal void AddDelayed(Component owner, string name, float seconds, float repeat)
    {
        // The name is resolved now, so an unknown one is warned about here and nothing is queued.
        var call = MethodCache.Find(owner.GetType(), name);
        if (call == null)
        {
            world.Log.Warn($"Invoke: {owner.GetType().Name} has no operation named {name}");
            return;
        }
        var d = spareCalls.Count > 0 ? spareCalls.Pop() : new Delayed();
        d.Spare = false;
        d.Cancelled = false;
        d.Owner = owner;
        d.Name = name;
        d.Call = call;
        d.Due = world.Time.GameTimeExact + Math.Max(0f, seconds);
        d.Repeat = repeat;
        Insert(d);
    }

    void Insert(Delayed d)
    {
        // Kept in due order; equal times run in the order they were asked for.
        int i = delayed.Count;
        while (i > 0 && delayed[i - 1].Due > d.Due) i--;
        delayed.Insert(i, d);
        d.Queued = true;
    }

    void Ended(Delayed d)
    {
        if (runningDue) { endedWhileRunning.Add(d); return; }
        // A repeating call is already queued again and must not be recycled. One that cancels
        // itself while running arrives twice, from dueNow and from endedWhileRunning; the Spare
        // flag keeps it from being pushed twice.
        if (d.Queued || d.Spare) return;
        d.Spare = true;
        d.Owner = null!;
        d.Call = null;
        spareCalls.Push(d);
    }

    internal void CancelDelayed(Component owner, string? name)
    {
        // Backwards, so that removing an entry does not skip the next one. A null name matches all
        // the owner's calls.
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var d = delayed[i];
            if (d.Owner == owner && (name == null || d.Name == name))
            {
                d.Cancelled = true;
                delayed.RemoveAt(i);
                d.Queued = false;
                Ended(d);
            }
        }
        // Calls in the current batch have left the waiting list, so they are marked here for
        // RunDue to pass over.
        foreach (var d in dueNow) if (d.Owner == owner && (name == null || d.Name == name)) d.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        foreach (var d in delayed) if (d.Owner == owner && (name == null || d.Name == name)) return true;
        return false;
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Warn($"Routine not started: {owner.GetType().Name} on {owner.GameObject.Name} is inactive");
            r.Done = true;
            return r;
        }
        // Listed before its first step, so a stop issued from inside that step finds it. The body
        // runs up to its first yield before Start returns.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.owner == owner) r.Done = true;
    }

    internal void StopRoutinesOf(GameObject go)
    {
        // Lifecycle calls this when an object turns inactive. Its routines do not resume on
        // reactivation, while its delayed calls stay queued.
        foreach (var r in routines) if (r.owner.gameObject == go) r.Done = true;
    }

    /// <summary>Everything of a destroyed component ends.</summary>
    internal void Forget(Component owner)
    {
        // Lifecycle.Kill comes here after OnDisable, so calls asked for there are dropped too.
        StopAll(owner);
        CancelDelayed(owner, null);
    }

    void Advance(Routine r)
    {
        if (r.Done) return;
        bool more;
        try { more = r.body.MoveNext(); }
        catch (Exception e) { world.ReportException(r.owner, e); more = false; }
        // The body may have stopped its own routine during MoveNext, so Done is checked again
        // before its yield is read.
        if (!more || r.Done) { r.Done = true; return; }
        object? y = r.body.Current;
        r.condition = null; r.other = null;
        switch (y)
        {
            // A routine that yields null in frame 10 is ready from frame 11.
            case null: r.kind = Routine.WaitKind.Frame; r.readyFrame = world.Time.FrameCount + 1; break;
            case WaitSeconds s: r.kind = Routine.WaitKind.GameTime; r.resumeAt = world.Time.GameTimeExact + s.Seconds; break;
            case WaitRealSeconds s: r.kind = Routine.WaitKind.RealTime; r.resumeAt = world.Time.RealTimeExact + s.Seconds; break;
            case WaitEndOfFrame: r.kind = Routine.WaitKind.EndOfFrame; endOfFrame.Add(r); break;
            case WaitUntil u: r.kind = Routine.WaitKind.Until; r.condition = u.Condition; break;
            case WaitWhile w: r.kind = Routine.WaitKind.While; r.condition = w.Condition; break;
            case Routine other: r.kind = Routine.WaitKind.Other; r.other = other; break;
            // The nested routine takes its first step at once. It sits behind its waiter in the
            // list, so if it finishes during a RunDue pass the waiter resumes in the next one.
            case IEnumerator nested: r.kind = Routine.WaitKind.Other; r.other = Start(r.owner, nested); break;
            default: r.kind = Routine.WaitKind.Frame; r.readyFrame = world.Time.FrameCount + 1; break;
        }
    }

    bool Ready(Routine r)
    {
        switch (r.kind)
        {
            case Routine.WaitKind.Frame: return world.Time.FrameCount >= r.readyFrame;
            // The small tolerance absorbs rounding in times summed frame by frame.
            case Routine.WaitKind.GameTime: return world.Time.GameTimeExact >= r.resumeAt - 1e-9;
            case Routine.WaitKind.RealTime: return world.Time.RealTimeExact >= r.resumeAt - 1e-9;
            case Routine.WaitKind.Until: return Check(r, true);
            case Routine.WaitKind.While: return Check(r, false);
            case Routine.WaitKind.Other: return r.other == null || r.other.Done;
            default: return false;
        }
    }

    bool Check(Routine r, bool want)
    {
        // A condition that throws ends its routine, and false keeps Ready from advancing it.
        try { return r.condition!() == want; }
        catch (Exception e) { world.ReportException(r.owner, e); r.Done = true; return false; }
    }

    /// <summary>Runs delayed calls that are due and resumes waiting routines.</summary>
    internal void RunDue()
    {
        double now = world.Time.GameTimeExact;
        while (delayed.Count > 0 && delayed[0].Due <= now + 1e-9)
        {
            dueNow.Add(delayed[0]);
            delayed[0].Queued = false;
            delayed.RemoveAt(0);
        }
        runningDue = true;
        for (int i = 0; i < dueNow.Count; i++)
        {
            var d = dueNow[i];
            if (d.Cancelled || d.Owner.destroyed) continue;
            // Put back before it runs, so the call can cancel its own repetition. Counting from
            // the old due time avoids drift: due at 1.0 and repeating every 0.5, a run at 1.01 is
            // followed by 1.5.
            if (d.Repeat > 0f) { d.Due += d.Repeat; Insert(d); }
            world.Lifecycle.Guard(d.Owner, d.Call!);
        }
        // Must be cleared before the loops below, or Ended would only defer the records again.
        runningDue = false;
        for (int i = 0; i < dueNow.Count; i++) Ended(dueNow[i]);
        for (int i = 0; i < endedWhileRunning.Count; i++) Ended(endedWhileRunning[i]);
        dueNow.Clear();
        endedWhileRunning.Clear();

        // Routines started during this pass have already taken their first step, so they are left
        // out of it.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.Done || r.kind == Routine.WaitKind.EndOfFrame) continue;
            if (Ready(r)) Advance(r);
        }
        Sweep();
    }

    /// <summary>Resumes the routines that waited for the end of this frame.</summary>
    internal void RunEndOfFrame()
    {
        // Routines that yield the end of frame again wait for the next frame's end.
        int n = endOfFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var r = endOfFrame[i];
            if (!r.Done && r.kind == Routine.WaitKind.EndOfFrame)
            {
                // A wait that cannot come true stands in while the body runs; Advance replaces it
                // with whatever is yielded next.
                r.kind = Routine.WaitKind.Frame; r.readyFrame = int.MaxValue;
                Advance(r);
            }
        }
        // Only the entries just served go; those appended meanwhile sit behind them.
        endOfFrame.RemoveRange(0, n);
        Sweep();
    }

    void Sweep()
    {
        // Closes the gaps in place and keeps the order: A, done, C becomes A, C and the last slot
        // is cut.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Done) continue;
            routines[w++] = r;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }
}
