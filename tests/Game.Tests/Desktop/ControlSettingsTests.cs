/*
 * Saves and loads the control settings through real files in a temporary folder. The tests cover
 * the round trip to the input state, numbers outside the allowed range, and text that cannot be
 * read as settings.
 */
using Vornhal.Desktop;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Tests.Desktop;

public class ControlSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and no case
    /// sees another's file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-controls-" + Guid.NewGuid().ToString("N"));

    public ControlSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_ratio_survives_a_restart_under_its_documented_name_and_reaches_the_input()
    {
        new ControlSettings { ScopedAimRatio = 2.5f }.Save(dir);
        Assert.Contains("\"scopedAimRatio\": 2.5", File.ReadAllText(Path.Combine(dir, ControlSettings.FileName)));
        // No temporary file may stay beside the saved one.
        Assert.False(File.Exists(Path.Combine(dir, ControlSettings.FileName + ".tmp")));
        var input = new InputState();
        ControlSettings.Load(dir).ApplyTo(input);
        Assert.Equal(2.5f, input.ScopedAimRatio);
    }

    [Theory]
    [InlineData("{\"scopedAimRatio\": 0}", InputState.MinScopedAimRatio)]
    [InlineData("{\"scopedAimRatio\": -3}", InputState.MinScopedAimRatio)]
    [InlineData("{\"scopedAimRatio\": 1e9}", InputState.MaxScopedAimRatio)]
    [InlineData("{}", 1f)]
    public void Out_of_range_values_are_brought_into_range(string text, float expected)
    {
        File.WriteAllText(Path.Combine(dir, ControlSettings.FileName), text);
        // Numbers out of range move to the nearest limit, while a missing entry gives the default
        // of 1.
        Assert.Equal(expected, ControlSettings.Load(dir).ScopedAimRatio);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"scopedAimRatio\": \"fast\"}")]
    public void A_damaged_file_gives_the_defaults_and_a_log_line(string text)
    {
        File.WriteAllText(Path.Combine(dir, ControlSettings.FileName), text);
        using var log = new Log(null, echoToConsole: false);
        Assert.Equal(1f, ControlSettings.Load(dir, log).ScopedAimRatio);
        Assert.Contains(log.Lines, l => l.Contains(ControlSettings.FileName));
    }
}
