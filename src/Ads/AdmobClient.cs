namespace Vornhal.Ads;

/// <summary>
/// The first ad network's client (offline): process start, the single rewarded-video object, and the
/// factory of interstitials and banners. Its adverts raise their events on the client's own thread.
/// </summary>
public sealed class AdmobClient
{
    readonly object gate = new();
    readonly List<AdLoad> loads = new();
    bool pauseApp;

    internal AdmobClient(AdvertServices services)
    {
        Services = services;
        RewardBasedVideo = new RewardBasedVideoAd(this);
    }

    internal AdvertServices Services { get; }
    internal AdvertBoard Board => Services.Board;

    /// <summary>Application id of the last start.</summary>
    public string? AppId { get; private set; }
    /// <summary>How many times the client has been started.</summary>
    public int StartCount { get; private set; }

    /// <summary>Pause the app while an advert is in front. The real client honours it on iOS only; the desktop ignores it as Android does.</summary>
    public bool PauseAppWhileAdvertShown { get { lock (gate) return pauseApp; } set { lock (gate) pauseApp = value; } }

    /// <summary>The process-wide start with the application id; starting again is harmless.</summary>
    public void Initialize(string appId)
    {
        lock (gate)
        {
            AppId = appId;
            StartCount++;
        }
    }

    /// <summary>The client's single rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>Every load asked of the client, in order.</summary>
    public IReadOnlyList<AdLoad> Loads { get { lock (gate) return loads.ToArray(); } }

    internal void Record(string kind, string unit, AdRequest request)
    {
        lock (gate) loads.Add(new AdLoad(kind, unit, request));
    }
}
