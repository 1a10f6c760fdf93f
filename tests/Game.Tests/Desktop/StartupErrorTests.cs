/*
 * Starts the built desktop program in conditions it cannot work with and checks its exit code and
 * its stderr. Each test prepares files or environment variables in a temporary folder, hands them
 * to ProgramRun.Run, and reads back what the program said. The cases are an unusable data folder,
 * a missing or silent display, and a screenshot path that cannot be written. In the last of these
 * the game itself runs, so its normal shutdown is checked too.
 */
namespace Vornhal.Game.Tests.Desktop;

/// <summary>The desktop program meeting what it cannot use: one line on stderr and an exit code, never a crash.</summary>
public class StartupErrorTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornhal-start-" + Guid.NewGuid().ToString("N"));

    public StartupErrorTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Unwritable takes the write permission off a folder. It is given back first, because
        // entries inside a folder without it cannot be deleted.
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static bool IsRoot => Environment.UserName == "root";

    /// <summary>A folder nobody may make anything in: a read-only one of ours, or /proc where file modes do not stop root.</summary>
    string Unwritable()
    {
        // Root passes permission checks, so a read-only folder would not stop it; /proc refuses
        // new entries even then.
        if (IsRoot) return "/proc";
        string ro = Path.Combine(dir, "read-only");
        Directory.CreateDirectory(ro);
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return ro;
    }

    /// <summary>
    /// Passes only when stderr holds a single non-blank line containing the expected text. The
    /// check for an unhandled exception comes first, so a crash is reported as such and not as too
    /// many lines.
    /// </summary>
    static void AssertOneLine(string stderr, string expected)
    {
        Assert.DoesNotContain("Unhandled exception", stderr);
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one line on stderr, got:\n{stderr}");
        Assert.Contains(expected, lines[0]);
    }

    [SkippableTheory]
    [InlineData("names a file")]
    [InlineData("parent is a file")]
    [InlineData("unwritable parent")]
    [InlineData("unwritable folder")]
    [InlineData("unwritable home")]
    public void A_data_folder_that_cannot_be_used_is_one_line_and_exit_code_1(string situation)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the folder cases are built from Linux paths");
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        var env = new Dictionary<string, string?>();
        switch (situation)
        {
            case "names a file": env["VORNHAL_DATA_DIR"] = file; break;
            // The path goes through a regular file, so the folder cannot be created whatever the
            // permissions are.
            case "parent is a file": env["VORNHAL_DATA_DIR"] = Path.Combine(file, "data"); break;
            case "unwritable parent": env["VORNHAL_DATA_DIR"] = Path.Combine(Unwritable(), "vornhal-data"); break;
            case "unwritable folder": env["VORNHAL_DATA_DIR"] = Unwritable(); break;
            case "unwritable home":
                // A null removes the variable from the child's environment. With both gone, HOME
                // is left to lead to the data folder, and it points below a place where nothing
                // can be made.
                env["VORNHAL_DATA_DIR"] = null;
                env["XDG_DATA_HOME"] = null;
                env["HOME"] = Path.Combine(Unwritable(), "home");
                break;
        }

        // DISPLAY is inherited unchanged, so the data folder must be the complaint whether or not
        // the machine has a screen.
        var (code, stdout, stderr) = ProgramRun.Run("Vornhal.Desktop.dll", env, ["--scene", "1"]);

        Assert.True(code == 1, $"exit code {code}:\n{stdout}\n{stderr}");
        AssertOneLine(stderr, "data folder");
    }

    /// <summary>
    /// With only a Wayland display present, the message must say that X11 is needed, not merely
    /// that DISPLAY is unset.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("wayland-0", "needs X11")]
    public void No_display_is_one_line_and_exit_code_1(string? wayland, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 platforms");
        // The data folder is a usable one here, which leaves the display as the only obstacle.
        var env = new Dictionary<string, string?> { ["VORNHAL_DATA_DIR"] = dir, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = wayland };

        var (code, stdout, stderr) = ProgramRun.Run("Vornhal.Desktop.dll", env, ["--scene", "1"]);

        Assert.True(code == 1, $"exit code {code}:\n{stdout}\n{stderr}");
        AssertOneLine(stderr, expected);
    }

    [SkippableFact]
    public void A_display_that_does_not_answer_is_one_line_and_exit_code_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 platforms");
        // The test needs a display number that nothing serves; an existing socket means that a
        // server may answer there.
        Skip.If(File.Exists("/tmp/.X11-unix/X4242"), "display :4242 exists on this machine");
        var env = new Dictionary<string, string?> { ["VORNHAL_DATA_DIR"] = dir, ["DISPLAY"] = ":4242" };

        var (code, stdout, stderr) = ProgramRun.Run("Vornhal.Desktop.dll", env, ["--scene", "1"]);

        Assert.True(code == 1, $"exit code {code}:\n{stdout}\n{stderr}");
        AssertOneLine(stderr, ":4242 cannot be opened");
    }

    [SkippableTheory]
    [InlineData("parent is a file")]
    [InlineData("a folder")]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_the_store_is_still_written(string situation)
    {
        string? xvfb = ProgramRun.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: install xvfb to run the window tests.");
        string data = Path.Combine(dir, "data");
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder would go");
        // One case names an existing folder as the image file, the other a path below a regular
        // file. Neither can be opened for writing, even by root.
        string shot = situation == "a folder" ? dir : Path.Combine(blocker, "shot.png");
        // The data folder is separate from the blocked path, so the store can still be written.
        // DISPLAY is not set here because xvfb-run supplies it.
        var env = new Dictionary<string, string?> { ["VORNHAL_DATA_DIR"] = data };

        var (code, stdout, stderr) = ProgramRun.Run("Vornhal.Desktop.dll", env, ["--level", "1", "--screenshot", shot, "--frames", "3"],
            // Our own authority file: xvfb-run then has no temporary folder whose clean-up could fail and change the exit code.
            [xvfb!, "-a", "-f", Path.Combine(dir, "Xauthority"), "-s", "-screen 0 1280x720x24"]);

        // xvfb-run passes on the exit code of the command it ran, so this 1 is the program's own.
        Assert.True(code == 1, $"exit code {code}:\n{stdout}\n{stderr}");
        Assert.DoesNotContain("Unhandled exception", stderr);
        // Only our line: the sound library may complain on stderr about a machine without a sound card.
        var ours = stderr.Split('\n').Where(l => l.StartsWith("Vornhal:", StringComparison.Ordinal)).ToList();
        // The line must include the full path, so the player can tell which file failed.
        Assert.True(ours.Count == 1 && ours[0].Contains("screenshot could not be written to " + shot), $"stderr:\n{stderr}");
        // The loop ended normally: the world was shut down and the first-run store written.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), $"no store written:\n{stdout}");
    }
}
