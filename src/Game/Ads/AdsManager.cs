using Vornhal.Game.State;
using System.Globalization;
using Vornhal.Engine;
using Vornhal.Ads;

namespace Vornhal.Game.Ads;

/// <summary>
/// The advert controller over both ad networks: starts them, chooses the ad units, builds the request
/// of every load, and creates, shows, hides and destroys the adverts. The first one created is the
/// shared <see cref="Instance"/> and outlives scene loads. The first network calls the handlers from its
/// own thread, so they only log, set the two loading flags and show the loading interstitial.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The shared controller: the first one created. Null when a level is started without the loading scene.</summary>
    public static AdsManager? Instance { get => GameRun.Current.Ads; set => GameRun.Current.Ads = value; }

    public string VelnoID = "";
    public string AdmobAppID = "";
    public string AdmobInterLoading = "";
    public string AdmobInter = "";
    public string AdmobBanner = "";
    public string AdmobRewarded = "";
    public bool testAds;

    public readonly string AdmobInterTestID = "ca-app-pub-3940256099942544/1033173712";
    public readonly string AdmobRewardedTestID = "ca-app-pub-3940256099942544/5224354917";
    public readonly string AdmobBannerTestID = "ca-app-pub-3940256099942544/6300978111";

    public BannerView? bannerViewTop;
    public BannerView? bannerViewBottom;
    public BannerView? bannerViewAdaptive;
    public InterstitialAd? GoogleInterstitial;
    public InterstitialAd? GoogleInterstitialLoading;
    public RewardBasedVideoAd? rewardBasedVideo;

    int closedFlag, failedFlag;
    // Kept from creation: handlers may run on another thread after this controller has gone.
    Vornhal.Engine.Services.Log? log;

    /// <summary>Set when the player has closed the loading interstitial; written from the network's thread.</summary>
    public bool loadingAdClosed
    {
        get => Volatile.Read(ref closedFlag) != 0;
        set => Volatile.Write(ref closedFlag, value ? 1 : 0);
    }

    /// <summary>Set when the loading interstitial failed to load; written from the network's thread.</summary>
    public bool loadingAdFailed
    {
        get => Volatile.Read(ref failedFlag) != 0;
        set => Volatile.Write(ref failedFlag, value ? 1 : 0);
    }

    AdmobClient Admob => World.Adverts.Admob;
    VideoAds Video => World.Adverts.Video;

    protected override void OnCreate()
    {
        log = World.Log;
        if (Instance == null)
        {
            Instance = this;
            World.KeepAlive(GameObject);
        }
        if (!Video.IsInitialized) Video.Initialize(VelnoID, testAds);
    }

    protected override void OnStart()
    {
        Admob.PauseAppWhileAdvertShown = true;
        Admob.Initialize(AdmobAppID);
        rewardBasedVideo = Admob.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        RequestInterstitial();
        RequestRewardBasedVideo();
        loadingAdClosed = false;
        loadingAdFailed = false;
    }

    // The client's rewarded-video object lives on after this controller, so a controller that goes
    // away (a second one, with its scene) takes its handlers off it, and frees the adverts it owns.
    protected override void OnDestroy()
    {
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
            rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
            rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        }
        DestroyBanner(ref bannerViewTop);
        DestroyBanner(ref bannerViewBottom);
        DestroyBanner(ref bannerViewAdaptive);
        DestroyInter();
        DestroyInterLoading();
        if (Instance == this) Instance = null;
    }

    // Ad units ------------------------------------------------------------------------------------

    string InterUnit => testAds ? AdmobInterTestID : AdmobInter;
    string InterLoadingUnit => testAds ? AdmobInterTestID : AdmobInterLoading;
    string RewardedUnit => testAds ? AdmobRewardedTestID : AdmobRewarded;
    string BannerUnit => testAds ? AdmobBannerTestID : AdmobBanner;

    /// <summary>A fresh request of the first network, the same for every load.</summary>
    public AdRequest CreateAdRequest() => new AdRequestBuilder()
        .AddTestDevice(AdRequestBuilder.TestDeviceSimulator)
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(Gender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    // Banners -------------------------------------------------------------------------------------

    public void ShowBannerTop() => RequestBanner(ref bannerViewTop, AdSize.Banner, AdPosition.Top);
    public void ShowBannerTopLeft() => RequestBanner(ref bannerViewTop, AdSize.Banner, AdPosition.TopLeft);
    public void ShowBannerBottom() => RequestBanner(ref bannerViewBottom, AdSize.Banner, AdPosition.Bottom);
    public void ShowBannerBottomLeft() => RequestBanner(ref bannerViewBottom, AdSize.Banner, AdPosition.BottomLeft);
    public void ShowBannerBottomRight() => RequestBanner(ref bannerViewBottom, AdSize.Banner, AdPosition.BottomRight);
    public void RequestAdaptiveBannerTop() => RequestBanner(ref bannerViewAdaptive, new AdSize(AdSize.FullWidth, 50), AdPosition.Top);
    public void RequestAdaptiveBannerBottom() => RequestBanner(ref bannerViewAdaptive, new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);

    public void TopBanner() => ShowBannerTop();
    public void TopLeftBanner() => ShowBannerTopLeft();
    public void BottomBanner() => ShowBannerBottom();
    public void BottomLeftBanner() => ShowBannerBottomLeft();
    public void BottomRightBanner() => ShowBannerBottomRight();
    public void ShowAdaptiveBannerTop() => RequestAdaptiveBannerTop();
    public void ShowAdaptiveBannerBottom() => RequestAdaptiveBannerBottom();

    public void HideBannerTop() => bannerViewTop?.Hide();
    public void HideBannerBottom() => bannerViewBottom?.Hide();
    public void HideAdaptiveBanner() => bannerViewAdaptive?.Hide();

    void RequestBanner(ref BannerView? slot, AdSize size, AdPosition position)
    {
        DestroyBanner(ref slot);
        var banner = new BannerView(Admob, BannerUnit, size, position);
        slot = banner;
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnAdOpening += HandleAdOpened;
        banner.OnAdClosed += HandleAdClosed;
        banner.OnAdLeavingApplication += HandleAdLeftApplication;
        banner.LoadAd(CreateAdRequest());
    }

    void DestroyBanner(ref BannerView? slot)
    {
        if (slot == null) return;
        slot.OnAdLoaded -= HandleAdLoaded;
        slot.OnAdFailedToLoad -= HandleAdFailedToLoad;
        slot.OnAdOpening -= HandleAdOpened;
        slot.OnAdClosed -= HandleAdClosed;
        slot.OnAdLeavingApplication -= HandleAdLeftApplication;
        slot.Destroy();
        slot = null;
    }

    // Interstitials -------------------------------------------------------------------------------

    /// <summary>Creates and loads a new normal interstitial, destroying the one before.</summary>
    public void RequestInterstitial()
    {
        string unit = InterUnit;
        DestroyInter();
        var ad = new InterstitialAd(Admob, unit);
        GoogleInterstitial = ad;
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>Creates and loads a new loading interstitial, which shows itself once loaded.</summary>
    public void RequestInterstitialSplash()
    {
        string unit = InterLoadingUnit;
        DestroyInterLoading();
        var ad = new InterstitialAd(Admob, unit);
        GoogleInterstitialLoading = ad;
        ad.OnAdLoaded += HandleInterstitialLoadedLoading;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoadLoading;
        ad.OnAdOpening += HandleInterstitialOpenedLoading;
        ad.OnAdClosed += HandleInterstitialClosedLoading;
        ad.OnAdLeavingApplication += HandleInterstitialLeftApplicationLoading;
        ad.LoadAd(CreateAdRequest());
    }

    // A destroyed interstitial keeps its handlers: one that was in front still reports its closing.
    public void DestroyInter()
    {
        GoogleInterstitial?.Destroy();
        GoogleInterstitial = null;
    }

    public void DestroyInterLoading()
    {
        GoogleInterstitialLoading?.Destroy();
        GoogleInterstitialLoading = null;
    }

    /// <summary>Shows the normal interstitial if it has loaded, then requests the next one in any case.</summary>
    public void ShowInterstitial()
    {
        if (GoogleInterstitial != null && GoogleInterstitial.IsLoaded()) GoogleInterstitial.Show();
        RequestInterstitial();
    }

    public void ShowAdmobInter() => ShowInterstitial();
    public void RandomInterstitial() => ShowInterstitial();

    // Rewarded video ------------------------------------------------------------------------------

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), RewardedUnit);
    public void RewardedRequest() => RequestRewardBasedVideo();

    /// <summary>Shows the rewarded video if it has loaded, then asks for the next one in any case.</summary>
    public void ShowAdmobRewardedVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
        RequestRewardBasedVideo();
    }

    // Level hooks ---------------------------------------------------------------------------------

    /// <summary>End of a level from level 4 on: the second network's "rewardedVideo", else the normal interstitial.</summary>
    public void GameOver()
    {
        if (Video.IsReady())
        {
            Video.Show("rewardedVideo");
            return;
        }
        ShowLoadedInterstitial();
    }

    /// <summary>End of one of the first three levels: the second network's default placement, else the normal interstitial.</summary>
    public void GameComplete()
    {
        if (Video.IsReady())
        {
            Video.Show();
            return;
        }
        ShowLoadedInterstitial();
    }

    /// <summary>The player paused; chooses as <see cref="GameComplete"/>.</summary>
    public void GamePause() => GameComplete();

    // Unlike ShowInterstitial, nothing is requested when nothing had loaded.
    void ShowLoadedInterstitial()
    {
        if (GoogleInterstitial == null || !GoogleInterstitial.IsLoaded()) return;
        GoogleInterstitial.Show();
        RequestInterstitial();
    }

    // Handlers, called on the first network's thread ----------------------------------------------

    void Log(string line) => log?.Info(line);

    public void HandleAdLoaded(object? sender, EventArgs args) => Log("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleAdOpened(object? sender, EventArgs args) => Log("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => Log("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed(object? sender, EventArgs args) => Log("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log("HandleInterstitialLeftApplication event received");

    /// <summary>The loading interstitial shows itself as soon as it has loaded, before the line is written.</summary>
    public void HandleInterstitialLoadedLoading(object? sender, EventArgs args)
    {
        (sender as InterstitialAd)?.Show();
        Log("HandleInterstitialLoaded event received");
    }

    public void HandleInterstitialFailedToLoadLoading(object? sender, AdFailedToLoadEventArgs args)
    {
        Log("HandleInterstitialFailedToLoad event received with message: " + args.Message);
        loadingAdFailed = true;
    }

    public void HandleInterstitialOpenedLoading(object? sender, EventArgs args) => Log("HandleInterstitialOpened event received");

    public void HandleInterstitialClosedLoading(object? sender, EventArgs args)
    {
        Log("HandleInterstitialClosed event received");
        loadingAdClosed = true;
    }

    public void HandleInterstitialLeftApplicationLoading(object? sender, EventArgs args) => Log("HandleInterstitialLeftApplication event received");

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLoaded event received");
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log("HandleRewardBasedVideoStarted event received");
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log("HandleRewardBasedVideoClosed event received");
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) =>
        Log("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.CurrentCulture) + " " + args.Type);
    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLeftApplication event received");
}
