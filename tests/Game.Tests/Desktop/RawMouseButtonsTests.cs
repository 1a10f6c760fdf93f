using Vornhal.Desktop.Input;

namespace Vornhal.Game.Tests.Desktop;

/// <summary>Without an X server the raw button reader declines with a reason (the mapper then falls back to raylib alone).</summary>
public class RawMouseButtonsTests
{
    [SkippableTheory]
    [InlineData(null, "DISPLAY")]
    [InlineData(":4987", "could not be opened")]
    public void Without_a_display_it_declines_and_says_why(string? display, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The raw button reader is for X11 on Linux.");
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            using var raw = RawMouseButtons.TryOpen(out string why);
            Assert.Null(raw);
            Assert.Contains(reason, why);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }
}
