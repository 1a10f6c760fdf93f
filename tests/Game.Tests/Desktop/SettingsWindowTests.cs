namespace Vornhal.Game.Tests.Desktop;

/// <summary>The settings page reached in the real window from the pause panel, and back, driven with xdotool.</summary>
public class SettingsWindowTests
{
    // Centres of the buttons in a 1280 x 720 window (the canvas's reference size).
    const int PauseSettingsX = 640, PauseSettingsY = 461;
    const int ControlsTabX = 1004, ControlsTabY = 111;
    const int ResumeX = 640, ResumeY = 380;

    [SkippableFact]
    public void From_the_pause_panel_to_the_settings_page_and_back_with_Esc_then_resume()
    {
        using var x = XSession.Start();
        x.Launch("--level", "1", "--internal-scale", "0.5");
        x.ZeroLengthTap("p");
        Assert.True(x.WaitFor(@"key down P$", 1), "P did not reach the game\n" + x.Output);
        x.ZeroLengthClick(PauseSettingsX, PauseSettingsY);
        Assert.True(x.WaitFor(@"ui release Pause Settings Button over$", 1), "the pause panel's SETTINGS was not clicked\n" + x.Output);
        // Only on the settings page is there a controls tab to click.
        x.ZeroLengthClick(ControlsTabX, ControlsTabY);
        Assert.True(x.WaitFor(@"ui release Controls Tab Button over$", 1), "the settings page did not show\n" + x.Output);
        x.ZeroLengthTap("Escape");
        Assert.True(x.WaitFor(@"key down Escape$", 1), "Esc did not reach the game\n" + x.Output);
        // Back on the pause panel (the level still paused under it): RESUME is there to click.
        Thread.Sleep(300);
        x.ZeroLengthClick(ResumeX, ResumeY);
        Assert.True(x.WaitFor(@"ui release Resume Button over$", 1), "Esc did not bring the pause panel back\n" + x.Output);
        Assert.Equal(0, x.Count(@"ui release Settings Close Button"));
    }
}
