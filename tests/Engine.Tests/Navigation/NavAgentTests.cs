/*
 * Drives navigation agents over small made-up maps and checks how they walk, stop, turn, push each
 * other apart, report contacts and come and go with their objects. Each test sets the world's map,
 * creates agents with the shared ground helpers, gives destinations and steps a HeadlessHost at 60
 * frames a second, then reads positions, paths and logged collisions. Paths are answered as soon
 * as a destination is set, while walking and pushing happen in the frames. The last test calls the
 * navigation's frame directly to measure its allocations.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Tests.Physics;
using Vornhal.Testing;
using static Vornhal.Engine.Tests.Navigation.NavGround;

namespace Vornhal.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Rises 0.2 m for each metre along x and ignores z, so the ground at x = 40 is 8 m high.
    /// </summary>
    static float Slope(float x, float z) => 0.2f * x;

    /// <summary>
    /// Each stopping distance is taken from the same 30 m walk along x, on flat ground or on the
    /// slope.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(4f, false)]
    [InlineData(0f, true)]
    [InlineData(6.5f, true)]
    public void Agent_walks_to_its_destination_and_halts_at_the_stopping_distance(float stopping, bool slope)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Func<float, float, float> ground = slope ? Slope : Flat;
        w.Navigation.Map = Map(ground);
        var agent = Agent(w, "Walker", new Vector3(10f, 0f, 50f), a => a.StoppingDistance = stopping);
        var target = new Vector3(40f, 0f, 50f);

        Assert.True(agent.SetDestination(target));
        // Known before any frame has run. The slope gives 30 as well, though the way along its
        // surface is about 30.6 m, so the distance is measured on the flat.
        Assert.Equal(30f, agent.RemainingDistance, 3);
        Assert.False(agent.IsPathPartial);

        float last = agent.RemainingDistance, fastest = 0f, farthest = 0f;
        int frames = 0;
        // The velocity is also zero before the first step, so the second condition lets at least
        // one frame run. The count ends one above the frames stepped, which the time range below
        // easily absorbs, and 900 frames bound an agent that does not halt.
        while (frames++ < 900 && !(agent.Velocity == Vector3.Zero && frames > 1))
        {
            host.Step(1);
            var p = agent.Transform.Position;
            // Checked in each frame, so the agent has to follow the ground all the way and not
            // just at the end.
            Assert.Equal(ground(p.X, p.Z), p.Y, 3);
            Assert.True(agent.RemainingDistance <= last + 1e-4f, "the remaining distance never grows while walking");
            last = agent.RemainingDistance;
            // Speed is taken without its vertical part, so the slope and the flat ground share one
            // limit.
            fastest = MathF.Max(fastest, new Vector2(agent.Velocity.X, agent.Velocity.Z).Length());
            farthest = MathF.Max(farthest, p.X);
        }

        Assert.True(agent.RemainingDistance <= stopping, $"remaining {agent.RemainingDistance} with stopping distance {stopping}");
        Assert.InRange(Flat2(agent.Transform.Position, target), stopping - 0.01f, stopping + 0.001f);
        Assert.True(farthest <= target.X - stopping + 0.01f, "no overshoot");
        // The lower bound makes sure that the agent really reaches its full speed; the upper one
        // that it does not exceed it.
        Assert.InRange(fastest, agent.Speed * 0.98f, agent.Speed * 1.001f);
        // 30 m at 3.5 m/s with 8 m/s² either way takes about (30 - S) / 3.5 + 0.44 s.
        Assert.InRange(frames / 60f, (30f - stopping) / 3.5f + 0.3f, (30f - stopping) / 3.5f + 0.7f);
        // With no stopping distance the path is used up on arrival. With one, the agent halts
        // short of the destination and keeps the path.
        Assert.Equal(stopping > 0f, agent.HasPath);

        var rest = agent.Transform.Position;
        host.Step(60);
        // Compared exactly, so an agent at rest may not creep at all within the second.
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void First_frames_keep_to_the_acceleration()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Flat);
        var agent = Agent(w, "Walker", new Vector3(10f, 0f, 50f), a => { a.Acceleration = 2f; a.Speed = 5f; });
        agent.SetDestination(new Vector3(90f, 0f, 50f));
        for (int i = 1; i <= 60; i++)
        {
            host.Step(1);
            // After frame i the speed is 2 * i / 60, which is 1 m/s at frame 30 and 2 m/s at frame
            // 60. The goal is 80 m off, so no braking mixes in.
            Assert.Equal(MathF.Min(2f * i / 60f, 5f), agent.Velocity.Length(), 3);
        }
    }

    [Fact]
    public void Stop_flag_holds_the_agent_and_keeps_its_path()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The wall stands across the straight line, so the path has corners round its end that the
        // stop must preserve.
        w.Navigation.Map = Map(Flat, new[] { Box(48f, 0f, 10f, 52f, 3f, 80f) });
        var agent = Agent(w, "Walker", new Vector3(20f, 0f, 50f));
        agent.SetDestination(new Vector3(80f, 0f, 50f));
        host.Step(60);

        agent.IsStopped = true;
        // One frame is enough for the flag to halt the agent, without the gradual braking of an
        // arrival. The state after it is the one that must hold for the next two seconds.
        host.Step(1);
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        var corners = agent.Corners.ToList();
        host.Step(120);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.Equal(corners, agent.Corners);

        agent.IsStopped = false;
        // Clearing the flag is enough to go on: no new destination is set, so the agent finishes
        // on the path it kept.
        Assert.True(host.StepUntil(() => !agent.HasPath, 60 * 40));
        Assert.True(Flat2(agent.Transform.Position, new Vector3(80f, 0f, 50f)) < 0.01f);
    }

    [Fact]
    public void Agent_moved_off_its_way_finds_a_new_one_instead_of_crossing_a_wall()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var wall = Box(48f, 0f, 10f, 52f, 3f, 80f);
        w.Navigation.Map = Map(Flat, new[] { wall });
        var agent = Agent(w, "Walker", new Vector3(20f, 0f, 50f));
        var goal = new Vector3(80f, 0f, 50f);
        agent.SetDestination(goal);
        // Half a second of walking puts the agent well on its way along the old path before it is
        // moved.
        host.Step(30);

        // Put on the far side of the wall, its next corner (round the wall's end) is behind the wall.
        agent.Transform.Position = new Vector3(56f, 0f, 40f);
        int frames = 0;
        while (agent.HasPath && frames++ < 60 * 20)
        {
            host.Step(1);
            // Looking at the end alone would miss an agent that cut through the wall and still
            // arrived.
            Assert.True(w.Navigation.Map!.IsWalkable(agent.Transform.Position), $"walked into the wall at {agent.Transform.Position}");
        }
        Assert.True(Flat2(agent.Transform.Position, goal) < 0.01f);
        // Straight on from there: about 26 m.
        Assert.InRange(frames / 60f, 7f, 8.5f);
        Assert.False(agent.IsPathPartial);
    }

    [Fact]
    public void Agent_sent_up_a_cliff_walks_to_its_foot()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Cliff);
        var agent = Agent(w, "Walker", new Vector3(10f, 0f, 30f));

        // A destination that cannot be reached is still accepted; the partial flag is what tells
        // the caller that the path ends short of it.
        Assert.True(agent.SetDestination(new Vector3(80f, 30f, 41f)));
        Assert.True(agent.IsPathPartial);
        Assert.True(host.StepUntil(() => !agent.HasPath, 60 * 30));

        var p = agent.Transform.Position;
        // The goal lies at x = 80, z = 41. The agent ends just before x = 50 at about the goal's
        // z, so it has moved along the foot to the near point and not merely walked up to the
        // cliff.
        Assert.InRange(p.X, 49.5f, 50f);
        Assert.InRange(p.Z, 40f, 42f);
        Assert.Equal(0f, p.Y);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the starting position, the expected x and z,
    /// and how far off these may be. The last row allows nothing, because an agent already above
    /// walkable ground may change its height alone.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2, float> Snaps => new()
    {
        { "inside an obstacle", new Vector3(20.2f, 5f, 50f), new Vector2(18f, 50f), 0.005f },
        { "in the pond", new Vector3(57f, 5f, 45f), new Vector2(60f, 45f), 0.005f },
        { "on walkable ground, in the air", new Vector3(20f, 9f, 20f), new Vector2(20f, 20f), 0f },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Enabling_puts_the_agent_on_the_nearest_walkable_point(string start, Vector3 position, Vector2 expected, float tolerance)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Pond, new[] { Box(20f, 1f, 45f, 22f, 3f, 55f) }, waterLine: 0.5f);
        // The map is in place first, so the agent is put on the ground as it is enabled. No frame
        // is run before the checks.
        var agent = Agent(w, "Walker", position);

        var p = agent.Transform.Position;
        Assert.True(Vector2.Distance(expected, new Vector2(p.X, p.Z)) <= tolerance, $"{start}: placed at {p}");
        Assert.Equal(Pond(p.X, p.Z), p.Y);
        Assert.True(agent.IsOnNavMesh);
        Assert.Contains(agent, w.Navigation.Agents);
    }

    [Fact]
    public void Agent_far_from_walkable_ground_stays_put_and_takes_no_destination()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // There is no map yet, so the agent cannot be placed and a destination is refused.
        var agent = Agent(w, "Early", new Vector3(20f, 3f, 20f));
        Assert.False(agent.SetDestination(new Vector3(60f, 0f, 60f)));
        Assert.False(agent.IsOnNavMesh);

        var far = Agent(w, "Far", new Vector3(300f, 3f, 50f));
        // Setting the map places the waiting agents at once, without a frame. Only the first has
        // ground near enough: it drops from height 3 to 0, while the other keeps even its height.
        w.Navigation.Map = Map(Flat);

        // A map arriving later places the agents already enabled.
        Assert.Equal(new Vector3(20f, 0f, 20f), agent.Transform.Position);
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(300f, 3f, 50f), far.Transform.Position);
        Assert.False(far.IsOnNavMesh);
        Assert.False(far.SetDestination(new Vector3(60f, 0f, 60f)));
        Assert.False(far.HasPath);
        // Half a second of frames must not move an unplaced agent either.
        host.Step(30);
        Assert.Equal(new Vector3(300f, 3f, 50f), far.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Automatic_turning_swings_the_yaw_at_the_angular_speed_or_leaves_rotation_alone(bool turning)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Flat);
        var agent = Agent(w, "Walker", new Vector3(10f, 0f, 50f), a => { a.UpdateRotation = turning; a.AngularSpeed = 90f; });
        // Facing +z, leaning forward a little; the way leads along +x.
        var start = Quat.Euler(10f, 0f, 0f);
        // Set after the agent is enabled, so this is the rotation its walk starts from.
        agent.Transform.Rotation = start;
        agent.SetDestination(new Vector3(90f, 0f, 50f));

        host.Step(30);
        if (!turning)
        {
            Assert.Equal(start, agent.Transform.Rotation);
            return;
        }
        // Half a second at 90 degrees a second: 45 degrees of the 90 needed.
        var f = agent.Transform.Forward;
        // With X as the first argument the angle runs from +z towards +x, so 0 is the start and 90
        // the way to go. It is compared to the whole degree.
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, 0);
        // The 45 degrees left take another half second. The rest of this second shows that the
        // turn ends at 90 and does not swing past it.
        host.Step(60);
        f = agent.Transform.Forward;
        Assert.Equal(90f, MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, 1);
        // The lean is kept: only the yaw changed.
        Assert.Equal(10f, Vec.Angle(agent.Transform.Up, Vector3.UnitY), 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(24)]
    public void Overlapping_agents_are_pushed_apart_on_walkable_ground(int count)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // A slope, so the ground height matters, and a block right beside the pile.
        var block = Box(51f, 0f, 30f, 60f, 40f, 70f);
        w.Navigation.Map = Map(Slope, new[] { block });
        var agents = new List<NavMeshAgent>();
        // A tight huddle (a spiral 0.5 m across) against the block.
        for (int i = 0; i < count; i++)
            agents.Add(Agent(w, "A" + i, new Vector3(49.5f - 0.01f * i * MathF.Cos(i * 2.4f), 0f, 50f + 0.01f * i * MathF.Sin(i * 2.4f))));
        // Taken before any frame, while the agents still overlap, to measure how far each of the
        // pair is pushed.
        var before = agents.Select(a => a.Transform.Position).ToList();

        host.Step(1);
        if (count == 2)
        {
            // Split between the two: equal moves, apart by their radii.
            float moveA = Flat2(before[0], agents[0].Transform.Position), moveB = Flat2(before[1], agents[1].Transform.Position);
            // The pair starts 0.01 m apart and needs 1 m, so each moves about 0.495 m.
            Assert.Equal(moveA, moveB, 3);
            Assert.Equal(1f, Flat2(agents[0].Transform.Position, agents[1].Transform.Position), 3);
        }
        // A pair is clear after one frame, but in a pile each push can cause a new overlap, so the
        // crowd gets four seconds to settle.
        host.Step(240);

        var map = w.Navigation.Map!;
        for (int i = 0; i < count; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(map.IsWalkable(p), $"agent {i} was pushed off walkable ground to {p}");
            Assert.Equal(Slope(p.X, p.Z), p.Y, 3);
            // The agents must stay on the side of the block they started on; being pushed through
            // it would also part them.
            Assert.True(p.X < 50f);
            for (int j = i + 1; j < count; j++)
                Assert.True(Flat2(p, agents[j].Transform.Position) >= 0.97f, $"agents {i} and {j} still overlap");
        }
    }

    static void AddColliders(string kind, GameObject go)
    {
        switch (kind)
        {
            case "solid": go.AddComponent(new CapsuleCollider()); break;
            // The trigger is added first, so a contact that took an object's first collider would
            // report the wrong one.
            case "trigger then solid": go.AddComponent(new SphereCollider { IsTrigger = true }); go.AddComponent(new CapsuleCollider()); break;
            case "only a trigger": go.AddComponent(new SphereCollider { IsTrigger = true }); break;
            // Added and then disabled, so the object has a solid collider that must not count.
            case "disabled solid": go.AddComponent(new CapsuleCollider()).Enabled = false; break;
        }
    }

    /// <summary>
    /// The first agent has a solid collider in each case and the second varies. A side hears of the
    /// contact if the other side has an enabled collider that is not a trigger, so the second
    /// always hears and the first depends on the case.
    /// </summary>
    [Theory]
    [InlineData("solid", true)]
    [InlineData("trigger then solid", true)]
    [InlineData("only a trigger", false)]
    [InlineData("disabled solid", false)]
    public void Agents_that_begin_to_overlap_report_one_contact_to_each_side(string second, bool firstHears)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Flat);
        var a = Agent(w, "A", new Vector3(40f, 0f, 50f));
        var b = Agent(w, "B", new Vector3(60f, 0f, 50f));
        var colliderA = a.GameObject.AddComponent(new CapsuleCollider());
        AddColliders(second, b.GameObject);
        // Null in the two cases without a usable collider, where the first agent hears nothing and
        // this is not compared.
        var colliderB = b.GameObject.Components.OfType<Collider>().FirstOrDefault(c => c.Enabled && !c.IsTrigger);
        var logA = a.GameObject.Log();
        var logB = b.GameObject.Log();

        // Each destination lies 10 m beyond the other agent's start, so the two walk into each
        // other and go on pressing instead of arriving.
        void Meet()
        {
            a.SetDestination(new Vector3(70f, 0f, 50f));
            b.SetDestination(new Vector3(30f, 0f, 50f));
            host.RunSeconds(6f); // they meet after about 3 s and keep pressing
        }

        Meet();
        Assert.Equal(0, w.ExceptionCount);
        Assert.Equal(firstHears ? 1 : 0, logA.Collisions.Count);
        Assert.Single(logB.Collisions);
        if (firstHears)
        {
            var seen = logA.Collisions[0];
            Assert.Same(colliderB, seen.Collider);
            Assert.Same(b.GameObject, seen.GameObject);
            // The normal points from the other agent towards the one that hears. A comes from the
            // lower x, so its own is -x and B's is +x.
            Assert.True(seen.Normal.X < -0.99f, $"{second}: normal {seen.Normal} should point at A");
        }
        var heard = logB.Collisions[0];
        Assert.Same(colliderA, heard.Collider);
        Assert.Same(a.GameObject, heard.GameObject);
        Assert.True(heard.Normal.X > 0.99f);
        Assert.InRange(heard.Point.X, 49f, 51f);

        // Resting against each other and pressing on again is still the same contact.
        a.IsStopped = b.IsStopped = true;
        host.Step(30);
        a.IsStopped = b.IsStopped = false;
        host.Step(30);
        Assert.Equal(firstHears ? 1 : 0, logA.Collisions.Count);
        Assert.Single(logB.Collisions);

        // Apart and together again: a new contact.
        a.Warp(new Vector3(40f, 0f, 50f));
        b.Warp(new Vector3(60f, 0f, 50f));
        // A frame spent apart ends the old contact, so that the next meeting is counted as a new
        // one.
        host.Step(1);
        Meet();
        Assert.Equal(firstHears ? 2 : 0, logA.Collisions.Count);
        Assert.Equal(2, logB.Collisions.Count);
    }

    [Fact]
    public void Agents_set_down_on_top_of_each_other_have_not_bumped_until_they_meet_again()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Flat);
        var a = Agent(w, "A", new Vector3(50f, 0f, 50f));
        // Only 0.3 m apart where their radii need 1 m, so the frames below push them apart without
        // a contact being reported.
        var b = Agent(w, "B", new Vector3(50.3f, 0f, 50f));
        a.GameObject.AddComponent(new CapsuleCollider());
        b.GameObject.AddComponent(new CapsuleCollider());
        var logA = a.GameObject.Log();
        host.Step(30);
        Assert.Empty(logA.Collisions);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= a.Radius + b.Radius - 0.01f);

        // Walking side by side the same way is no bump either.
        a.Warp(new Vector3(40f, 0f, 50f));
        // At 0.9 m they overlap from the start, and destinations 0.3 m apart keep drawing them
        // together along the way.
        b.Warp(new Vector3(40f, 0f, 50.9f));
        host.Step(1);
        a.SetDestination(new Vector3(60f, 0f, 50.3f));
        b.SetDestination(new Vector3(60f, 0f, 50.6f));
        host.RunSeconds(6f);
        Assert.Empty(logA.Collisions);

        // Once apart, walking into each other is a bump like any other.
        a.Warp(new Vector3(40f, 0f, 50f));
        // The second agent has stayed behind near x = 60. A frame with the two well apart makes
        // the coming touch a fresh one.
        host.Step(1);
        a.SetDestination(new Vector3(60f, 0f, 50f));
        host.RunSeconds(6f);
        Assert.Single(logA.Collisions);
    }

    [Fact]
    public void Zero_time_scale_freezes_agents()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Flat);
        var walker = Agent(w, "Walker", new Vector3(10f, 0f, 50f));
        walker.SetDestination(new Vector3(90f, 0f, 50f));
        // Gets the walker moving, so the freeze catches it in mid-walk.
        host.Step(30);

        w.Time.TimeScale = 0f;
        var held = walker.Transform.Position;
        var rotation = walker.Transform.Rotation;
        // Created after time has stopped and overlapping by 0.8 m, so any pushing in the frozen
        // frames would show.
        var a = Agent(w, "A", new Vector3(20f, 0f, 20f));
        var b = Agent(w, "B", new Vector3(20.2f, 0f, 20f));
        host.Step(60);

        Assert.Equal(held, walker.Transform.Position);
        Assert.Equal(rotation, walker.Transform.Rotation);
        Assert.Equal(0.2f, Flat2(a.Transform.Position, b.Transform.Position), 4);

        w.Time.TimeScale = 1f;
        // One running frame both moves the walker on along its old path and parts the pair to the
        // full 1 m.
        host.Step(1);
        Assert.True(walker.Transform.Position.X > held.X);
        Assert.Equal(1f, Flat2(a.Transform.Position, b.Transform.Position), 3);
    }

    [Fact]
    public void Agents_leave_on_disable_and_destruction_and_a_scene_load_drops_the_map()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        NavMeshAgent? soldier = null, keeper = null;
        w.RegisterScene(1, world =>
        {
            // The scene sets its map itself, since loading a scene drops the one before.
            world.Navigation.Map = Map(Flat);
            soldier = Agent(world, "Soldier", new Vector3(10f, 0f, 10f));
            keeper = Agent(world, "Keeper", new Vector3(20f, 0f, 10f));
        });
        w.RegisterScene(2, _ => { });
        w.LoadScene(1);
        host.Step(1);
        // Agents are listed in the order they were enabled.
        Assert.Equal(new[] { soldier!, keeper! }, w.Navigation.Agents);

        soldier!.SetDestination(new Vector3(50f, 0f, 50f));
        soldier.Enabled = false;
        // Disabling takes effect at once, without a frame, and drops the path as well. Enabling
        // again brings the agent back to the list.
        Assert.DoesNotContain(soldier, w.Navigation.Agents);
        Assert.False(soldier.HasPath);
        soldier.Enabled = true;
        Assert.Contains(soldier, w.Navigation.Agents);
        w.Destroy(soldier.GameObject);
        host.Step(1);
        Assert.DoesNotContain(soldier, w.Navigation.Agents);

        // Keeps the object through the load of the empty second scene, which leaves an enabled
        // agent in a world without a map.
        w.KeepAlive(keeper!.GameObject);
        keeper.SetDestination(new Vector3(90f, 0f, 90f));
        w.LoadScene(2);
        host.Step(1);
        Assert.Null(w.Navigation.Map);
        Assert.Equal(new[] { keeper }, w.Navigation.Agents);
        // The path belonged to the dropped map, so it goes too, and the agent stands still in the
        // frames that follow.
        Assert.False(keeper.HasPath);
        var p = keeper.Transform.Position;
        host.Step(30);
        Assert.Equal(p, keeper.Transform.Position);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_crowd_growing_past_any_it_had_before_pushes_apart_without_allocating()
    {
        // A first world takes the runtime's own one-time work (first calls); the second world's navigation is as new.
        CrowdJoins(out _);
        long bytes = CrowdJoins(out float pushed);
        // Shows that the measured frames really pushed agents apart; a crowd left alone would also
        // allocate nothing.
        Assert.True(pushed > 0.2f, $"the corner agent moved {pushed} m");
        Assert.Equal(0, bytes);
    }

    /// <summary>A square of 9 agents stands for a second, then 49 more join at once, packed 0.6 m apart (their 0.5 m radii overlap).</summary>
    static long CrowdJoins(out float pushed)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Navigation.Map = Map(Flat);
        // The remainder of k gives the column along x and the quotient the row along z. For a side
        // of 7, k = 9 is column 2, row 1, that is 1.2 m and 0.6 m from the corner.
        List<NavMeshAgent> Square(float x0, int side) => Enumerable.Range(0, side * side)
            .Select(k => Agent(w, "Agent" + k, new Vector3(x0 + 0.6f * (k % side), 0f, 40f + 0.6f * (k / side)))).ToList();
        Square(10f, 3);
        var later = Square(50f, 7);
        // Taken out before the first frame, so the second of warm-up runs with 9 agents and
        // creating the other 49 stays outside the measurement.
        foreach (var a in later) a.GameObject.SetActive(false);
        host.Step(60);

        var corner = later[0].Transform.Position;
        // Joining is measured apart from the frames, and the sum is returned, so an allocation in
        // either one fails the test.
        long joining = Allocations.Of(() => { foreach (var a in later) a.GameObject.SetActive(true); });
        // The navigation's own frames, as the world runs them (the world's first frame also starts the new components).
        long frames = Allocations.Of(() => { for (int i = 0; i < 30; i++) w.Navigation.Frame(1f / 60f); });
        host.Step(1);
        // The 9 that stood there and the 49 that joined.
        Assert.Equal(58, w.Navigation.Agents.Count);
        Assert.Equal(0, w.ExceptionCount);
        pushed = Vector3.Distance(corner, later[0].Transform.Position);
        return joining + frames;
    }
}
