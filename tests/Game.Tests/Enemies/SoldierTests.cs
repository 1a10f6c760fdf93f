/*
 * Follows a soldier on the beach through its life: walking to its position, attacking once a
 * second, closing in on the player, bumping into others and dying. The tests drive it through its
 * navigation agent and watch it from outside, by the player's health, the clips, the voices and
 * the log. The one second cycle is the clock for much of this: a drop in health marks a cycle, and
 * the closing-in order comes with the first cycle after five seconds of level time. A second class
 * measures memory, and first lets the soldier fire or attack so that one-time work is done before
 * counting.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

/// <summary>
/// Works in seconds since the level was loaded, since the closing-in order depends on that time and
/// not on how long a soldier has lived.
/// </summary>
public class SoldierTests
{
    /// <summary>
    /// Length of one step at 60 frames a second, used as the tolerance for timings that can only
    /// fall on a frame.
    /// </summary>
    const float Frame = 1f / 60f;

    static float SinceLoad(LevelFixture f) => f.World.Time.TimeSinceSceneLoad;

    static bool Plays(GameObject soldier, AnimationClip clip)
    {
        // Playing alone is not enough: a clip being faded out still plays, so its target weight
        // must be full as well. The clip has to be known to the soldier's Animation, or the lookup
        // has no state to read.
        var state = soldier.GetComponent<Animation>()![clip.Name]!;
        return state.IsPlaying && state.TargetWeight == 1f;
    }

    /// <summary>A soldier already standing where it was sent: its own spot is its destination.</summary>
    static Enemy2Control Standing(LevelFixture f, Vector3 at, float damage = 1f)
    {
        // The position is read after the first frame, so the destination is where the soldier
        // really stands. It has then arrived at once and begins to attack.
        var s = Beach.Soldier(f, at, damage);
        f.Step(1);
        s.Agent().SetDestination(s.Transform.Position);
        return s;
    }

    [Fact]
    public void It_walks_to_its_destination_with_the_walk_clip_and_stands_there_attacking()
    {
        using var f = Beach.Clear(1);
        var s = Beach.Soldier(f, Beach.Ground(f, 385f));
        f.Step(1);
        // 10 m further in and 3 m along the shore, about 10.4 m in all: long enough to see it
        // walk, short enough to arrive before the five second mark.
        var target = Beach.Ground(f, 375f, 3f);
        Assert.True(s.Agent().SetDestination(target));
        float start = Beach.Flat(s.Transform.Position, target);
        f.Seconds(1f);
        Assert.True(Plays(s.GameObject, EnemyClips.Walk));
        Assert.True(Beach.Flat(s.Transform.Position, target) < start - 2f);

        float health = f.Gm.playerHealth!.Value;
        // 300 frames are five seconds. The wait ends in the frame the attack starts, so exactly
        // one hit has been taken when health is checked below.
        Assert.True(f.Host.StepUntil(() => s.isAttack, 300));
        Assert.True(SinceLoad(f) < 5f, "arrived before the closing-in orders begin");
        Assert.InRange(Beach.Flat(s.Transform.Position, target), 0f, s.Agent().StoppingDistance + 0.05f);
        Assert.True(s.Agent().IsStopped);
        Assert.Contains(EnemyClips.Attack, c => Plays(s.GameObject, c));
        Assert.False(Plays(s.GameObject, EnemyClips.Walk));
        Assert.Equal(health - 1f, f.Gm.playerHealth.Value);

        var stood = s.Transform.Position;
        f.Seconds(0.5f);
        // Exact equality, so even a slight drift while attacking fails.
        Assert.Equal(stood, s.Transform.Position);
        Assert.False(s.isStop);
    }

    [Fact]
    public void The_closing_in_order_waits_for_the_five_second_mark_and_comes_with_the_first_cycle_after_it()
    {
        using var f = Beach.Clear(1);
        var s = Standing(f, Beach.Ground(f, 380f));
        var nav = s.Agent();
        var spot = nav.Destination;
        // Times of the attack cycles, read from the drops in the player's health.
        var cycles = new List<float>();
        float health = f.Gm.playerHealth!.Value;
        while (true)
        {
            f.Step(1);
            if (f.Gm.playerHealth.Value != health)
            {
                health = f.Gm.playerHealth.Value;
                cycles.Add(SinceLoad(f));
            }
            if (s.isStop) break;
            Assert.Equal(spot, nav.Destination);
            Assert.Equal(1.5f, nav.StoppingDistance);
            // With a cycle about every second, the first one after 5 s comes by about 6 s; 6.1 s
            // leaves room for frame rounding and keeps the loop from running for ever.
            Assert.True(SinceLoad(f) < 6.1f, "no order after the mark");
        }
        // The order came in the same frame as an attack cycle: the first one past the mark.
        Assert.Equal(SinceLoad(f), cycles[^1]);
        Assert.True(cycles[^1] > 5f);
        // The cycle before it was still at or under five seconds, so the order skipped none and
        // did not wait for a second one.
        Assert.True(cycles[^2] <= 5f);
        Assert.True(cycles.Count >= 5);
        Assert.Equal(f.Player.Transform.Position, nav.Destination);
        Assert.InRange(nav.StoppingDistance, 30f, 39f);

        // It now walks on towards the player.
        float before = Beach.Flat(s.Transform.Position, f.Player.Transform.Position);
        f.Seconds(2f);
        // At least 4 m nearer after two seconds, so it is really walking and not just holding a
        // new destination.
        Assert.True(Beach.Flat(s.Transform.Position, f.Player.Transform.Position) < before - 4f);
        Assert.True(Plays(s.GameObject, EnemyClips.Walk));
    }

    /// <summary>
    /// Each band is tried at its lowest and highest listed level. Level 0 lies in no band: the
    /// soldier is still sent at the player, but keeps the distance of 1.5 m and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 39, "1 and 2")]
    [InlineData(2, 30, 39, "1 and 2")]
    [InlineData(3, 40, 49, "3 and 5")]
    [InlineData(5, 40, 49, "3 and 5")]
    [InlineData(6, 50, 54, "6 and 10")]
    [InlineData(10, 50, 54, "6 and 10")]
    [InlineData(11, 45, 49, "greater than 11")]
    [InlineData(30, 45, 49, "greater than 11")]
    [InlineData(0, 1.5f, 1.5f, null)]
    public void The_closing_in_distance_follows_the_level(int level, float least, float most, string? line)
    {
        using var f = Beach.Clear(level);
        var soldiers = new List<Enemy2Control>();
        // Two rows at X 370 and 382, spread from Z -30 to 26 in steps of 8 m, so the eight do not
        // stand in one another's way.
        for (int i = 0; i < 8; i++) soldiers.Add(Beach.Soldier(f, Beach.Ground(f, 370f + (i % 2) * 12f, -30f + i * 8f)));
        f.Step(1);
        foreach (var s in soldiers) s.Agent().SetDestination(s.Transform.Position);
        f.Seconds(4.5f);
        Assert.DoesNotContain(f.World.Log.Lines, l => l is "1 and 2" or "3 and 5" or "6 and 10" or "greater than 11");

        // 4.5 s and 1.2 s make about 5.7 s, past the mark and past the first cycle after it for
        // each soldier.
        f.Seconds(1.2f);
        var player = f.Player.Transform.Position;
        foreach (var s in soldiers)
        {
            Assert.True(s.isStop);
            Assert.Equal(player, s.Agent().Destination);
            float d = s.Agent().StoppingDistance;
            Assert.InRange(d, least, most);
            // Within a band the distance is a whole number of metres; the 1.5 m of level 0 is left
            // out of this check.
            if (line != null) Assert.Equal(MathF.Round(d), d);
        }
        var lines = f.World.Log.Lines;
        // One line for each soldier, eight in all, so the order is given once and not again with
        // later cycles.
        Assert.Equal(line == null ? 0 : soldiers.Count, lines.Count(l => l is "1 and 2" or "3 and 5" or "6 and 10" or "greater than 11"));
        if (line != null) Assert.All(lines.Where(l => l is "1 and 2" or "3 and 5" or "6 and 10" or "greater than 11"), l => Assert.Equal(line, l));
    }

    [Fact]
    public void It_takes_its_damage_once_a_second_and_is_heard_every_other_cycle()
    {
        using var f = Beach.Clear(1);
        var hits = new List<float>();
        var sounds = new List<float>();
        var heard = new HashSet<long>();
        float health = f.Gm.playerHealth!.Value;
        // With no path yet it stands where it was let go: the first cycle comes in its first frame.
        Beach.Soldier(f, Beach.Ground(f, 380f), damage: 2.5f);
        while (SinceLoad(f) < 4.6f)
        {
            f.Step(1);
            if (f.Gm.playerHealth.Value != health)
            {
                Assert.Equal(health - 2.5f, f.Gm.playerHealth.Value, 0.001f);
                health = f.Gm.playerHealth.Value;
                hits.Add(SinceLoad(f));
            }
            int before = heard.Count;
            // Listen collects the voices it finds in the set, so the set grows only in a frame
            // where a new one is heard.
            Beach.Listen(f, Sounds.EnemyAttack, heard);
            if (heard.Count > before) sounds.Add(SinceLoad(f));
        }
        Assert.Equal(5, hits.Count);
        // A cycle may run over by up to one and a half frames, 1.025 s at most, but may not come
        // early.
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 1f, 1f + 1.5f * Frame);
        // Sound goes with the first, third and fifth hit; the second and fourth do damage in
        // silence.
        Assert.Equal(new[] { hits[0], hits[2], hits[4] }, sounds);
    }

    [Fact]
    public void Once_the_game_is_over_it_attacks_in_silence()
    {
        using var f = Beach.Clear(1);
        f.Gm.playerHealth!.Value = 0f;
        // Setting health to zero does not end the game by itself here; the call that takes damage
        // does, and the next line makes sure of it.
        f.Gm.PlayerHealth(1f);
        Assert.True(GameManager.gameoverbooladi);
        var s = Standing(f, Beach.Ground(f, 380f));
        var heard = new HashSet<long>();
        int cycles = 0;
        bool wasAttacking = false;
        for (int i = 0; i < 240; i++)
        {
            f.Step(1);
            // Counts only the change from not attacking to attacking, so a cycle lasting many
            // frames is counted once.
            if (s.isAttack && !wasAttacking) cycles++;
            wasAttacking = s.isAttack;
            Beach.Listen(f, Sounds.EnemyAttack, heard);
        }
        Assert.True(cycles >= 3);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killed_it_stops_counting_as_an_enemy_at_once_and_is_gone_two_seconds_later(bool atPosition)
    {
        using var f = Beach.Clear(1);
        // One soldier stands at its position attacking, the other is killed on the way to a place
        // 40 m off, as the two go on differently after death.
        var s = atPosition ? Standing(f, Beach.Ground(f, 380f)) : Beach.Soldier(f, Beach.Ground(f, 390f));
        if (!atPosition)
        {
            f.Step(1);
            s.Agent().SetDestination(Beach.Ground(f, 350f));
        }
        f.Seconds(1f);
        Assert.Same(s.GameObject, f.World.FindWithTag("Enemy"));
        var heard = new HashSet<long>();

        s.Deadth();
        Assert.Contains("death called", f.World.Log.Lines);
        Assert.Equal("Untagged", s.GameObject.Tag);
        // Checked before any frame is stepped: the tag must be gone within the call, or others
        // could still find a dead soldier as an enemy.
        Assert.Null(f.World.FindWithTag("Enemy"));
        f.Step(1);
        var still = s.Transform.Position;
        float health = f.Gm.playerHealth!.Value;
        // Any one of the death clips will do, so all are listened for into the same set.
        foreach (var clip in Sounds.EnemyDeath) Beach.Listen(f, clip, heard);
        Assert.NotEmpty(heard);

        // With the frame above this is about 1.87 s after death, and the 0.2 s below bring it to
        // about 2.07 s, on either side of the removal at two seconds.
        f.Seconds(1.85f);
        Assert.False(s.GameObject.IsDestroyed);
        Assert.True(s.GameObject.ActiveInHierarchy);
        Assert.Contains(EnemyClips.Death, c => Plays(s.GameObject, c));
        Assert.Equal(still, s.Transform.Position);
        // At its position it keeps its cycle until removed: the damage goes on, the clip stays the death clip.
        if (atPosition) Assert.True(f.Gm.playerHealth.Value < health);
        else Assert.Equal(health, f.Gm.playerHealth.Value);

        f.Seconds(0.2f);
        Assert.True(s.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("Untagged", false)]
    [InlineData("Head", false)]
    public void A_bump_sends_the_other_soldier_at_the_player_without_marking_it(string tag, bool sent)
    {
        using var f = Beach.Clear(1);
        var standing = Standing(f, Beach.Ground(f, 380f));
        var spot = standing.Agent().Destination;
        // The one that walks into it has no behaviour running of its own, so only the standing soldier's rule acts.
        var walker = Beach.Soldier(f, Beach.Ground(f, 388f), released: false);
        walker.GameObject.Tag = tag;
        // Already marked as ordered, so the check at the end shows that the bump leaves the mark
        // alone.
        walker.isStop = true;
        var walkerNav = walker.Agent();
        walkerNav.Enabled = true;
        f.Step(1);
        var across = Beach.Ground(f, 365f);
        walkerNav.SetDestination(across);

        float closest = float.MaxValue;
        // Ends when a new order replaces the destination, or after 150 frames when none comes, as
        // the untouched tags expect.
        for (int i = 0; i < 150 && walkerNav.Destination == across; i++)
        {
            f.Step(1);
            closest = MathF.Min(closest, Beach.Flat(walker.Transform.Position, standing.Transform.Position));
        }
        // Shows that the two really touched; without it the cases that expect no order would pass
        // on a walker that missed.
        Assert.True(closest < 0.85f, $"they met ({closest})");
        // Before five seconds the standing soldier has no order of its own, so a new destination
        // can only come from the bump.
        Assert.True(SinceLoad(f) < 5f);
        if (sent)
        {
            Assert.Equal(f.Player.Transform.Position, walkerNav.Destination);
            // A bump gives a wider range than the level's own order, from 20 m instead of 30 m on
            // level 1.
            Assert.InRange(walkerNav.StoppingDistance, 20f, 39f);
            Assert.Equal(MathF.Round(walkerNav.StoppingDistance), walkerNav.StoppingDistance);
        }
        else
        {
            Assert.Equal(across, walkerNav.Destination);
            Assert.Equal(1.5f, walkerNav.StoppingDistance);
        }
        Assert.True(walker.isStop);
        Assert.Equal(spot, standing.Agent().Destination);
        Assert.False(standing.isStop);
    }
}

/// <summary>
/// Counts memory allocated by soldiers in a fight, with sound switched off in the preferences and a
/// level emptied by hand.
/// </summary>
public class SoldierAllocationTests
{
    [Fact]
    public void A_soldier_attacking_cycle_after_cycle_allocates_nothing()
    {
        // Sound off: each voice is the sound system's own.
        using var f = LevelFixture.Start(1, setup: p => p.SetString(PrefKeys.SoundOn, PrefKeys.False));
        f.Gm.levels[0].SetActive(false);
        // The list is static and outlives a level, so it is cleared to keep positions drawn
        // earlier out of this test.
        RandomGeneration.numList = null;
        var s = Beach.Soldier(f, Beach.Ground(f, 380f));
        f.Step(1);
        s.Agent().SetDestination(s.Transform.Position);
        // Its closing-in order already had: it stays and attacks.
        s.isStop = true;
        // The first shot makes the soldier's flash and tracer.
        Assert.True(f.Host.StepUntil(() => s.isAttack, 60));
        // Lets a few cycles pass so that whatever is built on first use exists before counting
        // starts.
        f.Seconds(2.5f);
        float health = f.Gm.playerHealth!.Value;
        // Each window holds a cycle's start and end, its shot, its damage and its cue.
        long fewest = Allocations.Fewest(4, () => f.Step(65));
        Assert.True(f.Gm.playerHealth.Value <= health - 4f, "a cycle a second");
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_soldiers_first_shot_builds_nothing()
    {
        using var f = LevelFixture.Start(1, setup: p => p.SetString(PrefKeys.SoundOn, PrefKeys.False));
        f.Gm.levels[0].SetActive(false);
        var eye = f.Player.Transform.Position;
        // A first soldier fires once, so what every soldier's shot shares is in place.
        // Both still carried, so neither attacks by itself.
        var first = Beach.Soldier(f, Beach.Ground(f, 380f, 20f), released: false).GetComponent<SoldierFire>()!;
        // This soldier does not fire before it is measured, so its first shot is the one counted.
        var s = Beach.Soldier(f, Beach.Ground(f, 380f), released: false).GetComponent<SoldierFire>()!;
        f.Step(2);
        first.Fire(eye);
        f.Seconds(0.5f);

        // Only the call itself is measured; no frame is stepped inside it.
        long firstShot = Allocations.Of(() => s.Fire(eye));
        // Guards against an empty result: a shot that did nothing would allocate nothing too.
        Assert.True(s.flash!.ActiveInHierarchy && s.tracer!.ActiveInHierarchy, "the shot shows");
        Assert.Equal(0, firstShot);
    }
}
