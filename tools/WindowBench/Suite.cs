/*
 * Runs benchmark steps as child processes of this same program and turns what they print into a
 * report. Plan lists the steps; Run passes them one at a time to RunStep, which starts a process
 * through Self, waits for it and hands its output to ParseResult; Table formats the collected
 * values. The step titles are more than labels: Table sorts and compares rows by how a title
 * begins or ends, so Plan and Table must be changed together. A failed step does not stop the run,
 * but shows in the table and in the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Vornhal.Ads;
using Vornhal.Game.Scenes;

namespace Vornhal.WindowBench;

/// <summary>
/// The whole table in one run: each measurement in a fresh process of this tool (a cold start is
/// only cold once), one after the other so they do not share the machine, gathered from the
/// processes' result lines into one Markdown table.
/// </summary>
public static class Suite
{
    public const double DefaultSeconds = 10;

    /// <summary>One measurement: what it is called in the table and the tool's arguments for it.</summary>
    public sealed record Step(string Title, string[] Args);

    /// <summary>The steps, in the order they run: the cold starts interleaved, the menu, the levels, the bench scene with the engine then bare.</summary>
    public static List<Step> Plan(WindowBenchOptions o)
    {
        // Invariant culture, because the child's parser reads it that way: 2.5 must not become
        // 2,5.
        string seconds = (o.Seconds ?? DefaultSeconds).ToString(CultureInfo.InvariantCulture);
        var steps = new List<Step>();
        for (int i = 0; i < o.Starts; i++)
        {
            // Table picks out the starts by the leading word "start" and groups equal titles, so
            // the repeats must share one title and no other step may begin that way.
            steps.Add(new Step("start to the first menu frame", ["--start"]));
            steps.Add(new Step("start to the first level frame (--level 1)", ["--start", "--level", "1"]));
        }
        steps.Add(new Step($"menu (scene {MenuScene.Number})", ["--bench", "--scene", MenuScene.Number.ToString(CultureInfo.InvariantCulture), "--seconds", seconds]));
        for (int level = o.From; level <= o.To; level++)
            steps.Add(new Step($"level {level}", ["--bench", "--level", level.ToString(CultureInfo.InvariantCulture), "--seconds", seconds]));
        steps.Add(new Step("bench scene, engine", ["--bench", "--seconds", seconds]));
        steps.Add(new Step("bench scene, raylib alone", ["--bench-bare", "--seconds", seconds]));
        return steps;
    }

    /// <summary>
    /// Returns 0 only when each step gave values, otherwise 1. The report is written after the last
    /// step; until then progress and failures go to standard error, apart from the output.
    /// </summary>
    public static int Run(WindowBenchOptions o, TextWriter output)
    {
        var steps = Plan(o);
        string loadBefore = Load();
        var results = new List<(Step Step, Dictionary<string, string>? Values, string Why)>();
        var spikes = new List<string>();
        foreach (var step in steps)
        {
            Console.Error.WriteLine($"WindowBench: {step.Title} ...");
            // The limit is the measuring time plus 120 s for what surrounds it, such as start-up
            // and warm-up: 130 s by default.
            var (values, why, slowest) = RunStep(step, (o.Seconds ?? DefaultSeconds) + 120);
            if (values == null) Console.Error.WriteLine($"WindowBench: {step.Title} failed: {why}");
            if (slowest != null && SlowestMs(slowest) > SpikeMs) spikes.Add($"- {step.Title}: {slowest}");
            results.Add((step, values, why));
        }
        output.Write(Table(results.Select(r => (r.Step.Title, r.Values)).ToList()));
        if (spikes.Count > 0)
        {
            output.WriteLine();
            output.WriteLine(FormattableString.Invariant($"Slowest frame where it took over {SpikeMs} ms:"));
            foreach (var line in spikes) output.WriteLine(line);
        }
        output.WriteLine();
        output.WriteLine($"Load average (1, 5, 15 min) before: {loadBefore}; after: {Load()}; {System.Environment.ProcessorCount} processors.");
        return results.All(r => r.Values != null) ? 0 : 1;
    }

    /// <summary>The table from the result lines: starts as median and range, scenes as a row each, and the engine's share of the bare frame rate.</summary>
    public static string Table(IReadOnlyList<(string Title, Dictionary<string, string>? Values)> results)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        // A missing or unreadable figure becomes NaN and shows as such in its cell. The counts in
        // the scene rows are read by indexer instead, so calls, tris, bytes and maxbytes must be
        // in the result line.
        static double D(Dictionary<string, string> v, string key) =>
            v.TryGetValue(key, out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : double.NaN;

        foreach (var group in results.Where(r => r.Title.StartsWith("start", StringComparison.Ordinal)).GroupBy(r => r.Title))
        {
            // Failed starts are left out, so the printed count is that of the successful ones.
            // After sorting, index Count / 2 is the middle: 900, 1000 and 1400 ms give 1.00 s; of
            // four values it takes the third.
            var ms = group.Where(r => r.Values != null).Select(r => D(r.Values!, "ms")).Order().ToList();
            if (ms.Count == 0) { w.WriteLine($"- {group.Key}: failed"); continue; }
            w.WriteLine(FormattableString.Invariant($"- {group.Key}: {ms[ms.Count / 2] / 1000:F2} s median of {ms.Count} ({ms[0] / 1000:F2}-{ms[^1] / 1000:F2} s)"));
        }
        w.WriteLine();
        w.WriteLine("| scene | median ms | fps | p99 ms | draw calls | triangles | bytes/frame (max) | world / 3D view / present ms |");
        w.WriteLine("|---|---|---|---|---|---|---|---|");
        double engine = double.NaN, bare = double.NaN;
        foreach (var (title, v) in results.Where(r => !r.Title.StartsWith("start", StringComparison.Ordinal)))
        {
            if (v == null) { w.WriteLine($"| {title} | failed | | | | | | |"); continue; }
            double median = D(v, "median");
            if (title.EndsWith("engine", StringComparison.Ordinal)) engine = 1000 / median;
            if (title.EndsWith("raylib alone", StringComparison.Ordinal)) bare = 1000 / median;
            w.WriteLine(FormattableString.Invariant(
                $"| {title} | {median:F1} | {1000 / median:F1} | {D(v, "p99"):F1} | {v["calls"]} | {v["tris"]} | {v["bytes"]} ({v["maxbytes"]}) | {D(v, "world"):F2} / {D(v, "view"):F2} / {D(v, "present"):F2} |"));
        }
        // Either figure is still NaN when its row is missing or failed, and the comparison is then
        // left out. Medians of 8 ms and 4 ms give 125 and 250 frames per second, so 50 %.
        if (double.IsFinite(engine) && double.IsFinite(bare))
        {
            w.WriteLine();
            w.WriteLine(FormattableString.Invariant($"Engine over bare raylib on the same meshes: {100 * engine / bare:F0} % of the frame rate."));
        }
        return w.ToString();
    }

    /// <summary>Reads a process's <c>result</c> line into its name=value pairs; null when there is none.</summary>
    public static Dictionary<string, string>? ParseResult(string stdout)
    {
        foreach (var line in stdout.Split('\n'))
        {
            if (!line.StartsWith("result\t", StringComparison.Ordinal)) continue;
            var values = new Dictionary<string, string>();
            foreach (var pair in line.TrimEnd('\r').Split('\t').Skip(1))
            {
                // Splits at the first equals sign, so a value may contain another. Parts without a
                // sign or a name are skipped, and a repeated name keeps its last value.
                int eq = pair.IndexOf('=');
                if (eq > 0) values[pair[..eq]] = pair[(eq + 1)..];
            }
            return values;
        }
        return null;
    }

    /// <summary>A frame this slow is named under the table.</summary>
    public const double SpikeMs = 100;

    /// <summary>
    /// Reads the number before " ms": "152.3 ms" gives 152.3. Without that mark the span is empty
    /// and the result is 0, which stays under SpikeMs.
    /// </summary>
    static double SlowestMs(string line) =>
        double.TryParse(line.AsSpan(0, Math.Max(0, line.IndexOf(" ms", StringComparison.Ordinal))), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : 0;

    static (Dictionary<string, string>? Values, string Why, string? Slowest) RunStep(Step step, double timeoutSeconds)
    {
        string data = Path.Combine(Path.GetTempPath(), "vornhal-windowbench-" + Guid.NewGuid().ToString("N"));
        var psi = Self();
        foreach (var a in step.Args) psi.ArgumentList.Add(a);
        psi.Environment["VORNHAL_DATA_DIR"] = data;
        psi.Environment[AdvertSettings.EnvironmentVariable] = "instant";
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are read while the child runs; if one were left unread, its pipe could
            // fill and block the child until the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return (null, $"no end within {timeoutSeconds:F0} s", null);
            }
            var values = ParseResult(stdout.Result);
            if (values == null || p.ExitCode != 0)
                return (null, $"exit code {p.ExitCode}: {string.Join(" / ", (stderr.Result + stdout.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3))}", null);
            // Only the first such line is used, so the child has to print its slowest frame first.
            // Cutting the prefix leaves text that begins with the number SlowestMs reads.
            const string slow = "  slow frame: ";
            var slowest = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith(slow, StringComparison.Ordinal));
            return (values, "", slowest?[slow.Length..].TrimEnd('\r'));
        }
        finally
        {
            // If the child never made the directory, Delete throws DirectoryNotFoundException,
            // which is an IOException; neither that nor a file still in use changes the step's
            // result.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>This tool again, as a new process: its own executable, or the .NET host with its assembly.</summary>
    static ProcessStartInfo Self()
    {
        string exe = System.Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The host needs the assembly's path as its first argument, ahead of the step's own, which
        // RunStep appends afterwards.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Suite).Assembly.Location);
        return psi;
    }

    /// <summary>
    /// Takes the first three fields of Linux's load file; where it is missing or unreadable the
    /// report says "unknown".
    /// </summary>
    static string Load()
    {
        try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
