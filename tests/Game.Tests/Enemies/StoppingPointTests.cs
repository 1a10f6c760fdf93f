/*
 * Checks what happens when carriers and ships reach the stop line off the beach. A craft sails in
 * under Move until it meets a volume tagged as the line, which sets isStop. A troop carrier then
 * lowers its ramp and a second later all soldiers are let go, while a ship wakes its tank and
 * frees nobody. Until that release a soldier is a child of its craft with agent and behaviour off,
 * the state AssertCarried looks for.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;

namespace Vornhal.Game.Tests.Enemies;

public class StoppingPointTests
{
    /// <summary>
    /// All three signs must hold together: a soldier with its agent or behaviour on would act by
    /// itself while still aboard.
    /// </summary>
    static void AssertCarried(Enemy2Control s, GameObject craft)
    {
        Assert.Same(craft.Transform, s.Transform.Parent);
        Assert.False(s.Agent().Enabled);
        Assert.False(s.Enabled);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_carrier_sails_48_metres_a_second_at_any_frame_rate_also_paused_and_halts_at_the_line(float fps)
    {
        using var f = Beach.Clear(1, fps);
        Landing.Line(f);
        var craft = Landing.Craft(f, 580f, 0f, 2);
        var move = craft.GetComponent<Move>()!;
        f.Step(1);
        var start = craft.Transform.Position;
        f.Seconds(1f);
        // The tolerance of 5 cm is far below one frame's travel, 0.8 m at 60 frames a second, so a
        // single frame too many or too few fails.
        Assert.Equal(48f, Beach.Flat(start, craft.Transform.Position), 0.05f);
        // Real time, not game time: a pause does not hold it.
        f.World.Time.TimeScale = 0f;
        start = craft.Transform.Position;
        f.Seconds(1f);
        Assert.Equal(48f, Beach.Flat(start, craft.Transform.Position), 0.05f);
        f.World.Time.TimeScale = 1f;
        // Two seconds at 48 m/s bring the craft from 580 to about 484; the other 54 m or more take
        // just over one second, well inside the three allowed.
        Assert.True(f.Host.StepUntil(() => move.isStop, (int)(3 * fps)));
        Assert.InRange(craft.Transform.Position.X, 421f, 430f);
    }

    [Fact]
    public void A_troop_carrier_at_the_stop_line_halts_lowers_its_ramp_and_a_second_later_every_soldier_goes_to_its_own_position()
    {
        using var f = Beach.Clear(1);
        Landing.Line(f);
        var craft = Landing.Craft(f, 460f, 0f, 6);
        // Still far out at sea when the first one lands.
        var later = Landing.Craft(f, 900f, 40f, 4);
        // Collected before the landing, because the release takes the soldiers off their craft.
        var soldiers = Landing.SoldiersOn(craft).Concat(Landing.SoldiersOn(later)).ToList();
        Assert.Equal(10, soldiers.Count);
        var move = craft.GetComponent<Move>()!;

        Assert.True(f.Host.StepUntil(() => move.isStop, 120));
        Assert.True(craft.GetComponent<Animator>()!.Enabled);
        Assert.False(later.GetComponent<Move>()!.isStop);
        var halted = craft.Transform.Position;
        Assert.InRange(halted.X, 421f, 430f);

        // 0.95 s and then 0.1 s put the checks on either side of the one second between halt and
        // release.
        f.Seconds(0.95f);
        Assert.Equal(halted, craft.Transform.Position);
        foreach (var s in Landing.SoldiersOn(craft)) AssertCarried(s, craft);
        foreach (var s in Landing.SoldiersOn(later)) AssertCarried(s, later);

        f.Seconds(0.1f);
        var positions = f.World.FindAllWithTag("EnemyPos").Select(p => p.Transform.Position).ToList();
        Assert.NotEmpty(positions);
        var sentTo = new List<Vector3>();
        // Runs over the soldiers of both craft: the first landing also frees the four still out at
        // sea.
        foreach (var s in soldiers)
        {
            Assert.Null(s.Transform.Parent);
            Assert.True(s.Agent().Enabled);
            Assert.True(s.Enabled);
            Assert.Contains(s.Agent().Destination, positions);
            sentTo.Add(s.Agent().Destination);
        }
        // Ten soldiers, ten different places: no position is given out twice.
        Assert.Equal(soldiers.Count, sentTo.Distinct().Count());
        Assert.Equal(halted, craft.Transform.Position);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("EnemyPos")]
    [InlineData("Player")]
    public void A_volume_not_tagged_stop_is_sailed_through(string tag)
    {
        using var f = Beach.Clear(1);
        Landing.Line(f, tag);
        var craft = Landing.Craft(f, 440f, 0f, 3);
        var move = craft.GetComponent<Move>()!;
        // 1.5 s at 48 m/s is 72 m, from 440 to about 368, well past where a stop would have held
        // it.
        f.Seconds(1.5f);
        Assert.False(move.isStop);
        Assert.True(craft.Transform.Position.X < 400f, "it sailed on past the line");
        Assert.False(craft.GetComponent<Animator>()!.Enabled);
        foreach (var s in Landing.SoldiersOn(craft)) AssertCarried(s, craft);
        // No list of positions has been drawn, so no release was even begun.
        Assert.Null(RandomGeneration.numList);
    }

    [Fact]
    public void A_ship_at_the_stop_line_wakes_its_tank_and_lets_no_soldier_go()
    {
        using var f = Beach.Clear(6);
        Landing.Line(f);
        var ship = Landing.Ship(f, 480f);
        // Outside the line's reach along the shore, so it never lands itself.
        var craft = Landing.Craft(f, 700f, 300f, 3);
        var tank = ship.Transform.Find("ship")!.GetChild(0).GameObject;
        Assert.False(tank.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.False(tank.GetComponent<TankControl>()!.Enabled);

        var move = ship.GetComponent<Move>()!;
        Assert.True(f.Host.StepUntil(() => move.isStop, 120));
        Assert.True(tank.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.True(tank.GetComponent<TankControl>()!.Enabled);

        var halted = ship.Transform.Position;
        // Twice the second a troop landing needs, so a release set off by the ship would show by
        // now.
        f.Seconds(2f);
        foreach (var s in Landing.SoldiersOn(craft)) AssertCarried(s, craft);
        Assert.Null(RandomGeneration.numList);
        Assert.Equal(halted, ship.Transform.Position);
    }
}
