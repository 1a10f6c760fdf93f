namespace Vornhal.Ads;

/// <summary>
/// The second ad network's client (offline): video adverts by placement. Once started, each of its
/// placements fills in the background and refills after every show; the result of a show reaches its
/// callback on the frame loop.
/// </summary>
public sealed class VideoAds
{
    /// <summary>The placement shown when none is named.</summary>
    public const string DefaultPlacement = "video";

    readonly AdvertServices services;
    readonly object gate = new();
    readonly Dictionary<string, bool> ready = new();
    readonly List<string> shows = new();

    internal VideoAds(AdvertServices services) { this.services = services; }

    /// <summary>The placements configured on the network's side.</summary>
    public static IReadOnlyList<string> Placements { get; } = new[] { DefaultPlacement, "rewardedVideo" };

    public bool IsInitialized { get { lock (gate) return GameId != null; } }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>Every placement asked to show, in order (shown or not).</summary>
    public IReadOnlyList<string> Shows { get { lock (gate) return shows.ToArray(); } }

    /// <summary>Starts the client; its placements begin to fill. A second start is ignored.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        lock (gate)
        {
            if (GameId != null) return;
            GameId = gameId ?? "";
            TestMode = testMode;
        }
        foreach (var p in Placements) Fill(p);
    }

    void Fill(string placement)
    {
        lock (gate) ready[placement] = false;
        services.Load("VideoAds " + placement, () => { lock (gate) ready[placement] = true; }, _ => { });
    }

    /// <summary>Whether the default placement can show now.</summary>
    public bool IsReady() => IsReady(null);

    /// <summary>Whether <paramref name="placement"/> (the default one for null) can show now.</summary>
    public bool IsReady(string? placement)
    {
        lock (gate) return ready.TryGetValue(placement ?? DefaultPlacement, out bool r) && r;
    }

    public void Show() => Show(null, null);
    public void Show(string? placement) => Show(placement, null);

    /// <summary>Shows the placement if it is ready; the options' callback hears how it ended (Failed when it could not show).</summary>
    public void Show(string? placement, ShowOptions? options)
    {
        string name = placement ?? DefaultPlacement;
        var callback = options?.ResultCallback;
        lock (gate)
        {
            shows.Add(name);
            if (!(ready.TryGetValue(name, out bool r) && r))
            {
                if (callback != null) services.OnFrameLoop(() => callback(ShowResult.Failed));
                return;
            }
            ready[name] = false;
        }
        var advert = new ShownAdvert(AdvertKind.Video, "Video network", name, services.Settings.VideoSeconds)
        {
            ended = (_, how) =>
            {
                var result = how == AdvertEnd.Closed ? ShowResult.Finished : ShowResult.Skipped;
                if (callback != null) services.OnFrameLoop(() => callback(result));
                Fill(name);
            },
        };
        services.Board.Show(advert);
    }
}
