using Vornhal.Engine;
using Vornhal.Ads;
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
        // The offline ad networks follow VORNHAL_ADS (see the README).
        World = new World(WorldServices.Create(Log, dataFolder, new ProcessUrlOpener(Log), seed is int s ? new RandomSource(s) : new RandomSource(),
            [AdvertSystem.With(AdvertSettings.FromEnvironment())]));
    }

    public World World { get; }
    public Log Log { get; }
    public PreferencesStore Prefs => World.Prefs;
    public RandomSource Random => World.Random;
    public AppServices App => World.App;
    public string DataFolderPath { get; }

    public void Dispose() => Log.Dispose();
}
