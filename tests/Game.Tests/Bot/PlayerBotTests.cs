using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Bot;
using Vornhal.Game.Level;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Bot;

public class PlayerBotTests
{
    /// <summary>Counts the solid contacts its object hears.</summary>
    sealed class HitCounter : Component
    {
        public int Hits;
        protected override void OnCollision(Collision collision) => Hits++;
    }

    /// <summary>
    /// Serves both as the capsule's radius and as the tolerance for holding fire. A line passing
    /// closer than this to the point Body returns must cross the capsule.
    /// </summary>
    const float Radius = 0.4f;

    /// <summary>A stand-in soldier: a capsule the size of one, tagged "Enemy", feet on the ground.</summary>
    static GameObject Soldier(World w, Vector3 feet, bool withHead = false)
    {
        var go = w.Create("Target");
        go.Tag = PlayerBot.EnemyTag;
        go.Transform.Position = feet;
        // The centre sits at half the height, so the capsule reaches from the feet at 0 to 2.3 m.
        go.AddComponent(new CapsuleCollider { Radius = Radius, Height = 2.3f, Center = new Vector3(0f, 1.15f, 0f) });
        go.AddComponent<HitCounter>();
        if (withHead)
        {
            // The head hangs under the soldier as its first child, which is where the shooting
            // test looks for it. Its own HitCounter keeps head strikes apart from body strikes.
            var head = w.Create("Head Volume", go.Transform);
            head.Tag = PlayerBot.HeadTag;
            head.Transform.LocalPosition = new Vector3(0.1f, 2.3f, 0.4f);
            head.AddComponent(new SphereCollider { Radius = 0.2f });
            head.AddComponent<HitCounter>();
        }
        return go;
    }

    /// <summary>The attack positions of the level's band, by their horizontal angle from the view at rest (degrees).</summary>
    static List<(Vector3 pos, float yaw, float dist)> Positions(LevelFixture f)
    {
        var eye = f.Player.Transform.Position;
        var rest = f.Player.Transform.Forward with { Y = 0 };
        var list = new List<(Vector3, float, float)>();
        foreach (var p in f.World.FindAllWithTag("EnemyPos"))
        {
            var pos = p.Transform.Position;
            // Height is dropped from both directions, so yaw and distance are horizontal and a
            // slope doesn't alter them.
            var flat = (pos - eye) with { Y = 0 };
            list.Add((pos, Vec.Angle(rest, flat), flat.Length()));
        }
        return list;
    }

    static Vector3 Muzzle(LevelFixture f) => f.ControllerOf(0).firePnt[0].Transform.Position;

    /// <summary>How far the shot line (from the muzzle along the view) passes from a point.</summary>
    static float Miss(LevelFixture f, Vector3 point)
    {
        // Takes away the part of the offset that runs along the view; the length left over is the
        // distance square to the line. An offset of (3, 0, 4) with the view along +Z leaves (3, 0,
        // 0), a miss of 3 m. This needs the view direction to have length 1.
        var m = Muzzle(f);
        var d = f.Player.Transform.Forward;
        var v = point - m;
        return (v - d * Vector3.Dot(v, d)).Length();
    }

