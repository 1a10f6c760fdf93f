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
    /// <param name="keepSettings">Read and write the settings file; otherwise (scripted runs) the defaults, in memory.</param>
    public DesktopHost(string dataFolder, int? seed = null, bool echoLog = true, bool keepSettings = false)
    {
        DataFolderPath = dataFolder;
        Directory.CreateDirectory(dataFolder);
        Log = new Log(dataFolder, echoLog);
        // The offline ad networks follow VORNHAL_ADS (see the README).
        var services = WorldServices.Create(Log, dataFolder, new ProcessUrlOpener(Log), seed is int s ? new RandomSource(s) : new RandomSource());
        World = new World(new WorldServices
        {
            Log = services.Log, Prefs = services.Prefs, Random = services.Random, App = services.App,
            Systems = [AdvertSystem.With(AdvertSettings.FromEnvironment())],
            Settings = keepSettings ? SettingsFile.Load(dataFolder, Log) : new MemoryDesktopSettings(),
        });
    }

    public World World { get; }
    public Log Log { get; }
    public PreferencesStore Prefs => World.Prefs;
    public RandomSource Random => World.Random;
    public AppServices App => World.App;
    public IDesktopSettings Settings => World.Settings;
    public string DataFolderPath { get; }

    public void Dispose() => Log.Dispose();
}
