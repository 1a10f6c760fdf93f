/*
 * Feeds argument lists to the command line parser and checks what comes back. A bad list must
 * yield null and a readable reason, a good one an options object and a null error. The accepted
 * edge values and the refused ones sit side by side, so together the tests pin down where each
 * range ends.
 */
using Vornhal.Desktop;

namespace Vornhal.Game.Tests.Desktop;

public class DesktopOptionsTests
{
    /// <summary>
    /// Covers unknown options, missing values, text that is not a number and values just past a
    /// limit, such as level 31, 3600.5 seconds or 216001 frames. In the pair of --screenshot and
    /// --frames, the second option must not be swallowed as the file name of the first.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "3600.5")]
    [InlineData("--seconds", "1e9")]
    [InlineData("--frames", "216001")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--level")]
    [InlineData("--level", "0")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "31")]
    [InlineData("--level", "99")]
    [InlineData("--level", "abc")]
    [InlineData("--level", "1.5")]
    [InlineData("--gun", "0")]
    [InlineData("--gun", "6")]
    [InlineData("--gun", "abc")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "10x10")]
    [InlineData("--internal-scale", "2")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--scene", "-3")]
    [InlineData("--pad")]
    [InlineData("--pad", "jump")]
    // The tools' options belong to tools/WindowBench, not to the game.
    [InlineData("--bench")]
    [InlineData("--bench-bare")]
    [InlineData("--test-scene")]
    [InlineData("--bot")]
    [InlineData("--scoped-aim-ratio")]
    [InlineData("--scoped-aim-ratio", "0")]
    [InlineData("--scoped-aim-ratio", "fast")]
    [InlineData("--scoped-aim-ratio", "NaN")]
    [InlineData("--record-audio")]
    [InlineData("--record-audio", "--level")]
    [InlineData("--record-stems")]
    public void Mistakes_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_full_command_line_is_read()
    {
        var o = DesktopOptions.Parse(["--screenshot", "out/a.png", "--frames", "30", "--seconds", "1.5", "--size", "800x600", "--internal-scale", "0.5", "--scene", "2", "--no-merge"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("out/a.png", o!.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(0.5f, o.InternalScale);
        Assert.Equal(2, o.Scene);
        Assert.False(o.MergeDynamic);
        // Merging is on unless --no-merge turns it off.
        Assert.True(DesktopOptions.Parse([], out _)!.MergeDynamic);
        Assert.True(o.Scripted);
    }

    [Fact]
    public void A_recording_is_read_with_its_stems()
    {
        var o = DesktopOptions.Parse(["--scene", "1", "--record-audio", "menu.wav", "--record-stems"], out var error);
        // The parser's reason becomes the failure message if the list is refused.
        Assert.True(o != null, error);
        Assert.Equal(("menu.wav", true), (o.RecordAudio, o.RecordStems));
        // Choosing a scene and recording its sound does not make a run scripted, unlike the full
        // command line above.
        Assert.False(o.Scripted);
        var plain = DesktopOptions.Parse(["--record-audio", "a.wav"], out _)!;
        Assert.Equal(("a.wav", false), (plain.RecordAudio, plain.RecordStems));
    }

    /// <summary>
    /// These are the last accepted values beside the refused ones: 30 against 31, 3600 against
    /// 3600.5, 216000 against 216001.
    /// </summary>
    [Theory]
    [InlineData("--level", "1")]
    [InlineData("--level", "30")]
    [InlineData("--gun", "5")]
    [InlineData("--seconds", "3600")]
    [InlineData("--seconds", "0.01")]
    [InlineData("--frames", "216000")]
    public void Values_at_the_edges_of_their_ranges_are_taken(string option, string value)
    {
        Assert.NotNull(DesktopOptions.Parse([option, value], out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// A positive ratio outside the range is moved to the limit, 0.01 to 0.1 and 40 to 6, whereas 0
    /// and NaN are refused as mistakes.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("0.01", 0.1f)]
    [InlineData("40", 6f)]
    public void The_scoped_aim_ratio_is_read_into_range(string text, float expected)
    {
        var o = DesktopOptions.Parse(["--scoped-aim-ratio", text, "--log-input"], out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.ScopedAimRatio);
        Assert.True(o.LogInput);
        // Without the option the ratio is null rather than a default, so a ratio that was given
        // can be told from none.
        Assert.Null(DesktopOptions.Parse([], out _)!.ScopedAimRatio);
    }

    /// <summary>
    /// Seconds count as 60 frames each and the larger figure wins: 30 frames and 2 seconds wait 120
    /// frames, 200 frames and 2 seconds wait 200. With neither given, the wait is one frame.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1)]
    [InlineData(30, null, 30)]
    [InlineData(null, 2f, 120)]
    [InlineData(30, 2f, 120)]
    [InlineData(200, 2f, 200)]
    public void A_screenshot_waits_for_both_the_frames_and_the_seconds(int? frames, float? seconds, int expected)
    {
        var args = new List<string> { "--screenshot", "a.png" };
        if (frames != null) args.AddRange(["--frames", frames.Value.ToString()]);
        // The invariant culture keeps the decimal point a point on machines whose language writes
        // a comma.
        if (seconds != null) args.AddRange(["--seconds", seconds.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(expected, DesktopOptions.Parse(args, out _)!.ScreenshotFrames);
    }
}
