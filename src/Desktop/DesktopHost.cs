using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop;

/// <summary>
/// The world as the desktop program runs it: the log in the data folder (and on the console), the
/// preferences store, one random source, and a web opener that hands addresses to the system.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public DesktopHost(string dataFolder, int? seed = null, bool echoLog = true)
    {
        DataFolderPath = dataFolder;
        Directory.CreateDirectory(dataFolder);
        Log = new Log(dataFolder, echoLog);
        Random = seed is int s ? new RandomSource(s) : new RandomSource();
        Prefs = new PreferencesStore(dataFolder, Log);
        App = new AppServices(Log, new ProcessUrlOpener(Log), Random);
        World = new World(new WorldServices { Log = Log, Prefs = Prefs, Random = Random, App = App });
    }

    public World World { get; }
    public Log Log { get; }
    public PreferencesStore Prefs { get; }
    public RandomSource Random { get; }
    public AppServices App { get; }
    public string DataFolderPath { get; }

    public void Dispose() => Log.Dispose();
}
