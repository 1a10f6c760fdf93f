/*
 * Turns the command line into one run of the desktop program and prints what was measured. Main
 * parses in two stages, first the bench's own options and then the DesktopArgs they carry, and the
 * mode decides what runs. For Bench and Start it creates a measuring part, hands it to
 * Desktop.Program.Run through Tools and Parts, and reads the same object once Run has returned.
 * Bad arguments exit with 2, a missing display or a scene that never showed with 1; otherwise the
 * run's own code is passed on.
 */
using System.Globalization;
using Vornhal.Desktop;
using Vornhal.Engine;
using Vornhal.Ads;
using Vornhal.Game.Scenes;
using Vornhal.WindowBench.Scenes;

namespace Vornhal.WindowBench;

/// <summary>
/// The desktop program with development tooling around it: the renderer's bench scene and its
/// raylib-only twin, timed windows of levels and the menu, start times, the test and gallery scenes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = WindowBenchOptions.Parse(args, out var error);
        if (o == null) return Wrong(error);
        if (o.Help)
        {
            Console.WriteLine(WindowBenchOptions.Usage);
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // The suite is chosen before DesktopArgs are parsed, so the checks below do not apply to
        // it.
        if (o.Mode == WindowBenchOptions.RunMode.All) return Suite.Run(o, Console.Out);

        var desktop = DesktopOptions.Parse(o.DesktopArgs, out error);
        if (desktop == null) return Wrong(error);
        if (o.Bot && desktop.Level == null) return Wrong("--bot needs --level N.");
        if ((o.TestScene || o.Gallery != null) && (desktop.Level != null || desktop.Scene != null)) return Wrong("--test-scene and --gallery choose the scene: leave out --level and --scene.");

        switch (o.Mode)
        {
            case WindowBenchOptions.RunMode.BenchBare:
                if (!DisplayCheck.Available(out string noDisplay))
                {
                    Console.Error.WriteLine("WindowBench: " + noDisplay);
                    return 1;
                }
                return BareBench.Run(desktop, o.Seconds ?? 20);
            case WindowBenchOptions.RunMode.Bench:
            {
                desktop.Measured = true;
                var measure = new WindowMeasure(o.Seconds ?? 20);
                // The engine's bench scene is only the fallback: a level, a desktop scene or a
                // start scene on the command line takes its place.
                bool scene = desktop.Level == null && desktop.Scene == null && o.StartScene == null;
                int code = Desktop.Program.Run(desktop, Tools(o, desktop, measure, scene ? BenchScene.Number : o.StartScene));
                // The label follows the same precedence, level first. Level 3 is reported as
                // "level 3" and becomes "level-3" in the result line, where spaces are replaced.
                string name = desktop.Level is int level ? $"level {level}" : desktop.Scene is int n ? $"scene {n}" : scene ? "engine" : $"scene {o.StartScene}";
                Console.WriteLine(measure.Stats.Report(name));
                Console.WriteLine(measure.Stats.ResultLine(name.Replace(' ', '-')));
                return code;
            }
            case WindowBenchOptions.RunMode.Start:
            {
                // The advert variable is filled in only when it is unset, so a value from the
                // caller's environment wins. It is set before Run and for this process only.
                desktop.Measured = true;
                // The app-start advert would wait for a person; the start is measured with adverts that close at once.
                if (System.Environment.GetEnvironmentVariable(AdvertSettings.EnvironmentVariable) == null)
                    System.Environment.SetEnvironmentVariable(AdvertSettings.EnvironmentVariable, "instant");
                // The clock stops only at this scene, so it has to be the one the run will reach:
                // any level number maps to the one level scene, and with nothing chosen it is the
                // menu.
                int target = desktop.Level != null ? LevelScene.Number : desktop.Scene ?? o.StartScene ?? MenuScene.Number;
                var clock = new StartClock(target);
                int code = Desktop.Program.Run(desktop, Tools(o, desktop, clock, o.StartScene));
                // No time means Run came back before the target scene had a presented frame. That
                // must not pass as success, so a code of 0 is turned into 1.
                if (clock.Milliseconds is not double ms)
                {
                    Console.Error.WriteLine($"WindowBench: scene {target} never showed.");
                    return code != 0 ? code : 1;
                }
                string name = desktop.Level != null ? "start-level" : target == MenuScene.Number ? "start-menu" : $"start-scene-{target}";
                Console.WriteLine(FormattableString.Invariant($"start: first frame of scene {target} {ms:F0} ms after the process started"));
                Console.WriteLine(FormattableString.Invariant($"result\tname={name}\tms={ms:F1}"));
                return code;
            }
            default:
                return Desktop.Program.Run(desktop, Tools(o, desktop, null, o.StartScene));
        }
    }

    static DesktopTools Tools(WindowBenchOptions o, DesktopOptions desktop, IDesktopPart? measure, int? start) => new()
    {
        RegisterScenes = Register,
        StartScene = start,
        Parts = _ => Parts(o.Bot || (o.Mode == WindowBenchOptions.RunMode.Bench && desktop.Level != null), measure),
    };

    /// <summary>
    /// An iterator, so each enumeration makes a new bot but yields the caller's own measure, which
    /// Main reads afterwards.
    /// </summary>
    static IEnumerable<IDesktopPart> Parts(bool bot, IDesktopPart? measure)
    {
        if (bot) yield return new LevelBot();
        if (measure != null) yield return measure;
    }

    static void Register(World world)
    {
        world.RegisterScene(TestScene.Number, TestScene.Build);
        world.RegisterScene(BenchScene.Number, BenchScene.Build);
        ContentGallery.Register(world);
    }

    static int Wrong(string? why)
    {
        Console.Error.WriteLine(why);
        Console.Error.WriteLine(WindowBenchOptions.Usage);
        return 2;
    }
}
