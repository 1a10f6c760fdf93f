using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Ads;
using Vornhal.Game.Bot;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

namespace Vornhal.Playtest;

/// <summary>Plays levels headless, with the player bot or a plain sweep, and reports outcomes and the frame cost.</summary>
public static class LevelRun
{
    /// <summary>
    /// One run. Without <paramref name="Seconds"/> it plays until the level is won or lost, or the level's time
    /// plus 15 s has passed. <paramref name="Bot"/> plays with <see cref="PlayerBot"/>; otherwise the aim sweeps
    /// slowly and <paramref name="HoldFire"/> holds the fire button. <paramref name="Human"/> plays with the bot that
    /// sees only what a person at the window sees (<see cref="PlayerBot.Person"/>), its aim errors seeded by the seed.
    /// <paramref name="DataDir"/> keeps the store in that folder instead of a fresh one; with <paramref name="Stay"/>
    /// the outcome is reported as soon as it is known and the world runs on at real pace until a quit request.
    /// <paramref name="RecordAudio"/> writes the mix to that WAV file, after every frame (and with
    /// <paramref name="RecordStems"/> the music and the effects apart); the file is complete however the run ends.
    /// </summary>
    public sealed record Options(int Level, int Gun, float? Seconds, bool Bench, bool HoldFire, int Seed, bool Bot, bool Human = false,
        string? DataDir = null, bool Stay = false, string? RecordAudio = null, bool RecordStems = false, bool AllocationTypes = false);

    /// <summary>Quit requests of the whole process (signals land here); each level's world has its own services.</summary>
    public static readonly AppServices Session = new(new Log(null, echoToConsole: true, console: Console.Error), new RecordingUrlOpener());

    /// <summary>What a run ended with.</summary>
    public sealed record Result(Options Options, string Outcome, float Time, float TimeLeft, int Score, float Health, float EnemiesLeft,
        double[] FrameMs, long[] FrameBytes, int Warmup, long AllocatedBytes, int PeakObjects, int Exceptions, Exception? LastException)
    {
        public bool Won => Outcome == "won";
        /// <summary>With --alloc-types: the types the measured frames allocated most, sampled.</summary>
        public (string type, long bytes)[]? AllocationTypes { get; init; }
        /// <summary>With a recording: its length in seconds and what the limiter did (<see cref="AudioRecorder.LimiterSummary"/>).</summary>
        public (double Seconds, string Limiter)? Recorded { get; init; }
    }

    const float FrameTime = 1f / 60f;
    const float Overtime = 15f;

