/*
 * Checks the playtest tool's command line at two levels. Most tests call PlaytestOptions.Parse in
 * process and look either at a null result with its reason or at the values read, including the
 * LevelRun.Options that ToLevelRun makes from them. The last test starts the built programs
 * through ProgramRun, and expects a refused command line to end with status 2, usage text on the
 * error stream and no data folder.
 */
using Vornhal.Game.Tests.Desktop;
using Vornhal.Playtest;

namespace Vornhal.Game.Tests.Tools;

public class PlaytestOptionsTests
{
    /// <summary>
    /// The first row is an empty command line, which xUnit passes as an empty array. Other rows sit
    /// just outside a limit whose inner side is accepted further down: level 31 against 30, gun 6
    /// against 5, 3601 seconds against 3600, 101 seeds against 100. The rest leave out a value,
    /// give one that is no number, or mix options of different modes, such as --seeds with --level.
    /// A following option name does not count as a value, as --data-dir --stay shows.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--bogus")]
    [InlineData("--level")]
    [InlineData("--level", "0")]
    [InlineData("--level", "31")]
    [InlineData("--level", "1", "--data-dir")]
    [InlineData("--level", "1", "--data-dir", "--stay")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "abc")]
    [InlineData("--level", "1", "--gun", "0")]
    [InlineData("--level", "1", "--gun", "6")]
    [InlineData("--level", "1", "--gun", "abc")]
    [InlineData("--level", "1", "--seconds", "-1")]
    [InlineData("--level", "1", "--seconds", "0")]
    [InlineData("--level", "1", "--seconds", "1e9")]
    [InlineData("--level", "1", "--seconds", "NaN")]
    [InlineData("--level", "1", "--seconds", "Infinity")]
    [InlineData("--level", "1", "--seconds", "3601")]
    [InlineData("--level", "1", "--seconds", "abc")]
    [InlineData("--level", "1", "--seconds")]
    [InlineData("--level", "1", "--seed", "abc")]
    [InlineData("--level", "1", "--seed", "1.5")]
    [InlineData("--level", "1", "--seeds", "3")]
    [InlineData("--level", "1", "--fast")]
    [InlineData("--level", "1", "--all")]
    [InlineData("--all", "--seeds", "0")]
    [InlineData("--all", "--seeds", "101")]
    [InlineData("--all", "--from", "0")]
    [InlineData("--all", "--to", "31")]
    [InlineData("--all", "--from", "20", "--to", "10")]
    [InlineData("--all", "--gun", "0")]
    [InlineData("--all", "--seconds", "30")]
    [InlineData("--bench-engine", "--bench-nav")]
    [InlineData("--level", "1", "--record-audio")]
    [InlineData("--level", "1", "--record-audio", "--bot")]
    [InlineData("--level", "1", "--record-stems")]
    [InlineData("--level", "1", "--analyse")]
    [InlineData("--level", "1", "--record-audio", "a.wav", "--analyse", "b.wav")]
    [InlineData("--all", "--record-audio", "a.wav")]
    [InlineData("--record-audio", "a.wav")]
    [InlineData("--record-audio", "a.wav", "--analyse")]
    [InlineData("--analyse")]
    [InlineData("--bench-engine", "--analyse", "a.wav")]
    public void Bad_values_are_refused_with_a_reason(params string[] args)
    {
        // A null result and a filled reason go together; the accepting tests check that the reason
        // is null on success.
        Assert.Null(PlaytestOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_level_run_is_read_with_every_value()
    {
        // Level, gun and seconds are at their upper limits, and the seed of -4 shows that a
        // leading minus does not make a value an option.
        var o = PlaytestOptions.Parse(["--level", "30", "--gun", "5", "--seed", "-4", "--seconds", "3600", "--bench", "--no-fire", "--human"], out var error);
        Assert.Null(error);
        Assert.Equal(PlaytestOptions.RunMode.Level, o!.Mode);
        Assert.Equal(new LevelRun.Options(30, 5, 3600f, true, false, -4, false, true), o.ToLevelRun());

        // With nothing but a level, the defaults come through: gun 1, seed 1 and no length in
        // seconds.
        var plain = PlaytestOptions.Parse(["--level", "1"], out _)!.ToLevelRun();
        Assert.Equal(new LevelRun.Options(1, 1, null, false, true, 1, false, false), plain);
    }

    /// <summary>
    /// A bare --analyse takes the path of the recording, whether it stands before or after
    /// --record-audio. With a file of its own and no level, it selects the Analyse mode instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "30", "--bot", "--record-audio", "f.wav" }, "f.wav", false, null)]
    [InlineData(new[] { "--level", "30", "--record-audio", "f.wav", "--record-stems", "--analyse" }, "f.wav", true, "f.wav")]
    [InlineData(new[] { "--analyse", "--level", "2", "--record-audio", "f.wav" }, "f.wav", false, "f.wav")]
    [InlineData(new[] { "--analyse", "old.wav" }, null, false, "old.wav")]
    public void Recording_and_analysis_are_read(string[] args, string? record, bool stems, string? analyse)
    {
        var o = PlaytestOptions.Parse(args, out var error);
        // Assert.True is used so that a failure prints the parser's reason.
        Assert.True(o != null, error);
        Assert.Equal(record == null ? PlaytestOptions.RunMode.Analyse : PlaytestOptions.RunMode.Level, o.Mode);
        Assert.Equal((record, stems, analyse), (o.RecordAudio, o.RecordStems, o.Analyse));
        // Only the rows that record are level runs, so only they are turned into LevelRun.Options.
        if (record != null) Assert.Equal((record, stems), (o.ToLevelRun().RecordAudio, o.ToLevelRun().RecordStems));
    }

    [Fact]
    public void A_table_run_is_read_with_its_range()
    {
        // Equal --from and --to are allowed and give a table of one level; only a reversed range
        // is refused.
        var o = PlaytestOptions.Parse(["--all", "--seeds", "100", "--from", "30", "--to", "30", "--gun", "2"], out var error);
        Assert.Null(error);
        Assert.Equal(PlaytestOptions.RunMode.All, o!.Mode);
        Assert.Equal((100, 30, 30, 2), (o.Seeds, o.From, o.To, o.Gun));
        var all = PlaytestOptions.Parse(["--all"], out _)!;
        Assert.Equal((3, 1, 30), (all.Seeds, all.From, all.To));
    }

    [Theory]
    [InlineData("Vornhal.Playtest.dll", "--level", "1", "--seconds", "-1")]
    [InlineData("Vornhal.Playtest.dll", "--level", "31")]
    [InlineData("Vornhal.Playtest.dll", "--level", "1", "--gun", "0")]
    [InlineData("Vornhal.Playtest.dll")]
    [InlineData("Vornhal.Desktop.dll", "--level", "31")]
    [InlineData("Vornhal.Desktop.dll", "--seconds", "NaN")]
    public void Both_programs_exit_with_status_2_and_say_why(string program, params string[] args)
    {
        // The test names this folder but does not create it, so if it exists after the run, the
        // program made it.
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-args-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = ProgramRun.Run(program, new Dictionary<string, string?> { ["VORNHAL_DATA_DIR"] = dir }, args);
            Assert.True(code == 2, $"exit code {code}:\n{stdout}\n{stderr}");
            Assert.Contains("usage", stderr, StringComparison.OrdinalIgnoreCase);
            Assert.False(Directory.Exists(dir), "a refused command line still made the data folder");
        }
        finally
        {
            // When the test passes there is no folder to delete, and the exception for that is
            // swallowed here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
