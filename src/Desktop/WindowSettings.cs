using System.Text.Json;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop;

/// <summary>The window's remembered place, size and fullscreen, kept in <c>window.json</c> in the data folder.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    /// <summary>Where the window's top left corner was on the desktop (windowed); null until known.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }

    /// <summary>Reads the file; a missing or damaged one gives the defaults (and a log line when damaged).</summary>
    public static WindowSettings Load(string folder, ILogSink? log = null)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new WindowSettings();
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            if (s == null) throw new JsonException("empty");
            s.Width = Math.Clamp(s.Width, MinWidth, 16384);
            s.Height = Math.Clamp(s.Height, MinHeight, 16384);
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warn($"Window settings in {path} could not be read ({e.Message}); using {DefaultWidth}x{DefaultHeight}.");
            return new WindowSettings();
        }
    }

    /// <summary>Writes the file by replacing it whole, so a crash never leaves half of it.</summary>
    public void Save(string folder, ILogSink? log = null)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            WholeFile.Replace(path, JsonSerializer.SerializeToUtf8Bytes(this));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Window settings could not be written to {path}: {e.Message}");
        }
    }
}