    public static Result Play(Options o, Action<Result>? decided = null)
    {
        using var host = new HeadlessHost(dataFolder: o.DataDir, seed: o.Seed, systems: [AdvertSystem.Manual]);
        using var recorder = o.RecordAudio != null ? new AudioRecorder(o.RecordAudio, o.RecordStems) : null;
        var w = host.World;
        GameScenes.Register(w);
        SavedState.InitialiseFirstRun(host.Prefs);
        // A direct start sets what the menu would: the chosen level and gun, that gun owned, the opening seen.
        for (int g = 2; g <= GunData.Count; g++) if (g == o.Gun) host.Prefs.SetString(PrefKeys.GunOwned(g), PrefKeys.True);
        host.Prefs.SetInt(PrefKeys.ZoomCam, 1);
        // Runs share a process: nothing of the last level may leak into this one.
        SharedValues.ResetForNewRun();
        MainMenu.currentLevel = o.Level;
        MainMenu.gunC = o.Gun;
        w.LoadScene(LevelScene.Number);
        host.Step(1);
        var gm = GameManager.Of(w) ?? throw new InvalidOperationException("The level scene has no GameManager.");

        float limit = o.Seconds ?? (LevelTable.Row(o.Level)?.seconds ?? 180) + Overtime;
        int frames = (int)MathF.Ceiling(limit / FrameTime);
        var times = new double[frames];
        var bytes = new long[frames];
        int warm = Math.Min(120, frames / 4);
        long allocBefore = 0;
        int peak = w.ObjectCount, played = 0;
        var bot = o.Human ? PlayerBot.Person(o.Seed) : o.Bot ? PlayerBot.Human() : null;
        var sw = new Stopwatch();
        using var types = o.AllocationTypes ? new AllocationTypes() : null;
        float sweep = 0f;
        for (int i = 0; i < frames; i++)
        {
            if (Session.QuitRequested || w.App.QuitRequested) break;
            if (i == warm)
            {
                allocBefore = GC.GetAllocatedBytesForCurrentThread();
                types?.Start();
            }
            if (bot != null) bot.Tick(w);
            else
            {
                // The sweep: turns the aim slowly back and forth across the beach.
                sweep += FrameTime;
                w.Input.AddAxis(InputState.MouseX, MathF.Sin(sweep * 0.7f) * 0.02f);
                if (o.HoldFire && i == 0) gm.PointerDown();
            }
            long frameBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            w.Frame(FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
            recorder?.AfterFrame(w);
            played = i + 1;
            peak = Math.Max(peak, w.ObjectCount);
            if (o.Seconds == null && Outcome(gm) != "playing") break;
        }
        types?.Stop();
        long allocated = played > warm ? GC.GetAllocatedBytesForCurrentThread() - allocBefore : 0;

        var result = new Result(o, Outcome(gm), w.Time.TimeSinceSceneLoad, Math.Max(0f, gm.myTimer), GameManager.score,
            gm.playerHealth?.Value ?? 0f, gm.enemyCount?.Value ?? 0f, times[..played], bytes[..played], warm, allocated, peak,
            w.ExceptionCount, w.LastException) { AllocationTypes = types?.Top(15).ToArray() };
        if (o.Stay)
        {
            decided?.Invoke(result);
            // As a player left on the end panel: frames go on, with no input, until the process is asked to quit.
            while (!Session.QuitRequested && !w.App.QuitRequested)
            {
                w.Frame(FrameTime);
                recorder?.AfterFrame(w);
                Thread.Sleep(TimeSpan.FromSeconds(FrameTime));
            }
        }
        if (recorder != null) result = result with { Recorded = (recorder.FramesWritten / (double)AudioRecorder.SampleRate, recorder.LimiterSummary()) };
        return result;
    }

    /// <summary>"won" once the clear panel shows, "lost" once the fail panel shows or the game is over, else "playing".</summary>
    static string Outcome(GameManager gm)
    {
        if (gm.levelcompltebool || (gm.lvlClearPanl?.ActiveSelf ?? false)) return "won";
        if (GameManager.gameoverbooladi || (gm.lvlFailPanl?.ActiveSelf ?? false) || gm.myTimer <= 0f) return "lost";
        return "playing";
    }

    /// <summary>One level: its outcome line, then with --bench the frame cost (and the peak of live objects with the bot).</summary>
    public static int Run(Options o, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        void Report(Result r)
        {
            output.WriteLine(string.Format(inv,
                "level {0} gun {1}: {2} after {3:F1} s; time left {4:F1} s, score {5}, health {6}, enemies left {7}",
                o.Level, o.Gun, r.Outcome, r.Time, r.TimeLeft, r.Score, r.Health, r.EnemiesLeft));
            output.Flush();
        }
        var r = Play(o, Report);
        if (!o.Stay) Report(r);
        if (Session.QuitRequested) output.WriteLine("quit on request");
        if (r.Recorded is var (seconds, limiter))
            output.WriteLine(string.Format(inv, "recorded {0:F1} s to {1}; {2}", seconds, o.RecordAudio, limiter));
        if (o.Bench)
        {
            var measured = r.FrameMs.Skip(r.Warmup).OrderBy(t => t).ToArray();
            if (measured.Length == 0) measured = r.FrameMs.OrderBy(t => t).ToArray();
            output.WriteLine(string.Format(inv, "frame cost: median {0:F3} ms, p99 {1:F3} ms, {2:F0} bytes allocated per frame ({3} frames)",
                measured[measured.Length / 2], measured[(int)(measured.Length * 0.99)],
                r.AllocatedBytes / (double)Math.Max(1, r.FrameMs.Length - r.Warmup), measured.Length));
            // The world's frame alone (the bot and the recorder left out): how often it allocates, and how much.
            var frameBytes = r.FrameBytes.Skip(r.Warmup).ToArray();
            if (frameBytes.Length > 0)
            {
                var sorted = frameBytes.OrderBy(b => b).ToArray();
                output.WriteLine(string.Format(inv, "world frame allocations: {0:F1} % of frames allocate; 90th percentile {1} B, 99th {2} B, most {3} B",
                    100.0 * frameBytes.Count(b => b > 0) / frameBytes.Length, sorted[(int)(sorted.Length * 0.9)], sorted[(int)(sorted.Length * 0.99)], sorted[^1]));
            }
            if (o.Bot || o.Human) output.WriteLine(string.Format(inv, "peak live objects: {0}", r.PeakObjects));
            if (r.AllocationTypes != null)
                foreach (var (type, sampled) in r.AllocationTypes) output.WriteLine(string.Format(inv, "  {0,10} B sampled  {1}", sampled, type));
        }
        if (r.Exceptions > 0)
        {
            output.WriteLine($"{r.Exceptions} component exceptions; last: {r.LastException}");
            return 3;
        }
        return 0;
    }

    /// <summary>Levels 1 to 30 with the bot (or the person-sighted one), <paramref name="seeds"/> seeds each (1 to K), as a Markdown table.</summary>
    public static int RunAll(int gun, int seeds, TextWriter output, TextWriter progress, bool human = false, int first = 1, int last = LevelTable.LevelCount)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| level | band | quota | time | seed results | wins | best |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        int won = 0, exceptions = 0;
        for (int level = Math.Max(1, first); level <= Math.Min(last, LevelTable.LevelCount) && !Session.QuitRequested; level++)
        {
            var row = LevelTable.Row(level)!.Value;
            var cells = new StringBuilder();
            Result? best = null;
            int wins = 0;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var r = Play(new Options(level, gun, null, false, true, seed, !human, human));
                if (r.Won) wins++;
                if (cells.Length > 0) cells.Append(", ");
                cells.Append(r.Won
                    ? string.Format(inv, "seed {0}: won {1:F1} s, health {2:F0}", seed, r.Time, r.Health)
                    : string.Format(inv, "seed {0}: {1} {2:F1} s ({3} left)", seed, r.Outcome, r.Time, r.EnemiesLeft));
                if (r.Exceptions > 0)
                {
                    cells.Append(string.Format(inv, " [{0} exceptions]", r.Exceptions));
                    exceptions += r.Exceptions;
                    progress.WriteLine($"level {level} seed {seed}: {r.Exceptions} component exceptions; last: {r.LastException}");
                }
                if (best == null || Better(r, best)) best = r;
            }
            if (best!.Won) won++;
            string bestText = best.Won
                ? string.Format(inv, "won {0:F1} s", best.Time)
                : string.Format(inv, "{0}, {1} left", best.Outcome, best.EnemiesLeft);
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} s | {4} | {5}/{6} | {7} |",
                level, LevelTable.Band(level), row.quota, row.seconds, cells, wins, seeds, bestText));
            output.Flush();
        }
        output.WriteLine(string.Format(inv, "won {0} of {1} levels at least once", won, Math.Min(last, LevelTable.LevelCount) - Math.Max(1, first) + 1));
        return exceptions > 0 ? 3 : 0;
    }

    /// <summary>A win beats a loss, a quicker win a slower one, fewer enemies left more.</summary>
    static bool Better(Result a, Result b)
    {
        if (a.Won != b.Won) return a.Won;
        if (a.Won) return a.Time < b.Time;
        return a.EnemiesLeft < b.EnemiesLeft;
    }
}
