using System.Globalization;

namespace Vornhal.Engine.Services;

/// <summary>
/// Application services for the game: the diagnostic log, the random source, quitting and opening
/// a web or mail address.
/// </summary>
public sealed class AppServices
{
    private readonly IUrlOpener _urlOpener;
    private int _quitRequested;

    /// <summary>Creates the services.</summary>
    /// <param name="log">The diagnostic log.</param>
    /// <param name="urlOpener">Where accepted addresses are handed.</param>
    /// <param name="random">The random source; a freshly seeded one when null.</param>
    public AppServices(ILogSink log, IUrlOpener urlOpener, RandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(urlOpener);
        Log = log;
        _urlOpener = urlOpener;
        Random = random ?? new RandomSource();
    }

    /// <summary>The diagnostic log.</summary>
    public ILogSink Log { get; }

    /// <summary>The one random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The system's share sheet; a recording one until the host installs its own.</summary>
    public IShareSheet ShareSheet
    {
        get => _shareSheet;
        set => _shareSheet = value ?? throw new ArgumentNullException(nameof(value));
    }

    private IShareSheet _shareSheet = new RecordingShareSheet();

    /// <summary>Set once <see cref="Quit"/> has been called; the desktop loop ends when it sees it.</summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested) != 0;

    /// <summary>Raised on the first <see cref="Quit"/> call.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>
    /// Asks the app to quit. The frame in progress completes; later calls do nothing more. Safe from any
    /// thread (a signal handler calls it), the event then being raised on that thread.
    /// </summary>
    public void Quit()
    {
        if (Interlocked.Exchange(ref _quitRequested, 1) != 0)
            return;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>
    /// Hands <paramref name="url"/> to the opener if it is an acceptable address (see
    /// <see cref="IsAcceptableUrl"/>); otherwise writes a log line and refuses it.
    /// </summary>
    /// <returns>Whether the address was accepted and the opener took it.</returns>
    public bool OpenUrl(string? url)
    {
        if (!IsAcceptableUrl(url))
        {
            Log.Warn("Refused to open address: \"" + LogText.Printable(url, 200) + "\"");
            return false;
        }
        return _urlOpener.Open(url!);
    }

    /// <summary>
    /// Whether <paramref name="url"/> is an absolute http or https address with a host, or a mailto
    /// address with something after the scheme, containing no whitespace, control or invisible
    /// formatting characters.
    /// </summary>
    public static bool IsAcceptableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)
                || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
                return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        // Uri also takes "/path" as a file address and "javascript:..." as absolute;
        // only the schemes the game uses get through.
        return uri.Scheme switch
        {
            "http" or "https" => uri.Host.Length > 0,
            "mailto" => url.Length > "mailto:".Length,
            _ => false,
        };
    }
}
