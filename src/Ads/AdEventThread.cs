using System.Collections.Concurrent;

namespace Vornhal.Ads;

/// <summary>
/// The offline networks' own thread: posted work runs on it in order, and timers post delayed work
/// to it, so the first network's events arrive from off the frame loop as a real client's do.
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    readonly BlockingCollection<Action> queue = new();
    readonly Thread thread;
    readonly HashSet<Timer> timers = new();
    readonly object gate = new();
    readonly Action<Exception> report;
    bool disposed;

    public AdEventThread(Action<Exception> report)
    {
        this.report = report;
        thread = new Thread(Run) { IsBackground = true, Name = "Advert client" };
        thread.Start();
    }

    public void Post(Action work)
    {
        lock (gate)
        {
            if (disposed) return;
            queue.Add(work);
        }
    }

    public void After(TimeSpan delay, Action work)
    {
        if (delay <= TimeSpan.Zero) { Post(work); return; }
        lock (gate)
        {
            if (disposed) return;
            Timer? timer = null;
            timer = new Timer(_ =>
            {
                lock (gate) timers.Remove(timer!);
                timer!.Dispose();
                Post(work);
            });
            timers.Add(timer);
            timer.Change(delay, Timeout.InfiniteTimeSpan);
        }
    }

    void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { report(e); }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var t in timers) t.Dispose();
            timers.Clear();
            queue.CompleteAdding();
        }
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(1));
    }
}
