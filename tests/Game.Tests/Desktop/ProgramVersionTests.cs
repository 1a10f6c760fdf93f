/*
 * Checks the version line twice: as printed by the built program in a process of its own, and as
 * formatted by ProgramVersion.Format from chosen strings. The first test compares the output with
 * the version attribute of the desktop assembly, so it needs no edit when the version changes.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Vornhal.Desktop;

namespace Vornhal.Game.Tests.Desktop;

public class ProgramVersionTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-version-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests do not create this folder, so it exists only if the program made it.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--level", "3", "--version")]
    public void Version_prints_the_name_and_the_builds_version_and_exits_0_without_a_window_or_a_data_folder(params string[] args)
    {
        string data = Path.Combine(dir, "data");
        // No display and a data folder that does not exist: --version needs neither, and makes neither.
        var env = new Dictionary<string, string?> { ["VORNHAL_DATA_DIR"] = data, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var (code, stdout, stderr) = ProgramRun.Run("Vornhal.Desktop.dll", env, args);

        Assert.True(code == 0, $"exit code {code}:\n{stdout}\n{stderr}");
        Assert.Equal("", stderr);
        string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{stdout}");
        // Group 1 is the version; a revision in brackets may follow, since a build can lack one.
        var m = Regex.Match(lines[0], @"^Vornhal (\d+\.\d+\.\d+\S*)( \([0-9A-Za-z.\-]+\))?$");
        Assert.True(m.Success, $"not a name and a version: \"{lines[0]}\"");
        string informational = typeof(DesktopOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The part after '+' is the revision, which the line shows separately, so only the part
        // before it is compared.
        Assert.Equal(informational.Split('+')[0], m.Groups[1].Value);
        Assert.False(Directory.Exists(data), "--version made the data folder");
    }

    /// <summary>
    /// The revision is cut to 12 characters, shorter ones stay whole, and an empty one drops the
    /// brackets.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+0d00ca91b96b1234abcd5678", "Vornhal 1.0.0 (0d00ca91b96b)")]
    [InlineData("1.0.0+abc1234", "Vornhal 1.0.0 (abc1234)")]
    [InlineData("2.1.0-beta.1+abc", "Vornhal 2.1.0-beta.1 (abc)")]
    [InlineData("1.0.0", "Vornhal 1.0.0")]
    [InlineData("1.0.0+", "Vornhal 1.0.0")]
    [InlineData(" 1.0.0 ", "Vornhal 1.0.0")]
    [InlineData("", "Vornhal (unknown version)")]
    [InlineData(null, "Vornhal (unknown version)")]
    public void The_version_line_keeps_the_version_and_a_short_revision(string? informational, string expected)
    {
        Assert.Equal(expected, ProgramVersion.Format(informational));
    }
}
