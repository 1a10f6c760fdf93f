/*
 * Checks which objects hear a contact, how often, and what the Collision they receive says. The
 * tests build a small scene, attach ContactLog components before running the host, let gravity
 * bring bodies together, and then read the recorded lists. They cover both sides of a contact,
 * renewed contact, colliders on child objects, layer filtering, and listeners that deactivate or
 * destroy objects during delivery. Where it is asserted, ExceptionCount shows that no listener
 * call failed, since an error there would otherwise show only indirectly.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

public class CollisionEventTests
{
    [Fact]
    public void Falling_ball_reports_one_contact_on_both_sides_while_it_rests()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = PhysicsScene.Ground(w);
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 3f, 0f), 0.5f);
        var groundLog = ground.Log();
        var ballLog = ball.Log();

        // Four seconds include a long rest, so the single entry per log shows that a lasting
        // contact is not reported again each step, nor when the body falls asleep.
        host.RunSeconds(4f); // lands, settles and falls asleep

        Assert.Equal(0, w.ExceptionCount);
        var ballSees = Assert.Single(ballLog.Collisions);
        var groundSees = Assert.Single(groundLog.Collisions);
        Assert.Same(ground.Get<BoxCollider>(), ballSees.Collider);
        Assert.Same(ground, ballSees.GameObject);
        Assert.Same(ball.Get<SphereCollider>(), groundSees.Collider);
        Assert.Same(ball, groundSees.GameObject);
        // Normals point at the side that hears them; the point lies on the ground's top face.
        Assert.True(ballSees.Normal.Y > 0.99f, $"ball normal {ballSees.Normal}");
        Assert.True(groundSees.Normal.Y < -0.99f, $"ground normal {groundSees.Normal}");
        Assert.InRange(ballSees.Point.Y, -0.05f, 0.05f);
        // The ball came down at about sqrt(2 g h) = 7 m/s; each side sees the other's velocity relative to its own.
        Assert.InRange(ballSees.RelativeVelocity.Y, 5.5f, 8f);
        Assert.InRange(groundSees.RelativeVelocity.Y, -8f, -5.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Get<Rigidbody>().IsSleeping);
    }

    [Fact]
    public void Contact_after_separation_is_reported_again()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = PhysicsScene.Ground(w);
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 1f, 0f), 0.5f);
        var log = ball.Log();
        host.RunSeconds(2f);
        Assert.Single(log.Collisions);

        // At 6 m/s upwards the ball is near y = 1.9 after 0.3 s and back on the ground after about
        // 1.2 s. The log must still hold one entry in the air and gain its second only on landing.
        ball.Get<Rigidbody>().AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);
        host.RunSeconds(0.3f);
        Assert.True(ball.Transform.Position.Y > 1f, "the ball should be in the air");
        Assert.Single(log.Collisions);
        host.RunSeconds(2f);

        Assert.Equal(2, log.HitsWith(ground.Get<BoxCollider>()));
    }

    [Fact]
    public void Struck_object_is_the_body_owner_when_the_collider_is_on_a_child()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = PhysicsScene.Ground(w);
        var crate = w.Create("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = crate.AddComponent(new Rigidbody { Mass = 5f });
        var panel = w.Create("Panel", crate.Transform);
        // The panel's underside is 0.5 + 0.1 = 0.6 below the crate's origin, which is the height
        // the crate should come to rest at.
        panel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var panelCollider = panel.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
        var groundLog = ground.Log();
        var crateLog = crate.Log();
        var panelLog = panel.Log();

        host.RunSeconds(2f);

        Assert.Same(body, panelCollider.AttachedRigidbody);
        var seen = Assert.Single(groundLog.Collisions);
        // The two halves of the report differ here: Collider names the shape that touched, on the
        // child, while GameObject names the owner of the body.
        Assert.Same(panelCollider, seen.Collider);
        Assert.Same(crate, seen.GameObject);
        // Both the collider's object and the body's object hear it, with the ground as the other side.
        Assert.Same(ground, Assert.Single(panelLog.Collisions).GameObject);
        Assert.Same(ground, Assert.Single(crateLog.Collisions).GameObject);
        // The child collider carried its parent: the body rests with the panel on the ground.
        Assert.InRange(crate.Transform.Position.Y, 0.55f, 0.65f);
        // The ground and the crate count as one body each; the panel adds none of its own because
        // it belongs to the crate's body.
        Assert.Equal(2, w.Physics.BodyCount);
    }

    [Fact]
    public void Layers_that_do_not_collide_neither_push_nor_report()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The rule is set as Debris against Ground and read back below in the other order, so the
        // pair must be symmetric.
        w.Physics.SetLayerCollision("Debris", "Ground", false);
        var ground = PhysicsScene.Ground(w);
        ground.Layer = "Ground";
        var debris = PhysicsScene.Ball(w, "Debris", new Vector3(0f, 2f, 0f), 0.3f);
        debris.Layer = "Debris";
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(3f, 2f, 0f), 0.3f);
        var groundLog = ground.Log();

        host.RunSeconds(2f);

        Assert.False(w.Physics.GetLayerCollision("Ground", "Debris"));
        Assert.True(w.Physics.GetLayerCollision("Default", "Ground"));
        // Two seconds of free fall cover nearly 20 m, so anything that had held the debris up
        // would keep it above -5.
        Assert.True(debris.Transform.Position.Y < -5f, "debris should fall through the ground");
        Assert.True(ball.Transform.Position.Y > 0.2f, "the default-layer ball rests on the ground");
        Assert.Same(ball.Get<SphereCollider>(), Assert.Single(groundLog.Collisions).Collider);
    }

    [Fact]
    public void Only_enabled_components_hear_contacts_and_a_deactivated_object_hears_no_more()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = PhysicsScene.Ground(w);
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 1f, 0f), 0.5f);
        // AddComponent is used instead of Log(), which would hand back the log already on the
        // object rather than add a second one.
        var quiet = ball.AddComponent(new ContactLog { Enabled = false });
        var ballLog = ball.AddComponent(new ContactLog());
        // The ground's first listener switches the ground off inside its call: its second listener must not hear it.
        var first = ground.AddComponent(new ContactLog { OnHit = (log, _) => log.GameObject.SetActive(false) });
        var second = ground.AddComponent(new ContactLog());

        host.RunSeconds(1f);

        Assert.Equal(0, w.ExceptionCount);
        // Switching the ground off stops delivery to its remaining listener only; the ball's
        // enabled log still hears the same contact, and the disabled one hears nothing.
        Assert.Single(first.Collisions);
        Assert.Empty(second.Collisions);
        Assert.Single(ballLog.Collisions);
        Assert.Empty(quiet.Collisions);
        Assert.False(ground.ActiveInHierarchy);
    }

    [Fact]
    public void A_listener_that_destroys_things_does_not_break_delivery()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = PhysicsScene.Ground(w);
        var balls = new List<GameObject>();
        // Equal heights make the four balls land together, and the 2 m spacing keeps them from
        // touching each other.
        for (int i = 0; i < 4; i++) balls.Add(PhysicsScene.Ball(w, "Ball" + i, new Vector3(i * 2f, 0.8f, 0f), 0.5f));
        var groundLog = ground.AddComponent(new ContactLog
        {
            OnHit = (log, c) =>
            {
                // The struck object is destroyed and then given a new component while contacts are
                // still being delivered, so the delivery has to cope with both.
                log.World.Destroy(c.GameObject);
                c.GameObject.AddComponent<ContactLog>();
            },
        });

        host.RunSeconds(1f);

        Assert.Equal(0, w.ExceptionCount);
        Assert.Equal(4, groundLog.Collisions.Count);
        Assert.All(balls, b => Assert.True(b.IsDestroyed));
        // Only the ground's body is left once the four balls are gone.
        Assert.Equal(1, w.Physics.BodyCount);
    }
}
