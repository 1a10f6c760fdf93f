using System.Reflection;

namespace Vornhal.Desktop;

/// <summary>What <c>--version</c> prints: the program's name and the version the build was given.</summary>
public static class ProgramVersion
{
    public const string Name = "Vornhal";

    /// <summary>The line for this build, from the desktop assembly's informational version.</summary>
    public static string Line =>
        Format(typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>
    /// "Vornhal 1.2.0", with the build's source revision (what follows '+', cut to 12 characters) in
    /// brackets when the build recorded one; a build without a version says "unknown".
    /// </summary>
    public static string Format(string? informational)
    {
        string text = (informational ?? "").Trim();
        if (text.Length == 0) return Name + " (unknown version)";
        int plus = text.IndexOf('+');
        if (plus < 0) return $"{Name} {text}";
        string version = text[..plus], revision = text[(plus + 1)..];
        if (version.Length == 0) version = "(unknown version)";
        if (revision.Length == 0) return $"{Name} {version}";
        return $"{Name} {version} ({(revision.Length > 12 ? revision[..12] : revision)})";
    }
}
