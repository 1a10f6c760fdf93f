/*
 * Checks which trigger entries the physics world reports, and that triggers do not push or
 * collide. Build places one visitor to the left of a box zone for a given pairing, Leg carries it
 * across the zone in one direction, and logs on the two objects collect what was reported. The
 * logs keep growing through a test, so a return trip is checked against the total of both legs.
 * The sleeping body and the fast bullet have scenes of their own, because they depend on rest and
 * on speed rather than on the pairing.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Each name gives the visitor first and the zone second. In the two Sensor cases the roles are
    /// swapped: the visitor is the trigger and the zone is solid.
    /// </summary>
    public enum Case
    {
        DynamicBallIntoStaticTrigger,
        KinematicBodyIntoStaticTrigger,
        KinematicSensorIntoStaticSolid,
        BodylessColliderIntoStaticTrigger,
        BodylessTriggerIntoBodylessTrigger,
        DynamicSensorIntoStaticSolid,
    }

    sealed record Setup(GameObject Visitor, Collider VisitorCollider, Collider ZoneCollider, Rigidbody? Body);

    const float Speed = 5f;
    /// <summary>
    /// The zone's near face is at x = -1, so every visitor starts well clear of it and the first
    /// entry has to come from movement.
    /// </summary>
    const float Start = -4f;

    static Setup Build(World w, Case kind)
    {
        bool zoneIsTrigger = kind is not (Case.KinematicSensorIntoStaticSolid or Case.DynamicSensorIntoStaticSolid);
        var zone = PhysicsScene.Box(w, "Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), zoneIsTrigger);
        var visitor = w.Create("Visitor");
        visitor.Transform.Position = new Vector3(Start, 1f, 0f);
        Collider collider = kind switch
        {
            Case.KinematicBodyIntoStaticTrigger => visitor.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.2f }),
            Case.BodylessColliderIntoStaticTrigger => visitor.AddComponent(new BoxCollider { Size = new Vector3(0.5f) }),
            Case.BodylessTriggerIntoBodylessTrigger => visitor.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true }),
            Case.KinematicSensorIntoStaticSolid or Case.DynamicSensorIntoStaticSolid => visitor.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true }),
            _ => visitor.AddComponent(new SphereCollider { Radius = 0.3f }),
        };
        // Stays null for the bodyless cases. Leg reads this, together with IsKinematic, to decide
        // how the visitor is moved.
        Rigidbody? body = kind switch
        {
            Case.DynamicBallIntoStaticTrigger or Case.DynamicSensorIntoStaticSolid => visitor.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(Speed, 0f, 0f) }),
            Case.KinematicBodyIntoStaticTrigger or Case.KinematicSensorIntoStaticSolid => visitor.AddComponent(new Rigidbody { IsKinematic = true }),
            _ => null,
        };
        return new Setup(visitor, collider, zone.Get<Collider>(), body);
    }

    /// <summary>Runs one leg across the zone and back out the far side, moving the visitor at <see cref="Speed"/>.</summary>
    static void Leg(HeadlessHost host, Setup s, float direction)
    {
        // Only a dynamic body is carried by the simulation. A kinematic or bodyless visitor gets
        // its position written before each step instead.
        bool moveByCode = s.Body == null || s.Body.IsKinematic;
        if (!moveByCode) s.Body!.Velocity = new Vector3(Speed * direction, 0f, 0f);
        // At 60 frames a second, 100 frames cover about 8.3 m, from x = -4 to about 4.3, which is
        // past the far face at x = 1.
        for (int frame = 0; frame < 100; frame++)
        {
            if (moveByCode) s.Visitor.Transform.Position += new Vector3(Speed * direction * host.FrameTime, 0f, 0f);
            host.Step(1);
        }
    }

    [Theory]
    [InlineData(Case.DynamicBallIntoStaticTrigger)]
    [InlineData(Case.KinematicBodyIntoStaticTrigger)]
    [InlineData(Case.KinematicSensorIntoStaticSolid)]
    [InlineData(Case.BodylessColliderIntoStaticTrigger)]
    [InlineData(Case.BodylessTriggerIntoBodylessTrigger)]
    [InlineData(Case.DynamicSensorIntoStaticSolid)]
    public void Each_entry_is_reported_once_to_both_sides(Case kind)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var s = Build(w, kind);
        var zoneLog = s.ZoneCollider.GameObject.Log();
        var visitorLog = s.Visitor.Log();

        // A dynamic visitor already drifts here with its velocity from Build: about 0.8 m in ten
        // frames at 60 a second, still short of the zone.
        host.Step(10);
        Assert.Empty(zoneLog.Triggers);

        Leg(host, s, +1f);
        Assert.True(s.Visitor.Transform.Position.X > 2f, $"visitor should be past the zone, at {s.Visitor.Transform.Position}");
        // Assert.Single fails on a second report as well as on none, so the many frames spent
        // inside the zone must not add entries.
        Assert.Same(s.VisitorCollider, Assert.Single(zoneLog.Triggers));
        Assert.Same(s.ZoneCollider, Assert.Single(visitorLog.Triggers));

        Leg(host, s, -1f);
        Assert.True(s.Visitor.Transform.Position.X < -2f, $"visitor should be back before the zone, at {s.Visitor.Transform.Position}");
        // The first leg's entry is still in the log, so two means exactly one more for the way
        // back.
        Assert.Equal(2, zoneLog.EntriesWith(s.VisitorCollider));
        Assert.Equal(2, visitorLog.EntriesWith(s.ZoneCollider));
        Assert.Empty(zoneLog.Collisions);
        Assert.Empty(visitorLog.Collisions);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_trigger_does_not_push_what_passes_through()
    {
        using var host = new HeadlessHost();
        var s = Build(host.World, Case.DynamicBallIntoStaticTrigger);
        Leg(host, s, +1f);
        // Gravity is off for this visitor, so a push from the zone would show in either component.
        Assert.Equal(Speed, s.Body!.Velocity.X, 3);
        Assert.Equal(0f, s.Body.Velocity.Y, 3);
    }

    [Fact]
    public void A_trigger_moved_by_code_onto_a_sleeping_body_reports_the_entry()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Ground(w);
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        // The box spans y from 0.05 to 2.05. The small gap keeps it off ground whose top is at 0,
        // since touching that would add an entry of its own.
        var zone = PhysicsScene.Box(w, "Zone", new Vector3(0f, 1.05f, 6f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.Log();
        var ballLog = ball.Log();
        host.RunSeconds(3f);
        // Without this check the test could pass with a ball that is still awake, which is not the
        // case it is about.
        Assert.True(ball.Get<Rigidbody>().IsSleeping);
        Assert.Empty(zoneLog.Triggers);

        zone.Transform.Position = new Vector3(0f, 1.05f, 0f);
        host.Step(3);

        Assert.Same(ball.Get<SphereCollider>(), Assert.Single(zoneLog.Triggers));
        Assert.Same(zone.Get<BoxCollider>(), Assert.Single(ballLog.Triggers));
    }

    [Fact]
    public void Layers_that_do_not_collide_report_no_entries()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Physics.SetLayerCollision("Ghost", "Zone", false);
        var s = Build(w, Case.KinematicBodyIntoStaticTrigger);
        // The layers are set after Build but before the first step, so no step runs with the
        // visitor and zone on their default layers.
        s.Visitor.Layer = "Ghost";
        s.ZoneCollider.GameObject.Layer = "Zone";
        var zoneLog = s.ZoneCollider.GameObject.Log();
        Leg(host, s, +1f);
        Assert.Empty(zoneLog.Triggers);
    }

    [Fact]
    public void A_fast_body_crossing_a_thin_trigger_within_one_step_enters_it()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var plate = PhysicsScene.Box(w, "Plate", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 0.2f), trigger: true);
        var bullet = PhysicsScene.Ball(w, "Bullet", new Vector3(0f, 1f, 0f), 0.1f, gravity: false);
        var plateLog = plate.Log();
        host.Step(1);
        // On a 1 kg ball and a 0.02 s physics step this gives 140 m/s, or 2.8 m a step, while the
        // plate is only 0.2 m thick. Positions at the ends of steps can therefore lie on either
        // side of it without ever overlapping.
        bullet.Get<Rigidbody>().AddForce(new Vector3(0f, 0f, 7000f));
        host.Step(30);
        Assert.True(bullet.Transform.Position.Z > 30f, "the bullet flies on through a trigger");
        Assert.Same(bullet.Get<SphereCollider>(), Assert.Single(plateLog.Triggers));
    }
}
