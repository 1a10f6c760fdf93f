using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop;

/// <summary>
/// The desktop's settings (<see cref="DesktopSettings"/>: volumes, aiming, graphics, keys) kept in
/// <c>settings.json</c> in the data folder beside <c>window.json</c>, replaced whole on each write and only
/// when something changed. Fullscreen is the window's and stays in <c>window.json</c>. A file that cannot
/// be parsed is moved aside (<c>settings.json.damaged</c>, <c>.damaged.1</c> ...) and the defaults are used;
/// one that cannot be read is left as it is. Without a file, the scoped-aim ratio of the older
/// <c>controls.json</c> is taken over.
/// </summary>
public sealed class SettingsFile : IDesktopSettings
{
    public const string FileName = "settings.json";
    public const string DamagedSuffix = WholeFile.DamagedSuffix;

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (info.Type != typeof(DesktopSettings)) return;
                    for (int i = info.Properties.Count - 1; i >= 0; i--)
                        if (info.Properties[i].Name == "fullscreen") info.Properties.RemoveAt(i);
                },
            },
        },
    };

    readonly string folder;
    readonly ILogSink? log;
    string? written;

    SettingsFile(string folder, ILogSink? log, DesktopSettings current, string? written)
    {
        this.folder = folder;
        this.log = log;
        Current = current;
        this.written = written;
    }

    public DesktopSettings Current { get; }
    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Reads the file in <paramref name="folder"/> (see the class for what a missing or damaged one gives).</summary>
    public static SettingsFile Load(string folder, ILogSink? log = null)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var fresh = new DesktopSettings();
            if (File.Exists(Path.Combine(folder, ControlSettings.FileName)))
                fresh.ScopedAimRatio = ControlSettings.Load(folder, log).ScopedAimRatio;
            return new SettingsFile(folder, log, fresh, null);
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Settings in {path} could not be read ({e.Message}); using the defaults and leaving the file as it is.");
            // Nothing is written over a file that may be fine once it can be read.
            return new SettingsFile(folder, null, new DesktopSettings(), null) { readOnly = true };
        }
        try
        {
            var s = JsonSerializer.Deserialize<DesktopSettings>(text, Json) ?? throw new JsonException("the file holds null");
            s.Bindings ??= new();
            foreach (var (k, v) in s.Bindings)
                if (v == null) throw new JsonException("the keys of " + k + " are null");
            return new SettingsFile(folder, log, s, text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            string? aside = WholeFile.SetAside(path, out _);
            log?.Warn($"Settings in {path} are damaged ({e.Message}); using the defaults" +
                      (aside != null ? $", the file kept as {Path.GetFileName(aside)}." : " (the file could not be moved aside)."));
            return new SettingsFile(folder, log, new DesktopSettings(), null) { readOnly = aside == null };
        }
    }

    bool readOnly;

    /// <summary>Writes the settings by replacing the file whole (a temporary file moved over it), when they differ from what it holds.</summary>
    public void Save()
    {
        if (readOnly) return;
        string text = JsonSerializer.Serialize(Current, Json);
        if (text == written) return;
        string path = FilePath;
        try
        {
            WholeFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(text));
            written = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Settings could not be written to {path}: {e.Message}");
        }
    }
}
