/*
 * Tests what the Escape key does in the menu, first on the real menu scene and then on the
 * back-key component alone. Escape closes the topmost open panel and nothing beneath it; with
 * nothing open, it asks whether to quit. MenuFixture supplies the clicks and key taps for the
 * scene tests, while the last test registers bare objects with a MenuBackKey to control the order
 * in which they open. Which panel is on top is settled as frames run, so a frame is stepped after
 * each opening.
 */
using Vornhal.Engine;

namespace Vornhal.Game.Tests.Menu;

public class EscapeKeyTests
{
    [Theory]
    [InlineData("Play Button", "Level Panel")]
    [InlineData("Shop Button", "Shop Panel")]
    [InlineData("Settings Button", "Settings Panel")]
    [InlineData("Rate Button", "Rating Dialog")]
    public void EscBacksOutOfAPanelToTheMainPanel(string opener, string panel)
    {
        using var f = MenuFixture.Start();
        f.Click(opener);
        f.Step(1);
        Assert.True(f.Shown(panel));
        f.Tap(Key.Escape);
        Assert.False(f.Shown(panel));
        Assert.True(f.Shown("Main Panel"));
        Assert.False(f.Shown("Quit Panel"));
        // The gun display belongs with the shop, so leaving the shop has to hide it as well.
        Assert.False(f.Shown("Gun Display"));
    }

    [Fact]
    public void EscOnTheMainPanelAsksBeforeQuittingAndQuittingWritesTheStore()
    {
        using var f = MenuFixture.Start();
        f.Tap(Key.Escape);
        Assert.True(f.Shown("Quit Panel"));
        // On the quit question itself Escape means no: the panel closes and the app keeps running.
        f.Tap(Key.Escape);
        Assert.False(f.Shown("Quit Panel"));
        Assert.False(f.World.App.QuitRequested);

        f.Tap(Key.Escape);
        // Changes the store after the menu has settled, so that the quit has something unsaved to
        // write. The file must then hold 77 and the store must no longer be dirty.
        f.Prefs.SetInt("TotCoin", 77);
        f.Click("Quit Yes Button");
        Assert.True(f.World.App.QuitRequested);
        Assert.False(f.Prefs.Dirty);
        Assert.Contains("77", File.ReadAllText(f.Prefs.FilePath));
    }

    [Fact]
    public void EscOnTheNoCoinsPanelReturnsToTheShop()
    {
        using var f = MenuFixture.Start();
        f.Click("Shop Button");
        // A fresh store has no coins, so buying the next gun fails and brings up the panel this
        // test needs.
        f.Click("Next Gun Button");
        f.Click("Buy Button");
        Assert.True(f.Shown("No Coins Panel"));
        f.Tap(Key.Escape);
        Assert.False(f.Shown("No Coins Panel"));
        Assert.True(f.Shown("Shop Panel") && f.Shown("Gun Display"));
    }
}

/// <summary>Esc takes the way back of the topmost panel only, whatever it is; only an empty menu asks to quit.</summary>
public class TopmostPanelTests
{
    /// <summary>
    /// The sheet is open as long as the world finds an object of that name.
    /// </summary>
    static bool SheetOpen(MenuFixture f) => f.World.Find("Share Sheet") != null;

    [Fact]
    public void EscOnTheShareSheetClosesTheSheetOnlyAndTheNextAsksToQuit()
    {
        using var f = MenuFixture.Start();
        // The desktop's own sheet, as the window shows it.
        f.World.App.ShareSheet = new Vornhal.Desktop.Platform.ShareOverlay(f.World);
        f.Click("Share Button");
        f.Step(1);
        Assert.True(SheetOpen(f));

        // The sheet takes the first Escape for itself; the main panel beneath it must not treat
        // the same press as a wish to quit.
        f.Tap(Key.Escape);
        Assert.False(SheetOpen(f));
        Assert.False(f.Shown("Quit Panel"));
        Assert.True(f.Shown("Main Panel"));

        f.Tap(Key.Escape);
        Assert.True(f.Shown("Quit Panel"));
    }

    [Theory]
    // what is opened, in order; what Esc leaves shown; what it closes
    [InlineData("Shop Button,Next Gun Button,Buy Button", "Shop Panel", "No Coins Panel")]
    [InlineData("Quit Button", "Main Panel", "Quit Panel")]
    [InlineData("Rate Button", "Main Panel", "Rating Dialog")]
    public void EscClosesOnlyThePanelOnTop(string clicks, string stays, string closes)
    {
        using var f = MenuFixture.Start();
        // Each click runs a frame, so the buy button is clicked only after the shop is up and the
        // next gun is showing.
        foreach (var c in clicks.Split(',')) f.Click(c);
        f.Step(1);
        Assert.True(f.Shown(closes));
        f.Tap(Key.Escape);
        Assert.False(f.Shown(closes));
        Assert.True(f.Shown(stays));
        // One press must not close a panel and raise the quit question too. The case that closes
        // the quit panel is let through here, as it is checked above.
        Assert.False(f.Shown("Quit Panel") && closes != "Quit Panel");
    }

    [Fact]
    public void ThePanelOpenedLastIsOnTopWhateverOrderThePanelsJoinedIn()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var keys = w.Create("Back Key").AddComponent(new Vornhal.Game.Menu.MenuBackKey());
        var first = w.Create("First");
        var second = w.Create("Second");
        // Both start hidden, so the order of opening below can differ from the order of joining.
        first.SetActive(false);
        second.SetActive(false);
        var closed = new List<string>();
        int quits = 0;
        // The closing action hides the panel itself and notes its name; once the panel is hidden,
        // the next press reaches the one beneath.
        keys.Add(first, () => { closed.Add("First"); first.SetActive(false); });
        keys.Add(second, () => { closed.Add("Second"); second.SetActive(false); });
        keys.onNothingOpen = () => quits++;
        host.Step(1);

        // The key goes up again for a frame, so each call is a new press and not one long hold.
        void Tap()
        {
            w.Input.SetKey(Key.Escape, true);
            host.Step(1);
            w.Input.SetKey(Key.Escape, false);
            host.Step(1);
        }

        second.SetActive(true);
        // This frame lets the second panel be seen open before the first one opens over it.
        host.Step(1);
        first.SetActive(true); // joined first, opened last
        host.Step(1);
        Assert.Same(first, keys.Topmost);
        Tap();
        Assert.Equal(new[] { "First" }, closed);
        Assert.True(second.ActiveSelf);
        Tap();
        Assert.Equal(new[] { "First", "Second" }, closed);
        Assert.Equal(0, quits);
        Tap();
        Assert.Equal(1, quits);

        // A panel that is destroyed leaves the list by itself.
        var third = w.Create("Third");
        keys.Add(third, () => closed.Add("Third"));
        host.Step(1);
        w.Destroy(third);
        host.Step(1);
        // Were the destroyed panel still listed, its action would run and quits would stay at 1;
        // instead the press reaches the empty menu and makes it 2.
        Tap();
        Assert.Equal(2, quits);
        Assert.Equal(0, w.ExceptionCount);
    }
}
