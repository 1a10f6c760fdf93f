using Vornhal.Engine.Services;

namespace Vornhal.Engine;

/// <summary>
/// Runs a <see cref="World"/> without a window: frames at a fixed rate, a recording web opener, a
/// seeded random source and a data folder of its own (a fresh temporary one unless given). Systems from
/// outside the engine (the ad networks) come in through <c>systems</c>, made after the engine's own.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool ownsFolder;

    public HeadlessHost(string? dataFolder = null, int seed = 12345, bool echoLog = false, float frameRate = 60f,
        IReadOnlyList<Func<World, WorldSystem>>? systems = null)
    {
        ownsFolder = dataFolder == null;
        DataFolderPath = dataFolder ?? Path.Combine(Path.GetTempPath(), "vornhal-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolderPath);
        FrameTime = 1f / frameRate;
        Log = new Log(ownsFolder ? null : DataFolderPath, echoLog);
        UrlOpener = new RecordingUrlOpener();
        World = new World(WorldServices.Create(Log, DataFolderPath, UrlOpener, new RandomSource(seed), systems));
    }

    public World World { get; }
    public Log Log { get; }
    public PreferencesStore Prefs => World.Prefs;
    public RandomSource Random => World.Random;
    public AppServices App => World.App;
    public RecordingUrlOpener UrlOpener { get; }
    public string DataFolderPath { get; }

    /// <summary>Real seconds per frame used by <see cref="Step(int)"/>.</summary>
    public float FrameTime { get; set; }

    /// <summary>Runs one frame of the given real length.</summary>
    public void Frame(float realSeconds) => World.Frame(realSeconds);

    /// <summary>Runs <paramref name="frames"/> frames at the host's frame rate.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> have run; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(FrameTime);
        }
        return condition();
    }

    public void Dispose()
    {
        World.Shutdown();
        Log.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolderPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
