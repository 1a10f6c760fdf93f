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
        using var host = new HeadlessHost();
        var w = host.World;
        GameScenes.Register(w);
        SharedValues.ResetForNewRun();
        try
        {
            w.LoadScene(LoadingScene.Number);
            host.Step(2);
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
            menu.GRight();
            menu.GRight();
            menu.SelectLevel(1);
            Assert.True(host.StepUntil(() => w.CurrentScene == LoadingScene.Number, 5));
            Assert.Equal(2, GUI_LoadingScreen.levelToLoad);
            // The interstitial on the way in: the loading screen waits behind it until the player closes it.
            Assert.True(host.StepUntil(() => w.Adverts.Board.IsShowing, 60 * 3));
            Assert.Equal(LoadingScene.Number, w.CurrentScene);
            host.Step(60);
            Assert.Equal(LoadingScene.Number, w.CurrentScene);
            Assert.True(w.Adverts.Board.CloseFront());
            Assert.True(host.StepUntil(() => w.CurrentScene == LevelScene.Number, 60 * 15));
            host.Step(2);
            var gm = GameManager.Of(w)!;
            Assert.Equal(1, MainMenu.currentLevel);
            Assert.Equal(3, MainMenu.gunC);
            Assert.Equal("Minigun", gm.myWeapon[0].Name);
            Assert.Equal(0, w.ExceptionCount);
        }
        finally
        {
            SharedValues.ResetForNewRun();
        }
    }
}
