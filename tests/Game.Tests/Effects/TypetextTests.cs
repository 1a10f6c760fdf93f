/*
 * Checks how Typetext replays a label's text one character at a time, by stepping a headless world
 * and reading the label after each step. Typing builds the label with its full message already
 * set, and the component then clears it to a single space and appends to it. A last test covers a
 * separate component that logs a line.
 */
using Vornhal.Engine;
using Vornhal.Game.Effects;

namespace Vornhal.Game.Tests.Effects;

public class TypetextTests
{
    static (HeadlessHost host, Text label) Typing(string message, float pause)
    {
        var host = new HeadlessHost();
        var go = host.World.Create("Line");
        var label = go.AddComponent(new Text { Value = message });
        go.AddComponent(new Typetext { letterPause = pause });
        return (host, label);
    }

    [Theory]
    [InlineData("", new[] { " " })]
    [InlineData("ab", new[] { " a", " ab" })]
    [InlineData("Vornhal", new[] { " V", " Vo", " Vor", " Vorn", " Vornh", " Vornha", " Vornhal" })]
    public void WithoutAPauseTheCharactersStillComeOneAtATimeAfterALeadingSpace(string message, string[] steps)
    {
        var (host, label) = Typing(message, 0f);
        using var _ = host;
        var seen = new List<string>();
        // Forty steps outlast the longest message. Just changes of value are recorded, so idle
        // steps add nothing, while two characters arriving in one step would leave a gap in the
        // list and fail.
        for (int i = 0; i < 40; i++)
        {
            host.Step(1);
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        Assert.Equal(steps, seen);
        Assert.Equal(" " + message, label.Value);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void ACharacterOutsideTheBasicPlaneIsTypedInTwoSteps()
    {
        // This code point takes two UTF-16 chars, and typing goes by char, so the label briefly
        // ends in half a surrogate pair.
        string emoji = char.ConvertFromUtf32(0x1F600);
        var (host, label) = Typing("é" + emoji, 0f);
        using var _ = host;
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            host.Step(1);
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        Assert.Equal(new[] { " é", " é" + emoji[0], " é" + emoji }, seen);
    }

    [Fact]
    public void APauseSpacesTheCharactersAndAFrozenClockHoldsThem()
    {
        var (host, label) = Typing("abc", 0.5f);
        using var _ = host;
        host.Step(1);
        Assert.Equal(" a", label.Value);
        // With a 0.5 s pause, "b" is still due after 0.4 s and has arrived by 0.6 s. The 3 s at
        // time scale 0 count for nothing, and another 0.6 s of running time brings "c".
        host.RunSeconds(0.4f);
        Assert.Equal(" a", label.Value);
        host.RunSeconds(0.2f);
        Assert.Equal(" ab", label.Value);
        host.World.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(" ab", label.Value);
        host.World.Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(" abc", label.Value);
    }

    [Fact]
    public void TextChangedDuringTypingIsTypedOnto()
    {
        var (host, label) = Typing("xyz", 0f);
        using var _ = host;
        host.Step(1);
        // One step has typed " x". The rest is appended to whatever the label holds now, so "HQ:"
        // becomes "HQ:yz", and the remaining characters don't come from the label.
        label.Value = "HQ:";
        host.Step(10);
        Assert.Equal("HQ:yz", label.Value);
    }

    [Fact]
    public void TheTestComponentAnnouncesItselfOnce()
    {
        using var host = new HeadlessHost();
        host.World.Create("Probe").AddComponent<testingscriptsssfortest>();
        // Several steps, so a message logged on every update would show up more than once.
        host.Step(3);
        Assert.Single(host.Log.Lines, l => l.EndsWith("hi how are You....!"));
    }
}
