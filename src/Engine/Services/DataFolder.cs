namespace Vornhal.Engine.Services;

/// <summary>
/// Finds the folder that holds the user's data (preferences, log). In order of precedence:
/// <c>VORNHAL_DATA_DIR</c> when set and not blank; on Windows the local application data folder
/// plus <c>Vornhal</c>; elsewhere <c>$XDG_DATA_HOME/vornhal</c> when that variable holds an
/// absolute path, else <c>~/.local/share/vornhal</c>.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string OverrideVariable = "VORNHAL_DATA_DIR";

    /// <summary>Resolves the data folder from the process environment without creating it.</summary>
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>Resolves the data folder from the given environment lookup without creating it.</summary>
    /// <param name="environment">Returns the value of an environment variable, or null when it is not set.</param>
    public static string Resolve(Func<string, string?> environment) =>
        Resolve(
            environment,
            OperatingSystem.IsWindows(),
            () => HomeFolder(environment),
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>Resolves the data folder (from the process environment when <paramref name="environment"/> is null) and creates it if needed.</summary>
    /// <returns>The full path of the existing folder.</returns>
    public static string GetOrCreate(Func<string, string?>? environment = null)
    {
        string folder = Resolve(environment ?? Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Like <see cref="GetOrCreate"/>, and checks that a file can be made in the folder; instead of
    /// throwing, says in one line why the folder cannot be used (it names a file, a parent or the
    /// home cannot be written, ...).
    /// </summary>
    public static bool TryGetOrCreate(out string folder, out string error, Func<string, string?>? environment = null)
    {
        folder = "";
        error = "";
        string path = "";
        try
        {
            path = Resolve(environment ?? Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(path);
            // A folder that exists but takes no files would lose every save without a word.
            using (new FileStream(Path.Combine(path, $".write-test-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string where = path.Length > 0 ? $"The data folder {path}" : "The data folder";
            error = $"{where} cannot be used: {e.Message} Set {OverrideVariable} to a folder that can be written.";
            return false;
        }
        folder = path;
        return true;
    }

    /// <summary>The resolution rules on their own, with the platform and the well-known folders given.</summary>
    internal static string Resolve(
        Func<string, string?> environment,
        bool windows,
        Func<string> userHome,
        Func<string> localAppData)
    {
        ArgumentNullException.ThrowIfNull(environment);

        string? custom = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(custom))
            return Path.GetFullPath(custom);

        if (windows)
            return Path.Combine(WithFallback(localAppData()), "Vornhal");

        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, "vornhal");

        return Path.Combine(WithFallback(userHome()), ".local", "share", "vornhal");
    }

    private static string HomeFolder(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
            return home;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    // A user without a home folder (some service accounts) still gets somewhere to write.
    private static string WithFallback(string folder) =>
        string.IsNullOrEmpty(folder) ? Path.GetTempPath() : folder;
}
