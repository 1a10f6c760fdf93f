/*
 * Runs the loading, menu and level scenes together in a headless host and follows the player from
 * one to the next. The adverts are the manual kind: the test completes their loads and closes
 * them, so it decides how long a scene waits behind one. The chosen level, gun and next scene
 * travel between scenes in static fields, which outlive a host; each test therefore resets them at
 * the start and again in a finally block. A scene change takes several frames, so the tests step
 * until the scene arrives, up to a limit.
 */
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Game.State;
using Vornhal.Game.Ads;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Tests.Menu;

public class AppFlowTests
{
    [Fact]
    public void FromTheAppStartThroughTheMenuIntoTheChosenLevelWithTheGunOnShow()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var w = host.World;
        GameScenes.Register(w);
        SharedValues.ResetForNewRun();
        try
        {
            // The scenes must be registered before this, as they are loaded by number.
            w.LoadScene(LoadingScene.Number);
            host.Step(2);
            // Completed by hand once the loading scene has had its first frames.
            w.Adverts.CompleteLoads();
            host.Step(2);
            // The app-start advert is in front; closing it opens the menu.
            Assert.True(w.Adverts.Board.CloseFront());
            Assert.True(host.StepUntil(() => w.CurrentScene == MenuScene.Number, 10));
            host.Step(2);
            var menu = w.FindFirst<MainMenu>()!;
            Assert.Equal(1, MainMenu.currentLevel);

            // Gun 3 is bought, so browsing to it puts it in hand.
            w.Prefs.SetString(PrefKeys.BGun3, "true");
            // Browsing starts at gun 1, so two steps to the right reach gun 3.
            menu.GRight();
            menu.GRight();
            menu.SelectLevel(1);
            Assert.True(host.StepUntil(() => w.CurrentScene == LoadingScene.Number, 5));
            // This is the number of the scene to go on to, not the game level, which stays 1 in
            // currentLevel.
            Assert.Equal(2, GUI_LoadingScreen.levelToLoad);
            // The interstitial on the way in: the loading screen waits behind it until the player closes it.
            Assert.True(host.StepUntil(() => w.Adverts.Board.IsShowing, 60 * 3));
            Assert.Equal(LoadingScene.Number, w.CurrentScene);
            // A whole second passes with the advert open, to show that the loading scene does not
            // go on by itself.
            host.Step(60);
            Assert.Equal(LoadingScene.Number, w.CurrentScene);
            Assert.True(w.Adverts.Board.CloseFront());
            Assert.True(host.StepUntil(() => w.CurrentScene == LevelScene.Number, 60 * 15));
            host.Step(2);
            var gm = GameManager.Of(w)!;
            Assert.Equal(1, MainMenu.currentLevel);
            // The choice made in the menu has come through two scene changes, and the level puts
            // that gun in slot 0.
            Assert.Equal(3, MainMenu.gunC);
            Assert.Equal("Minigun", gm.myWeapon[0].Name);
            Assert.Equal(0, w.ExceptionCount);
        }
        finally
        {
            SharedValues.ResetForNewRun();
        }
    }

    static GameObject? Named(World w, string name) => Objects.Named(w, name);

    /// <summary>
    /// An object that is not found counts as not shown, since null compared with true gives false.
    /// </summary>
    static bool Shown(World w, string name) => Named(w, name)?.ActiveInHierarchy == true;

    [Theory]
    [InlineData("home", "Main Panel", "Level Panel")]
    [InlineData("next", "Level Panel", "Main Panel")]
    public void LeavingALevelOpensTheMenuOnThePanelItsWayOutAsksFor(string way, string shown, string hidden)
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var w = host.World;
        GameScenes.Register(w);
        SharedValues.ResetForNewRun();
        try
        {
            // The first-run values go in first, then the settings that a session already past the
            // app start would have, so the level can be loaded directly.
            SavedState.InitialiseFirstRun(w.Prefs);
            w.Prefs.SetInt(PrefKeys.ZoomCam, 1);
            GUI_LoadingScreen.firstTime = true; // the app-start pass is over
            MainMenu.currentLevel = 1;
            MainMenu.gunC = 1;
            w.LoadScene(LevelScene.Number);
            host.Step(2);

            // A first visit left by "next": the menu comes up on its level panel.
            GameManager.Of(w)!.next();
            Assert.True(host.StepUntil(() => w.CurrentScene == MenuScene.Number, 5));
            host.Step(2);
            Assert.True(Shown(w, "Level Panel"));
            Assert.False(Shown(w, "Main Panel"));

            // Level 1 again from that panel, through the loading scene.
            Named(w, "Level 1")!.GetComponent<Button>()!.PerformClick();
            Assert.True(host.StepUntil(() => w.CurrentScene == LevelScene.Number, 60 * 10));
            host.Step(2);
            var gm = GameManager.Of(w)!;
            // The same level is left by "next" once before this. The "home" case thus also shows
            // that the level panel asked for on the first visit is not remembered.
            if (way == "home") gm.home(); else gm.next();
            Assert.True(host.StepUntil(() => w.CurrentScene == MenuScene.Number, 5));
            host.Step(2);
            Assert.True(Shown(w, shown));
            Assert.False(Shown(w, hidden));
            Assert.Equal(0, w.ExceptionCount);
        }
        finally
        {
            SharedValues.ResetForNewRun();
        }
    }
}
