namespace Vornhal.WindowBench;

/// <summary>The whole table in one run.</summary>
static class Suite
{
    public static int Run(WindowBenchOptions o, TextWriter output)
    {
        Console.Error.WriteLine("WindowBench: --all is not built yet.");
        return 2;
    }
}
