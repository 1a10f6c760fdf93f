namespace Vornhal.Engine.Services;

/// <summary>Receives diagnostic log lines; one line per call. Implementations accept calls from any thread.</summary>
public interface ILogSink
{
    /// <summary>Writes an informational line.</summary>
    void Info(string line);

    /// <summary>Writes a warning line.</summary>
    void Warn(string line);

    /// <summary>Writes an error line.</summary>
    void Error(string line);
}
