using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

public class LevelSelectionTests
{
    /// <summary>
    /// The first-run values are written before the level, so the store looks like that of a player
    /// who has been here before.
    /// </summary>
    static MenuFixture WithLevel(int level) => MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetInt("level", level); });

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(31, 1)]
    public void LocksShowAboveTheStoredLevelAndTheCurrentLevelIsTheHighestUnlocked(int stored, int current)
    {
        using var f = WithLevel(stored);
        Assert.Equal(30, f.Menu.lvlBtns.Length);
        for (int n = 1; n <= 30; n++)
            Assert.Equal(n > stored, f.Menu.lvlBtns[n - 1].Child(1).ActiveSelf);
        Assert.Equal(current, MainMenu.currentLevel);
        Assert.Equal(Math.Min(stored, 30), f.Menu.lvlSlider.Value);
    }

    [Fact]
    public void AStoreWithoutLevelLocksEverythingAndStartsNothing()
    {
        // The marker says that the first run is over, so no first-run values are filled in and the
        // level stays missing. Even level 1 is then locked.
        using var f = MenuFixture.Start(p => p.SetString("FirstTime", "false"));
        Assert.All(f.Menu.lvlBtns, b => Assert.True(b.Child(1).ActiveSelf));
        f.Click("Play Button");
        f.Click("Level 1");
        f.Step(2);
        Assert.Empty(f.Loaded);
    }

    [Fact]
    public void ChoosingAnUnlockedLevelShowsLoadingThenGoesThroughTheLoadingSceneNextFrame()
    {
        using var f = WithLevel(1);
        f.Click("Play Button");
        // Clicked without the frame that the fixture's Click adds, so the state between the choice
        // and the scene change can be seen.
        f.Object("Level 1").GetComponent<Button>()!.PerformClick();
        Assert.True(f.Shown("Loading Panel"));
        Assert.Equal(2, GUI_LoadingScreen.levelToLoad);
        Assert.True(f.Menu.loadLevelNow);
        Assert.Empty(f.Loaded);
        f.Step(1);
        f.Step(1);
        // Scene 0 is the loading scene; levelToLoad still holds 2, the scene that it should go on
        // to.
        Assert.Equal(new[] { 0 }, f.Loaded);
        Assert.Equal(2, GUI_LoadingScreen.levelToLoad);
        Assert.Equal(1, MainMenu.currentLevel);
    }

    [Fact]
    public void ALockedLevelIsRecordedButNotStarted()
    {
        using var f = WithLevel(3);
        f.Click("Play Button");
        f.Click("Level 5");
        f.Step(2);
        Assert.Equal(5, MainMenu.currentLevel);
        Assert.False(f.Shown("Loading Panel"));
        // Still the menu's own scene number, so the locked choice has not set up a way into the
        // level.
        Assert.Equal(1, GUI_LoadingScreen.levelToLoad);
        Assert.Empty(f.Loaded);
        // The recorded choice is what a later load would start.
        f.Menu.LoadLevel();
        f.Step(1);
        Assert.Equal(new[] { 0 }, f.Loaded);
        Assert.Equal(5, MainMenu.currentLevel);
    }

    [Fact]
    public void PagingMovesTheStripOnePageAtMostAndKeepsBothPageButtonsAfterward()
    {
        using var f = WithLevel(20);
        f.Click("Play Button");
        var strip = f.Menu.lvlPanl.Child(0).GetComponent<UiRect>()!;
        float x0 = strip.AnchoredPosition.X;
        float level1At = f.Object("Level 1").GetComponent<UiRect>()!.ScreenRect.X;

        // Right pages back and Left pages forward, so on the first page Right has nowhere to go.
        f.Menu.Right();
        Assert.Equal(x0, strip.AnchoredPosition.X);
        Assert.Equal(0, f.Menu.count);

        f.Click("Next Page Button");
        // Already on the last page, a second move forward must leave the count at 1 and the strip
        // a single page, 1360 units, along.
        f.Menu.Left();
        f.Step(1);
        Assert.Equal(1, f.Menu.count);
        Assert.Equal(x0 - 1360f, strip.AnchoredPosition.X);
        Assert.True(f.Shown("Previous Page Button") && f.Shown("Next Page Button"));
        // Level 16 now stands where level 1 stood.
        Assert.Equal(level1At, f.Object("Level 16").GetComponent<UiRect>()!.ScreenRect.X, 1);

        f.Click("Previous Page Button");
        f.Step(1);
        Assert.Equal(0, f.Menu.count);
        Assert.Equal(x0, strip.AnchoredPosition.X);
        Assert.True(f.Shown("Previous Page Button") && f.Shown("Next Page Button"));
    }

    [Fact]
    public void OnloadgameplayChangesNothingAndMainLoadingHidesItsPanel()
    {
        using var f = WithLevel(2);
        // Shown by hand first, so that hiding it afterwards is a real change.
        f.Menu.mloadingPanl.SetActive(true);
        f.Menu.onloadgameplay();
        f.Step(1);
        Assert.Empty(f.Loaded);
        Assert.Equal(2, MainMenu.currentLevel);
        f.Menu.MainLoading();
        Assert.False(f.Menu.mloadingPanl.ActiveSelf);
    }
}
