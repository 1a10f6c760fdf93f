/*
 * Checks how a web address becomes a process launch, and what happens when it can't. StartInfoFor
 * is tested as a plain function of address and platform. Open is tested through an injected start
 * delegate, so these tests launch no real handler, and its result is read from the returned bool,
 * the captured start info and the in-memory log lines.
 */
using System.ComponentModel;
using System.Diagnostics;
using Vornhal.Engine.Services;
using Platform = Vornhal.Engine.Services.ProcessUrlOpener.Platform;

namespace Vornhal.Engine.Tests.Services;

public sealed class ProcessUrlOpenerTests
{
    /// <summary>
    /// Spaces, `&amp;` and `$(...)` would be split or expanded by a shell, so finding this text
    /// unchanged shows that no shell parsed it.
    /// </summary>
    private const string Url = "https://example.com/?a=1&b=$(rm -rf ~)";

    [Theory]
    [InlineData(false, "xdg-open")]
    [InlineData(true, "open")]
    public void UnixHandlersGetTheAddressAsOneArgumentWithoutAShell(bool mac, string program)
    {
        var info = ProcessUrlOpener.StartInfoFor(Url, mac ? Platform.MacOS : Platform.Linux)!;

        Assert.Equal(program, info.FileName);
        Assert.Equal(new[] { Url }, info.ArgumentList);
        // .NET refuses to start a process with both Arguments and ArgumentList set, so this one
        // must stay empty.
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void WindowsHandsTheAddressToTheShell()
    {
        var info = ProcessUrlOpener.StartInfoFor(Url, Platform.Windows)!;

        Assert.Equal(Url, info.FileName);
        Assert.True(info.UseShellExecute);
    }

    [Fact]
    public void StartsTheHandlerAndReportsSuccess()
    {
        var log = new Log(null, echoToConsole: false);
        ProcessStartInfo? started = null;
        // Returning null counts as success here: a start that yields no Process object must still
        // make Open return true.
        var opener = new ProcessUrlOpener(log, info => { started = info; return null; }, Platform.Linux);

        Assert.True(opener.Open(Url));

        Assert.Equal("xdg-open", started!.FileName);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AHandlerThatCannotStartIsLoggedNotThrown()
    {
        var log = new Log(null, echoToConsole: false);
        var opener = new ProcessUrlOpener(log, _ => throw new Win32Exception(2, "No such file or directory"), Platform.Linux);

        Assert.False(opener.Open(Url));

        Assert.StartsWith("Could not open address", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("")]
    public void AnAddressThatAHandlerWouldTakeForAnOptionIsNotStarted(string url)
    {
        var log = new Log(null, echoToConsole: false);
        // A false result could also come from a failed start; the flag proves the delegate was not
        // reached.
        bool started = false;
        var opener = new ProcessUrlOpener(log, _ => { started = true; return null; }, Platform.Linux);

        Assert.False(opener.Open(url));

        Assert.False(started);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AnUnknownPlatformRefusesWithALogLine()
    {
        var log = new Log(null, echoToConsole: false);
        var opener = new ProcessUrlOpener(log, _ => throw new InvalidOperationException("must not start"), Platform.Other);

        Assert.False(opener.Open(Url));
        Assert.Single(log.Lines);
    }
}
