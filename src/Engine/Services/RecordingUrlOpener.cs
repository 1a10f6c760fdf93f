namespace Vornhal.Engine.Services;

/// <summary>An opener that only remembers the addresses it was given; for tests and the headless host.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly object _gate = new();
    private readonly List<string> _opened = new();

    /// <summary>What <see cref="Open"/> answers; set to false to act as a system that cannot open addresses.</summary>
    public bool Succeeds { get; set; } = true;

    /// <summary>A snapshot of the addresses given to <see cref="Open"/>, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_gate)
                return _opened.ToArray();
        }
    }

    /// <inheritdoc />
    public bool Open(string url)
    {
        lock (_gate)
            _opened.Add(url);
        return Succeeds;
    }
}
