/*
 * Runs the desktop program and the window tool as child processes and judges them by exit code,
 * console output and the screenshot they write. Run does the shared work: it finds the program
 * beside the tests, picks a virtual or real display, passes the data directory through the
 * environment and collects both output streams. The rendering test then samples pixel regions with
 * RowAverage and Count. Each test uses its own temporary directory and deletes it in a finally
 * block.
 */
using System.Diagnostics;
using Vornhal.Desktop;
using Vornhal.WindowBench.Scenes;

namespace Vornhal.Game.Tests.Desktop;

/// <summary>Opens the real window on a virtual screen (through the window tool, which holds the backend's test scene), renders and reads the screenshot back.</summary>
[Collection(RealWindow.Name)]
public class WindowSmokeTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Returns the first match in PATH order, or null when no entry holds the file or PATH is
    /// unset.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would make Path.Combine return the bare name, which File.Exists would
            // look up in the current directory.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static (int Code, string Output) RunDesktop(string dataDir, params string[] args) => Run("Vornhal.Desktop.dll", dataDir, args);

    static (int Code, string Output) RunTool(string dataDir, params string[] args) => Run("Vornhal.WindowBench.dll", dataDir, args);

    /// <summary>
    /// Prefers xvfb-run even when DISPLAY is set, so the screen size is known wherever it is
    /// installed. Skip.If works by throwing, so callers have to be SkippableFact tests; under a
    /// plain Fact the skip would count as a failure.
    /// </summary>
    static (int Code, string Output) Run(string program, string dataDir, string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(dll), $"{program} is not next to the tests ({AppContext.BaseDirectory})");
        string? xvfb = FindOnPath("xvfb-run");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(xvfb == null && !display, "Neither xvfb-run nor a display is available: install xvfb to run the window test.");

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            // "-a" lets xvfb-run pick a free display number, so parallel runs don't collide. "-s"
            // takes the whole "-screen ..." text as one value, which ArgumentList keeps together
            // despite its spaces. The 1280x720 screen matches the screenshot size asserted below.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VORNHAL_DATA_DIR"] = dataDir;

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. If one were left unread, its buffer could
        // fill, block the child and turn a healthy run into a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // Under xvfb-run the program is a grandchild, so killing just the started process
            // could leave it running.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{program} did not finish within {Timeout.TotalSeconds} s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Averages each channel over one row from x0 up to but not including x1. x1 must be greater
    /// than x0, since an empty span divides zero by zero and gives NaN.
    /// </summary>
    static (double R, double G, double B) RowAverage(PngImage img, int y, int x0, int x1)
    {
        double r = 0, g = 0, b = 0;
        for (int x = x0; x < x1; x++) { var c = img[x, y]; r += c.R; g += c.G; b += c.B; }
        int n = x1 - x0;
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Counts matching pixels in a rectangle whose right and bottom edges are exclusive, so 640 to
    /// 1280 covers the right half of a 1280 px image exactly.
    /// </summary>
    static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    [SkippableFact]
    public void Test_scene_renders_sky_scenery_the_right_way_round_and_the_panel()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Just dir exists at this point, so the run also relies on the tool to create the
            // "shots" folder.
            string shot = Path.Combine(dir, "shots", "shot.png");
            var (code, output) = RunTool(dir, "--test-scene", "--screenshot", shot, "--frames", "30");
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            // The first frames take every shader variant through the warm-up: none may fail to build
            // (a failed one would draw its surfaces unlit without a word on screen).
            Assert.DoesNotContain("Failed to compile", output);
            Assert.DoesNotContain("Failed to link", output);
            Assert.DoesNotContain("did not compile", output);
            Assert.True(File.Exists(shot), $"no screenshot written:\n{output}");
            var img = PngImage.Load(shot);
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);

            var colours = new HashSet<(byte, byte, byte)>();
            // Every seventh pixel both ways gives 183 x 103 = 18849 samples, plenty to tell a
            // drawn scene from a flat fill without reading the whole frame.
            for (int y = 0; y < img.Height; y += 7)
                for (int x = 0; x < img.Width; x += 7) { var c = img[x, y]; colours.Add((c.R, c.G, c.B)); }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

            // The sky: deep blue at the top, paler towards the horizon (right of the panel, above the hills).
            var top = RowAverage(img, 0, 400, 1260);
            var low = RowAverage(img, 190, 400, 1260);
            Assert.True(top.B > top.R + 40 && top.B > top.G + 20, $"top row is not sky blue: {top}");
            // The three channel differences are summed as absolute values, so a change in any
            // channel counts and opposite shifts can't cancel out.
            Assert.True(Math.Abs(top.R - low.R) + Math.Abs(top.G - low.G) + Math.Abs(top.B - low.B) > 40, $"no gradient: top {top}, lower {low}");

            // The red pillar stands at +X and must show on the right, the yellow one on the left.
            bool Red((byte R, byte G, byte B, byte A) c) => c.R > 150 && c.G < 90 && c.B < 90;
            bool Yellow((byte R, byte G, byte B, byte A) c) => c.R > 150 && c.G > 130 && c.B < 80;
            Assert.True(Count(img, 640, 200, 1280, 600, Red) > 200, "no red pillar on the right half");
            // (The red and white checker box stands left of the middle; the outer left third holds only the yellow pillar.)
            Assert.True(Count(img, 0, 200, 430, 600, Red) < 20, "red on the left: the view is mirrored");
            Assert.True(Count(img, 0, 200, 430, 600, Yellow) > 200, "no yellow pillar on the left");
            Assert.True(Count(img, 850, 200, 1280, 600, Yellow) < 20, "yellow on the right: the view is mirrored");

            // The label is drawn when the UI painter is part of the backend.
            if (typeof(DesktopApp).Assembly.GetType("Vornhal.Desktop.Ui.UiPainter") != null)
            {
                // The painter is looked up by its name as a string, so the compiler won't catch a
                // rename; the string has to change along with the type.
                var (lx, ly, lw, lh) = TestScene.LabelRect;
                int bright = Count(img, lx, ly, lx + lw, ly + lh, c => c.R > 200 && c.G > 200 && c.B > 200);
                int dark = Count(img, lx, ly, lx + lw, ly + lh, c => c.R < 60 && c.G < 60 && c.B < 70);
                // Both counts are needed: bright pixels alone could be a pale background, dark
                // ones alone an empty panel.
                Assert.True(bright > 150 && dark > 1000, $"no text on the panel where the label is ({bright} bright, {dark} dark pixels)");
            }
        }
        finally
        {
            // A failed clean-up is swallowed because an exception thrown from finally would
            // replace the assertion failure that matters.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [SkippableFact]
    public void A_tool_scene_and_a_frame_observer_plug_into_the_desktop_loop()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The tool registers its scene, starts in it, and its observer ends the run at the scene's first frame.
            var (code, output) = RunTool(dir, "--start", "--test-scene", "--size", "640x360");
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            // A missing line gives null, which the next assertion reports together with the
            // output; two matching lines make SingleOrDefault throw, so the result must be printed
            // once.
            var line = output.Split('\n').SingleOrDefault(l => l.StartsWith($"result\tname=start-scene-{TestScene.Number}\tms=", StringComparison.Ordinal));
            Assert.True(line != null, $"no start line:\n{output}");
            // Takes what follows "ms=", so a line ending in "ms=412.5" gives 412.5. The invariant
            // culture keeps the point a decimal separator on any machine.
            double ms = double.Parse(line!.Split("ms=")[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(ms, 1, Timeout.TotalMilliseconds);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [SkippableFact]
    public void Unknown_options_are_refused_with_exit_code_2()
    {
        // The directory isn't created here. If the refused run doesn't create it either, Delete
        // throws DirectoryNotFoundException, which is an IOException and is caught below.
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = RunDesktop(dir, "--no-such-option");
            Assert.Equal(2, code);
            Assert.Contains("--no-such-option", output);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
