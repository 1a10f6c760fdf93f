using System.Runtime.InteropServices;

namespace Vornhal.Engine.Services;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C) into <see cref="AppServices.Quit"/>,
/// so the loop ends normally and the store is written. A second signal after the first gets the
/// system's default action, so a game that no longer reaches the end of its loop can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly AppServices app;
    readonly ILogSink log;
    readonly List<PosixSignalRegistration> registrations = new();
    int received;

    QuitSignals(AppServices app, ILogSink log)
    {
        this.app = app;
        this.log = log;
    }

    /// <summary>Starts listening; dispose to stop.</summary>
    public static QuitSignals Listen(AppServices app, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(log);
        var s = new QuitSignals(app, log);
        foreach (var signal in Signals)
        {
            try
            {
                s.registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                log.Warn("Signal " + signal + " cannot be caught here (" + e.Message + "); it ends the game without saving.");
            }
        }
        return s;
    }

    /// <summary>How many of the signals have arrived.</summary>
    public int Received => Volatile.Read(ref received);

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        // Runs on a thread of the runtime: only the quit flag is touched here.
        context.Cancel = true;
        log.Info("Quit requested by " + context.Signal + ".");
        app.Quit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
