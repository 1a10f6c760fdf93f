/*
 * Checks the log's three outputs: lines kept in memory, the console echo and the file. Memory
 * holds the text exactly as given, while console and file escape line breaks so that one entry
 * stays on one line. Tests without a folder use memory and console alone; the others write into a
 * temporary folder that Dispose removes after each test. The file tests cover appending, rotation
 * to a ".1" file, an unusable path and many threads writing at once.
 */
using Vornhal.Engine.Services;

namespace Vornhal.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void KeepsLinesExactlyAndEchoesThemToTheConsoleOnOneLineEach()
    {
        var console = new StringWriter();
        using var log = new Log(folder: null, console: console);

        log.Info("death called");
        log.Warn("Ship has no path! Please set Path Container.");
        log.Info("two\nlines");

        Assert.Equal(new[] { "death called", "Ship has no path! Please set Path Container.", "two\nlines" }, log.Lines);
        Assert.True(log.Contains("death called"));
        // Contains compares whole lines, so a part of a logged line does not match.
        Assert.False(log.Contains("death"));
        string[] echoed = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, echoed.Length);
        Assert.Equal("death called", echoed[0]);
        // EndsWith leaves room for a marker that a warning may carry before its text.
        Assert.EndsWith("Ship has no path! Please set Path Container.", echoed[1]);
        Assert.Equal("two\\u000Alines", echoed[2]);
    }

    [Fact]
    public void TheConsoleEchoCanBeSwitchedOff()
    {
        var console = new StringWriter();
        using var log = new Log(folder: null, echoToConsole: false, console: console);

        log.Info("quiet");
        log.EchoToConsole = true;
        log.Info("loud");

        Assert.Equal("loud" + Environment.NewLine, console.ToString());
        Assert.Equal(new[] { "quiet", "loud" }, log.Lines);
    }

    [Fact]
    public void MemoryKeepsOnlyTheLatestLinesInOrder()
    {
        // Seven lines into room for three: the oldest drop out first, leaving 5, 6 and 7.
        using var log = new Log(folder: null, echoToConsole: false, memoryLines: 3);

        for (int i = 1; i <= 7; i++)
            log.Info("line " + i);

        Assert.Equal(new[] { "line 5", "line 6", "line 7" }, log.Lines);
        Assert.False(log.Contains("line 4"));
    }

    [Fact]
    public void LinesGoToTheFileWithATimestamp()
    {
        // The block closes the log before the file is read back.
        using (var log = new Log(_dir.Path, echoToConsole: false))
        {
            log.Info("hi how are You....!");
            log.Error("bad \r\nthing");
        }

        string[] lines = File.ReadAllLines(_dir.File(Log.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO hi how are You\.\.\.\.!$", lines[0]);
        Assert.EndsWith(" ERROR bad \\u000D\\u000Athing", lines[1]);
    }

    [Fact]
    public void AppendsToAnExistingFile()
    {
        using (var log = new Log(_dir.Path, echoToConsole: false))
            log.Info("first run");
        using (var log = new Log(_dir.Path, echoToConsole: false))
            log.Info("second run");

        string[] lines = File.ReadAllLines(_dir.File(Log.FileName));
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
    }

    [Fact]
    public void TheFileIsRotatedBeforeItExceedsTheCap()
    {
        const long cap = 300;
        string path = _dir.File(Log.FileName);
        // A leftover rotation is planted to show that the first rotation replaces it.
        File.WriteAllText(path + ".1", "an old rotation");
        using var log = new Log(_dir.Path, echoToConsole: false, maxFileBytes: cap);

        for (int i = 0; i < 20; i++)
        {
            log.Info("entry " + i.ToString("D2") + " padded to make the line longer");
            // Checked after every line, so even a brief overrun between two rotations would fail.
            // The log is still open here, so each line must have reached the file when Info
            // returns.
            Assert.True(new FileInfo(path).Length <= cap);
        }

        string[] current = File.ReadAllLines(path);
        string[] previous = File.ReadAllLines(path + ".1");
        Assert.EndsWith("entry 19 padded to make the line longer", current[^1]);
        Assert.DoesNotContain("an old rotation", previous);
        // The two files hold the latest lines without a gap between them.
        var all = previous.Concat(current).Select(l => l[(l.IndexOf("entry ", StringComparison.Ordinal) + 6)..][..2]).Select(int.Parse).ToArray();
        // A line takes about 70 bytes (24 timestamp, 6 level and spaces, 39 text, line end), so
        // four fit under 300. After 20 entries the old file holds 12 to 15 and the current one 16
        // to 19: all.Length is 8 and the range starts at 12.
        Assert.Equal(Enumerable.Range(20 - all.Length, all.Length), all);
        Assert.Equal(20, log.Lines.Count);
    }

    [Fact]
    public void ALineLongerThanTheCapStillGetsWrittenWhole()
    {
        string path = _dir.File(Log.FileName);
        // "short" takes about 36 bytes and fits in 64. The long line can't fit in any file, so the
        // log rotates once and then writes it uncut.
        using var log = new Log(_dir.Path, echoToConsole: false, maxFileBytes: 64);
        string longLine = new('x', 200);

        log.Info("short");
        log.Info(longLine);

        Assert.EndsWith(longLine, Assert.Single(File.ReadAllLines(path)));
        Assert.EndsWith("short", Assert.Single(File.ReadAllLines(path + ".1")));
    }

    [Fact]
    public void AnUnusableFileFallsBackToConsoleAndMemory()
    {
        // A folder in the log file's place cannot be opened as a file.
        Directory.CreateDirectory(_dir.File(Log.FileName));
        using var log = new Log(_dir.Path, echoToConsole: false);

        log.Info("one");
        log.Info("two");

        Assert.Equal("one", log.Lines[0]);
        // The notice follows "one", so the message that hits the failure is kept first. "two"
        // comes straight after it, so the notice is not repeated.
        Assert.StartsWith("Log file disabled", log.Lines[1]);
        Assert.Equal("two", log.Lines[2]);
    }

    [Fact]
    public void LinesFromManyThreadsAreNeitherLostNorTorn()
    {
        // 8 threads times 400 lines is 3200, below the 4000 kept in memory, so a missing line
        // can't be blamed on trimming.
        using var log = new Log(_dir.Path, echoToConsole: false, memoryLines: 4000);

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 400; i++)
                log.Info($"thread {t} line {i}");
        });

        Assert.Equal(3200, log.Lines.Count);
        // The distinct count catches a line stored twice in place of a lost one; the pattern below
        // catches lines mixed together in the file.
        Assert.Equal(3200, log.Lines.Distinct().Count());
        string[] fileLines = File.ReadAllLines(_dir.File(Log.FileName));
        Assert.Equal(3200, fileLines.Length);
        Assert.All(fileLines, l => Assert.Matches(@" INFO thread \d line \d+$", l));
    }
}
