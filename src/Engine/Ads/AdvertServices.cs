using System.Collections.Concurrent;
using Vornhal.Engine.Services;

namespace Vornhal.Engine.Ads;

/// <summary>
/// The two offline ad networks of a world and the board of what they show. Loads complete after the
/// settings' delay on the networks' own thread, or, in <see cref="AdsMode.Manual"/>, when a test calls
/// <see cref="CompleteLoads"/> or <see cref="FailLoads"/>.
/// </summary>
public sealed class AdvertServices : IDisposable
{
    readonly AdEventThread? thread;
    readonly object gate = new();
    readonly List<(Action loaded, Action<string> failed)> pending = new();
    readonly ConcurrentQueue<Action> frameQueue = new();
    readonly Log log;

    public AdvertServices(AdvertSettings settings, Log log)
    {
        Settings = settings;
        this.log = log;
        if (settings.Mode != AdsMode.Manual) thread = new AdEventThread(e => log.Error($"Advert client: {e.GetType().Name}: {e.Message}"));
        Board = new AdvertBoard(settings.Mode == AdsMode.Instant);
        Admob = new AdmobClient(this);
        Video = new VideoAds(this);
    }

    public AdvertSettings Settings { get; }
    public AdvertBoard Board { get; }
    /// <summary>The first network: banners, interstitials and the rewarded video.</summary>
    public AdmobClient Admob { get; }
    /// <summary>The second network: video adverts by placement.</summary>
    public VideoAds Video { get; }

    internal Log Log => log;

    /// <summary>Manual mode: loads waiting for <see cref="CompleteLoads"/> or <see cref="FailLoads"/>.</summary>
    public int PendingLoads { get { lock (gate) return pending.Count; } }

    /// <summary>Manual mode: fills every load asked for so far, raising its events on this thread; returns how many.</summary>
    public int CompleteLoads() => Settle(null);

    /// <summary>Manual mode: fails every load asked for so far with <paramref name="message"/>; returns how many.</summary>
    public int FailLoads(string message) => Settle(message);

    int Settle(string? failure)
    {
        (Action loaded, Action<string> failed)[] due;
        lock (gate)
        {
            due = pending.ToArray();
            pending.Clear();
        }
        // Loads asked for by the handlers below wait for the next call.
        foreach (var (loaded, failed) in due)
        {
            if (failure == null) loaded();
            else failed(failure);
        }
        return due.Length;
    }

    /// <summary>Starts a load: one of the two callbacks runs later, on the networks' thread (or a test's).</summary>
    internal void Load(Action loaded, Action<string> failed)
    {
        switch (Settings.Mode)
        {
            case AdsMode.Manual:
                lock (gate) pending.Add((loaded, failed));
                break;
            case AdsMode.Off:
                thread!.Post(() => failed("No fill"));
                break;
            case AdsMode.Fail:
                thread!.After(Settings.LoadDelay, () => failed("Network error"));
                break;
            default:
                thread!.After(Settings.LoadDelay, loaded);
                break;
        }
    }

    /// <summary>Runs an event of the first network on its thread (at once on the caller's thread in manual mode).</summary>
    internal void Raise(Action work)
    {
        if (thread == null) work();
        else thread.Post(work);
    }

    /// <summary>Runs work on the frame loop, at the next <see cref="Frame"/>.</summary>
    internal void OnFrameLoop(Action work) => frameQueue.Enqueue(work);

    /// <summary>Once per frame on the frame loop: videos run on real time, queued callbacks are delivered.</summary>
    internal void Frame(float realSeconds, Action<Exception> report)
    {
        Board.Tick(realSeconds);
        // Only what was queued before this frame's delivery; a callback that queues more waits a frame.
        int n = frameQueue.Count;
        for (int i = 0; i < n && frameQueue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { report(e); }
        }
    }

    public void Dispose() => thread?.Dispose();
}
