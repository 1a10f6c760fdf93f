/*
 * Starts the playtest program as a child process, waits for its output to report a won level, ends
 * it with a Linux signal and then reads the preferences it left behind. Run owns the process and a
 * temporary data folder of its own, and deletes the folder when disposed, so NextStart has to be
 * read before that. The tests go through WaitForWin, Signal, WaitForExit and NextStart in that
 * order, and compare the stored coins with the score the process printed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Vornhal.Engine.Services;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.State;

/// <summary>
/// A real headless process wins level 1 with the bot, stays on the clear panel and is ended from
/// outside: a quit signal ends it normally, a kill right after the win loses nothing either.
/// </summary>
public partial class ProgressSurvivesEndingTests
{
    /// <summary>
    /// Applies separately to the wait for the win and to the wait for the exit, so one test can
    /// take about twice this long.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    const int SIGKILL = 9;

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure, which Signal asserts on.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [GeneratedRegex(@"level 1 gun 1: won after .*score (\d+),")]
    private static partial Regex WonLine();

    sealed class Run : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "vornhal-ending-" + Guid.NewGuid().ToString("N"));
        public readonly Process Process;
        /// <summary>
        /// Standard output goes to both collections: WaitForWin uses up this one, while the other
        /// keeps both streams whole for failure messages. The output handlers fill them from other
        /// threads, so both must be thread-safe.
        /// </summary>
        readonly BlockingCollection<string> lines = new();
        readonly ConcurrentQueue<string> all = new();

        public Run()
        {
            Directory.CreateDirectory(Dir);
            string dll = Path.Combine(AppContext.BaseDirectory, "Vornhal.Playtest.dll");
            Assert.True(File.Exists(dll), $"Vornhal.Playtest.dll is not next to the tests ({AppContext.BaseDirectory})");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes each item as one argument, so a folder with spaces in its path
            // needs no quoting.
            foreach (var a in new[] { dll, "--level", "1", "--bot", "--data-dir", Dir, "--stay" }) psi.ArgumentList.Add(a);
            Process = new Process { StartInfo = psi };
            // Data is null once the stream has ended, and that must not be queued as a line.
            Process.OutputDataReceived += (_, e) => { if (e.Data != null) { all.Enqueue(e.Data); lines.Add(e.Data); } };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) all.Enqueue(e.Data); };
            Process.Start();
            // Both streams have to be drained, or the child would block as soon as a pipe filled
            // up.
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Output => string.Join('\n', all);

        /// <summary>The score of the win, once the process has reported it.</summary>
        public int WaitForWin()
        {
            var until = DateTime.UtcNow + Timeout;
            while (DateTime.UtcNow < until)
            {
                // The short wait lets the loop look at the deadline and at an early exit about
                // five times a second, even when nothing is printed.
                if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
                {
                    var m = WonLine().Match(line);
                    if (m.Success) return int.Parse(m.Groups[1].Value);
                }
                Assert.False(Process.HasExited, "the playtest ended before a win:\n" + Output);
            }
            Assert.Fail("no win within " + Timeout.TotalSeconds + " s:\n" + Output);
            return 0;
        }

        public void Signal(int signal) => Assert.Equal(0, kill(Process.Id, signal));

        public int WaitForExit()
        {
            if (!Process.WaitForExit(Timeout))
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail("the playtest did not end within " + Timeout.TotalSeconds + " s of the signal:\n" + Output);
            }
            // The wait with a timeout can return before the last output has been handled. This one
            // also waits for the redirected streams to end, so Output is complete for the
            // assertions that follow.
            Process.WaitForExit();
            return Process.ExitCode;
        }

        /// <summary>What the next start of the game reads.</summary>
        public PreferencesStore NextStart() => new(Dir);

        public void Dispose()
        {
            // With --stay the game keeps running after the win, so a test that fails before its
            // signal would otherwise leave the process behind.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
            // A folder that can't be deleted is left, so that cleanup doesn't hide the test's own
            // result.
            try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The raw number is given beside the name because PosixSignal's own values are negative
    /// placeholders that kill would not understand as these signals.
    /// </summary>
    [SkippableTheory]
    [InlineData(PosixSignal.SIGTERM, 15)]
    [InlineData(PosixSignal.SIGINT, 2)]
    [InlineData(PosixSignal.SIGHUP, 1)]
    public void A_quit_signal_on_the_clear_panel_ends_the_game_normally_with_the_win_saved(PosixSignal name, int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Signals are sent with Linux's kill.");
        Skip.If(IgnoredHere(signal), $"{name} is ignored by this test process (started in the background?), so the game inherits that and rightly keeps running.");
        using var run = new Run();
        int score = run.WaitForWin();
        Assert.True(score > 0, "a level-1 win scores");

        run.Signal(signal);

        Assert.True(run.WaitForExit() == 0, $"exit code {run.Process.ExitCode} after {name}:\n{run.Output}");
        Assert.Contains("Quit requested by " + name, run.Output);
        Assert.Contains("quit on request", run.Output);
        var prefs = run.NextStart();
        Assert.Equal(score, prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(2, prefs.GetInt(PrefKeys.Level));
    }

    /// <summary>Whether this process ignores the signal; a child inherits that, and the runtime leaves an ignored SIGINT ignored.</summary>
    static bool IgnoredHere(int signal)
    {
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGINT is 2, so a mask of
        // 0x2 means it is ignored. The slice drops the seven characters of "SigIgn:".
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return ((Convert.ToUInt64(line[7..].Trim(), 16) >> (signal - 1)) & 1) == 1;
        return false;
    }

    [SkippableFact]
    public void A_kill_right_after_the_win_keeps_the_coins_and_the_unlock()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Signals are sent with Linux's kill.");
        using var run = new Run();
        int score = run.WaitForWin();

        run.Signal(SIGKILL);

        // SIGKILL can't be caught, so no shutdown code runs and the exit code isn't 0. Whatever
        // the store holds was written before the kill.
        Assert.NotEqual(0, run.WaitForExit());
        var prefs = run.NextStart();
        Assert.Equal(score, prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(2, prefs.GetInt(PrefKeys.Level));
    }
}
