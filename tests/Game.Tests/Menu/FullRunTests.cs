/*
 * Plays the first level to a win with a bot, quits, and starts the app again on the same data
 * folder. PlayUntil drives all the waiting: it completes and closes adverts, lets the bot act and
 * steps a frame until its condition holds or the time is up. EnterMenu takes a fresh host from the
 * loading scene to the menu. The static values are reset before each run, so what the second run
 * knows of the first can only come from the folder.
 */
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Bot;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

/// <summary>Two runs of the app on one data folder, the way a player meets it.</summary>
public class FullRunTests
{
    static void ResetShared() => SharedValues.ResetForNewRun();

    /// <summary>Steps until <paramref name="done"/>, with every advert that loads closed by the player as soon as it shows.</summary>
    static bool PlayUntil(HeadlessHost host, Func<bool> done, float seconds, PlayerBot? bot = null)
    {
        var w = host.World;
        // The limit is in game seconds at 60 frames each, so 20 seconds are 1200 frames, however
        // long they take to run.
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done()) return true;
            w.Adverts.CompleteLoads();
            // Closing one advert may bring up another, so this repeats until there is none left to
            // close.
            while (w.Adverts.Board.CloseFront()) { }
            // The bot acts before the step, so its input counts in the frame that follows.
            bot?.Tick(w);
            host.Step(1);
        }
        // Asked once more, because the last frame stepped may have been the one that met the
        // condition.
        return done();
    }

    static MainMenu EnterMenu(HeadlessHost host)
    {
        var w = host.World;
        GameScenes.Register(w);
        w.LoadScene(LoadingScene.Number);
        host.Step(2);
        // The app-start advert shows first; the menu comes once it is closed.
        w.Adverts.CompleteLoads();
        host.Step(1);
        Assert.True(w.Adverts.Board.IsShowing);
        Assert.True(PlayUntil(host, () => w.CurrentScene == MenuScene.Number, 20f));
        host.Step(2);
        return w.FindFirst<MainMenu>()!;
    }

    [Fact]
    public void A_won_first_level_pays_its_coins_unlocks_the_second_and_a_new_run_finds_both()
    {
        // The random part gives each run of the test a folder of its own, so it starts as a new
        // install.
        var folder = Path.Combine(Path.GetTempPath(), "vornhal-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins;
            ResetShared();
            using (var host = new HeadlessHost(dataFolder: folder, systems: [AdvertSystem.Manual]))
            {
                var w = host.World;
                var menu = EnterMenu(host);
                Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Level));
                Assert.Equal(0, w.Prefs.GetInt(PrefKeys.TotCoin));

                menu.SelectLevel(1);
                Assert.True(PlayUntil(host, () => w.CurrentScene == LevelScene.Number, 20f));
                host.Step(1);
                var gm = GameManager.Of(w)!;
                Assert.Equal(1, MainMenu.currentLevel);

                Assert.True(PlayUntil(host, () => gm.levelcompltebool, 170f, PlayerBot.Human()), "the bot did not win level 1");
                // Read while the level is still up; this same amount must appear in the store once
                // the player is back in the menu.
                coins = GameManager.score;
                Assert.True(coins > 0);

                gm.home();
                Assert.True(PlayUntil(host, () => w.CurrentScene == MenuScene.Number, 5f));
                host.Step(2);
                Assert.Equal(coins, w.Prefs.GetInt(PrefKeys.TotCoin));
                Assert.Equal(2, w.Prefs.GetInt(PrefKeys.Level));

                w.FindFirst<MainMenu>()!.quit();
                Assert.True(w.App.QuitRequested);
                // The first run has to be finished with the folder before the second host opens
                // it.
                host.World.Shutdown();
                Assert.Equal(0, w.ExceptionCount);
            }

            ResetShared();
            using (var host = new HeadlessHost(dataFolder: folder, systems: [AdvertSystem.Manual]))
            {
                var w = host.World;
                // Checked before the menu is entered, so these values are what the new host read
                // from disk and not something a scene wrote.
                Assert.Equal(coins, w.Prefs.GetInt(PrefKeys.TotCoin));
                Assert.Equal(2, w.Prefs.GetInt(PrefKeys.Level));
                EnterMenu(host);
                // The menu opens on the highest level unlocked, and first-run values did not overwrite the store.
                Assert.Equal(2, MainMenu.currentLevel);
                Assert.Equal(coins, w.Prefs.GetInt(PrefKeys.TotCoin));
                Assert.Equal(0, w.ExceptionCount);
            }
        }
        finally
        {
            // The reset and the deletion happen even if a check fails, so neither the static
            // values nor the folder reach a later test.
            ResetShared();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
