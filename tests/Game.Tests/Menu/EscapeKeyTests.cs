using Vornhal.Engine;

namespace Vornhal.Game.Tests.Menu;

public class EscapeKeyTests
{
    static void Esc(MenuFixture f)
    {
        f.World.Input.SetKey(Key.Escape, true);
        f.Step(1);
        f.World.Input.SetKey(Key.Escape, false);
        f.Step(1);
    }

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
        Esc(f);
        Assert.False(f.Shown(panel));
        Assert.True(f.Shown("Main Panel"));
        Assert.False(f.Shown("Quit Panel"));
        Assert.False(f.Shown("Gun Display"));
    }

    [Fact]
    public void EscOnTheMainPanelAsksBeforeQuittingAndQuittingWritesTheStore()
    {
        using var f = MenuFixture.Start();
        Esc(f);
        Assert.True(f.Shown("Quit Panel"));
        Esc(f);
        Assert.False(f.Shown("Quit Panel"));
        Assert.False(f.World.App.QuitRequested);

        Esc(f);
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
        f.Click("Next Gun Button");
        f.Click("Buy Button");
        Assert.True(f.Shown("No Coins Panel"));
        Esc(f);
        Assert.False(f.Shown("No Coins Panel"));
        Assert.True(f.Shown("Shop Panel") && f.Shown("Gun Display"));
    }
}
