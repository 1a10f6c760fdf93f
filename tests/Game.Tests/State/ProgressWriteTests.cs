/*
 * Checks that rewards, purchases, ratings and wins reach the preferences file without waiting for
 * the game to close, and that coin sums stop at the limits of int. The tests act through a menu or
 * level fixture and then use OnDisk to open a second store on the same folder while the game still
 * runs, so a value held only in memory fails. The last test covers a file with a newer version
 * number, which must stay exactly as it was.
 */
using Vornhal.Ads;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Level;
using Vornhal.Game.Tests.Menu;

namespace Vornhal.Game.Tests.State;

/// <summary>What the player earns or buys is in the file at the end of the frame it happens in, and coins never wrap.</summary>
public class ProgressWriteTests
{
    /// <summary>What a start of the game after a kill would find.</summary>
    static PreferencesStore OnDisk(Vornhal.Engine.HeadlessHost host) => new(host.DataFolderPath);

    static MenuFixture Menu(int coins) =>
        MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetInt(PrefKeys.TotCoin, coins); });

    /// <summary>
    /// The rewards are 50 and 300 coins. Starting from int.MaxValue - 299, the video's 300 would go
    /// one past the limit, so the balance must stop at int.MaxValue and not turn negative.
    /// </summary>
    [Theory]
    [InlineData("free coins", 0, 50)]
    [InlineData("video", 0, 300)]
    [InlineData("free coins", int.MaxValue - 10, int.MaxValue)]
    [InlineData("video", int.MaxValue - 299, int.MaxValue)]
    [InlineData("video", int.MaxValue, int.MaxValue)]
    public void A_menu_reward_is_written_in_its_frame_and_saturates(string reward, int before, int after)
    {
        using var f = Menu(before);
        // The finished video is reported straight to the menu's handler, so the test steps the
        // frame at whose end the write is due.
        if (reward == "video") { f.Menu.HandleShowResult(ShowResult.Finished); f.Step(1); }
        else f.Click("Free Coins Button");

        Assert.Equal(after, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(after, OnDisk(f.Host).GetInt(PrefKeys.TotCoin));
    }

    [Fact]
    public void A_purchase_and_a_rating_are_written_in_their_frame()
    {
        using var f = Menu(3000);
        f.Click("Shop Button");
        f.Click("Next Gun Button");
        f.Click("Buy Button");
        f.Click("Buy Yes Button");
        // One read of the file covers both halves of the purchase: the gun is owned and the 3000
        // coins are gone.
        var disk = OnDisk(f.Host);
        Assert.Equal(PrefKeys.True, disk.GetString(PrefKeys.BGun2));
        Assert.Equal(0, disk.GetInt(PrefKeys.TotCoin));

        f.Click("Shop Back Button");
        f.Click("Rate Button");
        f.Step(1);
        f.Click("Star 3");
        Assert.Equal(3, OnDisk(f.Host).GetInt(PrefKeys.RatingStars));
    }

    [Theory]
    [InlineData(100, 240, 340)]
    [InlineData(int.MaxValue - 100, 240, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void A_win_is_written_in_its_frame_and_its_coins_saturate(int before, int score, int after)
    {
        using var f = LevelFixture.Start(5, setup: p => { p.SetInt(PrefKeys.Level, 5); p.SetInt(PrefKeys.TotCoin, before); });
        // The score is set before the enemy count drops to 0, because that ends the level and the
        // win credits the score at that point.
        GameManager.score = score;
        f.Gm.enemyCount!.Value = 0;
        Assert.True(f.Host.StepUntil(() => f.Gm.levelcompltebool, 180));

        // No further step is made after levelcompltebool turns true, so the save must belong to
        // the same frame.
        var disk = OnDisk(f.Host);
        Assert.Equal(after, disk.GetInt(PrefKeys.TotCoin));
        Assert.Equal(6, disk.GetInt(PrefKeys.Level));
        Assert.False(f.Prefs.Dirty);
    }

    /// <summary>
    /// Both ends are held: int.MaxValue - 1 plus 2 stays at int.MaxValue, and int.MinValue plus -1
    /// stays at int.MinValue. Negative amounts otherwise subtract, as 5 and -3 give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, -3, 2)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-10, 20, 10)]
    public void Coins_add_with_saturation(int balance, int amount, int sum) => Assert.Equal(sum, Coins.Add(balance, amount));

    [Fact]
    public void A_store_from_a_newer_version_is_kept_and_the_menu_says_so()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vornhal-newer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, PreferencesStore.FileName);
        string newer = """{"version":7,"entries":{"TotCoin":{"int":9000}}}""";
        File.WriteAllText(file, newer);
        try
        {
            // The host has its own block so that it is disposed before the file is compared, which
            // also catches a write made on closing.
            using (var host = new Vornhal.Engine.HeadlessHost(dir))
            {
                GameScenes.Register(host.World);
                SavedState.InitialiseFirstRun(host.Prefs);
                host.World.LoadScene(MenuScene.Number);
                host.Step(2);

                var notice = host.World.Find("Store Notice Text");
                Assert.NotNull(notice);
                Assert.Equal(MenuCanvas.NewerStoreNotice, notice!.GetComponent<Vornhal.Engine.Text>()!.Value);
                // The 9000 coins in the file are not taken over. The credit that follows changes
                // the store in memory, giving the game something it could wrongly write.
                Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TotCoin));
                Coins.Credit(host.Prefs, 50);
                host.Step(1);
            }
            Assert.Equal(newer, File.ReadAllText(file));
            // The exact list shows that no backup or temporary file was left beside the store,
            // only the log.
            Assert.Equal(new[] { PreferencesStore.FileName, "vornhal.log" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());

            // The counter-check: with an ordinary store the notice object must not exist.
            using var normal = Menu(0);
            Assert.Null(normal.World.Find("Store Notice Text"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
