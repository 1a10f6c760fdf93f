/*
 * Checks that player settings outlive the process, at two levels. The first class saves and loads
 * the settings files directly in a temporary folder, covering unchanged, damaged, out-of-range and
 * older files. The second plays the settings menu in a desktop host, closes it, and starts another
 * host on the same folder to see what was kept. Both rely on xUnit making a new instance for each
 * test case, which gives each case its own folder.
 */
using Vornhal.Desktop;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Tests.Desktop;

public class SettingsFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, SettingsFile.FileName);

    public SettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder still in use must not fail a test that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_setting_survives_a_restart_and_the_window_keeps_fullscreen_to_itself()
    {
        var first = SettingsFile.Load(dir);
        var s = first.Current;
        s.MasterVolume = 0.3f;
        s.MusicVolume = 0.6f;
        s.EffectsVolume = 0.45f;
        s.InvertY = true;
        s.ScopedAimRatio = 2.5f;
        s.HoldToScope = true;
        s.Fullscreen = true;
        s.VSync = false;
        s.RenderScale = 70;
        s.ShowFps = true;
        s.Bindings["Scope"] = [Key.X, Key.MouseMiddle];
        // An action with no keys is a choice of its own and must come back as an empty list.
        s.Bindings["Gun1"] = [];
        first.Save();
        // A finished save leaves no temporary file beside the settings.
        Assert.False(File.Exists(FilePath + ".tmp"));
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\"scopedAimRatio\": 2.5", text);
        Assert.Contains("\"MouseMiddle\"", text);
        // Fullscreen was set to true above, yet must stay out of this file; that is why the
        // reloaded value below is expected to be false.
        Assert.DoesNotContain("fullscreen", text, StringComparison.OrdinalIgnoreCase);

        var again = SettingsFile.Load(dir).Current;
        Assert.Equal((0.3f, 0.6f, 0.45f), (again.MasterVolume, again.MusicVolume, again.EffectsVolume));
        Assert.Equal((true, 2.5f, true), (again.InvertY, again.ScopedAimRatio, again.HoldToScope));
        Assert.Equal((false, false, 70, true), (again.Fullscreen, again.VSync, again.RenderScale, again.ShowFps));
        Assert.Equal([Key.X, Key.MouseMiddle], again.Bindings["Scope"]);
        Assert.Empty(again.Bindings["Gun1"]);
    }

    [Fact]
    public void Settings_that_did_not_change_are_not_written_again()
    {
        var f = SettingsFile.Load(dir);
        f.Save();
        // A date far in the past makes a rewrite show in the timestamp without waiting for the
        // clock to move on.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(FilePath, stamp);
        // Loading and saving with no change between must leave the old stamp; the changed ShowFps
        // further down must replace it.
        SettingsFile.Load(dir).Save();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(FilePath));
        var g = SettingsFile.Load(dir);
        g.Current.ShowFps = true;
        g.Save();
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(FilePath));
    }

    /// <summary>
    /// The cases run from broken syntax and empty text to valid JSON of the wrong shape, a value of
    /// the wrong type, an unknown key name and a null key list. One bad entry is enough to reject
    /// the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"bindings\": {\"Fire\": [\"NoSuchKey\"]}}")]
    [InlineData("{\"bindings\": {\"Fire\": null}}")]
    public void A_damaged_file_gives_the_defaults_a_log_line_and_is_kept_aside(string text)
    {
        File.WriteAllText(FilePath, text);
        using var log = new Log(null, echoToConsole: false);
        var f = SettingsFile.Load(dir, log);
        Assert.Equal(1f, f.Current.MasterVolume);
        Assert.Empty(f.Current.Bindings);
        // One and the same line must name the file and call it damaged.
        Assert.Contains(log.Lines, l => l.Contains(SettingsFile.FileName) && l.Contains("damaged"));
        Assert.Equal(text, File.ReadAllText(FilePath + SettingsFile.DamagedSuffix));
        // The defaults are written in its place, and a later damaged file never goes over the first one kept.
        f.Save();
        File.WriteAllText(FilePath, "{ also broken");
        SettingsFile.Load(dir, log);
        Assert.Equal(text, File.ReadAllText(FilePath + SettingsFile.DamagedSuffix));
        // The first kept copy holds the plain suffix, so the second gets ".1" after it.
        Assert.Equal("{ also broken", File.ReadAllText(FilePath + SettingsFile.DamagedSuffix + ".1"));
    }

    /// <summary>
    /// Unlike a damaged file, a readable one with extreme numbers is used, each number moved to its
    /// nearest limit: volume 7 becomes 1 and -1 becomes 0, scale 10 becomes 50 and 400 becomes 100.
    /// The empty object shows the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\": 7, \"renderScale\": 10, \"scopedAimRatio\": 0}", 1f, 50, InputState.MinScopedAimRatio)]
    [InlineData("{\"masterVolume\": -1, \"renderScale\": 400, \"scopedAimRatio\": 1e9}", 0f, 100, InputState.MaxScopedAimRatio)]
    [InlineData("{}", 1f, 100, 1f)]
    public void Values_out_of_range_are_brought_into_range(string text, float master, int scale, float ratio)
    {
        File.WriteAllText(FilePath, text);
        var s = SettingsFile.Load(dir).Current;
        Assert.Equal((master, scale, ratio), (s.MasterVolume, s.RenderScale, s.ScopedAimRatio));
    }

    [Fact]
    public void Without_a_file_the_older_controls_file_gives_its_scoped_aim_ratio()
    {
        // Only the controls file exists at this point, so the 3.5 can come from nowhere else.
        new ControlSettings { ScopedAimRatio = 3.5f }.Save(dir);
        var f = SettingsFile.Load(dir);
        Assert.Equal(3.5f, f.Current.ScopedAimRatio);
        f.Save();
        // From then on the settings file is the one read.
        new ControlSettings { ScopedAimRatio = 0.5f }.Save(dir);
        // The controls file now says 0.5; getting 3.5 shows that the saved settings file wins over
        // it.
        Assert.Equal(3.5f, SettingsFile.Load(dir).Current.ScopedAimRatio);
    }

    [Fact]
    public void The_window_remembers_its_place_as_well_as_its_size()
    {
        // Fullscreen does persist here, because the window's settings are stored apart from the
        // player's.
        new WindowSettings { Width = 1000, Height = 600, X = 120, Y = 45, Fullscreen = true }.Save(dir);
        var w = WindowSettings.Load(dir);
        Assert.Equal((1000, 600, (int?)120, (int?)45, true), (w.Width, w.Height, w.X, w.Y, w.Fullscreen));
    }
}

