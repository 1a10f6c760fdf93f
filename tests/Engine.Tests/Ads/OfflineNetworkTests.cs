/*
 * Exercises the advert services without a real network: settings parsing, request building,
 * interstitials, rewarded videos, banners and the placement-based video network. Two set-ups are
 * used. Under the Normal and Instant settings load events arrive on a thread of the services' own,
 * so those tests wait on reset events or poll the board with a ten second limit. Under
 * AdvertSystem.Manual a load stays pending until CompleteLoads is called, so the test decides when
 * each advert fills and can collect events in plain lists. Shown adverts go to the Board, where a
 * test closes them by hand.
 */
using Vornhal.Engine;
using Vornhal.Ads;
using Vornhal.Engine.Services;
using Vornhal.Engine.Tests.UI;

namespace Vornhal.Engine.Tests.Ads;

public class OfflineNetworkTests
{
    static AdRequest Request() => new AdRequestBuilder().AddKeyword("game").Build();

    /// <summary>
    /// Null, empty and unrecognised text fall back to Normal. The rows " Instant " and "FAIL" show
    /// that surrounding spaces and letter case are ignored.
    /// </summary>
    [Theory]
    [InlineData(null, AdsMode.Normal)]
    [InlineData("", AdsMode.Normal)]
    [InlineData("whatever", AdsMode.Normal)]
    [InlineData("off", AdsMode.Off)]
    [InlineData(" Instant ", AdsMode.Instant)]
    [InlineData("FAIL", AdsMode.Fail)]
    [InlineData("manual", AdsMode.Manual)]
    public void The_environment_value_chooses_the_mode(string? value, AdsMode mode)
    {
        var s = AdvertSettings.Parse(value);
        Assert.Equal(mode, s.Mode);
        // Only Instant loads without delay; even Off and Fail keep the one second wait before they
        // report.
        Assert.Equal(mode == AdsMode.Instant ? TimeSpan.Zero : TimeSpan.FromSeconds(1), s.LoadDelay);
    }

    [Fact]
    public void The_builder_keeps_its_calls_in_order_and_takes_none_after_building()
    {
        // AddTestDevice comes first and last with other calls between, so a builder that grouped
        // calls by kind would fail the order check below.
        var b = new AdRequestBuilder().AddTestDevice("A").SetGender(Gender.Female).SetBirthday(new DateTime(2001, 2, 3))
            .TagForChildDirectedTreatment(true).AddExtra("k", "v").AddTestDevice("B");
        var r = b.Build();
        // The expected calls are fresh instances, so AdRequestCall must compare by value.
        // Arguments are recorded as text: the date as year-month-day, the flag in lower case, the
        // extra as key=value.
        Assert.Equal(new AdRequestCall[]
        {
            new("AddTestDevice", "A"), new("SetGender", "Female"), new("SetBirthday", "2001-02-03"),
            new("TagForChildDirectedTreatment", "true"), new("AddExtra", "k=v"), new("AddTestDevice", "B"),
        }, r.Calls);
        Assert.Equal(new[] { "A", "B" }, r.TestDevices);
        Assert.Throws<InvalidOperationException>(() => b.AddKeyword("late"));
    }

    /// <summary>
    /// Builds the services directly, with no host or world, so no frame loop runs and events can
    /// only come from the services' own thread. The 20 ms delay keeps the tests quick. The services
    /// hold the log, so they are disposed before it.
    /// </summary>
    sealed class Threaded : IDisposable
    {
        public readonly Log Log = new(null, echoToConsole: false);
        public readonly AdvertServices Ads;
        public Threaded(AdsMode mode) => Ads = new AdvertServices(new AdvertSettings { Mode = mode, LoadDelay = TimeSpan.FromMilliseconds(20) }, Log);
        public void Dispose() { Ads.Dispose(); Log.Dispose(); }
    }

