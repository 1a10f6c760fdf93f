/*
 * Holds one loaded video at a time, from load through play to reward. LoadAd starts a numbered
 * load, Settle accepts a result only for the latest number, and Show uses up the loaded video by
 * putting an advert on the board. When the board closes that advert, its ended callback decides on
 * the reward. Events go out through the services: on the networks' thread, or in manual mode on
 * the caller's.
 */
namespace Vornhal.Ads;

/// <summary>The first network's single rewarded-video object: load with a unit, show, and a reward when watched to the end.</summary>
public sealed class RewardBasedVideoAd
{
    /// <summary>Reward that the offline network's videos grant.</summary>
    public const string RewardType = "coins";
    public const double RewardAmount = 10;

    readonly AdmobClient client;
    readonly object gate = new();
    int generation;
    bool loaded;
    string unit = "";

    internal RewardBasedVideoAd(AdmobClient client) { this.client = client; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Loads a video for <paramref name="adUnitId"/>; a load under way is dropped.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        int gen;
        lock (gate)
        {
            gen = ++generation;
            // Asking again gives up a video already loaded: Show does nothing until the new load
            // succeeds.
            loaded = false;
            unit = adUnitId;
        }
        client.Record(nameof(RewardBasedVideoAd), adUnitId, request);
        client.Services.Load($"RewardBasedVideoAd {adUnitId}",
            () => { if (Settle(gen, true)) OnAdLoaded?.Invoke(this, EventArgs.Empty); },
            message => { if (Settle(gen, false)) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)); });
    }

    bool Settle(int gen, bool ok)
    {
        lock (gate)
        {
            if (gen != generation) return false;
            loaded = ok;
            return true;
        }
    }

    public bool IsLoaded() { lock (gate) return loaded; }

    /// <summary>Plays the loaded video; does nothing otherwise. A video plays once.</summary>
    public void Show()
    {
        ShownAdvert advert;
        lock (gate)
        {
            if (!loaded) return;
            loaded = false;
            advert = new ShownAdvert(AdvertKind.Video, "AdMob", unit, client.Services.Settings.VideoSeconds);
        }
        var services = client.Services;
        // Set before the board lists the advert, since another thread may close it from then on.
        advert.ended = (a, how) => services.Raise(() =>
        {
            // With VideoSeconds at 5, a player closing at 3 gives Progress 0.6 and Skipped, so
            // only OnAdClosed is raised; at 5 it gives Closed, and the reward comes before
            // OnAdClosed.
            if (how == AdvertEnd.Closed) OnAdRewarded?.Invoke(this, new Reward(RewardType, RewardAmount));
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
        advert.visited = () => services.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        client.Board.Show(advert);
        services.Raise(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        });
    }
}
