using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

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
        if (options.Version)
        {
            Console.WriteLine(ProgramVersion.Line);
            return 0;
        }
        return Run(options);
    }

    /// <summary>Runs the program with read options; <paramref name="tools"/> lets a tool built on it add scenes and parts.</summary>
    public static int Run(DesktopOptions options, DesktopTools? tools = null)
    {
        // Without a display raylib crashes inside window creation; without a data folder nothing can be kept.
        bool display = DisplayCheck.Available(out string noDisplay);
        if (!DataFolder.TryGetOrCreate(out string dataFolder, out string noFolder)) return Refuse(noFolder);
        if (!display) return Refuse(noDisplay);

        using var host = new DesktopHost(dataFolder, options.Scripted ? 12345 : null, keepSettings: !options.Scripted);
        // A logout, a shutdown or Ctrl+C ends the loop like the window's close button.
        using var signals = QuitSignals.Listen(host.App, host.Log);
        host.App.ShareSheet = new Platform.ShareOverlay(host.World);
        int start = RegisterScenes(host.World, options, tools);
        if (start < 0) return 2;
        // For this run only: the stored ratio stays as it was.
        if (options.ScopedAimRatio is float ratio) host.World.Input.ScopedAimRatio = ratio;
        host.World.LoadScene(start);
        // The first scene's music (and a level's sounds) are made on workers while the window opens.
        LoadingScene.PrepareFor(start == LoadingScene.Number ? SceneNumbers.Menu : start);

        using var app = new DesktopApp(host, options);
        app.OpenWindow();

        // The backend's parts, in the order they run each frame (input first, UI and sound after
        // the 3D view). Each part adds its one line here.
        var input = new Input.InputMapper();
        var parts = new List<IDesktopPart>
        {
            // First: the others read the frame's presses from it.
            input,
            new Audio.AudioOut(),
            new Ui.UiPainter(),
            // Last: it draws over everything.
            new Ui.AdvertOverlay(input),
        };
        if (options.LogInput) parts.Add(new Input.InputTrace());
        if (options.Press.Count > 0) parts.Add(new Scripted.ButtonPresser(options.Press));
        if (options.Pad.Count > 0) parts.Add(new Scripted.PadPresser(options.Pad, options.Press.Count));
        if (options.RecordAudio != null)
        {
            try
            {
                parts.Add(new Audio.AudioRecording(options.RecordAudio, options.RecordStems));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                foreach (var p in parts) p.Dispose();
                return Refuse($"the recording {options.RecordAudio} could not be opened: {e.Message}");
            }
        }
        if (tools?.Parts != null) parts.AddRange(tools.Parts(host.World));

        try
        {
            return app.Run(parts);
        }
        finally
        {
            foreach (var p in parts) p.Dispose();
        }
    }

    static int Refuse(string why)
    {
        Console.Error.WriteLine("Vornhal: " + why);
        return 1;
    }

    /// <summary>Registers the scenes and returns the number to start with (-1 when the asked one does not exist).</summary>
    static int RegisterScenes(World world, DesktopOptions options, DesktopTools? tools)
    {
        GameScenes.Register(world);
        tools?.RegisterScenes?.Invoke(world);
        if (tools?.StartScene is int first) return first;
        if (options.Scene is int scene)
        {
            if (world.HasScene(scene)) return scene;
            Console.Error.WriteLine($"There is no scene {scene}.");
            return -1;
        }
        // The app starts in the loading scene, which opens the menu after the app-start advert.
        if (options.Level == null) return LoadingScene.Number;
        SavedState.InitialiseFirstRun(world.Prefs);
        ChooseLevel(world, options.Level, options.Gun);
        return LevelScene.Number;
    }

    static void ChooseLevel(World world, int? level, int? gun)
    {
        MainMenu.currentLevel = level ?? Math.Clamp(world.Prefs.GetInt(PrefKeys.Level), 1, LevelTable.LevelCount);
        MainMenu.gunC = gun ?? 1;
    }
}