    [Theory]
    [InlineData(AdsMode.Normal, null)]
    [InlineData(AdsMode.Instant, null)]
    [InlineData(AdsMode.Off, "No fill")]
    [InlineData(AdsMode.Fail, "Network error")]
    public void The_first_network_raises_its_load_events_on_its_own_thread(AdsMode mode, string? failure)
    {
        using var t = new Threaded(mode);
        var ad = new InterstitialAd(t.Ads.Admob, "unit");
        int caller = Environment.CurrentManagedThreadId;
        int eventThread = 0;
        string? message = null;
        bool loaded = false;
        // Both handlers write their results before calling Set, so once Wait returns the test
        // thread can read them without a lock.
        var done = new ManualResetEventSlim();
        ad.OnAdLoaded += (_, _) => { eventThread = Environment.CurrentManagedThreadId; loaded = true; done.Set(); };
        ad.OnAdFailedToLoad += (_, e) => { eventThread = Environment.CurrentManagedThreadId; message = e.Message; done.Set(); };
        ad.LoadAd(Request());
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(caller, eventThread);
        // In the rows that fill, failure is null, which here demands that no failure message
        // arrived; the next two checks then demand that the load succeeded.
        Assert.Equal(failure, message);
        Assert.Equal(failure == null, loaded);
        Assert.Equal(failure == null, ad.IsLoaded());
    }

    [Fact]
    public void A_show_from_the_event_thread_puts_the_advert_in_front_and_its_events_follow_in_order()
    {
        using var t = new Threaded(AdsMode.Normal);
        var ad = new InterstitialAd(t.Ads.Admob, "unit");
        var events = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var closed = new ManualResetEventSlim();
        // Show is called before "loaded" is queued, yet "loaded" is expected first. The opening
        // event must therefore not be raised from inside Show, but only after this handler has
        // returned.
        ad.OnAdLoaded += (_, _) => { ad.Show(); events.Enqueue("loaded"); };
        ad.OnAdOpening += (_, _) => events.Enqueue("opening");
        ad.OnAdClosed += (_, _) => { events.Enqueue("closed"); closed.Set(); };
        ad.LoadAd(Request());
        // Show runs on the event thread, so the test thread has to poll until the advert reaches
        // the board; closing earlier would find nothing in front.
        Assert.True(SpinWait.SpinUntil(() => t.Ads.Board.Front != null, TimeSpan.FromSeconds(10)));
        t.Ads.Board.CloseFront();
        Assert.True(closed.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);
        Assert.False(ad.IsLoaded()); // an advert shows once
    }