    /// <summary>
    /// Lies on the capsule's axis, 5 cm below its centre.
    /// </summary>
    static Vector3 Body(GameObject soldier) => soldier.Transform.Position + new Vector3(0f, 1.1f, 0f);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_bot_turns_onto_the_nearest_soldier_at_a_human_pace_and_holds_fire_only_while_on_target(int level)
    {
        using var f = LevelFixture.Start(level);
        // Past the first row: from the third band's bunker the line of fire to that row grazes the bunker's edge.
        var spots = Positions(f).Where(p => p.yaw < 35f && p.dist > 90f).OrderBy(p => p.dist).ToList();
        // The nearest, one a little farther, and one far off.
        var soldiers = new[] { spots[^1].pos, spots[0].pos, spots[spots.Count / 2].pos }.Select(p => Soldier(f.World, p)).ToArray();
        // The nearest soldier is created second, so a bot that merely took the first one created
        // would fail.
        var nearest = soldiers[1];
        var bot = new PlayerBot();

        int pressedFrames = 0, releasedFrames = 0;
        var before = f.Player.Transform.Forward;
        for (int frame = 0; frame < 180; frame++)
        {
            bot.Tick(f.World);
            f.Step(1);
            var now = f.Player.Transform.Forward;
            // The cap is 8 degrees a frame, about 480 a second at 60 frames; the extra 0.01
            // absorbs rounding.
            Assert.True(Vec.Angle(before, now) <= 8.01f, $"turned {Vec.Angle(before, now)} degrees in frame {frame}");
            before = now;
            if (GameManager.isPressed)
            {
                pressedFrames++;
                // Being on any of the three soldiers counts, since the bot may cross another on
                // its way to the nearest.
                Assert.True(soldiers.Min(s => Miss(f, Body(s))) < Radius, $"fire held off target in frame {frame}");
            }
            else releasedFrames++;
        }
        Assert.Same(nearest, bot.Target);
        Assert.True(Miss(f, Body(nearest)) < 0.1f);
        // More than 100 held frames out of 180 leave at most 79 for turning and settling.
        Assert.True(releasedFrames > 0 && pressedFrames > 100, $"{releasedFrames} frames released, {pressedFrames} held");
        Assert.True(f.ControllerOf(0).maxAmmo < 40);

        // Once the soldier is dealt with (no longer tagged), the bot lets go and moves on.
        nearest.Tag = "Untagged";
        // No step follows, so the release has to happen within this one tick.
        bot.Tick(f.World);
        Assert.NotSame(nearest, bot.Target);
        Assert.False(bot.Firing);
        Assert.False(GameManager.isPressed);
    }

    [Theory]
    [InlineData("beyond the horizontal limit")]
    [InlineData("above the vertical limit")]
    [InlineData("out of sight below the ground")]
    public void A_soldier_the_view_cannot_turn_to_or_see_is_ignored_for_one_it_can(string where)
    {
        using var f = LevelFixture.Start(1);
        var look = f.Player.GetComponent<MouseLook1>()!;
        var spots = Positions(f);
        // Less than 8 degrees from rest, it stays inside the limits even when the first case
        // narrows them to 25 degrees.
        var reachable = Soldier(f.World, spots.Where(p => p.yaw < 8f).MaxBy(p => p.dist).pos);
        GameObject unreachable;
        if (where == "beyond the horizontal limit")
        {
            look.minimumX = -25f;
            look.maximumX = 25f;
            unreachable = Soldier(f.World, spots.Where(p => p.yaw > 30f).MinBy(p => p.dist).pos);
        }
        else if (where == "out of sight below the ground")
        {
            // Lowered by 4 m, the 2.3 m capsule has its top 1.7 m under the attack position.
            unreachable = Soldier(f.World, spots.Where(p => p.yaw < 20f).MinBy(p => p.dist).pos - new Vector3(0f, 4f, 0f));
        }
        else
        {
            // Steeply overhead, close: more than 60 degrees above the view at rest.
            var eye = f.Player.Transform.Position;
            unreachable = Soldier(f.World, eye + f.Player.Transform.Forward with { Y = 0 } * 12f + new Vector3(0f, 30f, 0f));
        }
        // The soldier to be ignored must be the closer one; otherwise distance alone would explain
        // the bot's choice.
        Assert.True(Vector3.Distance(unreachable.Transform.Position, f.Player.Transform.Position)
            < Vector3.Distance(reachable.Transform.Position, f.Player.Transform.Position));

        var bot = new PlayerBot();
        for (int frame = 0; frame < 120; frame++)
        {
            bot.Tick(f.World);
            Assert.NotSame(unreachable, bot.Target);
            f.Step(1);
        }
        Assert.Same(reachable, bot.Target);
        Assert.True(Miss(f, Body(reachable)) < 0.1f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 4f)]
    [InlineData(true, 0f)]
    public void The_bots_shots_strike_the_soldier_it_aims_at_even_while_it_walks(bool head, float speed)
    {
        using var f = LevelFixture.Start(1);
        // Takes the fourth nearest position, so the level must offer at least four within 20
        // degrees.
        var spot = Positions(f).Where(p => p.yaw < 20f).OrderBy(p => p.dist).ElementAt(3).pos;
        var soldier = Soldier(f.World, spot, withHead: head);
        var aimed = head ? soldier.Transform.GetChild(0).GameObject : soldier;
        var rifle = f.ControllerOf(0);
        var bot = new PlayerBot { AimAtHead = head };
        // Walks along the beach, across the line of fire; kept on the sand by code as a soldier's agent would.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f.Player.Transform.Forward with { Y = 0 }));
        void Walk()
        {
            if (speed == 0f) return;
            // At speed 4 this is about 0.07 m a frame, or 16 m over the 240 frames of firing.
            var p = soldier.Transform.Position + across * speed / 60f;
            soldier.Transform.Position = p with { Y = Vornhal.Game.Content.Coast.Height(p.X, p.Z) };
        }
        for (int frame = 0; frame < 240; frame++)
        {
            bot.Tick(f.World);
            f.Step(1);
            Walk();
        }
        // Letting go before the ammunition is read fixes the number of shots; the count assumes a
        // start of 40 rounds and no refill.
        f.Gm.PointerUp();
        int shots = 40 - rifle.maxAmmo;
        for (int frame = 0; frame < 90; frame++) { f.Step(1); Walk(); } // the last shots arrive
        int hits = aimed.GetComponent<HitCounter>()!.Hits;
        // Without this floor the next check would be empty: a single shot that missed would
        // satisfy "all but one".
        Assert.True(shots >= 10, $"{shots} shots");
        Assert.True(hits >= shots - 1, $"{hits} of {shots} shots struck");
    }

