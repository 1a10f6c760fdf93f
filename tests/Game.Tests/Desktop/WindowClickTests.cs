using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Vornhal.Desktop;
using Vornhal.Desktop.Ui;

namespace Vornhal.Game.Tests.Desktop;

/// <summary>
/// Drives the real window on a private virtual screen with xdotool, as a player's fastest taps do:
/// zero-length clicks (down and up in one request) and zero-length key taps, which fall between two
/// frames. The program's <c>--log-input</c> trace says what the game received.
/// </summary>
sealed class XSession : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    readonly Process xvfb;
    readonly string display;
    readonly string dataDir;
    Process? app;
    string? window;
    readonly System.Text.StringBuilder output = new();

    XSession(Process xvfb, string display, string dataDir)
    {
        this.xvfb = xvfb;
        this.display = display;
        this.dataDir = dataDir;
    }

    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary><c>VORNHAL_ADS</c> for the program; null for the default (adverts load after about a second).</summary>
    public string? Ads { get; set; } = "manual";

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    /// <summary>Starts a virtual screen of its own; skips the test where Xvfb or xdotool cannot be had.</summary>
    public static XSession Start()
    {
        string? xvfbPath = FindOnPath("Xvfb");
        Skip.If(xvfbPath == null, "Xvfb is not installed: install xvfb to run the window input tests.");
        Skip.If(FindOnPath("xdotool") == null, "xdotool is not installed: install xdotool to run the window input tests.");
        string dataDir = Path.Combine(Path.GetTempPath(), "vornhal-clicks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // A shared machine leaves many display numbers taken: look further than ten numbers, start ten servers at most.
        for (int attempt = 0, launched = 0; attempt < 5000 && launched < 10; attempt++)
        {
            int n = 400 + Random.Shared.Next(4600);
            RemoveIfStale(n);
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            launched++;
            var psi = new ProcessStartInfo(xvfbPath!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XSession(p, ":" + n, dataDir);
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
        Skip.If(true, "Xvfb would not start a virtual screen.");
        throw new InvalidOperationException();
    }

    /// <summary>Removes display <paramref name="n"/>'s lock and socket when the server that held them is gone, as X servers do.</summary>
    static void RemoveIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (!File.Exists(lockFile)) return;
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || pid <= 0 || Directory.Exists($"/proc/{pid}")) return;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static class Native
    {
        public const int SIGTERM = 15;
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int kill(int pid, int sig);
    }

    /// <summary>Runs the desktop program with the input trace and waits for its first drawn frame and its window.</summary>
    public void Launch(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Vornhal.Desktop.dll");
        Assert.True(File.Exists(dll), $"Vornhal.Desktop.dll is not next to the tests ({AppContext.BaseDirectory})");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--log-input");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["VORNHAL_DATA_DIR"] = dataDir;
        // By default nothing loads, so no advert covers the screens under test.
        if (Ads != null) psi.Environment["VORNHAL_ADS"] = Ads;
        else psi.Environment.Remove("VORNHAL_ADS");
        app = Process.Start(psi)!;
        app.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();

        var until = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < until && !app.HasExited && !Output.Contains("input: ready")) Thread.Sleep(100);
        Assert.True(Output.Contains("input: ready"), "The program did not draw its first frame:\n" + Output);
        while (DateTime.UtcNow < until && window == null)
        {
            var found = XDoTool("search", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0) window = found.Split('\n')[^1].Trim();
            else Thread.Sleep(100);
        }
        Assert.True(window != null, "The program's window was not found.");
        // Let the first scene settle (starts, the first layout, the fonts).
        Thread.Sleep(1500);
    }

    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    /// <summary>Moves the pointer over the window point, then clicks with no time between down and up.</summary>
    public void ZeroLengthClick(int x, int y)
    {
        XDoTool("mousemove", "--window", window!, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(50);
        XDoTool("click", "1");
    }

    /// <summary>Presses and releases a key in one request.</summary>
    public void ZeroLengthTap(string key) => XDoTool("key", key);

    /// <summary>
    /// Waits until the trace has <paramref name="count"/> lines matching <paramref name="pattern"/>, at
    /// most 15 s (frames come slowly on a loaded machine, and queued taps play out one every two frames).
    /// Says whether they came.
    /// </summary>
    public bool WaitFor(string pattern, int count)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until && Count(pattern) < count) Thread.Sleep(20);
        return Count(pattern) >= count;
    }

    /// <summary>Waits (at most a few seconds) until the last line matching <paramref name="either"/> also matches <paramref name="wanted"/>.</summary>
    public void WaitForLast(string either, string wanted)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            var all = Regex.Matches(Output, either, RegexOptions.Multiline);
            if (all.Count > 0 && Regex.IsMatch(all[^1].Value, wanted)) return;
            Thread.Sleep(20);
        }
    }

    /// <summary>Lines of the trace matching <paramref name="pattern"/> so far.</summary>
    public int Count(string pattern) => Regex.Matches(Output, pattern, RegexOptions.Multiline).Count;

    public void Dispose()
    {
        if (app != null && !app.HasExited) { app.Kill(entireProcessTree: true); app.WaitForExit(); }
        app?.Dispose();
        if (!xvfb.HasExited)
        {
            // Asked to stop, the server removes its lock and socket; killed outright it leaves both behind,
            // and enough of those leave no free display number on a shared machine.
            Native.kill(xvfb.Id, Native.SIGTERM);
            if (!xvfb.WaitForExit(3000)) { xvfb.Kill(); xvfb.WaitForExit(); }
        }
        xvfb.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The menu, a level, and adverts closed by clicks and by Esc, each in a window of their own, driven
/// at the same time (the runs are independent, and the suite runs its tests one by one).
/// </summary>
[Collection(RealWindow.Name)]
public class WindowClickTests
{
    const int Taps = 20;

    [SkippableFact]
    public void Every_zero_length_click_and_key_tap_reaches_the_game_and_a_click_into_the_view_captures_the_cursor()
    {
        using var menu = XSession.Start();
        using var level = XSession.Start();
        using var advertClicks = XSession.Start();
        using var advertEsc = XSession.Start();
        var runs = new[]
        {
            Task.Run(() => Menu(menu)), Task.Run(() => Level(level)),
            Task.Run(() => Adverts(advertClicks, byEsc: false)), Task.Run(() => Adverts(advertEsc, byEsc: true)),
        };
        try { Task.WaitAll(runs); }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is not SkipException))
        {
            throw new Xunit.Sdk.XunitException(string.Join("\n---\n", e.InnerExceptions.Select(x => x.Message)));
        }
    }

    static void Menu(XSession x)
    {
        x.Launch("--scene", "1", "--internal-scale", "0.5");
        // PLAY opens the level panel and BACK closes it again: a lost click leaves the wrong panel up.
        // A press is played out where the pointer is when its frame comes, so each waits for the
        // game's frames to take it before the pointer moves on (a lost one waits its time-out).
        for (int i = 0; i < Taps; i++)
        {
            x.ZeroLengthClick(250, 298);
            x.WaitFor(@"key up MouseLeft$", 2 * i + 1);
            x.ZeroLengthClick(105, 60);
            x.WaitFor(@"key up MouseLeft$", 2 * i + 2);
        }
        // A locked level's button (level 2 on a fresh profile) clicks without starting anything.
        x.ZeroLengthClick(250, 298);
        x.WaitFor(@"key up MouseLeft$", 2 * Taps + 1);
        for (int i = 0; i < Taps; i++)
        {
            x.ZeroLengthClick(472, 190);
            Thread.Sleep(150);
        }
        // Clicks wait their turn when frames come slowly; the panel must stay up until the last is played.
        x.WaitFor(@"ui release Level 2 over$", Taps);
        // Esc closes the level panel, then opens and closes the quit question in turn.
        for (int i = 0; i < Taps; i++)
        {
            x.ZeroLengthTap("Escape");
            Thread.Sleep(150);
        }
        // On a loaded machine frames come slowly and taps wait their turn: give the last ones time.
        x.WaitFor(@"key down Escape$", Taps);

        string log = x.Output;
        Assert.DoesNotContain("may be missed", log);
        Assert.True(Taps + 1 == x.Count(@"ui release Play Button over$"), $"menu: PLAY clicks received: {x.Count(@"ui release Play Button over$")} of {Taps + 1}\n{log}");
        Assert.True(Taps == x.Count(@"ui release Levels Back Button over$"), $"menu: BACK clicks received: {x.Count(@"ui release Levels Back Button over$")} of {Taps}\n{log}");
        Assert.True(Taps == x.Count(@"ui release Level 2 over$"), $"menu: level button clicks received: {x.Count(@"ui release Level 2 over$")} of {Taps}\n{log}");
        Assert.True(Taps == x.Count(@"key down Escape$"), $"menu: Esc taps received: {x.Count(@"key down Escape$")} of {Taps}\n{log}");
        // Every press went up again over the button it went down on.
        Assert.True(x.Count(@"ui release .* off$") == 0, "menu: a press came up off its button\n" + log);
    }

    /// <summary>
    /// Closes <see cref="Taps"/> full-window adverts, each with one zero-length click on its Close (or
    /// Skip) button or one zero-length Esc tap: the app-start advert, then the menu's video, skipped,
    /// as often as its network has refilled (about a second after each). After the Esc taps, F11 taps
    /// each toggle fullscreen.
    /// </summary>
    static void Adverts(XSession x, bool byEsc)
    {
        const string Shown = @"advert shown$", Closed = @"advert closed$", Up = @"key up MouseLeft$";
        x.Ads = null;
        x.Launch("--internal-scale", "0.5");
        var close = AdvertLayout.CloseButton(new Vector2(WindowSettings.DefaultWidth, WindowSettings.DefaultHeight)).Center;
        string what = byEsc ? "adverts: Esc taps" : "adverts: Close clicks";
        int videoClicks = 0, lost = 0, sent = 0;
        for (; sent < Taps && lost < 3; sent++)
        {
            // The first advert shows by itself; after that the video button is clicked until one shows.
            // Each click is waited for until the game has let it go, so none lands on an advert.
            x.WaitFor(Shown, 1);
            for (int attempt = 0; x.Count(Shown) == x.Count(Closed); attempt++)
            {
                Assert.True(attempt < 20, $"{what}: no advert showed after {sent} closed\n{x.Output}");
                if (attempt > 0) Thread.Sleep(300);
                x.ZeroLengthClick(348, 495);
                x.WaitFor(Up, ++videoClicks);
            }
            int closed = x.Count(Closed);
            if (byEsc) x.ZeroLengthTap("Escape");
            else x.ZeroLengthClick((int)close.X, (int)close.Y);
            if (!x.WaitFor(Closed, closed + 1)) lost++;
            else if (x.Count(Shown) == x.Count(Closed)) Thread.Sleep(1000); // the network refills
        }
        const int Toggles = 4;
        if (byEsc)
            for (int i = 0; i < Toggles; i++)
            {
                x.ZeroLengthTap("F11");
                x.WaitFor(@"window (fullscreen|windowed)$", i + 1);
            }

        string log = x.Output;
        Assert.DoesNotContain("may be missed", log);
        Assert.True(Taps == x.Count(Closed), $"{what} that closed an advert: {x.Count(Closed)} of {sent}\n{log}");
        // What closed an advert did not also reach the game.
        Assert.True(x.Count(@"key down Escape$") == 0, $"{what}: Esc reached the game\n{log}");
        Assert.True(videoClicks == x.Count(@"key down MouseLeft$"), $"{what}: the game had {x.Count(@"key down MouseLeft$")} clicks, {videoClicks} on the video button\n{log}");
        if (byEsc) Assert.True(Toggles == x.Count(@"window (fullscreen|windowed)$"), $"F11 taps that toggled fullscreen: {x.Count(@"window (fullscreen|windowed)$")} of {Toggles}\n{log}");
    }

    static void Level(XSession x)
    {
        x.Launch("--level", "1", "--internal-scale", "0.5");
        for (int i = 0; i < Taps; i++)
        {
            x.ZeroLengthClick(1165, 535);
            Thread.Sleep(150);
        }
        // The pause panel would cover FIRE: every click is played before the first P.
        x.WaitFor(@"ui release Fire Button", Taps);
        // P pauses and resumes in turn.
        for (int i = 0; i < Taps; i++)
        {
            x.ZeroLengthTap("p");
            Thread.Sleep(150);
        }
        // A plain click into the open view takes the cursor and is no shot; the next click is one.
        // (Once the last resume has reached the game, the view may take the cursor again.)
        x.WaitFor(@"key down P$", Taps);
        x.WaitForLast(@"capture (wanted|not wanted)$", "capture wanted");
        int shotsBefore = x.Count(@"key down MouseLeft$");
        x.ZeroLengthClick(640, 300);
        x.WaitFor(@"cursor captured$", 1);
        Thread.Sleep(300);
        Assert.True(x.Count(@"cursor captured$") == 1, "level: a click into the view did not capture the cursor\n" + x.Output);
        Assert.True(shotsBefore == x.Count(@"key down MouseLeft$"), "level: the click that captured the cursor was also a shot\n" + x.Output);
        x.XDoTool("click", "1");
        x.WaitFor(@"key down MouseLeft$", shotsBefore + 1);

        string log = x.Output;
        Assert.DoesNotContain("may be missed", log);
        Assert.True(Taps == x.Count(@"ui press Fire Button$"), $"level: FIRE presses received: {x.Count(@"ui press Fire Button$")} of {Taps}\n{log}");
        Assert.True(Taps == x.Count(@"ui release Fire Button over$"), $"level: FIRE releases received: {x.Count(@"ui release Fire Button over$")} of {Taps}\n{log}");
        Assert.True(Taps == x.Count(@"key down P$"), $"level: P taps received: {x.Count(@"key down P$")} of {Taps}\n{log}");
        Assert.True(shotsBefore + 1 == x.Count(@"key down MouseLeft$"), "level: a click with the cursor captured was no shot\n" + log);
    }
}
