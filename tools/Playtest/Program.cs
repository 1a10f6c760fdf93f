using Vornhal.Playtest.Bench;

// Headless runs of the engine and the game: benchmarks and scripted play.
var argv = args.ToList();
if (argv.Count == 0 || argv.Contains("--help"))
{
    Console.WriteLine("usage: Playtest --bench-engine");
    return argv.Count == 0 ? 1 : 0;
}
if (argv.Contains("--bench-engine"))
{
    Console.WriteLine(RuntimeBench.Run());
    if (argv.Contains("--zero")) Console.WriteLine(RuntimeBench.Run(0));
    return 0;
}
Console.Error.WriteLine("unknown option: " + string.Join(' ', argv));
return 1;
