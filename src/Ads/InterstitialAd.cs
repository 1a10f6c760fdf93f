namespace Vornhal.Ads;

/// <summary>A full-window advert of the first network: load it, show it once, destroy it. Safe to use from any thread.</summary>
public sealed class InterstitialAd
{
    readonly AdmobClient client;
    readonly object gate = new();
    int generation;
    bool loaded, destroyed;

    public InterstitialAd(AdmobClient client, string adUnitId)
    {
        this.client = client;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsDestroyed { get { lock (gate) return destroyed; } }

    /// <summary>Starts loading; a load still under way is dropped.</summary>
    public void LoadAd(AdRequest request)
    {
        int gen;
        lock (gate)
        {
            if (destroyed) return;
            gen = ++generation;
            loaded = false;
        }
        client.Record(nameof(InterstitialAd), AdUnitId, request);
        client.Services.Load($"InterstitialAd {AdUnitId}",
            () => { if (Settle(gen, true)) OnAdLoaded?.Invoke(this, EventArgs.Empty); },
            message => { if (Settle(gen, false)) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)); });
    }

    bool Settle(int gen, bool ok)
    {
        lock (gate)
        {
            if (destroyed || gen != generation) return false;
            loaded = ok;
            return true;
        }
    }

    /// <summary>Whether a loaded advert is waiting to be shown.</summary>
    public bool IsLoaded() { lock (gate) return loaded && !destroyed; }

    /// <summary>Shows the loaded advert in front of the game; does nothing otherwise. An advert shows once.</summary>
    public void Show()
    {
        ShownAdvert advert;
        lock (gate)
        {
            if (!loaded || destroyed) return;
            loaded = false;
            advert = new ShownAdvert(AdvertKind.Interstitial, "AdMob", AdUnitId, 0f);
            advert.ended = (_, _) =>
            {
                client.Services.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            };
            advert.visited = () => client.Services.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        }
        client.Board.Show(advert);
        client.Services.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// Frees the advert: a pending load is dropped and it cannot be loaded or shown again. An advert
    /// already in front stays until the player closes it and still reports its closing, so destroying
    /// right after a show (as a fresh request does) never snatches it off the screen.
    /// </summary>
    public void Destroy()
    {
        lock (gate)
        {
            destroyed = true;
            loaded = false;
        }
    }
}