    [Fact]
    public void In_instant_mode_a_shown_advert_closes_itself_on_the_next_frame_as_watched()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        // This second world borrows the host's log, preferences, random source and app, but has
        // its own advert system in instant mode. It must be shut down before the host is disposed,
        // and the finally block ensures that even when an assertion fails.
        var world = new World(new WorldServices
        {
            Log = host.Log, Prefs = host.Prefs, Random = host.Random, App = host.App,
            Systems = [AdvertSystem.With(AdvertSettings.Parse("instant"))],
        });
        try
        {
            var video = world.Adverts.Admob.RewardBasedVideo;
            var rewarded = new ManualResetEventSlim();
            var closed = new ManualResetEventSlim();
            video.OnAdLoaded += (_, _) => video.Show();
            video.OnAdRewarded += (_, _) => rewarded.Set();
            video.OnAdClosed += (_, _) => closed.Set();
            video.LoadAd(Request(), "unit");
            Assert.True(SpinWait.SpinUntil(() => world.Adverts.Board.IsShowing, TimeSpan.FromSeconds(10)));
            // No frame has run in this world until now, so the advert is still showing. This
            // single frame closes it, with no call to CloseFront.
            world.Frame(1 / 60f);
            Assert.False(world.Adverts.Board.IsShowing);
            Assert.True(closed.Wait(TimeSpan.FromSeconds(10)));
            // Checked without a wait of its own: the reward has to be raised before the closing
            // event that was just waited for.
            Assert.True(rewarded.IsSet);
        }
        finally { world.Shutdown(); }
    }

    [Fact]
    public void A_destroyed_interstitial_drops_its_load_but_one_already_in_front_stays_and_reports_its_closing()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var ads = host.World.Adverts;
        var log = new List<string>();
        // Makes an interstitial with a load already pending, writing to the shared log, so that
        // log tells the story of both adverts in this test.
        InterstitialAd Make()
        {
            var ad = new InterstitialAd(ads.Admob, "unit");
            ad.OnAdLoaded += (_, _) => log.Add("loaded");
            ad.OnAdClosed += (_, _) => log.Add("closed");
            ad.LoadAd(Request());
            return ad;
        }
        var pending = Make();
        // Destroyed while its load is pending: completing the loads must raise nothing, and a
        // later LoadAd on the same object must not queue a new one.
        pending.Destroy();
        ads.CompleteLoads();
        Assert.Empty(log);
        pending.LoadAd(Request());
        Assert.Equal(0, ads.PendingLoads);

        var shown = Make();
        ads.CompleteLoads();
        shown.Show();
        // Destroying the object does not take down an advert the player is already looking at. It
        // stays on the board, and its closing is still reported.
        shown.Destroy();
        Assert.True(ads.Board.IsShowing);
        shown.Show(); // gone: nothing more
        ads.Board.CloseFront();
        Assert.Equal(new[] { "loaded", "closed" }, log);
        Assert.False(ads.Board.IsShowing);
    }

    [Fact]
    public void A_video_runs_on_real_time_while_the_game_is_frozen_and_closing_early_skips_it()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var ads = host.World.Adverts;
        var video = ads.Admob.RewardBasedVideo;
        var log = new List<string>();
        video.OnAdRewarded += (_, r) => log.Add("rewarded " + r.Type);
        video.OnAdClosed += (_, _) => log.Add("closed");
        video.LoadAd(Request(), "unit");
        ads.CompleteLoads();
        video.Show();
        // Time stays frozen for the rest of the test, so the progress measured below can only come
        // from real time.
        host.World.Time.TimeScale = 0f;
        var front = ads.Board.Front!;
        host.RunSeconds(front.Duration / 2);
        // Half the duration should give about 0.5; the margin leaves room for the run being cut
        // into whole frames.
        Assert.InRange(front.Progress, 0.45f, 0.55f);
        // Closed halfway, so only "closed" is logged and no reward is given.
        ads.Board.Close(front);
        Assert.Equal(new[] { "closed" }, log);

        video.LoadAd(Request(), "unit");
        ads.CompleteLoads();
        video.Show();
        // Half a second beyond the full length, so rounding to frames cannot leave the video just
        // short of watched.
        host.RunSeconds(ads.Settings.VideoSeconds + 0.5f);
        // A fully watched video stays in front until it is closed, and the reward is logged only
        // then, just before "closed".
        Assert.True(ads.Board.Front!.Watched);
        ads.Board.CloseFront();
        Assert.Equal(new[] { "closed", "rewarded coins", "closed" }, log);
    }

    [Fact]
    public void The_video_network_is_ready_once_filled_and_refills_after_a_show()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var video = host.World.Adverts.Video;
        Assert.False(video.IsInitialized);
        Assert.False(video.IsReady());
        video.Initialize("game", testMode: true);
        video.Initialize("other", testMode: false); // a second start is ignored
        Assert.Equal("game", video.GameId);
        // Initialize only starts the loads; a placement is not ready until its load completes.
        Assert.False(video.IsReady("rewardedVideo"));
        host.World.Adverts.CompleteLoads();
        Assert.True(video.IsReady());
        Assert.True(video.IsReady("rewardedVideo"));
        // Completing the loads fills the known placements only, so a made-up name stays unready.
        Assert.False(video.IsReady("unknown"));

        video.Show("rewardedVideo");
        Assert.False(video.IsReady("rewardedVideo"));
        Assert.True(video.IsReady()); // each placement fills on its own
        // Closing does not make the placement ready again by itself. The refill is a load like the
        // first and waits for CompleteLoads.
        host.World.Adverts.Board.CloseFront();
        Assert.False(video.IsReady("rewardedVideo"));
        host.World.Adverts.CompleteLoads();
        Assert.True(video.IsReady("rewardedVideo"));
    }

    /// <summary>Notes the results it hears and on which thread.</summary>
    sealed class ResultProbe : Component
    {
        /// <summary>
        /// Keeps every call rather than the last one, so a result delivered twice shows as a second
        /// entry.
        /// </summary>
        public readonly List<(ShowResult result, int thread)> Heard = new();
        public void Hear(ShowResult r) => Heard.Add((r, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// The rows cover the three outcomes: nothing loaded gives Failed, closing before the end gives
    /// Skipped, and watching to the end gives Finished.
    /// </summary>
    [Theory]
    [InlineData(false, false, ShowResult.Failed)]
    [InlineData(true, false, ShowResult.Skipped)]
    [InlineData(true, true, ShowResult.Finished)]
    public void A_show_result_reaches_its_callback_once_on_the_frame_loop(bool ready, bool watch, ShowResult expected)
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var ads = host.World.Adverts;
        var probe = host.World.Create("Probe").AddComponent<ResultProbe>();
        ads.Video.Initialize("game", false);
        if (ready) ads.CompleteLoads();
        ads.Video.Show("rewardedVideo", new ShowOptions { ResultCallback = probe.Hear });
        // When nothing was loaded no advert comes to the front, so there is nothing to watch or
        // close; the Failed result still has to wait for a frame.
        if (ready)
        {
            Assert.Equal(AdvertKind.Video, ads.Board.Front!.Kind);
            if (watch) host.RunSeconds(ads.Settings.VideoSeconds + 0.5f);
            ads.Board.CloseFront();
        }
        Assert.Empty(probe.Heard); // not from inside the close: on the next frame
        // One frame is enough for delivery; the further two would reveal a repeated callback.
        host.Step(3);
        var heard = Assert.Single(probe.Heard);
        Assert.Equal(expected, heard.result);
        Assert.Equal(Environment.CurrentManagedThreadId, heard.thread);
    }

    [Fact]
    public void Banners_appear_once_loaded_where_they_were_placed_and_leave_when_hidden_or_destroyed()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var ads = host.World.Adverts;
        var top = new BannerView(ads.Admob, "unit", AdSize.Banner, AdPosition.TopLeft);
        var wide = new BannerView(ads.Admob, "unit", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);
        top.LoadAd(Request());
        wide.LoadAd(Request());
        // The same list is passed to each call. CopyBanners must empty it first, or the banners
        // copied earlier would still be there when none are expected.
        var shown = new List<BannerView>();
        ads.Board.CopyBanners(shown);
        Assert.Empty(shown);
        ads.CompleteLoads();
        ads.Board.CopyBanners(shown);
        Assert.Equal(new[] { top, wide }, shown);
        Assert.True(wide.Size.IsFullWidth);

        top.Hide();
        wide.Destroy();
        ads.Board.CopyBanners(shown);
        Assert.Empty(shown);
        // A hidden banner keeps its loaded advert, so Show brings it back without another LoadAd
        // or CompleteLoads. The destroyed one stays away.
        top.Show();
        ads.Board.CopyBanners(shown);
        Assert.Equal(new[] { top }, shown);
    }

    [Fact]
    public void An_advert_in_front_takes_the_pointer_and_a_held_press_is_let_go_without_a_click()
    {
        using var ui = new UiFixture([AdvertSystem.Manual]);
        var canvas = ui.Canvas();
        ui.Button(canvas, "B", 100, 100, 200, 100);
        ui.Host.Step();
        var ads = ui.World.Adverts;
        var ad = new InterstitialAd(ads.Admob, "unit");
        ad.LoadAd(Request());
        ads.CompleteLoads();

        ui.Down(150, 150);
        // The advert appears while the button is held. The next step must release the button
        // without a click, and the Up and Tap that follow must not reach it.
        ad.Show();
        ui.Host.Step();
        ui.Up(150, 150);
        ui.Tap(150, 150);
        Assert.Equal(new[] { "Press B", "Release B" }, ui.Events);

        ads.Board.CloseFront();
        ui.Events.Clear();
        // With the advert closed the same tap gives press, release and click, which proves that
        // the silence above came from the advert and not from a missed position.
        ui.Tap(150, 150);
        Assert.Equal(new[] { "Press B", "Release B", "Click B" }, ui.Events);
    }

    [Fact]
    public void Frames_with_a_video_in_front_and_a_banner_up_allocate_nothing()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var ads = host.World.Adverts;
        var banner = new BannerView(ads.Admob, "unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(Request());
        ads.Admob.RewardBasedVideo.LoadAd(Request(), "unit");
        ads.CompleteLoads();
        ads.Admob.RewardBasedVideo.Show();
        // Ten frames beforehand take the first-call work, so that the measured windows see the
        // steady state.
        host.Step(10);
        // Fewest returns the smallest of four windows of 30 frames, so a one-time allocation by
        // the runtime is forgiven but one made in every window is not.
        Assert.Equal(0, Allocations.Fewest(4, () => host.Step(30)));
        // Confirms that a video really was in front; an empty board would make the zero
        // meaningless.
        Assert.True(ads.Board.IsShowing);
    }
}
