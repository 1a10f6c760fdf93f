/*
 * Checks how WindowBenchOptions.Parse divides a command line between the tool and the desktop
 * program. What the tool takes shows up in properties such as Mode, Seconds and StartScene, and
 * the remainder is kept in DesktopArgs in its given order. A refused line gives null and a reason.
 */
using Vornhal.WindowBench;

namespace Vornhal.Game.Tests.Tools;

public class WindowBenchOptionsTests
{
    /// <summary>
    /// Besides numbers out of range, the rows cover options that exclude each other, such as --all
    /// with --level, and --from without the --all it needs.
    /// </summary>
    [Theory]
    [InlineData("--bench", "--bench-bare")]
    [InlineData("--start", "--all")]
    [InlineData("--gallery", "0")]
    [InlineData("--gallery", "6")]
    [InlineData("--gallery")]
    [InlineData("--test-scene", "--gallery", "1")]
    [InlineData("--all", "--from", "5", "--to", "3")]
    [InlineData("--all", "--to", "31")]
    [InlineData("--from", "2")]
    [InlineData("--all", "--level", "3")]
    [InlineData("--all", "--starts", "0")]
    [InlineData("--bench", "--seconds", "0")]
    public void Mistakes_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(WindowBenchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    // Measuring: --seconds is how long to measure, the rest is the desktop program's.
    [InlineData(new[] { "--level", "30", "--bench", "--seconds", "12", "--size", "800x600" }, 12.0, new[] { "--level", "30", "--size", "800x600" })]
    // Not measuring: --seconds is the desktop program's run length, passed on in its place.
    [InlineData(new[] { "--level", "4", "--bot", "--seconds", "5", "--screenshot", "a.png" }, null, new[] { "--level", "4", "--seconds", "5", "--screenshot", "a.png" })]
    [InlineData(new[] { "--test-scene", "--frames", "30" }, null, new[] { "--frames", "30" })]
    public void The_tools_options_are_taken_and_the_rest_passed_on_in_order(string[] args, double? seconds, string[] rest)
    {
        var o = WindowBenchOptions.Parse(args, out var error);
        Assert.True(o != null, error);
        // A null here means that --seconds was absent or was left for the desktop program.
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(rest, o.DesktopArgs);
    }

    [Fact]
    public void Modes_and_scenes_are_read()
    {
        var all = WindowBenchOptions.Parse(["--all", "--from", "3", "--to", "7", "--starts", "2", "--seconds", "4"], out _)!;
        Assert.Equal((WindowBenchOptions.RunMode.All, 3, 7, 2, 4.0), (all.Mode, all.From, all.To, all.Starts, all.Seconds));
        Assert.Equal(Vornhal.WindowBench.Scenes.TestScene.Number, WindowBenchOptions.Parse(["--test-scene"], out _)!.StartScene);
        // Gallery scenes are counted from 1 on the command line, so 3 is two past the first.
        Assert.Equal(Vornhal.WindowBench.Scenes.ContentGallery.First + 2, WindowBenchOptions.Parse(["--gallery", "3"], out _)!.StartScene);
        // --level selects no start scene; it belongs to the desktop program.
        Assert.Null(WindowBenchOptions.Parse(["--bot", "--level", "2"], out _)!.StartScene);
        // An empty command line is valid here and selects the Window mode.
        Assert.Equal(WindowBenchOptions.RunMode.Window, WindowBenchOptions.Parse([], out _)!.Mode);
    }
}
