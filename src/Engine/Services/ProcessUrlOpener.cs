using System.ComponentModel;
using System.Diagnostics;

namespace Vornhal.Engine.Services;

/// <summary>
/// Opens addresses with the desktop's handler: <c>xdg-open</c> on Linux and BSD, <c>open</c> on
/// macOS, the shell on Windows. The address goes as a single argument, never through a command
/// shell, and the opener does not wait for the handler. Failures become log lines.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    private readonly ILogSink _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly Platform _platform;

    /// <summary>Creates an opener for the platform the process runs on.</summary>
    public ProcessUrlOpener(ILogSink log)
        : this(log, Process.Start, CurrentPlatform())
    {
    }

    /// <summary>Creates an opener with its process launcher and platform given (for tests).</summary>
    internal ProcessUrlOpener(ILogSink log, Func<ProcessStartInfo, Process?> start, Platform platform)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(start);
        _log = log;
        _start = start;
        _platform = platform;
    }

    /// <summary>The platforms whose handlers the opener knows.</summary>
    internal enum Platform
    {
        Other,
        Linux,
        MacOS,
        Windows,
    }

    /// <inheritdoc />
    public bool Open(string url)
    {
        // A leading dash would be read as an option by xdg-open or open.
        if (string.IsNullOrEmpty(url) || url[0] == '-')
        {
            _log.Warn("Refused to open address: \"" + LogText.Printable(url, 200) + "\"");
            return false;
        }

        var info = StartInfoFor(url, _platform);
        if (info is null)
        {
            _log.Warn("Cannot open addresses on this system: \"" + LogText.Printable(url, 200) + "\"");
            return false;
        }

        try
        {
            var process = _start(info);
            if (process is null)
                return true; // The shell handed it to an already running program.
            // Release the handle once the handler exits, without blocking the game on it.
            process.EnableRaisingEvents = true;
            process.Exited += static (sender, _) => ((Process)sender!).Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Error("Could not open address \"" + LogText.Printable(url, 200) + "\": " + LogText.Printable(e.Message));
            return false;
        }
    }

    /// <summary>How the handler is started for <paramref name="url"/>; null when the platform has none.</summary>
    internal static ProcessStartInfo? StartInfoFor(string url, Platform platform)
    {
        ProcessStartInfo info;
        switch (platform)
        {
            case Platform.Linux:
                info = new ProcessStartInfo("xdg-open");
                break;
            case Platform.MacOS:
                info = new ProcessStartInfo("open");
                break;
            case Platform.Windows:
                return new ProcessStartInfo(url) { UseShellExecute = true };
            default:
                return null;
        }
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }

    private static Platform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
            return Platform.Windows;
        if (OperatingSystem.IsMacOS())
            return Platform.MacOS;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Platform.Linux;
        return Platform.Other;
    }
}
