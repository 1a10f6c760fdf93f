using Vornhal.Engine;

namespace Vornhal.Desktop;

/// <summary>Entry point. Until the window backend lands this runs the engine headless and reports what it did.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f)) frames = Math.Max(1, f);
        using var host = new HeadlessHost(Vornhal.Engine.Services.DataFolder.GetOrCreate(), echoLog: true);
        host.World.RegisterScene(0, w => w.Create("Boot"));
        host.World.LoadScene(0);
        host.Step(frames);
        Console.WriteLine($"Vornhal ran {host.World.Time.FrameCount} frames headless ({host.World.Time.Time:F2} s of game time), scene {host.World.CurrentScene}, {host.World.ObjectCount} objects; data folder {host.DataFolderPath}");
        return 0;
    }
}