    [Theory]
    [InlineData(100f, "soldier")]
    [InlineData(30f, "crate")]
    public void Low_health_puts_a_visible_health_crate_before_the_nearer_soldier(float health, string expected)
    {
        using var f = LevelFixture.Start(1);
        var spots = Positions(f).Where(p => p.yaw < 25f).OrderBy(p => p.dist).ToList();
        var soldier = Soldier(f.World, spots[0].pos);
        var crate = f.World.Create("Supply Crate");
        crate.Tag = PlayerBot.HealthTag;
        // The crate takes the farthest spot and the soldier the nearest, so only health can put
        // the crate first. Half a metre up, the 1 m box rests on the position.
        crate.Transform.Position = spots[^1].pos + new Vector3(0f, 0.5f, 0f);
        crate.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        f.Gm.playerHealth!.Value = health;

        var bot = new PlayerBot();
        for (int frame = 0; frame < 90; frame++) { bot.Tick(f.World); f.Step(1); }
        Assert.Same(expected == "crate" ? crate : soldier, bot.Target);
        Assert.True(Miss(f, expected == "crate" ? crate.Transform.Position : Body(soldier)) < 0.1f);
        Assert.True(bot.Firing);
    }

    [Fact]
    public void A_tick_allocates_nothing_once_warm()
    {
        using var f = LevelFixture.Start(1);
        foreach (var p in Positions(f).Take(12)) Soldier(f.World, p.pos);
        // An empty gun: the button is held but no projectile bodies are made, whose creation a ray query would bring forward.
        f.ControllerOf(0).maxAmmo = 0;
        var bot = new PlayerBot();
        for (int i = 0; i < 30; i++) { bot.Tick(f.World); f.Step(1); }
        // Only the ticks are measured, in windows (the runtime's one-time tiering work can land on a window).
        long allocated = Allocations.Fewest(3, () =>
        {
            long inWindow = 0;
            for (int i = 0; i < 20; i++)
            {
                // The step stays outside the measurement, so only what the tick allocates is added
                // up.
                inWindow += Allocations.Of(() => bot.Tick(f.World));
                f.Step(1);
            }
            return inWindow;
        });
        // Shows that the measured ticks were those of a bot with a target, not an idle one.
        Assert.True(bot.Firing);
        Assert.Equal(0, allocated);
    }
}
