namespace Vornhal.Ads;

/// <summary>
/// What the offline networks show: full-window adverts (the last shown in front) and the visible
/// banners. Any thread may show; the desktop reads it each frame and closes adverts for the player,
/// tests read and close it the same way.
/// </summary>
public sealed class AdvertBoard
{
    readonly object gate = new();
    readonly List<ShownAdvert> showing = new();
    readonly List<BannerView> banners = new();
    readonly bool autoClose;

    internal AdvertBoard(bool autoClose) { this.autoClose = autoClose; }

    /// <summary>Whether a full-window advert is in front of the game (it then takes the pointer).</summary>
    public bool IsShowing { get { lock (gate) return showing.Count > 0; } }

    /// <summary>The advert in front, or null.</summary>
    public ShownAdvert? Front { get { lock (gate) return showing.Count > 0 ? showing[^1] : null; } }

    /// <summary>Copies the adverts shown, back to front, into <paramref name="into"/> (cleared first).</summary>
    public void CopyShowing(List<ShownAdvert> into)
    {
        into.Clear();
        lock (gate) into.AddRange(showing);
    }

    /// <summary>Copies the visible banners into <paramref name="into"/> (cleared first).</summary>
    public void CopyBanners(List<BannerView> into)
    {
        into.Clear();
        lock (gate) into.AddRange(banners);
    }

    /// <summary>The player closes the advert; a video that has not run to its end is skipped.</summary>
    public void Close(ShownAdvert advert) => End(advert, advert.Watched ? AdvertEnd.Closed : AdvertEnd.Skipped);

    /// <summary>Closes the advert in front, if any (Esc).</summary>
    public bool CloseFront()
    {
        var front = Front;
        if (front == null) return false;
        Close(front);
        return true;
    }

    /// <summary>The player clicks the advert itself, which leaves the app for the advertiser on a real network.</summary>
    public void Visit(ShownAdvert advert)
    {
        if (advert.IsShowing) advert.visited?.Invoke();
    }

    /// <summary>The player clicks a banner: its advert opens in front of the game.</summary>
    public void Click(BannerView banner) => banner.Open();

    internal void Show(ShownAdvert advert)
    {
        lock (gate)
        {
            advert.IsShowing = true;
            advert.closeOnTick = autoClose;
            showing.Add(advert);
        }
    }

    void End(ShownAdvert advert, AdvertEnd how)
    {
        lock (gate)
        {
            if (!showing.Remove(advert)) return;
            advert.IsShowing = false;
        }
        advert.ended?.Invoke(advert, how);
    }

    internal void SetBannerVisible(BannerView banner, bool visible)
    {
        lock (gate)
        {
            banners.Remove(banner);
            if (visible) banners.Add(banner);
        }
    }

    readonly List<ShownAdvert> tickScratch = new();

    /// <summary>Runs the video in front on real time; in instant mode closes what was shown, as watched.</summary>
    internal void Tick(float realSeconds)
    {
        tickScratch.Clear();
        lock (gate)
        {
            if (showing.Count == 0) return;
            var front = showing[^1];
            if (front.Kind == AdvertKind.Video) front.Elapsed = MathF.Min(front.Duration, front.Elapsed + realSeconds);
            foreach (var a in showing) if (a.closeOnTick) tickScratch.Add(a);
        }
        foreach (var a in tickScratch)
        {
            a.Elapsed = a.Duration;
            End(a, AdvertEnd.Closed);
        }
        tickScratch.Clear();
    }
}
