/*
 * Checks the landed tank: leaving its ship, driving, aiming, firing at a fixed pace, and doing
 * none of this once marked dead. Two tests get their tank through Landed, which plays out the
 * ship's arrival; the dead-tank test builds one on the beach so it can set the flag before the
 * first frame. Movement and range are read from the tank's NavMeshAgent, shots from shell clones
 * among the world's root objects. ShellLog and the set of heard voice ids gather evidence across
 * frames, so they have to be fed after each step.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

public class TankTests
{
    const string ShellName = "Shell(Clone)";

    /// <summary>A ship sails in to the stop line and its tank is woken, as in a level.</summary>
    static TankControl Landed(LevelFixture f)
    {
        Landing.Line(f);
        var ship = Landing.Ship(f, 480f);
        // The tank rides as the first child of the object named "ship", so it has to be fetched
        // here, before it leaves that parent.
        var tank = ship.Transform.Find("ship")!.GetChild(0).GameObject.GetComponent<TankControl>()!;
        Assert.True(f.Host.StepUntil(() => tank.Enabled, 120));
        return tank;
    }

    /// <summary>Shells seen so far, with the frame time they first showed and the tank's facing then.</summary>
    sealed class ShellLog
    {
        /// <summary>
        /// Keeps shells after they leave the world, so its count is of shots fired and not of
        /// shells in flight.
        /// </summary>
        public readonly List<(GameObject shell, float at, Vector3 facing)> Seen = new();

        /// <summary>
        /// Call it after each step: time and facing are those of the moment of the call, so a
        /// skipped frame would record a late time and a changed facing.
        /// </summary>
        public void Look(LevelFixture f, TankControl tank)
        {
            foreach (var go in f.World.RootObjects)
                if (go.Name == ShellName && !Seen.Exists(s => s.shell == go))
                    Seen.Add((go, f.World.Time.TimeSinceSceneLoad, tank.Transform.Forward));
        }
    }

    static Vector3 ToPlayer(LevelFixture f, TankControl tank) =>
        Vector3.Normalize(f.Player.Transform.Position - tank.Transform.Position);

    [Fact]
    public void It_leaves_the_ship_and_drives_for_where_the_player_stood_with_its_gun_on_the_player()
    {
        using var f = Beach.Clear(6);
        var tank = Landed(f);
        f.Step(1);
        Assert.Null(tank.Transform.Parent);
        var stood = f.Player.Transform.Position;
        var nav = tank.GetComponent<NavMeshAgent>()!;
        Assert.Equal(stood, nav.Destination);
        Assert.True(nav.RemainingDistance > nav.StoppingDistance);

        f.Seconds(1f);
        // Moving the player separates the two targets: the destination must stay at the old spot
        // while the facing follows the new one.
        f.Player.Transform.Position = stood + new Vector3(0f, 3f, 30f);
        var from = tank.Transform.Position;
        for (int i = 0; i < 180; i++)
        {
            f.Step(1);
            // A dot product above 0.9999 allows less than one degree between the tank's facing and
            // the player.
            Assert.True(Vector3.Dot(tank.Transform.Forward, ToPlayer(f, tank)) > 0.9999f);
        }
        Assert.Equal(stood, nav.Destination);
        Assert.False(nav.IsStopped);
        Assert.True(Vector3.Distance(from, tank.Transform.Position) > 8f, "it drove on");
        Assert.Equal(0, f.Count(ShellName));
    }

    [Fact]
    public void Within_range_it_stops_and_fires_at_once_then_every_three_seconds_along_its_facing()
    {
        using var f = Beach.Clear(6);
        var tank = Landed(f);
        var nav = tank.GetComponent<NavMeshAgent>()!;
        var shells = new ShellLog();
        var heard = new HashSet<long>();
        f.Step(1);
        Assert.True(f.Host.StepUntil(() =>
        {
            shells.Look(f, tank);
            Beach.Listen(f, Sounds.TankFire, heard);
            // The condition runs after both logs are updated, so a shell fired before the stopping
            // distance is reached would show up in the check that follows.
            return nav.RemainingDistance <= nav.StoppingDistance;
        }, 60 * 60));
        Assert.Empty(shells.Seen);
        float inRange = f.World.Time.TimeSinceSceneLoad;

        f.Step(1);
        shells.Look(f, tank);
        Beach.Listen(f, Sounds.TankFire, heard);
        Assert.Single(shells.Seen);
        // The first shot comes one frame after the range is reached, with no three-second wait
        // before it.
        Assert.Equal(inRange + 1f / 60f, shells.Seen[0].at, 0.001f);
        Assert.True(nav.IsStopped);
        var stoodAt = tank.Transform.Position;

        var first = shells.Seen[0].shell;
        var p0 = first.Transform.Position;
        f.Step(3);
        var flight = Vector3.Normalize(first.Transform.Position - p0);
        // Three frames of travel give the flight direction; 0.995 leaves it under six degrees from
        // the facing stored with the shot.
        Assert.True(Vector3.Dot(flight, shells.Seen[0].facing) > 0.995f, $"flight {flight} facing {shells.Seen[0].facing}");
        Assert.True(shells.Seen[0].facing.Y > 0f, "the player stands above the beach");

        for (int i = 0; i < 60 * 7; i++)
        {
            f.Step(1);
            shells.Look(f, tank);
            Beach.Listen(f, Sounds.TankFire, heard);
        }
        // Seven more seconds hold the shots at about 0, 3 and 6 seconds; a fourth would come at
        // about 9.
        Assert.Equal(3, shells.Seen.Count);
        // The cooldown can only end on a frame, so a gap may run over three seconds by up to one
        // and a half frames.
        for (int i = 1; i < shells.Seen.Count; i++)
            Assert.InRange(shells.Seen[i].at - shells.Seen[i - 1].at, 3f, 3f + 1.5f / 60f);
        Assert.Equal(shells.Seen.Count, heard.Count); // every shot is heard
        Assert.Equal(stoodAt, tank.Transform.Position);
    }

    [Theory]
    [InlineData(300f)] // within range: the firing cycles run with no shell to fire
    [InlineData(400f)] // out of range: it would drive
    public void Marked_dead_before_any_shot_it_neither_drives_nor_fires(float x)
    {
        using var f = Beach.Clear(6);
        var tank = EnemyTemplates.Tank(f.World);
        tank.Transform.Position = Beach.Ground(f, x);
        var control = tank.GetComponent<TankControl>()!;
        // Set before the components are enabled, so that the control's first frame already finds
        // the tank dead.
        control.isDead = true;
        var nav = tank.GetComponent<NavMeshAgent>()!;
        nav.Enabled = true;
        control.Enabled = true;
        f.Step(1);
        var at = tank.Transform.Position;
        bool inRange = nav.RemainingDistance <= nav.StoppingDistance;
        // Confirms that the two rows stand on either side of the stopping distance, so that both
        // branches are really covered.
        Assert.Equal(x < 350f, inRange);

        f.Seconds(7f);
        Assert.Equal(0, f.Count(ShellName));
        Assert.Null(control.inst);
        Assert.True(nav.IsStopped);
        Assert.Equal(at, tank.Transform.Position);
        Assert.Equal(0, f.World.ExceptionCount);
    }
}
