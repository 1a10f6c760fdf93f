/*
 * Saves and loads WindowSettings through a real directory, covering a full round trip, unreadable
 * content and out-of-range sizes. xUnit builds a new instance for each test case, theory rows
 * included, so every case gets its own GUID-named directory and Dispose removes it afterwards. No
 * case can therefore see a settings file left by another.
 */
using Vornhal.Desktop;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Tests.Desktop;

public class WindowSettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-window-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_size_survives_a_restart()
    {
        new WindowSettings { Width = 1600, Height = 900, Fullscreen = true }.Save(dir);
        var s = WindowSettings.Load(dir);
        Assert.Equal((1600, 900, true), (s.Width, s.Height, s.Fullscreen));
        // Save must also leave no .tmp sibling next to the settings file.
        Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Width\": \"wide\"}")]
    public void A_damaged_file_gives_the_default_size_and_a_log_line(string text)
    {
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), text);
        using var log = new Log(null, echoToConsole: false);
        var s = WindowSettings.Load(dir, log);
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (s.Width, s.Height));
        Assert.Contains(log.Lines, l => l.Contains(WindowSettings.FileName));
    }

    [Fact]
    public void Absurd_sizes_are_brought_into_range()
    {
        // One file covers both ends of the range: width 5 is raised to the minimum, height
        // 99999999 is lowered to 16384.
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"Width\": 5, \"Height\": 99999999}");
        var s = WindowSettings.Load(dir);
        Assert.Equal(WindowSettings.MinWidth, s.Width);
        Assert.Equal(16384, s.Height);
    }
}
