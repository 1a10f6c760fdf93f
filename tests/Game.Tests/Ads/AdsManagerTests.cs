/*
 * Exercises the advert controller against manual networks: which units it requests, how banner
 * slots are replaced, when interstitials and rewarded videos show, and who holds the shared
 * instance. A typical test starts a controller through AdsFixture, calls one of its methods,
 * settles the pending loads, then reads the advert board, the list of loads and the log. Starting
 * already requests one normal interstitial and one rewarded video, so the load and line counts
 * below include those two.
 */
using System.Globalization;
using Vornhal.Ads;
using Vornhal.Game.Ads;

namespace Vornhal.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Compared as a sequence, so the order of the calls matters as much as their content.
    /// </summary>
    static readonly AdRequestCall[] FixedRequest =
    {
        new("AddTestDevice", "SIMULATOR"),
        new("AddTestDevice", "0123456789ABCDEF0123456789ABCDEF"),
        new("AddKeyword", "game"),
        new("SetGender", "Male"),
        new("SetBirthday", "1985-01-01"),
        new("TagForChildDirectedTreatment", "false"),
        new("AddExtra", "color_bg=9B30FF"),
    };

    /// <summary>
    /// With the switch on, both kinds of interstitial share one unit, so the second row has the
    /// same id for inter and loading.
    /// </summary>
    [Theory]
    [InlineData(false, "unit/inter", "unit/inter-loading", "unit/rewarded", "unit/banner")]
    [InlineData(true, "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/1033173712",
        "ca-app-pub-3940256099942544/5224354917", "ca-app-pub-3940256099942544/6300978111")]
    public void Every_load_uses_the_units_of_the_test_switch_and_carries_the_same_request(
        bool testAds, string inter, string loading, string rewarded, string banner)
    {
        using var f = new AdsFixture();
        var ads = f.Start(testAds);
        ads.RequestInterstitialSplash();
        ads.ShowBannerBottom();
        ads.RequestAdaptiveBannerTop();

        var loads = f.Adverts.Admob.Loads;
        // The first two loads come from the controller's start, the other three from the calls
        // above in their order. Fixed and adaptive banners use the same unit.
        Assert.Equal(new[]
        {
            ("InterstitialAd", inter), ("RewardBasedVideoAd", rewarded), ("InterstitialAd", loading),
            ("BannerView", banner), ("BannerView", banner),
        }, loads.Select(l => (l.Kind, l.AdUnitId)));
        Assert.All(loads, l => Assert.Equal(FixedRequest, l.Request.Calls));
        Assert.Equal(testAds, f.Adverts.Video.TestMode);
        Assert.Equal("1234567", f.Adverts.Video.GameId);
        Assert.Equal("app~live", f.Adverts.Admob.AppId);
        Assert.True(f.Adverts.Admob.PauseAppWhileAdvertShown);
    }

    [Fact]
    public void The_switch_is_read_at_each_request()
    {
        using var f = new AdsFixture();
        var ads = f.Start(testAds: false);
        ads.testAds = true;
        // The start has already requested with the live unit; only this later load, the last in
        // the list, sees the changed switch.
        ads.RequestInterstitial();
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", f.Adverts.Admob.Loads[^1].AdUnitId);
        Assert.False(f.Adverts.Video.TestMode); // read once, at its start
    }

    /// <summary>
    /// Each row names two methods that share a slot, then the position and width the second must
    /// leave behind. Differing corners do not make differing slots: top and top left replace each
    /// other, as do bottom left and bottom right.
    /// </summary>
    public static TheoryData<string, string, AdPosition, int> SlotPairs => new()
    {
        { nameof(AdsManager.ShowBannerTop), nameof(AdsManager.ShowBannerTopLeft), AdPosition.TopLeft, 320 },
        { nameof(AdsManager.ShowBannerBottomLeft), nameof(AdsManager.ShowBannerBottomRight), AdPosition.BottomRight, 320 },
        { nameof(AdsManager.BottomBanner), nameof(AdsManager.ShowBannerBottomLeft), AdPosition.BottomLeft, 320 },
        { nameof(AdsManager.RequestAdaptiveBannerTop), nameof(AdsManager.ShowAdaptiveBannerBottom), AdPosition.Bottom, AdSize.FullWidth },
    };

    [Theory]
    [MemberData(nameof(SlotPairs))]
    public void A_second_banner_on_a_slot_replaces_the_first(string first, string second, AdPosition position, int width)
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        // The lookup by name finds public methods only, and the null argument list means they must
        // take no parameters.
        typeof(AdsManager).GetMethod(first)!.Invoke(ads, null);
        // Settled before the second request, so the first banner is really on the board and writes
        // its own loaded line. That makes the count of 2 at the end.
        f.Adverts.CompleteLoads();
        var before = new List<BannerView>();
        f.Board.CopyBanners(before);
        var old = Assert.Single(before);

        typeof(AdsManager).GetMethod(second)!.Invoke(ads, null);
        f.Adverts.CompleteLoads();
        var after = new List<BannerView>();
        f.Board.CopyBanners(after);
        var banner = Assert.Single(after);
        Assert.True(old.IsDestroyed);
        Assert.Equal(position, banner.Position);
        Assert.Equal(new AdSize(width, 50), banner.Size);
        Assert.Equal(2, f.Count("HandleAdLoaded event received"));
    }

    [Fact]
    public void Banners_of_different_slots_stand_together_and_hide_without_being_destroyed()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        ads.HideBannerTop(); // an empty slot is left alone
        // Top, bottom and adaptive are three separate slots, so none of these calls replaces
        // another's banner.
        ads.ShowBannerTop();
        ads.ShowBannerBottom();
        ads.RequestAdaptiveBannerBottom();
        f.Adverts.CompleteLoads();
        var shown = new List<BannerView>();
        f.Board.CopyBanners(shown);
        Assert.Equal(3, shown.Count);

        ads.HideBannerTop();
        ads.HideAdaptiveBanner();
        // The same list is reused, so the copy has to replace its contents; with the three earlier
        // entries still in it, Single would fail.
        f.Board.CopyBanners(shown);
        Assert.Same(ads.bannerViewBottom, Assert.Single(shown));
        Assert.False(ads.bannerViewTop!.IsDestroyed);
        Assert.True(ads.bannerViewTop.IsLoaded);
    }

    [Fact]
    public void Two_quick_shows_before_a_load_completes_show_nothing_and_leave_one_load()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        // Neither call finds a loaded interstitial, so each requests a fresh one in place of the
        // last. With the one from the start that makes three loads, but only the interstitial
        // still held writes a loaded line.
        ads.ShowInterstitial();
        ads.RandomInterstitial();
        f.Adverts.CompleteLoads();
        Assert.Null(f.Board.Front);
        Assert.Equal(1, f.Count("HandleInterstitialLoaded event received"));
        Assert.True(ads.GoogleInterstitial!.IsLoaded());
        Assert.Equal(3, f.Adverts.Admob.Loads.Count(l => l.Kind == "InterstitialAd"));
    }

    [Fact]
    public void A_loaded_interstitial_shows_and_a_new_one_is_requested_while_it_stays_on_screen()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        f.Adverts.CompleteLoads();
        // Kept now because showing swaps the field for the newly requested interstitial.
        var first = ads.GoogleInterstitial!;
        ads.ShowAdmobInter();

        var shown = f.OnlyShown();
        Assert.Equal("unit/inter", shown.Unit);
        // The object is destroyed while its advert is still on screen; the advert stays up and its
        // closing is still logged below.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ads.GoogleInterstitial);
        Assert.Equal(1, f.Adverts.PendingLoads);

        f.Board.Close(shown);
        Assert.Null(f.Board.Front);
        // The two prefixes pick out the opened and closed lines and leave the loaded one aside.
        Assert.Equal(new[] { "HandleInterstitialOpened event received", "HandleInterstitialClosed event received" },
            f.Lines.Where(l => l.StartsWith("HandleInterstitialO") || l.StartsWith("HandleInterstitialC")));
    }

    [Fact]
    public void The_rewarded_video_shows_when_loaded_is_asked_for_again_and_rewards_only_when_watched()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        Assert.Same(f.Adverts.Admob.RewardBasedVideo, ads.rewardBasedVideo);
        ads.ShowAdmobRewardedVideo(); // not loaded yet: nothing shown, asked again
        Assert.Null(f.Board.Front);
        f.Adverts.CompleteLoads();
        // Asked for twice, at the start and by the early show, yet loaded only once.
        Assert.Equal(1, f.Count("HandleRewardBasedVideoLoaded event received"));

        ads.ShowAdmobRewardedVideo();
        var video = f.OnlyShown();
        Assert.Equal(AdvertKind.Video, video.Kind);
        f.Board.Close(video); // before its end: skipped
        // A shown video is used up, so another has to be requested and loaded before the second
        // show.
        ads.RewardedRequest();
        f.Adverts.CompleteLoads();
        ads.ShowAdmobRewardedVideo();
        var second = f.OnlyShown();
        // Runs a tenth of a second past the end so that the video counts as watched before it is
        // closed.
        f.Host.RunSeconds(second.Duration + 0.1f);
        Assert.True(second.Watched);
        f.Board.Close(second);

        // The first three lines belong to the skipped video and hold no reward; the last four
        // belong to the watched one, whose reward comes before its closing.
        Assert.Equal(new[]
        {
            "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoClosed event received",
            "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoRewarded event received for 10 coins", "HandleRewardBasedVideoClosed event received",
        }, f.Lines.Where(l => l.StartsWith("HandleRewardBasedVideo") && !l.Contains("Loaded")));
    }

    [Fact]
    public void A_second_controller_keeps_the_first_shared_runs_its_start_and_hears_nothing_once_gone()
    {
        using var f = new AdsFixture();
        // Scene 0 builds a new controller each time it loads, while scene 1 has none. Loading 0
        // twice therefore puts a second controller beside the first, which outlives its scene.
        f.World.RegisterScene(0, w => w.Create("AdsManager").AddComponent(AdsFixture.NewController()));
        f.World.RegisterScene(1, w => w.Create("Menu Stand-in"));
        f.World.LoadScene(0);
        f.Host.Step(2);
        var first = AdsManager.Instance!;
        f.World.LoadScene(0);
        f.Host.Step(2);
        var second = f.World.FindAll<AdsManager>().Single(a => a != first);
        Assert.Same(first, AdsManager.Instance);
        // Not being the shared one does not stop the second controller from starting the network
        // and making its own requests.
        Assert.Equal(2, f.Adverts.Admob.StartCount);
        Assert.Equal(2, f.Adverts.Admob.Loads.Count(l => l.Kind == "RewardBasedVideoAd"));

        f.World.LoadScene(1);
        f.Host.Step(1);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdsManager.Instance);

        // Loads complete only now, after the second controller is gone. Both had requested, so a
        // handler left attached would raise these counts to 2.
        f.Adverts.CompleteLoads();
        Assert.Equal(1, f.Count("HandleRewardBasedVideoLoaded event received"));
        // The first controller's own interstitial, not the gone one's.
        Assert.Equal(1, f.Count("HandleInterstitialLoaded event received"));
    }

    [Fact]
    public void The_shared_controller_gives_up_the_shared_value_when_it_is_destroyed()
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        f.World.Destroy(ads.GameObject);
        // The destruction is carried out by the time this frame ends, which is when the shared
        // value is checked.
        f.Host.Step(1);
        Assert.Null(AdsManager.Instance);
    }

    [Theory]
    [InlineData("Loaded", "HandleAdLoaded event received")]
    [InlineData("Failed", "HandleFailedToReceiveAd event received with message: No fill")]
    [InlineData("Opened", "HandleAdOpened event received")]
    [InlineData("Closed", "HandleAdClosed event received")]
    [InlineData("Left", "HandleAdLeftApplication event received")]
    public void Banner_events_write_their_lines(string what, string line)
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        ads.ShowBannerBottomLeft();
        // A failed banner can't be clicked, so this row ends here. The other rows share one path:
        // load, click to open, visit for "Left" only, then close.
        if (what == "Failed") { f.Adverts.FailLoads("No fill"); Assert.Contains(line, f.Lines); return; }
        f.Adverts.CompleteLoads();
        f.Board.Click(ads.bannerViewBottom!);
        var opened = f.OnlyShown();
        if (what == "Left") f.Board.Visit(opened);
        f.Board.Close(opened);
        Assert.Equal(1, f.Count(line));
    }

    [Theory]
    [InlineData(false, "HandleInterstitialFailedToLoad event received with message: Network error")]
    [InlineData(true, "HandleInterstitialLeftApplication event received")]
    public void Interstitial_failure_and_leaving_write_their_lines(bool loading, string line)
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        if (!loading)
        {
            // Fails the rewarded video's load too, but the line counted is written for the
            // interstitial alone.
            f.Adverts.FailLoads("Network error");
            Assert.Equal(1, f.Count(line));
            return;
        }
        ads.RequestInterstitialSplash();
        f.Adverts.CompleteLoads();
        // No show call is needed: the loading interstitial puts itself on screen once loaded.
        var shown = f.Board.Front!;
        f.Board.Visit(shown);
        Assert.Equal(1, f.Count(line));
    }

    [Theory]
    [InlineData("en-US", 2.5, "HandleRewardBasedVideoRewarded event received for 2.5 coins")]
    [InlineData("de-DE", 2.5, "HandleRewardBasedVideoRewarded event received for 2,5 coins")]
    [InlineData("en-US", 300, "HandleRewardBasedVideoRewarded event received for 300 coins")]
    public void A_reward_writes_amount_and_type_in_the_locale_and_changes_nothing_else(string culture, double amount, string line)
    {
        using var f = new AdsFixture();
        var ads = f.Start();
        // The culture outlasts this method on its thread, so it is saved here and restored in the
        // finally block even when the handler throws.
        var before = CultureInfo.CurrentCulture;
        int loads = f.Adverts.Admob.Loads.Count;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // Calls the handler directly, so the amount can be chosen freely and no video needs to
            // play.
            ads.HandleRewardBasedVideoRewarded(ads.rewardBasedVideo, new Reward("coins", amount));
        }
        finally { CultureInfo.CurrentCulture = before; }
        Assert.Equal(line, f.Lines[^1]);
        Assert.Equal(loads, f.Adverts.Admob.Loads.Count);
        Assert.Null(f.Board.Front);
        Assert.False(ads.loadingAdClosed || ads.loadingAdFailed);
    }
}
