/*
 * Checks how DataFolder picks the data folder from an environment lookup, the platform and two
 * folder delegates. Env builds a fake lookup, so the precedence cases run without touching the
 * real environment. The order is the override variable, then local app data on Windows, or
 * elsewhere an absolute XDG_DATA_HOME and then .local/share under the home folder.
 */
using Vornhal.Engine.Services;

namespace Vornhal.Engine.Tests.Services;

public sealed class DataFolderTests
{
    private const string Home = "/home/ada";
    private const string LocalAppData = "/win/Users/ada/AppData/Local";

    private static Func<string, string?> Env(string? custom, string? xdg, string? home = Home) => name => name switch
    {
        DataFolder.OverrideVariable => custom,
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };

    /// <summary>
    /// A blank override counts as unset, and a relative XDG_DATA_HOME is passed over instead of
    /// being resolved against the current folder.
    /// </summary>
    [Theory]
    [InlineData("/games/vornhal-data", "/xdg", false, "/games/vornhal-data")]
    [InlineData("/games/vornhal-data", null, true, "/games/vornhal-data")]
    [InlineData(null, "/xdg", false, "/xdg/vornhal")]
    [InlineData("", "/xdg", false, "/xdg/vornhal")]
    [InlineData("   ", "/xdg", false, "/xdg/vornhal")]
    [InlineData(null, "relative/data", false, "/home/ada/.local/share/vornhal")]
    [InlineData(null, "", false, "/home/ada/.local/share/vornhal")]
    [InlineData(null, null, false, "/home/ada/.local/share/vornhal")]
    [InlineData(null, "/xdg", true, "/win/Users/ada/AppData/Local/Vornhal")]
    [InlineData(null, null, true, "/win/Users/ada/AppData/Local/Vornhal")]
    public void ResolvesByPrecedence(string? custom, string? xdg, bool windows, string expected)
    {
        string folder = DataFolder.Resolve(Env(custom, xdg), windows, () => Home, () => LocalAppData);

        // Both sides go through GetFullPath, so separators and drive prefixes don't matter when
        // this runs on Windows.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(folder));
    }

    [Fact]
    public void ARelativeOverrideIsMadeAbsolute()
    {
        string folder = DataFolder.Resolve(Env("data", null), windows: false, () => Home, () => LocalAppData);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "data"), folder);
    }

    [Fact]
    public void WithoutAHomeFolderItFallsBackToTheTempFolder()
    {
        // Env still answers HOME with /home/ada here; the empty delegate result wins, so this
        // overload takes the home folder from the delegate.
        string folder = DataFolder.Resolve(Env(null, null), windows: false, () => "", () => LocalAppData);

        Assert.Equal(Path.Combine(Path.GetTempPath(), ".local", "share", "vornhal"), folder);
    }

    [Fact]
    public void ThePublicLookupTakesTheHomeFolderFromTheGivenEnvironment()
    {
        // The one-argument overload picks the platform itself, so the Unix paths below can't be
        // expected on Windows.
        if (OperatingSystem.IsWindows())
            return;

        Assert.Equal("/home/ada/.local/share/vornhal", DataFolder.Resolve(Env(null, null)));
        Assert.Equal("/xdg/vornhal", DataFolder.Resolve(Env(null, "/xdg")));
    }

    [Fact]
    public void GetOrCreateMakesTheFolder()
    {
        using var dir = new TempFolder();
        // Two missing levels, so the parent folder has to be created too.
        string wanted = Path.Combine(dir.Path, "nested", "data");

        string folder = DataFolder.GetOrCreate(Env(wanted, null));

        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(wanted));
    }
}
