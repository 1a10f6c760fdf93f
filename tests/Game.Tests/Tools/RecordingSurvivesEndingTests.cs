/*
 * Starts the playtest as a child process, waits until it prints its report for the first two
 * seconds, signals it, and then inspects the mix and both stems it left on disk. The output
 * handlers fill two collections while the test thread waits: one drives the wait for the report,
 * the other keeps all output for the failure messages. Each file's header sizes are checked
 * against its real length before its samples are read.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vornhal.Engine;
using Vornhal.Playtest;

namespace Vornhal.Game.Tests.Tools;

/// <summary>
/// A real headless playtest records a level's mix and is ended from outside: a quit signal leaves a
/// finished WAV file, a kill one whose header says no more than the file holds.
/// </summary>
public class RecordingSurvivesEndingTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Process.Kill sends only the kill signal on Unix, so the quit case has to call libc directly.
    /// The function returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// 15 is SIGTERM, which a process can handle and so close its files; 9 is SIGKILL, which ends
    /// it with no chance to do so.
    /// </summary>
    [SkippableTheory]
    [InlineData(15, true)]
    [InlineData(9, false)]
    public void A_recording_ended_by_a_signal_is_a_valid_wav(int signal, bool finished)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Signals are sent with Linux's kill.");
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-recsig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string wav = Path.Combine(dir, "level.wav");
        string dll = Path.Combine(AppContext.BaseDirectory, "Vornhal.Playtest.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--level", "1", "--seconds", "2", "--stay", "--data-dir", dir, "--record-audio", wav, "--record-stems" })
            psi.ArgumentList.Add(a);
        using var p = new Process { StartInfo = psi };
        var lines = new BlockingCollection<string>();
        var all = new ConcurrentQueue<string>();
        // Both streams are read all the time, since a full pipe would block the child. Only
        // standard output feeds the queue that is searched for the report.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) { all.Enqueue(e.Data); lines.Add(e.Data); } };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) all.Enqueue(e.Data); };
        try
        {
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var until = DateTime.UtcNow + Timeout;
            bool reported = false;
            while (!reported && DateTime.UtcNow < until)
            {
                // The short wait lets the loop notice an early exit or the deadline even when no
                // output arrives.
                if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) reported = line.StartsWith("level 1 gun 1: playing after 2.0 s", StringComparison.Ordinal);
                Assert.False(p.HasExited, "the playtest ended early:\n" + string.Join('\n', all));
            }
            Assert.True(reported, "no report of the first 2 s:\n" + string.Join('\n', all));
            // Past the next once-a-second flush, into the frames that run on at real pace.
            Thread.Sleep(1200);

            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(Timeout), "the playtest did not end after the signal");
            // The wait with a timeout can return before the last output has been handled; this one
            // also waits for the handlers, so the message below is complete.
            p.WaitForExit();
            if (finished) Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{string.Join('\n', all)}");

            foreach (string file in new[] { wav, AudioRecorder.StemPath(wav, "music"), AudioRecorder.StemPath(wav, "effects") })
            {
                byte[] b = File.ReadAllBytes(file);
                Assert.True(b.Length >= WavWriter.HeaderBytes, file);
                int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(54));
                // The size at offset 4 counts everything after the first 8 bytes of the file,
                // hence the subtraction.
                Assert.Equal(data + WavWriter.HeaderBytes - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
                // After a quit the header must match the file exactly. After a kill it may lag
                // behind the samples written, but must not claim more than is there.
                if (finished) Assert.Equal(b.Length - WavWriter.HeaderBytes, data);
                else Assert.InRange(data, 0, b.Length - WavWriter.HeaderBytes);
                var samples = AudioAnalysis.ReadWav(file, out int rate);
                Assert.Equal(44100, rate);
                // At least the 2 s played before the report (the last second's sizes may trail after a kill).
                Assert.True(samples.Length / 2 >= (finished ? 2 : 1) * 44100, $"{file}: {samples.Length / 2} frames");
            }
            // A silent stem would pass the size checks; its RMS is negative infinity, so it fails
            // here.
            var music = AudioAnalysis.Measure(AudioAnalysis.ReadWav(AudioRecorder.StemPath(wav, "music"), out _));
            Assert.True(music.RmsDb > -40, $"the level's music is in its stem: RMS {music.RmsDb:F1} dBFS");
        }
        finally
        {
            // If a check failed before the signal, the child is still running and must end before
            // its folder is deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
