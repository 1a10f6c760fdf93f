namespace Vornhal.Engine.Services;

/// <summary>
/// How the game's small files are kept safe: written by replacing them whole, and a damaged one moved
/// aside under a name of its own instead of being overwritten.
/// </summary>
public static class WholeFile
{
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged";
    const int MaxDamagedFiles = 1000;

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, forces them to the
    /// device and moves it over the file, so a crash or a power cut leaves the old file or the new one, never
    /// half of one. On failure the temporary file is removed and the exception (IO or access) is thrown on.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + TempSuffix;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Moves <paramref name="path"/> to <c>path.damaged</c>, or <c>.damaged.1</c>, <c>.damaged.2</c> ... when that
    /// name is taken: never over an earlier one, which may hold something worth recovering by hand.
    /// Returns the name it was moved to, or null with the reason in <paramref name="error"/>.
    /// </summary>
    public static string? SetAside(string path, out string? error, Action<string, string>? move = null)
    {
        move ??= static (from, to) => File.Move(from, to);
        error = null;
        for (int n = 0; n < MaxDamagedFiles; n++)
        {
            string damaged = path + DamagedSuffix + (n == 0 ? "" : "." + n);
            if (File.Exists(damaged) || Directory.Exists(damaged)) continue;
            try
            {
                // Without overwrite, a name taken in the meantime fails instead of being replaced.
                move(path, damaged);
                return damaged;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                // Taken in the meantime: the next name. Anything else: give up.
                if (File.Exists(damaged) && File.Exists(path)) continue;
                break;
            }
        }
        error ??= "every damaged name is taken";
        return null;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next write truncates it.
        }
    }
}
