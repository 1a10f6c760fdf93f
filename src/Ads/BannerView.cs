/*
 * Runs a banner's loads and keeps the board's list of visible banners in step with its state.
 * LoadAd hands two callbacks to the client's services; the one that runs must pass Settle, then
 * Refresh lists or unlists the banner, and the event follows. Hide, Show and Destroy set a flag
 * and go through Refresh too. A click reaches Open through the board and puts a separate
 * full-window advert in front.
 */
namespace Vornhal.Ads;

/// <summary>A banner of the first network: it appears at its position once loaded, until hidden or destroyed.</summary>
public sealed class BannerView
{
    readonly AdmobClient client;
    readonly object gate = new();
    int generation;
    bool loaded, hidden, destroyed;

    public BannerView(AdmobClient client, string adUnitId, AdSize size, AdPosition position)
    {
        this.client = client;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded { get { lock (gate) return loaded && !destroyed; } }
    public bool IsDestroyed { get { lock (gate) return destroyed; } }
    /// <summary>Loaded, not hidden and not destroyed: drawn at its position.</summary>
    public bool IsVisible { get { lock (gate) return loaded && !hidden && !destroyed; } }

    public void LoadAd(AdRequest request)
    {
        int gen;
        lock (gate)
        {
            if (destroyed) return;
            // The loaded flag is left alone here, so a banner already on screen stays there during
            // a reload; a failed reload then takes it off.
            gen = ++generation;
        }
        client.Record(nameof(BannerView), AdUnitId, request);
        client.Services.Load($"BannerView {AdUnitId}",
            () =>
            {
                if (!Settle(gen, true)) return;
                Refresh();
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                if (!Settle(gen, false)) return;
                Refresh();
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
            });
    }

    bool Settle(int gen, bool ok)
    {
        lock (gate)
        {
            // If LoadAd is called twice before a result, the first load settles with gen 1 against
            // generation 2: it changes nothing and raises no event.
            if (destroyed || gen != generation) return false;
            loaded = ok;
            return true;
        }
    }

    /// <summary>Takes the banner off the screen; it stays loaded.</summary>
    public void Hide() { lock (gate) hidden = true; Refresh(); }

    /// <summary>Puts a hidden banner back.</summary>
    public void Show() { lock (gate) hidden = false; Refresh(); }

    public void Destroy()
    {
        lock (gate) destroyed = true;
        Refresh();
    }

    /// <summary>
    /// IsVisible releases the gate before the board takes its own lock. The board removes the
    /// banner before adding it, so repeated calls list it once.
    /// </summary>
    void Refresh() => client.Board.SetBannerVisible(this, IsVisible);

    /// <summary>The player clicked the banner: its advert opens in front of the game until closed.</summary>
    internal void Open()
    {
        if (!IsVisible) return;
        var advert = new ShownAdvert(AdvertKind.Interstitial, "AdMob", AdUnitId, 0f)
        {
            ended = (_, _) => client.Services.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
        };
        advert.visited = () => client.Services.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        client.Board.Show(advert);
        // Raised after the board lists the advert: in manual mode the handlers run inside this
        // call and already find it there.
        client.Services.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }
}
