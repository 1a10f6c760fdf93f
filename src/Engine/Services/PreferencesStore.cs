using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Vornhal.Engine.Services;

/// <summary>
/// The key-value preferences store: 32-bit integers, 32-bit floats and texts by key, answered from
/// memory and kept in one JSON file, <c>prefs.json</c>, in the data folder.
/// </summary>
/// <remarks>
/// Each key holds one kind of value; reading it as another kind answers as if it were absent.
/// The file is written only by <see cref="Flush"/>, <see cref="SaveIfChanged"/> and
/// <see cref="SaveIfUrgent"/>, and only when something changed, by writing <c>prefs.json.tmp</c>,
/// forcing it to disk and renaming it over <c>prefs.json</c>, so a crash leaves either the old file
/// or the new one. A file that cannot be parsed is moved aside to <c>prefs.json.damaged</c> (or
/// <c>.damaged.1</c>, <c>.damaged.2</c> ... when that name is taken) and the store starts empty. A file
/// that cannot be read, one written by a newer format version, and a damaged one that could not be
/// moved are left as they are: the store runs on defaults and writes nothing for the rest of the run.
/// Neither loading nor saving throws.
/// </remarks>
public sealed class PreferencesStore
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Suffix of the file that is written first and then renamed into place.</summary>
    public const string TempSuffix = WholeFile.TempSuffix;

    /// <summary>Suffix of the file that a damaged store is moved to.</summary>
    public const string DamagedSuffix = WholeFile.DamagedSuffix;

    private const int FormatVersion = 1;
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string TextKind = "text";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _urgentKeys = new(StringComparer.Ordinal);
    private readonly ILogSink? _log;
    private readonly Func<string, byte[]> _read;
    private readonly Action<string, string> _move;
    private bool _dirty;
    private bool _urgent;
    private string? _keepFileReason;
    private bool _keepFileLogged;

    /// <summary>Opens the store kept in <paramref name="folder"/>, loading <c>prefs.json</c> if it exists.</summary>
    /// <param name="folder">The data folder; created on the first write if it does not exist.</param>
    /// <param name="log">Where load and save problems are reported; may be null.</param>
    public PreferencesStore(string folder, ILogSink? log = null)
        : this(folder, log, File.ReadAllBytes, static (from, to) => File.Move(from, to, overwrite: false))
    {
    }

    // Tests pass a reader or a mover that fails, since a process with full rights reads and moves any file.
    internal PreferencesStore(string folder, ILogSink? log, Func<string, byte[]> read, Action<string, string> move)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        _read = read;
        _move = move;
        Load();
    }

    /// <summary>The data folder the store lives in.</summary>
    public string Folder { get; }

    /// <summary>Full path of <c>prefs.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>Whether the memory holds changes that are not yet in the file.</summary>
    public bool Dirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>
    /// True when <c>prefs.json</c> was written by a newer format version: it is kept as it is, this run
    /// plays on defaults and writes nothing over it. The menu says so on screen.
    /// </summary>
    public bool NewerFormat { get; private set; }

    /// <summary>True when the file found at start is being left untouched (see <see cref="NewerFormat"/>, or it could not be read or set aside): nothing is written this run.</summary>
    public bool KeepsFile => _keepFileReason != null;

    /// <summary>How many times the file has been written by this instance.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>The stored integer, or 0 when the key is absent or holds another kind.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
    }

    /// <summary>The stored float, or 0 when the key is absent or holds another kind.</summary>
    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The stored float, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
    }

    /// <summary>The stored text, or the empty text when the key is absent or holds another kind.</summary>
    public string GetString(string key) => GetString(key, string.Empty);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Text ? e.Text! : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetFloat(string key, float value) => Set(key, Entry.OfFloat(value));

    /// <summary>Stores a text under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, Entry.OfText(value));
    }

    /// <summary>Whether the key holds a value of any kind. For tools and tests; the game does not ask.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    /// <summary>Removes the key. For tools and tests; the game never deletes keys.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key))
                MarkChanged(key);
        }
    }

    /// <summary>
    /// Names keys whose change must reach the file soon (what the player earned): a change to any of
    /// them makes the next <see cref="SaveIfUrgent"/> write the store.
    /// </summary>
    public void WriteSoon(params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        lock (_gate)
        {
            foreach (string key in keys)
                _urgentKeys.Add(key ?? throw new ArgumentNullException(nameof(keys)));
        }
    }

    /// <summary>
    /// Writes the store if one of the <see cref="WriteSoon"/> keys changed since the last write; the
    /// world calls this at the end of every frame, so the file is written once however many changed.
    /// </summary>
    public bool SaveIfUrgent()
    {
        lock (_gate)
            return !_urgent || SaveIfChanged();
    }

    /// <summary>Writes the store to the file now if anything changed. Returns false only when a write failed.</summary>
    public bool Flush() => SaveIfChanged();

    /// <summary>
    /// Writes the store to the file if anything changed since it was loaded or last written; the
    /// host calls this when the app exits. Returns false only when a write failed (the failure is
    /// logged and the changes stay pending).
    /// </summary>
    public bool SaveIfChanged()
    {
        lock (_gate)
        {
            if (!_dirty)
                return true;
            if (_keepFileReason != null)
            {
                // The changes stay in memory for this run; the file found at start is worth more.
                _urgent = false;
                if (!_keepFileLogged)
                {
                    _keepFileLogged = true;
                    _log?.Warn("Preferences are not saved this run: " + LogText.Printable(FilePath) + " is left as it is because "
                        + LogText.Printable(_keepFileReason) + ".");
                }
                return true;
            }
            // A failed write is not retried every frame (one log line each); the next change,
            // scene load or exit tries again.
            _urgent = false;
            if (!TryWrite())
                return false;
            _dirty = false;
            WriteCount++;
            return true;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.SameAs(entry))
                return;
            _entries[key] = entry;
            MarkChanged(key);
        }
    }

    private void MarkChanged(string key)
    {
        _dirty = true;
        if (_urgentKeys.Contains(key))
            _urgent = true;
    }

    private bool TryWrite()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            WholeFile.Replace(FilePath, Serialize());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error("Could not save preferences to " + LogText.Printable(FilePath) + ": " + LogText.Printable(e.Message));
            return false;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + _entries.Count * 48);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            // Sorted so that the file does not churn between saves of the same contents.
            var keys = new List<string>(_entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (string key in keys)
            {
                var e = _entries[key];
                w.WriteStartObject(WellFormed(key));
                switch (e.Kind)
                {
                    case ValueKind.Int:
                        w.WriteNumber(IntKind, e.Int);
                        break;
                    case ValueKind.Float:
                        // JSON has no NaN or infinities, so those go as their names.
                        if (float.IsFinite(e.Float))
                            w.WriteNumber(FloatKind, e.Float);
                        else
                            w.WriteString(FloatKind, NonFiniteName(e.Float));
                        break;
                    default:
                        w.WriteString(TextKind, WellFormed(e.Text!));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // The JSON writer refuses lone surrogates; saving a U+FFFD in their place keeps every
    // other entry saveable.
    private static string WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
        }
        return s;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = _read(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the file may be fine once its rights are mended.
            _keepFileReason = "it could not be read (" + e.Message + ")";
            _log?.Error("Preferences file " + LogText.Printable(FilePath) + " could not be read (" + LogText.Printable(e.Message)
                + "); running on defaults and leaving it as it is.");
            return;
        }

        var skipped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v)
                || v < FormatVersion)
                throw new InvalidDataException("the version is missing or unknown");
            if (v > FormatVersion)
            {
                NewerFormat = true;
                _keepFileReason = "it was written by a newer version of the game (format " + v + ")";
                _log?.Error("Preferences file " + LogText.Printable(FilePath) + " was written by a newer version of the game (format "
                    + v + ", this one reads " + FormatVersion + "); running on defaults and leaving it as it is.");
                return;
            }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("there is no entries object");

            foreach (var property in entries.EnumerateObject())
            {
                if (TryDecode(property.Value, out var entry))
                    _entries[property.Name] = entry;
                else
                    skipped.Add(property.Name);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: a string with broken UTF-8 only fails when it is read.
            _entries.Clear();
            SetAside("it is damaged (" + e.Message + ")");
            return;
        }

        if (skipped.Count > 0)
        {
            _log?.Warn("Preferences: skipped " + skipped.Count + " unreadable entr" + (skipped.Count == 1 ? "y" : "ies")
                + " in " + LogText.Printable(FilePath) + ": " + LogText.Printable(string.Join(", ", skipped)));
        }
    }

    private static bool TryDecode(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
            return false;
        using var props = value.EnumerateObject();
        if (!props.MoveNext())
            return false;
        var p = props.Current;
        if (props.MoveNext())
            return false;

        switch (p.Name)
        {
            case IntKind when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                entry = Entry.OfInt(i);
                return true;
            case FloatKind when p.Value.ValueKind == JsonValueKind.Number
                                && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                entry = Entry.OfFloat(f);
                return true;
            case FloatKind when p.Value.ValueKind == JsonValueKind.String
                                && TryParseNonFinite(p.Value.GetString(), out float nf):
                entry = Entry.OfFloat(nf);
                return true;
            case TextKind when p.Value.ValueKind == JsonValueKind.String:
                entry = Entry.OfText(p.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static string NonFiniteName(float f) =>
        float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? s, out float f)
    {
        switch (s)
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: f = 0f; return false;
        }
    }

    // Never over an earlier damaged file: each may hold progress worth recovering by hand.
    private void SetAside(string reason)
    {
        string? damaged = WholeFile.SetAside(FilePath, out string? error, _move);
        if (damaged != null)
        {
            _log?.Error("Preferences file " + LogText.Printable(FilePath) + " was set aside as " + LogText.Printable(damaged)
                + " because " + LogText.Printable(reason) + "; starting with empty preferences.");
            return;
        }
        _keepFileReason = "it is damaged and could not be set aside";
        _log?.Error("Preferences file " + LogText.Printable(FilePath) + " is unusable because " + LogText.Printable(reason)
            + " and could not be set aside (" + LogText.Printable(error ?? "every damaged name is taken")
            + "); starting with empty preferences and leaving it as it is.");
    }

    private enum ValueKind : byte
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text)
    {
        public static Entry OfInt(int value) => new(ValueKind.Int, value, 0f, null);

        public static Entry OfFloat(float value) => new(ValueKind.Float, 0, value, null);

        public static Entry OfText(string value) => new(ValueKind.Text, 0, 0f, value);

        // Floats compare by bits: rewriting NaN is no change, while 0 and -0 are different values.
        public bool SameAs(Entry other) =>
            Kind == other.Kind
            && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
