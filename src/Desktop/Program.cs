using System.Reflection;
using Vornhal.Desktop.Bench;
using Vornhal.Desktop.Scenes;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop;

/// <summary>Entry point: reads the options, builds the world and its scenes, opens the window and runs the loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.BenchBare) return BareBench.Run(options);

        using var host = new DesktopHost(DataFolder.GetOrCreate(), options.Scripted ? 12345 : null);
        int start = RegisterScenes(host.World, options);
        if (start < 0) return 2;
        host.World.LoadScene(start);

        using var app = new DesktopApp(host, options);
        app.OpenWindow();

        // The backend's parts, in the order they run each frame (input first, UI and sound after
        // the 3D view). Each part adds its one line here.
        var parts = new List<IDesktopPart>
        {
            new Input.InputMapper(),
            new Audio.AudioOut(),
            new Ui.UiPainter(),
        };

        try
        {
            return app.Run(parts);
        }
        finally
        {
            foreach (var p in parts) p.Dispose();
        }
    }

    /// <summary>Registers the scenes and returns the number to start with (-1 when the asked one does not exist).</summary>
    static int RegisterScenes(World world, DesktopOptions options)
    {
        bool game = RegisterGameScenes(world);
        int test = game ? TestScene.Number : 0;
        world.RegisterScene(test, TestScene.Build);
        world.RegisterScene(BenchScene.Number, BenchScene.Build);
        if (options.Bench) return BenchScene.Number;
        if (options.TestScene) return test;
        int start = options.Scene ?? 0;
        if (!world.HasScene(start))
        {
            Console.Error.WriteLine($"There is no scene {start}.");
            return -1;
        }
        return start;
    }

    // The game's scene table, when the game provides one: Vornhal.Game.Scenes.GameScenes.Register(World).
    static bool RegisterGameScenes(World world)
    {
        var type = Type.GetType("Vornhal.Game.Scenes.GameScenes, Vornhal.Game");
        var register = type?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(World)]);
        if (register == null) return false;
        register.Invoke(null, [world]);
        return true;
    }
}
