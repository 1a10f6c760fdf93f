using System.Globalization;
using Vornhal.Playtest;
using Vornhal.Playtest.Bench;

// Headless runs of the engine and the game: benchmarks and scripted play.
var argv = args.ToList();
string? Value(string name) { int i = argv.IndexOf(name); return i >= 0 && i + 1 < argv.Count ? argv[i + 1] : null; }
int Int(string name, int fallback) => int.TryParse(Value(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
float Float(string name, float fallback) => float.TryParse(Value(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

if (argv.Count == 0 || argv.Contains("--help"))
{
    Console.WriteLine("usage: Playtest --level N [--gun G] [--seconds S] [--bench] [--no-fire] [--seed K]");
    Console.WriteLine("       Playtest --bench-engine | --bench-physics | --bench-nav");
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
if (argv.Contains("--bench-nav"))
{
    Console.WriteLine(NavBench.Run());
    return 0;
}
if (Value("--level") != null)
{
    var o = new LevelRun.Options(Int("--level", 1), Math.Clamp(Int("--gun", 1), 1, 5), Float("--seconds", 60f),
        argv.Contains("--bench"), !argv.Contains("--no-fire"), Int("--seed", 1));
    return LevelRun.Run(o, Console.Out);
}
Console.Error.WriteLine("unknown option: " + string.Join(' ', argv));
return 1;
