using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;

namespace Vornhal.Game.Tests.Level;

/// <summary>The level behind a full-window advert: it stands still and is silent until the player closes it.</summary>
public class AdvertInFrontTests
{
    sealed class Snapshot
    {
        public float Timer, Music;
        public Vector3[] Movers = Array.Empty<Vector3>();
    }

    static Snapshot Take(LevelFixture f)
    {
        var movers = new List<Vector3>();
        foreach (var s in f.World.FindAll<Enemy2Control>()) movers.Add(s.Transform.Position);
        foreach (var m in f.World.FindAll<Move>()) movers.Add(m.Transform.Position);
        return new Snapshot
        {
            Timer = f.Gm.myTimer,
            Music = (float)f.Player.GetComponent<AudioSource>()!.Voice!.Elapsed,
            Movers = movers.ToArray(),
        };
    }

    static int Moved(Snapshot a, Snapshot b)
    {
        int n = 0;
        for (int i = 0; i < Math.Min(a.Movers.Length, b.Movers.Length); i++)
            if (Vector3.Distance(a.Movers[i], b.Movers[i]) > 1e-4f) n++;
        return n;
    }

    [Fact]
    public void The_win_advert_holds_the_soldiers_the_sound_and_the_win_timeline_until_it_is_closed()
    {
        using var f = LevelFixture.Start(5);
        f.AddAdverts();
        f.Seconds(8f); // the first soldiers are ashore and walking
        Assert.NotEmpty(f.World.FindAll<Enemy2Control>());
        f.Gm.enemyCount!.Value = 0;
        f.Seconds(1.05f);
        var advert = f.World.Adverts.Board.Front;
        Assert.NotNull(advert);
        Assert.True(f.Gm.lvlClearPanl!.ActiveSelf);

        var before = Take(f);
        f.Seconds(3f);
        var behind = Take(f);
        Assert.Equal(before.Timer, behind.Timer);
        Assert.Equal(before.Music, behind.Music);
        Assert.Equal(0, Moved(before, behind));
        Assert.All(f.World.Audio.Playing, v => Assert.True(v.Halted));
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Gm.onlevelcomplteobjecttwo!.ActiveSelf);

        f.World.Adverts.Board.Close(advert!);
        f.Seconds(1f);
        var after = Take(f);
        // A won level's clock has stopped for good; the advert only held what still runs.
        Assert.Equal(behind.Timer, after.Timer);
        Assert.Equal(behind.Music + 1f, after.Music, 1);
        Assert.True(Moved(behind, after) > 0);
        // The win's own timeline goes on from where the advert stopped it: extras 5 s and freeze 10 s after the clear.
        f.Seconds(3.9f);
        Assert.False(f.Gm.onlevelcomplteobjecttwo.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Gm.onlevelcomplteobjecttwo.ActiveSelf);
        f.Seconds(5.1f);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Closing_the_pause_advert_leaves_the_level_paused_and_then_resume_runs_it()
    {
        using var f = LevelFixture.Start(1);
        f.AddAdverts();
        f.Seconds(1f);
        f.Gm.Pause();
        var advert = f.World.Adverts.Board.Front;
        Assert.NotNull(advert);
        float timer = f.Gm.myTimer;
        var craft = f.World.Create("Craft");
        var move = craft.AddComponent<Move>();
        f.Step(1);

        var before = Take(f);
        f.Seconds(2f);
        var behind = Take(f);
        var craftBehind = craft.Transform.Position;
        Assert.Equal(0, Moved(before, behind));
        Assert.Equal(before.Music, behind.Music);

        f.World.Adverts.Board.Close(advert!);
        f.Seconds(1f);
        // Still paused, as the player left it: the timer waits, music and carriers run on real time.
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(timer, f.Gm.myTimer);
        Assert.Equal(behind.Music + 1f, Take(f).Music, 1);
        Assert.Equal(48f, Vector3.Distance(craftBehind, craft.Transform.Position), 0.1f);
        Assert.False(move.isStop);

        f.Gm.Resume();
        f.Seconds(1f);
        Assert.Equal(timer - 1f, f.Gm.myTimer, 1);
    }
}
