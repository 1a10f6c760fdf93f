/*
 * Follows one Escape key through three layers of the menu, where each press may undo only the
 * topmost: the key capture, then the settings page, then the main panel, which answers with the
 * quit question.
 */
using Vornhal.Engine;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Tests.Menu;

public class SettingsMenuTests
{
    [Fact]
    public void In_the_menu_Esc_first_ends_a_key_capture_then_closes_the_page_then_asks_to_quit()
    {
        using var f = MenuFixture.Start();
        f.Click("Settings Button");
        f.Click("Controls Tab Button");
        f.Click("Bind Fire 1");
        var page = f.Object("Settings Panel").GetComponent<SettingsPage>()!;
        Assert.Equal("Fire", page.Listening);

        f.Tap(Key.Escape);
        Assert.Null(page.Listening);
        Assert.True(f.Shown("Settings Panel"));
        Assert.False(f.Shown("Quit Panel"));
        // Escape ended the capture without being taken as the new key for Fire.
        Assert.Empty(f.World.Settings.Current.Bindings);

        f.Tap(Key.Escape);
        Assert.False(f.Shown("Settings Panel"));
        Assert.True(f.Shown("Main Panel"));
        Assert.False(f.Shown("Quit Panel"));

        f.Tap(Key.Escape);
        Assert.True(f.Shown("Quit Panel"));
    }
}
