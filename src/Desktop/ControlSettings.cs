using System.Text.Json;
using System.Text.Json.Serialization;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop;

/// <summary>The desktop's control settings, kept in <c>controls.json</c> in the data folder beside <c>window.json</c>.</summary>
public sealed class ControlSettings
{
    public const string FileName = "controls.json";

    /// <summary>
    /// Aiming speed through a scope against turning in proportion to its field of view: 1 is in
    /// proportion (a 10-degree scope turns 1/6 as far as the open view), higher is faster.
    /// </summary>
    [JsonPropertyName("scopedAimRatio")]
    public float ScopedAimRatio { get; set; } = 1f;

    /// <summary>Reads the file; a missing one gives the defaults, a damaged one too (with a log line). Values are clamped.</summary>
    public static ControlSettings Load(string folder, ILogSink? log = null)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new ControlSettings();
        try
        {
            var s = JsonSerializer.Deserialize<ControlSettings>(File.ReadAllText(path));
            if (s == null) throw new JsonException("empty");
            s.ScopedAimRatio = Clamp(s.ScopedAimRatio);
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warn($"Control settings in {path} could not be read ({e.Message}); using the defaults.");
            return new ControlSettings();
        }
    }

    /// <summary>The ratio kept in the input layer's range (not finite reads as 1).</summary>
    public static float Clamp(float ratio) => InputState.ClampScopedAimRatio(ratio);

    /// <summary>Writes the file by replacing it whole, so a crash never leaves half of it.</summary>
    public void Save(string folder, ILogSink? log = null)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            WholeFile.Replace(path, JsonSerializer.SerializeToUtf8Bytes(this, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Control settings could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Applies the settings to the world's input.</summary>
    public void ApplyTo(InputState input) => input.ScopedAimRatio = ScopedAimRatio;
}
