// The game's class-wide values are stored per world, so scenario tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

/// <summary>
/// Tests that run the real program in a window under Xvfb: frames come slowly on a loaded machine and
/// xdotool's taps wait on them, so these run alone, after the rest.
/// </summary>
[CollectionDefinition(RealWindow.Name, DisableParallelization = true)]
public sealed class RealWindow
{
    public const string Name = "Real window";
}

/// <summary>Tests of what the process makes once and shares (the music tracks): they run alone, after the rest.</summary>
[CollectionDefinition(ProcessWide.Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide caches";
}
