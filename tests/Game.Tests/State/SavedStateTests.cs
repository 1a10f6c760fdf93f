/*
 * Checks how SavedState fills a PreferencesStore on a first run and how it reads the on/off
 * switches kept there. The FirstTime key is the marker that decides the outcome: without it
 * InitialiseFirstRun writes its starting values and returns true, with it the store is left as it
 * was and the call returns false. xUnit builds a new instance of the class for each test case, so
 * each gets its own temporary folder, and calls Dispose afterwards.
 */
using Vornhal.Engine.Services;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.State;

public class SavedStateTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vornhal-state-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clean-up is best effort. A missing folder raises DirectoryNotFoundException, which is an
        // IOException, so that does not fail the test either.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_fresh_store_gets_exactly_the_first_run_keys_and_they_survive_a_restart()
    {
        var prefs = new PreferencesStore(folder);
        Assert.True(SavedState.InitialiseFirstRun(prefs));
        prefs.Flush();
        // The second store on the same folder plays the part of a restart, so Flush has to come
        // before it.
        var again = new PreferencesStore(folder);
        Assert.Equal(1, again.GetInt("level"));
        Assert.Equal("true", again.GetString("BGun1"));
        foreach (var k in new[] { "BGun2", "BGun3", "BGun4", "BGun5" }) Assert.Equal("false", again.GetString(k));
        Assert.Equal("true", again.GetString("MusicOn"));
        Assert.Equal("true", again.GetString("SoundOn"));
        Assert.Equal(1, again.GetInt("Gun"));
        Assert.Equal(2.0f, again.GetFloat("Sensitivity"));
        Assert.Equal(0, again.GetInt("TotCoin"));
        // GetInt also gives 0 for a key that is absent, so only HasKey proves the zero was stored.
        Assert.True(again.HasKey("TotCoin"));
        Assert.Equal("false", again.GetString("FirstTime"));
        Assert.False(again.HasKey("drop1"));
        Assert.False(again.HasKey("zoomcam"));
        Assert.False(SavedState.InitialiseFirstRun(again));
    }

    [Fact]
    public void A_store_without_the_marker_keeps_its_level_but_resets_guns_coins_and_switches()
    {
        var prefs = new PreferencesStore(folder);
        prefs.SetInt("level", 7);
        prefs.SetInt("TotCoin", 900);
        prefs.SetString("BGun3", "true");
        prefs.SetString("SoundOn", "false");
        SavedState.InitialiseFirstRun(prefs);
        Assert.Equal(7, prefs.GetInt("level"));
        Assert.Equal(0, prefs.GetInt("TotCoin"));
        Assert.Equal("false", prefs.GetString("BGun3"));
        Assert.Equal("true", prefs.GetString("SoundOn"));
    }

    [Fact]
    public void A_store_with_the_marker_is_not_repaired()
    {
        var prefs = new PreferencesStore(folder);
        prefs.SetString("FirstTime", "false");
        Assert.False(SavedState.InitialiseFirstRun(prefs));
        // 0 and the empty string are what absent keys read as: nothing was filled in.
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.Equal("", prefs.GetString("BGun1"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void A_switch_is_on_only_when_it_reads_exactly_true(string stored, bool on)
    {
        var prefs = new PreferencesStore(folder);
        prefs.SetString("SoundOn", stored);
        Assert.Equal(on, SavedState.IsOn(prefs, "SoundOn"));
    }
}
