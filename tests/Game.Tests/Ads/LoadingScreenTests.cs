/*
 * Follows the loading screen from app start to the menu and later into levels, and checks the
 * loading bar and the typed line. StartApp loads scene 0 and leaves the loading interstitial
 * pending; closing or failing it ends the first pass, after which later passes can be tested. The
 * screen keeps its progress in static values, so these are reset before and after each test. Time
 * is counted in frames, sixty to the second unless a test changes it.
 */
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Game.State;
using Vornhal.Game.Ads;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Tests.Ads;

public sealed class LoadingScreenTests : IDisposable
{
    readonly HeadlessHost host = new(systems: [AdvertSystem.Manual]);
    /// <summary>
    /// Scene number to how often it was built. A scene not built yet has no entry, hence the
    /// lookups with a default.
    /// </summary>
    readonly Dictionary<int, int> builds = new();
    World World => host.World;

    public LoadingScreenTests()
    {
        // Static values survive from one test to the next, so they are cleared before any scene
        // can read them.
        ResetShared();
        GameScenes.Register(World);
        // Stand-ins for the menu and the level scene, counting how often each is built.
        foreach (int n in new[] { 1, 2 })
            World.RegisterScene(n, w => { builds[n] = builds.GetValueOrDefault(n) + 1; w.Create("Stand-in " + n); });
    }

    static void ResetShared() => SharedValues.ResetForNewRun();

    public void Dispose()
    {
        Assert.Equal(0, World.ExceptionCount);
        ResetShared();
        host.Dispose();
    }

    int Count(string line) => host.Log.Lines.Count(l => l == line);

