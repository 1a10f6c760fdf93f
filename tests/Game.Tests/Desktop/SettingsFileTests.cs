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
        s.Bindings["Gun1"] = [];
        first.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\"scopedAimRatio\": 2.5", text);
        Assert.Contains("\"MouseMiddle\"", text);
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
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(FilePath, stamp);
        SettingsFile.Load(dir).Save();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(FilePath));
        var g = SettingsFile.Load(dir);
        g.Current.ShowFps = true;
        g.Save();
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(FilePath));
    }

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
        Assert.Contains(log.Lines, l => l.Contains(SettingsFile.FileName) && l.Contains("damaged"));
        Assert.Equal(text, File.ReadAllText(FilePath + SettingsFile.DamagedSuffix));
        // The defaults are written in its place, and a later damaged file never goes over the first one kept.
        f.Save();
        File.WriteAllText(FilePath, "{ also broken");
        SettingsFile.Load(dir, log);
        Assert.Equal(text, File.ReadAllText(FilePath + SettingsFile.DamagedSuffix));
        Assert.Equal("{ also broken", File.ReadAllText(FilePath + SettingsFile.DamagedSuffix + ".1"));
    }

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
        new ControlSettings { ScopedAimRatio = 3.5f }.Save(dir);
        var f = SettingsFile.Load(dir);
        Assert.Equal(3.5f, f.Current.ScopedAimRatio);
        f.Save();
        // From then on the settings file is the one read.
        new ControlSettings { ScopedAimRatio = 0.5f }.Save(dir);
        Assert.Equal(3.5f, SettingsFile.Load(dir).Current.ScopedAimRatio);
    }

    [Fact]
    public void The_window_remembers_its_place_as_well_as_its_size()
    {
        new WindowSettings { Width = 1000, Height = 600, X = 120, Y = 45, Fullscreen = true }.Save(dir);
        var w = WindowSettings.Load(dir);
        Assert.Equal((1000, 600, (int?)120, (int?)45, true), (w.Width, w.Height, w.X, w.Y, w.Fullscreen));
    }
}