/// <summary>The settings page in the menu of a desktop host that keeps its settings, and the next start of the game.</summary>
public class SettingsRestartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // This also covers a folder that was never made, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static GameObject Named(World w, string name) => Objects.Get(w, name);

    /// <summary>
    /// Presses the button directly, without a pointer, then runs one frame so that the game can act
    /// on it before the next step.
    /// </summary>
    static void Click(World w, string name)
    {
        Named(w, name).GetComponent<Button>()!.PerformClick();
        w.Frame(1f / 60f);
    }

    /// <summary>
    /// Press and release each get a frame of their own; set within one frame, the key would be up
    /// again before the game looked.
    /// </summary>
    static void Tap(World w, Key k)
    {
        w.Input.SetKey(k, true);
        w.Frame(1f / 60f);
        w.Input.SetKey(k, false);
        w.Frame(1f / 60f);
    }

    /// <summary>
    /// Brings a host up to the menu with one frame run. The scenes must be registered before one is
    /// loaded by number.
    /// </summary>
    static DesktopHost Start(string dir)
    {
        var host = new DesktopHost(dir, 1, echoLog: false, keepSettings: true);
        Vornhal.Game.Scenes.GameScenes.Register(host.World);
        // The instance is static and would carry over from an earlier host in this test process.
        Vornhal.Game.Ads.AdsManager.Instance = null;
        host.World.LoadScene(Vornhal.Game.Scenes.MenuScene.Number);
        host.World.Frame(1f / 60f);
        return host;
    }

    [Fact]
    public void What_the_player_sets_on_the_page_is_there_at_the_next_start()
    {
        // The block disposes the first host before the second opens the same folder.
        using (var host = Start(dir))
        {
            var w = host.World;
            Click(w, "Settings Button");
            Click(w, "Invert Y Button");
            Click(w, "Hold To Scope Button");
            var page = Named(w, "Settings Panel").GetComponent<Vornhal.Game.Menu.SettingsPage>()!;
            // The page counts in percent, while the setting and the audio use 0 to 1, so 35 is
            // expected back as 0.35.
            page.musicVolume.Value = 35;
            Click(w, "Controls Tab Button");
            // The click makes the second Swap slot wait for a key, and the C tap fills it. Q in
            // the first slot is left alone, hence Q and C at the end.
            Click(w, "Bind Swap 2");
            Tap(w, Key.C);
            // Esc ends nothing but the page here: the key is bound already.
            Tap(w, Key.Escape);
            Assert.False(Named(w, "Settings Panel").ActiveSelf);
            w.Shutdown();
        }
        using var again = Start(dir);
        var s = again.World.Settings.Current;
        Assert.True(again.World.Input.InvertY);
        Assert.True(s.HoldToScope);
        Assert.Equal(0.35f, s.MusicVolume, 4);
        // The stored value must also have reached the audio, not just the settings object.
        Assert.Equal(0.35f, again.World.Audio.MusicVolume, 4);
        Assert.Equal([Key.Q, Key.C], Vornhal.Game.Level.ControlActions.KeysOf(s, "Swap"));
        again.World.Shutdown();
    }
}
