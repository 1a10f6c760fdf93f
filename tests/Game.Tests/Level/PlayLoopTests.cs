/*
 * Plays levels through the game manager `f.Gm` and checks the timer text, winning, losing, health,
 * adverts, pausing and the ways out of a level. Each test starts a level of its own, forces a
 * situation by setting the manager's fields or calling its methods, lets frames run, then reads
 * panels, preferences, log lines and the time scale. Timed events are caught by a look shortly
 * before and another shortly after the moment, so a changed delay in the manager breaks the test
 * that brackets it.
 */
using Vornhal.Engine;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

public class PlayLoopTests
{
    [Theory]
    [InlineData(65.5f, "01:05")]
    [InlineData(179.5f, "02:59")]
    [InlineData(9.2f, "00:09")]
    public void The_timer_text_shows_minutes_and_seconds_left(float left, string shown)
    {
        using var f = LevelFixture.Start(1);
        // The extra sixtieth makes up for the one frame played next, so about `left` seconds
        // remain. Part seconds are dropped, not rounded: 179.5 reads 02:59, not 03:00.
        f.Gm.myTimer = left + 1f / 60f;
        f.Step(1);
        Assert.Equal(shown, f.Gm.timerTxt!.Value);
        Assert.Equal("10", f.Gm.enemyLeftTxt!.Value);
        Assert.Equal("0", f.Gm.scoreTxt!.Value);
        Assert.Equal("40", f.Gm.Ammo!.Value);
    }