    /// <summary>The app's start: scene 0 with its advert controller; returns once the loading interstitial has been asked for.</summary>
    void StartApp()
    {
        World.LoadScene(LoadingScene.Number);
        host.Step(2);
        Assert.Contains("InterstitialAd vornhal/interstitial-loading", World.Adverts.PendingLoadNames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_pass_waits_for_the_app_start_advert_then_opens_the_menu_once(bool closed)
    {
        StartApp();
        // The wait ends in either of two ways: the player closes the advert, or it fails to load.
        // Both must lead to the same menu.
        if (closed)
        {
            World.Adverts.CompleteLoads();
            Assert.Equal("vornhal/interstitial-loading", World.Adverts.Board.Front!.Unit);
        }
        // Ten seconds at sixty frames each.
        host.Step(600); // no time limit on the wait
        Assert.Equal(0, World.CurrentScene);
        Assert.Equal(0, Count("here"));

        if (closed) World.Adverts.Board.CloseFront();
        else World.Adverts.FailLoads("No fill", n => n.Contains("interstitial-loading"));
        host.Step(2);

        Assert.Equal(1, World.CurrentScene);
        Assert.Equal(1, Count("here"));
        Assert.Equal(1, builds[1]);
        Assert.True(GUI_LoadingScreen.firstTime);
        // The controller came along into the menu.
        Assert.NotNull(AdsManager.Instance);
        Assert.False(AdsManager.Instance!.IsDestroyed);
        Assert.Same(AdsManager.Instance, World.FindFirst<AdsManager>());
    }

    [Theory]
    // timer, scene asked for (0: the default), frame the level loads on, whether the interstitial shows on the way;
    // the player closes it half a second (30 frames) after it appears, and the timer stands still until then
    [InlineData(0f, 2, 2, false)]
    [InlineData(-1f, 2, 2, false)]
    [InlineData(3f, 2, 212, true)]
    [InlineData(3f, 0, 212, true)]
    public void A_later_pass_shows_the_interstitial_at_one_second_and_loads_the_level_when_the_timer_runs_out(
        float timer, int level, int loadFrame, bool shown)
    {
        StartApp();
        // Ends the first pass quickly by failure, so the screen loaded below counts as a later
        // one.
        World.Adverts.FailLoads("No fill", n => n.Contains("interstitial-loading"));
        host.Step(2);
        World.Adverts.CompleteLoads(); // the normal interstitial has loaded by now
        Assert.True(AdsManager.Instance!.GoogleInterstitial!.IsLoaded());
        // The rows with level 0 leave the field alone, and its default leads to the menu, scene 1.
        if (level != 0) GUI_LoadingScreen.levelToLoad = level;
        int expectedScene = level == 0 ? 1 : level;
        int menusBefore = builds.GetValueOrDefault(1);

        // Sets the timer as soon as scene 0 has loaded, before the loop's count could run past it.
        World.SceneLoaded += n => { if (n == 0) World.FindFirst<GUI_LoadingScreen>()!.loadingTimer = timer; };
        World.LoadScene(LoadingScene.Number);
        int shownAt = -1, loadedAt = -1;
        // The bound lies beyond the latest expected frame: 3 seconds are 180 frames, the advert
        // holds the timer for 30 more, and 2 go to the scene changes, giving 212.
        for (int frame = 1; frame <= 240 && loadedAt < 0; frame++)
        {
            host.Step(1);
            if (shownAt < 0 && World.Adverts.Board.Front != null)
            {
                shownAt = frame;
                Assert.Equal("vornhal/interstitial", World.Adverts.Board.Front!.Unit);
            }
            if (shownAt > 0 && frame == shownAt + 30) Assert.True(World.Adverts.Board.CloseFront());
            if (World.CurrentScene == expectedScene) loadedAt = frame;
        }

        Assert.Equal(loadFrame, loadedAt);
        if (shown) Assert.InRange(shownAt, 60, 62);
        else Assert.Equal(-1, shownAt);
        // The first pass has already built the menu, so one more is expected there; the level is
        // built for the first time.
        Assert.Equal(expectedScene == 1 ? menusBefore + 1 : 1, builds[expectedScene]);
        Assert.Equal(1, Count("here")); // only the first pass logs it
    }

    [Fact]
    public void A_first_pass_without_an_advert_controller_has_nothing_to_wait_for_and_opens_the_menu()
    {
        // Scene 40 holds just the screen, and no controller was started, so there is no advert
        // whose end could be awaited.
        World.RegisterScene(40, w => w.Create("Loading Screen").AddComponent(new GUI_LoadingScreen()));
        World.LoadScene(40);
        host.Step(2);
        Assert.Equal(1, World.CurrentScene);
        Assert.Equal(1, Count("here"));
    }

    [Fact]
    public void The_loading_bar_of_the_scene_fills_by_frames()
    {
        World.LoadScene(LoadingScene.Number);
        host.Step(100);
        var bar = World.Find("Loading Bar")!.GetComponent<Slider>()!;
        // 40 after 100 frames is 0.4 a frame. The 300 frames in all would make 120, but the bar
        // stops at 100.
        Assert.Equal(40f, bar.Value, 3);
        host.Step(200);
        Assert.Equal(100f, bar.Value);
        Assert.Equal(0, World.CurrentScene); // this bar never loads anything
    }

    [Fact]
    public void The_loading_line_types_itself_out_and_is_whole_before_a_level_loads()
    {
        StartApp();
        World.Adverts.FailLoads("No fill", n => n.Contains("interstitial-loading"));
        host.Step(2);
        GUI_LoadingScreen.levelToLoad = 2;
        World.LoadScene(LoadingScene.Number);
        var seen = new List<string>();
        // Ends when the level appears, or after 400 frames so that a stuck screen fails the check
        // below. The line can be missing on some frames, hence the null test, and only changed
        // text is recorded.
        for (int frame = 0; frame < 400 && World.CurrentScene != 2; frame++)
        {
            host.Step(1);
            var line = World.Find("Loading Line")?.GetComponent<Text>();
            if (line != null && (seen.Count == 0 || seen[^1] != line.Value)) seen.Add(line.Value);
        }
        Assert.Equal(2, World.CurrentScene);
        // One character more at each change, from a lone space to the whole line.
        Assert.Equal(" ", seen[0][..1]);
        // The first sight may hold the lone space or the space and one letter, depending on when
        // typing begins.
        Assert.True(seen[0].Length <= 2, "the line was whole at once: " + seen[0]);
        for (int i = 1; i < seen.Count; i++)
            Assert.Equal(seen[i - 1].Length + 1, seen[i].Length);
        Assert.Equal(" " + LoadingScene.Line, seen[^1]);
    }

    /// <summary>
    /// Builds a bar in scene 50 with the given maximum and registers 51 as the scene it should move
    /// on to. The load takes effect only with the caller's next step.
    /// </summary>
    World BarScene(float max)
    {
        World.RegisterScene(50, w =>
        {
            var go = w.Create("Bar");
            var s = go.AddComponent(new Slider());
            s.MaxValue = max;
            go.AddComponent(new loadingslidervalueeee { sliderui = s });
        });
        World.RegisterScene(51, w => { builds[51] = builds.GetValueOrDefault(51) + 1; w.Create("Next"); });
        World.LoadScene(50);
        return World;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_loading_bar_with_a_load_asks_for_the_next_scene_once_on_the_245th_frame_whatever_the_frame_rate(float fps)
    {
        // Varies the length of a frame while the expected frame number stays put, which shows that
        // the bar counts frames and not seconds.
        host.FrameTime = 1f / fps;
        BarScene(100f);
        host.Step(1); // the scene takes effect, and its first frame fills
        var bar = World.FindFirst<loadingslidervalueeee>()!;
        // 1 + 243 makes 244 frames, one short of the load. At 0.4 a frame that is 97.6, and the
        // 245th brings it to 98.
        host.Step(243);
        Assert.False(bar.onloadadsboolll);
        host.Step(1);
        Assert.True(bar.onloadadsboolll);
        Assert.Equal(1, Count("load comessssss"));
        host.Step(1);
        Assert.Equal(51, World.CurrentScene);
        Assert.Equal(1, builds[51]);
    }

    [Fact]
    public void A_bar_whose_maximum_is_below_98_never_loads()
    {
        BarScene(90f);
        // Far more than 245 frames, so the bar is held back by its maximum of 90 and not by time.
        host.Step(400);
        Assert.Equal(50, World.CurrentScene);
        Assert.Equal(90f, World.FindFirst<loadingslidervalueeee>()!.sliderui!.Value);
        Assert.Equal(0, Count("load comessssss"));
    }
}
