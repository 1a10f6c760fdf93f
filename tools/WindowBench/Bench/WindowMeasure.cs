using System.Diagnostics;
using Vornhal.Desktop;
using Vornhal.Engine;

namespace Vornhal.WindowBench;

/// <summary>Gathers the window loop's frames after a warm-up until the measured time is used up, then ends the run.</summary>
public sealed class WindowMeasure : IDesktopPart, IFrameObserver
{
    /// <summary>Frames before this are left out: shader compiles, first uploads, the JIT.</summary>
    public const double WarmupSeconds = 2;

    readonly Stopwatch since = new();

    public WindowMeasure(double seconds) => Stats = new FrameStats(seconds);

    public FrameStats Stats { get; }

    public void BeforeFrame(World world)
    {
        if (!since.IsRunning) since.Start();
    }

    public void AfterDraw(World world) { }

    public bool FrameDone(World world, in FrameFigures figures)
    {
        if (since.Elapsed.TotalSeconds < WarmupSeconds) return false;
        Stats.Add(figures);
        return Stats.Full;
    }

    public void Dispose() { }
}

/// <summary>Ends the run at the first presented frame of a scene and keeps how long after the process's own start that was.</summary>
public sealed class StartClock : IDesktopPart, IFrameObserver
{
    readonly int scene;

    public StartClock(int scene) => this.scene = scene;

    /// <summary>Milliseconds from the process's start to the scene's first presented frame, or null before it.</summary>
    public double? Milliseconds { get; private set; }

    public void BeforeFrame(World world) { }

    public void AfterDraw(World world) { }

    public bool FrameDone(World world, in FrameFigures figures)
    {
        if (world.CurrentScene != scene) return false;
        Milliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return true;
    }

    public void Dispose() { }
}
