/*
 * Covers the adverts that the game's flow triggers: the loading interstitial, which shows itself,
 * and the GameOver, GameComplete and GamePause hooks, which choose between networks. Most tests
 * settle loads by hand through AdsFixture, with a name filter when only some should succeed. One
 * builds its own world on the normal network mode and polls for the result. The flags
 * loadingAdClosed and loadingAdFailed tell how the loading interstitial ended.
 */
using Vornhal.Ads;
using Vornhal.Engine;

namespace Vornhal.Game.Tests.Ads;

public class AdvertHooksTests
{
    [Fact]
    public void The_loading_interstitial_shows_itself_from_its_loaded_event_before_the_line()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        f.Adverts.CompleteLoads(); // the normal interstitial and the videos, out of the way
        ads.RequestInterstitialSplash();
        // Marks the end of the log, so that only lines from the loading interstitial's own load
        // are compared.
        int from = f.Lines.Count;
        f.Adverts.CompleteLoads();

        var shown = f.OnlyShown();
        Assert.Equal("unit/inter-loading", shown.Unit);
        // The show raises the opening event inside the loaded handler, so its line comes first.
        Assert.Equal(new[] { "HandleInterstitialOpened event received", "HandleInterstitialLoaded event received" }, f.Lines.Skip(from));
        Assert.False(ads.loadingAdClosed);

        f.Board.CloseFront();
        Assert.True(ads.loadingAdClosed);
        Assert.False(ads.loadingAdFailed);
        Assert.Equal("HandleInterstitialClosed event received", f.Lines[^1]);

        ads.RequestInterstitialSplash();
        f.Adverts.FailLoads("No fill");
        // The flags are therefore not exclusive over a controller's life: closed stays true
        // through a later failure.
        Assert.True(ads.loadingAdClosed); // a later request never clears it
    }

    [Fact]
    public void A_loading_interstitial_that_fails_logs_the_message_and_sets_only_the_failed_flag()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        ads.RequestInterstitialSplash();
        // Pending loads are named by kind and unit. The filter fails just this one and leaves the
        // start's own requests pending.
        f.Adverts.FailLoads("No fill", n => n == "InterstitialAd unit/inter-loading");
        Assert.True(ads.loadingAdFailed);
        Assert.False(ads.loadingAdClosed);
        Assert.Equal(1, f.Count("HandleInterstitialFailedToLoad event received with message: No fill"));
        Assert.Null(f.Board.Front);
    }

    [Fact]
    public void On_the_threaded_network_the_loading_interstitial_shows_itself_and_its_closing_sets_the_flag()
    {
        // Lends only its log, preferences, random source and app to the world below, which needs a
        // different advert mode from the fixture's.
        using var host = new Vornhal.Engine.HeadlessHost();
        Vornhal.Game.Ads.AdsManager.Instance = null;
        var world = new Vornhal.Engine.World(new Vornhal.Engine.WorldServices
        {
            Log = host.Log, Prefs = host.Prefs, Random = host.Random, App = host.App,
            Systems = [AdvertSystem.With(new AdvertSettings { Mode = AdsMode.Normal, LoadDelay = TimeSpan.Zero })],
        });
        try
        {
            var ads = world.Create("AdsManager").AddComponent(AdsFixture.NewController());
            // Lets the controller start before the splash request. No further frame is run, so the
            // showing and the closing flag can't depend on one.
            world.Frame(1 / 60f);
            ads.RequestInterstitialSplash();
            // The result arrives at no fixed moment, so it is polled. SpinUntil returns false
            // after ten seconds, which fails the assertion instead of hanging.
            Assert.True(SpinWait.SpinUntil(() => world.Adverts.Board.Front?.Unit == "unit/inter-loading", TimeSpan.FromSeconds(10)));
            world.Adverts.Board.CloseFront();
            Assert.True(SpinWait.SpinUntil(() => ads.loadingAdClosed, TimeSpan.FromSeconds(10)));
        }
        finally
        {
            world.Shutdown();
            Vornhal.Game.Ads.AdsManager.Instance = null;
        }
    }

    // What the hooks find: whether the video network is ready and whether the normal interstitial has loaded.
    public static TheoryData<string, bool, bool, string?, bool> Choices => new()
    {
        { "GameOver", true, true, "rewardedVideo", false },
        { "GameOver", true, false, "rewardedVideo", false },
        { "GameOver", false, true, null, true },
        { "GameOver", false, false, null, false },
        { "GameComplete", true, true, "video", false },
        { "GameComplete", false, true, null, true },
        { "GameComplete", false, false, null, false },
        { "GamePause", true, true, "video", false },
        { "GamePause", false, true, null, true },
        { "GamePause", false, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_hook_prefers_the_video_network_then_a_loaded_interstitial_else_does_nothing(
        string hook, bool videoReady, bool interLoaded, string? placement, bool interstitialShown)
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        // Three cases: video network loads follow videoReady, interstitials follow interLoaded,
        // and the rest, such as the rewarded video, complete regardless.
        f.Adverts.CompleteLoads(n => n.StartsWith("VideoAds") ? videoReady : !n.StartsWith("InterstitialAd") || interLoaded);
        Assert.Equal(videoReady, f.Adverts.Video.IsReady());
        var inter = ads.GoogleInterstitial!;
        // Taken after the start's requests, so the final comparison sees only what the hook adds:
        // one replacement when the interstitial is shown, otherwise none.
        int loads = f.Adverts.Admob.Loads.Count;

        typeof(Vornhal.Game.Ads.AdsManager).GetMethod(hook)!.Invoke(ads, null);
        f.Host.Step(1);

        Assert.Equal(placement == null ? Array.Empty<string>() : new[] { placement }, f.Adverts.Video.Shows);
        var front = f.Board.Front;
        if (placement != null)
        {
            Assert.Equal(AdvertKind.Video, front!.Kind);
            // The video wins even when the interstitial is ready, and the unshown interstitial
            // keeps its loaded state.
            Assert.Equal(interLoaded, inter.IsLoaded()); // left for the next time
        }
        else if (interstitialShown)
        {
            Assert.Equal("unit/inter", front!.Unit);
            Assert.NotSame(inter, ads.GoogleInterstitial);
        }
        else Assert.Null(front);
        Assert.Equal(loads + (interstitialShown ? 1 : 0), f.Adverts.Admob.Loads.Count);
    }
}
