using System.Globalization;
using System.Text;

namespace Vornhal.Engine.Services;

/// <summary>
/// The diagnostic log: one line per call, echoed to the console, appended to <c>vornhal.log</c> in
/// the data folder (rotated to <c>vornhal.log.1</c> when it grows past a cap) and kept in memory
/// for the last lines. Safe to call from any thread.
/// </summary>
/// <remarks>
/// The memory copy holds each line exactly as given, because the game's lines are fixed texts that
/// tests compare. Console and file output escape control characters so that every call stays on
/// one line; the file also carries a UTC timestamp and the level.
/// </remarks>
public sealed class Log : ILogSink, IDisposable
{
    /// <summary>File name of the log inside the data folder.</summary>
    public const string FileName = "vornhal.log";

    /// <summary>Default size at which the log file is rotated: 1 MiB.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>Default number of lines kept in memory.</summary>
    public const int DefaultMemoryLines = 512;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string[] _ring;
    private int _ringStart;
    private int _ringCount;

    private readonly TextWriter _console;
    private bool _echo;

    private readonly string? _filePath;
    private readonly long _maxFileBytes;
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _fileBroken;
    private bool _disposed;

    /// <summary>Creates a log.</summary>
    /// <param name="folder">Folder for <c>vornhal.log</c>; null keeps the log on the console and in memory only.</param>
    /// <param name="echoToConsole">Whether lines are echoed to the console.</param>
    /// <param name="memoryLines">How many of the latest lines are kept in memory (at least 1).</param>
    /// <param name="maxFileBytes">Size in bytes past which the file is rotated (at least 1).</param>
    /// <param name="console">Writer used as the console; defaults to standard output.</param>
    public Log(
        string? folder,
        bool echoToConsole = true,
        int memoryLines = DefaultMemoryLines,
        long maxFileBytes = DefaultMaxFileBytes,
        TextWriter? console = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(memoryLines, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1L);
        _ring = new string[memoryLines];
        _echo = echoToConsole;
        _console = console ?? Console.Out;
        _maxFileBytes = maxFileBytes;
        if (folder is not null)
            _filePath = Path.Combine(folder, FileName);
    }

    /// <summary>Full path of the log file, or null when the log has no file.</summary>
    public string? FilePath => _filePath;

    /// <summary>Whether lines are echoed to the console; may be switched at any time.</summary>
    public bool EchoToConsole
    {
        get { lock (_gate) return _echo; }
        set { lock (_gate) _echo = value; }
    }

    /// <summary>A snapshot of the lines kept in memory, oldest first, exactly as they were given.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                var copy = new string[_ringCount];
                for (int i = 0; i < _ringCount; i++)
                    copy[i] = _ring[(_ringStart + i) % _ring.Length];
                return copy;
            }
        }
    }

    /// <summary>Whether a line equal to <paramref name="line"/> is among the lines kept in memory.</summary>
    public bool Contains(string line)
    {
        lock (_gate)
        {
            for (int i = 0; i < _ringCount; i++)
            {
                if (string.Equals(_ring[(_ringStart + i) % _ring.Length], line, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
    }

    /// <inheritdoc />
    public void Info(string line) => Write("INFO", line);

    /// <inheritdoc />
    public void Warn(string line) => Write("WARN", line);

    /// <inheritdoc />
    public void Error(string line) => Write("ERROR", line);

    /// <summary>Closes the log file. Later lines still reach the console and memory.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
    }

    private void Write(string level, string line)
    {
        line ??= string.Empty;
        lock (_gate)
        {
            Remember(line);
            string printable = LogText.Printable(line, int.MaxValue);
            if (_echo)
                _console.WriteLine(level == "INFO" ? printable : level + ": " + printable);
            if (_filePath is not null && !_fileBroken && !_disposed)
                WriteToFile(level, printable);
        }
    }

    private void Remember(string line)
    {
        if (_ringCount < _ring.Length)
        {
            _ring[(_ringStart + _ringCount) % _ring.Length] = line;
            _ringCount++;
        }
        else
        {
            _ring[_ringStart] = line;
            _ringStart = (_ringStart + 1) % _ring.Length;
        }
    }

    private void WriteToFile(string level, string printable)
    {
        string text = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
            + " " + level + " " + printable + "\n";
        long bytes = Utf8NoBom.GetByteCount(text);
        try
        {
            _file ??= OpenFile();
            // Rotate before the line that would cross the cap; a line longer than the cap
            // still goes whole into a fresh file rather than being cut.
            if (_fileBytes > 0 && _fileBytes + bytes > _maxFileBytes)
            {
                CloseFile();
                File.Move(_filePath!, _filePath + ".1", overwrite: true);
                _file = OpenFile();
            }
            _file.Write(text);
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Giving up on the file keeps the game running; console and memory still work.
            _fileBroken = true;
            CloseFile();
            string notice = "Log file disabled: " + LogText.Printable(e.Message);
            Remember(notice);
            if (_echo)
                _console.WriteLine("ERROR: " + notice);
        }
    }

    private StreamWriter OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_filePath!)!);
        var stream = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = stream.Length;
        return new StreamWriter(stream, Utf8NoBom) { AutoFlush = true };
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing left to save it to.
        }
        _file = null;
    }
}
