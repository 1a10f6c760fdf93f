using System.Diagnostics;

namespace Vornhal.Game.Tests.Desktop;

/// <summary>Runs one of the built programs next to the tests and returns its exit code and output.</summary>
static class ProgramRun
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Runs <paramref name="assembly"/> (such as Vornhal.Desktop.dll) with dotnet, or under
    /// <paramref name="wrapper"/> (such as xvfb-run and its arguments) when given. Environment entries
    /// with a null value are removed.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) Run(string assembly, IReadOnlyDictionary<string, string?> environment,
        IReadOnlyList<string> args, IReadOnlyList<string>? wrapper = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, assembly);
        Assert.True(File.Exists(dll), $"{assembly} is not next to the tests ({AppContext.BaseDirectory})");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var line = new List<string>();
        if (wrapper != null) line.AddRange(wrapper);
        line.Add("dotnet");
        line.Add(dll);
        line.AddRange(args);
        psi.FileName = line[0];
        foreach (var a in line.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{assembly} did not finish within {Timeout.TotalSeconds} s.");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
