using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vornhal.Desktop.Rendering;
using Vornhal.Engine;

namespace Vornhal.Desktop;

/// <summary>
/// The window and the loop. Each frame: every part's <see cref="IDesktopPart.BeforeFrame"/>, the
/// world's frame, then inside one drawing pass the 3D view and every part's
/// <see cref="IDesktopPart.AfterDraw"/>. Closing the window, the game asking to quit, or a quit
/// signal (<see cref="Engine.Services.QuitSignals"/>) ends the loop normally: the window size is remembered and the world shut down, which writes the preferences.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    /// <summary>Fixed frame time of screenshot runs, so the same arguments give the same picture.</summary>
    public const float ScriptedFrameTime = 1f / 60f;

    readonly DesktopHost host;
    readonly DesktopOptions options;
    WindowSettings settings = new();
    SceneRenderer? renderer;
    bool windowOpen;
    int windowedWidth, windowedHeight;
    int? windowedX, windowedY;
    bool vsyncOn;
    int fpsShown = -1;
    string fpsText = "";

    public DesktopApp(DesktopHost host, DesktopOptions options)
    {
        this.host = host;
        this.options = options;
    }

    public World World => host.World;

    /// <summary>Opens the window: size from the options, else as last time; vsync on except when measuring.</summary>
    public void OpenWindow()
    {
        bool tuned = MallocTuning.Apply();
        if (!tuned && OperatingSystem.IsLinux()) host.Log.Warn("glibc's malloc thresholds could not be raised; drawing may be slower.");
        settings = options.Scripted ? new WindowSettings() : WindowSettings.Load(host.DataFolderPath, host.Log);
        int w = options.Width ?? settings.Width, h = options.Height ?? settings.Height;
        windowedWidth = w;
        windowedHeight = h;
        windowedX = settings.X;
        windowedY = settings.Y;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        var wish = host.Settings.Current;
        vsyncOn = VSyncWanted;
        if (vsyncOn) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, "Vornhal");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        windowOpen = true;
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        // Esc belongs to the game (pause, back); only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        if (!options.Scripted && settings.X is int x && settings.Y is int y && OnSomeMonitor(x, y, w, h))
            Raylib.SetWindowPosition(x, y);
        // The window's own file says whether it was fullscreen; the frame loop makes it so.
        wish.Fullscreen = settings.Fullscreen && !options.Scripted;
        renderer = new SceneRenderer(host.Log) { MergeDynamic = options.MergeDynamic };
        ApplyRenderScale();
    }

    // A measured run draws as fast as it can, whatever the settings ask.
    bool VSyncWanted => host.Settings.Current.VSync && !options.Measured;

    // A window put back where no monitor is any more would be out of reach.
    static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (x < p.X + mw - 64 && x + w > p.X + 64 && y >= p.Y - 8 && y < p.Y + mh - 64) return true;
        }
        return false;
    }

    void ApplyRenderScale()
    {
        if (renderer != null) renderer.InternalScale = options.InternalScale ?? host.Settings.Current.RenderScale / 100f;
    }

    /// <summary>Makes the window what the settings ask for: fullscreen, vsync, the 3D view's scale.</summary>
    void FollowSettings()
    {
        var wish = host.Settings.Current;
        if (wish.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        bool vsync = VSyncWanted;
        if (vsync != vsyncOn)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsyncOn = vsync;
        }
        ApplyRenderScale();
    }

    void DrawFps()
    {
        int fps = Raylib.GetFPS();
        if (fps != fpsShown)
        {
            fpsShown = fps;
            fpsText = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
        }
        Raylib.DrawRectangle(0, 0, 104, 26, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(fpsText, 6, 3, 20, new Raylib_cs.Color(120, 255, 120, 255));
    }

    /// <summary>Runs until the window closes, the game quits, or a scripted run is done; returns the exit code.</summary>
    public int Run(IReadOnlyList<IDesktopPart> parts)
    {
        if (!windowOpen || renderer == null) throw new InvalidOperationException("Open the window first.");
        var world = host.World;
        int exitCode = 0;
        int screenshotFrames = options.Screenshot != null ? options.ScreenshotFrames : 0;
        int frameLimit = options.Screenshot == null && options.Frames is int f ? f : 0;
        float secondsLimit = options.Screenshot == null && options.Seconds is float s ? s : 0f;
        var observers = parts.OfType<IFrameObserver>().ToArray();
        double runSeconds = 0;
        int frames = 0;
        var clock = new Stopwatch();

        while (true)
        {
            if (Raylib.WindowShouldClose() || world.App.QuitRequested) break;
            clock.Restart();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i].BeforeFrame(world);
                // F11 from the presses the mapper drained (a tap between two frames counts); a pair cancels out.
                if (parts[i] is Input.InputMapper input && (input.KeyPresses(KeyboardKey.F11) & 1) == 1)
                    host.Settings.Current.Fullscreen = !host.Settings.Current.Fullscreen;
            }
            FollowSettings();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();

            float dt = options.Screenshot != null ? ScriptedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, GameTime.MaxFrameTime);
            double tWorld = clock.Elapsed.TotalMilliseconds;
            world.Frame(dt);
            tWorld = clock.Elapsed.TotalMilliseconds - tWorld;
            runSeconds += dt;
            frames++;

            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            double tDraw = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            renderer.Draw(world, w, h);
            long viewBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double tParts = clock.Elapsed.TotalMilliseconds;
            tDraw = tParts - tDraw;
            for (int i = 0; i < parts.Count; i++) parts[i].AfterDraw(world);
            if (host.Settings.Current.ShowFps) DrawFps();
            long drawBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            tParts = clock.Elapsed.TotalMilliseconds - tParts;

            bool done = false;
            if (screenshotFrames > 0 && frames >= screenshotFrames)
            {
                exitCode = SaveScreenshot(options.Screenshot!) ? 0 : 1;
                done = true;
            }
            double tPresent = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            tPresent = clock.Elapsed.TotalMilliseconds - tPresent;

            if (observers.Length > 0)
            {
                var figures = new FrameFigures(clock.Elapsed.TotalMilliseconds, tWorld, tDraw, tParts, tPresent, viewBytes, drawBytes, GC.GetAllocatedBytesForCurrentThread() - frameBytes, renderer.DrawCalls, renderer.Triangles);
                for (int i = 0; i < observers.Length; i++) done |= observers[i].FrameDone(world, figures);
            }
            if (frameLimit > 0 && frames >= frameLimit) done = true;
            if (secondsLimit > 0f && runSeconds >= secondsLimit) done = true;
            if (done) break;
        }

        if (!options.Scripted)
        {
            settings.Width = windowedWidth;
            settings.Height = windowedHeight;
            settings.X = windowedX;
            settings.Y = windowedY;
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                settings.Width = Math.Max(Raylib.GetScreenWidth(), WindowSettings.MinWidth);
                settings.Height = Math.Max(Raylib.GetScreenHeight(), WindowSettings.MinHeight);
                var pos = Raylib.GetWindowPosition();
                settings.X = (int)pos.X;
                settings.Y = (int)pos.Y;
            }
            settings.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            settings.Save(host.DataFolderPath, host.Log);
            host.Settings.Save();
        }
        world.Shutdown();
        return exitCode;
    }

    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            var pos = Raylib.GetWindowPosition();
            windowedX = (int)pos.X;
            windowedY = (int)pos.Y;
        }
        // Borderless at the monitor's size: no video mode switch, quick to enter and leave.
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Saves what the window shows now (call before the frame is presented); a path that cannot be written is said in one line on stderr.</summary>
    bool SaveScreenshot(string file)
    {
        string path = file;
        try
        {
            path = Path.GetFullPath(file);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            // Encoded here and written by .NET, so a failed write comes with its reason.
            File.WriteAllBytes(path, ScreenAsPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Vornhal: the screenshot could not be written to {path}: {e.Message}");
            host.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        host.Log.Info($"Screenshot saved to {path}");
        return true;
    }

    static unsafe byte[] ScreenAsPng()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException("the picture could not be encoded as PNG.");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
