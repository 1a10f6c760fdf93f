using System.Collections.Concurrent;
using Vornhal.Engine.Services;

namespace Vornhal.Ads;

/// <summary>
/// The two offline ad networks of a world and the board of what they show. Loads complete after the
/// settings' delay on the networks' own thread, or, in <see cref="AdsMode.Manual"/>, when a test calls
/// <see cref="CompleteLoads"/> or <see cref="FailLoads"/>.
/// </summary>
public sealed class AdvertServices : IDisposable
{
    readonly AdEventThread? thread;
    readonly object gate = new();
    readonly List<(string name, Action loaded, Action<string> failed)> pending = new();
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

    /// <summary>Manual mode: what the waiting loads are for ("InterstitialAd unit", "BannerView unit", "RewardBasedVideoAd unit", "VideoAds placement").</summary>
    public IReadOnlyList<string> PendingLoadNames { get { lock (gate) return pending.Select(p => p.name).ToArray(); } }

    /// <summary>Manual mode: fills the loads asked for so far (those <paramref name="which"/> picks by name, else all), raising their events on this thread; returns how many.</summary>
    public int CompleteLoads(Func<string, bool>? which = null) => Settle(null, which);

    /// <summary>Manual mode: fails the loads asked for so far (those <paramref name="which"/> picks, else all) with <paramref name="message"/>; returns how many.</summary>
    public int FailLoads(string message, Func<string, bool>? which = null) => Settle(message, which);

    int Settle(string? failure, Func<string, bool>? which)
    {
        var due = new List<(string name, Action loaded, Action<string> failed)>();
        lock (gate)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                if (which != null && !which(pending[i].name)) continue;
                due.Add(pending[i]);
                pending.RemoveAt(i--);
            }
        }
        // Loads asked for by the handlers below wait for the next call.
        foreach (var (_, loaded, failed) in due)
        {
            if (failure == null) loaded();
            else failed(failure);
        }
        return due.Count;
    }

    /// <summary>Starts a load: one of the two callbacks runs later, on the networks' thread (or a test's).</summary>
    internal void Load(string name, Action loaded, Action<string> failed)
    {
        switch (Settings.Mode)
        {
            case AdsMode.Manual:
                lock (gate) pending.Add((name, loaded, failed));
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
