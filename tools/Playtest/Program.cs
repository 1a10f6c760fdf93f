using Vornhal.Playtest;
using Vornhal.Playtest.Bench;

// Headless runs of the engine and the game: benchmarks and scripted play.
// SIGTERM, SIGINT and SIGHUP end the level being played normally, so its store is written.
using var signals = Vornhal.Engine.Services.QuitSignals.Listen(LevelRun.Session, LevelRun.Session.Log);
var o = PlaytestOptions.Parse(args, out var error);
if (o == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(PlaytestOptions.Usage);
    return 2;
}
switch (o.Mode)
{
    case PlaytestOptions.RunMode.BenchEngine:
        Console.WriteLine(RuntimeBench.Run());
        return 0;
    case PlaytestOptions.RunMode.BenchPhysics:
        Console.WriteLine(PhysicsBench.Run());
        return 0;
    case PlaytestOptions.RunMode.BenchMusic:
        Console.WriteLine(MusicBench.Run());
        return 0;
    case PlaytestOptions.RunMode.BenchNav:
        Console.WriteLine(NavBench.Run());
        return 0;
    case PlaytestOptions.RunMode.All:
        return LevelRun.RunAll(o.Gun, o.Seeds, Console.Out, Console.Error, o.Human, o.From, o.To);
    case PlaytestOptions.RunMode.Level:
    {
        try
        {
            int code = LevelRun.Run(o.ToLevelRun(), Console.Out);
            if (o.Analyse != null) Console.Write(AudioAnalysis.Report(o.Analyse));
            return code;
        }
        catch (Exception e) when (o.RecordAudio != null && e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A recording that cannot be written (or read back) is said in one line, not a stack trace.
            Console.Error.WriteLine($"Playtest: {e.Message}");
            return 1;
        }
    }
    case PlaytestOptions.RunMode.Analyse:
        try
        {
            Console.Write(AudioAnalysis.Report(o.Analyse!));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    default:
        Console.WriteLine(PlaytestOptions.Usage);
        return 0;
}
