using System.Globalization;
using System.Text;
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Bot;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>A level played again in the same process, with the same seed, plays out the same.</summary>
public class RepeatRunTests
{
    /// <summary>Plays the level with the bot for the given seconds and describes what a player would see: score, health, soldiers and where they stand.</summary>
    static string Play(int level, int seed, float seconds, Func<PlayerBot> bot, bool pooling = true, Action<World>? after = null)
    {
        using var host = new HeadlessHost(seed: seed, systems: [AdvertSystem.Manual]);
        var w = host.World;
        w.Pooling = pooling;
        GameScenes.Register(w);
        SavedState.InitialiseFirstRun(host.Prefs);
        host.Prefs.SetInt(PrefKeys.ZoomCam, 1);
        SharedValues.ResetForNewRun();
        AdsManager.Instance = null;
        MainMenu.currentLevel = level;
        MainMenu.gunC = 1;
        w.LoadScene(LevelScene.Number);
        host.Step(1);
        var gm = GameManager.Of(w)!;
        var player = bot();
        for (int i = 0; i < seconds * 60f; i++)
        {
            player.Tick(w);
            host.Step(1);
        }
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(string.Format(inv, "score {0}, health {1}, enemies {2}, timer {3:F2}", GameManager.score,
            gm.playerHealth?.Value, gm.enemyCount?.Value, gm.myTimer));
        foreach (var s in w.FindAllWithTag("Enemy"))
        {
            var p = s.Transform.Position;
            sb.Append(string.Format(inv, "; {0} ({1:F2}, {2:F2}, {3:F2})", s.Name, p.X, p.Y, p.Z));
        }
        Assert.Equal(0, w.ExceptionCount);
        after?.Invoke(w);
        return sb.ToString();
    }

    [Fact]
    public void The_same_level_and_seed_played_three_times_in_one_process_plays_out_the_same()
    {
        // Soldiers reach the foot of the cliff and close in by 25 s on level 14: their routes are then in play.
        var first = Play(14, 2, 28f, PlayerBot.Human);
        Assert.Contains("; ", first, StringComparison.Ordinal); // soldiers on the move
        Assert.Equal(first, Play(14, 2, 28f, PlayerBot.Human));
        Assert.Equal(first, Play(14, 2, 28f, PlayerBot.Human));
    }

    [Fact]
    public async Task Two_runs_side_by_side_on_two_threads_play_out_as_one_alone()
    {
        var alone = Play(9, 3, 20f, PlayerBot.Human);
        var a = Task.Run(() => Play(9, 3, 20f, PlayerBot.Human));
        var b = Task.Run(() => Play(9, 3, 20f, PlayerBot.Human));
        Assert.Equal(alone, await a);
        Assert.Equal(alone, await b);
    }

    [Fact]
    public void Shots_and_blasts_reborn_from_the_pool_play_out_as_copies_built_afresh()
    {
        // Level 30: bullets, bombs, rockets from the aircraft, blasts, dust and blood all come and go.
        int kept = 0;
        var pooled = Play(30, 1, 30f, PlayerBot.Human, pooling: true, after: w =>
            kept = w.PooledCount(Projectiles.Bullet) + w.PooledCount(EffectTemplates.Impact) + w.PooledCount(EffectTemplates.Explosion));
        Assert.True(kept > 0, "no copy went back to the pool");
        Assert.Equal(Play(30, 1, 30f, PlayerBot.Human, pooling: false), pooled);
    }

    [Fact]
    public void Each_world_keeps_its_own_class_wide_values()
    {
        using var first = new HeadlessHost(systems: [AdvertSystem.Manual]);
        MainMenu.currentLevel = 7;
        GameManager.score = 120;
        using var second = new HeadlessHost(systems: [AdvertSystem.Manual]);
        Assert.Equal(0, MainMenu.currentLevel);
        Assert.Equal(0, GameManager.score);
        MainMenu.currentLevel = 3;
        first.Step(1);
        Assert.Equal(7, MainMenu.currentLevel);
        Assert.Equal(120, GameManager.score);
        second.Step(1);
        Assert.Equal(3, MainMenu.currentLevel);
    }
}
