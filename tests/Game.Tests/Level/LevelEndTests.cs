/*
 * Checks how a level ends by a win, a time-out or a death: that the first end stands, that its
 * panel then stays still, and that a restart clears it away. Tests start a LevelFixture, usually
 * let Bring set up the cause of the end, and step frames so that GameManager carries it through.
 * They then read the panels, preferences, log, adverts and audio. GameManager.score is static and
 * is zero again after a level starts, so a test sets it only once the fixture is running.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Enemies;

namespace Vornhal.Game.Tests.Level;

/// <summary>How a level ends, and what stays of its end on the panels, on the real level scene.</summary>
public class LevelEndTests
{
    public enum End { Win, TimeOut, Death }

    /// <summary>Brings the level to its end as play would: the last kill, the clock running out, or a hit at zero health.</summary>
    static void Bring(LevelFixture f, End end)
    {
        // Only the cause is set here, so the caller must run frames before a win or a time-out
        // shows. The time-out leaves half a second for the clock to run down by itself. A death
        // takes two calls, because the first hit only empties the bar and the second lands at zero
        // health.
        switch (end)
        {
            case End.Win: f.Gm.enemyCount!.Value = 0; break;
            case End.TimeOut: f.Gm.myTimer = 0.5f; break;
            case End.Death: f.Gm.PlayerHealth(1000f); f.Gm.PlayerHealth(5f); break;
        }
    }

    // Every end is frozen by then: a win at 11 s, a time-out at 4.5 s, a death at 5.5 s.
    const float PastTheFreeze = 12f;

    /// <summary>
    /// Compares whole lines, so a message that merely contains the text is not counted. A count of
    /// 1 shows that the end's code ran once.
    /// </summary>
    static int Lines(LevelFixture f, string line) => f.Host.Log.Lines.Count(l => l == line);

    /// <summary>
    /// Searches the world anew on each call, so a source spawned after the end is checked as well.
    /// </summary>
    static List<AudioSource> Sources(LevelFixture f) => f.World.FindAll<AudioSource>();

    [Theory]
    [InlineData(End.Win, 0)]
    [InlineData(End.TimeOut, 1)]
    public void Ten_minutes_on_a_frozen_end_panel_schedule_write_and_count_nothing_more(End end, int losses)
    {
        using var f = LevelFixture.Start(4);
        Bring(f, end);
        f.Seconds(PastTheFreeze);
        // The freeze must be reached before the baseline below is taken, or calls still due would
        // change the count and fail the test for the wrong reason.
        Assert.Equal(0f, f.World.Time.TimeScale);
        int pending = f.World.Scheduler.PendingCalls;
        const string mark = "-- on the panel --";
        f.World.Log.Info(mark);

        // 36,000 frames, which is ten minutes at the fixture's 60 frames a second. Frames go on
        // while game time stands still.
        f.Step(10 * 60 * 60);

        Assert.Equal(pending, f.World.Scheduler.PendingCalls);
        foreach (var call in new[] { nameof(GameManager.LevelCLear), nameof(GameManager.GameOver), nameof(GameManager.ontimescalezerro) })
            Assert.False(f.Gm.IsInvoking(call), call);
        // The mark was the last thing logged before the wait, so finding it last again proves that
        // nothing was written since.
        Assert.Equal(mark, f.Host.Log.Lines[^1]);
        Assert.Equal(losses, f.Prefs.GetInt(PrefKeys.Drop1));
        Assert.Equal(losses, Lines(f, "Failsssss"));
        Assert.Equal(losses, Lines(f, "Fail Count 1111"));
        Assert.Equal(end == End.Win, f.Gm.lvlClearPanl!.ActiveSelf);
        Assert.Equal(end != End.Win, f.Gm.lvlFailPanltwo!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, false)] // the time runs out before the win's one-second delay
    [InlineData(3f, false)] // the time runs out on the clear panel
    [InlineData(60f, true)] // the soldiers empty the bar and hit again on the clear panel
    public void A_won_level_stays_won(float left, bool killedAfter)
    {
        // The saved values make a second win visible: 100 coins and a score of 80 must give 180,
        // and level 5 must become 6. Paying twice would give 260.
        using var f = LevelFixture.Start(5, setup: p => { p.SetInt(PrefKeys.Level, 5); p.SetInt(PrefKeys.TotCoin, 100); });
        f.Gm.myTimer = left;
        f.Step(1);
        GameManager.score = 80;
        Bring(f, End.Win);
        f.Step(1);
        // Read one frame after the last kill, when the win has been noticed, and compared at the
        // end to show that the clock did not move again.
        float shown = f.Gm.myTimer;
        string clock = f.Gm.timerTxt!.Value;
        f.Seconds(2f);
        // By now the one-second delay is over and the clear panel is up. The first call empties
        // the bar and the next two are hits at zero health, which would kill in a level still
        // being played.
        if (killedAfter) { f.Gm.PlayerHealth(1000f); f.Gm.PlayerHealth(5f); f.Gm.PlayerHealth(5f); }
        f.Seconds(PastTheFreeze);

        Assert.True(f.Gm.lvlClearPanl!.ActiveSelf);
        Assert.True(f.Gm.onlevelcomplteobjecttwo!.ActiveSelf);
        Assert.False(f.Gm.lvlFailPanl!.ActiveSelf);
        Assert.False(f.Gm.lvlFailPanltwo!.ActiveSelf);
        Assert.False(f.Gm.canvas!.Child(2).ActiveSelf);
        Assert.False(GameManager.gameoverbooladi);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Drop1));
        Assert.Equal(0, Lines(f, "Failsssss"));
        Assert.Equal(180, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(6, f.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(0f, f.World.Time.TimeScale);
        // The clock stops with the last kill.
        Assert.Equal(shown, f.Gm.myTimer);
        Assert.Equal(clock, f.Gm.timerTxt.Value);
    }

    /// <summary>
    /// The stories are not just labels: the test picks its steps by matching their beginnings,
    /// endings and middles. Rewording one can silently drop the step it stands for.
    /// </summary>
    [Theory]
    [InlineData("killed, then hit every frame")]
    [InlineData("killed, then out of time")]
    [InlineData("out of time, then hit every frame at zero health")]
    [InlineData("out of time, then the last soldier falls")]
    public void A_lost_level_is_lost_once(string story)
    {
        using var f = LevelFixture.Start(30, setup: p => { p.SetInt(PrefKeys.Level, 30); p.SetInt(PrefKeys.TotCoin, 100); });
        var gm = f.Gm;
        bool killed = story.StartsWith("killed");
        var deathVoices = new HashSet<long>();
        // Together with the 100 saved coins this would show a win paid out by mistake, since the
        // coins would no longer be 100 at the end.
        GameManager.score = 400;
        if (killed) Bring(f, End.Death);
        else Bring(f, End.TimeOut);
        // Empties the bar directly, without a hit, so that the hits after the time-out meet zero
        // health while the level is already lost.
        if (story.EndsWith("at zero health")) gm.playerHealth!.Value = 0f;
        // Puts the time-out half a second after the death, while the death's own end is still
        // running, so that the two losses overlap.
        if (story.EndsWith("out of time")) gm.myTimer = 0.5f;
        // Seven seconds, which is past the freeze of both a time-out (4.5 s) and a death (5.5 s).
        for (int i = 0; i < 60 * 7; i++)
        {
            // From 1 s on, after the time-out too, soldiers' hits and the odd heal keep coming.
            if (i >= 60 && story.Contains("hit every frame")) gm.PlayerHealth(i % 7 == 0 ? -10f : 1.2f);
            if (i == 60 && story.EndsWith("soldier falls")) gm.enemyCount!.Value = 0f;
            f.Step(1);
            Beach.Listen(f, gm.deathSOund!, deathVoices);
        }

        // The set holds each voice once however many frames it sounds, so 1 means a single death
        // cry, and a time-out must have none.
        Assert.Equal(killed ? 1 : 0, deathVoices.Count);
        Assert.Equal(killed, gm.canvas!.Child(2).ActiveSelf);
        if (story.Contains("hit every frame")) Assert.Equal(0f, gm.playerHealth!.Value);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Drop1));
        Assert.Equal(1, gm.levelfailcount);
        Assert.Equal(1, Lines(f, "Failsssss"));
        Assert.True(gm.lvlFailPanltwo!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(gm.IsInvoking(nameof(GameManager.GameOver)));
        // Nothing of a win on top of the loss.
        Assert.False(gm.lvlClearPanl!.ActiveSelf);
        Assert.Equal(100, f.Prefs.GetInt(PrefKeys.TotCoin));
        Assert.Equal(30, f.Prefs.GetInt(PrefKeys.Level));
    }

    // The music fades out over a second instead of stopping dead; every other source is silent at once.
    [Theory]
    [InlineData(End.Win, 1.05f)]
    [InlineData(End.TimeOut, 0.55f)]
    [InlineData(End.Death, 0f)]
    public void Every_source_is_silent_from_the_end_on_and_the_music_after_a_one_second_fade(End end, float after)
    {
        using var f = LevelFixture.Start(4);
        var music = f.Player.GetComponent<AudioSource>()!;
        Assert.All(Sources(f), s => Assert.Equal(1f, s.Volume));
        Bring(f, end);
        // Runs to just after the end takes hold: a win waits one second, the time-out needs its
        // half second of clock, and a death acts within the call. The fade has then barely begun,
        // hence the range of 0.8 to 1 below.
        f.Seconds(after);
        Assert.NotEmpty(Sources(f));
        Assert.All(Sources(f).Where(s => s != music), s => Assert.Equal(0f, s.Volume));

        float last = music.Volume;
        Assert.InRange(last, 0.8f, 1f);
        for (int i = 0; i < 30; i++)
        {
            f.Step(1);
            Assert.True(music.Volume < last, "the music falls every frame of the fade");
            last = music.Volume;
        }
        Assert.InRange(last, 0.3f, 0.7f); // half-way through
        // Thirty frames have used half a second of the fade, so this runs the other half and a
        // small margin.
        f.Seconds(GameManager.MusicFadeSeconds / 2f + 0.05f);
        Assert.Equal(0f, music.Volume);
        f.Seconds(PastTheFreeze);
        Assert.All(Sources(f), s => Assert.Equal(0f, s.Volume));
    }

    // A pause on the end panel mutes at once, as it always did.
    [Fact]
    public void A_pause_during_the_fade_mutes_the_music_at_once()
    {
        using var f = LevelFixture.Start(4);
        var music = f.Player.GetComponent<AudioSource>()!;
        Bring(f, End.TimeOut);
        // The clock runs out at 0.5 s, so the fade is about 0.2 s old here. The check that follows
        // makes sure there is still music to mute.
        f.Seconds(0.7f);
        Assert.True(music.Volume > 0f);
        f.Gm.Pause();
        // No frame runs between the pause and this check, so Pause itself must set the volume. The
        // later check shows that the unfinished fade does not bring the music back.
        Assert.Equal(0f, music.Volume);
        f.Seconds(1.5f);
        Assert.Equal(0f, music.Volume);
    }

    /// <summary>
    /// In these rows the level alone decides the placement: levels 1 to 3 ask for "video", 4 and 5
    /// for "rewardedVideo", whichever way the level ended.
    /// </summary>
    [Theory]
    [InlineData(2, End.Win, "video")] // GameComplete: the video network's default placement
    [InlineData(4, End.Win, "rewardedVideo")] // GameOver
    [InlineData(3, End.TimeOut, "video")]
    [InlineData(5, End.TimeOut, "rewardedVideo")]
    [InlineData(1, End.Death, "video")]
    [InlineData(4, End.Death, "rewardedVideo")]
    public void Each_end_asks_for_one_advert_chosen_by_the_level(int level, End end, string placement)
    {
        using var f = LevelFixture.Start(level);
        f.AddAdverts();
        Bring(f, end);
        // The player closes each advert at once, and the network refills at once: every request would show.
        for (int i = 0; i < 60 * 14; i++)
        {
            f.Step(1);
            f.World.Adverts.Board.CloseFront();
            f.World.Adverts.CompleteLoads();
        }
        // Compares the whole list, so a second request fails the test even for the same placement.
        // The time scale is checked afterwards because closing an advert must not set the frozen
        // level going again.
        Assert.Equal(new[] { placement }, f.World.Adverts.Video.Shows);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(nameof(GameManager.GameOver))]
    [InlineData(nameof(GameManager.LevelCLear))]
    public void An_end_run_again_in_the_same_level_asks_for_no_second_advert_and_schedules_nothing_more(string end)
    {
        using var f = LevelFixture.Start(4);
        f.AddAdverts();
        Action run = end == nameof(GameManager.GameOver) ? f.Gm.GameOver : f.Gm.LevelCLear;
        run();
        // Taken after the first run, so it includes what one end schedules. No frame is stepped
        // before the repeats, so no scheduled call can run in between and hide an added one.
        int pending = f.World.Scheduler.PendingCalls;
        f.World.Adverts.Board.CloseFront();
        f.World.Adverts.CompleteLoads();
        run();
        run();
        Assert.Equal(new[] { "rewardedVideo" }, f.World.Adverts.Video.Shows);
        Assert.Equal(pending, f.World.Scheduler.PendingCalls);
    }

    [Theory]
    [InlineData(End.Win)]
    [InlineData(End.TimeOut)]
    [InlineData(End.Death)]
    public void Restart_from_an_end_panel_plays_the_level_afresh(End end)
    {
        using var f = LevelFixture.Start(6);
        var old = f.Gm;
        GameManager.score = 120;
        Bring(f, end);
        f.Seconds(PastTheFreeze);
        // The restart replaces the manager, while f.Gm still points to the old one. The new
        // manager has to be fetched from the world after the two frames.
        old.restart();
        f.Step(2);

        var gm = GameManager.Of(f.World)!;
        Assert.NotSame(old, gm);
        // The tolerance covers the frames already played, about 0.03 s at 60 frames a second.
        Assert.Equal(LevelTable.Row(6)!.Value.seconds, gm.myTimer, 0.1f);
        Assert.Equal(0, GameManager.score);
        Assert.Equal("0", gm.scoreTxt!.Value);
        Assert.Equal(gm.enemyCount!.MaxValue, gm.enemyCount.Value);
        Assert.NotEqual(0f, gm.playerHealth!.Value);
        foreach (var panel in new[] { gm.lvlClearPanl, gm.lvlFailPanl, gm.lvlFailPanltwo, gm.onlevelcomplteobjecttwo, gm.canvas!.Child(2), gm.canvas.Child(3) })
            Assert.False(panel!.ActiveSelf, panel.Name);
        Assert.False(GameManager.gameoverbooladi);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // A right starting time does not prove that the clock runs, so one second is played and
        // must be taken off.
        float t = gm.myTimer;
        f.Seconds(1f);
        Assert.Equal(t - 1f, gm.myTimer, 0.05f);
    }

    [Fact]
    public void The_score_on_screen_follows_the_kills()
    {
        using var f = Beach.Clear(1);
        Assert.Equal("0", f.Gm.scoreTxt!.Value);
        for (int kill = 1; kill <= 2; kill++)
        {
            var soldier = Beach.Soldier(f, Beach.Ground(f, 380f, 3f * kill), released: false).GameObject;
            f.Step(2);
            // Aims 1.2 above the soldier's position and fires from 10 units to the side along X,
            // so that the bullet flies straight at the body.
            var at = soldier.Transform.Position + new Vector3(0, 1.2f, 0);
            var from = at + new Vector3(-10f, 0, 0);
            var shot = f.World.Spawn(Projectiles.Bullet, from, Quat.LookRotation(Vector3.UnitX, Vector3.UnitY));
            shot.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitX * 7000f);
            // Stops as soon as the bullet is gone, and after 60 frames at the latest so that a
            // miss cannot hang the test. One more frame lets the texts catch up.
            for (int i = 0; i < 60 && !shot.IsDestroyed; i++) f.Step(1);
            f.Step(1);
            // Each kill is worth 40 and takes one from the quota of 10, so the screen shows 40 and
            // 9, then 80 and 8.
            Assert.Equal((40 * kill).ToString(), f.Gm.scoreTxt.Value);
            Assert.Equal((10 - kill).ToString(), f.Gm.enemyLeftTxt!.Value);
        }
    }
}
