using System.Collections;
using System.Globalization;
using Vornhal.Engine;
using Vornhal.Ads;
using Vornhal.Game.Ads;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

public partial class MainMenu
{
    /// <summary>Coins for the free-coins button.</summary>
    public const int FreeCoins = 50;
    /// <summary>Coins for a video watched to its end.</summary>
    public const int VideoCoins = 300;

    Action<ShowResult>? resultCallback;

    /// <summary>What the offer says while no video can be shown.</summary>
    public const string NoVideoAvailable = "No video available";

    /// <summary>Video countdowns running; while one runs it holds the video button locked.</summary>
    int videoCountdowns;

    bool VideoReady() => World.Adverts.Video.IsReady();

    /// <summary>
    /// The offer is usable, and pulses, exactly while a video is ready, and says why when it is not;
    /// a video may arrive, or go, while the menu is up. During the reward's countdown the countdown holds it.
    /// </summary>
    void FollowVideoReadiness()
    {
        bool ready = VideoReady();
        bool held = videoCountdowns > 0 && bts.GameObject == Velnooriginalbtngo;
        if (!held) bts.Interactable = ready;
        var anim = bts.GetComponent<Animation>();
        if (anim != null) anim.Enabled = ready && !held;
        videoUnavailable?.SetActive(!ready && !held);
    }

    /// <summary>Grants the free coins at once, shows an interstitial if one has loaded and locks the button for 36 s.</summary>
    public void onfreeCoins()
    {
        AdsManager.Instance?.ShowAdmobInter();
        AddCoins(FreeCoins);
        particlesfreego.SetActive(true);
        PlayEffect(impact);
        World.Log.Info("free Coinsss");
        Invoke(nameof(onparticlesfreeoff), 2f);
        StartRoutine(interstitialwait());
        coinsaditionnew.instance?.oncoinsanimationooonnnn();
    }

    public void onvelnorewardedmm()
    {
        Rewardedvideomaimmenu();
        World.Log.Info("Rewarded videooooo");
    }

    /// <summary>Shows the rewarded placement if the network has a video ready; otherwise nothing happens.</summary>
    public void Rewardedvideomaimmenu()
    {
        var video = World.Adverts.Video;
        if (!video.IsReady()) return;
        resultCallback ??= r => HandleShowResult(r);
        video.Show(zoneId, new ShowOptions { ResultCallback = resultCallback });
    }

    /// <summary>Only a video watched to its end pays.</summary>
    public void HandleShowResult(ShowResult result)
    {
        if (result != ShowResult.Finished) return;
        AddCoins(VideoCoins);
        PlayEffect(impact);
        StartRoutine(videowait());
        coinsaditionnew.instance?.oncoinsanimationooonnnn();
        particlesvelnogo.SetActive(true);
        Invoke(nameof(onparticlesvelnooff), 2f);
    }

    public void onparticlesfreeoff() => particlesfreego.SetActive(false);

    public void onparticlesvelnooff() => particlesvelnogo.SetActive(false);

    void AddCoins(int amount)
    {
        var prefs = World.Prefs;
        Coins.Credit(prefs, amount);
    }

    /// <summary>Locks the free-coins button; its label counts "90 s" down to "55 s", then clears as the button unlocks.</summary>
    public IEnumerator interstitialwait()
    {
        var button = Freeoriginalbtngo.GetComponent<Button>()!;
        var second = new WaitSeconds(1f);
        button.Interactable = false;
        intertime = 90f;
        intertext.Value = Countdown(intertime);
        yield return second;
        for (int i = 0; i < 35; i++)
        {
            intertime -= 1f;
            intertext.Value = Countdown(intertime);
            yield return second;
        }
        intertext.Value = "";
        button.Interactable = true;
    }

    /// <summary>Locks the video button; its label counts "30 s" down to "4 s", then clears as the button unlocks.</summary>
    public IEnumerator videowait()
    {
        var button = Velnooriginalbtngo.GetComponent<Button>()!;
        var second = new WaitSeconds(1f);
        videoCountdowns++;
        button.Interactable = false;
        FollowVideoReadiness();
        videotime = 30f;
        videotext.Value = Countdown(videotime);
        yield return second;
        for (int i = 0; i < 26; i++)
        {
            videotime -= 1f;
            videotext.Value = Countdown(videotime);
            yield return second;
        }
        videotime -= 1f;
        videotext.Value = "";
        button.Interactable = true;
        videoCountdowns--;
        // Unlocked only if a video is there to watch.
        FollowVideoReadiness();
    }

    /// <summary>Seconds left on a locked offer, as its label shows them: "84 s".</summary>
    public static string Countdown(float v) => v.ToString("0", CultureInfo.InvariantCulture) + " s";
}
