using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Bot;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Bot;

/// <summary>The bot that sees only what a person at the window would: on screen, not hidden by the land.</summary>
public class PersonBotTests
{
    static GameObject Soldier(World w, Vector3 feet)
    {
        var go = w.Create("Target");
        go.Tag = PlayerBot.EnemyTag;
        go.Transform.Position = feet;
        go.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2.3f, Center = new Vector3(0f, 1.15f, 0f) });
        return go;
    }

    /// <summary>The level with its landings held back: only the test's own soldiers on the coast.</summary>
    static LevelFixture Quiet()
    {
        var f = LevelFixture.Start(1);
        var landings = f.World.FindFirst<LandingWaves>()!;
        landings.Enabled = false;
        foreach (var g in landings.waves) g.SetActive(false);
        return f;
    }

    static Vector3 Eye(LevelFixture f) => f.Player.Transform.Position;

    /// <summary>A point on the ground, along the view at rest (as the level starts) turned by <paramref name="yaw"/> degrees, this far out.</summary>
    static Vector3 Ground(LevelFixture f, Vector3 rest, float yaw, float distance)
    {
        var d = Vector3.Transform(rest, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad));
        var p = Eye(f) + d * distance;
        return p with { Y = Coast.Height(p.X, p.Z) };
    }

    /// <summary>Whether the land rises at least <paramref name="margin"/> metres above the straight line from the eye somewhere along it.</summary>
    static bool LandHides(Vector3 eye, Vector3 point, float margin)
    {
        for (int i = 1; i < 400; i++)
        {
            var q = Vector3.Lerp(eye, point, i / 400f);
            if (Coast.Height(q.X, q.Z) > q.Y + margin) return true;
        }
        return false;
    }

    /// <summary>Where the soldier's body falls on the window, 0..1 both ways when on screen.</summary>
    static bool OnScreen(LevelFixture f, GameObject soldier)
    {
        var cam = f.Player.Transform.Find(PlayerBot.ViewName)!.GameObject.GetComponent<Camera>()!;
        var p = cam.WorldToViewport(soldier.Transform.Position + new Vector3(0f, 1.1f, 0f), 16f / 9f);
        return p.Z > 0f && p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;
    }

    [Fact]
    public void A_soldier_off_screen_is_found_by_the_sweep_and_fired_at_only_a_reaction_time_after_it_came_into_view()
    {
        using var f = Quiet();
        var rest = Vector3.Normalize(f.Player.Transform.Forward with { Y = 0 });
        // Well to the side, out of the view at rest, in plain sight of the eye.
        var spot = Enumerable.Range(0, 60).Select(i => Ground(f, rest, 62f + i * 0.5f, 120f + i))
            .First(p => p.Y > 0.5f && !LandHides(Eye(f), p + new Vector3(0f, 1.1f, 0f), 0f));
        var soldier = Soldier(f.World, spot);
        Assert.False(OnScreen(f, soldier));

        var bot = PlayerBot.Person(seed: 3);
        int firstOnScreen = -1, firstFire = -1, onTarget = 0;
        for (int frame = 0; frame < 8 * 60 && onTarget < 30; frame++)
        {
            if (firstOnScreen < 0 && OnScreen(f, soldier)) firstOnScreen = frame;
            bot.Tick(f.World);
            if (firstOnScreen < 0) Assert.Null(bot.Target);
            if (bot.Firing)
            {
                if (firstFire < 0) firstFire = frame;
                onTarget++;
            }
            f.Step(1);
        }
        Assert.True(firstOnScreen > 0, "the sweep never brought the soldier into view");
        Assert.True(firstFire > 0, $"never fired; on screen from frame {firstOnScreen}, target {bot.Target?.Name}, at {spot}");
        Assert.True(firstFire - firstOnScreen >= 15, $"fired {firstFire - firstOnScreen} frames after the soldier came into view");
        Assert.Same(soldier, bot.Target);
    }

    [Fact]
    public void A_soldier_the_land_hides_from_the_eye_is_never_taken_while_one_in_sight_is()
    {
        using var f = Quiet();
        var rest = Vector3.Normalize(f.Player.Transform.Forward with { Y = 0 });
        // The coast in front lies open to the bunker, so the land hides a soldier only in a hollow: one dug in
        // on the slope in front, its head a metre under the ground it stands in.
        var hole = Ground(f, rest, 8f, 60f);
        Assert.True(hole.Y > 0.5f);
        var hidden = Soldier(f.World, hole - new Vector3(0f, 3.4f, 0f));
        Assert.True(LandHides(Eye(f), hidden.Transform.Position + new Vector3(0f, 2.3f, 0f), 0.5f));

        var bot = PlayerBot.Person(seed: 5);
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            bot.Tick(f.World);
            Assert.Null(bot.Target);
            Assert.False(bot.Firing);
            f.Step(1);
        }

        var seen = Enumerable.Range(0, 40).Select(i => Ground(f, rest, 5f + i, 110f))
            .First(p => p.Y > 0.5f && !LandHides(Eye(f), p + new Vector3(0f, 1.1f, 0f), 0f));
        var visible = Soldier(f.World, seen);
        for (int frame = 0; frame < 6 * 60 && !bot.Firing; frame++)
        {
            bot.Tick(f.World);
            Assert.NotSame(hidden, bot.Target);
            f.Step(1);
        }
        Assert.Same(visible, bot.Target);
        Assert.True(bot.Firing);
    }

    [Fact]
    public void Level_one_played_twice_with_the_same_seed_is_won_the_same_way()
    {
        string Play()
        {
            using var f = LevelFixture.Start(1);
            var bot = PlayerBot.Person(seed: 2);
            for (int frame = 0; frame < 90 * 60 && !f.Gm.levelcompltebool; frame++)
            {
                bot.Tick(f.World);
                f.Step(1);
            }
            Assert.True(f.Gm.levelcompltebool, "level 1 not won in 90 s");
            return $"{f.World.Time.TimeSinceSceneLoad:F3} s, score {GameManager.score}, health {f.Gm.playerHealth!.Value}";
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void A_soldier_that_appears_in_the_middle_of_the_view_is_fired_at_a_quarter_second_later_not_before()
    {
        using var f = Quiet();
        var bot = PlayerBot.Person(seed: 7);
        // Sweeping, then a soldier stands up where the view points.
        for (int frame = 0; frame < 40; frame++) { bot.Tick(f.World); f.Step(1); }
        var cam = f.Player.Transform.Find(PlayerBot.ViewName)!.GameObject.GetComponent<Camera>()!;
        var (from, dir) = cam.ViewportRay(new Vector2(0.5f, 0.7f), 16f / 9f);
        Assert.True(f.World.Physics.Raycast(from, dir, 200f, out var hit), "the view does not meet the ground");
        var soldier = Soldier(f.World, hit.Point);
        Assert.True(OnScreen(f, soldier));

        int frames = 0;
        for (; frames < 120 && !bot.Firing; frames++) { bot.Tick(f.World); f.Step(1); }
        Assert.True(soldier == bot.Target, $"{hit.Collider.GameObject.Name} at {hit.Distance} m, {frames} frames, target {bot.Target?.Name}");
        Assert.InRange(frames, 15, 40);
    }
}
