using System.Globalization;
using Vornhal.Playtest;
using Vornhal.Playtest.Bench;

// Headless runs of the engine and the game: benchmarks and scripted play.
var argv = args.ToList();
// SIGTERM, SIGINT and SIGHUP end the level being played normally, so its store is written.
using var signals = Vornhal.Engine.Services.QuitSignals.Listen(LevelRun.Session, LevelRun.Session.Log);
string? Value(string name) { int i = argv.IndexOf(name); return i >= 0 && i + 1 < argv.Count ? argv[i + 1] : null; }
int Int(string name, int fallback) => int.TryParse(Value(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
float Float(string name, float fallback) => float.TryParse(Value(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

if (argv.Count == 0 || argv.Contains("--help"))
{
    Console.WriteLine("usage: Playtest --level N [--gun G] [--seed S] [--bot | --human] [--seconds S] [--bench] [--no-fire]");
    Console.WriteLine("       Playtest --all [--seeds K] [--gun G] [--human] [--from A] [--to B]");
    Console.WriteLine("       Playtest --bench-engine | --bench-physics | --bench-nav");
    Console.WriteLine("--level plays one level (without --seconds: until won or lost, at most the level's time plus 15 s);");
    Console.WriteLine("--bot plays it with the player bot instead of a slow sweep with the fire button held;");
    Console.WriteLine("--human plays with a bot that sees only what is on screen and in the eye's line of sight, at a person's pace;");
    Console.WriteLine("--all plays levels 1 to 30 (or --from A --to B) with the bot, K seeds each (default 3), and prints a table.");
    return argv.Count == 0 ? 1 : 0;
}
if (argv.Contains("--bench-engine"))
{
    Console.WriteLine(RuntimeBench.Run());
    return 0;
}
if (argv.Contains("--bench-physics"))
{
    Console.WriteLine(PhysicsBench.Run());
    return 0;
}
if (argv.Contains("--all"))
    return LevelRun.RunAll(Math.Clamp(Int("--gun", 1), 1, 5), Math.Max(1, Int("--seeds", 3)), Console.Out, Console.Error,
        argv.Contains("--human"), Int("--from", 1), Int("--to", 30));
if (argv.Contains("--bench-nav"))
{
    Console.WriteLine(NavBench.Run());
    return 0;
}
if (Value("--level") != null)
{
    float? seconds = Value("--seconds") != null ? Float("--seconds", 60f) : null;
    var o = new LevelRun.Options(Int("--level", 1), Math.Clamp(Int("--gun", 1), 1, 5), seconds,
        argv.Contains("--bench"), !argv.Contains("--no-fire"), Int("--seed", 1), argv.Contains("--bot"), argv.Contains("--human"),
        Value("--data-dir"), argv.Contains("--stay"));
    return LevelRun.Run(o, Console.Out);
}
Console.Error.WriteLine("unknown option: " + string.Join(' ', argv));
return 1;