    [Fact]
    public void A_win_pays_and_unlocks_at_one_second_shows_extras_at_six_and_freezes_at_eleven()
    {
        // The stored level equals the level played, so this win is on the newest level and unlocks
        // the next one, 5 to 6. The coins start at 100 so that adding to them (100 + 240 = 340)
        // can be told from overwriting them.
        using var f = LevelFixture.Start(5, setup: p => { p.SetInt(PrefKeys.Level, 5); p.SetInt(PrefKeys.TotCoin, 100); });
        GameManager.score = 240;
        f.Gm.enemyCount!.Value = 0;
        // The looks fall at 0.95 and 1.05 s, then 5.85 and 6.15 s, then 10.95 and 11.25 s, on
        // either side of the events at 1, 6 and 11 s. The waits add up, so changing one moves
        // those after it.
        f.Seconds(0.95f);
        Assert.False(f.Gm.lvlClearPanl!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(f.Gm.lvlClearPanl.ActiveSelf);
        Assert.Equal(6, f.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(340, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Contains("level Complteee.....", f.Host.Log.Lines);
        Assert.Equal("+240 COINS", f.World.Find("Coins")!.GetComponent<Text>()!.Value);
        f.Seconds(4.8f);
        Assert.False(f.Gm.onlevelcomplteobjecttwo!.ActiveSelf);
        f.Seconds(0.3f);
        Assert.True(f.Gm.onlevelcomplteobjecttwo.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        f.Seconds(4.8f);
        Assert.Equal(1f, f.World.Time.TimeScale);
        f.Seconds(0.3f);
        Assert.Equal(0f, f.World.Time.TimeScale);
        // Paid once, however often the win repeats.
        Assert.Equal(340, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(6, f.Prefs.GetInt(PrefKeys.Level));
    }

    [Theory]
    [InlineData(3, 9, 9)]
    [InlineData(30, 30, 31)]
    public void Replaying_an_earlier_level_unlocks_nothing_and_clearing_the_last_stores_31(int level, int stored, int after)
    {
        // Level 3 with 9 stored lies behind the player's progress, so the 9 must not drop to 4.
        // Level 30 with 30 stored still counts up to 31, although it is the last level.
        using var f = LevelFixture.Start(level, setup: p => p.SetInt(PrefKeys.Level, stored));
        f.Gm.enemyCount!.Value = 0;
        f.Seconds(1.2f);
        Assert.Equal(after, f.Prefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void No_win_while_the_health_is_zero()
    {
        using var f = LevelFixture.Start(1);
        f.Gm.playerHealth!.Value = 0;
        f.Gm.enemyCount!.Value = 0;
        // Two seconds is well past the one second at which a win would show its panel.
        f.Seconds(2f);
        Assert.False(f.Gm.lvlClearPanl!.ActiveSelf);
        Assert.False(f.Gm.levelcompltebool);
    }

    [Fact]
    public void Running_out_of_time_loses_with_the_second_panel_and_freeze_four_seconds_later()
    {
        using var f = LevelFixture.Start(4);
        f.Gm.myTimer = 0.5f;
        // Looks at 0.45 and 0.55 s bracket the end of the half second left, and looks at 4.45 and
        // 4.65 s bracket the second panel, due four seconds after the loss.
        f.Seconds(0.45f);
        Assert.False(f.Gm.lvlFailPanl!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(f.Gm.lvlFailPanl.ActiveSelf);
        Assert.True(GameManager.gameoverbooladi);
        Assert.Equal("00:00", f.Gm.timerTxt!.Value);
        f.Seconds(3.9f);
        Assert.False(f.Gm.lvlFailPanltwo!.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Gm.lvlFailPanltwo.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_hit_that_empties_the_health_only_empties_the_bar_and_the_next_one_kills()
    {
        using var f = LevelFixture.Start(1);
        var gm = f.Gm;
        // The bar starts at 100, so 130 is more than it holds: it stops at 0 instead of going to
        // -30, and the game is not yet over.
        gm.PlayerHealth(130f);
        Assert.Equal(0f, gm.playerHealth!.Value);
        Assert.False(gm.canvas!.Child(2).ActiveSelf);
        Assert.False(GameManager.gameoverbooladi);

        gm.PlayerHealth(-10f); // a heal at zero health kills too
        Assert.True(GameManager.gameoverbooladi);
        Assert.True(gm.canvas.Child(2).ActiveSelf);
        Assert.True(gm.canvas.Child(3).ActiveSelf);
        Assert.Equal(0f, gm.playerHealth.Value);
        Assert.Contains(f.World.Audio.Playing, v => v.Clip == gm.deathSOund);
        // After a death the fail panel comes at about 1.5 s, bracketed by 1.45 and 1.55 s. The
        // wait that follows ends at 5.65 s, past the second panel due four seconds after the
        // first.
        f.Seconds(1.45f);
        Assert.False(gm.lvlFailPanl!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(gm.lvlFailPanl.ActiveSelf);
        Assert.False(gm.canvas.Child(3).ActiveSelf); // the card replaces the death text
        f.Seconds(4.1f);
        Assert.True(gm.lvlFailPanltwo!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Healing_and_the_health_bonus_are_kept_within_the_bar()
    {
        using var f = LevelFixture.Start(1);
        // A positive amount hurts and a negative one heals: 100 - 70 + 10 = 40. The bonus then
        // adds 50 to give 90, and a second one stops at 100 instead of 140.
        f.Gm.PlayerHealth(70f);
        f.Gm.PlayerHealth(-10f);
        Assert.Equal(40f, f.Gm.playerHealth!.Value);
        f.Gm.onaddinghealth();
        Assert.Equal(90f, f.Gm.playerHealth.Value);
        f.Gm.onaddinghealth();
        Assert.Equal(100f, f.Gm.playerHealth.Value);
    }

    [Fact]
    public void The_fail_counter_runs_one_two_zero_across_losses()
    {
        using var f = LevelFixture.Start(4);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Calling the loss directly, with no frames between, lets one level count three
            // losses. The count lives in the preferences and wraps to 0 on the third.
            f.Gm.GameOver();
            seen.Add(f.Prefs.GetInt(PrefKeys.Drop1));
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.Contains("Fail Count 1111", f.Host.Log.Lines);
        Assert.Contains("Fail Count 222", f.Host.Log.Lines);
        Assert.Contains("Fail Count 333", f.Host.Log.Lines);
        Assert.Contains("Failsssss", f.Host.Log.Lines);
    }

    [Theory]
    [InlineData(1, "video")] // GameComplete: the video network's default placement
    [InlineData(3, "video")]
    [InlineData(4, "rewardedVideo")] // GameOver
    [InlineData(30, "rewardedVideo")]
    public void One_end_of_level_advert_is_asked_for_by_level(int level, string placement)
    {
        using var f = LevelFixture.Start(level);
        // Adverts are added before the win, which asks for one at about one second.
        f.AddAdverts();
        f.Gm.enemyCount!.Value = 0;
        f.Seconds(1.5f);
        f.Gm.myTimer = 0f; // and then the time runs out too: the level stays won, no second advert
        f.Seconds(0.5f);
        // Comparing the whole list checks the placement and also that nothing else was shown.
        Assert.Equal(new[] { placement }, f.World.Adverts.Video.Shows);
        Assert.False(f.Gm.lvlFailPanl!.ActiveSelf);
    }

    [Fact]
    public void Pause_mutes_freezes_and_asks_for_an_advert_and_resume_sets_every_source_to_full()
    {
        using var f = LevelFixture.Start(1);
        f.AddAdverts();
        var music = f.Player.GetComponent<AudioSource>()!;
        // A volume other than 1 shows that resuming sets full volume and does not bring back the
        // 0.3 from before the pause.
        music.Volume = 0.3f;
        f.Gm.Pause();
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(new[] { "video" }, f.World.Adverts.Video.Shows); // GamePause chooses as GameComplete
        float timer = f.Gm.myTimer;
        f.Step(60);
        Assert.Equal(timer, f.Gm.myTimer);
        f.Gm.Resume();
        Assert.Equal(1f, music.Volume);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Next_goes_to_the_menu_asking_for_the_level_panel_and_leaves_the_time_scale()
    {
        using var f = LevelFixture.Start(2);
        RandomGeneration.numList = new List<int> { 1, 2, 3 };
        // Time is stopped beforehand so that the last check can tell a time scale left alone from
        // one set back to 1, as restart and home do.
        f.World.Time.TimeScale = 0f;
        f.Gm.next();
        f.Step(1);
        Assert.Equal(1, f.World.CurrentScene);
        Assert.True(GameManager.OnLevelScreen);
        Assert.Null(RandomGeneration.numList);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("restart", 2)]
    [InlineData("home", 1)]
    public void Restart_and_home_empty_the_position_pool_and_run_time_again(string way, int scene)
    {
        using var f = LevelFixture.Start(2);
        // The list is filled first, so finding it null afterwards proves that the way out emptied
        // it.
        RandomGeneration.numList = new List<int> { 4 };
        f.World.Time.TimeScale = 0f;
        if (way == "restart") f.Gm.restart(); else f.Gm.home();
        f.Step(1);
        Assert.Equal(scene, f.World.CurrentScene);
        Assert.Null(RandomGeneration.numList);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
