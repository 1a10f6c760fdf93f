/*
 * Checks which addresses AppServices passes to the URL opener, what it logs when it refuses one,
 * and how a quit request is signalled. Create wires the service to a memory-only log and a
 * recording opener, so a test reads the outcome from those two fields instead of launching
 * anything. An address ends up either in the opener's list or in the log as one line.
 */
using Vornhal.Engine.Services;

namespace Vornhal.Engine.Tests.Services;

public sealed class AppServicesTests
{
    private readonly Log _log = new(folder: null, echoToConsole: false);
    private readonly RecordingUrlOpener _opener = new();

    private AppServices Create() => new(_log, _opener, new RandomSource(1));

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/store/vornhal?id=7&ref=menu")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("mailto:feedback@example.com?subject=Vornhal&body=")]
    [InlineData("mailto:?subject=Vornhal")]
    public void AcceptedAddressesAreHandedOnUnchanged(string url)
    {
        var services = Create();

        Assert.True(services.OpenUrl(url));

        Assert.Equal(new[] { url }, _opener.Opened);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Null and empty input are refused like any other bad address rather than throwing. The web
    /// and mailto cases show that an allowed scheme is not enough: a host or some mail content must
    /// follow it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("store/page")]
    [InlineData("example.com")]
    [InlineData("-flag")]
    [InlineData("--help")]
    [InlineData("http://x\n")]
    [InlineData("http://x\u0007")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\u202Egnp.exe")]
    [InlineData("http://")]
    [InlineData("http:///path")]
    [InlineData("mailto:")]
    public void OtherAddressesAreRefusedWithALogLine(string? url)
    {
        var services = Create();

        Assert.False(services.OpenUrl(url));

        Assert.Empty(_opener.Opened);
        string line = Assert.Single(_log.Lines);
        Assert.StartsWith("Refused to open address: ", line);
        // U+202E is a format character, which char.IsControl does not report, so it is tested
        // separately.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u202E');
    }

    [Fact]
    public void TheRefusalLineShowsControlCharactersEscaped()
    {
        Create().OpenUrl("http://x\n");

        // The expected text holds a literal backslash and u000A, so the refusal stays on one line.
        Assert.Equal("Refused to open address: \"http://x\\u000A\"", Assert.Single(_log.Lines));
    }

    [Fact]
    public void AnOpenerThatFailsMakesOpenUrlReportFalse()
    {
        _opener.Succeeds = false;

        Assert.False(Create().OpenUrl("https://example.com/"));
        // The failed attempt is still recorded, and there is just one: a failure is not retried.
        Assert.Single(_opener.Opened);
    }

    [Fact]
    public void QuitSetsTheFlagAndRaisesTheEventOnce()
    {
        var services = Create();
        int raised = 0;
        services.QuitRequestedEvent += () => raised++;
        Assert.False(services.QuitRequested);

        services.Quit();
        // The second call must leave the flag set without raising the event again.
        services.Quit();

        Assert.True(services.QuitRequested);
        Assert.Equal(1, raised);
    }
}
