/*
 * Checks when a scene load happens, what it leaves behind and how a frame's length becomes game
 * time. Scenes are registered as a number with a builder; LoadScene only places a request, which
 * the next host step carries out. The frame test passes a real duration to host.Frame and reads
 * the clock back.
 */
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

public class SceneAndTimeTests
{
    [Fact]
    public void A_scene_load_takes_effect_next_frame_and_kept_objects_survive()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var journal = new List<string>();
        w.RegisterScene(0, world => world.Create("menu").AddComponent(new Probe { Journal = journal, Label = "menu" }));
        w.RegisterScene(1, world => world.Create("level").AddComponent(new Probe { Journal = journal, Label = "level" }));
        w.LoadScene(0);
        Assert.Equal(-1, w.CurrentScene);
        host.Step(1);
        Assert.Equal(0, w.CurrentScene);
        var keeper = w.Create("keeper");
        w.KeepAlive(keeper);
        w.LoadScene(1);
        // The old scene stays in place between the request and the next step.
        Assert.NotNull(w.Find("menu"));
        host.Step(1);
        Assert.Equal(1, w.CurrentScene);
        Assert.Null(w.Find("menu"));
        Assert.NotNull(w.Find("level"));
        Assert.Same(keeper, w.Find("keeper"));
        Assert.Contains("menu.destroy", journal);
        // The loading frame itself does not count towards the time since the load.
        Assert.Equal(0f, w.Time.TimeSinceSceneLoad, 4);
        host.Step(60);
        Assert.Equal(1f, w.Time.TimeSinceSceneLoad, 3);
    }

    [Fact]
    public void A_scene_load_writes_the_preferences_that_changed()
    {
        using var host = new HeadlessHost();
        host.World.RegisterScene(2, _ => { });
        host.Prefs.SetInt("TotCoin", 120);
        host.World.LoadScene(2);
        host.Step(1);
        // A second store on the same folder can see the value only if the load wrote it out;
        // host.Prefs would answer from its own state.
        var reread = new Vornhal.Engine.Services.PreferencesStore(host.DataFolderPath);
        Assert.Equal(120, reread.GetInt("TotCoin"));
    }

    [Theory]
    [InlineData(1f / 60, 1f, 1f / 60)]
    [InlineData(0.5f, 1f, 0.1f)]    // a long stall is clamped
    [InlineData(1f / 60, 0f, 0f)]   // frozen
    [InlineData(1f / 60, 2f, 2f / 60)]
    public void Frame_time_is_scaled_and_clamped(float real, float scale, float expected)
    {
        using var host = new HeadlessHost();
        host.World.Time.TimeScale = scale;
        host.Frame(real);
        Assert.Equal(expected, host.World.Time.DeltaTime, 5);
        // The unscaled value is neither clamped nor scaled: a stall of 0.5 reads 0.5 here while
        // DeltaTime is cut to 0.1.
        Assert.Equal(real, host.World.Time.UnscaledDeltaTime, 5);
        Assert.Equal(1, host.World.Time.FrameCount);
    }
}
